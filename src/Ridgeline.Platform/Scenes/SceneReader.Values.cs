/*
 * Turns the YAML node of a scene field into a ValueSpec, checking it against the member's declared
 * type before anything is built. ReadValue picks the branch from that type and calls itself again
 * through Items and ReadData for list entries and nested fields, so the Site it passes down grows
 * into a full field label. Assets and templates are looked up during the read, while references
 * and event targets stay as paths inside the spec. Every mismatch is thrown through Fail with the
 * node's position, so the first bad value ends the read. The static scalar and message helpers at
 * the end keep no state of their own.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using YamlDotNet.RepresentationModel;

namespace Ridgeline.Platform.Scenes;

internal sealed partial class SceneReader
{
    /// <summary>Reads a field value for a member of the given type.</summary>
    ValueSpec ReadValue(YamlNode node, Type type, Site site)
    {
        // Null is settled before the type branches, so the code further down can count on a node
        // that holds something. The order of those branches matters too: scalars, vectors, events,
        // lists and references are claimed first, and what is left is an asset, a data object or
        // an error.
        var at = W(node);
        if (IsNull(node))
        {
            // An event given as null becomes one with no bindings, not a null event.
            if (MemberTable.IsEvent(type)) return new EventSpec(type, Array.Empty<BindingSpec>(), at);
            // int refuses null here while int? accepts it, because only the second has an
            // underlying type.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
                throw Fail(node, site, $"cannot be null (it takes {Expect(type)})");
            return new ConstSpec(null, at);
        }
        // From here an int? is read exactly like an int; the wrapper mattered only for null.
        var t = Nullable.GetUnderlyingType(type) ?? type;

        if (IsScalarType(t))
        {
            // Only an enum marked [Flags] may be written as a list such as [Left, Right]; a list
            // given to another enum falls through to the failure below.
            if (t.IsEnum && node is YamlSequenceNode flags && t.IsDefined(typeof(FlagsAttribute)))
                return new ConstSpec(ReadFlags(flags, t, site), at);
            if (node is YamlScalarNode s && TryScalar(s, t, out var v)) return new ConstSpec(v, at);
            throw Fail(node, site, $"expects {Expect(t)}, not {Describe(node)}{EnumHint(node, t)}");
        }
        if (t == typeof(Vector2)) { var f = Numbers(node, 2, 2, t, site); return new ConstSpec(new Vector2(f[0], f[1]), at); }
        if (t == typeof(Vector3)) { var f = Numbers(node, 3, 3, t, site); return new ConstSpec(new Vector3(f[0], f[1], f[2]), at); }
        if (t == typeof(Vector4)) { var f = Numbers(node, 4, 4, t, site); return new ConstSpec(new Vector4(f[0], f[1], f[2], f[3]), at); }
        // A rotation is written as three angles, not as the four quaternion components, so a list
        // of four numbers is refused.
        if (t == typeof(Quaternion)) { var f = Numbers(node, 3, 3, t, site); return new ConstSpec(Maths.Rotation.FromEuler(f[0], f[1], f[2]), at); }
        if (t == typeof(Colour)) return new ConstSpec(ReadColour(node, site), at);
        if (MemberTable.IsEvent(t)) return ReadEvent(node, t, site);
        // Arrays with more than one dimension do not match here and end at one of the failures
        // below.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var element = t.GetElementType()!;
            return new ArraySpec(element, Items(node, element, t, site), at);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return new ListSpec(t, Items(node, t.GetGenericArguments()[0], t, site), at);
        // An interface field counts as an object reference only when the mapping has a 'ref' key;
        // otherwise it goes on, since an asset may implement the interface as well.
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)
            || (t.IsInterface && node is YamlMappingNode im && Get(im, "ref") != null))
            return ReadRef(node, t, site);
        if (t == typeof(Template)) return ReadTemplateRef(node, site);

        // A mapping with one key is ambiguous: { kind: name } names an asset, but a data object
        // with one field set looks the same. The asset reading wins when the kind's type fits the
        // field. If it does not fit and the field is a data type, the key is left for ReadData to
        // try as a field name.
        if (node is YamlMappingNode { Children.Count: 1 } one && one.Children.Keys.First() is YamlScalarNode { Value: { } key })
        {
            if (AssetResolvers.Find(key) is { } kind)
            {
                if (t.IsAssignableFrom(kind.AssetType)) return ReadAsset(one.Children.Values.First(), kind, site);
                if (!SceneValues.IsDataType(t))
                    throw Fail(node, site, $"expects {Expect(t)}, but '{key}:' names a {kind.AssetType.Name}");
            }
            else if (!SceneValues.IsDataType(t) && key is not ("ref" or "template"))
            {
                // 'ref' and 'template' are left out of this message because they are real keys
                // used on the wrong type of field; the general failures below describe that
                // better.
                throw Fail(one.Children.Keys.First(), site, $"unknown asset kind '{key}' (known kinds: {KnownKinds()})");
            }
        }
        if (SceneValues.IsDataType(t) && node is YamlMappingNode data) return ReadData(data, t, site);
        // These types can be set, so the message says which form was expected; the last throw is
        // for types that have no form in a scene file.
        if (SceneValues.IsDataType(t) || AssetResolvers.IsAssetType(t) || t.IsInterface)
            throw Fail(node, site, $"expects {Expect(t)}, not {Describe(node)}");
        throw Fail(node, site, $"a field of type {t.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Reads the entries of an array or list in file order. The label gains a zero-based index, so
    /// a fault in the third entry of Points is reported at 'Points[2]'. An empty sequence gives an
    /// empty array, and a null entry is judged by the element type in ReadValue.
    /// </summary>
    ValueSpec[] Items(YamlNode node, Type element, Type listType, Site site)
    {
        if (node is not YamlSequenceNode seq)
            throw Fail(node, site, $"expects a list of {Expect(element)}, not {Describe(node)}");
        var items = new ValueSpec[seq.Children.Count];
        for (int i = 0; i < items.Length; i++)
            items[i] = ReadValue(seq.Children[i], element, site with { Field = $"{site.Field}[{i}]" });
        return items;
    }

    /// <summary>
    /// Builds the spec for a nested object from the keys present in the mapping; members the file
    /// leaves out are not in the spec at all. Labels are joined with a dot, so nested faults read
    /// like 'Outer.Inner.Field'.
    /// </summary>
    ValueSpec ReadData(YamlMappingNode map, Type type, Site site)
    {
        var table = MemberTable.For(type);
        var fields = new List<(MemberSlot, ValueSpec)>();
        foreach (var (keyNode, valueNode) in map.Children)
        {
            // A key that is not a scalar becomes empty text, which then fails the lookup like any
            // unknown name.
            var key = (keyNode as YamlScalarNode)?.Value ?? "";
            var label = $"{site.Field}.{key}";
            if (!table.TryGetValue(key, out var member))
            {
                // The hint depends on the likely slip: a name that differs only in case gets the
                // right spelling, and a lone unknown key may have been meant as an asset, so the
                // known kinds are listed.
                var near = MemberTable.NearMiss(table, key);
                var hint = near != null ? $" (names are case-sensitive: did you mean '{near}'?)"
                    : map.Children.Count == 1 ? $", and '{key}' is no asset kind either (known kinds: {KnownKinds()})" : "";
                throw Fail(keyNode, site with { Field = label }, $"{type.Name} has no settable field '{key}'{hint}");
            }
            var value = ReadValue(valueNode, member.Type, site with { Field = label });
            // The member table also holds read-only members when they carry an event, because
            // their existing event can be filled without a setter; that is why an EventSpec is let
            // through.
            if (!member.CanSet && value is not EventSpec) throw Fail(keyNode, site with { Field = label }, "the field cannot be set (it is read-only)");
            fields.Add((member, value));
        }
        return new DataSpec(type, fields.ToArray(), W(map));
    }

    /// <summary>
    /// Reads { ref: Path } with an optional 'component'. Only the shape of the path and the types
    /// are checked here; the spec carries the path on without looking for the object.
    /// </summary>
    ValueSpec ReadRef(YamlNode node, Type t, Site site)
    {
        if (node is not YamlMappingNode map || Get(map, "ref") == null)
            throw Fail(node, site, $"expects a reference {{ ref: Path/To/Object }}, not {Describe(node)}");
        foreach (var key in map.Children.Keys)
            if (key is not YamlScalarNode { Value: "ref" or "component" })
                throw Fail(key, site, $"unknown key '{key}' in a reference (allowed: ref, component)");
        var path = RefPath(Get(map, "ref")!, site);
        Type? component = null;
        if (Get(map, "component") is { } cn)
        {
            var name = (cn as YamlScalarNode)?.Value ?? "";
            component = _source.Types.Resolve(name, out var problem) ?? throw Fail(cn, site, problem!);
        }
        if (t == typeof(SceneObject) || t == typeof(Transform))
        {
            if (component != null) throw Fail(node, site, $"a {t.Name} field takes {{ ref: Path }} without 'component:'");
            return new RefSpec(path, t == typeof(SceneObject) ? RefKind.Object : RefKind.Transform, null, W(node));
        }
        // An explicit component may be narrower than the field's type but must be assignable to
        // it. Without one, the field's own type becomes the type to look for.
        if (component != null && !t.IsAssignableFrom(component))
            throw Fail(node, site, $"the field takes a {t.Name}, which a {component.Name} is not");
        return new RefSpec(path, RefKind.Component, component ?? t, W(node));
    }

    /// <summary>
    /// Accepts names joined by single slashes: 'Canvas/PauseButton' passes, while '/Canvas',
    /// 'Canvas/', 'Canvas//PauseButton' and empty text fail. Whether such an object exists is not
    /// checked.
    /// </summary>
    string RefPath(YamlNode node, Site site)
    {
        var path = (node as YamlScalarNode)?.Value;
        if (string.IsNullOrEmpty(path) || path.StartsWith('/') || path.EndsWith('/') || path.Contains("//"))
            throw Fail(node, site, $"'{path}' is not an object path (names joined by '/', like Canvas/PauseButton)");
        return path;
    }

    /// <summary>
    /// The template is loaded during the read and stored as a constant. The object path and field
    /// go along with the call, as does the position of the name.
    /// </summary>
    ValueSpec ReadTemplateRef(YamlNode node, Site site)
    {
        if (node is not YamlMappingNode { Children.Count: 1 } map || Get(map, "template") is not YamlScalarNode { Value: { Length: > 0 } name } nameNode)
            throw Fail(node, site, $"expects a template {{ template: name }}, not {Describe(node)}");
        return new ConstSpec(_source.LoadTemplate(name, W(nameNode), forCopy: false, site.ObjectPath, site.Field), W(node));
    }

    /// <summary>
    /// A resolver can fail by throwing or by returning null; both become a message at the asset's
    /// name, so a ConstSpec made here never holds a null asset.
    /// </summary>
    ValueSpec ReadAsset(YamlNode nameNode, AssetKind kind, Site site)
    {
        if (nameNode is not YamlScalarNode { Value: { Length: > 0 } name })
            throw Fail(nameNode, site, $"'{kind.Kind}:' needs an asset name");
        object? asset;
        try
        {
            asset = kind.Resolve(name);
        }
        catch (Exception e)
        {
            throw Fail(nameNode, site, $"{kind.Kind} '{name}' cannot be loaded: {e.Message}");
        }
        if (asset == null) throw Fail(nameNode, site, $"no {kind.Kind} named '{name}'");
        return new ConstSpec(asset, W(nameNode));
    }

    // ---- events ----

    static readonly string[] BindingKeys = { "target", "component", "method", "arg" };

    /// <summary>
    /// Turns each entry into a BindingSpec whose component type and method are already chosen,
    /// leaving only the target as a path. The first faulty entry rejects the whole list.
    /// </summary>
    ValueSpec ReadEvent(YamlNode node, Type eventType, Site site)
    {
        if (node is not YamlSequenceNode seq)
            throw Fail(node, site, $"expects a list of bindings [{{ target: Path, component: Type, method: Name }}], not {Describe(node)}");
        // The carried type belongs to the event, so it is worked out once and used to pick the
        // method of each binding.
        var valueType = EventValueType(eventType);
        var bindings = new BindingSpec[seq.Children.Count];
        for (int i = 0; i < bindings.Length; i++)
        {
            var entry = seq.Children[i];
            if (entry is not YamlMappingNode map)
                throw Fail(entry, site, $"a binding is a mapping {{ target: Path, component: Type, method: Name, arg: value }}, not {Describe(entry)}");
            CheckKeys(map, BindingKeys, site.ObjectPath, "a binding");
            var targetNode = Get(map, "target") ?? throw Fail(map, site, "a binding needs 'target:' (the path of the object)");
            var componentNode = Get(map, "component") ?? throw Fail(map, site, "a binding needs 'component:' (the type whose method is called)");
            var methodNode = Get(map, "method") ?? throw Fail(map, site, "a binding needs 'method:'");
            var path = RefPath(targetNode, site);
            var typeName = (componentNode as YamlScalarNode)?.Value ?? "";
            var component = _source.Types.Resolve(typeName, out var problem) ?? throw Fail(componentNode, site, problem!);
            var methodName = (methodNode as YamlScalarNode)?.Value ?? "";
            var argNode = Get(map, "arg");
            var (method, hasConstant, constant) = FindMethod(component, methodName, argNode, valueType, methodNode, site);
            bindings[i] = new BindingSpec(W(entry), path, component, method, hasConstant, constant);
        }
        return new EventSpec(eventType, bindings, W(node));
    }

    /// <summary>
    /// Climbs the base types to find the T of BoundEvent&lt;T&gt;: a class derived from
    /// BoundEvent&lt;int&gt; gives int. Null means the event carries no value, and FindMethod then
    /// skips its value-taking step.
    /// </summary>
    static Type? EventValueType(Type eventType)
    {
        for (var t = eventType; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(BoundEvent<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>Finds the bound method: with 'arg:' a one-parameter method that takes the constant; without it, one taking the event's value, else one with none.</summary>
    (MethodInfo, bool, object?) FindMethod(Type component, string name, YamlNode? argNode, Type? valueType, YamlNode methodNode, Site site)
    {
        // MethodsNamed has already dropped methods with two or more parameters and lists the most
        // derived class first, so an override is met before the method it overrides.
        var candidates = MethodsNamed(component, name);
        var none = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        var single = candidates.Where(m => m.GetParameters().Length == 1).ToArray();
        if (none == null && single.Length == 0)
        {
            // Searches again without the parameter limit, only to tell a method with too many
            // parameters from a name that does not exist.
            var wider = AllMethodsNamed(component, name).Any();
            throw Fail(methodNode, site, wider
                ? $"method '{name}' on {component.Name} takes more than one parameter; a bound method takes none or one"
                : $"{component.Name} has no method '{name}'");
        }
        if (argNode != null)
        {
            if (single.Length == 0) throw Fail(argNode, site, $"method {component.Name}.{name} takes no parameter, so 'arg:' cannot be given");
            // The first overload whose parameter can hold the constant wins. A string parameter
            // takes any scalar, so with both an int and a string overload the listing order
            // decides.
            foreach (var m in single)
            {
                var p = m.GetParameters()[0].ParameterType;
                if (IsScalarType(p) && argNode is YamlScalarNode s && TryScalar(s, p, out var constant)) return (m, true, constant);
            }
            var types = string.Join(" or ", single.Select(m => TypeWord(m.GetParameters()[0].ParameterType)));
            throw Fail(argNode, site, $"method {component.Name}.{name} takes a {types}, which the constant {Describe(argNode)} does not fit");
        }
        // The match is by assignability, not by numeric conversion: an event carrying int does not
        // bind to a method taking float. A method that takes the value is preferred to one without
        // parameters.
        if (valueType != null)
            foreach (var m in single)
                if (m.GetParameters()[0].ParameterType.IsAssignableFrom(valueType)) return (m, false, null);
        if (none != null) return (none, false, null);
        // single cannot be empty here: the first check threw if both kinds were missing, and a
        // parameterless method would have been returned just above.
        var needs = TypeWord(single[0].GetParameters()[0].ParameterType);
        throw Fail(methodNode, site, valueType == null
            ? $"method {component.Name}.{name} takes a {needs}: give it with 'arg:'"
            : $"method {component.Name}.{name} takes a {needs}, but this event carries a {TypeWord(valueType)}: give 'arg:' or pick another method");
    }

    /// <summary>
    /// Yields public and private instance methods by visiting each class in turn with DeclaredOnly,
    /// since reflection on the derived type alone does not return private methods of its bases. The
    /// climb stops at Component, so methods declared there cannot be bound, and generic methods are
    /// skipped.
    /// </summary>
    static IEnumerable<MethodInfo> AllMethodsNamed(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && !m.IsGenericMethodDefinition) yield return m;
    }

    static List<MethodInfo> MethodsNamed(Type type, string name) =>
        AllMethodsNamed(type, name).Where(m => m.GetParameters().Length <= 1).ToList();

    // ---- scalars, vectors, colours ----

    internal static bool IsScalarType(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);

    /// <summary>
    /// Only unquoted text counts as null. A text field written as null gets a null reference, while
    /// the quoted "null" stays a four-letter text and the quoted "" an empty one.
    /// </summary>
    internal static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain or YamlDotNet.Core.ScalarStyle.Any, Value: null or "" or "~" or "null" or "Null" or "NULL" };

    /// <summary>
    /// Serves two purposes: the limits for TryScalar, and the test for what counts as a
    /// whole-number type, which Expect uses as well. A type absent here is not read as a whole
    /// number.
    /// </summary>
    static readonly Dictionary<Type, (double min, double max)> IntRanges = new()
    {
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
    };

    /// <summary>Converts one scalar to a number, bool, text or enum (enum names are exact, case included).</summary>
    internal static bool TryScalar(YamlScalarNode node, Type t, out object? value)
    {
        // Returns false on a misfit instead of throwing, so that FindMethod can try the next
        // overload and callers can word their own message.
        value = null;
        var s = node.Value ?? "";
        if (t == typeof(string)) { value = s; return true; }
        if (t == typeof(bool))
        {
            if (s is "true" or "True" or "TRUE") { value = true; return true; }
            if (s is "false" or "False" or "FALSE") { value = false; return true; }
            return false;
        }
        if (t == typeof(char))
        {
            if (s.Length != 1) return false;
            value = s[0];
            return true;
        }
        if (t.IsEnum)
        {
            // Comparing with the declared names keeps out numeric text, which Enum.Parse alone
            // would accept: '2' fails unless it is a name.
            foreach (var n in Enum.GetNames(t))
                if (n == s) { value = Enum.Parse(t, n); return true; }
            // With Left = 1 and Right = 2, 'Left, Right' gives 1 | 2 = 3. Each part must be a
            // declared name, so a trailing comma leaves an empty part and the whole text is
            // refused.
            if (t.IsDefined(typeof(FlagsAttribute)) && s.Contains(','))
            {
                ulong bits = 0;
                foreach (var part in s.Split(',', StringSplitOptions.TrimEntries))
                {
                    if (Array.IndexOf(Enum.GetNames(t), part) < 0) return false;
                    bits |= Convert.ToUInt64(Enum.Parse(t, part), CultureInfo.InvariantCulture);
                }
                value = Enum.ToObject(t, bits);
                return true;
            }
            return false;
        }
        if (IntRanges.TryGetValue(t, out var range))
        {
            // Decimal holds long and ulong values exactly, where double loses digits above 2^53.
            // The style allows only digits and a leading sign, so '1.5', '1e3' and '1,000' are
            // refused rather than rounded or reinterpreted.
            if (!decimal.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var d)) return false;
            // A byte field given 300 stops here, since 300 is above 255; the conversion below
            // would throw instead of returning false.
            if ((double)d < range.min || (double)d > range.max) return false;
            value = Convert.ChangeType(d, t, CultureInfo.InvariantCulture);
            return true;
        }
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            if (!TryNumber(s, out var d)) return false;
            // The cast to object keeps each branch boxed as its own type. A float member needs a
            // boxed float, as reflection does not narrow a boxed double when it sets the value.
            value = t == typeof(float) ? (float)d : t == typeof(double) ? d : (object)(decimal)d;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Handles YAML's dotted spellings of infinity and not-a-number, which double.TryParse does not
    /// know. Other text is parsed with the invariant culture, so '2.5e1' gives 25 on any machine
    /// and '2,5' fails.
    /// </summary>
    internal static bool TryNumber(string s, out double d)
    {
        switch (s)
        {
            case ".inf" or ".Inf" or "+.inf": d = double.PositiveInfinity; return true;
            case "-.inf" or "-.Inf": d = double.NegativeInfinity; return true;
            case ".nan" or ".NaN": d = double.NaN; return true;
        }
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d);
    }

    /// <summary>
    /// Joins the listed names bit by bit, so the order and repeats make no difference and an empty
    /// list gives the value 0. Items go through TryScalar, which means names must match exactly
    /// here too.
    /// </summary>
    object ReadFlags(YamlSequenceNode seq, Type t, Site site)
    {
        ulong bits = 0;
        foreach (var item in seq.Children)
        {
            if (item is not YamlScalarNode s || !TryScalar(s, t, out var v))
                throw Fail(item, site, $"expects {Expect(t)}, not {Describe(item)}{EnumHint(item, t)}");
            bits |= Convert.ToUInt64(v, CultureInfo.InvariantCulture);
        }
        return Enum.ToObject(t, bits);
    }

    /// <summary>
    /// Reads a sequence whose length lies between min and max, both included; vectors pass the same
    /// number twice and colours pass 3 and 4. A wrong length is reported on the whole list, a bad
    /// entry on its own node with a count from one.
    /// </summary>
    float[] Numbers(YamlNode node, int min, int max, Type t, Site site)
    {
        if (node is YamlSequenceNode seq && seq.Children.Count >= min && seq.Children.Count <= max)
        {
            var f = new float[seq.Children.Count];
            for (int i = 0; i < f.Length; i++)
            {
                if (seq.Children[i] is not YamlScalarNode s || !TryNumber(s.Value ?? "", out var d))
                    throw Fail(seq.Children[i], site, $"expects {Expect(t)}; item {i + 1} is {Describe(seq.Children[i])}");
                f[i] = (float)d;
            }
            return f;
        }
        throw Fail(node, site, $"expects {Expect(t)}, not {Describe(node)}");
    }

    Colour ReadColour(YamlNode node, Site site)
    {
        if (node is YamlScalarNode s)
        {
            var text = s.Value ?? "";
            // The leading '#' is required as well as a successful parse, so bare hex digits are
            // looked up as a colour name instead.
            if (Colour.TryParseHex(text, out var c) && text.StartsWith('#')) return c;
            // Names come from the static properties of Colour and ignore case, unlike enum names.
            // The type check on the next line keeps out static properties that hold something
            // else.
            var named = typeof(Colour).GetProperty(text, BindingFlags.Public | BindingFlags.Static | BindingFlags.IgnoreCase);
            if (named != null && named.PropertyType == typeof(Colour)) return (Colour)named.GetValue(null)!;
            throw Fail(node, site, $"expects {Expect(typeof(Colour))}, not {Describe(node)}");
        }
        var f = Numbers(node, 3, 4, typeof(Colour), site);
        // Three numbers mean an opaque colour: [1, 0, 0] gets alpha 1.
        return new Colour(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    // ---- messages ----

    SceneLoadException Fail(YamlNode node, Site site, string message) => SceneErrors.At(W(node), site.ObjectPath, site.Field, message);

    /// <summary>
    /// Words the expected form for messages, with examples in the syntax the readers accept, so a
    /// change to a reader needs one here too. Arrays recurse into their element type: int[] gives
    /// 'a list of a whole number'.
    /// </summary>
    internal static string Expect(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a text";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (IntRanges.ContainsKey(t)) return t == typeof(int) ? "a whole number" : $"a whole number ({t.Name})";
        if (t.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(t))}";
        if (t == typeof(Vector2)) return "a list of 2 numbers [x, y]";
        if (t == typeof(Vector3)) return "a list of 3 numbers [x, y, z]";
        if (t == typeof(Vector4)) return "a list of 4 numbers [x, y, z, w]";
        if (t == typeof(Quaternion)) return "a rotation as 3 angles [pitch, yaw, roll]";
        if (t == typeof(Colour)) return "a colour [r, g, b], [r, g, b, a], \"#RRGGBB\", \"#RRGGBBAA\" or a name like white";
        if (t == typeof(SceneObject)) return "an object reference { ref: Path }";
        if (t == typeof(Transform)) return "a transform reference { ref: Path }";
        if (typeof(Component).IsAssignableFrom(t) || t.IsInterface) return $"a {t.Name} reference {{ ref: Path }}";
        if (t == typeof(Template)) return "a template { template: name }";
        if (t.IsArray) return $"a list of {Expect(t.GetElementType()!)}";
        if (AssetResolvers.IsAssetType(t)) return $"a {t.Name} asset {{ kind: name }}";
        return $"a {t.Name}";
    }

    /// <summary>A parameter or value type as a level designer would say it.</summary>
    internal static string TypeWord(Type t)
    {
        // The C# name stays in brackets because overloads can differ only in that, as with int and
        // long.
        if (t == typeof(int)) return "whole number (int)";
        if (t == typeof(long)) return "whole number (long)";
        if (t == typeof(float)) return "number (float)";
        if (t == typeof(double)) return "number (double)";
        if (t == typeof(bool)) return "true/false (bool)";
        if (t == typeof(string)) return "text (string)";
        if (t.IsEnum) return $"{t.Name} ({string.Join(", ", Enum.GetNames(t))})";
        return t.Name;
    }

    static string KnownKinds()
    {
        var known = AssetResolvers.RegisteredKinds;
        return known.Count == 0 ? "none yet" : string.Join(", ", known);
    }

    /// <summary>
    /// Gives a hint only when a scalar matches an enum name apart from case, such as 'left' for
    /// Left; otherwise it adds nothing to the message.
    /// </summary>
    static string EnumHint(YamlNode node, Type t)
    {
        if (!t.IsEnum || node is not YamlScalarNode s) return "";
        var near = Enum.GetNames(t).FirstOrDefault(n => string.Equals(n, s.Value, StringComparison.OrdinalIgnoreCase));
        return near != null ? $" (names are case-sensitive: '{near}')" : "";
    }

    /// <summary>
    /// The null case must come before the general scalar one, so that a blank value shows as null
    /// while a quoted empty text shows as ''. A mapping shows at most four keys to keep the message
    /// short.
    /// </summary>
    internal static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s when IsNull(s) => "null",
        YamlScalarNode s => $"'{Shorten(s.Value ?? "")}'",
        YamlSequenceNode q => $"a list of {q.Children.Count}",
        YamlMappingNode m => m.Children.Count == 0 ? "an empty mapping" : $"a mapping {{ {string.Join(", ", m.Children.Keys.Take(4))}{(m.Children.Count > 4 ? ", ..." : "")} }}",
        _ => "something else",
    };

    /// <summary>
    /// Longer text is cut to 37 characters plus three dots, which makes 40 again.
    /// </summary>
    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
