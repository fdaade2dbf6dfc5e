using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;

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
}
