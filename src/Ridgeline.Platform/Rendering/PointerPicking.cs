using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// Finds the 3D object under the pointer for presses that miss the UI: a ray from the main camera through the
/// point (window pixels, Y down) and the nearest collider on a layer the camera draws. The UI of every world uses it.
/// </summary>
public static class PointerPicking
{
    public static SceneObject? Pick(World world, Vector2 windowPoint)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            var all = world.RenderRegistry.Cameras;
            if (all.Count == 0) return null;
            cam = all[0];
        }
        var ray = cam.PointerToRay(windowPoint);
        float reach = cam.EffectiveFar - cam.EffectiveNear;
        return world.Physics.CastRay(ray.Origin, ray.Direction, reach, out var hit, cam.DrawMask) ? hit.Object : null;
    }
}
