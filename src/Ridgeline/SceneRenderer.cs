/*
 * Draws each live camera of the world into its own part of the window. Draw gathers the cameras,
 * refreshes the static batches once and hands each camera to DrawCamera, which sets viewport,
 * matrices and lights, then draws batches, solid renderers, see-through renderers and particles,
 * and puts the render state back for what follows. Culling and depth sorting work in game space,
 * where a camera looks along +Z; only what goes to Raylib is mirrored. One material and one shader
 * serve all the meshes, so colour and object uniforms have to be set before the meshes they belong
 * to.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Maths;

namespace Ridgeline;

/// <summary>
/// Draws the world's cameras in depth order: clear, lit meshes (static scenery in merged batches, the other solid
/// ones one by one, then see-through far to near), particles as camera-facing quads. Everything is converted to
/// Raylib's right-handed space here, through <see cref="Handedness"/>.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    readonly MeshLibrary _meshes = new();
    readonly LitShader _shader = new();
    readonly StaticBatches _batches = new();
    readonly StaticBatchDrawer _batchDrawer;
    /// <summary>
    /// Shared by batches and single renderers, which both overwrite its diffuse colour, so neither
    /// may rely on the value the other left.
    /// </summary>
    Material _material;
    readonly List<Camera> _cameras = new();
    readonly List<(MeshRenderer r, float d)> _transparent = new();
    /// <summary>
    /// The scene last warned about, compared by reference, so the warning does not repeat every
    /// frame.
    /// </summary>
    object? _warnedScene;

    public SceneRenderer()
    {
        // Loading the default material needs Raylib's graphics context, so the window must be open
        // before this constructor runs.
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _batchDrawer = new StaticBatchDrawer(_meshes);
    }

    /// <summary>Set by the host: draws the particles of one camera (in 3D mode, default shader).</summary>
    public Action<Camera>? DrawParticles { get; set; }

    /// <summary>Draws every live camera; false when there was none to draw (the caller shows a plain background).</summary>
    public bool Draw(World world)
    {
        var reg = world.RenderRegistry;
        reg.CamerasInDrawOrder(_cameras);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (_cameras.Count == 0)
        {
            if (!ReferenceEquals(_warnedScene, world.Scene))
            {
                Log.Warning($"scene '{world.Scene.Name}' has no live camera; only the UI is drawn");
                _warnedScene = world.Scene;
            }
            Raylib.ClearBackground(new Color(18, 20, 24, 255));
            return false;
        }
        Raylib.ClearBackground(Color.Black);
        // Once for all cameras, before the loop, because the batches do not depend on the view.
        _batches.Update(world);
        foreach (var cam in _cameras)
        {
            if (cam.IsDestroyed || !cam.IsActiveAndEnabled) continue;
            DrawCamera(cam, reg, w, h);
        }
        return true;
    }

    void DrawCamera(Camera cam, RenderRegistry reg, int screenW, int screenH)
    {
        var rect = cam.ClampedViewport;
        // The viewport holds fractions of the screen as x, y, width, height: (0.5, 0, 0.5, 1) on
        // 1280 x 720 gives 640, 0, 640, 720.
        int vx = (int)MathF.Round(rect.X * screenW), vy = (int)MathF.Round(rect.Y * screenH);
        int vw = (int)MathF.Round(rect.Z * screenW), vh = (int)MathF.Round(rect.W * screenH);
        // Leaves before any state is changed, so nothing has to be restored; it also keeps the
        // aspect ratio below from dividing by zero.
        if (vw <= 0 || vh <= 0) return;

        // Raylib queues geometry, so what is pending must go out under the old viewport and
        // matrices. The scissor set next confines the clears to this camera's rectangle.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        if (cam.ClearMode == CameraClear.Background)
        {
            Raylib.ClearBackground(RaylibValues.ToColor(cam.BackgroundColour with { A = 1f }));
        }
        else
        {
            // Depth only: keep what the cameras before drew.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        var eye = Handedness.Mirror(camPos);
        var forward = Handedness.Mirror(Vector3.Transform(Vector3.UnitZ, camRot));
        var up = Handedness.Mirror(Vector3.Transform(VectorX.Up, camRot));
        float near = cam.EffectiveNear, far = cam.EffectiveFar;
        // Raymath wants the vertical field of view in radians, while the camera gives degrees.
        var proj = Raymath.MatrixPerspective(cam.EffectiveFieldOfView * MathF.PI / 180f, (double)vw / vh, near, far);
        var view = Raymath.MatrixLookAt(eye, eye + forward, up);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();

        // Set again for each camera, because the eye position differs.
        SetFrameUniforms(reg, eye);

        // Solid first, then see-through far to near.
        _transparent.Clear();
        float tanHalf = MathF.Tan(cam.EffectiveFieldOfView * MathF.PI / 360f);
        float aspect = (float)vw / vh;
        // Turns a world offset into the camera's own axes, so local.Z is the depth ahead of the
        // camera.
        var inv = Quaternion.Inverse(camRot);
        foreach (var batch in _batches.Batches)
        {
            if (!cam.DrawsLayer(batch.Layer)) continue;
            // Material and uniforms are set at the first visible piece, so a batch that is culled
            // whole costs no uniform changes.
            bool materialSet = false;
            foreach (var piece in _batchDrawer.PiecesOf(_batches, batch))
            {
                if (!InFrustum(Vector3.Transform(piece.Centre - camPos, inv), piece.Radius, tanHalf, aspect, near, far)) continue;
                if (!materialSet)
                {
                    _material.Maps[(int)MaterialMapIndex.Diffuse].Color = Color.White; // the colours are in the vertices
                    _shader.SetObject(batch.Tint.ToVector4(), batch.Unlit);
                    materialSet = true;
                }
                // Identity, because the merged vertices already lie in the renderer's space.
                Raylib.DrawMesh(piece.Mesh, _material, Matrix4x4.Identity);
            }
        }
        foreach (var r in reg.Renderers)
        {
            if (r.IsDestroyed || !cam.DrawsLayer(r.Object.Layer) || _batches.Contains(r)) continue;
            var tr = r.Transform;
            var centre = tr.Position;
            var s = tr.LossyScale;
            // The largest absolute axis scale keeps the sphere round the whole mesh: radius 0.5 at
            // scale (1, -3, 2) becomes 1.5.
            float radius = _meshes.BoundingRadius(r.Mesh) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var local = Vector3.Transform(centre - camPos, inv);
            if (!InFrustum(local, radius, tanHalf, aspect, near, far)) continue;
            if (r.Colour.A < 0.999f) _transparent.Add((r, local.Z));
            else DrawRenderer(r);
        }
        if (_transparent.Count > 0)
        {
            // Farthest first by depth along the view, not by distance to the eye. List.Sort is not
            // stable, so the order of equal depths is not fixed.
            _transparent.Sort(static (a, b) => b.d.CompareTo(a.d));
            // See-through meshes are still hidden by solid ones but do not write depth, so they
            // cannot cut each other out. Writes must come back on afterwards, or the next depth
            // clear would have no effect.
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) DrawRenderer(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        DrawParticles?.Invoke(cam);

        // Flushes what the particle callback queued while this camera's matrices and viewport
        // still hold; only then are they replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, screenW, screenH);
    }

    /// <summary>
    /// Tests a sphere given in camera axes. With tanHalf 1, depth 10 and radius 1, the half height
    /// is 10 and the slack about 1.41, so a centre up to 11.41 above the axis passes. Depths behind
    /// the camera count as zero for the side planes.
    /// </summary>
    static bool InFrustum(Vector3 local, float radius, float tanHalf, float aspect, float near, float far)
    {
        if (local.Z + radius < near || local.Z - radius > far) return false;
        // Grow the side planes by the radius measured across them (a loose but safe test).
        float zy = MathF.Max(local.Z, 0f) * tanHalf;
        float zx = zy * aspect;
        float slackY = radius * MathF.Sqrt(1f + tanHalf * tanHalf);
        float slackX = radius * MathF.Sqrt(1f + tanHalf * tanHalf * aspect * aspect);
        return MathF.Abs(local.Y) <= zy + slackY && MathF.Abs(local.X) <= zx + slackX;
    }

    /// <summary>
    /// Hands the shader the lights, ambient colour and fog for one camera. BeginLights comes before
    /// the lights are added and Apply after the last of them.
    /// </summary>
    void SetFrameUniforms(RenderRegistry reg, Vector3 eye)
    {
        _shader.BeginLights();
        var baked = RaylibValues.Rgb(RenderSettings.LightmapTint);
        foreach (var l in reg.Lights)
        {
            if (l.IsDestroyed) continue;
            // A negative intensity counts as zero, and such a light is skipped.
            float k = MathF.Max(0f, l.Intensity);
            if (k <= 0f) continue;
            var colour = RaylibValues.Rgb(l.Colour) * k * baked;
            var dir = Handedness.Mirror(l.Transform.Forward);
            var pos = Handedness.Mirror(l.Transform.Position);
            switch (l.Kind)
            {
                case LightKind.Directional: _shader.AddDirectional(dir, colour); break;
                case LightKind.Point: _shader.AddPoint(pos, colour, MathF.Max(0.01f, l.Range)); break;
                case LightKind.Spot: _shader.AddSpot(pos, dir, colour, MathF.Max(0.01f, l.Range), l.SpotAngle); break;
            }
        }
        var ambient = RaylibValues.Rgb(RenderSettings.AmbientColour) * RenderSettings.AmbientIntensity * baked;
        // 0 means no fog, 1 linear, 2 exponential, and 3 stands for the remaining modes.
        int fogMode = !RenderSettings.Fog ? 0 : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        var fc = RenderSettings.FogColour;
        _shader.Apply(eye, ambient, fogMode, new Vector4(fc.R, fc.G, fc.B, 1f),
            new Vector3(RenderSettings.FogDensity, RenderSettings.FogStart, RenderSettings.FogEnd));
    }

    void DrawRenderer(MeshRenderer r)
    {
        // System.Numerics multiplies row vectors, so the mesh's offset applies first and the
        // mirrored world matrix second.
        var model = _meshes.Offset(r.Mesh) * Handedness.Mirror(r.Transform.WorldMatrix);
        bool flipped = model.GetDeterminant() < 0f; // a mirrored scale turns the faces inside out
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibValues.ToColor(r.Colour);
        var offset = r.GetTextureOffset(MeshRenderer.MainTextureName);
        _shader.SetObject(r.Tint.ToVector4(), r.Unlit, r.HasTextureOffsets ? new Vector4(offset.X, offset.Y, 1f, 0f) : default);
        // The winding stays as it is; culling is switched off for this one draw and must be
        // switched on again for the next renderer.
        if (flipped) Rlgl.DisableBackfaceCulling();
        // Raylib expects the matrix laid out for column vectors, hence the transpose.
        Raylib.DrawMesh(_meshes.Get(r.Mesh), _material, Matrix4x4.Transpose(model));
        if (flipped) Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _batchDrawer.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
