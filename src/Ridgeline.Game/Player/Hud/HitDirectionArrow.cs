using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>
/// Draws the hit-direction markers: each request becomes a marker on an ellipse near the screen edge, toward the
/// sender in the horizontal plane (ahead at the top, behind at the bottom), following it as the player turns and
/// fading out over <see cref="fadeTime"/> s. The markers are this object's children, reused oldest first.
/// </summary>
public class HitDirectionArrow : Behaviour
{
    /// <summary>The view the directions are taken from; the main camera when unset.</summary>
    public Transform? viewer;
    public float fadeTime = 1.5f;
    /// <summary>Half the width and height of the ellipse the markers sit on, in HUD pixels (1920 x 1080).</summary>
    public Vector2 radius = new(860f, 440f);

    sealed class Marker
    {
        public SceneObject Obj = null!;
        public SceneObject? Sender;
        public Vector3? Position;
        public Colour Colour;
        public float Shown = float.NegativeInfinity;
    }

    readonly List<Marker> _markers = new();

    protected override void OnCreate()
    {
        foreach (var child in Transform.Children)
        {
            _markers.Add(new Marker { Obj = child.Object });
            child.Object.SetActive(false);
        }
    }

    protected override void OnLateUpdate()
    {
        float now = (float)Time.Now;
        foreach (var shot in DamageIndicator.Pending) Take(shot, now);
        DamageIndicator.Pending.Clear();

        var view = viewer.IsPresent() ? viewer : Camera.Main?.Transform;
        foreach (var m in _markers)
        {
            float age = now - m.Shown;
            Vector3? at = m.Position ?? (m.Sender.IsPresent() ? m.Sender.Transform.Position : null);
            bool live = age < fadeTime && at != null && view != null;
            if (m.Obj.ActiveSelf != live) m.Obj.SetActive(live);
            if (!live) continue;
            var point = EdgePoint(view!.Position, view.Forward, at!.Value, radius);
            var rect = m.Obj.Get<UIRect>();
            if (rect != null) rect.Position = point;
            var colour = new Colour(m.Colour.R, m.Colour.G, m.Colour.B, m.Colour.A * Math.Clamp(1f - age / fadeTime, 0f, 1f));
            var image = m.Obj.Get<Image>();
            if (image != null) image.Colour = colour;
            // A marker drawn as a glyph is an arrow pointing out from the middle of the screen toward the sender.
            var glyph = m.Obj.Get<Text>();
            if (glyph != null)
            {
                glyph.Colour = colour;
                glyph.String = ArrowToward(point);
            }
        }
    }

    void Take(DamageIndicatorShot shot, float now)
    {
        if (_markers.Count == 0) return;
        // A new hit from a sender already marked refreshes its marker rather than stacking another.
        Marker? slot = null;
        foreach (var m in _markers)
            if (shot.Sender != null && ReferenceEquals(m.Sender, shot.Sender) && now - m.Shown < fadeTime) { slot = m; break; }
        if (slot == null)
        {
            slot = _markers[0];
            foreach (var m in _markers) if (m.Shown < slot.Shown) slot = m;
        }
        slot.Sender = shot.Sender;
        slot.Position = shot.Position;
        slot.Colour = shot.Colour;
        slot.Shown = now;
    }

    static readonly string[] Arrows = ["\u2191", "\u2197", "\u2192", "\u2198", "\u2193", "\u2199", "\u2190", "\u2196"];

    /// <summary>The one of eight arrows nearest the direction of <paramref name="point"/> from the middle of the screen (y up).</summary>
    public static string ArrowToward(Vector2 point)
    {
        float degrees = MathF.Atan2(point.X, point.Y) * 180f / MathF.PI;
        int octant = (int)MathF.Round(degrees / 45f);
        return Arrows[((octant % 8) + 8) % 8];
    }

    /// <summary>
    /// Where on the ellipse of half-size <paramref name="half"/> a marker toward <paramref name="target"/> goes, seen from
    /// <paramref name="eye"/> looking along <paramref name="forward"/>; only the horizontal plane counts. Straight ahead
    /// (or a target right above or below) gives the top.
    /// </summary>
    public static Vector2 EdgePoint(Vector3 eye, Vector3 forward, Vector3 target, Vector2 half)
    {
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-10f) f = new Vector2(0f, 1f);
        f = Vector2.Normalize(f);
        var d = new Vector2(target.X - eye.X, target.Z - eye.Z);
        // Left-handed, Y up: the view's right in the ground plane is (f.z, -f.x).
        float side = d.X * f.Y - d.Y * f.X;
        float ahead = d.X * f.X + d.Y * f.Y;
        float a = MathF.Atan2(side, ahead);
        return new Vector2(MathF.Sin(a) * half.X, MathF.Cos(a) * half.Y);
    }
}
