using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Ridgeline.Platform.Scenes;

/// <summary>Load messages in one shape: "file line N, object 'Path', field 'Type.field': what is wrong".</summary>
internal static class SceneErrors
{
    public static SceneLoadException At(Where at, string? objectPath, string? field, string message) =>
        new(Format(at, objectPath, field, message));

    public static string Format(Where at, string? objectPath, string? field, string message)
    {
        var s = at.ToString();
        if (!string.IsNullOrEmpty(objectPath)) s += $", object '{objectPath}'";
        if (!string.IsNullOrEmpty(field)) s += $", field '{field}'";
        return $"{s}: {message}";
    }
}

/// <summary>Reads a content file into YAML nodes, turning every syntax fault into a located load message.</summary>
internal static class YamlFiles
{
    /// <summary>The file's single document, or null when the file holds none (empty or only comments).</summary>
    public static YamlNode? Load(string fullPath, string relPath)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{relPath}: cannot be read: {e.Message}", e);
        }
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new SceneLoadException($"{relPath} line {Math.Max(1, e.Start.Line)}: bad YAML syntax: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // The parser gives up without a position on some unclosed brackets: find where it stopped.
            throw new SceneLoadException(
                $"{relPath} line {LastGoodLine(text)}: bad YAML syntax: a bracket, brace or quote opened near here is probably not closed", e);
        }
        if (stream.Documents.Count == 0) return null;
        if (stream.Documents.Count > 1)
            throw new SceneLoadException($"{relPath} line {stream.Documents[1].RootNode.Start.Line}: the file holds more than one YAML document ('---')");
        return stream.Documents[0].RootNode;
    }

    static int LastGoodLine(string text)
    {
        var parser = new Parser(new StringReader(text));
        int line = 1;
        try
        {
            while (parser.MoveNext()) line = (int)parser.Current!.End.Line;
        }
        catch (Exception)
        {
            // the position reached so far is the answer
        }
        return line;
    }
}
