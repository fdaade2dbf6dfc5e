using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// Bomb, hostage and wave levels won from the menu by script lines alone: the soldiers shot first, then the
/// objective walked to and stood through.
/// </summary>
public sealed partial class RecordedMissionTests
{
    /// <summary>A world and its recorded play, its store opening the map's levels up to <paramref name="level"/>, launched there.</summary>
    static (World, RecordedPlay, FPSPlayer, SceneObject) LaunchLevel(int map, int level)
    {
        var world = RealMissionWorld.Create(seed: Seed);
        // The map's earlier levels done, so the level's button is open; the replay starts from this store.
        world.Store!.SetInt(PrefKeys.UnlockedLevel(map), level - 1);
        var play = new RecordedPlay(world, Seed);
        LaunchFromMenu(world, play, map, $"Level{map}-{level}");
        return (world, play, world.FindAll<FPSPlayer>().Single(), GameStat.instance!.Levels[level - 1]!);
    }

    /// <summary>Shoots whoever is in sight until <paramref name="done"/> holds, the player dies or time runs out.</summary>
    static void Fight(World world, RecordedPlay play, FPSPlayer player, Func<bool> done)
    {
        var sight = new Marksman(world);
        for (int frame = 0; frame < 240 * 60 && !done() && player.hitPoints > 0f; frame++)
        {
            play.AimAndFire(sight.NearestSoldierInSight(Camera.Main!.Transform));
            play.Step();
        }
        play.AimAndFire(null);
    }

    /// <summary>Turns toward the trigger at eye level and walks until it holds the player; nothing is fired.</summary>
    static void WalkInto(RecordedPlay play, FPSPlayer player, BombDiffusal trigger)
    {
        play.Hold("Forward");
        for (int frame = 0; frame < 30 * 60 && trigger.flag && player.hitPoints > 0f; frame++)
        {
            var p = trigger.Transform.Position;
            play.AimAndFire(new Vector3(p.X, Camera.Main!.Transform.Position.Y, p.Z), tolerance: -1f);
            play.Step();
        }
        play.Release("Forward");
        play.AimAndFire(null);
        Assert.False(trigger.flag, "the player never reached the objective");
    }

    /// <summary>Looks at a point for a moment without firing, so a screenshot shows it.</summary>
    static void LookAt(RecordedPlay play, Vector3 at, float seconds)
    {
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            play.AimAndFire(at, tolerance: -1f);
            play.Step();
        }
        play.AimAndFire(null);
    }

    /// <summary>Waits for the complete panel, saves the play, and checks the level was won with every enemy down.</summary>
    static void Won(RecordedPlay play, FPSPlayer player, string name)
    {
        var panel = GameStat.instance!.MissionAccomplishedPanel!;
        for (int frame = 0; frame < 30 * 60 && !panel.ActiveInScene; frame++) play.Step();
        Finish(play, name, name + "-complete.png");
        var counter = EnemyCounter.Instance!;
        Assert.True(player.hitPoints > 0f, $"the player died after {counter.KilledEnemies} of {counter.TotalEnemies} kills");
        Assert.Equal(counter.TotalEnemies, counter.KilledEnemies);
        Assert.True(panel.ActiveInScene, "no complete panel");
    }

    static bool AllDown() => EnemyCounter.Instance!.KilledEnemies >= EnemyCounter.Instance.TotalEnemies;

    [Fact]
    public void Dockyard_1_4_is_won_by_clearing_the_yard_and_defusing_its_bomb()
    {
        var (world, play, player, level) = LaunchLevel(1, 4);
        using var _ = world;
        var trigger = level.GetInChildren<BombDiffusal>()!;
        var bomb = trigger.Transform.Parent!.Object;
        var spot = bomb.Transform.Position;
        play.Screenshot("bomb-start.png");
        Fight(world, play, player, AllDown);
        Assert.True(AllDown());
        Assert.False(GameStat.instance!.SuccessStarted, "kills alone won a bomb level");

        WalkInto(play, player, trigger);
        LookAt(play, spot, 1f);
        play.Screenshot("bomb-held.png");
        play.Run(BombDiffusal.HoldTime - 1.5f);
        Assert.True(bomb.IsPresent());
        play.Run(1f);
        play.Screenshot("bomb-defused.png");
        Assert.False(bomb.IsPresent(), "the bomb is still there");
        Won(play, player, "bomb-1-4");
        Assert.Equal(4, world.Store!.GetInt(PrefKeys.UnlockedLevel(1)));
    }

    [Fact]
    public void Dockyard_1_8_is_won_by_clearing_the_yard_and_freeing_its_hostage()
    {
        var (world, play, player, level) = LaunchLevel(1, 8);
        using var _ = world;
        var trigger = level.GetInChildren<BombDiffusal>()!;
        var civilian = trigger.CivilianAnimator!;
        Fight(world, play, player, AllDown);
        Assert.True(AllDown());

        WalkInto(play, player, trigger);
        LookAt(play, civilian.Transform.Position + new Vector3(0f, 0.8f, 0f), 1f);
        play.Screenshot("hostage-held.png");
        play.Run(BombDiffusal.HoldTime + 0.5f);
        play.Screenshot("hostage-freed.png");
        Assert.Equal("Idle", civilian.CurrentStateName);
        Won(play, player, "hostage-1-8");
    }

    [Fact]
    public void Dockyard_1_7_brings_its_second_wave_when_the_first_is_down_and_is_won_by_the_last_kill()
    {
        var (world, play, player, level) = LaunchLevel(1, 7);
        using var _ = world;
        var wave = level.Transform.Find("Wave2")!.Object;
        play.Screenshot("wave-first.png");
        Fight(world, play, player, () => wave.ActiveSelf);
        Assert.True(wave.ActiveSelf, "the second wave never came");
        Assert.Equal(3, EnemyCounter.Instance!.KilledEnemies);
        play.Run(0.5f);
        play.Screenshot("wave-second.png");
        Fight(world, play, player, AllDown);
        Won(play, player, "wave-1-7");
    }
}
