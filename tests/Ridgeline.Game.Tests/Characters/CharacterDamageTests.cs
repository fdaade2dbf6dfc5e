/*
 * Checks what happens to a character from the hit to its removal. The tests call ApplyDamage on a
 * body part, which passes the hit on to its soldier, or directly on the health, and then read hit
 * points, the soldier's target, the kill counters and the objects in the world. A fresh
 * CharacterFixture supplies the soldiers, the player, the stored totals and the log. Effects that
 * take time, such as removal and the health bars, are read after running the world on.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Characters;

public class CharacterDamageTests
{
    static readonly Vector3 Far = new(0, 1.5f, -10);

    /// <summary>
    /// The soldier starts with 100 points. The player's 10 on the head leaves 60, so it counted
    /// fourfold; the same 10 from another soldier leaves 90.
    /// </summary>
    [Theory]
    [InlineData("Soldier/Chest", true, 10f, 90f)]
    [InlineData("Soldier/Head", true, 10f, 60f)]   // the head's factor applies to the player's damage
    [InlineData("Soldier/Head", false, 10f, 90f)]  // soldiers' shots and blasts are not multiplied
    public void A_body_part_scales_only_the_players_damage(string part, bool isPlayer, float damage, float left)
    {
        using var fx = new CharacterFixture();
        var rival = fx.World.Find("Rival")!.Transform;
        fx.Part(part).ApplyDamage(damage, Vector3.UnitZ, Far, rival, isPlayer, false);
        Assert.Equal(left, fx.Health("Soldier").hitPoints);
    }

    [Fact]
    public void The_first_frame_makes_every_body_kinematic_and_shows_the_gun()
    {
        using var fx = new CharacterFixture();
        var health = fx.Health("Soldier");
        Assert.Equal(2, health.bodies.Count);
        Assert.All(health.bodies, b => Assert.True(b.IsKinematic));
        Assert.True(fx.Obj("Soldier/Rifle").ActiveSelf);
        Assert.True(health.ragdollState);
    }

    /// <summary>
    /// The ratio is taken before the damage is subtracted: the first hit brings the health down to
    /// 60 but still finds it at 1.0, so only the second turns the soldier.
    /// </summary>
    [Fact]
    public void The_player_is_made_the_target_once_the_soldier_is_below_065_of_its_health_and_only_once()
    {
        using var fx = new CharacterFixture();
        var ai = fx.Brain("Soldier");
        var gun = fx.World.CreateObject("Gun").Transform;
        var hits = new List<(bool damaged, bool attacked)>();
        for (int i = 0; i < 3; i++)
        {
            // Cleared before the third hit, so that setting the player as target a second time
            // would be noticed.
            if (i == 2) ai.target = null;
            fx.Health("Soldier").ApplyDamage(40f, Vector3.UnitZ, Far, gun, true, false);
            hits.Add((ai.damaged, ai.playerAttacked));
            if (i == 1) Assert.Same(fx.Obj("Player").Transform, ai.target);
        }
        // Ratio 1.0 before the first hit, 0.6 before the second; the third finds it already turned.
        Assert.Equal(new[] { (false, false), (true, true), (true, true) }, hits);
        Assert.Null(ai.target); // the third hit turned nothing again
        Assert.Equal(0.5f, ai.targetEyeHeight); // a quarter of the standing capsule without a walker to ask
        Assert.Equal(0f, fx.Health("Soldier").hitPoints);
    }

    [Fact]
    public void Another_soldier_who_hurts_it_becomes_its_target_and_a_hit_without_attacker_keeps_the_target()
    {
        using var fx = new CharacterFixture();
        var ai = fx.Brain("Soldier");
        var rival = fx.Brain("Rival");
        // The attacker's transform becomes the target, and the attacker's AI is stored beside it.
        fx.Health("Soldier").ApplyDamage(5f, Vector3.Zero, rival.Transform.Position, rival.Transform, false, false);
        Assert.Same(rival.Transform, ai.target);
        Assert.Same(rival, ai.TargetAIComponent);
        Assert.Equal(0.7f, ai.targetEyeHeight);

        // A mine or a damage zone: no attacker.
        fx.Health("Soldier").ApplyDamage(5f, Vector3.Zero, Vector3.Zero, null, false, true);
        Assert.Same(rival.Transform, ai.target);
        Assert.Equal(90f, fx.Health("Soldier").hitPoints);
    }

    [Fact]
    public void An_enemy_of_several_bodies_dies_once_animated_counted_and_is_removed_after_its_stay_time()
    {
        using var fx = new CharacterFixture();
        fx.Store.SetInt(PrefKeys.TotalKills, 7);
        var health = fx.Health("Soldier");
        int deaths = 0;
        health.onDie.AddListener(() => deaths++);
        var head = fx.Part("Soldier/Head");
        // On the head 30 counts as 120, so this first hit already kills. The second one strikes a
        // dead soldier and must not raise any of the counts again.
        head.ApplyDamage(30f, Vector3.UnitZ, Far, fx.World.CreateObject("Gun").Transform, true, false);
        head.ApplyDamage(30f, Vector3.UnitZ, Far, null, true, false);

        Assert.Equal((0f, 1), (health.hitPoints, deaths));
        Assert.Equal(8, fx.Store.GetInt(PrefKeys.TotalKills));
        Assert.Equal(1, fx.Counter.KilledEnemies);
        Assert.False(fx.Brain("Soldier").Enabled);
        Assert.NotEqual(Quaternion.Identity, fx.Obj("Soldier").Transform.Rotation); // no death pose: it lies down
        Assert.NotNull(fx.World.Find("HeadShotEffect"));

        // Still there after 14.5 s and gone by 15.5 s, which places the stay time between the two.
        fx.Run(14.5f);
        Assert.True(fx.Obj("Soldier").IsPresent());
        Assert.True(fx.Obj("Soldier/Head").Transform.Position.Y < 0.5f, "the head lies on the ground with the rest");
        fx.Run(1f);
        Assert.Null(fx.World.Find("Soldier"));
    }

    [Fact]
    public void A_dead_soldiers_gun_stops_and_its_flash_goes_out()
    {
        using var fx = new CharacterFixture();
        var flash = fx.World.CreateObject("Flash");
        flash.Transform.SetParent(fx.Obj("Soldier").Transform, keepWorldPose: false);
        var gun = fx.Obj("Soldier").Add<NPCAttack>();
        gun.muzzleFlash = flash;
        // Lit by hand, so that the last assertion can show the death putting it out.
        flash.SetActive(true);

        fx.Part("Soldier/Head").ApplyDamage(100f, Vector3.UnitZ, Far, null, true, false);

        Assert.False(gun.Enabled);
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void A_blast_kill_counts_the_enemy_and_a_full_stored_total_does_not_wrap()
    {
        using var fx = new CharacterFixture();
        // One more kill would overflow the stored total, so it has to stay at the largest int
        // while the session's own counter still goes up.
        fx.Store.SetInt(PrefKeys.TotalKills, int.MaxValue);
        fx.Part("Soldier/Chest").ApplyDamage(500f, Vector3.Zero, new Vector3(0, 0, 8), fx.World.CreateObject("Blast").Transform, false, true);
        Assert.Equal(1, fx.Counter.KilledEnemies);
        Assert.Equal(int.MaxValue, fx.Store.GetInt(PrefKeys.TotalKills));
    }

    [Fact]
    public void A_single_body_enemy_is_replaced_by_its_dead_copy_in_its_pose_and_counts_nothing()
    {
        using var fx = new CharacterFixture();
        var loner = fx.Obj("Loner");
        var pose = (loner.Transform.Position, loner.Transform.Rotation);
        // With a zero direction and the hit at the body itself there is no direction to push the
        // corpse in. Normalizing such a vector would give NaN, which the velocity check at the end
        // looks for.
        fx.Part("Loner/Chest").ApplyDamage(80f, Vector3.Zero, loner.Transform.Position, null, false, false); // a zero direction, at the body itself
        // One step lets the exchange of the body for its copy take effect.
        fx.World.Step(1f / 60f);

        Assert.Null(fx.World.Find("Loner"));
        var corpse = fx.World.Find("Corpse")!;
        Assert.Equal(pose.Position, corpse.Transform.Position);
        Assert.Equal(pose.Rotation, corpse.Transform.Rotation);
        Assert.Contains(fx.Logs, l => l == "Enter DeadCorpse");
        // A kill of this kind leaves both the session's counter and the stored total alone, unlike
        // that of a soldier with several bodies.
        Assert.Equal(0, fx.Counter.KilledEnemies);
        Assert.Equal(0, fx.Store.GetInt(PrefKeys.TotalKills));
        Assert.All(corpse.GetAllInChildren<Ridgeline.Platform.Physics.RigidBody>(), b => Assert.False(float.IsNaN(b.Velocity.X)));
    }

    /// <summary>
    /// After 40 damage red rests at 0.6 and yellow at 0.75. The next 100 stops at 0 health, which
    /// leaves red at 0 and yellow at 0.15. The 4 s runs give the bars time to settle.
    /// </summary>
    [Fact]
    public void The_yellow_bar_trails_the_red_by_15_points_and_at_0_heads_for_15_over_the_start()
    {
        using var fx = new CharacterFixture();
        fx.Health("Soldier").ApplyDamage(40f, Vector3.UnitZ, Far, null, false, false);
        fx.Run(4f);
        Assert.Equal((0.75f, 0.6f), (MathF.Round(fx.Fill("Soldier/Bars/Yellow"), 3), MathF.Round(fx.Fill("Soldier/Bars/Red"), 3)));
        fx.Health("Soldier").ApplyDamage(100f, Vector3.UnitZ, Far, null, false, false);
        fx.Run(4f);
        Assert.Equal((0.15f, 0f), (MathF.Round(fx.Fill("Soldier/Bars/Yellow"), 3), MathF.Round(fx.Fill("Soldier/Bars/Red"), 3)));
    }

    [Fact]
    public void A_body_part_wired_to_no_soldier_logs_and_ignores_the_hit()
    {
        using var fx = new CharacterFixture();
        fx.Part("Stray").ApplyDamage(10f, Vector3.UnitZ, Far, null, true, false);
        Assert.Contains(fx.Logs, l => l.StartsWith(LocationDamage.MissingSoldierMessage));
    }

    /// <summary>
    /// 100 damage kills a soldier with full health even without the head's factor, so each row is a
    /// kill and only the distance or the blast decides about the sound.
    /// </summary>
    [Theory]
    [InlineData(10f, false, true)]
    [InlineData(20f, false, false)]  // too far for the sound; the effect still comes
    [InlineData(10f, true, false)]   // a blast is no head shot
    public void A_head_shot_kill_plays_its_sound_only_close_and_not_for_a_blast(float distance, bool blast, bool sound)
    {
        using var fx = new CharacterFixture();
        var head = fx.Part("Soldier/Head");
        head.headShot = Ridgeline.Platform.Audio.SoundClip.Silence("headshot");
        // The shot comes from straight behind the head along Z, so the distance between the two is
        // exactly the row's value.
        var from = head.Transform.Position - new Vector3(0, 0, distance);
        head.ApplyDamage(100f, Vector3.UnitZ, from, fx.World.CreateObject("Gun").Transform, true, blast);
        Assert.Equal(0f, fx.Health("Soldier").hitPoints);
        Assert.Equal(sound, head.headShotState);
        Assert.NotNull(fx.World.Find("HeadShotEffect"));
    }
}
