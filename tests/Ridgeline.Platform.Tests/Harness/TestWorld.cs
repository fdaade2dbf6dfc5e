using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Platform.Tests;

/// <summary>The worlds the engine's tests run in: strict errors unless the test says otherwise.</summary>
public static class TestWorld
{
    /// <param name="fixedStep">A fixed step to run at instead of the clock's default.</param>
    public static World Create(ISceneSource? scenes = null, NamedControls? controls = null, PreferenceStore? store = null, bool strict = true,
        float? fixedStep = null, WorldServices? services = null)
    {
        var world = new World(new WorldSettings { StrictErrors = strict, Scenes = scenes, Controls = controls, Store = store, Services = services });
        if (fixedStep is { } step) Time.FixedStep = step; // after the world, which resets the clock
        return world;
    }

    /// <summary>Runs frames of <paramref name="dt"/>, as many as come nearest to <paramref name="seconds"/>.</summary>
    public static void RunFor(this World world, double seconds, float dt)
    {
        for (int i = 0, n = (int)Math.Round(seconds / dt); i < n; i++) world.Step(dt);
    }
}
