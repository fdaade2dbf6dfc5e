namespace Ridgeline.Platform.UI;

/// <summary>Where a text sits inside its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCentre, UpperRight,
    MiddleLeft, MiddleCentre, MiddleRight,
    LowerLeft, LowerCentre, LowerRight,
}
