using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>
/// Draws the navigation markers on a full-screen HUD rectangle: an icon over each target in view and, for a target out
/// of view, the icon pinned to the screen edge toward it with an arrow glyph (its "Arrow" child's text). The icons are
/// this object's children named "Icon…", given out in scene order; markers beyond their number are not drawn.
/// </summary>
public class NavigationHud : Behaviour
{
    public Colour enemyColour = new(1f, 0.15f, 0.1f, 0.9f);
    public Colour objectiveColour = new(1f, 0.85f, 0.1f, 0.95f);
    /// <summary>How far in from the screen edge an off-screen icon sits, in HUD units.</summary>
    public float edgeMargin = 40f;

    readonly List<SceneObject> _icons = new();
    readonly List<SceneObject?> _arrows = new();
    readonly List<NavigationMarker> _markers = new();
    UIRect? _rect;

    protected override void OnCreate()
    {
        _rect = Object.Get<UIRect>();
        TakeChildren(Transform, "Icon", _icons);
        foreach (var icon in _icons) _arrows.Add(icon.Transform.Find("Arrow")?.Object);
    }

    /// <summary>Collects the children whose names start with <paramref name="prefix"/> as a hidden pool.</summary>
    internal static void TakeChildren(Transform parent, string prefix, List<SceneObject> into)
    {
        foreach (var child in parent.Children)
        {
            if (!child.Object.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            into.Add(child.Object);
            child.Object.SetActive(false);
        }
    }

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null) NavigationMarker.Visible(World, _markers);
        else _markers.Clear();
        var size = _rect != null ? _rect.LayoutSize : Vector2.Zero;
        var half = size.X > 0f && size.Y > 0f ? size / 2f : new Vector2(960f, 540f);

        int used = 0;
        foreach (var m in _markers)
        {
            if (used == _icons.Count) break;
            var (at, onScreen, arrow) = Place(cam!.ToViewport(m.Target), half, edgeMargin);
            if (!onScreen && !m.showOffScreen) continue;
            var glyph = _arrows[used];
            var icon = _icons[used++];
            if (!icon.ActiveSelf) icon.SetActive(true);
            var rect = icon.Get<UIRect>();
            if (rect != null) rect.Position = at;
            var image = icon.Get<Image>();
            if (image != null) image.Colour = m.kind == NavigationMarkerKind.Objective ? objectiveColour : enemyColour;
            if (glyph.IsPresent())
            {
                if (glyph.ActiveSelf == onScreen) glyph.SetActive(!onScreen);
                var text = glyph.Get<Text>();
                if (text != null && !onScreen) text.String = arrow;
            }
        }
        for (int i = used; i < _icons.Count; i++)
            if (_icons[i].ActiveSelf) _icons[i].SetActive(false);
    }

    /// <summary>
    /// Where the icon for a viewport point (z: distance ahead) goes, from the centre of a HUD of half-size
    /// <paramref name="half"/>: the point itself when it is in view, else the spot <paramref name="margin"/> in from the
    /// edge toward it with the arrow glyph of that edge. A point behind the view points the way the player must turn;
    /// one right behind (or at the eye) points down.
    /// </summary>
    public static (Vector2 At, bool OnScreen, string Arrow) Place(Vector3 viewport, Vector2 half, float margin)
    {
        var d = new Vector2(viewport.X - 0.5f, viewport.Y - 0.5f);
        if (float.IsNaN(d.X) || float.IsNaN(d.Y)) d = Vector2.Zero;
        if (viewport.Z > 0f && MathF.Abs(d.X) <= 0.5f && MathF.Abs(d.Y) <= 0.5f)
            return (new Vector2(d.X * 2f * half.X, d.Y * 2f * half.Y), true, "");
        if (viewport.Z <= 0f) d = -d;
        // Behind the eye the projection says nothing about height: only the side counts, and the icon sits low.
        if (viewport.Z <= 0f) d = new Vector2(d.X, -MathF.Abs(d.X) * 0.25f - 1e-3f);
        var inner = new Vector2(MathF.Max(half.X - margin, 0f), MathF.Max(half.Y - margin, 0f));
        // Scale in HUD units so a target off a corner lands on the matching corner.
        var p = new Vector2(d.X * 2f * half.X, d.Y * 2f * half.Y);
        float sx = MathF.Abs(p.X) > 1e-6f ? inner.X / MathF.Abs(p.X) : float.PositiveInfinity;
        float sy = MathF.Abs(p.Y) > 1e-6f ? inner.Y / MathF.Abs(p.Y) : float.PositiveInfinity;
        float s = MathF.Min(sx, sy);
        if (float.IsInfinity(s)) return (new Vector2(0f, -inner.Y), false, "v");
        string arrow = sx < sy ? (p.X > 0f ? ">" : "<") : (p.Y > 0f ? "^" : "v");
        return (p * s, false, arrow);
    }
}
