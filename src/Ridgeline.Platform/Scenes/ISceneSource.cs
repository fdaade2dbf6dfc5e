using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Scenes;

/// <summary>Where scenes come from: the build list and a way to build a scene by name.</summary>
public interface ISceneSource
{
    /// <summary>Scene names by build position.</summary>
    IReadOnlyList<string> BuildList { get; }

    bool Contains(string sceneName);

    /// <summary>Reads and checks a scene before anything is torn down. Throws <see cref="SceneLoadException"/> on a bad file.</summary>
    object Prepare(string sceneName);

    /// <summary>Creates the prepared scene's objects in the world (the world wraps this in a build, so creation steps run afterwards).</summary>
    void Instantiate(World world, object prepared);
}

/// <summary>A scene or template file that cannot be used, with a message naming the file, line, object path and field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message, Exception? inner = null) : base(message, inner) { }
}
