namespace Ridgeline.Platform.UI;

/// <summary>A picture by name, from content/sprites. <see cref="Path"/> is null when no file was found.</summary>
public sealed class Sprite
{
    internal Sprite(string name, string? path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    public string? Path { get; }
    public bool Exists => Path != null;

    public override string ToString() => $"Sprite({Name})";
}
