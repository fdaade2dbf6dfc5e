using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Animation;

/// <summary>
/// Parameters by name and, with a controller, the state machine they drive. The desktop program poses
/// figures from <see cref="CurrentStateName"/> and <see cref="CurrentStateProgress"/>; game logic reads
/// the same state and its normalized time. Without a controller it keeps parameters only, and runs a
/// single implicit state of <see cref="FallbackStateLength"/> that <see cref="FireTrigger"/> and
/// <see cref="Play"/> restart, so "wait until the animation is far enough" still opens.
/// </summary>
/// <remarks>
/// Disabling the component (or its object) freezes it. Enabling it again starts over from the entry
/// state, as a freshly shown figure would, unless <see cref="KeepStateOnDisable"/>; parameters are kept.
/// </remarks>
public sealed class Animator : Component, IFrameTicked
{
    struct Value
    {
        public ParameterKind Kind;
        public float Number;
    }

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    AnimatorGraph? _controller;
    MotionState? _state;
    string _stateName = "";
    double _stateTime;
    float _speed = 1f;
    float _fallbackLength = 0.5f;
    bool _everEnabled;

    /// <summary>The state machine; setting it starts over from its entry state.</summary>
    public AnimatorGraph? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            DropClashingValues();
            EnterEntry();
        }
    }

    /// <summary>Playback speed, 0 or more (0 holds the state).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value)) return;
            _speed = Math.Max(value, 0f);
        }
    }

    /// <summary>Runs on real time (menus that animate while the game is paused).</summary>
    public bool UsesUnscaledTime { get; set; }

    /// <summary>Keep the state and its time across a disable and enable instead of starting over.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>Length of the implicit state of an animator without a controller, in seconds.</summary>
    public float FallbackStateLength
    {
        get => _fallbackLength;
        set
        {
            if (float.IsFinite(value)) _fallbackLength = Math.Max(value, 0.001f);
        }
    }

    /// <summary>Enabled on an active object, with its state set up.</summary>
    public bool IsInitialised => Live && !IsDestroyed;

    // ---- state ----

    /// <summary>The current state's name ("" for an animator without a controller that has not been played).</summary>
    public string CurrentStateName => _stateName;

    /// <summary>Seconds in the current state (scaled by <see cref="Speed"/>).</summary>
    public float CurrentStateTime => (float)_stateTime;

    public float CurrentStateLength => _state?.Length ?? _fallbackLength;

    public bool CurrentStateLoops => _state?.Loop ?? false;

    /// <summary>
    /// Time in the state ÷ its length, counting loops: 2.3 is the third play at 30 %. It grows past 1
    /// for a state that does not loop as well.
    /// </summary>
    public float CurrentStateNormalizedTime => (float)(_stateTime / CurrentStateLength);

    /// <summary>Where the pose is, 0..1: the fraction of the current loop, or held at 1 when a state that does not loop has ended.</summary>
    public float CurrentStateProgress
    {
        get
        {
            double n = _stateTime / CurrentStateLength;
            return CurrentStateLoops ? (float)(n - Math.Floor(n)) : (float)Math.Min(n, 1.0);
        }
    }

    public bool IsInState(string name) => string.Equals(_stateName, name, StringComparison.Ordinal);

    /// <summary>Starts the named state from its beginning (or at a normalized time). An unknown state is logged once and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        normalizedTime = Math.Max(normalizedTime, 0f);
        if (_controller == null)
        {
            _state = null;
            _stateName = stateName ?? "";
            _stateTime = normalizedTime * _fallbackLength;
            return;
        }
        var s = _controller.FindState(stateName);
        if (s == null)
        {
            Log.Once(LogLevel.Warning, $"anim-state:{_controller.Name}:{stateName}", $"animator '{_controller.Name}' on '{PathOrType}' has no state '{stateName}'");
            return;
        }
        Enter(s);
        _stateTime = normalizedTime * s.Length;
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => Set(name, ParameterKind.Float, value);
    public void SetInt(string name, int value) => Set(name, ParameterKind.Int, value);
    public void SetBool(string name, bool value) => Set(name, ParameterKind.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger: it stays set until a transition uses it or it is reset.</summary>
    public void FireTrigger(string name)
    {
        Set(name, ParameterKind.Trigger, 1f);
        if (_controller == null) RestartImplicitState();
    }

    public void ClearTrigger(string name) => Set(name, ParameterKind.Trigger, 0f);

    public float GetFloat(string name) => Get(name, ParameterKind.Float);
    public int GetInt(string name) => (int)Get(name, ParameterKind.Int);
    public bool GetBool(string name) => Get(name, ParameterKind.Bool) != 0f;
    public bool IsTriggerSet(string name) => Get(name, ParameterKind.Trigger) != 0f;

    public bool HasParameter(string name) => _values.ContainsKey(name) || (_controller?.TryGetParameter(name, out _) ?? false);

    void Set(string name, ParameterKind kind, float value)
    {
        if (name == null) return;
        if (!KindFits(name, kind)) return;
        _values[name] = new Value { Kind = kind, Number = value };
    }

    float Get(string name, ParameterKind kind)
    {
        if (name == null) return 0f;
        if (_values.TryGetValue(name, out var v))
        {
            if (v.Kind == kind) return v.Number;
            WarnKind(name, v.Kind, kind);
            return 0f;
        }
        if (_controller != null && _controller.TryGetParameter(name, out var p))
        {
            if (p.Kind == kind) return p.Default;
            WarnKind(name, p.Kind, kind);
        }
        return 0f;
    }

    /// <summary>A parameter keeps the kind it was declared or first set with; another kind is logged once and ignored.</summary>
    bool KindFits(string name, ParameterKind kind)
    {
        ParameterKind known;
        if (_values.TryGetValue(name, out var v)) known = v.Kind;
        else if (_controller != null && _controller.TryGetParameter(name, out var p)) known = p.Kind;
        else return true;
        if (known == kind) return true;
        WarnKind(name, known, kind);
        return false;
    }

    void WarnKind(string name, ParameterKind known, ParameterKind used) =>
        Log.Once(LogLevel.Warning, $"anim-kind:{PathOrType}:{name}",
            $"animator on '{PathOrType}': parameter '{name}' is {AnimatorGraph.Describe(known)}, not {AnimatorGraph.Describe(used)}; ignored");

    string PathOrType => Object?.Path ?? nameof(Animator);

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        if (_everEnabled && KeepStateOnDisable) return;
        _everEnabled = true;
        EnterEntry();
    }

    void IFrameTicked.FrameTick()
    {
        float dt = (UsesUnscaledTime ? Time.UnscaledDelta : Time.Delta) * _speed;
        _stateTime += dt;
        if (_controller == null || _state == null) return;
        var t = NextLink();
        if (t == null) return;
        ConsumeTriggers(t);
        Enter(_controller.FindState(t.To)!);
    }

    StateLink? NextLink()
    {
        var any = _controller!.LinksFromAny;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.Restart && string.Equals(t.To, _stateName, StringComparison.Ordinal)) continue;
            if (Holds(t)) return t;
        }
        var own = _state!.Links;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) return own[i];
        return null;
    }

    bool Holds(StateLink t)
    {
        if (t.ExitTime is { } exit && CurrentStateNormalizedTime < exit) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            float v = Get(c.Parameter, c.Kind);
            bool ok = c.Test switch
            {
                ConditionTest.TriggerSet => v != 0f,
                ConditionTest.BoolIs => (v != 0f) == (c.Value != 0f),
                ConditionTest.Equals => v == c.Value,
                ConditionTest.NotEquals => v != c.Value,
                ConditionTest.Greater => v > c.Value,
                _ => v < c.Value,
            };
            if (!ok) return false;
        }
        return true;
    }

    void ConsumeTriggers(StateLink t)
    {
        foreach (var c in t.Conditions)
            if (c.Kind == ParameterKind.Trigger) ClearTrigger(c.Parameter);
    }

    void Enter(MotionState s)
    {
        _state = s;
        _stateName = s.Name;
        _stateTime = 0;
    }

    void EnterEntry()
    {
        var entry = _controller?.Entry;
        if (entry != null) Enter(entry);
        else
        {
            _state = null;
            _stateName = "";
            _stateTime = 0;
        }
    }

    void RestartImplicitState() => _stateTime = 0;

    /// <summary>A value set earlier under a kind the new controller declares differently is dropped (its default applies).</summary>
    void DropClashingValues()
    {
        if (_controller == null) return;
        foreach (var p in _controller.Parameters)
        {
            if (_values.TryGetValue(p.Name, out var v) && v.Kind != p.Kind) _values.Remove(p.Name);
        }
    }
}
