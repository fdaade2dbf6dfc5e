using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Tests.Scenes;

/// <summary>A content folder in a temporary directory, written by the test and removed afterwards.</summary>
public sealed class SceneContent : TestFolder
{
    public SceneContent() : base("scenes") => FxAssets.Register();

    public SceneContent Write(string relativePath, string text)
    {
        WriteText(relativePath, text);
        return this;
    }

    public YamlSceneSource Source() => new(Root, typeof(SceneContent).Assembly);
}
