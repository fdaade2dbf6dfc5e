using System.Numerics;

namespace Ridgeline.Platform.Scenes;

/// <summary>A place in a content file, for messages. Lines are 1-based.</summary>
internal readonly record struct Where(string File, int Line)
{
    public override string ToString() => $"{File} line {Line}";
}

/// <summary>
/// One object of a checked scene or template, with template copies already expanded.
/// The tree is built once per file and never changed after the check, so it can be instantiated many times.
/// </summary>
internal sealed class ObjectSpec
{
    public ObjectSpec(string name, ObjectSpec? parent, Where at)
    {
        Name = name;
        Parent = parent;
        At = at;
    }

    /// <summary>The invisible node above a scene's top-level objects; absolute paths start below it.</summary>
    public static ObjectSpec SceneRoot(Where at) => new("", null, at) { IsSceneRoot = true };

    public string Name;
    public ObjectSpec? Parent;
    public Where At;
    public bool IsSceneRoot { get; private init; }
    public string? Tag;
    public int? Layer;
    public bool Active = true;
    public bool Persistent;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentSpec> Components = new();
    public readonly List<ObjectSpec> Children = new();

    /// <summary>Path from the top of the tree (the scene's top level, or the template root's name).</summary>
    public string Path
    {
        get
        {
            if (IsSceneRoot) return "(scene)";
            var parts = new List<string>();
            for (var o = this; o != null && !o.IsSceneRoot; o = o.Parent) parts.Add(o.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public ObjectSpec? Child(string name)
    {
        foreach (var c in Children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Follows a path of child names below this node; "." is the node itself.</summary>
    public ObjectSpec? Find(string path, out string? problem)
    {
        problem = null;
        if (path == ".") return this;
        var node = this;
        foreach (var part in path.Split('/'))
        {
            if (part == ".") continue;
            var next = node.Child(part);
            if (next == null)
            {
                var names = string.Join(", ", node.Children.Select(c => c.Name).Distinct().Take(12));
                problem = node.IsSceneRoot
                    ? $"the scene has no top-level object '{part}' (top-level objects: {(names.Length == 0 ? "none" : names)})"
                    : $"'{node.Path}' has no child '{part}' ({(names.Length == 0 ? "it has no children" : "its children: " + names)})";
                return null;
            }
            node = next;
        }
        return node;
    }

    public ComponentSpec? FirstComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsAssignableFrom(c.Type)) return c;
        return null;
    }

    public int CountTree()
    {
        int n = IsSceneRoot ? 0 : 1;
        foreach (var c in Children) n += c.CountTree();
        return n;
    }

    /// <summary>
    /// Copies the tree under a new parent. Assignments written in a file other than the copied one keep the scope
    /// they had, mapped into the copy when it lies inside the copied tree.
    /// </summary>
    public ObjectSpec CloneTree(ObjectSpec? newParent)
    {
        var map = new Dictionary<ObjectSpec, ObjectSpec>();
        var root = CloneNodes(this, newParent, map);
        foreach (var (from, to) in map)
            foreach (var c in from.Components)
                to.Components.Add(c.CloneWith(map));
        return root;
    }

    static ObjectSpec CloneNodes(ObjectSpec from, ObjectSpec? parent, Dictionary<ObjectSpec, ObjectSpec> map)
    {
        var to = new ObjectSpec(from.Name, parent, from.At)
        {
            Tag = from.Tag,
            Layer = from.Layer,
            Active = from.Active,
            Persistent = from.Persistent,
            Position = from.Position,
            Rotation = from.Rotation,
            Scale = from.Scale,
        };
        map[from] = to;
        foreach (var c in from.Children) to.Children.Add(CloneNodes(c, to, map));
        return to;
    }
}

internal sealed class ComponentSpec
{
    public ComponentSpec(Type type, Where at)
    {
        Type = type;
        At = at;
    }

    public readonly Type Type;
    public Where At;
    public bool? Enabled;
    public readonly List<Assignment> Fields = new();

    /// <summary>Sets a field, replacing an earlier value of the same field (an override of a template's value).</summary>
    public void Set(Assignment a)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Member.Name != a.Member.Name) continue;
            Fields[i] = a;
            return;
        }
        Fields.Add(a);
    }

    public ComponentSpec CloneWith(Dictionary<ObjectSpec, ObjectSpec> map)
    {
        var c = new ComponentSpec(Type, At) { Enabled = Enabled };
        foreach (var a in Fields)
            c.Fields.Add(a with { Scope = map.TryGetValue(a.Scope, out var s) ? s : a.Scope });
        return c;
    }
}

/// <summary>A field value from a file; paths in it are read from <see cref="Scope"/> (the scene root or a template copy's root).</summary>
internal sealed record Assignment(MemberSlot Member, ValueSpec Value, ObjectSpec Scope, Where At)
{
    public string Label(Type componentType) => $"{componentType.Name}.{Member.Name}";
}
