using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.UI;

/// <summary>An on/off switch: a click over it flips <see cref="Checked"/>.</summary>
public sealed class Toggle : Pressable
{
    bool _checked;

    /// <summary>Raised with the new state whenever it changes, also when code sets it (not while a scene sets it up).</summary>
    public BoundEvent<bool> ValueChanged { get; } = new();

    /// <summary>Enabled while checked.</summary>
    public Drawable? Checkmark { get; set; }

    public bool Checked
    {
        get => _checked;
        set
        {
            if (_checked == value) return;
            _checked = value;
            ShowCheckmark();
            if (Created) ValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetCheckedSilently(bool value)
    {
        _checked = value;
        ShowCheckmark();
    }

    internal override void PointerPressed(in PointerInfo p) => PointerHolding = Interactable;

    internal override void PointerReleased(in PointerInfo p, bool over)
    {
        bool was = PointerHolding;
        PointerHolding = false;
        if (was && over && Interactable && IsActiveAndEnabled) Checked = !Checked;
    }

    void ShowCheckmark()
    {
        if (Checkmark != null && !Checkmark.IsDestroyed) Checkmark.Enabled = _checked;
    }

    protected override void OnEnable() => ShowCheckmark();
}
