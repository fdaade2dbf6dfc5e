using System.Globalization;
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Input;

/// <summary>
/// Named-control states by frame, for scripted runs (the desktop program's <c>--input FILE</c>) and tests.
/// One line per frame, commands separated by commas; '#' starts a comment:
/// <code>
/// frame 30: hold Joystick Move Y=1, press Jump     # hold an axis at a value, tap a button for one frame
/// frame 45: hold Fire                               # held until released
/// frame 50: key B                                   # a raw keyboard key struck for one frame
/// frame 60: release Fire, release Joystick Move Y
/// frame 90: release all                             # every control and the pointer
/// frame 100: pointer 640 360                        # move the pointer (window pixels, Y down)
/// frame 101: click                                  # pointer down this frame, up the next
/// frame 120: click PlayButton                       # click the middle of the object named PlayButton
/// frame 130: click 200 80                           # move there and click
/// frame 140: pointer down  /  pointer up            # hold or release the pointer
/// frame 150: type hello                             # typed characters
/// frame 900: quit                                   # asks the host to end the run
/// </code>
/// Frame numbers count the world's frames from 1 (<see cref="Time.FrameCount"/>); a line's commands take effect in
/// that frame. Control names are exact and may contain spaces; given the bindings, a name they do not hold is an error.
/// </summary>
public sealed class InputScript
{
    enum Op { Key, Hold, HoldValue, Tap, Release, ReleaseAll, Pointer, PointerDown, PointerUp, Click, ClickAt, ClickObject, Type, Quit, Screenshot }

    readonly record struct Command(long Frame, int Line, Op Op, string Arg, float Value, Vector2 Point);

    readonly List<Command> _commands = new();
    readonly string _source;
    int _next;
    NamedControls? _attached;

    InputScript(string source) { _source = source; }

    /// <summary>Set by a "quit" line once its frame has come.</summary>
    public bool QuitRequested { get; private set; }

    readonly Queue<string> _shots = new();

    /// <summary>The next picture a "screenshot FILE" line asked for (a full path), or null; the window host writes it.</summary>
    public string? TakeScreenshotRequest() => _shots.Count > 0 ? _shots.Dequeue() : null;

    /// <summary>The last frame any line names (0 for an empty script).</summary>
    public long LastFrame => _commands.Count == 0 ? 0 : _commands[^1].Frame;

    public int CommandCount => _commands.Count;

    /// <exception cref="InputScriptException">Missing or unreadable file, or a bad line (the message has file and line).</exception>
    public static InputScript Load(string path, InputBindings? controls = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {e.Message}", e);
        }
        return Parse(text, path, controls);
    }

    /// <summary>Reads a script; with <paramref name="controls"/>, every control it holds, presses or releases must be one of them.</summary>
    /// <exception cref="InputScriptException">A bad line; the message has <paramref name="source"/> and the line.</exception>
    public static InputScript Parse(string text, string source = "input script", InputBindings? controls = null)
    {
        var script = new InputScript(source);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            string Where() => $"{source}:{lineNo}";
            if (!line.StartsWith("frame ", StringComparison.OrdinalIgnoreCase))
                throw new InputScriptException($"{Where()}: a line starts with 'frame N:' (got '{line}')");
            int colon = line.IndexOf(':');
            if (colon < 0) throw new InputScriptException($"{Where()}: missing ':' after the frame number");
            var num = line[6..colon].Trim();
            if (!long.TryParse(num, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                throw new InputScriptException($"{Where()}: '{num}' is not a frame number (1 or more)");
            foreach (var part in line[(colon + 1)..].Split(','))
            {
                var cmd = part.Trim();
                if (cmd.Length == 0) continue;
                var command = ParseCommand(cmd, frame, lineNo, Where());
                if (controls != null) CheckControl(command, controls, Where());
                script._commands.Add(command);
            }
        }
        // Stable: lines of one frame keep their order.
        var sorted = script._commands.OrderBy(c => c.Frame).ToList();
        script._commands.Clear();
        script._commands.AddRange(sorted);
        return script;
    }

    static Command ParseCommand(string cmd, long frame, int line, string where)
    {
        int sp = cmd.IndexOf(' ');
        var verb = (sp < 0 ? cmd : cmd[..sp]).ToLowerInvariant();
        var rest = sp < 0 ? "" : cmd[(sp + 1)..].Trim();
        Command Make(Op op, string arg = "", float value = 0f, Vector2 point = default) => new(frame, line, op, arg, value, point);
        switch (verb)
        {
            case "hold":
            {
                if (rest.Length == 0) throw new InputScriptException($"{where}: 'hold' needs a control name");
                int eq = rest.LastIndexOf('=');
                if (eq < 0) return Make(Op.Hold, rest);
                var name = rest[..eq].Trim();
                var v = rest[(eq + 1)..].Trim();
                if (name.Length == 0) throw new InputScriptException($"{where}: 'hold' needs a control name before '='");
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                    throw new InputScriptException($"{where}: '{v}' is not a number");
                return Make(Op.HoldValue, name, value);
            }
            case "key":
                if (!Enum.TryParse<Key>(rest, true, out var key) || !Enum.IsDefined(key) || int.TryParse(rest, out _))
                    throw new InputScriptException($"{where}: 'key' needs a key name such as A, F5 or Space");
                return Make(Op.Key, value: (float)(int)key);
            case "press":
                if (rest.Length == 0) throw new InputScriptException($"{where}: 'press' needs a control name");
                return Make(Op.Tap, rest);
            case "release":
                if (rest.Length == 0) throw new InputScriptException($"{where}: 'release' needs a control name or 'all'");
                return string.Equals(rest, "all", StringComparison.OrdinalIgnoreCase) ? Make(Op.ReleaseAll) : Make(Op.Release, rest);
            case "pointer":
                if (string.Equals(rest, "down", StringComparison.OrdinalIgnoreCase)) return Make(Op.PointerDown);
                if (string.Equals(rest, "up", StringComparison.OrdinalIgnoreCase)) return Make(Op.PointerUp);
                if (TryPoint(rest, out var p)) return Make(Op.Pointer, point: p);
                throw new InputScriptException($"{where}: 'pointer' takes 'X Y', 'down' or 'up'");
            case "click":
                if (rest.Length == 0) return Make(Op.Click);
                if (TryPoint(rest, out var at)) return Make(Op.ClickAt, point: at);
                return Make(Op.ClickObject, rest);
            case "type":
                return Make(Op.Type, sp < 0 ? "" : cmd[(sp + 1)..]);
            case "quit":
                return Make(Op.Quit);
            case "screenshot":
                if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || rest.Length < 5)
                    throw new InputScriptException($"{where}: 'screenshot' needs a file name ending in .png");
                return Make(Op.Screenshot, Path.GetFullPath(rest));
            default:
                throw new InputScriptException($"{where}: unknown command '{verb}' (hold, press, key, release, pointer, click, type, screenshot, quit)");
        }
    }

    static void CheckControl(Command command, InputBindings controls, string where)
    {
        if (command.Op is not (Op.Hold or Op.HoldValue or Op.Tap or Op.Release) || controls.Find(command.Arg) != null) return;
        var near = controls.Controls.FirstOrDefault(c => string.Equals(c.Name, command.Arg, StringComparison.OrdinalIgnoreCase))?.Name;
        throw new InputScriptException($"{where}: no control named '{command.Arg}'"
            + (near != null ? $" (names are case-sensitive: did you mean '{near}'?)" : " (the controls are the names in input.yaml)"));
    }

    static bool TryPoint(string s, out Vector2 p)
    {
        p = default;
        var bits = s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (bits.Length != 2) return false;
        if (!float.TryParse(bits[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(bits[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y)) return false;
        p = new Vector2(x, y);
        return true;
    }

    /// <summary>Applies each frame's lines to these controls at the start of their poll, by the world's frame count.</summary>
    public void Attach(NamedControls controls)
    {
        Detach();
        _attached = controls;
        controls.Polling += OnPolling;
    }

    public void Detach()
    {
        if (_attached != null) _attached.Polling -= OnPolling;
        _attached = null;
    }

    void OnPolling() => Apply(_attached!, Time.FrameCount);

    /// <summary>Applies every line whose frame is at or before <paramref name="frame"/> and has not been applied yet.</summary>
    public void Apply(NamedControls controls, long frame)
    {
        while (_next < _commands.Count && _commands[_next].Frame <= frame)
        {
            Run(controls, _commands[_next]);
            _next++;
        }
    }

    void Run(NamedControls c, Command cmd)
    {
        switch (cmd.Op)
        {
            case Op.Key: c.TapKey((Key)(int)cmd.Value); break;
            case Op.Hold: c.Press(cmd.Arg); break;
            case Op.HoldValue: c.SetAxisOverride(cmd.Arg, cmd.Value); break;
            case Op.Tap: c.Tap(cmd.Arg); break;
            case Op.Release: c.Release(cmd.Arg); break;
            case Op.ReleaseAll: c.ClearOverrides(); break;
            case Op.Pointer: c.SetPointer(cmd.Point); break;
            case Op.PointerDown: c.PressPointer(); break;
            case Op.PointerUp: c.ReleasePointer(); break;
            case Op.Click: c.TapPointer(); break;
            case Op.ClickAt:
                c.SetPointer(cmd.Point);
                c.TapPointer();
                break;
            case Op.ClickObject:
            {
                var rect = World.Current?.Find(cmd.Arg)?.Get<UIRect>();
                if (rect == null)
                {
                    Log.Warning($"{_source}:{cmd.Line}: no active UI object named '{cmd.Arg}' to click");
                    break;
                }
                c.SetPointer(rect.ScreenRect.Centre);
                c.TapPointer();
                break;
            }
            case Op.Type: c.Type(cmd.Arg); break;
            case Op.Quit: QuitRequested = true; break;
            case Op.Screenshot: _shots.Enqueue(cmd.Arg); break;
        }
    }
}
