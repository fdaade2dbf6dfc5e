using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Tests.Input;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Tests.UI;

/// <summary>A strict world at 1920 x 1080 with a fake device, and helpers to build UI by code.</summary>
internal sealed class UIFixture : IDisposable
{
    readonly TestScreen _screen;
    readonly InputFixture _input;

    public UIFixture(int width = 1920, int height = 1080, string? bindings = null)
    {
        _screen = new TestScreen(width, height);
        _input = new InputFixture(bindings);
    }

    public World World => _input.World;
    public FakeDevice Device => _input.Device;
    public Ridgeline.Platform.Input.NamedControls Controls => _input.Controls;
    public UISystem UI => World.UI;

    public void Step(int frames = 1) => _input.Step(frames);

    public Canvas Canvas(string name = "Canvas", CanvasMode mode = CanvasMode.Overlay, int order = 0)
    {
        var o = World.CreateObject(name);
        var c = o.Add<Canvas>();
        c.Mode = mode;
        c.DrawOrder = order;
        return c;
    }

    /// <summary>An element anchored at one point of its parent; position and size in reference pixels, Y up.</summary>
    public UIRect Rect(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = World.CreateObject(name, parent.Transform);
        var r = o.Add<UIRect>();
        r.Anchor = anchor;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.Position = position;
        r.Size = size;
        return r;
    }

    /// <summary>
    /// An image-backed element anchored at its parent's bottom-left, centred at reference pixel x, y counted from the
    /// top (so window pixels when the window is 1920 x 1080 and the parent is the canvas).
    /// </summary>
    public Image Box(string name, Component parent, float x, float y, float w = 100f, float h = 100f)
    {
        var r = Rect(name, parent, Vector2.Zero, new Vector2(x, 1080f - y), new Vector2(w, h));
        return r.Object.Add<Image>();
    }

    public T Add<T>(Component on) where T : Component, new() => on.Object.Add<T>();

    // ---- the pointer ----

    public void PointAt(float x, float y) => Device.MoveTo(new Vector2(x, y));

    public void Down(float x, float y)
    {
        PointAt(x, y);
        Device.Mouse[0] = true;
        Step();
    }

    public void Up(float x, float y)
    {
        PointAt(x, y);
        Device.Mouse[0] = false;
        Step();
    }

    public void Click(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    public void Dispose()
    {
        _input.Dispose();
        _screen.Dispose();
    }
}
