/*
 * Drives the UI with a fake mouse and keyboard and checks which events, values and control states
 * come out. Each test builds a small UI in a UIFixture, changes the fake device, and lets frames
 * run. Down and Up each run one frame, so a Click takes two, while PointAt, keys and typed text
 * need a Step of their own. Positions are window pixels counted from the top left of a 1920 x 1080
 * window. Tests that set keys, text or the wheel reset them by hand, so that later frames do not
 * see the same input again.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The button covers x 400..600 and y 450..550, so (500, 500) hits it and (1500, 900) misses.
    /// Fire is bound to the same mouse button that drives the pointer, which lets tests check who
    /// gets a press. The caller owns the rig and must dispose it.
    /// </summary>
    static (UIFixture rig, Button button, ButtonJournal log) RigWithButton()
    {
        var rig = new UIFixture(bindings: "Fire: { keys: [Mouse0] }");
        var canvas = rig.Canvas();
        var img = rig.Box("Play", canvas, 500, 500, 200, 100);
        var button = img.Object.Add<Button>();
        button.Tinted = img;
        return (rig, button, new ButtonJournal(button));
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button_but_down_and_up_always_arrive()
    {
        var (rig, button, log) = RigWithButton();
        using var _ = rig;
        rig.Click(500, 500);
        Assert.Equal(new[] { "down", "up", "click" }, log.Events);

        // The journal keeps growing until cleared, so each of the three cases starts from an empty
        // list.
        log.Events.Clear();
        rig.Down(500, 500);
        Assert.True(button.IsPressed);
        // The tint is read while the button is still held, before the Up below ends the pressed
        // state.
        Assert.Equal(button.PressedTint, ((Image)button.Tinted!).Tint);
        rig.Up(1500, 900);   // dragged off before letting go
        Assert.Equal(new[] { "down", "up" }, log.Events);

        log.Events.Clear();
        rig.Down(1500, 900);  // pressed elsewhere, released over the button
        rig.Up(500, 500);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_presses_silently()
    {
        var (rig, button, log) = RigWithButton();
        using var _ = rig;
        button.Interactable = false;
        rig.Down(500, 500);
        // The disabled button still counts as UI under the pointer, even though its journal stays
        // empty.
        Assert.True(rig.UI.PointerOverUI);
        rig.Up(500, 500);
        Assert.Empty(log.Events);
        Assert.Equal(button.DisabledTint, ((Image)button.Tinted!).Tint);
    }

    [Fact]
    public void A_button_hidden_while_held_gets_its_pointer_up_without_a_click()
    {
        var (rig, button, log) = RigWithButton();
        using var _ = rig;
        rig.Down(500, 500);
        // Hiding the object is noticed in the next frame, hence the Step before the journal is
        // read.
        button.Object.SetActive(false);
        rig.Step();
        Assert.Equal(new[] { "down", "up" }, log.Events);
        // The button is shown again before the real release, so a stale press would surface here
        // as a second "up" or a late "click".
        button.Object.SetActive(true);
        rig.Up(500, 500);
        Assert.Equal(new[] { "down", "up" }, log.Events);
    }

    [Fact]
    public void Click_by_code_runs_every_handler_and_removing_listeners_keeps_scene_bindings()
    {
        var (rig, button, log) = RigWithButton();
        using var _ = rig;
        var receiver = rig.World.CreateObject("Scripts").Add<Receiver>();
        // Bind attaches the handler as a scene file would, and RemoveAllListeners must leave it in
        // place. GetMethod with only a name finds public methods, so Hit has to stay public.
        button.Clicked.Bind(new EventBinding(receiver, typeof(Receiver).GetMethod(nameof(Receiver.Hit))!, false, null));
        button.Interactable = false;
        // A click from code runs even though Interactable is false, and it brings no "down" or
        // "up" with it.
        button.Click();
        Assert.Equal(1, receiver.Hits);
        Assert.Equal(new[] { "click" }, log.Events);

        button.Clicked.RemoveAllListeners();
        button.Interactable = true;
        rig.Click(500, 500);
        Assert.Equal(2, receiver.Hits);
        // The journal was not cleared, so "click" is the earlier one. The second click adds only
        // "down" and "up" because the journal's own click listener was removed, while the bound
        // receiver still counts to 2.
        Assert.Equal(new[] { "click", "down", "up" }, log.Events);
    }

    /// <summary>
    /// Counts calls apart from the journal, so the test can tell the bound handler from the
    /// listeners added by code.
    /// </summary>
    public class Receiver : Behaviour
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void A_locked_cursor_keeps_the_pointer_out_of_the_UI()
    {
        var (rig, button, log) = RigWithButton();
        using var _ = rig;
        rig.Down(500, 500);
        // Locking ends the press in the next frame with an "up" and no "click". The release and
        // the full click that follow must then add nothing.
        rig.Controls.CursorLocked = true;   // the look component locks it mid-press
        rig.Step();
        Assert.Equal(new[] { "down", "up" }, log.Events);
        rig.Up(500, 500);
        rig.Click(500, 500);
        Assert.Equal(new[] { "down", "up" }, log.Events);
        Assert.False(rig.UI.PointerOverUI);
    }

    [Fact]
    public void A_lock_the_host_does_not_apply_leaves_the_pointer_to_the_UI()
    {
        var (rig, _, log) = RigWithButton();
        using var _ = rig;
        // CursorLocked alone does not cut the UI off; with HonoursCursorLock false the same lock
        // leaves clicks working.
        rig.Controls.HonoursCursorLock = false; // a scripted desktop run keeps the cursor free
        rig.Controls.CursorLocked = true;
        rig.Click(500, 500);
        // Both sides are sorted, so this checks which events arrived and not their order.
        Assert.Equal(new[] { "down", "up", "click" }.OrderBy(x => x), log.Events.OrderBy(x => x));
    }

    [Fact]
    public void An_on_screen_press_is_seen_by_readers_of_the_polled_controls_in_the_same_frame()
    {
        var rig = new UIFixture(bindings: "Jump: { keys: [Space] }");
        using var _ = rig;
        // The flag gathers over frames with |=, so one frame in which the handler sees the press
        // is enough. The handler runs inside the frame, which makes the test depend on the
        // on-screen press being fed in before InputPolled is raised.
        bool seen = false;
        // Subscribed before the UI exists, as the player's input component is.
        rig.World.InputPolled += () => seen |= rig.Controls.WentDown("Jump");
        var canvas = rig.Canvas();
        var box = rig.Box("Jump", canvas, 400, 400, 200, 200);
        // Control must match a name in the bindings given to the fixture, here Jump. Space is
        // never pressed, so only the on-screen button can set it.
        rig.Add<ControlButton>(box).Control = "Jump";
        rig.Down(400, 400);
        Assert.True(seen);
    }

    [Fact]
    public void A_press_that_lands_on_the_UI_does_not_reach_mouse_controls()
    {
        var (rig, _, log) = RigWithButton();
        using var __ = rig;
        rig.Down(500, 500);
        Assert.True(rig.UI.PointerOverUI);
        // Mouse0 is physically down and bound to Fire, yet Fire reads as not held because the
        // press began on the button.
        Assert.False(rig.Controls.IsHeld("Fire"));
        rig.PointAt(1500, 900);   // still owned by the UI while held
        rig.Step();
        Assert.False(rig.Controls.IsHeld("Fire"));
        rig.Up(1500, 900);
        // Ownership is decided anew at each press: this one starts off the UI, so Fire goes down.
        rig.Down(1500, 900);
        Assert.True(rig.Controls.WentDown("Fire"));
        Assert.False(rig.UI.PointerOverUI);
    }

    [Fact]
    public void A_slider_follows_a_drag_and_reports_changes_also_from_code()
    {
        using var rig = new UIFixture();
        var canvas = rig.Canvas();
        var img = rig.Box("Volume", canvas, 600, 500, 400, 40);   // spans x 400..800
        var slider = img.Object.Add<Slider>();
        // The fill starts with zero size and both anchors at zero; the slider shows its value by
        // moving AnchorMax.
        var fill = rig.Rect("Fill", slider, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        slider.FillBar = fill;
        slider.Max = 10;
        var seen = new List<float>();
        slider.ValueChanged.AddListener(v => seen.Add(v));

        slider.Value = 4;
        slider.Value = 4;        // same value: no event
        slider.Value = 25;       // clamped to 10
        // NaN ends up as 0, the low end of the range, and is reported like any other change.
        slider.Value = float.NaN;
        Assert.Equal(new[] { 4f, 10f, 0f }, seen);

        seen.Clear();
        rig.Down(500, 500);      // a quarter of the way
        rig.PointAt(700, 520);
        rig.Step();
        rig.Up(700, 520);
        // The track is 400 wide from x 400, so 500 gives 0.25 * 10 = 2.5 and 700 gives 0.75 * 10 =
        // 7.5. The release at the same spot adds no third event.
        Assert.Equal(new[] { 2.5f, 7.5f }, seen);
        Assert.Equal(new Vector2(0.75f, 1f), fill.AnchorMax);

        slider.IntegersOnly = true;   // 7.5 rounds half to even
        // Turning IntegersOnly on rounds the value already held, without a new assignment.
        Assert.Equal(8f, slider.Value);
    }

    [Fact]
    public void A_slider_range_and_value_may_be_set_in_any_order()
    {
        using var rig = new UIFixture();
        var slider = rig.World.CreateObject("S").Add<Slider>();
        // The value goes in before the range that allows it. It must come back as 50 once Max is
        // 100, so an early clamp may not lose what was asked for.
        slider.Value = 50;
        slider.Max = 100;
        Assert.Equal(50f, slider.Value);
        // Raising Min above the current value pulls the value up to 60.
        slider.Min = 60;
        Assert.Equal(60f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_a_click_and_reports_it()
    {
        using var rig = new UIFixture();
        var canvas = rig.Canvas();
        var img = rig.Box("Sound", canvas, 300, 300);
        var toggle = img.Object.Add<Toggle>();
        // Box counts y down from 1080, so y 0 under this parent puts the tick 1080 above the
        // parent's lower edge, away from the click point. Only its Enabled state matters here.
        var tick = rig.Box("Tick", img, 0, 0, 10, 10);
        toggle.Checkmark = tick;
        var seen = new List<bool>();
        toggle.ValueChanged.AddListener(v => seen.Add(v));
        rig.Click(300, 300);
        rig.Click(300, 300);
        // Two clicks have brought the toggle back to unchecked, so this assignment is a real
        // change and raises the third event.
        toggle.Checked = true;
        Assert.Equal(new[] { true, false, true }, seen);
        Assert.True(tick.Enabled);
        // The silent setter updates the tick but leaves the event count at 3.
        toggle.SetCheckedSilently(false);
        Assert.Equal(3, seen.Count);
        Assert.False(tick.Enabled);
    }

    [Fact]
    public void An_input_field_takes_typing_while_focused_and_ends_on_enter()
    {
        using var rig = new UIFixture();
        var canvas = rig.Canvas();
        var img = rig.Box("Name", canvas, 500, 200, 400, 60);
        var field = img.Object.Add<InputField>();
        field.MaxLength = 5;
        var label = rig.Rect("Label", img, Vector2.Zero, Vector2.Zero, Vector2.Zero).Object.Add<Text>();
        field.Label = label;
        var ended = new List<string>();
        field.EditEnded.AddListener(t => ended.Add(t));

        // The field has no focus yet, so this text must be lost and not held back until the click.
        rig.Device.TypedText = "ignored";
        rig.Step();
        rig.Device.TypedText = "";
        Assert.Equal("", field.Text);

        rig.Click(500, 200);
        Assert.True(field.HasFocus);
        // Without the tab the text is "SoldierX", and the limit of 5 cuts it to "Soldi".
        rig.Device.TypedText = "Sold\tierX";   // control characters are dropped, the limit holds
        rig.Step();
        rig.Device.TypedText = "";
        Assert.Equal("Soldi", field.Text);
        rig.Device.Keys.Add(Ridgeline.Platform.Input.Key.Backspace);
        rig.Step();
        rig.Device.Keys.Clear();
        Assert.Equal("Sold", label.String);
        // Enter drops the focus and reports the final text once through EditEnded.
        rig.Device.Keys.Add(Ridgeline.Platform.Input.Key.Enter);
        rig.Step();
        rig.Device.Keys.Clear();
        Assert.False(field.HasFocus);
        Assert.Equal(new[] { "Sold" }, ended);

        rig.Click(500, 200);
        rig.Click(1500, 900);   // a press elsewhere ends the edit too
        // The second edit changed nothing, yet its end is reported with the same text.
        Assert.Equal(new[] { "Sold", "Sold" }, ended);
    }

    /// <summary>
    /// Builds an unfocused field centred at (500, 200), so a test must click there or call Focus
    /// before typing. The caller disposes the rig.
    /// </summary>
    static (UIFixture Rig, InputField Field, Text Label) NameField(int maxLength)
    {
        var rig = new UIFixture();
        var img = rig.Box("Name", rig.Canvas(), 500, 200, 400, 60);
        var field = img.Object.Add<InputField>();
        field.MaxLength = maxLength;
        var label = rig.Rect("Label", img, Vector2.Zero, Vector2.Zero, new Vector2(400, 60)).Object.Add<Text>();
        field.Label = label;
        return (rig, field, label);
    }

    /// <summary>
    /// The limit of 5 counts UTF-16 units, and an emoji takes two. "abc" plus a pair makes exactly
    /// 5 and fits, while "abcd" plus a pair makes 6, so the whole pair goes and 4 units remain.
    /// </summary>
    [Theory]
    [InlineData("abc\U0001F600", "abc\U0001F600", true)]   // a pair that fits whole
    [InlineData("abcd\U0001F600", "abcd", true)]            // one unit short: the pair is left out, not halved
    [InlineData("abcdefg", "abcde", true)]
    [InlineData("ab{half}cd", "abcd", false)]               // half a pair on its own is not typed text
    public void The_length_limit_never_splits_a_character(string typed, string expected, bool alsoByCode)
    {
        typed = typed.Replace("{half}", "\uD83D");   // a lone surrogate does not survive as test data
        var (rig, field, _) = NameField(5);
        using var _rig = rig;
        rig.Click(500, 200);
        rig.Device.TypedText = typed;
        rig.Step();
        rig.Device.TypedText = "";
        Assert.Equal(expected, field.Text);

        // The row with the lone surrogate covers typing only and stops here.
        if (!alsoByCode) return;
        // Emptied first, so that text left over from typing cannot satisfy the last check.
        field.Text = "";
        field.Text = typed;   // set by code, the limit holds the same way
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_pause_one_character_a_frame()
    {
        var (rig, field, _) = NameField(20);
        using var _rig = rig;
        rig.Device.Keys.Add(Ridgeline.Platform.Input.Key.Backspace);   // held before the field has the focus: ignored
        field.Text = "Soldier";
        rig.Step();
        rig.Click(500, 200);
        // The key was already down when the click gave the focus, so even eight more frames delete
        // nothing.
        rig.Step(8);
        Assert.Equal("Soldier", field.Text);
        rig.Device.Keys.Clear();
        // One frame with the key up lets the next press count as a new one.
        rig.Step();

        rig.Device.Keys.Add(Ridgeline.Platform.Input.Key.Backspace);
        rig.Step();   // the press
        Assert.Equal("Soldie", field.Text);
        rig.Step(4);   // 0.4 s held: still the pause
        Assert.Equal("Soldie", field.Text);
        // A frame lasts 0.1 s, so these three run from 0.5 s to 0.7 s after the press. Each
        // removes one character: "Soldie" becomes "Sol".
        rig.Step(3);
        Assert.Equal("Sol", field.Text);
        rig.Device.Keys.Clear();
        rig.Step(3);
        Assert.Equal("Sol", field.Text);
    }

    [Fact]
    public void A_focused_field_draws_a_blinking_caret_and_hides_its_placeholder()
    {
        var (rig, field, label) = NameField(20);
        using var _rig = rig;
        var hint = rig.Rect("Hint", field, Vector2.Zero, Vector2.Zero, new Vector2(400, 60)).Object.Add<Text>();
        hint.String = "Your name";
        field.Placeholder = hint;
        field.Focus();   // the field was empty and unfocused before: the placeholder showed
        var items = new List<UIDrawItem>();
        bool Caret()
        {
            // The same list is passed on each call, so the checks for a missing caret rely on no
            // items being left from an earlier pass.
            rig.UI.CollectDrawList(items);
            return items.Any(i => i.Source == label && i.Caret);
        }

        rig.Step();
        Assert.True(Caret(), "an empty field being edited still shows where typing goes");
        Assert.False(hint.Enabled);
        rig.Step(5);   // past half a second of real time
        Assert.False(Caret());
        rig.Device.TypedText = "K";
        rig.Step();
        rig.Device.TypedText = "";
        Assert.True(Caret(), "typing shows the caret at once");
        Assert.Equal("K", label.String);   // the caret is drawn, never typed into the text

        rig.Device.Keys.Add(Ridgeline.Platform.Input.Key.Enter);
        rig.Step();
        rig.Device.Keys.Clear();
        Assert.False(Caret());
        // The caret must stay away past a blink interval, which tells an ended edit from a caret
        // that is merely in its dark phase.
        rig.Step(5);
        Assert.False(Caret());
        // Emptying the unfocused field brings the placeholder back at once, with no Step between.
        field.Text = "";
        Assert.True(hint.Enabled);
    }

    [Fact]
    public void A_scroll_view_scrolls_by_wheel_and_drag_within_its_content_and_clips_it()
    {
        using var rig = new UIFixture();
        var canvas = rig.Canvas();
        var view = rig.Box("List", canvas, 500, 500, 300, 400);   // y 300..700 on screen
        var scroll = view.Object.Add<ScrollView>();
        var content = rig.Rect("Content", view, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300, 1000), pivot: new Vector2(0.5f, 1f));
        scroll.Content = content;
        // The row's centre lies 450 below the content's top at y 300, so it spans y 700..800, just
        // under the viewport.
        var rowImg = rig.Rect("Row", content, new Vector2(0.5f, 1f), new Vector2(0, -450), new Vector2(300, 100)).Object.Add<Image>();
        var row = rowImg.Object.Add<Button>();
        var rowLog = new ButtonJournal(row);
        rig.Step();   // one pass measures the sizes

        Assert.Null(rig.UI.ElementAt(new Vector2(500, 750)));   // the row lies below the viewport: clipped
        rig.PointAt(500, 500);
        rig.Device.WheelDelta = -3;   // toward the user: the content moves up
        rig.Step();
        rig.Device.WheelDelta = 0;
        // A wheel delta of -3 scrolls by 180, or 60 a unit, which moves the row's centre from y
        // 750 to 570.
        Assert.Equal(180f, scroll.Scroll.Y);
        Assert.Equal(0f, rig.Controls.RawAxis("Mouse Scroll Wheel"));   // the wheel was the list's
        Assert.Equal("Row", rig.UI.ElementAt(new Vector2(500, 570))?.Name);

        rig.Down(500, 570);          // press a row, then drag: the list takes over without a click
        rig.PointAt(500, 300);
        rig.Step();
        rig.Up(500, 300);
        // After the drag the row's centre is at y 300, right under the pointer. The release is
        // thus over the row, and the click is missing only because the list took the press.
        Assert.Equal(new[] { "down", "up" }, rowLog.Events);
        // The drag went up by 570 - 300 = 270, added to the 180 already scrolled.
        Assert.Equal(450f, scroll.Scroll.Y);

        // An offset set from code is checked against the content after the next frame, where it is
        // held to 1000 - 400 = 600.
        scroll.Scroll = new Vector2(0, 5000);
        rig.Step();
        Assert.Equal(600f, scroll.Scroll.Y);   // 1000 of content in a 400 view
    }

    [Fact]
    public void A_press_on_a_3D_object_in_front_of_the_main_camera_reaches_it_with_nothing_installed()
    {
        using var rig = new UIFixture();
        rig.World.CreateObject("Eye").Add<Camera>().IsMain = true;
        // The crate stands 5 units along Z, in line with the middle of the view. No Picker is set,
        // so the hit has to come from the main camera and the collider.
        var crate = rig.World.CreateObject("Crate", new Vector3(0, 0, 5), Quaternion.Identity);
        crate.Add<BoxCollider>();
        var events = new List<string>();
        crate.Add<PointerTarget>().PointerDown.AddListener(() => events.Add("down"));

        rig.Click(100, 100);     // beside it
        rig.Click(960, 540);     // the middle of the window, straight ahead

        Assert.Equal(new[] { "down" }, events);
    }

    [Fact]
    public void Presses_that_miss_the_UI_reach_3D_objects_through_the_picker()
    {
        using var rig = new UIFixture();
        var canvas = rig.Canvas();
        rig.Box("Hud", canvas, 100, 100);
        var model = rig.World.CreateObject("Gun");
        var target = model.Add<PointerTarget>();
        var events = new List<string>();
        target.PointerDown.AddListener(() => events.Add("down"));
        target.Dragged.AddListener(() => events.Add("drag"));
        target.PointerUp.AddListener(() => events.Add("up"));
        // The picker stands in for a 3D hit test: only points right of x 1000 find the model.
        rig.UI.Picker = p => p.X > 1000 ? model : null;

        rig.Click(100, 100);   // on the HUD
        rig.Click(500, 500);   // on nothing
        rig.Down(1200, 500);
        // The picker returns null at x 900, but the target that took the press still gets the drag
        // and the release.
        rig.PointAt(900, 500); // the drag goes on off the object
        rig.Step();
        rig.Up(900, 500);
        Assert.Equal(new[] { "down", "drag", "up" }, events);
        Assert.Null(rig.UI.PressedInWorld);
    }
}
