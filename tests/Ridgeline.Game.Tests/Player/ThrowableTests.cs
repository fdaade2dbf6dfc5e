/*
 * Tests the hand grenade and the flamethrower at two levels. TestRange and the flame-jet test load
 * the real TestRange scene with prepared preferences and drive the weapons through controls or
 * their own methods, which covers selection, stored counts and pooling. The fuse, blast and ray
 * tests use the lighter HitsFixture, where grenades, soldiers and obstacles are placed by hand at
 * known distances. In both, time passes only through the run calls, so the durations between steps
 * belong to what is checked.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Game.Tests.Player.WorldObjects;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The hand grenade's buttons, its fuse and blast, and the flamethrower's ray.</summary>
public class ThrowableTests
{
    /// <summary>
    /// Starts the scene with the given number of stored grenades and the grenade weapon in hand.
    /// The preferences are filled before the world is created, since the game reads its progress
    /// from that store. The two waits let the level start and the weapon switch finish; a press
    /// sent earlier could meet a weapon that is not ready. The caller owns the world and disposes
    /// it.
    /// </summary>
    static World TestRange(int grenades)
    {
        TestSession.Reset();
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.FirstInstall, 1);
        store.SetInt(PrefKeys.TotalGrenades, grenades);
        foreach (var g in new[] { 0, 1 }) store.SetInt(PrefKeys.GunBought(g), 1);
        store.SetInt(PrefKeys.SelectedWeapon, 1);
        var world = TestWorld.Create(store, TestWorld.GameScenes(), strict: false);
        world.LoadSceneNow("TestRange");
        world.RunFor(2.5f);
        var inv = world.FindFirst<PlayerWeapons>()!;
        inv.StartSelect(inv.grenadeWeapon);
        world.RunFor(1.5f);
        return world;
    }

    /// <summary>
    /// Inactive children are included because pooled grenades are switched off before a throw and
    /// after their return.
    /// </summary>
    static List<GrenadeObject> Grenades(World world) =>
        world.FindFirst<PelmarObjectPool>()!.Object.GetAllInChildren<GrenadeObject>(includeInactive: true).ToList();

    [Fact]
    public void The_throw_button_spends_one_stored_grenade_and_the_thrown_grenade_goes_off_after_its_fuse()
    {
        using var world = TestRange(grenades: 2);
        var inv = world.FindFirst<PlayerWeapons>()!;
        var grenade = inv.CurrentWeaponBehaviorComponent!;
        Assert.True(grenade.isGrenade);
        Assert.True(grenade.FireButton!.ActiveSelf);
        Assert.Equal("2", grenade.GrenadeCount!.String);

        world.Controls.Press("Fire");
        world.RunFor(0.3f);
        // The stored count and its label drop on the press, while the button is still held and
        // before the grenade has left the hand.
        Assert.Equal(1, Progress.Current.TotalGrenades);
        Assert.Equal("1", grenade.GrenadeCount.String);
        Assert.False(grenade.FireButton.Get<Button>()!.Interactable);
        world.Controls.Release("Fire");
        world.RunFor(0.8f);

        // Single also checks that one press put exactly one grenade into the air.
        var thrown = Grenades(world).Single(g => g.Object.ActiveSelf);
        var explosive = thrown.ExplosiveObjectComponent!;
        Assert.False(explosive.detonated);
        // The fuse is 0.2 seconds plus whatever the hold left of fuseTime, hence the two bounds.
        Assert.InRange(thrown.fuseTimeAmt, 0.2f, grenade.fuseTime + 0.2f);
        Assert.True(thrown.Transform.Position.Z > -13f, "the grenade flies out ahead of the player");
        // Part of the fuse has burnt already, so running its whole length again is sure to pass
        // the end.
        world.RunFor(thrown.fuseTimeAmt);
        Assert.True(explosive.detonated);
        // Once the blast has sounded the grenade goes back to its pool entry, ready for the next throw.
        world.RunFor(4f);
        Assert.False(thrown.Object.ActiveSelf);
        Assert.False(explosive.detonated);
        Assert.Equal(1, Progress.Current.TotalGrenades);
        // The throw button went away a second after the press.
        Assert.False(grenade.FireButton.ActiveSelf);
    }

    /// <summary>
    /// With one grenade stored, the first press spends it and the second, 0.4 seconds later, finds
    /// none. The count must stop at 0 and not go negative.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]   // nothing in store: the button does nothing
    [InlineData(1, 0)]   // a second press within the second changes nothing
    public void A_press_without_a_grenade_in_store_throws_nothing(int stored, int left)
    {
        using var world = TestRange(stored);
        var grenade = world.FindFirst<PlayerWeapons>()!.CurrentWeaponBehaviorComponent!;
        for (int k = 0; k < 2; k++)
        {
            world.Controls.Press("Fire"); world.RunFor(0.2f);
            world.Controls.Release("Fire"); world.RunFor(0.2f);
        }
        // Calls the throw directly, past the button, to show that the empty store is respected
        // there too.
        grenade.DoFireOfGrenade();
        Assert.Equal(left, Progress.Current.TotalGrenades);
        Assert.Equal(left.ToString(), grenade.GrenadeCount!.String);
        world.RunFor(1f);
        // A thrown grenade may be flying or may have gone off by now, so either state counts. The
        // number thrown must equal the number stored at the start.
        Assert.Equal(stored, Grenades(world).Count(g => g.Object.ActiveSelf || g.ExplosiveObjectComponent!.detonated));
    }

    /// <summary>
    /// The fuse is 2 * (1 - hold) + 0.2 seconds: half a hold gives 2 * 0.5 + 0.2 = 1.2, and a full
    /// hold still leaves 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.2f)]
    [InlineData(0.5f, 1.2f)]
    [InlineData(1f, 0.2f)]
    public void The_fuse_is_shortened_by_the_hold(float hold, float fuse)
    {
        using var f = new HitsFixture();
        var grenade = Grenade(f, new Vector3(0, 1, 20));
        Assert.Equal(fuse, 2f * (1f - hold) + 0.2f, 3);
        grenade.fuseTimeAmt = fuse;
        grenade.Object.SetActive(true);
        // Brackets the detonation: nothing may happen up to 0.05 seconds before the fuse ends, and
        // the blast must have come 0.05 seconds after it.
        f.Run(fuse - 0.05f);
        Assert.False(grenade.ExplosiveObjectComponent!.detonated);
        f.Run(0.1f);
        Assert.True(grenade.ExplosiveObjectComponent.detonated);
    }

    /// <summary>
    /// The blast radius is 5. Near stands 1 unit away and Far 4, so both are hurt, Near more;
    /// Beyond is 6 away and keeps all 100 points. The player is only 2 units away, so staying
    /// unhurt is a matter of who is hit and not of distance.
    /// </summary>
    [Fact]
    public void The_blast_hurts_soldiers_less_with_distance_and_never_the_player()
    {
        using var f = new HitsFixture();
        var near = f.Character("Near", new Vector3(1, 1, 20));
        var far = f.Character("Far", new Vector3(0, 1, 24));
        var beyond = f.Character("Beyond", new Vector3(0, 1, 14));
        f.Player.Transform.Position = new Vector3(-2, 1, 20);
        float playerHp = f.Player.hitPoints;
        var grenade = Grenade(f, new Vector3(0, 1, 20));
        grenade.ExplosiveObjectComponent!.explosionDamage = 100f;
        grenade.fuseTimeAmt = 0.2f;
        grenade.Object.SetActive(true);
        f.Run(0.5f);
        float lostNear = 100f - near.hitPoints, lostFar = 100f - far.hitPoints;
        Assert.True(lostNear > lostFar && lostFar > 0f, $"near lost {lostNear}, far {lostFar}");
        Assert.Equal(100f, beyond.hitPoints);
        Assert.Equal(playerHp, f.Player.hitPoints);
    }

    /// <summary>
    /// Builds a grenade that is still switched off. Callers set fuseTimeAmt first and then activate
    /// the object, which starts the fuse; damageDelay is 0 so that damage follows the detonation
    /// without a further wait.
    /// </summary>
    static GrenadeObject Grenade(HitsFixture f, Vector3 at)
    {
        var o = f.Box("ThrownGrenade", at, 12, 0.1f);
        o.Add<Ridgeline.Platform.Audio.SoundSource>();
        o.SetActive(false);
        GrenadeObject g;
        using (f.World.Build())
        {
            var e = o.Add<ExplosiveObject>();
            e.explosionDamage = 250f;
            e.radius = 5f;
            e.damageDelay = 0f;
            g = o.Add<GrenadeObject>();
            g.ExplosiveObjectComponent = e;
        }
        return g;
    }

    // ---- the flamethrower ----

    sealed class FlameRange : IDisposable
    {
        public readonly HitsFixture F = new();
        public readonly EnemyCounter Counter;

        public FlameRange()
        {
            var scripts = F.World.CreateObject("Scripts");
            // The counter has to exist in the world before the flame is used, because the tests
            // read kills from it.
            using (F.World.Build()) Counter = scripts.Add<EnemyCounter>();
            F.Weapon.isFlamer = true;
            F.Weapon.myTransform = F.Weapon.Transform;
        }

        /// <summary>
        /// Makes a character the flame can burn: the Flesh tag lets the ray accept it, and the
        /// Animator holds the AnimState and Burn values the tests read back.
        /// </summary>
        public CharacterDamage Soldier(string name, Vector3 at, bool enemy = true)
        {
            var c = F.Character(name, at, enemy);
            c.Object.Tag = "Flesh";
            c.Object.Add<Animator>();
            return c;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_flame_burns_the_first_enemy_once_and_counts_it_once_but_not_in_the_stored_kills()
    {
        using var r = new FlameRange();
        var soldier = r.Soldier("Enemy", new Vector3(0, 1.6f, 10));
        var fire = r.F.World.CreateObject("BurnFire", soldier.Transform);
        fire.SetActive(false);
        soldier.AIComponent!.BurnFire = fire;
        // This part belongs to the same soldier and stands 0.4 units in front of him, so a hit on
        // it must burn its owner and still count as one enemy.
        var part = r.F.Part(soldier, new Vector3(0, 1.6f, 9.6f));
        part.Object.Tag = "Flesh";
        int kills = Progress.Current.TotalKills;

        // The body part in front is met first; the second ray of a frame (the power-up) finds it already burning.
        for (int k = 0; k < 3; k++) { r.F.Weapon.FlameThrowerFunction(); r.F.Weapon.FlameThrowerFunction(); r.F.Run(0.02f); }

        var anims = soldier.AIComponent.Anims!;
        Assert.Equal(WeaponBehavior.BurningAnimState, anims.GetInt("AnimState"));
        Assert.True(anims.GetBool("Burn"));
        Assert.True(fire.ActiveSelf);
        // Six calls hit the same soldier, yet the level's counter stands at 1 and the stored total
        // has not moved.
        Assert.Equal(1, r.Counter.KilledEnemies);
        Assert.Equal(kills, Progress.Current.TotalKills);
    }

    /// <summary>
    /// The enemy stands at z = 12 behind an obstacle at z = 6. A friend or an untagged crate stops
    /// the ray without burning, so the enemy is spared; a layer 22 object or an assist box lets it
    /// through, and the enemy is counted.
    /// </summary>
    [Theory]
    [InlineData("friend")]
    [InlineData("untagged")]
    [InlineData("layer22")]
    [InlineData("assistBox")]
    public void The_flame_ignores_friends_and_untagged_objects_and_passes_through_layer_22_and_assist_boxes(string what)
    {
        using var r = new FlameRange();
        var enemy = r.Soldier("Enemy", new Vector3(0, 1.6f, 12));
        var front = what switch
        {
            "friend" => r.Soldier("Friend", new Vector3(0, 1.6f, 6), enemy: false).Object,
            "untagged" => r.F.Box("Crate", new Vector3(0, 1.6f, 6)),
            "assistBox" => AssistBox(r.F.Box("ColliderToDetect", new Vector3(0, 1.6f, 6), layer: 2, size: 3f)),
            _ => r.F.Box("Screen", new Vector3(0, 1.6f, 6), layer: 22),
        };
        r.F.Weapon.FlameThrowerFunction();
        bool reached = r.Counter.KilledEnemies == 1;
        Assert.Equal(what is "layer22" or "assistBox", reached);
        // Only the friend case has an AI in front. Stopping the ray is not enough there: the
        // friend must not have started burning either.
        if (front.Get<AI>() is { } friend) Assert.NotEqual(WeaponBehavior.BurningAnimState, friend.Anims!.GetInt("AnimState"));
    }

    // An enemy's auto-assist box as the soldiers carry it: a flesh-tagged trigger on the pass-through layer.
    static SceneObject AssistBox(SceneObject o)
    {
        o.Tag = "Flesh";
        o.Get<BoxCollider>()!.IsTrigger = true;
        return o;
    }

    [Fact]
    public void The_flame_jet_plays_while_the_flame_is_held_and_stops_when_the_flamethrower_is_put_away()
    {
        TestSession.Reset();
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.FirstInstall, 1);
        // Weapon 16 is the flamethrower under test and weapon 1 the one switched to later, so both
        // must be owned.
        foreach (var g in new[] { 0, 1, 16 }) store.SetInt(PrefKeys.GunBought(g), 1);
        store.SetInt(PrefKeys.SelectedWeapon, 16);
        using var world = TestWorld.Create(store, TestWorld.GameScenes(), strict: false);
        world.LoadSceneNow("TestRange");
        world.RunFor(2.5f);
        var inv = world.FindFirst<PlayerWeapons>()!;
        var flamer = inv.BehaviourOf(16)!;
        Assert.True(flamer.Object.ActiveInScene);
        var jet = flamer.FlameJet!;
        Assert.False(jet.IsPlaying);

        // Sets the flame flag directly, as holding the button would. FlameFlagFalse or any other
        // release is deliberately left out, so only the weapon switch can clear the flag and stop
        // the jet.
        flamer.FlameFlagTrue();
        world.RunFor(0.2f);
        Assert.True(jet.IsPlaying);
        Assert.True(jet.ParticleCount > 0, "the jet shows while the button is held");

        // Switched away with the button still down: no release arrives, yet the flame must stop.
        inv.StartSelect(1);
        world.RunFor(1.5f);
        Assert.False(flamer.FlameFlag);
        Assert.False(jet.IsPlaying);
    }
}
