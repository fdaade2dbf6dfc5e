using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests;

/// <summary>The shipped TestRange, just loaded on a store past its first install, before its first frame.</summary>
static class TestRangeWorld
{
    public static World Load(int seed = 1, PreferenceStore? store = null)
    {
        TestSession.Reset();
        store ??= PreferenceStore.InMemory();
        store.SetInt(PrefKeys.FirstInstall, 1);
        var world = TestWorld.Create(store, TestWorld.GameScenes(), seed: seed, strict: false);
        world.LoadSceneNow("TestRange");
        return world;
    }
}
