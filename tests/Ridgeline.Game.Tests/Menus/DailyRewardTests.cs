/*
 * Drives the daily reward page of the menu: which step can be claimed, what it pays, how the wait
 * counts down and how a video ends it. A test builds a MenuFixture, opens the page, moves the
 * fixture's clock by hand and steps frames, then reads buttons, status text and store. Store
 * values are checked straight after a click, but page checks come after a frame, which lets the
 * page take in the new clock or store. State that must exist before the menu loads goes into a
 * PreferenceStore handed to the constructor.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Menus;

public class DailyRewardTests
{
    /// <summary>
    /// StartManager, CompleteLoad and the Showing check must all name the same unit, so they share
    /// this id.
    /// </summary>
    const string Unit = "rewarded_test";
    const int Day = 86400;

    static readonly TimeSpan OneMillisecond = TimeSpan.FromMilliseconds(1);

    static void Frame(MenuFixture m) => m.World.Step(1f / 60f);

    /// <summary>The menu with the daily page open and one frame run.</summary>
    static DailyReward OpenPage(MenuFixture m)
    {
        m.Click("DailyButton");
        Frame(m);
        return m.Find("DailyRewardsPanel")!.Get<DailyReward>()!;
    }

    static string Status(DailyReward page) => page.displayText!.String;

    /// <summary>
    /// Marks are found by child position, 1 for claimed and 2 for ready, so reordering a reward
    /// button's children breaks these helpers. Steps count from 0 here, while the button names
    /// count from Day1.
    /// </summary>
    static bool Claimed(DailyReward page, int step) => page.rewardButton[step].Transform.GetChild(1).Object.ActiveSelf;
    static bool ReadyMark(DailyReward page, int step) => page.rewardButton[step].Transform.GetChild(2).Object.ActiveSelf;
    static bool Usable(DailyReward page, int step) => page.rewardButton[step].Interactable;

    /// <summary>
    /// The stored day is the zero-based index of the step to claim next: 1 means Day2 is due and
    /// Day1 is already claimed. FirstDay is 1, the value a first run leaves behind, and a last
    /// claim of Never means no wait is running.
    /// </summary>
    static PreferenceStore StoreAtStep(int day)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.FirstDay, 1);
        store.SetInt(PrefKeys.Day, day);
        store.SetText(PrefKeys.LastRewarded, TickText.Never);
        return store;
    }

    [Fact]
    public void A_fresh_store_claims_day_one_and_the_next_step_waits_strictly_longer_than_the_set_wait()
    {
        using var m = new MenuFixture();
        var page = OpenPage(m);
        Assert.Equal(Day, page.secondsToWait);
        Assert.Equal(DailyReward.ReadyText, Status(page));
        Assert.True(Usable(page, 0));
        Assert.True(ReadyMark(page, 0));
        Assert.All(Enumerable.Range(1, 6), i => Assert.False(Usable(page, i)));

        m.Click("Day1");
        Assert.Equal(500, m.Store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(1, m.Store.GetInt(PrefKeys.Day));
        Assert.Equal(TickText.Format(m.Clock.LocalNow), m.Store.GetText(PrefKeys.LastRewarded));
        Assert.NotNull(m.Find("DailyCoins"));
        // The click has already changed the store; this frame brings the marks and the text up to
        // date.
        Frame(m);
        Assert.Equal("Reward in \"24h 00m 00s\"", Status(page));
        Assert.True(Claimed(page, 0));
        Assert.False(ReadyMark(page, 0));
        Assert.False(Usable(page, 0));
        Assert.False(Usable(page, 1));

        // Exactly 86400 seconds is still too early: the text has reached zero but the button stays
        // locked. One millisecond more opens it, which pins the comparison as strictly greater.
        m.Clock.Advance(TimeSpan.FromSeconds(Day));
        Frame(m);
        Assert.False(Usable(page, 1));
        Assert.Equal("Reward in \"00h 00m 00s\"", Status(page));

        m.Clock.Advance(OneMillisecond);
        Frame(m);
        Assert.Equal(DailyReward.ReadyText, Status(page));
        m.Click("Day2");
        Assert.Equal(1, m.Store.GetInt(PrefKeys.GunBought(5)));
        Assert.Equal(2, m.Store.GetInt(PrefKeys.Day));
        // Day2 pays gun 5 and no coins, so the 500 from Day1 must be unchanged.
        Assert.Equal(500, m.Store.GetInt(PrefKeys.ScoreCoins));
    }

    /// <summary>
    /// The clock advances by a day less the seconds left, so 18187 left (5 h, 3 min, 7 s) means an
    /// advance of 68213. A fraction counts as a whole second and carries over: 59.6 becomes 60 and
    /// shows as one minute.
    /// </summary>
    [Theory]
    [InlineData(5 * 3600 + 3 * 60 + 7, "05h 03m 07s")]
    [InlineData(59.6, "00h 01m 00s")] // whole seconds round up: never "60s"
    [InlineData(0.4, "00h 00m 01s")]
    [InlineData(3600, "01h 00m 00s")]
    public void The_waiting_text_shows_hours_minutes_and_seconds_left(double secondsLeft, string shown)
    {
        using var m = new MenuFixture();
        var page = OpenPage(m);
        page.GetReward();
        m.Clock.Advance(TimeSpan.FromSeconds(Day - secondsLeft));
        Frame(m);
        Assert.Equal($"Reward in \"{shown}\"", Status(page));
    }

    /// <summary>
    /// Columns are the stored step, the coins paid, the gun granted (-1 for none, since 0 is a real
    /// gun) and the stored step afterwards. The last row stays at 6 because no step follows it.
    /// </summary>
    [Theory]
    [InlineData(0, 500, -1, 1)]
    [InlineData(1, 0, 5, 2)]
    [InlineData(2, 1000, -1, 3)]
    [InlineData(3, 0, 9, 4)]
    [InlineData(4, 12000, -1, 5)]
    [InlineData(5, 0, 0, 6)]
    [InlineData(6, 0, 14, 6)]
    public void Each_step_grants_its_reward_and_moves_the_day_on(int day, int coins, int gun, int dayAfter)
    {
        var store = StoreAtStep(day);
        // Starting from 100 coins shows that a reward is added to the balance and does not replace
        // it.
        store.SetInt(PrefKeys.ScoreCoins, 100);
        using var m = new MenuFixture(store);
        var page = OpenPage(m);
        // Steps before the stored one must already be marked. For day 0 the range is empty and the
        // check passes trivially.
        Assert.All(Enumerable.Range(0, day), i => Assert.True(Claimed(page, i)));
        m.Click($"Day{day + 1}");
        Assert.Equal(100 + coins, store.GetInt(PrefKeys.ScoreCoins));
        if (gun >= 0) Assert.Equal(1, store.GetInt(PrefKeys.GunBought(gun)));
        Assert.Equal(dayAfter, store.GetInt(PrefKeys.Day));
    }

    [Fact]
    public void The_last_step_repeats_and_its_button_can_be_claimed_again_once_ready()
    {
        using var m = new MenuFixture(StoreAtStep(6));
        var page = OpenPage(m);
        m.Click("Day7");
        Frame(m);
        m.Clock.Advance(TimeSpan.FromSeconds(Day + 1));
        Frame(m);
        Assert.True(Usable(page, 6));
        Assert.True(page.rewardButton[6].IsActiveAndEnabled);
        Assert.True(ReadyMark(page, 6));
        // The first claim has already set this flag, so it is cleared to make the second grant
        // visible.
        m.Store.SetInt(PrefKeys.GunBought(14), 0);
        m.Click("Day7");
        Assert.Equal(1, m.Store.GetInt(PrefKeys.GunBought(14)));
        Assert.Equal(6, m.Store.GetInt(PrefKeys.Day));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(40)]
    [InlineData(-3)]
    public void A_step_outside_the_list_grants_nothing_and_breaks_nothing(int day)
    {
        var store = StoreAtStep(day);
        using var m = new MenuFixture(store);
        var page = OpenPage(m);
        // Calls the claim directly, because a step outside 0 to 6 has no button of its own to
        // click.
        page.GetReward();
        Frame(m);
        Assert.Equal(0, store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(day, store.GetInt(PrefKeys.Day));
        // A step past the end (7 or 40) marks all seven as claimed, while a negative one marks
        // none.
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(day > 0, Claimed(page, i)));
    }

    [Fact]
    public void A_rewarded_video_makes_the_next_step_ready_at_once_and_one_closed_early_pays_nothing()
    {
        using var m = new MenuFixture();
        m.Videos.StartManager(m.World, Unit);
        var page = OpenPage(m);
        m.Click("Day1");
        Frame(m);

        m.Click("DailyVideoButton");
        Frame(m);
        Assert.Equal(Unit, m.Videos.Showing);
        m.Videos.Close();
        // Two frames, as in the completed case below, give a wrongly paid reward time to reach the
        // page before the check.
        Frame(m);
        Frame(m);
        Assert.False(Usable(page, 1));

        // The first video has been shown and closed, so another must finish loading before the
        // button can play one.
        m.Videos.CompleteLoad(Unit);
        Frame(m);
        m.Click("DailyVideoButton");
        Frame(m);
        m.Videos.WatchToEnd();
        Frame(m); // the reward arrives
        Frame(m);
        // The reward ends the wait by putting the stored time back to Never. It does not claim the
        // step itself; the player still has to click Day2.
        Assert.Equal(TickText.Never, m.Store.GetText(PrefKeys.LastRewarded));
        Assert.True(Usable(page, 1));
        Assert.Equal(DailyReward.ReadyText, Status(page));
        m.Click("Day2");
        Assert.Equal(1, m.Store.GetInt(PrefKeys.GunBought(5)));
    }

    [Theory]
    [InlineData(true, false)]  // a manager, but no network
    [InlineData(false, true)]  // a network, but no manager
    public void Without_a_network_or_an_advert_manager_the_video_button_shows_the_notice_and_pays_nothing(bool manager, bool online)
    {
        using var m = new MenuFixture();
        if (manager) m.Videos.StartManager(m.World, Unit);
        var page = OpenPage(m);
        m.Click("Day1");
        Frame(m);
        // Taken after the claim, so it holds a real time. A video reward would replace it with
        // Never, and the comparison below would catch that.
        string stored = m.Store.GetText(PrefKeys.LastRewarded);
        m.Services.IsReachable = online;

        m.Click("DailyVideoButton");
        Frame(m);
        Frame(m);
        Assert.NotNull(m.Find("Notice"));
        Assert.Equal(0, m.Videos.CountOf($"Show {Unit}"));
        Assert.Equal(stored, m.Store.GetText(PrefKeys.LastRewarded));
        Assert.False(Usable(page, 1));
    }

    [Fact]
    public void A_clock_set_back_gives_no_free_claim_and_the_wait_starts_again_from_the_new_time()
    {
        using var m = new MenuFixture();
        var page = OpenPage(m);
        m.Click("Day1");
        // The stored claim now lies three days in the future. The page replaces it with the new
        // local time, so the full 24 hours start again instead of lasting three days longer.
        m.Clock.Advance(TimeSpan.FromDays(-3));
        Frame(m);
        Assert.False(Usable(page, 1));
        Assert.Equal("Reward in \"24h 00m 00s\"", Status(page));
        Assert.Equal(TickText.Format(m.Clock.LocalNow), m.Store.GetText(PrefKeys.LastRewarded));

        m.Clock.Advance(TimeSpan.FromSeconds(Day) + OneMillisecond);
        Frame(m);
        Assert.True(Usable(page, 1));
    }

    [Fact]
    public void A_wait_of_many_days_does_not_overflow_into_always_ready()
    {
        using var m = new MenuFixture();
        var page = OpenPage(m);
        // 30 days is 2,592,000 seconds, which fits an int, but the same span in milliseconds does
        // not. After 29 days exactly one day must be left, within a second.
        page.secondsToWait = 30 * Day;
        page.GetReward();
        m.Clock.Advance(TimeSpan.FromDays(29));
        Frame(m);
        Assert.False(page.canGetReward);
        Assert.Equal(Day, page.secondsLeft, 1f);
    }

    /// <summary>
    /// Covers an empty text, a word, a negative number and a number too large for 64 bits. None may
    /// block the claim, and claiming must leave a readable time in the store.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("-5")]
    [InlineData("99999999999999999999999")]
    public void A_damaged_or_empty_stored_time_reads_as_never_and_the_claim_writes_a_good_one(string stored)
    {
        var store = StoreAtStep(0);
        store.SetText(PrefKeys.LastRewarded, stored);
        using var m = new MenuFixture(store);
        var page = OpenPage(m);
        Assert.True(Usable(page, 0));
        m.Click("Day1");
        Assert.Equal(500, store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(TickText.Format(m.Clock.LocalNow), store.GetText(PrefKeys.LastRewarded));
    }

    [Fact]
    public void The_wait_runs_while_the_game_is_closed_and_claimed_steps_stay_marked()
    {
        var store = PreferenceStore.InMemory();
        // Both fixtures share this clock and the store, which stand for the device between two
        // runs. The first menu is disposed before the clock moves, so the 25 hours pass with no
        // menu open.
        var clock = new Platform.Services.SetDeviceClock(new DateTime(2026, 5, 1, 20, 0, 0, DateTimeKind.Local));
        using (var first = new MenuFixture(store, clock: clock))
        {
            OpenPage(first);
            first.Click("Day1");
        }
        clock.Advance(TimeSpan.FromHours(25));
        using var second = new MenuFixture(store, clock: clock);
        var page = OpenPage(second);
        Assert.True(Claimed(page, 0));
        Assert.True(Usable(page, 1));
        Assert.Equal(1, store.GetInt(PrefKeys.FirstDay));
    }

    [Fact]
    public void The_open_page_and_the_refill_allocate_nothing_in_steady_frames()
    {
        using var m = new MenuFixture();
        OpenPage(m).GetReward();
        // Warm-up frames keep one-time allocations from the opening and the claim out of the
        // measurement.
        m.World.StepFrames(30);
        // The lowest of three runs counts, so a stray allocation in one run does not fail the
        // test. The counter covers the current thread only, so the frames must run on it.
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            m.World.StepFrames(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void A_gun_step_whose_gun_is_already_owned_shows_it_owned_and_can_still_be_claimed_on_its_day()
    {
        var store = StoreAtStep(1);
        store.SetInt(PrefKeys.GunBought(5), 1);
        store.SetInt(PrefKeys.GunBought(14), 1);
        using var m = new MenuFixture(store);
        var page = OpenPage(m);
        bool Shown(int step, string part) => page.rewardButton[step].Transform.Find("Info/" + part)!.Object.ActiveSelf;

        // Steps 1 and 6 pay guns 5 and 14, stored as owned above; step 3 pays gun 9, which is not.
        // An owned gun shows the Owned part and hides both Icon and Amount.
        foreach (var (step, owned) in new[] { (1, true), (3, false), (6, true) })
            Assert.Equal((owned, !owned, !owned), (Shown(step, "Owned"), Shown(step, "Icon"), Shown(step, "Amount")));

        // Today's step stays claimable: the page keeps its button usable.
        Assert.True(Usable(page, 1));
        m.Click("Day2");
        Assert.Equal(2, m.Store.GetInt(PrefKeys.Day));
        Assert.NotNull(m.Find("DailyGun"));
    }
}
