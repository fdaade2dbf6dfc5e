/*
 * Checks how a mission sets itself up: which level it picks, where it puts the player, what it
 * resets, and how pausing treats time. Each test builds its own MissionFixture, whose generated
 * scenes give every level a distinct spawn and time, so the expected numbers follow from the level
 * index. Launch stands for a start from the menu and Load for a start without one, and the two
 * take their level from different places.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

public class MissionSetupTests
{
    [Fact]
    public void A_launch_switches_on_its_level_and_places_the_player_at_the_level_spawn()
    {
        using var fx = new MissionFixture();
        var gs = fx.Launch(Modes.Dockyard, 3);

        Assert.Same(gs, GameStat.instance);
        Assert.Equal(3, gs.SelectedLevel);
        Assert.Equal(3, gs.j);
        // Exactly one level may be active, so the loop checks the others are off too.
        for (int i = 0; i < gs.Levels.Length; i++) Assert.Equal(i == 3, gs.Levels[i]!.ActiveSelf);

        var player = fx.World.Find("FPS Player")!.Transform;
        // The fixture puts the spawn of level index i at (10i, 1, 5), turned 10i degrees.
        Assert.Equal(new Vector3(30, 1, 5), player.Position);
        Assert.Equal(30f, player.Euler.Y, 3);
        // The spawn point left its level, and the level's enemy points were collected and detached.
        var level = gs.Levels[3]!.Get<LevelManager>()!;
        Assert.Null(level.PlayerSpawnPosition!.Parent);
        Assert.Single(level.Points);
        Assert.Null(level.Points[0].Transform.Parent);
        // The number comes from the level's own setting, 3 by default in the fixture, not from the
        // single point collected.
        Assert.Equal(3, fx.Counter.TotalEnemies);
    }

    [Theory]
    [InlineData("Dockyard_NewEnv", Modes.Dockyard)]
    [InlineData("GunStrike", Modes.GunStrike)]
    [InlineData("Sniper", Modes.Sniper)]
    [InlineData("CoverFire", Modes.CoverFire)]
    public void A_scene_started_without_the_menu_takes_its_mode_from_its_name_and_plays_the_first_level(string scene, string mode)
    {
        using var fx = new MissionFixture();
        int map = Modes.MapOf(mode);
        // A stored 4 makes the two sources differ: playing index 0 shows that the stored level was
        // not read.
        fx.Store.SetInt(PrefKeys.SelectedLevel(map), 4); // the player's place, from an earlier session

        var gs = fx.Load(scene);

        Assert.Equal(mode, gs.Mode);
        Assert.Equal(0, gs.SelectedLevel);
        Assert.Equal(4, fx.Store.GetInt(PrefKeys.SelectedLevel(map)));
        Assert.True(gs.Levels[0]!.ActiveSelf);
    }

    [Fact]
    public void A_scene_started_without_the_menu_moves_on_by_its_own_level_and_never_writes_the_stored_one()
    {
        using var fx = new MissionFixture();
        // Both keys hold 6, far from the levels played here, so any write by the mission would
        // show at the end.
        fx.Store.SetInt(PrefKeys.SelectedLevel(3), 6);
        fx.Store.SetInt(PrefKeys.UnlockedLevel(3), 6);

        fx.Load("Sniper").Next();
        // The run covers leaving the mission and loading it again, so the next line must ask the
        // fixture for the new controller.
        fx.Run(9.2f);
        Assert.Equal(1, fx.Controller.SelectedLevel);

        fx.Controller.Retry();
        fx.Run(9.2f);
        // Retry keeps the level, whereas Next and SkipLevel each move on by one.
        Assert.Equal(1, fx.Controller.SelectedLevel);

        fx.Controller.SkipLevel();
        fx.Run(3.6f);
        Assert.Equal(2, fx.Controller.SelectedLevel);
        Assert.True(fx.Controller.Levels[2]!.ActiveSelf);
        Assert.Equal(6, fx.Store.GetInt(PrefKeys.SelectedLevel(3)));
        Assert.Equal(6, fx.Store.GetInt(PrefKeys.UnlockedLevel(3)));
    }

    /// <summary>
    /// Too high an index falls to the last level and a negative one to the first: 37 in a scene of
    /// ten levels plays index 9.
    /// </summary>
    [Theory]
    [InlineData(Modes.Dockyard, 20, 19)]   // the unlock key after the last level was won, copied by a launch
    [InlineData(Modes.Sniper, 37, 9)]
    [InlineData(Modes.CoverFire, -2, 0)]
    public void A_stored_level_index_outside_the_scene_is_clamped_to_its_levels(string mode, int stored, int played)
    {
        using var fx = new MissionFixture();
        var gs = fx.Launch(mode, stored);
        fx.Step(3);

        Assert.Equal(played, gs.SelectedLevel);
        Assert.True(gs.Levels[played]!.ActiveSelf);
        // The timer takes the clamped level's time too.
        fx.Run(1.05f);
        // One second has been counted off by now: index 19 starts at 144 and shows 143.
        Assert.Equal(125 + played - 1, fx.Counter.RemainingTime);
    }

    [Fact]
    public void The_start_step_forces_auto_shoot_on_clears_the_requests_and_hides_next_with_any_level()
    {
        using var fx = new MissionFixture();
        // Every value starts as the opposite of what is expected, so the asserts prove that the
        // start step changed it.
        fx.Store.SetInt(PrefKeys.AutoShoot, 0);
        fx.Store.SetInt(PrefKeys.AnyLevel, 1);
        GameStat.CheckString = "Talents";
        GameStat.CheckString2 = "TryWeapon";

        var gs = fx.Launch(Modes.GunStrike, 0);

        Assert.Equal(1, fx.Store.GetInt(PrefKeys.AutoShoot));
        Assert.Equal("", GameStat.CheckString);
        Assert.Equal("", GameStat.CheckString2);
        // Next is hidden by a zero scale, so checking whether it is active would not show this.
        Assert.Equal(Vector3.Zero, gs.NextButton!.Transform.LocalScale);
        Assert.StartsWith("Version ", fx.Text("UI/Pause/Version"));
        // The pause panel shows this mode's progress from the start.
        Assert.Equal("FORT", fx.Text("UI/Pause/Mission"));
    }

    [Fact]
    public void Pause_stops_time_and_the_timer_and_resume_brings_both_back()
    {
        using var fx = new MissionFixture();
        var gs = fx.Launch(Modes.Dockyard, 0);
        fx.Run(2.05f);
        string before = fx.Text("HUD/Timer");
        // The first level starts at 125 seconds, 02:05, and two full seconds have passed.
        Assert.Equal("02:03", before);

        fx.World.Find("UI")!.Add<ButtonFunctions>().GamePause();
        Assert.Equal(0f, Time.Scale);
        Assert.True(gs.PausePanel!.ActiveSelf);
        Assert.False(gs.PlayerCanvas!.Get<Canvas>()!.Enabled);
        Assert.True(gs.PlayerCanvas.ActiveSelf); // hidden by its canvas, never switched off

        // Frames keep running here, but with the time scale at 0 the timer must not move.
        fx.Run(5f);
        Assert.Equal(before, fx.Text("HUD/Timer"));

        fx.World.Find("UI")!.Get<ButtonFunctions>()!.ResumeGame();
        Assert.Equal(1f, Time.Scale);
        Assert.False(gs.PausePanel.ActiveSelf);
        Assert.True(gs.PlayerCanvas.Get<Canvas>()!.Enabled);
        // One more second of play takes one second off, so none of the paused time was counted.
        fx.Run(1f);
        Assert.Equal("02:02", fx.Text("HUD/Timer"));
    }

    [Fact]
    public void Resume_restores_the_slow_time_of_a_revive_countdown_rather_than_full_speed()
    {
        using var fx = new MissionFixture();
        var gs = fx.Launch(Modes.Dockyard, 0);
        Time.Scale = 0.01f;
        gs.Pause();
        // If this call saved the current scale again it would save 0, and Resume would leave the
        // game frozen.
        gs.Pause(); // a second press must not forget the speed before the first
        gs.Resume();
        Assert.Equal(0.01f, Time.Scale);
    }
}
