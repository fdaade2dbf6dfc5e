/*
 * Covers the player's pause, cursor, aiming and help controls through complete frames of a
 * PlayerCoreFixture. Tests tap or hold a control, step the world, then compare the player's flags
 * with the global Time.Scale, the cursor state or the help panel. Pausing saves the running time
 * scale and resuming puts it back, so several tests depend on what an earlier tap left behind.
 */
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Player;

public class PlayerCorePauseTests
{
    /// <summary>
    /// Taps a control and runs one frame, so the player has handled the tap when this returns.
    /// </summary>
    static void Tap(PlayerCoreFixture f, string control)
    {
        f.World.Controls.Tap(control);
        f.Step();
    }

    [Fact]
    public void Pause_stops_time_frees_the_cursor_and_a_second_press_restores_the_saved_scale()
    {
        using var f = new PlayerCoreFixture();
        f.Step(2);
        Assert.True(f.World.Controls.CursorLocked);
        // A scale other than 1 shows that resuming restores the saved value: 0.5 goes to 0 on
        // pause and back to 0.5, where a plain reset would give 1.
        Time.Scale = 0.5f;
        Tap(f, "Pause");
        Assert.True(f.Player.paused);
        Assert.Equal(0f, Time.Scale);
        Assert.False(f.World.Controls.CursorLocked);
        Assert.True(f.World.Controls.CursorVisible);
        f.Step();
        Tap(f, "Pause");
        Assert.False(f.Player.paused);
        Assert.Equal(0.5f, Time.Scale);
        Assert.True(f.World.Controls.CursorLocked);
    }

    [Fact]
    public void The_pause_control_does_not_restart_time_the_fail_screen_stopped()
    {
        using var f = new PlayerCoreFixture();
        f.Step();
        // One pause and resume leaves a saved scale of 1 behind.
        Tap(f, "Pause");
        f.Step();
        Tap(f, "Pause");
        Assert.Equal(1f, Time.Scale);

        // The saved scale is still 1 here. If the pause control treated this stopped time as its
        // own pause, one of the next two taps would write that 1 back and the game would run
        // behind the fail screen.
        Time.Scale = 0f; // the fail screen
        Tap(f, "Pause");
        Assert.Equal(0f, Time.Scale);
        f.Step();
        Tap(f, "Pause");
        Assert.Equal(0f, Time.Scale);
        Assert.False(f.World.Controls.CursorLocked);
    }

    [Fact]
    public void A_dead_player_frees_the_cursor_and_a_scene_without_a_player_never_keeps_it_locked()
    {
        using var f = new PlayerCoreFixture();
        f.Step(2);
        Assert.True(f.World.Controls.CursorLocked);
        // The cursor follows the hit points frame by frame: the fatal damage frees it on the next
        // step, and writing hit points back locks it again without any other call.
        f.Player.ApplyDamage(500f);
        f.Step();
        Assert.False(f.World.Controls.CursorLocked);
        Assert.True(f.World.Controls.CursorVisible);

        f.Player.hitPoints = 100f; // revived
        f.Step();
        Assert.True(f.World.Controls.CursorLocked);
        // With the player's scene gone, no player is left to release the cursor, so the release
        // has to come from elsewhere within two steps.
        f.World.LoadEmptyScene("Empty");
        f.Step(2);
        Assert.False(f.World.Controls.CursorLocked);
        Assert.True(f.World.Controls.CursorVisible);
    }

    /// <summary>
    /// The length of a press is measured against zoomDelay, 0.4 seconds here. A one-frame tap is
    /// shorter, so its release leaves the aim as toggled; the one-second press is longer, so its
    /// release ends the aim.
    /// </summary>
    [Fact]
    public void Aiming_toggles_on_a_tap_and_ends_with_the_release_of_a_long_press()
    {
        using var f = new PlayerCoreFixture();
        f.Step(30); // the weapon gets ready
        var p = f.Player;
        Assert.Equal(0.4f, p.zoomDelay);
        // A tap toggles on and stays.
        Tap(f, "Zoom");
        f.Step();
        Assert.True(p.zoomed);
        // Another tap toggles off.
        Tap(f, "Zoom");
        f.Step();
        Assert.False(p.zoomed);
        // A long press aims while held and ends at the release.
        f.World.Controls.Press("Zoom");
        f.Run(1f);
        Assert.True(p.zoomed);
        f.World.Controls.Release("Zoom");
        f.Step(2);
        Assert.False(p.zoomed);
        Assert.True(p.zoomStopTime > 0f);
    }

    /// <summary>
    /// A delay of 0 lets no press count as a tap, so aiming lasts as long as the hold. A delay of
    /// 999 seconds makes practically any press a tap, and 0.4 allows both. The mode is set before
    /// the steps because the player derives the delay from it as it runs.
    /// </summary>
    [Theory]
    [InlineData(zoomType.hold, 0f)]
    [InlineData(zoomType.toggle, 999f)]
    [InlineData(zoomType.both, 0.4f)]
    public void The_zoom_mode_sets_how_long_a_press_may_be_to_count_as_a_tap(zoomType mode, float delay)
    {
        using var f = new PlayerCoreFixture();
        f.Player.IronsightsComponent!.zoomMode = mode;
        f.Step(2);
        Assert.Equal(delay, f.Player.zoomDelay);
    }
}

public class HelpPanelTests
{
    [Fact]
    public void The_help_control_shows_the_controls_and_hides_them_again()
    {
        using var f = new PlayerCoreFixture();
        f.Step(2);
        var help = f.Player.helpGuiObj!;
        Assert.False(help.ActiveSelf); // a level starts without it
        // The panel is hidden at this point, so inactive children are included in the search. The
        // texts are joined because the line may sit in any of them.
        Assert.Contains("This help: F1", string.Join("\n", help.GetAllInChildren<Ridgeline.Platform.UI.Text>(true).Select(t => t.String)));

        f.World.Controls.Tap("Help");
        f.Step(2);
        Assert.True(help.ActiveInScene);
        // The flag and the panel's active state must change together, on showing as well as on
        // hiding.
        Assert.True(f.Player.showHelpText);

        f.World.Controls.Tap("Help");
        f.Step(2);
        Assert.False(help.ActiveSelf);
        Assert.False(f.Player.showHelpText);
    }
}
