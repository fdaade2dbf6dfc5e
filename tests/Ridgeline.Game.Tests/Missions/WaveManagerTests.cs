/*
 * Tests the wave game type on a small built range, and the in-scene menu that switches TestRange
 * between its three game types. For the waves, a scene text with a WaveManager goes into a player
 * fixture, which is reloaded with the game type set; the tests then step frames and compare the
 * on-screen lines with the soldiers that hunt the player. For the menu, a click stores the game
 * type in the shared progress, and only the next load of the scene puts the matching group of
 * soldiers in place.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Game.Tests.Characters;
using Ridgeline.Game.Tests.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>The wave game type on a small range: two spawn points 25 m ahead of the player, short warm-up and pause.</summary>
public class WaveManagerTests
{
    /// <summary>
    /// With the $$ prefix only double braces insert a value, so the single ones stay as scene text.
    /// A stands at x = -10 and B at x = 10, so the sign of a soldier's X tells which point it came
    /// from.
    /// </summary>
    static string Waves(string points = "[ { ref: Waves/A }, { ref: Waves/B } ]", string templates = "[ { template: soldier_enemy } ]") => $$"""
          - name: Waves
            components:
              - WaveManager: { EnemiesObjects: {{templates}}, spawnPoints: {{points}}, warmupTime: 3, completeTime: 2, spawnInterval: 0.5 }
            children:
              - { name: A, transform: { position: [-10, 0, 25], rotation: [0, 180, 0] } }
              - { name: B, transform: { position: [10, 0, 25], rotation: [0, 180, 0] } }
        """;

    /// <summary>The fixture reloaded in the wave game type, so the player's wave lines are on; the player cannot die.</summary>
    static PlayerCoreFixture WaveRange(string objects)
    {
        var f = new PlayerCoreFixture(objects);
        // The type has to be set before the reload, as the scene sets up the player's wave lines
        // for it while loading.
        Progress.Current.GameType = 2;
        f.World.LoadSceneNow("Range");
        f.Player.invulnerable = true;
        return f;
    }

    static string WaveLine(PlayerCoreFixture f) => f.Player.waveUiObj!.Get<Text>()!.String;
    static string WarmupLine(PlayerCoreFixture f) => f.Player.warmupUiObj!.Get<Text>()!.String;
    static string ShadowWarmupLine(PlayerCoreFixture f) => f.Player.warmupUiObjShadow!.Get<Text>()!.String;
    /// <summary>
    /// Living soldiers only; one without a damage component counts as living, since the pattern
    /// rejects only a component at 0 hit points or less. The list is a snapshot, so killing its
    /// members does not change it.
    /// </summary>
    static List<AI> Hunters(World w) => w.FindAll<AI>().Where(a => a.huntPlayer && a.CharacterDamageComponent is not { hitPoints: <= 0f }).ToList();

    static void Kill(AI soldier) =>
        soldier.Object.Get<CharacterDamage>()!.ApplyDamage(10000f, Vector3.UnitZ, Vector3.Zero, null, isPlayer: true, isExplosion: false);

    static void RunUntil(PlayerCoreFixture f, Func<bool> done, float atMost)
    {
        // Counts 60 frames to the second, so 2 s allows up to 120 steps. The condition is tested
        // before each step, which leaves the world at the first frame where it holds.
        for (int i = 0; i < atMost * 60f && !done(); i++) f.Step();
        Assert.True(done(), "it did not happen in time");
    }

    [Fact]
    public void A_wave_follows_its_warm_up_counts_down_with_each_kill_and_the_next_one_is_larger()
    {
        using var f = WaveRange(Waves());
        var waves = f.World.Find("Waves")!.Get<WaveManager>()!;
        f.Step();
        Assert.Equal("Warmup Time : 3", WarmupLine(f));
        Assert.Equal("Wave 0 - Remaining : 0", WaveLine(f));
        // More than one second of the three has gone, so the line reads 2.
        f.Run(1.2f);
        Assert.Equal("Warmup Time : 2", WarmupLine(f));
        Assert.Equal("Warmup Time : 2", ShadowWarmupLine(f));
        Assert.Empty(Hunters(f.World));

        RunUntil(f, () => waves.waveBegins, 2f);
        // The lines update before the manager within a frame, so the start of the wave shows one
        // step later.
        f.Step();
        Assert.Equal("INCOMING WAVE", WarmupLine(f));
        // The full size of the wave counts as remaining right from its start.
        Assert.Equal("Wave 1 - Remaining : 2", WaveLine(f));
        // Just over one spawn interval of 0.5 s, enough for the second soldier to come in.
        f.Run(0.6f);
        var first = Hunters(f.World);
        Assert.Equal(2, first.Count);
        // One from each point, in turn.
        Assert.Single(first, a => a.Transform.Position.X < 0f);
        Assert.Single(first, a => a.Transform.Position.X > 0f);

        // The lines sit above the manager in the scene, so they show a change a frame later.
        Kill(first[0]);
        f.Step(2);
        Assert.Equal("Wave 1 - Remaining : 1", WaveLine(f));
        Assert.Equal("INCOMING WAVE", WarmupLine(f));
        Kill(first[1]);
        f.Step(2);
        Assert.Equal("Wave 1 - Remaining : 0", WaveLine(f));
        Assert.Equal("WAVE COMPLETE", WarmupLine(f));
        Assert.Equal("WAVE COMPLETE", ShadowWarmupLine(f));

        // Just past the completeTime of 2 s, after which the warm-up starts again from 3.
        f.Run(2.1f);
        Assert.Equal("Warmup Time : 3", WarmupLine(f));
        RunUntil(f, () => waves.waveBegins, 3.5f);
        // Covers two spawn intervals, 1 s, so the third soldier of the larger wave is in.
        f.Run(1.2f);
        Assert.Equal("Wave 2 - Remaining : 3", WaveLine(f));
        Assert.Equal(3, Hunters(f.World).Count);
    }

    [Fact]
    public void A_steady_warm_up_allocates_nothing()
    {
        using var f = WaveRange(Waves());
        // Lets the work of the first frames pass before anything is measured.
        f.Run(0.4f);
        long least = long.MaxValue;
        // Three runs of a third of a second: at most one of them sees the count go down a second.
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(20);
            // The 1.4 s stepped in all cross one whole second of the countdown, and the run that
            // meets it builds a new text. The smallest of the three results leaves that run out
            // and shows the steady cost.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Proves that the measured frames were still warm-up and not a wave.
        Assert.False(f.World.Find("Waves")!.Get<WaveManager>()!.waveBegins);
    }

    [Theory]
    [InlineData("[]", "[ { template: soldier_enemy } ]", "no spawn points")]
    [InlineData("[ { ref: Waves/A } ]", "[]", "no enemy templates")]
    public void Scene_data_it_cannot_run_on_is_named_once_and_brings_no_wave(string points, string templates, string problem)
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Warning && message.Contains("WaveManager")) warnings.Add(message); }
        // Attached before the scene loads, so that warnings given during loading are heard too.
        // The event is static, hence the finally block that detaches the handler.
        Log.Written += OnLog;
        try
        {
            using var f = WaveRange(Waves(points, templates));
            // Far longer than the 3 s warm-up, so a wave would have come by now and a warning
            // repeated each frame would have piled up.
            f.Run(8f);
            Assert.Equal(0, f.World.Find("Waves")!.Get<WaveManager>()!.waveNumber);
            Assert.Empty(Hunters(f.World));
            Assert.Equal("Wave 0 - Remaining : 0", WaveLine(f));
            Assert.Single(warnings, w => w.Contains(problem));
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }
}

/// <summary>The in-scene menu as TestRange places it: F10 opens it and its game types pick the soldiers of the next load.</summary>
public class TestRangeMainMenuTests
{
    /// <summary>
    /// The stored type differs from the expected one in each case, so the result can only come from
    /// the click.
    /// </summary>
    [Theory]
    [InlineData(MainMenu.StoryLabel, 1, 0, "Targets")]
    [InlineData(MainMenu.FactionLabel, 0, 1, "FactionWar")]
    [InlineData(MainMenu.WavesLabel, 0, 2, "WaveSurvival")]
    public void Its_game_types_switch_the_range_to_their_own_group_of_soldiers(string label, int storedBefore, int gameType, string group)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.GameType, storedBefore);
        using var world = TestRangeSoldierTests.Range(store);
        var menu = world.FindFirst<CameraControl>()!.Transform.Parent!.Object.Get<MainMenu>()!;
        Assert.False(menu.Enabled);
        Assert.Null(world.Find("MainMenuOverlay"));

        world.Controls.Tap("Main Menu");
        world.StepFrames(2);
        Assert.True(menu.Enabled);
        Assert.NotNull(world.Find("MainMenuOverlay"));
        // The open menu stops time.
        Assert.Equal(0f, Time.Scale);

        world.Find(label)!.Get<Button>()!.Click();
        world.StepFrames(2);
        // The new type is in the progress already, but the groups are checked only after the
        // reload below.
        Assert.Equal(gameType, Progress.Current.GameType);
        Assert.False(menu.Enabled);
        Assert.Null(world.Find("MainMenuOverlay"));

        world.LoadSceneNow("TestRange");
        world.RunFor(1f);
        // Fetched again, because the reload builds a new menu.
        menu = world.FindFirst<CameraControl>()!.Transform.Parent!.Object.Get<MainMenu>()!;
        // A group's place in the list equals its game type: 0 Targets, 1 FactionWar, 2
        // WaveSurvival.
        Assert.Equal(new[] { "Targets", "FactionWar", "WaveSurvival" }, menu.NpcGroups.Select(g => g!.Name));
        Assert.All(menu.NpcGroups, g => Assert.Equal(g!.Name == group, g.ActiveSelf));
        var waves = menu.NpcGroups[2]!.Get<WaveManager>()!;
        // After 1 s a running manager has counted its warm-up below the full time; in the other
        // types its group is off.
        Assert.Equal(gameType == 2, waves.IsActiveAndEnabled && waves.warmup < waves.warmupTime);
        Assert.Equal(gameType == 2, world.FindFirst<FPSPlayer>()!.waveUiObj!.ActiveSelf);
        // The range's reserve brings in soldiers after deaths; the waves would not count them, so it is off for them.
        Assert.Equal(gameType != 2, world.Find("EnemyReserve") != null);
    }

    [Fact]
    public void In_faction_war_the_two_sides_fight_each_other()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.GameType, 1);
        using var world = TestRangeSoldierTests.Range(store);
        // Takes only soldiers placed directly under the group, not any nested deeper.
        var sides = world.Find("FactionWar")!.GetAllInChildren<AI>().Where(a => a.Transform.Parent!.Object.Name == "FactionWar").ToList();
        Assert.Equal(6, sides.Count);
        // Kept per soldier, so that a loss shows whatever hit points each one started with.
        var start = sides.ToDictionary(a => a, a => a.Object.Get<CharacterDamage>()!.hitPoints);
        world.Find("FPS Player")!.Get<FPSPlayer>()!.invulnerable = true;
        world.RunFor(25f);
        // Each side has drawn blood from the other without the player firing a shot.
        foreach (bool enemies in new[] { false, true })
            Assert.Contains(sides, a => a.isEnemy == enemies && a.Object.Get<CharacterDamage>()!.hitPoints < start[a]);
    }
}
