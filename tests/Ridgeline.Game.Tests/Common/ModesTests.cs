/*
 * Pins the table that links each game mode to its map number, level count, scene and progress
 * keys. The lookups are tried from both sides, by mode text and by map number. Unknown input has
 * to give neutral answers instead of an exception.
 */
using Ridgeline.Game.Common;

namespace Ridgeline.Game.Tests.Common;

public class ModesTests
{
    /// <summary>
    /// The last level index is one below the count, since levels are numbered from 0: 20 levels end
    /// at 19.
    /// </summary>
    [Theory]
    [InlineData("Dockyard", 1, 20, 19, "Dockyard_NewEnv", "Selected_Level_Map1", "UnlockedLevel_Map1")]
    [InlineData("GunStrike", 2, 20, 19, "GunStrike", "Selected_Level_Map2", "UnlockedLevel_Map2")]
    [InlineData("Sniper", 3, 10, 9, "Sniper", "Selected_Level_Map3", "UnlockedLevel_Map3")]
    [InlineData("CoverFire", 4, 5, 4, "CoverFire", "Selected_Level_Map4", "UnlockedLevel_Map4")]
    public void Each_mode_has_its_map_levels_scene_and_keys(string mode, int map, int levels, int last, string scene,
        string selectedKey, string unlockedKey)
    {
        Assert.Equal(map, Modes.MapOf(mode));
        Assert.Equal(mode, Modes.ModeOf(map));
        Assert.Equal(levels, Modes.LevelCount(map));
        Assert.Equal(last, Modes.LastLevelIndex(map));
        Assert.Equal(scene, Modes.SceneOf(mode));
        var info = Modes.Find(mode)!;
        Assert.Equal(selectedKey, info.SelectedLevelKey);
        Assert.Equal(unlockedKey, info.UnlockedLevelKey);
    }

    /// <summary>
    /// The text must match exactly: a small first letter or a trailing space is enough to make it
    /// unknown. The answer 0 is itself a map without levels.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("dockyard")]
    [InlineData("Dockyard ")]
    [InlineData("Dockyard_NewEnv")] // a scene name, not a mode
    [InlineData("Multiplayer")]
    public void An_unknown_mode_text_has_no_map_and_no_scene(string? mode)
    {
        Assert.Equal(0, Modes.MapOf(mode));
        Assert.Null(Modes.SceneOf(mode));
        Assert.Null(Modes.Find(mode));
    }

    /// <summary>
    /// With no levels the last index is -1, so a loop running up to it does nothing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_map_outside_one_to_four_has_no_levels(int map)
    {
        Assert.Null(Modes.ModeOf(map));
        Assert.Equal(0, Modes.LevelCount(map));
        Assert.Equal(-1, Modes.LastLevelIndex(map));
        Assert.Null(Modes.ForMap(map));
    }
}
