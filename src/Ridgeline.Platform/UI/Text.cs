namespace Ridgeline.Platform.UI;

/// <summary>A line or block of text; the host measures and wraps it inside the rectangle.</summary>
public sealed class Text : Drawable
{
    public Text()
    {
        CatchesPointer = false;
    }

    public string String { get; set; } = "";

    /// <summary>Font size in layout units (reference pixels on a screen canvas).</summary>
    public float Size { get; set; } = 32f;

    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;

    public bool Bold { get; set; }

    /// <summary>Draw a text caret after the last character (an input field sets it while it is being edited).</summary>
    public bool ShowsCaret { get; internal set; }
}
