/*
 * Pays out rewards once a scene event calls one of its operations, and walks the gun placement
 * from confirmation panel to loading panel and back. The gun path runs from ShowRewardedAdForGuns
 * through the panel's button to StartLoading, then by a delayed call to EndLoading, and pays
 * nothing itself. Grants write to Progress.Current or call the menu, shop, revive component or
 * mission controller, and several then spawn a notice. Targets are checked when a grant runs,
 * since the same component may sit in the menu or in a mission.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Services;

/// <summary>
/// The grants of the rewarded placements, the gun placement's confirm-and-loading steps and the mission shortcuts.
/// Nothing here asks for a video: the scene binds each operation to a control, or to the reward of a
/// <see cref="RewardedOffer"/>, and each grant takes effect when it runs.
/// </summary>
public class RewardedVideoHandlers : Behaviour
{
    public const float LoadingSeconds = 7f;
    public const int CoinsReward = 50;
    public const int RevivalsReward = 2;

    /// <summary>
    /// The templates are optional: Spawn skips one that is unset, so a grant still counts without
    /// its notice.
    /// </summary>
    public Template? RewardPrefab;
    public Template? DoubleRewardPrefab;
    public Template? FiftyCoinsReward;
    public Template? UnlockAnyLevelRewardPrefab;
    public Template? SkipLevelRewardPrefab;
    public Text? TotalText;
    public InputControl? InputScr;
    public SceneObject? UpgradeGunReward;
    public Template? NoInternetConnectionPrefab;
    /// <summary>The confirmation panel; its "ShowButton" child is the button that starts the video.</summary>
    public SceneObject? confirmPanel;
    public SceneObject? Loadingpanel;
    public SceneObject? MainCanvas;
    /// <summary>The more-games page; unset, the more-games operations open nothing.</summary>
    public string MoreGamesLink = "";

    // One doubling per mission: a second video would otherwise double the doubled figure again.
    bool _doubled;

    bool InMenu => World.Scene?.Name == "Menu";
    bool Online => World.Services.IsReachable;

    /// <summary>
    /// AnyLevel goes back to 0 whenever this starts in the menu, so the unlock granted by
    /// ShowResultUnlockAnyLevel does not outlast the next menu start.
    /// </summary>
    protected override void OnStart()
    {
        if (InMenu) Progress.Current.AnyLevel = 0;
    }

    // ---- the gun placement's confirm and loading steps ----

    public void ShowRewardedAdForGuns()
    {
        // Needs both an advert manager and a reachable network; lacking either, the panel stays
        // closed and the offline notice is spawned.
        if (Ads_Manager.instance.IsPresent() && Online)
        {
            // The main canvas stays in overlay mode through confirming and loading; CloseConfirm
            // and EndLoading are the two ways out, and both put it back to camera mode.
            SetMainCanvas(CanvasMode.Overlay);
            GameStat.Show(confirmPanel, true);
            // Added at every call and never removed: each opening adds one more loading run to the same press.
            if (ShowButton is { } show) show.Clicked.AddListener(LoadRewardedGuns);
            else Log.Warning("RewardedVideoHandlers: the confirmation panel has no \"ShowButton\".");
            return;
        }
        SayOffline();
    }

    /// <summary>
    /// The confirmation panel's button that its countdown presses: its countdown's own button, or else a child
    /// "ShowButton" at any depth.
    /// </summary>
    public Button? ShowButton
    {
        get
        {
            if (!confirmPanel.IsPresent()) return null;
            var countdown = confirmPanel.Get<ConfirmPanel>();
            // The countdown's own button comes first because that is the one ConfirmPanel clicks
            // by itself; a listener on another button would miss the automatic press.
            if (countdown.IsPresent() && countdown.showBtn.IsPresent()) return countdown.showBtn;
            return FindButton(confirmPanel.Transform, "ShowButton");
        }
    }

    /// <summary>
    /// Searches depth first and returns the first match, never testing the parent itself. A child
    /// with the right name but no Button is not a match, yet its own children are still searched.
    /// </summary>
    static Button? FindButton(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Object.Name == name && child.Object.Get<Button>() is { } button) return button;
            if (FindButton(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>
    /// Each loader names its own follow-up method, which CallLater finds by name, so a follow-up
    /// must remain a method of this class.
    /// </summary>
    public void LoadRewardedCoins() => StartLoading(nameof(ShowRewardedCoins));
    public void LoadRewardedLevels() => StartLoading(nameof(ShowRewardedLevels));
    public void LoadRewardedGuns() => StartLoading(nameof(ShowRewardedGuns));
    public void LoadRewardedRevival() => StartLoading(nameof(ShowRewardedRevival));
    public void LoadRewardedDoubleReward() => StartLoading(nameof(ShowRewardedDouble));

    void StartLoading(string then)
    {
        // Hiding the panel disables its ConfirmPanel, which cancels the countdown; left up, it
        // would press the button again every second and start more loading runs.
        GameStat.Show(confirmPanel, false);
        GameStat.Show(Loadingpanel, true);
        CallLater(then, LoadingSeconds);
    }

    public void ShowRewardedCoins() => EndLoading();
    public void ShowRewardedLevels() => EndLoading();
    public void ShowRewardedGuns() => EndLoading();
    public void ShowRewardedRevival() => EndLoading();
    public void ShowRewardedDouble() => EndLoading();

    void EndLoading()
    {
        GameStat.Show(Loadingpanel, false);
        SetMainCanvas(CanvasMode.Camera);
    }

    public void CloseConfirm()
    {
        SetMainCanvas(CanvasMode.Camera);
        GameStat.Show(confirmPanel, false);
    }

    // ---- grants ----

    public void ShowResultUnlockAnyLevel()
    {
        // Open buttons are only touched in the menu; the notice and the stored flag below apply in
        // any scene.
        if (InMenu && MenuScript.Instance is { } menu && menu.IsPresent())
        {
            OpenAll(menu.LevelButtons_Map1);
            OpenAll(menu.LevelButtons_Map3);
            OpenAll(menu.LevelButtons_Map4);
        }
        Spawn(UnlockAnyLevelRewardPrefab);
        Progress.Current.AnyLevel = 1;
    }

    static void OpenAll(List<SceneObject> buttons)
    {
        foreach (var b in buttons)
        {
            if (!b.IsPresent()) continue;
            if (b.Get<Button>() is { } button) button.Interactable = true;
            // Index 2 is the third child, so a button with only two children is left as it is.
            if (b.Transform.ChildCount > 2) b.Transform.GetChild(2).Object.SetActive(false);
        }
    }

    public void ShowResultCoins()
    {
        Progress.Current.ScoreCoins += CoinsReward;
        Spawn(FiftyCoinsReward);
    }

    public void ShowResultLevels()
    {
        var menu = MenuScript.Instance;
        if (menu.IsPresent()) menu.GetUnlockLevel();
    }

    public void ShowResultGuns()
    {
        var shop = RewardedVideoGunUnlocking.instance;
        if (shop.IsPresent()) shop.HandleShowResult();
    }

    public void HandleShowResultGuns()
    {
        // Without a controller neither the weapon trial nor the notice happens; Controller has
        // already logged why.
        if (Controller(nameof(HandleShowResultGuns)) is not { } controller) return;
        controller.OnTryItNow();
        Spawn(RewardPrefab);
    }

    public void HandleShowResultTryWeapon()
    {
        GameStat.CheckString = "TryWeapon";
        GameStat.CheckString2 = "TryWeapon";
        GameStat.Show(UpgradeGunReward, true);
    }

    /// <summary>The revival placement: the revive component on this object brings the player back.</summary>
    public void HandleShowResultRevival()
    {
        var revive = Object.Get<ReviveScript>();
        if (revive.IsPresent()) revive.ReviveButtonWork();
        else Log.Warning("RewardedVideoHandlers: no revive component beside the revival handler.");
    }

    public void HandleShowResultRevivalCount()
    {
        Progress.Current.RevivalCount += RevivalsReward;
        Spawn(RewardPrefab);
    }

    public void HandleShowResultMap2()
    {
        // Stored before the menu's UnlockLevels runs, and stored even when no menu is present.
        Progress.Current.Map2Unlocked = 1;
        var menu = MenuScript.Instance;
        if (menu.IsPresent()) menu.UnlockLevels();
        Spawn(RewardPrefab);
    }

    public void HandleShowResultDoubleReward()
    {
        var controller = GameStat.instance;
        if (!controller.IsPresent())
        {
            Log.Warning("RewardedVideoHandlers: no running mission to double the reward of.");
            return;
        }
        if (_doubled)
        {
            Log.Warning("RewardedVideoHandlers: this mission's reward is already doubled.");
            return;
        }
        // Set only after the controller is found, so a call made without a running mission does
        // not use up the one doubling.
        _doubled = true;
        controller.Score *= 2;
        if (TotalText.IsPresent()) TotalText.String = GameStat.Num(controller.Score);
        // Score is already doubled here, so half of it is the original figure: a score of 300
        // becomes 600 and the purse gains 300.
        Progress.Current.ScoreCoins += controller.Score / 2;
        Spawn(DoubleRewardPrefab);
    }

    public void HandleShowResultSkipLevel()
    {
        if (SkipLevelRewardPrefab == null) Log.Warning("RewardedVideoHandlers: no level-skip reward template is set.");
        Spawn(SkipLevelRewardPrefab);
    }

    public void ShowRewardedAdForMoreGames()
    {
        // A draw of 1 ends the call silently, without even the offline notice; other draws go on
        // to the link.
        if (World.Random.Range(0, 3) == 1) return;
        HandleShowResultMoreGames();
    }

    public void HandleShowResultMoreGames()
    {
        if (Online) World.Services.OpenLink(MoreGamesLink, "more-games page");
        else SayOffline();
    }

    // ---- mission shortcuts ----

    public void UpgradeWeapon() => LeaveFor("UpgradeWeapon");

    public void GetMedKitsAndGrenades() => LeaveFor("GetMedKitsAndGrenades");

    void LeaveFor(string page)
    {
        if (Controller(page) is not { } controller) return;
        // The page name is set before Restart so that it is in place for whatever the restart
        // runs; with no controller it is left unchanged.
        GameStat.CheckString = page;
        controller.Restart();
    }

    public void ResetTime()
    {
        // Time runs again even if no controller is found to give health.
        Time.Scale = 1f;
        Controller(nameof(ResetTime))?.GiveHealth();
    }

    public void Restart() => Controller(nameof(Restart))?.RetryOnTryWeapon();

    public void ResetTimeAndGrenade()
    {
        var player = World.Find("FPS Player");
        // Replaces any input control set in the scene, with null when the player is missing.
        InputScr = player.IsPresent() ? player.Get<InputControl>() : null;
        if (InputScr.IsPresent()) InputScr.grenadeHold = true;
        else Log.Warning("RewardedVideoHandlers: no player input on \"FPS Player\" to hold the grenade.");
        // Outside the check above, so the game resumes whether or not the grenade could be held.
        Time.Scale = 1f;
    }

    // ---- helpers ----

    GameStat? Controller(string caller)
    {
        // Looks the controller up by object name at every call instead of keeping it, and the
        // caller's name goes into the warning, so callers need only stop on null.
        var scripts = World.Find("Scripts");
        var controller = scripts.IsPresent() ? scripts.Get<GameStat>() : null;
        if (controller.IsPresent()) return controller;
        Log.Warning($"RewardedVideoHandlers.{caller}: no mission controller on \"Scripts\".");
        return null;
    }

    void SayOffline() => Spawn(NoInternetConnectionPrefab);

    void Spawn(Template? template) => template?.Instantiate(World);

    void SetMainCanvas(CanvasMode mode)
    {
        if (MainCanvas.IsPresent() && MainCanvas.Get<Canvas>() is { } canvas) canvas.Mode = mode;
    }
}
