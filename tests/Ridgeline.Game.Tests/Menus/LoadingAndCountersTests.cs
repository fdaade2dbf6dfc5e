/*
 * Follows progress and counters from the stored or loaded value to what the screen shows. The
 * loading tests step a world frame by frame and compare text, bar and activation with the load's
 * own progress, or give it a next scene that fails. The upper bar tests start in a mission, click
 * a button and, for the page buttons, follow GameStat.CheckString into the menu. The remaining
 * tests write the preference store, run some time and read the plates, so what they store before
 * building the world or fixture is what the menu starts with.
 */
using System.Globalization;
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>The loading scene over a real background load, the mission's upper bar, and the menu's coin, energy and campaign displays.</summary>
public class LoadingAndCountersTests
{
    /// <summary>
    /// Rebuilds the scene list as Splash, Loading, Menu, which puts Loading at index 1. A nextScene
    /// is written into the copied Loading.yaml, and a brokenScene gets a file naming a component
    /// that does not exist. The caller owns the returned content and must dispose it.
    /// </summary>
    static TestContent LoadingContent(string? nextScene = null, string? brokenScene = null)
    {
        var content = MenuFixture.MakeContent();
        content.Build("Splash", "Loading", "Menu");
        if (nextScene != null)
        {
            var path = Path.Combine(content.Root, "scenes", "Loading.yaml");
            // Replace returns the text unchanged when nothing matches, so a different spelling of
            // this setting in the scene file would silently leave Menu as the next scene.
            File.WriteAllText(path, File.ReadAllText(path).Replace("NextSceneName: \"Menu\"", $"NextSceneName: \"{nextScene}\""));
        }
        if (brokenScene != null) content.Scene(brokenScene, "  - name: Broken\n    components:\n      - NoSuchPart: {}\n");
        return content;
    }

    /// <summary>
    /// Gives at least two digits, as the screen does: 0 becomes "00%", 0.1 becomes "10%" and 1
    /// becomes "100%".
    /// </summary>
    static string Percent(float progress) => (progress * 100f).ToString("00", CultureInfo.InvariantCulture) + "%";

    [Fact]
    public void The_loading_scene_shows_the_loads_progress_as_it_builds_the_menu_and_allows_the_switch_only_from_point_nine()
    {
        TestSession.Reset();
        using var content = LoadingContent();
        using var w = TestWorld.Create(scenes: content.Source());
        w.BackgroundBuildBudget = TimeSpan.FromTicks(1); // a few objects a frame, so the load takes frames to watch
        w.LoadSceneNow("Loading");
        var loading = w.FindAll<Loading>().Single();
        var text = w.Find("Percentage")!.Get<Text>()!;
        var bar = w.Find("Bar")!.Get<Image>()!;

        w.RunFor(1.9f);
        // No load exists during the first 1.9 s, so text and bar must still show their empty
        // state.
        Assert.Null(loading.Load);
        Assert.Equal(("00%", 0f), (text.String, bar.Fill));

        // The routine reads the progress before the frame's end builds more, so the screen shows the last frame's figure.
        float? previous = null;
        var shown = new HashSet<string>();
        // Ends at the scene switch; the frame limit only stops a load that never finishes from
        // hanging the test, and the scene name check after the loop tells the two apart.
        for (int frame = 0; frame < 5000 && w.Scene.Name == "Loading"; frame++)
        {
            w.Step(1f / 60f);
            var load = loading.Load;
            if (load == null) continue;
            // The step may just have switched scenes, and then the loading scene's text and bar
            // are no longer there to compare.
            if (w.Scene.Name == "Loading")
            {
                // The first frame with a load has no earlier figure, and the screen then shows
                // 10%. Later, a previous progress of 0.45 must give "45%", a fill of 0.45 and no
                // activation yet.
                float expected = previous ?? 0.1f;
                Assert.Equal(Percent(expected), text.String);
                Assert.Equal(expected, bar.Fill, 1e-5f); // p/100 of p = progress·100: equal up to float rounding
                Assert.Equal(expected >= 0.9f, load.AllowActivation);
                shown.Add(text.String);
            }
            previous = load.Progress;
        }
        Assert.Equal("Menu", w.Scene.Name);
        Assert.True(loading.Load!.IsDone);
        Assert.Contains("90%", shown);
        // At least ten different texts prove that the load was really spread over frames and did
        // not jump to its end.
        Assert.True(shown.Count >= 10, $"the bar moved through only {string.Join(", ", shown)}");
        Assert.NotNull(w.Find("CampaignButton"));
    }

    /// <summary>
    /// Covers two ways to fail: a scene with no file, and a scene whose file exists but cannot be
    /// built.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", false)]
    [InlineData("Broken", true)]
    public void A_next_scene_that_cannot_load_says_so_and_goes_on_to_the_menu_without_coming_back(string next, bool fileExists)
    {
        TestSession.Reset();
        using var content = LoadingContent(next, fileExists ? next : null);
        using var w = TestWorld.Create(scenes: content.Source(), strict: false);
        w.FallbackBuildIndex = 1; // the loading scene itself: going back there would start it over and over
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // Log.Written outlives the test, so the handler has to come off in the finally block even
        // when an assertion fails.
        Log.Written += OnLog;
        try
        {
            var loaded = new List<string>();
            w.SceneLoaded += s => loaded.Add(s.Name);
            w.LoadSceneNow("Loading");
            w.RunFor(8f);
            Assert.Equal("Menu", w.Scene.Name);
            // The exact list shows that Loading was entered once and was not used as the fallback.
            Assert.Equal(new[] { "Loading", "Menu" }, loaded);
            Assert.Contains(errors, e => e.Contains($"the loading scene cannot load '{next}', going to 'Menu'"));
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }

    /// <summary>
    /// Each row gives the button, the text it must leave in GameStat.CheckString and the MenuScript
    /// field holding the page. The text carries the choice across the scene switch, and the field
    /// is read by reflection, so it has to stay public.
    /// </summary>
    [Theory]
    [InlineData("BarRankingButton", "Ranking", nameof(MenuScript.RankingPanel))]
    [InlineData("BarSettingsButton", "Settings", nameof(MenuScript.Settings))]
    [InlineData("BarShopButton", "Shop", nameof(MenuScript.ShopPanel))]
    [InlineData("BarWeaponButton", "UpgradeWeapon", nameof(MenuScript.WeaponSelection))]
    [InlineData("BarTalentButton", "Talents", nameof(MenuScript.TalentsPanel))]
    [InlineData("BarHomeButton", "", nameof(MenuScript.MainMenu))]
    public void Each_upper_bar_button_leaves_the_mission_through_its_loading_panel_for_its_menu_page(string button, string checkString, string page)
    {
        using var w = RealMissionWorld.Create();
        w.LoadSceneNow("GunStrike");
        w.Step(1f / 60f);
        // The pause panel starts inactive and Find returns active objects only, so it is taken
        // from Objects and switched on before its buttons can be found.
        w.Objects.First(o => o.Name == "PausePanel").SetActive(true);
        w.Find(button)!.Get<Button>()!.Click();
        Assert.Equal(checkString, GameStat.CheckString);
        Assert.True(w.Find("LoadingPanel")!.ActiveInScene);

        w.RunFor(9.2f);
        Assert.Equal("Menu", w.Scene.Name);
        var menu = w.FindAll<MenuScript>().Single();
        var shown = (SceneObject)typeof(MenuScript).GetField(page)!.GetValue(menu)!;
        Assert.True(shown.ActiveInScene, $"{page} is not shown");
        if (page == nameof(MenuScript.MainMenu)) Assert.False(menu.GameSelection!.ActiveInScene);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void More_apps_opens_the_developer_page_only_when_online(bool online, int opened)
    {
        var outside = new ServiceRecorder { IsReachable = online };
        using var w = RealMissionWorld.Create(services: new WorldServices(outside));
        w.LoadSceneNow("GunStrike");
        w.Step(1f / 60f);
        w.FindAll<UpperBarHandler>(includeInactive: true).Single().DeveloperPageLink = "https://example.com/developer";
        w.Objects.First(o => o.Name == "PausePanel").SetActive(true);
        w.Find("BarMoreAppsButton")!.Get<Button>()!.Click();
        Assert.Equal(opened, outside.OpenedLinks.Count);
        Assert.Equal("GunStrike", w.Scene.Name);
    }

    /// <summary>
    /// Energy is clamped to the seven bars: -3 shows none and 9 shows seven. After one more point,
    /// -3 becomes -2 and still shows none, while 3 goes to four bars.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(9, 7)]
    public void The_energy_plate_shows_one_bar_per_point_and_a_refill_adds_one(int energy, int bars)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.Energy, energy);
        // A refill period that has just begun, so the menu's own refill adds nothing while the plate is read.
        var clock = new SetDeviceClock(new DateTime(2026, 3, 14, 9, 30, 0, DateTimeKind.Local));
        store.SetInt(PrefKeys.FirstEnergy, 1);
        store.SetText(PrefKeys.LastRewardedEnergy, TickText.Format(clock.LocalNow));
        using var f = new MenuFixture(store, clock: clock);
        f.Run(0.1f);
        var plate = f.Find("MainEnergy")!.Get<SetEnergy>()!;
        Assert.Equal(7, plate.EnergyBars.Count);
        Assert.Equal(bars, plate.EnergyBars.Count(b => b.ActiveSelf));

        // Written straight to the store while the menu runs, so the plate has to pick the change
        // up by itself.
        store.SetInt(PrefKeys.Energy, energy + 1);
        f.Run(0.1f);
        Assert.Equal(Math.Clamp(energy + 1, 0, 7), plate.EnergyBars.Count(b => b.ActiveSelf));
    }

    /// <summary>
    /// The three maps have 50 levels together, so 10 + 5 + 0 gives 15 / 50 = 30%. Counting map 4 as
    /// well would give 20 / 50 = 40%.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 0, "30%")]
    [InlineData(0, 0, 0, "0%")]
    [InlineData(20, 20, 10, "100%")]
    [InlineData(1, 0, 0, "2%")]
    public void The_campaign_plate_shows_the_share_of_maps_one_to_three_in_text_dial_and_bar(int map1, int map2, int map3, string percent)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.UnlockedLevel(1), map1);
        store.SetInt(PrefKeys.UnlockedLevel(2), map2);
        store.SetInt(PrefKeys.UnlockedLevel(3), map3);
        store.SetInt(PrefKeys.UnlockedLevel(4), 5); // map 4 is not part of this share
        using var f = new MenuFixture(store);
        float share = (map1 + map2 + map3) / 50f;
        var plate = f.Find("MainCampaignShare")!;
        Assert.Equal(percent, plate.Transform.Find("Percent")!.Object.Get<Text>()!.String);
        Assert.Equal(share, plate.Transform.Find("DialTrack/Dial")!.Object.Get<Image>()!.Fill, 5);

        var bar = plate.Transform.Find("BarTrack/Bar")!.Object.Get<Image>()!;
        // Text and dial are right at once, but the bar starts empty and needs running time to
        // reach the share.
        Assert.Equal(0f, bar.Fill);
        f.Run(3f);
        Assert.Equal(share, bar.Fill, 2);
    }

    /// <summary>
    /// With 10, 5 and 10 stored below, the targets are 25 / 50 for the menu, 10 / 20 for Warehouse,
    /// 5 / 20 for Fort and 10 / 10 for Sniper.
    /// </summary>
    [Theory]
    [InlineData(BarsFiller.BarType.Menu, 0.5f)]
    [InlineData(BarsFiller.BarType.Mode_Warehouse, 0.5f)]
    [InlineData(BarsFiller.BarType.Mode_Fort, 0.25f)]
    [InlineData(BarsFiller.BarType.Mode_Sniper, 1f)]
    public void A_filler_bar_eases_from_empty_toward_its_maps_share_and_starts_again_when_reenabled(BarsFiller.BarType type, float target)
    {
        using var w = TestWorld.Create();
        w.Store!.SetInt(PrefKeys.UnlockedLevel(1), 10);
        w.Store.SetInt(PrefKeys.UnlockedLevel(2), 5);
        w.Store.SetInt(PrefKeys.UnlockedLevel(3), 10);
        var o = w.CreateObject("Bar");
        var image = o.Add<Image>();
        var filler = o.Add<BarsFiller>();
        filler._barVariables = type;
        w.Step(1f / 60f);
        Assert.Equal(0f, image.Fill);
        w.RunFor(0.3f);
        Assert.InRange(image.Fill, 0.01f, target);
        w.RunFor(3f);
        Assert.Equal(target, image.Fill, 2);

        // The copies were taken at creation: a later unlock shows only in the next menu.
        w.Store.SetInt(PrefKeys.UnlockedLevel(1), 0);
        o.SetActive(false);
        o.SetActive(true);
        // Enabling restarts the easing from zero but keeps the old target. Reading the store again
        // would give the menu row 15 / 50 = 0.3 and the Warehouse row 0; the other two do not
        // depend on map 1.
        Assert.Equal(0f, image.Fill);
        w.RunFor(3f);
        Assert.Equal(target, image.Fill, 2);
    }

    [Fact]
    public void The_coin_plates_show_the_balance_and_follow_a_purchase()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.ScoreCoins, 3500);
        using var f = new MenuFixture(store);
        f.Run(0.1f);
        Assert.Equal("3500", f.Find("MainCoins")!.Transform.Find("Balance")!.Object.Get<Text>()!.String);

        f.Click("WeaponsButton");
        f.Click("Gun5Thumb");
        f.Click("BuyButton");
        // The starting balance is exactly the price of this gun, so the purchase leaves nothing.
        Assert.Equal(0, store.GetInt(PrefKeys.ScoreCoins));
        f.Run(0.1f);
        Assert.Equal("0", f.Find("WeaponCoins")!.Transform.Find("Balance")!.Object.Get<Text>()!.String);

        // No purchase happens here, which shows that the plate follows the stored balance and not
        // the buying itself.
        store.SetInt(PrefKeys.ScoreCoins, 50);
        f.Run(0.05f);
        Assert.Equal("50", f.Find("WeaponCoins")!.Transform.Find("Balance")!.Object.Get<Text>()!.String);
    }
}
