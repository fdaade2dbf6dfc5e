using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Tests.Audio;

/// <summary>A content folder of its own under the temp folder; puts the old content root back afterwards.</summary>
internal sealed class TempContent : IDisposable
{
    readonly string _oldRoot;

    public TempContent()
    {
        _oldRoot = ContentPaths.Root;
        Root = Path.Combine(Path.GetTempPath(), "ridgeline-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "audio"));
        Directory.CreateDirectory(Path.Combine(Root, "animations"));
        ContentPaths.Root = Root;
    }

    public string Root { get; }

    public string Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public string Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        ContentPaths.Root = _oldRoot;
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Log lines written while it is alive.</summary>
internal sealed class LogLines : IDisposable
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public LogLines() => Log.Written += OnWritten;

    void OnWritten(LogLevel level, string message) => Lines.Add((level, message));

    public int Count(string containing) => Lines.Count(l => l.Message.Contains(containing, StringComparison.Ordinal));

    public void Dispose() => Log.Written -= OnWritten;
}
