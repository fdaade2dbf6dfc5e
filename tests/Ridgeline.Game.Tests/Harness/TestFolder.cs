namespace Ridgeline.Game.Tests;

/// <summary>A fresh folder under the system temp folder for one test's files, removed on dispose.</summary>
public class TestFolder : IDisposable
{
    public TestFolder(string label = "test")
    {
        Root = Path.Combine(Path.GetTempPath(), "ridgeline-" + label + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Dispose()
    {
        // a leftover temp folder is harmless
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
