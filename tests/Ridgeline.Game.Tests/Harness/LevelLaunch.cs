using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests;

static class LevelLaunch
{
    /// <summary>
    /// Loads a mission scene at a level (0-based) as the menu launches it: the mode in the session, the level in its
    /// key, a menu that ran. Returns the level object once its start steps have run.
    /// </summary>
    public static SceneObject LaunchLevel(this World world, string scene, int level)
    {
        var mode = Modes.All.Single(m => m.Scene == scene);
        SessionState.SelectedMode = mode.Mode;
        MenuScript.Instance = new MenuScript();
        world.Store!.SetInt(mode.SelectedLevelKey, level);
        world.LoadSceneNow(scene);
        world.StepFrames(3);
        return GameStat.instance!.Levels[level]!;
    }

    /// <summary>Presses the active, usable button of that name, as a pointer click would.</summary>
    public static void ClickButton(this World world, string name)
    {
        var o = world.Find(name);
        Assert.True(o != null, $"no active object '{name}' to press");
        var b = o!.Get<Button>();
        Assert.True(b != null, $"'{name}' is not a button");
        Assert.True(b!.Interactable, $"'{name}' is not usable");
        b.Click();
    }

    /// <summary>From the menu's main page: the campaign, map 1, level 1-1, through both loading overlays into the mission.</summary>
    public static void LaunchDockyardOneFromMenu(this World world)
    {
        world.ClickButton("CampaignButton");
        world.RunFor(8.1f);
        world.ClickButton("Map1Button");
        world.ClickButton("Level1-1");
        world.RunFor(9.1f);
        Assert.Equal("Dockyard_NewEnv", world.Scene.Name);
    }
}
