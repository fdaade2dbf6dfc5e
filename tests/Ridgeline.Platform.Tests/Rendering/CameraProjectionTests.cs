/*
 * Checks the camera's projection maths against a 1280 by 720 test screen: world points to viewport
 * or screen and back, pointer rays, pixel rectangles, and unusable settings. The tests build
 * cameras through MakeCamera in one shared world and compare vectors with Near. xUnit makes a new
 * instance of the class for each test case, so world and screen start fresh and Dispose tears them
 * down afterwards. With no rotation a camera looks along +Z, and the Z of a viewport or screen
 * point is its distance along the camera's forward axis.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.Tests.Rendering;

public class CameraProjectionTests : IDisposable
{
    readonly World _world = TestWorld.Create();
    /// <summary>
    /// The pixel values and the 16/9 aspect expected below follow from this size, so changing it
    /// means recalculating them.
    /// </summary>
    readonly TestScreen _screen = new(1280, 720);

    public void Dispose()
    {
        // Teardown runs in the reverse of the field order: the screen was made after the world, so
        // it goes first.
        _screen.Dispose();
        _world.Dispose();
    }

    Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, Vector4? rect = null)
    {
        var o = _world.CreateObject("Cam", position, Rotation.FromEuler(euler));
        var c = o.Add<Camera>();
        c.FieldOfView = fov;
        if (rect is { } r) c.ViewportRect = r;
        return c;
    }

    /// <summary>
    /// Compares by straight-line distance, so eps bounds the error of the three components
    /// together, not of each one.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The last row is the narrowest view: at 1 degree the half height 100 m ahead is 100 *
    /// tan(0.5°), about 0.87 m, so a point 0.2 m up and 0.5 m to the side is still inside it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> RoundTrips => new()
    {
        // camera position, camera euler, fov, world point
        { Vector3.Zero, Vector3.Zero, 60f, new Vector3(1f, 2f, 10f) },
        { new Vector3(5f, 1.7f, -3f), new Vector3(10f, 45f, 0f), 75f, new Vector3(8f, 0f, 4f) },
        { new Vector3(-2f, 3f, 7f), new Vector3(-30f, 200f, 15f), 25f, new Vector3(-4f, 2.5f, 2f) },
        { Vector3.Zero, new Vector3(0f, 90f, 0f), 1f, new Vector3(100f, 0.2f, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void World_to_viewport_and_back_returns_the_point(Vector3 camPos, Vector3 camEuler, float fov, Vector3 point)
    {
        var cam = MakeCamera(camPos, camEuler, fov);
        var v = cam.ToViewport(point);
        Assert.True(v.Z > 0f);
        Near(point, cam.FromViewport(v));

        var s = cam.ToScreen(point);
        Near(point, cam.FromScreen(s));

        // The pointer ray through the point's screen position passes through the point, starting on the near plane.
        var ray = cam.RayThroughScreen(new Vector2(s.X, s.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Projecting the offset onto the ray gives the distance at which the ray comes closest to
        // the point, so GetPoint returns the point only if the ray passes through it. This holds
        // only for a direction of length 1, hence the check before it.
        float along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Near(point, ray.GetPoint(along), 1e-2f);
        // Measured along the forward axis and not along the ray, because an off-centre ray meets
        // the near plane farther than Near from the camera.
        Assert.Equal(cam.Near, Vector3.Dot(ray.Origin - camPos, cam.Transform.Forward), 3);
    }

    [Fact]
    public void Viewport_axes_follow_game_space_right_and_up()
    {
        // 90 degrees vertical: at 10 m the view is 20 m tall and 20 * 16/9 m wide.
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 90f);
        Near(new Vector3(0.5f, 0.5f, 10f), cam.ToViewport(new Vector3(0f, 0f, 10f)));
        // The half height is 10 * tan(45°) = 10 and the half width 10 * 16/9, so this point is
        // exactly the top right corner, (1, 1).
        Near(new Vector3(1f, 1f, 10f), cam.ToViewport(new Vector3(10f * 16f / 9f, 10f, 10f)));
        Near(new Vector3(0f, 0f, 10f), cam.ToViewport(new Vector3(-10f * 16f / 9f, -10f, 10f)));

        // Yawed +90 the camera looks along +X, and its right is -Z.
        cam.Transform.Rotation = Rotation.FromEuler(0f, 90f, 0f);
        var ahead = cam.ToViewport(new Vector3(10f, 0f, 0f));
        Near(new Vector3(0.5f, 0.5f, 10f), ahead);
        Assert.True(cam.ToViewport(new Vector3(10f, 0f, -1f)).X > 0.5f);

        // Behind the camera the distance is negative.
        Assert.True(cam.ToViewport(new Vector3(-10f, 0f, 0f)).Z < 0f);
    }

    [Fact]
    public void Screen_points_use_the_cameras_viewport_rect_in_pixels_from_the_bottom_left()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60f, new Vector4(0.5f, 0f, 0.5f, 0.5f));
        // The rect is x, y, width, height as fractions of the window: 0.5 * 1280 = 640 and 0.5 *
        // 720 = 360.
        Assert.Equal(new Vector4(640f, 0f, 640f, 360f), cam.PixelRect);
        Assert.Equal(640f / 360f, cam.Aspect, 4);
        var centre = cam.ToScreen(new Vector3(0f, 0f, 5f));
        // The rect's own offset counts: 640 + 640 / 2 = 960 across and 0 + 360 / 2 = 180 up.
        Near(new Vector3(960f, 180f, 5f), centre);
        Assert.Equal(new Vector2(0.5f, 0.5f), cam.ScreenToViewport(new Vector2(960f, 180f)));

        // The pointer counts from the top left: the viewport's centre is 540 px down the window.
        var ray = cam.PointerToRay(new Vector2(960f, 540f));
        // 720 - 540 = 180 from the bottom is the same pixel as the centre above, so the ray runs
        // straight along +Z.
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-5f, $"{ray.Direction}");
    }

    /// <summary>
    /// The drawn angle stays within 1 to 179 degrees. NaN has no place in that range and gives 60
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(-19f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(75f, 75f)]
    [InlineData(200f, 179f)]
    [InlineData(float.NaN, 60f)]
    public void Field_of_view_is_clamped_for_drawing_but_kept_as_set(float set, float drawn)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, set);
        Assert.Equal(drawn, cam.EffectiveFieldOfView);
        // This holds for the NaN row too, since xUnit compares with Equals, under which NaN equals
        // NaN.
        Assert.Equal(set, cam.FieldOfView);

        // The projection stays finite and matches the clamped angle.
        var v = cam.ToViewport(new Vector3(0.3f, 0.2f, 10f));
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y));
        var reference = MakeCamera(Vector3.Zero, Vector3.Zero, drawn);
        Near(reference.ToViewport(new Vector3(0.3f, 0.2f, 10f)), v);
    }

    [Fact]
    public void Bad_clip_planes_give_usable_ones()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.Near = -1f;
        cam.Far = -5f;
        // Only the two conditions a perspective projection needs are checked, near above zero and
        // far beyond near, so the replacement values themselves may change freely.
        Assert.True(cam.EffectiveNear > 0f);
        Assert.True(cam.EffectiveFar > cam.EffectiveNear);
    }
}
