/*
 * Fires single shots by hand through WeaponBehavior.HitObject and checks which component on the
 * target reacts. HitsFixture supplies the world, the weapon (30 damage) and builders for targets;
 * each test places its targets, steps one frame, calls Shoot and then reads health, the hit marker
 * or the headshot total. The cases cover layer filtering, body parts that pass damage to their
 * owner, the bullet camera on the last sniper target, offhand strikes and headshot counting.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Player.WorldObjects;

public class HitDispatchTests
{
    /// <summary>Counts the stop orders the bullet camera gives a soldier.</summary>
    public sealed class WalkStopper : Behaviour
    {
        /// <summary>
        /// Stays 0 when the shot does ordinary damage and is expected to be 1 when the bullet
        /// camera takes over.
        /// </summary>
        public int stops;
        public void StopWalk() => stops++;
    }

    // What is hit, on which layer, and the hit points it has left after one 30-damage shot.
    [Theory]
    [InlineData("enemy", 13, 70f, true)]
    [InlineData("teammate", 13, 100f, false)]
    [InlineData("enemy brain off", 13, 100f, false)]
    [InlineData("teammate part", 13, 70f, true)]
    [InlineData("enemy and its part on one collider", 13, 40f, true)]
    [InlineData("unlinked part", 13, 100f, false)]
    [InlineData("enemy", 0, 100f, false)]
    [InlineData("breakable", 1, 120f, true)]
    [InlineData("breakable", 0, 120f, true)]
    [InlineData("breakable", 5, 150f, false)]
    [InlineData("explosive", 0, 70f, true)]
    [InlineData("explosive", 1, 100f, false)]
    public void A_hit_damages_by_layer_and_components(string what, int layer, float left, bool confirmed)
    {
        using var f = new HitsFixture();
        // A delegate rather than a value, because health must be read after the shot and lives on
        // a different component in each case.
        Func<float> hitPoints;
        SceneObject target;
        switch (what)
        {
            case "breakable":
                var b = f.WorldObject<BreakableObject>("Crate", Vector3.Zero, layer);
                (target, hitPoints) = (b.Object, () => b.hitPoints);
                break;
            case "explosive":
                var e = f.WorldObject<ExplosiveObject>("Barrel", Vector3.Zero, layer);
                (target, hitPoints) = (e.Object, () => e.hitPoints);
                break;
            default:
                // Only names starting with "enemy" make a hostile soldier, so "teammate part" and
                // "unlinked part" belong to a friendly one. A direct hit on a teammate costs
                // nothing, yet a hit on his linked part takes 30.
                var c = f.Character("Soldier", Vector3.Zero, enemy: what.StartsWith("enemy"));
                // Overrides the layer 13 that Character assigns, so the "enemy" row on layer 0 can
                // show that the same soldier takes no damage there.
                c.Object.Layer = layer;
                if (what == "enemy brain off") c.AIComponent!.Enabled = false;
                target = c.Object;
                if (what is "teammate part" or "unlinked part") target = f.Part(c, new Vector3(0, 1, 0), linked: what != "unlinked part").Object;
                // With CharacterDamage and LocationDamage on one object, both pass on the same
                // shot: 100 - 2 × 30 = 40.
                if (what == "enemy and its part on one collider")
                {
                    var part = c.Object.Add<LocationDamage>();
                    part.AIComponent = c.AIComponent;
                }
                // Health is read from the soldier even when the part was the target, since the
                // part only forwards damage to its owner.
                hitPoints = () => c.hitPoints;
                break;
        }
        f.World.StepFrames(1);

        f.Shoot(target);

        Assert.Equal(left, hitPoints(), 3);
        Assert.Equal(confirmed, f.Confirmed);
    }

    /// <summary>
    /// The bullet camera needs three things together: the Sniper scene, one enemy left (9 of 10
    /// killed) and a bullet object on the weapon. Each later row breaks one of them and expects
    /// ordinary damage.
    /// </summary>
    [Theory]
    [InlineData("Sniper", 9, 10, true, false)]
    [InlineData("Sniper", 8, 10, true, true)]
    [InlineData("Sniper", 9, 10, false, true)]
    [InlineData("Stealth", 9, 10, true, true)]
    public void The_shot_at_the_last_sniper_target_becomes_the_bullet_camera(string scene, int killed, int total, bool withBulletCamera, bool damaged)
    {
        using var f = new HitsFixture(scene);
        var counterObj = f.World.CreateObject("Scripts");
        counterObj.SetActive(false);
        var counter = counterObj.Add<EnemyCounter>();
        // Instance is static, so it is assigned directly to make this test's counts the current
        // ones.
        EnemyCounter.Instance = counter;
        counter.TotalEnemies = total;
        counter.KilledEnemies = killed;
        var bullet = f.World.CreateObject("SlomoBullet");
        bullet.SetActive(false);
        // The bullet object exists either way; unlinked, it must simply stay inactive, so the same
        // assertion serves all rows.
        if (withBulletCamera) f.Weapon.SlomoBullet = bullet;
        var hitPoint = f.World.CreateObject("BulletHitPoint");
        f.Weapon.BulletHitPoint = hitPoint;
        var enemy = f.Character("Soldier", new Vector3(3, 0, 8));
        // Sits on the soldier's root while the shot hits a separate part, so the stop order has to
        // reach the owner.
        var stopper = enemy.Object.Add<WalkStopper>();
        var part = f.Part(enemy, new Vector3(3, 1, 8));
        f.World.StepFrames(1);

        f.Shoot(part.Object);

        Assert.Equal(damaged ? 70f : 100f, enemy.hitPoints, 3);
        Assert.Equal(!damaged, bullet.ActiveSelf);
        Assert.Equal(damaged ? 0 : 1, stopper.stops);
        // Holds in every row: the hit point marker moves to the struck position whether or not the
        // bullet camera starts.
        Assert.Equal(new Vector3(3, 1, 8), hitPoint.Transform.Position);
    }

    [Fact]
    public void An_offhand_strike_deals_the_offhand_damage()
    {
        using var f = new HitsFixture();
        var enemy = f.Character("Soldier", Vector3.Zero);
        // With the melee flag set, the strike uses offhandMeleeDamage in place of the weapon's 30:
        // 100 - 55 = 45, not 70.
        f.Weapon.meleeActive = true;
        f.Weapon.offhandMeleeDamage = 55f;
        f.World.StepFrames(1);

        f.Shoot(enemy.Object);

        Assert.Equal(45f, enemy.hitPoints, 3);
    }

    [Fact]
    public void Every_hit_on_a_head_part_counts_a_headshot_and_a_body_box_head_counts_once()
    {
        using var f = new HitsFixture();
        var enemy = f.Character("Soldier", Vector3.Zero);
        var head = f.Part(enemy, new Vector3(0, 1.8f, 0));
        head.isHeadshot = true;
        var boxObj = f.Box("AgentHead", new Vector3(4, 1.8f, 0));
        var box = boxObj.Add<HitBox>();
        box.isHeadshot = true;
        f.World.StepFrames(1);

        f.Shoot(head.Object);
        f.Shoot(head.Object);
        // Exact totals rely on the count starting at zero; the HitsFixture constructor resets the
        // session first.
        Assert.Equal(2, Progress.Current.TotalHeadshots);

        f.Shoot(boxObj);
        f.Shoot(boxObj);
        // Two hits on the box add only one to the total, because the first clears the box's
        // isHeadshot flag. The LocationDamage head above counted both of its hits.
        Assert.Equal(3, Progress.Current.TotalHeadshots);
        Assert.False(box.isHeadshot);
    }
}
