using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Player;

public class WorldRecenterTests
{
    /// <summary>
    /// The movement yard with a recentring player (threshold 20) and a few things around: a crate with a child post,
    /// an overlay on layer 14, a puck gliding without gravity, and a smoke emitter holding still particles.
    /// </summary>
    sealed class Yard : IDisposable
    {
        public readonly MovementFixture Rig;
        public readonly WorldRecenter Recenter;
        public readonly SceneObject Crate, Post, Overlay;
        public readonly RigidBody Puck;
        public readonly ParticleEmitter Smoke;

        public Yard()
        {
            Rig = new MovementFixture(Vector3.Zero, w =>
            {
                var crate = w.CreateObject("Crate", new Vector3(30f, 0.5f, 12f), Quaternion.Identity);
                crate.Add<BoxCollider>();
                var post = w.CreateObject("Post", crate.Transform);
                post.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                post.Add<BoxCollider>();

                w.CreateObject("Overlay", new Vector3(5f, 3f, 5f), Quaternion.Identity).Layer = 14;

                var puck = w.CreateObject("Puck", new Vector3(-10f, 6f, -10f), Quaternion.Identity);
                puck.Add<SphereCollider>().Radius = 0.2f;
                var body = puck.Add<RigidBody>();
                body.UseGravity = false;

                var smoke = w.CreateObject("Smoke", new Vector3(10f, 1f, -5f), Quaternion.Identity).Add<ParticleEmitter>();
                smoke.EmissionRate = 0f;
                smoke.InitialSpeed = 0f;
            }, rig => rig.PlayerObj.Add<WorldRecenter>().threshold = 20f);
            Recenter = Rig.PlayerObj.Get<WorldRecenter>()!;
            Crate = Rig.World.Find("Crate")!;
            Post = Rig.World.Find("Post")!;
            Overlay = Rig.World.Find("Overlay")!;
            Puck = Rig.World.Find("Puck")!.Get<RigidBody>()!;
            Smoke = Rig.World.Find("Smoke")!.Get<ParticleEmitter>()!;
            Puck.Velocity = new Vector3(3f, 0f, 0f);
            Smoke.Emit(4);
            Rig.World.Navigation.Bake();
            // Past the camera's start-up second, so its smoothing is on.
            Rig.StepSeconds(1f);
        }

        /// <summary>Puts the player at a point of the floor, standing.</summary>
        public void PutPlayer(float x, float z)
        {
            var p = Rig.PlayerObj.Transform.Position;
            Rig.PlayerObj.Transform.Position = new Vector3(x, p.Y, z);
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Past_the_threshold_the_scene_moves_back_under_the_player_with_its_bodies_particles_and_walkable_ground()
    {
        using var yard = new Yard();
        var world = yard.Rig.World;
        yard.PutPlayer(24f, 9f);
        var by = new Vector3(-24f, 0f, -9f);
        float playerY = yard.Rig.PlayerObj.Transform.Position.Y;
        var crate = yard.Crate.Transform.Position;
        var floor = world.Find("Floor")!.Transform.Position;
        var overlay = yard.Overlay.Transform.Position;
        var puck = yard.Puck.Transform.Position;
        var smoke = yard.Smoke.Particles.ToArray();
        Assert.Equal(4, smoke.Length);
        var groundNear = floor + new Vector3(35f, 0.5f, 35f);
        Assert.True(world.Navigation.Area.Contains(groundNear));

        yard.Rig.Step();

        Assert.Equal((float)Time.Now, yard.Recenter.worldRecenterTime);
        var player = yard.Rig.PlayerObj.Transform.Position;
        Assert.True(new Vector2(player.X, player.Z).Length() < 0.05f, $"player at {player}");
        Assert.Equal(playerY, player.Y, 0.02f);
        Assert.Equal(crate + by, yard.Crate.Transform.Position);
        Assert.Equal(floor + by, world.Find("Floor")!.Transform.Position);
        Assert.Equal(overlay, yard.Overlay.Transform.Position);
        Assert.Equal(new Vector3(0f, 2f, 0f), yard.Post.Transform.LocalPosition);
        Assert.Equal(crate + by + new Vector3(0f, 2f, 0f), yard.Post.Transform.Position);

        // The puck glides on at its speed, from its moved place, and its solver body went with it.
        Assert.Equal(new Vector3(3f, 0f, 0f), yard.Puck.Velocity);
        var moved = yard.Puck.Transform.Position;
        Assert.InRange(moved.X - (puck.X + by.X), 0f, 3f * 0.041f);
        Assert.Equal(puck.Y, moved.Y, 0.001f);
        Assert.Equal(puck.Z + by.Z, moved.Z, 0.001f);
        Assert.Equal(moved, yard.Puck.Position);
        // Queries in the same frame find the moved colliders where they now stand, not where they were.
        Assert.True(world.Physics.CastRay(crate + by + new Vector3(0f, 5f, 0f), -VectorX.Up, 10f, out var hit));
        Assert.Same(yard.Post, hit.Object);
        Assert.False(world.Physics.CastRay(crate + new Vector3(0f, 5f, 0f), -VectorX.Up, 3f));

        var shifted = yard.Smoke.Particles.ToArray();
        Assert.Equal(smoke.Select(p => p.Position + by), shifted.Select(p => p.Position));

        Assert.True(world.Navigation.Area.Contains(groundNear + by));
        Assert.False(world.Navigation.Area.Contains(groundNear));

        // The camera jumps with the player instead of sweeping across the scene (here on the next frame: the yard
        // adds the recentring after the camera, so the camera has placed itself before the scene moves).
        float recentred = yard.Recenter.worldRecenterTime;
        yard.Rig.Step();
        player = yard.Rig.PlayerObj.Transform.Position;
        var cam = yard.Rig.Cam.Transform.Position;
        Assert.True(new Vector2(cam.X - player.X, cam.Z - player.Z).Length() < 0.05f, $"camera at {cam}, player at {player}");

        // Once is enough: the player stays put near the origin and nothing is moved again.
        yard.Rig.StepSeconds(0.5f);
        Assert.Equal(recentred, yard.Recenter.worldRecenterTime);
        Assert.Equal(crate + by, yard.Crate.Transform.Position);
        Assert.True(new Vector2(yard.Rig.PlayerObj.Transform.Position.X, yard.Rig.PlayerObj.Transform.Position.Z).Length() < 0.05f);
        Assert.Equal(moved.X + 3f * (0.5f + 1f / 60f), yard.Puck.Transform.Position.X, 0.1f);
    }

    [Theory]
    [InlineData(1f, 14f, 14f, false)]  // 19.8 m across the ground: just short
    [InlineData(0f, 24f, 9f, true)]    // paused: waits for time to run again
    public void Nothing_moves_below_the_threshold_or_while_time_stands_still(float scale, float x, float z, bool beyond)
    {
        using var yard = new Yard();
        yard.PutPlayer(x, z);
        var crate = yard.Crate.Transform.Position;
        Time.Scale = scale;

        yard.Rig.Step(3);

        Assert.Equal(crate, yard.Crate.Transform.Position);
        Assert.Equal(-10f, yard.Recenter.worldRecenterTime);
        Time.Scale = 1f;
        yard.Rig.Step();
        Assert.Equal(beyond, yard.Crate.Transform.Position != crate);
    }

    [Fact]
    public void The_camera_smooths_as_before_once_the_recentring_is_a_tenth_of_a_second_behind()
    {
        using var yard = new Yard();
        yard.PutPlayer(24f, 9f);
        yard.Rig.Step();
        yard.Rig.StepSeconds(0.2f);
        float smoothing = yard.Rig.Cam.lerpSpeedAmt;
        Assert.Equal(yard.Rig.Cam.camSmoothSpeed, smoothing);

        // A walk step later the camera trails the player a little again, as smoothing does.
        yard.PutPlayer(0.5f, 0f);
        yard.Rig.Step();
        var cam = yard.Rig.Cam.tempLerpPos;
        var player = yard.Rig.PlayerObj.Transform.Position;
        Assert.InRange(new Vector2(player.X - cam.X, player.Z - cam.Z).Length(), 0.05f, 0.49f);
    }

    [Fact]
    public void On_the_range_the_whole_player_comes_along_and_walks_on_from_the_origin()
    {
        // The range as shipped, but with the player carrying the recentring at 15 m; it starts 14 m from the origin,
        // facing it, and backs off past the line.
        TestSession.Reset();
        using var content = new TestContent("recenter").CopyGame("scenes").CopyGame("templates").Build("TestRange");
        var range = Path.Combine(content.Root, "scenes", "TestRange.yaml");
        const string copy = "    template: FPSPlayer\n    transform: { position: [0, 0, -14] }\n";
        const string overrides = "    overrides:\n";
        var text = File.ReadAllText(range);
        Assert.Contains(copy, text);
        // The player copy may carry overrides of its own already; the recentring goes in as one more.
        int at = text.IndexOf(overrides, text.IndexOf(copy, StringComparison.Ordinal), StringComparison.Ordinal);
        int next = text.IndexOf("\n  - name:", text.IndexOf(copy, StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.True(at > 0 && at < next, "the player copy has no overrides block");
        text = text.Insert(at + overrides.Length, "      \"PlayerMain/FPS Player\": { components: [{ WorldRecenter: { threshold: 15 } }] }\n");
        File.WriteAllText(range, text);
        using var world = TestWorld.Create(PreferenceStore.InMemory(), content.Source(), strict: false);
        world.LoadSceneNow("TestRange");
        var player = world.Find("FPS Player")!.Transform;
        var camera = world.Find("Main Camera")!.Transform;
        var recenter = player.Object.Get<WorldRecenter>()!;
        var holder = world.Find("GunHolder")!.Transform;
        world.RunFor(1.5f);
        var apart = holder.Position - player.Position;

        world.Controls.Press("Back");
        for (int i = 0; i < 120 && recenter.worldRecenterTime < 0f; i++)
        {
            world.Step(1f / 60f);
            // Never a frame with the camera left behind, the frame of the move included.
            Assert.True(new Vector2(camera.Position.X - player.Position.X, camera.Position.Z - player.Position.Z).Length() < 0.3f,
                $"camera at {camera.Position}, player at {player.Position}");
        }
        world.Controls.Release("Back");

        Assert.True(recenter.worldRecenterTime > 1.5f);
        Assert.True(new Vector2(player.Position.X, player.Position.Z).Length() < 0.2f, $"player at {player.Position}");
        // The holder stands where it stood from the player, less the player's steps back.
        var now = holder.Position - player.Position;
        Assert.Equal(apart.X, now.X, 0.05f);
        Assert.Equal(apart.Y, now.Y, 0.05f);
        Assert.InRange(now.Z - apart.Z, 0.5f, 1.5f);

        // It settles and walks on from there, and nothing is moved again.
        float once = recenter.worldRecenterTime;
        world.RunFor(0.5f);
        var from = player.Position;
        Assert.True(Vector3.Distance(camera.Position, world.Find("FPS Weapons")!.Transform.Position) < 1f);
        world.Controls.Press("Forward");
        world.RunFor(1f);
        world.Controls.Release("Forward");
        float walked = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(player.Position.X, player.Position.Z));
        Assert.InRange(walked, 1f, 5f);
        Assert.Equal(once, recenter.worldRecenterTime);
        Assert.Equal(0, world.ErrorCount);
    }
}
