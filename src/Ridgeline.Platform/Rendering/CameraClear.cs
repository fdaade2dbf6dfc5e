namespace Ridgeline.Platform.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear
{
    /// <summary>Colour and depth: the camera's background colour fills its viewport.</summary>
    Background,

    /// <summary>Depth only, so it draws over the cameras before it (the weapon camera).</summary>
    DepthOnly,
}
