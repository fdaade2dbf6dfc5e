namespace Ridgeline.Platform.Scenes;

/// <summary>
/// How scene files name assets: a kind (<c>clip</c>, <c>sprite</c>, <c>mesh</c>...) maps to an asset type and a function
/// that finds an asset by name. The audio, UI and rendering code register their kinds; a file that names an unknown kind,
/// or an asset the function cannot find (null), does not load.
/// </summary>
public static class AssetResolvers
{
    /// <summary>Keys that mean something else in a field value and cannot be asset kinds.</summary>
    static readonly HashSet<string> Reserved = new(StringComparer.Ordinal) { "ref", "component", "template", "target", "method", "arg" };

    static readonly object Gate = new();
    static readonly Dictionary<string, AssetKind> Kinds = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a kind. <paramref name="resolve"/> returns null for an unknown name.</summary>
    public static void Register(string kind, Type assetType, Func<string, object?> resolve)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(resolve);
        if (Reserved.Contains(kind)) throw new ArgumentException($"'{kind}' is a reserved word in scene files and cannot be an asset kind", nameof(kind));
        lock (Gate) Kinds[kind] = new AssetKind(kind, assetType, resolve);
    }

    public static bool Unregister(string kind)
    {
        lock (Gate) return Kinds.Remove(kind);
    }

    public static bool IsRegistered(string kind)
    {
        lock (Gate) return Kinds.ContainsKey(kind);
    }

    public static IReadOnlyList<string> RegisteredKinds
    {
        get { lock (Gate) return Kinds.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); }
    }

    internal static AssetKind? Find(string kind)
    {
        lock (Gate) return Kinds.TryGetValue(kind, out var k) ? k : null;
    }

    /// <summary>True when values of this type come from a resolver (copies share them instead of cloning them).</summary>
    internal static bool IsAssetType(Type t)
    {
        lock (Gate)
        {
            foreach (var k in Kinds.Values)
                if (t.IsAssignableFrom(k.AssetType) && t != typeof(object)) return true;
        }
        return false;
    }
}

internal sealed record AssetKind(string Kind, Type AssetType, Func<string, object?> Resolve);
