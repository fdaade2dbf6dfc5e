namespace Ridgeline.Platform.Scenes;

/// <summary>A background scene load: progress stops at 0.9 until activation is allowed, then the switch happens on the following frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; }
    public bool IsDone { get; internal set; }
    internal object? Prepared { get; set; }
    internal long ActivationSeenFrame { get; set; } = -1;
}
