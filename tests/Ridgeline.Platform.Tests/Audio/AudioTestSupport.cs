using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Tests.Audio;

/// <summary>A content folder of its own under the temp folder; puts the old content root back afterwards.</summary>
internal sealed class TempContent : TestFolder
{
    readonly string _oldRoot;

    public TempContent() : base("content")
    {
        _oldRoot = ContentPaths.Root;
        Directory.CreateDirectory(PathOf("audio"));
        Directory.CreateDirectory(PathOf("animations"));
        ContentPaths.Root = Root;
    }

    public string Write(string relative, byte[] bytes) => WriteBytes(relative, bytes);

    public string Write(string relative, string text) => WriteText(relative, text);

    public override void Dispose()
    {
        ContentPaths.Root = _oldRoot;
        base.Dispose();
    }
}

/// <summary>Log lines written while it is alive.</summary>
internal sealed class LogLines : TestLog
{
}
