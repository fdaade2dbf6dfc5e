using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>
/// A small map in a HUD corner that turns with the player: the player at the centre facing up, each minimap-shown
/// navigation marker within <see cref="range"/> as a dot (enemies red, objectives as larger yellow icons), and one
/// farther off pinned to the rim toward it. The dots are this object's children named "Dot…", given out in scene order.
/// </summary>
public class Minimap : Behaviour
{
    /// <summary>Whose position and heading the map follows; the main camera when unset.</summary>
    public Transform? viewer;
    /// <summary>World units from the centre to the rim.</summary>
    public float range = 40f;
    /// <summary>The rim's distance from the centre in HUD units; half the smaller side of this rectangle when 0.</summary>
    public float radius;
    public Colour enemyColour = new(1f, 0.1f, 0.1f, 1f);
    public Colour objectiveColour = new(1f, 0.85f, 0.1f, 1f);
    public Vector2 enemySize = new(12f, 12f);
    public Vector2 objectiveSize = new(22f, 22f);

    readonly List<SceneObject> _dots = new();
    readonly List<NavigationMarker> _markers = new();
    UIRect? _rect;

    protected override void OnCreate()
    {
        _rect = Object.Get<UIRect>();
        NavigationHud.TakeChildren(Transform, "Dot", _dots);
    }

    protected override void OnLateUpdate()
    {
        var view = viewer.IsPresent() ? viewer : Camera.Main?.Transform;
        if (view != null) NavigationMarker.Visible(World, _markers);
        else _markers.Clear();
        float rim = radius > 0f ? radius : _rect != null ? MathF.Min(_rect.LayoutSize.X, _rect.LayoutSize.Y) / 2f : 0f;

        int used = 0;
        foreach (var m in _markers)
        {
            if (used == _dots.Count) break;
            if (!m.showOnMinimap) continue;
            var dot = _dots[used++];
            if (!dot.ActiveSelf) dot.SetActive(true);
            bool objective = m.kind == NavigationMarkerKind.Objective;
            var rect = dot.Get<UIRect>();
            if (rect != null)
            {
                rect.Position = MapPoint(view!.Position, view.Forward, m.Transform.Position, range, rim);
                rect.Size = objective ? objectiveSize : enemySize;
            }
            var image = dot.Get<Image>();
            if (image != null) image.Colour = objective ? objectiveColour : enemyColour;
        }
        for (int i = used; i < _dots.Count; i++)
            if (_dots[i].ActiveSelf) _dots[i].SetActive(false);
    }

    /// <summary>
    /// Where a world point goes on a map of rim <paramref name="rim"/> (HUD units) showing <paramref name="range"/>
    /// world units, seen from <paramref name="eye"/> heading along <paramref name="forward"/> (ground plane only):
    /// ahead is up, right is right; a point beyond the range sits on the rim. A range of 0 or less puts everything on
    /// the rim, a point at the eye at the centre.
    /// </summary>
    public static Vector2 MapPoint(Vector3 eye, Vector3 forward, Vector3 target, float range, float rim)
    {
        var f = new Vector2(forward.X, forward.Z);
        if (!(f.LengthSquared() > 1e-10f)) f = new Vector2(0f, 1f);
        f = Vector2.Normalize(f);
        var d = new Vector2(target.X - eye.X, target.Z - eye.Z);
        // Left-handed, Y up: the view's right in the ground plane is (f.z, -f.x).
        var p = new Vector2(d.X * f.Y - d.Y * f.X, d.X * f.X + d.Y * f.Y);
        float len = p.Length();
        if (!(len > 1e-6f)) return Vector2.Zero;
        if (!(range > 0f) || len >= range) return p / len * rim;
        return p * (rim / range);
    }
}
