namespace Ridgeline.Game.Common;

/// <summary>
/// What one run carries from the menu into the missions and back: plain statics, so they stay readable after the
/// scene that wrote them is gone. The menu controller's <c>SelectedMode</c> reads and writes <see cref="SelectedMode"/>.
/// </summary>
public static class SessionState
{
    /// <summary>Mode of the map last launched from the menu ("Dockyard", "GunStrike", "Sniper", "CoverFire"); "" before any launch.</summary>
    public static string SelectedMode { get; set; } = "";

    /// <summary>The menu controller of the last menu start (a <c>MenuScript</c>); kept after its scene is unloaded.</summary>
    public static object? MenuInstance { get; set; }

    /// <summary>
    /// The level the reloaded mission plays when it was started without the menu (set by its ways out, taken by
    /// the next mission's set-up); null otherwise.
    /// </summary>
    public static int? DirectMissionLevel { get; set; }

    /// <summary>Back to the state of a fresh run (tests start from here).</summary>
    public static void Reset()
    {
        SelectedMode = "";
        MenuInstance = null;
        DirectMissionLevel = null;
        GameExit.Reset();
    }
}
