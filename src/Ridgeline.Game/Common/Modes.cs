namespace Ridgeline.Game.Common;

/// <summary>One row of the mode table.</summary>
/// <param name="Mode">The mode text the menu and the mission controller compare against.</param>
/// <param name="Map">Map number, 1 to 4; it is the last digit of the map's level keys.</param>
/// <param name="LevelCount">Number of levels; level indices run from 0 to LevelCount - 1.</param>
/// <param name="Scene">Scene the menu loads for this mode.</param>
/// <param name="Label">Name shown in the mission's progress text.</param>
/// <param name="ProgressSuffix">Suffix of the progress text ("/20", "/05").</param>
public sealed record ModeInfo(string Mode, int Map, int LevelCount, string Scene, string Label, string ProgressSuffix)
{
    public int LastLevelIndex => LevelCount - 1;
    public string SelectedLevelKey => PrefKeys.SelectedLevel(Map);
    public string UnlockedLevelKey => PrefKeys.UnlockedLevel(Map);
}

/// <summary>
/// The four campaign modes and their maps. Mode texts are matched exactly (case-sensitive).
/// Unknown input never throws: a mode text that is not in the table gives map 0 and null scene / info,
/// and a map number outside 1..4 gives 0 levels, last index -1 and a null mode.
/// </summary>
public static class Modes
{
    public const string Dockyard = "Dockyard";
    public const string GunStrike = "GunStrike";
    public const string Sniper = "Sniper";
    public const string CoverFire = "CoverFire";

    public const int MapCount = 4;

    static readonly ModeInfo[] Table =
    {
        new(Dockyard, 1, 20, "Dockyard_NewEnv", "WAREHOUSE", "/20"),
        new(GunStrike, 2, 20, "GunStrike", "FORT", "/20"),
        new(Sniper, 3, 10, "Sniper", "SNIPER", "/10"),
        new(CoverFire, 4, 5, "CoverFire", "COVER FIRE", "/05"),
    };

    /// <summary>All modes in map order.</summary>
    public static IReadOnlyList<ModeInfo> All => Table;

    /// <summary>The row of a mode text, or null for an unknown (or null) text.</summary>
    public static ModeInfo? Find(string? mode)
    {
        if (mode is null) return null;
        foreach (var m in Table)
            if (string.Equals(m.Mode, mode, StringComparison.Ordinal)) return m;
        return null;
    }

    /// <summary>The row of a map number, or null outside 1..4.</summary>
    public static ModeInfo? ForMap(int map) => map >= 1 && map <= MapCount ? Table[map - 1] : null;

    /// <summary>Map number of a mode, or 0 for an unknown mode.</summary>
    public static int MapOf(string? mode) => Find(mode)?.Map ?? 0;

    /// <summary>Scene the menu loads for a mode, or null for an unknown mode (load nothing).</summary>
    public static string? SceneOf(string? mode) => Find(mode)?.Scene;

    /// <summary>Mode text of a map, or null outside 1..4.</summary>
    public static string? ModeOf(int map) => ForMap(map)?.Mode;

    /// <summary>Number of levels of a map, or 0 outside 1..4.</summary>
    public static int LevelCount(int map) => ForMap(map)?.LevelCount ?? 0;

    /// <summary>Last 0-based level index of a map (19, 19, 9, 4), or -1 outside 1..4.</summary>
    public static int LastLevelIndex(int map) => LevelCount(map) - 1;
}
