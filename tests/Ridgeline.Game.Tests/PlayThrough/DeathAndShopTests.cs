using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// A new player's run from the first scene, with the advert manager the first scene makes on a scripted video network:
/// dying and coming back by a video, dying for good and being paid for the attempt, the gun shop's coins and videos
/// carried into a mission, and the mission's rewarded offers.
/// </summary>
public sealed class DeathAndShopTests : IDisposable
{
    const string Unit = "rewarded_main"; // the first scene's ad unit
    readonly ScriptedRewardedVideos _videos = new();
    readonly ServiceRecorder _outside = new();
    readonly World _world;
    readonly PreferenceStore _store;

    public DeathAndShopTests()
    {
        _world = RealMissionWorld.Create(services: new WorldServices(_outside) { Videos = _videos });
        _store = _world.Store!;
    }

    public void Dispose()
    {
        _world.Controls.Release("Fire");
        _world.Dispose();
    }

    FPSPlayer Player => _world.FindAll<FPSPlayer>().Single();

    void Step() => _world.Step(1f / 60f);

    void RunUntil(Func<bool> done, float maxSeconds, string what)
    {
        for (int i = 0; i < maxSeconds * 60f && !done(); i++) Step();
        Assert.True(done(), $"{what} did not happen within {maxSeconds} s");
    }

    void Click(string name)
    {
        var o = _world.Find(name);
        Assert.True(o != null, $"no active object '{name}' to press");
        o!.Get<Button>()!.Click();
    }

    /// <summary>Build position 0, as a new player starts: the advert library starts, a video loads, the menu opens.</summary>
    void Boot()
    {
        _world.StartAtMenu();
        _videos.FinishInitialising();
        Step();
        LoadVideo();
    }

    void LoadVideo()
    {
        _videos.CompleteLoad(Unit);
        Step();
    }

    /// <summary>The video the last press asked for is on screen and is watched to its end; the reward comes next frame.</summary>
    void WatchVideo()
    {
        Assert.Equal(Unit, _videos.Showing);
        _videos.WatchToEnd();
        Step();
    }

    void LaunchDockyardOne()
    {
        Click("CampaignButton");
        _world.RunFor(8.1f);
        Click("Map1Button");
        Click("Level1-1");
        _world.RunFor(9.1f);
        Assert.Equal("Dockyard_NewEnv", _world.Scene.Name);
    }

    void StandStillUntilDead() => RunUntil(() => Player.hitPoints < 1f, 120f, "the player's death");

    ReviveScript Revive => ReviveScript.Instance!;
    bool FailScreenUp => GameStat.instance!.FailScreen!.ActiveSelf;

    [Fact]
    public void A_death_revived_by_a_video_then_a_death_for_good_pays_the_attempt_and_retry_and_home_work()
    {
        Boot();
        LaunchDockyardOne();
        _world.SendTeammateAway();   // the player alone: the teammate would take the soldiers on

        // One soldier shot down first, so the attempt has something to pay for.
        var gunner = new Marksman(_world);
        RunUntil(() => { gunner.Step(); return EnemyCounter.Instance!.KilledEnemies >= 1 || Player.hitPoints < 1f; }, 60f, "a kill");
        gunner.Stop();
        Assert.Equal(1, EnemyCounter.Instance!.KilledEnemies);

        StandStillUntilDead();
        RunUntil(() => Revive.ReviveScreen!.ActiveSelf, 2f, "the revive screen");
        Assert.Equal(0.01f, Time.Scale, 4);
        Assert.True(Revive.RevivalRewardedButton!.ActiveSelf);

        Click("RevivalRewardedButton");
        Step();
        WatchVideo();
        Assert.Equal(100f, Player.hitPoints);
        Assert.False(Revive.ReviveScreen!.ActiveSelf);
        RunUntil(() => Time.Scale == 1f, 3f, "normal speed after the revive");

        // Second death: nobody pays for a revive, the countdown runs out and the fail screen pays the attempt once.
        int coinsBefore = _store.GetInt(PrefKeys.ScoreCoins);
        StandStillUntilDead();
        RunUntil(() => FailScreenUp, 20f, "the fail screen");
        Step(); // the screen pays as it first runs
        Assert.Equal(0f, Time.Scale);
        int kills = EnemyCounter.Instance!.KilledEnemies;
        Assert.True(kills >= 1);
        int paid = kills * FailReward.CoinsPerKill + GameStat.instance!.TotalNumberOfHeadshots * FailReward.CoinsPerHeadshot;
        Assert.Equal(coinsBefore + paid, _store.GetInt(PrefKeys.ScoreCoins));
        _world.RunFor(3f);
        Assert.Equal(coinsBefore + paid, _store.GetInt(PrefKeys.ScoreCoins));

        Click("Retry");
        RunUntil(() => _world.Scene.Name == "Dockyard_NewEnv" && Time.Scale == 1f && Player.hitPoints == 100f, 12f, "the retried level");
        Assert.Equal(0, EnemyCounter.Instance!.KilledEnemies);
        _world.SendTeammateAway();
        StandStillUntilDead();
        RunUntil(() => FailScreenUp, 20f, "the second fail screen");
        Click("Home");
        RunUntil(() => _world.Scene.Name == "Menu", 12f, "the menu");
        Assert.Equal(coinsBefore + paid, _store.GetInt(PrefKeys.ScoreCoins));
    }

    [Fact]
    public void Coins_buy_a_gun_to_the_last_coin_not_one_short_two_videos_unlock_another_and_the_chosen_one_is_held()
    {
        Boot();
        // 1,500 for the SMG and one coin short of the shotgun's 2,000.
        _store.SetInt(PrefKeys.ScoreCoins, 1500 + 1999);
        Click("WeaponsButton");

        Click("Gun2Thumb");
        Click("BuyButton");
        Assert.Equal(1, _store.GetInt(PrefKeys.GunBought(2)));
        Assert.Equal(1999, _store.GetInt(PrefKeys.ScoreCoins));

        Click("Gun3Thumb");
        Click("BuyButton");
        Assert.Equal(0, _store.GetInt(PrefKeys.GunBought(3)));
        Assert.Equal(1999, _store.GetInt(PrefKeys.ScoreCoins));
        Assert.True(_world.Find("NotEnoughCoinsPanel") != null, "no not-enough-coins panel");

        // The carbine: a closed video counts nothing, two watched ones unlock it.
        Click("Gun4Thumb");
        Click("WatchVideoButton");
        Click("ShowButton");
        Step();
        _videos.Close();
        Step();
        Assert.Equal(0, _store.GetInt(PrefKeys.RewardedAdForGun(4)));
        for (int view = 1; view <= 2; view++)
        {
            LoadVideo();
            Click("WatchVideoButton");
            Click("ShowButton");
            Step();
            WatchVideo();
            Assert.Equal(view, _store.GetInt(PrefKeys.RewardedAdForGun(4)));
        }
        Assert.Equal(1, _store.GetInt(PrefKeys.GunBought(4)));

        Click("SelectButton");
        Assert.Equal(4, _store.GetInt(PrefKeys.SelectedWeapon));
        _world.RunFor(8.1f);
        Click("Map1Button");
        Click("Level1-1");
        _world.RunFor(9.1f);
        Assert.Equal("Dockyard_NewEnv", _world.Scene.Name);
        var weapons = _world.FindAll<PlayerWeapons>().Single();
        Assert.Equal(4, weapons.currentWeapon);
        Assert.Equal(1999, _store.GetInt(PrefKeys.ScoreCoins));
    }

    [Fact]
    public void A_mission_offer_pays_once_per_watched_video_nothing_for_a_closed_one_and_nothing_offline_or_without_a_fill()
    {
        Boot();
        LaunchDockyardOne();
        int grenades = _store.GetInt(PrefKeys.TotalGrenades), kits = _store.GetInt(PrefKeys.HealthBox);
        var notice = _world.Find("AdsManager")!.Transform.Find("NoAdLoaded")!.Object;
        Click("ShopButton");

        Click("GrenadeOffer");
        Step();
        _videos.Close();
        Step();
        Assert.Equal(grenades, _store.GetInt(PrefKeys.TotalGrenades));

        LoadVideo();
        Click("GrenadeOffer");
        Step();
        WatchVideo();
        Assert.Equal(grenades + 2, _store.GetInt(PrefKeys.TotalGrenades));
        _videos.RepeatReward(Unit); // a network that says it twice
        _world.RunFor(1f);
        Assert.Equal(grenades + 2, _store.GetInt(PrefKeys.TotalGrenades));

        // No fill: the load fails, the press shows the notice and pays nothing.
        _videos.FailLoad(Unit);
        Step();
        Click("CoinOffer");
        Step();
        Assert.True(notice.ActiveInScene, "no notice without a video");
        Assert.Null(_videos.Showing);

        // Offline: the notice again, and nothing asked of the network.
        _world.RunFor(1.5f);
        Assert.False(notice.ActiveInScene);
        _outside.IsReachable = false;
        int shows = _videos.CountOf("Show " + Unit);
        Click("HealthOffer");
        Step();
        Assert.True(notice.ActiveInScene, "no notice offline");
        Assert.Equal(shows, _videos.CountOf("Show " + Unit));
        _world.RunFor(2f);
        Assert.Equal(grenades + 2, _store.GetInt(PrefKeys.TotalGrenades));
        Assert.Equal(kits, _store.GetInt(PrefKeys.HealthBox));
    }
}
