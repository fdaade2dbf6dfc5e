using System.Globalization;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions;

// The success path: celebration, complete panel, unlock, reward, and the progress texts of both panels.
public partial class GameStat : IFrameTicked
{
    /// <summary>True once the kills (or a level's own objective) started the success path.</summary>
    public bool SuccessStarted { get; private set; }

    /// <summary>Called once by the kill counter when the level's enemies are all down.</summary>
    public void CelebrationFunction()
    {
        SuccessStarted = true;
        string scene = SceneName;
        if (scene != "Sniper" && scene != "CoverFire")
        {
            CallLater(nameof(CelebrationFunction2), 5f);
            ShowPlayerControls(false);
            return;
        }
        if (scene == "CoverFire") CallLater(nameof(MissionAccomplishedFunction), 0.1f);
        if (scene == "Sniper") CallLater(nameof(MissionAccomplishedFunction), 3f);
    }

    public void CelebrationFunction2()
    {
        var music = Get<SoundSource>();
        if (music != null) music.Volume = 1f;

        var prefabs = CelebrationPrefab ?? Array.Empty<SceneObject?>();
        var shown = prefabs.Length > 0 ? prefabs[World.Random.Range(0, Math.Min(prefabs.Length, 2))] : null;
        ShowPlayerControls(false);
        ShowGamePlayHud(false);
        if (shown.IsPresent()) shown.SetActive(true);
        else
        {
            // Without a set-piece nothing would ever hand over to the complete panel.
            Log.Warning("GameStat: no celebration set-piece in this scene; showing the complete panel.");
            MissionAccomplishedFunction2();
        }
    }

    /// <summary>Called by the celebration's skip (button or timer).</summary>
    public void MissionAccomplishedFunction2()
    {
        ShowPlayerControls(false);
        CallLater(nameof(CompleteFunction), 0.1f);
    }

    public void MissionAccomplishedFunction()
    {
        ShowPlayerControls(false);
        CallLater(nameof(CompleteFunction), TimeToOnCompletePanel);
    }

    public void CompleteFunction()
    {
        SetPercentage();
        RenderSettings.Fog = false;
        CallLater(nameof(SetBool), 6.5f);
        Show(Fire1, false);
        Show(Fire2, false);
        ShowGamePlayHud(true);
        Show(MissionAccomplishedPanel, true);

        var row = ModeRow;
        if (row != null && SelectedLevel == Progress.Current.GetUnlockedLevel(row.Map))
            Progress.Current.SetUnlockedLevel(row.Map, Progress.Current.GetUnlockedLevel(row.Map) + 1);

        Progress.Current.LevelNumber = SelectedLevel + 1;

        var counter = Get<EnemyCounter>();
        if (counter != null) counter.Enabled = false;

        SetReward();
    }

    public void SetBool() => _percentageFlag = true;

    public void SetReward()
    {
        var counter = Get<EnemyCounter>();
        int e = counter?.TotalEnemies ?? 0;
        int h = TotalNumberOfHeadshots;
        int c = TotalNumberOfCoinsPickedUp;

        SetText(EnemiesKilledCountText, "x " + Num(e));
        SetText(EnemiesKilledRewardText, Num(e * 50));
        SetText(HeadshotCountText, "x " + Num(h));
        SetText(HeadshotRewardText, Num(h * 25));
        SetText(CoinCountText, "x " + Num(c));
        SetText(CoinRewardText, Num(c * 10));

        Score = e * 50 + h * 25 + c * 10;
        SetText(TotalRewardText, Num(Score));

        Progress.Current.ScoreCoins += Score;
        Progress.Current.Diamond += 10;
    }

    /// <summary>The campaign progress texts and bars of the complete and pause panels.</summary>
    public void SetPercentage()
    {
        un1 = Progress.Current.GetUnlockedLevel(1);
        un2 = Progress.Current.GetUnlockedLevel(2);
        un3 = Progress.Current.GetUnlockedLevel(3);
        un4 = Progress.Current.GetUnlockedLevel(4);

        var row = ModeRow;
        if (row == null) return;

        int u = OwnUnlocked(row);
        int n = row.LevelCount;
        bool gunStrike = row.Mode == Modes.GunStrike;
        int total = gunStrike ? un1 + un2 + un3 + 1 : un1 + un4 + un3 + 1;
        string totalText = Num(total) + (gunStrike ? "/50" : "/35");
        float percent = (u + 1) / (float)n * 100f;
        string percentText = Percent(percent);

        SetText(VictoryProgress, Num(Progress.Current.GetUnlockedLevel(row.Map) + 1) + row.ProgressSuffix);
        SetText(CompleteMissionText, row.Label);
        SetText(CompletePanelTotalProgressText, totalText);
        SetText(CompletePanelMissionPercentageText, percentText);

        SetText(PauseMissionText, row.Label);
        SetText(PauseTotalProgressText, totalText);
        SetText(PauseMissionPercentageText, percentText);

        if (PauseTotalProgressBar.IsPresent()) PauseTotalProgressBar.Fill = total / (gunStrike ? 50f : 35f);
        if (PauseMissionPercentageBar.IsPresent()) PauseMissionPercentageBar.Fill = (u + 1) / (float)n;
    }

    /// <summary>A percentage in single precision, as a plain number: "15", "105", "33.33333".</summary>
    public static string Percent(float value) => value.ToString("G7", CultureInfo.InvariantCulture) + "%";

    int OwnUnlocked(ModeInfo row) => row.Map switch
    {
        1 => un1,
        2 => un2,
        3 => un3,
        _ => un4,
    };

    protected override void OnUpdate()
    {
        if (!_percentageFlag) return;
        var row = ModeRow;
        if (row == null) return;
        float k = Math.Clamp(2f * Time.Delta, 0f, 1f);
        // The total bar counts maps 1, 3 and 4 against 35 in every mode, as the campaign's bar always has.
        if (CompletePanelTotalProgressBar.IsPresent())
        {
            float f = CompletePanelTotalProgressBar.Fill;
            CompletePanelTotalProgressBar.Fill = f + ((un1 + un3 + un4 + 1) / 35f - f) * k;
        }
        if (CompletePanelMissionPercentageBar.IsPresent())
        {
            float f = CompletePanelMissionPercentageBar.Fill;
            CompletePanelMissionPercentageBar.Fill = f + ((OwnUnlocked(row) + 1) / (float)row.LevelCount - f) * k;
        }
    }

    /// <summary>
    /// The player locks the cursor whenever time runs, and the celebration and the complete panel run at time 1:
    /// once the level is won nobody plays any more, so the cursor is freed after the player's own update each
    /// frame (this tick runs after every late update) and the panel's buttons can be pressed with the mouse.
    /// </summary>
    void IFrameTicked.FrameTick()
    {
        if (!SuccessStarted) return;
        var c = World.Controls;
        c.CursorLocked = false;
        c.CursorVisible = true;
    }
}
