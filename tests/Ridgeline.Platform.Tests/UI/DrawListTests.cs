/*
 * Covers what the UI hands to a host for drawing: which items CollectDrawList produces, in what
 * order, and with which rectangle, colour, clip and text size. The layout tests build canvases in
 * reference units and compare with window pixels, so at 1280 by 720 lengths shrink to two thirds.
 * The remaining tests check the values that feed an item, namely an image's Fill and the lookup of
 * sprites by name.
 */
using System.Numerics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// World canvases come first and overlays follow by their order, not by creation: Bottom (1) is
    /// drawn before Top (2), although Top was made first. Within a canvas a parent comes before its
    /// child, so First precedes Label. The camera canvas holds no elements and adds no item.
    /// </summary>
    [Fact]
    public void Items_come_in_draw_order_with_what_the_host_needs()
    {
        using var rig = new UIFixture(1280, 720);
        var top = rig.Canvas("Top", order: 2);
        var bottom = rig.Canvas("Bottom", order: 1);
        rig.Canvas("Cam", CanvasMode.Camera, order: 50);
        var world = rig.Canvas("Bars", CanvasMode.World);
        rig.World.CreateObject("Bar", world.Transform).Add<Image>();
        rig.Box("Second", top, 0, 0);
        var first = rig.Box("First", bottom, 960, 540, 200, 100);
        first.Colour = new Colour(1, 0, 0, 0.5f);
        first.Sprite = Sprites.Get("no_such_sprite_here");
        first.Fill = 0.25f;
        var button = first.Object.Add<Button>();
        button.Tinted = first;
        button.Interactable = false;
        var label = rig.Rect("Label", first, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)).Object.Add<Text>();
        label.String = "Play";
        label.Size = 48;
        label.Alignment = TextAlign.MiddleCentre;
        rig.Rect("Empty", first, Vector2.Zero, Vector2.Zero, Vector2.One).Object.Add<Text>();           // no text: nothing to draw
        rig.Box("Invisible", first, 0, 0).Colour = Colour.Clear;                                        // fully transparent: nothing either
        rig.Step();   // the poll applies the button's tint

        var items = new List<UIDrawItem>();
        rig.UI.CollectDrawList(items);
        Assert.Equal(new[] { "Bar", "First", "Label", "Second" }, items.Select(i => i.Source.Name));
        Assert.Equal(CanvasMode.World, items[0].Space);

        var img = items[1];
        Assert.Equal(UIDrawKind.Image, img.Kind);
        // The width is 200 * 2/3 = 133.333, so the left edge lies at 640 - 66.667 = 573.333. In
        // the same way the top is 360 - 33.333 = 326.667.
        Assert.Equal(573.333f, img.Rect.X, 3);   // centred at 640, 360 and two thirds the reference size
        Assert.Equal(326.667f, img.Rect.Y, 3);
        Assert.Equal(133.333f, img.Rect.Width, 3);
        Assert.Equal(66.667f, img.Rect.Height, 3);
        Assert.Equal(first.Colour * button.DisabledTint, img.Colour);
        // A missing sprite does not remove the item; the host receives it and can see from Exists
        // that there is no picture.
        Assert.False(img.Sprite!.Exists);
        Assert.Equal(0.25f, img.Fill);
        // Fill narrows only FilledRect, here to about 33.333 pixels, while Rect keeps the full
        // width.
        Assert.Equal(img.Rect.Width * 0.25f, img.FilledRect.Width, 4);

        var text = items[2];
        Assert.Equal(UIDrawKind.Text, text.Kind);
        Assert.Equal("Play", text.Text);
        Assert.Equal(32f, text.FontSize, 3);   // 48 reference pixels at 720 lines
        Assert.Equal(TextAlign.MiddleCentre, text.Alignment);
    }

    /// <summary>
    /// The content is 1000 high in a view of 400, so it must be cut. The view is centred on (500,
    /// 500), which puts its corner at (500 - 150, 500 - 200) = (350, 300). The view's own image
    /// comes first and is not clipped by itself.
    /// </summary>
    [Fact]
    public void Content_of_a_scroll_view_carries_the_viewport_as_its_clip()
    {
        using var rig = new UIFixture();
        var canvas = rig.Canvas();
        var view = rig.Box("View", canvas, 500, 500, 300, 400);
        var scroll = view.Object.Add<ScrollView>();
        var content = rig.Rect("Content", view, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300, 1000), pivot: new Vector2(0.5f, 1f));
        scroll.Content = content;
        content.Object.Add<Image>();
        var items = new List<UIDrawItem>();
        rig.UI.CollectDrawList(items);
        Assert.False(items[0].Clipped);
        Assert.True(items[1].Clipped);
        Assert.Equal(new PixelRect(350, 300, 300, 400), items[1].Clip);
    }

    /// <summary>
    /// Values are limited to 0 to 1 when set. NaN needs a case of its own because every ordered
    /// comparison with it is false, so a plain pair of limit checks would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_is_kept_in_range(float set, float reads)
    {
        using var rig = new UIFixture();
        var img = rig.World.CreateObject("Bar").Add<Image>();
        img.Fill = set;
        Assert.Equal(reads, img.Fill);
    }

    /// <summary>
    /// Existence is judged by the file alone: one of these has no valid picture data and the other
    /// is empty, yet both are found. A name works with or without ".png". A missing name gives the
    /// same object each time, which goes with its being logged once.
    /// </summary>
    [Fact]
    public void Sprites_are_found_by_name_and_a_missing_one_is_reported_once()
    {
        using var dir = new TestFolder("sprites");
        dir.WriteText("gun_3.png", "not really a png");
        dir.WriteText("icons/coin.png", "");
        using var log = new TestLog(quiet: true);
        // The folder is static and shared by the whole process, so it is put back in the finally
        // block even when a check fails.
        var before = Sprites.Folder;
        try
        {
            Sprites.Folder = dir.Root;
            Assert.Equal(Path.Combine(dir.Root, "gun_3.png"), Sprites.Get("gun_3").Path);
            Assert.True(Sprites.Get("icons/coin").Exists);
            Assert.True(Sprites.Get("gun_3.png").Exists);
            var missing = Sprites.Get("gun_99");
            Assert.Same(missing, Sprites.Get("gun_99"));
            Assert.False(missing.Exists);
            Assert.False(Sprites.Get("../outside").Exists);
            Assert.Equal(1, log.Count("'gun_99'"));
        }
        finally
        {
            Sprites.Folder = before;
        }
    }
}
