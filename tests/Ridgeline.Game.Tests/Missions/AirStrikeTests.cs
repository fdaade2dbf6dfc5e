/*
 * Tests the air strike both in shipped mission scenes and in a small scene written out below.
 * StartMission and StartFixture each build a world, load a scene and step one frame so that
 * SpawnAirStrike.instance can be used; the tests then press or call the strike and advance time.
 * The checks sit just before and just after the two delays, one second until the strike is ready
 * and two seconds from press to damage. The world and the time scale are put back in Dispose,
 * while the small scene's content is released by the tests that build it.
 */
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// The air strike on the mission HUD: ready one second into the level, and each press dealing 200 two seconds later
/// to every active character with character health, as the player's hit.
/// </summary>
public sealed class AirStrikeTests : IDisposable
{
    const float Frame = 1f / 60f;
    World _world = null!;

    /// <summary>
    /// The time scale is static and would carry over into the next test, so it is set back to 1.
    /// The world is null if a test failed before creating one.
    /// </summary>
    public void Dispose()
    {
        Time.Scale = 1f;
        _world?.Dispose();
    }

    /// <summary>
    /// Read from the static instance at each use, so it follows the scene that is loaded. It is
    /// null until a scene with a strike has started.
    /// </summary>
    SpawnAirStrike Strike => SpawnAirStrike.instance!;

    void StartMission(string scene)
    {
        _world = RealMissionWorld.Create();
        _world.LoadSceneNow(scene);
        _world.Step(Frame);
        // Only the strike hurts the soldiers here: the level switches auto-shoot on at its start, and it would fire
        // at whoever's auto-assist box the opening view meets.
        Progress.Current.AutoShoot = 0;
        Assert.True(SpawnAirStrike.instance.IsPresent(), $"no air strike in '{scene}'");
    }

    /// <summary>
    /// Copied to a list so that the same soldiers can be checked after the strike, when some of
    /// them are dead. Inactive characters are not found.
    /// </summary>
    List<CharacterDamage> Living() => _world.FindAll<CharacterDamage>().Where(c => !c.IsDead).ToList();

    [Theory]
    [InlineData("Dockyard_NewEnv")]
    [InlineData("GunStrike")]
    [InlineData("Sniper")]
    [InlineData("CoverFire")]
    public void Every_mission_has_the_strike_ready_a_second_in_and_it_hits_every_living_soldier_as_the_players_kill(string scene)
    {
        StartMission(scene);
        Assert.False(Strike.AirStrikeButton!.ActiveSelf);
        Assert.Equal(1f, Strike.Filler!.Fill);

        // The two runs bracket the one-second mark: the button is still hidden after 0.9 s and
        // shown after 1.1 s.
        _world.RunFor(0.9f);
        Assert.False(Strike.AirStrikeButton.ActiveSelf);
        _world.RunFor(0.2f);
        Assert.True(Strike.AirStrikeButton.ActiveInScene);
        Assert.Equal("Ready", Strike.RemainingTime!.String);
        Assert.Equal(1.025f, Strike.val, 4);
        Assert.Equal(1f, Strike.Filler.Fill);

        var soldiers = Living();
        Assert.NotEmpty(soldiers);
        // Health is noted per soldier before the press, because the expected result and the number
        // of kills both depend on it.
        var before = soldiers.ToDictionary(c => c, c => c.hitPoints);
        var player = _world.FindAll<FPSPlayer>().Single();
        float playerHealth = player.hitPoints;
        var counter = EnemyCounter.Instance!;
        int kills = counter.KilledEnemies;

        // Clicking creates the strike object at once, but the damage comes two seconds later: none
        // after 1.9 s, all of it after 2.1 s.
        Strike.AirStrikeButton.Get<Button>()!.Click();
        Assert.Single(_world.FindAll<AirStrikeBombing>());
        _world.RunFor(1.9f);
        Assert.All(soldiers, c => Assert.Equal(before[c], c.hitPoints));

        _world.RunFor(0.2f);
        Assert.All(soldiers, c => Assert.Equal(Math.Max(before[c] - SpawnAirStrike.StrikeDamage, 0f), c.hitPoints, 3));
        // Only enemies with at most 200 hit points die from one strike and raise the kill counter;
        // allies are hit too but are left out of this count.
        int killed = soldiers.Count(c => c.isEnemy && before[c] <= SpawnAirStrike.StrikeDamage);
        Assert.True(killed > 0);
        Assert.Equal(kills + killed, counter.KilledEnemies);
        Assert.Equal(playerHealth, player.hitPoints);
        // The button stays for the next strike.
        Assert.True(Strike.AirStrikeButton.ActiveInScene);
    }

    [Fact]
    public void Launched_from_the_menu_the_first_dockyard_level_is_won_by_one_strike()
    {
        _world = RealMissionWorld.Create();
        _world.StartAtMenu();
        Press("CampaignButton");
        _world.RunFor(8.1f);
        Press("Map1Button");
        Press("Level1-1");
        _world.RunFor(9.1f);
        Assert.Equal("Dockyard_NewEnv", _world.Scene!.Name);

        // The loading screen holds the level for a while; the strike is ready a second after it lets go.
        for (int i = 0; i < 15 * 60 && !Strike.AirStrikeButton!.ActiveInScene; i++) _world.Step(Frame);
        // The wait above gives up after 900 frames, or 15 s. If the button is still inactive then,
        // Press fails with its name.
        Press("StrikeButton");
        _world.RunFor(2.1f);
        Assert.All(_world.FindAll<CharacterDamage>().Where(c => c.isEnemy), c => Assert.True(c.IsDead, $"{c.Object.Path} lives"));
        var panel = GameStat.instance!.MissionAccomplishedPanel!;
        // Stops as soon as the panel appears and otherwise gives up after 900 frames, leaving the
        // next check to fail.
        for (int i = 0; i < 15 * 60 && !panel.ActiveInScene; i++) _world.Step(Frame);
        Assert.True(panel.ActiveInScene);
    }

    /// <summary>
    /// Calls the button's click directly, so it needs the object to be active but does not test
    /// whether something covers it on screen.
    /// </summary>
    void Press(string name)
    {
        var o = _world.Find(name);
        Assert.True(o != null, $"no active object '{name}' to press");
        o!.Get<Button>()!.Click();
    }

    /// <summary>
    /// Each object stands for one case: Tough survives two strikes, Weak has less than one strike's
    /// damage, Mate is an ally far away, Away is inactive, and Agent and Barrel keep their health
    /// in other components. Strike has no panel or countdown text, which the last test depends on.
    /// </summary>
    const string FixtureScene = @"
  - name: Strike
    components:
      - SpawnAirStrike:
          AirStrikePrefab: { template: air_strike }
          Filler: { ref: Strike/Bar, component: Image }
          AirStrikeButton: { ref: Strike/Button }
    children:
      - { name: Bar, components: [{ Image: { Fill: 0 } }] }
      - { name: Button, active: false }
  - { name: NPC Manager, components: [{ NPCRegistry: {} }] }
  - { name: Ground, transform: { position: [0, -0.5, 0], scale: [300, 1, 300] }, components: [{ BoxCollider: {} }] }
  - { name: Tough, template: soldier_enemy, transform: { position: [0, 0, 10] }, components: [{ CharacterDamage: { hitPoints: 500 } }] }
  - { name: Weak, template: soldier_enemy, transform: { position: [4, 0, 10] }, components: [{ CharacterDamage: { hitPoints: 150 } }] }
  - { name: Mate, template: soldier_ally, transform: { position: [-100, 0, -100] }, components: [{ CharacterDamage: { hitPoints: 500 } }] }
  - { name: Away, template: soldier_enemy, active: false, transform: { position: [8, 0, 10] }, components: [{ CharacterDamage: { hitPoints: 500 } }] }
  - { name: Agent, components: [{ AgentHealth: { health: 100 } }] }
  - { name: Barrel, template: explosive_barrel }
";

    /// <summary>
    /// Set by StartFixture and released in the finally block of the tests that call it; the mission
    /// tests leave it null.
    /// </summary>
    TestContent? _content;

    void StartFixture()
    {
        TestSession.Reset();
        _content = new TestContent("airstrike").CopyGame("templates").Build("Range").Scene("Range", FixtureScene);
        _world = TestWorld.Create(scenes: _content.Source());
        _world.LoadSceneNow("Range");
        _world.Step(Frame);
    }

    /// <summary>
    /// The first lookup finds active objects only, so an inactive one such as Away is found through
    /// the second search. Single throws if no character, or more than one, has the name.
    /// </summary>
    float HP(string name) => _world.Find(name) is { } o ? o.Get<CharacterDamage>()!.hitPoints
        : _world.FindAll<CharacterDamage>(includeInactive: true).Single(c => c.Object.Name == name).hitPoints;

    [Fact]
    public void Two_presses_deal_200_twice_to_active_characters_only_and_nothing_else_is_touched()
    {
        StartFixture();
        try
        {
            _world.RunFor(1.1f);
            // The strike is called directly because the Button object in this scene carries no
            // button component.
            Strike.SpawnPrefab();
            _world.RunFor(0.5f);
            Strike.SpawnPrefab();
            Assert.Equal(2, _world.FindAll<AirStrikeBombing>().Count);

            // This is 2.1 s after the first press but only 1.6 s after the second, so one hit has
            // landed and Tough goes from 500 to 300.
            _world.RunFor(1.6f); // the first strike lands
            Assert.Equal(300f, HP("Tough"));
            Assert.Equal(300f, HP("Mate")); // whatever its side
            // 150 less 200 stops at 0, and the second strike leaves it there.
            Assert.Equal(0f, HP("Weak"));
            _world.RunFor(0.5f); // the second
            Assert.Equal(100f, HP("Tough"));
            Assert.Equal(100f, HP("Mate"));
            Assert.Equal(0f, HP("Weak"));
            Assert.Equal(500f, HP("Away"));
            Assert.Equal(100f, _world.Find("Agent")!.Get<AgentHealth>()!.health);
            Assert.Equal(100f, _world.Find("Barrel")!.Get<ExplosiveObject>()!.hitPoints);

            // The strike objects go once their bombs have burst.
            _world.RunFor(3.1f);
            Assert.Empty(_world.FindAll<AirStrikeBombing>());
        }
        finally { _content!.Dispose(); }
    }

    [Fact]
    public void Without_a_panel_or_countdown_text_the_strike_still_gets_ready_and_the_reward_readies_it_at_once()
    {
        StartFixture();
        try
        {
            Strike.OpenAirStrikePanel(); // no panel: time keeps running
            Assert.Equal(1f, Time.Scale);

            // Time is slowed first so that the return to 1 can be seen.
            Time.Scale = 0.5f;
            // Called one frame into the scene, before the ordinary countdown has run out, so the
            // flag and timer values below come from the reward.
            Strike.HandleShowResult();
            Assert.Equal(1f, Time.Scale);
            Assert.True(Strike.flag);
            Assert.Equal(0, Strike.timer);
            _world.RunFor(1.1f);
            Assert.True(Strike.AirStrikeButton!.ActiveSelf);
        }
        finally { _content!.Dispose(); }
    }
}
