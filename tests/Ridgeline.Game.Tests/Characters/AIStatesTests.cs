/*
 * Runs soldiers through simulated time and checks which behaviour they end up in. The tests
 * advance the fixture's world with RunFor or Step, then look at positions, time stamps and
 * RunningRoutines, which counts the running routines of a given name. For patrols, Route builds
 * the waypoints, Patroller places a soldier short of them, and Visits records the order in which
 * they are reached. One test loads a game scene instead of the fixture, to check the routes laid
 * out there.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Characters;

/// <summary>A soldier's watch, patrol, attack and shots, on the flat ground of the soldier fixture.</summary>
public class AIStatesTests
{
    /// <summary>A route of <paramref name="count"/> waypoints 8 m apart along +X at z = 10.</summary>
    static WaypointGroup Route(SoldierFixture f, int count)
    {
        var route = f.World.CreateObject("Route");
        for (int i = 0; i < count; i++)
            f.World.CreateObject($"Waypoint {i + 1}", route.Transform).Transform.Position = new Vector3(8f * i, 0f, 10f);
        // The group is added once its waypoints exist as children. Nothing here fills its
        // wayPoints list, so it has to gather them itself.
        return route.Add<WaypointGroup>();
    }

    /// <summary>1-based numbers of the waypoints the soldier reaches, in order, over <paramref name="seconds"/>.</summary>
    static List<int> Visits(SoldierFixture f, AI ai, WaypointGroup route, float seconds)
    {
        var visits = new List<int>();
        for (float t = 0; t < seconds; t += 0.1f)
        {
            f.World.RunFor(0.1f);
            var pos = ai.Transform.Position;
            // FindIndex gives -1 when no waypoint is near, so adding 1 makes 0 mean "between
            // waypoints" and leaves 1 and up as waypoint numbers.
            int at = route.wayPoints.FindIndex(w => Vector3.Distance(w.Position, pos) < ai.pickNextDestDist) + 1;
            // Samples taken while the soldier stays near one waypoint count as one visit: 1, 1, 0,
            // 2, 2 is recorded as 1, 2.
            if (at > 0 && (visits.Count == 0 || visits[^1] != at)) visits.Add(at);
        }
        return visits;
    }

    /// <summary>A friendly soldier (it ignores the far player) walking a route from a point short of its first waypoint.</summary>
    static AI Patroller(SoldierFixture f, WaypointGroup route, bool patrolOnce)
    {
        f.PlacePlayer(new Vector3(0, 1, -35));
        var ai = f.Soldier(new Vector3(-4, 1, 10), faction: 1, isEnemy: false, walks: true);
        ai.waypointGroup = route;
        ai.patrolOnce = patrolOnce;
        ai.walkSpeed = 5f;
        return ai;
    }

    /// <summary>
    /// With three waypoints and no patrolOnce, the expected list covers 4 m to the first waypoint
    /// and three lengths of 16 m, 52 m in all. That is 10.4 s at a steady 5 m/s, well within the 30
    /// s allowed.
    /// </summary>
    [Theory]
    [InlineData(3, true, 30f, new[] { 1, 2, 3 }, true)]
    [InlineData(3, false, 30f, new[] { 1, 2, 3, 2, 1, 2, 3 }, false)]
    [InlineData(2, false, 20f, new[] { 1, 2, 1, 2, 1 }, false)]
    [InlineData(1, false, 5f, new[] { 1 }, true)]
    public void A_patrol_walks_its_route_back_and_forth_and_a_last_or_only_waypoint_becomes_a_watch(
        int count, bool patrolOnce, float seconds, int[] expected, bool watches)
    {
        using var f = new SoldierFixture();
        var route = Route(f, count);
        var ai = Patroller(f, route, patrolOnce);

        var visits = Visits(f, ai, route, seconds);

        // A patrol going back and forth may have gone on past the expected list, so only its
        // beginning is compared.
        Assert.Equal(expected, visits.Take(expected.Length));
        if (watches)
        {
            // A watch must visit nothing more, so here the whole length counts as well.
            Assert.Equal(expected.Length, visits.Count);
            Assert.Equal((0, 1), (ai.RunningRoutines("Patrol"), ai.RunningRoutines("StandWatch")));
            // The last waypoint becomes the post that the watch is kept at.
            Assert.Equal(route.wayPoints[^1].Position, ai.startPosition);
        }
        else Assert.Equal(1, ai.RunningRoutines("Patrol"));
    }

    /// <summary>
    /// The hit is still in force at 5.5 s and has worn off at 6.5 s, so the two rows enclose the
    /// six-second limit.
    /// </summary>
    [Theory]
    [InlineData(1f, 6f)]
    [InlineData(5.5f, 6f)]
    [InlineData(6.5f, 1f)]
    public void A_soldier_hit_keeps_six_times_its_attack_range_for_six_seconds(float hitAgo, float factor)
    {
        using var f = new SoldierFixture();
        f.PlacePlayer(new Vector3(0, 1, -35));
        var ai = f.Soldier(new Vector3(0, 1, 0), faction: 1, isEnemy: false, walks: true);
        f.World.RunFor(0.5f);
        // The 0.4 s added here is used up by the run on the next line, so the hit is exactly
        // hitAgo old when the range is checked.
        ai.attackedTime = f.Now - hitAgo + 0.4f;
        f.World.RunFor(0.4f);
        Assert.Equal(ai.attackRange * factor, ai.attackRangeAmt);
    }

    [Fact]
    public void A_target_beyond_shooting_range_is_run_at()
    {
        using var f = new SoldierFixture();
        var (shooter, foe) = f.Duel(20f, withGun: true, walks: true);
        var start = shooter.Transform.Position;
        f.World.RunFor(2.5f);

        Assert.Same(foe.Transform, shooter.target);
        // An attack would have moved attackTime past the moment of the shot, so the value of -16
        // shows that the soldier only ran.
        Assert.Equal(-16f, shooter.attackTime);
        Assert.True(shooter.Transform.Position.Z - start.Z > 3f, $"ran to z = {shooter.Transform.Position.Z}");
    }

    [Fact]
    public void A_target_within_shooting_range_is_turned_to_and_shot_only_once_faced_within_the_shot_angle()
    {
        using var f = new SoldierFixture();
        // Facing 90 degrees away from the foe at 10 m.
        var (shooter, foe) = f.Duel(10f, withGun: true, walks: true, lookAt: new Vector3(10, 1, 0));
        var start = shooter.Transform.Position;
        float firstShot = -1f, angleAtShot = -1f;
        bool turned = false;
        // At 60 steps a second, 240 steps are the 4 s named in the failure message.
        for (int i = 0; i < 240 && firstShot < 0f; i++)
        {
            f.Step();
            // Collected over all steps, because the turn may already be over in the step where the
            // shot begins.
            turned |= shooter.turning;
            // attackFinished goes false when a shot begins. The angle is read in that same step,
            // before the soldier can turn any further.
            if (!shooter.attackFinished)
            {
                firstShot = f.Now;
                angleAtShot = shooter.AimAngle();
            }
        }

        Assert.True(firstShot > 0f, "no shot within 4 s");
        Assert.True(turned);
        Assert.InRange(angleAtShot, 0f, shooter.shootAngle);
        Assert.True(Vector3.Distance(start, shooter.Transform.Position) < 0.5f, "the shooter stood to turn");
    }

    [Fact]
    public void A_shot_holds_the_soldier_in_its_shooting_pose_and_fires_after_the_first_delay()
    {
        using var f = new SoldierFixture();
        var (shooter, foe) = f.Duel(10f, withGun: true, walks: true);
        var gun = shooter.Object.Get<NPCAttack>()!;
        var anim = shooter.Anims;
        float shotStart = -1f, shotEnd = -1f, fired = -1f;
        var held = true;
        for (int i = 0; i < 400 && shotEnd < 0f; i++)
        {
            // Remembered before the step, so that a change afterwards pins down the step in which
            // the gun fired.
            float firedBefore = gun.shootStartTime;
            f.Step();
            // A shot lasts from the first step with attackFinished false to the first one with it
            // true again; the gun itself fires somewhere in between.
            if (shotStart < 0f && !shooter.attackFinished) shotStart = f.Now;
            if (shotStart > 0f && !shooter.attackFinished)
            {
                // A travel order during the shot goes nowhere.
                shooter.speedAmt = 6f;
                shooter.TravelToPoint(new Vector3(20, 0, 0));
                // The order may leave a path on the agent, but then the agent has to be stopped.
                // One step that breaks this, or the pose below, makes held false for good.
                held &= !shooter.agent!.HasPath || shooter.agent.IsStopped;
                if (anim != null) held &= anim.GetInt("AnimState") == 3;
            }
            if (fired < 0f && gun.shootStartTime != firedBefore) fired = gun.shootStartTime;
            if (shotStart > 0f && shooter.attackFinished) shotEnd = f.Now;
        }

        Assert.True(shotEnd > 0f, "no complete shot");
        Assert.True(held);
        Assert.InRange(fired - shotStart, shooter.delayShootTime - 0.02f, shooter.delayShootTime + 0.04f);
        // The shortest shot is the delay twice plus the shot's duration, and up to 0.75 s may come
        // on top. A delay of 0.3 and a duration of 0.5 would give 1.1 s to 1.85 s. The small
        // margins allow for time moving in whole steps of about 0.017 s.
        float min = 2f * shooter.delayShootTime + shooter.shotDuration;
        Assert.InRange(shotEnd - shotStart, min - 0.02f, min + 0.75f + 0.04f);
        Assert.True(shooter.attackTime > shotStart);
    }

    [Fact]
    public void A_hunter_chases_the_player_from_afar_and_never_stands_watch()
    {
        using var f = new SoldierFixture();
        f.PlacePlayer(new Vector3(0, 1, -35));
        var ai = f.Soldier(new Vector3(0, 1, 35), walks: true);
        // The player is 70 m away, so the chase has to come from this flag and not from an
        // ordinary sighting.
        ai.huntPlayer = true;
        float before = Vector3.Distance(ai.Transform.Position, f.PlayerObject.Transform.Position);
        for (int i = 0; i < 30; i++)
        {
            f.World.RunFor(0.2f);
            // Checked every 0.2 s for 6 s, so a watch or patrol that lasted only a short while at
            // the start would very likely show up too.
            Assert.Equal(0, ai.RunningRoutines("StandWatch") + ai.RunningRoutines("Patrol"));
        }
        Assert.Equal(1, ai.RunningRoutines("AttackTarget"));
        Assert.Same(f.PlayerObject.Transform, ai.target);
        // Hunting raises the attack range to 2048, far beyond the distance between the two.
        Assert.Equal(2048f, ai.attackRange);
        float after = Vector3.Distance(ai.Transform.Position, f.PlayerObject.Transform.Position);
        Assert.True(before - after > 10f, $"from {before} to {after}");
    }

    [Fact]
    public void A_soldier_switched_off_and_on_in_the_middle_of_a_turn_turns_again_and_shoots()
    {
        using var f = new SoldierFixture();
        // The foe lies along +Z and the soldier looks about 96 degrees away from it, which forces
        // a turn before any shot.
        var (shooter, _) = f.Duel(10f, withGun: true, walks: true, lookAt: new Vector3(-10, 1, -1));
        for (int i = 0; i < 240 && !shooter.turning; i++) f.Step();
        Assert.True(shooter.turning);

        // Switching off cuts the turn short. The flag must be cleared with it, and the soldier
        // must then be able to start over and reach a shot within 300 steps, or 5 s.
        shooter.Enabled = false;
        shooter.Enabled = true;
        Assert.False(shooter.turning);

        bool shot = false;
        for (int i = 0; i < 300 && !shot; i++)
        {
            f.Step();
            shot = !shooter.attackFinished;
        }
        Assert.True(shot);
    }

    [Fact]
    public void Frozen_for_the_bullet_camera_a_soldier_stops_and_holds_its_fire()
    {
        using var f = new SoldierFixture();
        var (shooter, _) = f.Duel(20f, withGun: true, walks: true);
        f.World.RunFor(2f);
        // The message is sent by name to the soldier's object while it is running at its foe.
        shooter.Object.Message("StopWalk");
        var at = shooter.Transform.Position;
        float lastShot = shooter.Object.Get<NPCAttack>()!.shootStartTime;
        f.World.RunFor(3f);

        Assert.True(Vector3.Distance(at, shooter.Transform.Position) < 0.3f);
        Assert.Equal(lastShot, shooter.Object.Get<NPCAttack>()!.shootStartTime);
        // The soldier is frozen by having its routines ended, not by being switched off, so the
        // component is still enabled.
        Assert.Equal(0, shooter.RunningRoutines());
        Assert.True(shooter.Enabled);
    }

    [Fact]
    public void An_enemy_that_hears_the_player_behind_a_wall_comes_round_it_sees_them_and_shoots_them()
    {
        using var f = new SoldierFixture();
        f.PlacePlayer(new Vector3(0, 1, 0));
        f.Wall(new Vector3(0, 1.5f, 10), new Vector3(12, 3, 0.5f));
        // The wall was added after the fixture was set up, so the navigation data must be built
        // again for paths to lead round it.
        f.World.Navigation.Bake();
        var ai = f.Soldier(new Vector3(0, 1, 20), withGun: true, walks: true, lookAt: new Vector3(0, 1, 0));
        // Long enough to get past the first second, in which a soldier perceives nothing; the wall
        // must still hide the player afterwards.
        f.World.RunFor(1.5f);
        Assert.False(ai.targetVisible);

        f.Weapon.shootStartTime = f.Now;
        float widest = 0f, seenAt = float.NaN;
        // Ends at the first damage to the player, or after 15 s.
        for (int i = 0; i < 150 && f.Player.hitPoints >= 100f; i++)
        {
            f.World.RunFor(0.1f);
            var at = ai.Transform.Position;
            widest = MathF.Max(widest, MathF.Abs(at.X));
            if (float.IsNaN(seenAt) && ai.targetVisible) seenAt = at.Z;
        }

        Assert.True(f.Player.hitPoints < 100f, "the player was never hit");
        // The wall reaches from x = -6 to x = 6, so going wider than 6 means the soldier walked
        // round its end.
        Assert.True(widest > 6f, $"went no wider than x = {widest}");
        // The wall stands at z = 10, so the first sighting must come about level with it or past
        // it. If the player was never seen, seenAt is NaN, the comparison is false, and the test
        // fails.
        Assert.True(seenAt < 10.5f, $"saw the player from z = {seenAt}");
    }

    [Fact]
    public void The_ranges_enemies_walk_their_routes()
    {
        TestSession.Reset();
        using var world = TestWorld.Create(scenes: TestWorld.GameScenes(), strict: false);
        world.LoadSceneNow("TestRange");
        // No one to fight: the teammate is away and the player in the far corner, behind them or out of range.
        world.Find("Targets")!.Transform.Find("Teammate")!.Object.SetActive(false);
        world.Find("FPS Player")!.Transform.Position = new Vector3(18, 1, -18);
        var enemies = new[] { "Enemy1", "Enemy2" }.Select(n => world.Find("Targets")!.Transform.Find(n)!).ToArray();
        var farEnds = new[] { "Route1", "Route2" }.Select(n => world.Find("Routes")!.Transform.Find(n + "/Waypoint2")!.Position).ToArray();
        // Holds the nearest each enemy has come to the far end of its route. The smallest value is
        // kept because a patrol turns back, and the enemy may be elsewhere when the 12 s are over.
        var closest = new[] { float.MaxValue, float.MaxValue };
        for (int i = 0; i < 60; i++)
        {
            world.RunFor(0.2f);
            for (int e = 0; e < 2; e++) closest[e] = MathF.Min(closest[e], Vector3.Distance(enemies[e].Position, farEnds[e]));
        }
        Assert.All(closest, d => Assert.True(d < 2.5f, $"came no nearer than {d} m to the far end of the route"));
    }

    [Fact]
    public void A_friend_sent_by_the_squad_order_runs_to_the_point_and_holds_it()
    {
        using var f = new SoldierFixture();
        f.PlacePlayer(new Vector3(0, 1, -10));
        var friend = f.Soldier(new Vector3(0, 1, -7), faction: 1, isEnemy: false, walks: true);
        // The order goes to soldiers that are following the player, so the friend has to be one of
        // them first; obeying ends the following.
        friend.followPlayer = true;
        f.World.RunFor(1f);
        var point = new Vector3(12, 0, 10);

        f.Registry.MoveFolowingNpcs(point);
        f.World.RunFor(6f);

        Assert.Equal((true, false), (friend.orderedMove, friend.followPlayer));
        // The ordered point replaces the old post, so the friend holds it instead of walking back.
        Assert.Equal(point, friend.startPosition);
        Assert.True(Vector3.Distance(friend.Transform.Position, point) < friend.pickNextDestDist + 0.5f,
            $"stands at {friend.Transform.Position}");
    }

    [Fact]
    public void A_route_emptied_under_a_patrol_turns_it_into_a_watch()
    {
        using var f = new SoldierFixture();
        var route = Route(f, 2);
        var ai = Patroller(f, route, patrolOnce: false);
        f.World.RunFor(2f);
        Assert.Equal(1, ai.RunningRoutines("Patrol"));

        // The list is emptied while the Patrol routine is in the middle of its route, so the
        // routine has to cope with a count that drops to 0 between two steps.
        route.wayPoints.Clear();
        f.World.RunFor(1f);

        Assert.Equal((0, 1), (ai.RunningRoutines("Patrol"), ai.RunningRoutines("StandWatch")));
    }

    [Fact]
    public void A_watch_turned_hunt_keeps_a_single_footstep_routine()
    {
        using var f = new SoldierFixture();
        f.PlacePlayer(new Vector3(0, 1, -35));
        var ai = f.Soldier(new Vector3(0, 1, 35), walks: true);
        f.World.RunFor(1f);
        Assert.Equal(1, ai.RunningRoutines("StandWatch"));

        ai.huntPlayer = true;
        f.World.RunFor(1f);

        // Both behaviours need footsteps. A change that started a second PlayFootSteps without
        // ending the first would show 2 here.
        Assert.Equal((0, 1, 1), (ai.RunningRoutines("StandWatch"), ai.RunningRoutines("AttackTarget"), ai.RunningRoutines("PlayFootSteps")));
    }

    /// <summary>
    /// The chances 1 and 0 leave nothing to luck, so the outcome is certain in both rows.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_soldier_left_out_by_its_spawn_chance_is_gone_and_never_registered(float chance, bool stays)
    {
        using var f = new SoldierFixture($"  - name: Maybe\n    components:\n      - AI: {{ randomSpawnChance: {chance} }}\n");
        Assert.Equal(stays, f.World.Find("Maybe") != null);
        // The registry is checked apart from the world, since an entry left behind would offer
        // other soldiers a target that no longer exists.
        Assert.Equal(stays, f.Registry.Npcs.Any(n => n.Object.Name == "Maybe"));
    }
}
