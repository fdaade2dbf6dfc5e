namespace Ridgeline.Platform.UI;

/// <summary>
/// An on-screen HUD button that holds a named control (fire, aim, jump, crouch) while pressed with the pointer. It reads
/// as released as soon as it is hidden (object inactive, canvas disabled, scale 0) or disabled, also mid-press.
/// </summary>
public sealed class ControlButton : Pressable
{
    /// <summary>The named control it holds.</summary>
    public string Control { get; set; } = "";

    /// <summary>What it adds to an axis control while held (a button control is simply held).</summary>
    public float AxisValue { get; set; } = 1f;

    /// <summary>
    /// While every such button of the control is hidden, the control's keys, mouse buttons and pad inputs do not count
    /// either, as a hidden touch button cannot be pressed. Overrides from scripts and tests still do.
    /// </summary>
    public bool KeysOnlyWhenShown { get; set; }

    internal override void PointerPressed(in PointerInfo p) => PointerHolding = Interactable;
    internal override void PointerReleased(in PointerInfo p, bool over) => PointerHolding = false;


    protected override void OnDisable()
    {
        base.OnDisable();
        PointerHolding = false;
    }
}
