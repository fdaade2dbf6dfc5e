using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// Fog and ambient light of the loaded scene. Every scene starts from the defaults (a scene sets its own through
/// <see cref="SceneLighting"/>), so a fog switched on in one mission does not leak into the menu.
/// </summary>
public static class RenderSettings
{
    static World? _world;
    static Scene? _scene;
    static bool _fog;
    static Colour _fogColour;
    static FogMode _fogMode;
    static float _fogDensity;
    static float _fogStart;
    static float _fogEnd;
    static Colour _ambientColour;
    static float _ambientIntensity;
    static Lightmap?[] _lightmaps = [];

    static RenderSettings() => Reset();

    public static bool Fog { get { Sync(); return _fog; } set { Sync(); _fog = value; } }
    public static Colour FogColour { get { Sync(); return _fogColour; } set { Sync(); _fogColour = value; } }
    public static FogMode FogMode { get { Sync(); return _fogMode; } set { Sync(); _fogMode = value; } }

    /// <summary>Density of the exponential modes (per metre, not negative).</summary>
    public static float FogDensity { get { Sync(); return _fogDensity; } set { Sync(); _fogDensity = float.IsNaN(value) ? _fogDensity : MathF.Max(0f, value); } }

    /// <summary>Distance where linear fog begins.</summary>
    public static float FogStart { get { Sync(); return _fogStart; } set { Sync(); _fogStart = value; } }

    /// <summary>Distance where linear fog is complete.</summary>
    public static float FogEnd { get { Sync(); return _fogEnd; } set { Sync(); _fogEnd = value; } }

    public static Colour AmbientColour { get { Sync(); return _ambientColour; } set { Sync(); _ambientColour = value; } }
    public static float AmbientIntensity { get { Sync(); return _ambientIntensity; } set { Sync(); _ambientIntensity = float.IsNaN(value) ? _ambientIntensity : MathF.Max(0f, value); } }

    /// <summary>The scene's baked-light entries (empty by default); a set can be swapped whole, e.g. day for night.</summary>
    public static Lightmap?[] Lightmaps { get { Sync(); return _lightmaps; } set { Sync(); _lightmaps = value ?? []; } }

    /// <summary>What the scene's light is multiplied by when drawn: the first lightmap's colour map, or white without one.</summary>
    public static Colour LightmapTint
    {
        get
        {
            Sync();
            return _lightmaps.Length > 0 && _lightmaps[0] is { } map ? map.ColourMap : new Colour(1f, 1f, 1f, 1f);
        }
    }

    /// <summary>Back to the defaults: no fog, a soft grey-blue ambient.</summary>
    public static void Reset()
    {
        _fog = false;
        _fogColour = new Colour(0.5f, 0.5f, 0.5f, 1f);
        _fogMode = FogMode.ExponentialSquared;
        _fogDensity = 0.01f;
        _fogStart = 0f;
        _fogEnd = 300f;
        _ambientColour = new Colour(0.55f, 0.58f, 0.65f, 1f);
        _ambientIntensity = 1f;
        _lightmaps = [];
    }

    /// <summary>How much fog covers a point at this distance (0 none, 1 full); 0 when fog is off.</summary>
    public static float FogAmount(float distance)
    {
        Sync();
        if (!_fog || distance <= 0f) return 0f;
        float clear = _fogMode switch
        {
            FogMode.Linear => _fogEnd > _fogStart ? Math.Clamp((_fogEnd - distance) / (_fogEnd - _fogStart), 0f, 1f) : (distance >= _fogEnd ? 0f : 1f),
            FogMode.Exponential => MathF.Exp(-_fogDensity * distance),
            _ => MathF.Exp(-(_fogDensity * distance) * (_fogDensity * distance)),
        };
        return 1f - clear;
    }

    // The settings belong to one scene of one world: a new world or a new scene finds the defaults.
    static void Sync()
    {
        var w = World.Current;
        var s = w?.Scene;
        if (ReferenceEquals(w, _world) && ReferenceEquals(s, _scene)) return;
        _world = w;
        _scene = s;
        Reset();
    }
}
