/*
 * Tests what the menu does when it starts and how its pages open, close and keep settings.
 * MenuFixture loads the Menu scene in its constructor, and loading that scene again in the same
 * world counts as another start over the same store. Tests that need GameStat.CheckString set
 * beforehand build the fixture with load: false, because the constructor resets the session
 * statics. Page checks rely on Find returning active objects only, so null means that the page is
 * closed.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Menus;

public class MenuStartTests
{
    [Fact]
    public void The_first_install_runs_on_the_first_menu_start_only()
    {
        // The new in-memory store is empty, so the load in the constructor is the very first menu
        // start.
        using var m = new MenuFixture();
        var s = m.Store;
        Assert.Equal(1, s.GetInt(PrefKeys.FirstInstall));
        Assert.Equal(2, s.GetInt(PrefKeys.TotalGrenades));
        Assert.Equal(2.15f, s.GetFloat(PrefKeys.SensitivitySlider));
        Assert.Equal("MusicOn", s.GetText(PrefKeys.Music));
        Assert.Equal("SoundOn", s.GetText(PrefKeys.Sfx));
        Assert.Equal(2, s.GetInt(PrefKeys.EquippedTeammate));
        Assert.Equal(1, s.GetInt(PrefKeys.SelectedMap));
        Assert.Equal(0, s.GetInt(PrefKeys.Energy));
        Assert.Equal(0, s.GetInt(PrefKeys.UnlockedLevel(1)));

        // The slider shows the first-install value, and the stored settings set the toggles.
        Assert.Equal(2.15f, m.Menu.SensitivitySlider!.Value);
        Assert.True(m.Menu.MusicOnButton!.ActiveSelf);
        Assert.False(m.Menu.MusicOffButton!.ActiveSelf);

        // A changed value survives the next menu start.
        s.SetInt(PrefKeys.TotalGrenades, 7);
        s.SetText(PrefKeys.PlayerName, "Hawk");
        m.World.LoadSceneNow("Menu");
        // A second first install would have put the grenades back to 2.
        Assert.Equal(7, s.GetInt(PrefKeys.TotalGrenades));
        Assert.Equal("Hawk", s.GetText(PrefKeys.PlayerName));
    }

    [Fact]
    public void Every_third_menu_start_opens_the_rating_page_once()
    {
        using var m = new MenuFixture(storePageLink: "https://example.org/store");
        // The first entry is the start made by the constructor. The count then goes 1, 2, back to
        // 0 on the third start, which opens the page, and 1 again on the fourth.
        var seen = new List<int> { m.Store.GetInt(PrefKeys.RateUsValue) };
        for (int i = 0; i < 3; i++)
        {
            m.World.LoadSceneNow("Menu");
            seen.Add(m.Store.GetInt(PrefKeys.RateUsValue));
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
        var opened = Assert.Single(m.Opened);
        Assert.Equal(m.Menu.StorePageLink, opened.OriginalString);
    }

    [Fact]
    public void Settings_persist_across_a_restart_over_the_same_store_folder()
    {
        using var dir = new TestFolder("settings");
        // Both fixtures share this content and neither owns it, so only the store folder carries
        // anything from one run to the next.
        using var content = MenuFixture.MakeContent();
        using (var m = new MenuFixture(PreferenceStore.Open(dir.Root), content.Root))
        {
            m.Click("SettingsButton");
            m.Click("MusicOnButton");   // shows "ON"; pressing it turns music off
            m.Click("SoundOnButton");
            m.Menu.SensitivitySlider!.Value = 3.5f; // the slider's change is bound to SetSensitiyvity
            Assert.Equal(0f, m.Menu.BGMusic!.Volume);
            // Writes the settings to the folder before the second store opens it.
            m.Store.Flush();
        }
        using (var m = new MenuFixture(PreferenceStore.Open(dir.Root), content.Root))
        {
            var menu = m.Menu;
            Assert.Equal("MusicOff", m.Store.GetText(PrefKeys.Music));
            Assert.Equal("SoundOff", m.Store.GetText(PrefKeys.Sfx));
            // A repeated first install would have put 2.15 here, so this also shows that the
            // changed value was kept.
            Assert.Equal(3.5f, m.Store.GetFloat(PrefKeys.SensitivitySlider));
            Assert.Equal(3.5f, menu.SensitivitySlider!.Value);
            Assert.Equal(0f, menu.BGMusic!.Volume);
            Assert.Equal(0f, menu.SFX!.Volume);
            Assert.True(menu.MusicOffButton!.ActiveSelf);
            Assert.False(menu.MusicOnButton!.ActiveSelf);
            Assert.True(menu.SoundOffButton!.ActiveSelf);
            Assert.False(menu.SoundOnButton!.ActiveSelf);
            Assert.Equal(2, m.Store.GetInt(PrefKeys.TotalGrenades)); // and the first install did not run again
        }
    }

    [Fact]
    public void With_sound_effects_off_interface_clicks_are_silent()
    {
        using var m = new MenuFixture();
        var sfx = m.Menu.SFX!;
        int start = sfx.OneShotCount;
        m.Click("StatsButton");
        Assert.Equal(start + 1, sfx.OneShotCount);
        m.Click("StatsBack");
        m.Menu.SettingsButtonWork("SoundOff");
        // Counted afresh, because closing the page and changing the setting may themselves have
        // played a click.
        int before = sfx.OneShotCount;
        m.Click("StatsButton");
        Assert.Equal(before, sfx.OneShotCount);
    }

    /// <summary>
    /// Pairs each return text with the page it must open, or null for none. Two texts lead to the
    /// shop, and the match is case-sensitive: "Back" opens the campaign page while "back" opens
    /// nothing.
    /// </summary>
    public static TheoryData<string, string?> ReturnPages => new()
    {
        { "Shop", "ShopPanel" },
        { "GetMedKitsAndGrenades", "ShopPanel" },
        { "Settings", "Settings" },
        { "Ranking", "RankingPanel" },
        { "UpgradeWeapon", "WeaponSelection" },
        { "Back", "GameSelection" },
        { "Talents", "TalentsPanel" },
        { "DailyRewardsOpen", "DailyRewardsPanel" },
        { "", null },
        { "TryWeapon", null },
        { "back", null },
    };

    /// <summary>
    /// TeamPanel and StatPanel are opened by none of the return texts; they are listed so that the
    /// test also sees them stay closed.
    /// </summary>
    static readonly string[] Pages = { "ShopPanel", "Settings", "RankingPanel", "WeaponSelection", "GameSelection", "TalentsPanel", "DailyRewardsPanel", "TeamPanel", "StatPanel" };

    [Theory]
    [MemberData(nameof(ReturnPages))]
    public void The_return_page_text_opens_its_page_and_is_left_as_it_was(string checkString, string? page)
    {
        // The text has to be set after the constructor's reset and before the menu starts, so
        // loading is left to the test.
        using var m = new MenuFixture(load: false);
        GameStat.CheckString = checkString;
        m.World.LoadSceneNow("Menu");

        foreach (var p in Pages)
            Assert.True((m.Find(p) != null) == (p == page), $"page {p} shown: {m.Find(p) != null}");
        Assert.Equal(checkString, GameStat.CheckString);
        // The shop and settings pages open over the main page, so it stays visible for them, as it
        // does when no page opens.
        bool mainHidden = page is "RankingPanel" or "WeaponSelection" or "GameSelection" or "TalentsPanel" or "DailyRewardsPanel";
        Assert.Equal(!mainHidden, m.Find("MainMenu") != null);
    }

    [Fact]
    public void The_campaign_page_covers_itself_with_the_loading_overlay_for_eight_seconds()
    {
        using var m = new MenuFixture(load: false);
        GameStat.CheckString = "Back";
        m.World.LoadSceneNow("Menu");
        Assert.Equal(1, m.Store.GetInt(PrefKeys.FirstTimeOpen));
        Assert.True(m.IsShown(m.Menu.AdsLoading));
        // The checks at 7.9 s and 8.1 s enclose the eight seconds, and the page must still be
        // there once the overlay has gone.
        m.Run(7.9f);
        Assert.True(m.IsShown(m.Menu.AdsLoading));
        m.Run(0.2f);
        Assert.False(m.IsShown(m.Menu.AdsLoading));
        Assert.Equal(0f, m.Menu.LoadingFill!.Fill);
        Assert.True(m.IsShown(m.Menu.GameSelection));
    }

    [Fact]
    public void Every_page_opens_and_closes_back_to_the_main_page()
    {
        using var m = new MenuFixture();
        // All pages are tried in turn on one menu, so each close has to restore the state the next
        // row starts from. The lobby must stay last: its countdown goes on after closing and loads
        // the match 21 s after opening, which three rounds of 8.1 s would pass.
        var pairs = new (string open, string page, string close)[]
        {
            ("TeamButton", "TeamPanel", "TeamBack"), ("TalentsButton", "TalentsPanel", "TalentsBack"),
            ("ShopButton", "ShopPanel", "ShopBack"), ("SettingsButton", "Settings", "SettingsBack"),
            ("ProfileButton", "RankingPanel", "ProfileBack"), ("StatsButton", "StatPanel", "StatsBack"),
            ("DailyButton", "DailyRewardsPanel", "DailyBack"), ("QuitButton", "Quit", "QuitNoButton"),
            ("WeaponsButton", "WeaponSelection", "WeaponsBack"), ("CampaignButton", "GameSelection", "CampaignBack"),
            ("RateButton", "RatePanel", "CloseRateBtn"), ("MoreGamesButton", "MoreGamesPanel", "MoreGamesCloseButton"),
            ("MultiplayerButton", "MultiplayerLoading", "LobbyBackButton"),
        };
        var canvas = m.Find("Canvas")!.Get<Canvas>()!;
        foreach (var (open, page, close) in pairs)
        {
            m.Click(open);
            m.Run(8.1f); // past the campaign page's loading overlay
            Assert.True(m.Find(page) != null, $"{open} did not open {page}");
            m.Click(close);
            Assert.True(m.Find(page) == null, $"{close} did not close {page}");
            Assert.True(m.Find("MainMenu") != null, $"main page not back after {close}");
            Assert.True(m.Find("Menu Camera") != null);
            // Some pages switch the canvas to overlay, so a close that forgot to switch it back
            // would show here.
            Assert.Equal(CanvasMode.Camera, canvas.Mode);
        }
    }

    [Fact]
    public void Overlay_pages_switch_the_main_canvas_and_their_close_switches_it_back()
    {
        using var m = new MenuFixture();
        var canvas = m.Find("Canvas")!.Get<Canvas>()!;
        Assert.Equal(CanvasMode.Camera, canvas.Mode);
        // Calls the handler by name instead of clicking, so the canvas switch is tested apart from
        // the button's binding in the scene.
        m.Menu.MenuButtonsWork("Shop");
        Assert.Equal(CanvasMode.Overlay, canvas.Mode);
        Assert.True(m.Find("MainMenu") != null); // the shop opens over the main page
        m.Menu.MenuButtonsWork("ShopClose");
        Assert.Equal(CanvasMode.Camera, canvas.Mode);
    }

    [Fact]
    public void An_unknown_button_name_changes_nothing_and_plays_nothing()
    {
        using var m = new MenuFixture();
        int clicks = m.Menu.SFX!.OneShotCount;
        // The number of active objects stands for the whole screen, so a page or panel opened by
        // mistake would change it.
        int shown = m.World.Objects.Count(o => o.ActiveInScene);
        m.Menu.MenuButtonsWork("campaign");
        m.Menu.SettingsButtonWork("Music");
        Assert.Equal(clicks, m.Menu.SFX.OneShotCount);
        Assert.Equal(shown, m.World.Objects.Count(o => o.ActiveInScene));
    }

    [Fact]
    public void Quit_yes_asks_the_program_to_stop()
    {
        using var m = new MenuFixture();
        m.Click("QuitButton");
        // Opening the quit page must not ask for the exit yet; only the yes button does. The
        // request ends in the recorder, so the test process goes on.
        Assert.False(m.Services.ExitRequested);
        m.Click("QuitYesButton");
        Assert.True(m.Services.ExitRequested);
    }

    [Fact]
    public void The_version_text_is_the_programs_own_version()
    {
        using var m = new MenuFixture();
        Assert.Equal("Version " + MenuScript.ApplicationVersion, m.Menu.VersionText!.String);
        // In semantic versioning a plus sign starts the build metadata, which must not reach the
        // player's screen.
        Assert.DoesNotContain("+", MenuScript.ApplicationVersion);
        Assert.NotEmpty(MenuScript.ApplicationVersion);
    }
}
