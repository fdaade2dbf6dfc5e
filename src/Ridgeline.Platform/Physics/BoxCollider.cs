using System.Numerics;
using Jitter2.LinearMath;

namespace Ridgeline.Platform.Physics;

/// <summary>A box collider: full size along the object's local axes, centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    /// <summary>Full extents in local units (1 x 1 x 1 by default, so a scaled object's box matches its scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    internal override void Describe(in Placement p, out ShapeKind kind, out JVector half, out float radius, out float halfLength, out JVector offset, out JQuaternion turn)
    {
        kind = ShapeKind.Box;
        var s = p.Scale;
        half = new JVector(Positive(_size.X * s.X) * 0.5f, Positive(_size.Y * s.Y) * 0.5f, Positive(_size.Z * s.Z) * 0.5f);
        radius = 0f;
        halfLength = 0f;
        offset = p.Point(_center);
        turn = p.Rotation;
    }
}
