namespace Ridgeline.Platform.Input;

/// <summary>One named control's inputs and its state for this frame and the last.</summary>
internal sealed class ControlState
{
    public ControlState(string name, ControlBinding? binding, ControlKind kind)
    {
        Name = name;
        Binding = binding;
        Kind = kind;
    }

    public readonly string Name;
    public ControlBinding? Binding;
    public ControlKind Kind;

    // Device inputs latched at the start of the frame; mouse ones apart, since the UI can take the mouse.
    public bool KeyPositive, KeyNegative, MousePositive, MouseNegative;
    public float PadValue, MouseValue;
    public bool MouseValueIsWheel;

    // Overrides from scripts and tests.
    public bool OverrideHeld;
    public long TapPoll = -1;
    public bool HasAxisOverride;
    public float AxisOverride;

    // On-screen buttons, refreshed every frame by the UI.
    public int ScreenHolders;
    public float ScreenAxis;
    public int Gates, OpenGates;

    // Results.
    public bool PreviousHeld, Held;
    public float PreviousSmoothedDigital, SmoothedDigital;
    public float Raw, Smoothed;

    public bool HasOverride => OverrideHeld || HasAxisOverride;
}
