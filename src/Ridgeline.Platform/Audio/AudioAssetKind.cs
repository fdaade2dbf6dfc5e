using System.Runtime.CompilerServices;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Audio;

/// <summary>Scene files name clips as <c>{clip: shot_rifle}</c>.</summary>
public static class AudioAssetKind
{
    /// <summary>
    /// Registers the "clip" kind. A clip whose file is missing still resolves, to the logged 0.1 s silence,
    /// so a missing sound never keeps a scene from loading.
    /// </summary>
    public static void Register() => AssetResolvers.Register("clip", typeof(SoundClip), static name => SoundClips.Get(name));

#pragma warning disable CA2255 // the engine layer registers its own asset kinds before any scene can be read
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
