using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Scenes;

/// <summary>
/// An object tree from content/templates/&lt;name&gt;.yaml, checked once, that the game copies at run time
/// (enemies, pickups, effects). A field of this type is set in a scene file with <c>{ template: name }</c>.
/// </summary>
public sealed class Template
{
    internal Template(string name, YamlSceneSource source)
    {
        Name = name;
        Source = source;
    }

    public string Name { get; }

    internal YamlSceneSource Source { get; }

    /// <summary>The checked tree; null only while the file is still being read.</summary>
    internal ObjectSpec? Root { get; set; }

    /// <summary>Objects in one copy.</summary>
    public int ObjectCount => Root?.CountTree() ?? 0;

    /// <summary>
    /// Creates a copy and returns its root. Position and rotation are in world space; left out, the template's stored pose is
    /// used (relative to <paramref name="parent"/> when one is given). The copy's creation and enable steps have run when this returns
    /// (unless a build is already open, as while a scene is being built: then they run when it closes).
    /// </summary>
    public SceneObject Instantiate(World world, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = Root ?? throw new InvalidOperationException($"template '{Name}' is still being read");
        return SceneBuilder.BuildCopy(world, root, position, rotation, parent);
    }

    /// <summary>
    /// Copies only the part of the tree at <paramref name="path"/> (child names below the root, as references write
    /// them), at its stored local pose under <paramref name="parent"/>. References to objects outside the part stay
    /// unset. Throws when the template has no such part.
    /// </summary>
    public SceneObject InstantiatePart(World world, string path, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(path);
        var root = Root ?? throw new InvalidOperationException($"template '{Name}' is still being read");
        var part = root.Find(path, out var problem)
            ?? throw new ArgumentException($"template '{Name}' has no part '{path}': {problem}", nameof(path));
        return SceneBuilder.BuildCopy(world, part, null, null, parent);
    }

    /// <summary>The template of this name from the content folder (cached); see <see cref="Templates.Get"/>.</summary>
    public static Template Load(string name) => Templates.Get(name);

    public override string ToString() => $"Template({Name})";
}
