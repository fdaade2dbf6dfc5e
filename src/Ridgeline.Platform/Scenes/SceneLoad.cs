using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Scenes;

/// <summary>
/// A background scene load. Its objects are built over several frames into a scene that is not live yet and
/// <see cref="Progress"/> follows that work; it stops at 0.9 until activation is allowed, then the switch happens
/// on the following frame.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; }
    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed (the world then goes to its fallback scene), or null; a failed load never becomes done.</summary>
    public string? Failure { get; internal set; }

    /// <summary>True once every object is built and the load waits only for activation.</summary>
    public bool IsReady { get; internal set; }

    internal object? Prepared { get; set; }
    internal IEnumerator<float>? Building { get; set; }

    /// <summary>The objects built so far, in creation order; none of them is in the world's lists yet.</summary>
    internal List<SceneObject> Staged { get; } = new();
    internal long ActivationSeenFrame { get; set; } = -1;
}
