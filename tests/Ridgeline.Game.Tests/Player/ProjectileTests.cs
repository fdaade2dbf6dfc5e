/*
 * Follows an arrow from launch to impact and on to its return. ArrowRange builds a small world
 * with a pool, one arrow and a bow's reserve, and its Shoot method launches the arrow without
 * firing the bow; the last test fires a weapon of the full rig instead. Targets are placed along
 * +Z, the world runs long enough for the flight, and the tests then read the arrow's hit state,
 * its pick-up component and the damage dealt. The arrow's pool index, the pool's registry order
 * and the weapon's projectile index must agree, and all of them use ArrowEntry.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Game.Tests.Player.Weapons;
using Ridgeline.Game.Tests.Player.WorldObjects;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.Player;

/// <summary>Arrows: flight, sticking (also into moving things), damage, the way back to the pool and into the reserve.</summary>
public class ProjectileTests
{
    /// <summary>
    /// Index of the arrow's entry in the pool's objRegistry. Entry 0 is left empty in both setups,
    /// so an index that was not set and stayed 0 would not find the arrow.
    /// </summary>
    const int ArrowEntry = 1;

    /// <summary>A pool with one arrow in entry 1, the bow's reserve, and targets built by the caller.</summary>
    sealed class ArrowRange : IDisposable
    {
        public readonly HitsFixture F = new();
        public readonly ArrowObject Arrow;
        public readonly WeaponBehavior Bow;
        public readonly PelmarObjectPool Pool;

        public ArrowRange()
        {
            var w = F.World;
            var poolObj = w.CreateObject("ObjectPool", new Vector3(0, -50, 0), Quaternion.Identity);
            var o = w.CreateObject("Arrow", new Vector3(0, 1.6f, -2), Quaternion.Identity, poolObj.Transform);
            var body = o.Add<RigidBody>();
            body.UseGravity = false;
            var box = o.Add<BoxCollider>();
            box.Size = new Vector3(0.05f, 0.05f, 0.6f);
            o.Add<MeshRenderer>().Mesh = PrimitiveMesh.Box;
            using (w.Build())
            {
                Pool = poolObj.Add<PelmarObjectPool>();
                // The order of these two additions gives the arrow index 1, matching ArrowEntry.
                // Swapping them would break the return to the pool.
                Pool.objRegistry.Add(new MultiDimensionalPool());
                Pool.objRegistry.Add(new MultiDimensionalPool { pooledObjs = { o } });
                Arrow = o.Add<ArrowObject>();
                var pickup = o.Add<AmmoPickup>();
                pickup.objectPoolIndex = ArrowEntry;
            }
            Bow = F.Weapon;
            // The reserve starts at 5 of 10, which leaves room for a picked-up arrow to raise it
            // to 6.
            Bow.ammo = 5;
            Bow.maxAmmo = 10;
            o.Get<AmmoPickup>()!.WeaponBehaviorComponent = Bow;
            Arrow.objectPoolIndex = ArrowEntry;
            F.Run(0.05f);
        }

        /// <summary>Launches the arrow from (0, 1.6, -2) along +Z as the bow does.</summary>
        public void Shoot(float draw = 0f, float speed = 40f)
        {
            // The start position is set before InitializeProjectile and again after it, so the
            // flight begins at this exact point whatever the initialisation did. The velocity
            // comes last, once the arrow's state is ready.
            Arrow.Transform.Position = new Vector3(0, 1.6f, -2);
            Arrow.Transform.Rotation = Quaternion.Identity;
            Arrow.InitializeProjectile();
            // The draw scales the extra damage from nothing at 0 to the whole damageAdd at 1. The
            // damage test below expects 50 and 70, which makes that full share 20.
            Arrow.damageAddAmt = Arrow.damageAdd * draw;
            Arrow.velFactor = draw;
            Arrow.Transform.Position = new Vector3(0, 1.6f, -2);
            var body = Arrow.Object.Get<RigidBody>()!;
            body.Velocity = Vector3.UnitZ * speed;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void An_arrow_stuck_in_a_moving_crate_rides_with_it_and_is_taken_back_into_the_reserve()
    {
        using var r = new ArrowRange();
        var crate = r.F.Box("Crate", new Vector3(0, 1.6f, 6));
        var body = crate.Add<RigidBody>();
        body.UseGravity = false;
        // A kinematic crate is not pushed by the impact, so the only movement is the one the test
        // makes.
        body.IsKinematic = true;
        r.Shoot();
        Assert.False(r.Arrow.Object.Get<AmmoPickup>()!.Enabled);   // no pick-up in flight
        // At 40 units a second the 8 units to the crate take about 0.2 seconds, so half a second
        // covers the flight and the sticking.
        r.F.Run(0.5f);
        Assert.True(r.Arrow.hit);
        Assert.Equal("Usable", r.Arrow.Object.Tag);
        Assert.True(r.Arrow.Object.Get<AmmoPickup>()!.Enabled);
        // The offset is taken once the arrow is stuck. After the crate jumps by (3, 0, 1), the
        // arrow must lie at the same offset again, within 0.05 units.
        Vector3 offset = r.Arrow.Transform.Position - crate.Transform.Position;

        crate.Transform.Position += new Vector3(3, 0, 1);
        r.F.Run(0.1f);
        Assert.True(Vector3.Distance(crate.Transform.Position + offset, r.Arrow.Transform.Position) < 0.05f,
            $"arrow at {r.Arrow.Transform.Position}, crate at {crate.Transform.Position}");

        // Sends the pick-up message to the arrow as the player would. The reserve goes from 5 to
        // 6, and the arrow is switched off, put back under the pool and rid of the helper object
        // that tied it to the crate.
        r.Arrow.Object.MessageUpward("PickUpItem", r.F.Player.Object);
        Assert.Equal(6, r.Bow.ammo);
        Assert.False(r.Arrow.Object.ActiveSelf);
        Assert.Same(r.Pool.Transform, r.Arrow.Transform.Parent);
        Assert.False(r.Arrow.emptyObject.IsPresent());
    }

    [Fact]
    public void With_a_full_reserve_the_stuck_arrow_stays()
    {
        using var r = new ArrowRange();
        r.F.Box("Wall", new Vector3(0, 1.6f, 6));
        // With the reserve at its maximum, the pick-up must neither raise the count nor take the
        // arrow out of the wall.
        r.Bow.ammo = r.Bow.maxAmmo;
        r.Shoot();
        r.F.Run(0.5f);
        Vector3 at = r.Arrow.Transform.Position;
        r.Arrow.Object.MessageUpward("PickUpItem", r.F.Player.Object);
        Assert.Equal(r.Bow.maxAmmo, r.Bow.ammo);
        Assert.True(r.Arrow.Object.ActiveSelf);
        r.F.Run(0.5f);
        Assert.Equal(at, r.Arrow.Transform.Position);   // a static wall holds it in place
        // It goes back to the pool once its time is up.
        r.F.Run(r.Arrow.waitDuration);
        Assert.False(r.Arrow.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 50f)]
    [InlineData(1f, 70f)]
    public void A_hit_soldier_takes_the_base_damage_plus_the_draw_share(float draw, float expected)
    {
        using var r = new ArrowRange();
        var soldier = r.F.Character("Enemy", new Vector3(0, 1.6f, 8));
        // With 200 hit points the soldier survives both rows, and the loss can be read off
        // exactly: 150 are left without a draw and 130 with a full one.
        soldier.hitPoints = 200f;
        r.Shoot(draw);
        r.F.Run(0.5f);
        Assert.True(r.Arrow.hit);
        Assert.Equal(200f - expected, soldier.hitPoints, 1);
        Assert.True(r.F.Confirmed);
    }

    [Fact]
    public void An_arrow_passes_the_players_own_capsule_and_falls_loose_when_its_barrel_blows_up()
    {
        using var r = new ArrowRange();
        // Puts the player at z = 2, between the start at z = -2 and the barrel at z = 8, so the
        // arrow has to cross the player's capsule to reach its target.
        r.F.Player.Transform.Position = new Vector3(0, 1.2f, 2);
        var barrel = r.F.Barrel(new Vector3(0, 1.6f, 8));
        r.Shoot();
        r.F.Run(0.5f);
        Assert.True(r.Arrow.hit);
        Assert.True(barrel.Object.Get<Collider>() == r.Arrow.hitCol, $"stuck in {r.Arrow.hitCol?.Object.Path} {r.Arrow.hitCol?.GetType().Name}; walker {r.Arrow.FPSPlayerComponent?.FPSWalkerComponent?.capsule?.Object.Path}");

        // One point more than the barrel has left is certain to destroy it. The arrow loses its
        // hold, falls, and gets a solid collider instead of a trigger, yet it stays active and can
        // still be picked up.
        barrel.ApplyDamage(barrel.hitPoints + 1f);
        r.F.Run(1.5f);
        Assert.True(r.Arrow.falling);
        Assert.Equal("Usable", r.Arrow.Object.Tag);
        Assert.True(r.Arrow.Object.ActiveSelf);
        Assert.False(r.Arrow.Object.Get<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void A_bow_of_the_rig_fires_a_pooled_arrow_that_sticks_in_the_wall_ahead()
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.projectilePoolIndex = ArrowEntry; w.projectileForce = 40f; w.fireRate = 0.5f; });
        var w = rig.World;
        var poolObj = w.CreateObject("ObjectPool", new Vector3(0, -50, 0), Quaternion.Identity);
        var o = w.CreateObject("Arrow", poolObj.Transform);
        o.Add<RigidBody>().UseGravity = false;
        o.Add<BoxCollider>().Size = new Vector3(0.05f, 0.05f, 0.6f);
        o.Add<MeshRenderer>().Mesh = PrimitiveMesh.Box;
        // The arrow waits in the pool switched off, so finding it active after the shot proves
        // that the weapon took it from there.
        o.SetActive(false);
        ArrowObject arrow;
        using (w.Build())
        {
            var pool = poolObj.Add<PelmarObjectPool>();
            pool.objRegistry.Add(new MultiDimensionalPool());
            pool.objRegistry.Add(new MultiDimensionalPool { pooledObjs = { o } });
            arrow = o.Add<ArrowObject>();
            o.Add<AmmoPickup>();
        }
        rig.Step(2);
        var bow = rig.Current;
        // Remembered before the shot, because the check is for exactly one round less and not for
        // a fixed magazine size.
        int loaded = bow.bulletsLeft;

        rig.Hold("Fire", 0.05f);
        Assert.True(o.ActiveSelf);
        Assert.Equal(loaded - 1, bow.bulletsLeft);
        // The test gives the index only to the weapons, so the arrow must have received it on its
        // way through the shot. It needs that index to find its way back to the right pool entry.
        Assert.Equal(ArrowEntry, arrow.objectPoolIndex);
        Assert.Equal(0f, arrow.velFactor);   // no draw: the base look-ahead and no extra damage
        Assert.Equal(0f, arrow.damageAddAmt);
        rig.StepSeconds(0.6f);
        Assert.True(arrow.hit);
        Assert.Equal("Wall", arrow.hitCol!.Object.Name);
        Assert.True(o.Get<AmmoPickup>()!.Enabled);
    }
}
