namespace Ridgeline.Platform.Core;

/// <summary>Engine components that advance once per frame after the late updates (animators, particles, audio sources).</summary>
public interface IFrameTicked
{
    void FrameTick();
}
