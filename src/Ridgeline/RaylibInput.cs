/*
 * Answers the game's input questions from Raylib, translating its own Key and pad enums on the
 * way. Poll empties Raylib's key and character queues and stores the mouse state, the typed text
 * and whether a pad is present; the properties return those stored values until the next Poll.
 * Held keys, mouse buttons, pad buttons and axes are asked of Raylib when called. KeyMap and
 * _tapped share one index, the numeric value of Key, which ties Poll to IsKeyDown.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Ridgeline.Platform.Input;

namespace Ridgeline;

/// <summary>
/// The keyboard, mouse and gamepad 0 through Raylib, latched once a frame by <see cref="Poll"/>.
/// A key pressed and released within one frame still reads as down for that frame, through Raylib's key queue.
/// </summary>
sealed class RaylibInput : IInputDevice
{
    /// <summary>
    /// Indexed by the numeric value of Key; an entry of KeyboardKey.Null means the key has no
    /// Raylib counterpart.
    /// </summary>
    static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    /// <summary>
    /// True for keys taken from the queue by the latest Poll, at the same indexes as KeyMap.
    /// </summary>
    readonly bool[] _tapped = new bool[KeyMap.Length];
    readonly StringBuilder _typed = new();
    string _typedText = "";
    Vector2 _mouse, _delta;
    float _wheel;
    bool _pad;
    int _quietPolls = 3; // the first frames report a jump from wherever the pointer was

    /// <summary>Scripted runs ignore the real mouse's motion, so they repeat whatever the pointer does.</summary>
    public bool IgnoreMotion { get; set; }

    /// <summary>Drops the mouse motion of the next polls (the pointer jumps when the cursor is locked or freed).</summary>
    public void SuppressMotion(int polls = 2) => _quietPolls = Math.Max(_quietPolls, polls);

    /// <summary>Reads this frame's queues; call once before the world steps.</summary>
    public void Poll()
    {
        // Clearing first limits a tap to the one frame between two polls.
        Array.Clear(_tapped);
        // Raylib returns 0 once the queue is empty, which ends the loop.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // Searches the map backwards, from Raylib's key to ours. A key without an entry gives
            // -1 and is dropped; index 0 is left out as well, matching the lower bound in
            // IsKeyDown.
            int i = Array.IndexOf(KeyMap, (KeyboardKey)k);
            if (i > 0) _tapped[i] = true;
        }
        _typed.Clear();
        // Control characters (below 32, and 127) and values that are not valid code points are
        // left out. Going through Rune turns a code point above U+FFFF into the two chars a string
        // needs.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && Rune.IsValid(c)) _typed.Append(new Rune(c).ToString());
        _typedText = _typed.Length == 0 ? "" : _typed.ToString();
        _mouse = Raylib.GetMousePosition();
        _delta = Raylib.GetMouseDelta();
        // With _quietPolls at 3, three polls report no motion and the fourth reports the real
        // delta. The count also runs down while IgnoreMotion is set. Only the delta is zeroed; the
        // position stays as read.
        if (_quietPolls > 0 || IgnoreMotion)
        {
            if (_quietPolls > 0) _quietPolls--;
            _delta = Vector2.Zero;
        }
        _wheel = Raylib.GetMouseWheelMove();
        _pad = Raylib.IsGamepadAvailable(0);
    }

    public bool IsKeyDown(Key key)
    {
        int i = (int)key;
        // Guards the array index and answers false for keys Raylib has no match for.
        if (i <= 0 || i >= KeyMap.Length || KeyMap[i] == KeyboardKey.Null) return false;
        // The queue catches a press that was over before the frame's state was read, and Raylib's
        // own state covers a key held over many frames.
        return _tapped[i] || Raylib.IsKeyDown(KeyMap[i]);
    }

    /// <summary>
    /// The range check keeps the cast to the left (0), right (1) and middle (2) buttons.
    /// </summary>
    public bool IsMouseButtonDown(int button) => button is >= 0 and <= 2 && Raylib.IsMouseButtonDown((MouseButton)button);

    public Vector2 MousePosition => _mouse;
    public Vector2 MouseDelta => _delta;
    public float WheelDelta => _wheel;
    public bool IsPadConnected => _pad;

    public bool IsPadButtonDown(PadButton button)
    {
        if (!_pad) return false;
        // Face buttons are matched by position, so South is the lowest of the four whatever is
        // printed on it. The bumpers are Raylib's "Trigger1" buttons; the analogue triggers are
        // read in GetPadAxis.
        var b = button switch
        {
            PadButton.South => GamepadButton.RightFaceDown,
            PadButton.East => GamepadButton.RightFaceRight,
            PadButton.West => GamepadButton.RightFaceLeft,
            PadButton.North => GamepadButton.RightFaceUp,
            PadButton.LeftBumper => GamepadButton.LeftTrigger1,
            PadButton.RightBumper => GamepadButton.RightTrigger1,
            PadButton.Back => GamepadButton.MiddleLeft,
            PadButton.Start => GamepadButton.MiddleRight,
            PadButton.Guide => GamepadButton.Middle,
            PadButton.LeftStick => GamepadButton.LeftThumb,
            PadButton.RightStick => GamepadButton.RightThumb,
            PadButton.DpadUp => GamepadButton.LeftFaceUp,
            PadButton.DpadDown => GamepadButton.LeftFaceDown,
            PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
            PadButton.DpadRight => GamepadButton.LeftFaceRight,
            _ => GamepadButton.Unknown,
        };
        return b != GamepadButton.Unknown && Raylib.IsGamepadButtonDown(0, b);
    }

    public float GetPadAxis(PadAxis axis)
    {
        // Needed for the triggers in particular: without a pad a raw reading of 0 would come out
        // as (0 + 1) / 2 = 0.5, a half-pressed trigger. With a pad, -1 gives 0 and 1 gives 1.
        if (!_pad) return 0f;
        return axis switch
        {
            PadAxis.LeftX => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
            PadAxis.LeftY => -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY), // Raylib's Y is positive down
            PadAxis.RightX => Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX),
            PadAxis.RightY => -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY),
            // Triggers rest at -1 in Raylib.
            PadAxis.LeftTrigger => Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f, 0f, 1f),
            PadAxis.RightTrigger => Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f, 0f, 1f),
            _ => 0f,
        };
    }

    public string TypedText => _typedText;

    static KeyboardKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        // Sized by the highest Key value plus one, so each key can be used directly as an index.
        // Values that no key uses keep the array's default, KeyboardKey.Null.
        var map = new KeyboardKey[keys.Max(k => (int)k) + 1];
        foreach (var k in keys) map[(int)k] = ToRaylib(k);
        return map;
    }

    static KeyboardKey ToRaylib(Key k)
    {
        // The range tests rely on both enums listing these keys without gaps and in the same
        // order: Key.C is 2 after Key.A, so it becomes KeyboardKey.A + 2, which is C. Inserting a
        // member inside one of these runs in Key would shift the keys after it.
        if (k is >= Key.A and <= Key.Z) return KeyboardKey.A + (k - Key.A);
        if (k is >= Key.Digit0 and <= Key.Digit9) return KeyboardKey.Zero + (k - Key.Digit0);
        if (k is >= Key.F1 and <= Key.F12) return KeyboardKey.F1 + (k - Key.F1);
        if (k is >= Key.Keypad0 and <= Key.Keypad9) return KeyboardKey.Kp0 + (k - Key.Keypad0);
        // Keys outside the runs are matched one by one. A key with no arm here becomes Null, so
        // IsKeyDown returns false for it; a new Key member needs its own arm to work.
        return k switch
        {
            Key.Up => KeyboardKey.Up,
            Key.Down => KeyboardKey.Down,
            Key.Left => KeyboardKey.Left,
            Key.Right => KeyboardKey.Right,
            Key.Space => KeyboardKey.Space,
            Key.Enter => KeyboardKey.Enter,
            Key.Escape => KeyboardKey.Escape,
            Key.Tab => KeyboardKey.Tab,
            Key.Backspace => KeyboardKey.Backspace,
            Key.Delete => KeyboardKey.Delete,
            Key.Insert => KeyboardKey.Insert,
            Key.Home => KeyboardKey.Home,
            Key.End => KeyboardKey.End,
            Key.PageUp => KeyboardKey.PageUp,
            Key.PageDown => KeyboardKey.PageDown,
            Key.LeftShift => KeyboardKey.LeftShift,
            Key.RightShift => KeyboardKey.RightShift,
            Key.LeftControl => KeyboardKey.LeftControl,
            Key.RightControl => KeyboardKey.RightControl,
            Key.LeftAlt => KeyboardKey.LeftAlt,
            Key.RightAlt => KeyboardKey.RightAlt,
            Key.CapsLock => KeyboardKey.CapsLock,
            Key.Minus => KeyboardKey.Minus,
            Key.Equals => KeyboardKey.Equal,
            Key.LeftBracket => KeyboardKey.LeftBracket,
            Key.RightBracket => KeyboardKey.RightBracket,
            Key.Semicolon => KeyboardKey.Semicolon,
            Key.Apostrophe => KeyboardKey.Apostrophe,
            Key.Comma => KeyboardKey.Comma,
            Key.Period => KeyboardKey.Period,
            Key.Slash => KeyboardKey.Slash,
            Key.Backslash => KeyboardKey.Backslash,
            Key.Grave => KeyboardKey.Grave,
            Key.KeypadEnter => KeyboardKey.KpEnter,
            Key.KeypadPlus => KeyboardKey.KpAdd,
            Key.KeypadMinus => KeyboardKey.KpSubtract,
            Key.KeypadMultiply => KeyboardKey.KpMultiply,
            Key.KeypadDivide => KeyboardKey.KpDivide,
            Key.KeypadDecimal => KeyboardKey.KpDecimal,
            _ => KeyboardKey.Null,
        };
    }
}
