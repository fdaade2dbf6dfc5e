using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Input;

/// <summary>
/// Named buttons and axes read by the game, latched once per frame from the device, the on-screen HUD buttons and
/// the overrides of scripts and tests. Every query is a dictionary look-up; a name that does not exist reads as
/// not held and 0 and never throws.
/// <para>
/// A control is held when a bound device input is down, an on-screen <c>ControlButton</c> bound to it is held, or an
/// override presses it. Mouse buttons, mouse motion and the wheel do not reach the controls while the UI owns the
/// pointer (a press that began over a UI element, until its release; the wheel over a scroll view), so a click on a
/// HUD button does not also fire the gun.
/// </para>
/// <para>
/// Mouse axes ("Mouse X", "Mouse Y") are the pixels moved this frame times the binding's sensitivity, not scaled by the
/// frame time: the view turns by how far the mouse moved, whatever the frame rate. "Mouse Y" is positive upward.
/// </para>
/// </summary>
public sealed class NamedControls
{
    const float PressPoint = 0.5f;
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    readonly Dictionary<string, ControlState> _states = new(StringComparer.Ordinal);
    readonly List<ControlState> _list = new();
    readonly bool[] _keys = new bool[KeyCount];
    readonly bool[] _previousKeys = new bool[KeyCount];
    readonly bool[] _tappedKeys = new bool[KeyCount];
    readonly bool[] _padButtons = new bool[AllPadButtons.Length];
    readonly bool[] _mouseButtons = new bool[3];
    readonly bool[] _previousMouseButtons = new bool[3];
    IInputDevice _device = NullInputDevice.Instance;
    InputBindings _bindings;
    long _poll;
    bool _mouseTaken, _wheelTaken;

    // Pointer overrides.
    Vector2? _pointerOverride;
    Vector2 _lastPointer;
    bool _pointerOverrideHeld;
    long _pointerTapPoll = -1;
    bool _previousPointerHeld;
    string _pendingText = "";

    /// <summary>Controls with no bindings: only overrides and on-screen buttons drive them.</summary>
    public NamedControls() : this(InputBindings.Empty) { }

    public NamedControls(InputBindings bindings)
    {
        _bindings = bindings;
        Rebind();
    }

    /// <summary>The raw devices; the host sets its own. Never null (null means a device with nothing pressed).</summary>
    public IInputDevice Device
    {
        get => _device;
        set => _device = value ?? NullInputDevice.Instance;
    }

    /// <summary>What drives each control; replacing them keeps overrides in place.</summary>
    public InputBindings Bindings
    {
        get => _bindings;
        set
        {
            _bindings = value ?? InputBindings.Empty;
            Rebind();
        }
    }

    /// <summary>Raised at the start of every poll, before anything is latched: input scripts set their overrides here.</summary>
    public event Action? Polling;

    /// <summary>The game asks for the cursor to be locked to the window (first-person look); the host applies it.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>
    /// Whether the host really locks the cursor when the game asks (a scripted desktop run keeps it free).
    /// The UI ignores the pointer only while the cursor is really locked.
    /// </summary>
    public bool HonoursCursorLock { get; set; } = true;

    /// <summary>The game asks for the cursor to be shown; the host applies it.</summary>
    public bool CursorVisible { get; set; } = true;

    // ---- pointer (mouse button 0, or the override) for the UI and for presses on 3D objects ----

    /// <summary>Pointer position in window pixels from the top-left corner, Y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved this frame, in pixels, Y down.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }

    /// <summary>Wheel notches this frame, straight from the device.</summary>
    public float Wheel { get; private set; }

    /// <summary>Characters typed this frame (for text fields).</summary>
    public string TypedText { get; private set; } = "";

    public bool PadConnected { get; private set; }

    /// <summary>True while the UI owns the mouse (set by the UI each frame).</summary>
    public bool MouseTakenByUI => _mouseTaken;

    /// <summary>How many times the controls have been polled.</summary>
    public long PollCount => _poll;

    // ---- queries ----

    /// <summary>True when a control of this name is bound or has been driven by an override or an on-screen button.</summary>
    public bool Exists(string name) => name != null && _states.ContainsKey(name);

    /// <summary>Held this frame.</summary>
    public bool IsHeld(string name) => name != null && _states.TryGetValue(name, out var s) && s.Held;

    /// <summary>Went down this frame (true for exactly one frame per press).</summary>
    public bool WentDown(string name) => name != null && _states.TryGetValue(name, out var s) && s.Held && !s.PreviousHeld;

    /// <summary>Went up this frame (true for exactly one frame per release).</summary>
    public bool WentUp(string name) => name != null && _states.TryGetValue(name, out var s) && !s.Held && s.PreviousHeld;

    /// <summary>The axis value, smoothed toward the raw value at the binding's sensitivity and gravity (a button reads 0 or 1).</summary>
    public float Axis(string name) => name != null && _states.TryGetValue(name, out var s) ? s.Smoothed : 0f;

    /// <summary>The axis value without smoothing.</summary>
    public float RawAxis(string name) => name != null && _states.TryGetValue(name, out var s) ? s.Raw : 0f;

    public bool IsKeyHeld(Key key) => (uint)key < (uint)KeyCount && _keys[(int)key];
    public bool KeyWentDown(Key key) => (uint)key < (uint)KeyCount && _keys[(int)key] && !_previousKeys[(int)key];
    public bool KeyWentUp(Key key) => (uint)key < (uint)KeyCount && !_keys[(int)key] && _previousKeys[(int)key];

    /// <summary>Mouse button 0..2 held this frame (not masked by the UI).</summary>
    public bool IsMouseButtonHeld(int button) => (uint)button < 3u && _mouseButtons[button];

    // ---- overrides (scripts and tests); they take effect at the next poll ----

    /// <summary>Holds the control until <see cref="Release"/>; an axis reads +1. Works for names that are not bound too.</summary>
    public void Press(string name)
    {
        var s = StateFor(name, ControlKind.Button);
        if (s == null) return;
        s.OverrideHeld = true;
        s.TapPoll = -1;
    }

    /// <summary>Holds the control for the next frame only: it goes down in that frame and up in the one after.</summary>
    public void Tap(string name)
    {
        var s = StateFor(name, ControlKind.Button);
        if (s == null) return;
        s.OverrideHeld = true;
        s.TapPoll = VisiblePoll;
    }

    /// <summary>Holds a raw key down for the next poll only, as if it had been struck (scripted runs).</summary>
    public void TapKey(Key key)
    {
        if ((uint)key < (uint)KeyCount) _tappedKeys[(int)key] = true;
    }

    /// <summary>Drops the control's overrides (press and axis value).</summary>
    public void Release(string name)
    {
        if (name == null || !_states.TryGetValue(name, out var s)) return;
        s.OverrideHeld = false;
        s.TapPoll = -1;
        s.HasAxisOverride = false;
    }

    /// <summary>Sets the control's raw and smoothed value (an axis) until released; a button is held at 0.5 or more.</summary>
    public void SetAxisOverride(string name, float value)
    {
        var s = StateFor(name, ControlKind.Axis);
        if (s == null) return;
        s.HasAxisOverride = true;
        s.AxisOverride = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Drops every control override and the pointer override.</summary>
    public void ClearOverrides()
    {
        foreach (var s in _list)
        {
            s.OverrideHeld = false;
            s.TapPoll = -1;
            s.HasAxisOverride = false;
        }
        _pointerOverride = null;
        _pointerOverrideHeld = false;
        _pointerTapPoll = -1;
        _pendingText = "";
    }

    /// <summary>Moves the pointer to window pixels (Y down) until <see cref="ClearOverrides"/>.</summary>
    public void SetPointer(Vector2 position) => _pointerOverride = position;

    public void PressPointer()
    {
        _pointerOverrideHeld = true;
        _pointerTapPoll = -1;
    }

    public void ReleasePointer()
    {
        _pointerOverrideHeld = false;
        _pointerTapPoll = -1;
    }

    /// <summary>A click: the pointer goes down in the next frame and up in the one after.</summary>
    public void TapPointer()
    {
        _pointerOverrideHeld = true;
        _pointerTapPoll = VisiblePoll;
    }

    /// <summary>Adds characters to the next frame's typed text.</summary>
    public void Type(string text)
    {
        if (!string.IsNullOrEmpty(text)) _pendingText += text;
    }

    // ---- the poll ----

    /// <summary>Latches this frame's states; the world calls it first thing in every frame.</summary>
    public void BeginFrame() => BeginFrame(Time.UnscaledDelta);

    /// <summary>Latches this frame's states, with the frame time used for axis smoothing.</summary>
    public void BeginFrame(float deltaTime)
    {
        if (float.IsNaN(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        _poll++;
        _inPolling = true;
        try
        {
            Polling?.Invoke();
        }
        finally
        {
            _inPolling = false;
        }
        _deltaTime = deltaTime;

        var d = _device;
        Array.Copy(_keys, _previousKeys, KeyCount);
        for (int k = 1; k < KeyCount; k++) _keys[k] = _tappedKeys[k] || Safe(d, static (dev, i) => dev.IsKeyDown((Key)i), k);
        Array.Clear(_tappedKeys);
        Array.Copy(_mouseButtons, _previousMouseButtons, 3);
        for (int b = 0; b < 3; b++) _mouseButtons[b] = Safe(d, static (dev, i) => dev.IsMouseButtonDown(i), b);
        PadConnected = d.IsPadConnected;
        for (int b = 0; b < _padButtons.Length; b++)
            _padButtons[b] = PadConnected && Safe(d, static (dev, i) => dev.IsPadButtonDown((PadButton)i), b);

        // Pointer: the override position wins; its delta is how far the override moved.
        var devicePos = d.MousePosition;
        if (_pointerOverride is { } over)
        {
            PointerDelta = over - _lastPointer;
            PointerPosition = over;
        }
        else
        {
            PointerDelta = d.MouseDelta;
            PointerPosition = devicePos;
        }
        _lastPointer = PointerPosition;
        if (_pointerTapPoll >= 0 && _pointerTapPoll < _poll)
        {
            _pointerOverrideHeld = false;
            _pointerTapPoll = -1;
        }
        _previousPointerHeld = PointerHeld;
        PointerHeld = _mouseButtons[0] || _pointerOverrideHeld;
        PointerWentDown = PointerHeld && !_previousPointerHeld;
        PointerWentUp = !PointerHeld && _previousPointerHeld;
        Wheel = Finite(d.WheelDelta);

        var typed = d.TypedText ?? "";
        TypedText = _pendingText.Length == 0 ? typed : typed + _pendingText;
        _pendingText = "";

        var mouseDelta = d.MouseDelta;
        foreach (var s in _list)
        {
            s.PreviousHeld = s.Held;
            s.PreviousSmoothedDigital = s.SmoothedDigital;
            if (s.TapPoll >= 0 && s.TapPoll < _poll)
            {
                s.OverrideHeld = false;
                s.TapPoll = -1;
            }
            s.ScreenHolders = 0;
            s.ScreenAxis = 0f;
            s.Gates = 0;
            s.OpenGates = 0;
            Latch(s, mouseDelta);
        }
        _mouseTaken = false;
        _wheelTaken = false;
        ResolveAll();
    }

    float _deltaTime;
    bool _inPolling;

    // A tap set while the poll runs its Polling handlers shows in that poll, otherwise in the next one.
    long VisiblePoll => _inPolling ? _poll : _poll + 1;

    static bool Safe(IInputDevice d, Func<IInputDevice, int, bool> read, int i)
    {
        try
        {
            return read(d, i);
        }
        catch (Exception e)
        {
            Log.Once(LogLevel.Error, "input-device-fault", $"the input device failed: {e.Message}; that input reads as not pressed");
            return false;
        }
    }

    static float Finite(float f) => float.IsFinite(f) ? f : 0f;

    void Latch(ControlState s, Vector2 mouseDelta)
    {
        var b = s.Binding;
        s.KeyPositive = s.KeyNegative = s.MousePositive = s.MouseNegative = false;
        s.PadValue = s.MouseValue = 0f;
        s.MouseValueIsWheel = false;
        if (b == null) return;
        ReadSources(b.Positive, out s.KeyPositive, out s.MousePositive);
        ReadSources(b.Negative, out s.KeyNegative, out s.MouseNegative);
        if (b.Pad is { } axis && PadConnected)
        {
            float v = Finite(_device.GetPadAxis(axis));
            if (b.Invert) v = -v;
            s.PadValue = MathF.Abs(v) < b.DeadZone ? 0f : v;
        }
        if (b.Mouse is { } m)
        {
            float k = b.Sensitivity ?? 1f;
            float v = m switch
            {
                MouseAxis.X => Finite(mouseDelta.X),
                MouseAxis.Y => -Finite(mouseDelta.Y),
                _ => Wheel,
            };
            v *= k;
            s.MouseValue = b.Invert ? -v : v;
            s.MouseValueIsWheel = m == MouseAxis.Wheel;
        }
    }

    void ReadSources(IReadOnlyList<InputSource> sources, out bool keyish, out bool mouse)
    {
        keyish = false;
        mouse = false;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            switch (src.Kind)
            {
                case InputSourceKind.Key:
                    if ((uint)src.Code < (uint)KeyCount && _keys[src.Code]) keyish = true;
                    break;
                case InputSourceKind.PadButton:
                    if ((uint)src.Code < (uint)_padButtons.Length && _padButtons[src.Code]) keyish = true;
                    break;
                case InputSourceKind.MouseButton:
                    if ((uint)src.Code < 3u && _mouseButtons[src.Code]) mouse = true;
                    break;
            }
        }
    }

    void ResolveAll()
    {
        foreach (var s in _list) Resolve(s);
    }

    void Resolve(ControlState s)
    {
        bool gateOpen = s.Gates == 0 || s.OpenGates > 0;
        bool pos = gateOpen && (s.KeyPositive || (!_mouseTaken && s.MousePositive));
        bool neg = gateOpen && (s.KeyNegative || (!_mouseTaken && s.MouseNegative));
        float pad = gateOpen ? s.PadValue : 0f;
        float mouse = gateOpen && !(s.MouseValueIsWheel ? _wheelTaken || _mouseTaken : _mouseTaken) ? s.MouseValue : 0f;
        float analog = MathF.Abs(mouse) > MathF.Abs(pad) ? mouse : pad;

        if (s.Kind == ControlKind.Button)
        {
            bool held = pos || analog >= PressPoint || s.OverrideHeld || s.ScreenHolders > 0
                        || (s.HasAxisOverride && MathF.Abs(s.AxisOverride) >= PressPoint);
            s.Held = held;
            s.Raw = s.Smoothed = s.SmoothedDigital = held ? 1f : 0f;
            return;
        }

        float digital = (pos ? 1f : 0f) - (neg ? 1f : 0f) + s.ScreenAxis + (s.OverrideHeld ? 1f : 0f);
        digital = Math.Clamp(digital, -1f, 1f);
        if (s.HasAxisOverride)
        {
            s.Raw = s.Smoothed = s.AxisOverride;
            s.SmoothedDigital = Math.Clamp(s.AxisOverride, -1f, 1f);
        }
        else
        {
            s.SmoothedDigital = Smooth(s.PreviousSmoothedDigital, digital, s.Binding);
            s.Raw = MathF.Abs(analog) > MathF.Abs(digital) ? analog : digital;
            s.Smoothed = MathF.Abs(analog) > MathF.Abs(s.SmoothedDigital) ? analog : s.SmoothedDigital;
        }
        s.Held = MathF.Abs(s.Raw) >= PressPoint;
    }

    float Smooth(float previous, float target, ControlBinding? b)
    {
        if (b == null || !b.Smoothed) return target;
        float dt = _deltaTime;
        if (target != 0f)
        {
            if (b.Snap && previous != 0f && MathF.Sign(previous) != MathF.Sign(target)) previous = 0f;
            return b.Sensitivity is { } sens && sens > 0f ? MoveTowards(previous, target, sens * dt) : target;
        }
        return b.Gravity is { } g && g > 0f ? MoveTowards(previous, 0f, g * dt) : 0f;
    }

    static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    // ---- on-screen buttons (the UI calls these once per frame, after the poll) ----

    /// <summary>Counts one on-screen button of a control this frame.</summary>
    /// <param name="holding">The button is pressed.</param>
    /// <param name="value">What a held button adds to an axis.</param>
    /// <param name="gates">While every gating button of the control is hidden, its device inputs do not count.</param>
    /// <param name="shown">The button is drawn and can be pressed.</param>
    internal void AddScreenButton(string control, bool holding, float value, bool gates, bool shown)
    {
        var s = StateFor(control, ControlKind.Button);
        if (s == null) return;
        if (holding && shown)
        {
            s.ScreenHolders++;
            s.ScreenAxis += value;
        }
        if (gates)
        {
            s.Gates++;
            if (shown) s.OpenGates++;
        }
    }

    /// <summary>Ends the UI's part of the poll: whether the UI owns the mouse and the wheel, then re-reads every control.</summary>
    internal void EndScreenPass(bool mouseTaken, bool wheelTaken)
    {
        _mouseTaken = mouseTaken;
        _wheelTaken = wheelTaken;
        ResolveAll();
    }

    ControlState? StateFor(string name, ControlKind kindIfNew)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_states.TryGetValue(name, out var s)) return s;
        s = new ControlState(name, null, kindIfNew);
        _states[name] = s;
        _list.Add(s);
        return s;
    }

    void Rebind()
    {
        foreach (var s in _list)
        {
            s.Binding = _bindings.Find(s.Name);
            if (s.Binding != null) s.Kind = s.Binding.Kind;
        }
        foreach (var b in _bindings.Controls)
        {
            if (_states.ContainsKey(b.Name)) continue;
            var s = new ControlState(b.Name, b, b.Kind);
            _states[b.Name] = s;
            _list.Add(s);
        }
    }
}
