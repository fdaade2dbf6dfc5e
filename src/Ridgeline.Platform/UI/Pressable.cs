using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.UI;

/// <summary>
/// Base of the UI parts that take pointer presses. The UI system gives a press to the pressable parts of the
/// topmost element under the pointer (or its nearest ancestor that has any), and the release to the same parts
/// wherever the pointer is then; <c>over</c> says whether it was released over the same element.
/// </summary>
public abstract class Pressable : UIPart
{
    /// <summary>Off: presses are still caught here (nothing beneath gets them) but do nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>A drawable whose tint follows the state (normal, pressed, not interactable).</summary>
    public Drawable? Tinted { get; set; }

    public Colour NormalTint { get; set; } = Colour.White;
    public Colour PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Colour DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer (or, for a button, by its control).</summary>
    public virtual bool IsPressed => PointerHolding;

    internal bool PointerHolding;

    internal virtual void PointerPressed(in PointerInfo p) { }
    internal virtual void PointerDragged(in PointerInfo p) { }
    internal virtual void PointerReleased(in PointerInfo p, bool over) { }

    internal void ApplyTint()
    {
        if (Tinted == null || Tinted.IsDestroyed) return;
        Tinted.Tint = !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }

    protected override void OnDisable()
    {
        if (Tinted != null && !Tinted.IsDestroyed) Tinted.Tint = Colour.White;
    }
}
