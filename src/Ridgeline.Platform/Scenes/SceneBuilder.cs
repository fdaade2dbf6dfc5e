using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.Scenes;

/// <summary>Which field types scene files and copies treat as plain data objects (written as a mapping of their fields).</summary>
internal static class SceneValues
{
    public static bool IsDataType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsArray || t.IsInterface || t.IsAbstract || t.IsPointer || t.IsGenericTypeDefinition) return false;
        if (t == typeof(string) || t == typeof(decimal) || t == typeof(Colour) || t == typeof(SceneObject) || t == typeof(Transform) || t == typeof(Template)) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || MemberTable.IsEvent(t)) return false;
        if (t.Namespace != null && (t.Namespace == "System" || t.Namespace.StartsWith("System.", StringComparison.Ordinal))) return false;
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null) return false;
        return !AssetResolvers.IsAssetType(t);
    }
}

/// <summary>Creates objects from a checked tree: all objects and components first, then their fields, inside one build.</summary>
internal static class SceneBuilder
{
    public static void BuildScene(World world, ObjectSpec sceneRoot)
    {
        using (world.Build())
        {
            var ctx = new BuildContext(world);
            var filled = new List<(ComponentSpec, Component, ObjectSpec)>();
            var created = new List<(ObjectSpec, SceneObject)>();
            foreach (var desc in sceneRoot.Children) Create(ctx, desc, null, filled, created);
            Fill(filled, ctx);
            Finish(world, created);
        }
    }

    /// <summary>Builds one copy; a given position or rotation is in world space, else the stored pose applies under <paramref name="parent"/>.</summary>
    public static SceneObject BuildCopy(World world, ObjectSpec root, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        using (world.Build())
        {
            var ctx = new BuildContext(world);
            var filled = new List<(ComponentSpec, Component, ObjectSpec)>();
            var created = new List<(ObjectSpec, SceneObject)>();
            var o = Create(ctx, root, parent, filled, created);
            if (position is { } p) o.Transform.Position = p;
            if (rotation is { } r) o.Transform.Rotation = r;
            Fill(filled, ctx);
            Finish(world, created);
            return o;
        }
    }

    /// <summary>
    /// Builds a scene one step at a time (one object, then one component's fields), giving the share done after each
    /// step; the caller decides how many steps run per frame and wraps them in a build.
    /// </summary>
    public static IEnumerable<float> BuildSceneInSteps(World world, ObjectSpec sceneRoot, int objectCount)
    {
        var ctx = new BuildContext(world);
        var filled = new List<(ComponentSpec, Component, ObjectSpec)>();
        var created = new List<(ObjectSpec, SceneObject)>();
        float total = Math.Max(1, objectCount);
        // Depth first with children in file order, as the one-go build makes them.
        var pending = new Stack<(ObjectSpec desc, Transform? parent)>();
        for (int i = sceneRoot.Children.Count - 1; i >= 0; i--) pending.Push((sceneRoot.Children[i], null));
        while (pending.Count > 0)
        {
            var (desc, parent) = pending.Pop();
            var o = CreateOne(ctx, desc, parent, filled, created);
            for (int i = desc.Children.Count - 1; i >= 0; i--) pending.Push((desc.Children[i], o.Transform));
            yield return Math.Min(1f, created.Count / total) * 0.5f;
        }
        for (int i = 0; i < filled.Count; i++)
        {
            FillOne(filled[i], ctx);
            yield return 0.5f + 0.5f * (i + 1) / filled.Count;
        }
        Finish(world, created);
    }

    static SceneObject Create(BuildContext ctx, ObjectSpec desc, Transform? parent,
        List<(ComponentSpec, Component, ObjectSpec)> filled, List<(ObjectSpec, SceneObject)> created)
    {
        var o = CreateOne(ctx, desc, parent, filled, created);
        foreach (var child in desc.Children) Create(ctx, child, o.Transform, filled, created);
        return o;
    }

    static SceneObject CreateOne(BuildContext ctx, ObjectSpec desc, Transform? parent,
        List<(ComponentSpec, Component, ObjectSpec)> filled, List<(ObjectSpec, SceneObject)> created)
    {
        var o = ctx.World.CreateObject(desc.Name, parent);
        if (desc.Tag != null) o.Tag = desc.Tag;
        if (desc.Layer is { } layer) o.Layer = layer;
        var t = o.Transform;
        t.LocalPosition = desc.Position;
        t.LocalRotation = desc.Rotation;
        t.LocalScale = desc.Scale;
        if (!desc.Active) o.SetActive(false);
        ctx.Add(desc, o);
        created.Add((desc, o));
        foreach (var cs in desc.Components)
        {
            Component c;
            try
            {
                c = o.Add(cs.Type);
            }
            catch (Exception e)
            {
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                Log.Error(SceneErrors.Format(cs.At, o.Path, null, $"{cs.Type.Name} could not be created and is left out: {inner.Message}"));
                continue;
            }
            filled.Add((cs, c, desc));
        }
        return o;
    }

    static void Fill(List<(ComponentSpec, Component, ObjectSpec)> filled, BuildContext ctx)
    {
        foreach (var f in filled) FillOne(f, ctx);
    }

    static void FillOne((ComponentSpec, Component, ObjectSpec) entry, BuildContext ctx)
    {
        var (cs, c, _) = entry;
        if (cs.Enabled is { } enabled) c.Enabled = enabled;
        foreach (var a in cs.Fields)
        {
            try
            {
                ValueSpec.Apply(c, a.Member, a.Value, ctx, a.Scope);
            }
            catch (Exception e)
            {
                // The file was checked; a setter that throws is the component's fault, so keep building.
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                Log.Error(SceneErrors.Format(a.At, c.Object.Path, a.Label(cs.Type), $"could not be set: {inner.GetType().Name}: {inner.Message}"));
            }
        }
    }

    static void Finish(World world, List<(ObjectSpec, SceneObject)> created)
    {
        foreach (var (desc, o) in created)
            if (desc.Persistent) world.MakePersistent(o);
    }
}
