using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;

namespace Ridgeline.Platform.UI;

/// <summary>
/// A pressable button. A press delivers <see cref="PointerDown"/>; the release always delivers <see cref="PointerUp"/>,
/// and <see cref="Clicked"/> too when it happens over the button while it is still interactable. A button hidden while
/// held gets its pointer-up (no click) at the next frame's poll.
/// </summary>
public sealed class Button : Pressable
{
    bool _byPointer, _byControl;

    public BoundEvent Clicked { get; } = new();
    public BoundEvent PointerDown { get; } = new();
    public BoundEvent PointerUp { get; } = new();

    /// <summary>
    /// Optional named control that presses the button while it is shown and interactable: the control going down is a
    /// pointer-down, going up a pointer-up and a click (desktop keys for buttons that exist only on screen).
    /// </summary>
    public string Control { get; set; } = "";

    public override bool IsPressed => _byPointer || _byControl;

    /// <summary>Runs every click handler, scene-bound and code-added, whatever the button's state.</summary>
    public void Click() => Clicked.Invoke();

    internal override void PointerPressed(in PointerInfo p)
    {
        if (Interactable) Begin(ref _byPointer);
    }

    internal override void PointerReleased(in PointerInfo p, bool over) => End(ref _byPointer, over);

    /// <summary>Follows the bound control; called by the UI system once per poll.</summary>
    internal void FollowControl(NamedControls controls, bool shown)
    {
        if (_byControl)
        {
            bool held = controls.IsHeld(Control);
            if (!held || !shown) End(ref _byControl, click: !held && shown);
        }
        else if (shown && Interactable && controls.WentDown(Control))
        {
            Begin(ref _byControl);
        }
    }

    void Begin(ref bool flag)
    {
        if (flag) return;
        flag = true;
        PointerDown.Invoke();
    }

    void End(ref bool flag, bool click)
    {
        if (!flag) return;
        flag = false;
        PointerUp.Invoke();
        if (click && Interactable && IsActiveAndEnabled) Click();
    }

    internal bool HeldByControl => _byControl;

    // The system drops the button from its list once it is disabled and no longer held.
    protected override void OnEnable() => World.UI.AddButton(this);
}
