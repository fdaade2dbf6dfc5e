/*
 * Checks the ways out of a mission: next, retry, skip and home, each with its energy cost, its
 * stored level, its delay and the scene it leads to. Each test fills a fixture's store, launches a
 * level and calls the controller's method as a button would. The costs and keys are written at the
 * call, while the scene changes only after the delay, so the tests check the store first and then
 * run time on. The page the menu should return to is passed in the static GameStat.CheckString,
 * which survives the scene change.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// Levels count from 0, so a last level of 19 means twenty levels, and a key of 20 points one past
/// the end.
/// </summary>
public class WaysOutTests
{
    [Fact]
    public void Next_takes_energy_shows_loading_and_reloads_the_scene_on_the_next_level_nine_seconds_later()
    {
        using var fx = new MissionFixture();
        fx.Store.SetInt(PrefKeys.Energy, 5);
        var gs = fx.Launch(Modes.Dockyard, 4);

        gs.Next();
        Assert.True(gs.LoadingPanel!.ActiveSelf);
        Assert.Equal(4, fx.Store.GetInt(PrefKeys.Energy));
        Assert.Equal(5, fx.Store.GetInt(PrefKeys.SelectedLevel(1)));

        // 8.9 s and then 0.3 s more bracket the nine seconds; up to then the same controller is
        // still in place.
        fx.Run(8.9f);
        Assert.Same(gs, fx.Controller); // not yet
        fx.Run(0.3f);
        var next = fx.Controller;
        Assert.NotSame(gs, next);
        Assert.Equal("Dockyard_NewEnv", fx.World.Scene.Name);
        Assert.Equal(5, next.SelectedLevel);
        Assert.True(next.Levels[5]!.ActiveSelf);
    }

    [Theory]
    [InlineData(Modes.Dockyard, 19, "Next")]
    [InlineData(Modes.GunStrike, 19, "Next")]
    [InlineData(Modes.Sniper, 9, "Next")]
    [InlineData(Modes.CoverFire, 4, "Next")]
    [InlineData(Modes.GunStrike, 19, "SkipLevel")]
    [InlineData(Modes.CoverFire, 4, "SkipLevel")]
    public void Next_and_skip_on_the_last_level_go_home_free_and_leave_the_level_count_in_the_key(string mode, int last, string way)
    {
        using var fx = new MissionFixture();
        fx.Store.SetInt(PrefKeys.Energy, 3);
        var gs = fx.Launch(mode, last);
        // The level keys are stored per map number, not per mode name.
        int map = Modes.MapOf(mode);

        if (way == "Next") gs.Next(); else gs.SkipLevel();
        Assert.Equal(last, gs.dummyVal);
        Assert.Equal(3, fx.Store.GetInt(PrefKeys.Energy));
        // The key moves on even though no such level exists: leaving level 19 stores 20.
        Assert.Equal(last + 1, fx.Store.GetInt(PrefKeys.SelectedLevel(map)));
        fx.Run(9.2f);
        Assert.Equal("Menu", fx.World.Scene.Name);

        // A mission started on that key plays the last level, never one past it.
        var again = fx.Launch(mode, fx.Store.GetInt(PrefKeys.SelectedLevel(map)));
        // The launch brings the key back into range, so 20 plays level 19.
        Assert.Equal(last, again.SelectedLevel);
        Assert.True(again.Levels[last]!.ActiveSelf);
    }

    [Fact]
    public void Retry_replays_the_same_level_and_energy_goes_below_zero_without_a_floor()
    {
        using var fx = new MissionFixture();
        fx.Store.SetInt(PrefKeys.Energy, 0);
        var gs = fx.Launch(Modes.Sniper, 6);

        // Retry does not refuse at 0 energy: it goes to -1 here and to -2 on the second retry.
        gs.Retry();
        Assert.Equal(-1, fx.Store.GetInt(PrefKeys.Energy));
        fx.Run(9.2f);
        var again = fx.Controller;
        Assert.NotSame(gs, again);
        Assert.Equal(6, again.SelectedLevel);

        // Called on the new controller, since the old one has already left and would ignore it.
        again.Retry();
        Assert.Equal(-2, fx.Store.GetInt(PrefKeys.Energy));
    }

    [Fact]
    public void A_second_way_out_while_leaving_is_ignored_so_a_double_tap_cannot_skip_a_level()
    {
        using var fx = new MissionFixture();
        fx.Store.SetInt(PrefKeys.Energy, 5);
        var gs = fx.Launch(Modes.GunStrike, 2);

        gs.Next();
        gs.Next();
        gs.SkipLevel();
        gs.Retry();

        // Only the first call counts: one energy is taken, 5 to 4, and the level moves on once, 2
        // to 3.
        Assert.Equal(4, fx.Store.GetInt(PrefKeys.Energy));
        Assert.Equal(3, fx.Store.GetInt(PrefKeys.SelectedLevel(2)));
        fx.Run(9.2f);
        Assert.Equal(3, fx.Controller.SelectedLevel);
    }

    [Theory]
    [InlineData("Back")]
    [InlineData("Talents")]
    [InlineData("Shop")]
    [InlineData("")]
    public void Home_is_free_and_leaves_the_return_page_for_the_menu_until_the_next_mission_clears_it(string page)
    {
        using var fx = new MissionFixture();
        fx.Store.SetInt(PrefKeys.Energy, 2);
        var gs = fx.Launch(Modes.CoverFire, 1);

        // Set before HomeBtn, as the buttons that lead to a menu page would leave it; the empty
        // string stands for no page.
        GameStat.CheckString = page;
        fx.World.Find("UI")!.Add<ButtonFunctions>().HomeBtn();
        Assert.True(gs.LoadingPanel!.ActiveSelf);
        fx.Run(8.9f);
        Assert.Equal("CoverFire", fx.World.Scene.Name);
        fx.Run(0.3f);
        Assert.Equal("Menu", fx.World.Scene.Name);
        Assert.Equal(page, GameStat.CheckString);
        Assert.Equal(2, fx.Store.GetInt(PrefKeys.Energy));

        // Starting a mission clears the page, so an old one cannot steer a later return to the
        // menu.
        fx.Launch(Modes.CoverFire, 1);
        Assert.Equal("", GameStat.CheckString);
    }

    [Fact]
    public void BackString_names_the_campaign_page()
    {
        using var fx = new MissionFixture();
        fx.Launch(Modes.Dockyard, 0).BackString();
        Assert.Equal("Back", GameStat.CheckString);
    }

    [Fact]
    public void The_first_time_rule_sends_level_three_of_the_scene_named_Dockyard_to_the_campaign_page_once()
    {
        using var fx = new MissionFixture();
        // Load opens a scene by name without choosing a mode, so the test sets the mode and the
        // level key itself.
        SessionState.SelectedMode = Modes.Dockyard;
        Ridgeline.Game.Menus.MenuScript.Instance = new Ridgeline.Game.Menus.MenuScript();
        // Index 2 is the third level.
        fx.Store.SetInt(PrefKeys.SelectedLevel(1), 2);
        var gs = fx.Load("Dockyard");

        gs.Next();
        fx.Run(9.2f);
        Assert.Equal("Menu", fx.World.Scene.Name);
        Assert.Equal("Back", GameStat.CheckString);
        Assert.Equal(1, fx.Store.GetInt(PrefKeys.FirstTimeNavigation));

        // Puts the key back to the third level, so the FirstTimeNavigation flag, now 1, is what
        // makes this run go on to level index 3.
        fx.Store.SetInt(PrefKeys.SelectedLevel(1), 2);
        fx.Load("Dockyard").Next();
        fx.Run(9.2f);
        Assert.Equal("Dockyard", fx.World.Scene.Name);
        Assert.Equal(3, fx.Controller.SelectedLevel);
    }

    [Fact]
    public void The_first_time_rule_never_applies_in_the_scene_the_menu_loads()
    {
        using var fx = new MissionFixture();
        // The same level as in the test above, but in Dockyard_NewEnv, so the flag stays 0 and the
        // next level loads.
        fx.Launch(Modes.Dockyard, 2).Next();
        fx.Run(9.2f);
        Assert.Equal("Dockyard_NewEnv", fx.World.Scene.Name);
        Assert.Equal(0, fx.Store.GetInt(PrefKeys.FirstTimeNavigation));
    }

    [Theory]
    [InlineData(3, 3, 4)]   // the highest unlocked level: skipping unlocks the next
    [InlineData(1, 3, 3)]   // an older level: nothing unlocked
    public void Skip_moves_on_in_three_and_a_half_seconds_and_unlocks_only_from_the_highest_level(int level, int unlocked, int after)
    {
        using var fx = new MissionFixture();
        fx.Store.SetInt(PrefKeys.UnlockedLevel(2), unlocked);
        fx.Store.SetInt(PrefKeys.Energy, 1);
        var gs = fx.Launch(Modes.GunStrike, level);

        gs.SkipLevel();
        // In the first case level 3 equals the highest unlocked, which becomes 4; in the second,
        // level 1 is below 3 and nothing changes.
        Assert.Equal(after, fx.Store.GetInt(PrefKeys.UnlockedLevel(2)));
        Assert.Equal(0, fx.Store.GetInt(PrefKeys.Energy));
        // Just past the three and a half seconds of a skip, and far short of the nine that Next
        // takes.
        fx.Run(3.6f);
        Assert.Equal(level + 1, fx.Controller.SelectedLevel);
    }

    [Fact]
    public void Skip_on_the_last_highest_level_unlocks_past_it_and_goes_home()
    {
        using var fx = new MissionFixture();
        fx.Store.SetInt(PrefKeys.UnlockedLevel(4), 4);
        fx.Launch(Modes.CoverFire, 4).SkipLevel();
        // The unlocked count also goes one past the last index, from 4 to 5.
        Assert.Equal(5, fx.Store.GetInt(PrefKeys.UnlockedLevel(4)));
        Assert.Equal(5, fx.Store.GetInt(PrefKeys.SelectedLevel(4)));
        fx.Run(9.2f);
        Assert.Equal("Menu", fx.World.Scene.Name);
    }

    [Fact]
    public void A_way_out_from_the_pause_panel_runs_its_delays_at_full_speed()
    {
        using var fx = new MissionFixture();
        var gs = fx.Launch(Modes.Sniper, 0);
        gs.Pause();
        gs.Retry();
        // Retry itself has to restore the scale, since its delay would not run out while time is
        // stopped.
        Assert.Equal(1f, Time.Scale);
        fx.Run(9.2f);
        Assert.NotSame(gs, fx.Controller);
    }
}
