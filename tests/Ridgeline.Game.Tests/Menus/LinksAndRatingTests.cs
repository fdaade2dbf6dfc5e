using Ridgeline.Game.Common;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Menus;

public class LinksAndRatingTests
{
    [Theory]
    [InlineData("https://ridgeline.example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/a?b=c", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("example.org/page", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://", false)]
    [InlineData("--help", false)]
    public void Only_http_and_https_addresses_reach_the_opener(string address, bool opened)
    {
        var seen = new List<Uri>();
        var old = OutsideLinks.Launcher;
        OutsideLinks.Launcher = u => { seen.Add(u); return true; };
        try
        {
            Assert.Equal(opened, OutsideLinks.Open(address));
            Assert.Equal(opened ? 1 : 0, seen.Count);
            if (opened) Assert.True(seen[0].Scheme is "http" or "https");
        }
        finally
        {
            OutsideLinks.Launcher = old;
        }
    }

    [Fact]
    public void Menu_links_open_their_settings_and_the_network_tested_ones_wait_for_a_network()
    {
        using var m = new MenuWorld();
        var menu = m.Menu;
        menu.OpenprivcyPanel();
        menu.OpenmorePanel();
        menu.VisitUs(); // its address is empty by default: nothing opens
        Assert.Equal(new[] { menu.PrivacyPolicyLink, menu.DeveloperPageLink }, m.Opened.Select(u => u.OriginalString));

        Network.IsReachable = false;
        menu.OpenHyperLinks("https://example.org/news");
        Assert.Equal(2, m.Opened.Count);
        Network.IsReachable = true;
        menu.OpenHyperLinks("https://example.org/news");
        menu.OpenHyperLinks("file:///home");
        Assert.Equal(3, m.Opened.Count);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Stars_show_up_to_the_value_and_only_four_or_five_offer_the_rate_button(int val, bool rate)
    {
        using var m = new MenuWorld();
        var menu = m.Menu;
        menu.GetStarValue(5);
        menu.GetStarValue(val);
        for (int s = 0; s < 5; s++) Assert.Equal(s < val, menu.Stars[s].ActiveSelf);
        Assert.Equal(rate, menu.RateUsBtn!.ActiveSelf);
        Assert.Equal(!rate, menu.CloseRateBtn!.ActiveSelf);
    }

    [Fact]
    public void Rating_grants_gun_fourteen_and_closes_back_to_camera_drawing()
    {
        using var m = new MenuWorld();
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
        using var m = new MenuWorld();
        Network.IsReachable = false;
        m.Click("MultiplayerButton");
        m.Click("MultiplayerButton");
        Assert.Equal(2, m.World.Objects.Count(o => o.Name == "Notice" && !o.IsDestroyed));
        Assert.Null(m.Find("MultiplayerLoading"));
        Assert.Equal(1f, m.Menu.BGMusic!.Volume);
        m.Run(2.1f);
        Assert.Equal(0, m.World.Objects.Count(o => o.Name == "Notice" && !o.IsDestroyed));

        Network.IsReachable = true;
        m.Click("MultiplayerButton");
        Assert.NotNull(m.Find("MultiplayerLoading"));
        Assert.Equal(0f, m.Menu.BGMusic.Volume);
    }
}
