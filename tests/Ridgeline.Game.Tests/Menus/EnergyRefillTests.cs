/*
 * Checks how the menu's energy refill pays points over time, through the stored energy and the
 * stored time of the last refill. Tests either launch short-lived menus on a shared store and
 * clock, as separate runs of the game, or keep one menu open and step frames. The rules they pin
 * are one point once strictly more than a period has passed, a ceiling of seven, and a stored time
 * that restarts from now.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Menus;

public class EnergyRefillTests
{
    static SetDeviceClock NewClock() => new(new DateTime(2026, 3, 14, 9, 30, 0, DateTimeKind.Local));

    static void Frame(MenuFixture m) => m.World.Step(1f / 60f);

    static EnergyIncreament Refill(MenuFixture m) => m.Find("EnergyRefill")!.Get<EnergyIncreament>()!;

    /// <summary>Opens the menu on the store as a new run would, runs a few frames and closes it.</summary>
    static void Launch(PreferenceStore store, SetDeviceClock clock)
    {
        using var m = new MenuFixture(store, clock: clock);
        m.World.StepFrames(3);
    }

    [Fact]
    public void Energy_refills_while_the_game_is_closed_one_point_however_long_the_absence()
    {
        var store = PreferenceStore.InMemory();
        var clock = NewClock();
        Launch(store, clock); // the first start has no stored time: one point at once
        Assert.Equal(1, store.GetInt(PrefKeys.Energy));
        Assert.Equal(1, store.GetInt(PrefKeys.FirstEnergy));
        int period;
        // Reads the period from the component so the test follows its setting. No frame is stepped
        // here.
        using (var m = new MenuFixture(store, clock: clock)) period = Refill(m).secondsToWait;
        Assert.InRange(period, 600, 1800);

        clock.Advance(TimeSpan.FromSeconds(period)); // exactly one period is not yet more than one
        Launch(store, clock);
        Assert.Equal(1, store.GetInt(PrefKeys.Energy));

        clock.Advance(TimeSpan.FromSeconds(1));
        Launch(store, clock);
        Assert.Equal(2, store.GetInt(PrefKeys.Energy));

        // Ten periods still pay one point, and the stored time jumps to now, so the other nine are
        // dropped and not paid on later launches.
        clock.Advance(TimeSpan.FromSeconds(period * 10));
        Launch(store, clock);
        Assert.Equal(3, store.GetInt(PrefKeys.Energy));
        Assert.Equal(TickText.Format(clock.LocalNow), store.GetText(PrefKeys.LastRewardedEnergy));
    }

    [Fact]
    public void Energy_below_zero_climbs_a_point_a_period_and_stops_at_seven()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.Energy, -2);
        using var m = new MenuFixture(store);
        var refill = Refill(m);
        Frame(m);
        // With no stored time the first frame pays at once, so the list starts at -1 and not at
        // -2.
        var seen = new List<int> { store.GetInt(PrefKeys.Energy) };
        for (int i = 0; i < 10; i++)
        {
            m.Clock.Advance(TimeSpan.FromSeconds(refill.secondsToWait + 1));
            Frame(m);
            // A second frame at the same clock time would expose a point paid twice for one
            // period.
            Frame(m);
            seen.Add(store.GetInt(PrefKeys.Energy));
        }
        Assert.Equal(new[] { -1, 0, 1, 2, 3, 4, 5, 6, 7, 7, 7 }, seen);
    }

    [Fact]
    public void A_period_passing_at_full_energy_restarts_the_clock_so_the_next_point_waits_a_period_after_a_drop()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.Energy, 7);
        using var m = new MenuFixture(store);
        var refill = Refill(m);
        Frame(m);
        Assert.Equal(7, store.GetInt(PrefKeys.Energy));
        // At full energy no point is added, yet the time is still written. Without that, the drop
        // to 5 below would be refilled at once.
        Assert.Equal(TickText.Format(m.Clock.LocalNow), store.GetText(PrefKeys.LastRewardedEnergy));

        store.SetInt(PrefKeys.Energy, 5); // a level launched
        m.Clock.Advance(TimeSpan.FromSeconds(refill.secondsToWait / 2));
        Frame(m);
        Assert.Equal(5, store.GetInt(PrefKeys.Energy));
        // The two integer halves plus one second pass the period only when it is even; an odd
        // period would land exactly on it, which is not enough.
        m.Clock.Advance(TimeSpan.FromSeconds(refill.secondsToWait / 2 + 1));
        Frame(m);
        Assert.Equal(6, store.GetInt(PrefKeys.Energy));
    }

    [Theory]
    [InlineData("")]
    [InlineData("12:30")]
    [InlineData("18446744073709551616")] // one past the unsigned 64-bit range
    public void A_damaged_or_empty_stored_time_reads_as_never_and_is_replaced(string stored)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.FirstEnergy, 1);
        store.SetInt(PrefKeys.Energy, 3);
        store.SetText(PrefKeys.LastRewardedEnergy, stored);
        var clock = NewClock();
        Launch(store, clock);
        // An unreadable time counts as no time, so a point is due at once: 3 becomes 4.
        Assert.Equal(4, store.GetInt(PrefKeys.Energy));
        Assert.Equal(TickText.Format(clock.LocalNow), store.GetText(PrefKeys.LastRewardedEnergy));
    }

    [Fact]
    public void A_clock_set_back_pays_no_point_and_the_period_starts_again_from_the_new_time()
    {
        var store = PreferenceStore.InMemory();
        var clock = NewClock();
        Launch(store, clock);
        Assert.Equal(1, store.GetInt(PrefKeys.Energy));

        // The stored time is now a day ahead of the clock. The next menu must pay nothing and move
        // the time back to now, leaving a full period to wait and not a day more.
        clock.Advance(TimeSpan.FromDays(-1));
        using var m = new MenuFixture(store, clock: clock);
        var refill = Refill(m);
        m.World.StepFrames(3);
        Assert.Equal(1, store.GetInt(PrefKeys.Energy));
        Assert.Equal(refill.secondsToWait, refill.secondsLeft, 1f);

        clock.Advance(TimeSpan.FromSeconds(refill.secondsToWait + 1));
        Frame(m);
        Assert.Equal(2, store.GetInt(PrefKeys.Energy));
    }
}
