/*
 * Drives the player's camera and mouse look through scripted input and checks angles and
 * distances. Apart from the pure angle clamp, each test builds a MovementFixture, sets controls on
 * its world, steps frames and reads rig.Cam or rig.Look. An axis override stays in force over the
 * following frames until it is cleared, so the tests clear it before measuring a view at rest.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Player;

public class CameraTests
{
    /// <summary>
    /// Whole turns come off first, then the limits apply: 370 becomes 10, -370 becomes -10, 100 is
    /// cut to 85, and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(100f, -85f, 85f, 85f)]
    [InlineData(float.NaN, -85f, 85f, 0f)]
    public void ClampAngle_wraps_keeping_the_sign_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max), 0.001f);
    }

    [Fact]
    public void The_toggle_switches_to_third_person_and_a_tap_comes_back()
    {
        using var rig = new MovementFixture(Vector3.Zero);
        rig.StepSeconds(1.2f);
        rig.World.Controls.Tap("Toggle Camera");
        rig.StepSeconds(1.5f);
        Assert.True(rig.Cam.thirdPersonActive);
        float away = Vector3.Distance(rig.Cam.Transform.Position, rig.Look.Transform.Position);
        Assert.True(away > 3f, $"orbit camera only {away} m away");
        rig.World.Controls.Tap("Toggle Camera");
        rig.StepSeconds(1.5f);
        Assert.False(rig.Cam.thirdPersonActive);
        Assert.True(Vector3.Distance(rig.Cam.Transform.Position, rig.Look.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_wall_behind_pulls_the_orbit_camera_in()
    {
        using var rig = new MovementFixture(Vector3.Zero, w =>
        {
            var o = w.CreateObject("Wall");
            o.Transform.Position = new Vector3(0f, 2f, -3f);
            o.Transform.LocalScale = new Vector3(10f, 4f, 0.4f);
            o.Add<Ridgeline.Platform.Physics.BoxCollider>();
        });
        rig.Cam.zoomDistance = 6f;
        // The result is a negative correction to the orbit distance. The wall's near face lies at
        // -3 + 0.2 = -2.8, so an orbit of 6 overshoots it by about 3.2. With the tag set below the
        // wall is passed over and the correction is 0.
        float pull = rig.Cam.AdjustLineOfSight(rig.Look.Transform.Position, -Vector3.UnitZ);
        Assert.InRange(pull, -4.2f, -3f);
        rig.World.Find("Wall")!.Tag = "NoHitMark";
        Assert.Equal(0f, rig.Cam.AdjustLineOfSight(rig.Look.Transform.Position, -Vector3.UnitZ));
    }

    [Fact]
    public void Pitch_stops_at_85_degrees_and_a_pause_frees_the_cursor()
    {
        using var rig = new MovementFixture(Vector3.Zero);
        rig.World.Controls.SetAxisOverride("Mouse Y", 10f);
        rig.Step(30);
        Assert.Equal(85f, rig.Look.rotationY, 0.01f);
        rig.World.Controls.ClearOverrides();
        rig.Step(2);
        Time.Scale = 0f;
        // Read after two frames without input, so that any later change could only come from the
        // movement made during the pause.
        float yaw = rig.Look.rotationX;
        rig.World.Controls.SetAxisOverride("Mouse X", 10f);
        rig.Step(5);
        Assert.Equal(yaw, rig.Look.rotationX);
        Assert.True(rig.World.Controls.CursorVisible);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void Turning_depends_on_how_far_the_mouse_moved_not_on_the_frame_rate(int fps)
    {
        using var rig = new MovementFixture(Vector3.Zero);
        rig.Step(10);
        float start = rig.Look.rotationX;
        // The same 60 units of mouse travel over one second, split into fps frames.
        rig.World.Controls.SetAxisOverride("Mouse X", 60f / fps);
        // At 30 frames this is 2 units a frame, at 120 it is 0.5; both add up to 60 units, which
        // turn the view 240 degrees.
        for (int i = 0; i < fps; i++) rig.World.Step(1f / fps);
        rig.World.Controls.ClearOverrides();
        rig.World.Step(1f / fps);
        // Repeat brings the difference into 0 to 360: a yaw going from 200 to 80 gives -120, which
        // becomes 240.
        Assert.Equal(240f, Ridgeline.Platform.Maths.MathX.Repeat(rig.Look.rotationX - start, 360f), 1f);
    }
}
