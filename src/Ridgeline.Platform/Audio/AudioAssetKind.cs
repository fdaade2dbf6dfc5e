using System.Runtime.CompilerServices;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Audio;

/// <summary>Scene files name clips as <c>{clip: shot_rifle}</c>.</summary>
public static class AudioAssetKind
{
    /// <summary>
    /// Registers the "clip" kind. A clip that is neither registered nor a file under content/audio does not resolve,
    /// and one whose file cannot be read is refused, so the scene naming it does not load (no silent stand-in).
    /// </summary>
    public static void Register() => AssetResolvers.Register("clip", typeof(SoundClip), Resolve);

    static SoundClip? Resolve(string name)
    {
        if (!SoundClips.Exists(name)) return null;
        var clip = SoundClips.Get(name);
        if (clip.IsPlaceholder) throw new InvalidDataException($"{SoundClips.PathOf(name)} is not a sound file the game can read");
        return clip;
    }

#pragma warning disable CA2255 // the engine layer registers its own asset kinds before any scene can be read
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
