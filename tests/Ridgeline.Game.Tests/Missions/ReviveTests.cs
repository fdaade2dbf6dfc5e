using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// A death in the real dockyard scene: the slowed countdown on the revive screen, the revive by a stored revival or
/// a rewarded video, and the fail screen with its payout when the count runs out.
/// </summary>
public sealed class ReviveTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World _world;
    readonly PreferenceStore _store;

    const string Unit = "rewarded_test";
    readonly ScriptedRewardedVideos _videos = new();

    public ReviveTests()
    {
        _world = RealMissionWorld.Create(videos: _videos);
        _store = _world.Store!;
    }

    public void Dispose() => _world.Dispose();

    GameStat Controller => GameStat.instance!;
    ReviveScript Revive => ReviveScript.Instance!;
    FPSPlayer Player => _world.FindAll<FPSPlayer>().Single();
    bool ReviveScreenUp => Revive.ReviveScreen!.ActiveSelf;
    bool FailScreenUp => Controller.FailScreen!.ActiveSelf;
    string Shown => Revive.RevivalTimerText!.String;

    void Start(string scene = "Dockyard_NewEnv")
    {
        _world.LoadSceneNow(scene);
        _world.Step(Frame);
        Assert.True(ReviveScript.Instance.IsPresent(), $"no revive countdown in '{scene}'");
    }

    /// <summary>Runs <paramref name="seconds"/> of real time at 60 frames a second.</summary>
    void Run(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds * 60f); i < n; i++) _world.Step(Frame);
    }

    void Die()
    {
        Player.ApplyDamage(10000f);
        Assert.True(Player.hitPoints < 1f);
    }

    void Click(string name)
    {
        var o = _world.Find(name);
        Assert.True(o != null, $"no active object '{name}' to press");
        o!.Get<Button>()!.Click();
    }

    /// <summary>A started advert manager with a video loaded, as the first scene leaves it.</summary>
    void StartAdverts()
    {
        _videos.StartManager(_world, Unit);
        _world.Step(Frame);
        _world.Step(Frame);
    }

    /// <summary>The video on screen is watched to its end; the manager pays with the next frame.</summary>
    void FinishVideo()
    {
        Assert.Equal(Unit, _videos.Showing);
        _videos.WatchToEnd();
        _world.Step(Frame);
    }

    [Theory]
    [InlineData("Dockyard_NewEnv")]
    [InlineData("GunStrike")]
    [InlineData("Sniper")]
    [InlineData("CoverFire")]
    public void A_death_slows_time_and_counts_ten_steps_1_5_s_apart_then_fails_at_15_s(string scene)
    {
        Start(scene);
        Assert.False(ReviveScreenUp);
        Die();
        Assert.Equal(0.01f, Time.Scale);
        Assert.True(ReviveScreenUp);
        Assert.Equal("10", Shown);

        var seen = new List<string> { Shown };
        for (int i = 0; i < 14 * 60; i++)
        {
            _world.Step(Frame);
            if (Revive.RevivalTimerText!.String != seen[^1]) seen.Add(Shown);
        }
        Assert.Equal(new[] { "10", "9", "8", "7", "6", "5", "4", "3", "2", "1" }, seen);
        Assert.False(ReviveScreenUp); // hidden at 13.5 s
        Assert.False(FailScreenUp);
        Assert.Equal(0.01f, Time.Scale);

        Run(0.5f); // 14.5 s
        Assert.False(FailScreenUp);
        Run(0.6f); // 15.1 s
        Assert.True(FailScreenUp);
        Assert.Equal(0f, Time.Scale);
        Assert.False(Controller.PlayerCanvas!.Get<Canvas>()!.Enabled);
    }

    [Fact]
    public void The_gauge_follows_the_count_down_from_full()
    {
        Start();
        Die();
        Assert.Equal(1f, Revive.RevivalCircle!.Fill);
        Run(1.4f);
        Assert.InRange(Revive.RevivalCircle!.Fill, 0.899f, 0.91f);
        Run(3f); // two more steps: the count shows 8, the timer is at 7
        Assert.Equal("8", Shown);
        Assert.InRange(Revive.RevivalCircle!.Fill, 0.699f, 0.71f);
    }

    [Fact]
    public void A_stored_revival_in_the_seventh_step_brings_the_player_back_at_once_and_normal_speed_1_5_s_later()
    {
        _store.SetInt(PrefKeys.RevivalCount, 2);
        Start();
        _store.SetInt(PrefKeys.SelectedWeapon, 3); // the gun chosen in the shop
        Die();
        Run(9.1f);
        Assert.Equal("4", Shown); // the seventh step
        Assert.True(Revive.RevivalCountButton!.ActiveSelf);
        Assert.False(Revive.RevivalRewardedButton!.ActiveSelf);
        Assert.Equal("02", Revive.CountText!.String);

        Click("RevivalCountButton");
        Assert.Equal(1, _store.GetInt(PrefKeys.RevivalCount));
        Assert.Equal(100f, Player.hitPoints);
        Assert.Equal(100f, Player.HealthText!.healthGui); // the health readout, not only the bar
        Assert.False(ReviveScreenUp);
        Assert.True(Controller.PlayerCanvas!.Get<Canvas>()!.Enabled);
        Assert.True(Controller.HealthParticle!.ActiveSelf);
        Assert.Equal(0.01f, Time.Scale);
        Run(1.4f);
        Assert.Equal(0.01f, Time.Scale);
        Run(0.2f);
        Assert.Equal(1f, Time.Scale);

        // The chosen gun is handed back and drawn.
        Run(3f);
        var weapons = _world.Find("FPS Weapons")!.Get<PlayerWeapons>()!;
        Assert.True(weapons.BehaviourOf(3)!.haveWeapon);
        Assert.Equal(3, weapons.currentWeapon);

        // The step that was pending at the revive does nothing: no fail screen comes.
        Run(20f);
        Assert.False(FailScreenUp);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(1, _store.GetInt(PrefKeys.RevivalCount));
    }

    [Fact]
    public void A_death_after_a_revive_starts_a_fresh_countdown_at_ten_steps_1_5_s_apart()
    {
        _store.SetInt(PrefKeys.RevivalCount, 1);
        Start();
        Die();
        Run(3.1f);
        Click("RevivalCountButton");
        // Die again while the world is still slowed, with the last countdown's step still pending.
        Run(0.3f);
        Die();
        Assert.Equal(0.01f, Time.Scale);
        Assert.True(ReviveScreenUp);
        Assert.Equal("10", Shown);
        Run(1.4f);
        Assert.Equal("10", Shown); // the old step must not join the new countdown
        Run(0.2f);
        Assert.Equal("9", Shown);
        Assert.Equal(0, _store.GetInt(PrefKeys.RevivalCount));
        Assert.True(Revive.RevivalRewardedButton!.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_video_revives_once_and_a_second_delivery_of_its_reward_gives_nothing()
    {
        Start();
        StartAdverts();
        Die();
        Run(4.6f);
        Assert.True(Revive.RevivalRewardedButton!.ActiveSelf);
        Assert.False(Revive.RevivalCountButton!.ActiveSelf);

        Click("RevivalRewardedButton");
        var asked = Ads_Manager.NotifyReward;
        FinishVideo();
        Assert.Equal(100f, Player.hitPoints);
        Assert.False(ReviveScreenUp);
        Run(2f);
        Assert.Equal(1f, Time.Scale);

        // The same reward arriving again (the network repeating itself, or a double callback) revives nothing more.
        Player.ApplyDamage(40f);
        float hp = Player.hitPoints;
        _videos.RepeatReward(Unit);
        _world.Step(Frame);
        var handler = Revive.Object.Get<RewardedVideoHandlers>()!;
        handler.HandleShowResultRevival();
        asked?.Invoke();
        Assert.Equal(hp, Player.hitPoints);
        Run(20f);
        Assert.False(FailScreenUp);
    }

    [Fact]
    public void When_the_count_runs_out_the_fail_screen_pays_kills_headshots_and_coins_once()
    {
        _store.SetInt(PrefKeys.ScoreCoins, 40);
        SessionState.DirectMissionLevel = 9; // a level with more than three soldiers, so three kills do not win it
        Start();
        var counter = EnemyCounter.Instance!;
        Assert.True(counter.TotalEnemies > 3, $"{counter.TotalEnemies} soldiers");
        for (int i = 0; i < 3; i++) counter.IncreaseEnemyCounter();
        Controller.TotalNumberOfHeadshots = 1;
        Controller.TotalNumberOfCoinsPickedUp = 2;
        Die();
        Run(15.2f);
        Assert.True(FailScreenUp);
        Run(0.1f); // the fail screen's start step runs at time scale 0

        string T(string line) => _world.Find("FailScreen")!.Transform.Find(line)!.Object.Get<Text>()!.String;
        Assert.Equal(new[] { "x 3", "150", "x 1", "25", "x 2", "20", "195" },
            new[] { T("Kills/Count"), T("Kills/Reward"), T("Headshots/Count"), T("Headshots/Reward"), T("Coins/Count"), T("Coins/Reward"), T("Total/Reward") });
        Assert.Equal(235, _store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(0, Controller.Score);

        // The fail path and the payout running again pay nothing more.
        Controller.FailFunction();
        Controller.FailFunction2();
        _world.Find("FailScreen")!.Get<FailReward>()!.SetReward();
        Run(1f);
        Assert.Equal(235, _store.GetInt(PrefKeys.ScoreCoins));

        // A revive after the fail screen changes nothing.
        Revive.ReviveButtonWork();
        Assert.True(Player.hitPoints < 1f);
        Assert.True(FailScreenUp);
        Assert.Equal(0f, Time.Scale);

        // Retry replays the level at normal speed; the coins stay.
        Click("Retry");
        Assert.Equal(1f, Time.Scale);
        Run(9.2f);
        Assert.Equal("Dockyard_NewEnv", _world.Scene.Name);
        Assert.False(ReviveScreenUp);
        Assert.Equal(235, _store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(100f, Player.hitPoints);

        // The new attempt has a countdown of its own, and the old scene's handler is gone with its scene.
        Die();
        Assert.Equal(0.01f, Time.Scale);
        Assert.Equal("10", Shown);
        Run(1.6f);
        Assert.Equal("9", Shown);
    }

    [Fact]
    public void A_second_death_message_during_the_countdown_does_not_restart_it()
    {
        Start();
        Die();
        Run(4.6f);
        Assert.Equal("7", Shown);
        DamageIndicator.RaisePlayerDeath();
        Assert.Equal("7", Shown);
        Run(10.6f);
        Assert.True(FailScreenUp);
    }

    [Fact]
    public void A_revive_under_the_pause_panel_leaves_the_pause_alone_and_the_resume_returns_to_normal_speed()
    {
        Start();
        StartAdverts();
        Die();
        Run(3.1f);
        Controller.Pause();
        Assert.Equal(0f, Time.Scale);
        string shown = Shown;
        Run(30f);
        Assert.Equal(shown, Shown); // the countdown waits under the pause
        Assert.False(FailScreenUp);

        // A video reward coming under the pause: the advert manager sets normal speed before the reward.
        Time.Scale = 1f;
        Revive.Object.Get<RewardedVideoHandlers>()!.HandleShowResultRevival();
        Time.Scale = 0f; // the pause panel is still up
        Run(1f);
        Assert.Equal(100f, Player.hitPoints);
        Assert.False(Controller.PlayerCanvas!.Get<Canvas>()!.Enabled);

        Time.Scale = 1f; // as the reward left it
        Run(0.5f);       // its normal-speed step comes while paused
        Controller.Resume();
        Run(2f);
        Assert.Equal(1f, Time.Scale);
        Assert.True(Controller.PlayerCanvas!.Get<Canvas>()!.Enabled);
        Assert.False(FailScreenUp);
    }

    [Theory]
    [InlineData(0, true, false, "00")]
    [InlineData(2, false, true, "02")]
    [InlineData(12, false, true, "012")]
    public void The_buttons_and_count_follow_the_stored_revivals(int count, bool video, bool stored, string text)
    {
        Start();
        _store.SetInt(PrefKeys.RevivalCount, count);
        Die();
        _world.Step(Frame);
        Assert.Equal(video, Revive.RevivalRewardedButton!.ActiveSelf);
        Assert.Equal(stored, Revive.RevivalCountButton!.ActiveSelf);
        Assert.Equal(text, Revive.CountText!.String);
    }

    [Fact]
    public void A_negative_count_changes_neither_button_and_no_revival_is_spent_below_zero()
    {
        Start();
        _store.SetInt(PrefKeys.RevivalCount, 1);
        Die();
        _world.Step(Frame);
        _store.SetInt(PrefKeys.RevivalCount, -1);
        _world.Step(Frame);
        Assert.True(Revive.RevivalCountButton!.ActiveSelf);
        Assert.False(Revive.RevivalRewardedButton!.ActiveSelf);
        Assert.Equal("0-1", Revive.CountText!.String);

        _store.SetInt(PrefKeys.RevivalCount, 0);
        Revive.DecreaseCounter();
        Assert.Equal(0, _store.GetInt(PrefKeys.RevivalCount));
    }

    [Fact]
    public void A_stored_revival_is_not_spent_when_there_is_no_countdown_to_stop()
    {
        _store.SetInt(PrefKeys.RevivalCount, 2);
        Start();
        Revive.DecreaseCounter();
        Revive.ReviveButtonWork();
        Assert.Equal(2, _store.GetInt(PrefKeys.RevivalCount));
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_death_after_the_mission_is_won_starts_no_countdown()
    {
        Start();
        var counter = EnemyCounter.Instance!;
        while (counter.KilledEnemies < counter.TotalEnemies) counter.IncreaseEnemyCounter();
        Run(0.1f);
        Assert.True(Controller.SuccessStarted);
        float scale = Time.Scale;
        Die();
        Assert.Equal(scale, Time.Scale);
        Assert.False(ReviveScreenUp);
        Run(20f);
        Assert.False(FailScreenUp);
    }

    [Fact]
    public void A_way_out_taken_during_the_countdown_is_not_stopped_by_the_fail_path()
    {
        Start();
        Die();
        Run(3f);
        Controller.Pause();
        Click("Home"); // the pause panel's home
        Run(9.3f);
        Assert.Equal("Menu", _world.Scene.Name);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void The_death_handler_listens_only_while_enabled()
    {
        Start();
        var handler = Revive.Object.Get<bl_HudDamageManager>()!;
        handler.Enabled = false;
        Die();
        Assert.Equal(1f, Time.Scale);
        Assert.False(ReviveScreenUp);
        handler.Enabled = true;
        DamageIndicator.RaisePlayerDeath();
        Assert.Equal(0.01f, Time.Scale);
        Assert.True(ReviveScreenUp);
    }
}

/// <summary>The death handler in the bot-match scene: no countdown, a point for the bots, back after 2 s.</summary>
public sealed class BotMatchDeathTests : IDisposable
{
    sealed class ScoreBoard : Behaviour, IBotMatchScore
    {
        public Camera? Camera;
        public int Points;
        public Camera? WeaponCamera => Camera;
        public int PlayerCount { get => Points; set => Points = value; }
    }

    readonly TestContent _content;
    readonly World _world;

    public BotMatchDeathTests()
    {
        TestSession.Reset();
        _content = new TestContent("botmatch").Build("Multiplayer").Scene("Multiplayer", """
              - name: Scripts
                components:
                  - GameStat
              - name: Weapon Camera
                components:
                  - Camera
              - name: HudDamage
                components:
                  - bl_HudDamageManager

            """);
        _world = TestWorld.Create(scenes: _content.Source());
        _world.LoadSceneNow("Multiplayer");
        _world.Step(1f / 60f);
    }

    public void Dispose()
    {
        _world.Dispose();
        _content.Dispose();
        TestSession.Reset();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_death_scores_for_the_bots_and_the_player_is_back_2_s_later_with_500_hit_points(bool withScoreBoard)
    {
        var player = TestPlayer.Build(_world, _world.CreateObject("Rig").Transform, System.Numerics.Vector3.Zero).Player;
        _world.Step(1f / 60f);
        var controller = _world.Find("Scripts")!.Get<GameStat>()!;
        controller.PlayerScr = player;
        var weaponCamera = _world.Find("Weapon Camera")!.Get<Camera>()!;
        ScoreBoard? board = null;
        if (withScoreBoard)
        {
            board = _world.Find("Scripts")!.Add<ScoreBoard>();
            board.Camera = weaponCamera;
        }

        player.hitPoints = 0f;
        DamageIndicator.RaisePlayerDeath();
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(!withScoreBoard, weaponCamera.Enabled);
        for (int i = 0; i < 115; i++) _world.Step(1f / 60f);
        Assert.Equal(0f, player.hitPoints);
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f);
        if (withScoreBoard)
        {
            Assert.Equal(1, board!.Points);
            Assert.Equal(500f, player.hitPoints);
            Assert.True(weaponCamera.Enabled);
        }
        else
        {
            Assert.Equal(0f, player.hitPoints); // no bot match running: nothing happens
        }
        Assert.Equal(1f, Time.Scale);
    }
}
