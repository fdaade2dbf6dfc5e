/*
 * Turns a sphere's local centre and radius into the placed shape that physics reads through
 * Describe, while the setters call ShapeChanged only when a value really differs.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Ridgeline.Platform.Physics;

/// <summary>A sphere collider; its radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    internal override void Describe(in Placement p, out ShapeKind kind, out JVector half, out float radius, out float halfLength, out JVector offset, out JQuaternion turn)
    {
        kind = ShapeKind.Sphere;
        half = default;
        // A sphere has one radius, so uneven scale cannot stretch it: 0.5 under scale (1, 2, 3)
        // becomes 1.5.
        radius = Positive(_radius * MaxAbs(p.Scale));
        halfLength = 0f;
        offset = p.Point(_center);
        turn = JQuaternion.Identity;
    }
}
