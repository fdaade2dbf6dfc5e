/*
 * Answers input queries from plain fields and properties that a test fills in. Nothing is cleared
 * between frames here, so a pressed key, wheel movement or typed text stays until the test changes
 * it.
 */
using System.Numerics;
using Ridgeline.Platform.Input;

namespace Ridgeline.Platform.Tests.Input;

/// <summary>A device whose keys, buttons, pointer and pad the test sets directly.</summary>
internal sealed class FakeDevice : IInputDevice
{
    public readonly HashSet<Key> Keys = new();
    public readonly bool[] Mouse = new bool[3];
    public readonly HashSet<PadButton> PadButtons = new();
    public readonly Dictionary<PadAxis, float> PadAxes = new();
    public bool PadConnected = true;

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float WheelDelta { get; set; }
    public string TypedText { get; set; } = "";

    public bool IsKeyDown(Key key) => Keys.Contains(key);
    /// <summary>
    /// Buttons outside 0 to 2 read as up instead of overrunning the array.
    /// </summary>
    public bool IsMouseButtonDown(int button) => button is >= 0 and <= 2 && Mouse[button];
    public bool IsPadConnected => PadConnected;
    public bool IsPadButtonDown(PadButton button) => PadButtons.Contains(button);
    public float GetPadAxis(PadAxis axis) => PadAxes.TryGetValue(axis, out var v) ? v : 0f;

    /// <summary>Moves the pointer, setting the frame's delta to match.</summary>
    public void MoveTo(Vector2 p)
    {
        // Taken before the position changes; the other way round it would be zero.
        MouseDelta = p - MousePosition;
        MousePosition = p;
    }
}
