using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.UI;

/// <summary>
/// An element's rectangle in its own layout space (Min, Size) and the mapping from that space to its canvas's
/// layout space: canvas point = Offset + Scale * point. The mapping carries the local scales of the element and its
/// ancestors, each applied about that element's pivot.
/// </summary>
internal readonly struct LayoutFrame
{
    public readonly Vector2 Min, Size, Offset, Scale;

    public LayoutFrame(Vector2 min, Vector2 size, Vector2 offset, Vector2 scale)
    {
        Min = min;
        Size = size;
        Offset = offset;
        Scale = scale;
    }

    /// <summary>The rectangle in canvas layout units (Y up), corners sorted so a mirrored scale still gives a proper box.</summary>
    public (Vector2 Min, Vector2 Max) CanvasBox()
    {
        var a = Offset + Scale * Min;
        var b = Offset + Scale * (Min + Size);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public bool Collapsed => Scale.X == 0f || Scale.Y == 0f;
}

internal static class UILayout
{
    public static LayoutFrame Root(Vector2 size) => new(Vector2.Zero, size, Vector2.Zero, Vector2.One);

    /// <summary>The frame of an element inside its parent's frame.</summary>
    public static LayoutFrame Child(in LayoutFrame parent, UIRect? rect, Vector3 localScale)
    {
        Vector2 min, size, pivotPoint;
        if (rect == null || rect.IsDestroyed)
        {
            min = parent.Min;
            size = parent.Size;
            pivotPoint = min + size * 0.5f;
        }
        else
        {
            var a0 = parent.Min + Finite(rect.AnchorMin) * parent.Size;
            var a1 = parent.Min + Finite(rect.AnchorMax) * parent.Size;
            var box = a1 - a0;
            size = box + Finite(rect.Size);
            var pivot = Finite(rect.Pivot);
            pivotPoint = a0 + box * pivot + Finite(rect.Position);
            min = pivotPoint - size * pivot;
        }
        var s = new Vector2(Finite(localScale.X), Finite(localScale.Y));
        // Scale about the pivot, then map through the parent: c = P.Offset + P.Scale * (pivot + (p - pivot) * s).
        var offset = parent.Offset + parent.Scale * (pivotPoint - pivotPoint * s);
        return new LayoutFrame(min, size, offset, parent.Scale * s);
    }

    /// <summary>The frame of any object, walking up to its canvas (an object under no canvas lays out against the window).</summary>
    public static LayoutFrame FrameOf(Transform t) => FrameOf(t, out _);

    public static LayoutFrame FrameOf(Transform t, out Canvas? canvas)
    {
        var c = t.Object.Get<Canvas>();
        if (c != null)
        {
            canvas = c;
            return Root(c.LayoutSize);
        }
        if (t.Parent == null)
        {
            canvas = null;
            float k = Canvas.ScaleFor(new Vector2(1920f, 1080f));
            return Root(new Vector2(Canvas.ScreenWidth / k, Canvas.ScreenHeight / k));
        }
        var parent = FrameOf(t.Parent, out canvas);
        return Child(parent, t.Object.Get<UIRect>(), t.LocalScale);
    }

    public static PixelRect ScreenRectOf(Transform t)
    {
        var f = FrameOf(t, out var canvas);
        if (canvas != null && canvas.Mode == CanvasMode.World) return ToTopDown(f, 1f, canvas.WorldLayoutSize.Y);
        float k = canvas?.ScaleFactor ?? Canvas.ScaleFor(new Vector2(1920f, 1080f));
        return ToTopDown(f, k, Canvas.ScreenHeight);
    }

    /// <summary>Canvas layout units (Y up) to a top-down rectangle: pixels at scale k, with the canvas height in output units.</summary>
    public static PixelRect ToTopDown(in LayoutFrame f, float k, float height)
    {
        var (min, max) = f.CanvasBox();
        return new PixelRect(min.X * k, height - max.Y * k, (max.X - min.X) * k, (max.Y - min.Y) * k);
    }

    static float Finite(float f) => float.IsFinite(f) ? f : 0f;
    static Vector2 Finite(Vector2 v) => new(Finite(v.X), Finite(v.Y));
}
