using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.Physics;

/// <summary>
/// A collider made from a mesh in the object's local space: a static triangle mesh, or its convex hull when
/// <see cref="Convex"/> is set. On a rigid body the hull is always used (a moving triangle soup has no volume).
/// With no mesh given it takes the shape of the object's <see cref="MeshRenderer"/> primitive, else a unit box.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[]? _vertices;
    int[]? _indices;
    bool _convex;
    bool _dirty = true;
    Placement _builtFor;
    bool _builtOnBody;

    /// <summary>Use the convex hull of the vertices instead of the triangles.</summary>
    public bool Convex
    {
        get => _convex;
        set { if (_convex == value) return; _convex = value; Changed(); }
    }

    /// <summary>Mesh vertices in local units.</summary>
    public Vector3[]? Vertices
    {
        get => _vertices;
        set { _vertices = value; Changed(); }
    }

    /// <summary>Triangle indices into <see cref="Vertices"/>, three per triangle (a hull needs none).</summary>
    public int[]? Indices
    {
        get => _indices;
        set { _indices = value; Changed(); }
    }

    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int>? indices)
    {
        _vertices = vertices.ToArray();
        _indices = indices?.ToArray();
        Changed();
    }

    /// <summary>The fallback for a missing mesh: a box of this size around a centre.</summary>
    public void SetBox(Vector3 size, Vector3 center = default)
    {
        var (v, i) = Geometry.Box(size, center);
        _vertices = v;
        _indices = i;
        Changed();
    }

    void Changed()
    {
        _dirty = true;
        ShapeChanged();
    }

    internal bool NeedsRebuild(in Placement p, bool onBody) => _dirty || onBody != _builtOnBody || !p.SameAs(_builtFor);

    /// <summary>Makes the shapes in host space; the caller adds them to the host.</summary>
    internal void BuildShapes(in Placement p, bool onBody, List<RigidBodyShape> into)
    {
        _dirty = false;
        _builtFor = p;
        _builtOnBody = onBody;

        var (verts, tris, solid) = Source();
        var hostVerts = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) hostVerts[i] = p.Point(verts[i]);

        if (onBody || _convex || solid || tris == null)
        {
            var hull = new ColliderShape(this);
            hull.SetHull(Thicken(hostVerts));
            into.Add(hull);
            return;
        }

        var valid = new List<int>(tris.Length);
        int bad = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length)
            {
                bad++;
                continue;
            }
            valid.Add(a);
            valid.Add(b);
            valid.Add(c);
        }
        if (bad > 0 || tris.Length % 3 != 0)
            Log.Warning($"mesh collider on '{Object.Path}': {bad} triangle(s) index past the {verts.Length} vertices and {tris.Length % 3} index(es) are left over; those are skipped");

        TriangleMesh? mesh = null;
        if (valid.Count >= 3)
        {
            try
            {
                mesh = new TriangleMesh(hostVerts.AsSpan(), valid.ToArray().AsSpan(), true);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or TriangleMesh.DegenerateTriangleException)
            {
                Log.Warning($"mesh collider on '{Object.Path}' cannot be built ({e.Message}); using its convex hull");
            }
        }
        if (mesh == null || mesh.Indices.Length == 0)
        {
            var hull = new ColliderShape(this);
            hull.SetHull(Thicken(hostVerts));
            into.Add(hull);
            return;
        }
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }

    (Vector3[] verts, int[]? tris, bool solid) Source()
    {
        if (_vertices is { Length: > 0 }) return (_vertices, _indices, false);
        var renderer = Object.Get<MeshRenderer>();
        if (renderer != null) return Geometry.Primitive(renderer.Mesh);
        return Geometry.Primitive(PrimitiveMesh.Box);
    }

    // A hull of flat points has no volume; give it a sliver of thickness so mass and contacts stay sane.
    static JVector[] Thicken(JVector[] pts)
    {
        if (pts.Length == 0) return new[] { new JVector(-0.5f), new JVector(0.5f) };
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }
        var size = max - min;
        const float thin = 0.01f;
        if (size.X > thin && size.Y > thin && size.Z > thin) return pts;
        var outPts = new JVector[pts.Length * 2];
        var lift = new JVector(size.X <= thin ? thin : 0f, size.Y <= thin ? thin : 0f, size.Z <= thin ? thin : 0f) * 0.5f;
        for (int i = 0; i < pts.Length; i++)
        {
            outPts[2 * i] = pts[i] - lift;
            outPts[2 * i + 1] = pts[i] + lift;
        }
        return outPts;
    }

    /// <summary>Local geometry of the built-in primitives (the same sizes the renderer draws).</summary>
    static class Geometry
    {
        const int Sides = 16;

        public static (Vector3[] verts, int[]? tris, bool solid) Primitive(PrimitiveMesh mesh)
        {
            switch (mesh)
            {
                case PrimitiveMesh.Plane:
                    return Flat(new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5));
                case PrimitiveMesh.Quad:
                    return Flat(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0));
                case PrimitiveMesh.Sphere:
                    return (Rings(0.5f, 0f, 8), null, true);
                case PrimitiveMesh.Capsule:
                    return (Rings(0.5f, 0.5f, 8), null, true);
                case PrimitiveMesh.Cylinder:
                {
                    var v = new List<Vector3>(Sides * 2);
                    for (int i = 0; i < Sides; i++)
                    {
                        float a = i * MathF.Tau / Sides;
                        v.Add(new Vector3(0.5f * MathF.Cos(a), -1f, 0.5f * MathF.Sin(a)));
                        v.Add(new Vector3(0.5f * MathF.Cos(a), 1f, 0.5f * MathF.Sin(a)));
                    }
                    return (v.ToArray(), null, true);
                }
                case PrimitiveMesh.Cone:
                {
                    var v = new List<Vector3>(Sides + 1) { new(0f, 0.5f, 0f) };
                    for (int i = 0; i < Sides; i++)
                    {
                        float a = i * MathF.Tau / Sides;
                        v.Add(new Vector3(0.5f * MathF.Cos(a), -0.5f, 0.5f * MathF.Sin(a)));
                    }
                    return (v.ToArray(), null, true);
                }
                default:
                {
                    var (bv, bi) = Box(Vector3.One, Vector3.Zero);
                    return (bv, bi, true);
                }
            }
        }

        public static (Vector3[] verts, int[] tris) Box(Vector3 size, Vector3 c)
        {
            var h = size * 0.5f;
            var v = new Vector3[8];
            for (int i = 0; i < 8; i++)
                v[i] = c + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            int[] tris =
            {
                0, 2, 3, 0, 3, 1, // -Z
                4, 5, 7, 4, 7, 6, // +Z
                0, 4, 6, 0, 6, 2, // -X
                1, 3, 7, 1, 7, 5, // +X
                0, 1, 5, 0, 5, 4, // -Y
                2, 6, 7, 2, 7, 3, // +Y
            };
            return (v, tris);
        }

        static (Vector3[] verts, int[]? tris, bool solid) Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
            (new[] { a, b, c, d }, new[] { 0, 2, 1, 0, 3, 2 }, false);

        // Points on a sphere of radius r split into two halves lifted by +-halfLength along Y.
        static Vector3[] Rings(float r, float halfLength, int rings)
        {
            var v = new List<Vector3> { new(0, r + halfLength, 0), new(0, -r - halfLength, 0) };
            for (int i = 1; i < rings; i++)
            {
                float lat = MathF.PI * i / rings - MathF.PI / 2f;
                float y = r * MathF.Sin(lat);
                float rr = r * MathF.Cos(lat);
                float lift = y >= 0 ? halfLength : -halfLength;
                for (int j = 0; j < Sides; j++)
                {
                    float a = j * MathF.Tau / Sides;
                    v.Add(new Vector3(rr * MathF.Cos(a), y + lift, rr * MathF.Sin(a)));
                    if (halfLength > 0f && MathF.Abs(y) < 1e-6f) v.Add(new Vector3(rr * MathF.Cos(a), -lift, rr * MathF.Sin(a)));
                }
            }
            return v.ToArray();
        }
    }
}
