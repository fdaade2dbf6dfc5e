using System.Globalization;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

// The campaign page: level buttons, locks, map pages, progress texts and the mission launch.
public partial class MenuScript
{
    /// <summary>Seconds the loading overlay shows before the launch, and the further wait before the scene loads.</summary>
    public const float LaunchOverlaySeconds = 8f, LaunchLoadSeconds = 1f;

    /// <summary>The level buttons of a map, 1 to 4 (an empty list for any other number).</summary>
    public List<SceneObject> LevelButtonsOf(int map) => map switch
    {
        1 => LevelButtons_Map1,
        2 => LevelButtons_Map2,
        3 => LevelButtons_Map3,
        4 => LevelButtons_Map4,
        _ => new List<SceneObject>(),
    };

    UIRect? VideoButtonOf(int map) => map switch { 1 => videoBtn1, 2 => videoBtn2, 3 => videoBtn3, 4 => videoBtn4, _ => null };

    int UnlockedCopyOf(int map) => map switch
    {
        1 => UnlockedLevel_Map1,
        2 => UnlockedLevel_Map2,
        3 => UnlockedLevel_Map3,
        4 => UnlockedLevel_Map4,
        _ => 0,
    };

    /// <summary>
    /// Collects each map's level buttons from its parent (every child but the last) and labels them "m-k".
    /// The lists are rebuilt from the children, so a list sized differently in the scene cannot run past them.
    /// </summary>
    public void FillUpLevelButtonsArray()
    {
        for (int m = 1; m <= Modes.MapCount; m++)
        {
            var list = LevelButtonsOf(m);
            list.Clear();
            if (m - 1 >= LevelButtonsParentObject.Count) continue;
            var parent = LevelButtonsParentObject[m - 1];
            if (!parent.IsPresent()) continue;
            for (int k = 0; k < parent.ChildCount - 1; k++)
            {
                var button = parent.GetChild(k).Object;
                list.Add(button);
                if (button.Transform.ChildCount > 1 && button.Transform.GetChild(1).Object.Get<Text>() is { } label)
                    label.String = m.ToString(CultureInfo.InvariantCulture) + "-" + (k + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Opens each map's buttons up to its stored highest unlocked level and marks the current one.</summary>
    public void UnlockLevels()
    {
        var progress = Progress.Current;
        UnlockedLevel_Map1 = progress.GetUnlockedLevel(1);
        UnlockedLevel_Map2 = progress.GetUnlockedLevel(2);
        UnlockedLevel_Map3 = progress.GetUnlockedLevel(3);
        UnlockedLevel_Map4 = progress.GetUnlockedLevel(4);
        for (int m = 1; m <= Modes.MapCount; m++) UnlockMap(LevelButtonsOf(m), UnlockedCopyOf(m), Modes.LastLevelIndex(m), VideoButtonOf(m));
    }

    static void UnlockMap(List<SceneObject> buttons, int u, int last, UIRect? video)
    {
        for (int i = 0; i <= u && i <= last && i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsPresent()) continue;
            if (b.Get<Button>() is { } button) button.Interactable = true;
            SetChild(b, 2, false);
            SetChild(b, 0, false);
        }
        bool hasVideo = video.IsPresent();
        if (u > last)
        {
            if (hasVideo) video!.Object.SetActive(false);
            return;
        }
        if (u >= 0 && u < buttons.Count && buttons[u].IsPresent()) SetChild(buttons[u], 0, true);
        if (u == last)
        {
            if (hasVideo) video!.Object.SetActive(false);
        }
        else if (u + 1 >= 0 && u + 1 < buttons.Count && buttons[u + 1].IsPresent() && hasVideo)
        {
            video!.Transform.SetParent(buttons[u + 1].Transform, false);
            video.Position = System.Numerics.Vector2.Zero;
            video.Object.SetActive(false);
        }
    }

    static void SetChild(SceneObject o, int index, bool on)
    {
        if (index < o.Transform.ChildCount) o.Transform.GetChild(index).Object.SetActive(on);
    }

    /// <summary>Bound to the four map buttons with 1 to 4; at start with "Selected_Map".</summary>
    public void ModeSelectionButtonsWork(int ModeNum)
    {
        PlayClickSound(MenuClick);
        if (ModeNum < 1 || ModeNum > Modes.MapCount) return;
        Progress.Current.SelectedMap = ModeNum;
        OpenSelectedLevelSelectionMap(Progress.Current.SelectedMap);
    }

    public void OpenSelectedLevelSelectionMap(int SelectedMap)
    {
        for (int k = 0; k < LevelMaps.Count; k++)
        {
            bool on = k == SelectedMap - 1;
            Show(LevelMaps[k], on);
            if (k < LevelSelecters.Count) Show(LevelSelecters[k], on);
        }
        foreach (var p in LevelProgress) Show(p, false);
        UnlockLevels();
    }

    /// <summary>Bound to the campaign page's back button.</summary>
    public void BackFromGameSelection()
    {
        PlayClickSound(MenuClick);
        Show(MainMenu, true);
        Show(GameSelection, false);
    }

    /// <summary>The progress texts and bars: maps 1, 2, 3, the total of maps 1, 3 and 4, and map 4.</summary>
    public void ShowProgress()
    {
        int u1 = UnlockedLevel_Map1, u2 = UnlockedLevel_Map2, u3 = UnlockedLevel_Map3, u4 = UnlockedLevel_Map4;
        SetProgress(0, u1, "/20", 20);
        SetProgress(1, u2, "/20", 20);
        SetProgress(2, u3, "/10", 10);
        SetProgress(4, u4, "/05", 5);
        SetProgress(3, u1 + u3 + u4, "/35", 35);
    }

    void SetProgress(int entry, int value, string suffix, int of)
    {
        if (entry < ProgressText.Count && ProgressText[entry].IsPresent())
            ProgressText[entry].String = value.ToString(CultureInfo.InvariantCulture) + suffix;
        if (entry < ProgressBars.Count && ProgressBars[entry].IsPresent())
            ProgressBars[entry].Fill = value / (float)of;
    }

    // ---- launch ----

    /// <summary>Bound to each level button with its 0-based index.</summary>
    public void SelectLevel(int Num)
    {
        PlayClickSound(LevelSelectionClick);
        var mode = Modes.ForMap(Progress.Current.SelectedMap);
        if (mode != null)
        {
            Progress.Current.SetSelectedLevel(mode.Map, Num);
            SelectedMode = mode.Mode;
        }
        Launch();
    }

    /// <summary>
    /// Bound to the start button: plays the map's highest unlocked level. Once every level of the map is open the
    /// stored value lies past the last level, so the last level is launched (the mission indexes its levels by it).
    /// </summary>
    public void StartLevel()
    {
        PlayClickSound(LevelSelectionClick);
        var mode = Modes.ForMap(Progress.Current.SelectedMap);
        if (mode != null)
        {
            int u = Progress.Current.GetUnlockedLevel(mode.Map);
            Progress.Current.SetSelectedLevel(mode.Map, Math.Clamp(u, 0, mode.LastLevelIndex));
            SelectedMode = mode.Mode;
        }
        Launch();
    }

    void Launch()
    {
        Progress.Current.Energy -= 1;
        Show(AdsLoading, true);
        CallLater(nameof(ShowFinalLoading), LaunchOverlaySeconds);
    }

    public void ShowFinalLoading() => CallLater(nameof(LoadGamePlayScene), LaunchLoadSeconds);

    public void LoadGamePlayScene()
    {
        var scene = Modes.SceneOf(SelectedMode);
        if (scene == null)
        {
            // Nothing to load: take the overlay away instead of leaving the menu blocked under it.
            Log.Warning($"no mission scene for the mode '{SelectedMode}'");
            Show(AdsLoading, false);
            if (LoadingFill.IsPresent()) LoadingFill.Fill = 0f;
            return;
        }
        World.LoadScene(scene);
    }

    /// <summary>The rewarded next-level grant: one more level of the selected map opens (no upper bound).</summary>
    public void GetUnlockLevel()
    {
        int map = Progress.Current.SelectedMap;
        if (map >= 1 && map <= Modes.MapCount)
            Progress.Current.SetUnlockedLevel(map, Progress.Current.GetUnlockedLevel(map) + 1);
        UnlockLevels();
    }
}
