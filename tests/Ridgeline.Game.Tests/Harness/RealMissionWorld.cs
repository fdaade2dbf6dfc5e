using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline.Game.Tests;

/// <summary>A world over the shipped content with the mission statics cleared, at the window's default size.</summary>
static class RealMissionWorld
{
    public static World Create(int seed = 1, WorldServices? services = null)
    {
        TestSession.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        return TestWorld.Create(scenes: TestWorld.GameScenes(), seed: seed, services: services);
    }
}
