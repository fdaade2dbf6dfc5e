using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Missions.InLevel;
using Ridgeline.Game.Player;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// The soldier for hire, the shop's gun buttons and the level-skip button, played on the shipped dockyard scene.
/// </summary>
public sealed class InLevelButtonsTests : IDisposable
{
    const string Unit = "rewarded_test";
    const int Price = 500;
    readonly ScriptedRewardedVideos _videos = new();
    readonly World _world;
    readonly PreferenceStore _store;

    public InLevelButtonsTests()
    {
        _world = RealMissionWorld.Create(services: new WorldServices(new ServiceRecorder()) { Videos = _videos });
        _store = _world.Store!;
    }

    public void Dispose()
    {
        _world.Dispose();
        TestSession.Reset();
    }

    SceneObject Level => GameStat.instance!.Levels[0]!;
    SceneObject Offer => Level.Transform.Find("AllyOffer")!.Object;
    EnemyCollidersGen OfferOf(SceneObject o) => o.Get<EnemyCollidersGen>()!;
    SceneObject Panel => GameStat.instance!.BuyEnemyPanels!;
    Button Buy => GameStat.instance!.buyButton!;
    SceneObject PlayerObj => _world.Find("FPS Player")!;
    int Coins => _store.GetInt(PrefKeys.ScoreCoins);

    void Launch(int level = 0)
    {
        _world.LaunchLevel("Dockyard_NewEnv", level);
        _videos.StartManager(_world, Unit);
        _world.StepFrames(2);
    }

    /// <summary>Puts the player in the middle of an offer's volume (or back at the level's start) and lets physics see it.</summary>
    void StandIn(SceneObject? offer) => _world.StandIn(PlayerObj, Level, offer);

    static bool Bought(EnemyCollidersGen o) =>
        o.EnemyoRiginal!.ActiveSelf && !o.EnemyDumy!.ActiveSelf && !o.Object.Get<BoxCollider>()!.Enabled;

    [Theory]
    [InlineData(Price - 1, false)]
    [InlineData(Price, true)]
    [InlineData(Price + 300, true)]
    public void Standing_in_the_offer_shows_its_price_and_a_press_buys_it_only_with_enough_coins(int coins, bool buys)
    {
        Launch();
        _store.SetInt(PrefKeys.ScoreCoins, coins);
        var offer = OfferOf(Offer);
        Assert.False(Panel.ActiveSelf);
        Assert.False(offer.EnemyoRiginal!.ActiveSelf);

        StandIn(Offer);
        Assert.True(Panel.ActiveInScene);
        Assert.Equal("500", GameStat.instance!.BuyPriceEnemy!.String);

        Buy.Click();
        Buy.Click(); // a second press, still standing in it, pays nothing more
        Assert.Equal(buys, Bought(offer));
        Assert.Equal(buys ? coins - Price : coins, Coins);
        Assert.Equal(buys ? 1 : 0, _store.GetInt(offer.Unlocked));
        Assert.Equal(!buys, offer.EnemyDumy!.ActiveSelf);

        StandIn(null);
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(0, Buy.Clicked.ListenerCount);
    }

    [Fact]
    public void The_bought_soldier_is_on_the_players_side_and_is_there_from_the_start_of_the_next_visit()
    {
        Launch();
        _store.SetInt(PrefKeys.ScoreCoins, Price);
        StandIn(Offer);
        Buy.Click();
        var ally = OfferOf(Offer).EnemyoRiginal!;
        var ai = ally.Get<AI>()!;
        Assert.True(ally.ActiveInScene);
        Assert.False(ai.isEnemy);
        Assert.Equal(1, ai.factionNum);
        Assert.True(ai.followPlayer);

        Assert.Equal(1, _store.GetInt("HiredAlly"));

        Launch();
        var again = OfferOf(Offer);
        Assert.True(Bought(again));
        StandIn(Offer);
        Assert.False(Panel.ActiveSelf); // no trigger, no panel
    }

    [Fact]
    public void Leaving_and_entering_again_adds_one_listener_so_one_press_buys_once()
    {
        Launch();
        _store.SetInt(PrefKeys.ScoreCoins, 2 * Price);
        StandIn(Offer);
        StandIn(null);
        StandIn(Offer);
        Assert.Equal(1, Buy.Clicked.ListenerCount);
        Buy.Click();
        Assert.Equal(Price, Coins);
    }

    [Fact]
    public void Two_offers_at_once_show_the_second_price_and_one_press_buys_both_each_at_its_own_price()
    {
        Launch();
        var second = ((YamlSceneSource)_world.SceneSource!).GetTemplate("mission_ally_offer").Instantiate(_world, Offer.Transform.Position, Offer.Transform.Rotation, Level.Transform);
        var cheap = OfferOf(second);
        cheap.Price = 200;
        cheap.Unlocked = "HiredAllyTwo";
        _world.StepFrames(1);
        _store.SetInt(PrefKeys.ScoreCoins, Price + 200);

        StandIn(Offer);
        Assert.Equal(2, Buy.Clicked.ListenerCount);
        Assert.Equal("200", GameStat.instance!.BuyPriceEnemy!.String);
        Buy.Click();
        Assert.True(Bought(OfferOf(Offer)));
        Assert.True(Bought(cheap));
        Assert.Equal(0, Coins);
    }

    [Theory]
    [InlineData(0, "01")]
    [InlineData(9, "010")]
    public void A_shop_gun_button_draws_that_gun_full_and_closes_the_shop_and_the_shop_shows_the_level(int level, string shown)
    {
        Launch(level);
        var g = GameStat.instance!;
        g.OpenInGameShop();
        _world.StepFrames(1);
        var shop = g.InGameShopPanel!;
        Assert.Equal(shown, shop.Transform.Find("LevelNumber/Count")!.Object.Get<Text>()!.String);

        shop.Transform.Find("GunAK")!.Object.Get<Button>()!.Click();
        Assert.False(shop.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.True(g.PlayerCanvas!.Get<Canvas>()!.Enabled);
        _world.RunFor(1.5f);
        var weapons = _world.Find("FPS Weapons")!.Get<PlayerWeapons>()!;
        Assert.Equal(5, weapons.currentWeapon);
        var wb = weapons.CurrentWeaponBehaviorComponent!;
        Assert.Equal(wb.bulletsPerClip, wb.bulletsLeft);
    }

    [Theory]
    [InlineData(0, 0, 1)]  // the highest unlocked level skipped: the next one unlocks
    [InlineData(0, 5, 5)]  // an earlier level skipped: the unlocked one stays
    public void The_skip_button_of_the_reward_skips_to_the_next_level(int level, int unlocked, int unlockedAfter)
    {
        var mode = Modes.All.Single(m => m.Scene == "Dockyard_NewEnv");
        _store.SetInt(mode.UnlockedLevelKey, unlocked);
        Launch(level);
        var g = GameStat.instance!;
        g.FailScreen!.SetActive(true);
        _videos.CompleteLoad(Unit);
        _world.StepFrames(1);
        _world.Find("SkipLevelVideoButton")!.Get<Button>()!.Click();
        _world.StepFrames(1);
        _videos.WatchToEnd();
        _world.StepFrames(2);

        var skip = _world.Find("SkipLevelButton");
        Assert.NotNull(skip);
        skip!.Get<Button>()!.Click();
        skip.Get<Button>()!.Click(); // a double press skips one level
        Assert.True(g.IsLeaving);
        Assert.Equal(level + 1, _store.GetInt(mode.SelectedLevelKey));
        Assert.Equal(unlockedAfter, _store.GetInt(mode.UnlockedLevelKey));
        _world.RunFor(4f);
        Assert.Equal(level + 1, GameStat.instance!.SelectedLevel);
    }
}
