using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Level;

/// <summary>The trigger under a carrier: it kills the player it comes down onto, once until the player has left.</summary>
public class ElevatorCrushCollider : Behaviour
{
    public SoundClip? squishSnd;
    public bool fxPlayed;
    public float crushTime;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.HasTag("Player") || fxPlayed) return;
        var player = other.Object.Get<FPSPlayer>();
        if (!player.IsPresent()) return;
        LevelPlayer.Kill(player);
        if (squishSnd != null) PlayAudioAtPos.PlayClipAt(squishSnd, player.Transform.Position, 0.75f, 1f, 1f, 1f, 500f);
        crushTime = (float)Time.Now;
        fxPlayed = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.HasTag("Player") && (float)Time.Now - crushTime > 1f) fxPlayed = false;
    }
}
