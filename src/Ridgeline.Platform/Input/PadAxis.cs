namespace Ridgeline.Platform.Input;

/// <summary>
/// Gamepad axes. Sticks read -1..1 with X positive to the right and Y positive when pushed up (away from the player);
/// triggers read 0..1.
/// </summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
