using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Physics;

/// <summary>The world's physics: bodies, colliders, queries and contact events.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(World world) { World = world; }
    public World World { get; }

    /// <summary>One fixed step: integrate, then deliver contact events.</summary>
    internal void Step(float dt) { }

    public void Dispose() { }
}
