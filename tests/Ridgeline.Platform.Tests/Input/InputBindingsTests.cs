/*
 * Checks that InputBindings turns YAML text into named controls and reports bad input precisely.
 * The tests call Parse on inline text, then Find by name, and compare the control's kind, sources
 * and options. For files on disk they compare two loaders: Load throws InputBindingsException,
 * while LoadOrEmpty logs the same problem as an error and returns InputBindings.Empty. A
 * TestFolder supplies the path and a TestLog captures the lines.
 */
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;

namespace Ridgeline.Platform.Tests.Input;

public class InputBindingsTests
{
    [Fact]
    public void The_file_format_reads_keys_mouse_buttons_pad_buttons_and_axes()
    {
        // Dpad gives its type last, so the fields must be read independently of their order.
        var b = InputBindings.Parse("""
            Horizontal: { type: axis, positive: [D, Right], negative: [A, Left], pad: LeftX, gravity: 3, sensitivity: 3 }
            Fire: { type: button, keys: [Mouse0], pad: RightTrigger }
            Dpad: { padPositive: [DpadRight], padNegative: [DpadLeft], type: axis }
            Select 1: { keys: [1] }
            Look: { mouse: Y, invert: true, sensitivity: 0.03 }
            Unbound:
            """);
        var h = b.Find("Horizontal")!;
        Assert.Equal(ControlKind.Axis, h.Kind);
        Assert.Equal(new[] { InputSource.FromKey(Key.D), InputSource.FromKey(Key.Right) }, h.Positive);
        Assert.Equal(new[] { InputSource.FromKey(Key.A), InputSource.FromKey(Key.Left) }, h.Negative);
        Assert.Equal(PadAxis.LeftX, h.Pad);
        Assert.Equal(3f, h.Gravity);
        var fire = b.Find("Fire")!;
        Assert.Equal(ControlKind.Button, fire.Kind);
        Assert.Equal(new[] { InputSource.FromMouse(0) }, fire.Positive);
        // A trigger is an analogue axis, so a button's trigger lands in Pad and Positive keeps
        // only the mouse source.
        Assert.Equal(PadAxis.RightTrigger, fire.Pad);
        Assert.Equal(new[] { InputSource.FromPad(PadButton.DpadLeft) }, b.Find("Dpad")!.Negative);
        // The bare YAML scalar 1 has to be taken as the digit key's name, giving Key.Digit1.
        Assert.Equal(new[] { InputSource.FromKey(Key.Digit1) }, b.Find("Select 1")!.Positive);
        var look = b.Find("Look")!;
        Assert.Equal(ControlKind.Axis, look.Kind);   // mouse makes it an axis
        Assert.True(look.Invert);
        Assert.Equal(MouseAxis.Y, look.Mouse);
        // A name with no body still yields a control with no sources; only a name absent from the
        // text gives null.
        Assert.Empty(b.Find("Unbound")!.Positive);
        Assert.Null(b.Find("Missing"));
    }

    [Theory]
    [InlineData("Jump: { keys: [Space] }\nFire: { keys: [Mouse0, Mouse7] }", 2, "'Mouse7' is not a key name")]
    [InlineData("Jump: { keys: [Spacebar] }", 1, "'Spacebar' is not a key name")]
    [InlineData("Jump:\n  keys: [Space]\n  colour: red", 3, "unknown field 'colour'")]
    [InlineData("Move: { type: axis, pad: DpadUp }", 1, "'DpadUp' is not a pad axis")]
    [InlineData("Move: { type: axis, keys: [W] }", 1, "'positive' and 'negative'")]
    [InlineData("Jump: { type: lever }", 1, "neither button nor axis")]
    [InlineData("Move: { type: axis, positive: [W], gravity: fast }", 1, "'fast' is not a number")]
    [InlineData("Jump: { keys: [Space] }\nJump: { keys: [J] }", 2, "Duplicate key Jump")]
    [InlineData("Jump: { keys: [Space]\nFire: x", 1, "malformed YAML")]
    public void A_bad_file_names_the_file_and_the_line(string yaml, int line, string says)
    {
        var e = Assert.Throws<InputBindingsException>(() => InputBindings.Parse(yaml, "bindings.yaml"));
        Assert.StartsWith($"bindings.yaml:{line}:", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_missing_file_is_an_error_with_its_path_and_the_safe_loader_gives_no_bindings()
    {
        using var dir = new TestFolder("input");
        // The log must exist before LoadOrEmpty runs, or the error line would not be captured.
        using var log = new TestLog(quiet: true);
        var path = Path.Combine(dir.Root, "input.yaml");
        var e = Assert.Throws<InputBindingsException>(() => InputBindings.Load(path));
        Assert.StartsWith(path, e.Message);
        Assert.Contains("not found", e.Message);
        // Same compares references, so the fallback must be the shared Empty instance and not just
        // another object without controls.
        Assert.Same(InputBindings.Empty, InputBindings.LoadOrEmpty(path));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(path) && l.Message.Contains("not found"));
    }

    [Fact]
    public void A_bad_file_through_the_safe_loader_is_logged_and_gives_no_bindings()
    {
        using var dir = new TestFolder("input");
        using var log = new TestLog(quiet: true);
        var path = dir.WriteText("input.yaml", "Jump: { keys: [Spacebar] }");
        Assert.Throws<InputBindingsException>(() => InputBindings.Load(path));
        var b = InputBindings.LoadOrEmpty(path);
        Assert.Same(InputBindings.Empty, b);
        // The logged text keeps the path and line prefix, so a failure that was swallowed can
        // still be traced to its place.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"{path}:1:") && l.Message.Contains("Spacebar"));
    }
}
