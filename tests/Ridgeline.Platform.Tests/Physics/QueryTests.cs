/*
 * Checks ray, line, sphere and capsule casts and the overlap queries against small static scenes
 * whose distances can be worked out by hand. Most tests start from Corridor, three unit boxes in a
 * row along +Z, and differ in start point, length, layer mask and trigger rule. No test steps the
 * world: colliders must be found as soon as they are created, switched or reshaped, while a
 * changed transform on an existing collider is passed on with SyncTransforms before the query.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Tests.Physics;

public class QueryTests
{
    // Along +Z from the origin: a trigger zone on layer 2 (faces at z 2.5), a wall on layer 0 (z 4.5), a far box on layer 3 (z 9.5).
    static PhysicsFixture Corridor()
    {
        var k = new PhysicsFixture();
        k.Box("Zone", new Vector3(0, 0, 3), layer: 2, trigger: true);
        k.Box("Wall", new Vector3(0, 0, 5), layer: 0);
        k.Box("Far", new Vector3(0, 0, 10), layer: 3);
        return k;
    }

    /// <summary>
    /// The mask has one bit per layer. ~(1 &lt;&lt; 2) leaves out the zone's layer, so the wall
    /// comes first; ~1 leaves out the wall's layer 0 and the trigger rule drops the zone, so the
    /// far box is left; 1 &lt;&lt; 5 matches no box.
    /// </summary>
    [Theory]
    [InlineData(Layers.All, QueryTriggers.Collide, "Zone", 2.5f)]
    [InlineData(Layers.All, QueryTriggers.Ignore, "Wall", 4.5f)]
    [InlineData(~(1 << 2), QueryTriggers.Collide, "Wall", 4.5f)]
    [InlineData(~1, QueryTriggers.Ignore, "Far", 9.5f)]
    [InlineData(1 << 3, QueryTriggers.Collide, "Far", 9.5f)]
    [InlineData(1 << 5, QueryTriggers.Collide, null, 0f)]
    public void Ray_takes_the_nearest_collider_the_mask_and_trigger_rule_allow(int mask, QueryTriggers triggers, string? expected, float distance)
    {
        using var k = Corridor();
        bool hit = k.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, 100f, out var h, mask, triggers);
        Assert.Equal(expected != null, hit);
        // On a miss only the return value is checked, as there is no hit to compare.
        if (expected == null) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point, new Near(1e-3f));
        Assert.Equal(-Vector3.UnitZ, h.Normal, new Near(1e-3f));
    }

    /// <summary>
    /// With triggers ignored the first face is the wall's at 4.5, so a length of 5 reaches it and
    /// 4.4 does not.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(4.4f, false)]
    [InlineData(0f, false)]
    [InlineData(float.PositiveInfinity, true)]
    public void Ray_stops_at_its_length(float maxDistance, bool hits)
    {
        using var k = Corridor();
        Assert.Equal(hits, k.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, maxDistance, Layers.All, QueryTriggers.Ignore));
    }

    [Fact]
    public void Direction_need_not_be_unit_and_a_zero_direction_hits_nothing()
    {
        using var k = Corridor();
        // The direction is 7 long, yet both the limit of 3 and the result of 2.5 are in metres
        // along the ray. Measured in direction lengths, the hit would read about 0.36.
        Assert.True(k.Physics.CastRay(Vector3.Zero, new Vector3(0, 0, 7), 3f, out var h));
        Assert.Equal("Zone", h.Object.Name);
        Assert.Equal(2.5f, h.Distance, 3);
        Assert.False(k.Physics.CastRay(Vector3.Zero, Vector3.Zero, 100f, out _));
        Assert.False(k.Physics.CastSphere(Vector3.Zero, 0.2f, Vector3.Zero, 100f, out _));
        Assert.False(k.Physics.CastCapsule(Vector3.Zero, VectorX.Up, 0.2f, Vector3.Zero, 100f, out _));
        Assert.Equal(0, k.Physics.CastRayAll(Vector3.Zero, Vector3.Zero, 100f, new List<RayHit>()));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_report_it()
    {
        using var k = Corridor();
        // Starts at the wall's centre, so the next face is the far box's: 9.5 - 5 = 4.5.
        Assert.True(k.Physics.CastRay(new Vector3(0, 0, 5), Vector3.UnitZ, 100f, out var h));
        Assert.Equal("Far", h.Object.Name);
        Assert.Equal(4.5f, h.Distance, 3);

        var all = new List<RayHit>();
        // From the zone's centre, the collider around the start is left out of the full list as
        // well.
        k.Physics.CastRayAll(new Vector3(0, 0, 3), Vector3.UnitZ, 100f, all);
        Assert.Equal(new[] { "Wall", "Far" }, all.Select(x => x.Object.Name));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_never_hit()
    {
        using var k = Corridor();
        var zone = k.World.Find("Zone")!;
        var wall = k.World.Find("Wall")!;
        zone.Get<BoxCollider>()!.Enabled = false;
        wall.SetActive(false);
        Assert.True(k.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, 100f, out var h));
        Assert.Equal("Far", h.Object.Name);
        // The sphere spans z 3.9 to 10.1 and would touch both the wall and the far box; one result
        // means the inactive wall is left out. The zone ends at 3.5, out of reach either way.
        Assert.Equal(1, k.Physics.SphereOverlap(new Vector3(0, 0, 7), 3.1f, new List<Collider>()));

        zone.Get<BoxCollider>()!.Enabled = true;
        wall.SetActive(true);
        Assert.True(k.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, 100f, out h));
        Assert.Equal("Zone", h.Object.Name);
    }

    [Fact]
    public void All_hits_come_nearest_first_one_per_collider_within_the_length()
    {
        using var k = Corridor();
        // The list starts with a leftover entry to show that the query empties it before filling
        // it.
        var hits = new List<RayHit> { default };
        Assert.Equal(3, k.Physics.CastRayAll(new Vector3(0, 0, -1), Vector3.UnitZ * 2f, 20f, hits));
        Assert.Equal(new[] { "Zone", "Wall", "Far" }, hits.Select(x => x.Object.Name));
        // The start is 1 m behind the origin, so each face is 1 m further than in Corridor, and
        // the doubled direction changes nothing.
        Assert.Equal(new[] { 3.5f, 5.5f, 10.5f }, hits.Select(x => MathF.Round(x.Distance, 3)));

        // A length of 6 ends at z = 5: past the zone and the wall's front face, short of the far
        // box.
        Assert.Equal(2, k.Physics.CastRayAll(new Vector3(0, 0, -1), Vector3.UnitZ, 6f, hits));
        Assert.Equal(1, k.Physics.CastRayAll(new Vector3(0, 0, -1), Vector3.UnitZ, 6f, hits, Layers.All, QueryTriggers.Ignore));
        Assert.Equal("Wall", hits[0].Object.Name);
    }

    [Fact]
    public void Hit_reports_the_child_collider_and_its_body_transform()
    {
        using var k = new PhysicsFixture();
        var root = k.World.CreateObject("Soldier", new Vector3(3, 0, 0), Quaternion.Identity);
        var rb = PhysicsFixture.Body(root, gravity: false);
        // The position is in world space even with a parent, so the head sits 2 m above the root.
        // Its front face is at z = -0.2, which gives the 4.8 below.
        var head = k.Box("Head", new Vector3(3, 2, 0), new Vector3(0.4f, 0.4f, 0.4f), layer: 13, parent: root.Transform);

        Assert.True(k.Physics.CastRay(new Vector3(3, 2, -5), Vector3.UnitZ, 10f, out var h));
        Assert.Same(head.Get<BoxCollider>(), h.Collider);
        Assert.Same(head, h.Object);
        Assert.Same(rb, h.Body);
        // Collider and Object name the part that was hit, while Transform is that of the body that
        // owns it.
        Assert.Same(root.Transform, h.Transform);
        Assert.Equal(4.8f, h.Distance, 3);

        // A static collider reports its own transform and no body.
        var post = k.Box("Post", new Vector3(-3, 0, 0));
        Assert.True(k.Physics.CastRay(new Vector3(-3, 0, -5), Vector3.UnitZ, 10f, out h));
        Assert.Null(h.Body);
        Assert.Same(post.Transform, h.Transform);
    }

    [Fact]
    public void Line_is_blocked_only_by_what_lies_between_the_points()
    {
        using var k = Corridor();
        Assert.True(k.Physics.CastLine(Vector3.Zero, new Vector3(0, 0, 6), out var h, Layers.All, QueryTriggers.Ignore));
        Assert.Equal("Wall", h.Object.Name);
        // The line ends at z = 4, half a metre before the wall, which must not count as blocked.
        Assert.False(k.Physics.CastLine(Vector3.Zero, new Vector3(0, 0, 4), Layers.All, QueryTriggers.Ignore));
        Assert.False(k.Physics.CastLine(new Vector3(0, 5, 0), new Vector3(0, 5, 20)));
    }

    [Fact]
    public void Sphere_and_capsule_casts_stop_short_by_their_radius_and_skip_what_they_start_in()
    {
        using var k = Corridor();
        Assert.True(k.Physics.CastSphere(Vector3.Zero, 0.3f, Vector3.UnitZ, 100f, out var h, Layers.All, QueryTriggers.Ignore));
        Assert.Equal("Wall", h.Object.Name);
        // Distance is how far the centre travels, 4.5 - 0.3, while Point lies on the wall's face.
        Assert.Equal(4.2f, h.Distance, 2);
        Assert.Equal(4.5f, h.Point.Z, 2);
        Assert.Equal(-Vector3.UnitZ, h.Normal, new Near(1e-2f));

        // Passing beside the wall, a 0.3 sphere still clips a box whose edge is 0.2 away.
        Assert.True(k.Physics.CastSphere(new Vector3(0.7f, 0, 0), 0.3f, Vector3.UnitZ, 100f, out h, Layers.All, QueryTriggers.Ignore));
        // The same path as a thin ray runs 0.2 outside the boxes, so it was the radius that made
        // the sphere hit.
        Assert.False(k.Physics.CastRay(new Vector3(0.7f, 0, 0), Vector3.UnitZ, 100f, Layers.All, QueryTriggers.Ignore));

        // Starting inside the wall: the wall is skipped, the far box is found.
        Assert.True(k.Physics.CastSphere(new Vector3(0, 0, 5), 0.3f, Vector3.UnitZ, 100f, out h));
        Assert.Equal("Far", h.Object.Name);

        // An upright capsule swept along +Z.
        Assert.True(k.Physics.CastCapsule(new Vector3(0, -0.3f, 0), new Vector3(0, 0.3f, 0), 0.25f, Vector3.UnitZ, 100f, out h, Layers.All, QueryTriggers.Ignore));
        Assert.Equal("Wall", h.Object.Name);
        // Sideways the capsule is only as thick as its radius: 4.5 - 0.25.
        Assert.Equal(4.25f, h.Distance, 2);
        // A capsule lying above the boxes passes over them.
        Assert.False(k.Physics.CastCapsule(new Vector3(-1, 1.2f, 0), new Vector3(1, 1.2f, 0), 0.25f, Vector3.UnitZ, 100f, out _));
    }

    [Fact]
    public void Overlaps_find_every_collider_touching_the_volume()
    {
        using var k = Corridor();
        var found = new List<Collider>();
        // The zone's back face at 3.5 and the wall's front face at 4.5 are both 0.5 from the
        // centre, within the 1.1 radius. Names are sorted below because the order of results is
        // not part of the check.
        Assert.Equal(2, k.Physics.SphereOverlap(new Vector3(0, 0, 4), 1.1f, found));
        Assert.Equal(new[] { "Wall", "Zone" }, found.Select(c => c.Object.Name).OrderBy(n => n));
        Assert.Equal(1, k.Physics.SphereOverlap(new Vector3(0, 0, 4), 1.1f, found, Layers.All, QueryTriggers.Ignore));
        Assert.Equal(1, k.Physics.SphereOverlap(new Vector3(0, 0, 4), 1.1f, found, Layers.Of(2)));
        Assert.Equal("Zone", found[0].Object.Name);

        // The corner of a box is farther than its face: exact, not by bounding box.
        Assert.False(k.Physics.AnyInSphere(new Vector3(0.9f, 0.9f, 5.9f), 0.5f));
        Assert.True(k.Physics.AnyInSphere(new Vector3(0.9f, 0, 5f), 0.5f));

        // Head room: a capsule above the wall clears it until it reaches down into it.
        Assert.False(k.Physics.AnyInCapsule(new Vector3(0, 1.2f, 5), new Vector3(0, 2.2f, 5), 0.5f));
        Assert.True(k.Physics.AnyInCapsule(new Vector3(0, 0.9f, 5), new Vector3(0, 1.9f, 5), 0.5f));
        Assert.False(k.Physics.AnyInCapsule(new Vector3(0, 0.9f, 5), new Vector3(0, 1.9f, 5), 0.5f, Layers.Of(3)));
    }

    [Fact]
    public void Collider_shapes_follow_rotation_scale_and_size_changes()
    {
        using var k = new PhysicsFixture();
        // A 4 m long plank turned 90 degrees about Y lies along X.
        var plank = k.Box("Plank", new Vector3(0, 0, 5), new Vector3(0.2f, 0.2f, 4f));
        plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(VectorX.Up, MathF.PI / 2f);
        // No step runs here, so the new rotation has to be passed to the physics side before the
        // ray is cast.
        k.Physics.SyncTransforms();
        // At x = 1.8 the ray meets only the turned plank, which spans x -2 to 2; unturned it would
        // reach just 0.1 to each side.
        Assert.True(k.Physics.CastRay(new Vector3(1.8f, 0, 0), Vector3.UnitZ, 10f, out var h));
        Assert.Equal(4.9f, h.Distance, 2);

        // A unit box on a scaled object is as big as the scale.
        var ground = k.Box("Ground", new Vector3(0, -10, 0));
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        k.Physics.SyncTransforms();
        // Casts near a corner at 29, inside the scaled half size of 30 but far outside a unit box.
        Assert.True(k.Physics.CastRay(new Vector3(29, 0, 29), -VectorX.Up, 20f, out h));
        Assert.Equal("Ground", h.Object.Name);
        Assert.Equal(9.5f, h.Distance, 3);

        // A capsule that crouches: its top comes down at once.
        var player = k.World.CreateObject("Player", new Vector3(10, 1, 0), Quaternion.Identity);
        var capsule = player.Add<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        Assert.True(k.Physics.CastRay(new Vector3(10, 5, 0), -VectorX.Up, 10f, out h));
        Assert.Equal(3f, h.Distance, 2);
        capsule.Height = 1.25f;
        // Lowering the centre by half the lost height keeps the feet at y = 0 while the top drops
        // from 2 to 1.25, so the ray runs 3.75 instead of 3.
        capsule.Center = new Vector3(0, -0.375f, 0);
        Assert.True(k.Physics.CastRay(new Vector3(10, 5, 0), -VectorX.Up, 10f, out h));
        Assert.Equal(3.75f, h.Distance, 2);
        // Lying along Z (prone).
        capsule.Direction = 2;
        // Lying down, the capsule reaches 0.625 to each side along Z at a centre height of 0.625,
        // so the ray runs straight along its axis.
        Assert.True(k.Physics.CastRay(new Vector3(10, 0.625f, -5), Vector3.UnitZ, 10f, out h));
        Assert.Equal(5f - 0.625f, h.Distance, 2);
    }

    [Fact]
    public void Mesh_collider_is_hit_on_its_triangles_and_falls_back_to_a_box()
    {
        using var k = new PhysicsFixture();
        var ramp = k.World.CreateObject("Ramp");
        var mesh = ramp.Add<MeshCollider>();
        // A slope rising along +Z: y = z / 2 over 0..4.
        mesh.SetMesh(new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 4), new Vector3(-2, 2, 4) }, new[] { 0, 2, 1, 0, 3, 2 });
        // At z = 2 the slope is 1 high, so the ray from 5 travels 4.
        Assert.True(k.Physics.CastRay(new Vector3(0, 5, 2), -VectorX.Up, 10f, out var h));
        Assert.Same(mesh, h.Collider);
        Assert.Equal(4f, h.Distance, 2);

        var all = new List<RayHit>();
        // The ray meets the slope exactly on the diagonal its two triangles share, and must still
        // count as one hit per collider.
        Assert.Equal(1, k.Physics.CastRayAll(new Vector3(0, 5, 2), -VectorX.Up, 10f, all));

        // Broken indices are skipped with a warning, not a crash; with no mesh at all it is a unit box.
        var crate = k.World.CreateObject("Crate", new Vector3(10, 0, 0), Quaternion.Identity);
        var m2 = crate.Add<MeshCollider>();
        Assert.True(k.Physics.CastRay(new Vector3(10, 5, 0), -VectorX.Up, 10f, out h));
        Assert.Equal(4.5f, h.Distance, 2);
        using (var log = new TestLog())
        {
            // Index 7 is beyond the three vertices, and the last index has no partners to form a
            // triangle. The warning has to name the object so that the bad mesh can be found.
            m2.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 7, 2 });
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Crate") && l.Message.Contains("skipped"));
        }
        // The ramp and the crate both remain registered after the bad mesh.
        Assert.Equal(2, k.Physics.ColliderCount);
    }
}
