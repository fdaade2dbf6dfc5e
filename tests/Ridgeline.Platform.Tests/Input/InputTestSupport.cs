using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;

namespace Ridgeline.Platform.Tests.Input;

/// <summary>A device whose keys, buttons, pointer and pad the test sets directly.</summary>
internal sealed class FakeDevice : IInputDevice
{
    public readonly HashSet<Key> Keys = new();
    public readonly bool[] Mouse = new bool[3];
    public readonly HashSet<PadButton> PadButtons = new();
    public readonly Dictionary<PadAxis, float> PadAxes = new();
    public bool PadConnected = true;

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float WheelDelta { get; set; }
    public string TypedText { get; set; } = "";

    public bool IsKeyDown(Key key) => Keys.Contains(key);
    public bool IsMouseButtonDown(int button) => button is >= 0 and <= 2 && Mouse[button];
    public bool IsPadConnected => PadConnected;
    public bool IsPadButtonDown(PadButton button) => PadButtons.Contains(button);
    public float GetPadAxis(PadAxis axis) => PadAxes.TryGetValue(axis, out var v) ? v : 0f;

    /// <summary>Moves the pointer, setting the frame's delta to match.</summary>
    public void MoveTo(Vector2 p)
    {
        MouseDelta = p - MousePosition;
        MousePosition = p;
    }
}

/// <summary>A strict world whose controls read a fake device and the given bindings (none when not given).</summary>
internal sealed class InputRig : IDisposable
{
    public const float Dt = 0.1f;

    public InputRig(string? bindingsYaml = null)
    {
        var bindings = bindingsYaml == null ? InputBindings.Empty : InputBindings.Parse(bindingsYaml, "test.yaml");
        Controls = new NamedControls(bindings) { Device = Device };
        World = TestWorld.Create(controls: Controls);
    }

    public FakeDevice Device { get; } = new();
    public NamedControls Controls { get; }
    public World World { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Log lines written while it is alive, kept off the console.</summary>
internal sealed class LogLines : TestLog
{
    public LogLines() : base(quiet: true) { }

    public new IReadOnlyList<(LogLevel Level, string Text)> Lines => base.Lines;
}

internal sealed class TempDir : TestFolder
{
    public TempDir() : base("input") { }

    public string Path => Root;

    public string Write(string name, string text) => WriteText(name, text);
}
