using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Player;

/// <summary>
/// The scene's pool of short-lived objects (one-shot sounds, bullet marks, shells, projectiles). Every copy
/// is made at start; spawning hands copies out in strict ring order per entry without asking whether a copy
/// is still in use, so when all are out the oldest one is simply moved to the new place.
/// </summary>
public sealed class PelmarObjectPool : Behaviour
{
    /// <summary>The live pool; the last one created (a new scene builds a new pool).</summary>
    public static PelmarObjectPool? instance { get => SessionState.InstanceOf<PelmarObjectPool>(); set => SessionState.SetInstance(value); }

    /// <summary>The player's walker collider; copies of entries marked <c>ignorePlayerCollision</c> never touch it.</summary>
    public Collider? FPSWalkerCapsule;

    /// <summary>Own transform: the parent of every idle copy.</summary>
    public Transform? myTransform;

    /// <summary>The entries, by pool index. Entry 0 must be the one-shot sound emitter.</summary>
    public List<MultiDimensionalPool> objRegistry = new();

    bool _built;
    readonly List<Collider> _colliders = new();

    protected override void OnCreate()
    {
        instance = this;
        myTransform = Transform;
    }

    protected override void OnStart() => BuildCopies();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Makes every entry's copies; runs once, at start or at the first spawn if that comes earlier.</summary>
    internal void BuildCopies()
    {
        if (_built) return;
        _built = true;
        myTransform = Transform;
        FPSWalkerCapsule = FindWalkerCollider();
        for (int e = 0; e < objRegistry.Count; e++)
        {
            var entry = objRegistry[e];
            if (entry == null) continue;
            entry.pooledObjs ??= new List<SceneObject>();
            if (entry.prefab is { } prefab)
                for (int i = 0; i < entry.poolSize; i++) entry.pooledObjs.Add(MakeCopy(entry, prefab));
            entry.nextActive = 0;
        }
    }

    /// <summary>
    /// Hands out the entry's next copy in ring order: activates it, then sets its world position and rotation. It keeps the
    /// parent it has (a copy taken back while still in use stays where it was). Returns null for an unknown entry or one
    /// without copies.
    /// </summary>
    public SceneObject? SpawnPooledObj(int objRegIndex, Vector3 spawnPosition, Quaternion spawnRotation)
    {
        if (!_built) BuildCopies();
        if ((uint)objRegIndex >= (uint)objRegistry.Count || objRegistry[objRegIndex] is not { } entry || entry.pooledObjs == null || entry.pooledObjs.Count == 0)
        {
            Log.Once(LogLevel.Warning, $"pool-empty:{objRegIndex}", $"object pool on '{Object.Path}': entry {objRegIndex} has no copies; nothing spawned");
            return null;
        }
        if ((uint)entry.nextActive >= (uint)entry.pooledObjs.Count) entry.nextActive = 0;

        var obj = entry.pooledObjs[entry.nextActive];
        // A copy can be destroyed under the pool (a mark on a body that was removed): make a fresh one in its place.
        if (!obj.IsPresent() || obj.IsDestroyRequested)
        {
            obj = entry.prefab is { } prefab ? MakeCopy(entry, prefab) : null;
            if (obj == null)
            {
                Log.Once(LogLevel.Warning, $"pool-lost:{objRegIndex}", $"object pool on '{Object.Path}': a copy of entry {objRegIndex} was destroyed and the entry has no template to replace it");
                return null;
            }
            entry.pooledObjs[entry.nextActive] = obj;
        }

        obj.SetActive(true);
        // A copy left under an inactive or dying parent would be handed out unusable: bring it home first.
        if (!obj.ActiveInScene || ParentIsGoing(obj.Transform))
        {
            obj.Transform.SetParent(myTransform);
            obj.SetActive(true);
        }
        obj.Transform.Position = spawnPosition;
        obj.Transform.Rotation = spawnRotation;

        entry.nextActive = entry.nextActive == entry.pooledObjs.Count - 1 ? 0 : entry.nextActive + 1;
        return obj;
    }

    /// <summary>Puts a copy back: parents it under the pool and deactivates it. The ring position is left alone.</summary>
    public SceneObject? RecyclePooledObj(int objRegIndex, SceneObject? obj)
    {
        if (!obj.IsPresent()) return obj;
        if ((uint)objRegIndex < (uint)objRegistry.Count && objRegistry[objRegIndex]?.pooledObjs is { } copies && copies.Contains(obj))
        {
            obj.Transform.SetParent(myTransform);
            obj.SetActive(false);
        }
        return obj;
    }

    SceneObject MakeCopy(MultiDimensionalPool entry, Template prefab)
    {
        var copy = prefab.Instantiate(World, Transform.Position, Transform.Rotation);
        if (entry.ignorePlayerCollision && FPSWalkerCapsule.IsPresent())
        {
            _colliders.Clear();
            copy.GetAllInChildren(includeInactive: true, _colliders);
            foreach (var c in _colliders) World.Physics.IgnoreContacts(c, FPSWalkerCapsule);
            _colliders.Clear();
        }
        copy.SetActive(false);
        copy.Transform.SetParent(myTransform);
        return copy;
    }

    static bool ParentIsGoing(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.Object.IsDestroyRequested || p.Object.IsDestroyed) return true;
        return false;
    }

    Collider? FindWalkerCollider()
    {
        // The collider of the walker that the main camera's CameraControl names; the player object's capsule otherwise.
        var walker = Camera.Main?.Object.Get<CameraControl>()?.FPSWalkerComponent;
        if (walker.IsPresent())
        {
            var capsule = walker.capsule ?? walker.Object.Get<CapsuleCollider>();
            if (capsule.IsPresent()) return capsule;
            return walker.Object.Get<Collider>();
        }
        var player = World.Find("FPS Player");
        return player?.Get<CapsuleCollider>() ?? (Collider?)player?.Get<Collider>();
    }
}
