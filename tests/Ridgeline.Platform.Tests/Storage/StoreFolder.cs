namespace Ridgeline.Platform.Tests.Storage;

/// <summary>A fresh folder for a store's file and its backup, removed afterwards.</summary>
internal sealed class StoreFolder : TestFolder
{
    public StoreFolder() : base("prefs") { }

    public string Main => PathOf("prefs.json");
    public string Backup => PathOf("prefs.json.bak");

    public string[] Names() =>
        Directory.GetFileSystemEntries(Root).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;
}
