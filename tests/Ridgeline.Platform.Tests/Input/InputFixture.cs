using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;

namespace Ridgeline.Platform.Tests.Input;

/// <summary>A strict world whose controls read a fake device and the given bindings (none when not given).</summary>
internal sealed class InputFixture : IDisposable
{
    public const float Dt = 0.1f;

    public InputFixture(string? bindingsYaml = null)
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
