using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// The scenery a host may draw in merged batches: when a scene is first seen, every live, solid renderer with no rigid
/// body above it is grouped by tint, unlit switch, layer and a square of ground (colours differ within a batch: a host
/// carries them per vertex). A member leaves its batch
/// for good the first time it moves (its own transform or an ancestor's), changes what it draws, changes layer,
/// is disabled, deactivated or destroyed; its batch is then marked changed and the renderer is drawn on its own.
/// Renderers made after the grouping are never batched.
/// </summary>
public sealed class StaticBatches
{
    /// <summary>Side of the ground squares that split the batches, so culling still works in pieces.</summary>
    public const float CellSize = 32f;

    /// <summary>Renderers that share one tint, unlit switch, layer and square.</summary>
    public sealed class Batch
    {
        internal Batch(Colour tint, bool unlit, int layer)
        {
            Tint = tint;
            Unlit = unlit;
            Layer = layer;
        }

        public Colour Tint { get; }
        public bool Unlit { get; }
        public int Layer { get; }

        /// <summary>The members still in place, in scene order.</summary>
        public IReadOnlyList<MeshRenderer> Members => _members;

        /// <summary>Goes up each time a member leaves; a host rebuilds what it merged when this differs from what it saw.</summary>
        public int Revision { get; private set; }

        internal readonly List<MeshRenderer> _members = new();

        internal void Leave(MeshRenderer r)
        {
            _members.Remove(r);
            Revision++;
        }
    }

    sealed class Entry
    {
        public required MeshRenderer Renderer;
        public required Batch Batch;
        public int TransformVersion;
        public int RendererVersion;
        public int Layer;
    }

    readonly record struct Key(Colour Tint, bool Unlit, int Layer, int CellX, int CellZ);

    readonly List<Entry> _entries = new();
    readonly Dictionary<MeshRenderer, Entry> _byRenderer = new();
    readonly List<Batch> _batches = new();
    Scene? _scene;

    /// <summary>The batches of the current grouping (some may have lost every member).</summary>
    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Goes up each time a new scene is grouped: everything built from the old batches can go.</summary>
    public int Generation { get; private set; }

    /// <summary>True while the renderer is drawn by its batch (the host skips it when drawing one by one).</summary>
    public bool Contains(MeshRenderer r) => _byRenderer.ContainsKey(r);

    /// <summary>Groups a scene seen for the first time; otherwise lets every member that changed since the last call leave.</summary>
    public void Update(World world)
    {
        if (!ReferenceEquals(_scene, world.Scene))
        {
            Group(world);
            return;
        }
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            var r = e.Renderer;
            if (!r.IsDestroyed && r.IsActiveAndEnabled && r.Transform.Version == e.TransformVersion
                && r.Version == e.RendererVersion && r.Object.Layer == e.Layer) continue;
            e.Batch.Leave(r);
            _byRenderer.Remove(r);
            _entries.RemoveAt(i);
        }
    }

    void Group(World world)
    {
        _scene = world.Scene;
        _entries.Clear();
        _byRenderer.Clear();
        _batches.Clear();
        Generation++;
        var byKey = new Dictionary<Key, Batch>();
        foreach (var r in world.RenderRegistry.Renderers)
        {
            if (r.IsDestroyed || !r.IsActiveAndEnabled || r.Colour.A < 0.999f) continue;
            if (r.Object.GetInParent<RigidBody>() != null) continue;
            var m = r.Transform.WorldMatrix;
            if (!Finite(m) || MathF.Abs(m.GetDeterminant()) < 1e-12f) continue;
            var p = m.Translation;
            var key = new Key(r.Tint, r.Unlit, r.Object.Layer,
                (int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = new Batch(r.Tint, r.Unlit, r.Object.Layer);
                byKey.Add(key, batch);
                _batches.Add(batch);
            }
            batch._members.Add(r);
            var e = new Entry
            {
                Renderer = r,
                Batch = batch,
                TransformVersion = r.Transform.Version,
                RendererVersion = r.Version,
                Layer = r.Object.Layer,
            };
            _entries.Add(e);
            _byRenderer.Add(r, e);
        }
    }

    static bool Finite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);
}
