using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests;

/// <summary>A world over the shipped content with the mission statics cleared, at the window's default size.</summary>
static class RealMissionWorld
{
    public static World Create(int seed = 1)
    {
        TestSession.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        return TestWorld.Create(scenes: TestWorld.GameScenes(), seed: seed);
    }
}
