/*
 * Draws the particles of a world as textured quads through Raylib's low-level batch, for one
 * camera per Draw call. The constructor builds the one texture that all quads share, so a window
 * must exist by then, and Dispose releases it. Draw changes global render state, emits four
 * vertices per visible particle and puts the state back before it returns.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Maths;

namespace Ridgeline;

/// <summary>Live particles as soft camera-facing quads in their colour and alpha, drawn after the meshes without writing depth.</summary>
sealed class ParticleDrawer : IDisposable
{
    readonly Texture2D _puff;

    public ParticleDrawer()
    {
        // A round, soft-edged puff; particles are tinted copies of it.
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, Color.White, new Color(255, 255, 255, 0));
        // The upload makes a copy on the graphics card, so the image in main memory can be freed
        // right after.
        _puff = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_puff, TextureFilter.Bilinear);
    }

    public void Dispose() => Raylib.UnloadTexture(_puff);

    public void Draw(World world, Camera cam)
    {
        var systems = world.RenderRegistry.Particles;
        if (systems.Count == 0) return;
        // One rotation serves all quads, so they lie parallel to the camera's view plane.
        var rot = cam.Transform.Rotation;
        // Corner offsets in the renderer's space: the camera's right and up, mirrored like everything else.
        var right = Handedness.Mirror(Vector3.Transform(Vector3.UnitX, rot));
        var up = Handedness.Mirror(Vector3.Transform(VectorX.Up, rot));

        // Rlgl collects vertices and draws them later, under the state set at that moment.
        // Flushing first lets the geometry already waiting be drawn with depth writing and culling
        // as they were.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // If the puff failed to load its id is 0, and Rlgl's default white texture gives plain
        // tinted squares instead.
        Rlgl.SetTexture(_puff.Id != 0 ? _puff.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (var ps in systems)
        {
            if (ps.IsDestroyed || !ps.IsActiveAndEnabled || !cam.DrawsLayer(ps.Object.Layer)) continue;
            foreach (ref readonly var p in ps.Particles)
            {
                var c = RaylibValues.ToColor(ps.ColourOf(p));
                if (c.A == 0) continue;
                // Size is the full width of the quad, so a size of 2 puts each edge 1 from the
                // centre. Negative sizes become 0 and are skipped.
                float h = MathF.Max(0f, p.Size) * 0.5f;
                if (h <= 0f) continue;
                var centre = Handedness.Mirror(p.Position);
                var r = right * h;
                var u = up * h;
                // Colour and texture coordinate are current values that the next vertex picks up,
                // so both must be set before it.
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0f, 0f);
                Vertex(centre - r + u);
                Rlgl.TexCoord2f(0f, 1f);
                Vertex(centre - r - u);
                Rlgl.TexCoord2f(1f, 1f);
                Vertex(centre + r - u);
                Rlgl.TexCoord2f(1f, 0f);
                Vertex(centre + r + u);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be flushed before culling and depth writing come back on, or they would
        // be drawn with the restored state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
