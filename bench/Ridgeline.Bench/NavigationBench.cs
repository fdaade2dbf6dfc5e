using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ridgeline.Game;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Bench;

/// <summary>
/// The walkable area of the largest missions: Sniper covers the most ground (a 400 x 410 m valley, about 660 000
/// cells), GunStrike has the most obstacles (a town of 57 buildings). Its bake, a whole scene load that bakes, and
/// path requests from one corner of the area to the other and over 30 m from its middle.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    World _world = null!;
    WalkableArea _area = null!;
    readonly List<Vector3> _corners = new();
    readonly NavBakeSettings _settingsA = new(), _settingsB = new() { MaxCells = (1 << 20) - 1 };
    bool _flip;
    Vector3 _corner, _farCorner, _middle, _nearby;

    [Params("Sniper", "GunStrike")]
    public string Scene { get; set; } = "Sniper";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _world = new World(new WorldSettings { Scenes = new YamlSceneSource(typeof(GameAssembly).Assembly) });
        _world.LoadSceneNow(Scene);
        _area = _world.Navigation.Area;
        float maxX = _area.MinX + _area.Width * _area.CellSize, maxZ = _area.MinZ + _area.Depth * _area.CellSize;
        _corner = OnArea(new Vector3(_area.MinX + 5f, 0f, _area.MinZ + 5f));
        _farCorner = OnArea(new Vector3(maxX - 5f, 0f, maxZ - 5f));
        _middle = OnArea(new Vector3((_area.MinX + maxX) * 0.5f, 0f, (_area.MinZ + maxZ) * 0.5f));
        _nearby = OnArea(_middle + new Vector3(30f, 0f, 0f));
    }

    Vector3 OnArea(Vector3 p) =>
        _world.Navigation.TryNearestPoint(p, 40f, out var q) ? q : throw new InvalidOperationException($"no walkable point near {p} in {Scene}");

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "bake")]
    public int Bake() => _world.Navigation.Bake(reuse: false).Width;

    [Benchmark(Description = "scene load with its bake")]
    public int LoadAndBake()
    {
        // A change of settings drops the kept bakes, so every load bakes afresh.
        _flip = !_flip;
        _world.Navigation.Settings = _flip ? _settingsB : _settingsA;
        _world.LoadSceneNow(Scene);
        return _world.Objects.Count;
    }

    [Benchmark(Description = "path corner to corner")]
    public int PathAcross() => (int)_area.FindPath(_corner, _farCorner, _corners) + _corners.Count;

    [Benchmark(Description = "path over 30 m")]
    public int PathNearby() => (int)_area.FindPath(_middle, _nearby, _corners) + _corners.Count;
}
