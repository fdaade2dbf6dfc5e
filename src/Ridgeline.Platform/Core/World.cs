using System.Numerics;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Core;

/// <summary>Settings of a world (all optional).</summary>
public sealed class WorldSettings
{
    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Rethrow exceptions from component steps instead of logging them (tests).</summary>
    public bool StrictErrors { get; init; }

    public ISceneSource? Scenes { get; init; }
    public PreferenceStore? Store { get; init; }
    public NamedControls? Controls { get; init; }

    /// <summary>Links, exit and reachability; without them the world records requests and opens nothing.</summary>
    public WorldServices? Services { get; init; }
}

/// <summary>
/// Every live object and component, and the frame loop:
/// input, the outside services' events, start steps, fixed steps with physics, updates, delayed calls, routines, late updates,
/// engine ticks, deferred destroys and scene switches, then the store's write.
/// </summary>
public sealed partial class World : IDisposable
{
    const int MaxFixedStepsPerFrame = 5;

    [ThreadStatic] static World? _current;

    /// <summary>The running world (one at a time per thread).</summary>
    public static World? Current => _current;

    readonly List<SceneObject> _objects = new();
    readonly Dictionary<string, List<SceneObject>> _byName = new();
    readonly Dictionary<string, List<SceneObject>> _byTag = new();
    readonly Dictionary<Type, List<Component>> _byType = new();
    readonly Dictionary<Type, Type[]> _typeMatches = new();
    readonly List<Component> _updaters = new();
    readonly List<Component> _lateUpdaters = new();
    readonly List<Component> _fixedUpdaters = new();
    readonly List<Component> _ticked = new();
    readonly List<Component> _startQueue = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<(double due, SceneObject? obj, Component? comp)> _timedDestroys = new();
    readonly List<SceneObject> _built = new();
    int _buildDepth;
    long _sequence;
    double _fixedAccumulator;
    bool _anyDestroyed;
    string? _pendingScene;
    SceneLoad? _backgroundLoad;

    public World(WorldSettings? settings = null)
    {
        settings ??= new WorldSettings();
        _current = this;
        Time.Reset();
        Log.ResetOnce();
        Settings = settings;
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Controls = settings.Controls ?? new NamedControls();
        Store = settings.Store;
        Services = settings.Services ?? new WorldServices();
        RenderRegistry = new RenderRegistry();
        UI = new UISystem(this);
        SceneSource = settings.Scenes;
        Scene = new Scene("Untitled", -1);
        InitRandom(settings.Seed);
    }

    partial void InitRandom(int seed);

    public WorldSettings Settings { get; }
    internal Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The walkable area of the loaded scene and the agents on it.</summary>
    public NavigationSystem Navigation { get; }
    public NamedControls Controls { get; }
    public PreferenceStore? Store { get; set; }
    public WorldServices Services { get; }

    /// <summary>The live cameras, renderers, lights and particle systems.</summary>
    public RenderRegistry RenderRegistry { get; }

    /// <summary>Canvases, pointer presses, on-screen control buttons and what the UI draws.</summary>
    public UISystem UI { get; }
    public ISceneSource? SceneSource { get; set; }

    /// <summary>The loaded scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Raised after a scene has been built and its creation steps have run.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Exceptions caught in component steps so far.</summary>
    public int ErrorCount { get; private set; }

    public bool IsBuilding => _buildDepth > 0;

    public IReadOnlyList<SceneObject> Objects => _objects;

    internal long NextSequence() => ++_sequence;

    // ---- creation ----

    /// <summary>Creates an empty object, optionally under a parent. Its components' steps run as they are added.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, parent);
        if (_buildDepth > 0 && !o.Staged) _built.Add(o);
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = new SceneObject(this, name, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        if (_buildDepth > 0 && !o.Staged) _built.Add(o);
        return o;
    }

    /// <summary>
    /// Holds back creation and enable steps while objects and their fields are being set up;
    /// when the outermost build ends they run for every active object in creation order.
    /// </summary>
    public BuildScope Build()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope : IDisposable
    {
        readonly World _world;
        internal BuildScope(World world) { _world = world; }
        public void Dispose() => _world.EndBuild();
    }

    void EndBuild()
    {
        if (_buildDepth == 0) return;
        if (--_buildDepth > 0) return;
        var built = _built.ToArray();
        _built.Clear();
        foreach (var o in built)
            if (!o.IsDestroyed && o.ActiveInScene) ActivateComponents(o);
    }

    internal void Register(SceneObject o)
    {
        if (Stage(o)) return;
        _objects.Add(o);
        Index(_byName, o.Name, o);
        if (o.Tag != "Untagged") Index(_byTag, o.Tag, o);
    }

    internal void Rename(SceneObject o, string oldName, string newName)
    {
        if (o.Staged) return;
        Unindex(_byName, oldName, o);
        Index(_byName, newName, o);
    }

    internal void Retag(SceneObject o, string oldTag, string newTag)
    {
        if (o.Staged) return;
        if (oldTag != "Untagged") Unindex(_byTag, oldTag, o);
        if (newTag != "Untagged") Index(_byTag, newTag, o);
    }

    static void Index(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<SceneObject>(1);
        // Keep creation order so "first" means scene order.
        int i = list.Count;
        while (i > 0 && list[i - 1].Sequence > o.Sequence) i--;
        list.Insert(i, o);
    }

    static void Unindex(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (map.TryGetValue(key, out var list))
        {
            list.Remove(o);
            if (list.Count == 0) map.Remove(key);
        }
    }

    internal void Attach(SceneObject o, Component c)
    {
        if (o.IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed '{o.Name}'");
        c.Object = o;
        o.ComponentList.Add(c);
        if (o.Staged) return; // listed when its scene goes live
        RegisterComponent(c);
        if (_buildDepth > 0)
        {
            if (_built.LastIndexOf(o) < 0) _built.Add(o); // the object is almost always the last one made
            return;
        }
        if (o.ActiveInScene) ActivateComponent(c);
    }

    void RegisterComponent(Component c)
    {
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var list))
        {
            _byType[type] = list = new List<Component>();
            _typeMatches.Clear();
        }
        list.Add(c);
        var steps = StepTable.Of(type);
        if (steps.Update) _updaters.Add(c);
        if (steps.LateUpdate) _lateUpdaters.Add(c);
        if (steps.FixedUpdate) _fixedUpdaters.Add(c);
        if (c is IFrameTicked) _ticked.Add(c);
    }

    // ---- lifecycle ----

    void ActivateComponents(SceneObject o)
    {
        o.EverActive = true;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!o.ActiveInScene || o.IsDestroyed) return;
            ActivateComponent(list[i]);
        }
    }

    void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var o = c.Object;
        o.EverActive = true;
        if (!c.Created)
        {
            c.Created = true;
            Guard(c, "creation", static x => x.RunCreate());
        }
        if (c.Enabled && !c.Live && o.ActiveInScene && !c.IsDestroyed)
        {
            c.Live = true;
            Guard(c, "enable", static x => x.RunEnable());
            QueueStart(c);
        }
    }

    void DeactivateComponent(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        Guard(c, "disable", static x => x.RunDisable());
    }

    void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    internal void EnabledChanged(Component c)
    {
        if (_buildDepth > 0 || !c.Object.ActiveInScene) return;
        if (c.Enabled) ActivateComponent(c);
        else DeactivateComponent(c);
    }

    readonly List<SceneObject> _changed = new();

    internal void PropagateActive(SceneObject root)
    {
        _changed.Clear();
        CollectActiveChanges(root);
        int count = _changed.Count;
        if (count == 0) return;
        // A rented copy, not the list: the steps below may change activity again and come back here.
        var changed = System.Buffers.ArrayPool<SceneObject>.Shared.Rent(count);
        _changed.CopyTo(changed);
        _changed.Clear();
        try
        {
            if (_buildDepth > 0) return; // the build's end runs the steps
            for (int k = 0; k < count; k++)
            {
                var o = changed[k];
                if (o.IsDestroyed) continue;
                if (o.ActiveInScene)
                {
                    ActivateComponents(o);
                }
                else
                {
                    var list = o.ComponentList;
                    for (int i = 0; i < list.Count; i++) DeactivateComponent(list[i]);
                    Scheduler.StopAllOn(o);
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<SceneObject>.Shared.Return(changed, clearArray: true);
        }
    }

    void CollectActiveChanges(SceneObject o)
    {
        bool now = o.ComputeActiveInScene();
        if (now != o.ActiveInScene)
        {
            o.SetActiveInSceneFlag(now);
            _changed.Add(o);
        }
        foreach (var child in o.Transform.Children) CollectActiveChanges(child.Object);
    }

    internal void AfterReparent(SceneObject o, bool wasActive)
    {
        if (o.ComputeActiveInScene() != wasActive || o.ActiveInScene != wasActive) PropagateActive(o);
    }

    void Guard(Component c, string step, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception e)
        {
            ReportError($"{step} step of {c.GetType().Name} on '{c.Object.Path}'", e);
        }
    }

    internal void ReportError(string context, Exception e)
    {
        ErrorCount++;
        if (Settings.StrictErrors)
            throw new ComponentStepException($"{context} failed: {e.Message}", e);
        Log.Error($"{context} failed: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
    }

    // ---- destruction ----

    /// <summary>Destroys the object (with its children) at the end of this frame, or after a delay of scaled seconds.</summary>
    public void Destroy(SceneObject? o, float delay = 0f)
    {
        if (o == null || o.IsDestroyed) return;
        if (delay > 0f)
        {
            _timedDestroys.Add((Time.Now + delay, o, null));
            return;
        }
        if (o.IsDestroyRequested) return;
        o.IsDestroyRequested = true;
        _destroyQueue.Add(o);
    }

    /// <summary>Destroys one component at the end of this frame, or after a delay of scaled seconds.</summary>
    public void Destroy(Component? c, float delay = 0f)
    {
        if (c == null || c.IsDestroyed) return;
        if (delay > 0f)
        {
            _timedDestroys.Add((Time.Now + delay, null, c));
            return;
        }
        if (c.DestroyRequested) return;
        c.DestroyRequested = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame (scene teardown, tests).</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Disable steps first, parents before children, then the destroyed steps.
        DisableTree(o);
        FinishTree(o);
        if (o.Transform.Parent != null) o.Transform.SetParent(null, keepWorldPose: false);
        _anyDestroyed = true;
    }

    void DisableTree(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++) DeactivateComponent(list[i]);
        Scheduler.StopAllOn(o);
        foreach (var child in o.Transform.Children.ToArray()) DisableTree(child.Object);
    }

    void FinishTree(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Transform.Children.ToArray()) FinishTree(child.Object);
        foreach (var c in o.ComponentList.ToArray()) FinishComponent(c);
        o.IsDestroyed = true;
        o.SetActiveInSceneFlag(false);
        Unindex(_byName, o.Name, o);
        if (o.Tag != "Untagged") Unindex(_byTag, o.Tag, o);
    }

    void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c);
        if (c.Created) Guard(c, "destroyed", static x => x.RunDestroyed());
        c.IsDestroyed = true;
        if (c is Behaviour b) Scheduler.ForgetComponent(b);
        if (_byType.TryGetValue(c.GetType(), out var list)) list.Remove(c);
    }

    void ProcessDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                var (due, obj, comp) = _timedDestroys[i];
                if (due > Time.Now) continue;
                _timedDestroys.RemoveAt(i);
                if (obj != null) Destroy(obj);
                else Destroy(comp);
            }
        }
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps)
                {
                    if (c.IsDestroyed) continue;
                    FinishComponent(c);
                    c.Object.ComponentList.Remove(c);
                    _anyDestroyed = true;
                }
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs) DestroyImmediate(o);
            }
        }
        if (_anyDestroyed)
        {
            _anyDestroyed = false;
            _objects.RemoveAll(static o => o.IsDestroyed);
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
            _ticked.RemoveAll(static c => c.IsDestroyed);
            _startQueue.RemoveAll(static c => c.IsDestroyed);
        }
    }

    // ---- persistence ----

    /// <summary>Marks the object's top-level ancestor (and so the object) to survive every later scene load.</summary>
    public void MakePersistent(SceneObject o) => o.Transform.Root.Object.IsPersistent = true;

    public void Dispose()
    {
        foreach (var o in _objects.ToArray())
            if (o.Transform.Parent == null) DestroyImmediate(o);
        ProcessDestroys();
        Physics.Dispose();
        if (_heldForVideo) ResumeAfterVideo();
        Store?.Flush();
        if (_current == this) _current = null;
    }
}

/// <summary>An exception thrown by a component step, rethrown in strict worlds.</summary>
public sealed class ComponentStepException : Exception
{
    public ComponentStepException(string message, Exception inner) : base(message, inner) { }
}
