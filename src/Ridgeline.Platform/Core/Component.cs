using Ridgeline.Platform.Physics;

namespace Ridgeline.Platform.Core;

/// <summary>
/// A piece of behaviour or data attached to one scene object. The world calls the steps a type overrides;
/// see <see cref="World"/> for the order.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>True once the component has really been destroyed; its fields stay readable.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    /// <summary>True between its enable step and its disable step.</summary>
    internal bool Live { get; set; }

    /// <summary>Enabled flag; switching it on an active object runs the enable or disable step at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object != null && !IsDestroyed) Object.World.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the scene.</summary>
    public bool IsActiveAndEnabled => _enabled && Object != null && Object.ActiveInScene && !IsDestroyed;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    // ---- steps (override only those used) ----

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Contact contact) { }

    // The world and physics call the steps through these, so game types override them as plain protected members.
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunStart() => OnStart();
    internal void RunUpdate() => OnUpdate();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunFixedUpdate() => OnFixedUpdate();
    internal void RunDisable() => OnDisable();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunCollisionEnter(Contact contact) => OnCollisionEnter(contact);

    public T? Get<T>() where T : class => Object.Get<T>();

    public override string ToString() => $"{GetType().Name}({(Object == null ? "?" : Object.Name)})";
}
