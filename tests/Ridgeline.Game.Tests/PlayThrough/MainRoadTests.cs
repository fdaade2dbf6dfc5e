using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// The road a player walks, through the real scenes with no window: menu start on an empty store, a launch,
/// the kills, the complete panel, next and home. Buttons are pressed by their object names.
/// </summary>
public sealed class MainRoadTests : IDisposable
{
    readonly World _world;
    readonly PreferenceStore _store;

    public MainRoadTests()
    {
        _world = RealMissionWorld.Create();
        _store = _world.Store!;
    }

    public void Dispose() => _world.Dispose();

    void Run(float seconds) => _world.RunFor(seconds);

    void RunUntil(Func<bool> done, float maxSeconds, string what)
    {
        for (int i = 0; i < maxSeconds * 60f; i++)
        {
            if (done()) return;
            _world.Step(1f / 60f);
        }
        Assert.True(done(), $"{what} did not happen within {maxSeconds} s");
    }

    void Click(string name)
    {
        var o = _world.Find(name);
        Assert.True(o != null, $"no active object '{name}' to press");
        var b = o!.Get<Button>();
        Assert.True(b != null, $"'{name}' is not a button");
        b!.Click();
    }

    /// <summary>Reports kills to the counter until the level's number, then waits for the complete panel.</summary>
    void WinLevel()
    {
        var counter = EnemyCounter.Instance;
        Assert.True(counter.IsPresent(), "no kill counter in the mission scene");
        Assert.True(counter!.TotalEnemies > 0);
        if (_world.Scene.Name == "Sniper") Briefing.Play(_world);
        while (counter.KilledEnemies < counter.TotalEnemies)
        {
            counter.IncreaseEnemyCounter();
            _world.Step(1f / 60f);
        }
        RunUntil(() => GameStat.instance!.MissionAccomplishedPanel!.ActiveInScene, 20f, "the complete panel");
    }

    float PlayerHealth() => _world.FindAll<FPSPlayer>().Single().hitPoints;

    void LaunchDockyardLevelOne()
    {
        StartGame();
        Click("CampaignButton");
        Run(8.1f);
        Click("Map1Button");
        Click("Level1-1");
        Run(9.1f);
        Assert.Equal("Dockyard_NewEnv", _world.Scene.Name);
        Assert.Equal(0, GameStat.instance!.SelectedLevel);
    }

    [Fact]
    public void Soldiers_kill_a_player_who_stands_still()
    {
        LaunchDockyardLevelOne();
        _world.SendTeammateAway();   // the player alone: the teammate would take the soldiers on
        RunUntil(() => PlayerHealth() <= 0f, 90f, "the player's death");
        Assert.Equal(0, EnemyCounter.Instance!.KilledEnemies);
    }

    /// <summary>The menu as a new player starts it: build position 0, which leads to the menu.</summary>
    void StartGame()
    {
        _world.StartAtMenu();
    }

    [Fact]
    public void From_an_empty_store_through_dockyard_level_one_and_back_to_the_campaign_page()
    {
        StartGame();
        Assert.Equal(1, _store.GetInt(PrefKeys.FirstInstall));
        Assert.Equal(2, _store.GetInt(PrefKeys.TotalGrenades));
        Assert.Equal("MusicOn", _store.GetText(PrefKeys.Music));
        Assert.Equal(0, _store.GetInt(PrefKeys.Energy));
        Assert.Equal(0, _store.GetInt(PrefKeys.ScoreCoins));

        Click("CampaignButton");
        Run(8.1f); // the campaign page's loading overlay
        Click("Map1Button");
        Click("Level1-1");
        Assert.Equal(0, _store.GetInt(PrefKeys.Energy)); // the menu's first frame refilled one point: no time was stored
        Run(9.1f);
        Assert.Equal("Dockyard_NewEnv", _world.Scene.Name);
        Assert.Equal(0, GameStat.instance!.SelectedLevel);
        Assert.Equal("Dockyard", MenuScript.Instance!.SelectedMode);

        WinLevel();
        Assert.True(_store.GetInt(PrefKeys.ScoreCoins) > 0, "no reward paid");
        Assert.Equal(1, _store.GetInt(PrefKeys.UnlockedLevel(1)));

        Click("Next");
        Run(9.1f);
        Assert.Equal("Dockyard_NewEnv", _world.Scene.Name);
        Assert.Equal(1, _store.GetInt(PrefKeys.SelectedLevel(1)));
        Assert.Equal(1, GameStat.instance!.SelectedLevel);
        Assert.Equal(-1, _store.GetInt(PrefKeys.Energy));

        WinLevel();
        Assert.Equal(2, _store.GetInt(PrefKeys.UnlockedLevel(1)));
        Click("Home");
        Run(9.1f);
        Assert.Equal("Menu", _world.Scene.Name);
        // The complete panel's home button names the campaign page ("Back") before it goes home.
        Assert.True(_world.Find("GameSelection") != null, $"home opened no campaign page (CheckString '{GameStat.CheckString}')");
        Assert.Null(_world.Find("MainMenu"));
        Assert.Equal(-1, _store.GetInt(PrefKeys.Energy)); // home takes none, and no refill period has passed
        var buttons = MenuScript.Instance!.LevelButtonsOf(1);
        Assert.True(buttons[2].Get<Button>()!.Interactable);
        Assert.False(buttons[3].Get<Button>()!.Interactable);
        Assert.Equal("2/20", MenuScript.Instance.ProgressText[0].String);
    }

    [Theory]
    [InlineData(4, 5, "CoverFire", "PlayButton")]
    [InlineData(4, 5, "CoverFire", "Level4-5")]
    [InlineData(3, 12, "Sniper", "PlayButton")]
    public void The_last_level_of_a_map_after_it_was_won_launches_within_the_maps_levels(int map, int unlocked, string scene, string press)
    {
        _store.SetInt(PrefKeys.UnlockedLevel(map), unlocked);
        StartGame();
        Click("CampaignButton");
        Run(8.1f);
        Click($"Map{map}Button");
        Click(press);
        Run(9.1f);

        int last = Modes.LastLevelIndex(map);
        Assert.Equal(scene, _world.Scene.Name);
        Assert.Equal(last, _store.GetInt(PrefKeys.SelectedLevel(map)));
        Assert.Equal(last, GameStat.instance!.SelectedLevel);
        Assert.True(GameStat.instance.Levels[last]!.ActiveInScene);
        Assert.Equal(0, _world.ErrorCount);

        // Winning it again unlocks nothing more, and next leads home rather than past the map.
        WinLevel();
        Assert.Equal(unlocked, _store.GetInt(PrefKeys.UnlockedLevel(map)));
        Click("Next");
        Run(9.1f);
        Assert.Equal("Menu", _world.Scene.Name);
        Assert.Equal(last + 1, _store.GetInt(PrefKeys.SelectedLevel(map)));

        // The same press launches the last level again, whatever the key holds after it.
        Click("CampaignButton");
        Run(8.1f);
        Click($"Map{map}Button");
        Click(press);
        Run(9.1f);
        Assert.Equal(scene, _world.Scene.Name);
        Assert.Equal(last, GameStat.instance!.SelectedLevel);
        Assert.Equal(0, _world.ErrorCount);
    }
}
