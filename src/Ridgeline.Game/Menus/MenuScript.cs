using System.Reflection;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The menu scene's controller: the start-up, the page dispatcher, the settings page, the quit dialog, the outside
/// links, the rating panel and the lobby button. The level pages and the launch are in MenuScript.Levels.cs, the
/// weapon page's handlers in MenuScript.Shop.cs.
/// </summary>
public partial class MenuScript : Behaviour
{
    // ---- pages ----
    public SceneObject? MainMenu;
    public SceneObject? MainCanvas;
    public SceneObject? GameSelection;
    public SceneObject? WeaponSelection;
    public SceneObject? Settings;
    public SceneObject? RatePanel;
    public SceneObject? NotEnoughCoinsPanel;
    public SceneObject? Quit;
    public SceneObject? ShopPanel;
    public SceneObject? TalentsPanel;
    public SceneObject? TeamPanel;
    public SceneObject? RankingPanel;
    public SceneObject? StatPanel;
    public SceneObject? DailyRewardsPanel;
    public SceneObject? LockedImageOfDailyReward;
    public SceneObject? DailyRewardButton;

    // ---- campaign (MenuScript.Levels.cs) ----
    public List<SceneObject> LevelMaps = new();
    public List<SceneObject> LevelSelecters = new();
    public List<SceneObject> LevelProgress = new();
    public int UnlockedLevel_Map1, UnlockedLevel_Map2, UnlockedLevel_Map3, UnlockedLevel_Map4;

    /// <summary>
    /// Mode of the map being launched. Kept in <see cref="SessionState"/>, so the mission scene can still read it
    /// through <see cref="Instance"/> after the menu scene is gone.
    /// </summary>
    public string SelectedMode
    {
        get => SessionState.SelectedMode;
        set => SessionState.SelectedMode = value ?? "";
    }

    public List<Transform> LevelButtonsParentObject = new();
    public List<SceneObject> LevelButtons_Map1 = new();
    public List<SceneObject> LevelButtons_Map2 = new();
    public List<SceneObject> LevelButtons_Map3 = new();
    public List<SceneObject> LevelButtons_Map4 = new();

    // ---- weapon page (MenuScript.Shop.cs) ----
    public SceneObject? GlowOfGuns;
    public List<GunScript> Guns = new();
    public List<SceneObject> GunLocks = new();
    public Template? GunBoughtPrefab;
    public int SelectedGun;

    // ---- settings page and sound ----
    public Slider? SensitivitySlider;
    public SceneObject? MusicOnButton, MusicOffButton, SoundOnButton, SoundOffButton;
    public SoundSource? SFX;
    public SoundSource? BGMusic;
    public Text? VersionText;

    public SoundClip? MenuClick, LevelSelectionClick, BackButtonClick, SettingClick, GunClick;

    // ---- lobby ----
    public SceneObject? MultiplayerLoading;
    public Template? NoInternetPromp;

    // ---- campaign progress ----
    public List<Text> ProgressText = new();
    public List<Image> ProgressBars = new();

    public SceneObject? MainCanvasObject;
    public SceneObject? CameraObject;
    public SceneObject? WeaponPageCanvas;
    /// <summary>The gun models and the camera that shows them, away from the camp; shown with the weapon page.</summary>
    public SceneObject? GunStage;

    // ---- rating ----
    public SceneObject? RateUsBtn, CloseRateBtn;
    public List<SceneObject> Stars = new();

    public RewardedVideoGunUnlocking? AdScr;

    // ---- loading overlay ----
    public Image? LoadingFill;
    public SceneObject? AdsLoading;

    public UIRect? videoBtn1, videoBtn2, videoBtn3, videoBtn4;

    public int prev = 40;
    public int num;

    // ---- outside link addresses (settings; empty opens nothing) ----
    public string PrivacyPolicyLink = "";
    public string DeveloperPageLink = "";
    public string StorePageLink = "";
    public string WebPageLink = "";

    /// <summary>
    /// The menu controller of the last menu start: set when unset or when the previous one is gone, never cleared.
    /// Kept in <see cref="SessionState"/> so it outlives the scene.
    /// </summary>
    public static MenuScript? Instance
    {
        get => SessionState.InstanceOf<MenuScript>();
        set => SessionState.SetInstance(value);
    }

    /// <summary>What the version text shows after "Version ": the program's own informational version.</summary>
    public static string ApplicationVersion
    {
        get
        {
            var asm = Assembly.GetEntryAssembly() ?? typeof(MenuScript).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(info)) info = asm.GetName().Version?.ToString() ?? "0";
            int plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
    }

    // ---- start-up ----

    protected override void OnCreate()
    {
        var progress = Progress.Current;

        // 1. Every third menu start asks for a rating.
        int rate = progress.RateUsValue + 1;
        progress.RateUsValue = rate;
        if (rate == 3)
        {
            OpenRatePanel();
            progress.RateUsValue = 0;
        }

        // 2. and 3.
        Time.Scale = 1f;
        if (VersionText.IsPresent()) VersionText.String = "Version " + ApplicationVersion;

        // 4. to 7.
        FillUpLevelButtonsArray();
        if (!Instance.IsPresent()) Instance = this;
        UnlockLevels();
        UnlockGunsCheck();
        SelectedGun = progress.SelectedWeapon;

        // 8.
        FirstInstall.RunIfNeeded(progress.Store);

        // 9. The slider shows the stored value, then writes its own (possibly clamped) value back.
        if (SensitivitySlider.IsPresent()) SensitivitySlider.SetValueSilently(progress.SensitivitySlider);
        SetSensitiyvity();

        // 10.
        SettingsButtonWork(progress.Music);
        SettingsButtonWork(progress.Sfx);

        // 11. The page the last mission asked for; the menu only reads the text.
        var page = ReturnPageFor(GameStat.CheckString);
        if (page != null) MenuButtonsWork(page);

        // 12.
        if (LockedImageOfDailyReward.IsPresent()) LockedImageOfDailyReward.SetActive(false);
        if (DailyRewardButton.IsPresent() && DailyRewardButton.Get<Button>() is { } drb) drb.Interactable = true;

        // 13. and 14.
        ModeSelectionButtonsWork(progress.SelectedMap);
        ShowProgress();
    }

    /// <summary>The dispatcher argument for a return-page text, or null when the text opens no page.</summary>
    public static string? ReturnPageFor(string? checkString) => checkString switch
    {
        "Shop" => "Shop",
        "GetMedKitsAndGrenades" => "Shop",
        "Settings" => "Settings",
        "Ranking" => "RankingOpen",
        "UpgradeWeapon" => "WeaponsAndUpgrades",
        "Back" => "Campaign",
        "Talents" => "TalentsOpen",
        "DailyRewardsOpen" => "DailyRewardsOpen",
        _ => null,
    };

    // ---- page dispatcher ----

    public void MenuButtonsWork(string ButtonName)
    {
        switch (ButtonName)
        {
            case "WeaponsAndUpgrades":
                Show(MainMenu, false);
                Show(MainCanvasObject, false);
                Show(CameraObject, false);
                Show(WeaponPageCanvas, true);
                Show(GunStage, true);
                Show(WeaponSelection, true);
                OnFirstGun();
                PlayClickSound(MenuClick);
                break;
            case "TeamOpen":
                Show(TeamPanel, true);
                Show(MainMenu, false);
                PlayClickSound(MenuClick);
                Object.Get<TeamSelector>()?.CharacterClick(Progress.Current.EquippedTeammate);
                break;
            case "TeamClose": Swap(TeamPanel, false); break;
            case "Shop":
                Show(ShopPanel, true);
                SetMainCanvasOverlay(true);
                PlayClickSound(MenuClick);
                break;
            case "ShopClose":
                Show(ShopPanel, false);
                SetMainCanvasOverlay(false);
                PlayClickSound(MenuClick);
                break;
            case "Settings":
                SetMainCanvasOverlay(true);
                Show(Settings, true);
                PlayClickSound(SettingClick);
                break;
            case "SettingsClose":
            case "ModeHome":
                SetMainCanvasOverlay(false);
                PlayClickSound(MenuClick);
                break;
            case "StatOpen": Swap(StatPanel, true); break;
            case "StatClose": Swap(StatPanel, false); break;
            case "TalentsOpen": Swap(TalentsPanel, true); break;
            case "TalentsClose": Swap(TalentsPanel, false); break;
            case "RankingOpen": Swap(RankingPanel, true); break;
            case "RankingClose": Swap(RankingPanel, false); break;
            case "DailyRewardsOpen": Swap(DailyRewardsPanel, true); break;
            case "DailyRewardsClose": Swap(DailyRewardsPanel, false); break;
            case "Campaign":
                PlayClickSound(MenuClick);
                Show(MainMenu, false);
                Show(GameSelection, true);
                Show(AdsLoading, true);
                Progress.Current.FirstTimeOpen = 1;
                CallLater(nameof(ShowAdLoading), 8f);
                break;
            case "Quit":
                Show(MainMenu, false);
                Show(Quit, true);
                PlayClickSound(MenuClick);
                break;
            case "QuitNo":
                Show(MainMenu, true);
                Show(Quit, false);
                PlayClickSound(MenuClick);
                break;
            case "QuitYes":
                Log.Info("quit asked from the menu");
                GameExit.Request(World);
                break;
        }
    }

    /// <summary>A page of the main navigation level: it hides the main page while open and shows it when closed.</summary>
    void Swap(SceneObject? page, bool open)
    {
        Show(page, open);
        Show(MainMenu, !open);
        PlayClickSound(MenuClick);
    }

    void ShowAdLoading()
    {
        Show(AdsLoading, false);
        if (LoadingFill.IsPresent()) LoadingFill.Fill = 0f;
    }

    static void Show(SceneObject? o, bool on)
    {
        if (o.IsPresent()) o.SetActive(on);
    }

    /// <summary>Overlay for the panels that open over the 3D menu, camera drawing otherwise.</summary>
    void SetMainCanvasOverlay(bool overlay)
    {
        if (!MainCanvas.IsPresent()) return;
        var canvas = MainCanvas.Get<Canvas>();
        if (canvas != null) canvas.Mode = overlay ? CanvasMode.Overlay : CanvasMode.Camera;
    }

    // ---- settings page ----

    public void SettingsButtonWork(string ButtonName)
    {
        var progress = Progress.Current;
        switch (ButtonName)
        {
            case "Back":
                PlayClickSound(BackButtonClick);
                Show(MainMenu, true);
                Show(Settings, false);
                break;
            case Progress.MusicOn:
                progress.Music = Progress.MusicOn;
                Show(MusicOffButton, false);
                Show(MusicOnButton, true);
                if (BGMusic.IsPresent()) BGMusic.Volume = 1f;
                break;
            case Progress.MusicOff:
                progress.Music = Progress.MusicOff;
                Show(MusicOffButton, true);
                Show(MusicOnButton, false);
                if (BGMusic.IsPresent()) BGMusic.Volume = 0f;
                break;
            case Progress.SoundOn:
                progress.Sfx = Progress.SoundOn;
                Show(SoundOffButton, false);
                Show(SoundOnButton, true);
                if (SFX.IsPresent()) SFX.Volume = 1f;
                break;
            case Progress.SoundOff:
                progress.Sfx = Progress.SoundOff;
                Show(SoundOnButton, false);
                Show(SoundOffButton, true);
                if (SFX.IsPresent()) SFX.Volume = 0f;
                break;
        }
    }

    /// <summary>Bound to the sensitivity slider's change: stores the slider's value.</summary>
    public void SetSensitiyvity()
    {
        if (SensitivitySlider.IsPresent()) Progress.Current.SensitivitySlider = SensitivitySlider.Value;
    }

    /// <summary>Plays an interface sound at full level whatever the source's volume; silent while effects are off.</summary>
    public void PlayClickSound(SoundClip? ClipName)
    {
        if (!SFX.IsPresent() || ClipName == null) return;
        float v = SFX.Volume;
        if (v <= 0f) return;
        SFX.PlayOnce(ClipName, 1f / v);
    }
}
