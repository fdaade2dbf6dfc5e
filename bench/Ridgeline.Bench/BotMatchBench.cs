using BenchmarkDotNet.Attributes;
using Ridgeline.Game;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Missions.BotMatch;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Bench;

/// <summary>
/// The bot match under way: the shipped arena with its start squad, four enemy bots against the player and two
/// allied bots, every bot with a target and firing. Hit points are topped up each frame so nobody dies and the
/// frame measured is steady play (a death would add a bot, which is not what this measures).
/// </summary>
[MemoryDiagnoser]
public class BotMatchBench
{
    const float Frame = 1f / 60f;

    World _world = null!;
    FPSPlayer _player = null!;
    Multiplayer _match = null!;
    readonly List<AI> _bots = new();
    readonly List<CharacterDamage> _bodies = new();
    readonly List<NPCAttack> _guns = new();
    long _frames;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var source = new YamlSceneSource(typeof(GameAssembly).Assembly);
        _world = new World(new WorldSettings { Scenes = source, Store = PreferenceStore.InMemory() });
        _world.LoadSceneNow("Multiplayer");
        _world.Step(Frame);
        _player = _world.FindFirst<FPSPlayer>() ?? throw new InvalidOperationException("no player in the arena");
        _player.invulnerable = true;
        _match = _world.FindFirst<Multiplayer>() ?? throw new InvalidOperationException("no match controller in the arena");
        _world.FindAll(false, _bots);
        foreach (var b in _bots)
        {
            _bodies.Add(b.Get<CharacterDamage>()!);
            _guns.Add(b.Get<NPCAttack>()!);
        }
        for (int i = 0; i < 3000; i++)
        {
            KeepAlive();
            _world.Step(Frame);
            if (i < 300) continue;
            int targeting = 0, fired = 0;
            foreach (var b in _bots) if (b.target.IsPresent()) targeting++;
            foreach (var g in _guns) if (g.shootStartTime > 0f) fired++;
            if (targeting == _bots.Count && fired == _bots.Count) break;
            if (i == 2999) throw new InvalidOperationException($"the match did not get under way ({targeting} targeting, {fired} fired)");
        }
    }

    void KeepAlive()
    {
        _player.hitPoints = 500f;
        // The many measured frames would outlast the match clock; it is held at the start.
        _match.MatchTime = 480;
        foreach (var d in _bodies) d.hitPoints = 100f;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int fighting = 0;
        foreach (var b in _bots) if (b.IsPresent() && b.Enabled && b.target.IsPresent()) fighting++;
        Console.WriteLine($"// bot match report: {_frames} frames, {_bots.Count} bots, {fighting} with a target at the end, " +
            $"match running {_match.flag}, scores {_match.OpponentCount}:{_match.PlayerCount}");
        _world.Dispose();
    }

    [Benchmark(Description = "bot match frame, six bots fighting")]
    public void MatchFrame()
    {
        KeepAlive();
        _world.Step(Frame);
        _frames++;
    }
}
