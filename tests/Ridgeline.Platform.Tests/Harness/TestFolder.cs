namespace Ridgeline.Platform.Tests;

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

    /// <summary>Writes a text file under the root, making its folders; returns its full path.</summary>
    public string WriteText(string relative, string text)
    {
        var full = PrepareFile(relative);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Writes a binary file under the root, making its folders; returns its full path.</summary>
    public string WriteBytes(string relative, byte[] bytes)
    {
        var full = PrepareFile(relative);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    string PrepareFile(string relative)
    {
        var full = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }

    public virtual void Dispose()
    {
        // a leftover temp folder is harmless
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
