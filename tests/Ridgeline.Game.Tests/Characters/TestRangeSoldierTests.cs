/*
 * Loads the shipped test range and checks what a hit does to its enemies: the damage per body
 * part, the single kill count, the backstab rule and the removal of the body. Hits are applied
 * straight to a part's damage component with the camera as the source, so no aiming is involved.
 * The other tests cover the marker that points to whoever hurt the player, and the way a real shot
 * widens the enemies' ranges. Each test starts from a fresh world that has already run for one
 * second.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Characters;

/// <summary>The shipped TestRange's two enemies (Enemy1 150 hit points, Enemy2 100) hit part by part as the player's shots would.</summary>
public class TestRangeSoldierTests
{
    /// <summary>The shipped TestRange on <paramref name="store"/>, run for its first second.</summary>
    internal static World Range(PreferenceStore store)
    {
        // The session is reset and the install flag set before the world is created, so every test
        // begins from the same state with the first run already marked as done.
        TestSession.Reset();
        store.SetInt(PrefKeys.FirstInstall, 1);
        var world = TestWorld.Create(store, TestWorld.GameScenes(), strict: false);
        world.LoadSceneNow("TestRange");
        world.RunFor(1f);
        return world;
    }

    /// <summary>A hit part of an enemy, told by what it is rather than where it hangs: "head", "body" (factor 1) or "legs" (0.75).</summary>
    static LocationDamage Part(World w, string path)
    {
        // A path such as "Enemy1/legs" splits into the enemy's name and the kind of part.
        var (enemy, kind) = (path.Split('/')[0], path.Split('/')[1]);
        var parts = w.Find("Targets")!.Transform.Find(enemy)!.Object.GetAllInChildren<LocationDamage>();
        // The head must be the only one of its kind, or the lookup throws; for body and legs any
        // matching part will do. A kind other than "head" or "body" falls through to the 0.75
        // parts.
        return kind switch
        {
            "head" => parts.Single(p => p.isHeadshot),
            "body" => parts.First(p => !p.isHeadshot && p.damageMultiplier == 1f),
            _ => parts.First(p => p.damageMultiplier == 0.75f),
        };
    }
    static CharacterDamage Health(World w, string enemy) => w.Find("Targets")!.Transform.Find(enemy)!.Object.Get<CharacterDamage>()!;
    static Transform Camera(World w) => w.FindFirst<CameraControl>()!.Transform;

    /// <summary>
    /// Enemy1 starts at 150: 20 on the legs costs 15 and leaves 135, while 20 on the body leaves
    /// 130. Enemy2 starts at 100, and 40 on the legs costs 30 and leaves 70.
    /// </summary>
    [Theory]
    [InlineData("Enemy1/legs", 20f, 135f)]
    [InlineData("Enemy1/body", 20f, 130f)]
    [InlineData("Enemy1/head", 18f, 0f)]   // a head shot of the lightest rifle kills at once
    [InlineData("Enemy2/legs", 40f, 70f)]
    public void A_hit_costs_the_damage_times_the_parts_factor(string part, float damage, float left)
    {
        using var world = Range(PreferenceStore.InMemory());
        var cam = Camera(world);
        Part(world, part).ApplyDamage(damage, cam.Forward, cam.Position, cam, true, false);
        Assert.Equal(left, Health(world, part.Split('/')[0]).hitPoints);
    }

    [Fact]
    public void A_killed_enemy_counts_once_and_its_body_stays_until_its_removal_time()
    {
        var store = PreferenceStore.InMemory();
        using var world = Range(store);
        var cam = Camera(world);
        var head = Part(world, "Enemy1/head");
        // The first head shot already kills, so the other two land on a dead enemy and must not
        // add to the total.
        for (int i = 0; i < 3; i++) head.ApplyDamage(45f, cam.Forward, cam.Position, cam, true, false);
        Assert.Equal(1, store.GetInt(PrefKeys.TotalKills));
        var enemy = world.Find("Targets")!.Transform.Find("Enemy1")!.Object;
        // Brackets the removal time: the body is there after 14 seconds and gone after 15.5.
        world.RunFor(14f);
        Assert.True(enemy.IsPresent());
        world.RunFor(1.5f);
        Assert.False(enemy.IsPresent());
    }

    /// <summary>
    /// Enemy2 has 100 hit points and the body factor is 1, so a backstab of 10 costs 320 and ends
    /// at -220, with no floor at zero. The same 10 without the backstab leaves 90.
    /// </summary>
    public static TheoryData<float, bool, bool, float, bool> Backstabs => new()
    {
        // damage, melee in hand, blast, hit points after, slow motion
        { 10f, true, false, -220f, true },   // 32 times the damage from behind
        { 100f, true, false, 0f, false },    // lethal anyway: plain 0, no backstab slow motion
        { 10f, true, true, 90f, false },     // a blast while the player holds a knife is no stab
        { 10f, false, false, 90f, false },   // a gun in hand
    };

    [Theory]
    [MemberData(nameof(Backstabs))]
    public void A_melee_hit_from_behind_is_a_backstab(float damage, bool melee, bool blast, float left, bool slowMotion)
    {
        using var world = Range(PreferenceStore.InMemory());
        var weapon = world.FindFirst<PlayerWeapons>()!.CurrentWeaponBehaviorComponent!;
        // The weapon's state is set by hand, with no swing delay, so the hit counts as a melee one
        // without playing an attack.
        weapon.meleeActive = melee;
        weapon.meleeSwingDelay = 0f;
        var enemy = Health(world, "Enemy2");
        // Set directly in place of moving the player, and used at once, before another frame could
        // work it out again.
        enemy.AIComponent!.playerIsBehind = true;
        var cam = Camera(world);
        Part(world, "Enemy2/body").ApplyDamage(damage, cam.Forward, cam.Position, cam, true, blast);
        Assert.Equal(left, enemy.hitPoints);
        Assert.Equal(slowMotion, world.FindFirst<FPSPlayer>()!.bulletTimeActive);
    }

    [Fact]
    public void A_hit_direction_marker_shows_toward_the_sender_and_fades_within_two_seconds()
    {
        using var world = Range(PreferenceStore.InMemory());
        var hud = world.FindFirst<HitDirectionArrow>()!;
        // The markers are children of the hud object that are switched on and off, so the active
        // ones are those on screen.
        int Shown() => hud.Transform.Children.Count(c => c.Object.ActiveSelf);
        Assert.Equal(0, Shown());
        var enemy = world.Find("Targets")!.Transform.Find("Enemy2")!.Object;
        DamageIndicator.Show(enemy);
        world.StepFrames(1);
        Assert.Equal(1, Shown());
        var at = hud.Transform.Children.First(c => c.Object.ActiveSelf).Object.Get<Ridgeline.Platform.UI.UIRect>()!.Position;
        Assert.True(at.Y > 400f && at.X > 0f, $"ahead and a little right of the player, at {at}");
        world.RunFor(2f);
        Assert.Equal(0, Shown());
    }

    [Fact]
    public void The_players_first_shot_lets_every_enemy_in_play_hear_and_fight_from_across_the_map_and_the_late_one_at_the_next()
    {
        using var world = Range(PreferenceStore.InMemory());
        // The late enemy is kept apart from the two in play because the first shot must change
        // only theirs.
        var enemies = new[] { "Enemy1", "Enemy2" }.Select(n => world.Find("Targets")!.Transform.Find(n)!.Object.Get<AI>()!).ToList();
        var late = world.Find("TimedUtilities")!.Transform.Find("LateEnemy")!.Object.Get<AI>()!;
        Assert.All(enemies, ai => Assert.Equal((30f, 30f, 15f), (ai.listenRange, ai.attackRange, ai.shootRange)));

        // The button is held for a fifth of a second and then released, which gives the weapon
        // frames to fire and lets the second press count as a new one.
        world.Controls.Press("Fire");
        world.RunFor(0.2f);
        world.Controls.Release("Fire");
        world.RunFor(0.2f);
        Assert.All(enemies, ai => Assert.Equal((500f, 500f, 500f), (ai.listenRange, ai.attackRange, ai.shootRange)));

        world.RunFor(15f);
        Assert.True(late.Object.ActiveInScene);
        // The late enemy is in play by now but still has its own range of 30, so the first shot's
        // effect did not carry over to it.
        Assert.Equal(30f, late.listenRange);
        world.Controls.Press("Fire");
        world.RunFor(0.2f);
        world.Controls.Release("Fire");
        world.RunFor(0.2f);
        // A further shot raises the ranges of the newcomer as well, so the effect is not limited
        // to the first shot of a level.
        Assert.Equal((500f, 500f, 500f), (late.listenRange, late.attackRange, late.shootRange));
    }
}
