/*
 * Plays three dockyard levels from the menu to the complete panel and saves each play as a script.
 * Every test begins with Launch, which sets the recording and the player that the other helpers
 * rely on. Fight, WalkInto and LookAt then loop one frame at a time, giving an aim through the
 * recording and stepping it. Each of these loops is bounded, so a level that cannot be won ends in
 * a failed assertion instead of hanging. WinAndSave comes last, because it closes the recording's
 * story before judging the result.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// Bomb, hostage and wave levels won from the menu by input-script lines alone, so the same lines replay them in the
/// window: the soldiers shot first, then the objective walked to and stood through.
/// </summary>
public sealed class RecordedObjectiveTests : IDisposable
{
    /// <summary>
    /// Goes to both the world and the recording, so the two are made with the same seed.
    /// </summary>
    const int Seed = 7;
    readonly World _world = RealMissionWorld.Create(seed: Seed);
    /// <summary>
    /// Null until Launch runs, as is the player; no helper may be called before it.
    /// </summary>
    RecordedPlay _play = null!;
    FPSPlayer _player = null!;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Returns the level's root object. Levels counts from zero, so level 4 stores 3 as the
    /// unlocked progress and comes back as Levels[3].
    /// </summary>
    SceneObject Launch(int map, int level)
    {
        // The map's earlier levels done, so the level's button is open; the replay starts from this store.
        _world.Store!.SetInt(PrefKeys.UnlockedLevel(map), level - 1);
        _play = new RecordedPlay(_world, Seed);
        _world.LoadSceneNow(_world.SceneSource!.BuildList[0]);
        _play.Run(1f);
        _play.Click("CampaignButton");
        _play.Run(8.1f);
        _play.Click($"Map{map}Button");
        _play.Run(0.5f);
        _play.Click($"Level{map}-{level}");
        _play.Run(9.1f);
        _player = _world.FindAll<FPSPlayer>().Single();
        return GameStat.instance!.Levels[level - 1]!;
    }

    /// <summary>Shoots whoever is in sight until <paramref name="done"/> holds, the player dies or time runs out.</summary>
    void Fight(Func<bool> done, float maxSeconds = 240f)
    {
        var sight = new Marksman(_world);
        // The defaults allow 240 × 60 = 14,400 frames. The loop does not report which condition
        // ended it, so callers assert the outcome themselves.
        for (int frame = 0; frame < maxSeconds * 60f && !done() && _player.hitPoints > 0f; frame++)
        {
            _play.AimAndFire(sight.NearestSoldierInSight(Camera.Main!.Transform));
            _play.Step();
        }
        // The loop can end in mid-burst, so the aim and trigger are let go here.
        _play.AimAndFire(null);
    }

    /// <summary>Turns toward the trigger at eye level and walks until it holds the player; the trigger is never fired at.</summary>
    void WalkInto(BombDiffusal trigger)
    {
        _play.Hold("Forward");
        // The flag is true until the trigger takes hold of the player, so its turning false means
        // arrival.
        for (int frame = 0; frame < 30 * 60 && trigger.flag && _player.hitPoints > 0f; frame++)
        {
            var p = trigger.Transform.Position;
            // Taking the height from the camera keeps the view level, and the negative tolerance
            // keeps the aim from firing.
            _play.AimAndFire(new Vector3(p.X, Camera.Main!.Transform.Position.Y, p.Z), tolerance: -1f);
            _play.Step();
        }
        _play.Release("Forward");
        _play.AimAndFire(null);
        Assert.False(trigger.flag, "the player never reached the objective");
    }

    /// <summary>Looks at a point for a moment (no firing), so a screenshot shows it.</summary>
    void LookAt(Vector3 at, float seconds)
    {
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            _play.AimAndFire(at, tolerance: -1f);
            _play.Step();
        }
        _play.AimAndFire(null);
    }

    void WinAndSave(string name)
    {
        var panel = GameStat.instance!.MissionAccomplishedPanel!;
        // Waits at most 1,800 frames. The script and screenshot are saved before the assertions,
        // so a lost play still leaves them to look at.
        for (int frame = 0; frame < 30 * 60 && !panel.ActiveInScene; frame++) _play.Step();
        _play.Run(2f);
        _play.Screenshot(name + "-complete.png");
        _play.Run(0.5f);
        _play.Save(name);
        var counter = EnemyCounter.Instance!;
        Assert.True(_player.hitPoints > 0f, $"the player died after {counter.KilledEnemies} of {counter.TotalEnemies} kills");
        Assert.Equal(counter.TotalEnemies, counter.KilledEnemies);
        Assert.True(panel.ActiveInScene, "no complete panel");
    }

    bool AllDown() => EnemyCounter.Instance!.KilledEnemies >= EnemyCounter.Instance.TotalEnemies;

    [Fact]
    public void Dockyard_1_4_is_won_by_clearing_the_yard_and_defusing_its_bomb()
    {
        var level = Launch(1, 4);
        var trigger = level.GetInChildren<BombDiffusal>()!;
        var bomb = trigger.Transform.Parent!.Object;
        var spot = bomb.Transform.Position;
        _play.Screenshot("bomb-start.png");
        Fight(AllDown);
        Assert.True(AllDown());
        Assert.False(GameStat.instance!.SuccessStarted, "kills alone won a bomb level");

        WalkInto(trigger);
        LookAt(spot, 1f);
        _play.Screenshot("bomb-held.png");
        // LookAt has used one second of the hold, so this stops about half a second short of
        // HoldTime, with the bomb still there. The next second passes it by about half a second.
        _play.Run(BombDiffusal.HoldTime - 1.5f);
        Assert.True(bomb.IsPresent());
        _play.Run(1f);
        _play.Screenshot("bomb-defused.png");
        Assert.False(bomb.IsPresent(), "the bomb is still there");
        WinAndSave("bomb-1-4");
    }

    [Fact]
    public void Dockyard_1_8_is_won_by_clearing_the_yard_and_freeing_its_hostage()
    {
        var level = Launch(1, 8);
        var trigger = level.GetInChildren<BombDiffusal>()!;
        var civilian = trigger.CivilianAnimator!;
        Fight(AllDown);
        Assert.True(AllDown());

        WalkInto(trigger);
        var chest = civilian.Transform.Position + new Vector3(0f, 0.8f, 0f);
        LookAt(chest, 1f);
        _play.Screenshot("hostage-held.png");
        // With the second spent in LookAt, the two runs end about 1.5 seconds past HoldTime.
        _play.Run(BombDiffusal.HoldTime - 1f);
        _play.Run(1.5f);
        _play.Screenshot("hostage-freed.png");
        Assert.Equal("Idle", civilian.CurrentStateName);
        WinAndSave("hostage-1-8");
    }

    [Fact]
    public void Dockyard_1_7_brings_its_second_wave_when_the_first_is_down_and_is_won_by_the_last_kill()
    {
        var level = Launch(1, 7);
        var wave = level.Transform.Find("Wave2")!.Object;
        _play.Screenshot("wave-first.png");
        // Stops on the wave's activation instead of AllDown, so the kill count below is read as
        // the second wave appears.
        Fight(() => wave.ActiveSelf);
        Assert.True(wave.ActiveSelf, "the second wave never came");
        Assert.Equal(3, EnemyCounter.Instance!.KilledEnemies);
        _play.Run(0.5f);
        _play.Screenshot("wave-second.png");
        Fight(AllDown);
        WinAndSave("wave-1-7");
    }
}
