using System.Numerics;
using Raylib_cs;
using Ridgeline.Platform.Rendering;

namespace Ridgeline;

/// <summary>
/// One uploaded mesh per primitive, in the renderer's right-handed space, with the local offset that puts it
/// at the size and centre <see cref="PrimitiveMesh"/> documents. The shapes are symmetric in Z, so the
/// mirrored game mesh is the same mesh (the quad is turned to face +Z, which is the game's -Z).
/// Every mesh is indexed with each corner stored once (the generated round shapes come one corner per triangle),
/// so the vertex stage shades a few hundred corners per shape instead of thousands.
/// </summary>
sealed unsafe class MeshLibrary : IDisposable
{
    readonly Mesh[] _meshes = new Mesh[7];
    readonly Matrix4x4[] _offsets = new Matrix4x4[7];
    readonly float[] _radius = new float[7];

    public MeshLibrary()
    {
        Set(PrimitiveMesh.Box, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity, 0.87f);
        Set(PrimitiveMesh.Sphere, Raylib.GenMeshSphere(0.5f, 16, 24), Matrix4x4.Identity, 0.5f);
        Set(PrimitiveMesh.Capsule, BuildCapsule(0.5f, 2f, 24, 8), Matrix4x4.Identity, 1f);
        Set(PrimitiveMesh.Cylinder, OneBand(Weld(Raylib.GenMeshCylinder(0.5f, 2f, 24))), Matrix4x4.CreateTranslation(0f, -1f, 0f), 1.12f);
        Set(PrimitiveMesh.Plane, Raylib.GenMeshPlane(10f, 10f, 1, 1), Matrix4x4.Identity, 7.08f);
        // Raylib's plane faces +Y; a quarter turn about X makes it face +Z.
        Set(PrimitiveMesh.Quad, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(MathF.PI / 2f), 0.71f);
        Set(PrimitiveMesh.Cone, Raylib.GenMeshCone(0.5f, 1f, 24), Matrix4x4.CreateTranslation(0f, -0.5f, 0f), 0.71f);
    }

    void Set(PrimitiveMesh kind, Mesh mesh, Matrix4x4 offset, float radius)
    {
        _meshes[(int)kind] = Weld(mesh);
        _offsets[(int)kind] = offset;
        _radius[(int)kind] = radius;
    }

    public Mesh Get(PrimitiveMesh kind) => _meshes[Index(kind)];

    /// <summary>Local offset in the renderer's space (System.Numerics row-vector layout), applied before the object's transform.</summary>
    public Matrix4x4 Offset(PrimitiveMesh kind) => _offsets[Index(kind)];

    /// <summary>Radius of a sphere round the unscaled mesh, for culling.</summary>
    public float BoundingRadius(PrimitiveMesh kind) => _radius[Index(kind)];

    static int Index(PrimitiveMesh kind) => (uint)kind < 7u ? (int)kind : 0;

    /// <summary>
    /// A capsule along Y: two hemispheres joined by a band. Built as a latitude-longitude grid whose two
    /// equator rings sit at the ends of the band. Triangles are wound to face along their normals.
    /// </summary>
    static Mesh BuildCapsule(float radius, float height, int slices, int ringsPerCap)
    {
        float half = MathF.Max(0f, height / 2f - radius);
        int ringCount = 2 * (ringsPerCap + 1);
        int perRing = slices + 1;
        var pos = new List<Vector3>(ringCount * perRing);
        var nrm = new List<Vector3>(ringCount * perRing);
        var uv = new List<Vector2>(ringCount * perRing);
        for (int r = 0; r < ringCount; r++)
        {
            bool top = r <= ringsPerCap;
            int k = top ? r : r - 1; // the bottom cap repeats the equator
            float phi = MathF.PI * k / (2 * ringsPerCap);
            float y = MathF.Cos(phi) * radius + (top ? half : -half);
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                pos.Add(new Vector3(n.X * radius, y, n.Z * radius));
                nrm.Add(n);
                uv.Add(new Vector2((float)s / slices, (float)r / (ringCount - 1)));
            }
        }
        var idx = new List<ushort>();
        for (int r = 0; r < ringCount - 1; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * perRing + s, b = a + perRing, c = b + 1, d = a + 1;
                AddTriangle(idx, pos, nrm, a, b, c);
                AddTriangle(idx, pos, nrm, a, c, d);
            }
        return Upload(pos, nrm, uv, idx);
    }

    /// <summary>
    /// The same triangles with corners that share a position and a normal stored once; the shading cannot change,
    /// since the shader reads nothing else. Returns the mesh itself when it is already indexed.
    /// </summary>
    static Mesh Weld(Mesh mesh)
    {
        if (mesh.Indices != null || mesh.Vertices == null || mesh.Normals == null) return mesh;
        var at = new Dictionary<(Vector3, Vector3), ushort>();
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>(mesh.VertexCount);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            var n = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
            if (!at.TryGetValue((p, n), out var k))
            {
                if (pos.Count > ushort.MaxValue) return mesh;
                k = (ushort)pos.Count;
                at.Add((p, n), k);
                pos.Add(p);
                nrm.Add(n);
                uv.Add(mesh.TexCoords != null ? new Vector2(mesh.TexCoords[i * 2], mesh.TexCoords[i * 2 + 1]) : Vector2.Zero);
            }
            idx.Add(k);
        }
        Raylib.UnloadMesh(mesh);
        return Upload(pos, nrm, uv, idx);
    }

    /// <summary>
    /// The generated cylinder's side comes in eight bands, and every corner of a slice shares that slice's normal,
    /// so one band from the bottom ring to the top ring shades exactly the same with a quarter of the triangles.
    /// The caps stay as they are. Returns the mesh unchanged if it is not shaped like that.
    /// </summary>
    static Mesh OneBand(Mesh mesh)
    {
        if (mesh.Indices == null) return mesh;
        int n = mesh.VertexCount;
        var pos = new List<Vector3>(n);
        var nrm = new List<Vector3>(n);
        for (int i = 0; i < n; i++)
        {
            pos.Add(new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]));
            nrm.Add(new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]));
        }
        bool Side(int i) => MathF.Abs(nrm[i].Y) < 0.5f;
        float bottom = float.MaxValue, top = float.MinValue;
        for (int i = 0; i < n; i++)
            if (Side(i))
            {
                bottom = MathF.Min(bottom, pos[i].Y);
                top = MathF.Max(top, pos[i].Y);
            }
        if (!(top > bottom)) return mesh;

        var outPos = new List<Vector3>();
        var outNrm = new List<Vector3>();
        var outUv = new List<Vector2>();
        var idx = new List<ushort>();
        var kept = new Dictionary<int, ushort>();
        ushort Keep(int i)
        {
            if (kept.TryGetValue(i, out var k)) return k;
            k = (ushort)outPos.Count;
            kept.Add(i, k);
            outPos.Add(pos[i]);
            outNrm.Add(nrm[i]);
            outUv.Add(mesh.TexCoords != null ? new Vector2(mesh.TexCoords[i * 2], mesh.TexCoords[i * 2 + 1]) : Vector2.Zero);
            return k;
        }
        for (int t = 0; t + 2 < mesh.TriangleCount * 3; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            if (Side(a) || Side(b) || Side(c)) continue;
            idx.Add(Keep(a));
            idx.Add(Keep(b));
            idx.Add(Keep(c));
        }

        // The two side rings, one corner per slice (the seam's twin dropped), in turning order.
        List<int> Ring(float y)
        {
            var ring = new List<int>();
            for (int i = 0; i < n; i++)
            {
                if (!Side(i) || MathF.Abs(pos[i].Y - y) > 1e-4f) continue;
                bool twin = false;
                foreach (var j in ring) twin |= Vector3.DistanceSquared(pos[i], pos[j]) < 1e-10f;
                if (!twin) ring.Add(i);
            }
            ring.Sort((i, j) => MathF.Atan2(pos[i].Z, pos[i].X).CompareTo(MathF.Atan2(pos[j].Z, pos[j].X)));
            return ring;
        }
        var low = Ring(bottom);
        var high = Ring(top);
        if (low.Count < 3 || low.Count != high.Count) return mesh;
        for (int i = 0; i < low.Count; i++)
        {
            var p = pos[low[i]];
            if (MathF.Abs(pos[high[i]].X - p.X) > 1e-4f || MathF.Abs(pos[high[i]].Z - p.Z) > 1e-4f) return mesh;
        }
        for (int i = 0; i < low.Count; i++)
        {
            int j = (i + 1) % low.Count;
            ushort b0 = Keep(low[i]), b1 = Keep(low[j]), t0 = Keep(high[i]), t1 = Keep(high[j]);
            AddTriangle(idx, outPos, outNrm, b0, b1, t1);
            AddTriangle(idx, outPos, outNrm, b0, t1, t0);
        }
        Raylib.UnloadMesh(mesh);
        return Upload(outPos, outNrm, outUv, idx);
    }

    static void AddTriangle(List<ushort> idx, List<Vector3> pos, List<Vector3> nrm, int a, int b, int c)
    {
        var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (face.LengthSquared() < 1e-14f) return; // the pole's fan of zero-area triangles
        if (Vector3.Dot(face, nrm[a] + nrm[b] + nrm[c]) < 0f) (b, c) = (c, b);
        idx.Add((ushort)a);
        idx.Add((ushort)b);
        idx.Add((ushort)c);
    }

    /// <summary>Uploads an indexed mesh; texture coordinates are zero when none are given, colours are left out.</summary>
    internal static Mesh Upload(List<Vector3> pos, List<Vector3> nrm, List<Vector2>? uv, List<ushort> idx, List<Color>? colours = null)
    {
        var mesh = new Mesh { VertexCount = pos.Count, TriangleCount = idx.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(pos.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(pos.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(pos.Count * 2 * sizeof(float))); // zeroed
        if (colours != null) mesh.Colors = (byte*)Raylib.MemAlloc((uint)(pos.Count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Count * sizeof(ushort)));
        for (int i = 0; i < pos.Count; i++)
        {
            mesh.Vertices[i * 3] = pos[i].X;
            mesh.Vertices[i * 3 + 1] = pos[i].Y;
            mesh.Vertices[i * 3 + 2] = pos[i].Z;
            mesh.Normals[i * 3] = nrm[i].X;
            mesh.Normals[i * 3 + 1] = nrm[i].Y;
            mesh.Normals[i * 3 + 2] = nrm[i].Z;
            if (uv != null)
            {
                mesh.TexCoords[i * 2] = uv[i].X;
                mesh.TexCoords[i * 2 + 1] = uv[i].Y;
            }
            if (colours != null)
            {
                mesh.Colors[i * 4] = colours[i].R;
                mesh.Colors[i * 4 + 1] = colours[i].G;
                mesh.Colors[i * 4 + 2] = colours[i].B;
                mesh.Colors[i * 4 + 3] = colours[i].A;
            }
        }
        for (int i = 0; i < idx.Count; i++) mesh.Indices[i] = idx[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
            if (_meshes[i].VaoId != 0) Raylib.UnloadMesh(_meshes[i]);
    }
}
