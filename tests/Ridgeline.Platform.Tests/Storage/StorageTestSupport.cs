using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ridgeline-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Main => File("prefs.json");
    public string Backup => File("prefs.json.bak");

    public string[] Names() =>
        Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the log lines that mention a given text (tests run in parallel and share the log).</summary>
internal sealed class LogCapture : IDisposable
{
    readonly string _filter;
    readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogCapture(string filter)
    {
        _filter = filter;
        Log.Written += OnWritten;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    void OnWritten(LogLevel level, string message)
    {
        if (!message.Contains(_filter, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => Log.Written -= OnWritten;
}
