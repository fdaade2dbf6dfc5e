using System.Reflection;
using Ridgeline.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Ridgeline.Platform.Scenes;

/// <summary>
/// Scenes and templates from YAML files under a content folder: build.yaml lists the scenes by build position,
/// scenes/&lt;Name&gt;.yaml holds each scene and templates/&lt;name&gt;.yaml each template (see content/README.md).
/// Every file is checked in full when it is read; a fault stops the load with one message naming file, line, object and field.
/// </summary>
public sealed class YamlSceneSource : ISceneSource
{
    public const string BuildFile = "build.yaml";
    public const string SceneFolder = "scenes";
    public const string TemplateFolder = "templates";

    readonly object _gate = new();
    readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, PreparedScene> _scenes = new(StringComparer.Ordinal);
    IReadOnlyList<string>? _buildList;

    /// <summary>A source over <see cref="ContentPaths.Root"/>.</summary>
    public YamlSceneSource(params Assembly[] componentAssemblies) : this(ContentPaths.Root, componentAssemblies) { }

    /// <summary>A source over a content folder; component types are looked up in the given assemblies and the platform's own.</summary>
    public YamlSceneSource(string contentRoot, params Assembly[] componentAssemblies)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ContentRoot = Path.GetFullPath(contentRoot);
        Types = new ComponentTypes(componentAssemblies.Prepend(typeof(Component).Assembly));
    }

    public string ContentRoot { get; }

    internal ComponentTypes Types { get; }

    /// <summary>What was wrong with build.yaml when it was read, or null.</summary>
    public string? BuildListProblem { get; private set; }

    /// <summary>Scene names by build position, read from build.yaml once. A missing or bad file gives an empty list and a logged error.</summary>
    public IReadOnlyList<string> BuildList
    {
        get
        {
            lock (_gate) return _buildList ??= ReadBuildList();
        }
    }

    /// <summary>True for a scene in the build list, or one whose file exists (such a scene loads by name only, at position -1).</summary>
    public bool Contains(string sceneName) =>
        IsSafeName(sceneName) && (BuildList.Contains(sceneName) || File.Exists(ScenePath(sceneName)));

    /// <summary>Build position of a scene, or -1.</summary>
    public int BuildIndexOf(string sceneName)
    {
        var list = BuildList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == sceneName) return i;
        return -1;
    }

    public object Prepare(string sceneName) => PrepareScene(sceneName);

    /// <summary>
    /// Reads and checks a scene file and the templates it uses, once: later calls give the same checked scene
    /// (until <see cref="ClearCache"/>). Throws <see cref="SceneLoadException"/>.
    /// </summary>
    public PreparedScene PrepareScene(string sceneName)
    {
        if (!IsSafeName(sceneName)) throw new SceneLoadException($"'{sceneName}' is not a scene name");
        lock (_gate)
        {
            if (_scenes.TryGetValue(sceneName, out var known)) return known;
        }
        var rel = $"{SceneFolder}/{sceneName}.yaml";
        var full = ScenePath(sceneName);
        if (!File.Exists(full)) throw new SceneLoadException($"scene '{sceneName}': {rel} not found in {ContentRoot}");
        lock (_gate)
        {
            try
            {
                var root = SceneReader.ReadScene(this, sceneName, full, rel);
                return _scenes[sceneName] = new PreparedScene(sceneName, rel, root);
            }
            catch (Exception e) when (e is not SceneLoadException)
            {
                throw Unexpected(rel, e);
            }
        }
    }

    /// <summary>
    /// Reads and checks every scene of the build list and every template file, so a broken file is found before the
    /// game runs rather than when it is first needed. Throws the first file's <see cref="SceneLoadException"/>.
    /// </summary>
    public void PrepareAll()
    {
        var scenes = BuildList;
        if (BuildListProblem != null) throw new SceneLoadException(BuildListProblem);
        foreach (var name in scenes) PrepareScene(name);
        var folder = Path.Combine(ContentRoot, TemplateFolder);
        if (!Directory.Exists(folder)) return;
        var names = Directory.EnumerateFiles(folder, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(folder, f), null).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        foreach (var name in names) GetTemplate(name);
    }

    // A reader fault must still come out as a load error, so the world keeps its scene instead of stopping.
    static SceneLoadException Unexpected(string file, Exception e) =>
        new($"{file}: cannot be read ({e.GetType().Name}: {e.Message})", e);

    /// <summary>Creates a prepared scene's objects in file order, components in declared order, inside a build.</summary>
    public void Instantiate(World world, object prepared)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (prepared is not PreparedScene scene) throw new ArgumentException($"not a scene prepared by {nameof(YamlSceneSource)}", nameof(prepared));
        SceneBuilder.BuildScene(world, scene.Root);
    }

    public IEnumerable<float> InstantiateInSteps(World world, object prepared)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (prepared is not PreparedScene scene) throw new ArgumentException($"not a scene prepared by {nameof(YamlSceneSource)}", nameof(prepared));
        return SceneBuilder.BuildSceneInSteps(world, scene.Root, scene.ObjectCount);
    }

    /// <summary>A template by name (read and checked once, then cached). Throws <see cref="SceneLoadException"/>.</summary>
    public Template GetTemplate(string name)
    {
        lock (_gate) return LoadTemplate(name, null, forCopy: false);
    }

    /// <summary>Forgets the cached scenes, templates and build list, so edited files are read again.</summary>
    public void ClearCache()
    {
        lock (_gate)
        {
            _scenes.Clear();
            _templates.Clear();
            _buildList = null;
            BuildListProblem = null;
        }
    }

    /// <summary>
    /// Reads a template once. A copy (<c>template:</c>) of one still being read is a loop; a field naming it
    /// (<c>{template: x}</c>) is fine, as the field only needs the finished template at run time.
    /// </summary>
    internal Template LoadTemplate(string name, Where? usedAt, bool forCopy, string? objectPath = null, string? field = null)
    {
        SceneLoadException Problem(string message) =>
            usedAt is { } w ? SceneErrors.At(w, objectPath, field, message) : new SceneLoadException(message);

        if (!IsSafeName(name)) throw Problem($"'{name}' is not a template name");
        if (_templates.TryGetValue(name, out var known))
        {
            if (known.Root == null && forCopy) throw Problem($"template '{name}' contains a copy of itself");
            return known;
        }
        var rel = $"{TemplateFolder}/{name}.yaml";
        var full = Path.Combine(ContentRoot, TemplateFolder, name + ".yaml");
        if (!File.Exists(full)) throw Problem($"no template '{name}' ({rel} not found)");
        var template = new Template(name, this);
        _templates[name] = template;
        try
        {
            template.Root = SceneReader.ReadTemplate(this, name, full, rel);
        }
        catch (Exception e)
        {
            _templates.Remove(name);
            var problem = e as SceneLoadException ?? Unexpected(rel, e);
            if (usedAt == null) throw problem;
            throw new SceneLoadException($"{problem.Message} (in template '{name}', used at {usedAt})", e);
        }
        return template;
    }

    string ScenePath(string name) => Path.Combine(ContentRoot, SceneFolder, name + ".yaml");

    /// <summary>Names become file paths: no rooted paths, no backslashes, no '..' steps.</summary>
    static bool IsSafeName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && !name.Contains('\\') && !name.Contains(':') && !name.StartsWith('/')
        && !name.Split('/').Any(p => p is "" or "." or "..");

    IReadOnlyList<string> ReadBuildList()
    {
        var list = new List<string>();
        try
        {
            var full = Path.Combine(ContentRoot, BuildFile);
            if (!File.Exists(full)) throw new SceneLoadException($"{BuildFile} not found in {ContentRoot}");
            var doc = YamlFiles.Load(full, BuildFile);
            if (doc == null) return list;
            if (doc is not YamlMappingNode map || map.Children.Count != 1
                || !map.Children.TryGetValue(new YamlScalarNode("scenes"), out var scenes))
                throw new SceneLoadException($"{BuildFile} line {doc.Start.Line}: the build list is a mapping with one key, 'scenes:', holding a list of scene names");
            if (scenes is YamlScalarNode s && SceneReader.IsNull(s)) return list;
            if (scenes is not YamlSequenceNode seq)
                throw new SceneLoadException($"{BuildFile} line {scenes.Start.Line}: 'scenes:' is a list of scene names");
            foreach (var item in seq.Children)
            {
                if (item is not YamlScalarNode { Value: { } name } || !IsSafeName(name))
                    throw new SceneLoadException($"{BuildFile} line {item.Start.Line}: {SceneReader.Describe(item)} is not a scene name");
                if (list.Contains(name))
                    throw new SceneLoadException($"{BuildFile} line {item.Start.Line}: scene '{name}' is listed twice");
                if (!File.Exists(ScenePath(name)))
                    Log.Warning($"{BuildFile} line {item.Start.Line}: scene '{name}' has no file {SceneFolder}/{name}.yaml yet");
                list.Add(name);
            }
            return list;
        }
        catch (SceneLoadException e)
        {
            BuildListProblem = e.Message;
            Log.Error($"the build list cannot be read, so no scene loads by position: {e.Message}");
            return Array.Empty<string>();
        }
    }
}
