/*
 * Checks which element ElementAt reports under a pointer position. One test stacks overlapping
 * boxes to fix the order of precedence, and another hides a target in different ways and expects
 * the floor below it to be hit instead. The last one shows that texts stay out of the search by
 * default. Pointer positions count down from the top of the window, while Rect offsets count up
 * from the bottom.
 */
using System.Numerics;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The boxes overlap on purpose. Back covers 200 to 800 both ways, Front lies at its centre,
    /// and Later covers 550 to 650 across. At (470, 500) only Back and its child Front compete,
    /// while at (600, 500) Later wins as the sibling added after Back.
    /// </summary>
    [Fact]
    public void The_topmost_element_wins()
    {
        using var rig = new UIFixture();
        var low = rig.Canvas("Low", order: 0);
        var back = rig.Box("Back", low, 500, 500, 600, 600);
        rig.Rect("Front", back, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)).Object.Add<Image>();   // a child of Back
        rig.Box("Later", low, 600, 500, 100, 100);
        var high = rig.Canvas("High", order: 5);
        rig.Box("Top", high, 900, 900, 100, 100);
        var cam = rig.Canvas("Cam", CanvasMode.Camera, order: 99);   // camera canvases are below every overlay
        rig.Box("CamBox", cam, 900, 900, 100, 100);
        rig.Box("CamOnly", cam, 100, 100, 50, 50);

        string? At(float x, float y) => rig.UI.ElementAt(new Vector2(x, y))?.Name;
        Assert.Equal("Front", At(470, 500));    // child over parent
        Assert.Equal("Later", At(600, 500));    // later sibling over earlier
        Assert.Equal("Back", At(300, 300));
        Assert.Equal("Top", At(900, 900));      // overlay over camera canvas
        Assert.Equal("CamOnly", At(100, 100));
        Assert.Null(At(1800, 100));
    }

    /// <summary>
    /// Each name needs a matching case in the switch below; without one, the target would stay on
    /// top and the test would fail.
    /// </summary>
    public static TheoryData<string> Hidings => new()
    {
        "object inactive", "parent inactive", "canvas disabled", "canvas of a parent canvas disabled",
        "scale zero", "parent scale zero", "image disabled", "image does not catch", "clipped away",
    };

    [Theory]
    [MemberData(nameof(Hidings))]
    public void Hidden_elements_are_not_hit_and_what_is_under_them_is(string how)
    {
        using var rig = new UIFixture();
        var floor = rig.Canvas("Base");
        rig.Box("Floor", floor, 960, 540, 1000, 1000);
        var outer = rig.Canvas("Outer", order: 1);
        var canvas = rig.Canvas("Over", order: 2);
        // The holder stands between canvas and target so that a parent can be hidden, scaled or
        // made to clip without touching the target itself.
        var holder = rig.Rect("Holder", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        holder.Fill();
        var target = rig.Box("Target", holder, 960, 540, 200, 200);
        // Proves that the target is hit before anything is hidden, so that finding the floor later
        // is really the effect of the change.
        Assert.Equal("Target", rig.UI.ElementAt(new Vector2(960, 540))?.Name);

        switch (how)
        {
            case "object inactive": target.Object.SetActive(false); break;
            case "parent inactive": holder.Object.SetActive(false); break;
            case "canvas disabled": canvas.Enabled = false; break;
            case "canvas of a parent canvas disabled":
                // The canvas has to become a child of Outer first; turning off Outer would
                // otherwise not touch it.
                canvas.Transform.SetParent(outer.Transform);
                outer.Enabled = false;
                break;
            case "scale zero": target.Transform.LocalScale = new Vector3(0, 1, 1); break;
            case "parent scale zero": holder.Transform.LocalScale = Vector3.Zero; break;
            case "image disabled": target.Enabled = false; break;
            case "image does not catch": target.CatchesPointer = false; break;
            case "clipped away":
                // The clip area shrinks to a tenth of the canvas in each direction, about 192 by
                // 108 units in a corner, so the pointer at (960, 540) falls outside it.
                holder.ClipChildren = true;
                holder.AnchorMax = new Vector2(0.1f, 0.1f);
                break;
        }
        Assert.Equal("Floor", rig.UI.ElementAt(new Vector2(960, 540))?.Name);
        // In these three cases IsShown stays true although the pointer passes through. It follows
        // active objects, canvases and scale, but not a disabled image, CatchesPointer or
        // clipping, so it cannot stand in for a hit test.
        bool reached = how is "image disabled" or "image does not catch" or "clipped away";
        Assert.Equal(reached, target.IsShown);
    }

    /// <summary>
    /// The label's centre is 980 up from the bottom of a window 1080 high, which is 100 down from
    /// the top, so the pointer at (100, 100) is right on it.
    /// </summary>
    [Fact]
    public void Texts_do_not_catch_the_pointer_unless_asked_to()
    {
        using var rig = new UIFixture();
        var canvas = rig.Canvas();
        var r = rig.Rect("Label", canvas, Vector2.Zero, new Vector2(100, 980), new Vector2(100, 100));
        var text = r.Object.Add<Text>();
        text.String = "Ammo";
        Assert.Null(rig.UI.ElementAt(new Vector2(100, 100)));
        text.CatchesPointer = true;
        Assert.Equal("Label", rig.UI.ElementAt(new Vector2(100, 100))?.Name);
    }
}
