/*
 * Checks the menu's outside links, the star rating and the lobby button's network test. Each test
 * builds a MenuFixture, whose constructor loads the real Menu scene, then drives it through
 * MenuScript calls or button clicks. Results are read from the recorder's opened links, the
 * preference store and the scene's objects. Stored values that the menu start depends on must be
 * set before the fixture is built.
 */
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Menus;

public class LinksAndRatingTests
{
    [Fact]
    public void The_shipped_menu_sets_no_outside_link_and_its_rating_start_opens_nothing_and_says_so_once()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.RateUsValue, 2); // this start is the third
        // Created before the fixture, because the fixture's constructor already starts the menu
        // and the rating start logs its line there.
        using var said = new TestLog("no address is set", quiet: true);
        using var m = new MenuFixture(store);
        var menu = m.Menu;
        Assert.Equal(0, store.GetInt(PrefKeys.RateUsValue));
        menu.OpenRatePanel();
        menu.OpenprivcyPanel();
        menu.OpenmorePanel();
        menu.VisitUs();
        menu.OpenprivcyPanel();

        Assert.Empty(m.Opened);
        Assert.All(new[] { menu.PrivacyPolicyLink, menu.DeveloperPageLink, menu.StorePageLink, menu.WebPageLink }, Assert.Empty);
        // The privacy page is requested twice but logs one line, so the four unset addresses make
        // four lines.
        Assert.Equal(4, said.Lines.Count);
        Assert.Single(said.Lines, l => l.Message.Contains("store page"));
        Assert.Single(said.Lines, l => l.Message.Contains("privacy page"));
    }

    [Fact]
    public void Menu_links_open_their_settings_and_the_network_tested_ones_wait_for_a_network()
    {
        using var m = new MenuFixture();
        var menu = m.Menu;
        menu.PrivacyPolicyLink = "https://example.org/privacy";
        menu.DeveloperPageLink = "https://example.org/developer";
        menu.OpenprivcyPanel();
        menu.OpenmorePanel();
        menu.VisitUs(); // its address is empty: nothing opens
        Assert.Equal(new[] { menu.PrivacyPolicyLink, menu.DeveloperPageLink }, m.Opened.Select(u => u.OriginalString));

        m.Services.IsReachable = false;
        menu.OpenHyperLinks("https://example.org/news");
        // With an address set, the missing network is the only thing left to stop VisitUs, so the
        // count stays at two.
        menu.WebPageLink = "https://example.org/web";
        menu.VisitUs();
        Assert.Equal(2, m.Opened.Count);
        m.Services.IsReachable = true;
        menu.OpenHyperLinks("https://example.org/news");
        menu.OpenHyperLinks("file:///home");
        // The two earlier links plus the news page make three: the file address is refused even
        // online, and the offline requests are not replayed.
        Assert.Equal(3, m.Opened.Count);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Stars_show_up_to_the_value_and_only_four_or_five_offer_the_rate_button(int val, bool rate)
    {
        using var m = new MenuFixture();
        var menu = m.Menu;
        // Lights all five stars first, so that a lower value also has to switch some off: 3 leaves
        // indexes 0 to 2 on and turns 3 and 4 off.
        menu.GetStarValue(5);
        menu.GetStarValue(val);
        for (int s = 0; s < 5; s++) Assert.Equal(s < val, menu.Stars[s].ActiveSelf);
        Assert.Equal(rate, menu.RateUsBtn!.ActiveSelf);
        Assert.Equal(!rate, menu.CloseRateBtn!.ActiveSelf);
    }

    [Fact]
    public void Rating_grants_gun_fourteen_and_closes_back_to_camera_drawing()
    {
        // The shipped menu has no store address, so one is supplied here; without it the click
        // would open no link to compare.
        using var m = new MenuFixture(storePageLink: "https://example.org/store");
        m.Click("RateButton");
        m.Click("Star5");
        m.Click("RateUsBtn");
        Assert.Equal(1, m.Store.GetInt(PrefKeys.GunBought(14)));
        Assert.Null(m.Find("RatePanel"));
        Assert.Equal(Ridgeline.Platform.UI.CanvasMode.Camera, m.Find("Canvas")!.Get<Ridgeline.Platform.UI.Canvas>()!.Mode);
        Assert.Equal(m.Menu.StorePageLink, Assert.Single(m.Opened).OriginalString);
    }

    [Fact]
    public void The_lobby_button_offline_makes_one_notice_per_press_and_leaves_the_music_on()
    {
        using var m = new MenuFixture();
        m.Services.IsReachable = false;
        m.Click("MultiplayerButton");
        m.Click("MultiplayerButton");
        Assert.Equal(2, m.World.Objects.Count(o => o.Name == "Notice" && !o.IsDestroyed));
        Assert.Null(m.Find("MultiplayerLoading"));
        Assert.Equal(1f, m.Menu.BGMusic!.Volume);
        // Both notices remove themselves within this time; the filter on IsDestroyed keeps removed
        // ones out of the count.
        m.Run(2.1f);
        Assert.Equal(0, m.World.Objects.Count(o => o.Name == "Notice" && !o.IsDestroyed));

        m.Services.IsReachable = true;
        m.Click("MultiplayerButton");
        Assert.NotNull(m.Find("MultiplayerLoading"));
        Assert.Equal(0f, m.Menu.BGMusic.Volume);
    }
}
