using System.Reflection;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Scenes;

/// <summary>
/// Templates by name for code that was not handed one by its scene. They come from <see cref="Source"/> when set,
/// else from the running world's scene source, else from a source over <see cref="ContentPaths.Root"/>.
/// </summary>
public static class Templates
{
    static readonly object Gate = new();
    static YamlSceneSource? _fallback;

    /// <summary>Where templates are read from; null picks the running world's source or the content folder.</summary>
    public static YamlSceneSource? Source { get; set; }

    /// <summary>The template of this name (cached by its source). Throws <see cref="SceneLoadException"/> when it is missing or bad.</summary>
    public static Template Get(string name) => CurrentSource().GetTemplate(name);

    /// <summary>Like <see cref="Get"/>, but logs the problem and gives null.</summary>
    public static Template? TryGet(string name)
    {
        try
        {
            return Get(name);
        }
        catch (SceneLoadException e)
        {
            Log.Error($"template '{name}' cannot be used: {e.Message}");
            return null;
        }
    }

    static YamlSceneSource CurrentSource()
    {
        if (Source != null) return Source;
        if (World.Current?.SceneSource is YamlSceneSource own) return own;
        lock (Gate)
        {
            var root = ContentPaths.Root;
            if (_fallback == null || _fallback.ContentRoot != root)
                _fallback = new YamlSceneSource(root, GameAssemblies());
            return _fallback;
        }
    }

    /// <summary>Loaded assemblies that build on the platform (the game and its tests), where component types live.</summary>
    static Assembly[] GameAssemblies()
    {
        var platform = typeof(Component).Assembly.GetName().Name;
        return AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.GetReferencedAssemblies().Any(n => n.Name == platform))
            .ToArray();
    }
}
