/*
 * Checks what a soldier sees and hears in a single call of CanSeeTarget. Each test builds its own
 * SoldierFixture, arranges positions, walls and time stamps relative to the fixture's clock, calls
 * the method directly, and reads the result from the soldier's fields. No test advances the clock
 * between calls, so "a second ago" is written as Now minus 1. Where a flag could be false for
 * several reasons, the set-up rules out all but the one under test.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Xunit;

namespace Ridgeline.Game.Tests.Characters;

public class AIPerceptionTests
{
    /// <summary>A soldier 10 units along +Z from the player, aimed at the player, facing toward or away from them.</summary>
    static AI SoldierAimingAtPlayer(SoldierFixture f, bool facingPlayer, float distance = 10f)
    {
        var player = f.PlayerObject.Transform.Position;
        var at = player + new Vector3(0, 0, distance);
        // Facing away means looking at a point 5 units further along +Z, which puts the player
        // exactly at the soldier's back.
        var ai = f.Soldier(at, lookAt: facingPlayer ? player : at + new Vector3(0, 0, 5));
        // The target is assigned by hand, so these tests depend on the sight check alone and not
        // on how a target is found.
        ai.target = f.PlayerObject.Transform;
        ai.targetEyeHeight = 0.5f;
        return ai;
    }

    /// <summary>
    /// Facing the player is enough to see them. From behind, a quiet player goes unseen and sets
    /// playerIsBehind, while a sprinting one is noticed as if in front.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void An_unalerted_soldier_does_not_see_a_quiet_player_at_its_back(bool facingPlayer, bool sprinting, bool seen)
    {
        using var f = new SoldierFixture();
        var ai = SoldierAimingAtPlayer(f, facingPlayer);
        f.Walker.sprintActive = sprinting;

        ai.CanSeeTarget();

        Assert.Equal(seen, ai.targetVisible);
        Assert.Equal(!seen, ai.playerIsBehind);
        if (seen) Assert.Same(f.PlayerObject, ai.attackHit.Collider.Object);
    }

    [Fact]
    public void A_soldier_hit_lately_notices_the_player_behind_it()
    {
        using var f = new SoldierFixture();
        var ai = SoldierAimingAtPlayer(f, facingPlayer: false);
        // The same pose hides a quiet player in the test above; the hit one second ago is the only
        // difference.
        ai.attackedTime = f.Now - 1f;

        ai.CanSeeTarget();

        Assert.True(ai.targetVisible);
    }

    [Fact]
    public void A_wall_between_blocks_the_sight()
    {
        using var f = new SoldierFixture();
        var ai = SoldierAimingAtPlayer(f, facingPlayer: true);
        // Halfway along the 10 units between the two, and wide and high enough to cross the line
        // of sight.
        f.Wall(f.PlayerObject.Transform.Position + new Vector3(0, 0, 5), new Vector3(6, 4, 0.5f));

        ai.CanSeeTarget();

        Assert.False(ai.targetVisible);
        Assert.True(ai.sightBlocked);
    }

    [Theory]
    [InlineData(false, 10f, true)]
    [InlineData(true, 10f, false)]
    [InlineData(false, 40f, false)]
    public void The_player_s_shot_is_heard_through_walls_unless_silenced_or_out_of_earshot(bool silenced, float distance, bool heard)
    {
        using var f = new SoldierFixture();
        var player = f.PlayerObject.Transform.Position;
        // The soldier looks away from the player and is given no target, so a target found after
        // the call can only have come from hearing.
        var ai = f.Soldier(player + new Vector3(0, 0, distance), lookAt: player + new Vector3(0, 0, 100));
        f.Wall(player + new Vector3(0, 0, 5), new Vector3(6, 4, 0.5f));
        f.Weapon.silentShots = silenced;
        f.Weapon.shootStartTime = f.Now - 0.5f;

        ai.CanSeeTarget();

        Assert.Equal(heard, ai.heardPlayer);
        Assert.Equal(heard, ai.target == f.PlayerObject.Transform);
        // Hearing the shot also sets the alert to run until AlertTime from now.
        if (heard) Assert.Equal(f.Now + AI.AlertTime, ai.timeout, 3);
    }

    [Fact]
    public void One_unsilenced_shot_alerts_every_enemy_within_earshot()
    {
        using var f = new SoldierFixture();
        var player = f.PlayerObject.Transform.Position;
        // The three stand at x = -4, 0 and 4, so the outer two are about 12.6 units from the
        // player. The friend is nearer, at 8, so its distance cannot be why it does not react.
        var near = Enumerable.Range(0, 3).Select(i => f.Soldier(player + new Vector3(4 * i - 4, 0, 12))).ToList();
        var friend = f.Soldier(player + new Vector3(0, 0, 8), faction: 1, isEnemy: false);
        f.Weapon.silentShots = false;
        f.Weapon.shootStartTime = f.Now;

        foreach (var ai in near.Append(friend)) ai.CanSeeTarget();

        Assert.All(near, ai => Assert.True(ai.heardPlayer));
        Assert.False(friend.heardPlayer);
    }

    [Fact]
    public void A_shot_just_after_dropping_a_carried_object_or_long_ago_is_not_heard()
    {
        using var f = new SoldierFixture();
        var ai = f.Soldier(f.PlayerObject.Transform.Position + new Vector3(0, 0, 10));
        f.Weapon.silentShots = false;
        f.Weapon.shootStartTime = f.Now;
        // The shot is fired at this very moment and would be heard, but for the object dropped one
        // second ago.
        f.Walker.dropTime = f.Now - 1f;
        ai.CanSeeTarget();
        Assert.False(ai.heardPlayer);

        // The drop is moved far into the past, so only the age of the shot, 2.5 s, can now keep it
        // from being heard.
        f.Walker.dropTime = -16f;
        f.Weapon.shootStartTime = f.Now - 2.5f;
        ai.CanSeeTarget();
        Assert.False(ai.heardPlayer);
    }

    [Fact]
    public void Nothing_is_tested_in_the_first_second_after_the_start_up()
    {
        using var f = new SoldierFixture();
        var ai = SoldierAimingAtPlayer(f, facingPlayer: true);
        f.Weapon.shootStartTime = f.Now;
        // Half a second after the start-up, a visible player and a fresh shot are both ignored.
        // The distance still at 0 shows that the call ended before it measured anything.
        ai.spawnTime = f.Now - 0.5f;

        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
        Assert.False(ai.heardPlayer);
        Assert.Equal(0f, ai.targetDistance);

        // At 1.1 s the waiting time is over, and the same shot is heard.
        ai.spawnTime = f.Now - 1.1f;
        ai.CanSeeTarget();
        Assert.True(ai.heardPlayer);
    }

    /// <summary>
    /// The player stands midway between two soldiers 10 units apart: at x = 0 on the line of sight,
    /// at x = 3 clear of it.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, true)]
    public void A_friendly_soldier_does_not_see_an_enemy_through_the_player(float playerAside, bool seen)
    {
        using var f = new SoldierFixture();
        f.PlacePlayer(new Vector3(playerAside, 1, 5));
        var friend = f.Soldier(new Vector3(0, 1, 0), faction: 1, isEnemy: false, lookAt: new Vector3(0, 1, 10));
        var foe = f.Soldier(new Vector3(0, 1, 10), faction: 2);
        // The registry's search supplies the target, and the next line confirms it, so a failure
        // further down is one of sight and not of choosing.
        f.Registry.FindClosestTarget(friend.Object, friend, friend.Transform.Position, 30f, 1);
        Assert.Same(foe.Transform, friend.target);

        friend.CanSeeTarget();

        Assert.Equal(seen, friend.targetVisible);
        if (seen) Assert.Same(foe.Object, friend.attackHit.Collider.Object);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("inactive")]
    public void A_lost_soldier_target_is_dropped(string how)
    {
        using var f = new SoldierFixture();
        var (me, foe) = f.Duel();
        me.CanSeeTarget();
        Assert.True(me.targetVisible);
        // Set by hand so that the last assertion can show it being cleared along with the target.
        me.heardTarget = true;

        // Either the whole object goes inactive, or only its AI component is switched off; both
        // must count as a lost target.
        if (how == "inactive") foe.Object.SetActive(false);
        else foe.Enabled = false;
        me.CanSeeTarget();

        Assert.Null(me.target);
        Assert.Null(me.TargetAIComponent);
        Assert.False(me.targetVisible);
        Assert.False(me.heardTarget);
    }

    [Fact]
    public void A_blocked_soldier_hears_its_target_shooting_within_earshot()
    {
        using var f = new SoldierFixture();
        var (me, foe) = f.Duel();
        f.Wall(new Vector3(0, 1, 5), new Vector3(6, 4, 0.5f));

        me.CanSeeTarget();
        Assert.False(me.heardTarget);

        // The first call proved that a silent foe behind the wall is not heard. An attack time
        // still ahead of the clock marks the foe as shooting, which is heard but does not make it
        // visible.
        foe.attackTime = f.Now + 2f;
        me.CanSeeTarget();
        Assert.False(me.targetVisible);
        Assert.True(me.heardTarget);
        Assert.Equal(f.Now + AI.AlertTime, me.timeout, 3);
    }

    [Fact]
    public void A_target_beyond_the_attack_range_is_not_seen()
    {
        using var f = new SoldierFixture();
        var ai = SoldierAimingAtPlayer(f, facingPlayer: true, distance: 20f);
        // The player is in the open at 20 units with a range of 15. The call reports sightBlocked
        // although no wall was placed, so that flag does not mean a wall by itself.
        ai.attackRangeAmt = 15f;

        ai.CanSeeTarget();

        Assert.False(ai.targetVisible);
        Assert.True(ai.sightBlocked);
    }

    /// <summary>
    /// Only the first row meets every condition. Each of the others breaks one: no recent hit, a
    /// lean of only 0.05, or a player just 1.5 units away.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 10f, true)]
    [InlineData(0.5f, false, 10f, false)]
    [InlineData(0.05f, true, 10f, false)]
    [InlineData(0.5f, true, 1.5f, false)]
    public void A_soldier_that_knows_about_the_player_aims_at_their_leaning_head(float lean, bool hitLately, float distance, bool atHead)
    {
        using var f = new SoldierFixture();
        var head = f.World.CreateObject("Lean Point", f.PlayerObject.Transform);
        head.Transform.LocalPosition = new Vector3(0.6f, 0.7f, 0);
        f.Walker.leanObj = head;
        f.Walker.leanAmt = lean;
        var ai = SoldierAimingAtPlayer(f, facingPlayer: true, distance);
        if (hitLately) ai.attackedTime = f.Now - 1f;

        ai.CanSeeTarget();

        Assert.Same(atHead ? head.Transform : f.PlayerObject.Transform, ai.target);
        // The lean point is already at the head, so no eye height is added to it; the player's own
        // transform needs 0.5.
        Assert.Equal(atHead ? 0f : 0.5f, ai.targetEyeHeight);

        // The soldier still remembers the hit, yet standing straight again must move the aim back
        // from the lean point to the body.
        f.Walker.leanAmt = 0f;
        ai.CanSeeTarget();
        Assert.Same(f.PlayerObject.Transform, ai.target);
        Assert.Equal(0.5f, ai.targetEyeHeight);
    }
}
