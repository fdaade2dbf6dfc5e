using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests;

/// <summary>The worlds the game's tests run in: strict errors and an in-memory store unless the test says otherwise.</summary>
public static class TestWorld
{
    /// <param name="withStore">False for a world with no store at all.</param>
    /// <param name="services">Where links, the exit request and reachability go (a recorder of the world's own when not given).</param>
    public static World Create(PreferenceStore? store = null, ISceneSource? scenes = null, int seed = 1, bool strict = true,
        bool withStore = true, WorldServices? services = null) =>
        new(new WorldSettings
        {
            StrictErrors = strict,
            Store = withStore ? store ?? PreferenceStore.InMemory() : null,
            Scenes = scenes,
            Seed = seed,
            Services = services,
        });

    /// <summary>The game's own scenes and templates, as shipped.</summary>
    public static YamlSceneSource GameScenes() => new(ContentPaths.Root, GameAssembly.Assembly);
}
