using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.UI;

/// <summary>
/// The root of a piece of UI. Screen canvases are laid out in reference pixels (1920 x 1080 by default), scaled to the
/// window by the smaller of the width and height ratios, so everything authored for the reference stays on screen
/// in a narrower window (a wider one gets more room at the sides). A disabled canvas draws nothing and takes no
/// pointer presses, nor does anything under it, nested canvases included.
/// <para>
/// A world canvas is <see cref="WorldSize"/> metres large, centred on its object and turned and scaled with it; its
/// layout has <see cref="UnitsPerMetre"/> units per metre. It reads correctly when its forward axis points away from
/// the viewer (give it the camera's rotation to face the camera).
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.Overlay;

    /// <summary>Order among canvases of the same mode: a higher one draws over (and is hit before) a lower one.</summary>
    public int DrawOrder { get; set; }

    /// <summary>The window size the layout was authored for, in pixels.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1920f, 1080f);

    /// <summary>A world canvas's size in metres.</summary>
    public Vector2 WorldSize { get; set; } = new(1f, 1f);

    /// <summary>Layout units per metre of a world canvas (its children's positions and sizes are in these units).</summary>
    public float UnitsPerMetre { get; set; } = 100f;

    /// <summary>Window pixels per layout unit (1 for a world canvas).</summary>
    public float ScaleFactor => Mode == CanvasMode.World ? 1f : ScaleFor(ReferenceSize);

    /// <summary>The size of the canvas in layout units.</summary>
    public Vector2 LayoutSize
    {
        get
        {
            if (Mode == CanvasMode.World) return WorldLayoutSize;
            float k = ScaleFactor;
            return new Vector2(ScreenWidth / k, ScreenHeight / k);
        }
    }

    internal Vector2 WorldLayoutSize
    {
        get
        {
            float ppu = SafeUnits;
            var s = WorldSize;
            return new Vector2(Finite(s.X) * ppu, Finite(s.Y) * ppu);
        }
    }

    internal float SafeUnits => float.IsFinite(UnitsPerMetre) && UnitsPerMetre > 0f ? UnitsPerMetre : 100f;

    internal static float ScreenWidth => Math.Max(1, Screen.Width);
    internal static float ScreenHeight => Math.Max(1, Screen.Height);

    internal static float ScaleFor(Vector2 reference)
    {
        float rw = reference.X > 0f && float.IsFinite(reference.X) ? reference.X : 1920f;
        float rh = reference.Y > 0f && float.IsFinite(reference.Y) ? reference.Y : 1080f;
        return MathF.Min(ScreenWidth / rw, ScreenHeight / rh);
    }

    static float Finite(float f) => float.IsFinite(f) && f > 0f ? f : 0f;

}
