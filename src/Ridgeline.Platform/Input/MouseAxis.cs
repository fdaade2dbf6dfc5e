namespace Ridgeline.Platform.Input;

/// <summary>A mouse movement a control can read: X is positive to the right, Y positive upward, Wheel positive away from the user.</summary>
public enum MouseAxis
{
    X, Y, Wheel,
}
