/*
 * Finds component types by name. The constructor scans each distinct assembly and fills two
 * tables, by short and by full name, which are only read afterwards. Resolve tries full names
 * first, then short ones, and explains a miss. Scan results stay in a static cache, so later
 * instances skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Scenes;

/// <summary>Component types by short and full name, across the assemblies a scene source was given.</summary>
internal sealed class ComponentTypes
{
    static readonly ConcurrentDictionary<Assembly, Type[]> PerAssembly = new();

    readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Distinct())
        {
            foreach (var t in PerAssembly.GetOrAdd(asm, Scan))
            {
                // Namesakes from different namespaces share one list, so Resolve can report the
                // clash instead of picking one.
                if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>(1);
                if (!list.Contains(t)) list.Add(t);
                var full = t.FullName!;
                _byFullName[full] = t;
                // Reflection names a nested type Outer+Inner; this second key lets Outer.Inner
                // find it too.
                if (full.Contains('+')) _byFullName[full.Replace('+', '.')] = t;
            }
        }
    }

    public IEnumerable<string> ShortNames => _byShortName.Keys;

    static Type[] Scan(Assembly asm)
    {
        Type?[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Some types failed to load: the array holds null in their places, which the filter
            // below drops.
            types = e.Types;
        }
        return types.Where(t => t != null && IsUsable(t)).Select(t => t!).ToArray();
    }

    static bool IsUsable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
        && t.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>Finds a type by its short or full name; on failure <paramref name="problem"/> says why.</summary>
    public Type? Resolve(string name, out string? problem)
    {
        problem = null;
        // A type outside any namespace has equal short and full names, so it wins here over its
        // namesakes.
        if (_byFullName.TryGetValue(name, out var full)) return full;
        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"the component type name '{name}' is ambiguous: write the full name, one of {string.Join(", ", list.Select(t => t.FullName!.Replace('+', '.')))}";
            return null;
        }
        // Case is ignored only to word the hint; the lookup still fails.
        var near = _byShortName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        problem = near != null
            ? $"unknown component type '{name}' (names are case-sensitive: did you mean '{near}'?)"
            : $"unknown component type '{name}'";
        return null;
    }
}
