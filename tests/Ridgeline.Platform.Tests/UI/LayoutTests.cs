/*
 * Checks where elements end up for given anchors, pivots, scales and window sizes. Offsets are in
 * reference units for a 1920 by 1080 canvas with Y pointing up, whereas ScreenRect is in window
 * pixels with Y pointing down, which is why some expected values are written as 1080 minus a
 * height. World canvases use layout units of 100 per metre, and their items also carry an origin
 * and two edge vectors in the world.
 */
using System.Numerics;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares to two decimals, because scales such as 2/3 give endless fractions and the expected
    /// numbers are rounded to three.
    /// </summary>
    static void Near(PixelRect expected, PixelRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    // A 120 px button 40 px in from the top-right corner, and a 100 px bar 20 px above the bottom edge, full width.
    [Theory]
    [InlineData(1920, 1080, 1760, 40, 120, 0, 960, 1920, 100)]
    [InlineData(1280, 720, 1173.333, 26.667, 80, 0, 640, 1280, 66.667)]
    // 4:3 keeps the full reference width: the canvas becomes 1920 x 1440 units at 0.533 px per unit.
    [InlineData(1024, 768, 938.667, 21.333, 64, 0, 704, 1024, 53.333)]
    public void Point_anchors_keep_their_size_and_stretch_anchors_follow_the_window(
        int w, int h, float bx, float by, float bs, float barX, float barY, float barW, float barH)
    {
        using var rig = new UIFixture(w, h);
        var canvas = rig.Canvas();
        // At 1280 by 720 the scale is 2/3, so the button is 80 wide with a margin of 26.667, and
        // its left edge is 1280 - 26.667 - 80 = 1173.333.
        var button = rig.Rect("Pause", canvas, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 120), pivot: new Vector2(1, 1));
        var bar = rig.Rect("Bar", canvas, Vector2.Zero, new Vector2(0, 20), new Vector2(0, 100), pivot: new Vector2(0.5f, 0));
        // With the anchors at both side edges, the size of 0 across is added to the full width of
        // the window. A single anchor point would give a bar with no width.
        bar.AnchorMax = new Vector2(1, 0);
        Near(new PixelRect(bx, by, bs, bs), button.ScreenRect);
        Near(new PixelRect(barX, barY, barW, barH), bar.ScreenRect);
    }

    /// <summary>
    /// The panel's pivot is its lower left corner, at the centre of the window, so it reaches up to
    /// (1360, 740). At half scale that corner stays put and the upper right one moves to (1160,
    /// 640). The child shrinks to 50 by 25 and starts at 1160 - 50 = 1110.
    /// </summary>
    [Fact]
    public void Children_lay_out_inside_the_parent_and_scale_with_it_about_its_pivot()
    {
        using var rig = new UIFixture();
        var canvas = rig.Canvas();
        var panel = rig.Rect("Panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200), pivot: Vector2.Zero);
        var corner = rig.Rect("Corner", panel, new Vector2(1, 1), Vector2.Zero, new Vector2(100, 50), pivot: new Vector2(1, 1));
        var filler = rig.World.CreateObject("Filler", corner.Transform);   // no rect: fills its parent
        Near(new PixelRect(1260, 1080 - 740, 100, 50), corner.ScreenRect);

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Near(new PixelRect(1110, 1080 - 640, 50, 25), corner.ScreenRect);
        filler.Add<Image>();
        var items = new List<UIDrawItem>();
        rig.UI.CollectDrawList(items);
        Near(new PixelRect(1110, 1080 - 640, 50, 25), Assert.Single(items).Rect);
    }

    /// <summary>
    /// A size of 2 by 0.5 metres gives 200 by 50 layout units. The position is the middle of the
    /// canvas, so the upper left corner lies 1 metre to the left and 0.25 up, at (-1, 2.25, 5).
    /// Half takes 100 of the 200 units and so is 1 metre wide.
    /// </summary>
    [Fact]
    public void A_world_canvas_is_placed_by_its_transform_with_a_size_in_metres()
    {
        using var rig = new UIFixture();
        var canvas = rig.Canvas("Bar", CanvasMode.World);
        canvas.WorldSize = new Vector2(2f, 0.5f);
        canvas.Transform.Position = new Vector3(0, 2, 5);
        var fill = rig.World.CreateObject("Fill", canvas.Transform).Add<Image>();
        var half = rig.Rect("Half", canvas, new Vector2(0, 1), Vector2.Zero, new Vector2(100, 25), pivot: new Vector2(0, 1));
        half.Object.Add<Image>();

        var items = new List<UIDrawItem>();
        rig.UI.CollectDrawList(items);
        Assert.Equal(2, items.Count);
        var all = items[0];
        Assert.Equal(CanvasMode.World, all.Space);
        Assert.Equal(new PixelRect(0, 0, 200, 50), all.Rect);   // layout units, 100 per metre
        Assert.Equal(new Vector3(-1f, 2.25f, 5f), all.WorldOrigin);
        Assert.Equal(new Vector3(2f, 0f, 0f), all.WorldRight);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), all.WorldDown);
        Assert.Equal(new PixelRect(0, 0, 100, 25), items[1].Rect);
        Assert.Equal(new Vector3(1f, 0f, 0f), items[1].WorldRight);

        canvas.Transform.Rotation = Rotation.FromEuler(new Vector3(0, 90, 0));   // +yaw turns right: +X becomes -Z
        rig.UI.CollectDrawList(items);
        Assert.Equal(0f, items[0].WorldRight.X, 4);
        Assert.Equal(-2f, items[0].WorldRight.Z, 4);
        // The left edge now lies against the turned right vector: 5 + 1 = 6.
        Assert.Equal(6f, items[0].WorldOrigin.Z, 4);
    }
}
