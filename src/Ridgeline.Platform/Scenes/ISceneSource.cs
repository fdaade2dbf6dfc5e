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

    /// <summary>
    /// Creates the prepared scene's objects a step at a time, giving the share done (0 to 1) after each step. The world
    /// runs the steps over several frames into a scene that is not live yet; a source that cannot split its work builds in one step.
    /// </summary>
    IEnumerable<float> InstantiateInSteps(World world, object prepared) => InOneStep(this, world, prepared);

    private static IEnumerable<float> InOneStep(ISceneSource source, World world, object prepared)
    {
        source.Instantiate(world, prepared);
        yield return 1f;
    }
}

/// <summary>A scene or template file that cannot be used, with a message naming the file, line, object path and field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message, Exception? inner = null) : base(message, inner) { }
}
