using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Level;

/// <summary>Hidden characters that appear when the player walks in.</summary>
public class MonsterTrigger : Behaviour
{
    public SceneObject?[] npcsToTrigger = Array.Empty<SceneObject?>();
    // They wake once: walking in again must not bring back one that was put away since.
    bool _woken;

    protected override void OnStart() => SwitchAll(npcsToTrigger, false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_woken || !other.Object.HasTag("Player")) return;
        _woken = true;
        SwitchAll(npcsToTrigger, true);
    }

    internal static void SwitchAll(SceneObject?[] npcs, bool on)
    {
        foreach (var npc in npcs)
            if (npc.IsPresent()) npc.SetActive(on);
    }
}
