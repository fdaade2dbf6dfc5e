using System.Numerics;

namespace Ridgeline.Platform.Input;

/// <summary>A device on which nothing is ever pressed (headless runs, tests that only use overrides).</summary>
public sealed class NullInputDevice : IInputDevice
{
    public static readonly NullInputDevice Instance = new();

    public bool IsKeyDown(Key key) => false;
    public bool IsMouseButtonDown(int button) => false;
    public Vector2 MousePosition => Vector2.Zero;
    public Vector2 MouseDelta => Vector2.Zero;
    public float WheelDelta => 0f;
    public bool IsPadConnected => false;
    public bool IsPadButtonDown(PadButton button) => false;
    public float GetPadAxis(PadAxis axis) => 0f;
    public string TypedText => "";
}
