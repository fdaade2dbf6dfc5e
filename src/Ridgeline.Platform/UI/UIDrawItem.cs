using System.Numerics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.UI;

/// <summary>
/// One thing to draw, in draw order. For screen canvases <see cref="Rect"/> and <see cref="Clip"/> are window pixels
/// from the top-left, Y down, and <see cref="FontSize"/> is in pixels. For world canvases they are layout units from
/// the canvas's top-left corner, and the item's corners in the scene are <see cref="WorldOrigin"/> (top-left),
/// + <see cref="WorldRight"/> (the top edge) and + <see cref="WorldDown"/> (the left edge).
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    public CanvasMode Space;
    public Canvas Canvas;
    /// <summary>The image or text this came from.</summary>
    public Drawable Source;

    public PixelRect Rect;
    public bool Clipped;
    public PixelRect Clip;

    /// <summary>Colour times the press tint.</summary>
    public Colour Colour;

    // Images.
    /// <summary>Null, or without a path when the file is missing: draw a plain rectangle.</summary>
    public Sprite? Sprite;
    public float Fill;
    public FillMode FillMode;

    // Texts.
    public string? Text;
    public float FontSize;
    public TextAlign Alignment;
    public bool Bold;
    /// <summary>A caret goes after the last character (the text may be empty).</summary>
    public bool Caret;

    // World canvases.
    public Vector3 WorldOrigin, WorldRight, WorldDown;

    /// <summary>The part of <see cref="Rect"/> a horizontal or vertical fill shows (the whole rect for radial fills).</summary>
    public readonly PixelRect FilledRect => FillMode switch
    {
        FillMode.Horizontal => Rect with { Width = Rect.Width * Fill },
        FillMode.Vertical => new PixelRect(Rect.X, Rect.Bottom - Rect.Height * Fill, Rect.Width, Rect.Height * Fill),
        _ => Rect,
    };
}
