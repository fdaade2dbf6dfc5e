/*
 * Drives the menu's profile page through clicks on named buttons and compares what the
 * RankingScript component shows with what the preference store holds. A test builds a MenuFixture,
 * calls Open to reach the page, and reads names, icons and ticks back as plain strings through the
 * small helpers. Name and icon edits take two steps, a change on the page and then a confirm
 * click, so store and labels are checked on both sides of that click. Where a test reloads the
 * scene or builds a second fixture, it must call Open again, because the earlier component belongs
 * to the scene that is gone.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>The profile page of the real menu: name, icon, totals, tabs and the copied identifier.</summary>
public class ProfileTests
{

    /// <summary>
    /// The panel is looked up after the click, since the lookup relies on the page being open by
    /// then.
    /// </summary>
    static RankingScript Open(MenuFixture m)
    {
        m.Click("ProfileButton");
        return m.World.Find("RankingPanel")!.Get<RankingScript>()!;
    }

    static InputField Field(MenuFixture m) => m.World.Find("NameField")!.Get<InputField>()!;

    static string[] Names(RankingScript r) => r.PlayerNames.Select(t => t!.String).ToArray();

    /// <summary>
    /// Icons are compared by sprite name, so a test can check an icon object against an entry of
    /// IconsSprite.
    /// </summary>
    static string[] Icons(RankingScript r) => r.PlayeIcons.Select(o => o!.Get<Image>()!.Sprite!.Name).ToArray();

    /// <summary>Which ticks are shown, as a string like "x-----".</summary>
    static string Ticks(RankingScript r) => string.Concat(r.PlayerTicks.Select(o => o!.ActiveSelf ? 'x' : '-'));

    /// <summary>
    /// Focus comes first so that the typed text goes to the field, and the one frame afterwards
    /// lets the world process the input before a test reads it. Nothing is confirmed here; the
    /// caller clicks ConfirmNameButton for that.
    /// </summary>
    static void Type(MenuFixture m, string text)
    {
        Field(m).Focus();
        m.World.Controls.Type(text);
        m.World.StepFrames(1);
    }

    [Fact]
    public void A_fresh_store_shows_the_first_name_everywhere_with_its_length_and_icon_0_shown_and_ticked()
    {
        using var m = new MenuFixture();
        var r = Open(m);
        Assert.Equal(2, r.PlayerNames.Count);
        // "Player 1042" has 11 characters, which gives the "11/20" checked next.
        Assert.All(Names(r), n => Assert.Equal("Player 1042", n));
        Assert.Equal("11/20", r.CharacterLimitText!.String);
        Assert.All(Icons(r), s => Assert.Equal(r.IconsSprite[0]!.Name, s));
        Assert.Equal(6, r.IconsSprite.Count);
        Assert.Equal("x-----", Ticks(r));
        Assert.Equal(0, r.IconNum);
        Assert.Equal(new[] { "0", "0", "0", "0" },
            new[] { r.PlayerKillsText, r.StatKillsText, r.PlayerHeadshotText, r.StatHeadshotText }.Select(t => t!.String));
    }

    /// <summary>
    /// The last row types the 25 letters A to Y and expects the first 20, A to T, in both the field
    /// and the store. The empty row types nothing and still expects an empty field, so the field
    /// must not come up holding the current name.
    /// </summary>
    [Theory]
    [InlineData("Sgt. Hollis", "Sgt. Hollis", "11/20")]
    [InlineData("", "", "0/20")]                                           // an empty name is a name too
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXY", "ABCDEFGHIJKLMNOPQRST", "20/20")] // the field takes 20 and no more
    public void A_confirmed_name_is_stored_as_typed_and_shown_with_its_length(string typed, string stored, string count)
    {
        using var m = new MenuFixture();
        var r = Open(m);
        Type(m, typed);
        Assert.Equal(stored, Field(m).Text);
        Assert.Equal("11/20", r.CharacterLimitText!.String);   // nothing changes before the confirm
        m.Click("ConfirmNameButton");

        Assert.Equal(stored, m.Store.GetText(PrefKeys.PlayerName));
        Assert.All(Names(r), n => Assert.Equal(stored, n));
        Assert.Equal(count, r.CharacterLimitText.String);
    }

    [Fact]
    public void A_ticked_icon_is_stored_only_when_confirmed_and_an_unconfirmed_tick_is_gone_at_the_next_menu_start()
    {
        using var m = new MenuFixture();
        var r = Open(m);
        m.Click("Icon3Button");
        Assert.Equal("---x--", Ticks(r));
        Assert.Equal(3, r.IconNum);
        // The tick and IconNum move at the click, while the stored icon and the shown icons wait
        // for IconOkButton.
        Assert.Equal(0, m.Store.GetInt(PrefKeys.PlayerIcon));
        Assert.All(Icons(r), s => Assert.Equal(r.IconsSprite[0]!.Name, s));

        // Reloading the scene in the same world keeps the store but rebuilds the page, so a tick
        // held only by the old component is lost. The page must be opened again to get the new
        // component.
        m.World.LoadSceneNow("Menu");
        r = Open(m);
        Assert.Equal("x-----", Ticks(r));
        Assert.Equal(0, m.Store.GetInt(PrefKeys.PlayerIcon));

        m.Click("Icon4Button");
        m.Click("IconOkButton");
        Assert.Equal(4, m.Store.GetInt(PrefKeys.PlayerIcon));
        Assert.All(Icons(r), s => Assert.Equal(r.IconsSprite[4]!.Name, s));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_stored_icon_outside_the_list_shows_and_ticks_the_first_and_is_kept_until_the_player_picks(int damaged)
    {
        var store = PreferenceStore.InMemory();
        using (new MenuFixture(store)) { }   // the first install has run
        // The bad value is written after the first start, so the second fixture meets it as a
        // choice already in the store and not as a first install.
        store.SetInt(PrefKeys.PlayerIcon, damaged);
        using var m = new MenuFixture(store);
        var r = Open(m);
        Assert.All(Icons(r), s => Assert.Equal(r.IconsSprite[0]!.Name, s));
        Assert.Equal("x-----", Ticks(r));
        Assert.Equal(damaged, store.GetInt(PrefKeys.PlayerIcon));
        // Pressing OK without picking stores the icon that is ticked, which is the fallback 0, so
        // the bad value is replaced only at this point.
        m.Click("IconOkButton");
        Assert.Equal(0, store.GetInt(PrefKeys.PlayerIcon));
    }

    [Fact]
    public void The_totals_are_read_again_each_time_the_page_opens()
    {
        using var m = new MenuFixture();
        var r = Open(m);
        m.Click("ProfileBack");
        m.Store.SetInt(PrefKeys.TotalKills, 37);      // as missions add them
        m.Store.SetInt(PrefKeys.TotalHeadshots, 12);
        // The scene has not been reloaded, so r is still the live component and the result of this
        // second Open is not needed.
        Open(m);
        Assert.Equal(("37", "37"), (r.PlayerKillsText!.String, r.StatKillsText!.String));
        Assert.Equal(("12", "12"), (r.PlayerHeadshotText!.String, r.StatHeadshotText!.String));
    }

    [Fact]
    public void A_tab_shows_its_window_and_bar_takes_its_highlight_off_the_others_and_restarts_the_fade()
    {
        using var m = new MenuFixture();
        var r = Open(m);
        // Gives three letters per tab for highlight, window and bar, followed by a space. "-wb h--
        // " means that tab 0 is open with its window and bar, while the closed tab 1 has the
        // highlight object on.
        string State() => string.Concat(Enumerable.Range(0, 2).Select(k =>
            $"{(r.ButtonHighlighter[k]!.ActiveSelf ? 'h' : '-')}{(r.Windows[k]!.ActiveSelf ? 'w' : '-')}{(r.PlayerBars[k]!.ActiveSelf ? 'b' : '-')} "));
        Assert.Equal("-wb h-- ", State());
        var cover = r.Fade!.Get<TabFade>()!.Cover!;
        m.Run(1f);
        Assert.Equal(0f, cover.Colour.A);

        m.Click("RecordTab");
        Assert.Equal("h-- -wb ", State());
        // Read straight after the click, before the next m.Run lets the cover fade out again; a
        // fade that did not restart would still be at 0 here.
        Assert.Equal(1f, cover.Colour.A);   // faded in again from the start
        m.Run(1f);
        Assert.Equal(0f, cover.Colour.A);
        m.Click("ProfileTab");
        Assert.Equal("-wb h-- ", State());
    }

    [Fact]
    public void The_identifier_goes_to_the_clipboard_the_same_on_every_device()
    {
        var copied = new List<string>();
        for (int device = 0; device < 2; device++)
        {
            // A new fixture for each pass plays the part of another device. Both results are kept
            // in the list so that they can be compared after the loop.
            using var m = new MenuFixture();
            Open(m);
            m.Click("CopyIdButton");
            copied.Add(((MemoryClipboard)m.World.Services.Clipboard).Text);
            Assert.Equal(copied[0], m.World.Find("IdText")!.Get<Text>()!.String);   // the page shows what is copied
        }
        Assert.Matches("^[0-9A-Z]{14}$", copied[0]);
        Assert.Equal(copied[0], copied[1]);
    }

    [Fact]
    public void Name_and_icon_are_kept_across_a_restart_over_the_same_store_folder()
    {
        // The folder and the content are declared before the fixtures and so outlive both of them.
        // The second fixture can then reopen the same files.
        using var dir = new TestFolder("profile");
        using var content = MenuFixture.MakeContent();
        using (var m = new MenuFixture(PreferenceStore.Open(dir.Root), content.Root))
        {
            Open(m);
            Type(m, "Kestrel-7");
            m.Click("ConfirmNameButton");
            m.Click("Icon2Button");
            m.Click("IconOkButton");
            // The second fixture reads the folder through a new store, so the edits have to be
            // written out first.
            m.Store.Flush();
        }
        using (var m = new MenuFixture(PreferenceStore.Open(dir.Root), content.Root))
        {
            var r = Open(m);
            Assert.All(Names(r), n => Assert.Equal("Kestrel-7", n));
            // "Kestrel-7" has 9 characters, and the length label has to follow the stored name at
            // the start, without a new confirm.
            Assert.Equal("9/20", r.CharacterLimitText!.String);
            Assert.All(Icons(r), s => Assert.Equal(r.IconsSprite[2]!.Name, s));
            Assert.Equal("--x---", Ticks(r));
        }
    }
}
