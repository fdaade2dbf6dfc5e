using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Physics;

/// <summary>What a ray or a cast hit.</summary>
public readonly struct RayHit
{
    public RayHit(Collider collider, Vector3 point, Vector3 normal, float distance, RigidBody? body)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Body = body;
    }

    public Collider Collider { get; }

    /// <summary>The collider's object.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The rigid body's transform when the collider has one, else the collider's own.</summary>
    public Transform Transform => Body?.Transform ?? Collider.Transform;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? Body { get; }

    /// <summary>Where the ray met the surface (for a cast: the touching point on the collider).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the hit, facing back toward the query.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance travelled along the (normalised) direction.</summary>
    public float Distance { get; }

    public override string ToString() => Collider == null ? "RayHit(none)" : $"RayHit({Collider.Object.Name} at {Distance:0.###})";
}
