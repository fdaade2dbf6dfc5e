using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ridgeline.Game;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Bench;

/// <summary>
/// A mission in full fight: 20 more enemy soldiers placed on walkable ground 15 to 60 m round the player (the ring
/// crosses containers, walls and buildings, so many must path), all hunting the player and firing at it. The player
/// is invulnerable and keeps its hit points, so the fight goes on; the setup steps until every soldier has the
/// player as its target and several have fired, then one headless frame is measured.
/// </summary>
[MemoryDiagnoser]
public class SoldierFightBench
{
    const float Frame = 1f / 60f;
    const int Soldiers = 20;

    World _world = null!;
    FPSPlayer _player = null!;
    readonly List<AI> _soldiers = new();
    readonly List<NPCAttack> _guns = new();
    readonly List<CharacterDamage> _bodies = new();
    int[] _shotsAtStart = Array.Empty<int>();
    long _frames;

    [Params("Dockyard_NewEnv", "GunStrike")]
    public string Scene { get; set; } = "Dockyard_NewEnv";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var source = new YamlSceneSource(typeof(GameAssembly).Assembly);
        _world = new World(new WorldSettings { Scenes = source, Store = PreferenceStore.InMemory() });
        _world.LoadSceneNow(Scene);
        for (int i = 0; i < 120; i++) _world.Step(Frame); // past the level fade
        _player = _world.FindFirst<FPSPlayer>() ?? throw new InvalidOperationException($"no player in {Scene}");
        _player.invulnerable = true;

        var template = source.GetTemplate("soldier_enemy");
        var centre = _player.Transform.Position;
        var rand = new Random(7);
        for (int placed = 0, tries = 0; placed < Soldiers; tries++)
        {
            if (tries > 2000) throw new InvalidOperationException($"only {placed} soldiers found walkable ground in {Scene}");
            float angle = (float)(rand.NextDouble() * MathF.Tau), radius = 15f + (float)rand.NextDouble() * 45f;
            var want = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            if (!_world.Navigation.TryNearestPoint(want, 3f, out var at)) continue;
            float d = Vector3.Distance(new Vector3(at.X, 0f, at.Z), new Vector3(centre.X, 0f, centre.Z));
            if (d < 15f || d > 60f) continue;
            var soldier = template.Instantiate(_world, at, Quaternion.Identity);
            var ai = soldier.Get<AI>()!;
            ai.huntPlayer = true;
            _soldiers.Add(ai);
            _guns.Add(soldier.Get<NPCAttack>()!);
            _bodies.Add(soldier.Get<CharacterDamage>()!);
            placed++;
        }

        // Under way: every soldier after the player and several shots fired.
        var player = _player.Transform;
        for (int i = 0; i < 3000; i++)
        {
            KeepPlayerAlive();
            _world.Step(Frame);
            if (i < 300) continue;
            int targeting = 0, fired = 0;
            foreach (var ai in _soldiers) if (ai.target == player) targeting++;
            foreach (var gun in _guns) if (gun.shootStartTime > 0f) fired++;
            if (targeting == Soldiers && fired >= 5) break;
            if (i == 2999) throw new InvalidOperationException($"{Scene}: the fight did not get under way ({targeting} targeting, {fired} fired)");
        }
        _shotsAtStart = new int[Soldiers];
        for (int i = 0; i < Soldiers; i++) _shotsAtStart[i] = ShotsOf(i);
    }

    // The bullets a soldier fired so far, read off the gun's last shot time changing.
    readonly float[] _lastShot = new float[Soldiers];
    readonly int[] _shots = new int[Soldiers];

    int ShotsOf(int i)
    {
        float t = _guns[i].shootStartTime;
        if (t != _lastShot[i])
        {
            _lastShot[i] = t;
            _shots[i]++;
        }
        return _shots[i];
    }

    // Stray bullets of the soldiers hurt each other too: all 20 stay in the fight.
    void KeepPlayerAlive()
    {
        _player.hitPoints = _player.maximumHitPoints;
        foreach (var d in _bodies) d.hitPoints = 100f;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int alive = 0, targeting = 0, fired = 0;
        for (int i = 0; i < Soldiers; i++)
        {
            var ai = _soldiers[i];
            if (ai.IsPresent() && ai.Enabled) alive++;
            if (ai.target == _player.Transform) targeting++;
            if (ShotsOf(i) > _shotsAtStart[i]) fired++;
        }
        Console.WriteLine($"// fight report ({Scene}): {_frames} frames, {alive} soldiers alive, {targeting} after the player, " +
            $"{fired} fired during the run, player hit points {_player.hitPoints}");
        _world.Dispose();
    }

    [Benchmark(Description = "mission frame, 20 soldiers hunting and firing")]
    public void FightFrame()
    {
        KeepPlayerAlive();
        _world.Step(Frame);
        _frames++;
        if ((_frames & 15) == 0)
            for (int i = 0; i < Soldiers; i++) ShotsOf(i);
    }
}
