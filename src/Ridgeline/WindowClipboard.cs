using Raylib_cs;
using Ridgeline.Platform.Services;

namespace Ridgeline;

/// <summary>The system clipboard, written through the window (so only while the window is open).</summary>
sealed class WindowClipboard : IClipboard
{
    public void SetText(string text)
    {
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetClipboardText(text ?? "");
    }
}
