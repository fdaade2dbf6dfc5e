/*
 * Drives platforms, elevators, crush triggers, ladders and climbing edges against the player rig
 * of MovementFixture, frame by frame. Level pieces are built in the fixture's tune callback, so
 * the locals it fills start as null! and can be used once the constructor has returned. The tests
 * then step the rig and read back positions, hit points and the walker's flags. Most expected
 * heights follow from box geometry: a box's centre plus half its height is the surface the feet
 * should rest on.
 */
using System.Numerics;
using Ridgeline.Game.Level;
using Ridgeline.Game.Tests.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Tests.Level;

/// <summary>Platforms and elevators that carry the player, and the ladder and the edge that switch the walker into climbing.</summary>
public class CarrierAndClimbTests
{
    /// <summary>
    /// Makes a bare object whose transform serves as an end point. It has no collider, so it cannot
    /// get in the way of the carrier or the player.
    /// </summary>
    static SceneObject Marker(World w, string name, Vector3 at)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = at;
        return o;
    }

    [Fact]
    public void A_platform_turns_at_its_ends_and_carries_the_player_standing_on_it()
    {
        MovingPlatform platform = null!;
        // The player starts on the slab; the slab runs along (-1, 0, 1) between z = -2 and z = 2.
        using var rig = new MovementFixture(new Vector3(0f, 1f, 0f), tune: f =>
        {
            // Centre 0.5 plus half of the 1 m height puts the top at y = 1, exactly where the
            // player starts, so the ride begins without a drop.
            var slab = f.Box("Platform", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
            platform = slab.Add<MovingPlatform>();
            platform.pointA = Marker(f.World, "A", new Vector3(0f, 0f, -2f)).Transform;
            platform.pointB = Marker(f.World, "B", new Vector3(0f, 0f, 2f)).Transform;
            platform.speed = 0.02f;
        });
        float minZ = float.MaxValue, maxZ = float.MinValue, worstGap = 0f;
        int turns = 0;
        float lastDir = platform.direction;
        for (int i = 0; i < 600; i++)
        {
            rig.Step();
            var p = platform.Transform.Position;
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
            // A turn is counted when the direction differs from the last one seen, so lastDir has
            // to move along with it or a single turn would count on every later frame.
            if (platform.direction != lastDir) { turns++; lastDir = platform.direction; }
            // The player keeps its place on the slab.
            var offset = rig.PlayerObj.Transform.Position - p;
            // Height is left out. The player starts over the slab's centre, so the horizontal
            // offset is the distance it has slid.
            worstGap = MathF.Max(worstGap, new Vector2(offset.X, offset.Z).Length());
        }
        Assert.True(turns >= 2, $"turns {turns}");
        // The ends are at z = -2 and z = 2. The ranges let the slab pass an end by 0.1 or turn 0.2
        // short of it.
        Assert.InRange(minZ, -2.1f, -1.8f);
        Assert.InRange(maxZ, 1.8f, 2.1f);
        Assert.True(worstGap < 0.3f, $"the player slid {worstGap:0.00} m off its place");
        Assert.True(rig.Walker.grounded);
    }

    [Fact]
    public void An_elevator_shuttles_between_its_start_and_its_lower_end_with_the_player_on_it()
    {
        MovingElevator lift = null!;
        using var rig = new MovementFixture(new Vector3(0f, 4f, 0f), tune: f =>
        {
            // The floor is 0.5 thick around y = 3.75, so its top is at 4, the player's starting
            // height.
            var floor = f.Box("Elevator", new Vector3(0f, 3.75f, 0f), new Vector3(3f, 0.5f, 3f));
            lift = floor.Add<MovingElevator>();
            lift.pointB = Marker(f.World, "Bottom", new Vector3(0f, 0.25f, 0f)).Transform;
            lift.speed = 0.03f;
        });
        float minY = float.MaxValue, maxY = float.MinValue, worstGap = 0f;
        for (int i = 0; i < 600; i++)
        {
            rig.Step();
            float y = lift.Transform.Position.Y;
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
            // Adding 0.25, half the floor's thickness, to its centre gives the surface. The
            // absolute gap catches both a player left hovering on the way down and one sinking in
            // on the way up.
            worstGap = MathF.Max(worstGap, MathF.Abs(rig.FootY - (y + 0.25f)));
        }
        Assert.InRange(minY, 0.15f, 0.3f);
        Assert.InRange(maxY, 3.7f, 3.85f);
        Assert.True(worstGap < 0.25f, $"the player was {worstGap:0.00} m off the floor");
        // Going down with the floor must not count as a fall, nor the ride as a crush.
        Assert.Equal(100f, rig.Player.hitPoints);
    }

    [Theory]
    [InlineData(0f, true)]   // under it
    [InlineData(4f, false)]  // beside it
    public void The_crush_under_an_elevator_kills_only_a_player_it_comes_down_onto(float x, bool dies)
    {
        using var rig = new MovementFixture(new Vector3(x, 0f, 0f), tune: f =>
        {
            // The floor reaches from x = -1 to 1, so the player at x = 4 is well clear of it while
            // the one at 0 is right below.
            var floor = f.Box("Elevator", new Vector3(0f, 3f, 0f), new Vector3(2f, 0.3f, 2f));
            var lift = floor.Add<MovingElevator>();
            lift.pointB = Marker(f.World, "Bottom", new Vector3(0f, 0.3f, 0f)).Transform;
            lift.speed = 0.03f;
            var crush = f.World.CreateObject("Crush", floor.Transform);
            crush.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
            crush.Transform.LocalScale = new Vector3(0.9f, 1f, 0.9f);
            crush.Add<BoxCollider>().IsTrigger = true;
            crush.Add<ElevatorCrushCollider>();
        });
        rig.StepSeconds(4f);
        Assert.Equal(dies, rig.Player.hitPoints < 1f);
    }

    [Fact]
    public void A_ladder_climbs_while_forward_is_held_and_lets_go_at_the_top()
    {
        using var rig = new MovementFixture(new Vector3(0f, 0f, 0f), tune: f =>
        {
            // A 3 m ledge just ahead, the ladder's trigger on its face reaching a little over the top.
            f.Box("Ledge", new Vector3(0f, 1.5f, 5f), new Vector3(4f, 3f, 8f));
            // The trigger spans y 0 to 4, one metre above the 3 m ledge, and z 0 to 1.2, which is
            // 0.2 past the ledge's face at z = 1. That overlap keeps the player climbing until it
            // can step onto the top.
            var ladder = f.Box("Ladder", new Vector3(0f, 2f, 0.6f), new Vector3(1.5f, 4f, 1.2f), trigger: true);
            ladder.Add<Ladder>();
        });
        rig.Step(2);
        Assert.True(rig.Walker.climbing);
        rig.World.Controls.Press("Forward");
        bool wasClimbing = false;
        // Stops at the first change from climbing to not climbing, or after 300 frames if the
        // player never lets go; the assert after the loop then fails.
        for (int i = 0; i < 300 && !(wasClimbing && !rig.Walker.climbing); i++)
        {
            rig.Step();
            wasClimbing |= rig.Walker.climbing;
        }
        rig.World.Controls.Release("Forward");
        Assert.False(rig.Walker.climbing);
        // On letting go, the walker's landStartTime still lies in the future.
        Assert.True(Time.Now < rig.Walker.landStartTime);
        rig.StepSeconds(1f);
        Assert.InRange(rig.FootY, 2.9f, 3.2f);
        // The trigger ends at z = 1.2, so being past it shows the player walked onto the ledge and
        // did not just hang at its lip.
        Assert.True(rig.PlayerObj.Transform.Position.Z > 1.2f);
        Assert.True(rig.Walker.grounded);

        // Leaving the ladder does not take away the jump for good.
        rig.StepSeconds(0.5f);
        rig.World.Controls.Tap("Jump");
        rig.Step(10);
        Assert.True(rig.Walker.jumping);
    }

    [Fact]
    public void A_climbing_edge_pulls_once_until_its_rearming_trigger_is_entered()
    {
        SceneObject edge = null!, rearm = null!;
        using var rig = new MovementFixture(Vector3.Zero, tune: f =>
        {
            // Both triggers are parked 30 m up, out of reach. The test moves them onto the player
            // instead of walking the player into them.
            edge = f.Box("Edge", new Vector3(0f, 30f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            edge.Add<EdgeClimbTrigger>();
            rearm = f.Box("Rearm", new Vector3(10f, 30f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            rearm.Add<EdgeClimbTriggerActivate>().triggerToActivate = edge.Get<BoxCollider>();
        });
        // Brings the edge to the player for 20 frames, measures the rise, then takes it away and
        // waits 1.5 s so the player has settled before the next pull is measured.
        float Pull()
        {
            float start = rig.PlayerObj.Transform.Position.Y;
            edge.Transform.Position = new Vector3(0f, 1f, 0f);
            rig.Step(20);
            float rise = rig.PlayerObj.Transform.Position.Y - start;
            edge.Transform.Position = new Vector3(0f, 30f, 0f);
            rig.StepSeconds(1.5f);
            return rise;
        }
        float first = Pull();
        Assert.True(first > 0.05f, $"rise {first}");
        // The first pull leaves the edge's own collider disabled, and this is what makes the
        // second pull do nothing.
        Assert.False(edge.Get<BoxCollider>()!.Enabled);
        Assert.False(rig.Walker.climbing);
        Assert.True(Pull() < 0.02f);
        rearm.Transform.Position = new Vector3(0f, 1f, 0f);
        rig.Step(2);
        Assert.True(edge.Get<BoxCollider>()!.Enabled);
        // The re-arming trigger is taken away first, so the third pull meets the edge alone.
        rearm.Transform.Position = new Vector3(10f, 30f, 0f);
        Assert.True(Pull() > 0.05f);
    }
}
