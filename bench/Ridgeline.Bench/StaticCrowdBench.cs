using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ridgeline.Game;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Bench;

/// <summary>
/// TestRange with 16,000 extra static boxes (a renderer and a collider each), freshly loaded: the first 600 frames,
/// which must cost no more than the frames after them. Each iteration loads anew; the report gives the 99th
/// percentile of a frame within each iteration.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12)]
public class StaticCrowdBench
{
    const int Extra = 16_000;
    const int Frames = 600;

    World _world = null!;
    readonly double[] _frameMs = new double[Frames];
    readonly List<double> _p99 = new();
    readonly List<double> _worst = new();

    [GlobalSetup]
    public void Setup() => Log.ToConsole = false;

    [IterationSetup]
    public void Load()
    {
        _world = new World(new WorldSettings
        {
            Scenes = new YamlSceneSource(typeof(GameAssembly).Assembly),
            Store = PreferenceStore.InMemory(),
        });
        _world.LoadSceneNow("TestRange");
        var rng = new Random(3);
        using (_world.Build())
        {
            // Beyond the range, spread over 800 m x 800 m; many of them touch.
            for (int i = 0; i < Extra; i++)
            {
                var o = _world.CreateObject("Extra" + i);
                o.Transform.Position = new Vector3(rng.Next(-400, 400), rng.Next(0, 4), rng.Next(100, 900));
                o.Add<MeshRenderer>();
                o.Add<BoxCollider>();
            }
        }
    }

    [IterationCleanup]
    public void Unload()
    {
        var sorted = (double[])_frameMs.Clone();
        Array.Sort(sorted);
        _p99.Add(sorted[(int)Math.Ceiling(0.99 * Frames) - 1]);
        _worst.Add(sorted[^1]);
        _world.Dispose();
    }

    [GlobalCleanup]
    public void Report()
    {
        // The two warm-up iterations come first; the rest are measured.
        var measured = _p99.Skip(2).ToArray();
        Array.Sort(measured);
        string Ms(IEnumerable<double> v) => string.Join(", ", v.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)));
        Console.WriteLine($"// first {Frames} frames after a load with {Extra} extra static boxes, p99 per iteration (ms): {Ms(_p99)}");
        Console.WriteLine($"// worst frame per iteration (ms): {Ms(_worst)}");
        if (measured.Length > 0)
            Console.WriteLine($"// measured iterations: median p99 {measured[measured.Length / 2]:0.000} ms, highest p99 {measured[^1]:0.000} ms");
    }

    [Benchmark(Description = "first 600 frames after loading TestRange + 16,000 static boxes")]
    public void FirstFrames()
    {
        for (int f = 0; f < Frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            _world.Step(1f / 60f);
            _frameMs[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }
}
