using System.Collections;
using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Scenes;

/// <summary>
/// Copies a live object tree (the game keeps deactivated scene objects as stand-in templates).
/// Public fields and settable properties of each component are copied; references that point into the copied tree
/// are turned to the copy's own objects and components, and event bindings are re-aimed the same way.
/// Lists and arrays are copied, plain data objects deeply; assets, templates and everything outside the tree are shared.
/// Fields of types a scene file cannot express (delegates, dictionaries...) keep the values the new component starts with.
/// </summary>
public static class SceneCopy
{
    const int MaxDataDepth = 16;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, MemberSlot[]> CopyOrder = new();

    /// <summary>
    /// Computed properties first, then stored ones and fields: a property that is a view over others
    /// (one anchor setting two corners) must not overwrite what the stored members then restore exactly.
    /// </summary>
    static MemberSlot[] SlotsInCopyOrder(Type t) => CopyOrder.GetOrAdd(t, static type =>
        MemberTable.For(type).Values.OrderBy(m => m.IsProperty && m.IsComputed ? 0 : 1).ToArray());

    /// <summary>
    /// Makes a copy of <paramref name="original"/> and its children. Position and rotation are in world space; without them
    /// the copy takes the original's world pose (no parent) or its local pose (under <paramref name="parent"/>).
    /// The copy keeps the original's own active flag; its creation and enable steps have run when this returns.
    /// </summary>
    public static SceneObject Copy(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Path}' is destroyed and cannot be copied");
        var world = original.World;
        using (world.Build())
        {
            var copier = new Copier();
            var root = copier.CreateTree(world, original, parent);
            var src = original.Transform;
            var dst = root.Transform;
            if (parent == null)
            {
                dst.LocalPosition = src.Position;
                dst.LocalRotation = src.Rotation;
            }
            if (position is { } p) dst.Position = p;
            if (rotation is { } r) dst.Rotation = r;
            copier.CopyFields();
            return root;
        }
    }

    sealed class Copier
    {
        readonly Dictionary<SceneObject, SceneObject> _objects = new();
        readonly Dictionary<Component, Component> _components = new();
        readonly List<(Component from, Component to)> _pairs = new();

        public SceneObject CreateTree(World world, SceneObject from, Transform? parent)
        {
            var to = world.CreateObject(from.Name, parent);
            to.Tag = from.Tag;
            to.Layer = from.Layer;
            var ft = from.Transform;
            var tt = to.Transform;
            tt.LocalPosition = ft.LocalPosition;
            tt.LocalRotation = ft.LocalRotation;
            tt.LocalScale = ft.LocalScale;
            if (!from.ActiveSelf) to.SetActive(false);
            _objects[from] = to;
            foreach (var c in from.Components)
            {
                if (c.IsDestroyed) continue;
                var copy = to.Add(c.GetType());
                _components[c] = copy;
                _pairs.Add((c, copy));
            }
            foreach (var child in ft.Children)
                if (!child.Object.IsDestroyed) CreateTree(world, child.Object, tt);
            return to;
        }

        public void CopyFields()
        {
            foreach (var (from, to) in _pairs)
            {
                to.Enabled = from.Enabled;
                foreach (var slot in SlotsInCopyOrder(from.GetType()))
                {
                    try
                    {
                        if (MemberTable.IsEvent(slot.Type)) CopyEvent(slot, from, to);
                        else if (slot.CanSet && TryCopy(slot.Get(from), 0, out var value)) slot.Set(to, value);
                    }
                    catch (Exception e)
                    {
                        // A property that cannot be read or written yet (it needs the component created) keeps its start value.
                        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                        Log.Once(LogLevel.Warning, $"copy:{from.GetType().FullName}.{slot.Name}",
                            $"copying {from.GetType().Name}.{slot.Name} on '{from.Object.Path}' failed ({inner.Message}); the copy keeps its own value");
                    }
                }
            }
        }

        void CopyEvent(MemberSlot slot, Component from, Component to)
        {
            if (slot.Get(from) is not BoundEvent source) return;
            var target = slot.Get(to) as BoundEvent;
            if (target == null || ReferenceEquals(target, source))
            {
                if (!slot.CanSet) return;
                target = (BoundEvent)Activator.CreateInstance(source.GetType())!;
                slot.Set(to, target);
            }
            CopyBindings(source, target);
        }

        void CopyBindings(BoundEvent source, BoundEvent target)
        {
            // Only the scene bindings travel: code-added listeners are closures over the original.
            foreach (var b in source.Bindings)
            {
                var aimed = _components.TryGetValue(b.Target, out var mapped) ? mapped : b.Target;
                target.Bind(new EventBinding(aimed, b.Method, b.HasConstant, b.Constant));
            }
        }

        /// <summary>The value for the copy, or false when the field is better left at the new component's own value.</summary>
        bool TryCopy(object? value, int depth, out object? result)
        {
            result = value;
            switch (value)
            {
                case null:
                case string:
                case Template:
                    return true;
                case SceneObject o:
                    result = _objects.TryGetValue(o, out var mo) ? mo : o;
                    return true;
                case Transform t:
                    result = _objects.TryGetValue(t.Object, out var mt) ? mt.Transform : t;
                    return true;
                case Component c:
                    result = _components.TryGetValue(c, out var mc) ? mc : c;
                    return true;
                case Delegate:
                    return false;
                case BoundEvent ev:
                    var fresh = (BoundEvent)Activator.CreateInstance(ev.GetType())!;
                    CopyBindings(ev, fresh);
                    result = fresh;
                    return true;
            }
            var type = value.GetType();
            if (type.IsValueType) return true;
            if (value is Array array && type.GetArrayRank() == 1)
            {
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    var item = array.GetValue(i);
                    copy.SetValue(TryCopy(item, depth + 1, out var ci) ? ci : item, i);
                }
                result = copy;
                return true;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, source.Count)!;
                foreach (var item in source) copy.Add(TryCopy(item, depth + 1, out var ci) ? ci : item);
                result = copy;
                return true;
            }
            if (AssetResolvers.IsAssetType(type)) return true;
            if (SceneValues.IsDataType(type))
            {
                if (depth >= MaxDataDepth) return true; // a loop of data objects: share from here down
                var copy = Activator.CreateInstance(type)!;
                foreach (var slot in SlotsInCopyOrder(type))
                {
                    if (MemberTable.IsEvent(slot.Type))
                    {
                        if (slot.Get(value) is BoundEvent sev && slot.Get(copy) is BoundEvent dev && !ReferenceEquals(sev, dev)) CopyBindings(sev, dev);
                        else if (slot.CanSet && TryCopy(slot.Get(value), depth + 1, out var ev2)) slot.Set(copy, ev2);
                        continue;
                    }
                    if (slot.CanSet && TryCopy(slot.Get(value), depth + 1, out var fv)) slot.Set(copy, fv);
                }
                result = copy;
                return true;
            }
            // Framework collections and other system types are not scene data; anything else is shared.
            var ns = type.Namespace ?? "";
            return !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
        }
    }
}
