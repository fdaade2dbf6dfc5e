using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ridgeline.Platform.Physics;

/// <summary>
/// A solver body and the colliders it carries: a rigid body component's, or the static body of one collider
/// that has no rigid body above it.
/// </summary>
internal sealed class BodyHost
{
    public BodyHost(JBody body, RigidBody? owner)
    {
        Body = body;
        Owner = owner;
    }

    public JBody Body { get; }
    /// <summary>Null for a static collider's own body.</summary>
    public RigidBody? Owner { get; }
    public readonly List<Collider> Colliders = new(2);

    public int SeenVersion;
    public int Depth;
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;
    public float DampingStep = -1f;
    public float DampingDrag;
    public float DampingAngular;
}
