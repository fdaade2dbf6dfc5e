namespace Ridgeline.Platform.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : TestFolder
{
    public TempFolder() : base("prefs") { }

    public string Path => Root;

    public string File(string name) => PathOf(name);

    public string Main => File("prefs.json");
    public string Backup => File("prefs.json.bak");

    public string[] Names() =>
        Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;
}

/// <summary>Collects the log lines that mention a given text.</summary>
internal sealed class LogCapture : TestLog
{
    public LogCapture(string filter) : base(filter) { }
}
