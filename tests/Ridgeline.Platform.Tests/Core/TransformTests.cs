/*
 * Pins down the conventions of transforms and rotations: +Z is forward, +X right and +Y up, angles
 * are in degrees, and a child's world pose is built from its parent's. The rotation tests turn
 * unit vectors or measure the angle between two rotations, since one rotation can be written in
 * more than one way. The transform tests build small parent chains in a world and read positions,
 * scales and versions back.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Passes when the points are less than eps apart; a NaN in either one fails, since the
    /// comparison is then false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData("Arm", "Arm")]
    [InlineData("Arm/Hand/Finger", "Finger")]
    [InlineData("Arm/Leg", null)]
    [InlineData("Hand", null)]          // a grandchild is not a direct child
    [InlineData("Arm/", null)]
    [InlineData("", null)]
    [InlineData("Arm//Hand", null)]
    public void Find_walks_a_path_of_child_names(string path, string? found)
    {
        var w = TestWorld.Create();
        var body = w.CreateObject("Body");
        var arm = w.CreateObject("Arm", body.Transform);
        var hand = w.CreateObject("Hand", arm.Transform);
        w.CreateObject("Finger", hand.Transform);
        // Each name is looked up among the direct children of the transform found so far. An empty
        // name, as in Arm//Hand or after a trailing slash, matches no child, and the ?. turns a
        // failed search into the expected null.
        Assert.Equal(found, body.Transform.Find(path)?.Object.Name);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // +yaw turns forward toward right
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // +pitch tilts forward downward
    [InlineData(-45, 0, 0, 0, 0.70710677f, 0.70710677f)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_game_way(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(x, y, z)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(80, 10, 300)]
    [InlineData(0, 0, 0)]
    [InlineData(300, 359, 1)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var back = Rotation.ToEuler(Rotation.FromEuler(x, y, z));
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
        // Same rotation, whatever the representation.
        Assert.True(Rotation.Angle(Rotation.FromEuler(x, y, z), Rotation.FromEuler(back)) < 0.05f);
        // Comparing with the inputs works only because each pitch here is within 90 degrees of
        // level (350 is -10, 300 is -60). Beyond that, another set of angles describes the same
        // rotation and could be the one read back.
        Near(new Vector3(x, y, z), back, 0.05f);
    }

    [Fact]
    public void Yaw_pitch_roll_compose_as_yaw_then_pitch_then_roll()
    {
        var q = Rotation.FromEuler(30, 40, 50);
        // In a quaternion product the right-hand factor acts on a vector first, so the roll turns
        // it first, then the pitch, then the yaw.
        var manual = Rotation.AboutAxis(40, VectorX.Up) * Rotation.AboutAxis(30, Vector3.UnitX) * Rotation.AboutAxis(50, Vector3.UnitZ);
        Assert.True(Rotation.Angle(q, manual) < 0.01f);
    }

    [Fact]
    public void Look_along_points_forward_and_keeps_up()
    {
        var q = Rotation.LookAlong(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(VectorX.Up, Vector3.Transform(VectorX.Up, q));
        // A zero vector gives no direction to face, so the rule is no rotation.
        Assert.Equal(Quaternion.Identity, Rotation.LookAlong(Vector3.Zero));
    }

    [Fact]
    public void World_pose_follows_parents_and_reparenting_keeps_it()
    {
        using var w = TestWorld.Create();
        var parent = w.CreateObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEuler = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = w.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Transform.Position); // forward of a right-facing parent is +X, scaled by 2
        Near(Vector3.UnitX, child.Transform.Forward);

        // Leaving the parent folds its pose into the child's local values, so the local scale goes
        // from 1 to 2. Going back must undo this.
        child.Transform.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);

        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);
        // Undoes the yaw, giving (0, 0, 2), then divides by the scale of 2.
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(2, 0, 0)));
    }

    [Fact]
    public void Rotate_around_a_point_and_version_counts_moves()
    {
        using var w = TestWorld.Create(strict: false);
        var o = w.CreateObject("O");
        o.Transform.Position = new Vector3(1, 0, 0);
        int v = o.Transform.Version;
        o.Transform.RotateAround(Vector3.Zero, VectorX.Up, 90);
        // A quarter turn that takes +Z to +X takes +X to -Z.
        Near(new Vector3(0, 0, -1), o.Transform.Position);
        Assert.True(o.Transform.Version > v);
        var child = w.CreateObject("Child", o.Transform);
        int cv = child.Transform.Version;
        o.Transform.Position = Vector3.One;
        Assert.True(child.Transform.Version > cv, "moving a parent must count as moving its children");
    }

    [Fact]
    public void A_parent_cannot_become_its_own_descendant()
    {
        using var w = TestWorld.Create(strict: false);
        var a = w.CreateObject("A");
        var b = w.CreateObject("B", a.Transform);
        // B is already below A, so accepting this would close a loop of parents.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
