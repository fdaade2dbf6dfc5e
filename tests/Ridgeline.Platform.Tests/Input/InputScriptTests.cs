/*
 * Exercises InputScript, which turns lines such as "frame 2: press Jump" into input on
 * NamedControls. Parse builds a script from text; it then either attaches to a fixture's controls
 * and runs as the world steps, or is driven by calling Apply with a frame number. Parse failures
 * throw InputScriptException with the file name and line, and control names are checked when
 * bindings are passed in. Screenshot requests wait in the script until TakeScreenshotRequest
 * collects them.
 */
using Ridgeline.Platform.Input;

namespace Ridgeline.Platform.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void A_script_drives_the_controls_frame_by_frame()
    {
        using var rig = new InputFixture();
        var script = InputScript.Parse("""
            # walk forward, jump once, then stop
            frame 2: hold Joystick Move Y=1, press Jump
            frame 3: hold Fire        # held from here
            frame 5: release Fire
            frame 6: release all, quit
            """);
        // Attach comes before the first Step so that the script's frame 1 is the world's first
        // frame.
        script.Attach(rig.Controls);
        var log = new List<string>();
        for (int f = 1; f <= 6; f++)
        {
            rig.Step();
            var c = rig.Controls;
            // The edges are tested before the held state, because a control that just went down is
            // also held and would otherwise be logged as "held".
            log.Add($"{f}: move={c.RawAxis("Joystick Move Y")} jump={(c.WentDown("Jump") ? "down" : c.WentUp("Jump") ? "up" : c.IsHeld("Jump") ? "held" : "-")} fire={c.IsHeld("Fire")}");
        }
        // press lasts one frame, so Jump is down at 2 and up at 3. hold persists until released:
        // the axis stays at 1 from frame 2 until "release all" at 6, and Fire is held on frames 3
        // and 4 only.
        Assert.Equal(new[]
        {
            "1: move=0 jump=- fire=False",
            "2: move=1 jump=down fire=False",
            "3: move=1 jump=up fire=True",
            "4: move=1 jump=- fire=True",
            "5: move=1 jump=- fire=False",
            "6: move=0 jump=- fire=False",
        }, log);
        Assert.True(script.QuitRequested);
        Assert.Equal(6, script.LastFrame);
    }

    [Fact]
    public void A_key_line_strikes_a_raw_key_for_one_frame_alongside_the_real_keyboard()
    {
        using var rig = new InputFixture();
        // Key names ignore case here: "b" strikes Key.B.
        InputScript.Parse("frame 2: key b\nframe 3: key F5").Attach(rig.Controls);
        // The device holds A throughout, which shows that scripted keys are added to the real ones
        // and do not replace them.
        rig.Device.Keys.Add(Key.A);
        var log = new List<string>();
        for (int f = 1; f <= 4; f++)
        {
            rig.Step();
            var c = rig.Controls;
            log.Add($"{f}: B={(c.KeyWentDown(Key.B) ? "down" : c.KeyWentUp(Key.B) ? "up" : "-")} F5={c.IsKeyHeld(Key.F5)} A={c.IsKeyHeld(Key.A)}");
        }
        Assert.Equal(new[] { "1: B=- F5=False A=True", "2: B=down F5=False A=True", "3: B=up F5=True A=True", "4: B=- F5=False A=True" }, log);
    }

    [Theory]
    [InlineData("frame 3: hold Fire\nwalk forward", 2, "starts with 'frame N:'")]
    [InlineData("frame x: hold Fire", 1, "'x' is not a frame number")]
    [InlineData("frame 0: hold Fire", 1, "is not a frame number")]
    [InlineData("frame 3 hold Fire", 1, "missing ':'")]
    [InlineData("frame 3: hold Fire, jump Jump", 1, "unknown command 'jump'")]
    [InlineData("frame 3: hold Mouse X=fast", 1, "'fast' is not a number")]
    [InlineData("frame 3: pointer 10", 1, "'pointer' takes")]
    [InlineData("\n\nframe 3: release", 3, "'release' needs")]
    [InlineData("frame 3: screenshot shot.jpg", 1, "ending in .png")]
    [InlineData("frame 3: key Banana", 1, "'key' needs a key name")]
    [InlineData("frame 3: key 7", 1, "'key' needs a key name")]
    public void A_bad_line_names_the_file_and_the_line(string text, int line, string says)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "run.txt"));
        Assert.StartsWith($"run.txt:{line}:", e.Message);
        Assert.Contains(says, e.Message);
    }

    /// <summary>
    /// Passing the bindings as the third argument turns on the name check. Names are
    /// case-sensitive, and a name differing only in case gets a suggestion with the right spelling.
    /// </summary>
    [Theory]
    [InlineData("frame 3: hold Fire\nframe 4: press Jmup", 2, "no control named 'Jmup'")]
    [InlineData("frame 3: hold joystick move y=1", 1, "did you mean 'Joystick Move Y'")]
    [InlineData("\nframe 3: release Fire, release Fly", 2, "no control named 'Fly'")]
    public void A_control_the_bindings_do_not_hold_is_an_error_with_its_line(string text, int line, string says)
    {
        var controls = InputBindings.Parse("Fire: { keys: [Mouse0] }\nJump: { keys: [Space] }\nJoystick Move Y: { type: axis, pad: LeftY }\n");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "run.txt", controls));
        Assert.StartsWith($"run.txt:{line}:", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Screenshot_lines_are_handed_out_once_each_when_their_frame_comes()
    {
        var script = InputScript.Parse("frame 2: screenshot a.png\nframe 4: screenshot b.png, screenshot c.PNG");
        var controls = new NamedControls();
        script.Apply(controls, 1);
        Assert.Null(script.TakeScreenshotRequest());
        // Jumping from frame 1 to 4 must not lose the frame 2 request: all three come out in
        // script order, and then null. The paths are made absolute, and the .png ending is matched
        // without regard to case.
        script.Apply(controls, 4);
        Assert.Equal(Path.GetFullPath("a.png"), script.TakeScreenshotRequest());
        Assert.Equal(Path.GetFullPath("b.png"), script.TakeScreenshotRequest());
        Assert.Equal(Path.GetFullPath("c.PNG"), script.TakeScreenshotRequest());
        Assert.Null(script.TakeScreenshotRequest());
    }

    [Fact]
    public void A_missing_script_file_is_an_error_with_its_path()
    {
        using var dir = new TestFolder("input");
        var path = Path.Combine(dir.Root, "none.txt");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.Contains(path, e.Message);
    }
}
