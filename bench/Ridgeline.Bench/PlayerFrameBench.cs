using BenchmarkDotNet.Attributes;
using Ridgeline.Game;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Bench;

/// <summary>One headless frame of TestRange with the first-person player in it, standing and walking.</summary>
[MemoryDiagnoser]
public class PlayerFrameBench
{
    World _world = null!;
    long _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _world = new World(new WorldSettings
        {
            Scenes = new YamlSceneSource(typeof(GameAssembly).Assembly),
            Store = PreferenceStore.InMemory(),
        });
        _world.LoadSceneNow("TestRange");
        for (int i = 0; i < 300; i++) _world.Step(1f / 60f); // past the level fade and the JIT
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "TestRange frame, player standing")]
    public void Standing()
    {
        _world.Controls.ClearOverrides();
        _world.Step(1f / 60f);
    }

    [Benchmark(Description = "TestRange frame, player walking back and forth")]
    public void Walking()
    {
        // Two seconds each way, so the player keeps walking instead of pressing into a wall.
        bool forward = (_frame++ / 120) % 2 == 0;
        _world.Controls.Release(forward ? "Back" : "Forward");
        _world.Controls.Press(forward ? "Forward" : "Back");
        _world.Step(1f / 60f);
    }
}
