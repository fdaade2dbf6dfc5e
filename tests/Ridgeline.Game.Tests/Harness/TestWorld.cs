using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests;

/// <summary>The worlds the game's tests run in: strict errors and an in-memory store unless the test says otherwise.</summary>
public static class TestWorld
{
    public static World Create(PreferenceStore? store = null, ISceneSource? scenes = null, int seed = 1, bool strict = true) =>
        new(new WorldSettings { StrictErrors = strict, Store = store ?? PreferenceStore.InMemory(), Scenes = scenes, Seed = seed });

    /// <summary>The game's own scenes and templates, as shipped.</summary>
    public static YamlSceneSource GameScenes() => new(ContentPaths.Root, GameAssembly.Assembly);
}
