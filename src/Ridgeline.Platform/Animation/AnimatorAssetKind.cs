using System.Runtime.CompilerServices;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Animation;

/// <summary>Scene files name controllers as <c>{animator: soldier}</c> (content/animations/soldier.yaml).</summary>
public static class AnimatorAssetKind
{
    /// <summary>
    /// Registers the "animator" kind. A missing or broken controller file resolves to nothing, so the scene
    /// naming it does not load; the reason (file and line) is logged.
    /// </summary>
    public static void Register() => AssetResolvers.Register("animator", typeof(AnimatorGraph), static name => AnimatorGraphs.Get(name));

#pragma warning disable CA2255 // the engine layer registers its own asset kinds before any scene can be read
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
