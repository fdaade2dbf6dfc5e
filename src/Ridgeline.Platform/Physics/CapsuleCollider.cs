using System.Numerics;
using Jitter2.LinearMath;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Physics;

/// <summary>
/// A capsule collider: <see cref="Height"/> is the full length including both caps, along the local axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). A height below two radii makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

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

    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; ShapeChanged(); }
    }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y (default), 2 = Z; other values read as Y.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) value = 1;
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void Describe(in Placement p, out ShapeKind kind, out JVector half, out float radius, out float halfLength, out JVector offset, out JQuaternion turn)
    {
        kind = ShapeKind.Capsule;
        half = default;
        var s = p.Scale;
        float along, across;
        Quaternion axis;
        switch (_direction)
        {
            case 0:
                along = MathF.Abs(s.X);
                across = MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z));
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); // local Y onto X
                break;
            case 2:
                along = MathF.Abs(s.Z);
                across = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // local Y onto Z
                break;
            default:
                along = MathF.Abs(s.Y);
                across = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
                axis = Quaternion.Identity;
                break;
        }
        radius = Positive(_radius * across);
        float height = float.IsFinite(_height) ? MathF.Abs(_height) * along : 0f;
        halfLength = MathF.Max(0f, height * 0.5f - radius);
        offset = p.Point(_center);
        turn = Quaternion.Normalize(p.Rotation * axis);
    }

    /// <summary>World-space centres of the two cap spheres (for casts shaped like this capsule).</summary>
    public (Vector3 Bottom, Vector3 Top) CapCentres()
    {
        var t = Transform;
        var s = t.LossyScale;
        var dir = _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => VectorX.Up };
        float along = MathF.Abs(_direction switch { 0 => s.X, 2 => s.Z, _ => s.Y });
        float across = _direction switch
        {
            0 => MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)),
            2 => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
            _ => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
        };
        float r = MathF.Abs(_radius) * across;
        float halfLength = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - r);
        var centre = t.TransformPoint(_center);
        var axis = t.TransformDirection(dir) * halfLength;
        return (centre - axis, centre + axis);
    }
}
