using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Audio;

/// <summary>The ears of the scene, usually on the main camera. Positional sources are heard from here.</summary>
public sealed class SoundListener : Component
{
    protected override void OnEnable() => AudioSystem.AddListener(this);
    protected override void OnDisable() => AudioSystem.RemoveListener(this);
}
