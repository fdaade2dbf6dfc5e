using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The sniper mode's controller: the level's briefing texts, the view narrowed during the intro and given back when
/// play begins, the scope with its zoom slider, and the headshot objective's marker.
/// </summary>
public class Sniper : Behaviour
{
    /// <summary>The narrowest view the slider may give the scope.</summary>
    public const float MinZoomFov = Camera.MinFieldOfView;

    public Camera? PlayerCamera;
    public float defaultFov;
    public Ironsights? SightScr;
    public SceneObject?[] objectsToDeactivate = Array.Empty<SceneObject?>();
    public SceneObject? ZoomButton;
    public SceneObject? Scope;
    public SceneObject? Scroller;
    public Camera? WeaponCamera;
    public bool flag;
    public FPSPlayer? PlayerScr;
    public PlayerWeapons? WeaponScr;
    public float CurrentValue;
    public float DummyValue;
    public Slider? Slider;
    public SceneObject? ObjectivePanel;
    public Text? MissionHeadingText;
    public Text? MissionObjectiveText;
    public string[] MissionHeadingStrings = Array.Empty<string>();
    public string[] MissionObjectiveStrings = Array.Empty<string>();
    public int SelectedLevel;
    public Camera?[] LevelCameras = Array.Empty<Camera?>();
    public SceneObject? HeadshotCross;
    public SceneObject? HeadshotTick;
    public Text? HeadshotCountText;
    public int i;
    /// <summary>The briefing's play control: it goes when play begins, so it cannot be pressed again mid-mission.</summary>
    public SceneObject? PlayButton;

    // The weapon the scope was opened with: closing gives its zoom back, even after a weapon switch.
    WeaponBehavior? _scopedWeapon;
    int _shownHeadshots = -1;

    /// <summary>True once <see cref="OnGamePlay"/> has run.</summary>
    public bool Playing { get; private set; }

    /// <summary>True while the scope is open.</summary>
    public bool ScopeOpen => !flag;

    protected override void OnStart()
    {
        DeActivateObjects();
        GameStat.Show(ZoomButton, true);
        flag = true;
        // Every shot here is the player's own: no auto-fire (the controller's start stores 1 before this runs),
        // and the settings panel shows it off.
        if (GameStat.instance.IsPresent()) GameStat.instance.SetAutoShoot(true);
        else Progress.Current.AutoShoot = 0;
        SetObjectiveText();
        defaultFov = PlayerCamera.IsPresent() ? PlayerCamera.FieldOfView : SightScr.IsPresent() ? SightScr.defaultFov : 75f;
        DecreaseFOV();
        NavigationMarker.SetAll(World, false);
    }

    public void DeActivateObjects()
    {
        for (; i < objectsToDeactivate.Length; i++) GameStat.Show(objectsToDeactivate[i], false);
    }

    /// <summary>The briefing of the level the controller plays (the stored level, as it clamped it).</summary>
    public void SetObjectiveText()
    {
        SelectedLevel = GameStat.instance.IsPresent() ? GameStat.instance.SelectedLevel : Progress.Current.GetSelectedLevel(3);
        if (MissionHeadingText != null) MissionHeadingText.String = Entry(MissionHeadingStrings, "heading");
        if (MissionObjectiveText != null) MissionObjectiveText.String = Entry(MissionObjectiveStrings, "objective");
    }

    string Entry(string[] texts, string what)
    {
        if (SelectedLevel >= 0 && SelectedLevel < texts.Length) return texts[SelectedLevel];
        Log.Warning($"Sniper: no {what} text for level index {SelectedLevel}.");
        return "";
    }

    public void DecreaseFOV() => SetFov(1f);

    public void IncreaseFOV() => SetFov(defaultFov);

    void SetFov(float fov)
    {
        if (PlayerCamera.IsPresent()) PlayerCamera.FieldOfView = fov;
        if (SightScr.IsPresent()) SightScr.defaultFov = fov;
    }

    /// <summary>The briefing's play control: HUD, time, view and markers back; the intro camera off.</summary>
    public void OnGamePlay()
    {
        GameStat.SetCanvas(GameStat.instance.IsPresent() ? GameStat.instance.GamePlayCanvas : null, true);
        GameStat.Show(ObjectivePanel, true);
        GameStat.Show(PlayButton, false);
        Time.Scale = 1f;
        IncreaseFOV();
        var intro = SelectedLevel >= 0 && SelectedLevel < LevelCameras.Length ? LevelCameras[SelectedLevel] : null;
        if (intro.IsPresent()) intro.Enabled = false;
        NavigationMarker.SetAll(World, true);
        Playing = true;
    }

    protected override void OnUpdate()
    {
        var stat = GameStat.instance;
        if (!stat.IsPresent() || stat.TotalNumberOfHeadshots <= 0 || stat.TotalNumberOfHeadshots == _shownHeadshots) return;
        _shownHeadshots = stat.TotalNumberOfHeadshots;
        GameStat.Show(HeadshotCross, false);
        GameStat.Show(HeadshotTick, true);
        if (HeadshotCountText != null) HeadshotCountText.String = _shownHeadshots.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The scope button: opens the scope when it is closed, closes it when it is open.</summary>
    public void ZoomBtnListener()
    {
        var weapon = WeaponScr.IsPresent() ? WeaponScr.CurrentWeaponBehaviorComponent : null;
        if (flag)
        {
            GameStat.Show(Scope, true);
            GameStat.Show(Scroller, true);
            if (WeaponCamera.IsPresent()) WeaponCamera.Enabled = false;
            if (PlayerScr.IsPresent()) PlayerScr.zoomed = true;
            flag = false;
            _scopedWeapon = weapon.IsPresent() ? weapon : null;
            DummyValue = CurrentValue = _scopedWeapon?.zoomFOV ?? DummyValue;
        }
        else
        {
            GameStat.Show(Scope, false);
            GameStat.Show(Scroller, false);
            if (WeaponCamera.IsPresent()) WeaponCamera.Enabled = true;
            flag = true;
            if (PlayerScr.IsPresent()) PlayerScr.zoomed = false;
            CurrentValue = DummyValue;
            // The zoom goes back to the base it was opened at, and the slider with it, so opening and closing
            // over and over cannot narrow the view step by step.
            if (_scopedWeapon.IsPresent()) _scopedWeapon.zoomFOV = DummyValue;
            _scopedWeapon = null;
            if (Slider != null) Slider.SetValueSilently(0f);
        }
    }

    /// <summary>The zoom slider: up to 25 degrees narrower than the base, never below <see cref="MinZoomFov"/>.</summary>
    public void SliderListener()
    {
        if (Slider == null) return;
        float v = Slider.Value;
        if (!(v > 0.01f)) return;
        var weapon = _scopedWeapon.IsPresent() ? _scopedWeapon
            : WeaponScr.IsPresent() ? WeaponScr.CurrentWeaponBehaviorComponent : null;
        if (weapon.IsPresent()) weapon.zoomFOV = MathF.Max(DummyValue - 25f * v, MinZoomFov);
    }
}
