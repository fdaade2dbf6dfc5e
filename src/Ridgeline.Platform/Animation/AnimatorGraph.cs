namespace Ridgeline.Platform.Animation;

public enum ParameterKind { Float, Int, Bool, Trigger }

/// <summary>A parameter the controller knows, with the value an animator starts with.</summary>
public readonly record struct ParameterSpec(string Name, ParameterKind Kind, float Default = 0f);

/// <summary>One state: how long one play of it lasts at speed 1, and whether it repeats.</summary>
public sealed record MotionState(string Name, float Length, bool Loop)
{
    /// <summary>Transitions out of this state, in file order (those from any state are checked first).</summary>
    public List<StateLink> Links { get; } = new();
}

public enum ConditionTest { TriggerSet, BoolIs, Equals, NotEquals, Greater, Less }

/// <summary>A test of one parameter; <see cref="Value"/> is the threshold (1/0 for a bool).</summary>
public readonly record struct LinkCondition(string Parameter, ParameterKind Kind, ConditionTest Test, float Value = 0f);

/// <summary>
/// A move to <see cref="To"/> when every condition holds and, if set, the state's normalized time has
/// reached <see cref="ExitTime"/>. <see cref="From"/> null means from any state; such a transition does
/// not re-enter the state it leads to unless <see cref="Restart"/> is set.
/// </summary>
public sealed record StateLink(string? From, string To, LinkCondition[] Conditions, float? ExitTime = null, bool Restart = false);

/// <summary>
/// The state machine of an animator, as data: states, transitions and parameter defaults. Built in code
/// or read from content/animations (see <see cref="AnimatorGraphs"/>). Shared by every animator that uses it.
/// </summary>
public sealed class AnimatorGraph
{
    readonly Dictionary<string, MotionState> _states = new(StringComparer.Ordinal);
    readonly List<MotionState> _stateList = new();
    readonly List<StateLink> _fromAny = new();
    readonly Dictionary<string, ParameterSpec> _parameters = new(StringComparer.Ordinal);
    string? _entry;

    public AnimatorGraph(string name) { Name = name; }

    public string Name { get; }

    /// <summary>The state an animator starts in: the named entry, else the first state.</summary>
    public MotionState? Entry => _entry != null && _states.TryGetValue(_entry, out var s) ? s : _stateList.Count > 0 ? _stateList[0] : null;

    public IReadOnlyList<MotionState> States => _stateList;
    public IReadOnlyList<StateLink> LinksFromAny => _fromAny;
    public IReadOnlyCollection<ParameterSpec> Parameters => _parameters.Values;

    public MotionState? FindState(string name) => name != null && _states.TryGetValue(name, out var s) ? s : null;

    public bool TryGetParameter(string name, out ParameterSpec parameter) => _parameters.TryGetValue(name, out parameter);

    /// <summary>Adds a state; the length is at least a millisecond.</summary>
    public MotionState DefineState(string name, float length, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a state needs a name");
        if (_states.ContainsKey(name)) throw new ArgumentException($"state '{name}' is defined twice");
        if (!float.IsFinite(length)) throw new ArgumentException($"state '{name}' has no usable length");
        var s = new MotionState(name, Math.Max(length, 0.001f), loop);
        _states[name] = s;
        _stateList.Add(s);
        return s;
    }

    public AnimatorGraph SetEntry(string stateName)
    {
        if (!_states.ContainsKey(stateName)) throw new ArgumentException($"entry state '{stateName}' does not exist");
        _entry = stateName;
        return this;
    }

    /// <summary>Declares a parameter (also done by the conditions that use one); a clash of kinds is an error.</summary>
    public AnimatorGraph DefineParameter(string name, ParameterKind kind, float defaultValue = 0f)
    {
        if (_parameters.TryGetValue(name, out var known))
        {
            if (known.Kind != kind) throw new ArgumentException($"parameter '{name}' is used as {Describe(known.Kind)} and as {Describe(kind)}");
            if (defaultValue != 0f) _parameters[name] = known with { Default = defaultValue };
            return this;
        }
        _parameters[name] = new ParameterSpec(name, kind, defaultValue);
        return this;
    }

    /// <summary>Adds a transition; <paramref name="from"/> null is "from any state".</summary>
    public StateLink AddLink(string? from, string to, LinkCondition[]? conditions = null, float? exitTime = null, bool restart = false)
    {
        conditions ??= [];
        if (!_states.ContainsKey(to)) throw new ArgumentException($"transition to unknown state '{to}'");
        MotionState? source = null;
        if (from != null && !_states.TryGetValue(from, out source)) throw new ArgumentException($"transition from unknown state '{from}'");
        if (conditions.Length == 0 && exitTime == null) throw new ArgumentException($"transition {from ?? "any"} -> {to} needs a condition or an exit time");
        if (exitTime is { } e && (!float.IsFinite(e) || e < 0f)) throw new ArgumentException($"transition {from ?? "any"} -> {to} has a bad exit time");
        foreach (var c in conditions) DefineParameter(c.Parameter, c.Kind);
        var t = new StateLink(from, to, conditions, exitTime, restart);
        if (source == null) _fromAny.Add(t);
        else source.Links.Add(t);
        return t;
    }

    internal static string Describe(ParameterKind k) => k switch
    {
        ParameterKind.Int => "an int",
        ParameterKind.Float => "a float",
        ParameterKind.Bool => "a bool",
        _ => "a trigger",
    };

    public override string ToString() => $"AnimatorGraph({Name})";
}
