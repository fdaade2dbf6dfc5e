using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Common;

/// <summary>
/// The one table of what a run keeps outside any scene: what the menu hands to the missions and back, and the
/// instance each singleton component registers. The static names other code uses (<c>MenuScript.Instance</c>,
/// <c>GameStat.CheckString</c>, <c>GameStat.instance</c> and the rest) read and write here, so they stay readable
/// after the scene that wrote them is gone, and <see cref="Reset"/> puts all of them back at once.
/// </summary>
public static class SessionState
{
    /// <summary>Mode of the map last launched from the menu ("Dockyard", "GunStrike", "Sniper", "CoverFire"); "" before any launch.</summary>
    public static string SelectedMode { get; set; } = "";

    /// <summary>The menu page to open next ("Back", "Shop", "Talents"...), or "TryWeapon" for the next mission; emptied at a mission's creation.</summary>
    public static string CheckString { get; set; } = "";

    /// <summary>"TryWeapon" when the next mission should close its trial-gun offer at start; emptied there.</summary>
    public static string CheckString2 { get; set; } = "";

    /// <summary>The callback of the rewarded video on show (an advert manager's reward delegate); null between videos.</summary>
    public static Delegate? RewardCallback { get; set; }

    /// <summary>The store the game reads while no world runs (tests of single components); made on first use.</summary>
    internal static PreferenceStore? StoreWithoutWorld { get; set; }

    // The registered instance of each singleton component type: one entry per type, kept after its scene is gone.
    static readonly Dictionary<Type, Component> Instances = new();

    /// <summary>The instance registered for <typeparamref name="T"/>, or null; a destroyed one is still returned (test presence).</summary>
    public static T? InstanceOf<T>() where T : Component =>
        Instances.TryGetValue(typeof(T), out var c) ? (T)c : null;

    /// <summary>Registers <paramref name="value"/> as the instance of <typeparamref name="T"/>; null clears it.</summary>
    public static void SetInstance<T>(T? value) where T : Component
    {
        if (value is null) Instances.Remove(typeof(T));
        else Instances[typeof(T)] = value;
    }

    /// <summary>
    /// The level the reloaded mission plays when it was started without the menu (set by its ways out, taken by
    /// the next mission's set-up); null otherwise.
    /// </summary>
    public static int? DirectMissionLevel { get; set; }

    /// <summary>Back to the state of a fresh run (tests start from here).</summary>
    public static void Reset()
    {
        SelectedMode = "";
        CheckString = "";
        CheckString2 = "";
        DirectMissionLevel = null;
        RewardCallback = null;
        StoreWithoutWorld = null;
        Instances.Clear();
    }
}
