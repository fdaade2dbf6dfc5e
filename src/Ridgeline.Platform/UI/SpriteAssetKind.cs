using System.Runtime.CompilerServices;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.UI;

/// <summary>Scene files name sprites as <c>{sprite: gun_3}</c>.</summary>
public static class SpriteAssetKind
{
    /// <summary>Registers the "sprite" kind. A sprite without a file under content/sprites does not resolve, so the scene naming it does not load.</summary>
    public static void Register() => AssetResolvers.Register("sprite", typeof(Sprite), static name => Sprites.Exists(name) ? Sprites.Get(name) : null);

#pragma warning disable CA2255 // the engine layer registers its own asset kinds before any scene can be read
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
