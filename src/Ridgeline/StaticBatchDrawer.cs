using System.Numerics;
using Raylib_cs;
using Ridgeline.Platform.Rendering;

namespace Ridgeline;

/// <summary>
/// Builds what draws the world's <see cref="StaticBatches"/>: each batch's members merged into a few meshes in the
/// renderer's space, their colours carried per vertex, one draw call per piece instead of one per object. A batch that lost a member is merged again before it is drawn.
/// </summary>
sealed unsafe class StaticBatchDrawer : IDisposable
{
    // Indices are 16-bit.
    const int MaxVertices = 65535;

    /// <summary>One uploaded piece of a batch, with a sphere round it in game space for culling.</summary>
    public readonly record struct Piece(Mesh Mesh, Vector3 Centre, float Radius);

    sealed class Built
    {
        public int Revision = -1;
        public readonly List<Piece> Pieces = new();
    }

    readonly MeshLibrary _meshes;
    readonly Dictionary<StaticBatches.Batch, Built> _built = new();
    readonly List<Vector3> _pos = new();
    readonly List<Vector3> _nrm = new();
    readonly List<Color> _col = new();
    readonly List<ushort> _idx = new();
    int _generation = -1;

    public StaticBatchDrawer(MeshLibrary meshes) { _meshes = meshes; }

    /// <summary>The pieces of a batch, merged again first if the batch changed.</summary>
    public List<Piece> PiecesOf(StaticBatches batches, StaticBatches.Batch batch)
    {
        if (batches.Generation != _generation)
        {
            Clear();
            _generation = batches.Generation;
        }
        if (!_built.TryGetValue(batch, out var built))
        {
            built = new Built();
            _built.Add(batch, built);
        }
        if (built.Revision != batch.Revision)
        {
            Unload(built);
            Merge(batch, built.Pieces);
            built.Revision = batch.Revision;
        }
        return built.Pieces;
    }

    void Merge(StaticBatches.Batch batch, List<Piece> into)
    {
        foreach (var r in batch.Members)
        {
            var mesh = _meshes.Get(r.Mesh);
            int n = mesh.VertexCount;
            if (n > MaxVertices) continue;
            if (_pos.Count + n > MaxVertices) Flush(into);
            var model = _meshes.Offset(r.Mesh) * Handedness.Mirror(r.Transform.WorldMatrix);
            if (!Matrix4x4.Invert(model, out var inverse)) continue;
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // A mirrored scale turns the faces inside out: wind them the other way.
            bool flipped = model.GetDeterminant() < 0f;
            int first = _pos.Count;
            var colour = RaylibValues.ToColor(r.Colour);
            for (int i = 0; i < n; i++)
            {
                var v = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
                var nv = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
                _pos.Add(Vector3.Transform(v, model));
                var tn = Vector3.TransformNormal(nv, normalMatrix);
                float len = tn.Length();
                _nrm.Add(len > 1e-12f ? tn / len : tn);
                _col.Add(colour);
            }
            int count = mesh.Indices != null ? mesh.TriangleCount * 3 : n;
            for (int t = 0; t + 2 < count; t += 3)
            {
                int a = Index(mesh, t), b = Index(mesh, t + 1), c = Index(mesh, t + 2);
                if (flipped) (b, c) = (c, b);
                _idx.Add((ushort)(first + a));
                _idx.Add((ushort)(first + b));
                _idx.Add((ushort)(first + c));
            }
        }
        Flush(into);
    }

    static int Index(Mesh mesh, int i) => mesh.Indices != null ? mesh.Indices[i] : i;

    void Flush(List<Piece> into)
    {
        if (_idx.Count == 0)
        {
            ClearScratch();
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _pos)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var mesh = MeshLibrary.Upload(_pos, _nrm, null, _idx, _col);
        // The pieces are built in the renderer's space; culling works in game space.
        into.Add(new Piece(mesh, Handedness.Mirror((min + max) / 2f), Vector3.Distance(min, max) / 2f));
        ClearScratch();
    }

    void ClearScratch()
    {
        _pos.Clear();
        _nrm.Clear();
        _col.Clear();
        _idx.Clear();
    }

    static void Unload(Built built)
    {
        foreach (var p in built.Pieces) Raylib.UnloadMesh(p.Mesh);
        built.Pieces.Clear();
    }

    void Clear()
    {
        foreach (var b in _built.Values) Unload(b);
        _built.Clear();
    }

    public void Dispose() => Clear();
}
