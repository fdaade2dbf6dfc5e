using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Tests;

/// <summary>
/// A content folder under the temp folder: files written by the test, or copied from the game's own content,
/// removed again on dispose.
/// </summary>
public sealed class TestContent : TestFolder
{
    public TestContent(string label = "content") : base(label) { }

    /// <summary>Writes a file under the root, making its folders.</summary>
    public TestContent Write(string relativePath, string text)
    {
        WriteText(relativePath, text);
        return this;
    }

    /// <summary>Copies the game's YAML files of one content folder ("scenes", "templates"), so the real ones are used.</summary>
    public TestContent CopyGame(string folder)
    {
        var target = PathOf(folder);
        Directory.CreateDirectory(target);
        foreach (var f in Directory.GetFiles(Path.Combine(ContentPaths.Root, folder), "*.yaml"))
            File.Copy(f, Path.Combine(target, Path.GetFileName(f)), overwrite: true);
        return this;
    }

    /// <summary>The build list: the scenes by build position.</summary>
    public TestContent Build(params string[] scenes) =>
        Write("build.yaml", scenes.Length == 0 ? "scenes: []\n" : "scenes:\n" + string.Concat(scenes.Select(s => $"  - {s}\n")));

    /// <summary>A scene file of that name with the given object list (YAML under "objects:").</summary>
    public TestContent Scene(string name, string objects = "") =>
        Write(Path.Combine("scenes", name + ".yaml"), $"scene: {name}\nobjects:\n{objects}");

    /// <summary>Scenes and templates of this folder, with the game's component types.</summary>
    public YamlSceneSource Source() => new(Root, GameAssembly.Assembly);
}
