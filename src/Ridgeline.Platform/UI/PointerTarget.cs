/*
 * Turns the pointer calls made on its 3D object into events without arguments, so listeners learn
 * that a press, drag or release happened but get no PointerInfo.
 */
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.UI;

/// <summary>Scene-bindable pointer events for a 3D object (see <see cref="IWorldPointerHandler"/>).</summary>
public sealed class PointerTarget : Component, IWorldPointerHandler
{
    public BoundEvent PointerDown { get; } = new();
    public BoundEvent Dragged { get; } = new();
    public BoundEvent PointerUp { get; } = new();

    public void WorldPointerDown(PointerInfo pointer) => PointerDown.Invoke();
    public void WorldPointerDrag(PointerInfo pointer) => Dragged.Invoke();
    public void WorldPointerUp(PointerInfo pointer) => PointerUp.Invoke();

}
