using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Tests;

/// <summary>
/// A content folder with empty "audio" and "animations" folders that stands in as the content root while it is
/// alive; the old root comes back on dispose. The clips and controllers read so far are dropped on the way in and out,
/// since they came from another root.
/// </summary>
public sealed class TestContent : TestFolder
{
    readonly string _oldRoot;

    public TestContent() : base("content")
    {
        _oldRoot = ContentPaths.Root;
        Directory.CreateDirectory(PathOf("audio"));
        Directory.CreateDirectory(PathOf("animations"));
        ContentPaths.Root = Root;
        ClearAssets();
    }

    static void ClearAssets()
    {
        SoundClips.Clear();
        AnimatorGraphs.Clear();
    }

    public string Write(string relative, byte[] bytes) => WriteBytes(relative, bytes);

    public string Write(string relative, string text) => WriteText(relative, text);

    public override void Dispose()
    {
        ClearAssets();
        ContentPaths.Root = _oldRoot;
        base.Dispose();
    }
}
