namespace Ridgeline.Platform.UI;

/// <summary>
/// Where a canvas draws. <see cref="Camera"/> canvases draw in screen space right after the 3D view and below every
/// <see cref="Overlay"/> canvas; both lay out against the window. <see cref="World"/> canvases sit in the scene at their
/// object's transform (bars over characters) and take no pointer presses.
/// </summary>
public enum CanvasMode { Overlay, Camera, World }
