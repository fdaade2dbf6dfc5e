namespace Ridgeline.Platform.Scenes;

/// <summary>The loaded scene: its name and build position (-1 when it is not in the build list).</summary>
public sealed class Scene
{
    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public override string ToString() => Name;
}
