/*
 * Checks what items in a level do when the player's body arrives on them: healing, ammunition,
 * guns, coins and the drops of killed enemies. PickupTests runs the TestRange scene and
 * MissionPickupTests a mission scene. In both, the constructor resets or creates the world, stores
 * preferences, loads the scene and runs one second before a test begins. Most tests then place the
 * body on an item with WalkOnto, which also runs the frames in which the contact is noticed, and
 * read health, cartridges, coins or the item's own state. xUnit builds a new instance for each
 * test case, so changes to a scene do not reach the next one.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Player;

/// <summary>
/// The shipped TestRange's walk-in items (the row "Pickups" on the player's right), its enemies' drops and the
/// player's dropped gun, taken the way the player takes them: by the player's body arriving on them.
/// </summary>
public sealed class PickupTests : IDisposable
{
    readonly World _world;

    public PickupTests()
    {
        // Session state is reset before the world exists, and the preferences are written before
        // the scene loads, so code that reads them while loading finds them set.
        TestSession.Reset();
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.FirstInstall, 1);
        store.SetInt(PrefKeys.GunBought(1), 1);   // the pistol in hand, owned
        _world = TestWorld.Create(store, TestWorld.GameScenes(), strict: false);
        _world.LoadSceneNow("TestRange");
        _world.RunFor(1f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up again at each use instead of being cached; the null-forgiving operator means a
    /// scene without a player fails at the first member access.
    /// </summary>
    FPSPlayer Player => _world.FindFirst<FPSPlayer>()!;
    PlayerWeapons Inventory => _world.FindFirst<PlayerWeapons>()!;
    SceneObject Item(string name) => _world.Find("Pickups")!.Transform.Find(name)!.Object;

    /// <summary>Puts the player's body at <paramref name="at"/> (feet on the ground) and lets the contacts run.</summary>
    void WalkTo(Vector3 at, float seconds = 0.2f)
    {
        var body = Player.Object;
        // The body's origin sits above its feet, so it is placed 1 m over the ground point.
        body.Transform.Position = at + new Vector3(0f, 1f, 0f);
        var rb = body.Get<RigidBody>();
        // Without this, speed left from an earlier move or fall could carry the body off the item
        // while the contacts run.
        if (rb != null) rb.Velocity = Vector3.Zero;
        _world.RunFor(seconds);
    }

    void WalkOnto(SceneObject item, float seconds = 0.2f)
    {
        // The item's own height is dropped: the target is the ground beneath it, and WalkTo adds
        // the body's offset.
        var p = item.Transform.Position;
        WalkTo(new Vector3(p.X, 0f, p.Z), seconds);
    }

    /// <summary>
    /// A spot away from the items used here, so that the next WalkOnto is a new arrival and not a
    /// continued contact.
    /// </summary>
    void StepAway() => WalkTo(new Vector3(0f, 0f, -14f));

    /// <summary>
    /// Each row's gain is added and the result limited to 100: Small_Health gives 60, so 30 becomes
    /// 90, while Big_Health would take 90 to 190 and stops at 100.
    /// </summary>
    [Theory]
    [InlineData(PickupType.Big_Health, 90f, 100f)]   // 100 given, kept at the cap
    [InlineData(PickupType.Small_Health, 30f, 90f)]
    [InlineData(PickupType.Bandages, 50f, 90f)]
    [InlineData(PickupType.Injection, 50f, 80f)]
    [InlineData(PickupType.Energy_Drink, 50f, 70f)]
    [InlineData(PickupType.Pain_Killers, 50f, 70f)]
    [InlineData(PickupType.Fruits, 50f, 60f)]
    [InlineData(PickupType.Fruits, 300f, 100f)]       // more than 100 (the bot match's maximum) falls to 100
    public void A_health_item_heals_by_its_kind_up_to_100_and_is_gone(PickupType kind, float before, float after)
    {
        var kit = Item("HealthKit");
        // One kit in the scene serves all the rows, since its kind is overwritten before the
        // player arrives.
        kit.Get<Pickable>()!.Name = kind;
        Player.hitPoints = before;
        WalkOnto(kit);
        Assert.Equal(after, Player.hitPoints);
        // The kit leaves the world altogether, unlike the Medkit drop, which is merely switched
        // off.
        Assert.False(kit.IsPresent());
        Assert.NotNull(_world.Find("PickupSound"));
    }

    /// <summary>
    /// 95 + 15 would be 110 and is held at 100; 50 + 15 gives 65 with no limit involved.
    /// </summary>
    [Theory]
    [InlineData(95f, 100f)]
    [InlineData(50f, 65f)]
    public void A_health_drop_gives_15_and_hides_itself(float before, float after)
    {
        var medkit = Item("Medkit");
        Player.hitPoints = before;
        WalkOnto(medkit);
        Assert.Equal(after, Player.hitPoints);
        Assert.False(medkit.ActiveSelf);
    }

    [Fact]
    public void A_dead_player_is_not_brought_back_by_health_under_the_body()
    {
        var kit = Item("HealthKit");
        kit.Get<Pickable>()!.PickupWork();
        Player.hitPoints = 0f;
        // The work is called directly with health already at 0; the 15 points a living player
        // would get must not arrive.
        Item("Medkit").Get<Pickup>()!.PickupWork();
        Assert.Equal(0f, Player.hitPoints);
    }

    [Fact]
    public void An_ammo_box_adds_ten_cartridges_to_the_gun_in_hand_past_its_magazine()
    {
        var gun = Inventory.CurrentWeaponBehaviorComponent!;
        int before = gun.bulletsLeft;
        // A precondition: the magazine must start full, or the ten extra cartridges would not
        // prove that the count may exceed it.
        Assert.Equal(gun.bulletsPerClip, before);
        WalkOnto(Item("AmmoBox"));
        Assert.Equal(before + 10, gun.bulletsLeft);
        Assert.False(Item("AmmoBox").ActiveSelf);
    }

    [Fact]
    public void A_gun_lying_in_the_level_is_granted_selected_and_loaded_with_30()
    {
        var item = Item("GunItem").Get<Pickup>()!;
        // Val2 indexes both arr2, which holds the slots, and Weapons2, which holds the models. It
        // is 0 or 1, so 1 - Val2 is the model not drawn, and either slot is accepted.
        int slot = item.arr2[item.Val2];
        Assert.Contains(slot, new[] { 24, 19 });
        Assert.True(item.Weapons2[item.Val2].ActiveSelf);   // the model of the drawn gun shows
        Assert.False(item.Weapons2[1 - item.Val2].ActiveSelf);

        // The longer stay covers the change of weapon and the loading, which finish some time
        // after the contact.
        WalkOnto(item.Object, 1.5f);
        var granted = Inventory.BehaviourOf(slot)!;
        Assert.True(granted.haveWeapon);
        Assert.Equal(slot, Inventory.currentWeapon);
        Assert.Equal(30, granted.bulletsLeft);
    }

    [Fact]
    public void A_fixed_gun_pickup_grants_its_slot_and_again_once_it_is_put_away()
    {
        var fixedGun = Item("SniperPickup");
        int slot = fixedGun.Get<GunPickups>()!.GunNum;
        WalkOnto(fixedGun, 1.5f);
        Assert.Equal(slot, Inventory.currentWeapon);
        Assert.True(fixedGun.ActiveSelf);   // it stays

        // The player has to leave the item and have another gun in hand before returning;
        // otherwise the second grant would not be tested.
        StepAway();
        Inventory.StartSelect(1);
        _world.RunFor(1.5f);
        Assert.Equal(1, Inventory.currentWeapon);
        WalkOnto(fixedGun, 1.5f);
        Assert.Equal(slot, Inventory.currentWeapon);
    }

    [Fact]
    public void A_gun_already_out_is_not_granted_again_but_a_gun_with_health_still_heals()
    {
        // The gun in hand, half empty: a grant would reload it to 30 half a second later.
        var fixedGun = Item("SniperPickup").Get<GunPickups>()!;
        fixedGun.GunNum = Inventory.currentWeapon;
        var gun = Inventory.CurrentWeaponBehaviorComponent!;
        // Three cartridges act as a marker: a grant by mistake would turn the count into 30.
        gun.bulletsLeft = 3;
        WalkOnto(fixedGun.Object, 1.5f);
        Assert.Equal(3, gun.bulletsLeft);

        var medkit = Item("Medkit").Get<Pickup>()!;
        medkit.PickupName = "Combo_Health";
        medkit.InEnvironmentWeapon = true;
        // Both entries name the gun in hand, so whichever index is drawn the item offers a gun
        // already out. The health part must still work: 50 + 15 = 65.
        medkit.arr2 = new[] { Inventory.currentWeapon, Inventory.currentWeapon };
        Player.hitPoints = 50f;
        WalkOnto(medkit.Object, 1.5f);
        Assert.Equal(65f, Player.hitPoints);
        Assert.Equal(3, gun.bulletsLeft);
    }

    [Fact]
    public void A_soldier_walking_through_an_item_leaves_it()
    {
        var enemy = _world.Find("Targets")!.Transform.Find("Enemy2")!.Object;
        var kit = Item("HealthKit");
        // Below the cap, so a heal wrongly credited to the player would show.
        Player.hitPoints = 50f;
        enemy.Transform.Position = new Vector3(kit.Transform.Position.X, 0f, kit.Transform.Position.Z);
        _world.RunFor(0.5f);
        Assert.True(kit.IsPresent());
        Assert.Equal(50f, Player.hitPoints);
    }

    [Fact]
    public void A_killed_enemy_leaves_a_drop_that_outlasts_its_body_and_is_picked_up()
    {
        var enemy = _world.Find("Targets")!.Transform.Find("Enemy1")!.Object;
        var drops = enemy.Get<DieScript>()!.Droppage;
        Assert.All(drops, d => Assert.False(d.ActiveSelf));
        var cam = _world.FindFirst<CameraControl>()!.Transform;
        var head = enemy.GetAllInChildren<LocationDamage>().Single(p => p.isHeadshot);
        // Three head hits of 45 kill the enemy. The camera's transform is passed as the source, as
        // for a shot from the player's view.
        for (int i = 0; i < 3; i++) head.ApplyDamage(45f, cam.Forward, cam.Position, cam, true, false);
        Assert.True(enemy.Get<CharacterDamage>()!.IsDead);

        // Exactly one of the prepared drops may be switched on by the death.
        var drop = Assert.Single(drops, d => d.ActiveSelf);
        // It has been detached from the enemy; as a child it would go when the body is removed.
        Assert.Null(drop.Transform.Parent);
        _world.RunFor(16f);   // past the body's removal
        Assert.False(enemy.IsPresent());
        Assert.True(drop.IsPresent() && drop.ActiveSelf);

        Player.hitPoints = 50f;
        WalkOnto(drop);
        Assert.False(drop.ActiveSelf);
    }

    [Fact]
    public void A_dropped_gun_lies_in_the_world_and_comes_back_with_its_cartridges()
    {
        // A rifle in hand (the pistol, the backup gun, stays out when dropped).
        const int slot = 5;
        Inventory.PickupGunWork(slot);
        _world.RunFor(1.5f);
        var gun = Inventory.BehaviourOf(slot)!;
        // Seven differs from the 30 a fresh grant loads, so finding 7 at the end proves that the
        // copy carried the count.
        gun.bulletsLeft = 7;
        Inventory.DropWeapon(slot);
        Assert.False(gun.haveWeapon);
        var copy = _world.FindFirst<PickupGun>()!;
        Assert.Equal(slot, copy.GunNumber);

        // Standing where it fell gives nothing back: it left the player's own hands.
        _world.RunFor(1.5f);
        Assert.False(gun.haveWeapon);
        Assert.True(copy.IsPresent());
        Assert.False(Inventory.weaponOrder[slot].ActiveInScene);
        StepAway();
        // A second stop well away from the gun, so that the last step is a clear arrival from
        // outside.
        WalkTo(new Vector3(-15f, 0f, 0f));
        WalkOnto(copy.Object, 1.5f);
        Assert.True(gun.haveWeapon);
        Assert.Equal(slot, Inventory.currentWeapon);
        Assert.Equal(7, gun.bulletsLeft);
        Assert.False(copy.IsPresent());
    }

    [Fact]
    public void A_dropped_gun_left_alone_vanishes_after_its_time()
    {
        _world.RunFor(1f);
        Inventory.DropWeapon(Inventory.currentWeapon);
        var copy = _world.FindFirst<PickupGun>()!;
        WalkTo(new Vector3(-15f, 0f, 0f));
        // WalkTo has already used 0.2 s, so the first check comes 1.8 s before the time is up and
        // the second, 2.5 s later, 0.7 s after it.
        _world.RunFor(copy.RemoveTime - 2f);
        Assert.True(copy.IsPresent());
        _world.RunFor(2.5f);
        Assert.False(copy.IsPresent());
    }

    [Fact]
    public void Shots_and_a_soldiers_sight_pass_through_an_items_volume()
    {
        var kit = Item("HealthKit").Transform.Position;
        // Starting 3 m to one side and reaching 6 m along X, the ray runs through the item's
        // position and out the other side.
        var from = kit + new Vector3(-3f, 0f, 0f);
        int shots = Inventory.CurrentWeaponBehaviorComponent!.bulletMask;
        int sight = AI.SearchMaskFor(isEnemy: true);
        // The masks come from the gun in hand and from the soldiers' search, so the test follows
        // the game's settings. Hitting nothing, or something other than a Pickable, both pass.
        foreach (int mask in new[] { shots, sight })
            if (_world.Physics.CastRay(from, Vector3.UnitX, 6f, out var hit, mask))
                Assert.Null(hit.Collider.Object.Get<Pickable>());
    }

    [Fact]
    public void Idle_items_allocate_nothing_per_frame()
    {
        // The range around them runs too; the items' own share is what changes with them present or not.
        _world.RunFor(2f);
        long withItems = Allocated();
        // Copied to an array first, because destroying children while walking the live collection
        // could disturb the loop.
        foreach (var t in _world.Find("Pickups")!.Transform.Children.ToArray()) _world.Destroy(t.Object);
        _world.RunFor(2f);
        long without = Allocated();
        // The 1024 bytes are slack for noise. One 24-byte object per frame would already come to
        // 2880 bytes over 120 frames and fail.
        Assert.True(withItems <= without + 1024, $"{withItems} bytes over 120 frames with the items, {without} without (the least of three runs each)");
    }

    // The least of three runs of 120 frames: the range's own occasional work (a soldier's routine, a first call
    // of a method) lands in one run or another, and the items' share is in every run.
    long Allocated()
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            // The counter covers the calling thread alone, so allocations on other threads stay
            // out of the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world.StepFrames(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}

/// <summary>The first level of the shipped dockyard mission, started directly: its supplies and its soldiers' drops.</summary>
public sealed class MissionPickupTests : IDisposable
{
    readonly World _world;

    public MissionPickupTests()
    {
        _world = RealMissionWorld.Create();
        _world.Store!.SetInt(PrefKeys.FirstInstall, 1);
        _world.LoadSceneNow("Dockyard_NewEnv");
        _world.RunFor(1f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Single throws when there is no player or more than one, so a duplicated player fails at
    /// once.
    /// </summary>
    FPSPlayer Player => _world.FindAll<FPSPlayer>().Single();
    GameStat Stat => GameStat.instance!;
    /// <summary>
    /// The path is resolved below Levels, so these are the supplies of the first level.
    /// </summary>
    SceneObject Supply(string name) => _world.Find("Levels")!.Transform.Find("Level1/Pickups/" + name)!.Object;

    void WalkOnto(SceneObject item)
    {
        var p = item.Transform.Position;
        // Here the item's own height is kept, since supplies need not lie at y = 0 in this scene;
        // 0.7 lifts the body's origin above it.
        Player.Transform.Position = new Vector3(p.X, p.Y + 0.7f, p.Z);
        Player.Object.Get<RigidBody>()!.Velocity = Vector3.Zero;
        _world.RunFor(0.2f);
    }

    [Fact]
    public void A_coin_counts_onto_the_mission_once_and_a_medkit_heals_the_hurt_player_with_the_health_glow()
    {
        var coin = Supply("Coin");
        WalkOnto(coin);
        Assert.Equal(1, Stat.TotalNumberOfCoinsPickedUp);
        Assert.False(coin.ActiveSelf);
        // The player stays where the coin was for another half second, and the count must not rise
        // again.
        _world.RunFor(0.5f);
        Assert.Equal(1, Stat.TotalNumberOfCoinsPickedUp);

        Player.hitPoints = 40f;
        WalkOnto(Supply("Medkit"));
        // 40 + 15 = 55, with 0.01 allowed below it but nothing above.
        Assert.InRange(Player.hitPoints, 55f - 0.01f, 55f);
        Assert.True(Stat.HealthParticle!.ActiveSelf);
    }

    [Fact]
    public void A_mission_soldier_killed_by_the_player_leaves_a_drop_the_player_takes()
    {
        var target = _world.Find("Levels")!.Transform.Find("Level1/Targets/Target1")!.Object;
        var cam = _world.FindFirst<CameraControl>()!.Transform;
        var head = target.GetAllInChildren<LocationDamage>().Single(p => p.isHeadshot);
        // Stops at the kill, so no hit lands on a dead soldier; the limit of five keeps a soldier
        // who will not die from hanging the test.
        for (int i = 0; i < 5 && !target.Get<CharacterDamage>()!.IsDead; i++)
            head.ApplyDamage(60f, cam.Forward, cam.Position, cam, true, false);
        var drop = Assert.Single(target.Get<DieScript>()!.Droppage, d => d.ActiveSelf);
        _world.RunFor(1f);

        // Which drop appears is not fixed, so health, coins and cartridges are all read beforehand
        // and a change in one of them is enough.
        int coins = Stat.TotalNumberOfCoinsPickedUp;
        Player.hitPoints = 50f;
        var gun = Player.Object.World.FindFirst<PlayerWeapons>()!.CurrentWeaponBehaviorComponent!;
        int cartridges = gun.bulletsLeft;
        WalkOnto(drop);
        Assert.False(drop.ActiveSelf);
        // Whatever it was, it gave what its kind gives.
        Assert.True(Player.hitPoints > 50f || Stat.TotalNumberOfCoinsPickedUp == coins + 1 || gun.bulletsLeft == cartridges + 10);
    }
}
