/*
 * Turns controller YAML into AnimatorGraph objects and keeps them by name in one locked
 * dictionary. Get and Find both go through Load, which checks the name and reads the text, then
 * Parse, which builds the YAML tree and hands its root to a Reader. The Reader fills the graph in
 * a fixed order (states, entry, parameters, transitions) and reports faults in its nodes as an
 * AnimatorControllerException with file and line. Get turns that exception into a logged null,
 * while Find lets it through to its caller. Register puts graphs built in code into the same
 * dictionary, so they are found before any file of that name.
 */
using System.Globalization;
using Ridgeline.Platform.Core;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Ridgeline.Platform.Animation;

/// <summary>A controller file that cannot be used; the message names the file and line.</summary>
public sealed class AnimatorControllerException : Exception
{
    public AnimatorControllerException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Controllers by name, read once from content/animations/&lt;name&gt;.yaml. The file:
/// <code>
/// parameters:            # optional; the kind comes from the default: 0 int, 0.0 float, false bool, trigger
///   AnimState: 0
///   Speed: 1.0
/// entry: Idle            # optional; else the first state
/// states:
///   - { name: Idle, length: 1.0, loop: true }
///   - { name: Fire, length: 0.3 }
/// transitions:           # checked in order, those from any state first; one is taken per frame
///   - { from: any, to: Fire, when: { trigger: Fire }, restart: true }
///   - { from: Fire, to: Idle, exit: 1 }                        # exit: normalized time to wait for
///   - { from: any, to: Dead, when: [ { int: AnimState, equals: 100 } ] }
///   - { from: Idle, to: Walk, when: [ { bool: Walking } ] }   # is: true by default
///   - { from: Walk, to: Idle, when: [ { bool: Walking, is: false } ] }
///   - { from: Idle, to: Run, when: [ { float: Speed, greater: 0.5 } ] }
/// </code>
/// Int tests: equals, not, greater, less; float tests: greater, less. A trigger taken by a transition is used up.
/// </summary>
public static class AnimatorGraphs
{
    /// <summary>
    /// Guards every access to Cache. Get also holds it while reading the file, so callers asking
    /// for the same new name at once share one load and one result.
    /// </summary>
    static readonly object Gate = new();
    /// <summary>
    /// A null value means Get tried this name and failed. Names compare by ordinal, so Soldier and
    /// soldier are two entries.
    /// </summary>
    static readonly Dictionary<string, AnimatorGraph?> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Only builds the path and does not check the name; Load and Exists call IsPlainName before
    /// they use it.
    /// </summary>
    public static string PathOf(string name) => ContentPaths.Combine("animations", name + ".yaml");

    /// <summary>The named controller, or null (logged once) when its file is missing or wrong.</summary>
    public static AnimatorGraph? Get(string name)
    {
        lock (Gate)
        {
            // A stored null counts as an answer here, so a missing or wrong file is not read again
            // on each call. It stays null until Find loads the file, Register supplies a graph or
            // Clear runs.
            if (Cache.TryGetValue(name ?? "", out var known)) return known;
            AnimatorGraph? c = null;
            try
            {
                // A null name is rejected by IsPlainName inside Load, so it ends in the catch
                // below and is cached under the empty key.
                c = Load(name!);
            }
            catch (AnimatorControllerException e)
            {
                Log.Once(LogLevel.Warning, "animator:" + name, e.Message + "; the animator keeps parameters only");
            }
            Cache[name ?? ""] = c;
            return c;
        }
    }

    /// <summary>
    /// The named controller for a scene file: registered or read from its file (cached); null when there is neither.
    /// Throws <see cref="AnimatorControllerException"/> when the file is wrong.
    /// </summary>
    public static AnimatorGraph? Find(string name)
    {
        lock (Gate)
        {
            // Unlike Get, a stored null is passed over: the file is tried again, so the scene
            // loader receives the actual error even if Get has already swallowed it.
            if (Cache.TryGetValue(name ?? "", out var known) && known != null) return known;
        }
        // Tells a missing file (null) from a wrong one (exception out of Load). The null is not
        // cached, so a file added later is found on the next call. Past this line the name is
        // known to be non-null.
        if (!Exists(name!)) return null;
        var c = Load(name!);
        // Reached only when Load succeeds. It overwrites a null left by Get, so later Get calls
        // return this graph too.
        lock (Gate) Cache[name!] = c;
        return c;
    }

    /// <summary>
    /// Looks at the disk only; a controller known just through Register gives false. The name test
    /// runs first, so no path is built from a null or malformed name.
    /// </summary>
    public static bool Exists(string name) => IsPlainName(name) && File.Exists(PathOf(name));

    /// <summary>Makes a controller built in code available by its name.</summary>
    public static void Register(AnimatorGraph controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        // Replaces whatever is stored under that name, including a remembered failure. Code that
        // already holds the earlier graph keeps that object.
        lock (Gate) Cache[controller.Name] = controller;
    }

    /// <summary>
    /// Drops graphs added with Register as well as those read from files; the former have to be
    /// registered again, the latter are reread on demand.
    /// </summary>
    public static void Clear()
    {
        lock (Gate) Cache.Clear();
    }

    /// <summary>Reads the named controller file; throws <see cref="AnimatorControllerException"/> when it is missing or wrong.</summary>
    public static AnimatorGraph Load(string name)
    {
        // Must come before PathOf, since the name becomes part of a file path.
        if (!IsPlainName(name)) throw new AnimatorControllerException($"'{name}' is not an animator name (a file name under content/animations without .yaml)");
        var path = PathOf(name);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimatorControllerException($"animator '{name}' not found ({path})", e);
        }
        return Parse(name, text, path);
    }

    /// <summary>Reads controller text; <paramref name="file"/> is only for messages.</summary>
    public static AnimatorGraph Parse(string name, string yaml, string file = "(text)")
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(yaml));
        }
        catch (YamlException e)
        {
            // Syntax errors come from the YAML parser before any node exists, so the line is taken
            // from the exception instead of from Fail.
            throw new AnimatorControllerException($"{file}:{e.Start.Line}: {e.Message}", e);
        }
        // Empty text yields no documents, and a list or single value at the top is not a mapping;
        // both end here. Only the first document of a stream is used.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new AnimatorControllerException($"{file}: expected a mapping with 'states' (and 'transitions')");
        return new Reader(file).Read(name, root);
    }

    /// <summary>
    /// Keeps the path within the animations folder by refusing separators and "..", so "a..b" is
    /// refused too. The separators and colon are listed because the invalid characters the platform
    /// reports differ by system; on Unix they do not include the backslash or colon.
    /// </summary>
    static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>
    /// Holds the file label for messages; the graph being filled is passed to each method instead.
    /// </summary>
    sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception rather than throwing it, so callers write "throw Fail(...)", also
        /// inside expressions, and the compiler knows the path ends there.
        /// </summary>
        AnimatorControllerException Fail(YamlNode node, string message) => new($"{file}:{node.Start.Line}: {message}");

        public AnimatorGraph Read(string name, YamlMappingNode root)
        {
            var c = new AnimatorGraph(name);
            // The sections are collected first and read afterwards, so their order in the file
            // does not matter. States have to be read before the entry and the transitions, which
            // look names up, and parameters before transitions, so a clash of kinds is reported at
            // the condition that causes it.
            YamlNode? states = null, transitions = null, parameters = null, entry = null;
            foreach (var (k, v) in root.Children)
            {
                switch (Text(k))
                {
                    case "states": states = v; break;
                    case "transitions": transitions = v; break;
                    case "parameters": parameters = v; break;
                    case "entry": entry = v; break;
                    default: throw Fail(k, $"unknown key '{Text(k)}' (expected states, transitions, parameters, entry)");
                }
            }
            if (states is not YamlSequenceNode stateList || stateList.Children.Count == 0)
                throw Fail(states ?? root, "'states' must be a list of at least one state");
            foreach (var s in stateList) ReadState(c, s);
            if (entry != null)
            {
                var e = Text(entry);
                if (c.FindState(e) == null) throw Fail(entry, $"entry state '{e}' is not among the states");
                c.SetEntry(e);
            }
            if (parameters != null)
            {
                if (parameters is not YamlMappingNode map) throw Fail(parameters, "'parameters' must map names to default values");
                foreach (var (k, v) in map.Children) ReadParameter(c, Text(k), v);
            }
            if (transitions != null)
            {
                if (transitions is not YamlSequenceNode list) throw Fail(transitions, "'transitions' must be a list");
                foreach (var t in list) ReadTransition(c, t);
            }
            return c;
        }

        void ReadState(AnimatorGraph c, YamlNode node)
        {
            if (node is not YamlMappingNode m) throw Fail(node, "a state is a mapping like { name: Idle, length: 1, loop: true }");
            string? name = null;
            // NaN stands for "not given": it fails the "above 0" test below, so a missing length
            // gets the same error as 0 or a negative one.
            float length = float.NaN;
            bool loop = false;
            foreach (var (k, v) in m.Children)
            {
                switch (Text(k))
                {
                    case "name": name = Text(v); break;
                    case "length": length = Number(v); break;
                    case "loop": loop = Bool(v); break;
                    default: throw Fail(k, $"unknown state key '{Text(k)}' (expected name, length, loop)");
                }
            }
            if (string.IsNullOrEmpty(name)) throw Fail(node, "the state has no name");
            if (!(length > 0f)) throw Fail(node, $"state '{name}' needs a length in seconds above 0");
            // DefineState also refuses duplicates, but its ArgumentException carries no line;
            // checking here gives the author the place in the file.
            if (c.FindState(name) != null) throw Fail(node, $"state '{name}' is defined twice");
            c.DefineState(name, length, loop);
        }

        void ReadParameter(AnimatorGraph c, string name, YamlNode v)
        {
            var text = Text(v);
            ParameterKind kind;
            float value = 0f;
            if (text == "trigger") kind = ParameterKind.Trigger;
            else if (text is "true" or "false")
            {
                kind = ParameterKind.Bool;
                value = text == "true" ? 1f : 0f;
            }
            else if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            {
                kind = ParameterKind.Int;
                value = i;
            }
            else if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
            {
                kind = ParameterKind.Float;
                value = f;
            }
            else throw Fail(v, $"parameter '{name}': '{text}' is not a default (0 for an int, 0.0 for a float, true/false, or trigger)");
            Declare(c, v, name, kind, value);
        }

        void ReadTransition(AnimatorGraph c, YamlNode node)
        {
            if (node is not YamlMappingNode m) throw Fail(node, "a transition is a mapping like { from: Idle, to: Walk, when: [...] }");
            string? from = null, to = null;
            float? exit = null;
            bool restart = false;
            var conditions = new List<LinkCondition>();
            foreach (var (k, v) in m.Children)
            {
                switch (Text(k))
                {
                    case "from": from = Text(v); break;
                    case "to": to = Text(v); break;
                    case "exit":
                        exit = Number(v);
                        if (exit < 0f) throw Fail(v, "exit time must be 0 or more");
                        break;
                    case "restart": restart = Bool(v); break;
                    case "when":
                        // Accepts a list or a single condition without brackets. An empty list
                        // adds nothing, so the transition then needs an exit time to pass the
                        // check further down.
                        if (v is YamlSequenceNode list)
                            foreach (var item in list) conditions.Add(ReadCondition(c, item));
                        else conditions.Add(ReadCondition(c, v));
                        break;
                    default: throw Fail(k, $"unknown transition key '{Text(k)}' (expected from, to, when, exit, restart)");
                }
            }
            if (string.IsNullOrEmpty(from)) throw Fail(node, "the transition has no 'from' (a state name or any)");
            if (string.IsNullOrEmpty(to)) throw Fail(node, "the transition has no 'to'");
            // AddLink takes null as "from any state", but in a file that must be written out; a
            // missing 'from' was refused above. The word any is thus reserved as a source, even if
            // a state has that name.
            string? source = from == "any" ? null : from;
            if (source != null && c.FindState(source) == null) throw Fail(node, $"transition from unknown state '{from}'");
            if (c.FindState(to) == null) throw Fail(node, $"transition to unknown state '{to}'");
            if (conditions.Count == 0 && exit == null) throw Fail(node, $"transition {from} -> {to} needs 'when' or 'exit'");
            c.AddLink(source, to, conditions.ToArray(), exit, restart);
        }

        LinkCondition ReadCondition(AnimatorGraph c, YamlNode node)
        {
            if (node is not YamlMappingNode m) throw Fail(node, "a condition is a mapping like { int: AnimState, equals: 100 }");
            string? parameter = null;
            ParameterKind kind = default;
            ConditionTest? test = null;
            float value = 0f;
            // Kept apart from value so that { bool: Walking } with no 'is' means "is true".
            bool boolValue = true;
            foreach (var (k, v) in m.Children)
            {
                var key = Text(k);
                switch (key)
                {
                    case "trigger" or "bool" or "int" or "float":
                        if (parameter != null) throw Fail(k, "a condition tests one parameter");
                        parameter = Text(v);
                        kind = key switch
                        {
                            "trigger" => ParameterKind.Trigger,
                            "bool" => ParameterKind.Bool,
                            "int" => ParameterKind.Int,
                            _ => ParameterKind.Float,
                        };
                        break;
                    case "is": boolValue = Bool(v); test = ConditionTest.BoolIs; break;
                    case "equals": value = Number(v); test = ConditionTest.Equals; break;
                    case "not": value = Number(v); test = ConditionTest.NotEquals; break;
                    case "greater": value = Number(v); test = ConditionTest.Greater; break;
                    case "less": value = Number(v); test = ConditionTest.Less; break;
                    default: throw Fail(k, $"unknown condition key '{key}'");
                }
            }
            if (string.IsNullOrEmpty(parameter)) throw Fail(node, "the condition names no parameter (trigger:, bool:, int: or float:)");
            // The test is checked against the kind only after all keys are read, so { equals: 100,
            // int: AnimState } works as well as the usual order. Each case leaves test non-null,
            // which test.Value below relies on.
            switch (kind)
            {
                case ParameterKind.Trigger:
                    if (test != null) throw Fail(node, $"trigger '{parameter}' takes no test");
                    test = ConditionTest.TriggerSet;
                    break;
                case ParameterKind.Bool:
                    if (test is not (null or ConditionTest.BoolIs)) throw Fail(node, $"bool '{parameter}' is tested with 'is'");
                    test = ConditionTest.BoolIs;
                    value = boolValue ? 1f : 0f;
                    break;
                case ParameterKind.Int:
                    if (test is null or ConditionTest.BoolIs) throw Fail(node, $"int '{parameter}' needs equals, not, greater or less");
                    // Numbers are read as floats, so 100 and 100.0 both pass and 1.5 is refused.
                    if (value != MathF.Round(value)) throw Fail(node, $"int '{parameter}' is compared with a whole number");
                    break;
                default:
                    if (test is not (ConditionTest.Greater or ConditionTest.Less)) throw Fail(node, $"float '{parameter}' needs greater or less");
                    break;
            }
            // Passing 0 leaves a default from the parameters section alone: with Speed: 1.0, a
            // condition on float Speed keeps 1. With Speed: 1, an int, the same condition fails
            // here with its line. An unlisted parameter is created with default 0.
            Declare(c, node, parameter, kind, 0f);
            return new LinkCondition(parameter, kind, test.Value, value);
        }

        /// <summary>
        /// DefineParameter reports a clash of kinds as an ArgumentException; this adds file and
        /// line so that callers of Parse see one exception type.
        /// </summary>
        void Declare(AnimatorGraph c, YamlNode at, string name, ParameterKind kind, float value)
        {
            try
            {
                c.DefineParameter(name, kind, value);
            }
            catch (ArgumentException e)
            {
                throw Fail(at, e.Message);
            }
        }

        /// <summary>
        /// A scalar without a value reads as an empty string, which callers looking for a name
        /// treat as missing; a list or mapping is an error.
        /// </summary>
        string Text(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : throw Fail(node, "expected a plain value here");

        float Number(YamlNode node)
        {
            var t = Text(node);
            // The invariant culture makes 0.3 read the same on systems that use a decimal comma.
            // The finite test refuses NaN and infinity, including numbers too large for a float
            // such as 1e50.
            if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
            throw Fail(node, $"'{t}' is not a number");
        }

        /// <summary>
        /// Only lower-case true and false count; other YAML spellings such as yes or True are
        /// refused.
        /// </summary>
        bool Bool(YamlNode node)
        {
            var t = Text(node);
            return t switch
            {
                "true" => true,
                "false" => false,
                _ => throw Fail(node, $"'{t}' is not true or false"),
            };
        }
    }
}
