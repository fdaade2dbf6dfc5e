namespace Ridgeline.Platform.Core;

/// <summary>Where the game's content folder is: next to the program (copied at build), else found upward from it.</summary>
public static class ContentPaths
{
    static string? _root;

    /// <summary>The content folder (holds build.yaml). Settable for tests and tools.</summary>
    public static string Root
    {
        get => _root ??= Locate();
        set => _root = Path.GetFullPath(value);
    }

    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    static string Locate()
    {
        var env = Environment.GetEnvironmentVariable("RIDGELINE_CONTENT");
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, "build.yaml"))) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.yaml"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
