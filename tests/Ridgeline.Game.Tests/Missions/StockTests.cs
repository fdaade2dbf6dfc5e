/*
 * Checks that stock, coins and settings agree in three places: the PreferenceStore, the running
 * GameStat and what is on screen. A test writes its starting values to the store and then calls
 * Load, because the mission reads them as it starts; a second Load on the same store plays the
 * next mission. Tap presses buttons through the pointer, and FinishVideo ends the video a press
 * has started. The offer, settings and shop panels hold Time.Scale at 0 while open, so a timed
 * effect is measured only after they close.
 */
using Ridgeline.Platform.Maths;
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// The in-mission stock, offers, trial gun, settings and shop in the real mission scenes, pressed through their
/// on-screen buttons. Rewarded videos play on a scripted network: the test watches them to the end.
/// </summary>
public sealed class StockTests : IDisposable
{
    /// <summary>
    /// The scripted network and the advert manager must be given the same unit, or a finished load
    /// or a reward would not belong to the video the manager asked for.
    /// </summary>
    const string Unit = "rewarded_test";
    readonly ServiceRecorder _services = new();
    readonly ScriptedRewardedVideos _videos = new();
    readonly World _world;
    /// <summary>
    /// Belongs to the world and not to a scene, so values written in one mission are still there
    /// after the next Load.
    /// </summary>
    readonly PreferenceStore _store;

    public StockTests()
    {
        _world = RealMissionWorld.Create(services: new WorldServices(_services) { Videos = _videos });
        _store = _world.Store!;
    }

    /// <summary>
    /// GameStat.instance and Time.Scale are static and reach beyond one test, so the session is
    /// reset as well, once the world that uses them is gone.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        TestSession.Reset();
    }

    /// <summary>
    /// With withAds false no advert manager exists at all, which differs from a manager that has no
    /// video. The three frames let the scene and the manager start before the test presses
    /// anything.
    /// </summary>
    GameStat Load(string scene = "Dockyard_NewEnv", bool withAds = true)
    {
        _world.LoadSceneNow(scene);
        if (withAds) _videos.StartManager(_world, Unit);
        Step(3);
        Assert.True(GameStat.instance.IsPresent());
        return GameStat.instance!;
    }

    void Step(int frames = 1) => _world.StepFrames(frames);

    /// <summary>Presses an on-screen button with the pointer, as a player does (a locked button takes no press).</summary>
    void Tap(SceneObject button)
    {
        // A press on a hidden button would do nothing, and a test expecting no effect would then
        // pass for the wrong reason.
        Assert.True(button.ActiveInScene, $"'{button.Path}' is not on screen");
        _world.Controls.SetPointer(button.Get<UIRect>()!.ScreenRect.Centre);
        _world.Controls.TapPointer();
        _world.Controls.CursorLocked = false; // the look locks a free cursor again every frame
        Step();
        // The frame just run may have locked the cursor again, so it is freed once more before the
        // second one.
        _world.Controls.CursorLocked = false;
        Step();
    }

    void Tap(string name)
    {
        // Only active objects are found, so a button on a closed panel is reported here by name.
        var o = _world.Find(name);
        Assert.True(o != null, $"no active object '{name}' to press");
        Tap(o!);
    }

    /// <summary>
    /// The video on screen is watched to its end (with none on screen, a stray reward event comes instead, which must
    /// pay nothing); then the next video loads.
    /// </summary>
    void FinishVideo()
    {
        if (_videos.Showing != null) _videos.WatchToEnd();
        else _videos.RepeatReward(Unit);
        Step();
        // Without a loaded video the next offer pressed would have nothing to show, so tests that
        // watch several in a row depend on this.
        _videos.CompleteLoad(Unit);
        Step();
    }

    SceneObject PlayerControls(GameStat g) => g.PlayerCanvas!;
    /// <summary>
    /// Looks at the object's own switch and not its parents', so check marks and setting buttons
    /// can be read while their panel is closed. A missing object counts as not shown.
    /// </summary>
    static bool Shown(SceneObject? o) => o.IsPresent() && o.ActiveSelf;
    /// <summary>
    /// The mission hides the controls by disabling their canvas while the object stays active, so
    /// ActiveSelf would not show the change.
    /// </summary>
    static bool CanvasOn(SceneObject o) => o.Get<Canvas>()!.Enabled;

    // ---- med-kits ----

    [Fact]
    public void A_med_kit_heals_to_full_and_locks_its_button_for_the_heal_and_none_are_used_below_zero()
    {
        // Stored before Load because the count on screen is filled from the store when the mission
        // starts.
        _store.SetInt(PrefKeys.HealthBox, 2);
        var g = Load();
        var button = g.HealthButton!.Object;
        Assert.Equal("2", g.HealthBoxCount!.String);
        g.PlayerScr!.ApplyDamage(60f);
        Assert.Equal(40f, g.PlayerScr.HealthText!.healthGui);

        Tap(button);
        Assert.Equal(1, _store.GetInt(PrefKeys.HealthBox));
        Assert.Equal("1", g.HealthBoxCount.String);
        Assert.Equal(100f, g.PlayerScr.hitPoints);
        Assert.Equal(100f, g.PlayerScr.HealthText!.healthGui); // the health on screen follows the heal
        Assert.True(Shown(g.HealthParticle));
        Assert.False(g.HealthButton.Interactable);

        // A second press within the 4 s of the effect cannot happen.
        g.PlayerScr.hitPoints = 50f;
        // Two seconds in, the lock still holds; the 2.1 s further down pass the 4 s mark and open
        // the button again.
        _world.RunFor(2f);
        Tap(button);
        Assert.Equal(1, _store.GetInt(PrefKeys.HealthBox));
        Assert.Equal(50f, g.PlayerScr.hitPoints);

        _world.RunFor(2.1f);
        Assert.True(g.HealthButton.Interactable);
        Assert.False(Shown(g.HealthParticle));
        Tap(button);
        Assert.Equal(0, _store.GetInt(PrefKeys.HealthBox));
        Assert.Equal(100f, g.PlayerScr.hitPoints);

        // With none left a press does nothing, and the count never goes below zero.
        _world.RunFor(4.1f);
        // The wait has already run out the last heal's lock, so it is the empty stock and not the
        // lock that refuses this press.
        g.PlayerScr.hitPoints = 30f;
        Tap(button);
        // Called directly, without the button, to show that the method itself refuses when the
        // stock is 0.
        g.GiveHealth();
        Assert.Equal(0, _store.GetInt(PrefKeys.HealthBox));
        Assert.Equal("0", g.HealthBoxCount.String);
        Assert.Equal(30f, g.PlayerScr.hitPoints);
    }

    // ---- rewarded offers ----

    public static TheoryData<string> Offers => new() { "GrenadeOffer", "HealthOffer", "CoinOffer" };

    (int Grenades, int Kits, int Coins) Stock() =>
        (_store.GetInt(PrefKeys.TotalGrenades), _store.GetInt(PrefKeys.HealthBox), _store.GetInt(PrefKeys.ScoreCoins));

    /// <summary>
    /// The starting stock of 1 grenade, 0 kits and 100 coins makes each payment visible and shows
    /// that an offer leaves the other two counts alone. Payments are 2 grenades, 2 kits or 500
    /// coins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Offers))]
    public void Each_rewarded_offer_pays_once_per_finished_video(string offer)
    {
        _store.SetInt(PrefKeys.TotalGrenades, 1);
        _store.SetInt(PrefKeys.ScoreCoins, 100);
        var g = Load();
        // Lowered so that the heal that comes with the kits can be seen; the other two offers have
        // no check on health.
        g.PlayerScr!.hitPoints = 40f;
        Tap("ShopButton");
        Assert.Equal("100", g.totalearning!.String);

        Tap(offer);
        FinishVideo();
        FinishVideo(); // the callback is spent: a second end of the same video pays nothing
        Step();

        var (grenades, kits, coins) = Stock();
        switch (offer)
        {
            case "GrenadeOffer":
                Assert.Equal((3, 0, 100), (grenades, kits, coins));
                Assert.Equal("3", g.GrenadeCount!.String);
                break;
            case "HealthOffer":
                // Two stored from none, and a heal to 99 that uses none of them.
                Assert.Equal((1, 2, 100), (grenades, kits, coins));
                Assert.Equal("2", g.HealthBoxCount!.String);
                Assert.Equal(99f, g.PlayerScr.hitPoints);
                Assert.Equal(99f, g.PlayerScr.HealthText!.healthGui);
                Assert.False(g.HealthButton!.Interactable);
                Assert.True(Shown(g.HealthParticle));
                break;
            default:
                Assert.Equal((1, 0, 600), (grenades, kits, coins));
                Assert.Equal("600", g.totalearning.String);
                break;
        }

        // A new press must arm the reward again after the spent one: grenades go 3 + 2 = 5, kits 2
        // + 2 = 4, coins 600 + 500 = 1100.
        Tap(offer);
        FinishVideo();
        var again = Stock();
        Assert.Equal(offer switch
        {
            "GrenadeOffer" => (5, 0, 100),
            "HealthOffer" => (1, 4, 100),
            _ => (1, 0, 1100),
        }, again);
    }

    [Theory]
    [InlineData(false, true)]  // no advert manager: the buttons do nothing
    [InlineData(true, false)]  // offline: the manager has no video to show
    public void Without_a_video_no_offer_pays(bool withAds, bool online)
    {
        _store.SetInt(PrefKeys.ScoreCoins, 100);
        var g = Load(withAds: withAds);
        // Switched after the load and before any press, so in the offline case the manager exists
        // but has nothing to show.
        _services.IsReachable = online;
        g.PlayerScr!.hitPoints = 40f;
        Tap("ShopButton");
        foreach (var offer in new[] { "GrenadeOffer", "HealthOffer", "CoinOffer" })
        {
            Tap(offer);
            // No video is showing here, so this sends the stray reward event, which must not pay
            // either.
            FinishVideo();
        }
        Assert.Equal((0, 0, 100), Stock());
        Assert.Equal(40f, g.PlayerScr.hitPoints);
    }

    [Fact]
    public void A_reward_that_arrives_after_the_mission_was_left_is_still_stored()
    {
        var g = Load();
        // The delegates are taken from the running mission and called after its scene has gone, as
        // a late network callback would be. They must write to the store without needing the old
        // scene's texts or player.
        Ads_Manager.RewardUserDelegate kits = g.playerhealthadd, grenades = g.bombgranateadd, coins = g.coinsadd;
        _world.LoadSceneNow("Menu");
        Step(2);
        var (grenades0, kits0, coins0) = Stock(); // the menu's first start hands out its own stock

        kits();
        grenades();
        coins();
        Step(2);
        // Compared as differences, because the menu changes the stock before the rewards arrive.
        Assert.Equal((grenades0 + 2, kits0 + 2, coins0 + 500), Stock());
    }

    // ---- trial gun ----

    [Fact]
    public void The_trial_gun_offer_stops_time_shows_only_the_drawn_gun_and_grants_it_two_seconds_after_the_video()
    {
        var g = Load();
        var weapons = _world.Find("FPS Weapons")!.Get<PlayerWeapons>()!;
        var panel = g.RewardedVideoGunPanel!;
        var controls = PlayerControls(g);

        // The gun may differ from one opening to the next, so each round compares the pictures
        // with whatever GunNumber holds; exactly one of the three may show.
        for (int opening = 0; opening < 6; opening++)
        {
            Tap("TrialGunButton");
            Assert.True(Shown(panel));
            Assert.Equal(0f, Time.Scale);
            Assert.False(CanvasOn(controls));
            Assert.InRange(g.GunNumber, 0, 2);
            for (int i = 0; i < 3; i++) Assert.Equal(i == g.GunNumber, Shown(g.GunImages[i]));
            Tap("Cross");
            Assert.False(Shown(panel));
            Assert.Equal(1f, Time.Scale);
            Assert.True(CanvasOn(controls));
        }

        Tap("TrialGunButton");
        // Overrides the draw so that the gun to expect is known: number 1 stands for weapon 3.
        g.GunNumber = 1;
        Assert.False(weapons.BehaviourOf(3)!.haveWeapon);
        Tap("TryItNow");
        FinishVideo();
        Assert.False(Shown(panel));
        Assert.Equal(1f, Time.Scale);
        Assert.True(CanvasOn(controls));
        // The grant is timed from the end of the video: at 1.9 s the gun is still missing, at 2.1
        // s it is owned. The extra second after that leaves time to switch to it.
        _world.RunFor(1.9f);
        Assert.False(weapons.BehaviourOf(3)!.haveWeapon);
        _world.RunFor(0.2f);
        Assert.True(weapons.BehaviourOf(3)!.haveWeapon);
        _world.RunFor(1f);
        Assert.Equal(3, weapons.currentWeapon);
    }

    [Fact]
    public void A_closed_trial_gun_offer_grants_nothing()
    {
        var g = Load();
        var weapons = _world.Find("FPS Weapons")!.Get<PlayerWeapons>()!;
        Tap("TrialGunButton");
        Tap("Cross");
        // Longer than the two-second delay of a grant, so a gun still on its way would have
        // arrived by now.
        _world.RunFor(3f);
        Assert.All(new[] { 2, 3, 4 }, gun => Assert.False(weapons.BehaviourOf(gun)!.haveWeapon));
        // Also rules out a grant that is still waiting and would come later than the test looks.
        Assert.False(g.IsCallPending(nameof(GameStat.GiveWeapon)));
    }

    // ---- settings ----

    [Theory]
    [InlineData("Dockyard_NewEnv", 1, true)]
    [InlineData("GunStrike", 1, true)]
    [InlineData("Sniper", 0, false)]
    [InlineData("CoverFire", 0, true)]
    public void The_settings_panel_stores_and_shows_each_switch_and_the_next_mission_starts_with_them(string scene, int autoShootAtStart, bool panelShowsOn)
    {
        // Both are stored as on, so the panel opens with the "On" buttons showing, the ones
        // pressed first below.
        _store.SetText(PrefKeys.Music, Progress.MusicOn);
        _store.SetText(PrefKeys.Sfx, Progress.SoundOn);
        var g = Load(scene);
        var music = _world.Find("Scripts")!.Get<SoundSource>()!;
        Tap("SettingsButton");
        Assert.True(Shown(g.SettingsPanel));
        Assert.Equal(0f, Time.Scale);
        Assert.False(CanvasOn(PlayerControls(g)));

        // The buttons are named after the state they show, not after what they do: pressing
        // MusicOn switches the music off and puts MusicOff in its place.
        Tap("MusicOn");
        Assert.Equal(Progress.MusicOff, _store.GetText(PrefKeys.Music));
        Assert.Equal(0f, music.Volume);
        Assert.True(Shown(g.MusicOffButton));
        Assert.False(Shown(g.MusicOnButton));
        Tap("MusicOff");
        Assert.Equal(GameStat.MissionMusicVolume, music.Volume); // back at the mission's 0.2, not 1
        // Leaves the music off, so that the second Load has a changed setting to bring back.
        Tap("MusicOn");

        Tap("SoundOn");
        Assert.Equal(Progress.SoundOff, _store.GetText(PrefKeys.Sfx));
        Assert.True(Shown(g.SoundOffButton));
        Assert.False(Shown(g.SoundOnButton));

        // What the panel shows is a separate column from the stored value because the two differ
        // in CoverFire, which stores 0 at the start while its panel shows on.
        Assert.Equal(!panelShowsOn, Shown(g.AutoOff));
        if (!panelShowsOn) Tap("AutoOff"); // shown off in this mode from the start: on first, then off again
        Tap("AutoOn");
        Assert.Equal(0, _store.GetInt(PrefKeys.AutoShoot));
        Assert.True(Shown(g.AutoOff));
        Assert.False(Shown(g.AutoOn));

        Tap("AutoAssistOn");
        // Auto-assist is stored the other way round from auto-shoot: here off is the non-zero
        // value.
        Assert.NotEqual(0, _store.GetInt(PrefKeys.AutoAssist));
        Assert.True(Shown(g.AutoAssistOff));
        Assert.False(Shown(g.AutoAssistOn));

        // Called directly, since the name comes from the caller and the buttons pressed here send
        // only known ones.
        g.SettingsButtonWork("Loud"); // not one of the four names: nothing changes
        Assert.Equal(0f, music.Volume);
        Assert.True(Shown(g.MusicOffButton));

        Tap("Close");
        Assert.False(Shown(g.SettingsPanel));
        Assert.Equal(1f, Time.Scale);
        Assert.True(CanvasOn(PlayerControls(g)));

        // The next mission: music, sound and auto-assist as left; auto-shoot is switched on at every start...
        g = Load(scene);
        // Looked up again because the load has replaced the scene, and the earlier sound source
        // went with it.
        music = _world.Find("Scripts")!.Get<SoundSource>()!;
        Assert.Equal(0f, music.Volume);
        Assert.True(Shown(g.MusicOffButton));
        Assert.True(Shown(g.SoundOffButton));
        Assert.True(Shown(g.AutoAssistOff));
        // ...except in the cover-fire run and the sniper mode, which keep it off.
        Assert.Equal(autoShootAtStart, _store.GetInt(PrefKeys.AutoShoot));
        Assert.Equal(panelShowsOn, Shown(g.AutoOn));
        Assert.Equal(!panelShowsOn, Shown(g.AutoOff));
    }

    /// <summary>
    /// A setting that was never stored counts as on, both in what is heard and in which of the two
    /// buttons shows.
    /// </summary>
    [Fact]
    public void With_no_stored_music_or_sound_setting_the_panel_shows_both_on_as_they_play()
    {
        var g = Load();
        Assert.Equal("", _store.GetText(PrefKeys.Music));
        Assert.Equal(GameStat.MissionMusicVolume, _world.Find("Scripts")!.Get<SoundSource>()!.Volume);
        Assert.Equal((true, false), (Shown(g.MusicOnButton), Shown(g.MusicOffButton)));
        Assert.Equal((true, false), (Shown(g.SoundOnButton), Shown(g.SoundOffButton)));
    }

    /// <summary>The newest blood particle after a bullet lands on a soldier of the level.</summary>
    Colour BloodOfNextHit()
    {
        // Needs a level with at least one active soldier; First throws if there is none.
        var soldier = _world.FindAll<LocationDamage>().First(p => p.Object.ActiveInScene);
        var collider = soldier.Get<Collider>()!;
        var effects = _world.Find("FPS Weapons")!.Get<WeaponEffects>()!;
        // Calls the hit effect directly on the soldier's collider, so the colour can be read
        // without aiming or firing.
        effects.ImpactEffects(collider, collider.Bounds.Center, false, false, VectorX.Up);
        var blood = _world.Find("FPS Weapons")!.Transform.Find("Effects/FleshImpact/Blood")!.Object.Get<ParticleEmitter>()!;
        Assert.True(blood.ParticleCount > 0, "the hit drew no blood");
        // The last particle is read because blood from an earlier hit, in the earlier colour, may
        // still be in the list.
        return blood.Particles[^1].Colour;
    }

    [Fact]
    public void The_chosen_blood_colour_is_the_colour_of_the_next_hit_and_only_its_check_mark_shows()
    {
        var g = Load();
        Assert.Equal(g.ColorNames[0], BloodOfNextHit());

        Tap("SettingsButton");
        Tap("Blood2");
        // The number in the button's name is a zero-based index: Blood2 stores 2, shows the third
        // check mark and uses ColorNames[2].
        Assert.Equal(2, _store.GetInt(PrefKeys.BloodColor));
        Assert.Equal(new[] { false, false, true }, g.Ticks.Select(Shown));
        Tap("Close");
        Assert.Equal(g.ColorNames[2], BloodOfNextHit());

        g = Load();
        Assert.Equal(new[] { false, false, true }, g.Ticks.Select(Shown));
        Assert.Equal(g.ColorNames[2], BloodOfNextHit());
    }

    [Fact]
    public void A_stored_blood_colour_that_is_not_one_of_the_colours_falls_back_to_the_first()
    {
        // The three colours have indexes 0 to 2, so 7 is out of range. The stored value itself is
        // rewritten to 0, not just ignored for this mission.
        _store.SetInt(PrefKeys.BloodColor, 7);
        var g = Load();
        Assert.Equal(0, _store.GetInt(PrefKeys.BloodColor));
        Assert.Equal(new[] { true, false, false }, g.Ticks.Select(Shown));
        Assert.Equal(g.ColorNames[0], BloodOfNextHit());
    }

    // ---- in-game shop ----

    [Theory]
    [InlineData("BuyMedKits", 400, true)]
    [InlineData("BuyMedKits", 399, false)]
    [InlineData("BuyGrenades", 400, true)]
    [InlineData("BuyGrenades", 0, false)]
    public void The_shop_sells_stock_for_coins_and_never_takes_more_than_there_are(string item, int coins, bool sold)
    {
        // The price is 400, so 400 and 399 stand on either side of what can be afforded, and 0 is
        // the empty purse.
        _store.SetInt(PrefKeys.ScoreCoins, coins);
        var g = Load();
        var controls = PlayerControls(g);
        Tap("ShopButton");
        Assert.True(Shown(g.InGameShopPanel));
        Assert.Equal(0f, Time.Scale);
        Assert.False(CanvasOn(controls));
        Assert.Equal(coins.ToString(), g.totalearning!.String);
        Assert.Equal("400", _world.Find(item)!.Transform.Find("Price")!.Object.Get<Text>()!.String);

        // The second press tests the refusal after a sale: 400 coins buy once and leave 0, so the
        // next press must neither charge nor add. With 399 both presses are refused.
        Tap(item);
        Tap(item);
        int left = sold ? coins - 400 : coins;
        // One sale gives two items, so a second sale slipping through would show as 4.
        int got = sold ? 2 : 0;
        Assert.Equal(left, _store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(left.ToString(), g.totalearning.String);
        string key = item == "BuyMedKits" ? PrefKeys.HealthBox : PrefKeys.TotalGrenades;
        Assert.Equal(got, _store.GetInt(key));
        Assert.Equal(got.ToString(), (item == "BuyMedKits" ? g.HealthBoxCount : g.GrenadeCount)!.String);

        Tap("Close");
        Assert.False(Shown(g.InGameShopPanel));
        Assert.Equal(1f, Time.Scale);
        Assert.True(CanvasOn(controls));
    }

    [Fact]
    public void Every_mission_scene_carries_the_stock_panels_and_their_buttons()
    {
        foreach (var scene in new[] { "Dockyard_NewEnv", "GunStrike", "Sniper", "CoverFire" })
        {
            var g = Load(scene);
            // Only active objects are found, so the four buttons must be on screen as soon as the
            // mission starts, without opening a panel.
            foreach (var name in new[] { "ShopButton", "SettingsButton", "TrialGunButton", "HealthButton" })
                Assert.True(_world.Find(name)?.Get<Button>() != null, $"{scene}: no {name}");
            Assert.NotNull(g.InGameShopPanel);
            Assert.NotNull(g.SettingsPanel);
            Assert.NotNull(g.RewardedVideoGunPanel);
            Assert.NotNull(g.totalearning);
            Assert.Equal(3, g.Ticks.Length);
            // One check mark per colour, since the stored index is used for both arrays.
            Assert.Equal(g.ColorNames.Length, g.Ticks.Length);
            Assert.All(g.GunImages, i => Assert.NotNull(i));
            // BloodOfNextHit finds the particles by a path ending in this name, so a rename would
            // break it as well.
            Assert.Equal("Blood", g.BloodParticle!.Name);
        }
    }
}
