/*
 * Exercises ParticleEmitter by stepping a test world in 0.02 s frames and reading its particles
 * back. Emitter() returns one with no rate and no spread, so counts and paths come only from what
 * the test itself emits or sets. Particles live in world space, ordered with the newest last. They
 * go when their lifetime ends, when the limit is exceeded, on Clear, or when their object is
 * deactivated.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Tests.Audio;

namespace Ridgeline.Platform.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// One second is 50 steps. Tolerances and run times below are chosen for this step, so check
    /// them before changing it.
    /// </summary>
    const float Dt = 0.02f;
    readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    /// <summary>An emitter that only emits when told, in a straight line along its forward axis.</summary>
    ParticleEmitter Emitter(float lifetime = 10f, float speed = 1f)
    {
        var p = _world.CreateObject("Sparks").Add<ParticleEmitter>();
        // An emitter plays from its creation on, so a rate above zero would add particles of its
        // own to the exact counts.
        p.EmissionRate = 0f;
        p.InitialLifetime = lifetime;
        p.InitialSpeed = speed;
        p.ShapeAngle = 0f;
        return p;
    }

    void Run(double seconds) => _world.RunFor(seconds, Dt);

    [Fact]
    public void Emit_adds_particles_up_to_the_limit_and_not_on_an_inactive_object()
    {
        var p = Emitter();
        p.Emit(10);
        Assert.Equal(10, p.ParticleCount);
        // A negative count is ignored: it neither throws nor removes particles.
        p.Emit(-3);
        Assert.Equal(10, p.ParticleCount);
        p.Emit(1000);
        // 10 + 1000 is cut to the default limit of 256.
        Assert.Equal(256, p.ParticleCount);
        p.MaxParticles = 4; // keeps the newest
        Assert.Equal(4, p.ParticleCount);

        p.Object.SetActive(false);
        p.Emit(5);
        // Deactivation has already cleared the four that were left, and Emit adds nothing while
        // the object is inactive.
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Particles_fly_from_the_emitter_pose_in_world_space_and_die_at_their_lifetime()
    {
        var p = Emitter(lifetime: 1f, speed: 2f);
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Transform.Rotation = Rotation.FromEuler(0, 90, 0); // forward is +X
        p.Emit(1);
        p.Transform.Position = Vector3.Zero; // moving the emitter leaves its particles alone
        Run(0.5);
        var one = p.Particles[0];
        // Started at X = 1 and moved 2 m/s * 0.5 s = 1 m along +X. Y and Z keep the values of the
        // emitting position.
        Assert.Equal(2f, one.Position.X, 3);
        Assert.Equal(2f, one.Position.Y, 3);
        Assert.Equal(3f, one.Position.Z, 3);
        Assert.Equal(0.5f, one.Age, 3);
        // The age is now 0.96 s, and the next run takes it to 1.02 s. Staying clear of exactly 1 s
        // keeps rounding in the summed steps from deciding the result.
        Run(0.46);
        Assert.Equal(1, p.ParticleCount);
        Run(0.06);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Gravity_bends_the_path()
    {
        var p = Emitter(speed: 0f);
        p.Gravity = new Vector3(0, -10, 0);
        p.Emit(1);
        Run(1);
        var one = p.Particles[0];
        Assert.Equal(-10f, one.Velocity.Y, 3);
        // The exact drop is 5 m. In 50 steps it comes to 5.1 m if velocity is updated before
        // position and 4.9 m if after, which is why the range is this wide.
        Assert.InRange(one.Position.Y, -5.2f, -4.9f); // about g t² / 2
    }

    [Fact]
    public void Directions_spread_within_the_cone_around_forward()
    {
        var p = Emitter();
        p.ShapeAngle = 30f;
        p.Transform.Rotation = Rotation.FromEuler(-90, 0, 0); // forward is up
        p.Emit(200);
        float widest = 0f;
        foreach (var one in p.Particles)
        {
            Assert.Equal(1f, one.Velocity.Length(), 3);
            // Rounding can push the dot product of two unit vectors slightly above 1, where Acos
            // returns NaN, so it is clamped first.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(one.Velocity), VectorX.Up), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, 30.01f);
            widest = MathF.Max(widest, angle);
        }
        Assert.True(widest > 20f, "the cone is used, not just its axis");
    }

    [Fact]
    public void Get_gives_newest_last_and_set_writes_changes_back()
    {
        var p = Emitter(speed: 0f);
        for (int i = 0; i < 5; i++)
        {
            p.Transform.Position = new Vector3(i, 0, 0);
            p.Emit(1);
        }
        // Has room for the default limit of 256, so a read into it returns every particle.
        Span<Particle> buffer = stackalloc Particle[256];
        int n = p.ReadParticles(buffer);
        Assert.Equal(5, n);
        Assert.Equal(4f, buffer[n - 1].Position.X);
        for (int i = n - 2; i < n; i++) buffer[i].Velocity = new Vector3(0, 1, 0);
        // Only the filled part is written back, because the length of the span becomes the new
        // particle count.
        p.WriteParticles(buffer[..n]);
        Run(1);
        n = p.ReadParticles(buffer);
        // With speed 0 the first three stay at height 0, while the two given 1 m/s upward rise 1 m
        // in the second.
        Assert.Equal(new[] { 0f, 0f, 0f, 1f, 1f }, buffer[..n].ToArray().Select(q => MathF.Round(q.Position.Y, 3)));

        Span<Particle> small = stackalloc Particle[2];
        Assert.Equal(2, p.ReadParticles(small)); // a short buffer gets the newest
        Assert.Equal(new[] { 3f, 4f }, small.ToArray().Select(q => q.Position.X));
        p.WriteParticles(small);
        // Writing replaces the whole set: two were passed in, so the other three are gone.
        Assert.Equal(2, p.ParticleCount);
    }

    [Theory]
    [InlineData(10f, 1.0, true, 10)]
    [InlineData(25f, 2.0, true, 50)]
    [InlineData(7f, 0.5, true, 3)] // 3.5 due: whole particles only, the rest carries over
    [InlineData(10f, 3.0, false, 10)] // a 1 s duration that does not loop
    public void The_rate_emits_over_time(float rate, double seconds, bool looping, int expected)
    {
        var p = Emitter();
        // Stopped while the settings change, so that Play starts emission with all of them in
        // place.
        p.Stop();
        p.Looping = looping;
        p.Duration = 1f;
        p.EmissionRate = rate;
        p.Play();
        Run(seconds);
        // The default lifetime of 10 s outlasts the longest run of 3 s, so no particle dies and
        // the count equals the number emitted. In the last row that is 10 per second for the 1 s
        // duration.
        Assert.Equal(expected, p.ParticleCount);
        Assert.Equal(looping, p.IsPlaying);
        // IsPlaying is about emission, while IsRunning stays true as long as particles remain,
        // even after a non-looping emitter has ended by itself.
        Assert.True(p.IsRunning);
    }

    [Fact]
    public void Stop_ends_emission_but_not_the_particles_and_clear_removes_them()
    {
        var p = Emitter();
        p.EmissionRate = 50f;
        Run(0.2);
        int count = p.ParticleCount;
        Assert.True(count > 0);
        p.Stop();
        Run(0.2);
        // The particles are at most 0.4 s old with a 10 s lifetime, so an unchanged count means
        // that none were added.
        Assert.Equal(count, p.ParticleCount);
        Assert.False(p.IsPlaying);
        Assert.True(p.IsRunning);
        p.Clear();
        Assert.False(p.IsRunning);
    }

    [Fact]
    public void Deactivating_clears_the_particles_and_activating_plays_again()
    {
        var p = Emitter();
        p.EmissionRate = 20f;
        Run(0.5);
        Assert.True(p.ParticleCount > 0);
        Assert.Contains(p, _world.RenderRegistry.Particles);
        p.Object.SetActive(false);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
        Assert.DoesNotContain(p, _world.RenderRegistry.Particles);
        p.Object.SetActive(true);
        Assert.True(p.IsPlaying);
        Run(0.5);
        // 20 per second * 0.5 s = 10, so the second run starts from nothing and the earlier
        // particles do not return.
        Assert.Equal(10, p.ParticleCount);
    }

    [Fact]
    public void Time_scale_zero_holds_the_particles()
    {
        var p = Emitter();
        p.EmissionRate = 10f;
        p.Emit(1);
        Time.Scale = 0f;
        Run(1);
        // At normal speed the rate would have added 10 in this second. With game time standing
        // still, only the particle emitted by hand is there, and it does not age.
        Assert.Equal(1, p.ParticleCount);
        Assert.Equal(0f, p.Particles[0].Age);
    }

    [Fact]
    public void The_colour_fades_to_clear_or_to_the_end_colour()
    {
        var p = Emitter(lifetime: 1f);
        p.InitialColour = Colour.Red;
        p.Emit(1);
        Run(0.5);
        var one = p.Particles[0];
        // The particle keeps its initial colour. Fading is worked out by ColourOf from age and
        // lifetime, here 0.5 / 1.
        Assert.Equal(Colour.Red, one.Colour);
        var faded = p.ColourOf(one);
        Assert.Equal(1f, faded.R);
        // With no end colour set only alpha fades, from 1 to 0.5 at half the lifetime, and red
        // stays full.
        Assert.Equal(0.5f, faded.A, 3);
        p.EndColour = Colour.Blue;
        var mixed = p.ColourOf(one);
        // The end colour applies to particles already in flight. Halfway from red to blue is (0.5,
        // 0, 0.5), with alpha 1 at both ends.
        Assert.Equal(0.5f, mixed.R, 3);
        Assert.Equal(0.5f, mixed.B, 3);
        Assert.Equal(1f, mixed.A, 3);
    }
}
