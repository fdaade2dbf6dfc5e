using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ridgeline.Game;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Bench;

/// <summary>
/// The walkable area of GunStrike, the largest mission (a 180 x 180 m town of 57 buildings): its bake, a whole scene
/// load that bakes, and path requests across the town and along one street.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    const string Scene = "GunStrike";

    World _world = null!;
    WalkableArea _area = null!;
    readonly List<Vector3> _corners = new();
    NavBakeSettings _settingsA = new(), _settingsB = new() { MaxCells = (1 << 20) - 1 };
    bool _flip;
    Vector3 _corner, _farCorner, _streetStart, _streetEnd;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _world = new World(new WorldSettings { Scenes = new YamlSceneSource(typeof(GameAssembly).Assembly) });
        _world.LoadSceneNow(Scene);
        _area = _world.Navigation.Area;
        _corner = OnArea(new Vector3(-85f, 0f, -85f));
        _farCorner = OnArea(new Vector3(85f, 0f, 85f));
        _streetStart = OnArea(new Vector3(-40f, 0f, -80f));
        _streetEnd = OnArea(new Vector3(-40f, 0f, 80f));
    }

    Vector3 OnArea(Vector3 p) =>
        _world.Navigation.TryNearestPoint(p, 10f, out var q) ? q : throw new InvalidOperationException($"no walkable point near {p} in {Scene}");

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "bake GunStrike")]
    public int Bake() => _world.Navigation.Bake(reuse: false).OpenCellCount;

    [Benchmark(Description = "load GunStrike with its bake")]
    public int LoadAndBake()
    {
        // A change of settings drops the kept bakes, so every load bakes afresh.
        _flip = !_flip;
        _world.Navigation.Settings = _flip ? _settingsB : _settingsA;
        _world.LoadSceneNow(Scene);
        return _world.Objects.Count;
    }

    [Benchmark(Description = "path across GunStrike, corner to corner")]
    public int PathAcross() => (int)_area.FindPath(_corner, _farCorner, _corners) + _corners.Count;

    [Benchmark(Description = "path along one GunStrike street")]
    public int PathAlongStreet() => (int)_area.FindPath(_streetStart, _streetEnd, _corners) + _corners.Count;
}
