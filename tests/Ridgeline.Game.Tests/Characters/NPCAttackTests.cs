/*
 * Fires an NPCAttack by hand inside a SoldierFixture world and checks where its bullets go, what
 * they hurt and which effects they leave. GunnerAtPlayer or the fixture's Duel arms a soldier,
 * Burst pulls the trigger and steps the world until the gun reports doneShooting, and the tests
 * then read lastHit, hitObject, health and the effect counters. DamageIndicator.ShownCount is
 * static, so tests note its value before the shot and compare against that.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Xunit;

namespace Ridgeline.Game.Tests.Characters;

public class NPCAttackTests
{
    static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>An armed soldier <paramref name="distance"/> along +Z from the player, aiming at the player's middle.</summary>
    static NPCAttack GunnerAtPlayer(SoldierFixture f, float distance = 10f)
    {
        var player = f.PlayerObject.Transform;
        var ai = f.Soldier(player.Position + new Vector3(0, 0, distance), withGun: true, lookAt: player.Position);
        // The trigger is pulled by hand here: the brain's own attack stays out of it.
        ai.Halt();
        // The brain is halted, so the target fields are filled in here; AimPoint works from
        // lastVisibleTargetPosition, and tests redirect a shot by overwriting it afterwards.
        ai.target = player;
        ai.targetEyeHeight = 0.5f;
        ai.lastVisibleTargetPosition = player.Position;
        var gun = ai.Object.Get<NPCAttack>()!;
        gun.firesnd = SoundClip.Silence("shot", 0.05f);
        // This is the hook behind the damage marks: with it disabled, the player still loses
        // health but ShownCount stays put.
        ai.Object.Add<bl_Attaker>().GetGameObject(ai.Object);
        return gun;
    }

    /// <summary>Pulls the trigger once and counts the bullets of the burst, with the shortest gap between two.</summary>
    static (int Bullets, float ShortestGap) Burst(SoldierFixture f, NPCAttack gun, Action<int>? afterBullet = null)
    {
        // A bullet is recognised by a new shootStartTime. Fire sends the first one at once, so its
        // time is recorded before any step.
        var times = new List<float>();
        gun.Fire();
        times.Add(gun.shootStartTime);
        afterBullet?.Invoke(times.Count);
        // The cap of 120 steps turns a burst that never ends into a failed assertion instead of a
        // hang.
        for (int frame = 0; frame < 120 && !gun.doneShooting; frame++)
        {
            f.Step();
            if (gun.shootStartTime != times[^1])
            {
                times.Add(gun.shootStartTime);
                afterBullet?.Invoke(times.Count);
            }
        }
        Assert.True(gun.doneShooting);
        // A single bullet has no gap and leaves this at infinity, so callers look at the gap only
        // when there are at least two bullets.
        float gap = float.PositiveInfinity;
        for (int i = 1; i < times.Count; i++) gap = MathF.Min(gap, times[i] - times[i - 1]);
        return (times.Count, gap);
    }

    /// <summary>
    /// The rows show that randomShots is an exclusive upper bound: 3 with 2 adds 0 or 1 and gives 3
    /// to 4, 2 with 4 adds 0 to 3 and gives 2 to 5, while 0 and 1 add nothing. A burst of one stays
    /// at one even with randomShots at 3.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 4)]
    [InlineData(3, 1, 3, 3)]
    [InlineData(3, 0, 3, 3)]
    [InlineData(1, 0, 1, 1)]
    [InlineData(1, 3, 1, 1)]
    [InlineData(2, 4, 2, 5)]
    public void A_trigger_pull_fires_a_burst_of_the_set_size_spaced_by_the_fire_rate(int burstShots, int randomShots, int least, int most)
    {
        using var f = new SoldierFixture();
        var gun = GunnerAtPlayer(f);
        gun.burstShots = burstShots;
        gun.randomShots = randomShots;
        // No damage, so the player outlasts twelve bursts.
        gun.damage = 0f;
        var seen = new HashSet<int>();
        for (int pull = 0; pull < 12; pull++)
        {
            f.Step(30);
            var (bullets, gap) = Burst(f, gun);
            Assert.InRange(bullets, least, most);
            if (bullets > 1) Assert.True(gap >= gun.fireRate, $"bullets {gap} s apart");
            seen.Add(bullets);
        }
        // If two sizes are equally likely, twelve pulls all give the same one about once in 2048
        // runs (2 × 0.5^12).
        if (most > least) Assert.True(seen.Count > 1, "the extra bullets are never drawn");
    }

    [Fact]
    public void Losing_the_target_mid_burst_ends_the_burst()
    {
        using var f = new SoldierFixture();
        var (shooter, foe) = f.Duel(withGun: true);
        var gun = shooter.Object.Get<NPCAttack>()!;
        gun.burstShots = 6;
        gun.damage = 0f;

        // The callback runs as soon as the second bullet is counted, before the next step, so the
        // four or more bullets still due must be dropped.
        var (bullets, _) = Burst(f, gun, n => { if (n == 2) foe.Enabled = false; });

        Assert.Equal(2, bullets);
    }

    [Fact]
    public void An_aimed_bullet_that_hits_the_player_lowers_their_health_and_marks_where_it_came_from()
    {
        using var f = new SoldierFixture();
        // At a distance of 2 the aim has no scatter, so each bullet is sure to be aimed at the
        // player.
        var gun = GunnerAtPlayer(f, distance: 2f);
        gun.burstShots = 1;
        for (int shot = 0; shot < 8; shot++)
        {
            // Health is refilled before each shot so that the difference from 100 is the harm of
            // one bullet, which lies between damage and twice damage.
            f.Player.hitPoints = 100f;
            int marks = DamageIndicator.ShownCount;
            Burst(f, gun);
            Assert.Same(f.PlayerObject, gun.lastHit.Collider.Object);
            Assert.InRange(100f - f.Player.hitPoints, gun.damage, 2f * gun.damage);
            Assert.Equal(marks + 2, DamageIndicator.ShownCount); // where it came from, then the red flash
            Assert.Equal(gun.Object, DamageIndicator.LastShown?.Sender);
            f.Step(30);
        }
    }

    [Fact]
    public void A_soldier_without_the_hit_direction_hook_hurts_the_player_but_marks_nothing()
    {
        using var f = new SoldierFixture();
        var gun = GunnerAtPlayer(f, distance: 2f);
        // Only the hook is switched off. Health still drops, but both marks go missing, the red
        // flash as well as the direction.
        gun.Object.Get<bl_Attaker>()!.Enabled = false;
        gun.burstShots = 1;
        int marks = DamageIndicator.ShownCount;

        Burst(f, gun);

        Assert.True(f.Player.hitPoints < 100f);
        Assert.Equal(marks, DamageIndicator.ShownCount);
    }

    [Fact]
    public void The_teammate_s_bullet_that_meets_the_player_passes_without_harm_or_mark()
    {
        using var f = new SoldierFixture();
        var gun = GunnerAtPlayer(f, distance: 2f);
        // The tag alone makes the shooter a teammate. The hook stays enabled and lastHit still
        // names the player, so the missing harm and mark come from the tag and not from a miss.
        gun.Object.Tag = HelperScript.HelperTag;
        gun.burstShots = 1;
        int marks = DamageIndicator.ShownCount;

        Burst(f, gun);

        Assert.Same(f.PlayerObject, gun.lastHit.Collider.Object);
        Assert.Equal(100f, f.Player.hitPoints);
        Assert.Equal(marks, DamageIndicator.ShownCount);
    }

    [Fact]
    public void A_bullet_that_hits_a_soldier_damages_it()
    {
        using var f = new SoldierFixture();
        var (shooter, foe) = f.Duel(withGun: true);
        var gun = shooter.Object.Get<NPCAttack>()!;
        gun.burstShots = 1;
        // Without inaccuracy the shot cannot scatter past the foe, whatever distance Duel uses.
        gun.inaccuracy = 0f;
        var health = foe.Object.Get<CharacterDamage>()!;

        Burst(f, gun);

        Assert.InRange(100f - health.hitPoints, gun.damage, 2f * gun.damage);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Impact_effects_show_on_the_world_but_not_on_the_player(bool atPlayer)
    {
        using var f = new SoldierFixture();
        var gun = GunnerAtPlayer(f, distance: 2f);
        gun.burstShots = 1;
        gun.damage = 0f;
        // The gunner stands on the +Z side, so this aims one unit towards the player and 1.5 down;
        // the steep shot meets the world before it reaches the player 2 away.
        if (!atPlayer) gun.AIComponent!.lastVisibleTargetPosition = gun.Transform.Position + new Vector3(0, -1.5f, -1f);
        var effects = gun.WeaponEffectsComponent!;
        Assert.NotNull(effects);
        // Cleared first, so a value found after the burst can only come from this shot.
        effects.impactObj = null;

        Burst(f, gun);

        Assert.True(gun.hitObject);
        Assert.Equal(atPlayer ? 11 : 0, gun.lastHit.Collider.Object.Layer);
        Assert.Equal(!atPlayer, effects.impactObj != null);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void The_shot_sounds_even_when_the_bullet_hits_nothing(float volume, int sounds)
    {
        using var f = new SoldierFixture();
        var gun = GunnerAtPlayer(f);
        gun.burstShots = 1;
        // Forty units straight up there is nothing to hit, which separates the sound from the
        // impact. With the volume at 0, no one-shot is counted at all.
        gun.AIComponent!.lastVisibleTargetPosition = gun.Transform.Position + new Vector3(0, 40, 0);
        var source = gun.Object.Get<SoundSource>()!;
        source.Volume = volume;
        int before = source.OneShotCount;

        Burst(f, gun);

        Assert.False(gun.hitObject);
        Assert.Equal(before + sounds, source.OneShotCount);
        if (sounds > 0) Assert.InRange(source.Pitch, gun.fireFxRandPitch, 1f);
    }

    /// <summary>
    /// Up close neither raise nor scatter applies, even with inaccuracy 0.5. At 20 a standing
    /// player is aimed at 0.5 higher, a crouched or prone one is not, and inaccuracy scatters each
    /// axis separately.
    /// </summary>
    [Theory]
    [InlineData(2f, "stand", 0.5f, 0f, 0f)]
    [InlineData(20f, "crouch", 0f, 0f, 0f)]
    [InlineData(20f, "prone", 0f, 0f, 0f)]
    [InlineData(20f, "stand", 0f, 0.5f, 0f)]
    [InlineData(20f, "crouch", 0.5f, 0f, 0.5f)]
    [InlineData(20f, "stand", 0.5f, 0.5f, 0.5f)]
    public void Bullets_go_to_the_aim_point_up_close_and_scatter_beyond(float distance, string stance, float inaccuracy,
        float raised, float scatter)
    {
        using var f = new SoldierFixture();
        var gun = GunnerAtPlayer(f, distance);
        gun.inaccuracy = inaccuracy;
        f.Walker.crouched = stance == "crouch";
        f.Walker.prone = stance == "prone";
        var aimed = gun.AIComponent!.lastVisibleTargetPosition + Up * raised;
        float largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            var off = gun.AimPoint() - aimed;
            foreach (var axis in new[] { off.X, off.Y, off.Z })
            {
                Assert.InRange(axis, -inaccuracy - 1e-5f, inaccuracy + 1e-5f);
                largest = MathF.Max(largest, MathF.Abs(axis));
            }
        }
        // The range check above would accept 0.5 of scatter in the close row too, so zero is
        // demanded here. For the others, the largest of 180 axis values must pass half the
        // scatter, 0.25 for 0.5.
        if (scatter == 0f) Assert.Equal(0f, largest, 5);
        else Assert.True(largest > scatter * 0.5f, "no scatter");
    }

    [Fact]
    public void A_soldier_target_is_not_aimed_higher()
    {
        using var f = new SoldierFixture();
        var (shooter, _) = f.Duel(20f, withGun: true);
        var gun = shooter.Object.Get<NPCAttack>()!;
        // With no scatter the aim must equal the last seen position exactly, so the 0.5 raise
        // given to a standing player at this distance would show.
        gun.inaccuracy = 0f;

        Assert.Equal(shooter.lastVisibleTargetPosition, gun.AimPoint());
    }

    [Fact]
    public void The_soldier_crouches_and_stands_in_turn()
    {
        using var f = new SoldierFixture();
        var obj = f.World.CreateObject("Gunner");
        var ai = obj.Add<AI>();
        var gun = obj.Add<NPCAttack>();
        gun.TimeToOnCrouchState = 1f;
        gun.TimeToOnStandState = 0.5f;
        // Drops calls already pending, so the only timeline is the one started here: crouch at 1.0
        // s, stand at 1.5 s, crouch again at 2.5 s. The checks fall at 0.9, 1.1, 1.6 and 2.6 s.
        gun.CancelAllCalls();
        gun.CallLater("Crouch", gun.TimeToOnCrouchState);

        f.World.RunFor(0.9f);
        Assert.False(ai.isCrouchState);
        f.World.RunFor(0.2f);
        Assert.True(ai.isCrouchState);
        f.World.RunFor(0.5f);
        Assert.False(ai.isCrouchState);
        f.World.RunFor(1f);
        Assert.True(ai.isCrouchState);
    }

    [Theory]
    [InlineData(false, 0.2f, true)]
    [InlineData(true, 0.2f, false)]
    [InlineData(false, 0.5f, false)]
    public void The_muzzle_flash_shows_after_a_bullet_and_a_sniper_s_goes_out_at_once(bool sniper, float after, bool lit)
    {
        using var f = new SoldierFixture();
        var gun = GunnerAtPlayer(f);
        var flash = f.World.CreateObject("Flash", gun.Transform);
        flash.SetActive(false);
        gun.muzzleFlash = flash;
        gun.muzzleFlashTransform = flash.Transform;
        gun.isSniperEnemy = sniper;
        gun.fireRate = 1f;
        gun.burstShots = 1;
        gun.damage = 0f;

        gun.Fire();
        f.Step();
        // Both kinds must be lit one step after firing. The sniper's flash is then out within 0.2
        // s, while the ordinary one lasts past 0.2 s but not 0.5 s.
        Assert.True(flash.ActiveSelf);
        f.World.RunFor(after);

        Assert.Equal(lit, flash.ActiveSelf);
    }
}
