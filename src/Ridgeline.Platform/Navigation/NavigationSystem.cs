using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Platform.Navigation;

/// <summary>
/// A world's walkable area and its agents. The area is baked when a scene has loaded, from the static colliders of the
/// scene; a scene loaded again with the same colliders takes its earlier bake.
/// </summary>
public sealed class NavigationSystem
{
    const int CacheSize = 8;

    readonly World _world;
    readonly List<NavAgent> _agents = new();
    readonly List<(string scene, WalkableArea.Solid[] solids, WalkableArea area)> _cache = new();
    readonly List<Collider> _colliders = new();
    readonly List<WalkableArea.Solid> _solids = new();
    NavBakeSettings _settings = new();

    internal NavigationSystem(World world)
    {
        _world = world;
        Area = WalkableArea.Empty(_settings);
    }

    /// <summary>How the next bake is made; a change drops the bakes kept so far.</summary>
    public NavBakeSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_settings == value) return;
            _settings = value;
            _cache.Clear();
        }
    }

    /// <summary>The area of the loaded scene.</summary>
    public WalkableArea Area { get; private set; }

    /// <summary>Bakes really made (not taken from the kept ones) since the world began.</summary>
    public int BakeCount { get; private set; }

    /// <summary>Agents enabled on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>The point of the area nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool TryNearestPoint(Vector3 point, float maxDistance, out Vector3 nearest) => Area.TryNearestPoint(point, maxDistance, out nearest);

    /// <summary>
    /// Makes the area from the scene's static colliders as they are now (or takes the earlier bake of this scene with
    /// the same colliders, unless <paramref name="reuse"/> is off). Colliders with a rigid body, triggers and the colliders
    /// of agents do not count.
    /// </summary>
    public WalkableArea Bake(bool reuse = true)
    {
        CollectSolids();
        string scene = _world.Scene.Name;
        for (int i = 0; reuse && i < _cache.Count; i++)
        {
            var kept = _cache[i];
            if (kept.scene != scene || !kept.solids.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_solids))) continue;
            _cache.RemoveAt(i);
            _cache.Add(kept);
            return Area = kept.area;
        }
        var solids = _solids.ToArray();
        Area = WalkableArea.Bake(solids, _settings);
        // The links and pieces of ground are worked out with the load, not at a soldier's first request mid-fight.
        Area.PrepareSearch();
        BakeCount++;
        if (_cache.Count == CacheSize) _cache.RemoveAt(0);
        _cache.Add((scene, solids, Area));
        return Area;
    }

    /// <summary>
    /// Moves the area and every agent's path and destination by <paramref name="by"/>, for a world whose objects were
    /// all moved by it; the agents' own objects are moved by whoever moved the world.
    /// </summary>
    public void Offset(Vector3 by)
    {
        if (by == Vector3.Zero || !float.IsFinite(by.X) || !float.IsFinite(by.Y) || !float.IsFinite(by.Z)) return;
        Area = Area.Offset(by);
        foreach (var agent in _agents) agent.Offset(by);
    }

    void CollectSolids()
    {
        _solids.Clear();
        _world.Physics.SyncTransforms();
        foreach (var c in _world.FindAll(into: _colliders))
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || c.AttachedBody != null || c.Object.GetInParent<NavAgent>() != null) continue;
            if (c is BoxCollider box)
            {
                var half = Vector3.Abs(box.Size) * 0.5f;
                _solids.Add(new WalkableArea.Solid(box.Transform.WorldMatrix, box.Center - half, box.Center + half, c.Layer, true));
            }
            else
            {
                var b = c.Bounds;
                if (b.Size.X > 0f && b.Size.Z > 0f) _solids.Add(new WalkableArea.Solid(Matrix4x4.Identity, b.Min, b.Max, c.Layer, false));
            }
        }
        _colliders.Clear();
    }

    /// <summary>The scene is going and its area with it; agents switched on while the next one builds wait for its bake.</summary>
    internal void SceneClosed() => Area = WalkableArea.Empty(_settings);

    /// <summary>The scene is built: its area is baked and every agent put onto it.</summary>
    internal void SceneOpened()
    {
        Bake();
        foreach (var agent in _agents) agent.PlaceOnArea();
    }

    internal void Add(NavAgent agent) => _agents.Add(agent);

    internal void Remove(NavAgent agent) => _agents.Remove(agent);
}
