using BenchmarkDotNet.Attributes;
using Ridgeline.Game;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Bench;

/// <summary>Reading, checking and building TestRange from its file.</summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    World _world = null!;
    YamlSceneSource _source = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _source = new YamlSceneSource(typeof(GameAssembly).Assembly);
        _world = new World(new WorldSettings { Scenes = _source });
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "load TestRange (cached file)")]
    public int LoadTestRange()
    {
        _world.LoadSceneNow("TestRange");
        return _world.Objects.Count;
    }

    [Benchmark(Description = "load TestRange (file read again)")]
    public int LoadTestRangeCold()
    {
        _source.ClearCache();
        _world.LoadSceneNow("TestRange");
        return _world.Objects.Count;
    }
}
