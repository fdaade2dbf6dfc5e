/*
 * Checks trigger and collision callbacks by building a small scene, stepping it and comparing what
 * the probes wrote. A test places colliders through PhysicsFixture, adds a ContactProbe to the
 * objects it wants to hear from, runs a number of 0.02 s steps and reads the shared static
 * journal. Steps picks one receiver's entries and Runs shortens them where the exact number of
 * stays depends on the fall or the path. Later tests change layers, ignored pairs or the trigger
 * flag in mid-run and judge the result by the height of a crate.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case and runs the cases of one class one after
    /// another, so this clears the static journal before each scene.
    /// </summary>
    public ContactTests() => ContactProbe.Reset();

    /// <summary>
    /// The colon in the prefix keeps "Zone" from matching a longer name such as "Zone2". Names must
    /// not contain a colon themselves, since the step is taken as the second part of the split.
    /// </summary>
    static List<string> Steps(List<string> journal, string receiver) =>
        journal.Where(e => e.StartsWith(receiver + ":")).Select(e => e.Split(':')[1]).ToList();

    /// <summary>Collapses runs of one step ("enter stay stay stay exit" reads "enter stay exit").</summary>
    static List<string> Runs(List<string> steps)
    {
        var runs = new List<string>();
        foreach (var s in steps)
            if (runs.Count == 0 || runs[^1] != s) runs.Add(s);
        return runs;
    }

    [Fact]
    public void A_body_falling_through_a_trigger_raises_enter_stay_every_step_then_exit_on_both_sides()
    {
        using var k = new PhysicsFixture();
        var zone = k.Box("Zone", new Vector3(0, 5, 0), new Vector3(4, 1, 4), trigger: true);
        zone.Add<ContactProbe>();
        var ball = k.Ball("Ball", new Vector3(0, 8, 0), 0.25f);
        ball.Add<ContactProbe>();
        PhysicsFixture.Body(ball);

        // The zone spans y 4.5 to 5.5, so the ball touches it from a centre height of 5.75 down to
        // 4.25. That takes roughly ten steps out of the 60, well over the three stays asked for.
        k.Steps(60);
        var zoneSteps = Steps(ContactProbe.Journal, "Zone");
        Assert.Equal(new[] { "enter", "stay", "exit" }, Runs(zoneSteps));
        Assert.Equal(zoneSteps, Steps(ContactProbe.Journal, "Ball"));
        Assert.True(zoneSteps.Count(s => s == "stay") >= 3);
        Assert.Contains("Zone:enter:Ball", ContactProbe.Journal);
        Assert.Contains("Ball:exit:Zone", ContactProbe.Journal);
        // Triggers make no solid contact: the ball fell straight through.
        Assert.True(ball.Transform.Position.Y < 3f);
        Assert.Equal(0, ContactProbe.Count("Ball:hit:Zone"));
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_enters_and_leaves_a_static_trigger()
    {
        using var k = new PhysicsFixture();
        var zone = k.Box("Water", new Vector3(5, 0, 0), new Vector3(2, 2, 2), trigger: true);
        zone.Add<ContactProbe>();
        var part = k.Box("Arm", new Vector3(0, 0, 0), new Vector3(0.3f, 0.3f, 0.3f), layer: 13);
        PhysicsFixture.Body(part).IsKinematic = true;

        // At x = 7 the arm's near face is at 6.85, past the zone, which raises the exit. The steps
        // at 8, 9 and 10 must add nothing, as the list is compared whole.
        for (int i = 0; i <= 10; i++)
        {
            part.Transform.Position = new Vector3(i, 0, 0);
            k.Steps(1);
        }
        // In the zone (x 4..6, so 4, 5 and 6 with the box's half size) for three steps.
        Assert.Equal(new[] { "enter", "stay", "stay", "exit" }, Steps(ContactProbe.Journal, "Water"));
    }

    [Fact]
    public void A_trigger_moved_by_its_transform_pairs_with_static_colliders_but_untouched_statics_do_not()
    {
        using var k = new PhysicsFixture();
        var wall = k.Box("Wall", new Vector3(0, 0, 0));
        wall.Add<ContactProbe>();
        var still = k.Box("Still", new Vector3(20, 0, 0), new Vector3(3, 3, 3), trigger: true);
        still.Add<ContactProbe>();
        k.Box("Crate", new Vector3(20, 0, 0)); // inside the still zone, never moved
        var bullet = k.Ball("Bullet", new Vector3(-3, 0, 0), 0.1f, trigger: true);
        bullet.Add<ContactProbe>();

        // Neither the bullet nor the wall has a rigid body; moving the transform alone must create
        // the pair. The bullet goes from -3 to 2 and overlaps the wall while its centre is within
        // 0.6 of the origin: enter at -0.5, stays up to 0.5, exit at 0.75.
        for (int i = 0; i < 20; i++)
        {
            bullet.Transform.Position += new Vector3(0.25f, 0, 0);
            k.Steps(1);
        }
        Assert.Equal(new[] { "enter", "stay", "exit" }, Runs(Steps(ContactProbe.Journal, "Bullet")));
        Assert.Equal(new[] { "enter", "stay", "exit" }, Runs(Steps(ContactProbe.Journal, "Wall")));
        Assert.Empty(Steps(ContactProbe.Journal, "Still"));
    }

    [Fact]
    public void A_sleeping_body_in_a_trigger_keeps_staying()
    {
        using var k = new PhysicsFixture();
        k.Floor();
        var pad = k.Box("Pad", new Vector3(0, 0.25f, 0), new Vector3(3, 0.5f, 3), trigger: true);
        pad.Add<ContactProbe>();
        var crate = k.Box("Crate", new Vector3(0, 0.6f, 0));
        var rb = PhysicsFixture.Body(crate);
        // Three simulated seconds let the crate drop 0.1 m onto the floor, settle and fall asleep
        // inside the pad.
        k.Steps(150);
        Assert.True(rb.IsSleeping);
        // Drops the enter and the earlier stays, so the five entries below can only come from
        // steps taken while asleep.
        ContactProbe.Reset();
        k.Steps(5);
        Assert.Equal(Enumerable.Repeat("stay", 5), Steps(ContactProbe.Journal, "Pad"));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_collider_that_goes_away_inside_a_trigger_raises_exit_for_the_other_side(string how)
    {
        using var k = new PhysicsFixture();
        var zone = k.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.Add<ContactProbe>();
        var visitor = k.Ball("Visitor", Vector3.Zero);
        var probe = visitor.Add<ContactProbe>();
        // Without gravity the visitor stays at the zone's centre, so only the switch below can end
        // the overlap.
        PhysicsFixture.Body(visitor, gravity: false);
        k.Steps(2);
        Assert.Equal(new[] { "enter", "stay" }, Steps(ContactProbe.Journal, "Zone"));

        ContactProbe.Reset();
        switch (how)
        {
            case "disable": visitor.Get<SphereCollider>()!.Enabled = false; break;
            case "deactivate": visitor.SetActive(false); break;
            default: k.World.Destroy(visitor); break;
        }
        k.Steps(2); // a destroy waits for the end of the frame, so that case stays one more step
        // The visitor carries a probe too, so an exit raised on the side that went away would
        // appear here and fail the comparison.
        Assert.Equal(new[] { "Zone:exit:Visitor" }, ContactProbe.Journal.Where(e => e.Contains("exit")));
        // The exit has to be the last entry: no stay may follow once the pair has ended.
        Assert.Equal("Zone:exit:Visitor", ContactProbe.Journal[^1]);
    }

    [Fact]
    public void Events_reach_the_body_object_and_only_enabled_components()
    {
        using var k = new PhysicsFixture();
        var zone = k.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.Add<ContactProbe>().Enabled = false;
        // The soldier has a body but no collider; it can hear of contacts only through its child's
        // collider.
        var soldier = k.World.CreateObject("Soldier", new Vector3(0, 5, 0), Quaternion.Identity);
        soldier.Add<ContactProbe>();
        PhysicsFixture.Body(soldier, gravity: false).IsKinematic = true;
        var head = k.Ball("Head", new Vector3(0, 5.5f, 0), 0.2f);
        head.Transform.SetParent(soldier.Transform);
        head.Add<ContactProbe>();

        // Moving the parent carries the head from y 5.5 to 1, inside the zone's -2 to 2. The
        // collider's own object is told first, then the body's object, and the zone's disabled
        // probe writes nothing.
        soldier.Transform.Position = new Vector3(0, 0.5f, 0);
        k.Steps(1);
        Assert.Equal(new[] { "Head:enter:Zone", "Soldier:enter:Zone" }, ContactProbe.Journal);
    }

    /// <summary>
    /// Both creation orders are run because the result must not depend on which collider of the
    /// pair was made first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_landing_raises_one_collision_enter_per_side_with_the_contact(bool floorFirst)
    {
        using var k = new PhysicsFixture();
        var crate = floorFirst ? null : k.Box("Crate", new Vector3(0, 1.75f, 0));
        var floor = k.Floor();
        floor.Add<ContactProbe>();
        crate ??= k.Box("Crate", new Vector3(0, 1.75f, 0));
        crate.Add<ContactProbe>();
        var rb = PhysicsFixture.Body(crate, 2f);
        k.Steps(100);

        // Sorting takes delivery order out of the comparison. The crate lands after about 25 of
        // the 100 steps, so an exact match also shows that resting on the floor raises no further
        // hits.
        Assert.Equal(new[] { "Floor:hit:Crate", "Crate:hit:Floor" }, ContactProbe.Journal.OrderByDescending(e => e));
        var onCrate = ContactProbe.Contacts.Single(c => c.Own.Object == crate);
        var onFloor = ContactProbe.Contacts.Single(c => c.Own.Object == floor);
        Assert.Same(floor.Get<BoxCollider>(), onCrate.Other);
        // Body belongs to the other side: null for the crate, which hit a static floor, and the
        // crate's body for the floor.
        Assert.Null(onCrate.Body);
        Assert.Same(rb, onFloor.Body);
        // The normal points from the other collider toward the receiver, so the two sides see
        // opposite directions.
        Assert.Equal(VectorX.Up, onCrate.Normal, new Near(1e-3f));
        Assert.Equal(-VectorX.Up, onFloor.Normal, new Near(1e-3f));
        Assert.InRange(onCrate.Point.Y, -0.05f, 0.05f);
        // Dropped 1.25 m: about 5 m/s at impact, the floor coming up toward the crate.
        Assert.InRange(Vector3.Dot(onCrate.RelativeVelocity, onCrate.Normal), 4.5f, 5.3f);
        Assert.Equal(onCrate.RelativeVelocity, -onFloor.RelativeVelocity);
    }

    [Fact]
    public void Ignoring_a_layer_pair_breaks_a_resting_contact()
    {
        using var k = new PhysicsFixture();
        k.Floor(layer: 0);
        var crate = k.Box("Shell", new Vector3(0, 0.5f, 0), layer: 12);
        var rb = PhysicsFixture.Body(crate);
        var other = k.Box("Crate", new Vector3(5, 0.5f, 0), layer: 1);
        PhysicsFixture.Body(other);
        // Lets both crates come to rest, as the point is that the change also reaches a sleeping
        // body.
        k.Steps(150);
        Assert.True(rb.IsSleeping);
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.51f);

        k.Physics.IgnoreLayerContacts(12, 0);
        // Asked with the layers swapped, since the pair has no order.
        Assert.True(k.Physics.AreLayerContactsIgnored(0, 12));
        Assert.False(k.Physics.AreLayerContactsIgnored(1, 0));
        // 0.6 s of free fall covers about 1.8 m, enough to take the crate from 0.5 to well below
        // -0.5.
        k.Steps(30);
        Assert.True(crate.Transform.Position.Y < -0.5f, $"fell through, at {crate.Transform.Position.Y}");
        Assert.InRange(other.Transform.Position.Y, 0.47f, 0.51f);

        // Moving a resting crate onto the ignored layer drops it too.
        k.Physics.IgnoreLayerContacts(12, 0, false);
        Assert.False(k.Physics.AreLayerContactsIgnored(12, 0));
        k.Physics.IgnoreLayerContacts(3, 0);
        other.Layer = 3;
        k.Steps(30);
        Assert.True(other.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void Ignoring_a_collider_pair_lets_one_pass_through_the_other_only()
    {
        using var k = new PhysicsFixture();
        var floor = k.Floor();
        var pickup = k.Box("Pickup", new Vector3(0, 0.5f, 0));
        PhysicsFixture.Body(pickup);
        var crate = k.Box("Crate", new Vector3(3, 0.5f, 0));
        PhysicsFixture.Body(crate);
        k.Steps(20);

        k.Physics.IgnoreContacts(pickup.Get<BoxCollider>(), floor.Get<BoxCollider>());
        // The arguments are swapped against the call above to show that a collider pair has no
        // order either.
        Assert.True(k.Physics.AreContactsIgnored(floor.Get<BoxCollider>()!, pickup.Get<BoxCollider>()!));
        k.Steps(30);
        Assert.True(pickup.Transform.Position.Y < -0.5f);
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void A_collider_made_a_trigger_stops_holding_things_up()
    {
        using var k = new PhysicsFixture();
        var floor = k.Floor();
        var crate = k.Box("Crate", new Vector3(0, 0.5f, 0));
        PhysicsFixture.Body(crate);
        k.Steps(20);
        // Changed only after the crate has settled, so the contact that already holds it up must
        // be given up.
        floor.Get<BoxCollider>()!.IsTrigger = true;
        k.Steps(30);
        Assert.True(crate.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void A_mesh_floor_spanning_many_triangles_reports_one_collision_enter()
    {
        using var k = new PhysicsFixture();
        var ground = k.World.CreateObject("Ground");
        ground.Add<ContactProbe>();
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // A 4 x 4 grid of 1 m cells around the origin.
        for (int z = 0; z <= 4; z++)
            for (int x = 0; x <= 4; x++)
                verts.Add(new Vector3(x - 2, 0, z - 2));
        for (int z = 0; z < 4; z++)
            for (int x = 0; x < 4; x++)
            {
                // Rows hold five vertices, so i + 5 is the same x one row further along Z. Cell x
                // = 1, z = 2 gives i = 11 and the triangles 11, 16, 12 and 12, 16, 17, both wound
                // to face up.
                int i = z * 5 + x;
                tris.AddRange(new[] { i, i + 5, i + 1, i + 1, i + 5, i + 6 });
            }
        ground.Add<MeshCollider>().SetMesh(verts, tris);
        // At 1.5 m wide and centred on a grid corner, the crate rests on the four middle cells, so
        // eight triangles touch it while the journal may hold one hit.
        var crate = k.Box("Crate", new Vector3(0, 1, 0), new Vector3(1.5f, 1, 1.5f));
        PhysicsFixture.Body(crate);
        k.Steps(80);
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.51f);
        Assert.Equal(new[] { "Ground:hit:Crate" }, ContactProbe.Journal);
    }

    [Fact]
    public void A_failing_handler_surfaces_in_a_strict_world()
    {
        using var k = new PhysicsFixture();
        var zone = k.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.Add<Thrower>();
        PhysicsFixture.Body(k.Ball("Ball", Vector3.Zero), gravity: false);
        // The ball starts inside the zone, so the first step already raises the enter.
        // Assert.Throws wants this exact type, which means the handler's own exception must arrive
        // wrapped, with the event and component named.
        var e = Assert.Throws<ComponentStepException>(() => k.Steps(1));
        Assert.Contains("trigger enter of Thrower", e.Message);
    }

    public sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
