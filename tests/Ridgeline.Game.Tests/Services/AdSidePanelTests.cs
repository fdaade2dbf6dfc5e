/*
 * Checks the timed side panels by stepping a world frame by frame and reading what the scene
 * shows. AdSidePanelTests builds a small scene through Fixture, which feeds links, a preference
 * store and a reachability flag into a fresh world; Follow then records when a shown value
 * changes, and AssertAt compares that moment with the due time. ShippedAdSidePanelTests makes
 * similar checks on the menu and on a mission as shipped. Reachability is set before a scene
 * loads, since the tests concern the state found at its start. A fixture resets the test session
 * when it opens and when it closes, so fixtures are used one after another.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;
using Time = Ridgeline.Platform.Core.Time;

namespace Ridgeline.Game.Tests.Services;

/// <summary>
/// The countdown panel, the cross-promotion icon and the internet check in a small scene: a confirmation panel
/// (inactive, as scenes keep it), a promotion icon with three icons and links, and an object that needs the network.
/// </summary>
public sealed class AdSidePanelTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// ICONURLS is a mark that Fixture replaces with the quoted links before the scene is loaded.
    /// The timer and button are bound by path, so renaming an object here means changing its ref as
    /// well.
    /// </summary>
    const string Scene = """
          - name: Canvas
            components:
              - Canvas: { Mode: Overlay }
            children:
              - name: ConfirmPanel
                active: false
                components:
                  - ConfirmPanel: { timer: { ref: Canvas/ConfirmPanel/Timer, component: Text }, showBtn: { ref: Canvas/ConfirmPanel/ShowButton, component: Button } }
                children:
                  - name: Timer
                    components:
                      - Text: {}
                  - name: ShowButton
                    components:
                      - Button: {}
              - name: Promo
                components:
                  - Image: {}
                  - CrossPromo:
                      Icons: [{ sprite: "promo/icon_0" }, { sprite: "promo/icon_1" }, { sprite: "promo/icon_2" }]
                      IconURLs: [ICONURLS]
              - name: Offer
                components:
                  - CheckInternet: {}
        """;

    static readonly string[] Links = { "https://a.example/0", "https://a.example/1", "https://a.example/2" };

    /// <summary>
    /// The order of the set-up matters: session reset, content, reachability and store come before
    /// the world, and the scene loads last. A store passed in outlives the fixture, which lets a
    /// test carry saved values into a second run.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        readonly TestContent _content;
        public readonly ServiceRecorder Outside = new();
        public readonly PreferenceStore Store;
        public readonly World World;

        public Fixture(PreferenceStore? store = null, bool online = true, string[]? links = null)
        {
            TestSession.Reset();
            var urls = string.Join(", ", (links ?? Links).Select(l => "\"" + l + "\""));
            _content = new TestContent("adpanels").Build("Panels").Scene("Panels", Scene.Replace("ICONURLS", urls) + "\n");
            Outside.IsReachable = online;
            Store = store ?? PreferenceStore.InMemory();
            World = TestWorld.Create(Store, _content.Source(), services: new WorldServices(Outside));
            World.LoadSceneNow("Panels");
        }

        public SceneObject Child(string name) => World.Find("Canvas")!.Transform.Find(name)!.Object;
        public SceneObject Panel => Child("ConfirmPanel");
        public ConfirmPanel Confirm => Panel.Get<ConfirmPanel>()!;
        public Button ShowButton => Panel.Transform.Find("ShowButton")!.Object.Get<Button>()!;
        public string TimerText => Panel.Transform.Find("Timer")!.Object.Get<Text>()!.String;
        public SceneObject PromoObject => Child("Promo");
        public CrossPromo Promo => PromoObject.Get<CrossPromo>()!;
        public string ShownIcon => PromoObject.Get<Image>()!.Sprite?.Name ?? "";

        public void Dispose()
        {
            World.Dispose();
            _content.Dispose();
            TestSession.Reset();
        }
    }

    /// <summary>Steps frame by frame, noting when (since <paramref name="from"/>) each change of <paramref name="read"/> shows.</summary>
    static List<(double At, string Value)> Follow(World w, double from, float seconds, Func<string> read)
    {
        // The list opens with the value before any step and grows only on a change, so entry k is
        // the k-th change and a steady value leaves a single entry.
        var seen = new List<(double, string)> { (Time.Now - from, read()) };
        for (int i = 0; i < (int)MathF.Ceiling(seconds / Frame); i++)
        {
            w.Step(Frame);
            var v = read();
            if (v != seen[^1].Item2) seen.Add((Time.Now - from, v));
        }
        return seen;
    }

    /// <summary>
    /// A change can only be seen at the end of a frame, so it may show up to one frame late but not
    /// early; 1e-4 absorbs rounding. For 0.2 s the accepted range is about 0.1999 to 0.2168.
    /// </summary>
    static void AssertAt(double expected, double actual) =>
        Assert.InRange(actual, expected - 1e-4, expected + Frame + 1e-4);

    // ---- the confirmation countdown ----

    [Fact]
    public void The_count_runs_5_to_0_then_presses_the_button_every_second_while_the_panel_stays_up()
    {
        using var f = new Fixture();
        f.World.Step(Frame);
        var presses = new List<double>();
        double opened = 0;
        f.ShowButton.Clicked.AddListener(() => presses.Add(Time.Now - opened));

        opened = Time.Now;
        f.Panel.SetActive(true);
        Assert.Equal(5, f.Confirm.t);
        // The first drop comes after 0.2 s and the others a second apart, so 0 shows at 4.2 s.
        // From then on the button is pressed instead, at 5.2, 6.2 and 7.2 s, which gives three
        // presses within 7.5 s.
        var shown = Follow(f.World, opened, 7.5f, () => f.TimerText);

        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown.Select(s => s.Value));
        for (int k = 1; k < shown.Count; k++) AssertAt(0.2 + (k - 1), shown[k].At);
        Assert.Equal(3, presses.Count);
        for (int k = 0; k < presses.Count; k++) AssertAt(5.2 + k, presses[k]);
        Assert.Equal(0, f.Confirm.t);
    }

    [Fact]
    public void A_listener_that_hides_the_panel_ends_the_count_at_the_first_press()
    {
        using var f = new Fixture();
        int presses = 0;
        f.ShowButton.Clicked.AddListener(() => { presses++; f.Panel.SetActive(false); });
        f.Panel.SetActive(true);
        // Left running for 12 s, the panel would press seven times, at 5.2 to 11.2 s; hiding it
        // from inside the first press must cancel the rest.
        f.World.RunFor(12f);
        Assert.Equal(1, presses);
        Assert.False(f.Confirm.IsCallPending(nameof(ConfirmPanel.ReduceTime)));
    }

    [Fact]
    public void Hiding_the_panel_stops_the_count_and_opening_it_again_starts_over_at_5()
    {
        using var f = new Fixture();
        int presses = 0;
        f.ShowButton.Clicked.AddListener(() => presses++);
        f.Panel.SetActive(true);
        f.World.RunFor(2f);
        Assert.Equal("3", f.TimerText);

        f.Panel.SetActive(false);
        f.World.RunFor(10f);
        Assert.Equal(0, presses);
        Assert.Equal("3", f.TimerText);

        f.Panel.SetActive(true);
        Assert.Equal("5", f.TimerText);
        Assert.Equal(5, f.Confirm.t);
        // One count only: a call left over from the first opening would count twice as fast and press early.
        f.World.RunFor(5.1f);
        // By 5.1 s the count has stood at 0 since 4.2 s and the first press is still 0.1 s away;
        // the next 0.2 s go past it.
        Assert.Equal("0", f.TimerText);
        Assert.Equal(0, presses);
        f.World.RunFor(0.2f);
        Assert.Equal(1, presses);
    }

    // ---- the cross-promotion icon ----

    [Fact]
    public void The_icon_changes_every_2_5_seconds_and_wraps_after_the_last()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.IconNum, 1);
        using var f = new Fixture(store);
        f.World.Step(Frame);
        // The rotation is timed from the beginning of the first step, which has already taken one
        // frame.
        double started = Time.Now - Frame;
        Assert.Equal(3, f.Promo.TotalIcons);
        Assert.Equal("promo/icon_1", f.ShownIcon);
        Assert.Equal(Links[1], f.Promo.LinkToOpen);

        // Changes fall at 2.5, 5 and 7.5 s, so 7.6 s hold three of them and four values: 1, 2, 0,
        // 1. Icon and link are joined into one string, so a link that lagged a frame behind its
        // icon would show as an extra entry.
        var shown = Follow(f.World, started, 7.6f, () => f.ShownIcon + " " + f.Promo.LinkToOpen);
        Assert.Equal(new[] { 1, 2, 0, 1 }.Select(i => $"promo/icon_{i} {Links[i]}"), shown.Select(s => s.Value));
        for (int k = 1; k < shown.Count; k++) AssertAt(2.5 * k, shown[k].At);
        Assert.Equal(1, store.GetInt(PrefKeys.IconNum));
    }

    [Fact]
    public void The_rotation_goes_on_in_the_next_run_where_the_last_one_stopped()
    {
        var store = PreferenceStore.InMemory();
        using (var first = new Fixture(store))
        {
            // With nothing stored the rotation starts at icon 0 and changes at 2.5 and 5 s, so 5.1
            // s end on icon 2.
            first.World.RunFor(5.1f);
            Assert.Equal("promo/icon_2", first.ShownIcon);
        }
        using var second = new Fixture(store);
        second.World.Step(Frame);
        Assert.Equal("promo/icon_2", second.ShownIcon);
        Assert.Equal(Links[2], second.Promo.LinkToOpen);
        second.World.RunFor(2.5f);
        Assert.Equal("promo/icon_0", second.ShownIcon);
    }

    /// <summary>An index stored when the list was longer (or a damaged one) starts the rotation over at the first icon.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(-2)]
    public void A_stored_index_outside_the_list_shows_the_first_icon(int stored)
    {
        var store = PreferenceStore.InMemory();
        // Valid indexes are 0 to 2, so 3 is the first one past the end.
        store.SetInt(PrefKeys.IconNum, stored);
        using var f = new Fixture(store);
        f.World.Step(Frame);
        Assert.Equal("promo/icon_0", f.ShownIcon);
        Assert.Equal(Links[0], f.Promo.LinkToOpen);
        // The corrected index is saved too, not only used for display.
        Assert.Equal(0, store.GetInt(PrefKeys.IconNum));
        f.World.RunFor(2.5f);
        Assert.Equal("promo/icon_1", f.ShownIcon);
    }

    /// <summary>
    /// Only http and https links reach the outside service; the other schemes, the command-like
    /// text and the empty link open nothing. A refused link must also leave a warning that quotes
    /// it, except the empty one, for which no warning is required.
    /// </summary>
    [Theory]
    [InlineData("https://ridgeline.example/games/x", true)]
    [InlineData("http://ridgeline.example/games/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://ridgeline.example/x", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open https://ridgeline.example", false)]
    [InlineData("", false)]
    public void Only_a_web_address_opens_from_the_icon(string link, bool opens)
    {
        using var f = new Fixture(links: new[] { link, link, link });
        f.World.Step(Frame);
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        Log.Written += OnLog;
        try
        {
            f.Promo.OpenCrossPromoLink();
        }
        finally
        {
            // Log.Written is static and would keep this handler and its list for later tests, so
            // it is removed even when the call throws.
            Log.Written -= OnLog;
        }
        if (opens) Assert.Equal(new[] { new Uri(link) }, f.Outside.OpenedLinks);
        else Assert.Empty(f.Outside.OpenedLinks);
        if (!opens && link != "") Assert.Contains(warnings, w => w.Contains("link refused") && w.Contains(link));
    }

    // ---- offline ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Offline_at_start_the_objects_that_need_the_network_hide_and_the_icon_opens_nothing(bool online)
    {
        using var f = new Fixture(online: online);
        f.World.Step(Frame);
        Assert.Equal(online, f.Child("Offer").ActiveSelf);
        Assert.Equal(online, f.PromoObject.ActiveSelf);

        // Called directly on the component, so that even with the icon hidden the call itself must
        // open nothing while offline.
        f.Promo.OpenCrossPromoLink();
        Assert.Equal(online ? 1 : 0, f.Outside.OpenedLinks.Count);
        // Hidden, the icon still keeps its rotation going.
        f.World.RunFor(2.5f);
        Assert.Equal("promo/icon_1", f.ShownIcon);
    }
}

/// <summary>The panels as the shipped menu and missions place them.</summary>
public sealed class ShippedAdSidePanelTests
{
    static SceneObject Named(World w, string name) => w.Objects.First(o => o.Name == name);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Offline_the_menu_hides_its_outside_page_buttons_and_the_promotion_icon(bool online)
    {
        using var m = new Menus.MenuFixture(load: false);
        m.Services.IsReachable = online;
        m.World.LoadSceneNow("Menu");
        m.World.Step(1f / 60f);
        foreach (var name in new[] { "MoreGamesButton", "VisitUsButton", "CrossPromo" })
            Assert.True(online == Named(m.World, name).ActiveSelf, $"{name} shown: {!online}");
        // The rewarded offers stay: offline they say so themselves.
        Assert.True(m.IsShown(m.Find("CampaignButton")));
    }

    [Fact]
    public void The_menus_confirmation_panel_counts_down_presses_its_button_and_closes()
    {
        using var m = new Menus.MenuFixture();
        m.World.Step(1f / 60f);
        var panel = Named(m.World, "ConfirmPanel");
        Assert.False(panel.ActiveSelf);
        var confirm = panel.Get<ConfirmPanel>()!;
        int presses = 0;
        confirm.showBtn!.Clicked.AddListener(() => presses++);
        Assert.Equal("ShowButton", confirm.showBtn.Object.Name);

        panel.SetActive(true);
        Assert.Equal("5", confirm.timer!.String);
        // After 4.3 s the drop to 0 at 4.2 s has passed; one more second goes past the first press
        // at 5.2 s.
        m.Run(4.3f);
        Assert.Equal("0", confirm.timer.String);
        m.Run(1f);
        Assert.Equal(1, presses);

        // Closed at about 5.3 s, before the next press is due at 6.2 s; a count that went on would
        // add three presses in the 3 s below.
        panel.Transform.Find("Panel/CloseButton")!.Object.Get<Button>()!.Click();
        Assert.False(panel.ActiveSelf);
        m.Run(3f);
        Assert.Equal(1, presses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Offline_the_missions_pause_bar_has_no_more_games_button(bool online)
    {
        using var w = RealMissionWorld.Create(services: new WorldServices(new ServiceRecorder { IsReachable = online }));
        w.LoadSceneNow("GunStrike");
        w.Step(1f / 60f);
        Named(w, "PausePanel").SetActive(true);
        w.Step(1f / 60f);
        Assert.Equal(online, Named(w, "BarMoreAppsButton").ActiveSelf);
        // The shop button is checked for being active in the scene, which shows that the bar
        // itself is open and that the other button is hidden on its own account.
        Assert.True(Named(w, "BarShopButton").ActiveInScene);
    }
}
