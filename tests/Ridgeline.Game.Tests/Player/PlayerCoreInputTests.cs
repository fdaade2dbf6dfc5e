/*
 * Checks how raw controls become the player's input values. The dead-zone and look-shaping tests
 * call the static InputControl functions directly, with plain numbers and no world. The others
 * build a player through PlayerCoreFixture, set buttons or axes on its World.Controls, advance
 * frames with Step and read the outcome from f.Input. A change to a control shows up there only
 * after a step, so the order of set, step and assert matters. Some tests also write player state
 * or the static Time.Scale between steps, to see how input handling reacts to it.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Player;

public class PlayerCoreInputTests
{
    /// <summary>
    /// Each row gives a vector, a zone and the length expected afterwards. The length becomes
    /// (length - zone) / (1 - zone): 0.6 with a zone of 0.2 gives 0.4 / 0.8 = 0.5, so output starts
    /// from zero at the zone's edge instead of jumping to 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0.2f, 0f)]       // inside the zone: nothing
    [InlineData(0.6f, 0f, 0.2f, 0.5f)]      // rescaled from the zone's edge
    [InlineData(1f, 0f, 0.2f, 1f)]          // full deflection stays full
    [InlineData(0.000001f, 0f, 0.2f, 0f)]   // a tiny vector is zero
    [InlineData(0.9f, 0f, 1f, 0f)]          // a zone of 1 swallows everything (no division by zero)
    [InlineData(0.5f, 0f, 0f, 0.5f)]        // no zone: unchanged
    public void The_radial_dead_zone_rescales_the_length_and_keeps_the_direction(float x, float y, float zone, float expectedLength)
    {
        var v = InputControl.RadialDeadzone(new Vector2(x, y), zone);
        Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y));
        Assert.Equal(expectedLength, v.Length(), 4);
        // The inputs lie on the positive X axis, so keeping the direction means a positive X and a
        // Y of practically zero. A zero-length result has no direction to check.
        if (expectedLength > 0f) Assert.True(v.X > 0f && MathF.Abs(v.Y) < 1e-6f);
    }

    /// <summary>
    /// The order is square, dead zone, then frame time relative to 60 frames a second. At 300
    /// frames the factor is 60 / 300 = 0.2, so a full stick gives 1 * 0.2 = 0.2. Scaling first
    /// would leave 0.2 at the edge of the 0.2 zone, and the view would not turn.
    /// </summary>
    [Fact]
    public void Look_shaping_is_quadratic_at_60_frames_and_a_full_stick_still_turns_at_high_frame_rates()
    {
        // Full deflection: 1 before the zone, 1 after it.
        Assert.Equal(1f, InputControl.ShapeLook(new Vector2(1f, 0f), 0.2f, 1f / 60f).X, 4);
        // Half deflection: 0.25 before the zone, (0.25 - 0.2) / 0.8 after it.
        Assert.Equal(0.0625f, InputControl.ShapeLook(new Vector2(0.5f, 0f), 0.2f, 1f / 60f).X, 4);
        // Squaring must not lose the sign: a stick at -0.5 has to give -0.0625, not +0.0625.
        Assert.Equal(-0.0625f, InputControl.ShapeLook(new Vector2(0f, -0.5f), 0.2f, 1f / 60f).Y, 4);
        // At 300 frames a second the frame-time factor would put a full stick inside the zone if applied first.
        Assert.Equal(0.2f, InputControl.ShapeLook(new Vector2(1f, 0f), 0.2f, 1f / 300f).X, 4);
    }

    /// <summary>
    /// Opposite buttons cancel because each adds +1 or -1 to its axis. Back with Left gives -1 on
    /// both axes, so the diagonal is clamped per axis and not shortened to length 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Left", "Right" }, 0f, 0f, 0f, 0f)]
    [InlineData(new[] { "Forward" }, 0f, 0f, 0f, 1f)]
    [InlineData(new[] { "Back", "Left" }, 0f, 0f, -1f, -1f)]
    [InlineData(new[] { "Forward", "Back" }, 0f, 0f, 0f, 0f)]
    [InlineData(new[] { "Right" }, 1f, 0f, 1f, 0f)]          // button + stick clamp to 1
    [InlineData(new string[0], 0.6f, 0.15f, 0.5f * 0.6f / 0.6185f, 0.5f * 0.15f / 0.6185f)] // stick alone, dead-zoned as a pair
    public void Buttons_and_the_stick_add_up_and_clamp(string[] held, float stickX, float stickY, float expectX, float expectY)
    {
        using var f = new PlayerCoreFixture();
        foreach (var h in held) f.World.Controls.Press(h);
        f.World.Controls.SetAxisOverride("Joystick Move X", stickX);
        f.World.Controls.SetAxisOverride("Joystick Move Y", stickY);
        f.Step(2);
        var input = f.Input;
        // With no button held, the expectation is worked out from the stick pair: 0.523 * 0.6 /
        // 0.6185 is about 0.507 for X and 0.523 * 0.15 / 0.6185 about 0.127 for Y. A zone applied
        // per axis would have cut the Y of 0.15 to zero.
        if (held.Length == 0)
        {
            // The pair's length 0.6185 becomes (0.6185 - 0.2) / 0.8 = 0.523, same direction.
            var expected = new Vector2(stickX, stickY) / new Vector2(stickX, stickY).Length() * ((new Vector2(stickX, stickY).Length() - 0.2f) / 0.8f);
            Assert.Equal(expected.X, input.moveX, 3);
            Assert.Equal(expected.Y, input.moveY, 3);
        }
        else
        {
            Assert.Equal(expectX, input.moveX, 3);
            Assert.Equal(expectY, input.moveY, 3);
        }
    }

    /// <summary>
    /// The comparison is strict: a trigger at exactly 0.1 does not fire, while 0.11 does.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void The_trigger_fires_only_above_a_tenth(float trigger, bool fires)
    {
        using var f = new PlayerCoreFixture();
        f.World.Controls.SetAxisOverride("Xbox R Trigger", trigger);
        f.Step(2);
        Assert.Equal(fires, f.Input.fireHold);
    }

    /// <summary>
    /// A mouse value of 0.7 must arrive as 0.7, although squaring alone would make it 0.49. Jump
    /// stays pressed over both steps, so jumpPress holds for the first frame only while jumpHold
    /// remains true.
    /// </summary>
    [Fact]
    public void The_mouse_is_added_unshaped_and_presses_last_exactly_one_frame()
    {
        using var f = new PlayerCoreFixture();
        f.World.Controls.SetAxisOverride("Mouse X", 0.7f);
        f.World.Controls.Press("Jump");
        f.Step();
        Assert.Equal(0.7f, f.Input.lookX, 4);
        Assert.True(f.Input.jumpPress);
        Assert.True(f.Input.jumpHold);
        f.Step();
        Assert.False(f.Input.jumpPress);
        Assert.True(f.Input.jumpHold);
    }

    [Fact]
    public void While_restarting_fire_is_released_even_with_the_control_held()
    {
        using var f = new PlayerCoreFixture();
        f.World.Controls.Press("Fire");
        f.Step(2);
        // Confirms that the held control does fire first, so the later release can only come from
        // the restarting flag.
        Assert.True(f.Input.fireHold);
        f.Player.restarting = true;
        f.Step();
        Assert.False(f.Input.fireHold);
    }

    [Fact]
    public void Holding_the_grenade_restores_time_and_hides_the_hint_and_an_outside_write_lasts_one_read()
    {
        using var f = new PlayerCoreFixture();
        var hint = f.World.CreateObject("Hint");
        f.Player.GrenadeTutorial = hint;
        f.Step();
        // Slow motion is set after the first step and before the press, so the return to 1 is the
        // work of the step that reads the grenade control.
        Time.Scale = 0.35f;
        f.World.Controls.Press("Throw Grenade");
        f.Step();
        Assert.True(f.Input.grenadeHold);
        Assert.Equal(1f, Time.Scale);
        Assert.False(hint.ActiveSelf);

        // The control is released before grenadeHold is written from outside. Otherwise the next
        // read would set it to true again and the test could not tell the two sources apart.
        f.World.Controls.Release("Throw Grenade");
        f.Step();
        f.Input.grenadeHold = true; // the rewarded grenade
        f.Step();
        Assert.False(f.Input.grenadeHold);
    }

    /// <summary>
    /// Time returns to 1 only if the scale is above zero and the player has hit points. A scale of
    /// 0.35 with 100 hit points becomes 1, but 0.01 with 0 hit points stays 0.01, so holding the
    /// grenade cannot cut the countdown short.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0f)]       // paused
    [InlineData(0f, 0f, 0f)]         // the fail screen
    [InlineData(0.01f, 0f, 0.01f)]   // the slowed revive countdown
    [InlineData(0.35f, 100f, 1f)]    // slow motion while alive
    public void Holding_the_grenade_restores_time_only_while_time_runs_and_the_player_lives(float scale, float hitPoints, float expected)
    {
        using var f = new PlayerCoreFixture();
        var hint = f.World.CreateObject("Hint");
        f.Player.GrenadeTutorial = hint;
        f.Step();
        f.Player.hitPoints = hitPoints;
        Time.Scale = scale;
        f.World.Controls.Press("Throw Grenade");
        f.Step();
        Assert.True(f.Input.grenadeHold);
        Assert.Equal(expected, Time.Scale);
        // The hint goes away in all four cases, including those where the time scale is left
        // alone.
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void The_crouch_icons_follow_the_walker()
    {
        using var f = new PlayerCoreFixture();
        f.Step();
        var walker = f.PlayerObject.Get<FPSRigidBodyWalker>()!;
        var stand = f.Input.CrouchStand!;
        var sit = f.Input.CrouchSit!;
        Assert.True(stand.ActiveSelf);
        Assert.False(sit.ActiveSelf);
        walker.crouched = true;
        f.Player.restarting = true; // icons update even while no control is read
        f.Step();
        // The walker may re-evaluate its stance in its own step; read the icon against the flag it left.
        Assert.Equal(walker.crouched, sit.ActiveSelf);
        Assert.Equal(!walker.crouched, stand.ActiveSelf);
    }
}
