/*
 * Turns the YAML of a scene or template into a tree of ObjectSpec nodes, refusing bad input with
 * an error that names the place. ReadScene and ReadTemplate each make a reader for a single file,
 * then ReadObject builds every node, either new or as a clone of a template's tree. ApplyCommon
 * lays the written keys onto that node and calls back into ReadObject for children, while
 * component and rect fields become assignments. Those assignments carry _scope, so it must be set
 * before the first field is read. SceneChecker runs last, because a reference may point at an
 * object that comes later in the file.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Ridgeline.Platform.Scenes;

/// <summary>
/// Reads one scene or template file into a checked object tree. Templates it copies are read through the source
/// (cached) and expanded in place; paths written in this file start at <see cref="_scope"/>.
/// </summary>
internal sealed partial class SceneReader
{
    /// <summary>
    /// CheckKeys compares against these lists with exact case. A new key needs both an entry here
    /// and code that reads it; without the entry the file is refused, and without the reader the
    /// key is accepted but has no effect.
    /// </summary>
    static readonly string[] SceneKeys = { "scene", "objects" };
    static readonly string[] TemplateKeys = { "template", "object" };
    static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "persistent", "transform", "rect", "components", "children", "template", "overrides" };
    /// <summary>
    /// Leaves out 'persistent', 'template' and 'overrides', so an override can change a copied
    /// object but cannot swap it for another template or nest further overrides.
    /// </summary>
    static readonly string[] OverrideKeys = { "name", "tag", "layer", "active", "transform", "rect", "components", "children" };
    static readonly string[] TransformKeys = { "position", "rotation", "scale" };
    static readonly string[] RectKeys = { "anchor", "anchorMin", "anchorMax", "pivot", "position", "size" };

    /// <summary>The rectangle component that <c>rect:</c> stands for; the UI code provides it.</summary>
    internal const string RectTypeName = "UIRect";

    readonly YamlSceneSource _source;
    readonly string _file;
    readonly bool _isTemplate;
    /// <summary>
    /// Null only in a template reader, and only until ReadObject has made the template's root. A
    /// scene reader gets the scene root through the constructor.
    /// </summary>
    ObjectSpec? _scope;

    SceneReader(YamlSceneSource source, string file, bool isTemplate, ObjectSpec? scope)
    {
        _source = source;
        _file = file;
        _isTemplate = isTemplate;
        _scope = scope;
    }

    // ---- files ----

    public static ObjectSpec ReadScene(YamlSceneSource source, string name, string fullPath, string relPath)
    {
        // Made before the file is loaded, so an empty file still has a root to return.
        var root = ObjectSpec.SceneRoot(new Where(relPath, 1));
        var reader = new SceneReader(source, relPath, isTemplate: false, root);
        var doc = YamlFiles.Load(fullPath, relPath);
        if (doc == null) return root; // an empty file is an empty scene
        var map = doc as YamlMappingNode ?? throw reader.Fail(doc, null, null, "a scene file is a mapping with 'scene:' and 'objects:'");
        reader.CheckKeys(map, SceneKeys, null, "a scene file");
        // The 'scene:' line is optional, but when present it must equal the requested name
        // exactly, case included.
        if (Get(map, "scene") is { } declared)
        {
            var said = reader.Text(declared, null, "scene");
            if (said != name) throw reader.Fail(declared, null, null, $"the file says it is scene '{said}' but it was loaded as '{name}'");
        }
        // An 'objects:' key with nothing after it counts as an empty list, not as an error.
        if (Get(map, "objects") is { } objects && !IsNull(objects))
        {
            foreach (var node in reader.Sequence(objects, null, "objects"))
                root.Children.Add(reader.ReadObject(node, root));
        }
        SceneChecker.Check(root);
        return root;
    }

    public static ObjectSpec ReadTemplate(YamlSceneSource source, string name, string fullPath, string relPath)
    {
        var reader = new SceneReader(source, relPath, isTemplate: true, scope: null);
        // With no document there is no node to take a line from, so this error is built directly
        // instead of through Fail.
        var doc = YamlFiles.Load(fullPath, relPath) ?? throw new SceneLoadException($"{relPath}: the template file is empty");
        var map = doc as YamlMappingNode ?? throw reader.Fail(doc, null, null, "a template file is a mapping with 'template:' and 'object:'");
        reader.CheckKeys(map, TemplateKeys, null, "a template file");
        if (Get(map, "template") is { } declared)
        {
            var said = reader.Text(declared, null, "template");
            if (said != name) throw reader.Fail(declared, null, null, $"the file says it is template '{said}' but it was loaded as '{name}'");
        }
        var objectNode = Get(map, "object") ?? throw reader.Fail(map, null, null, "a template file needs 'object:' (its root object)");
        // The null parent makes this the top of its own tree, and error paths start at its name.
        var root = reader.ReadObject(objectNode, null);
        SceneChecker.Check(root);
        return root;
    }

    // ---- objects ----

    ObjectSpec ReadObject(YamlNode node, ObjectSpec? parent)
    {
        // The scene root is left out of error paths: a top-level object 'Door' is reported as
        // 'Door', and its child 'Handle' as 'Door/Handle'.
        var parentPath = parent == null || parent.IsSceneRoot ? null : parent.Path;
        var map = node as YamlMappingNode
                  ?? throw Fail(node, parentPath, null, $"an object is a mapping (name:, components:, ...), not {Describe(node)}");
        // The name is read ahead of CheckKeys so that an unknown key can be reported with the
        // object's own path.
        var nameNode = Get(map, "name");
        var name = nameNode == null ? null : ObjectName(nameNode, parentPath);
        var templateNode = Get(map, "template");
        var pathForErrors = name == null ? parentPath : Join(parentPath, name);
        CheckKeys(map, ObjectKeys, pathForErrors, "an object");

        ObjectSpec desc;
        if (templateNode != null)
        {
            var templateName = Text(templateNode, pathForErrors, "template");
            var template = _source.LoadTemplate(templateName, W(templateNode), forCopy: true, pathForErrors);
            // The loaded template is shared through the cache, so the copy must be cloned before
            // the lines below rename it and change its fields. Editing template.Root itself would
            // leak into later copies.
            desc = template.Root!.CloneTree(parent);
            desc.At = W(map);
            // Without a 'name:' the copy keeps the name of the template's root object.
            if (name != null) desc.Name = name;
        }
        else
        {
            if (name == null) throw Fail(map, parentPath, null, "an object needs a 'name:'");
            desc = new ObjectSpec(name, parent, W(map));
        }
        // Must come before ApplyCommon, which creates assignments that store the scope. The null
        // test lets only the first object through, and that is the root, since its children are
        // read later.
        if (_isTemplate && _scope == null) _scope = desc; // paths in a template file start at its root

        var overrides = Get(map, "overrides");
        if (overrides != null && templateNode == null)
            throw Fail(overrides, desc.Path, null, "'overrides:' only goes with 'template:'");

        // The entry's own keys go in before its overrides. Children added here are therefore
        // already in the tree when override paths are looked up, and an override of the same
        // setting is applied last.
        ApplyCommon(map, desc, merge: templateNode != null, isOverride: false);

        if (overrides != null && !IsNull(overrides))
        {
            var om = overrides as YamlMappingNode
                     ?? throw Fail(overrides, desc.Path, null, "'overrides:' is a mapping of child paths, like \"Muzzle/Flash\": { active: false }");
            // Overrides run in file order, each looking up its path in the tree as the earlier
            // ones left it, renames included.
            foreach (var (keyNode, body) in om.Children)
            {
                var childPath = Text(keyNode, desc.Path, "overrides");
                var target = desc.Find(childPath, out var problem)
                             ?? throw Fail(keyNode, desc.Path, null, $"overrides: no object '{childPath}' in this copy: {problem}");
                var bodyMap = body as YamlMappingNode
                              ?? throw Fail(body, target.Path, null, $"an override is a mapping (active:, components:, ...), not {Describe(body)}");
                CheckKeys(bodyMap, OverrideKeys, target.Path, "an override");
                ApplyCommon(bodyMap, target, merge: true, isOverride: true);
            }
        }
        return desc;
    }

    /// <summary>The keys an object and an override share. In a template copy a component of a type it already has gets the new fields.</summary>
    void ApplyCommon(YamlMappingNode map, ObjectSpec desc, bool merge, bool isOverride)
    {
        // Only overrides rename here, as ReadObject has already set the name of an ordinary entry.
        // The keys below are applied in this fixed order, whatever their order in the file.
        if (isOverride && Get(map, "name") is { } rename) desc.Name = ObjectName(rename, desc.Path);
        if (Get(map, "tag") is { } tag)
        {
            var t = Text(tag, desc.Path, "tag");
            if (t.Length == 0) throw Fail(tag, desc.Path, null, "'tag:' is empty");
            desc.Tag = t;
        }
        if (Get(map, "layer") is { } layer)
        {
            var value = ReadValue(layer, typeof(int), new Site(desc.Path, "layer"));
            var l = (int)((ConstSpec)value).Value!;
            // Both ends are allowed: 0 and 31 pass, -1 and 32 fail.
            if (l is < 0 or > 31) throw Fail(layer, desc.Path, null, $"layer {l} is not in 0..31");
            desc.Layer = l;
        }
        if (Get(map, "active") is { } active) desc.Active = Bool(active, desc.Path, "active");
        // CheckKeys has already refused this key in an override, so only object entries get here.
        if (Get(map, "persistent") is { } persistent) desc.Persistent = Bool(persistent, desc.Path, "persistent");
        if (Get(map, "transform") is { } transform) ReadTransform(transform, desc);
        if (Get(map, "rect") is { } rect) ReadRect(rect, desc);
        if (Get(map, "components") is { } components && !IsNull(components))
        {
            foreach (var entry in Sequence(components, desc.Path, "components"))
                ReadComponentEntry(entry, desc, merge);
        }
        if (Get(map, "children") is { } children && !IsNull(children))
        {
            // New children are appended after those a template copy already has. They are not
            // matched by name, so changing an existing child takes an override.
            foreach (var child in Sequence(children, desc.Path, "children"))
                desc.Children.Add(ReadObject(child, desc));
        }
    }

    void ReadTransform(YamlNode node, ObjectSpec desc)
    {
        // An empty 'transform:' changes nothing. Likewise a key left out below keeps its current
        // value, so a copy that gives only 'position' keeps the template's rotation and scale.
        if (IsNull(node)) return;
        var map = node as YamlMappingNode
                  ?? throw Fail(node, desc.Path, null, $"'transform:' is a mapping {{ position: [x, y, z], rotation: [pitch, yaw, roll], scale: [x, y, z] }}, not {Describe(node)}");
        CheckKeys(map, TransformKeys, desc.Path, "'transform:'");
        if (Get(map, "position") is { } p) desc.Position = (Vector3)Const(p, typeof(Vector3), desc.Path, "transform.position")!;
        if (Get(map, "rotation") is { } r) desc.Rotation = (Quaternion)Const(r, typeof(Quaternion), desc.Path, "transform.rotation")!;
        if (Get(map, "scale") is { } s)
        {
            // A single number scales all three axes alike: 'scale: 2' gives (2, 2, 2), while
            // 'scale: [1, 2, 1]' is read axis by axis.
            desc.Scale = s is YamlScalarNode
                ? new Vector3((float)Const(s, typeof(float), desc.Path, "transform.scale")!)
                : (Vector3)Const(s, typeof(Vector3), desc.Path, "transform.scale")!;
        }
    }

    /// <summary>
    /// The cast demands that ReadValue yields a ConstSpec, so use this only for plain value types
    /// such as the float, Vector3 and Quaternion passed above.
    /// </summary>
    object? Const(YamlNode node, Type type, string path, string field) => ((ConstSpec)ReadValue(node, type, new Site(path, field))).Value;

    void ReadComponentEntry(YamlNode entry, ObjectSpec desc, bool merge)
    {
        // Two forms are accepted: a bare '- Light', or a mapping with one key, '- Light: { range:
        // 5 }'. Writing 'range' at the same indent as 'Light' makes a mapping with two keys, which
        // is refused.
        YamlNode typeNode;
        YamlNode? body;
        if (entry is YamlScalarNode)
        {
            typeNode = entry;
            body = null;
        }
        else if (entry is YamlMappingNode { Children.Count: 1 } m)
        {
            var kv = m.Children.First();
            typeNode = kv.Key;
            body = kv.Value;
        }
        else
        {
            throw Fail(entry, desc.Path, null, $"a component entry is '- TypeName: {{ field: value }}', not {Describe(entry)}");
        }
        var typeName = Text(typeNode, desc.Path, "components");
        var type = _source.Types.Resolve(typeName, out var problem) ?? throw Fail(typeNode, desc.Path, null, problem!);
        ComponentSpec? cs = null;
        // The type must match exactly; a derived type does not count. When merging, the first
        // match takes the fields, so listing a type twice edits one component. Without merging,
        // each entry adds its own.
        if (merge)
            foreach (var c in desc.Components)
                if (c.Type == type) { cs = c; break; }
        if (cs == null)
        {
            cs = new ComponentSpec(type, W(typeNode));
            desc.Components.Add(cs);
        }
        // A bare type name is complete in itself: it adds the component, or leaves a merged one as
        // it was.
        if (body == null || IsNull(body)) return;
        var fields = body as YamlMappingNode
                     ?? throw Fail(body, desc.Path, type.Name, $"the fields of a component are a mapping {{ field: value }}, not {Describe(body)}");
        var table = MemberTable.For(type);
        foreach (var (keyNode, valueNode) in fields.Children)
        {
            var key = Text(keyNode, desc.Path, type.Name);
            // Handled ahead of the member table, so both spellings set the component's own switch,
            // even if the type has a member of that name.
            if (key is "enabled" or "Enabled")
            {
                cs.Enabled = Bool(valueNode, desc.Path, $"{type.Name}.enabled");
                continue;
            }
            if (!table.TryGetValue(key, out var member))
            {
                var near = MemberTable.NearMiss(table, key);
                throw Fail(keyNode, desc.Path, $"{type.Name}.{key}",
                    $"{type.Name} has no settable field '{key}'" + (near != null ? $" (names are case-sensitive: did you mean '{near}'?)" : ""));
            }
            cs.Set(ReadAssignment(member, valueNode, keyNode, desc, type));
        }
    }

    Assignment ReadAssignment(MemberSlot member, YamlNode valueNode, YamlNode keyNode, ObjectSpec desc, Type componentType)
    {
        var label = $"{componentType.Name}.{member.Name}";
        // The value is read before the CanSet test because the test depends on its kind: an
        // EventSpec is accepted on a read-only member, other values are not.
        var value = ReadValue(valueNode, member.Type, new Site(desc.Path, label));
        if (!member.CanSet && value is not EventSpec)
            throw Fail(keyNode, desc.Path, label, "the field cannot be set (it is read-only)");
        // The scope is that of the file holding this line. A field overridden on a template copy
        // thus resolves its paths from the overriding file's scope, not from the copied template's
        // root.
        return new Assignment(member, value, _scope!, W(keyNode));
    }

    /// <summary><c>rect:</c> sets the object's UI rectangle; <c>anchor</c> sets both anchor corners when the type has no single anchor.</summary>
    void ReadRect(YamlNode node, ObjectSpec desc)
    {
        // This comes before the type lookup, so an empty 'rect:' is accepted even where the UI
        // component is missing.
        if (IsNull(node)) return;
        var type = _source.Types.Resolve(RectTypeName, out _)
                   ?? throw Fail(node, desc.Path, "rect", $"'rect:' needs the UI rectangle component '{RectTypeName}', which this build does not have");
        var map = node as YamlMappingNode
                  ?? throw Fail(node, desc.Path, "rect", $"'rect:' is a mapping {{ anchor: [x, y], pivot: [x, y], position: [x, y], size: [w, h] }}, not {Describe(node)}");
        CheckKeys(map, RectKeys, desc.Path, "'rect:'");
        // An existing rectangle is reused whether or not this is a template copy.
        var cs = desc.FirstComponent(type);
        if (cs == null)
        {
            cs = new ComponentSpec(type, W(node));
            desc.Components.Insert(0, cs); // the rectangle comes first, as other UI parts lean on it
        }
        var table = MemberTable.For(type);
        foreach (var (keyNode, valueNode) in map.Children)
        {
            // The cast and the '!' rely on CheckKeys having refused keys that are not scalars or
            // have no value.
            var key = ((YamlScalarNode)keyNode).Value!;
            var member = RectMember(table, key);
            if (member != null)
            {
                cs.Set(ReadAssignment(member, valueNode, keyNode, desc, type));
                continue;
            }
            // Reached only when the type has no member for the key. For 'anchor: [0.5, 0.5]' both
            // corners get that value; for other keys min and max stay null and the error below
            // follows.
            var min = key == "anchor" ? RectMember(table, "anchorMin") : null;
            var max = key == "anchor" ? RectMember(table, "anchorMax") : null;
            if (min == null || max == null)
                throw Fail(keyNode, desc.Path, $"rect.{key}", $"{type.Name} has no field for '{key}'");
            cs.Set(ReadAssignment(min, valueNode, keyNode, desc, type));
            cs.Set(ReadAssignment(max, valueNode, keyNode, desc, type));
        }
    }

    static MemberSlot? RectMember(Dictionary<string, MemberSlot> table, string key)
    {
        if (table.TryGetValue(key, out var m)) return m;
        // Tries the name with a capital first letter, so 'anchorMin' also finds 'AnchorMin'. The
        // key must not be empty, which holds because callers pass names from RectKeys.
        var pascal = char.ToUpperInvariant(key[0]) + key[1..];
        return table.TryGetValue(pascal, out m) ? m : null;
    }

    // ---- small readers ----

    /// <summary>Where a value sits, for messages: the object path and the field label.</summary>
    internal readonly record struct Site(string? ObjectPath, string? Field);

    string ObjectName(YamlNode node, string? parentPath)
    {
        // Paths are joined with '/', so an object named 'A/B' could not be told apart from a child
        // 'B' of 'A'.
        var name = Text(node, parentPath, "name");
        if (name.Length == 0 || name.Contains('/') || name == ".")
            throw Fail(node, parentPath, null, $"'{name}' cannot be an object name (it must not be empty, '.' or hold '/')");
        return name;
    }

    string Text(YamlNode node, string? path, string field)
    {
        // Other scalars pass as written, so 'name: 12' gives "12". The result can be empty, so
        // callers that need content check the length themselves.
        if (node is YamlScalarNode s && !IsNull(s)) return s.Value ?? "";
        throw Fail(node, path, null, $"'{field}:' needs a text, not {Describe(node)}");
    }

    bool Bool(YamlNode node, string? path, string field) => (bool)((ConstSpec)ReadValue(node, typeof(bool), new Site(path, field))).Value!;

    /// <summary>
    /// A null value fails here too, which is why callers that allow an empty list test IsNull
    /// first.
    /// </summary>
    IEnumerable<YamlNode> Sequence(YamlNode node, string? path, string field) =>
        node as YamlSequenceNode ?? throw Fail(node, path, null, $"'{field}:' is a list ('- ...' lines or [ ... ]), not {Describe(node)}");

    void CheckKeys(YamlMappingNode map, string[] allowed, string? path, string what)
    {
        // Get simply returns null for a key it does not find, so without this check a misspelt
        // 'postion' would be dropped in silence.
        foreach (var key in map.Children.Keys)
        {
            if (key is not YamlScalarNode s || s.Value == null)
                throw Fail(key, path, null, $"a key in {what} must be a plain word");
            if (Array.IndexOf(allowed, s.Value) < 0)
                throw Fail(key, path, null, $"unknown key '{s.Value}' in {what} (allowed: {string.Join(", ", allowed)})");
        }
    }

    /// <summary>
    /// Null means the key is absent. A key written without a value still returns a node, so callers
    /// test IsNull separately. Looking up with a new node works because scalar nodes compare by
    /// content.
    /// </summary>
    static YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

    static string Join(string? parent, string name) => parent == null ? name : $"{parent}/{name}";

    Where W(YamlNode node) => new(_file, (int)node.Start.Line);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write '?? throw Fail(...)' and
    /// the compiler knows the path ends there.
    /// </summary>
    SceneLoadException Fail(YamlNode node, string? path, string? field, string message) =>
        SceneErrors.At(W(node), path, field, message);
}

/// <summary>The second pass over a finished tree: every reference and binding must land on something.</summary>
internal static class SceneChecker
{
    public static void Check(ObjectSpec node)
    {
        // Each assignment is checked against its own scope, since one tree can mix fields written
        // in a scene with fields copied from templates.
        foreach (var c in node.Components)
            foreach (var a in c.Fields)
                a.Value.Check(new CheckSite(a.Scope, node.Path, a.Label(c.Type)));
        foreach (var child in node.Children) Check(child);
    }
}
