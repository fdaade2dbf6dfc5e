using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Physics;

/// <summary>A solid contact, reported once when two colliders start touching.</summary>
public sealed class Contact
{
    /// <summary>The collider that was touched.</summary>
    public Collider Other { get; internal set; } = null!;

    /// <summary>The receiving side's own collider (on a compound body, the part that touched).</summary>
    public Collider Own { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject OtherObject => Other.Object;

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public RigidBody? Body { get; internal set; }

    /// <summary>The middle of the contact patch, in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit normal pointing from the other collider toward the receiving one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The other side's velocity minus the receiving side's, as the contact began (impact speed = its dot with <see cref="Normal"/>).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
