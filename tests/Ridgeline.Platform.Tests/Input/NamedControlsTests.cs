/*
 * Tests how NamedControls turns device state into held, down and up states and axis values. A test
 * changes the FakeDevice or sets an override, calls Step on the fixture, and reads the controls
 * afterwards; nothing changes until that step polls the device. Down and up compare one frame with
 * the one before, so the order of device changes and steps is the substance of these tests.
 * Fixture steps last 0.1 s, which the expected axis values rely on.
 */
using System.Numerics;
using Ridgeline.Platform.Input;

namespace Ridgeline.Platform.Tests.Input;

public class NamedControlsTests
{
    /// <summary>
    /// Slide and Snap share keys but differ in rates, so that one shows gradual movement and the
    /// other a reversal. Editing a rate or the dead zone changes the expected numbers below.
    /// </summary>
    const string Bindings = """
        Jump:  { keys: [Space, Mouse1], pad: South }
        Fire:  { keys: [Mouse0], pad: RightTrigger }
        Slide: { type: axis, positive: [D], negative: [A], gravity: 2, sensitivity: 4 }
        Snap:  { type: axis, positive: [D], negative: [A], gravity: 100, sensitivity: 1 }
        Stick: { type: axis, pad: LeftX, dead: 0.2 }
        Look:  { type: axis, mouse: X, sensitivity: 0.5 }
        LookY: { type: axis, mouse: Y, sensitivity: 0.5 }
        Wheel: { type: axis, mouse: Wheel, sensitivity: 0.1 }
        """;

    [Fact]
    public void A_press_reads_down_once_held_throughout_and_up_once()
    {
        using var rig = new InputFixture(Bindings);
        var seen = new List<(bool held, bool down, bool up)>();
        // Steps first and reads afterwards, so each entry describes the frame just polled.
        void Frame()
        {
            rig.Step();
            seen.Add((rig.Controls.IsHeld("Jump"), rig.Controls.WentDown("Jump"), rig.Controls.WentUp("Jump")));
        }
        Frame();
        rig.Device.Keys.Add(Key.Space);
        Frame();
        Frame();
        rig.Device.Mouse[1] = true;  // a second bound input while the first is held is not a new press
        Frame();
        // Mouse1 is still down when Space goes up, so Jump stays held. The up edge comes only when
        // the last bound input is let go.
        rig.Device.Keys.Clear();
        Frame();
        rig.Device.Mouse[1] = false;
        Frame();
        Frame();
        Assert.Equal(new[]
        {
            (false, false, false),
            (true, true, false),
            (true, false, false),
            (true, false, false),
            (true, false, false),
            (false, false, true),
            (false, false, false),
        }, seen);
    }

    [Fact]
    public void Names_that_do_not_exist_read_as_released_and_zero()
    {
        using var rig = new InputFixture(Bindings);
        rig.Device.Keys.Add(Key.Space);
        rig.Step();
        var c = rig.Controls;
        // "jump" is in the list because lookup is case-sensitive, so it must not find Jump even
        // while Space is down. Null must read as released too, without throwing.
        foreach (var name in new[] { "Nope", "", "jump", null! })
        {
            Assert.False(c.IsHeld(name));
            Assert.False(c.WentDown(name));
            Assert.False(c.WentUp(name));
            Assert.Equal(0f, c.Axis(name));
            Assert.Equal(0f, c.RawAxis(name));
        }
        // A value outside the Key enum must read as not held and not fail on a lookup.
        Assert.False(c.IsKeyHeld((Key)9999));
        c.Release("Nope");   // harmless
        c.Press(null!);
    }

    [Fact]
    public void A_key_axis_moves_toward_the_raw_value_at_its_sensitivity_and_back_at_its_gravity()
    {
        using var rig = new InputFixture(Bindings);
        var values = new List<float>();
        rig.Device.Keys.Add(Key.D);
        for (int i = 0; i < 4; i++)
        {
            rig.Step();
            // The raw value jumps to 1 at once; only Axis is smoothed.
            Assert.Equal(1f, rig.Controls.RawAxis("Slide"));
            values.Add(rig.Controls.Axis("Slide"));
        }
        rig.Device.Keys.Clear();
        rig.Step();
        Assert.Equal(0f, rig.Controls.RawAxis("Slide"));
        values.Add(rig.Controls.Axis("Slide"));
        // 4 per second for 0.1 s frames, capped at 1, then down at 2 per second.
        Assert.Equal(new[] { 0.4f, 0.8f, 1f, 1f, 0.8f }, values.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Reversing_a_snapping_axis_starts_again_from_zero()
    {
        using var rig = new InputFixture(Bindings);
        rig.Device.Keys.Add(Key.D);
        rig.Step(3);
        // Sensitivity 1 over three frames of 0.1 s gives 0.3.
        Assert.Equal(0.3f, rig.Controls.Axis("Snap"), 4);
        rig.Device.Keys.Clear();
        rig.Device.Keys.Add(Key.A);
        rig.Step();
        // The reversal drops the 0.3 and moves 0.1 from zero, giving -0.1. Without the restart,
        // one step back at sensitivity 1 would leave 0.2.
        Assert.Equal(-0.1f, rig.Controls.Axis("Snap"), 4);
        // Positive and negative keys held together cancel out.
        rig.Device.Keys.Add(Key.D);   // both: raw 0
        rig.Step();
        Assert.Equal(0f, rig.Controls.RawAxis("Snap"));
    }

    [Fact]
    public void Pad_axes_respect_the_dead_zone_and_a_trigger_holds_a_button_past_half_way()
    {
        using var rig = new InputFixture(Bindings);
        // 0.15 is inside Stick's dead zone of 0.2 and reads as zero. Outside it the value passes
        // unscaled: -0.7 stays -0.7 and is not stretched over the remaining range.
        rig.Device.PadAxes[PadAxis.LeftX] = 0.15f;
        rig.Device.PadAxes[PadAxis.RightTrigger] = 0.4f;
        rig.Step();
        Assert.Equal(0f, rig.Controls.Axis("Stick"));
        Assert.False(rig.Controls.IsHeld("Fire"));
        rig.Device.PadAxes[PadAxis.LeftX] = -0.7f;
        rig.Device.PadAxes[PadAxis.RightTrigger] = 0.6f;
        rig.Step();
        Assert.Equal(-0.7f, rig.Controls.Axis("Stick"));
        Assert.True(rig.Controls.WentDown("Fire"));
        // The fake still returns its stored axis values when unplugged, so the controls must check
        // the connection themselves. Losing the pad also counts as letting go, which gives Fire
        // its up edge.
        rig.Device.PadConnected = false;   // an unplugged pad reads nothing
        rig.Step();
        Assert.Equal(0f, rig.Controls.Axis("Stick"));
        Assert.True(rig.Controls.WentUp("Fire"));
    }

    /// <summary>
    /// The delta is already the movement of one frame, so scaling by dt would make turning depend
    /// on the frame rate. Both frame times must give 10 * 0.5 = 5.
    /// </summary>
    [Theory]
    [InlineData(1 / 30f)]
    [InlineData(1 / 144f)]
    public void Mouse_axes_are_the_pixels_moved_times_the_sensitivity_whatever_the_frame_time(float dt)
    {
        using var rig = new InputFixture(Bindings);
        rig.Device.MouseDelta = new Vector2(10f, 4f);   // 10 right, 4 down
        rig.Device.WheelDelta = 2f;
        rig.World.Step(dt);
        Assert.Equal(5f, rig.Controls.RawAxis("Look"));
        Assert.Equal(5f, rig.Controls.Axis("Look"));
        Assert.Equal(-2f, rig.Controls.RawAxis("LookY"));   // up is positive
        Assert.Equal(0.2f, rig.Controls.RawAxis("Wheel"), 5);
        // The fake does not clear its deltas between frames, so the test has to. The axis must
        // then drop to zero at once, with no smoothing tail.
        rig.Device.MouseDelta = Vector2.Zero;
        rig.Device.WheelDelta = 0f;
        rig.World.Step(dt);
        Assert.Equal(0f, rig.Controls.Axis("Look"));
        Assert.Equal(0f, rig.Controls.RawAxis("Wheel"));
    }

    [Fact]
    public void Keys_are_readable_directly()
    {
        using var rig = new InputFixture(Bindings);
        rig.Device.Keys.Add(Key.F5);
        rig.Step();
        Assert.True(rig.Controls.IsKeyHeld(Key.F5));
        Assert.True(rig.Controls.KeyWentDown(Key.F5));
        // F5 is still down on this step, so the key is held but no longer newly pressed.
        rig.Step();
        Assert.False(rig.Controls.KeyWentDown(Key.F5));
        rig.Device.Keys.Clear();
        rig.Step();
        Assert.True(rig.Controls.KeyWentUp(Key.F5));
    }

    [Fact]
    public void Overrides_press_tap_and_set_axes_from_the_next_frame_even_for_unbound_names()
    {
        using var rig = new InputFixture(Bindings);
        var c = rig.Controls;
        c.Press("Jump");
        c.Press("Made Up");
        // The override reaches Axis and RawAxis alike on the next step, without Slide's
        // sensitivity smoothing.
        c.SetAxisOverride("Slide", -0.25f);
        Assert.False(c.IsHeld("Jump"));   // latched at the next poll
        rig.Step();
        Assert.True(c.WentDown("Jump"));
        Assert.True(c.WentDown("Made Up"));
        Assert.Equal(-0.25f, c.Axis("Slide"));
        Assert.Equal(-0.25f, c.RawAxis("Slide"));
        rig.Step();
        Assert.True(c.IsHeld("Jump"));
        Assert.False(c.WentDown("Jump"));

        c.Release("Jump");
        // Tap needs no Release: it reads down on the next frame and up on the one after.
        c.Tap("Fire");
        rig.Step();
        Assert.True(c.WentUp("Jump"));
        Assert.True(c.WentDown("Fire"));
        rig.Step();
        Assert.True(c.WentUp("Fire"));

        // Clearing lets go of what was still pressed, so "Made Up" gives an up edge on the next
        // step, and Slide falls back to its keys, which are not down.
        c.ClearOverrides();
        rig.Step();
        Assert.True(c.WentUp("Made Up"));
        Assert.Equal(0f, c.RawAxis("Slide"));
    }

    [Fact]
    public void Replacing_the_bindings_keeps_overrides()
    {
        using var rig = new InputFixture(Bindings);
        rig.Controls.Press("Jump");
        // Jump moves to J, which is never pressed, so only the surviving override can hold it.
        // Duck exists only in the new bindings and shows that they are in use.
        rig.Controls.Bindings = InputBindings.Parse("Jump: { keys: [J] }\nDuck: { keys: [K] }");
        rig.Device.Keys.Add(Key.K);
        rig.Step();
        Assert.True(rig.Controls.IsHeld("Jump"));
        Assert.True(rig.Controls.IsHeld("Duck"));
    }
}
