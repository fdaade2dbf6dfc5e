namespace Ridgeline.Platform.Scenes;

/// <summary>A scene file that has been read and checked, ready to be built (any number of times).</summary>
public sealed class PreparedScene
{
    internal PreparedScene(string name, string file, ObjectSpec root)
    {
        Name = name;
        File = file;
        Root = root;
        ObjectCount = root.CountTree();
    }

    public string Name { get; }

    /// <summary>The file, relative to the content folder (scenes/Name.yaml).</summary>
    public string File { get; }

    /// <summary>Objects the scene creates, template copies included.</summary>
    public int ObjectCount { get; }

    internal ObjectSpec Root { get; }

    public override string ToString() => $"PreparedScene({Name}, {ObjectCount} objects)";
}
