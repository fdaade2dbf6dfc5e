using System.Reflection;

namespace Ridgeline.Platform.Core;

/// <summary>
/// An event a scene binds to methods by name (button clicks, death events), plus listeners added by code.
/// Removing all listeners drops only the code-added ones; scene bindings stay.
/// </summary>
public class BoundEvent
{
    readonly List<EventBinding> _bindings = new();
    readonly List<Action> _listeners = new();

    public IReadOnlyList<EventBinding> Bindings => _bindings;
    public int ListenerCount => _listeners.Count;

    public void Bind(EventBinding binding) => _bindings.Add(binding);
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the scene bindings in order, then the code-added listeners.</summary>
    public void Invoke()
    {
        foreach (var b in _bindings.ToArray()) b.Invoke(null);
        foreach (var l in _listeners.ToArray()) Safe(l);
    }

    static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            if (World.Current is { } w) w.ReportError("event listener", e);
            else throw;
        }
    }
}

/// <summary>An event that carries a value (a slider's new value); a binding with a constant argument passes the constant instead.</summary>
public class BoundEvent<T> : BoundEvent
{
    readonly List<Action<T>> _valueListeners = new();

    public void AddListener(Action<T> listener) => _valueListeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _valueListeners.Remove(listener);
    public new void RemoveAllListeners()
    {
        base.RemoveAllListeners();
        _valueListeners.Clear();
    }

    public void Invoke(T value)
    {
        foreach (var b in Bindings.ToArray()) b.Invoke(value);
        foreach (var l in _valueListeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                if (World.Current is { } w) w.ReportError("event listener", e);
                else throw;
            }
        }
    }
}

/// <summary>One scene binding: a component, a method on it, and an optional constant argument.</summary>
public sealed class EventBinding
{
    public EventBinding(Component target, MethodInfo method, bool hasConstant, object? constant)
    {
        Target = target;
        Method = method;
        HasConstant = hasConstant;
        Constant = constant;
    }

    public Component Target { get; }
    public MethodInfo Method { get; }
    public bool HasConstant { get; }
    public object? Constant { get; }

    /// <summary>Calls the method; a method with one parameter gets the constant, else the event's value.</summary>
    public void Invoke(object? eventValue)
    {
        if (Target.IsDestroyed) return;
        var ps = Method.GetParameters();
        object?[]? args = null;
        if (ps.Length == 1) args = new[] { HasConstant ? Constant : eventValue };
        try
        {
            Method.Invoke(Target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Target.World.ReportError($"bound call {Target.GetType().Name}.{Method.Name} on '{Target.Object.Path}'", e.InnerException);
        }
    }

    public override string ToString() => $"{Target.Object.Path}:{Target.GetType().Name}.{Method.Name}";
}
