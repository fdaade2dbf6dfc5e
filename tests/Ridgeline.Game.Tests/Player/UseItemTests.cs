/*
 * Exercises usable items end to end: an item is placed in a live weapons rig, the use message is
 * sent up from it with the player object as its argument, and the player's points, the weapon
 * slots and the item's own survival are then checked. Player and slot state is set before the use,
 * because the outcome depends on it. Cases that end in a weapon switch step on for a second or two
 * before they check. The respawner test runs on a different fixture and measures when a taken item
 * is replaced.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Game.Tests.Player.Weapons;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Tests.Player;

public class UseItemTests
{
    /// <summary>
    /// The tune callback runs inside the build scope, so an item's fields are set before the scope
    /// closes and before its first frame. The item stands two units ahead of where the rig places
    /// the player.
    /// </summary>
    static T Place<T>(FiringFixture rig, Action<T>? tune = null, string name = "Item") where T : Behaviour, new()
    {
        T item;
        using (rig.World.Build())
        {
            var o = rig.World.CreateObject(name);
            o.Tag = "Usable";
            o.Transform.Position = new Vector3(0f, 1f, 2f);
            o.Add<BoxCollider>();
            item = o.Add<T>();
            tune?.Invoke(item);
        }
        // One frame runs before the item is handed back, so tests can read what it has linked up
        // without being used, such as the slot in AmmoPickup.weaponObj or the contacts ignored
        // with the walker.
        rig.Step();
        return item;
    }

    /// <summary>
    /// Counts as gone whether the component alone or its whole object was destroyed, so the tests
    /// do not depend on which of the two an item removes.
    /// </summary>
    static bool Gone(Component c) => c.IsDestroyed || c.Object.IsDestroyed;

    /// <summary>Sends the use message as the player's use ray does, up from a child of the item.</summary>
    static void Use(FiringFixture rig, Component item)
    {
        item.Object.MessageUpward("PickUpItem", rig.Player.Object);
        rig.Step();
    }

    /// <summary>
    /// The item is left untuned, so the rows rest on its default heal of 25: 50 becomes 75, while
    /// 90 would reach 115 and stops at 100.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, true)]   // full health: only the full sound, the item stays
    [InlineData(90f, 100f, false)]   // capped at the maximum
    [InlineData(50f, 75f, false)]
    [InlineData(0f, 0f, true)]       // a dead player cannot be healed, so the kit is not spent
    public void Health_heals_by_its_amount_up_to_the_maximum_and_only_when_hurt(float before, float after, bool stays)
    {
        using var rig = FiringFixture.Create();
        rig.Player.maximumHitPoints = 100f;
        rig.Player.hitPoints = before;
        var item = Place<HealthPickup>(rig);
        Use(rig, item);
        Assert.Equal(after, rig.Player.hitPoints);
        Assert.Equal(stays, !Gone(item));
    }

    /// <summary>
    /// Two heals of 25 take 40 to 90, still under the maximum of 100, so a second use that did
    /// nothing would show as 65.
    /// </summary>
    [Fact]
    public void An_item_without_remove_on_use_works_again_and_again()
    {
        using var rig = FiringFixture.Create();
        rig.Player.maximumHitPoints = 100f;
        rig.Player.hitPoints = 40f;
        var item = Place<HealthPickup>(rig, h => h.removeOnUse = false);
        Use(rig, item);
        Use(rig, item);
        Assert.Equal(90f, rig.Player.hitPoints);
        Assert.False(Gone(item));
    }

    /// <summary>
    /// No use is sent here: the ignored contact pair has to exist as soon as the item has been
    /// placed.
    /// </summary>
    [Fact]
    public void Items_never_push_the_walker()
    {
        using var rig = FiringFixture.Create();
        var item = Place<FoodPickup>(rig);
        var capsule = rig.Player.Object.Get<CapsuleCollider>()!;
        Assert.True(rig.World.Physics.AreContactsIgnored(item.Object.Get<Collider>()!, capsule));
    }

    public enum Kind { Food, Drink }

    /// <summary>
    /// An untuned food item takes 15 off the need and adds 5 hit points: hunger 40 falls to 25,
    /// hunger 10 stops at 0 instead of going to -5, and 98 hit points end at 100. An item that
    /// finds no need to lower leaves the hit points alone too.
    /// </summary>
    [Theory]
    [InlineData(Kind.Food, true, 10f, 50f, 0f, 55f, false)]
    [InlineData(Kind.Food, true, 40f, 98f, 25f, 100f, false)]   // the heal stops at the maximum
    [InlineData(Kind.Food, false, 40f, 50f, 40f, 50f, true)]    // hunger switched off: never taken
    [InlineData(Kind.Food, true, 0f, 50f, 0f, 50f, true)]       // not hungry
    [InlineData(Kind.Drink, true, 10f, 50f, 0f, 55f, false)]
    [InlineData(Kind.Drink, false, 40f, 50f, 40f, 50f, true)]
    public void Food_and_drink_lower_their_need_and_heal_a_little(Kind kind, bool on, float need, float hp, float needAfter, float hpAfter, bool stays)
    {
        using var rig = FiringFixture.Create();
        var p = rig.Player;
        p.maximumHitPoints = 100f;
        p.hitPoints = hp;
        Component item;
        // Only the need under test is switched and set, so the matching points are the ones read
        // back after the use.
        if (kind == Kind.Food) { p.usePlayerHunger = on; p.hungerPoints = need; item = Place<FoodPickup>(rig); }
        else { p.usePlayerThirst = on; p.thirstPoints = need; item = Place<DrinkPickup>(rig); }
        Use(rig, item);
        Assert.Equal(needAfter, kind == Kind.Food ? p.hungerPoints : p.thirstPoints);
        Assert.Equal(hpAfter, p.hitPoints);
        Assert.Equal(stays, !Gone(item));
    }

    /// <summary>
    /// The middle row shows the cap: 98 + 5 would be 103 and ends at 100, yet the item is still
    /// spent. Only a reserve that is already full leaves it lying.
    /// </summary>
    [Theory]
    [InlineData(80, 100, 5, 85, false)]
    [InlineData(98, 100, 5, 100, false)]
    [InlineData(100, 100, 5, 100, true)]
    public void Ammunition_fills_its_slots_reserve_up_to_the_maximum(int ammo, int max, int add, int after, bool stays)
    {
        // Each slot starts with the same reserve, so slot 3 serves as the control: it must keep
        // its number while slot 2 is filled.
        using var rig = FiringFixture.Create(slots: 4, tune: (i, w) => { w.weaponNumber = i; w.maxAmmo = max; w.ammo = ammo; });
        var item = Place<AmmoPickup>(rig, a => { a.weaponNumber = 2; a.ammoToAdd = add; });
        // The item has found its slot by weaponNumber before anyone uses it.
        Assert.Same(rig.Slots[2], item.weaponObj);
        Use(rig, item);
        Assert.Equal(after, rig.Weapon(2).ammo);
        Assert.Equal(ammo, rig.Weapon(3).ammo);
        Assert.Equal(stays, !Gone(item));
    }

    [Fact]
    public void Ammunition_for_an_unowned_weapon_without_reloading_owns_and_selects_it()
    {
        // Slot 3 is the last of four, and the last slot keeps its tuned haveWeapon instead of
        // taking it from the store, so the gun really starts unowned.
        using var rig = FiringFixture.Create(slots: 4, tune: (i, w) =>
        {
            w.weaponNumber = i;
            if (i == 3) { w.doReload = false; w.haveWeapon = false; w.ammo = 0; }
        }, store: s => s.SetInt(PrefKeys.SelectedWeapon, 1));
        var item = Place<AmmoPickup>(rig, a => a.weaponNumber = 3);
        Use(rig, item);
        // Selecting the new weapon takes time, so the current slot is read only after the switch
        // has had 1.5 seconds.
        rig.StepSeconds(1.5f);
        Assert.True(rig.Weapon(3).haveWeapon);
        Assert.Equal(3, rig.Inventory.currentWeapon);
    }

    /// <summary>
    /// The magazine is the rig's 30 rounds: 50 + 30 gives 80, and 90 + 30 would be 120 and stops at
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(50, 0f, true, 80)]      // one magazine's worth
    [InlineData(90, 0f, true, 100)]     // capped
    [InlineData(100, 0f, false, 100)]   // full reserve: stays
    [InlineData(50, 0.5f, false, 50)]   // melee: stays
    public void A_weapon_already_owned_gives_a_magazine_of_reserve(int ammo, float melee, bool taken, int after)
    {
        using var rig = FiringFixture.Create(slots: 4, tune: (i, w) => { w.weaponNumber = i; w.maxAmmo = 100; w.ammo = ammo; w.meleeSwingDelay = i == 2 ? melee : 0f; });
        var item = Place<WeaponPickup>(rig, p => p.weaponNumber = 2);
        Use(rig, item);
        Assert.Equal(after, rig.Weapon(2).ammo);
        Assert.Equal(taken, Gone(item));
    }

    /// <summary>Slots 1 to 3 owned and the inventory full; slot 1 is the backup (never droppable), slot 2 is drawn.</summary>
    static FiringFixture FullInventory(bool currentDroppable = true)
    {
        var rig = FiringFixture.Create(slots: 6, tune: (i, w) =>
        {
            w.weaponNumber = i;
            w.droppable = i != 2 || currentDroppable;
        }, store: s =>
        {
            // Slots 0 to 3 are bought and slot 4 is not, which leaves slot 4 as the new weapon for
            // the tests to pick up.
            for (int i = 0; i < 4; i++) s.SetInt(PrefKeys.GunBought(i), 1);
            s.SetInt(PrefKeys.SelectedWeapon, 2);
        });
        // The owned guns are counted again before the limit is taken from that count, so the limit
        // equals what is held now and one more gun has no free place.
        rig.Inventory.UpdateTotalWeapons();
        rig.Inventory.maxWeapons = rig.Inventory.totalWeapons;
        // The swap tests depend on slot 2 being in hand, so a rig that drew another gun fails here
        // and not later with a misleading result.
        Assert.Equal(2, rig.Inventory.currentWeapon);
        return rig;
    }

    /// <summary>
    /// Slot 2 loses its ownership to slot 4. The item is consumed by the swap, so the new gun is
    /// not marked as a duplicate.
    /// </summary>
    [Fact]
    public void With_a_full_inventory_a_new_weapon_takes_the_droppable_current_ones_place()
    {
        using var rig = FullInventory();
        var item = Place<WeaponPickup>(rig, p => p.weaponNumber = 4);
        Use(rig, item);
        rig.StepSeconds(2f);
        Assert.False(rig.Weapon(2).haveWeapon);
        Assert.True(rig.Weapon(4).haveWeapon);
        Assert.False(rig.Weapon(4).dropWillDupe);
        Assert.Equal(4, rig.Inventory.currentWeapon);
        Assert.True(Gone(item));
    }

    /// <summary>
    /// With removeOnUse off the item stays usable, so the gun taken from it is marked dropWillDupe.
    /// The drawn slot 2 still loses its ownership, as in the plain swap.
    /// </summary>
    [Fact]
    public void A_weapon_stand_stays_grants_a_duplicate_and_drops_nothing()
    {
        using var rig = FullInventory();
        var item = Place<WeaponPickup>(rig, p => { p.weaponNumber = 4; p.removeOnUse = false; });
        Use(rig, item);
        rig.StepSeconds(2f);
        Assert.False(rig.Weapon(2).haveWeapon);
        Assert.True(rig.Weapon(4).haveWeapon);
        Assert.True(rig.Weapon(4).dropWillDupe);
        Assert.False(Gone(item));
    }

    /// <summary>
    /// Slot 2 is in hand but may not be dropped, so the search moves on to slot 3. Ownership has
    /// already changed one frame after the use, with no wait for a switch.
    /// </summary>
    [Fact]
    public void With_a_full_inventory_and_a_fixed_current_weapon_the_next_droppable_slot_gives_way()
    {
        using var rig = FullInventory(currentDroppable: false);
        var item = Place<WeaponPickup>(rig, p => p.weaponNumber = 4);
        Use(rig, item);
        Assert.Equal(3, item.weaponToDrop);
        Assert.True(rig.Weapon(2).haveWeapon);
        Assert.False(rig.Weapon(3).haveWeapon);
        Assert.True(rig.Weapon(4).haveWeapon);
    }

    /// <summary>
    /// With no slot allowed to give way the pickup is refused as a whole: the new gun stays
    /// unowned, the held ones are kept and the item is not spent.
    /// </summary>
    [Fact]
    public void With_a_full_inventory_and_nothing_droppable_the_weapon_stays_where_it_lies()
    {
        using var rig = FiringFixture.Create(slots: 4, tune: (i, w) => { w.weaponNumber = i; w.haveWeapon = i != 3; w.droppable = false; });
        rig.Inventory.maxWeapons = rig.Inventory.totalWeapons;
        var item = Place<WeaponPickup>(rig, p => p.weaponNumber = 3);
        Use(rig, item);
        Assert.False(rig.Weapon(3).haveWeapon);
        Assert.All(new[] { 1, 2 }, i => Assert.True(rig.Weapon(i).haveWeapon));
        Assert.False(Gone(item));
    }
}

public class ItemRespawnerTests
{
    [Fact]
    public void A_taken_item_comes_back_after_the_spawn_time_never_earlier_and_never_twice()
    {
        var objects = """
              - name: Respawner
                template: use_respawner
                transform: { position: [0, 1.7, 1.2] }
            """;
        using var fx = new PlayerCoreFixture(objects);
        var spawner = fx.World.Find("Respawner")!.Get<WeaponSpawn>()!;
        fx.Step();
        var first = spawner.gunInstance;
        Assert.True(first.IsPresent());
        Assert.Equal(30f, spawner.spawnTime);
        // Forty seconds is longer than the 30 second spawn time, so a spawner that counted while
        // its copy was still there would already have made a second one.
        fx.Run(40f);
        Assert.Same(first, spawner.gunInstance); // nothing new while the copy is there
        Assert.Single(fx.World.FindAll<HealthPickup>());

        // The player must be hurt first, because a health item is not taken at full health and the
        // spawner would then have nothing to replace.
        fx.Player.hitPoints = fx.Player.maximumHitPoints - 50f;
        first!.MessageUpward("PickUpItem", fx.PlayerObject);
        fx.Step();
        Assert.Empty(fx.World.FindAll<HealthPickup>());
        // The two runs bracket the spawn time: nothing may be there after 29.5 seconds, and the
        // new item must be there after 30.1.
        fx.Run(29.5f);
        Assert.Empty(fx.World.FindAll<HealthPickup>());
        fx.Run(0.6f);
        var second = Assert.Single(fx.World.FindAll<HealthPickup>());
        Assert.NotSame(first, second.Object);
        // Another full spawn time passes with the second copy untouched, and the count must stay
        // at one.
        fx.Run(31f);
        Assert.Single(fx.World.FindAll<HealthPickup>());
    }
}
