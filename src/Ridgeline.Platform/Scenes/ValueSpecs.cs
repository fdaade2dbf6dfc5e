/*
 * Holds the field values read from scene and template files and turns them into run-time values in
 * two passes. Check walks a value against the ObjectSpec tree and throws on the first reference or
 * event binding that does not resolve. Build and Apply then make the value for one scene or copy,
 * looking up created objects in the BuildContext. That context has to hold the target objects by
 * then: a reference to an absent one becomes null, and a binding to one is logged and skipped.
 * Paths in both passes start at the scope node.
 */
using System.Collections;
using System.Reflection;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Scenes;

/// <summary>What a check of references needs: where paths start, and how to name the place in a message.</summary>
internal readonly record struct CheckSite(ObjectSpec Scope, string ObjectPath, string Field)
{
    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write it after "??" or
    /// "throw".
    /// </summary>
    public SceneLoadException Fail(Where at, string message) => SceneErrors.At(at, ObjectPath, Field, message);
}

/// <summary>Created objects by the node they came from, while one scene or copy is being built.</summary>
internal sealed class BuildContext
{
    /// <summary>
    /// ObjectSpec defines no equality of its own, so keys compare by identity: two expanded copies
    /// of one template stay apart even with equal names and paths.
    /// </summary>
    readonly Dictionary<ObjectSpec, SceneObject> _objects = new();

    public BuildContext(World world) { World = world; }

    public World World { get; }

    public void Add(ObjectSpec desc, SceneObject o) => _objects[desc] = o;

    /// <summary>
    /// Works in two steps: the path finds a node in the spec tree, then the node finds its created
    /// object. Null means either step failed, for example when only part of a template is built and
    /// the path leads outside that part.
    /// </summary>
    public SceneObject? Resolve(ObjectSpec scope, string path)
    {
        var desc = scope.Find(path, out _);
        return desc != null && _objects.TryGetValue(desc, out var o) ? o : null;
    }
}

/// <summary>A checked field value; <see cref="Build"/> makes the run-time value (fresh for mutable values).</summary>
internal abstract class ValueSpec
{
    protected ValueSpec(Where at) { At = at; }

    public Where At { get; }

    public abstract object? Build(BuildContext ctx, ObjectSpec scope);

    /// <summary>Checks the references in the value against the finished tree.</summary>
    public virtual void Check(CheckSite site) { }

    /// <summary>Sets a member of a component or data object, filling an event the target already holds.</summary>
    public static void Apply(object target, MemberSlot member, ValueSpec value, BuildContext ctx, ObjectSpec scope)
    {
        if (value is EventSpec ev)
        {
            // An event the target already holds is filled in place, not replaced, so code that
            // kept the instance sees the bindings. This also serves members that cannot be set.
            if (member.Get(target) is BoundEvent existing)
            {
                ev.Fill(existing, ctx, scope);
                return;
            }
            if (!member.CanSet) return;
        }
        member.Set(target, value.Build(ctx, scope));
    }
}

/// <summary>A value that is the same for every copy (numbers, texts, vectors, colours, assets, templates, null).</summary>
internal sealed class ConstSpec : ValueSpec
{
    /// <summary>
    /// Every Build hands out this same reference, so a mutable object stored here would be shared
    /// between copies.
    /// </summary>
    readonly object? _value;
    public ConstSpec(object? value, Where at) : base(at) { _value = value; }
    public object? Value => _value;
    public override object? Build(BuildContext ctx, ObjectSpec scope) => _value;
}

internal sealed class ArraySpec : ValueSpec
{
    readonly Type _element;
    readonly ValueSpec[] _items;

    public ArraySpec(Type element, ValueSpec[] items, Where at) : base(at)
    {
        _element = element;
        _items = items;
    }

    public override object? Build(BuildContext ctx, ObjectSpec scope)
    {
        var a = Array.CreateInstance(_element, _items.Length);
        // A reference that gives null still takes its slot, so length and indexes match the file:
        // three items with the second unresolved give [a, null, c].
        for (int i = 0; i < _items.Length; i++) a.SetValue(_items[i].Build(ctx, scope), i);
        return a;
    }

    public override void Check(CheckSite site)
    {
        foreach (var i in _items) i.Check(site);
    }
}

internal sealed class ListSpec : ValueSpec
{
    readonly Type _listType;
    readonly ValueSpec[] _items;

    public ListSpec(Type listType, ValueSpec[] items, Where at) : base(at)
    {
        _listType = listType;
        _items = items;
    }

    public override object? Build(BuildContext ctx, ObjectSpec scope)
    {
        // The list type needs a constructor taking an int. For List<T> that is the capacity, not
        // the count, so Add still starts at index 0.
        var list = (IList)Activator.CreateInstance(_listType, _items.Length)!;
        foreach (var i in _items) list.Add(i.Build(ctx, scope));
        return list;
    }

    public override void Check(CheckSite site)
    {
        foreach (var i in _items) i.Check(site);
    }
}

/// <summary>A plain data object (a class or struct of public fields) written as a mapping.</summary>
internal sealed class DataSpec : ValueSpec
{
    readonly Type _type;
    readonly (MemberSlot member, ValueSpec value)[] _fields;

    public DataSpec(Type type, (MemberSlot, ValueSpec)[] fields, Where at) : base(at)
    {
        _type = type;
        _fields = fields;
    }

    public override object? Build(BuildContext ctx, ObjectSpec scope)
    {
        var o = Activator.CreateInstance(_type)!; // a struct comes boxed, so the sets below land in the box
        // Goes through Apply, not a plain set, so an event made by the object's own constructor is
        // filled. Members not listed keep what construction gave them.
        foreach (var (m, v) in _fields) Apply(o, m, v, ctx, scope);
        return o;
    }

    public override void Check(CheckSite site)
    {
        // Extends the field name at each level, so a fault in member "count" under "Spawner.wave"
        // is reported at "Spawner.wave.count".
        foreach (var (m, v) in _fields) v.Check(site with { Field = $"{site.Field}.{m.Name}" });
    }
}

internal enum RefKind { Object, Transform, Component }

/// <summary>{ref: Path} or {ref: Path, component: Type}.</summary>
internal sealed class RefSpec : ValueSpec
{
    readonly string _path;
    readonly RefKind _kind;
    /// <summary>
    /// Must be set when the kind is Component, as Build and Check use it there without a null test.
    /// </summary>
    readonly Type? _component;

    public RefSpec(string path, RefKind kind, Type? component, Where at) : base(at)
    {
        _path = path;
        _kind = kind;
        _component = component;
    }

    public override object? Build(BuildContext ctx, ObjectSpec scope)
    {
        var o = ctx.Resolve(scope, _path);
        // An absent object gives null instead of an error, which leaves references out of a partly
        // built template unset.
        if (o == null) return null;
        return _kind switch
        {
            RefKind.Object => o,
            RefKind.Transform => o.Transform,
            _ => o.Get(_component!),
        };
    }

    public override void Check(CheckSite site)
    {
        var target = site.Scope.Find(_path, out var problem)
            ?? throw site.Fail(At, $"reference '{_path}' {Origin(site.Scope)} does not resolve: {problem}");
        // The path "." resolves to the scope itself, which at a scene's top level is the invisible
        // root and not an object.
        if (target.IsSceneRoot) throw site.Fail(At, $"reference '{_path}' names no object");
        // FirstComponent accepts derived types, so a reference to a base class or interface is met
        // by an implementing component.
        if (_kind == RefKind.Component && target.FirstComponent(_component!) == null)
            throw site.Fail(At, $"reference '{_path}': object '{target.Path}' has no {_component!.Name} component"
                                + $" (it has: {Names(target)})");
    }

    internal static string Origin(ObjectSpec scope) =>
        scope.IsSceneRoot ? "(from the scene's top level)" : $"(from the root of '{scope.Path}')";

    internal static string Names(ObjectSpec o) =>
        o.Components.Count == 0 ? "none" : string.Join(", ", o.Components.Select(c => c.Type.Name));
}

/// <summary>One scene binding of an event: the method is found once, at load.</summary>
internal sealed record BindingSpec(Where At, string Path, Type Component, MethodInfo Method, bool HasConstant, object? Constant);

/// <summary>The bindings of a <see cref="BoundEvent"/> field.</summary>
internal sealed class EventSpec : ValueSpec
{
    readonly Type _eventType;
    readonly BindingSpec[] _bindings;

    public EventSpec(Type eventType, BindingSpec[] bindings, Where at) : base(at)
    {
        _eventType = eventType;
        _bindings = bindings;
    }

    public override object? Build(BuildContext ctx, ObjectSpec scope)
    {
        var ev = (BoundEvent)Activator.CreateInstance(_eventType)!;
        Fill(ev, ctx, scope);
        return ev;
    }

    /// <summary>
    /// Build calls this on a new event, Apply on one the target already holds.
    /// </summary>
    public void Fill(BoundEvent ev, BuildContext ctx, ObjectSpec scope)
    {
        foreach (var b in _bindings)
        {
            // Null covers both an object that was not created and one that gives no such
            // component. Either is logged and the remaining bindings are still made.
            var target = ctx.Resolve(scope, b.Path)?.Get(b.Component);
            if (target == null)
            {
                Log.Error($"{b.At}: binding target '{b.Path}' ({b.Component.Name}) was not created; the binding is left out");
                continue;
            }
            // HasConstant travels beside the value so that a null constant differs from no
            // constant.
            ev.Bind(new EventBinding(target, b.Method, b.HasConstant, b.Constant));
        }
    }

    public override void Check(CheckSite site)
    {
        foreach (var b in _bindings)
        {
            // Faults are placed at the binding's own line, not the line of the event holding it.
            var target = site.Scope.Find(b.Path, out var problem)
                ?? throw site.Fail(b.At, $"binding target '{b.Path}' {RefSpec.Origin(site.Scope)} does not resolve: {problem}");
            if (target.IsSceneRoot) throw site.Fail(b.At, $"binding target '{b.Path}' names no object");
            if (target.FirstComponent(b.Component) == null)
                throw site.Fail(b.At, $"binding target '{target.Path}' has no {b.Component.Name} component (it has: {RefSpec.Names(target)})");
        }
    }
}
