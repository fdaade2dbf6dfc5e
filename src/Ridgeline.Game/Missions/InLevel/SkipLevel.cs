using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions.InLevel;

/// <summary>On the level-skip reward: its bound event skips to the next level through the mission controller.</summary>
public class SkipLevel : Behaviour
{
    public void FunctionCall()
    {
        if (GameStat.instance.IsPresent()) GameStat.instance.SkipLevel();
        else Log.Warning("SkipLevel: no mission controller in this scene; nothing to skip.");
    }
}
