using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Missions.CoverFire;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// The cover-fire run in the shipped "CoverFire" scene: the player run by the agent from cover point to cover point,
/// wave by wave, with the HUD and fire buttons hidden on the way, and the poses the player's animator shows.
/// </summary>
public sealed class CoverFireRunTests : IDisposable
{
    readonly World _world;

    public CoverFireRunTests() => _world = RealMissionWorld.Create();

    public void Dispose()
    {
        _world.Controls.Release("Fire");
        _world.Dispose();
    }

    CoverFireController Run => CoverFireController.Instance!;
    FPSPlayer Player => Run.PlayerScr!;
    Animator Anim => Run.PlayerAnimator!;
    SceneObject Level => GameStat.instance!.Levels[GameStat.instance.SelectedLevel]!;
    SceneObject Wave(int n) => Level.Transform.Find($"Targets/Wave{n}")!.Object;
    WaveCounter Counter(int n) => Wave(n).Transform.Find("Counter")!.Object.Get<WaveCounter>()!;
    bool HudOn => GameStat.instance!.GamePlayCanvas!.Get<Canvas>()!.Enabled;
    bool FireButtonsOn => new[] { Run.Fire1!, Run.Fire2! }.All(b => b.Get<ControlButton>()!.Enabled);

    /// <summary>Loads the scene at a level as the menu launches it.</summary>
    void Launch(int level = 0)
    {
        var mode = Modes.All.Single(m => m.Scene == "CoverFire");
        SessionState.SelectedMode = mode.Mode;
        MenuScript.Instance = new MenuScript();
        _world.Store!.SetInt(mode.SelectedLevelKey, level);
        _world.LoadSceneNow("CoverFire");
        _world.StepFrames(1);
    }

    /// <summary>Steps while the player runs (at most <paramref name="maxSeconds"/>); false when still running then.</summary>
    bool UntilArrived(float maxSeconds = 40f)
    {
        for (int f = 0; Run.running && f < maxSeconds * 60f; f++) _world.StepFrames(1);
        return !Run.running;
    }

    void KillWave(int n)
    {
        foreach (var d in Wave(n).GetAllInChildren<CharacterDamage>())
            if (!d.IsDead) d.ApplyDamage(1000f, Vector3.UnitZ, d.Transform.Position, null, true, false);
    }

    [Fact]
    public void The_player_is_run_to_each_cover_point_only_after_the_wave_before_it_is_cleared()
    {
        Launch();
        var points = Run.Points;
        Assert.Equal(3, points.Length);
        Assert.All(points, p => Assert.True(p.IsChildOf(Level.Transform)));
        var start = Player.Transform.Position;

        // The first run begins 1 s in, with the HUD and the fire buttons hidden on the way.
        _world.RunFor(0.9f);
        Assert.False(Run.running);
        _world.RunFor(0.2f);
        Assert.True(Run.running);
        Assert.True(Run.agent!.Enabled);
        Assert.False(HudOn);
        Assert.False(FireButtonsOn);
        Assert.True(UntilArrived(), "the player never reached the first cover point");

        // In cover: agent off, HUD and buttons back, the point used up, the next one current.
        Assert.True(Vector3.Distance(Player.Transform.Position, points[0].Position) < CoverFireController.ArrivalDistance);
        Assert.True(Vector3.Distance(start, Player.Transform.Position) > 15f);
        Assert.False(Run.agent.Enabled);
        Assert.True(HudOn);
        Assert.True(FireButtonsOn);
        Assert.Equal(1, Run.i);
        _world.StepFrames(1);
        Assert.False(points[0].IsPresent());

        // The player stays in cover while the wave stands, and the next wave waits.
        _world.RunFor(5f);
        Assert.False(Run.running);
        Assert.False(Wave(2).ActiveSelf);

        // Cleared: 1.5 s later the next wave comes on and the run to the next point begins.
        KillWave(1);
        _world.RunFor(1.4f);
        Assert.False(Run.running);
        Assert.False(Wave(2).ActiveSelf);
        _world.RunFor(0.2f);
        Assert.True(Run.running);
        Assert.True(Wave(2).ActiveSelf);
        Assert.False(Wave(1).Transform.Find("Counter")!.Object.ActiveSelf);
        Assert.True(UntilArrived());
        Assert.True(Vector3.Distance(Player.Transform.Position, points[1].Position) < CoverFireController.ArrivalDistance);
        Assert.Equal(2, Run.i);
    }

    [Fact]
    public void After_the_last_wave_the_player_stays_at_the_last_point_and_the_kill_counter_completes_the_level()
    {
        Launch();
        _world.RunFor(1.1f);
        for (int wave = 1; wave <= 3; wave++)
        {
            Assert.True(UntilArrived(), $"no arrival for wave {wave}");
            KillWave(wave);
            _world.RunFor(1.6f);
        }
        // The last wave has no next one: no run, the last point kept as the current one.
        Assert.False(Run.running);
        Assert.Equal(2, Run.i);
        var panel = GameStat.instance!.MissionAccomplishedPanel!;
        // The level's reserves, if any, still count before the panel shows.
        for (int f = 0; f < 60 * 60 && !panel.ActiveInScene; f++)
        {
            foreach (var d in _world.FindAll<CharacterDamage>())
                if (d.isEnemy && !d.IsDead) d.ApplyDamage(1000f, Vector3.UnitZ, d.Transform.Position, null, true, false);
            _world.StepFrames(1);
        }
        Assert.True(panel.ActiveInScene);
        Assert.False(Run.running);
        Assert.Equal(EnemyCounter.Instance!.TotalEnemies, EnemyCounter.Instance.KilledEnemies);
    }
}
