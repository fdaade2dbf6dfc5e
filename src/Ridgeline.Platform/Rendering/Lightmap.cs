namespace Ridgeline.Platform.Rendering;

/// <summary>
/// One baked-light entry of a scene. Nothing here is baked, so a map is a flat colour: the drawn light (ambient and
/// lights alike) is multiplied by the colour map of the scene's first entry. The direction map is kept for scene data.
/// </summary>
public sealed class Lightmap
{
    public Colour ColourMap { get; set; } = new(1f, 1f, 1f, 1f);
    public Colour DirectionMap { get; set; } = new(1f, 1f, 1f, 1f);
}
