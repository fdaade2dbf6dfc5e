/*
 * Presses the menu's rewarded offers and checks what reaches the store or the opened links.
 * StartMenu prepares a menu with the advert manager running, and Press opens one offer's page,
 * starts the offer and hands back a reader for its grant. A test reads that value, lets the
 * scripted video be watched or closed, runs the world on and reads again. Other tests call
 * RewardedVideoHandlers directly for grants and draws that need no video, and two follow the gun's
 * confirmation panel and the canvas mode it switches.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Services;
using Ridgeline.Game.Tests.Menus;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Services;

/// <summary>
/// The menu's rewarded offers, from the press through the scripted video network to the grant, and the grants that
/// the menu's instance and the stored unlocks decide.
/// </summary>
public class MenuRewardedOffersTests
{
    const string Unit = "rewarded_test";
    const string MoreGames = "https://example.com/more-games";

    static MenuFixture StartMenu()
    {
        // The fixture leaves the scene unloaded so that the first-install values are in the store
        // before the menu loads. The manager starts after the load, and the caller disposes the
        // fixture.
        var m = new MenuFixture(load: false);
        FirstInstall.RunIfNeeded(m.Store);
        m.World.LoadSceneNow("Menu");
        m.Videos.StartManager(m.World, Unit);
        m.World.Step(1f / 60f);
        return m;
    }

    static RewardedVideoHandlers Handlers(MenuFixture m) => m.Find("Menu")!.Get<RewardedVideoHandlers>()!;

    /// <summary>Opens the placement's page and presses its offer; returns what the grant is measured by.</summary>
    static Func<int> Press(MenuFixture m, string placement)
    {
        // Each case returns a reader, not a number: the store or link list is read anew at each
        // call, so one delegate serves for before and after. For coins, a reading of 200 before
        // must become 250 after a watched video.
        switch (placement)
        {
            case "coins":
                m.Click("ShopButton");
                m.Click("FreeCoinsButton");
                return () => m.Store.GetInt(PrefKeys.ScoreCoins);
            case "levels":
                m.Click("CampaignButton");
                m.Click("Map3Button");
                // The level video's button waits hidden on the first locked level; its offer is what a press runs.
                m.Menu.videoBtn3!.Object.Get<RewardedOffer>()!.Show();
                return () => m.Store.GetInt(PrefKeys.UnlockedLevel(3));
            case "guns":
                m.Click("WeaponsButton");
                m.Click("Gun2Thumb");
                m.Click("WatchVideoButton");
                m.Click("ShowButton");
                return () => m.Store.GetInt(PrefKeys.RewardedAdForGun(2));
            case "more games":
                Handlers(m).MoreGamesLink = MoreGames;
                m.Click("MoreGamesButton");
                m.Click("MoreGamesVideoButton");
                return () => m.Opened.Count(u => u.ToString() == MoreGames);
            default:
                throw new ArgumentException(placement);
        }
    }

    [Theory]
    [InlineData("coins", 50)]
    [InlineData("levels", 1)]
    [InlineData("guns", 1)]
    [InlineData("more games", 1)]
    public void A_watched_video_pays_its_own_grant_once_and_a_closed_one_pays_nothing(string placement, int paid)
    {
        using (var m = StartMenu())
        {
            var measure = Press(m, placement);
            int before = measure(); // nothing is paid before the video ends
            m.World.Step(1f / 60f);
            Assert.Equal(Unit, m.Videos.Showing);
            m.Videos.WatchToEnd();
            m.Run(1f);
            Assert.Equal(before + paid, measure());
            // The grant ran once: later frames and a second delivery of the reward add nothing.
            m.Videos.RepeatReward(Unit);
            m.Run(8f);
            Assert.Equal(before + paid, measure());
        }

        // The closed case gets a menu of its own, so the grant paid above cannot enter its
        // readings.
        using (var m = StartMenu())
        {
            var measure = Press(m, placement);
            int before = measure();
            m.World.Step(1f / 60f);
            m.Videos.Close();
            m.Run(8f);
            Assert.Equal(before, measure());
        }
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("levels")]
    [InlineData("guns")]
    [InlineData("more games")]
    public void Offline_an_offer_shows_the_no_internet_notice_and_pays_nothing(string placement)
    {
        using var m = StartMenu();
        m.Services.IsReachable = false;
        // Press would go on to click the confirmation's ShowButton, and offline that panel does
        // not open, so the gun takes its own shorter path.
        var measure = placement == "guns" ? PressGunOffline(m) : Press(m, placement);
        int before = measure();
        m.World.Step(1f / 60f);
        Assert.Null(m.Videos.Showing);
        Assert.Contains(m.World.Objects, o => o.Name == "Notice");
        m.Run(8f);
        Assert.Equal(before, measure());
    }

    // Offline the gun's confirmation does not open: the notice shows at the first press.
    static Func<int> PressGunOffline(MenuFixture m)
    {
        m.Click("WeaponsButton");
        m.Click("Gun2Thumb");
        m.Click("WatchVideoButton");
        Assert.Null(m.Find("ConfirmPanel"));
        return () => m.Store.GetInt(PrefKeys.RewardedAdForGun(2));
    }

    [Fact]
    public void Three_openings_of_the_gun_confirmation_run_the_loading_three_times_on_one_press_with_one_result()
    {
        using var m = StartMenu();
        var handlers = Handlers(m);
        var canvas = m.Menu.MainCanvas!.Get<Canvas>()!;
        // Each opening adds a listener to the same button, so three openings leave three and a
        // single press runs them all.
        for (int i = 0; i < 3; i++) handlers.ShowRewardedAdForGuns();
        Assert.Equal(CanvasMode.Overlay, canvas.Mode);
        Assert.Equal(3, handlers.ShowButton!.Clicked.ListenerCount);

        m.Click("WeaponsButton");
        m.Click("Gun2Thumb");
        m.Click("ShowButton");
        Assert.Null(m.Find("ConfirmPanel"));
        Assert.True(m.IsShown(m.Find("AdLoadingPanel")));
        m.World.Step(1f / 60f);
        m.Videos.WatchToEnd(); // the world holds its time while the video is up
        m.World.Step(1f / 60f);
        // The loading panel's end is bracketed: still up about 6.8 s after the video, gone 0.2 s
        // later, which puts it close to 7 s. The canvas is back in camera mode by then.
        m.Run(6.8f);
        Assert.True(m.IsShown(m.Find("AdLoadingPanel")));
        m.Run(0.2f);
        Assert.Null(m.Find("AdLoadingPanel"));
        Assert.Equal(CanvasMode.Camera, canvas.Mode);
        // One press asked for one video, and its reward counted once.
        Assert.Equal(1, m.Videos.CountOf($"Show {Unit}"));
        // Three listeners ran, yet the stored count is 1: the extra runs neither show a video nor
        // add a reward.
        Assert.Equal(1, m.Store.GetInt(PrefKeys.RewardedAdForGun(2)));
    }

    [Fact]
    public void Closing_the_gun_confirmation_asks_for_no_video_and_pays_nothing()
    {
        using var m = StartMenu();
        m.Click("WeaponsButton");
        m.Click("Gun2Thumb");
        m.Click("WatchVideoButton");
        Assert.True(m.IsShown(m.Find("ConfirmPanel")));
        m.Click("CloseButton");
        Assert.Null(m.Find("ConfirmPanel"));
        Assert.Equal(CanvasMode.Camera, m.Menu.MainCanvas!.Get<Canvas>()!.Mode);
        // Eight seconds outlast the loading of about 7 s, so a video or reward that came late
        // would be seen here.
        m.Run(8f);
        Assert.Null(m.Videos.Showing);
        Assert.Equal(0, m.Videos.CountOf($"Show {Unit}"));
        Assert.Equal(0, m.Store.GetInt(PrefKeys.RewardedAdForGun(2)));
    }

    [Fact]
    public void The_any_level_grant_opens_maps_one_three_and_four_until_the_menu_loads_again()
    {
        using var m = StartMenu();
        var handlers = Handlers(m);
        handlers.ShowResultUnlockAnyLevel();
        Assert.Equal(1, m.Store.GetInt(PrefKeys.AnyLevel));
        // Maps 1, 3 and 4 must be open in full, while map 2 needs just one button still locked to
        // show that the grant passed it by.
        foreach (var map in new[] { 1, 3, 4 })
            Assert.All(m.Menu.LevelButtonsOf(map), b => Assert.True(b.Get<Button>()!.Interactable));
        Assert.Contains(m.Menu.LevelButtonsOf(2), b => !b.Get<Button>()!.Interactable);

        m.World.LoadSceneNow("Menu");
        m.World.Step(1f / 60f);
        Assert.Equal(0, m.Store.GetInt(PrefKeys.AnyLevel));
        // Nothing was stored: the buttons follow the stored unlocks again.
        int open = m.Store.GetInt(PrefKeys.UnlockedLevel(1));
        var buttons = m.Menu.LevelButtonsOf(1);
        // The stored number is the index of the last open level. With 0 stored, button 0 alone can
        // be pressed; with 2, buttons 0 to 2 can.
        for (int i = 0; i < buttons.Count; i++) Assert.Equal(i <= open, buttons[i].Get<Button>()!.Interactable);
    }

    [Fact]
    public void The_map_two_grant_stores_the_unlock_and_shows_its_reward()
    {
        using var m = StartMenu();
        // The unlock is cleared first, so the 1 read afterwards can come from the grant alone.
        m.Store.SetInt(PrefKeys.Map2Unlocked, 0);
        Handlers(m).HandleShowResultMap2();
        Assert.Equal(1, m.Store.GetInt(PrefKeys.Map2Unlocked));
        Assert.Single(m.World.Objects, o => o.Name == "RewardReceived");
    }

    [Fact]
    public void The_more_games_draw_does_nothing_on_one_in_three_and_opens_nothing_with_no_address()
    {
        using var m = StartMenu();
        var handlers = Handlers(m);
        for (int i = 0; i < 60; i++) handlers.ShowRewardedAdForMoreGames();
        Assert.Empty(m.Opened);

        handlers.MoreGamesLink = MoreGames;
        for (int i = 0; i < 60; i++) handlers.ShowRewardedAdForMoreGames();
        int opened = m.Opened.Count;
        // Two thirds of 60 is 40, and the bounds leave 15 on either side of it for chance.
        Assert.InRange(opened, 25, 55); // about two in three of 60
        Assert.All(m.Opened, u => Assert.Equal(MoreGames, u.ToString()));
    }
}
