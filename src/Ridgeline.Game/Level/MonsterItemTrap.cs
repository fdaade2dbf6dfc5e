using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Level;

/// <summary>Hidden characters that appear when the player uses this item.</summary>
public class MonsterItemTrap : Behaviour
{
    public SceneObject?[] npcsToTrigger = Array.Empty<SceneObject?>();
    bool _woken;

    protected override void OnStart() => MonsterTrigger.SwitchAll(npcsToTrigger, false);

    public void ActivateObject()
    {
        if (_woken) return;
        _woken = true;
        MonsterTrigger.SwitchAll(npcsToTrigger, true);
    }
}
