/*
 * Checks the script that brings the player's teammate into a level, keeps its health bar current
 * and calls a replacement when the teammate is gone. Most tests run in a small camp built from
 * generated scene text and templates, where the delay and the health are round numbers. Each of
 * these creates a camp with an equipped number, advances game time around the delay, and looks at
 * the tagged mates and the bar's fill. The last test repeats the cycle in a real mission level,
 * where the teammate carries the full soldier brain and its death must leave the kill counts
 * alone.
 */
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Characters;

/// <summary>The teammate's bar, its arrival and respawn in a small camp, and the equipped teammate in a real level.</summary>
public class TeammateTests
{
    /// <summary>
    /// Seconds, written into the camp's scene as the respawn time. The tests measure their waits
    /// from the same constant, so changing it moves both together.
    /// </summary>
    const float Delay = 3f;

    /// <summary>
    /// A camp with the HUD bar, the spawn point and a HelperScript over three stand-in teammates (tagged "Helper",
    /// each an agent health with the death hook); no teammate at the start.
    /// </summary>
    sealed class Camp : IDisposable
    {
        readonly TestContent _content;
        public readonly World World;

        /// <summary>
        /// The equipped number goes into the store before the scene loads, because the helper
        /// script is expected to hold it from the start. The mate templates must also be written
        /// before the load, since the scene refers to them by name.
        /// </summary>
        public Camp(int equipped)
        {
            TestSession.Reset();
            // The bar starts at 0.7, a value no test expects, so a later reading of 0 or 1 proves
            // that the script wrote it.
            var content = new TestContent("teammate").Build("Camp").Scene("Camp", $$"""
                  - name: Bar
                    components: [{ Image: { Fill: 0.7 } }]
                  - name: Icon
                    components: [{ Image: {} }]
                  - name: HelperSpawn
                    transform: { position: [4, 0, 2], rotation: [0, 90, 0] }
                  - name: Scripts
                    components:
                      - EnemyCounter: { TotalEnemies: 5 }
                      - HelperScript: { HelperHealthImage: { ref: Bar, component: Image }, HelperIcon: { ref: Icon, component: Image },
                          HelperTransform: { ref: HelperSpawn }, HelperAIPrefabs: [{ template: mate0 }, { template: mate1 }, { template: mate2 }],
                          TimeToSpawnHelperAiAgain: {{Delay}} }
                """);
            // Each mate has 10 health, which is exactly a full bar, and a name carrying its
            // number, so a test can tell which template was used.
            for (int n = 0; n < 3; n++)
                content.Write($"templates/mate{n}.yaml", $"template: mate{n}\nobject:\n  name: Mate{n}\n  tag: Helper\n  components:\n    - AgentHealth: {{ health: 10 }}\n    - DieScript: {{}}\n");
            _content = content;
            var store = PreferenceStore.InMemory();
            store.SetInt(PrefKeys.EquippedTeammate, equipped);
            World = TestWorld.Create(store, _content.Source(), strict: false);
            World.LoadSceneNow("Camp");
            // One frame lets the scripts start, so a new camp already shows an empty bar instead
            // of the 0.7 from the scene.
            World.Step(1f / 60f);
        }

        public HelperScript Helper => World.Find("Scripts")!.Get<HelperScript>()!;
        public float Fill => World.Find("Bar")!.Get<Image>()!.Fill;
        public List<SceneObject> Mates => World.FindAllWithTag(HelperScript.HelperTag);
        public void Run(float seconds) => World.RunFor(seconds);

        /// <summary>
        /// The world goes first because it was created on the content's source.
        /// </summary>
        public void Dispose()
        {
            World.Dispose();
            _content.Dispose();
        }
    }

    /// <summary>
    /// The fill is health divided by 10 and stops at 1: 5 gives 0.5, 0.5 gives 0.05, and 15 stays
    /// at 1 instead of 1.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(15f, 1f)]
    [InlineData(0.5f, 0.05f)]
    public void The_bar_shows_the_agent_health_on_a_ten_point_scale(float health, float fill)
    {
        using var camp = new Camp(0);
        camp.Run(Delay + 0.1f);
        // Sets the field directly, without a damage call, so the next frame must pick the value up
        // from the health itself.
        camp.Mates.Single().Get<AgentHealth>()!.health = health;
        camp.Run(1f / 60f);
        Assert.Equal(fill, camp.Fill, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_first_teammate_arrives_after_the_delay_and_each_absence_brings_exactly_one_more(int equipped)
    {
        using var camp = new Camp(equipped);
        Assert.Equal(equipped, camp.Helper.HelperNo);
        Assert.Empty(camp.Mates);
        Assert.Equal(0f, camp.Fill);
        // Looks on both sides of the delay: nobody at about 2.8 seconds, one mate at about 3.2.
        camp.Run(Delay - 0.2f);
        Assert.Empty(camp.Mates);
        camp.Run(0.4f);
        var mate = Assert.Single(camp.Mates);
        Assert.Equal($"Mate{equipped}", mate.Name);
        Assert.Equal(new System.Numerics.Vector3(4, 0, 2), mate.Transform.Position);
        Assert.Equal(1f, camp.Fill, 3);

        // Half a delay after the loss there is still no mate, the flag is down and the bar is
        // empty. Two more delays then leave time for a second arrival, so finding a single mate
        // proves that one absence asks for only one replacement.
        for (int round = 0; round < 3; round++)
        {
            camp.World.Destroy(camp.Mates.Single());
            camp.Run(Delay * 0.5f);
            Assert.Empty(camp.Mates);
            Assert.False(camp.Helper.flag);
            Assert.Equal(0f, camp.Fill);
            camp.Run(Delay * 2f);
            Assert.Single(camp.Mates);
        }
    }

    [Fact]
    public void A_dead_teammate_whose_body_remains_shows_an_empty_bar_and_holds_back_the_next_one()
    {
        using var camp = new Camp(1);
        camp.Run(Delay + 0.1f);
        var body = camp.Mates.Single();
        body.Get<AgentHealth>()!.Damage(25f);
        // Waits three full delays with the body still in the scene. The tag search keeps finding
        // it, so no new mate may come, although the health is used up.
        camp.Run(Delay * 3f);
        Assert.Same(body, camp.Mates.Single());
        Assert.Equal(0f, camp.Fill);

        // Only removing the body counts as an absence and starts the wait for the next mate.
        camp.World.Destroy(body);
        camp.Run(Delay + 0.5f);
        Assert.NotSame(body, camp.Mates.Single());
        // The agent's death hook counts nothing for a teammate.
        Assert.Equal(0, camp.World.Find("Scripts")!.Get<EnemyCounter>()!.KilledEnemies);
        Assert.Equal(0, Progress.Current.TotalKills);
    }

    /// <summary>
    /// The camp lists three templates, numbers 0 to 2, so 7 has none to create.
    /// </summary>
    [Fact]
    public void An_unknown_teammate_number_leaves_the_level_without_one_and_does_not_fail()
    {
        using var camp = new Camp(7);
        camp.Run(Delay * 3f);
        Assert.Empty(camp.Mates);
        // The script may either have its flag up or still have the spawn call waiting; both count
        // as carrying on without a failure.
        Assert.True(camp.Helper.flag || camp.Helper.IsCallPending(nameof(HelperScript.GenerateNewHelper)));
    }

    [Fact]
    public void In_a_real_level_the_equipped_teammate_arrives_follows_and_is_replaced_after_its_death_with_no_kill_counted()
    {
        using var world = RealMissionWorld.Create();
        world.Store!.SetInt(PrefKeys.EquippedTeammate, 1);
        var level = world.LaunchLevel("Dockyard_NewEnv", 0);
        var helper = level.Get<HelperScript>()!;
        Assert.Equal("team/teammate_1", helper.HelperIcon!.Sprite!.Name);
        Assert.Null(world.FindWithTag(HelperScript.HelperTag));

        world.RunFor(helper.TimeToSpawnHelperAiAgain + 0.2f);
        var mate = world.FindWithTag(HelperScript.HelperTag)!;
        Assert.Equal("Teammate1", mate.Name);
        var brain = mate.Get<AI>()!;
        Assert.True(brain.followPlayer);
        Assert.False(brain.isEnemy);
        Assert.Equal(1, brain.factionNum);
        Assert.Equal(1f, helper.HelperHealthImage!.Fill, 3);

        var health = mate.Get<CharacterDamage>()!;
        var enemy = world.FindAll<AI>().First(a => a.isEnemy);
        // Half of the current hit points is taken, with an enemy as the source, so the bar should
        // read 0.5 whatever the template's health is.
        health.ApplyDamage(health.hitPoints / 2f, default, enemy.Transform.Position, enemy.Transform, false, false);
        world.StepFrames(1);
        Assert.Equal(0.5f, helper.HelperHealthImage.Fill, 2);

        var counter = world.Find("Scripts")!.Get<EnemyCounter>()!;
        // Both counts are read just before the lethal hit, so the later checks see only what the
        // teammate's death might add.
        int kills = counter.KilledEnemies, total = Progress.Current.TotalKills;
        health.ApplyDamage(1000f, default, enemy.Transform.Position, enemy.Transform, false, false);
        world.StepFrames(1);
        Assert.Equal(0f, helper.HelperHealthImage.Fill);
        Assert.Equal(kills, counter.KilledEnemies);
        Assert.Equal(total, Progress.Current.TotalKills);

        // The body has to be removed first and the delay runs after that, so the wait is the sum
        // of both times plus a margin.
        world.RunFor(health.bodyStayTime + helper.TimeToSpawnHelperAiAgain + 0.5f);
        Assert.True(mate.IsDestroyed);
        var next = Assert.Single(world.FindAllWithTag(HelperScript.HelperTag));
        Assert.Equal("Teammate1", next.Name);
        Assert.Equal(kills, counter.KilledEnemies);
    }
}
