using BenchmarkDotNet.Attributes;
using Ridgeline.Game;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Bench;

/// <summary>
/// Loading TestRange into a world again and again, with no frame in between: each load tears the previous copy down,
/// so the figures stay level over the run. The first case builds from the checked scene the source keeps; the second
/// reads and checks the scene and its templates again first. The menu cases compare a direct load with a background
/// load that builds out of sight and then switches (given budget enough to build in one frame, plus its three frames).
/// </summary>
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

    [Benchmark(Description = "load TestRange (checked scene kept)")]
    public int LoadTestRange()
    {
        _world.LoadSceneNow("TestRange");
        return _world.Objects.Count;
    }

    [Benchmark(Description = "load Menu directly")]
    public int LoadMenu()
    {
        _world.LoadSceneNow("Menu");
        return _world.Objects.Count;
    }

    [Benchmark(Description = "load Menu in the background, then switch")]
    public int LoadMenuInBackground()
    {
        _world.BackgroundBuildBudget = TimeSpan.FromSeconds(10);
        var load = _world.LoadSceneInBackground("Menu")!;
        while (!load.IsReady) _world.Step(1f / 60f);
        load.AllowActivation = true;
        while (!load.IsDone) _world.Step(1f / 60f);
        return _world.Objects.Count;
    }

    [Benchmark(Description = "load TestRange (files read again)")]
    public int LoadTestRangeCold()
    {
        _source.ClearCache();
        _world.LoadSceneNow("TestRange");
        return _world.Objects.Count;
    }
}
