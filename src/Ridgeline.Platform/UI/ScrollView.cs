using System.Numerics;

namespace Ridgeline.Platform.UI;

/// <summary>
/// Scrolls its <see cref="Content"/> inside its <see cref="Viewport"/> (its own rectangle when none is set) by the wheel
/// over it or by dragging. The viewport clips what is drawn and hit. Content is expected to start at the top
/// (anchored and pivoted at its top edge): <see cref="Scroll"/> is how far it has moved up (and left), in layout units,
/// and the scroll view writes the content's position from it.
/// </summary>
public sealed class ScrollView : Pressable
{
    Vector2 _scroll;
    Vector2 _dragStartScroll;
    bool _dragging;

    public UIRect? Content { get; set; }
    public UIRect? Viewport { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Layout units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the content has moved; clamped to what the content and viewport sizes allow at the next UI pass.</summary>
    public Vector2 Scroll
    {
        get => _scroll;
        set => _scroll = new Vector2(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f);
    }

    /// <summary>The largest scroll the content allows (from the sizes of the last pass).</summary>
    public Vector2 MaxScroll { get; private set; }

    internal UIRect? ViewportRect => Viewport != null && !Viewport.IsDestroyed ? Viewport : Object.Get<UIRect>();

    /// <summary>Clamps the scroll and places the content; called when the pass reaches this object.</summary>
    internal void Apply()
    {
        var view = ViewportRect;
        if (Content == null || Content.IsDestroyed) return;
        var viewSize = view?.PassLayoutSize ?? Vector2.Zero;
        var contentSize = Content.PassLayoutSize;
        MaxScroll = Vector2.Max(Vector2.Zero, contentSize - viewSize);
        _scroll = new Vector2(
            Horizontal ? Math.Clamp(_scroll.X, 0f, MaxScroll.X) : 0f,
            Vertical ? Math.Clamp(_scroll.Y, 0f, MaxScroll.Y) : 0f);
        Content.Position = new Vector2(Horizontal ? -_scroll.X : Content.Position.X, Vertical ? _scroll.Y : Content.Position.Y);
    }

    internal void Wheel(float notches)
    {
        if (!Interactable) return;
        float step = float.IsFinite(WheelStep) ? WheelStep : 60f;
        if (Vertical) Scroll = _scroll with { Y = _scroll.Y - notches * step };
        else if (Horizontal) Scroll = _scroll with { X = _scroll.X - notches * step };
    }

    internal override void PointerPressed(in PointerInfo p)
    {
        _dragging = Interactable;
        PointerHolding = _dragging;
        _dragStartScroll = _scroll;
    }

    internal override void PointerDragged(in PointerInfo p)
    {
        if (!_dragging) return;
        float k = Object.GetInParent<Canvas>()?.ScaleFactor ?? 1f;
        if (!(k > 0f)) k = 1f;
        var moved = (p.PressPosition - p.Position) / k;
        Scroll = new Vector2(
            Horizontal ? _dragStartScroll.X + moved.X : _scroll.X,
            Vertical ? _dragStartScroll.Y + moved.Y : _scroll.Y);
    }

    internal override void PointerReleased(in PointerInfo p, bool over)
    {
        _dragging = false;
        PointerHolding = false;
    }
}
