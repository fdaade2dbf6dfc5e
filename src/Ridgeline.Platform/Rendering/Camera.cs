using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// A perspective view from its object's pose (looking along +Z). The host draws every live camera in
/// <see cref="Depth"/> order into its <see cref="ViewportRect"/>.
/// Viewport points run from (0, 0) at the bottom left of the camera's viewport to (1, 1) at the top right;
/// screen points are pixels from the bottom-left corner of the window. The z of both is the distance
/// in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const float MinFieldOfView = 1f;
    public const float MaxFieldOfView = 179f;
    const float MinNear = 0.001f;

    /// <summary>Vertical field of view in degrees as game code set it; drawing uses <see cref="EffectiveFieldOfView"/>.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;

    /// <summary>Draw order: lower first, so a higher camera draws over it.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit n = layer n); all by default.</summary>
    public int DrawMask { get; set; } = ~0;

    public CameraClear ClearMode { get; set; } = CameraClear.Background;

    public Colour BackgroundColour { get; set; } = new Colour(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Marks the main camera (tagging the object "MainCamera" does the same).</summary>
    public bool IsMain { get; set; }

    /// <summary>Normalised viewport: x, y of the bottom-left corner, then width and height (default the whole window).</summary>
    public Vector4 ViewportRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The first live camera in scene order that is marked main or tagged "MainCamera", or null.
    /// Live means enabled on an object that is active in the scene. While a scene is being created, a camera laid
    /// out after the asking component has not had its enable step yet; it is found all the same.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            var cams = world.RenderRegistry.Cameras; // by index: asked many times a frame, it must not box an enumerator
            for (int i = 0; i < cams.Count; i++)
                if (IsMainCamera(cams[i])) return cams[i];
            foreach (var c in world.FindAll<Camera>())
                if (c.Enabled && !c.IsDestroyed && IsMainCamera(c)) return c;
            return null;
        }
    }

    static bool IsMainCamera(Camera c) => c.IsMain || c.Object.HasTag("MainCamera");

    /// <summary>Every live camera of the running world, in scene order.</summary>
    public static IReadOnlyList<Camera> All => World.Current?.RenderRegistry.Cameras ?? Array.Empty<Camera>();

    /// <summary>The field of view drawing uses: clamped to [1, 179] degrees (a zoom can push it below 1 or negative), 60 for NaN.</summary>
    public float EffectiveFieldOfView => ClampFieldOfView(FieldOfView);

    public static float ClampFieldOfView(float degrees) =>
        float.IsNaN(degrees) ? 60f : Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView);

    /// <summary>The near plane drawing uses (never 0 or negative).</summary>
    public float EffectiveNear => float.IsNaN(Near) ? 0.3f : MathF.Max(Near, MinNear);

    /// <summary>The far plane drawing uses (always beyond the near plane).</summary>
    public float EffectiveFar
    {
        get
        {
            float n = EffectiveNear;
            return float.IsNaN(Far) || Far <= n * 1.001f ? n * 1000f : Far;
        }
    }

    /// <summary>The viewport rect clamped to the window (normalised).</summary>
    public Vector4 ClampedViewport
    {
        get
        {
            var r = ViewportRect;
            float x0 = Math.Clamp(r.X, 0f, 1f), y0 = Math.Clamp(r.Y, 0f, 1f);
            float x1 = Math.Clamp(r.X + r.Z, 0f, 1f), y1 = Math.Clamp(r.Y + r.W, 0f, 1f);
            return new Vector4(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }

    /// <summary>The viewport in pixels from the bottom-left corner of the screen (x, y, width, height).</summary>
    public Vector4 PixelRect
    {
        get
        {
            var r = ClampedViewport;
            return new Vector4(r.X * Screen.Width, r.Y * Screen.Height, r.Z * Screen.Width, r.W * Screen.Height);
        }
    }

    /// <summary>Width over height of the viewport in pixels (1 when it is empty).</summary>
    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Z > 0f && p.W > 0f ? p.Z / p.W : 1f;
        }
    }

    /// <summary>True when the camera draws objects on this layer.</summary>
    public bool DrawsLayer(int layer) => layer is >= 0 and <= 31 && (DrawMask & (1 << layer)) != 0;

    // ---- projection (game space) ----

    /// <summary>Projects a world point into the camera's viewport; z is the distance along the camera's forward axis.</summary>
    public Vector3 ToViewport(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float z = local.Z;
        float zz = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
        float t = HalfHeightAtUnitDistance();
        float vx = 0.5f + 0.5f * local.X / (zz * t * Aspect);
        float vy = 0.5f + 0.5f * local.Y / (zz * t);
        return new Vector3(vx, vy, z);
    }

    /// <summary>Projects a world point to pixels from the bottom-left corner of the screen; z as for the viewport point.</summary>
    public Vector3 ToScreen(Vector3 world)
    {
        var v = ToViewport(world);
        var p = PixelRect;
        return new Vector3(p.X + v.X * p.Z, p.Y + v.Y * p.W, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 FromViewport(Vector3 viewport)
    {
        float t = HalfHeightAtUnitDistance();
        float z = viewport.Z;
        var local = new Vector3((2f * viewport.X - 1f) * z * t * Aspect, (2f * viewport.Y - 1f) * z * t, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The world point under a screen point (pixels from the bottom left) at distance z.</summary>
    public Vector3 FromScreen(Vector3 screen)
    {
        var v = ScreenToViewport(new Vector2(screen.X, screen.Y));
        return FromViewport(new Vector3(v, screen.Z));
    }

    /// <summary>Screen pixels (from the bottom left) to this camera's viewport coordinates.</summary>
    public Vector2 ScreenToViewport(Vector2 screen)
    {
        var p = PixelRect;
        return new Vector2(p.Z > 0f ? (screen.X - p.X) / p.Z : 0.5f, p.W > 0f ? (screen.Y - p.Y) / p.W : 0.5f);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public ViewRay RayThroughViewport(Vector2 viewport)
    {
        var pos = Transform.Position;
        var onNear = FromViewport(new Vector3(viewport, EffectiveNear));
        var dir = onNear - pos;
        dir = dir.LengthSquared() < 1e-20f ? Transform.Forward : Vector3.Normalize(dir);
        return new ViewRay(onNear, dir);
    }

    /// <summary>The ray through a screen point (pixels from the bottom left), for pointer presses on 3D objects.</summary>
    public ViewRay RayThroughScreen(Vector2 screen) => RayThroughViewport(ScreenToViewport(screen));

    /// <summary>The ray under the pointer, given in window pixels from the top-left corner with Y down (as input devices report it).</summary>
    public ViewRay PointerToRay(Vector2 windowPixels) => RayThroughScreen(new Vector2(windowPixels.X, Screen.Height - windowPixels.Y));

    float HalfHeightAtUnitDistance() => MathF.Tan(EffectiveFieldOfView * (MathF.PI / 360f));

    // ---- registry ----

    protected override void OnEnable() => World.RenderRegistry.Add(this);
    protected override void OnDisable() => World.RenderRegistry.Remove(this);
    protected override void OnDestroyed() => World.RenderRegistry.Remove(this);
}
