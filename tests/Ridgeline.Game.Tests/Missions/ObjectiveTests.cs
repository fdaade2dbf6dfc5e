/*
 * Plays bomb and hostage objectives from the walk-in to the end of the hold, then checks how they
 * decide a shipped level. In the yard tests a fixture builds the world, `WalkIn` steps it until
 * the trigger's `flag` drops, and the test then counts frames at 60 to the second to stand just
 * before or just after the hold ends. The level tests launch real levels instead, kill enemies
 * through ordinary damage, write the tally directly, and read the outcome from `GameStat`. The
 * yard must be built before `Tally`, `Notices` or `WalkIn` is used, because all three read the
 * shared fixture.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Game.Tests.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// Bombs and hostages from their templates in the movement yard: the player starts at the origin facing them and
/// walks in with the forward control, as a player does.
/// </summary>
public sealed class ObjectiveTests : IDisposable
{
    const float Ahead = 6f;
    /// <summary>
    /// Null until the test builds its world, so `Dispose` has to allow for a test that failed
    /// before that.
    /// </summary>
    MovementFixture _fx = null!;

    public void Dispose()
    {
        _fx?.Dispose();
        // The time scale is static and outlives the fixture; without this the half-speed case
        // would slow whichever test runs next.
        Time.Scale = 1f;
    }

    /// <summary>The yard with one bomb or hostage <see cref="Ahead"/> metres ahead under a tally of one; returns its trigger.</summary>
    BombDiffusal Yard(string template, Action<BombDiffusal>? tune = null)
    {
        BombDiffusal? trigger = null;
        _fx = new MovementFixture(Vector3.Zero, world =>
        {
            var tally = world.CreateObject("Bombs");
            tally.Add<CountOfBombs>().NumberOfBombsToBeDiffused = 1;
            // The item is parented to the tally's object and `BombScr` is left alone here; the
            // test with a parentless bomb has to set that link by hand.
            var item = Templates.Get(template).Instantiate(world, new Vector3(0f, 0f, Ahead), Quaternion.Identity, tally.Transform);
            trigger = item.GetInChildren<BombDiffusal>(includeInactive: true)!;
            // Runs while the world is still being built, so whatever a test sets on the trigger is
            // in place before its first step.
            tune?.Invoke(trigger);
        });
        return trigger!;
    }

    CountOfBombs Tally => _fx.World.FindFirst<CountOfBombs>()!;

    /// <summary>Walks forward until the trigger takes the player (false if it has not after five seconds).</summary>
    bool WalkIn(BombDiffusal trigger)
    {
        _fx.World.Controls.Press("Forward");
        // `flag` is true while the trigger can still take the player and drops when it does.
        // Forward stays pressed on return, so a test that wants the player to stand must release
        // it.
        for (int frame = 0; frame < 300 && trigger.flag; frame++) _fx.Step();
        return !trigger.flag;
    }

    List<string> Notices() => _fx.World.FindAll<Text>().Select(t => t.String).Where(s => s.Length > 0).ToList();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]   // the hold is on the game's clock: at half speed it lasts twice as long in real time
    public void Walking_into_a_bomb_holds_the_player_ten_seconds_then_the_bomb_is_gone_and_the_player_walks_at_fixed_speeds(float scale)
    {
        var trigger = Yard("bomb");
        _fx.Walker.walkSpeed = 3f;
        _fx.Walker.sprintSpeed = 5f;
        var bomb = trigger.Transform.Parent!.Object;
        Time.Scale = scale;

        Assert.True(WalkIn(trigger), "the player never reached the bomb");
        // Passes both when the marker component is missing and when it has been destroyed; only a
        // marker still present is handed to the assertion as non-null.
        Assert.Null(trigger.Get<NavigationMarker>() is { } m && m.IsPresent() ? m : null);
        _fx.Step();
        Assert.Contains("DEFUSING THE BOMB...", Notices());
        var heldAt = _fx.PlayerObj.Transform.Position;

        // Still pressing forward all along: the player stands until ten seconds of game time have passed.
        int held = (int)(BombDiffusal.HoldTime / scale * 60f);
        // Stops just short of the end. At full speed `held` is 600 frames and 1 + 570 have run
        // since the take; at half speed it is 1200, with 1 + 1170 run.
        _fx.Step(held - 30);
        Assert.Equal((0f, 0f), (_fx.Walker.walkSpeed, _fx.Walker.sprintSpeed));
        Assert.Equal(0, Tally.DiffusedBombs);
        Assert.True(bomb.IsPresent());
        // Height is dropped from both points so that only movement across the ground counts, with
        // 0.3 m of tolerance.
        Assert.True(Vector3.Distance(heldAt with { Y = 0 }, _fx.PlayerObj.Transform.Position with { Y = 0 }) < 0.3f, "the player moved while held");

        // Brings the total to `held` + 2 frames (602 or 1202), just past the end of the hold.
        _fx.Step(31);
        Assert.Equal(1, Tally.DiffusedBombs);
        Assert.Equal((BombDiffusal.FreedWalkSpeed, BombDiffusal.FreedSprintSpeed), (_fx.Walker.walkSpeed, _fx.Walker.sprintSpeed));
        Assert.False(bomb.IsPresent(), "the bomb is still there");
        Assert.Contains("BOMB DEFUSED", Notices());

        // Forward was never released, so a second at the freed speeds must carry the player on
        // without a new key press.
        _fx.Step(60);
        Assert.True(_fx.PlayerObj.Transform.Position.Z > heldAt.Z + 1f, "the player did not walk on");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_freed_hostage_reacts_and_the_hostage_stays(bool airport)
    {
        SceneObject? second = null, path = null;
        // Airport mode needs a second civilian and a path. The path starts inactive so that its
        // activation on release can be seen.
        var trigger = Yard("hostage", t =>
        {
            if (!airport) return;
            t.isAirportMode = true;
            second = Templates.Get("civilian").Instantiate(t.World, new Vector3(1.5f, 0f, Ahead));
            path = t.World.CreateObject("Path");
            path.SetActive(false);
            t.CivilianAnimator2 = second.Get<Animator>();
            t.Path = path;
        });
        var rope = trigger.Rope!;
        var civilian = trigger.CivilianAnimator!;
        _fx.Step();
        Assert.True(rope.ActiveSelf);
        Assert.Equal("CrouchIdle", civilian.CurrentStateName);

        Assert.True(WalkIn(trigger));
        _fx.World.Controls.Release("Forward");
        _fx.Step();
        Assert.Contains("FREEING THE HOSTAGE...", Notices());
        // 602 frames at normal speed: the ten-second hold plus two to spare.
        _fx.Step((int)(BombDiffusal.HoldTime * 60f) + 2);

        Assert.Equal(1, Tally.DiffusedBombs);
        Assert.True(trigger.Transform.Parent!.Object.IsPresent(), "a hostage is not taken away like a bomb");
        Assert.DoesNotContain("BOMB DEFUSED", Notices());
        // The animator parameters change first and the state name follows, so the state is read a
        // couple of frames later.
        _fx.Step(2);
        if (airport)
        {
            // In airport mode both civilians run, the rope goes and the path appears; otherwise
            // the hostage only idles and the rope stays.
            Assert.True(civilian.GetBool("Run") && second!.Get<Animator>()!.GetBool("Run"));
            Assert.False(rope.ActiveSelf);
            Assert.True(path!.ActiveSelf);
            Assert.Equal("Move", civilian.CurrentStateName);
        }
        else
        {
            Assert.True(civilian.GetBool("Idle"));
            Assert.False(civilian.GetBool("Run"));
            Assert.True(rope.ActiveSelf);
            Assert.Equal("Idle", civilian.CurrentStateName);
        }
    }

    [Fact]
    public void A_bomb_placed_at_the_top_of_the_scene_goes_itself_when_defused()
    {
        // With no parent to remove, the trigger's own object must go. The tally sits on a separate
        // object linked through `BombScr`, so it has to survive.
        BombDiffusal? trigger = null;
        _fx = new MovementFixture(Vector3.Zero, world =>
        {
            var tally = world.CreateObject("Bombs").Add<CountOfBombs>();
            tally.NumberOfBombsToBeDiffused = 1;
            var bomb = world.CreateObject("LoneBomb");
            bomb.Transform.Position = new Vector3(0f, 1f, Ahead);
            bomb.Add<BoxCollider>().IsTrigger = true;
            bomb.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            trigger = bomb.Add<BombDiffusal>();
            trigger.BombScr = tally;
        });
        Assert.True(WalkIn(trigger!));
        _fx.Step((int)(BombDiffusal.HoldTime * 60f) + 2);
        Assert.Equal(1, Tally.DiffusedBombs);
        Assert.False(trigger!.Object.IsPresent(), "a bomb without a parent stayed");
        Assert.True(_fx.World.Find("Bombs").IsPresent());
    }

    [Fact]
    public void A_trigger_acts_once_and_walking_in_again_holds_no_one()
    {
        // A hostage is used because it stays after the hold, leaving a box to walk into again; a
        // bomb would be gone.
        var trigger = Yard("hostage");
        Assert.True(WalkIn(trigger));
        _fx.Step((int)(BombDiffusal.HoldTime * 60f) + 2);
        Assert.Equal(1, Tally.DiffusedBombs);

        // Out of the box and back in.
        _fx.World.Controls.Release("Forward");
        _fx.World.Controls.Press("Back");
        _fx.Step(90);
        _fx.World.Controls.Release("Back");
        _fx.World.Controls.Press("Forward");
        _fx.Step(150);
        Assert.True(_fx.PlayerObj.Transform.Position.Z > Ahead, "the player did not walk through the hostage's box");
        // 150 frames are far fewer than a hold, so a second hold begun on this walk would still
        // show its notice and keep the speed at zero.
        Assert.DoesNotContain("FREEING THE HOSTAGE...", Notices());
        Assert.Equal(BombDiffusal.FreedWalkSpeed, _fx.Walker.walkSpeed);
        // Waits out another full hold, in case a second count would only arrive at its end.
        _fx.Step((int)(BombDiffusal.HoldTime * 60f) + 2);
        Assert.Equal(1, Tally.DiffusedBombs);
    }

    [Fact]
    public void A_trigger_with_its_box_set_waits_for_EnableCollider_and_only_the_first_call_arms_it()
    {
        // Assigning `Collider` is what makes the trigger wait; the other yard tests leave it unset
        // and are taken on the first walk-in.
        var trigger = Yard("bomb", t => t.Collider = t.Get<BoxCollider>());
        var spark = trigger.Particles!;
        _fx.World.Controls.Press("Forward");
        _fx.Step(150);
        Assert.True(trigger.flag, "a box not yet armed took the player");
        Assert.False(spark.ActiveSelf);

        // Back out, arm it, walk in.
        _fx.World.Controls.Release("Forward");
        _fx.World.Controls.Press("Back");
        // The player may already stand where the box is, so it backs away first and the armed box
        // meets a fresh entry.
        _fx.Step(120);
        _fx.World.Controls.Release("Back");
        trigger.EnableCollider();
        Assert.True(trigger.Collider!.Enabled);
        Assert.True(spark.ActiveSelf);
        Assert.True(WalkIn(trigger), "the armed box did not take the player");

        // A second call changes nothing: a box switched off stays off.
        trigger.Collider.Enabled = false;
        // Box and spark are both put back to off, so a second arming would show in either.
        spark.SetActive(false);
        trigger.EnableCollider();
        Assert.False(trigger.Collider.Enabled);
        Assert.False(spark.ActiveSelf);
    }
}

/// <summary>The shipped bomb and hostage levels end only when their objective is met and every enemy is down.</summary>
public sealed class ObjectiveLevelTests : IDisposable
{
    readonly World _world = RealMissionWorld.Create();

    public void Dispose() => _world.Dispose();

    void KillAll()
    {
        // Soldiers still to come (reserves, riders, waves) keep coming while those standing fall.
        for (int frame = 0; frame < 60 * 60 && EnemyCounter.Instance!.KilledEnemies < EnemyCounter.Instance.TotalEnemies; frame++)
        {
            // Searched afresh each frame to catch soldiers who have just arrived; those not yet
            // active in the scene are left until they are.
            foreach (var d in _world.FindAll<CharacterDamage>())
                if (d.isEnemy && !d.IsDead && d.Object.ActiveInScene) d.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, true, false);
            _world.StepFrames(1);
        }
    }

    /// <summary>
    /// Four levels by three combinations give twelve cases, and only the one with both kills and
    /// objective expects a win.
    /// </summary>
    public static TheoryData<string, int, bool, bool> Cases()
    {
        var data = new TheoryData<string, int, bool, bool>();
        foreach (var (scene, level) in new[] { ("Dockyard_NewEnv", 3), ("Dockyard_NewEnv", 7), ("GunStrike", 3), ("GunStrike", 5) })
            foreach (var (kills, objective) in new[] { (true, false), (false, true), (true, true) })
                data.Add(scene, level, kills, objective);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bomb_or_hostage_level_is_won_only_by_its_objective_and_its_kills_together(string scene, int level, bool kills, bool objective)
    {
        var lv = _world.LaunchLevel(scene, level);
        Assert.True(lv.Get<LevelManager>()!.isBombDiffuseMission);
        var tally = lv.GetInChildren<CountOfBombs>()!;
        int triggers = lv.GetAllInChildren<BombDiffusal>(includeInactive: true).Count;
        Assert.True(tally.NumberOfBombsToBeDiffused > 0);
        // A tally above the number of triggers could never be filled, and one below it would be
        // met with an objective left over. Inactive triggers count too.
        Assert.Equal(tally.NumberOfBombsToBeDiffused, triggers);

        if (kills) KillAll();
        // Fills the tally without walking to the triggers, since the hold itself is covered by the
        // yard tests.
        if (objective) tally.DiffusedBombs = tally.NumberOfBombsToBeDiffused;
        _world.RunFor(2f);

        // Checked in both directions: a win on one condition alone fails the test just as a
        // missing win on both does.
        Assert.Equal(kills && objective, GameStat.instance!.SuccessStarted);
    }
}
