/*
 * Plays the bot-match scene and checks its spawning, scoring, clock, result panel and per-frame
 * allocation. BotMatchFixture copies the content, writes extra field values into the copied scene,
 * sets up lobby names, loads the scene and exposes the match, the player and the spawn points. The
 * tests then cause deaths with ApplyDamage or let the bots fight, and step the world to see the
 * replacements and scores. The score fields run crosswise: OpponentCount rises when an enemy bot
 * dies, PlayerCount when an ally or the player dies, and the labels show them swapped. The fixture
 * resets shared session state both before it builds the world and when it is disposed.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Missions.BotMatch;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// The shipped bot-match scene, in a copy of the content whose Multiplayer component may be given other field
/// values, after a lobby that chose ten known names.
/// </summary>
sealed class BotMatchFixture : IDisposable
{
    /// <summary>
    /// The number in each name matches the index of a spawn point, which lets a test tell from a
    /// bot's name where it should stand.
    /// </summary>
    public static readonly string[] Opponents = { "Opp0", "Opp1", "Opp2", "Opp3", "Opp4" };
    public static readonly string[] Mates = { "Mate0", "Mate1", "Mate2", "Mate3", "Mate4" };

    readonly TestContent _content;
    public World World { get; }
    public Multiplayer Match { get; }
    public FPSPlayer Player { get; }
    /// <summary>
    /// Positions are copied out once, so tests can compare bots with them without going back to the
    /// scene objects.
    /// </summary>
    public Vector3[] EnemyPoints { get; }
    public Vector3[] AllyPoints { get; }

    /// <param name="fields">Extra YAML fields of the scene's Multiplayer component, one per line.</param>
    public BotMatchFixture(int seed = 1, params string[] fields) : this(seed, true, fields) { }

    /// <param name="lobby">False: the scene started on its own, with no lobby behind it.</param>
    public BotMatchFixture(int seed, bool lobby, params string[] fields)
    {
        // The scene file is edited below, so the scenes are copied first. Menu is in the build
        // list because the result panel leads back to it.
        _content = new TestContent("botmatch").CopyGame("scenes").CopyGame("templates").Build("Splash", "Menu", "Multiplayer");
        var path = Path.Combine(_content.Root, "scenes", "Multiplayer.yaml");
        // The ten spaces match the indentation of isMultiplayer, so each extra field becomes its
        // neighbour in the same component. Replace does nothing when the text is not found, so the
        // scene must keep that exact line or the extra fields are silently lost.
        string extra = string.Concat(fields.Select(f => "\n          " + f));
        File.WriteAllText(path, File.ReadAllText(path).Replace("          isMultiplayer: true", "          isMultiplayer: true" + extra));
        TestSession.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        World = TestWorld.Create(scenes: _content.Source(), seed: seed);
        // The lobby of the menu that led here: gone with its scene, its names kept.
        if (lobby)
        {
            // This has to happen before the match scene loads, because the names are read when the
            // first squad is set up.
            var chosen = World.CreateObject("Lobby").Add<MultiplayerLoading>();
            chosen.SavedOpponents.AddRange(Opponents);
            chosen.SavedPlayers.AddRange(Mates);
        }
        World.LoadSceneNow("Multiplayer");
        // One frame lets the scene's components start before they are looked up.
        World.Step(1f / 60f);
        Match = World.Find("Scripts")!.Get<Multiplayer>()!;
        Player = World.FindFirst<FPSPlayer>()!;
        EnemyPoints = Match.EnemiesPosition.Select(p => p.Position).ToArray();
        AllyPoints = Match.PlayerPosition.Select(p => p.Position).ToArray();
    }

    /// <summary>
    /// Counts living, enabled bots of one side, so the bodies of dead bots do not hide a missing
    /// replacement.
    /// </summary>
    public List<AI> Bots(bool enemy) => World.FindAll<AI>().Where(a => a.Enabled && a.isEnemy == enemy && a.Get<CharacterDamage>()!.hitPoints > 0f).ToList();

    public static string TagOf(AI bot) => bot.Object.Transform.Find("NameTag/Label")!.Object.Get<Text>()!.String;

    /// <summary>
    /// Holds the latest kill message, for example "You Killed Bot".
    /// </summary>
    public string Feed => Match.KilledInfo!.Transform.GetChild(0).Object.Get<Text>()!.String;

    /// <summary>
    /// The world goes before the content it was loaded from, and the session state is reset last so
    /// that the next test starts fresh.
    /// </summary>
    public void Dispose()
    {
        World.Dispose();
        _content.Dispose();
        TestSession.Reset();
    }
}

public sealed class BotMatchTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void The_start_squad_carries_the_lobby_names_at_the_first_points_of_each_side()
    {
        using var f = new BotMatchFixture();
        f.World.Step(Frame);
        var enemies = f.Bots(true);
        var allies = f.Bots(false);
        Assert.Equal(4, enemies.Count);
        Assert.Equal(2, allies.Count);
        // Sorted because the order in which bots are found is not part of the check.
        Assert.Equal(BotMatchFixture.Opponents.Take(4), enemies.Select(b => b.EnemyName).Order());
        Assert.Equal(BotMatchFixture.Mates.Take(2), allies.Select(b => b.EnemyName).Order());
        foreach (var b in enemies.Concat(allies)) Assert.Equal(b.EnemyName, BotMatchFixture.TagOf(b));
        // Ties name to place: the bot within half a metre of point k must be the one called "Opp"
        // followed by k.
        for (int k = 0; k < 4; k++)
            Assert.Contains(enemies, b => Vector3.Distance(b.Transform.Position, f.EnemyPoints[k]) < 0.5f && b.EnemyName == "Opp" + k);
        Assert.True(f.EnemyPoints.Length >= 5 && f.AllyPoints.Length >= 4);
        // The ordinary mission machinery is off; the clock and the scores start from the scene's values.
        Assert.False(f.World.Find("Scripts")!.Get<GameStat>()!.Enabled);
        Assert.False(f.World.Find("Scripts")!.Get<EnemyCounter>()!.Enabled);
        Assert.Equal("0", f.Match.PlayerCountText!.String);
        f.World.RunFor(1f);
        // One second after the start the clock has lost one from its initial 480, or 8 minutes.
        Assert.Equal("07:59", f.Match.MatchTimeText!.String);
    }

    [Fact]
    public void Started_without_the_lobby_the_bots_keep_their_template_names_and_the_match_runs()
    {
        using var f = new BotMatchFixture(1, false);
        f.World.Step(Frame);
        Assert.All(f.Bots(true), b => Assert.Equal("Bot", b.EnemyName));
        Assert.All(f.Bots(false), b => Assert.Equal("Ally", b.EnemyName));
        var victim = f.Bots(true)[0];
        // The player's transform is given as the attacker with the fifth argument true, and the
        // feed says "You". Bot kills below pass false, and the feed then carries the killer's
        // name.
        victim.Get<CharacterDamage>()!.ApplyDamage(1000f, Vector3.Zero, f.Player.Transform.Position, f.Player.Transform, true, false);
        Assert.Equal("You Killed Bot", f.Feed);
        f.World.Step(Frame);
        Assert.Equal(4, f.Bots(true).Count);
        // The label named for the player shows OpponentCount, which the enemy's death has just
        // raised to 1.
        Assert.Equal("1", f.Match.PlayerCountText!.String);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_bot_scores_for_the_other_side_and_is_replaced_at_its_own_sides_points(bool enemy)
    {
        using var f = new BotMatchFixture();
        f.World.Step(Frame);
        var victim = f.Bots(enemy)[0];
        var killer = f.Bots(!enemy)[0];
        // All bots present before the kill are remembered, so the replacement is the one living
        // bot of that side that is not in the set.
        var before = f.World.FindAll<AI>().ToHashSet();
        victim.Get<CharacterDamage>()!.ApplyDamage(1000f, Vector3.Zero, killer.Transform.Position, killer.Transform, false, false);

        // Each field rises with deaths on the side it is named for, so a dead enemy raises
        // OpponentCount and a dead ally raises PlayerCount.
        Assert.Equal(enemy ? 1 : 0, f.Match.OpponentCount);
        Assert.Equal(enemy ? 0 : 1, f.Match.PlayerCount);
        Assert.Equal(killer.EnemyName + " Killed " + victim.EnemyName, f.Feed);
        Assert.True(f.Match.KilledInfo!.ActiveSelf);
        f.World.Step(Frame);
        var side = f.Bots(enemy);
        Assert.Equal(enemy ? 4 : 2, side.Count);
        var fresh = side.Single(b => !before.Contains(b));
        var points = enemy ? f.EnemyPoints : f.AllyPoints;
        // Height is ignored, since a bot may stand above or below the marker. FindIndex gives -1
        // when no point is near enough, which the next check reports.
        int k = Array.FindIndex(points, p => Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(fresh.Transform.Position.X, 0, fresh.Transform.Position.Z)) < 0.5f);
        Assert.True(k >= 0, $"the replacement stands at {fresh.Transform.Position}, on none of its side's points");
        // The name goes with the point and not with the victim, so a replacement at enemy point 4
        // is "Opp4" whoever died.
        Assert.Equal((enemy ? "Opp" : "Mate") + k, fresh.EnemyName);
    }

    [Fact]
    public void The_player_starts_at_500_hit_points_and_its_death_scores_for_the_bots_and_brings_it_back_after_2_s_with_500()
    {
        using var f = new BotMatchFixture();
        // The match starts the player at the hit points it comes back with, so the bar reads full.
        Assert.Equal(500f, f.Player.hitPoints);
        Assert.Equal(500f, f.Player.maximumHitPoints);
        var enemy = f.Bots(true)[0];
        f.Player.ApplyDamage(10000f, enemy.Transform);
        // The player's death counts like that of an ally, and the later check shows that coming
        // back does not count a second time.
        Assert.Equal(1, f.Match.PlayerCount);
        Assert.False(f.Match.WeaponCamera!.Enabled);
        Assert.Equal(1f, Time.Scale);
        // The bot match brings the player back after 2 s, so it is still dead at 1.9 s and alive
        // at 2.1 s.
        f.World.RunFor(1.9f);
        Assert.True(f.Player.hitPoints <= 0f);
        f.World.RunFor(0.2f);
        Assert.Equal(500f, f.Player.hitPoints);
        Assert.True(f.Match.WeaponCamera.Enabled);
        Assert.Equal(1, f.Match.PlayerCount);
    }

    /// <summary>
    /// Victory needs OpponentCount to be strictly higher, since it counts dead enemies: 3 against 5
    /// wins, while an equal score, even 0 to 0, is a defeat.
    /// </summary>
    [Theory]
    [InlineData(12, 12, "DEFEATED")]
    [InlineData(0, 0, "DEFEATED")]
    [InlineData(3, 5, "VICTORY")]
    [InlineData(7, 2, "DEFEATED")]
    public void The_result_panel_names_the_winner_and_shows_the_scores_crossed(int playerCount, int opponentCount, string result)
    {
        using var f = new BotMatchFixture(1, "MatchTime: 2", $"PlayerCount: {playerCount}", $"OpponentCount: {opponentCount}");
        f.World.RunFor(1f);
        Assert.Equal(playerCount.ToString(), f.Match.OpponentCountText!.String);
        Assert.Equal(opponentCount.ToString(), f.Match.PlayerCountText!.String);
        // That makes 6.5 s in all, enough for the 2 s clock and the 4 s wait before the panel.
        f.World.RunFor(5.5f);
        Assert.True(f.Match.VictoryPanel!.ActiveInScene);
        Assert.Equal(result, f.Match.TextToShowOnPanel!.String);
        Assert.Equal(playerCount.ToString(), f.Match.OpponentOnPanel!.String);
        Assert.Equal(opponentCount.ToString(), f.Match.PlayerOnPanel!.String);
        Assert.Equal(0f, Time.Scale);
        Assert.False(GameStat.instance!.PlayerCanvas!.Get<Canvas>()!.Enabled);

        // The panel's way out runs although time stands still.
        f.World.Find("MatchMenuButton")!.Get<Button>()!.Click();
        f.World.RunFor(9.2f);
        Assert.Equal("Menu", f.World.Scene!.Name);
    }

    /// <summary>
    /// The clock is read after one second, so each row shows one less than it starts with: 66
    /// becomes 65, shown as 01:05.
    /// </summary>
    [Theory]
    [InlineData(66, "01:05")]
    [InlineData(61, "01:00")]
    [InlineData(10, "00:09")]
    [InlineData(1, "00:00")]
    public void The_clock_shows_minutes_and_seconds_with_two_digits(int matchTime, string shown)
    {
        using var f = new BotMatchFixture(1, $"MatchTime: {matchTime}");
        f.World.RunFor(1f);
        Assert.Equal(shown, f.Match.MatchTimeText!.String);
    }

    // The whole match, played by the bots and an idle player: the clock or a 50-point side ends it.
    [Theory]
    [InlineData(1, "MatchTime: 60")]
    [InlineData(2, "OpponentCount: 47")]
    [InlineData(3, "PlayerCount: 47")]
    public void A_whole_match_plays_to_its_result_with_every_death_scored_once(int seed, string field)
    {
        // Each row reaches its end soon: one has a 60 s clock, the others start one side 3 points
        // short of 50. The start values are kept because the final scores are compared with them
        // plus the deaths counted here.
        using var f = new BotMatchFixture(seed, field);
        int startPlayer = f.Match.PlayerCount, startOpponent = f.Match.OpponentCount;
        // Dead bodies are found again in later frames, so sets are used to count each death once.
        var deadEnemies = new HashSet<CharacterDamage>();
        var deadAllies = new HashSet<CharacterDamage>();
        int playerDeaths = 0;
        void OnPlayerDeath() => playerDeaths++;
        // The event is static, so the handler must be removed in the finally block or it would
        // stay attached after this test.
        DamageIndicator.PlayerDeath += OnPlayerDeath;
        try
        {
            int frames = 0;
            while (f.Match.flag)
            {
                // 36,000 frames are ten minutes of play, longer than the scene's own 8-minute
                // clock, so only a match that cannot end gets this far.
                Assert.True(frames++ < 60 * 600, "the match never ended");
                f.World.Step(Frame);
                foreach (var c in f.World.FindAll<CharacterDamage>())
                    if (c.IsDead) (c.isEnemy ? deadEnemies : deadAllies).Add(c);
                // Checked after every frame of a running match, so a dead bot has to be replaced
                // within the frame in which the test sees it. The last frame is left out because
                // the enemies leave then.
                if (f.Match.flag)
                {
                    Assert.Equal(4, f.Bots(true).Count);
                    Assert.Equal(2, f.Bots(false).Count);
                }
            }
            Assert.True(f.Match.MatchTime < 1 || f.Match.PlayerCount >= 50 || f.Match.OpponentCount >= 50);
            if (field.StartsWith("MatchTime")) Assert.Equal(0, f.Match.MatchTime);
            else Assert.True(f.Match.MatchTime > 0);
            // With a start of 47, three enemy deaths bring the field to 50. A death scored twice
            // or missed would make the sum differ.
            Assert.Equal(startOpponent + deadEnemies.Count, f.Match.OpponentCount);
            Assert.Equal(startPlayer + deadAllies.Count + playerDeaths, f.Match.PlayerCount);
            Assert.True(deadEnemies.Count + deadAllies.Count + playerDeaths > 0, "nobody fought");

            // At the end only the enemies leave; the panel follows 4 s later and stops time.
            Assert.Empty(f.Bots(true));
            Assert.Equal(2, f.Bots(false).Count);
            Assert.True(f.Player.Object.ActiveInScene);
            // The panel is due 4 s after the end, so it is still hidden at 3.9 s and open at 4.1
            // s.
            f.World.RunFor(3.9f);
            Assert.False(f.Match.VictoryPanel!.ActiveInScene);
            f.World.RunFor(0.2f);
            Assert.True(f.Match.VictoryPanel.ActiveInScene);
            Assert.Equal(f.Match.PlayerCount < f.Match.OpponentCount ? "VICTORY" : "DEFEATED", f.Match.TextToShowOnPanel!.String);
            Assert.Equal(0f, Time.Scale);
        }
        finally
        {
            DamageIndicator.PlayerDeath -= OnPlayerDeath;
        }
    }

    // Steady play: everyone kept alive and fighting. Every burst, turn and pain flash reuses what the last one built,
    // the clock's readings are kept, and the mission's own kill counter stays off with its timer.
    [Fact]
    public void A_steady_fight_allocates_nothing_per_frame()
    {
        using var f = new BotMatchFixture();
        // The list is built once, outside the measured frames, so the test's own search does not
        // count as allocation. It stays complete because no bot is allowed to die and be replaced.
        var bodies = f.World.FindAll<AI>().Select(a => a.Get<CharacterDamage>()!).ToList();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Health is restored before each step so that nobody dies, and the clock is put
                // back to 480 so that the match cannot run out.
                f.Player.hitPoints = 500f;
                f.Match.MatchTime = 480;
                foreach (var b in bodies) b.hitPoints = 100f;
                f.World.Step(Frame);
            }
        }
        // Ten seconds of play before measuring lets the first-use allocations happen, so that only
        // the steady state is counted.
        Frames(600);
        // Without targets the bots would be idle, and a result of zero would say nothing about a
        // fight.
        Assert.All(f.World.FindAll<AI>(), a => Assert.True(a.target.IsPresent(), $"{a.Object.Name} has no target"));
        // The lowest of three runs is used, so a single one-off allocation does not fail the test,
        // while one that comes back in each run does.
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            // This counter covers only the current thread, so allocations on other threads do not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(600);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.False(f.World.Find("Scripts")!.Get<EnemyCounter>()!.Enabled);
    }
}
