/*
 * Drives the player's walker as if it were climbing for as long as the player overlaps the
 * trigger, then disables its own box on exit, so it works again only after
 * EdgeClimbTriggerActivate enables that box.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Level;

/// <summary>A trigger at a climbable edge: it pulls the player up over it, then stays off until re-armed.</summary>
public class EdgeClimbTrigger : Behaviour
{
    public float upwardPullForce = 0.3f;
    public SceneObject? playerObj;

    protected override void OnStart() => playerObj = LevelPlayer.Find();

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.Object.HasTag("Player")) return;
        var walker = LevelPlayer.WalkerOf(other.Object, playerObj);
        if (!walker.IsPresent()) return;
        var body = walker.RigidbodyComponent;
        // Repeated on every stay call, so the pushes add up the longer the player remains inside.
        if (body.IsPresent()) body.Push(new Vector3(0f, upwardPullForce, 0f), PushMode.SpeedChange);
        walker.climbing = true;
        walker.noClimbingSfx = true;
        // Stands in for the forward input, so the player moves over the edge without holding a
        // key.
        walker.inputY = 1f;
        walker.grounded = true;
        walker.jumpBtn = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Object.HasTag("Player")) return;
        var walker = LevelPlayer.WalkerOf(other.Object, playerObj);
        if (walker.IsPresent())
        {
            walker.climbing = false;
            walker.noClimbingSfx = false;
        }
        // Runs even when no walker was found, so a tagged collider leaving is enough to disarm the
        // edge.
        var box = Object.Get<BoxCollider>();
        if (box.IsPresent()) box.Enabled = false;
    }
}
