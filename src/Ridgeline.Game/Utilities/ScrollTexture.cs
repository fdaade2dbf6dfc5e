using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Utilities;

/// <summary>Slides its renderer's main and detail textures by game time (water, belts, screens).</summary>
public class ScrollTexture : Behaviour
{
    public const string DetailTextureName = "_DetailAlbedoMap";

    public float ScrollXMain;
    public float ScrollYMain;
    public float ScrollXSecondary;
    public float ScrollYSecondary;

    MeshRenderer? _renderer;

    protected override void OnCreate() => _renderer = Object.Get<MeshRenderer>();

    protected override void OnUpdate()
    {
        if (!_renderer.IsPresent()) return;
        // Scaled time since the level loaded: at time scale 0 the textures stand still.
        float t = (float)Time.SinceSceneLoad;
        _renderer.SetTextureOffset(MeshRenderer.MainTextureName, new Vector2(t * ScrollXMain, t * ScrollYMain));
        _renderer.SetTextureOffset(DetailTextureName, new Vector2(t * ScrollXSecondary, t * ScrollYSecondary));
    }
}
