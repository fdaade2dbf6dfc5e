using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Tests;

/// <summary>A window size for one test; the old size comes back on dispose.</summary>
public sealed class TestScreen : IDisposable
{
    readonly int _width = Screen.Width, _height = Screen.Height;

    public TestScreen(int width = 1280, int height = 720)
    {
        Screen.Width = width;
        Screen.Height = height;
    }

    public void Dispose()
    {
        Screen.Width = _width;
        Screen.Height = _height;
    }
}
