/*
 * Tests the two directions between on-screen buttons and named controls. A ControlButton feeds its
 * control while the pointer presses it, and a Button with a Control set is pressed by that
 * control's key. The tests change the pointer, the keys or what is shown, then step the rig and
 * read the control state or a ButtonJournal. WentDown and WentUp hold for one frame only, so the
 * number of steps between an action and its check matters.
 */
using System.Numerics;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Tests.UI;

public class ControlButtonTests
{
    /// <summary>
    /// Fire is driven by Space, and Strafe is an axis with D as its positive and A as its negative
    /// key. The tests refer to both by these names.
    /// </summary>
    const string Bindings = "Fire: { keys: [Space] }\nStrafe: { type: axis, positive: [D], negative: [A] }";

    /// <summary>
    /// The button is 200 by 200 and centred on (1700, 800), where the tests press. The caller owns
    /// the returned rig and has to dispose of it.
    /// </summary>
    static (UIFixture rig, Canvas canvas, ControlButton fire) RigWithFireButton()
    {
        var rig = new UIFixture(bindings: Bindings);
        var canvas = rig.Canvas("Hud");
        var img = rig.Box("FireButton", canvas, 1700, 800, 200, 200);
        var fire = img.Object.Add<ControlButton>();
        fire.Control = "Fire";
        return (rig, canvas, fire);
    }

    /// <summary>
    /// WentDown is already true after Down with no Step between them. The next Step turns the press
    /// into a plain hold, so WentDown is false while IsHeld stays true.
    /// </summary>
    [Fact]
    public void An_on_screen_button_holds_its_control_while_pressed()
    {
        var (rig, _, _) = RigWithFireButton();
        using var __ = rig;
        rig.Down(1700, 800);
        Assert.True(rig.Controls.WentDown("Fire"));
        rig.Step();
        Assert.True(rig.Controls.IsHeld("Fire"));
        Assert.False(rig.Controls.WentDown("Fire"));
        rig.Up(1700, 800);
        Assert.True(rig.Controls.WentUp("Fire"));
    }

    /// <summary>
    /// The pointer is never lifted here, so the release has to come from the button being hidden.
    /// WentUp must be true for one frame and then false, with the control no longer held even
    /// though the pointer is still down.
    /// </summary>
    [Theory]
    [InlineData("object inactive")]
    [InlineData("canvas disabled")]
    [InlineData("scale zero")]
    [InlineData("component disabled")]
    [InlineData("destroyed")]
    public void A_button_hidden_while_held_releases_its_control_once(string how)
    {
        var (rig, canvas, fire) = RigWithFireButton();
        using var _ = rig;
        rig.Down(1700, 800);
        switch (how)
        {
            case "object inactive": fire.Object.SetActive(false); break;
            case "canvas disabled": canvas.Enabled = false; break;
            case "scale zero": fire.Transform.LocalScale = Vector3.Zero; break;
            case "component disabled": fire.Enabled = false; break;
            case "destroyed": rig.World.Destroy(fire.Object); break;
        }
        rig.Step();
        if (how == "destroyed")
        {
            Assert.True(rig.Controls.IsHeld("Fire"));   // destruction waits for the end of the frame
            rig.Step();
        }
        Assert.True(rig.Controls.WentUp("Fire"));
        rig.Step();
        Assert.False(rig.Controls.IsHeld("Fire"));
        Assert.False(rig.Controls.WentUp("Fire"));
    }

    /// <summary>
    /// Space stays down for the whole test. Hiding the canvas therefore has to release Fire in
    /// spite of the key, and showing it again lets the same key count once more.
    /// </summary>
    [Fact]
    public void Keys_can_be_made_to_count_only_while_a_button_of_the_control_is_shown()
    {
        var (rig, canvas, fire) = RigWithFireButton();
        using var _ = rig;
        rig.Device.Keys.Add(Key.Space);
        rig.Step();
        Assert.True(rig.Controls.IsHeld("Fire"));
        fire.KeysOnlyWhenShown = true;
        canvas.Enabled = false;
        rig.Step();
        Assert.True(rig.Controls.WentUp("Fire"));
        rig.Controls.Press("Fire");   // overrides still count
        rig.Step();
        Assert.True(rig.Controls.IsHeld("Fire"));
        // The override is taken away first, so that the last check can only succeed through the
        // key.
        rig.Controls.Release("Fire");
        canvas.Enabled = true;
        rig.Step();
        Assert.True(rig.Controls.IsHeld("Fire"));
    }

    /// <summary>
    /// While pressed, the button gives the axis its AxisValue of -1, and letting go brings the axis
    /// back to 0. No key is involved.
    /// </summary>
    [Fact]
    public void An_on_screen_button_can_drive_an_axis()
    {
        using var rig = new UIFixture(bindings: Bindings);
        var canvas = rig.Canvas("Hud");
        var left = rig.Box("LeftArrow", canvas, 100, 900).Object.Add<ControlButton>();
        left.Control = "Strafe";
        left.AxisValue = -1f;
        rig.Down(100, 900);
        Assert.Equal(-1f, rig.Controls.Axis("Strafe"));
        rig.Up(100, 900);
        Assert.Equal(0f, rig.Controls.Axis("Strafe"));
    }

    /// <summary>
    /// A full press and release of the key gives a click, but a press cut short by hiding gives
    /// only "up". Showing the button again while the key is still down must not start a press, so
    /// the later key release adds nothing either.
    /// </summary>
    [Fact]
    public void A_button_bound_to_a_control_is_pressed_by_it_while_shown()
    {
        using var rig = new UIFixture(bindings: Bindings);
        var canvas = rig.Canvas("Hud");
        var button = rig.Box("Grenade", canvas, 100, 100).Object.Add<Button>();
        button.Control = "Fire";
        var log = new ButtonJournal(button);
        rig.Device.Keys.Add(Key.Space);
        rig.Step();
        rig.Device.Keys.Clear();
        rig.Step();
        Assert.Equal(new[] { "down", "up", "click" }, log.Events);

        // Emptied so that the second half can compare the whole list from its start.
        log.Events.Clear();
        rig.Device.Keys.Add(Key.Space);
        rig.Step();
        button.Object.SetActive(false);   // hidden mid-press: released without a click
        rig.Step();
        Assert.Equal(new[] { "down", "up" }, log.Events);
        button.Object.SetActive(true);
        rig.Step();                      // still held, but that is not a new press
        rig.Device.Keys.Clear();
        rig.Step();
        Assert.Equal(new[] { "down", "up" }, log.Events);
    }
}
