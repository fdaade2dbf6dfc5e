using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// A light shining along its object's forward axis (directional and spot) or all round (point).
/// Switching it off is disabling the component.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Colour Colour { get; set; } = new Colour(1f, 1f, 1f, 1f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach in metres of point and spot lights.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    protected override void OnEnable() => World.RenderRegistry.Add(this);
    protected override void OnDisable() => World.RenderRegistry.Remove(this);
    protected override void OnDestroyed() => World.RenderRegistry.Remove(this);
}
