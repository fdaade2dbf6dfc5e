using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Level;

/// <summary>A trigger that kills the player outright and switches off any other physics object that falls in.</summary>
public class InstantDeathCollider : Behaviour
{
    public bool killInvulnerable = true;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Object;
        if (obj.HasTag("Player"))
        {
            // The player's other colliders carry the tag too; they are never switched off.
            var player = obj.Get<FPSPlayer>();
            if (!player.IsPresent()) return;
            if (killInvulnerable) player.invulnerable = false;
            LevelPlayer.Kill(player);
            return;
        }
        var body = other.AttachedBody;
        if (body.IsPresent()) body.Object.SetActive(false);
    }
}
