/*
 * Checks the on-screen damage marker from two sides. The theories call HitDirectionArrow directly,
 * one for the edge point that belongs to a sender's position and one for the arrow glyph that
 * belongs to that point. The remaining tests build a small world with Yard, drive bl_Attaker by
 * hand or through a trigger contact, and read the outcome from the static DamageIndicator. Because
 * that record is shared, Yard resets the session before it creates a world.
 */
using Ridgeline.Platform.Maths;
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Tests.Player;

public class HitDirectionTests
{
    static readonly Vector2 Half = new(800f, 400f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 400f)]       // ahead: top
    [InlineData(0f, 0f, -10f, 0f, -400f)]     // behind: bottom
    [InlineData(0f, 10f, 0f, 800f, 0f)]       // right
    [InlineData(0f, -10f, 0f, -800f, 0f)]     // left
    [InlineData(90f, 0f, 10f, -800f, 0f)]     // facing +x, a sender at +z is on the left
    [InlineData(0f, 0f, 0f, 0f, 400f)]        // right above or below: no direction, top
    public void The_marker_sits_at_the_edge_toward_the_sender_in_the_ground_plane(float yaw, float x, float z, float ex, float ey)
    {
        // Yaw turns +z about the up axis, so 0 looks along +z and 90 along +x.
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(VectorX.Up, yaw * MathF.PI / 180f));
        // The sender is 5 units up in each case; the expected points hold only if height is
        // dropped before the direction is taken.
        var p = HitDirectionArrow.EdgePoint(Vector3.Zero, forward, new Vector3(x, 5f, z), Half);
        Assert.Equal(ex, p.X, 1);
        Assert.Equal(ey, p.Y, 1);
    }

    [Theory]
    [InlineData(0f, 400f, "\u2191")]
    [InlineData(800f, 0f, "\u2192")]
    [InlineData(-560f, -280f, "\u2199")]   // behind on the left
    [InlineData(0f, -400f, "\u2193")]
    [InlineData(-150f, 390f, "\u2191")]    // nearer straight up than up-left
    public void The_markers_arrow_points_from_the_middle_toward_its_place(float x, float y, string arrow) =>
        Assert.Equal(arrow, HitDirectionArrow.ArrowToward(new Vector2(x, y)));

    static World Yard(out SceneObject shooter, out SceneObject player)
    {
        TestSession.Reset();
        var world = TestWorld.Create();
        player = world.CreateObject("Player", new Vector3(0, 1, 0), Quaternion.Identity);
        player.Tag = "Player";
        shooter = world.CreateObject("Shooter", new Vector3(0, 1, 8), Quaternion.Identity);
        return world;
    }

    [Fact]
    public void A_shooters_hit_shows_the_marker_with_its_position_then_in_red_and_an_unset_target_shows_nothing()
    {
        using var world = Yard(out var shooter, out _);
        bl_Attaker hook;
        // The build scope closes here, before DoThis is called on the finished object.
        using (world.Build()) hook = shooter.Add<bl_Attaker>();
        hook.DoThis(null);
        Assert.Equal(0, DamageIndicator.ShownCount);

        hook.GetGameObject(shooter);
        hook.DoThis(null);
        // One DoThis with a target adds two entries: index 0 carries the shooter's position and
        // index 1 the red colour.
        Assert.Equal(2, DamageIndicator.ShownCount);
        Assert.Equal(shooter.Transform.Position, DamageIndicator.Pending[0].Position);
        Assert.Equal(bl_Attaker.Red, DamageIndicator.Pending[1].Colour);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    public void A_projectile_touching_the_player_shows_a_white_marker_and_nothing_else_does(string tag, bool shown)
    {
        using var world = Yard(out var shooter, out var player);
        player.Tag = tag;
        using (world.Build())
        {
            player.Add<BoxCollider>();
            // The shot starts 0.2 units from the player's centre, so the two colliders overlap
            // without any movement.
            var shot = world.CreateObject("Shot", new Vector3(0, 1, 0.2f), Quaternion.Identity);
            shot.Add<SphereCollider>().IsTrigger = true;
            shot.Add<RigidBody>().IsKinematic = true;
            shot.Add<bl_Attaker>().Sender = shooter;
        }
        // The contact is found while the world steps, so frames must run before the count is read.
        world.StepFrames(3);
        Assert.Equal(shown ? 1 : 0, DamageIndicator.ShownCount);
        // Pending is indexed only when a marker is expected, since there need be no last entry
        // otherwise.
        if (shown) Assert.Equal(bl_Attaker.White, DamageIndicator.Pending[^1].Colour);
    }
}
