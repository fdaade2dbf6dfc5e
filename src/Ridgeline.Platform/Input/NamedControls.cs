namespace Ridgeline.Platform.Input;

/// <summary>Named buttons and axes read by the game.</summary>
public sealed class NamedControls
{
    /// <summary>Called at the start of each frame to latch this frame's states.</summary>
    public void BeginFrame() { }
}
