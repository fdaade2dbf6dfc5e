/*
 * Tests how enemies are brought in, counted and replaced. Each test writes a small scene, hands it
 * to a ReserveFixture, triggers an event and runs simulated time to just before and just after a
 * delay, mostly counting Grunts. Two routes follow a death: a soldier's CharacterDamage makes
 * AIManager switch on a reserve spawner after four seconds, while DieScript counts the kill,
 * leaves a drop and has CreateNewEnemyForPlayer fill a point tagged EnemyPoint after five.
 * Placement by camera, helicopter riders and the alert are tested on their own.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Characters;

public class EnemySupplyTests
{
    /// <summary>
    /// The spawners start inactive, since switching one on is what makes it spawn. Each has its own
    /// X, so a new enemy's position tells which spawner it came from.
    /// </summary>
    const string SoldierAndReserve = """
          - name: Soldier
            transform: { position: [0, 0, 10] }
            components:
              - AI: { isEnemy: true, factionNum: 2, playerObj: { ref: Player } }
              - CharacterDamage: { isEnemy: true, hitPoints: 100 }
            children:
              - { name: Chest, components: [{ BoxCollider: {} }, { RigidBody: { IsKinematic: true } }] }
              - { name: Head, transform: { position: [0, 1.8, 0] }, components: [{ SphereCollider: {} }, { RigidBody: { IsKinematic: true } }] }
          - name: Reserve
            tag: EnemyPoint
            children:
              - { name: Gen1, active: false, transform: { position: [10, 0, 0] }, components: [{ AIGenerator: {} }] }
              - { name: Gen2, active: false, transform: { position: [20, 0, 0] }, components: [{ AIGenerator: {} }] }
              - { name: Gen3, active: false, transform: { position: [30, 0, 0] }, components: [{ AIGenerator: {} }] }
        """;

    static AIManager Manager(ReserveFixture fx) => fx.Obj("Manager").Get<AIManager>()!;

    [Fact]
    public void A_soldiers_death_brings_the_next_reserve_spawner_into_play_four_seconds_later_as_an_enemy_in_its_place()
    {
        using var fx = new ReserveFixture(SoldierAndReserve);
        // The order of the children is the order of use, so Gen1 is the next one due.
        Assert.Equal(new[] { "Gen1", "Gen2", "Gen3" }, Manager(fx).EnemyPoints.Select(p => p.Name));

        // A single hit of 1000 against 100 hit points kills whatever else affects the damage
        // slightly.
        fx.Obj("Soldier").Get<CharacterDamage>()!.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, false, false);
        fx.Run(3.9f);
        Assert.Empty(fx.Grunts);

        // 3.9 + 0.2 = 4.1 seconds, just past the four-second delay.
        fx.Run(0.2f);
        var grunt = Assert.Single(fx.Grunts);
        Assert.Equal(new Vector3(10, 0, 0), grunt.Transform.Position);
        // The used spawner is destroyed and the next is still asleep, so one death costs the
        // reserve one spawner.
        Assert.Null(fx.World.Find("Gen1"));
        Assert.False(fx.Obj("Reserve/Gen2").ActiveSelf);
    }

    [Fact]
    public void Two_steps_in_one_frame_bring_one_enemy_and_a_spent_reserve_brings_none()
    {
        using var fx = new ReserveFixture(SoldierAndReserve);
        var manager = Manager(fx);
        // SpawnMethod is the step itself, without the delay of SpawnEnemy. The second call comes
        // before a frame has passed and so finds Gen1 again, which is why Gen2 stays inactive.
        manager.SpawnMethod();
        manager.SpawnMethod();
        fx.Run(0.1f);
        Assert.Single(fx.Grunts);
        Assert.False(fx.Obj("Reserve/Gen2").ActiveSelf);

        // Two deaths in one frame: both steps fall due in the same frame and find the same spawner.
        manager.SpawnEnemy();
        manager.SpawnEnemy();
        fx.Run(4.1f);
        Assert.Equal(2, fx.Grunts.Count);
        Assert.False(fx.Obj("Reserve/Gen3").ActiveSelf);

        // With Gen3 alone left, the first round spawns the third enemy and the other two find an
        // empty reserve and do nothing.
        for (int i = 0; i < 3; i++) { manager.SpawnMethod(); fx.Run(0.1f); }
        Assert.Equal(3, fx.Grunts.Count);
        Assert.Empty(fx.Obj("Reserve").Transform.Children);
    }

    [Fact]
    public void A_spawner_without_templates_to_draw_from_spawns_nothing_and_still_goes()
    {
        // Without a manager there is no list of enemy templates to draw from.
        using var fx = new ReserveFixture("""
              - { name: Holder, children: [{ name: Lone, active: false, components: [{ AIGenerator: {} }] }] }
            """, withManager: false);
        // Activation alone sets the spawner off; it must still remove itself, leaving Holder
        // without children.
        fx.Obj("Holder/Lone").SetActive(true);
        fx.Run(0.1f);
        Assert.Empty(fx.Grunts);
        Assert.Empty(fx.Obj("Holder").Transform.Children);
    }

    [Theory]
    // selected template, what the camera looks at, enemies placed
    [InlineData(0, "Stone", 1)]
    [InlineData(0, "Wood", 0)]
    [InlineData(1, "Stone", 0)]   // the scene lists one template only
    [InlineData(-1, "Stone", 0)]
    public void A_chosen_enemy_is_placed_where_the_camera_looks_only_on_stone(int selected, string tag, int expected)
    {
        // In this raw string single braces belong to the YAML and double ones insert a value.
        using var fx = new ReserveFixture($$"""
              - { name: Eye, tag: MainCamera, transform: { position: [0, 1, 0] }, components: [{ Camera: {} }] }
              - { name: Rock, tag: {{tag}}, transform: { position: [0, 1, 10] }, components: [{ BoxCollider: {} }] }
              - { name: Facing, transform: { rotation: [0, 90, 0] } }
            """);
        // No time is run before the placement, so the object poses are handed to physics here for
        // the camera's look to find the rock.
        fx.World.Physics.SyncTransforms();
        var manager = Manager(fx);
        // The placed enemy takes its rotation from sp, turned 90 degrees so that a default
        // rotation would not pass.
        manager.sp = fx.Obj("Facing").Transform;
        manager.SelectMonster(selected);
        manager.SpawnSelectedMonster();
        var placed = fx.Grunts;
        Assert.Equal(expected, placed.Count);
        if (expected == 0) return;
        // The rock is centred at Z 10 and its near face is at 9.5, straight ahead of the camera at
        // height 1; the enemy stands on that hit point.
        Assert.InRange(Vector3.Distance(new Vector3(0, 1, 9.5f), placed[0].Transform.Position), 0f, 0.01f);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.InRange(MathF.Abs(Quaternion.Dot(fx.Obj("Facing").Transform.Rotation, placed[0].Transform.Rotation)), 0.9999f, 1.0001f);
    }

    // An agent with the given tag and drops, its body with a silent death sound and a removal of 2 s.
    static string Agent(string tag, int drops) => $$"""
          - name: Agent
            tag: {{tag}}
            components:
              - DieScript: { Droppage: [{{string.Join(", ", Enumerable.Range(0, drops).Select(i => $"{{ ref: Agent/D{i} }}"))}}],
                  AnimatedObject: { ref: Agent/Body }, WolfParticle: { ref: Agent/Wolf }, IndicatorScr: { ref: Agent/Marker, component: SoundSource } }
            children:
              - { name: Body, components: [{ SoundSource: { enabled: false } }, { DestroyAfterSomeTime: { enabled: false, TimeToDestroy: 2, EnemyAutoDetectionPoint: { ref: Aim } } }] }
              - { name: Wolf, active: false }
              - { name: Marker, components: [{ SoundSource: {} }] }
        {{string.Concat(Enumerable.Range(0, drops).Select(i => $"      - {{ name: D{i}, active: false }}\n"))}}
          - name: Aim
          - name: Point
            tag: EnemyPoint
            transform: { position: [0, 0, 10] }
        """;

    /// <summary>
    /// Drops start inactive, so the indexes returned are those that the death switched on.
    /// </summary>
    static int[] DropsOn(ReserveFixture fx, int drops) =>
        Enumerable.Range(0, drops).Where(i => fx.Obj($"Agent/D{i}").ActiveSelf).ToArray();

    /// <summary>
    /// An even level draws from the first half of the drops and an odd one from the rest. With 5
    /// drops the split is 5 / 2 = 2, so level 1 may leave 2, 3 or 4; a single drop is left at
    /// either parity. Three kills before make this the fourth, one short of the last enemy.
    /// </summary>
    [Theory]
    // tag, drops, level, kills before, drops allowed
    [InlineData("Untagged", 4, 0, 0, new[] { 0, 1 })]
    [InlineData("Untagged", 4, 1, 0, new[] { 2, 3 })]
    [InlineData("Untagged", 4, 3, 0, new[] { 2, 3 })]
    [InlineData("Untagged", 1, 0, 0, new[] { 0 })]
    [InlineData("Untagged", 1, 1, 0, new[] { 0 })]
    [InlineData("Untagged", 5, 1, 0, new[] { 2, 3, 4 })]
    [InlineData("Untagged", 4, 0, 3, new[] { 0, 1 })]
    // An enemy the scene gave no drops leaves nothing, at either parity.
    [InlineData("Untagged", 0, 0, 0, new int[0])]
    [InlineData("Untagged", 0, 1, 0, new int[0])]
    public void An_enemys_death_counts_the_kill_and_the_lifetime_total_and_leaves_one_drop_from_the_levels_half(
        string tag, int drops, int level, int killed, int[] allowed)
    {
        // The drop is a random pick, so several seeds are tried and each must land in the allowed
        // half.
        for (int seed = 1; seed <= 6; seed++)
        {
            using var fx = new ReserveFixture(Agent(tag, drops), level, killed);
            // Seeded after the scene is built, so numbers drawn while loading do not shift the
            // pick.
            Ridgeline.Platform.Maths.Rand.Seed(seed);
            // Starting at 7 shows that the lifetime total is raised to 8 and not overwritten by
            // this level's count.
            fx.Store.SetInt(PrefKeys.TotalKills, 7);
            var die = fx.Obj("Agent").Get<DieScript>()!;
            die.DieFunction();
            // The second call must do nothing: a repeat would count two kills and could switch on
            // another drop.
            die.DieFunction();

            var on = DropsOn(fx, drops);
            if (allowed.Length == 0) Assert.Empty(on);
            else Assert.Contains(Assert.Single(on), allowed);
            Assert.Equal((killed + 1, 8), (fx.Counter.KilledEnemies, fx.Store.GetInt(PrefKeys.TotalKills)));
            Assert.True(fx.Obj("Agent/Wolf").ActiveSelf);
            Assert.True(fx.Obj("Agent/Body").Get<SoundSource>()!.Enabled);
        }
    }

    [Fact]
    public void The_last_enemy_counts_but_drops_nothing_and_its_replacement_does_nothing_when_due()
    {
        // Four kills before make this death the fifth and last.
        using var fx = new ReserveFixture(Agent("Untagged", 2), killed: 4);
        fx.Store.SetInt(PrefKeys.TotalKills, 7);
        fx.Obj("Agent").Get<DieScript>()!.DieFunction();
        Assert.Equal((5, 8), (fx.Counter.KilledEnemies, fx.Store.GetInt(PrefKeys.TotalKills)));
        Assert.Empty(DropsOn(fx, 2));

        fx.Run(5.2f);
        Assert.Empty(fx.Grunts);
        // The point is still there, so the replacement stopped before using it up.
        Assert.NotNull(fx.World.Find("Point"));
    }

    [Fact]
    public void A_teammates_death_counts_nothing_drops_nothing_and_asks_for_no_one_but_its_body_still_goes()
    {
        // The tag "Helper" is what makes this agent a teammate; the scene is otherwise the same as
        // for an enemy.
        using var fx = new ReserveFixture(Agent("Helper", 2));
        fx.Store.SetInt(PrefKeys.TotalKills, 7);
        fx.Obj("Agent").Get<DieScript>()!.DieFunction();
        Assert.Equal((0, 7), (fx.Counter.KilledEnemies, fx.Store.GetInt(PrefKeys.TotalKills)));
        Assert.Empty(DropsOn(fx, 2));
        Assert.False(fx.Obj("Agent/Wolf").ActiveSelf);
        Assert.NotNull(fx.Obj("Agent/Marker").Get<SoundSource>());
        Assert.True(fx.Obj("Agent/Body").Get<SoundSource>()!.Enabled);

        // The death enables the body's timed removal, which drops the aim point at once but keeps
        // the body for its two seconds.
        fx.Run(0.1f);
        Assert.Null(fx.World.Find("Aim"));
        Assert.NotNull(fx.World.Find("Body"));
        fx.Run(2.1f);
        Assert.Null(fx.World.Find("Body"));
        // 0.1 + 2.1 + 3 = 5.2 seconds, past the time at which an enemy's replacement would have
        // come.
        fx.Run(3f);
        Assert.Empty(fx.Grunts);
    }

    [Fact]
    public void An_enemys_off_screen_marker_goes_at_its_death_and_a_replacement_comes_five_seconds_later_at_the_point()
    {
        using var fx = new ReserveFixture(Agent("Untagged", 1));
        fx.Obj("Agent").Get<DieScript>()!.DieFunction();
        fx.Run(0.05f);
        // The marker's component is removed while its object stays.
        Assert.Null(fx.Obj("Agent/Marker").Get<SoundSource>());

        fx.Run(4.8f);
        Assert.Empty(fx.Grunts);
        // 0.05 + 4.8 = 4.85 seconds was too early; this reaches 5.15. The replacement appears at
        // the point and uses it up.
        fx.Run(0.3f);
        var grunt = Assert.Single(fx.Grunts);
        Assert.Equal(new Vector3(0, 0, 10), grunt.Transform.Position);
        Assert.Null(fx.World.Find("Point"));
    }

    [Theory]
    // The second death's point is compared with the distance of the first one's (10).
    [InlineData(20f, 1)]
    [InlineData(10f, 2)]
    [InlineData(5f, 2)]
    public void Two_deaths_within_five_seconds_replace_the_second_only_if_its_point_is_no_farther(float second, int expected)
    {
        using var fx = new ReserveFixture($$"""
              - { name: A, components: [{ DieScript: {} }] }
              - { name: B, components: [{ DieScript: {} }] }
              - { name: P1, tag: EnemyPoint, transform: { position: [0, 0, 10] } }
              - { name: P2, tag: EnemyPoint, transform: { position: [{{second}}, 0, 0] } }
            """);
        fx.Obj("A").Get<DieScript>()!.DieFunction();
        fx.Run(1f);
        fx.Obj("B").Get<DieScript>()!.DieFunction();
        // The second death comes one second after the first, so its replacement is due at about 6
        // and the run ends at 7. P1 is used up in each row; P2 at 20 is rejected and stays in the
        // scene, while at 10 or 5 it is used as well.
        fx.Run(6f);
        Assert.Equal(expected, fx.Grunts.Count);
        Assert.Null(fx.World.Find("P1"));
        Assert.Equal(expected == 1, fx.World.Find("P2") != null);
    }

    [Fact]
    public void A_replacer_given_fewer_than_four_templates_draws_only_from_those_it_has()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            using var fx = new ReserveFixture(Agent("Untagged", 1));
            Ridgeline.Platform.Maths.Rand.Seed(seed);
            var replacer = fx.Obj("Scripts").Get<CreateNewEnemyForPlayer>()!;
            // Cut to one template. A pick over a fixed four would run past the end of the array
            // for some seeds, so each of the eight must still give one enemy.
            replacer.EnemyToInstantite = new[] { replacer.EnemyToInstantite[0] };
            fx.Obj("Agent").Get<DieScript>()!.DieFunction();
            fx.Run(5.2f);
            Assert.Single(fx.Grunts);
        }
    }

    [Fact]
    public void With_no_point_left_a_replacement_does_nothing()
    {
        using var fx = new ReserveFixture("""
              - { name: A, components: [{ DieScript: {} }] }
            """);
        fx.Obj("A").Get<DieScript>()!.DieFunction();
        // The delay runs out with nothing tagged EnemyPoint to use; the kill was counted
        // regardless.
        fx.Run(5.5f);
        Assert.Empty(fx.Grunts);
        Assert.Equal(1, fx.Counter.KilledEnemies);
    }

    [Fact]
    public void A_helicopter_releases_its_riders_three_seconds_apart_and_then_leaves()
    {
        using var fx = new ReserveFixture("""
              - name: Heli
                transform: { position: [0, 20, 0] }
                components:
                  - Animator: {}
                  - EnemyDrop: { EnemiesToDrop: [{ ref: Heli/R0 }, { ref: Heli/R1 }, { ref: Heli/R2 }], TimeToDropFirstEnemy: 2, Heli: { ref: Heli } }
                children:
                  - { name: R0, active: false }
                  - { name: R1, active: false }
                  - { name: R2, active: false }
            """);
        var heli = fx.Obj("Heli");
        // A rider counts as released once it has no parent, so being detached from the helicopter
        // is the sign.
        int Released() => new[] { "R0", "R1", "R2" }.Count(n => fx.World.Find(n) is { } r && r.Transform.Parent == null);
        var anim = heli.Get<Animator>()!;

        // The first rider goes at 2 seconds, the others at 5 and 8, and the Heli2 bool is set at
        // 11, one more gap of three after the last. The rows lie just before and after these
        // moments, and the one at 20 shows that nothing further happens.
        var expected = new (float At, int Released, bool Gone)[] { (1.9f, 0, false), (2.1f, 1, false), (4.9f, 1, false),
            (5.1f, 2, false), (8.1f, 3, false), (10.9f, 3, false), (11.1f, 3, true), (20f, 3, true) };
        // The clock starts at one frame, not at zero, and Run takes a duration, so each row runs
        // only the difference from the row before.
        float now = 1f / 60f;
        foreach (var (at, released, gone) in expected)
        {
            fx.Run(at - now);
            now = at;
            // The time is part of both tuples so that a failure shows which row it came from.
            Assert.Equal((at, released, gone), (at, Released(), anim.GetBool("Heli2")));
        }
        // Detaching keeps the rider's world position, here the helicopter's own.
        Assert.Equal(new Vector3(0, 20, 0), fx.World.Find("R2")!.Transform.Position);
        Assert.Equal(3, heli.Get<EnemyDrop>()!.i);
    }

    [Fact]
    public void A_helicopter_with_no_riders_just_leaves()
    {
        using var fx = new ReserveFixture("""
              - { name: Heli, components: [{ Animator: {} }, { EnemyDrop: { TimeToDropFirstEnemy: 1, Heli: { ref: Heli } } }] }
            """);
        // The first delay of 1 second plus one gap of three, with a small margin; the missing
        // rider list must not stop the departure.
        fx.Run(4.2f);
        Assert.True(fx.Obj("Heli").Get<Animator>()!.GetBool("Heli2"));
    }

    [Fact]
    public void The_alert_raises_the_soldiers_ranges_to_500_when_switched_on_and_only_then()
    {
        using var fx = new ReserveFixture("""
              - name: Guard
                components:
                  - AI: { isEnemy: true, listenRange: 20, attackRange: 30, shootRange: 40 }
                  - AlertEnemy: { enabled: false }
            """);
        var ai = fx.Obj("Guard").Get<AI>()!;
        // While AlertEnemy is disabled the ranges keep the values from the scene.
        fx.Run(0.1f);
        Assert.Equal((20f, 30f, 40f), (ai.listenRange, ai.attackRange, ai.shootRange));
        fx.Obj("Guard").Get<AlertEnemy>()!.Enabled = true;
        fx.Run(0.05f);
        Assert.Equal((500f, 500f, 500f), (ai.listenRange, ai.attackRange, ai.shootRange));
        // A value other than 500 shows whether switching the alert off and on raises the range
        // again; it must stay at 60, as the raise happens once.
        ai.listenRange = 60f;
        fx.Obj("Guard").Get<AlertEnemy>()!.Enabled = false;
        fx.Obj("Guard").Get<AlertEnemy>()!.Enabled = true;
        fx.Run(0.05f);
        Assert.Equal(60f, ai.listenRange);
    }
}
