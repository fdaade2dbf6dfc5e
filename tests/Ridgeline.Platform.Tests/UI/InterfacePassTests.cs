/*
 * Tests texts drawn directly through DrawLabel by objects registered as interface passes.
 * CollectDrawList calls each registered pass after it has gathered the canvases, and only during
 * that call does DrawLabel add an item.
 */
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Tests.UI;

public class InterfacePassTests
{
    /// <summary>
    /// Draws one fixed text per call and counts the calls, so a test can tell a pass that ran twice
    /// from one that ran once.
    /// </summary>
    sealed class Label(string text) : IInterfacePass
    {
        public int Calls;
        public void OnInterface(UISystem ui)
        {
            Calls++;
            ui.DrawLabel(new PixelRect(0, 0, 400, 20), text, 18, Colour.Red, TextAlign.UpperRight);
        }
    }

    [Fact]
    public void Immediate_texts_come_after_every_canvas_once_per_drawer_and_only_while_drawing()
    {
        using var rig = new UIFixture(1280, 720);
        var canvas = rig.Canvas("Hud");
        rig.Box("Panel", canvas, 0, 0);
        var first = new Label("one");
        var second = new Label("two");
        rig.UI.AddInterfacePass(first);
        rig.UI.AddInterfacePass(first);
        rig.UI.AddInterfacePass(second);
        rig.UI.DrawLabel(new PixelRect(0, 0, 10, 10), "outside", 10, Colour.Red); // not drawing: ignored

        var items = new List<UIDrawItem>();
        rig.UI.CollectDrawList(items);
        // The null is the Panel image, which has no text. "one" appears once although its pass was
        // added twice, and passes run in the order they were added.
        Assert.Equal(new[] { null, "one", "two" }, items.Select(i => i.Text));
        var one = items[1];
        Assert.Equal((UIDrawKind.Text, CanvasMode.Overlay, 18f, TextAlign.UpperRight, Colour.Red),
            (one.Kind, one.Space, one.FontSize, one.Alignment, one.Colour));
        Assert.Equal(new PixelRect(0, 0, 400, 20), one.Rect);
        Assert.Equal(1, first.Calls);

        rig.UI.RemoveInterfacePass(first);
        rig.UI.ElementAt(new System.Numerics.Vector2(5, 5)); // a hit test lays out but draws nothing
        rig.UI.CollectDrawList(items);
        // The list was not emptied by the test, so two entries are right only because
        // CollectDrawList clears it before filling it.
        Assert.Equal(new[] { null, "two" }, items.Select(i => i.Text));
        Assert.Equal(1, first.Calls);
    }
}
