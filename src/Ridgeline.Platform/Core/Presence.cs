namespace Ridgeline.Platform.Core;

/// <summary>Presence tests: null and destroyed both read as absent.</summary>
public static class Presence
{
    public static bool IsPresent(this Component? c) => c is not null && !c.IsDestroyed;
    public static bool IsPresent(this SceneObject? o) => o is not null && !o.IsDestroyed;
    public static bool IsPresent(this Transform? t) => t is not null && !t.Object.IsDestroyed;
}
