using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Utilities;

/// <summary>
/// A development aid: key A lights the level by day, key B by night. The maps are flat colours here
/// (see <see cref="Lightmap"/>); only the first of each set is filled.
/// </summary>
public class ChangeLightMaps : Behaviour
{
    public Colour Day0 = new(1f, 1f, 1f, 1f), Day1, Day2, Day3;
    public Colour Night0 = new(0.25f, 0.3f, 0.5f, 1f), Night1, Night2, Night3;
    public Lightmap?[] DayLightMap = new Lightmap?[4];
    public Lightmap?[] NightLightMap = new Lightmap?[4];

    protected override void OnStart()
    {
        DayLightMap[0] = new Lightmap { ColourMap = Day0, DirectionMap = Day0 };
        NightLightMap[0] = new Lightmap { ColourMap = Night0, DirectionMap = Night0 };
    }

    protected override void OnUpdate()
    {
        var controls = World.Controls;
        if (controls.KeyWentDown(Key.A)) RenderSettings.Lightmaps = DayLightMap;
        if (controls.KeyWentDown(Key.B)) RenderSettings.Lightmaps = NightLightMap;
    }
}
