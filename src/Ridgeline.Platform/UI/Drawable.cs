using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.UI;

/// <summary>Something the UI draws: an image or a text.</summary>
public abstract class Drawable : UIPart
{
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Takes pointer presses, so nothing under it gets them (images do by default, texts do not).</summary>
    public bool CatchesPointer { get; set; } = true;

    /// <summary>The press tint of a button that uses this as its tinted part; multiplies <see cref="Colour"/> when drawn.</summary>
    public Colour Tint { get; internal set; } = Colour.White;
}
