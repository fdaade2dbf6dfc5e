/*
 * Replaces the scene with a small test range made wholly from code: lit primitives, particles,
 * three cameras, a screen HUD and a health bar on a world canvas. Build does the work in order,
 * using Solid for most meshes and BuildHud for the screen canvas, while Panel and Label make the
 * UI elements on both canvases. The helpers return the component they add, so the caller can
 * adjust what their parameters do not cover. Creation order matters in the UI, where later
 * siblings are drawn over earlier ones.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline;

/// <summary>A test range built in code (--demo): floor, boxes, a sphere, the other primitives, lights, particles and a camera.</summary>
static class DemoScene
{
    /// <summary>
    /// A layer index, not a mask: the cameras use 1 &lt;&lt; 8, which is 256.
    /// </summary>
    const int WeaponLayer = 8;

    public static void Build(World world)
    {
        world.LoadEmptyScene("Demo");
        using (world.Build())
        {
            var lighting = world.CreateObject("Lighting").Add<SceneLighting>();
            lighting.Fog = true;
            lighting.FogMode = FogMode.ExponentialSquared;
            lighting.FogDensity = 0.015f;
            // Equal to the main camera's background, so far geometry fades into it without a
            // visible edge. Change the two together.
            lighting.FogColour = new Colour(0.62f, 0.68f, 0.74f);
            lighting.AmbientColour = new Colour(0.42f, 0.45f, 0.52f);

            var sun = world.CreateObject("Sun", Vector3.Zero, Rotation.FromEuler(50f, -30f, 0f));
            var light = sun.Add<Light>();
            light.Intensity = 1.1f;
            light.Colour = new Colour(1f, 0.96f, 0.9f);

            var lamp = world.CreateObject("Lamp", new Vector3(-3f, 1.2f, 3f), Quaternion.Identity);
            var point = lamp.Add<Light>();
            point.Kind = LightKind.Point;
            point.Colour = new Colour(1f, 0.5f, 0.2f);
            point.Intensity = 2f;
            point.Range = 5f;

            // One unit thick and centred at -0.5, so its top lies at height 0, where a crate
            // centred at 0.5 stands on it.
            Solid(world, "Ground", PrimitiveMesh.Box, new Vector3(0f, -0.5f, 0f), Vector3.Zero, new Vector3(60f, 1f, 60f), new Colour(0.42f, 0.40f, 0.36f));
            // Two staggered rows, each crate turned 15 degrees further: crate 3 stands at x = 1, z
            // = 8, turned by 45 degrees.
            for (int i = 0; i < 6; i++)
                Solid(world, $"Crate{i}", PrimitiveMesh.Box, new Vector3(-5f + i * 2f, 0.5f, 6f + (i % 2) * 2f), new Vector3(0f, i * 15f, 0f), Vector3.One, new Colour(0.55f, 0.38f, 0.2f));
            Solid(world, "Ball", PrimitiveMesh.Sphere, new Vector3(2f, 1f, 3f), Vector3.Zero, new Vector3(2f, 2f, 2f), new Colour(0.2f, 0.45f, 0.8f));
            Solid(world, "Capsule", PrimitiveMesh.Capsule, new Vector3(-2f, 1f, 3f), Vector3.Zero, Vector3.One, new Colour(0.3f, 0.6f, 0.3f));
            Solid(world, "Pillar", PrimitiveMesh.Cylinder, new Vector3(5f, 1f, 4f), Vector3.Zero, Vector3.One, new Colour(0.7f, 0.7f, 0.72f));
            Solid(world, "Cone", PrimitiveMesh.Cone, new Vector3(-5f, 0.5f, 3f), Vector3.Zero, Vector3.One, new Colour(0.85f, 0.25f, 0.2f));
            Solid(world, "Sign", PrimitiveMesh.Quad, new Vector3(0f, 2.5f, 10f), Vector3.Zero, new Vector3(3f, 1f, 1f), new Colour(0.95f, 0.9f, 0.3f));
            // The only mesh here with an alpha below 1, so it shows whether transparent surfaces
            // blend over what is behind them.
            var glass = Solid(world, "Glass", PrimitiveMesh.Box, new Vector3(0f, 1f, 1.5f), Vector3.Zero, new Vector3(1.5f, 2f, 0.1f), new Colour(0.5f, 0.8f, 1f, 0.35f));
            glass.Unlit = false;
            var flash = Solid(world, "Flash", PrimitiveMesh.Sphere, new Vector3(3.5f, 0.4f, 1.5f), Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), new Colour(1f, 0.85f, 0.4f));
            flash.Unlit = true;

            // Turned a quarter about X, in the opposite sense to the cameras' downward tilt. A
            // rate of 30 with a lifetime of 2 settles at about 60 particles.
            var smoke = world.CreateObject("Smoke", new Vector3(-3f, 0.2f, 5f), Rotation.FromEuler(-90f, 0f, 0f));
            var ps = smoke.Add<ParticleEmitter>();
            ps.InitialColour = new Colour(0.8f, 0.8f, 0.8f, 0.8f);
            ps.InitialSize = 0.4f;
            ps.InitialSpeed = 1.2f;
            ps.EmissionRate = 30f;
            ps.InitialLifetime = 2f;

            var eye = world.CreateObject("Main Camera", new Vector3(0f, 2.2f, -6f), Rotation.FromEuler(12f, 0f, 0f));
            eye.Tag = "MainCamera";
            var cam = eye.Add<Camera>();
            cam.FieldOfView = 60f;
            cam.BackgroundColour = new Colour(0.62f, 0.68f, 0.74f);
            // Every layer but the weapon's. Without this the gun would also be drawn by the main
            // camera, into the scene's own depth.
            cam.DrawMask = ~(1 << WeaponLayer);

            // The held weapon: on its own layer, drawn by a second camera that clears depth only,
            // so it never sinks into the wall it is pushed against.
            var weaponEye = world.CreateObject("Weapon Camera", eye.Transform);
            // Parented to the main camera, so the gun follows the view; its depth of 0.5 stays
            // under the inset camera's 1.
            var weaponCam = weaponEye.Add<Camera>();
            weaponCam.Depth = 0.5f;
            weaponCam.ClearMode = CameraClear.DepthOnly;
            weaponCam.DrawMask = 1 << WeaponLayer;
            weaponCam.FieldOfView = 50f;
            // The gun is centred 0.8 ahead and is 0.7 long, so it starts about 0.45 away, well
            // beyond this near distance.
            weaponCam.Near = 0.05f;
            // Not made through Solid, which gives no parent or layer; both are needed here.
            var gun = world.CreateObject("Gun", weaponEye.Transform);
            gun.Layer = WeaponLayer;
            gun.Transform.LocalPosition = new Vector3(0.35f, -0.3f, 0.8f);
            gun.Transform.LocalScale = new Vector3(0.12f, 0.14f, 0.7f);
            var gunMesh = gun.Add<MeshRenderer>();
            gunMesh.Colour = new Colour(0.18f, 0.18f, 0.2f);
            // Stands about 0.7 in front of the eye while the gun reaches to about 1.15, so the two
            // overlap and the depth-only clear has something to prove.
            var wall = Solid(world, "Wall", PrimitiveMesh.Box, new Vector3(0.75f, 1.75f, -5.3f), Vector3.Zero, new Vector3(0.5f, 0.5f, 0.1f), new Colour(0.5f, 0.5f, 0.55f));
            wall.Unlit = false;

            // A second camera drawn over the first in a corner, clearing depth only: the weapon-camera case.
            var inset = world.CreateObject("Inset Camera", new Vector3(0f, 14f, 4f), Rotation.FromEuler(90f, 0f, 0f));
            var top = inset.Add<Camera>();
            top.Depth = 1f;
            // Left, bottom, width and height as fractions of the window: 0.72 + 0.26 and 0.68 +
            // 0.3 both end at 0.98, leaving a narrow margin.
            top.ViewportRect = new Vector4(0.72f, 0.68f, 0.26f, 0.3f);
            top.FieldOfView = 50f;

            BuildHud(world);

            // A health bar over the ball, on a world canvas turned like the camera so it faces it.
            var barCanvas = world.CreateObject("BallBar", new Vector3(2f, 2.4f, 3f), eye.Transform.Rotation);
            var wc = barCanvas.Add<Canvas>();
            wc.Mode = CanvasMode.World;
            wc.WorldSize = new Vector2(1.2f, 0.15f);
            // The panels are 120 x 15 against a world size of 1.2 x 0.15, so they cover the canvas
            // as long as 100 layout units make one world unit.
            Panel(world, barCanvas, "Back", Vector2.Zero, new Vector2(120f, 15f), new Vector2(0.5f, 0.5f), new Colour(0f, 0f, 0f, 0.6f));
            // Made after Back with the same box, so the red part lies over the dark one.
            var fill = Panel(world, barCanvas, "Fill", Vector2.Zero, new Vector2(120f, 15f), new Vector2(0.5f, 0.5f), new Colour(0.9f, 0.2f, 0.2f));
            fill.Fill = 0.65f;
        }
    }

    static void BuildHud(World world)
    {
        var root = world.CreateObject("HUD");
        root.Add<Canvas>();
        // Y runs up, so the offset of -30 from the top-left anchor puts the title 30 units below
        // the top edge.
        var title = Label(world, root, "Title", "Ridgeline — test range", new Vector2(40f, -30f), new Vector2(900f, 60f), new Vector2(0f, 1f), 48f, TextAlign.UpperLeft);
        title.Bold = true;
        Label(world, root, "Hint", "Escape pauses · F11 full screen · a longer line that wraps inside its box: àéîõü €", new Vector2(40f, -100f), new Vector2(560f, 120f), new Vector2(0f, 1f), 28f, TextAlign.UpperLeft);

        // Shares its box with the Ammo label and must be made before it, or the dark panel would
        // cover the digits.
        Panel(world, root, "AmmoBack", new Vector2(-40f, 40f), new Vector2(320f, 90f), new Vector2(1f, 0f), new Colour(0f, 0f, 0f, 0.45f));
        Label(world, root, "Ammo", "24/120", new Vector2(-40f, 40f), new Vector2(320f, 90f), new Vector2(1f, 0f), 56f, TextAlign.MiddleCentre);

        Panel(world, root, "HealthBack", new Vector2(40f, 40f), new Vector2(400f, 30f), new Vector2(0f, 0f), new Colour(0f, 0f, 0f, 0.5f));
        var health = Panel(world, root, "Health", new Vector2(40f, 40f), new Vector2(400f, 30f), new Vector2(0f, 0f), new Colour(0.2f, 0.85f, 0.3f));
        health.Fill = 0.7f;
        // Starts at 460, which is the health bar's 40 + 400 and a gap of 20.
        var tall = Panel(world, root, "Stamina", new Vector2(460f, 40f), new Vector2(30f, 120f), new Vector2(0f, 0f), new Colour(0.95f, 0.8f, 0.2f));
        tall.Fill = 0.4f;
        tall.FillMode = FillMode.Vertical;
        var timer = Panel(world, root, "Reload", new Vector2(0f, 0f), new Vector2(120f, 120f), new Vector2(0.5f, 0.5f), new Colour(1f, 1f, 1f, 0.7f));
        timer.Fill = 0.62f;
        timer.FillMode = FillMode.Radial;
        // Made after the reload dial, which has the same centre, so the dot stays visible on top
        // of it.
        var cross = Panel(world, root, "Crosshair", Vector2.Zero, new Vector2(6f, 6f), new Vector2(0.5f, 0.5f), new Colour(1f, 0.2f, 0.2f));
        cross.Fill = 1f;
    }

    /// <summary>
    /// The anchor doubles as the pivot, so pos is the distance from that corner or centre of the
    /// parent to the same point of the panel. Anchor (1, 0), pos (-40, 40) and width 320 put the
    /// right edge 40 units in from the parent's right edge and the left edge 360 in.
    /// </summary>
    static Image Panel(World world, SceneObject parent, string name, Vector2 pos, Vector2 size, Vector2 anchor, Colour colour)
    {
        var o = world.CreateObject(name, parent.Transform);
        var r = o.Add<UIRect>();
        r.Anchor = anchor;
        r.Pivot = anchor;
        r.Position = pos;
        r.Size = size;
        var img = o.Add<Image>();
        img.Colour = colour;
        return img;
    }

    /// <summary>
    /// Places its box by the same rule as Panel, so a label and a panel given equal values cover
    /// each other exactly. The font size is in layout units and scales with the canvas.
    /// </summary>
    static Text Label(World world, SceneObject parent, string name, string text, Vector2 pos, Vector2 size, Vector2 anchor, float fontSize, TextAlign align)
    {
        var o = world.CreateObject(name, parent.Transform);
        var r = o.Add<UIRect>();
        r.Anchor = anchor;
        r.Pivot = anchor;
        r.Position = pos;
        r.Size = size;
        var t = o.Add<Text>();
        t.String = text;
        t.Size = fontSize;
        t.Alignment = align;
        return t;
    }

    /// <summary>
    /// The angles are in degrees, and scale is set on the transform after creation. The object has
    /// no parent, so pos is a world position.
    /// </summary>
    static MeshRenderer Solid(World world, string name, PrimitiveMesh mesh, Vector3 pos, Vector3 euler, Vector3 scale, Colour colour)
    {
        var o = world.CreateObject(name, pos, Rotation.FromEuler(euler));
        o.Transform.LocalScale = scale;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Colour = colour;
        return r;
    }
}
