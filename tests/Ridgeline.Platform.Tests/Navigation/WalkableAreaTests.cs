using System.Numerics;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Platform.Tests.Navigation;

public sealed class WalkableAreaTests : IDisposable
{
    readonly NavFixture _yard = new();

    public void Dispose() => _yard.Dispose();

    [Theory]
    [InlineData(5f, 0f, 5f, true)]      // open floor
    [InlineData(3f, 0f, 0f, true)]      // beside the box, an agent's width from it
    [InlineData(0f, 0f, 0f, false)]     // inside the box
    [InlineData(2.1f, 0f, 0f, false)]   // touching the box: no room for an agent
    [InlineData(2.2f, 0f, 2.2f, false)]  // off the box's corner, diagonally: no room either
    [InlineData(9.9f, 0f, 5f, false)]   // at the floor's edge
    [InlineData(20f, 0f, 0f, false)]    // the gap to the island
    [InlineData(0f, 0.3f, -7f, true)]   // on the platform
    [InlineData(5f, 3f, 5f, false)]     // well above the floor
    public void The_area_is_the_floor_less_an_agents_radius_round_the_box_and_the_edges(float x, float y, float z, bool onArea)
    {
        Assert.Equal(onArea, _yard.Area.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void A_scene_load_bakes_its_area()
    {
        Assert.True(_yard.Area.OpenCellCount > 1000);
        Assert.True(_yard.Area.TryGroundHeight(new Vector3(0f, 0.5f, -7f), out float platform));
        Assert.Equal(0.3f, platform, 3);
    }

    [Theory]
    [InlineData(5f, 0f, 5f, 1f, true)]      // already on the area: the point itself
    [InlineData(2.1f, 0f, 0f, 1f, true)]    // beside the box: moved out to where an agent fits
    [InlineData(10.5f, 0f, 0f, 2f, true)]   // just off the floor
    [InlineData(20f, 0f, 0f, 2f, false)]    // the middle of the gap: nothing within 2 m
    [InlineData(5f, 0f, 5f, -1f, false)]    // a negative radius finds nothing
    public void The_nearest_point_lies_on_the_area_within_the_radius(float x, float y, float z, float radius, bool found)
    {
        var p = new Vector3(x, y, z);
        Assert.Equal(found, _yard.World.Navigation.TryNearestPoint(p, radius, out var nearest));
        if (!found) return;
        Assert.True(_yard.Area.Contains(nearest));
        Assert.True(Vector3.Distance(p, nearest) <= radius + 1e-4f, $"{nearest} is farther than {radius} from {p}");
        if (_yard.Area.Contains(p)) Assert.Equal(p, nearest);
    }

    [Fact]
    public void A_path_goes_round_the_box_in_a_few_straight_legs()
    {
        var corners = new List<Vector3>();
        var status = _yard.Area.FindPath(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(6f, 0f, 0f), corners[^1]);
        Assert.InRange(corners.Count, 3, 5); // a grid walk would turn at every other cell
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.True(_yard.Area.CanWalkStraight(corners[i - 1], corners[i]));
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.False(MathF.Abs(p.X) < 2.3f && MathF.Abs(p.Z) < 2.3f, $"leg {i} passes the box at {p}");
            }
        }
        float length = 0f;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        Assert.InRange(length, 12.5f, 15.5f); // round one corner of the box, not the long way
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]   // on the island
    [InlineData(20f, 0f, 0f)]   // in the gap, far from any ground
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point(float x, float y, float z)
    {
        var corners = new List<Vector3>();
        var status = _yard.Area.FindPath(new Vector3(-6f, 0f, 5f), new Vector3(x, y, z), corners);

        Assert.Equal(NavPathStatus.Partial, status);
        var end = corners[^1];
        Assert.InRange(end.X, 8.5f, 10f);
        Assert.InRange(end.Z, -1f, 1f);
        Assert.True(_yard.Area.Contains(end));
        // Known unreachable before the search: it goes for the nearest reachable cell, not over all the ground.
        Assert.True(_yard.Area.LastSearchedCells < _yard.Area.OpenCellCount / 4,
            $"{_yard.Area.LastSearchedCells} of {_yard.Area.OpenCellCount} cells searched");
    }

    [Theory]
    [InlineData(1e12f, 0f, 0f, NavPathStatus.Partial)]           // far past the east edge: as near as it goes
    [InlineData(-1e30f, 0f, -1e30f, NavPathStatus.Partial)]
    [InlineData(float.NaN, 0f, 0f, NavPathStatus.None)]
    [InlineData(0f, float.PositiveInfinity, 0f, NavPathStatus.None)]
    public void A_destination_far_off_or_not_a_number_gives_a_safe_answer(float x, float y, float z, NavPathStatus expected)
    {
        var corners = new List<Vector3>();
        Assert.Equal(expected, _yard.Area.FindPath(new Vector3(-6f, 0f, 5f), new Vector3(x, y, z), corners));
        foreach (var c in corners) Assert.True(_yard.Area.Contains(c), $"corner {c} is off the area");
    }

    [Fact]
    public void A_path_from_off_the_area_is_none()
    {
        var corners = new List<Vector3> { Vector3.One };
        Assert.Equal(NavPathStatus.None, _yard.Area.FindPath(new Vector3(20f, 0f, 0f), new Vector3(5f, 0f, 5f), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void Loading_a_scene_again_takes_its_earlier_bake_until_its_colliders_change()
    {
        var nav = _yard.World.Navigation;
        var first = nav.Area;
        Assert.Equal(1, nav.BakeCount);

        _yard.World.LoadSceneNow("Other");
        Assert.Equal(2, nav.BakeCount);
        _yard.World.LoadSceneNow("Yard");
        Assert.Equal(2, nav.BakeCount);
        Assert.Same(first, nav.Area);

        _yard.Rewrite("Yard", NavFixture.Yard.Replace("position: [0, 1, 0], scale: [4, 2, 4]", "position: [5, 1, 0], scale: [4, 2, 4]"));
        _yard.Source.ClearCache();
        _yard.World.LoadSceneNow("Yard");
        Assert.Equal(3, nav.BakeCount);
        Assert.True(nav.Area.Contains(new Vector3(0f, 0f, 0f)));
        Assert.False(nav.Area.Contains(new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void Colliders_of_agents_bodies_and_triggers_do_not_shape_the_area()
    {
        var w = _yard.World;
        var soldier = _yard.Agent("Soldier", new Vector3(5f, 0f, 5f));
        soldier.Object.Add<CapsuleCollider>();
        var trigger = w.CreateObject("Zone", new Vector3(-5f, 1f, 5f), Quaternion.Identity);
        trigger.Add<BoxCollider>().IsTrigger = true;
        var crate = w.CreateObject("Crate", new Vector3(5f, 0.5f, -5f), Quaternion.Identity);
        crate.Add<BoxCollider>();
        crate.Add<RigidBody>();

        var area = w.Navigation.Bake();

        Assert.True(area.Contains(new Vector3(5f, 0f, 5f)));
        Assert.True(area.Contains(new Vector3(-5f, 0f, 5f)));
        Assert.True(area.Contains(new Vector3(5f, 0f, -5f)));
    }
}
