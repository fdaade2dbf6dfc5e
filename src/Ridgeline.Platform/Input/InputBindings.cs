/*
 * Turns YAML text into a lookup of named control bindings. Load reads a file and hands its text to
 * Parse, which walks the root mapping and has ParseControl build one ControlBinding per entry,
 * with InputNames translating key, button and axis names. The first parse error is thrown as an
 * InputBindingsException with its position, so a partial result never comes back; LoadOrEmpty
 * turns that exception into a log line and the shared Empty set. The lookup is filled in the
 * constructor and nothing here changes it later.
 */
using System.Globalization;
using Ridgeline.Platform.Core;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Ridgeline.Platform.Input;

/// <summary>
/// The named controls and what drives each, read from content/input.yaml.
/// File format: one entry per control name, for example
/// <code>
/// Fire:       { type: button, keys: [Mouse0], pad: RightTrigger }
/// Horizontal: { type: axis, positive: [D, Right], negative: [A, Left], pad: LeftX, gravity: 3, sensitivity: 3 }
/// Mouse X:    { type: axis, mouse: X, sensitivity: 0.03 }
/// </code>
/// Fields: <c>type</c> (button or axis; axis when positive, negative or mouse is given), <c>keys</c> (a button's keys and
/// mouse buttons), <c>positive</c>/<c>negative</c> (an axis's keys), <c>pad</c> (pad buttons and/or one pad axis for a
/// button; one pad axis for an axis), <c>padPositive</c>/<c>padNegative</c> (pad buttons of an axis), <c>mouse</c>
/// (X, Y or Wheel), <c>invert</c>, <c>dead</c> (pad dead zone), <c>sensitivity</c>, <c>gravity</c>, <c>snap</c>.
/// </summary>
public sealed class InputBindings
{
    /// <summary>
    /// Ordinal comparison makes control names case-sensitive: "fire" does not find "Fire".
    /// </summary>
    readonly Dictionary<string, ControlBinding> _byName = new(StringComparer.Ordinal);
    readonly List<ControlBinding> _list = new();

    /// <summary>
    /// When a name occurs twice the later binding wins and takes the later place: Fire, Jump, Fire
    /// gives Jump, Fire.
    /// </summary>
    public InputBindings(IEnumerable<ControlBinding> controls)
    {
        foreach (var c in controls)
        {
            // The list must drop the old binding as the dictionary replaces it, or Controls would
            // still show one that Find no longer returns.
            if (_byName.TryGetValue(c.Name, out var old)) _list.Remove(old);
            _byName[c.Name] = c;
            _list.Add(c);
        }
    }

    public IReadOnlyList<ControlBinding> Controls => _list;

    /// <summary>
    /// Null and unknown names both give null, so callers need no check before asking.
    /// </summary>
    public ControlBinding? Find(string name) => name != null && _byName.TryGetValue(name, out var b) ? b : null;

    /// <summary>
    /// One shared instance, which works because a set of bindings has no way to change after
    /// construction.
    /// </summary>
    public static InputBindings Empty { get; } = new(Array.Empty<ControlBinding>());

    /// <summary>Reads a bindings file (the game's is content/input.yaml).</summary>
    /// <exception cref="InputBindingsException">The file is missing, cannot be read or names something unknown; the message has the file and the line.</exception>
    public static InputBindings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The two missing-file cases get a short fixed text, as the path already opens the
            // message; other failures keep the system's wording.
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "not found" : e.Message;
            throw new InputBindingsException($"{path}: cannot read the input bindings: {why}", e);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Like <see cref="Load"/>, but a missing or bad file is logged and gives no bindings: the on-screen buttons and the
    /// pointer still work, keys and pads do nothing. Never throws.
    /// </summary>
    public static InputBindings LoadOrEmpty(string path)
    {
        try
        {
            // All or nothing: a single bad entry makes Load throw, and the good entries in the
            // same file are lost with it.
            return Load(path);
        }
        catch (InputBindingsException e)
        {
            Log.Error($"{e.Message}; no keys, mouse buttons or pad inputs are bound (the on-screen buttons and the pointer still work)");
            return Empty;
        }
    }

    /// <exception cref="InputBindingsException">Bad YAML or an unknown name; the message has <paramref name="source"/> and the line.</exception>
    public static InputBindings Parse(string yaml, string source = "input.yaml")
    {
        var stream = new YamlStream();
        // Kept in a variable so that the second catch below can ask how far the parser got. Null
        // text is treated as empty and ends up as no bindings.
        var parser = new Parser(new StringReader(yaml ?? ""));
        try
        {
            stream.Load(parser);
        }
        catch (YamlException e)
        {
            throw new InputBindingsException($"{source}:{e.Start.Line}: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // The scanner gives up on some broken input (an unclosed bracket) without a position of its own.
            throw new InputBindingsException($"{source}:{parser.Current?.Start.Line ?? 1}: malformed YAML near here (an unclosed bracket or quote?)", e);
        }
        var list = new List<ControlBinding>();
        // Text that is empty or holds only comments has no document or an empty root, and counts
        // as a valid file with no controls.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is YamlScalarNode { Value: null or "" })
            return new InputBindings(list);
        if (stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new InputBindingsException($"{source}:{stream.Documents[0].RootNode.Start.Line}: expected a mapping of control names to their bindings");
        // Duplicate names are caught by the YAML reader itself.
        foreach (var (keyNode, valueNode) in root.Children)
        {
            // A key that is itself a list or mapping gives null here and is refused with the blank
            // names. The name is not trimmed.
            var name = (keyNode as YamlScalarNode)?.Value;
            if (string.IsNullOrWhiteSpace(name))
                throw new InputBindingsException($"{source}:{keyNode.Start.Line}: a control needs a name");
            // The line of the key is passed, not that of the value, which can start further down
            // when the fields are written in block style.
            list.Add(ParseControl(source, name, keyNode.Start.Line, valueNode));
        }
        return new InputBindings(list);
    }

    /// <summary>
    /// The exact, case-sensitive field names ParseControl accepts. A new field has to be added here
    /// as well as read there, otherwise files using it are refused.
    /// </summary>
    static readonly string[] Fields = ["type", "keys", "positive", "negative", "pad", "padPositive", "padNegative", "mouse", "invert", "dead", "sensitivity", "gravity", "snap"];

    /// <summary>
    /// Collects the fields first and interprets them afterwards, so their order in the file does
    /// not matter: the kind has to be known before keys and pad can be judged.
    /// </summary>
    static ControlBinding ParseControl(string source, string name, long line, YamlNode node)
    {
        // Error prefix with the line of the offending node itself, not of the control; the Read
        // helpers receive it as a delegate.
        string Where(YamlNode n) => $"{source}:{n.Start.Line}: control '{name}'";
        var fields = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        // A name with nothing after it ("Jump:") is allowed: fields stays empty and the result is
        // a button with no inputs.
        if (node is YamlMappingNode map)
        {
            foreach (var (k, v) in map.Children)
            {
                var f = (k as YamlScalarNode)?.Value ?? "";
                // Refusing unknown fields makes a typo such as "gravty" an error instead of a
                // setting that silently has no effect.
                if (Array.IndexOf(Fields, f) < 0)
                    throw new InputBindingsException($"{Where(k)}: unknown field '{f}' (known: {string.Join(", ", Fields)})");
                fields[f] = v;
            }
        }
        else if (node is not YamlScalarNode { Value: null or "" })
        {
            throw new InputBindingsException($"{Where(node)}: expected a mapping such as {{ type: button, keys: [Space] }}");
        }

        ControlKind kind;
        if (fields.TryGetValue("type", out var typeNode))
        {
            var t = Scalar(typeNode, Where(typeNode));
            kind = t.ToLowerInvariant() switch
            {
                "button" => ControlKind.Button,
                "axis" => ControlKind.Axis,
                _ => throw new InputBindingsException($"{Where(typeNode)}: type '{t}' is neither button nor axis"),
            };
        }
        else
        {
            // The pad fields do not count here: "pad: LeftX" alone makes a button, and padPositive
            // without a type ends in the error below.
            kind = fields.ContainsKey("positive") || fields.ContainsKey("negative") || fields.ContainsKey("mouse") ? ControlKind.Axis : ControlKind.Button;
        }

        var positive = new List<InputSource>();
        var negative = new List<InputSource>();
        PadAxis? pad = null;
        MouseAxis? mouse = null;

        if (kind == ControlKind.Button)
        {
            foreach (var f in new[] { "positive", "negative", "padPositive", "padNegative", "mouse" })
                if (fields.TryGetValue(f, out var bad))
                    throw new InputBindingsException($"{Where(bad)}: '{f}' belongs to an axis; a button lists 'keys' and 'pad'");
            if (fields.TryGetValue("keys", out var keys)) ReadKeys(keys, positive, Where);
            if (fields.TryGetValue("pad", out var padNode))
            {
                // Buttons and one axis may be mixed: [South, RightTrigger] adds South to positive
                // and stores RightTrigger in pad.
                foreach (var item in Items(padNode))
                {
                    var s = Scalar(item, Where(item));
                    if (InputNames.TryPadButton(s, out var b)) positive.Add(InputSource.FromPad(b));
                    else if (InputNames.TryPadAxis(s, out var a))
                    {
                        // The binding has a single slot for a pad axis, so a second one is an
                        // error, even the same axis repeated.
                        if (pad != null) throw new InputBindingsException($"{Where(item)}: a control can read only one pad axis");
                        pad = a;
                    }
                    else throw new InputBindingsException($"{Where(item)}: '{s}' is not a pad button or axis (buttons: {InputNames.PadButtonList}; axes: {InputNames.PadAxisList})");
                }
            }
        }
        else
        {
            if (fields.TryGetValue("keys", out var bad))
                throw new InputBindingsException($"{Where(bad)}: an axis lists its keys under 'positive' and 'negative'");
            if (fields.TryGetValue("positive", out var p)) ReadKeys(p, positive, Where);
            if (fields.TryGetValue("negative", out var n)) ReadKeys(n, negative, Where);
            // Pad buttons join the same list as the keys, so either kind of source can drive that
            // side of the axis.
            if (fields.TryGetValue("padPositive", out var pp)) ReadPadButtons(pp, positive, Where);
            if (fields.TryGetValue("padNegative", out var pn)) ReadPadButtons(pn, negative, Where);
            if (fields.TryGetValue("pad", out var padNode))
            {
                // Read as a single value and not through Items, so a list is refused here even if
                // it has one entry.
                var s = Scalar(padNode, Where(padNode));
                if (!InputNames.TryPadAxis(s, out var a))
                    throw new InputBindingsException($"{Where(padNode)}: '{s}' is not a pad axis ({InputNames.PadAxisList}); pad buttons go under padPositive and padNegative");
                pad = a;
            }
            if (fields.TryGetValue("mouse", out var m))
            {
                var s = Scalar(m, Where(m));
                if (!InputNames.TryMouseAxis(s, out var ma))
                    throw new InputBindingsException($"{Where(m)}: '{s}' is not a mouse axis (X, Y or Wheel)");
                mouse = ma;
            }
        }

        // Omitted fields get their defaults here: invert is false, snap is true and the dead zone
        // is 0. Sensitivity and gravity stay null, which differs from 0: null in both means no
        // smoothing, while a written 0 on a key axis turns smoothing on.
        return new ControlBinding(name, kind)
        {
            Positive = positive.ToArray(),
            Negative = negative.ToArray(),
            Pad = pad,
            Mouse = mouse,
            Invert = fields.TryGetValue("invert", out var inv) && Bool(inv, Where(inv)),
            DeadZone = fields.TryGetValue("dead", out var dead) ? Number(dead, Where(dead), 0f, 0.99f) : 0f,
            Sensitivity = fields.TryGetValue("sensitivity", out var sens) ? Number(sens, Where(sens), 0f, 1e6f) : null,
            Gravity = fields.TryGetValue("gravity", out var grav) ? Number(grav, Where(grav), 0f, 1e6f) : null,
            Snap = !fields.TryGetValue("snap", out var snap) || Bool(snap, Where(snap)),
            Line = (int)line,
        };
    }

    static void ReadKeys(YamlNode node, List<InputSource> into, Func<YamlNode, string> where)
    {
        foreach (var item in Items(node))
        {
            var s = Scalar(item, where(item));
            if (!InputNames.TryKeyOrMouse(s, out var src))
                throw new InputBindingsException($"{where(item)}: '{s}' is not a key name ({InputNames.KeyList})");
            into.Add(src);
        }
    }

    static void ReadPadButtons(YamlNode node, List<InputSource> into, Func<YamlNode, string> where)
    {
        foreach (var item in Items(node))
        {
            var s = Scalar(item, where(item));
            if (!InputNames.TryPadButton(s, out var b))
                throw new InputBindingsException($"{where(item)}: '{s}' is not a pad button ({InputNames.PadButtonList})");
            into.Add(InputSource.FromPad(b));
        }
    }

    /// <summary>
    /// Lets a lone value stand for a list of one, so "keys: Space" equals "keys: [Space]". An empty
    /// list yields nothing and is no error.
    /// </summary>
    static IEnumerable<YamlNode> Items(YamlNode node) => node is YamlSequenceNode seq ? seq.Children : [node];

    /// <summary>
    /// Refuses lists and mappings, which also stops nested lists inside keys or pad.
    /// </summary>
    static string Scalar(YamlNode node, string where)
    {
        if (node is YamlScalarNode { Value: { } v }) return v;
        throw new InputBindingsException($"{where}: expected a single name or value here");
    }

    static bool Bool(YamlNode node, string where)
    {
        var s = Scalar(node, where);
        // Case is ignored, so "True" works, but YAML spellings such as "yes" or "on" are refused.
        if (bool.TryParse(s, out var b)) return b;
        throw new InputBindingsException($"{where}: '{s}' is not true or false");
    }

    static float Number(YamlNode node, string where, float min, float max)
    {
        var s = Scalar(node, where);
        // The invariant culture reads "0.03" alike on every system, and "1,5" is refused. NaN
        // needs its own test because both range comparisons below are false for it.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || float.IsNaN(f))
            throw new InputBindingsException($"{where}: '{s}' is not a number");
        // Both bounds are allowed: a dead zone of 0.99 passes and 1 does not. Infinity parses as a
        // number and is stopped here.
        if (f < min || f > max)
            throw new InputBindingsException($"{where}: {s} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return f;
    }
}
