/*
 * Finds by reflection which of three per-frame methods a type overrides and caches the answer for
 * the life of the process.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ridgeline.Platform.Core;

/// <summary>Which per-frame steps a component type overrides, found once per type so idle components cost nothing.</summary>
internal sealed class StepTable
{
    static readonly ConcurrentDictionary<Type, StepTable> Cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool FixedUpdate { get; private init; }

    public static StepTable Of(Type type) => Cache.GetOrAdd(type, static t => new StepTable
    {
        Update = Overrides(t, "OnUpdate"),
        LateUpdate = Overrides(t, "OnLateUpdate"),
        FixedUpdate = Overrides(t, "OnFixedUpdate"),
    });

    static bool Overrides(Type t, string name)
    {
        // The empty parameter list picks the overload without parameters, so others of the same
        // name do not make the lookup ambiguous.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from a class between Component and this type counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
