using System.Diagnostics.CodeAnalysis;

namespace Ridgeline.Platform.Core;

/// <summary>Presence tests: null and destroyed both read as absent; a true answer also proves the reference is set.</summary>
public static class Presence
{
    public static bool IsPresent([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed;
    public static bool IsPresent([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed;
    public static bool IsPresent([NotNullWhen(true)] this Transform? t) => t is not null && !t.Object.IsDestroyed;
}
