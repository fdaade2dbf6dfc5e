namespace Ridgeline.Platform.Input;

/// <summary>Gamepad buttons, named by position (the bottom face button is <see cref="South"/>).</summary>
public enum PadButton
{
    South, East, West, North,
    LeftBumper, RightBumper,
    Back, Start, Guide,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
