using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// A level won from the menu by input-script lines alone (clicks by name, the mouse and the trigger), so the same
/// lines replay the win in the game's window.
/// </summary>
public sealed class RecordedMissionTests
{
    const int Seed = 7;

    [Fact]
    public void Dockyard_1_1_is_won_by_script_lines_alone()
    {
        using var world = RealMissionWorld.Create(seed: Seed);
        var play = new RecordedPlay(world, Seed);
        world.LoadSceneNow(world.SceneSource!.BuildList[0]);
        play.Run(1f);
        play.Click("CampaignButton");
        play.Run(8.1f);
        play.Click("Map1Button");
        play.Run(0.5f);
        play.Click("Level1-1");
        play.Run(9.1f);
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
        play.AimAndFire(null);
        play.Run(2f);
        play.Screenshot("dockyard-complete.png");
        play.Run(0.5f);
        play.Save("dockyard-1-1");

        var counter = EnemyCounter.Instance!;
        Assert.True(player.hitPoints > 0f, $"the player died after {counter.KilledEnemies} kills");
        Assert.Equal(counter.TotalEnemies, counter.KilledEnemies);
        Assert.True(panel.ActiveInScene, "no complete panel");
        Assert.Equal(1, world.Store!.GetInt(PrefKeys.UnlockedLevel(1)));
    }
}
