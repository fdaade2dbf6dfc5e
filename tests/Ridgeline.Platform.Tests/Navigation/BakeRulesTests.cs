/*
 * Builds a small scene of box colliders on a 30 m floor, bakes the navigation area and asks it
 * whether chosen points are ground. Boxes and bake settings have to be in place before Bake is
 * called, because the tests query the area it returns. xUnit makes a new instance for each row, so
 * no world or setting carries over.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Platform.Tests.Navigation;

/// <summary>What counts as ground: the slope of a surface and the layer of its collider.</summary>
public sealed class BakeRulesTests : IDisposable
{
    readonly World _world = TestWorld.Create();

    public BakeRulesTests()
    {
        _world.LoadEmptyScene("Rules");
        // One metre thick and centred at -0.5, so its top is at height 0.
        Box("Floor", new Vector3(0f, -0.5f, 0f), Vector3.Zero, new Vector3(30f, 1f, 30f));
    }

    public void Dispose() => _world.Dispose();

    SceneObject Box(string name, Vector3 position, Vector3 euler, Vector3 scale, int layer = 0)
    {
        var o = _world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Transform.Euler = euler;
        o.Transform.LocalScale = scale;
        o.Add<BoxCollider>();
        return o;
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    public void A_ramp_is_ground_up_to_the_steepest_slope(float angle, bool ground)
    {
        var ramp = Box("Ramp", new Vector3(0f, 3f, 0f), new Vector3(angle, 0f, 0f), new Vector3(4f, 0.2f, 8f));
        var area = _world.Navigation.Bake();

        // The middle of the ramp's top face in local space. Scale makes it 0.1 m and the tilt
        // turns it: at 40 degrees the point is at 3 + 0.1 x cos 40 = 3.08 m.
        var top = ramp.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
        Assert.Equal(ground, area.Contains(top));
        if (ground)
        {
            Assert.True(area.TryGroundHeight(top, out float h));
            Assert.Equal(top.Y, h, 1);
        }
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(9, 0, false)]       // not a walkable layer: it only blocks
    [InlineData(9, 1 << 9, true)]   // a scene that walks on layer 9 too
    public void Only_tops_on_walkable_layers_are_ground(int layer, int extraMask, bool ground)
    {
        // Has to be set before the bake. The mask has one bit per layer, so 1 << 9 adds layer 9 to
        // layer 0.
        _world.Navigation.Settings = new NavBakeSettings { WalkableMask = Layers.Of(0) | extraMask };
        Box("Deck", new Vector3(0f, 1f, 0f), Vector3.Zero, new Vector3(6f, 2f, 6f), layer);
        var area = _world.Navigation.Bake();

        Assert.Equal(ground, area.Contains(new Vector3(0f, 2f, 0f)));
        Assert.False(area.Contains(new Vector3(0f, 0f, 0f))); // under the deck there is no room either way
    }

    [Fact]
    public void An_empty_scene_has_no_area_and_agents_in_it_are_off_it()
    {
        // Replaces the scene with the floor from the constructor, so nothing is left to bake.
        _world.LoadEmptyScene("Nothing");
        Assert.Equal(0, _world.Navigation.Area.OpenCellCount);

        var agent = _world.CreateObject("Soldier").Add<NavAgent>();
        Assert.False(agent.IsOnArea);
        Assert.False(agent.SetDestination(new Vector3(1f, 0f, 1f)));
        Assert.False(_world.Navigation.TryNearestPoint(Vector3.Zero, 5f, out _));
        // There is no assert after this: the test passes if ten frames with an agent off the area
        // throw nothing.
        _world.RunFor(0.5, 0.05f);
    }
}
