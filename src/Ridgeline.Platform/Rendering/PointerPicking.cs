using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// Finds the 3D object under the pointer for presses that miss the UI: a ray from the main camera through the
/// point (window pixels, Y down) and the nearest collider on a layer the camera draws.
/// </summary>
public static class PointerPicking
{
    /// <summary>Makes the UI system use <see cref="Pick"/> for presses on 3D objects (the desktop program does this at start).</summary>
    public static void Install() => UISystem.WorldPicker = Pick;

    public static SceneObject? Pick(Vector2 windowPoint)
    {
        var world = World.Current;
        if (world == null) return null;
        var cam = Camera.Main;
        if (cam == null)
        {
            var all = RenderRegistry.For(world).Cameras;
            if (all.Count == 0) return null;
            cam = all[0];
        }
        var ray = cam.PointerToRay(windowPoint);
        float reach = cam.EffectiveFar - cam.EffectiveNear;
        return world.Physics.CastRay(ray.Origin, ray.Direction, reach, out var hit, cam.DrawMask) ? hit.Object : null;
    }
}
