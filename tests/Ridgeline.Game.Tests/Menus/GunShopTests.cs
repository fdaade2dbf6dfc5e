using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>The weapon page of the real menu: the shown gun, buying, the videos toward a gun and the choice.</summary>
public class GunShopTests
{
    /// <summary>The menu on a store that has been through the first start, with the weapon page open.</summary>
    static MenuFixture OpenShop(int coins = 0, Action<PreferenceStore>? store = null)
    {
        var m = new MenuFixture(load: false);
        FirstInstall.RunIfNeeded(m.Store);
        m.Store.SetInt(PrefKeys.ScoreCoins, coins);
        store?.Invoke(m.Store);
        m.World.LoadSceneNow("Menu");
        m.Click("WeaponsButton");
        return m;
    }

    static GunScript Gun(MenuFixture m, int k) => m.Menu.Guns[k];

    static void Show(MenuFixture m, int gun)
    {
        m.Click($"Gun{gun}Thumb");
        Assert.Equal(gun, m.Menu.num);
    }

    const string Unit = "rewarded_test";

    /// <summary>A started advert manager on the fixture's scripted network, with a video loaded.</summary>
    static Ads_Manager AddAdvertManager(MenuFixture m)
    {
        var manager = m.Videos.StartManager(m.World, Unit, loaded: false);
        m.World.Step(1f / 60f);
        return manager;
    }

    /// <summary>Presses the video button and confirms, with a video loaded; the video is then on screen.</summary>
    static void StartVideo(MenuFixture m)
    {
        m.Videos.CompleteLoad(Unit);
        m.World.Step(1f / 60f);
        m.Click("WatchVideoButton");
        m.Click("ShowButton"); // the confirmation's button starts the video
        m.World.Step(1f / 60f);
        Assert.Equal(Unit, m.Videos.Showing);
    }

    /// <summary>Presses the video button and watches the video to its end; its reward comes with the next frame.</summary>
    static void WatchToTheEnd(MenuFixture m)
    {
        StartVideo(m);
        m.Videos.WatchToEnd();
        m.World.Step(1f / 60f);
    }

    [Fact]
    public void A_fresh_store_owns_the_pistol_and_offers_the_smg_for_coins_or_two_videos()
    {
        using var m = OpenShop();
        // The stored choice 0 draws the pistol in a mission, so the page opens on it.
        Assert.Equal(1, m.Menu.num);
        Assert.True(m.IsShown(Gun(m, 1).Object));
        Assert.True(m.IsShown(m.Find("SelectButton")));
        Assert.Null(m.Find("BuyButton"));
        Assert.False(m.Find("Gun1Thumb")!.Transform.Find("Lock")!.Object.ActiveSelf);

        Show(m, 2);
        Assert.False(m.IsShown(Gun(m, 1).Object));
        Assert.True(m.IsShown(Gun(m, 2).Object));
        Assert.Null(m.Find("SelectButton"));
        Assert.Equal(GunScript.PriceLabel(1500), m.Find("PriceText")!.Get<Text>()!.String);
        m.Run(0.1f);
        Assert.Equal("2/2", m.Find("WatchVideoCount")!.Get<Text>()!.String);
        Assert.True(m.Find("Gun2Thumb")!.Transform.Find("Lock")!.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(1500, "1,500")]
    [InlineData(12000, "12,000")]
    [InlineData(800, "800")]
    [InlineData(0, "")]
    public void Prices_show_with_thousands_grouping_and_nothing_for_zero(int price, string shown)
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try { Assert.Equal(shown, GunScript.PriceLabel(price)); }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData(1500, 0)]      // exact coins: bought, nothing left
    [InlineData(2000, 500)]
    [InlineData(1499, 1499)]   // one coin short: nothing bought, the notice instead
    [InlineData(0, 0)]
    public void Buying_takes_the_price_only_when_the_coins_cover_it(int coins, int left)
    {
        using var m = OpenShop(coins: coins);
        Show(m, 2);
        m.Click("BuyButton");
        bool bought = coins >= 1500;
        Assert.Equal(left, m.Store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(bought ? 1 : 0, m.Store.GetInt(PrefKeys.GunBought(2)));
        Assert.Equal(bought, Gun(m, 2).isUnlocked);
        Assert.Equal(bought, m.IsShown(m.Find("SelectButton")));
        Assert.Equal(!bought, m.IsShown(m.Find("BuyButton")));
        Assert.Equal(!bought, m.IsShown(m.Find("WatchVideoButton")));
        Assert.Equal(!bought, m.Find("Gun2Thumb")!.Transform.Find("Lock")!.Object.ActiveSelf);
        Assert.Equal(bought ? 1 : 0, m.World.Objects.Count(o => o.Name == "GunBought"));
        Assert.Equal(!bought, m.IsShown(m.Menu.NotEnoughCoinsPanel));
        if (bought) return;

        Assert.Equal(CanvasMode.Overlay, m.Menu.MainCanvas!.Get<Canvas>()!.Mode);
        m.Click("CoinsCloseButton");
        Assert.False(m.IsShown(m.Menu.NotEnoughCoinsPanel));
        Assert.Equal(CanvasMode.Camera, m.Menu.MainCanvas!.Get<Canvas>()!.Mode);
        Assert.True(m.IsShown(m.Find("WeaponSelection")));
        Assert.Equal(left, m.Store.GetInt(PrefKeys.ScoreCoins));
    }

    [Fact]
    public void Two_completed_videos_unlock_the_gun_and_the_first_only_counts()
    {
        using var m = OpenShop();
        AddAdvertManager(m);
        Show(m, 4);

        WatchToTheEnd(m);
        Assert.Equal(1, m.Store.GetInt(PrefKeys.RewardedAdForGun(4)));
        Assert.Equal(0, m.Store.GetInt(PrefKeys.GunBought(4)));
        m.Run(0.1f);
        Assert.Equal("1/2", m.Find("WatchVideoCount")!.Get<Text>()!.String);
        Assert.Null(m.Find("SelectButton"));

        WatchToTheEnd(m);
        Assert.Equal(2, m.Store.GetInt(PrefKeys.RewardedAdForGun(4)));
        Assert.Equal(1, m.Store.GetInt(PrefKeys.GunBought(4)));
        Assert.True(m.IsShown(m.Find("SelectButton")));
        Assert.False(m.Find("Gun4Thumb")!.Transform.Find("Lock")!.Object.ActiveSelf);
        Assert.Single(m.World.Objects, o => o.Name == "GunUnlocked");
    }

    [Fact]
    public void A_video_that_is_not_completed_counts_nothing()
    {
        using var m = OpenShop();
        AddAdvertManager(m);
        Show(m, 3);
        StartVideo(m);
        m.Videos.Close();
        m.Run(1f);
        Assert.Equal(0, m.Store.GetInt(PrefKeys.RewardedAdForGun(3)));
        Assert.Equal(0, m.Store.GetInt(PrefKeys.GunBought(3)));
    }

    [Fact]
    public void A_reward_after_the_menu_has_gone_still_counts_and_touches_no_page()
    {
        using var m = OpenShop(store: s => s.SetInt(PrefKeys.RewardedAdForGun(5), 1));
        var ad = RewardedVideoGunUnlocking.instance!;
        ad.GunNum = 5;
        m.World.LoadSceneNow("Sniper");
        ad.HandleShowResult();
        Assert.Equal(1, m.Store.GetInt(PrefKeys.GunBought(5)));
        Assert.Equal(2, m.Store.GetInt(PrefKeys.RewardedAdForGun(5)));
    }

    [Theory]
    [InlineData(false, true)]  // offline
    [InlineData(true, false)]  // no advert manager
    public void No_video_to_ask_for_shows_the_no_internet_notice_and_counts_nothing(bool online, bool withManager)
    {
        using var m = OpenShop();
        if (withManager) AddAdvertManager(m);
        m.Services.IsReachable = online;
        Show(m, 2);
        m.Click("WatchVideoButton");
        m.World.Step(1f / 60f);
        Assert.Null(Ads_Manager.NotifyReward);
        Assert.Single(m.World.Objects, o => o.Name == "Notice");
        Assert.Equal(0, m.Store.GetInt(PrefKeys.RewardedAdForGun(2)));
    }

    [Fact]
    public void Select_stores_the_shown_gun_and_goes_on_to_the_campaign()
    {
        using var m = OpenShop(store: s => { s.SetInt(PrefKeys.SelectedWeapon, 3); s.SetInt(PrefKeys.GunBought(3), 1); });
        Assert.Equal(3, m.Menu.num);
        m.Click("SelectButton");
        Assert.Equal(3, m.Store.GetInt(PrefKeys.SelectedWeapon));
        Assert.Equal(3, m.Menu.SelectedGun);
        Assert.True(m.IsShown(m.Find("GameSelection")));
        Assert.Null(m.Find("WeaponSelection"));
        Assert.Null(m.Find("GunStage"));
    }

    [Fact]
    public void Pressing_the_shown_gun_again_changes_nothing()
    {
        using var m = OpenShop();
        Show(m, 2);
        var sfx = m.Menu.SFX!;
        int plays = sfx.OneShotCount;
        m.Click("Gun2Thumb");
        Assert.Equal(plays, sfx.OneShotCount);
        Assert.True(m.IsShown(Gun(m, 2).Object));
    }

    // ---- turning ----

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.52f, 0.52f)]  // a step below 0.05 above rest stays
    [InlineData(0.7f, 0.65f)]
    [InlineData(0f, 0.05f)]
    [InlineData(0.48f, 0.53f)]
    public void The_turning_step_settles_between_half_a_degree_and_a_little_more(float step, float next) =>
        Assert.Equal(next, GunScript.NextStep(step), 4);

    static float Yaw(GunScript g)
    {
        var f = Vector3.Transform(Vector3.UnitZ, g.Transform.LocalRotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void The_shown_gun_turns_slowly_and_a_drag_turns_it_the_way_the_pointer_went()
    {
        using var m = OpenShop();
        var gun = Gun(m, 1);
        float start = Yaw(gun);
        m.World.Step(1f / 60f);
        Assert.Equal(0.5f, Math.Abs(Yaw(gun) - start), 3);

        // Press on the model: the step drops to 0 and the model is marked turning.
        gun.WorldPointerDown(default);
        Assert.True(gun.flag);
        Assert.Equal(0f, gun.f_difX);
        Assert.True(gun.Anim!.GetBool("isRotating"));

        // A pull to the right (axis 3 after a reference of 0) turns it back by 3 degrees.
        float before = Yaw(gun);
        gun.f_lastX = 0f;
        gun.Drag(3f);
        Assert.Equal(-1, gun.i_direction);
        Assert.Equal(3f, gun.f_difX);
        Assert.Equal(-3f, gun.f_lastX);
        Assert.Equal(-3f, Yaw(gun) - before, 3);

        // The reference is the negated last axis: a still pointer (0) after it is 3 to the right again.
        before = Yaw(gun);
        gun.Drag(0f);
        Assert.Equal(-1, gun.i_direction);
        Assert.Equal(-3f, Yaw(gun) - before, 3);

        // A pull to the left of the reference turns it forward.
        before = Yaw(gun);
        gun.Drag(-5f);
        Assert.Equal(1, gun.i_direction);
        Assert.Equal(5f, Yaw(gun) - before, 3);

        // Release, then a still pointer: no longer turning, and the step eases back toward the slow turn.
        gun.WorldPointerUp(default);
        Assert.True(gun.flag1);
        m.World.Step(1f / 60f);
        Assert.False(gun.flag1);
        Assert.False(gun.Anim!.GetBool("isRotating"));
        Assert.Equal(4.95f, gun.f_difX, 3);
        m.Run(2f);
        Assert.InRange(gun.f_difX, 0.5f, 0.55f);
    }

    [Fact]
    public void The_stat_bars_move_toward_the_shown_gun()
    {
        using var m = OpenShop();
        var damage = m.Find("DamageFill")!.Get<Image>()!;
        m.Run(3f);
        Assert.Equal(Gun(m, 1).DamageValue, damage.Fill, 2);
        Show(m, 11);
        m.World.Step(1f / 60f);
        Assert.InRange(damage.Fill, Gun(m, 1).DamageValue, Gun(m, 11).DamageValue - 0.01f);
        m.Run(3f);
        Assert.Equal(Gun(m, 11).DamageValue, damage.Fill, 2);
    }

    [Fact]
    public void The_daily_rewards_gun_is_owned_on_the_page()
    {
        using var m = OpenShop(store: s => new Progress(s).SetGunBought(14, true));
        Assert.False(m.Find("Gun14Thumb")!.Transform.Find("Lock")!.Object.ActiveSelf);
        Assert.True(m.Find("Gun13Thumb")!.Transform.Find("Lock")!.Object.ActiveSelf);
        Show(m, 14);
        Assert.True(m.IsShown(m.Find("SelectButton")));
        m.Click("SelectButton");
        Assert.Equal(14, m.Store.GetInt(PrefKeys.SelectedWeapon));
    }

    [Fact]
    public void Every_gun_of_the_page_is_the_players_model_of_its_slot()
    {
        using var m = OpenShop();
        // Every slot of the player's weapons but the grenade (25) has its entry; all but the hands and the
        // flamethrower (sold by its power-up in missions) are offered.
        Assert.Equal(25, m.Menu.Guns.Count);
        for (int k = 0; k < m.Menu.Guns.Count; k++)
        {
            var gun = Gun(m, k);
            Assert.Equal(k, gun.GunNumber);
            bool offered = k != 0 && k != 16;
            Assert.Equal(offered, m.Find($"Gun{k}Thumb") != null);
            if (!offered) continue;
            if (k > 1) Show(m, k); // a model is built when its gun is first shown
            var model = gun.Transform.Find("Mesh");
            Assert.True(model != null, $"gun {k} has no model");
            var parts = model!.Object.GetAllInChildren<MeshRenderer>(true);
            Assert.True(parts.Count > 3, $"gun {k} has {parts.Count} parts");
            Assert.All(parts, p => Assert.Equal(9, p.Object.Layer));
        }
    }
}

/// <summary>A gun button placed in a scene shows the select action in place of its price once the gun is owned.</summary>
public class CheckGunUnlockingTests
{
    const string Scene = """
          - name: GunButton
            components:
              - Button: {}
              - CheckGunUnlocking: { GunNumber: 14, Price: { ref: GunButton/Price }, ShopIcon: { ref: GunButton/Icon }, SelectGunButton: { ref: GunButton/Select } }
            children:
              - { name: Price }
              - { name: Icon }
              - { name: Select, active: false }
        """;

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]  // only a stored 1 counts here
    public void The_button_shows_an_owned_gun_as_owned(int stored, bool owned)
    {
        TestSession.Reset();
        using var content = new TestContent("gunbutton").Build("Shop").Scene("Shop", Scene + "\n");
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.GunBought(14), stored);
        using var w = TestWorld.Create(store, content.Source());
        w.LoadSceneNow("Shop");
        var button = w.Find("GunButton")!;
        Assert.Equal(!owned, button.Get<Button>()!.Interactable);
        Assert.Equal(!owned, button.Transform.Find("Price")!.Object.ActiveSelf);
        Assert.Equal(!owned, button.Transform.Find("Icon")!.Object.ActiveSelf);
        Assert.Equal(owned, button.Transform.Find("Select")!.Object.ActiveSelf);
    }
}

/// <summary>The gun chosen in the shop is the gun a mission starts with.</summary>
public sealed class GunShopPlayThroughTests : IDisposable
{
    readonly World _world = RealMissionWorld.Create();
    public void Dispose() => _world.Dispose();

    void Click(string name) => _world.ClickButton(name);

    [Theory]
    [InlineData(5, 3500)]
    [InlineData(22, 15000)] // the upper row
    public void A_gun_bought_and_selected_in_the_shop_is_held_at_the_next_mission_start(int gun, int price)
    {
        _world.Store!.SetInt(PrefKeys.ScoreCoins, price);
        _world.StartAtMenu();

        Click("WeaponsButton");
        Click($"Gun{gun}Thumb");
        Click("BuyButton");
        Assert.Equal(0, _world.Store.GetInt(PrefKeys.ScoreCoins));
        Click("SelectButton");
        Assert.Equal(gun, _world.Store.GetInt(PrefKeys.SelectedWeapon));

        _world.RunFor(8.1f);
        Click("Map1Button");
        Click("Level1-1");
        _world.RunFor(9.1f);
        Assert.Equal("Dockyard_NewEnv", _world.Scene.Name);
        var weapons = _world.FindAll<PlayerWeapons>().Single();
        Assert.Equal(gun, weapons.currentWeapon);
        Assert.True(weapons.CurrentWeaponBehaviorComponent!.haveWeapon);
    }
}
