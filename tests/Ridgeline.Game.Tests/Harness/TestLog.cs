using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests;

/// <summary>The log lines written while it is alive, optionally only those containing a filter text, kept off the console.</summary>
public sealed class TestLog : IDisposable
{
    readonly string? _filter;
    readonly List<(LogLevel Level, string Message)> _lines = new();
    readonly bool _console;

    public TestLog(string? filter = null)
    {
        _filter = filter;
        _console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>How many lines contain the fragment.</summary>
    public int Count(string fragment) => Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    void OnWritten(LogLevel level, string message)
    {
        if (_filter != null && !message.Contains(_filter, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ToConsole = _console;
    }
}
