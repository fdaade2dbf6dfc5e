using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Rendering;

/// <summary>Scene data for <see cref="RenderSettings"/>: its fields are copied there when it is created.</summary>
public sealed class SceneLighting : Component
{
    public bool Fog { get; set; }
    public Colour FogColour { get; set; } = new Colour(0.5f, 0.5f, 0.5f, 1f);
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public float FogDensity { get; set; } = 0.01f;
    public float FogStart { get; set; }
    public float FogEnd { get; set; } = 300f;
    public Colour AmbientColour { get; set; } = new Colour(0.55f, 0.58f, 0.65f, 1f);
    public float AmbientIntensity { get; set; } = 1f;

    protected override void OnCreate() => Apply();

    /// <summary>Copies the fields into <see cref="RenderSettings"/> (again, if game code wants the scene's look back).</summary>
    public void Apply()
    {
        RenderSettings.Fog = Fog;
        RenderSettings.FogColour = FogColour;
        RenderSettings.FogMode = FogMode;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.AmbientColour = AmbientColour;
        RenderSettings.AmbientIntensity = AmbientIntensity;
    }
}
