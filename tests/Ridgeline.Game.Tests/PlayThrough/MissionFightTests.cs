using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Missions.CoverFire;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// Levels won the way a player wins them: launched from the menu on an empty store, the view turned onto the nearest
/// soldier in sight and the trigger pulled, until the kill counter reaches the level's number from real deaths.
/// </summary>
public sealed class MissionFightTests : IDisposable
{
    readonly World _world;
    readonly PreferenceStore _store;

    public MissionFightTests()
    {
        _world = RealMissionWorld.Create();
        _store = _world.Store!;
    }

    public void Dispose()
    {
        _world.Controls.Release("Fire");
        _world.Dispose();
    }

    void Click(string name)
    {
        var o = _world.Find(name);
        Assert.True(o != null, $"no active object '{name}' to press");
        o!.Get<Button>()!.Click();
    }

    void Launch(int map, string level)
    {
        _world.StartAtMenu();
        Click("CampaignButton");
        _world.RunFor(8.1f);
        Click($"Map{map}Button");
        Click(level);
        _world.RunFor(9.1f);
        if (_world.Scene.Name == "Sniper") Briefing.Play(_world);
    }

    FPSPlayer Player => _world.FindAll<FPSPlayer>().Single();

    /// <summary>
    /// Plays the launched level: each frame the view turns onto the nearest soldier in sight, and the trigger is
    /// pulled while it is close to on target. Returns when the complete panel shows, the player dies or time runs out.
    /// </summary>
    void Fight(float maxSeconds, Action? afterEachFrame = null)
    {
        var gunner = new Marksman(_world);
        var panel = GameStat.instance!.MissionAccomplishedPanel!;
        for (int frame = 0; frame < maxSeconds * 60f; frame++)
        {
            if (panel.ActiveInScene || Player.hitPoints <= 0f) break;
            gunner.Step();
            afterEachFrame?.Invoke();
        }
        gunner.Stop();
    }

    string Left() => string.Join("; ", _world.FindAll<CharacterDamage>().Where(s => !s.IsDead && s.isEnemy)
        .Select(s => $"{s.Object.Path} at {s.Transform.Position}, heard {s.AIComponent?.heardPlayer}"));

    [Theory]
    [InlineData(1, "Level1-1", "Dockyard_NewEnv")]
    [InlineData(2, "Level2-1", "GunStrike")]
    [InlineData(3, "Level3-1", "Sniper")]
    [InlineData(4, "Level4-1", "CoverFire")]
    public void A_level_is_won_by_shooting_its_soldiers(int map, string level, string scene)
    {
        Launch(map, level);
        Assert.Equal(scene, _world.Scene.Name);
        var counter = EnemyCounter.Instance!;
        int total = counter.TotalEnemies;
        Assert.True(total > 0);

        Fight(240f);

        Assert.True(Player.hitPoints > 0f, $"the player died after {counter.KilledEnemies} of {total} kills");
        if (counter.KilledEnemies != total) Assert.Fail($"{counter.KilledEnemies} of {total} kills; left: {Left()}");
        Assert.True(GameStat.instance!.MissionAccomplishedPanel!.ActiveInScene, "no complete panel");
        Assert.Equal(total, _store.GetInt(PrefKeys.TotalKills));
        Assert.Equal(1, _store.GetInt(PrefKeys.UnlockedLevel(map)));
        Assert.True(_store.GetInt(PrefKeys.ScoreCoins) > 0, "no reward paid");
    }

    [Fact]
    public void The_cover_fire_level_is_won_wave_by_wave_with_a_run_to_the_next_cover_point_after_each_wave()
    {
        Launch(4, "Level4-1");
        var run = CoverFireController.Instance!;
        var level = GameStat.instance!.Levels[0]!;
        var waves = Enumerable.Range(1, 3).Select(n => level.Transform.Find($"Targets/Wave{n}")!.Object).ToArray();
        var points = run.Points.ToArray();
        Assert.Equal(waves.Length, points.Length);

        // Each run: when it began, the waves that were on, and whether the wave before it still had a soldier standing.
        var runs = new List<(int wavesOn, bool waveBeforeStanding)>();
        bool wasRunning = false;
        Fight(240f, () =>
        {
            if (run.running && !wasRunning)
            {
                int on = waves.Count(w => w.ActiveSelf);
                bool standing = runs.Count > 0 && waves[runs.Count - 1].GetAllInChildren<CharacterDamage>().Any(d => !d.IsDead);
                runs.Add((on, standing));
            }
            wasRunning = run.running;
        });

        Assert.True(Player.hitPoints > 0f, "the player died");
        Assert.True(GameStat.instance!.MissionAccomplishedPanel!.ActiveInScene, "no complete panel");
        Assert.Equal(3, runs.Count);
        for (int k = 0; k < runs.Count; k++)
        {
            Assert.Equal(k + 1, runs[k].wavesOn);
            Assert.False(runs[k].waveBeforeStanding, $"run {k + 1} began with a soldier of wave {k} standing");
        }
        Assert.All(points, p => Assert.False(p.IsPresent()));
        Assert.False(run.running);
        Assert.All(waves, w => Assert.All(w.GetAllInChildren<CharacterDamage>(includeInactive: true), d => Assert.True(d.IsDead)));
        Assert.Equal(1, _store.GetInt(PrefKeys.UnlockedLevel(4)));
    }
}
