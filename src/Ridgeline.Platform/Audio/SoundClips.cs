using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Audio;

/// <summary>
/// Clips by name: registered in code, or loaded once from content/audio/&lt;name&gt;.wav. An unknown name is
/// logged once and gives a 0.1 s silence, so a missing sound never stops the game.
/// </summary>
public static class SoundClips
{
    static readonly object Gate = new();
    static readonly Dictionary<string, SoundClip> Registered = new(StringComparer.Ordinal);
    static readonly Dictionary<string, SoundClip> Loaded = new(StringComparer.Ordinal);

    /// <summary>The file a clip name stands for.</summary>
    public static string PathOf(string name) => ContentPaths.Combine("audio", name + ".wav");

    /// <summary>The clip of that name; never null.</summary>
    public static SoundClip Get(string name)
    {
        lock (Gate)
        {
            if (Registered.TryGetValue(name ?? "", out var clip)) return clip;
            if (!IsPlainName(name))
            {
                if (Loaded.TryGetValue("?" + name, out clip)) return clip;
                Log.Once(LogLevel.Warning, "clip-name:" + name, $"'{name}' is not a sound name (a file name under content/audio without .wav); it plays as silence");
                return Remember("?" + name, SoundClip.Placeholder(name ?? ""));
            }
            var path = PathOf(name!);
            if (Loaded.TryGetValue(path, out clip)) return clip;
            if (!File.Exists(path))
            {
                Log.Once(LogLevel.Warning, "clip-missing:" + path, $"sound '{name}' not found ({path}); it plays as silence");
                return Remember(path, SoundClip.Placeholder(name!));
            }
            return Remember(path, SoundClip.FromFile(path, name));
        }
    }

    /// <summary>True when the name is registered or its file exists (the scene checker uses it).</summary>
    public static bool Exists(string name)
    {
        lock (Gate)
        {
            if (Registered.ContainsKey(name ?? "")) return true;
        }
        return IsPlainName(name) && File.Exists(PathOf(name!));
    }

    /// <summary>Makes a clip (usually generated) available by its name, ahead of any file of that name.</summary>
    public static void Register(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (Gate) Registered[clip.Name] = clip;
    }

    /// <summary>Forgets every clip (tests, or after the content folder changes).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Registered.Clear();
            Loaded.Clear();
        }
    }

    static SoundClip Remember(string key, SoundClip clip)
    {
        Loaded[key] = clip;
        return clip;
    }

    static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
