using System.Numerics;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Tests;

static class StandInTrigger
{
    /// <summary>
    /// Puts the player's body in the middle of a trigger's box (or back at the level's start), at the start's height,
    /// and lets physics see it for 12 frames.
    /// </summary>
    public static void StandIn(this World world, SceneObject player, SceneObject level, SceneObject? trigger)
    {
        var body = player.Get<RigidBody>()!;
        var start = level.Get<LevelManager>()!.PlayerSpawnPosition!.Position;
        var to = start;
        if (trigger != null)
        {
            var box = trigger.Get<BoxCollider>()!;
            var centre = trigger.Transform.Position + Vector3.Transform(box.Center, trigger.Transform.Rotation);
            to = new Vector3(centre.X, start.Y, centre.Z);
        }
        body.Position = to;
        body.Velocity = Vector3.Zero;
        world.StepFrames(12);
    }
}
