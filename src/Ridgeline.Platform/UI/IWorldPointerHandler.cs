namespace Ridgeline.Platform.UI;

/// <summary>
/// A component on a 3D object that wants pointer presses on it: the press on its object (the nearest collider's
/// object under the pointer, when no UI element is there), a drag every frame while the press lasts, and the release.
/// </summary>
public interface IWorldPointerHandler
{
    void WorldPointerDown(PointerInfo pointer);
    void WorldPointerDrag(PointerInfo pointer);
    void WorldPointerUp(PointerInfo pointer);
}
