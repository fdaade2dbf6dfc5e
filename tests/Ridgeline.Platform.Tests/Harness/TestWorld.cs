using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Platform.Tests;

/// <summary>The worlds the engine's tests run in: strict errors unless the test says otherwise.</summary>
public static class TestWorld
{
    public static World Create(ISceneSource? scenes = null, NamedControls? controls = null, PreferenceStore? store = null, bool strict = true) =>
        new(new WorldSettings { StrictErrors = strict, Scenes = scenes, Controls = controls, Store = store });
}
