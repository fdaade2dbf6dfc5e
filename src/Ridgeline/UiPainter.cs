/*
 * Paints the UI in the order in which the UI system lists its items. Draw first projects a
 * world-canvas item to a screen rectangle, so that DrawImage and DrawText deal with screen pixels
 * only, and sets the clip before each item. Sprites and wrapped lines are cached between frames,
 * because loading a file or measuring text each frame would be slow. Raylib queues its geometry,
 * so the code that changes render state directly flushes the queue before and after.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline;

/// <summary>
/// Draws the UI system's draw list over the 3D view, in its order: world canvases (projected through the main
/// camera), then camera canvases, then overlays. Images are rectangles or sprites with their fill; texts use
/// DejaVu Sans, wrapped inside their rectangle.
/// </summary>
sealed class UiPainter : IDisposable
{
    /// <summary>
    /// Distance from one line's top to the next, as a multiple of the font size.
    /// </summary>
    const float LineHeight = 1.18f;

    readonly FontLibrary _fonts = new();
    /// <summary>
    /// A null value records a sprite that could not be read, so its path is not tried again.
    /// </summary>
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    readonly List<UIDrawItem> _items = new();
    /// <summary>
    /// Keyed by text, size, width and bold. Spacing is left out because it follows from font and
    /// size.
    /// </summary>
    readonly Dictionary<(string, float, float, bool), string[]> _wrapped = new();
    readonly List<string> _lineScratch = new();
    bool _scissorOn;
    /// <summary>
    /// The rectangle now in force; it has meaning only while _scissorOn is true.
    /// </summary>
    PixelRect _scissor;

    public void Draw(World world)
    {
        world.UI.CollectDrawList(_items);
        if (_items.Count == 0) return;
        Camera? eye = null;
        // A separate flag, because null is a valid result of the lookup; the search runs at most
        // once per call, and only if a world item turns up.
        bool eyeLooked = false;
        foreach (var item in _items)
        {
            // A foreach variable cannot be passed by ref, and the projection rewrites the item.
            var it = item;
            if (it.Space == CanvasMode.World)
            {
                if (!eyeLooked)
                {
                    // Through the picture on top: a camera drawn over the main one (a bullet's) shows these too.
                    eye = world.RenderRegistry.TopWorldCamera() ?? Camera.Main ?? FirstCamera(world);
                    eyeLooked = true;
                }
                if (eye == null || !ProjectWorldItem(eye, ref it)) continue;
                SetClip(false, default);
            }
            else
            {
                SetClip(it.Clipped, it.Clip);
            }
            if (it.Kind == UIDrawKind.Image) DrawImage(it);
            else DrawText(it);
        }
        // Without this, the last item's clip would also cut whatever is drawn after the UI.
        SetClip(false, default);
    }

    static Camera? FirstCamera(World world)
    {
        var cams = world.RenderRegistry.Cameras;
        return cams.Count > 0 ? cams[0] : null;
    }

    /// <summary>Turns a world-canvas item into a screen item: the box round its projected corners, its font scaled to match.</summary>
    static bool ProjectWorldItem(Camera cam, ref UIDrawItem it)
    {
        // The order matters: corners 0 and 2 are the two ends of the left edge, which gives the
        // scale below.
        Span<Vector3> corners = stackalloc Vector3[4]
        {
            it.WorldOrigin, it.WorldOrigin + it.WorldRight, it.WorldOrigin + it.WorldDown, it.WorldOrigin + it.WorldRight + it.WorldDown,
        };
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float near = cam.EffectiveNear;
        Span<Vector2> screen = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var s = cam.ToScreen(corners[i]);
            // One corner nearer than the near plane drops the whole item, since its projection
            // would be meaningless.
            if (s.Z < near) return false;
            // ToScreen counts Y from the bottom and the painter from the top: 700 on a screen 720
            // high becomes 20.
            var p = new Vector2(s.X, Screen.Height - s.Y);
            screen[i] = p;
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        // A left edge of 50 pixels for a rectangle 100 units high gives 0.5, so a font size of 24
        // becomes 12. A height of zero gives a size of zero, which DrawText skips.
        float pixelsPerUnit = it.Rect.Height > 0f ? Vector2.Distance(screen[0], screen[2]) / it.Rect.Height : 0f;
        it.Rect = new PixelRect(minX, minY, maxX - minX, maxY - minY);
        it.FontSize *= pixelsPerUnit;
        it.Clipped = false;
        // Also drops items at least four screens wide, such as one almost touching the camera.
        return !it.Rect.IsEmpty && it.Rect.Width < Screen.Width * 4f;
    }

    /// <summary>
    /// Brings Raylib's scissor to the wanted state, and does nothing when it is already there,
    /// because each change flushes the queued geometry.
    /// </summary>
    void SetClip(bool on, PixelRect clip)
    {
        if (!on)
        {
            if (_scissorOn)
            {
                Raylib.EndScissorMode();
                _scissorOn = false;
            }
            return;
        }
        if (_scissorOn && clip == _scissor) return;
        if (_scissorOn) Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        _scissor = clip;
        _scissorOn = true;
    }

    // ---- images ----

    void DrawImage(in UIDrawItem it)
    {
        var colour = RaylibValues.ToColor(it.Colour);
        // The alpha is tested after rounding to a byte, so anything up to about 0.002 already
        // counts as invisible.
        if (colour.A == 0 || it.Rect.IsEmpty || it.Fill <= 0f) return;
        Texture2D? tex = it.Sprite is { Path: { } path } ? Texture(path) : null;
        if (it.Fill < 1f && it.FillMode == FillMode.Radial)
        {
            DrawRadial(it.Rect, it.Fill, tex, colour);
            return;
        }
        var dest = it.Fill < 1f ? it.FilledRect : it.Rect;
        if (dest.IsEmpty) return;
        var rect = new Rectangle(dest.X, dest.Y, dest.Width, dest.Height);
        // Reached both for items without a sprite and for sprites that failed to load.
        if (tex is not { } t)
        {
            Raylib.DrawRectangleRec(rect, colour);
            return;
        }
        // The source is cut the way the destination was: from the left, or from the bottom.
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (it.Fill < 1f && it.FillMode == FillMode.Horizontal) u1 = it.Fill;
        // Texture rows count from the top, so a fill of 0.25 starts at 0.75: on a texture 64 high,
        // rows 48 to 64.
        if (it.Fill < 1f && it.FillMode == FillMode.Vertical) v0 = 1f - it.Fill;
        var src = new Rectangle(u0 * t.Width, v0 * t.Height, (u1 - u0) * t.Width, (v1 - v0) * t.Height);
        Raylib.DrawTexturePro(t, src, rect, Vector2.Zero, 0f, colour);
    }

    /// <summary>A clockwise fill from twelve o'clock: a fan from the centre through the rectangle's edge, corners included.</summary>
    static void DrawRadial(PixelRect r, float fill, Texture2D? tex, Color colour)
    {
        var c = r.Centre;
        float hw = r.Width / 2f, hh = r.Height / 2f;
        float end = fill * MathF.Tau;
        // Angle from twelve o'clock to the top right corner, 45 degrees for a square; the other
        // three follow by symmetry.
        float corner = MathF.Atan2(hw, hh);
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = 0f;
        // Corners before the end angle become points of the fan, in rising order. Half a square
        // gives 0, 45, 135 and 180 degrees, so three triangles; six entries are the most there can
        // be.
        foreach (var a in new[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner })
            if (a < end) angles[n++] = a;
        angles[n++] = end;

        Rlgl.DrawRenderBatchActive();
        // The fan runs clockwise on screen, which Raylib takes for back faces. Culling may return
        // only after the flush, when the triangles have really been drawn.
        Rlgl.DisableBackfaceCulling();
        // Raylib's default texture is plain white, so without a sprite the colour shows unchanged.
        Rlgl.SetTexture(tex is { } t ? t.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Corner(c, r);
            Corner(EdgePoint(c, hw, hh, angles[i]), r);
            Corner(EdgePoint(c, hw, hh, angles[i + 1]), r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Follows the angle from the centre to the nearer of the side edge and the top or bottom edge.
    /// With hw 40 and hh 20, 90 degrees gives a point 40 to the right. A direction almost parallel
    /// to an edge gets a huge distance instead of a division by zero.
    /// </summary>
    static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)); // screen Y is down
        float sx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float sy = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(sx, sy);
    }

    /// <summary>
    /// Texture coordinates are relative to the full rectangle, so a partial fill uncovers the
    /// picture without stretching it. They must be set before the vertex, which takes the current
    /// ones.
    /// </summary>
    static void Corner(Vector2 p, PixelRect r)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    Texture2D? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var known)) return known;
        Texture2D? tex = null;
        var t = Raylib.LoadTexture(path);
        if (t.Id != 0)
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            tex = t;
        }
        else
        {
            Log.Warning($"sprite {path} could not be read; it draws as a plain rectangle");
        }
        // Failures are stored too, so the warning comes once per path and not every frame.
        _textures[path] = tex;
        return tex;
    }

    // ---- texts ----

    void DrawText(in UIDrawItem it)
    {
        // An empty text goes on if it has a caret. The negated comparison also turns away a NaN
        // size.
        if ((string.IsNullOrEmpty(it.Text) && !it.Caret) || !(it.FontSize > 0.5f)) return;
        var colour = RaylibValues.ToColor(it.Colour);
        if (colour.A == 0) return;
        var font = it.Bold ? _fonts.Bold : _fonts.Regular;
        float size = it.FontSize;
        float spacing = _fonts.SpacingFor(font, size);
        var lines = Wrap(font, it.Text ?? "", size, spacing, it.Rect.Width, it.Bold);
        float lineH = size * LineHeight;
        // The last line has no gap below it: two lines at size 20 take 47.2 - 3.6 = 43.6.
        float blockH = lines.Length * lineH - (lineH - size);
        // Alignment counts through a grid of three by three, row by row: 5 is row 1, column 2, so
        // middle right.
        int row = (int)it.Alignment / 3, col = (int)it.Alignment % 3;
        float y = row switch
        {
            0 => it.Rect.Y,
            1 => it.Rect.Y + (it.Rect.Height - blockH) / 2f,
            _ => it.Rect.Bottom - blockH,
        };
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float w = line.Length > 0 ? Raylib.MeasureTextEx(font, line, size, spacing).X : 0f;
            float x = col switch
            {
                0 => it.Rect.X,
                1 => it.Rect.X + (it.Rect.Width - w) / 2f,
                _ => it.Rect.Right - w,
            };
            if (line.Length > 0)
                Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, colour);
            // Wrap returns at least one line, even for empty text, so the caret has a line to
            // stand on.
            if (it.Caret && li == lines.Length - 1)
            {
                float thick = MathF.Max(2f, MathF.Round(size / 14f));
                Raylib.DrawRectangle((int)MathF.Round(x + w + thick), (int)MathF.Round(y), (int)thick, (int)MathF.Round(size), colour);
            }
            y += lineH;
        }
    }

    /// <summary>Greedy word wrap to the rectangle's width (a word longer than the width stays whole); cached per text and size.</summary>
    string[] Wrap(Font font, string text, float size, float spacing, float width, bool bold)
    {
        var key = (text, size, width, bold);
        if (_wrapped.TryGetValue(key, out var cached)) return cached;
        // The cache is emptied whole once it passes the limit, which bounds it when texts keep
        // changing; arrays already handed out stay valid.
        if (_wrapped.Count > 2048) _wrapped.Clear();
        _lineScratch.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            // A width of zero or less switches wrapping off; explicit line breaks still count.
            if (width <= 0f || Raylib.MeasureTextEx(font, paragraph, size, spacing).X <= width)
            {
                _lineScratch.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // The length check lets a word that is too wide stand on its own line instead of
                // adding an empty one before it.
                if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    _lineScratch.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            _lineScratch.Add(current);
        }
        var lines = _lineScratch.ToArray();
        _wrapped[key] = lines;
        return lines;
    }

    /// <summary>
    /// Unloading textures needs the graphics context, so this has to run before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
        _fonts.Dispose();
    }
}
