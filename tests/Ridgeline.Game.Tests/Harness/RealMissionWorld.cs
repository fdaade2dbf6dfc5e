using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline.Game.Tests;

/// <summary>A world over the shipped content with the mission statics cleared, at the window's default size.</summary>
static class RealMissionWorld
{
    /// <param name="videos">The rewarded-video network (a scripted one lets a test end videos when it likes).</param>
    /// <param name="services">The outside world the game sees (reachability, links); a recorder when not given.</param>
    public static World Create(int seed = 1, IRewardedVideos? videos = null, WorldServices? services = null)
    {
        TestSession.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        return TestWorld.Create(scenes: TestWorld.GameScenes(), seed: seed, services: services, videos: videos);
    }
}
