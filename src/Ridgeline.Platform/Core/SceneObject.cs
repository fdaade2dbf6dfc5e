using System.Numerics;

namespace Ridgeline.Platform.Core;

/// <summary>An object in a scene: a name, a tag, a layer, an active flag, a transform and an ordered list of components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new();
    string _name;
    string _tag = "Untagged";
    int _layer;
    bool _activeSelf = true;
    bool _activeInScene;

    /// <summary>Creates an object at the top of the current world's hierarchy.</summary>
    public SceneObject(string name = "Object") : this(World.Current ?? throw new InvalidOperationException("No world is running."), name, null) { }

    internal SceneObject(World world, string name, Transform? parent)
    {
        World = world;
        _name = name;
        Transform = new Transform(this);
        Sequence = world.NextSequence();
        if (parent != null)
        {
            Transform.SetParentSilently(parent);
        }
        _activeInScene = ComputeActiveInScene();
        world.Register(this);
    }

    public World World { get; }
    public Transform Transform { get; }

    /// <summary>Creation order in the world; stands for scene order in updates and searches.</summary>
    internal long Sequence { get; }

    /// <summary>True once the object has really been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call that asked for destruction until it happens.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public bool IsPersistent { get; internal set; }

    /// <summary>True once the object has been active in the scene (its components have had their creation step).</summary>
    internal bool EverActive { get; set; }

    /// <summary>Built for a scene still loading in the background: not in the world's lists until that scene goes live.</summary>
    internal bool Staged { get; set; }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            World.Rename(this, _name, value);
            _name = value;
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= "Untagged";
            if (_tag == value) return;
            World.Retag(this, _tag, value);
            _tag = value;
        }
    }

    public bool HasTag(string tag) => _tag == tag;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} of '{_name}' is not in 0..31");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (colliders re-read their filter).</summary>
    internal event Action<SceneObject>? LayerChanged;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active in the scene: it and all its ancestors are active, and it is not destroyed.</summary>
    public bool ActiveInScene => _activeInScene;

    /// <summary>Sets the own active flag; creation, enable and disable steps run synchronously inside the call.</summary>
    public bool Active
    {
        get => _activeSelf;
        set => SetActive(value);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        World.PropagateActive(this);
    }

    public IReadOnlyList<Component> Components => ComponentList;

    internal bool ComputeActiveInScene()
    {
        if (!_activeSelf || IsDestroyed) return false;
        var p = Transform.Parent;
        return p == null || p.Object._activeInScene;
    }

    internal void SetActiveInSceneFlag(bool value) => _activeInScene = value;

    internal void OnParentChanged(bool wasActive)
    {
        World.AfterReparent(this, wasActive);
    }

    // ---- components ----

    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        World.Attach(this, c);
        return c;
    }

    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added");
        var c = (Component)Activator.CreateInstance(type)!;
        World.Attach(this, c);
        return c;
    }

    /// <summary>First component of the type on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? Get(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    /// <summary>All components of the type on this object, in declared order.</summary>
    public List<T> GetAll<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        return into;
    }

    /// <summary>First component of the type on this object or its nearest ancestor that has one.</summary>
    public T? GetInParent<T>(bool includeInactive = true) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.Object.ActiveInScene) continue;
            var c = t.Object.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First component of the type on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInScene) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var c = child.Object.GetInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and below it, depth first.</summary>
    public List<T> GetAllInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        CollectInChildren(this, includeInactive, into);
        return into;
    }

    static void CollectInChildren<T>(SceneObject o, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !o.ActiveInScene) return;
        o.GetAll(into);
        foreach (var child in o.Transform.Children) CollectInChildren(child.Object, includeInactive, into);
    }

    // ---- messages ----

    /// <summary>Calls the named method on every component of this object (disabled ones included). No receiver is not an error.</summary>
    public void Message(string method, object? argument = null) => Messages.Send(this, method, argument, hasArgument: argument != null);

    /// <summary>Sends the message to this object and then to each ancestor in turn.</summary>
    public void MessageUpward(string method, object? argument = null)
    {
        for (var t = Transform; t != null; t = t.Parent)
            Messages.Send(t.Object, method, argument, hasArgument: argument != null);
    }

    // ---- placement shortcuts ----

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public override string ToString() => $"SceneObject({Path})";

    /// <summary>The object's path from the top of the hierarchy, for messages.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Add(t.Object.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }
}
