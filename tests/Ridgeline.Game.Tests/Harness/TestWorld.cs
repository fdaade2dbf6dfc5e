using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests;

/// <summary>The worlds the game's tests run in: strict errors and an in-memory store unless the test says otherwise.</summary>
public static class TestWorld
{
    /// <param name="withStore">False for a world with no store at all.</param>
    /// <param name="services">Where links, the exit request and reachability go (a recorder of the world's own when not given).</param>
    /// <param name="videos">The rewarded-video network, e.g. a <see cref="ScriptedRewardedVideos"/> (the simulated one when not given; ignored with <paramref name="services"/>).</param>
    public static World Create(PreferenceStore? store = null, ISceneSource? scenes = null, int seed = 1, bool strict = true,
        bool withStore = true, WorldServices? services = null, IRewardedVideos? videos = null) =>
        new(new WorldSettings
        {
            StrictErrors = strict,
            Store = withStore ? store ?? PreferenceStore.InMemory() : null,
            Scenes = scenes,
            Seed = seed,
            Services = services ?? (videos != null ? new WorldServices { Videos = videos } : null),
        });

    /// <summary>Runs <paramref name="frames"/> frames at 60 a second.</summary>
    public static void StepFrames(this World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
    }

    /// <summary>Runs a span of seconds at 60 frames a second, rounding up to whole frames.</summary>
    public static void RunFor(this World world, float seconds) => world.StepFrames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>
    /// Starts as a player does, at build position 0, and runs until the loading scene has brought the menu up
    /// (the menu is live, its first frame not yet run).
    /// </summary>
    public static void StartAtMenu(this World world)
    {
        world.LoadSceneNow(world.SceneSource!.BuildList[0]);
        world.RunUntilMenu();
    }

    /// <summary>
    /// Runs frames until the scene switch to the menu has happened (at most 20 s), accepting the privacy panel once
    /// as a new player would when the first scene shows it.
    /// </summary>
    public static void RunUntilMenu(this World world)
    {
        for (int i = 0; i < 1200 && world.Scene.Name != "Menu"; i++)
        {
            if (world.Find("AcceptButton") is { ActiveInScene: true } accept) accept.Get<Button>()!.Click();
            world.Step(1f / 60f);
        }
        Assert.Equal("Menu", world.Scene.Name);
    }

    /// <summary>The game's own scenes and templates, as shipped.</summary>
    public static YamlSceneSource GameScenes() => new(ContentPaths.Root, GameAssembly.Assembly);
}
