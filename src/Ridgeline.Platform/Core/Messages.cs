/*
 * Delivers a message to a scene object's components by reflection. Send walks the component list,
 * takes each live component's candidates from the cache, which Resolve fills on a miss, and hands
 * the first that fits to Call. A component thus runs at most one method per message.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ridgeline.Platform.Core;

/// <summary>Messages by method name: each method is looked up once per type and name, then cached.</summary>
internal static class Messages
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static void Send(SceneObject target, string method, object? argument, bool hasArgument)
    {
        var list = target.ComponentList;
        // Indexed, with Count read again on each pass, because a receiver may add components and a
        // foreach would then throw.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            var candidates = Cache.GetOrAdd((c.GetType(), method), static k => Resolve(k.Item1, k.Item2));
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    Call(c, m, null);
                    break;
                }
                // With no argument sent, a reference-type parameter receives null but a value-type
                // one is skipped: given Hit(int) and Hit(), Hit() runs.
                if (hasArgument ? ps[0].ParameterType.IsInstanceOfType(argument) : !ps[0].ParameterType.IsValueType)
                {
                    Call(c, m, new[] { argument });
                    break;
                }
            }
        }
    }

    static void Call(Component c, MethodInfo m, object?[]? args)
    {
        try
        {
            m.Invoke(c, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            c.World.ReportError($"message {m.Name} to {c.GetType().Name} on '{c.Object.Path}'", e.InnerException);
        }
    }

    // A receiver with one parameter is preferred over none when both exist and the argument fits.
    static MethodInfo[] Resolve(Type type, string name)
    {
        var found = new List<MethodInfo>();
        // Reflection omits a base type's private methods from a derived type's list, so each level
        // is asked for its own.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                int n = m.GetParameters().Length;
                if (n > 1) continue;
                // Derived levels come first, so an override is already listed when its base
                // version turns up.
                if (found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                found.Add(m);
            }
        }
        found.Sort((a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
        return found.ToArray();
    }
}
