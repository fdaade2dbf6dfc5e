namespace Ridgeline.Platform.Services;

/// <summary>The system clipboard, as far as the game uses it: it puts text there.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>A clipboard kept in memory, for runs without a window (tests read it back).</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <summary>The text put there last; empty until something is.</summary>
    public string Text { get; private set; } = "";

    public void SetText(string text) => Text = text ?? "";
}
