using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ridgeline.Platform.Physics;

/// <summary>A shape in the tree that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal enum ShapeKind { Box, Sphere, Capsule, Hull }

/// <summary>
/// One convex collider shape, described in its host body's space so a child collider keeps its offset
/// from the body object. The parameters change in place (a capsule that crouches keeps its contacts).
/// </summary>
internal sealed class ColliderShape : RigidBodyShape, IColliderShape
{
    ShapeKind _kind;
    JVector _half;          // box half extents
    float _radius;          // sphere and capsule
    float _halfLength;      // capsule: half the straight part, along the local Y axis
    JVector[] _points = Array.Empty<JVector>(); // hull, already in host space
    JVector _offset;        // shape centre in host space
    JQuaternion _turn = JQuaternion.Identity;
    bool _turned;

    public ColliderShape(Collider collider) { Collider = collider; }

    public Collider Collider { get; }

    /// <summary>Sets a box, sphere or capsule; returns true when anything changed.</summary>
    public bool Set(ShapeKind kind, JVector half, float radius, float halfLength, JVector offset, JQuaternion turn)
    {
        bool turned = MathF.Abs(turn.W) < 0.9999999f;
        if (kind == _kind && half == _half && radius == _radius && halfLength == _halfLength && offset == _offset
            && turned == _turned && (!turned || Same(turn, _turn)) && _points.Length == 0)
            return false;
        _kind = kind;
        _half = half;
        _radius = radius;
        _halfLength = halfLength;
        _offset = offset;
        _turn = turned ? turn : JQuaternion.Identity;
        _turned = turned;
        _points = Array.Empty<JVector>();
        return true;
    }

    /// <summary>Sets a convex hull from points in host space.</summary>
    public void SetHull(JVector[] points)
    {
        _kind = ShapeKind.Hull;
        _points = points;
        _offset = JVector.Zero;
        _turn = JQuaternion.Identity;
        _turned = false;
        var c = JVector.Zero;
        foreach (var p in points) c += p;
        if (points.Length > 0) _offset = c * (1f / points.Length);
    }

    static bool Same(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        if (_kind == ShapeKind.Hull)
        {
            HullSupport(direction, out result);
            return;
        }
        JVector d = _turned ? JVector.ConjugatedTransform(direction, _turn) : direction;
        JVector local;
        switch (_kind)
        {
            case ShapeKind.Box:
                local = new JVector(d.X >= 0f ? _half.X : -_half.X, d.Y >= 0f ? _half.Y : -_half.Y, d.Z >= 0f ? _half.Z : -_half.Z);
                break;
            case ShapeKind.Sphere:
                local = Unit(d) * _radius;
                break;
            default:
                local = Unit(d) * _radius;
                local.Y += d.Y >= 0f ? _halfLength : -_halfLength;
                break;
        }
        if (_turned) local = JVector.Transform(local, _turn);
        result = local + _offset;
    }

    void HullSupport(in JVector d, out JVector result)
    {
        var pts = _points;
        if (pts.Length == 0)
        {
            result = JVector.Zero;
            return;
        }
        int best = 0;
        float bestDot = JVector.Dot(pts[0], d);
        for (int i = 1; i < pts.Length; i++)
        {
            float dot = JVector.Dot(pts[i], d);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = i;
            }
        }
        result = pts[best];
    }

    static JVector Unit(in JVector d)
    {
        float len2 = d.LengthSquared();
        if (len2 < 1e-24f) return new JVector(1f, 0f, 0f);
        return d * (1f / MathF.Sqrt(len2));
    }

    public override void GetCenter(out JVector point) => point = _offset;

    /// <summary>Mass properties at unit density about the host origin, worked out exactly for the primitives.</summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        if (_kind == ShapeKind.Hull)
        {
            if (_points.Length < 4)
            {
                inertia = default;
                com = _offset;
                mass = 0f;
                return;
            }
            ShapeHelper.CalculateMassInertia(this, out inertia, out com, out mass, 3);
            return;
        }

        // Principal moments about the shape's own centre, in its own axes.
        float ixx, iyy, izz;
        switch (_kind)
        {
            case ShapeKind.Box:
            {
                float sx = 2f * _half.X, sy = 2f * _half.Y, sz = 2f * _half.Z;
                mass = sx * sy * sz;
                ixx = mass / 12f * (sy * sy + sz * sz);
                iyy = mass / 12f * (sx * sx + sz * sz);
                izz = mass / 12f * (sx * sx + sy * sy);
                break;
            }
            case ShapeKind.Sphere:
            {
                float r = _radius;
                mass = 4f / 3f * MathF.PI * r * r * r;
                ixx = iyy = izz = 0.4f * mass * r * r;
                break;
            }
            default:
            {
                float r = _radius, l = 2f * _halfLength;
                float mc = MathF.PI * r * r * l;
                float ms = 4f / 3f * MathF.PI * r * r * r;
                mass = mc + ms;
                iyy = mc * r * r * 0.5f + ms * 0.4f * r * r;
                ixx = izz = mc * (3f * r * r + l * l) / 12f + ms * (0.4f * r * r + l * l * 0.25f + 3f * l * r / 8f);
                break;
            }
        }

        // Rotate into host axes: R diag(I) R^T.
        var m = JMatrix.CreateFromQuaternion(_turn);
        var c0 = m.GetColumn(0);
        var c1 = m.GetColumn(1);
        var c2 = m.GetColumn(2);
        float Entry(int i, int j) => c0[i] * c0[j] * ixx + c1[i] * c1[j] * iyy + c2[i] * c2[j] * izz;

        // Then shift to the host origin (parallel axes).
        var d = _offset;
        float dd = d.LengthSquared();
        inertia = new JSymmetricMatrix
        {
            M11 = Entry(0, 0) + mass * (dd - d.X * d.X),
            M22 = Entry(1, 1) + mass * (dd - d.Y * d.Y),
            M33 = Entry(2, 2) + mass * (dd - d.Z * d.Z),
            M12 = Entry(0, 1) - mass * d.X * d.Y,
            M13 = Entry(0, 2) - mass * d.X * d.Z,
            M23 = Entry(1, 2) - mass * d.Y * d.Z,
        };
        com = d;
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) { Collider = collider; }

    public Collider Collider { get; }

    /// <summary>Rays hit a mesh triangle from either side, edges included (level geometry comes in any winding).</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var tri = Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        JVector a = verts[tri.IndexA], b = verts[tri.IndexB], c = verts[tri.IndexC];
        JVector e1 = b - a, e2 = c - a;
        JVector p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        normal = JVector.Zero;
        lambda = 0f;
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        JVector s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        const float edge = 1e-5f;
        if (u < -edge || u > 1f + edge) return false;
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -edge || u + v > 1f + edge) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        var n = JVector.Cross(e1, e2);
        if (JVector.Dot(n, direction) > 0f) n = -n;
        float len = n.Length();
        if (len < 1e-20f) return false;
        normal = n * (1f / len);
        // A ray starting on the triangle touches it at once; keep a normal so it is not read as "started inside".
        lambda = t;
        return true;
    }
}
