/*
 * Measures frame and ray costs in a world built entirely in code. Setup places the boxes and
 * bodies, fills two parallel ray tables and warms the world up. The frame benchmark then keeps
 * stepping that world, with Hopper acting inside the physics steps, while the ray benchmark only
 * queries it between steps.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Bench;

/// <summary>A headless world of 500 static boxes and 50 moving bodies: the cost of one frame and of ray queries.</summary>
[MemoryDiagnoser]
public class PhysicsSceneBench
{
    World _world = null!;
    Vector3[] _origins = null!;
    Vector3[] _directions = null!;
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _world = new World(new WorldSettings { Seed = 7 });
        // The fixed seed repeats the same layout every run; adding, removing or reordering a draw
        // shifts everything drawn after it.
        var rng = new Random(7);
        var floor = _world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(200, 1, 200);
        floor.Add<BoxCollider>();
        // These 499 and the floor make up the 500 static boxes.
        for (int i = 0; i < 499; i++)
        {
            var o = _world.CreateObject("Static" + i);
            o.Transform.Position = new Vector3(rng.Next(-90, 90), rng.Next(0, 6), rng.Next(-90, 90));
            o.Transform.LocalScale = new Vector3(1 + (float)rng.NextDouble() * 3, 1 + (float)rng.NextDouble() * 3, 1 + (float)rng.NextDouble() * 3);
            o.Add<BoxCollider>();
        }
        for (int i = 0; i < 50; i++)
        {
            var o = _world.CreateObject("Body" + i);
            o.Transform.Position = new Vector3(rng.Next(-40, 40), 5 + rng.Next(0, 20), rng.Next(-40, 40));
            o.Add<SphereCollider>().Radius = 0.4f;
            var body = o.Add<RigidBody>();
            body.Mass = 1f;
            o.Add<Hopper>();
            body.Velocity = new Vector3((float)rng.NextDouble() * 4 - 2, 0, (float)rng.NextDouble() * 4 - 2);
        }
        _origins = new Vector3[256];
        _directions = new Vector3[256];
        for (int i = 0; i < 256; i++)
        {
            _origins[i] = new Vector3(rng.Next(-80, 80), 1.5f, rng.Next(-80, 80));
            var a = (float)(rng.NextDouble() * Math.PI * 2);
            // Sine and cosine give a horizontal length of 1, so the ray drops 0.05 per metre: from
            // height 1.5 it reaches y = 0 after 30 m.
            _directions[i] = new Vector3(MathF.Sin(a), -0.05f, MathF.Cos(a));
        }
        Time.FixedStep = 1f / 60f; // one physics step in every measured frame
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f); // warm up
    }

    /// <summary>Throws its body up again whenever it comes to rest, so the bodies never fall asleep.</summary>
    public sealed class Hopper : Behaviour
    {
        RigidBody? _body;
        protected override void OnCreate() => _body = Object.Get<RigidBody>();
        protected override void OnFixedUpdate()
        {
            // The limit is on squared speed, so 0.5 means about 0.71 m/s. Only speed is tested, so
            // a slow body in mid-air is pushed too.
            if (_body != null && _body.Velocity.LengthSquared() < 0.5f) _body.Push(new Vector3(0, 7, 0), PushMode.SpeedChange);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "frame step, 500 static + 50 moving")]
    public void FrameStep() => _world.Step(1f / 60f);

    [Benchmark(Description = "ray, nearest hit (100 m)")]
    public bool Ray()
    {
        // The mask must stay one below the tables' power-of-two length: 256 & 255 wraps to 0, and
        // a counter overflowed to negative still gives 0 to 255.
        int i = _next++ & 255;
        return _world.Physics.CastRay(_origins[i], _directions[i], 100f, out _);
    }
}
