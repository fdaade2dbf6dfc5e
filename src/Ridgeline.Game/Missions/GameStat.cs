using System.Globalization;
using System.Reflection;
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The controller of a mission scene, on the object "Scripts" beside <see cref="EnemyCounter"/>: sets up the chosen
/// level, is the hub through which mission components reach the HUD, and leaves the mission by one of its ways out.
/// The success path is in GameStat.Success.cs, the stock, settings and offers in GameStat.Stock.cs.
/// </summary>
public partial class GameStat : Behaviour
{
    // ---- requests that outlive the scene ----

    /// <summary>The newest controller; never cleared, so between scenes it may name a destroyed one (test IsPresent).</summary>
    public static GameStat? instance { get => SessionState.InstanceOf<GameStat>(); set => SessionState.SetInstance(value); }

    /// <summary>The menu page to open next ("Back", "Shop", "Talents"...), or "TryWeapon" for the next mission.</summary>
    public static string CheckString { get => SessionState.CheckString; set => SessionState.CheckString = value; }

    /// <summary>"TryWeapon" when the next mission should close its trial-gun offer at start.</summary>
    public static string CheckString2 { get => SessionState.CheckString2; set => SessionState.CheckString2 = value; }

    public const string MenuScene = "Menu";

    // ---- scene data ----

    public SceneObject?[] CelebrationPrefab = new SceneObject?[2];
    public SceneObject? Fire1, Fire2;
    public SceneObject?[] Levels = Array.Empty<SceneObject?>();
    public int SelectedLevel;
    public FPSPlayer? PlayerScr;
    public SceneObject? HealthParticle;
    public SceneObject? MissionAccomplishedPanel;
    public float TimeToOnCompletePanel = 2f;
    public SceneObject? PausePanel;
    public SceneObject? PlayerCanvas;
    public SceneObject? GamePlayCanvas;
    public SceneObject? RewardedVideoGunPanel;
    public SceneObject? FailScreen;
    public SceneObject? LoadingPanel;
    public SceneObject? InGameShopPanel;
    public SceneObject? NextButton;
    public Text? GrenadeCount, HealthBoxCount;
    public Text? totalearning;
    public Button? HealthButton;
    public Text? EnemiesKilledCountText, EnemiesKilledRewardText, HeadshotCountText, HeadshotRewardText,
        CoinCountText, CoinRewardText, TotalRewardText;
    public int TotalNumberOfHeadshots;
    public int TotalNumberOfCoinsPickedUp;
    public Text? VersionText;
    public SceneObject? BloodParticle;
    public SceneObject?[] Ticks = Array.Empty<SceneObject?>();
    public Colour[] ColorNames = Array.Empty<Colour>();
    public SceneObject? AutoOn, AutoOff, AutoAssistOn, AutoAssistOff;
    public SceneObject? MusicOnButton, MusicOffButton, SoundOnButton, SoundOffButton;
    public SceneObject?[] GunImages = new SceneObject?[3];
    public Text? VictoryProgress, CompleteMissionText, CompletePanelTotalProgressText, CompletePanelMissionPercentageText;
    public Image? CompletePanelTotalProgressBar, CompletePanelMissionPercentageBar;
    public Text? PauseMissionText, PauseTotalProgressText, PauseMissionPercentageText;
    public Image? PauseTotalProgressBar, PauseMissionPercentageBar;
    public SceneObject? BuyEnemyPanels;
    public Text? BuyPriceEnemy;
    public Button? buyButton;
    public SceneObject? GunPanels, gunPanelBtn;
    public int un1, un2, un3, un4;
    public int Score;
    public int j;
    public bool _percentageFlag;
    public int dummyVal;
    public int GunNumber;

    // ---- run state ----

    /// <summary>The mode this mission was set up for ("Dockyard", "GunStrike", "Sniper", "CoverFire"), or "".</summary>
    public string Mode { get; private set; } = "";

    /// <summary>False for a mission scene started without the menu: its ways out then leave the stored level alone.</summary>
    public bool StartedByMenu { get; private set; }

    /// <summary>True once a way out has been taken: later presses are ignored, so a double tap cannot skip two levels.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>True while the pause panel is up.</summary>
    public bool IsPaused { get; private set; }

    float _scaleBeforePause = 1f;

    ModeInfo? ModeRow => Modes.Find(Mode);

    /// <summary>The loaded scene's name ("" when the world has none).</summary>
    protected string SceneName => World.Scene?.Name ?? "";

    // ---- creation and start ----

    protected override void OnCreate()
    {
        if (CheckString == "TryWeapon")
        {
            CallLater(nameof(GiveWeaponOnTryWeapon), 1f);
            ShowPlayerControls(true);
            Time.Scale = 1f;
        }
        CheckString = "";
        instance = this;

        Mode = ResolveMode(out bool fromMenu);
        StartedByMenu = fromMenu;
        int? reloadLevel = SessionState.DirectMissionLevel;
        SessionState.DirectMissionLevel = null;

        var row = ModeRow;
        if (row != null)
        {
            // Started straight into the scene (no menu behind it): the first level, or the one its own way out chose.
            // The mode's stored level stays as the menu left it.
            SelectedLevel = fromMenu ? Progress.Current.GetSelectedLevel(row.Map) : reloadLevel ?? 0;
        }

        // The store can hold an index past the scene's levels (the unlock key has no cap); never index past them.
        int count = Levels?.Length ?? 0;
        if (count > 0 && (SelectedLevel < 0 || SelectedLevel >= count))
        {
            int clamped = Math.Clamp(SelectedLevel, 0, count - 1);
            Log.Warning($"GameStat: level index {SelectedLevel} is outside this scene's {count} levels; playing {clamped}.");
            SelectedLevel = clamped;
        }

        Time.Scale = 1f;

        var level = count > 0 ? Levels?[SelectedLevel] : null;
        if (level.IsPresent()) level.SetActive(true);
        else if (count > 0) Log.Warning($"GameStat: level object {SelectedLevel} is missing in scene '{SceneName}'.");

        j = SelectedLevel;
    }

    /// <summary>
    /// The mode from the menu's surviving instance; without one (a scene started directly) the mode of the scene's
    /// own name, so every mission scene can be played alone.
    /// </summary>
    string ResolveMode(out bool fromMenu)
    {
        fromMenu = false;
        var menu = MenuScript.Instance;
        if (menu != null)
        {
            fromMenu = true;
            return menu.SelectedMode ?? "";
        }
        return ModeOfScene(SceneName) ?? "";
    }

    /// <summary>The mode a mission scene belongs to ("Dockyard_NewEnv" and "Dockyard" are the dockyard), or null.</summary>
    public static string? ModeOfScene(string? scene)
    {
        if (string.IsNullOrEmpty(scene)) return null;
        foreach (var m in Modes.All)
            if (m.Scene == scene || m.Mode == scene) return m.Mode;
        return null;
    }

    protected override void OnStart()
    {
        SetPercentage();

        if (Progress.Current.AnyLevel == 1 && NextButton.IsPresent())
            NextButton.Transform.LocalScale = System.Numerics.Vector3.Zero;

        Progress.Current.AutoShoot = 1;

        if (VersionText != null) VersionText.String = "Version " + ApplicationVersion;

        SelectBloodColor(Progress.Current.BloodColor);
        SetAutoShoot(Progress.Current.AutoShoot == 0);
        if (Progress.Current.AutoAssist != 0)
        {
            SetAutoAssist(1);
            Show(AutoAssistOn, false);
            Show(AutoAssistOff, true);
        }
        else
        {
            SetAutoAssist(0);
            Show(AutoAssistOn, true);
            Show(AutoAssistOff, false);
        }

        Time.Scale = 1f;

        if (CheckString2 == "TryWeapon") OnCrossRewardedGunPanel();
        CheckString2 = "";

        SetAmmoAndMedKits();

        SettingsButtonWork(Progress.Current.Music);
        SettingsButtonWork(Progress.Current.Sfx);
    }

    /// <summary>The program's own version text (without build metadata).</summary>
    public static string ApplicationVersion
    {
        get
        {
            var asm = Assembly.GetEntryAssembly() ?? typeof(GameStat).Assembly;
            string? v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                        ?? asm.GetName().Version?.ToString();
            if (string.IsNullOrEmpty(v)) return "0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    // ---- pause ----

    public void Pause()
    {
        ShowPlayerControls(false);
        Show(PausePanel, true);
        if (!IsPaused) _scaleBeforePause = Time.Scale > 0f ? Time.Scale : 1f;
        IsPaused = true;
        Time.Scale = 0f;
    }

    /// <summary>
    /// Back to play. Time runs again at the speed it had when paused (1 in play): a pause during the revive
    /// countdown must not make the rest of the countdown race by at full speed.
    /// </summary>
    public void Resume()
    {
        ShowPlayerControls(true);
        Show(PausePanel, false);
        Time.Scale = IsPaused ? _scaleBeforePause : 1f;
        IsPaused = false;
    }

    // ---- ways out ----

    /// <summary>The next level of the mode; home after the mode's last level.</summary>
    public void Next()
    {
        if (!BeginLeaving()) return;
        var row = ModeRow;
        if (row != null)
        {
            RaiseLevel(row);
            dummyVal = row.LastLevelIndex;
        }
        if (SelectedLevel >= dummyVal)
        {
            GoHome();
            return;
        }
        Time.Scale = 1f;
        TakeEnergy();
        Show(LoadingPanel, true);
        CallLater(nameof(ShowNextLoading), 8f);
    }

    public void ShowNextLoading()
    {
        // The first-time rule names the scene "Dockyard", under which the menu never loads the mode: kept as it is.
        if (SceneName == "Dockyard" && SelectedLevel == 2 && Progress.Current.FirstTimeNavigation == 0)
        {
            CallLater(nameof(LoadMenuScene), 1f);
            Progress.Current.FirstTimeNavigation = 1;
            CheckString = "Back";
        }
        else
        {
            CallLater(nameof(LoadThisScene), 1f);
        }
    }

    /// <summary>Replay the same level.</summary>
    public void Retry()
    {
        if (!BeginLeaving()) return;
        if (!StartedByMenu) SessionState.DirectMissionLevel = SelectedLevel;
        Time.Scale = 1f;
        TakeEnergy();
        Show(LoadingPanel, true);
        CallLater(nameof(ShowRestartLoading), 8f);
    }

    public void ShowRestartLoading() => CallLater(nameof(LoadThisScene), 1f);

    /// <summary>Home: the menu, which opens the page named by <see cref="CheckString"/>.</summary>
    public void Restart()
    {
        if (!BeginLeaving()) return;
        GoHome();
    }

    void GoHome()
    {
        Time.Scale = 1f;
        Show(LoadingPanel, true);
        CallLater(nameof(ShowHomeLoading), 8f);
    }

    public void ShowHomeLoading() => CallLater(nameof(LoadMenuScene), 1f);

    /// <summary>Skip to the next level, unlocking it when this was the highest unlocked one.</summary>
    public void SkipLevel()
    {
        if (!BeginLeaving()) return;
        var row = ModeRow;
        if (row != null)
        {
            RaiseLevel(row);
            var progress = Progress.Current;
            if (SelectedLevel == progress.GetUnlockedLevel(row.Map))
                progress.SetUnlockedLevel(row.Map, progress.GetUnlockedLevel(row.Map) + 1);
            dummyVal = row.LastLevelIndex;
        }
        if (SelectedLevel >= dummyVal)
        {
            GoHome();
            return;
        }
        Time.Scale = 1f;
        TakeEnergy();
        Show(LoadingPanel, true);
        CallLater(nameof(LoadThisScene), 3.5f);
    }

    /// <summary>Replay the level at no energy cost (the trial-weapon reward).</summary>
    public void RetryOnTryWeapon()
    {
        if (!BeginLeaving()) return;
        if (!StartedByMenu) SessionState.DirectMissionLevel = SelectedLevel;
        Time.Scale = 1f;
        Show(LoadingPanel, true);
        CallLater(nameof(LoadThisScene), 3.5f);
    }

    public void BackString() => CheckString = "Back";

    /// <summary>Reloads the mission scene; the level key decides which level starts.</summary>
    public void LoadThisScene()
    {
        string name = SceneName;
        if (name.Length == 0) return;
        // Any scene reloads by its own name, so retry and next never hang on the loading panel.
        World.LoadScene(name);
    }

    public void LoadMenuScene() => World.LoadScene(MenuScene);

    bool BeginLeaving()
    {
        if (IsLeaving)
        {
            Log.Info("GameStat: already leaving the mission; ignored.");
            return false;
        }
        IsLeaving = true;
        IsPaused = false;
        return true;
    }

    /// <summary>
    /// Raises the mode's stored level to the one after the level played, so after the last level it holds the level
    /// count (every launch clamps it to the map's levels). A mission started without the menu keeps the index to
    /// itself instead, leaving the stored one as the menu left it.
    /// </summary>
    void RaiseLevel(ModeInfo row)
    {
        if (StartedByMenu) Progress.Current.SetSelectedLevel(row.Map, SelectedLevel + 1);
        else SessionState.DirectMissionLevel = SelectedLevel + 1;
    }

    static void TakeEnergy() => Progress.Current.Energy--;

    // ---- helpers ----

    /// <summary>Shows or hides the player's on-screen controls: the canvas goes off, the object stays active.</summary>
    public void ShowPlayerControls(bool show) => SetCanvas(PlayerCanvas, show);

    /// <summary>Switches the gameplay HUD's canvas (counters, timer) on or off.</summary>
    public void ShowGamePlayHud(bool show) => SetCanvas(GamePlayCanvas, show);

    internal static void SetCanvas(SceneObject? obj, bool on)
    {
        if (!obj.IsPresent()) return;
        var canvas = obj.Get<Canvas>();
        if (canvas != null) canvas.Enabled = on;
    }

    internal static void Show(SceneObject? obj, bool on)
    {
        if (obj.IsPresent()) obj.SetActive(on);
    }

    internal static void SetText(Text? text, string value)
    {
        if (text.IsPresent()) text.String = value;
    }

    internal static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
