using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// A level won from the menu by input-script lines alone (clicks by name, the mouse and the trigger), so the same
/// lines replay the win in the game's window.
/// </summary>
public sealed partial class RecordedMissionTests
{
    const int Seed = 7;

    /// <summary>From the first scene, as a new player (the privacy panel accepted), to the level's first frames, by clicks alone.</summary>
    static void LaunchFromMenu(World world, RecordedPlay play, int map, string level)
    {
        world.LoadSceneNow(world.SceneSource!.BuildList[0]);
        play.Run(0.5f);
        play.Click("AcceptButton");
        for (int frame = 0; frame < 20 * 60 && world.Scene.Name != "Menu"; frame++) play.Step();
        Assert.Equal("Menu", world.Scene.Name);
        play.Run(1f);
        play.Click("CampaignButton");
        play.Run(8.1f);
        play.Click($"Map{map}Button");
        play.Run(0.5f);
        play.Click(level);
        play.Run(9.1f);
    }

    /// <summary>Lets go of the mouse and trigger, shows the complete panel a while, and saves the script.</summary>
    static void Finish(RecordedPlay play, string name, string screenshot)
    {
        play.AimAndFire(null);
        play.Run(2f);
        play.Screenshot(screenshot);
        play.Run(0.5f);
        play.Save(name);
    }

    [Fact]
    public void Dockyard_1_1_is_won_by_script_lines_alone()
    {
        using var world = RealMissionWorld.Create(seed: Seed);
        var play = new RecordedPlay(world, Seed);
        LaunchFromMenu(world, play, 1, "Level1-1");
        Assert.Equal("Dockyard_NewEnv", world.Scene.Name);

        var sight = new Marksman(world);
        var player = world.FindAll<FPSPlayer>().Single();
        var panel = GameStat.instance!.MissionAccomplishedPanel!;
        play.Screenshot("dockyard-start.png");
        for (int frame = 0; frame < 240 * 60 && !panel.ActiveInScene && player.hitPoints > 0f; frame++)
        {
            play.AimAndFire(sight.NearestSoldierInSight(Camera.Main!.Transform));
            play.Step();
        }
        Finish(play, "dockyard-1-1", "dockyard-complete.png");

        var counter = EnemyCounter.Instance!;
        Assert.True(player.hitPoints > 0f, $"the player died after {counter.KilledEnemies} kills");
        Assert.Equal(counter.TotalEnemies, counter.KilledEnemies);
        Assert.True(panel.ActiveInScene, "no complete panel");
        Assert.Equal(1, world.Store!.GetInt(PrefKeys.UnlockedLevel(1)));
    }

    [Fact]
    public void CoverFire_4_1_is_won_wave_by_wave_by_script_lines_alone()
    {
        using var world = RealMissionWorld.Create(seed: Seed);
        var play = new RecordedPlay(world, Seed);
        LaunchFromMenu(world, play, 4, "Level4-1");
        Assert.Equal("CoverFire", world.Scene.Name);

        var sight = new Marksman(world);
        var player = world.FindAll<FPSPlayer>().Single();
        var panel = GameStat.instance!.MissionAccomplishedPanel!;
        var level = GameStat.instance.Levels[0]!;
        var waves = Enumerable.Range(1, 3).Select(n => level.Transform.Find($"Targets/Wave{n}")!.Object).ToArray();
        var fire = world.Find("FireButton")!.Get<ControlButton>()!;
        bool Cleared(int w) => waves[w].GetAllInChildren<CharacterDamage>().All(d => d.IsDead);

        // What the screen shows: the runs (fire button gone), and each wave's last death.
        int runs = 0, cleared = 0;
        bool wasRunning = false;
        int sinceRun = -1, sinceArrival = -1;
        for (int frame = 0; frame < 240 * 60 && !panel.ActiveInScene && player.hitPoints > 0f; frame++)
        {
            bool running = !fire.Enabled;
            if (running && !wasRunning) { runs++; sinceRun = 0; }
            if (!running && wasRunning) sinceArrival = 0;
            wasRunning = running;
            if (sinceRun == 30) play.Screenshot($"coverfire-run{runs}.png");
            if (sinceArrival == 40) play.Screenshot($"coverfire-cover{runs}.png");
            if (cleared < waves.Length && Cleared(cleared) && waves[cleared].ActiveInScene)
            {
                cleared++;
                play.Screenshot($"coverfire-wave{cleared}-cleared.png");
            }
            if (sinceRun >= 0) sinceRun++;
            if (sinceArrival >= 0) sinceArrival++;
            // A player holds fire while the fire buttons are gone, and aims again in cover.
            play.AimAndFire(running ? null : sight.NearestSoldierInSight(Camera.Main!.Transform));
            play.Step();
        }
        Finish(play, "coverfire-4-1", "coverfire-complete.png");

        var counter = EnemyCounter.Instance!;
        Assert.True(player.hitPoints > 0f, $"the player died after {counter.KilledEnemies} kills");
        Assert.Equal(counter.TotalEnemies, counter.KilledEnemies);
        Assert.True(panel.ActiveInScene, "no complete panel");
        Assert.Equal((3, 3), (runs, cleared));
        Assert.Equal(1, world.Store!.GetInt(PrefKeys.UnlockedLevel(4)));
    }
}
