using System.Runtime.CompilerServices;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Animation;

/// <summary>Scene files name controllers as <c>{animator: soldier}</c> (content/animations/soldier.yaml).</summary>
public static class AnimatorAssetKind
{
    /// <summary>
    /// Registers the "animator" kind. A missing controller resolves to nothing and a broken file gives its reason
    /// (file and line), so the scene naming either does not load.
    /// </summary>
    public static void Register() => AssetResolvers.Register("animator", typeof(AnimatorGraph), static name => AnimatorGraphs.Find(name));

#pragma warning disable CA2255 // the engine layer registers its own asset kinds before any scene can be read
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
