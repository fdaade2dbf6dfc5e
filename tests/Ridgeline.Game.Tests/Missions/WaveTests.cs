using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Tests.Characters;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// Waves released by deaths: agents whose death hook raises their wave event, bound to a level's counters, in the
/// enemy-supply yard; and the shipped wave levels played by killing what stands.
/// </summary>
public class WaveTests
{
    /// <summary>
    /// "Waves" with the given counters and, below it, the four wave objects (NextObjects left empty unless asked), and
    /// <paramref name="agents"/> agents whose wave event steps every named counter.
    /// </summary>
    static ReserveFixture Yard(string counters, int agents, string[] steps, bool withNext = true, string tag = "Untagged")
    {
        string next = withNext ? ", NextObjects: { ref: Waves/Next }" : "";
        string bindings = string.Join(", ", steps.Select(s => $"{{ target: Waves, component: SurvivalWave, method: {s} }}"));
        var objects = $$"""
              - name: Waves
                components:
                  - SurvivalWave: { {{counters}}, SecondWave: { ref: Waves/Wave2 }, ThirdWave: { ref: Waves/Wave3 }, FourthWave: { ref: Waves/Wave4 }{{next}} }
                children:
                  - { name: Wave2, active: false }
                  - { name: Wave3, active: false }
                  - { name: Wave4, active: false }
                  - { name: Next, active: false }

            """;
        for (int i = 0; i < agents; i++)
            objects += $$"""
                  - name: Agent{{i}}
                    tag: {{tag}}
                    components:
                      - DieScript: {}
                      - SurvivalDie: { onDie: [{{bindings}}] }

                """;
        return new ReserveFixture(objects);
    }

    static SurvivalWave Waves(ReserveFixture fx) => fx.Obj("Waves").Get<SurvivalWave>()!;

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]   // a counter starting at 0 never switches its wave
    [InlineData(-2, 0)]
    public void A_counter_switches_its_wave_on_at_the_death_that_brings_it_to_exactly_zero_and_never_again(int start, int expectedAt)
    {
        using var fx = Yard($"NumberOfEnemiesToOnSecondWave: {start}", 5, new[] { nameof(SurvivalWave.DecreaseNumberOfEnemiesToOnSecondWave) });
        var wave = fx.Obj("Waves/Wave2");
        var switchedAt = new List<int>();
        for (int death = 1; death <= 5; death++)
        {
            fx.Obj($"Agent{death - 1}").Get<DieScript>()!.DieFunction();
            if (wave.ActiveSelf)
            {
                switchedAt.Add(death);
                // Off again by hand: a later death must not bring it back.
                wave.SetActive(false);
            }
        }
        Assert.Equal(expectedAt == 0 ? Array.Empty<int>() : new[] { expectedAt }, switchedAt);
        Assert.Equal(start - 5, Waves(fx).NumberOfEnemiesToOnSecondWave);
    }

    [Fact]
    public void Each_counter_releases_its_own_object_as_the_deaths_bound_to_it_come_in()
    {
        var steps = new[]
        {
            nameof(SurvivalWave.DecreaseEnemyCounter), nameof(SurvivalWave.DecreaseNumberOfEnemiesToOnSecondWave),
            nameof(SurvivalWave.DecreaseNumberOfEnemiesToOnThirdWave), nameof(SurvivalWave.DecreaseNumberOfEnemiesToOnFourthWave),
            nameof(SurvivalWave.DecreaseNumberOfEnemiesToOnNextObject),
        };
        using var fx = Yard("TotalEnemiesForThisWave: 4, NumberOfEnemiesToOnSecondWave: 1, NumberOfEnemiesToOnThirdWave: 2, "
                            + "NumberOfEnemiesToOnFourthWave: 3, NumberOfEnemiesToOnNextObject: 4", 4, steps);
        string[] order = { "Wave2", "Wave3", "Wave4", "Next" };
        for (int death = 1; death <= 4; death++)
        {
            fx.Obj($"Agent{death - 1}").Get<DieScript>()!.DieFunction();
            var on = order.Where(n => fx.Obj("Waves/" + n).ActiveSelf).ToArray();
            Assert.Equal(order.Take(death).ToArray(), on);
        }
        Assert.Equal(0, Waves(fx).TotalEnemiesForThisWave);
    }

    [Fact]
    public void An_empty_next_object_is_passed_over_when_its_counter_runs_out()
    {
        using var fx = Yard("NumberOfEnemiesToOnSecondWave: 1, NumberOfEnemiesToOnNextObject: 1", 1,
            new[] { nameof(SurvivalWave.DecreaseNumberOfEnemiesToOnNextObject), nameof(SurvivalWave.DecreaseNumberOfEnemiesToOnSecondWave) },
            withNext: false);
        fx.Obj("Agent0").Get<DieScript>()!.DieFunction();
        // The listener after the empty object still ran.
        Assert.True(fx.Obj("Waves/Wave2").ActiveSelf);
        Assert.Equal(0, Waves(fx).NumberOfEnemiesToOnNextObject);
        Assert.False(fx.Obj("Waves/Next").ActiveSelf);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Helper")]   // a teammate counts no kill but still raises its wave event
    public void Every_death_call_raises_the_wave_event_even_on_an_agent_already_dead(string tag)
    {
        using var fx = Yard("NumberOfEnemiesToOnSecondWave: 2", 1, new[] { nameof(SurvivalWave.DecreaseNumberOfEnemiesToOnSecondWave) }, tag: tag);
        var die = fx.Obj("Agent0").Get<DieScript>()!;
        die.DieFunction();
        Assert.False(fx.Obj("Waves/Wave2").ActiveSelf);
        die.DieFunction();
        Assert.True(fx.Obj("Waves/Wave2").ActiveSelf);
        Assert.Equal(tag == "Helper" ? 0 : 1, fx.Counter.KilledEnemies);
    }
}

/// <summary>The shipped wave levels: each wave comes on only when the one before it is down, and the level is won by the last kill.</summary>
public sealed class WaveLevelTests : IDisposable
{
    readonly World _world = RealMissionWorld.Create();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("Dockyard_NewEnv", 6, new[] { "Wave2" })]
    [InlineData("GunStrike", 6, new[] { "Wave2", "Wave3" })]
    public void Each_wave_comes_on_when_the_one_before_is_down_and_the_last_kill_wins_the_level(string scene, int level, string[] waves)
    {
        var lv = _world.LaunchLevel(scene, level);
        var counter = EnemyCounter.Instance!;
        var later = waves.Select(w => lv.Transform.Find(w)!.Object).ToList();

        int kills = 0;
        for (int wave = 0; wave <= later.Count; wave++)
        {
            var standing = _world.FindAll<CharacterDamage>().Where(d => d.isEnemy && !d.IsDead && d.Object.ActiveInScene).ToList();
            Assert.NotEmpty(standing);
            for (int i = 0; i < standing.Count; i++)
            {
                // Before the wave's last death the next wave waits; after it, it is in play.
                if (wave < later.Count) Assert.False(later[wave].ActiveSelf, $"{later[wave].Name} on after {i} of {standing.Count} deaths");
                standing[i].ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, true, false);
                kills++;
                _world.StepFrames(1);
            }
            if (wave < later.Count) Assert.True(later[wave].ActiveSelf, $"{later[wave].Name} still off after its wave fell");
        }
        Assert.Equal(counter.TotalEnemies, kills);
        Assert.Equal(kills, counter.KilledEnemies);
        Assert.True(GameStat.instance!.SuccessStarted);
    }
}
