/*
 * Checks the buying of talents in the menu, from the click on the upgrade button through the
 * charge, the timed effects and the reward panel. The Menu helper fills a store before the fixture
 * starts and opens the page; the tests then click, advance the world by fixed times and compare
 * the store with the Talents component. Expected marks are built from Talents.ButtonOf, which maps
 * the order of purchase to button positions, so the strings follow the page's layout and not the
 * buying order. The store changes at the click, while marks, glow and reward panel follow at about
 * 2.5 and 4.5 seconds, so each m.Run length matters.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>The talents page of the real menu: buying in order, the costs, the marks and glow, the counters, the reward panel.</summary>
public class TalentsTests
{
    /// <summary>
    /// Talents sits on the Menu object and not on the page, so it can be read even when the talents
    /// page has not been opened.
    /// </summary>
    static Talents Page(MenuFixture m) => m.World.Find("Menu")!.Get<Talents>()!;

    /// <summary>
    /// The values are stored before the fixture is built because the menu reads the talent count at
    /// its start. The caller owns the returned fixture and disposes it.
    /// </summary>
    static MenuFixture Menu(int talents = 0, int coins = 0)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.TalentsNumber, talents);
        store.SetInt(PrefKeys.ScoreCoins, coins);
        var m = new MenuFixture(store);
        m.Click("TalentsButton");
        return m;
    }

    /// <summary>Which of the six talent buttons are marked bought, as a string like "---x--".</summary>
    static string Marked(Talents t) => string.Concat(t.TalentsButton.Select(b => IsMarked(b!) ? 'x' : '-'));

    /// <summary>
    /// Reading a mark also checks it: children 1 and 3 must be on with 0 and 2 off for a bought
    /// talent, and the reverse for one not bought. A mixture fails, and so does a button that can
    /// still be pressed when bought or cannot be pressed when not.
    /// </summary>
    static bool IsMarked(SceneObject b)
    {
        bool Child(int c) => b.Transform.GetChild(c).Object.ActiveSelf;
        bool marked = !Child(0) && Child(1) && !Child(2) && Child(3);
        bool fresh = Child(0) && !Child(1) && Child(2) && !Child(3);
        Assert.True(marked || fresh, $"talent button '{b.Name}' is half marked");
        Assert.Equal(marked, !b.Get<Button>()!.Interactable);
        return marked;
    }

    static string Shown(List<SceneObject?> list) => string.Concat(list.Select(o => o!.ActiveSelf ? 'x' : '-'));

    /// <summary>The marks wanted after the first n talents: the buttons 3, 5, 0, 2, 4, 1 in that order.</summary>
    static string MarksAfter(int n)
    {
        // For n = 2 the first two entries of ButtonOf are 3 and 5, which gives "---x-x". Take
        // stops at the end of the list, so n = 6 marks all six.
        var c = "------".ToCharArray();
        foreach (int b in Talents.ButtonOf.Take(n)) c[b] = 'x';
        return new string(c);
    }

    /// <summary>
    /// Only(3) gives "---x--". The index must lie between 0 and 5, since a negative length for
    /// either run of dashes would throw.
    /// </summary>
    static string Only(int b) => new string('-', b) + "x" + new string('-', 5 - b);

    /// <summary>
    /// The same count appears in three labels, and the combat level is 50 for each talent, so six
    /// talents show "300".
    /// </summary>
    static void AssertCounters(Talents t, int n)
    {
        Assert.Equal($"Upgraded {n} times", t.TalentsCount!.String);
        Assert.Equal(n.ToString(), t.PlayerTalentsCount!.String);
        Assert.Equal(n.ToString(), t.StatTalentsCount!.String);
        Assert.Equal((n * 50).ToString(), t.CombatLevelText!.String);
    }

    [Fact]
    public void The_first_talent_is_free_and_its_purchase_runs_the_animation_the_marks_the_glow_and_the_reward_panel()
    {
        using var m = Menu(coins: 300);
        var t = Page(m);
        var anim = t.TalentsPanel!.Get<Animator>()!;
        var sound = t.TalentsPanel!.Get<SoundSource>()!;
        Assert.False(anim.Enabled);
        Assert.False(sound.Enabled);
        Assert.Equal("------", Marked(t));

        m.Click("UpgradeButton");
        // The purchase is stored at the click, before the animation has played, while the marks
        // below stay unchanged until it ends.
        Assert.Equal(1, m.Store.GetInt(PrefKeys.TalentsNumber));
        Assert.Equal(300, m.Store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(1, m.Store.GetInt(PrefKeys.IsShowTalent));
        Assert.True(anim.Enabled && anim.IsInState("TalentsAnim"));
        Assert.True(sound.Enabled);
        Assert.False(t.UpgradeButton!.Interactable);

        // One second in, the animation is still playing, so the button remains unmarked although
        // the store already counts the talent.
        m.Run(1f);
        Assert.True(m.IsShown(m.Find("Banner")), "the purchase animation shows while it plays");
        Assert.Equal("------", Marked(t));

        m.Run(1.55f);   // past 2.5 s
        Assert.Equal(MarksAfter(1), Marked(t));
        Assert.Equal(3, t.i);
        Assert.Equal(Only(3), Shown(t.GlowyInner));
        Assert.Equal("500", t.TalentPrice!.String);
        AssertCounters(t, 1);
        Assert.True(t.UpgradeButton.Interactable);
        Assert.False(anim.Enabled);
        Assert.False(sound.Enabled);
        // The banner may be missing from the lookup or present but inactive once the animation is
        // over; both count as hidden.
        Assert.False(m.Find("Banner")?.ActiveSelf ?? false);
        Assert.All(t.TalentsButton, b => Assert.False(b!.Transform.GetChild(4).Object.ActiveSelf));

        // This makes 3.6 s since the click: the glow that began at 2.5 s is over, and the reward
        // panel has yet to open.
        m.Run(1.05f);   // the glow lasts 1 s
        Assert.Equal("------", Shown(t.GlowyInner));
        Assert.False(t.UpgradeRewardPanel!.ActiveSelf);

        m.Run(1f);      // past 4.5 s
        Assert.True(m.IsShown(t.UpgradeRewardPanel));
        Assert.Equal(Only(3), Shown(t.RewardsPanel));

        m.Click("CloseButton");
        Assert.False(t.UpgradeRewardPanel.ActiveSelf);
        Assert.Equal("------", Shown(t.RewardsPanel));
    }

    [Theory]
    [InlineData(1, 2000)]
    [InlineData(2, 4000)]
    [InlineData(3, 8000)]
    [InlineData(4, 12000)]
    [InlineData(5, 16000)]
    public void One_coin_short_opens_the_shop_and_charges_nothing_while_the_exact_cost_buys_the_next_talent(int owned, int cost)
    {
        using var m = Menu(owned, cost - 1);
        var t = Page(m);
        m.Click("UpgradeButton");
        Assert.True(m.IsShown(m.Menu.ShopPanel));
        // The shop opens over the talents page, not hidden under it: its back button is what a press there hits.
        var shopBack = m.Find("ShopBack")!;
        // The hit may land on a child of the button, such as its label, so either the button
        // itself or something beneath it is accepted.
        var top = m.World.UI.ElementAt(shopBack.Get<UIRect>()!.ScreenRect.Centre);
        Assert.True(top != null && (top == shopBack || top.Transform.IsChildOf(shopBack.Transform)), $"a press on the shop's back button hits '{top?.Name}'");
        Assert.Equal(owned, m.Store.GetInt(PrefKeys.TalentsNumber));
        Assert.Equal(cost - 1, m.Store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(0, m.Store.GetInt(PrefKeys.IsShowTalent));
        Assert.True(t.UpgradeButton!.Interactable);
        // Five seconds is longer than a whole purchase with its reward panel, so any step
        // scheduled by the refused click would have shown by now.
        m.Run(5f);
        Assert.Equal(MarksAfter(owned), Marked(t));
        Assert.False(t.UpgradeRewardPanel!.ActiveSelf);

        m.Click("ShopBack");
        // The coins are changed in the store while the page is open, and the next click must use
        // the new amount.
        m.Store.SetInt(PrefKeys.ScoreCoins, cost);
        m.Click("UpgradeButton");
        Assert.Equal(owned + 1, m.Store.GetInt(PrefKeys.TalentsNumber));
        Assert.Equal(0, m.Store.GetInt(PrefKeys.ScoreCoins));
        m.Run(2.55f);
        Assert.Equal(MarksAfter(owned + 1), Marked(t));
        // ButtonOf counts from 0, so with one talent owned the new one is entry 1, which is button
        // 5.
        Assert.Equal(Only(Talents.ButtonOf[owned]), Shown(t.GlowyInner));
        AssertCounters(t, owned + 1);
    }

    [Fact]
    public void Buying_all_six_charges_the_costs_in_order_moves_the_glow_to_each_new_talent_and_stops_at_six()
    {
        using var m = Menu(coins: 50000);
        var t = Page(m);
        // Entry n is the price label after purchase n + 1; the last is empty because nothing is
        // left to buy.
        string[] labels = { "500", "1000", "1500", "2000", "2500", "" };
        int coins = 50000;
        for (int n = 0; n < 6; n++)
        {
            m.Click("UpgradeButton");
            coins -= Talents.Costs[n];
            Assert.Equal(coins, m.Store.GetInt(PrefKeys.ScoreCoins));
            m.Run(2.55f);
            Assert.Equal(MarksAfter(n + 1), Marked(t));
            Assert.Equal(Only(Talents.ButtonOf[n]), Shown(t.GlowyInner));
            Assert.Equal(labels[n], t.TalentPrice!.String);
            // Together with the 2.55 s above this passes 4.5 s, when the reward panel opens. It is
            // closed again before the next purchase.
            m.Run(2f);
            Assert.Equal(Only(Talents.ButtonOf[n]), Shown(t.RewardsPanel));
            m.Click("CloseButton");
        }
        Assert.Equal(50000 - 42000, coins);
        AssertCounters(t, 6);
        Assert.False(t.UpgradeButton!.Object.ActiveSelf);

        // The hidden button's handler still does nothing past the sixth.
        m.Store.SetInt(PrefKeys.IsShowTalent, 0);
        // The button is hidden, so its handler is called directly. IsShowTalent was set back to 0
        // just before because the earlier purchases had left it at 1, and a stray write would
        // otherwise go unseen.
        t.UnlocksTalent();
        Assert.Equal(6, m.Store.GetInt(PrefKeys.TalentsNumber));
        Assert.Equal(coins, m.Store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(0, m.Store.GetInt(PrefKeys.IsShowTalent));
        Assert.False(t.IsCallPending(nameof(Talents.Checking)));
    }

    [Fact]
    public void A_negative_stored_count_buys_the_first_talent_for_free_instead_of_failing()
    {
        using var m = Menu(talents: -2, coins: 100);
        var t = Page(m);
        // From -2 the count must become 1 and not -1, so a negative count is treated as no talents
        // at all.
        m.Click("UpgradeButton");
        Assert.Equal(1, m.Store.GetInt(PrefKeys.TalentsNumber));
        Assert.Equal(100, m.Store.GetInt(PrefKeys.ScoreCoins));
        m.Run(2.55f);
        Assert.Equal(MarksAfter(1), Marked(t));
        AssertCounters(t, 1);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "500")]
    [InlineData(5, "2500")]
    [InlineData(6, "")]
    public void A_menu_start_shows_the_stored_talents_with_a_short_glow_on_the_newest_and_clears_the_bar_request(int n, string label)
    {
        // The store is built here and not by the Menu helper because the request flag has to be
        // set before the start, and the page is to stay unopened.
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.TalentsNumber, n);
        store.SetInt(PrefKeys.IsShowTalent, 1);
        using var m = new MenuFixture(store);
        var t = Page(m);
        Assert.Equal(0, store.GetInt(PrefKeys.IsShowTalent));
        Assert.Equal(MarksAfter(n), Marked(t));
        Assert.Equal(label, t.TalentPrice!.String);
        Assert.Equal(n < 6, t.UpgradeButton!.Object.ActiveSelf);
        // With no talents nothing glows; with all six the newest is ButtonOf[5], which is button
        // 1, giving "-x----".
        Assert.Equal(n == 0 ? "------" : Only(Talents.ButtonOf[n - 1]), Shown(t.GlowyInner));
        AssertCounters(t, n);
        m.Run(1.05f);
        Assert.Equal("------", Shown(t.GlowyInner));
        Assert.False(t.UpgradeRewardPanel!.ActiveSelf);
    }
}
