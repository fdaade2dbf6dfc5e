/*
 * Runs rigid bodies and colliders through whole physics steps: falling and sleeping, hand-written
 * transforms, collider ownership, pushes and torques, drag, kinematic moves, friction, pair
 * filtering and repeatability. Each test opens its own PhysicsFixture, places boxes and balls,
 * gives some of them a body, then calls Steps and compares poses and velocities. A step is 0.02 s,
 * and the expected numbers are worked out from that. Pushes change a velocity at once, while poses
 * move only in a step. A hand-written transform reaches the queries after a step or
 * SyncTransforms.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_falling_body_lands_on_the_floor_its_transform_follows_and_it_falls_asleep()
    {
        using var k = new PhysicsFixture();
        k.Floor();
        var crate = k.Box("Crate", new Vector3(0, 3, 0));
        var rb = PhysicsFixture.Body(crate);

        // Ten steps are 0.2 s: the crate falls at nearly 2 m/s by then and has dropped about 0.2
        // m.
        k.Steps(10);
        Assert.True(crate.Transform.Position.Y < 2.9f, "falling");
        Assert.Equal(crate.Transform.Position, rb.Position);
        Assert.True(rb.Velocity.Y < -1f);

        k.Steps(140);
        // The 1 m crate rests with its centre at 0.5. The range leaves room for a little sinking
        // into the floor.
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.51f);
        Assert.InRange(MathF.Abs(crate.Transform.Position.X), 0f, 0.01f);
        Assert.True(rb.IsSleeping);

        // Setting a velocity wakes it.
        rb.Velocity = new Vector3(2, 0, 0);
        k.Steps(1);
        Assert.False(rb.IsSleeping);
        // One step at 2 m/s is 0.04 m before friction, so 0.01 m is enough to show that it moved.
        Assert.True(crate.Transform.Position.X > 0.01f);
    }

    [Fact]
    public void Writing_the_transform_teleports_the_body_and_a_static_collider()
    {
        using var k = new PhysicsFixture();
        var ball = k.Ball("Ball", new Vector3(0, 10, 0));
        var rb = PhysicsFixture.Body(ball, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        k.Steps(5);
        // 1 m/s for five steps of 0.02 s.
        Assert.Equal(0.1f, ball.Transform.Position.X, 3);

        ball.Transform.Position = new Vector3(20, 1, 0);
        Assert.False(k.Physics.AnyInSphere(new Vector3(20, 1, 0), 0.1f)); // not until the physics has seen it
        k.Steps(1);
        // The step takes over the written position first and then moves the body by 0.02 m. The
        // velocity survives the teleport.
        Assert.Equal(new Vector3(20.02f, 1, 0), rb.Position, new Near(1e-3f));
        Assert.Equal(1f, rb.Velocity.X, 3);

        var post = k.Box("Post", new Vector3(0, 0, 0));
        post.Transform.Position = new Vector3(-5, 0, 0);
        // Brings a moved static collider up to date without a step. The old place must be empty as
        // well, or the collider would have been copied rather than moved.
        k.Physics.SyncTransforms();
        Assert.True(k.Physics.AnyInSphere(new Vector3(-5, 0, 0), 0.1f));
        Assert.False(k.Physics.AnyInSphere(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void A_body_owns_the_colliders_beneath_it_and_gives_them_up_when_it_goes()
    {
        using var k = new PhysicsFixture();
        k.Floor();
        var root = k.World.CreateObject("Cart", new Vector3(0, 2, 0), Quaternion.Identity);
        var wheel = k.Box("Wheel", new Vector3(1, 2, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: root.Transform);
        // Without a body above it, the wheel's collider is static.
        Assert.Null(wheel.Get<BoxCollider>()!.AttachedBody);

        // Adding the body takes over the child collider: the cart falls until its wheel lands.
        var rb = PhysicsFixture.Body(root);
        Assert.Same(rb, wheel.Get<BoxCollider>()!.AttachedBody);
        // Keeps the cart from tipping over its off-centre wheel, so that root and wheel come to
        // rest at the same height, half of the 0.5 m wheel.
        rb.FreezeRotation = true;
        k.Steps(120);
        Assert.InRange(wheel.Transform.Position.Y, 0.22f, 0.26f);
        Assert.InRange(root.Transform.Position.Y, 0.22f, 0.26f);
        Assert.Equal(1f, wheel.Transform.Position.X - root.Transform.Position.X, 3);

        // Without the body the wheel is static where it stopped.
        k.World.Destroy(rb);
        k.Steps(1);
        Assert.Null(wheel.Get<BoxCollider>()!.AttachedBody);
        var y = wheel.Transform.Position.Y;
        k.Steps(20);
        // Compared exactly: a static collider must not creep at all.
        Assert.Equal(y, wheel.Transform.Position.Y);
        Assert.True(k.Physics.CastRay(new Vector3(1, 5, 0), -VectorX.Up, 10f, out var h));
        Assert.Same(wheel, h.Object);
        Assert.Null(h.Body);
    }

    [Fact]
    public void A_collider_moved_under_a_body_joins_it()
    {
        using var k = new PhysicsFixture();
        var body = k.Ball("Body", new Vector3(0, 0, 0), 0.25f);
        var rb = PhysicsFixture.Body(body, gravity: false);
        var part = k.Box("Part", new Vector3(5, 0, 0));
        // The part gets a new parent after the body already exists, so the body has to notice a
        // change in the hierarchy and not only colliders present when it was added.
        part.Transform.SetParent(body.Transform);
        rb.Velocity = new Vector3(0, 1, 0);
        k.Steps(50);
        Assert.Same(rb, part.Get<BoxCollider>()!.AttachedBody);
        Assert.Equal(1f, part.Transform.Position.Y, 2);
        // Fifty steps at 1 m/s are 1 m up. These two queries show that the collider itself moved
        // along and not just its transform.
        Assert.True(k.Physics.AnyInSphere(new Vector3(5, 1, 0), 0.1f));
        Assert.False(k.Physics.AnyInSphere(new Vector3(5, 0, 0), 0.1f));
    }

    /// <summary>
    /// Only the modes called Force and Impulse divide by the mass; SpeedChange and Acceleration
    /// give the same result for any mass. Force and Acceleration also multiply by the 0.02 s step.
    /// </summary>
    [Theory]
    [InlineData(PushMode.Force, 2f, 0.1f)]           // 10 N x 0.02 s / 2 kg
    [InlineData(PushMode.Impulse, 2f, 5f)]           // 10 N s / 2 kg
    [InlineData(PushMode.SpeedChange, 2f, 10f)]
    [InlineData(PushMode.Acceleration, 2f, 0.2f)]    // 10 m/s^2 x 0.02 s
    [InlineData(PushMode.Impulse, 0.5f, 20f)]
    public void Force_modes_change_the_velocity_at_once(PushMode mode, float mass, float dv)
    {
        using var k = new PhysicsFixture();
        var rb = PhysicsFixture.Body(k.Ball("Ball", new Vector3(0, 5, 0)), mass, gravity: false);
        k.Steps(1);
        rb.Push(new Vector3(10, 0, 0), mode);
        // Read before any step, so the push has to act on the velocity directly.
        Assert.Equal(dv, rb.Velocity.X, 4);
        k.Steps(1);
        // Unchanged after a step: the push is applied once and not again by the simulation.
        Assert.Equal(dv, rb.Velocity.X, 3);

        // Through a point on the centre line the push does not turn the body.
        rb.PushAt(new Vector3(10, 0, 0), rb.Position, mode);
        Assert.Equal(2f * dv, rb.Velocity.X, 3);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        // Off the centre line it turns it.
        rb.PushAt(new Vector3(0, 0, 1), rb.Position + Vector3.UnitX, PushMode.Impulse);
        // An arm of 1 m along x and a push along z give a torque about the y axis, with no part on
        // the other two.
        Assert.NotEqual(0f, rb.AngularVelocity.Y);
    }

    [Fact]
    public void Drag_divides_the_velocity_each_step()
    {
        using var k = new PhysicsFixture();
        var rb = PhysicsFixture.Body(k.Ball("Ball", new Vector3(0, 5, 0)), gravity: false);
        rb.Drag = 5f;
        rb.Velocity = new Vector3(10, 0, 0);
        k.Steps(2);
        // Each step divides by 1 + 5 x 0.02 = 1.1, so two steps leave 8.26 m/s. Multiplying by 1 -
        // 0.1 instead would leave 8.1 and fail.
        Assert.Equal(10f / (1.1f * 1.1f), rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_small_fast_body_passes_a_thin_wall_unless_swept(bool continuous, bool passes)
    {
        using var k = new PhysicsFixture();
        k.Box("Wall", new Vector3(10, 0, 0), new Vector3(0.1f, 4, 4));
        var shell = k.Ball("Shell", Vector3.Zero, 0.05f);
        var rb = PhysicsFixture.Body(shell, 0.05f, gravity: false);
        rb.ContinuousCollision = continuous;
        rb.Velocity = new Vector3(200, 0, 0);
        // At 200 m/s the shell moves 4 m a step and stands at 8 and then 12, never touching the
        // wall between 9.95 and 10.05. Only a sweep along the way can find it.
        k.Steps(4);
        Assert.Equal(passes, shell.Transform.Position.X > 10f);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_move_where_they_are_sent()
    {
        using var k = new PhysicsFixture();
        var lift = k.Box("Lift", new Vector3(0, 0, 0));
        var rb = PhysicsFixture.Body(lift);
        rb.IsKinematic = true;
        // Neither this impulse nor the blast below may leave a velocity behind, or the lift would
        // drift in the next steps.
        rb.Push(new Vector3(0, 100, 0), PushMode.Impulse);
        rb.PushFromBlast(100f, new Vector3(0, -1, 0), 5f);
        k.Steps(5);
        Assert.Equal(Vector3.Zero, lift.Transform.Position);

        rb.MoveTo(new Vector3(0, 0.5f, 0));
        k.Steps(1);
        Assert.Equal(0.5f, lift.Transform.Position.Y, 4);
        // The move carries the lift to its goal in a single step and leaves no velocity, so the
        // three steps that follow don't take it further.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        k.Steps(3);
        Assert.Equal(0.5f, lift.Transform.Position.Y, 4);

        var turned = Quaternion.CreateFromAxisAngle(VectorX.Up, 0.5f);
        rb.TurnTo(turned);
        k.Steps(1);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, lift.Transform.Rotation)) > 0.99999f);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]     // centre at the body: straight up (fallback), full strength
    [InlineData(2f, 0f, 0f, 6f)]      // 2 m of 5: 60 %
    [InlineData(0f, 0f, 4f, 2f)]
    [InlineData(6f, 0f, 0f, 0f)]      // beyond the radius: nothing
    public void Explosion_pushes_away_from_the_centre_and_fades_with_distance(float dx, float dy, float dz, float expectedSpeed)
    {
        using var k = new PhysicsFixture();
        var rb = PhysicsFixture.Body(k.Ball("Ball", new Vector3(0, 5, 0)), 1f, gravity: false);
        // Puts the blast so that (dx, dy, dz) points from it to the body, which is the direction
        // of the expected push.
        var centre = rb.Position - new Vector3(dx, dy, dz);
        rb.PushFromBlast(10f, centre, 5f, 0f, PushMode.Impulse);
        // The strength falls off in a straight line: 10 x (1 - 2 / 5) = 6. The distance runs to
        // the ball's centre; measured to its near surface, 1.5 m away, it would give 7.
        Assert.Equal(expectedSpeed, rb.Velocity.Length(), 3);
        // The row with the blast at the body's centre is left out, as a zero offset has no
        // direction to normalise.
        if (expectedSpeed > 0f && (dx != 0 || dz != 0))
            Assert.Equal(Vector3.Normalize(new Vector3(dx, dy, dz)), Vector3.Normalize(rb.Velocity), new Near(1e-4f));
    }

    [Fact]
    public void Explosion_upward_modifier_lifts_the_push()
    {
        using var k = new PhysicsFixture();
        var rb = PhysicsFixture.Body(k.Ball("Ball", new Vector3(3, 0, 0)), 1f, gravity: false);
        // The modifier lowers the centre for the direction only. The strength still uses the true
        // distance, 3 m of 6; the 4.24 m to the lowered centre would leave just 2.9.
        rb.PushFromBlast(10f, Vector3.Zero, 6f, 3f, PushMode.Impulse);
        // Pushed along (3,0,0) - (0,-3,0): 45 degrees up, at half strength.
        Assert.Equal(5f, rb.Velocity.Length(), 3);
        Assert.Equal(rb.Velocity.X, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Torque_turns_about_world_or_own_axes_up_to_the_spin_limit()
    {
        using var k = new PhysicsFixture();
        var o = k.Ball("Ball", new Vector3(0, 5, 0));
        var rb = PhysicsFixture.Body(o, 1f, gravity: false);
        // Without angular drag the spins below keep their exact values through the steps.
        rb.AngularDrag = 0f;
        // Placed by its transform and spun at once, as a pooled shell is: the spin follows the new pose.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); // own up is world -X
        rb.TwistLocal(new Vector3(0, 2, 0), PushMode.SpeedChange);
        // Turning +90 degrees about z carries the ball's own up axis to world -X, so a spin of 2
        // about it reads as -2 on x.
        Assert.Equal(new Vector3(-2, 0, 0), rb.AngularVelocity, new Near(1e-4f));

        rb.AngularVelocity = Vector3.Zero;
        rb.Twist(new Vector3(0, 0, 0.1f), PushMode.Impulse); // sphere r 0.5, m 1: I = 0.1
        Assert.Equal(1f, rb.AngularVelocity.Z, 3);

        rb.Twist(new Vector3(0, 0, 100f), PushMode.SpeedChange);
        // The spin would be 101 but is held to the default limit of 7.
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);
        rb.MaxAngularVelocity = 1000f;
        rb.Twist(new Vector3(0, 0, 100f), PushMode.SpeedChange);
        // The limit cut the stored spin and not just the reading of it, so the next push starts
        // from 7 and ends at 107.
        Assert.Equal(107f, rb.AngularVelocity.Length(), 2);
        k.Steps(2);
        // The raised limit has to hold inside the simulation steps too, not only when a twist is
        // applied.
        Assert.Equal(107f, rb.AngularVelocity.Length(), 1);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        using var k = new PhysicsFixture();
        var o = k.Box("Box", new Vector3(0, 5, 0));
        var rb = PhysicsFixture.Body(o, 1f, gravity: false);
        rb.FreezeRotation = true;
        // Pushed 1 m to the side of its centre, a free box would start to turn about y.
        rb.PushAt(new Vector3(0, 0, 5), rb.Position + Vector3.UnitX, PushMode.Impulse);
        k.Steps(10);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        // 5 N s on 1 kg gives 5 m/s, about 1 m in ten steps: the freeze stops the turning but not
        // the travel.
        Assert.True(o.Transform.Position.Z > 0.5f);

        // Replaces the full freeze with one on x and z only, so the same push now turns the box
        // about y.
        rb.FrozenRotation = Axes.X | Axes.Z;
        rb.PushAt(new Vector3(0, 0, 5), rb.Position + Vector3.UnitX, PushMode.Impulse);
        Assert.NotEqual(0f, rb.AngularVelocity.Y);
        Assert.Equal(0f, rb.AngularVelocity.X);
    }

    [Fact]
    public void A_character_capsule_driven_by_velocity_stops_at_a_wall_and_keeps_its_friction_rules()
    {
        using var k = new PhysicsFixture();
        k.Floor();
        k.Box("Wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f));
        var player = k.World.CreateObject("Player", new Vector3(0, 1.0f, 0), Quaternion.Identity);
        var capsule = player.Add<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        var rb = PhysicsFixture.Body(player, 80f);
        rb.FreezeRotation = true;
        for (int i = 0; i < 100; i++)
        {
            var v = rb.Velocity;
            // Drives the walk along z anew each step but passes on the y speed, so that gravity
            // and the floor keep acting on the player.
            rb.Velocity = new Vector3(0, v.Y, 4f);
            k.Steps(1);
        }
        // Against the wall's face at z 2.75, less the radius; standing on the floor.
        Assert.InRange(player.Transform.Position.Z, 2.3f, 2.37f);
        // Half of the 1.8 m height puts the capsule's centre at 0.9 above the floor.
        Assert.InRange(player.Transform.Position.Y, 0.87f, 0.91f);
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);

        // Low friction slides a shove a long way; high friction stops it.
        float Slide(float friction)
        {
            capsule.Friction = friction;
            // Moves the capsule well away from the wall and back to one start point, so both
            // slides are measured alike.
            player.Transform.Position = new Vector3(-8, 0.9f, -8);
            rb.Velocity = new Vector3(3, 0, 0);
            // One second. On low friction the capsule is still sliding at the end, having covered
            // 3 - 0.38 = 2.6 m; on high friction it stops after about 0.4 s.
            k.Steps(50);
            return player.Transform.Position.X + 8;
        }
        float slippery = Slide(0.01f);
        float grippy = Slide(1f);
        // Pair friction sqrt(0.01 x 0.6) = 0.08 against sqrt(1 x 0.6) = 0.77: about 2.6 m against 0.6 m.
        Assert.True(slippery > 2.4f, $"slid {slippery}");
        Assert.True(grippy < 0.8f, $"slid {grippy}");
    }

    [Fact]
    public void Two_identical_worlds_give_bit_identical_poses()
    {
        // Static, so it can't capture anything from the test, and each run builds a world of its
        // own.
        static List<(Vector3, Quaternion)> Run()
        {
            using var k = new PhysicsFixture();
            k.Floor();
            var bodies = new List<SceneObject>();
            for (int i = 0; i < 12; i++)
            {
                // Alternates boxes and balls and shifts each one a little sideways, so that they
                // topple onto each other and make many contacts instead of a neat stack.
                var o = i % 2 == 0
                    ? k.Box($"B{i}", new Vector3((i % 3) * 0.4f, 1 + i * 1.1f, (i % 4) * 0.3f))
                    : k.Ball($"S{i}", new Vector3((i % 3) * 0.3f, 1 + i * 1.1f, 0.2f));
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, i * 0.1f);
                var rb = PhysicsFixture.Body(o, 1 + i * 0.1f);
                rb.AngularVelocity = new Vector3(i * 0.1f, 0, 0.5f);
                bodies.Add(o);
            }
            k.Steps(250);
            // ToList reads the poses while the fixture is still alive; a lazy query would run
            // after it has been disposed.
            return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
        }

        var first = Run();
        var second = Run();
        // Compares without any tolerance, so even a change in the order in which contacts are
        // solved can show up here.
        Assert.Equal(first, second);
        // Keeps the comparison meaningful: bodies that fell through the floor in both runs would
        // be equal too.
        Assert.True(first.All(p => p.Item1.Y > 0f && p.Item1.Y < 3f), "the pile settled on the floor");
    }

    [Fact]
    public void Static_colliders_are_not_swept_each_step_and_still_hold_up_what_falls_on_them()
    {
        using var k = new PhysicsFixture();
        k.Floor();
        var posts = new List<SceneObject>();
        // The posts stand at x from -20 to 19, which puts post 20 at x = 0, beside the ball's path
        // at z = 5.
        for (int i = 0; i < 40; i++) posts.Add(k.Box($"Post{i}", new Vector3(i - 20, 0.5f, 5)));
        var ball = k.Ball("Ball", new Vector3(0, 3, 0));
        PhysicsFixture.Body(ball);

        k.Steps(1);
        Assert.Equal(1, k.Physics.AwakeCount); // the falling ball only

        // A post moved by its transform is found at its new place, and stops what falls on it.
        posts[20].Transform.Position = new Vector3(0, 0.5f, 0);
        k.Steps(1);
        // Moving a static collider must not make it count as awake.
        Assert.Equal(1, k.Physics.AwakeCount);
        k.Steps(60);
        // Post top at 1 m plus the ball's radius of 0.5.
        Assert.InRange(ball.Transform.Position.Y, 1.45f, 1.52f);

        // One made during play holds up a body from its first step.
        var crate = k.Box("Crate", new Vector3(8, 3, 0));
        PhysicsFixture.Body(crate);
        // Created after the crate above it, with its top at 1.5, so the crate comes to rest with
        // its centre at 2.
        k.Box("Plinth", new Vector3(8, 1, 0));
        k.Steps(60);
        Assert.InRange(crate.Transform.Position.Y, 1.95f, 2.02f);
    }

    [Theory]
    [InlineData("static", "static", 0)]
    [InlineData("static", "dynamic", 1)]
    [InlineData("static", "kinematic", 1)]
    [InlineData("dynamic", "kinematic", 1)]
    [InlineData("dynamic", "dynamic", 1)]
    public void Only_pairs_that_can_push_each_other_reach_the_narrow_phase(string first, string second, int pairs)
    {
        using var k = new PhysicsFixture();
        void Make(string name, string kind, float x)
        {
            var o = k.Box(name, new Vector3(x, 10, 0));
            // A collider without a body is what counts as static here.
            if (kind == "static") return;
            var rb = PhysicsFixture.Body(o, gravity: false);
            rb.IsKinematic = kind == "kinematic";
        }
        Make("A", first, 0f);
        // Because the boxes do overlap, a count of 0 comes from the kinds of the pair and not from
        // distance. There is no floor, so no other pair can add to the count.
        Make("B", second, 0.5f); // the two overlap by half a metre
        k.Steps(2);
        Assert.Equal(pairs, k.Physics.CandidatePairCount);
    }

    [Fact]
    public void A_static_collider_made_under_a_sleeping_body_wakes_it()
    {
        using var k = new PhysicsFixture();
        k.Floor();
        var crate = k.Box("Crate", new Vector3(0, 0.5f, 0));
        var rb = PhysicsFixture.Body(crate);
        // Three seconds, enough for the resting crate to fall asleep; the assert makes sure the
        // test really starts from a sleeping body.
        k.Steps(150);
        Assert.True(rb.IsSleeping);

        // A block appears through the crate's lower half: the crate is pushed out on top of it.
        k.Box("Block", new Vector3(0, 0.25f, 0), new Vector3(3, 0.5f, 3));
        k.Steps(60);
        // The block's top is at 0.5, so a crate on it has its centre near 1. One that stayed
        // asleep would still be at 0.5.
        Assert.True(crate.Transform.Position.Y > 0.9f, $"crate at {crate.Transform.Position.Y}");
    }
}
