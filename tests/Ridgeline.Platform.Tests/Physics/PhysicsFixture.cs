/*
 * Gives tests a world with a 0.02 s fixed step and short helpers to fill it. Box, Ball and Floor
 * create an object with a collider only, which counts as static until Body adds a rigid body.
 * Nothing is simulated until Steps runs, and Dispose ends the world, so callers hold the fixture
 * in a using.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Platform.Tests.Physics;

/// <summary>Builds small physics scenes by code and steps them one fixed step per frame.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        World = TestWorld.Create(fixedStep: 0.02f);
    }

    public World World { get; }
    public PhysicsWorld Physics => World.Physics;

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Steps(int n)
    {
        // The frame time equals the fixed step, so 50 rounds simulate one second.
        for (int i = 0; i < n; i++) World.Step(Time.FixedStep);
    }

    public SceneObject Box(string name, Vector3 position, Vector3? size = null, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var o = World.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = o.Add<BoxCollider>();
        // The size parameter is nullable because Vector3.One is not a constant and can't be a
        // default argument.
        c.Size = size ?? Vector3.One;
        c.IsTrigger = trigger;
        return o;
    }

    public SceneObject Ball(string name, Vector3 position, float radius = 0.5f, int layer = 0, bool trigger = false)
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = o.Add<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>A static 40 x 1 x 40 floor whose top is at y = 0.</summary>
    public SceneObject Floor(int layer = 0) => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), layer);

    public static RigidBody Body(SceneObject o, float mass = 1f, bool gravity = true)
    {
        var rb = o.Add<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    public void Dispose() => World.Dispose();
}
