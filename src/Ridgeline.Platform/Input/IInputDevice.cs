using System.Numerics;

namespace Ridgeline.Platform.Input;

/// <summary>
/// The raw devices, as the host sees them this frame. <see cref="NamedControls"/> reads this once per frame;
/// nothing else in the engine talks to the devices.
/// </summary>
public interface IInputDevice
{
    bool IsKeyDown(Key key);

    /// <summary>Mouse buttons: 0 left, 1 right, 2 middle.</summary>
    bool IsMouseButtonDown(int button);

    /// <summary>Pointer position in window pixels, from the top-left corner, Y down.</summary>
    Vector2 MousePosition { get; }

    /// <summary>How far the mouse moved since the last frame, in pixels (Y down). Still meaningful while the cursor is locked.</summary>
    Vector2 MouseDelta { get; }

    /// <summary>Wheel notches turned since the last frame (positive away from the user).</summary>
    float WheelDelta { get; }

    bool IsPadConnected { get; }
    bool IsPadButtonDown(PadButton button);

    /// <summary>See <see cref="PadAxis"/> for the ranges and signs.</summary>
    float GetPadAxis(PadAxis axis);

    /// <summary>Printable characters typed since the last frame, in order ("" when none). Backspace and Enter are read as keys.</summary>
    string TypedText { get; }
}
