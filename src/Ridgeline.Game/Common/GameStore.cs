using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Common;

/// <summary>
/// The game's way to the progress store: the running world's store, or an in-memory one when a world was
/// made without a store (tests of single components), so a read never fails.
/// </summary>
public static class GameStore
{
    static PreferenceStore? _fallback;
    static Progress? _progress;

    public static PreferenceStore Store
    {
        get
        {
            var w = World.Current;
            if (w != null)
            {
                if (w.Store == null) w.Store = PreferenceStore.InMemory();
                return w.Store;
            }
            return _fallback ??= PreferenceStore.InMemory();
        }
    }

    /// <summary>Typed access to the keys of the current store.</summary>
    public static Progress Progress
    {
        get
        {
            var store = Store;
            if (_progress == null || !ReferenceEquals(_progress.Store, store)) _progress = new Progress(store);
            return _progress;
        }
    }

    public static int GetInt(string key) => Store.GetInt(key);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static string GetText(string key) => Store.GetText(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetText(string key, string value) => Store.SetText(key, value);
}
