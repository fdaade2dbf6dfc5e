using BenchmarkDotNet.Attributes;
using Ridgeline.Game;
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Bench;

/// <summary>
/// TestRange with the player holding the AK and firing every frame at the surface panels: the cost of one frame
/// while shooting (shot, sound, flash, smoke, tracer, shell, impact effect and bullet mark), and whether the
/// effect pool keeps handing out its own copies in ring order without growing. The magazine is refilled before every
/// frame, so every frame fires (the report counts any that did not) and the HUD's round count stays put: the cost of
/// rewriting the ammunition texts is not in these figures.
/// </summary>
[MemoryDiagnoser]
public class FiringBench
{
    const float Frame = 1f / 60f;
    const int Rounds = 1_000_000;

    World _world = null!;
    WeaponBehavior _gun = null!;
    PelmarObjectPool _pool = null!;
    HashSet<SceneObject>[] _copiesAtStart = null!;
    int[] _next = null!;
    long[] _spawns = null!;
    long _outOfOrder, _frames, _shots, _framesWithoutShot;
    int _objectsAtStart;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.GunBought(5), 1);
        store.SetInt(PrefKeys.SelectedWeapon, 5);
        _world = new World(new WorldSettings { Scenes = new YamlSceneSource(typeof(GameAssembly).Assembly), Store = store });
        _world.LoadSceneNow("TestRange");
        for (int i = 0; i < 150; i++) _world.Step(Frame);

        // Turn left to face the row of surface panels.
        _world.Controls.SetAxisOverride("Mouse X", -0.3f);
        for (int i = 0; i < 58; i++) _world.Step(Frame);
        _world.Controls.ClearOverrides();

        _gun = _world.FindFirst<PlayerWeapons>()!.CurrentWeaponBehaviorComponent
            ?? throw new InvalidOperationException("no current weapon in TestRange");
        if (_gun.GunName != "AK Rifle") throw new InvalidOperationException($"expected the AK, holding '{_gun.GunName}'");
        // A shot every frame, never a reload, and no climb that would lift the aim off the panels.
        _gun.fireRate = 0.0001f;
        _gun.firingPauseMinimumTime = 0.0001f;
        _gun.bulletsPerClip = Rounds;
        _gun.bulletsLeft = Rounds;
        _gun.ammo = Rounds;
        _gun.semiAuto = false;
        _gun.burstFire = false;
        _gun.kickUp = 0f;
        _gun.kickSide = 0f;
        _gun.useViewClimb = false;
        _gun.useRecoilIncrease = false;
        _gun.shotSpread = 0.01f;
        _world.Controls.Press("Fire");
        for (int i = 0; i < 300; i++) _world.Step(Frame);

        _pool = PelmarObjectPool.instance ?? throw new InvalidOperationException("no object pool in TestRange");
        int n = _pool.objRegistry.Count;
        _copiesAtStart = new HashSet<SceneObject>[n];
        _next = new int[n];
        _spawns = new long[n];
        for (int e = 0; e < n; e++)
        {
            _copiesAtStart[e] = new HashSet<SceneObject>(_pool.objRegistry[e].pooledObjs);
            _next[e] = _pool.objRegistry[e].nextActive;
        }
        _objectsAtStart = _world.Objects.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// pool report: {_frames} frames stepped, {_shots} shots, {_framesWithoutShot} frames without a shot, " +
            $"scene objects {_objectsAtStart} -> {_world.Objects.Count}");
        for (int e = 0; e < _pool.objRegistry.Count; e++)
        {
            var entry = _pool.objRegistry[e];
            int foreign = 0;
            foreach (var o in entry.pooledObjs) if (!_copiesAtStart[e].Contains(o)) foreign++;
            Console.WriteLine($"//   entry {e} ({entry.prefab?.Name ?? "none"}): copies {_copiesAtStart[e].Count} -> {entry.pooledObjs.Count}, " +
                $"replaced {foreign}, spawns {_spawns[e]}, next {entry.nextActive}");
        }
        Console.WriteLine($"// pool report: spawns out of ring order {_outOfOrder}");
        _world.Dispose();
    }

    /// <summary>One frame, with a look at each pool entry's ring position: it may only stay or move one step on.</summary>
    void StepAndWatchPool()
    {
        // A long run fires more rounds than any magazine holds: a full one before every frame.
        _gun.bulletsLeft = Rounds;
        _world.Step(Frame);
        _frames++;
        int fired = Rounds - _gun.bulletsLeft;
        if (fired > 0) _shots += fired;
        else _framesWithoutShot++;
        var reg = _pool.objRegistry;
        for (int e = 0; e < reg.Count; e++)
        {
            int now = reg[e].nextActive, size = reg[e].pooledObjs.Count;
            if (now == _next[e]) continue;
            // Several spawns in one frame (pellets, a mark and a shell) advance it by the number of spawns.
            int steps = ((now - _next[e]) % size + size) % size;
            if (steps > 3) _outOfOrder++;
            _spawns[e] += steps;
            _next[e] = now;
        }
    }

    [Benchmark(Description = "TestRange frame, AK firing every frame")]
    public void FiringFrame() => StepAndWatchPool();

    [Benchmark(Description = "10,000 TestRange frames, AK firing every frame", OperationsPerInvoke = 10_000)]
    public void TenThousandFrames()
    {
        for (int i = 0; i < 10_000; i++) StepAndWatchPool();
    }
}
