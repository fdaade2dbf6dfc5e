using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, in layout units (reference pixels on a screen canvas),
/// with Y up from the bottom-left like the rest of the game's space.
/// <para>
/// The anchors mark a box inside the parent (0..1 of its size per axis); <see cref="Size"/> is added to that box,
/// so with both anchors at one point <see cref="Size"/> is the element's size, and with anchors (0,0)-(1,1) a size of
/// zero fills the parent. <see cref="Position"/> moves the <see cref="Pivot"/> away from its place in the anchor box.
/// The object's local scale scales the element and everything under it about the pivot; a scale of 0 hides it and
/// it cannot be hit. Rotation is not used. An object under a canvas without a UIRect fills its parent.
/// </para>
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Sets both anchors to one point (reads the lower one).</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>The point of the element (0..1 of its own size) that <see cref="Position"/> places; scaling is about it.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its place in the anchor box, in layout units, Y up.</summary>
    public Vector2 Position { get; set; }

    /// <summary>What is added to the anchor box: the element's size when both anchors coincide.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Children are drawn and hit only inside this element (a scroll view's viewport does this by itself).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Anchors (0,0)-(1,1), no size added, no offset: the element fills its parent.</summary>
    public void Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Position = Vector2.Zero;
    }

    /// <summary>
    /// Where the element is now, in window pixels from the top-left, Y down (for a world canvas: layout units from the
    /// canvas's top-left corner). Computed from the current values on every read.
    /// </summary>
    public PixelRect ScreenRect => UILayout.ScreenRectOf(Transform);

    /// <summary>The element's own size in layout units, before any scale.</summary>
    public Vector2 LayoutSize => UILayout.FrameOf(Transform).Size;

    // Set by the UI pass: this rect is the viewport of a scroll view this pass.
    internal int ClipPass = -1;
    internal Vector2 PassLayoutSize;
}
