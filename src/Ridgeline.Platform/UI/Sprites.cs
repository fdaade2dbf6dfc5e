using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.UI;

/// <summary>
/// Sprites by name: "gun_3" is content/sprites/gun_3.png (a name may carry its own extension or a sub-folder).
/// A missing file is logged once and gives a sprite without a path, which draws as a plain rectangle.
/// </summary>
public static class Sprites
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    static string? _folder;

    /// <summary>The folder sprites are read from (content/sprites unless set).</summary>
    public static string Folder
    {
        get => _folder ?? ContentPaths.Combine("sprites");
        set
        {
            lock (Gate)
            {
                _folder = value;
                Cache.Clear();
            }
        }
    }

    /// <summary>The sprite of this name; never null.</summary>
    public static Sprite Get(string name)
    {
        name ??= "";
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            s = new Sprite(name, Locate(name));
            if (s.Path == null)
                Log.Warning($"sprite '{name}' not found in {Folder}; it draws as a plain rectangle");
            Cache[name] = s;
            return s;
        }
    }

    /// <summary>True when the name has a file in <see cref="Folder"/>.</summary>
    public static bool Exists(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name ?? "", out var s)) return s.Path != null;
        }
        return Locate(name ?? "") != null;
    }

    /// <summary>Forgets what was looked up (the files may have changed).</summary>
    public static void Forget()
    {
        lock (Gate) Cache.Clear();
    }

    static string? Locate(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        try
        {
            var folder = Folder;
            var direct = Path.GetFullPath(Path.Combine(folder, name));
            // Keep look-ups inside the sprites folder.
            if (!direct.StartsWith(Path.GetFullPath(folder), StringComparison.Ordinal)) return null;
            if (Path.HasExtension(name) && File.Exists(direct)) return direct;
            var png = direct + ".png";
            return File.Exists(png) ? png : null;
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
