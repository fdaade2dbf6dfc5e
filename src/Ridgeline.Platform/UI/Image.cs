namespace Ridgeline.Platform.UI;

/// <summary>A coloured rectangle, with a sprite drawn in it when one is set and found.</summary>
public sealed class Image : Drawable
{
    float _fill = 1f;

    /// <summary>Null, or a sprite that was not found, draws a plain rectangle of <see cref="Drawable.Colour"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How much of the image shows, clamped to [0, 1] when set (NaN becomes 0).</summary>
    public float Fill
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMode FillMode { get; set; } = FillMode.Horizontal;
}
