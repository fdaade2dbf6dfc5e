/*
 * Opens the success and fail panels of a real mission scene and checks what their rewarded offers,
 * shortcuts and grants do. Tests on the shared world call Load first: it loads the scene, starts
 * the advert manager on the scripted videos and steps three frames before handing over GameStat.
 * Open then shows one panel and returns its button with a reader for its grant, which the video
 * tests read before and after the press. Several tests call RewardedVideoHandlers methods directly
 * and look at the store, the scene's objects, the time scale or GameStat's static fields.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Services;

/// <summary>
/// The rewarded offers and shortcuts of the mission panels in a real mission scene, with videos on a scripted network,
/// and the grants that depend on what the scene holds.
/// </summary>
public sealed class MissionRewardedOffersTests : IDisposable
{
    const string Unit = "rewarded_test";
    readonly ServiceRecorder _services = new();
    readonly ScriptedRewardedVideos _videos = new();
    readonly World _world;
    readonly PreferenceStore _store;

    public MissionRewardedOffersTests()
    {
        _world = RealMissionWorld.Create(services: new WorldServices(_services) { Videos = _videos });
        _store = _world.Store!;
    }

    public void Dispose()
    {
        _world.Dispose();
        TestSession.Reset();
    }

    GameStat Load(string scene = "Dockyard_NewEnv")
    {
        _world.LoadSceneNow(scene);
        _videos.StartManager(_world, Unit);
        _world.StepFrames(3);
        return GameStat.instance!;
    }

    /// <summary>
    /// Destroyed objects are passed over, since the list can still hold them; with no match First
    /// throws, which fails the test at once.
    /// </summary>
    SceneObject Named(string name) => _world.Objects.First(o => o.Name == name && !o.IsDestroyed);

    int Count(string name) => _world.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    /// <summary>The success panel up with a reward of <paramref name="reward"/> paid, its count-up finished.</summary>
    RewardedVideoHandlers ShowSuccess(GameStat g, int reward)
    {
        var panel = Named("MissionAccomplishedPanel");
        // The score and the panel's text are given the same figure before the panel is switched
        // on; the 5 s that follow are for the count-up.
        g.Score = reward;
        panel.Transform.Find("Total/Reward")!.Object.Get<Text>()!.String = reward.ToString();
        panel.SetActive(true);
        _world.RunFor(5f);
        return panel.Get<RewardedVideoHandlers>()!;
    }

    void Press(string button) => _world.Find(button)!.Get<Button>()!.Click();

    /// <summary>Opens the placement's panel; returns the button and what its grant is measured by.</summary>
    (string button, Func<int> measure) Open(GameStat g, string placement)
    {
        // The level skip is measured by the reward objects in the scene instead of a stored
        // number. It is the default case, so any unlisted name lands there.
        switch (placement)
        {
            case "double reward":
                ShowSuccess(g, 150);
                return ("DoubleRewardButton", () => _store.GetInt(PrefKeys.ScoreCoins));
            case "stored revivals":
                Named("FailScreen").SetActive(true);
                return ("RevivalsVideoButton", () => _store.GetInt(PrefKeys.RevivalCount));
            default:
                Named("FailScreen").SetActive(true);
                return ("SkipLevelVideoButton", () => Count("SkipLevelReward"));
        }
    }

    [Theory]
    [InlineData("double reward", 150)]
    [InlineData("stored revivals", 2)]
    [InlineData("level skip", 1)]
    public void A_watched_video_pays_the_panels_grant_once_and_a_closed_one_pays_nothing(string placement, int paid)
    {
        var g = Load();
        var (button, measure) = Open(g, placement);
        int before = measure();

        // A closed video comes first and must leave the reading where it was, so the later rise
        // can come from the watched one alone.
        Press(button);
        _world.StepFrames(1);
        _videos.Close();
        _world.StepFrames(2);
        Assert.Equal(before, measure());

        // The press above used up the loaded video, so the script has to complete another load
        // before the second press can show one.
        _videos.CompleteLoad(Unit);
        _world.StepFrames(1);
        Press(button);
        _world.StepFrames(1);
        Assert.Equal(Unit, _videos.Showing);
        _videos.WatchToEnd();
        _world.StepFrames(2);
        Assert.Equal(before + paid, measure());
        _videos.RepeatReward(Unit);
        _world.StepFrames(2);
        Assert.Equal(before + paid, measure());
    }

    [Theory]
    [InlineData("double reward")]
    [InlineData("stored revivals")]
    [InlineData("level skip")]
    public void Offline_the_panels_offers_show_the_notice_and_pay_nothing(string placement)
    {
        var g = Load();
        var (button, measure) = Open(g, placement);
        int before = measure();
        // Notices are compared as a difference, so one already in the scene does not upset the
        // check.
        int notices = Count("Notice");
        _services.IsReachable = false;
        Press(button);
        _world.StepFrames(2);
        Assert.Null(_videos.Showing);
        Assert.Equal(notices + 1, Count("Notice"));
        Assert.Equal(before, measure());
    }

    [Fact]
    public void The_double_reward_shows_twice_the_reward_and_pays_it_once_more_only_once()
    {
        var g = Load();
        // With 1000 coins stored and a reward of 150, the grant adds 150 once, giving 1150, while
        // the score and total go from 150 to 300. Repeating it changes none of the three.
        _store.SetInt(PrefKeys.ScoreCoins, 1000);
        var handlers = ShowSuccess(g, 150);
        handlers.HandleShowResultDoubleReward();
        Assert.Equal(300, g.Score);
        Assert.Equal("300", handlers.TotalText!.String);
        Assert.Equal(1150, _store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(1, Count("DoubleReward"));

        // A second video does not double the doubled figure.
        handlers.HandleShowResultDoubleReward();
        Assert.Equal(300, g.Score);
        Assert.Equal("300", handlers.TotalText.String);
        Assert.Equal(1150, _store.GetInt(PrefKeys.ScoreCoins));
    }

    [Theory]
    [InlineData("UpgradeWeaponButton", "UpgradeWeapon")]
    [InlineData("MedKitsButton", "GetMedKitsAndGrenades")]
    public void The_fail_panels_shortcuts_leave_for_the_menu_page_they_name(string button, string page)
    {
        var g = Load();
        Named("FailScreen").SetActive(true);
        Press(button);
        // The page's name travels in a static field, which outlasts the mission scene; the loading
        // panel shows that the leave has begun.
        Assert.Equal(page, GameStat.CheckString);
        Assert.True(g.LoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void The_any_level_grant_outside_the_menu_changes_no_button_but_stores_the_flag_and_shows_its_reward()
    {
        Load();
        var handlers = Named("Revive").Get<RewardedVideoHandlers>()!;
        handlers.UnlockAnyLevelRewardPrefab = Templates.Get("menu_reward");
        handlers.ShowResultUnlockAnyLevel();
        Assert.Equal(1, _store.GetInt(PrefKeys.AnyLevel));
        Assert.Equal(1, Count("RewardReceived"));
    }

    [Fact]
    public void The_time_shortcuts_restore_the_time_scale_and_use_a_kit_or_hold_the_grenade()
    {
        var g = Load();
        var handlers = Named("Revive").Get<RewardedVideoHandlers>()!;
        // The stock of 2 kits and the damage of 30 come before the call, so the fall to 1 shows
        // that a kit was used as the time scale went back to 1.
        _store.SetInt(PrefKeys.HealthBox, 2);
        g.PlayerScr!.ApplyDamage(30f);
        Time.Scale = 0f;
        handlers.ResetTime();
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(1, _store.GetInt(PrefKeys.HealthBox));

        Time.Scale = 0f;
        handlers.ResetTimeAndGrenade();
        Assert.Equal(1f, Time.Scale);
        Assert.True(handlers.InputScr!.grenadeHold);
        Assert.Same(_world.Find("FPS Player")!.Get<InputControl>(), handlers.InputScr);
    }

    [Fact]
    public void Holding_the_grenade_with_no_player_input_still_restores_the_time_scale()
    {
        using var w = TestWorld.Create();
        w.LoadEmptyScene("Bare");
        // The object carries the expected name but no InputControl, so there is nothing to hold
        // the grenade with. The time scale must still leave 0, or the game would stay frozen.
        w.CreateObject("FPS Player");
        var handlers = w.CreateObject("Handlers").Add<RewardedVideoHandlers>();
        Time.Scale = 0f;
        handlers.ResetTimeAndGrenade();
        Assert.Equal(1f, Time.Scale);
        Assert.Null(handlers.InputScr);
    }

    [Fact]
    public void The_trial_weapon_grant_marks_the_next_mission_and_shows_its_reward()
    {
        Load();
        var handlers = Named("Revive").Get<RewardedVideoHandlers>()!;
        var shown = _world.CreateObject("UpgradeGunReward");
        // Hidden first, so that its being active afterwards is the grant's doing.
        shown.SetActive(false);
        handlers.UpgradeGunReward = shown;
        handlers.HandleShowResultTryWeapon();
        Assert.Equal(("TryWeapon", "TryWeapon"), (GameStat.CheckString, GameStat.CheckString2));
        Assert.True(shown.ActiveSelf);
    }
}
