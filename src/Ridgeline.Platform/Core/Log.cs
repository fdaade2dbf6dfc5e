using System.Globalization;
using System.Text;

namespace Ridgeline.Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Plain log lines to the console and, once the host opens one, to a log file in the data folder.
/// Tests subscribe to <see cref="Written"/> to assert on what was said.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static readonly HashSet<string> OnceKeys = new();

    /// <summary>Every line written, after formatting; handlers run on the caller's thread.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Set to false to keep the console quiet (tests, benchmarks).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the message only the first time this key is seen in the process.</summary>
    public static void Once(LogLevel level, string key, string message)
    {
        lock (Gate)
        {
            if (!OnceKeys.Add(key)) return;
        }
        Write(level, message);
    }

    public static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        string line = $"[{tag}] {message}";
        lock (Gate)
        {
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            if (_file != null)
            {
                _file.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
                _file.WriteLine(line);
            }
        }
        Written?.Invoke(level, message);
    }

    /// <summary>Opens (appends to) the log file; a failure is reported on the console and logging goes on without it.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                {
                    AutoFlush = true
                };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"[WARN] could not open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Forgets the once-keys (a new world in tests).</summary>
    public static void ResetOnce()
    {
        lock (Gate) OnceKeys.Clear();
    }
}
