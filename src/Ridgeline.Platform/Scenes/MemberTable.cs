using System.Collections.Concurrent;
using System.Reflection;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Scenes;

/// <summary>A public field or property a file can set (or, for events held in read-only members, fill).</summary>
internal sealed class MemberSlot
{
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    public MemberSlot(FieldInfo f)
    {
        _field = f;
        Name = f.Name;
        Type = f.FieldType;
        CanSet = !f.IsInitOnly && !f.IsLiteral;
    }

    public MemberSlot(PropertyInfo p)
    {
        _property = p;
        Name = p.Name;
        Type = p.PropertyType;
        CanSet = p.SetMethod is { IsPublic: true };
        IsComputed = p.DeclaringType!.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic) == null;
    }

    public string Name { get; }
    public Type Type { get; }
    public bool CanSet { get; }
    public bool IsProperty => _property != null;

    /// <summary>A property with its own getter and setter code (often a view over other members), not a plain stored one.</summary>
    public bool IsComputed { get; }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>The settable members of each type, looked up once per type. Names are matched exactly.</summary>
internal static class MemberTable
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, MemberSlot>> Cache = new();

    public static Dictionary<string, MemberSlot> For(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>Settable members, plus read-only ones that hold an event (the file fills the existing event).</summary>
    static Dictionary<string, MemberSlot> Build(Type type)
    {
        var table = new Dictionary<string, MemberSlot>(StringComparer.Ordinal);
        // Most derived first, so a member hidden with 'new' resolves to the derived one.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (t == typeof(Component) || t == typeof(Behaviour)) break;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (table.ContainsKey(f.Name)) continue;
                var slot = new MemberSlot(f);
                if (slot.CanSet || IsEvent(f.FieldType)) table[f.Name] = slot;
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (table.ContainsKey(p.Name) || p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
                var slot = new MemberSlot(p);
                if (slot.CanSet || IsEvent(p.PropertyType)) table[p.Name] = slot;
            }
        }
        return table;
    }

    public static bool IsEvent(Type t) => typeof(BoundEvent).IsAssignableFrom(t);

    /// <summary>A member whose name differs only in case, for "did you mean" hints.</summary>
    public static string? NearMiss(Dictionary<string, MemberSlot> table, string name)
    {
        foreach (var k in table.Keys)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return k;
        return null;
    }
}
