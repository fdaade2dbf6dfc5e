/*
 * Loads the shipped TestRange scene and checks that its timed objects act at their set times.
 * xUnit builds a new instance for each test, so every case gets a freshly loaded world that has
 * already run one frame. Tests look objects up by path through Obj, then move to absolute times
 * since loading with RunTo, which only goes forward, so the times within a test must ascend.
 */
using System.Numerics;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Tests.Utilities;

/// <summary>The timed set-up of the shipped TestRange, run from its first frame.</summary>
public sealed class TestRangeUtilityTests : IDisposable
{
    readonly World _world;
    /// <summary>
    /// Taken before the first frame is stepped, so that frame counts towards the times given to
    /// RunTo.
    /// </summary>
    readonly double _loaded;

    public TestRangeUtilityTests()
    {
        _world = TestRangeWorld.Load();
        _loaded = Time.Now;
        _world.StepFrames(1);
    }

    public void Dispose() => _world.Dispose();

    SceneObject Obj(string path)
    {
        // Only the first slash splits the path: "TimedUtilities/Stack/Top" looks up the root
        // "TimedUtilities" and then "Stack/Top" beneath it. The path must contain a slash, since
        // the range throws when the index is -1.
        int slash = path.IndexOf('/');
        return _world.Find(path[..slash])!.Transform.Find(path[(slash + 1)..])!.Object;
    }

    /// <summary>Runs the scene on until <paramref name="seconds"/> after its load.</summary>
    void RunTo(float seconds) => _world.RunFor(seconds - (float)(Time.Now - _loaded));

    [Theory]
    [InlineData("TimedUtilities/SignalGreen", "TimedUtilities/SignalRed", 3f)]
    [InlineData("TimedUtilities/LateEnemy", null, 15f)]
    public void A_timed_switch_brings_its_object_in_at_its_time(string comes, string? goes, float at)
    {
        // Both objects are looked up before time moves on, then checked 0.2 s either side of the
        // switch. The row with a null second path has nothing that leaves.
        var on = Obj(comes);
        var off = goes == null ? null : Obj(goes);
        RunTo(at - 0.2f);
        Assert.False(on.ActiveSelf);
        if (off != null) Assert.True(off.ActiveSelf);
        RunTo(at + 0.2f);
        Assert.True(on.ActiveInScene);
        if (off != null) Assert.False(off.ActiveSelf);
    }

    [Fact]
    public void The_marching_figure_moves_its_legs_until_its_animator_stops_at_4_2_s_and_then_holds_its_pose()
    {
        var marcher = Obj("TimedUtilities/Marcher");
        var animator = marcher.Get<Animator>()!;
        var leg = marcher.Transform.Find("Body/LegL")!;
        RunTo(4f);
        var poses = new List<Quaternion>();
        // Ten consecutive frames are sampled because one pose cannot show movement. Starting at 4
        // s, they have to end before the animator stops at 4.2 s.
        for (int f = 0; f < 10; f++) { _world.StepFrames(1); poses.Add(leg.LocalRotation); }
        Assert.True(animator.Enabled);
        Assert.Contains(poses, p => Ridgeline.Platform.Maths.Rotation.Angle(p, poses[0]) > 10f);

        RunTo(4.4f);
        Assert.False(animator.Enabled);
        var held = leg.LocalRotation;
        RunTo(6f);
        // Exact equality is intended: once the animator is off, nothing may turn the leg even
        // slightly.
        Assert.Equal(held, leg.LocalRotation);
    }

    [Fact]
    public void The_leaning_stack_is_pinned_at_start_and_stays_where_it_was_built()
    {
        var crates = new[] { "Bottom", "Middle", "Top" }.Select(n => Obj("TimedUtilities/Stack/" + n)).ToArray();
        var built = crates.Select(c => c.Transform.Position).ToArray();
        // The top two overhang the bottom crate by more than its half width: loose, they would topple.
        Assert.True((built[1].Z + built[2].Z) / 2f - built[0].Z > 0.3f);
        RunTo(4f);
        Assert.All(crates, c => Assert.True(c.Get<RigidBody>()!.IsKinematic));
        for (int i = 0; i < crates.Length; i++)
            Assert.True(Vector3.Distance(built[i], crates[i].Transform.Position) < 1e-3f, $"{crates[i].Name} moved");
    }

    [Fact]
    public void The_shelf_stops_being_solid_after_3_s_and_the_crate_on_it_drops_to_the_ground()
    {
        var shelf = Obj("TimedUtilities/Shelf");
        var crate = Obj("TimedUtilities/ShelfCrate");
        RunTo(2.8f);
        Assert.InRange(crate.Transform.Position.Y, 1.45f, 1.55f);
        Assert.True(shelf.Get<BoxCollider>().IsPresent());
        // The collider goes at 3 s, which leaves two seconds for the fall from about 1.5 to 0.25
        // and for the crate to settle.
        RunTo(5f);
        Assert.False(shelf.Get<BoxCollider>().IsPresent());
        // The shelf keeps its body, now kinematic, so it does not fall along with the crate.
        Assert.True(shelf.Get<RigidBody>()!.IsKinematic);
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void The_crate_handed_to_the_platform_a_second_in_rides_along_with_it()
    {
        var rider = Obj("TimedUtilities/Rider").Transform;
        var platform = Obj("LevelComponents/Platform").Transform;
        RunTo(0.9f);
        var built = rider.Position;
        while (rider.Parent != platform && Time.Now - _loaded < 1.2) _world.StepFrames(1);
        // The loop above also ends at 1.2 s without a handover, so this assertion tells the two
        // outcomes apart.
        Assert.Same(platform, rider.Parent);
        // Handed over where it stood: at most one frame of the platform's glide since.
        Assert.True(Vector3.Distance(built, rider.Position) < 0.05f, $"{built} became {rider.Position}");
        // The offset is taken in world space right after the handover. It must still hold at 4 s,
        // when the platform has moved more than half a unit.
        var offset = rider.Position - platform.Position;
        var platformAt = platform.Position;
        RunTo(4f);
        Assert.True(Vector3.Distance(platformAt, platform.Position) > 0.5f, "the platform glides");
        Assert.True(Vector3.Distance(offset, rider.Position - platform.Position) < 1e-3f);
    }
}
