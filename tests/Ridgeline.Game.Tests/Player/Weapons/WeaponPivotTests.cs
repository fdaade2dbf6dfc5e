using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.Player.Weapons;

/// <summary>
/// How the held weapon follows the view: free aiming inside the box of angles, the ease back to neutral,
/// the look lag handed to the aiming code and the rolls of the weapons object. All on the real player template.
/// </summary>
public class WeaponPivotTests
{
    /// <summary>The real player, settled, with the parts that turn the weapon at hand.</summary>
    sealed class SwayRig : IDisposable
    {
        public readonly PlayerCoreFixture F = new();
        public readonly WeaponPivot Pivot;
        public readonly GunSway Sway;
        public readonly SmoothMouseLook Look;

        public SwayRig(bool freeAim)
        {
            F.Run(2f);
            var weapons = F.World.Find("FPS Weapons")!;
            Sway = weapons.Get<GunSway>()!;
            Pivot = weapons.GetInChildren<WeaponPivot>()!;
            Look = Sway.cameraObj!.Get<SmoothMouseLook>()!;
            if (!freeAim) return;
            Pivot.noDeadzoneAiming = false;   // the shipped weapons keep free aiming off
            Tap("Toggle Deadzone Aiming");
            Assert.True(Pivot.deadzoneLooking);
        }

        public WeaponBehavior Weapon => F.Player.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;
        public Ironsights Sights => F.PlayerObject.Get<Ironsights>()!;
        public FPSRigidBodyWalker Walker => F.PlayerObject.Get<FPSRigidBodyWalker>()!;
        public NamedControls Controls => F.World.Controls;

        public float WeaponYaw => Signed(Pivot.Transform.LocalEuler.Y);
        public float WeaponPitch => Signed(Pivot.childTransform!.LocalEuler.X);
        public float WeaponsRoll => Signed(Sway.Transform.LocalEuler.Z);

        public void Tap(string control)
        {
            Controls.Tap(control);
            F.Step(2);
        }

        /// <summary>Holds a look axis at a per-frame amount for a number of frames, then lets it go.</summary>
        public void Turn(string axis, float value, int frames)
        {
            Controls.SetAxisOverride(axis, value);
            F.Step(frames);
            Controls.ClearOverrides();
        }

        public void Dispose() => F.Dispose();
    }

    static float Signed(float a) => a > 180f ? a - 360f : a;

    // Look axis, amount a frame, the edge of the box that way (the weapon's default tuning).
    [Theory]
    [InlineData("Mouse X", 1f, 48f)]
    [InlineData("Mouse X", -1f, -48f)]
    [InlineData("Mouse Y", 1f, -31f)]     // looking up: the upper edge
    [InlineData("Mouse Y", -1f, 12f)]     // looking down: the lower edge
    public void Free_aim_turns_the_weapon_to_the_edge_of_the_box_then_the_view(string axis, float amount, float edge)
    {
        using var rig = new SwayRig(freeAim: true);
        bool yaw = axis == "Mouse X";
        float View() => yaw ? rig.Look.rotationX : rig.Look.rotationY;
        float Weapon() => yaw ? rig.WeaponYaw : rig.WeaponPitch;
        float view0 = View();
        int toEdge = (int)MathF.Abs(edge);

        rig.Turn(axis, amount, toEdge - 2);
        Assert.Equal(view0, View(), 0.001f);
        Assert.Equal(edge - 2f * MathF.Sign(edge), Weapon(), 0.05f);

        // Past the edge the weapon stays put and the view takes the whole look input.
        rig.Turn(axis, amount, 12);
        Assert.Equal(edge, Weapon(), 0.05f);
        Assert.Equal(edge, yaw ? rig.Pivot.sumX : rig.Pivot.sumY, 0.001f);
        Assert.Equal(view0 + 10f * amount * rig.Look.sensitivityAmt, View(), 0.01f);

        // Looking back moves the weapon off the edge again and leaves the view alone.
        float view1 = View();
        rig.Turn(axis, -amount, 5);
        Assert.Equal(view1, View(), 0.001f);
        Assert.Equal(edge - 5f * MathF.Sign(edge), Weapon(), 0.05f);
    }

    public enum Off { Flag, ThirdPerson, Hands }

    [Theory]
    [InlineData(Off.Flag)]
    [InlineData(Off.ThirdPerson)]
    [InlineData(Off.Hands)]
    public void Without_free_aim_the_view_takes_the_look_and_the_weapon_eases_back_to_neutral(Off how)
    {
        using var rig = new SwayRig(freeAim: true);
        rig.Turn("Mouse X", 1f, 20);
        rig.Turn("Mouse Y", -1f, 8);
        Assert.Equal(20f, rig.WeaponYaw, 0.05f);
        Assert.Equal(8f, rig.WeaponPitch, 0.05f);

        switch (how)
        {
            case Off.Flag: rig.Pivot.noDeadzoneAiming = true; break;
            case Off.ThirdPerson: rig.Controls.Tap("Toggle Camera"); break;
            case Off.Hands:
                rig.F.Player.PlayerWeaponsComponent!.StartSelect(0);
                for (int i = 0; i < 180 && !rig.Weapon.unarmed; i++) rig.F.Step();
                Assert.True(rig.Weapon.unarmed);
                break;
        }
        rig.F.Step(2);
        Assert.Equal(how == Off.Hands, rig.Pivot.deadzoneLooking);   // empty hands keep the mode but never free aim
        Assert.False(rig.Look.dzAiming);
        Assert.InRange(rig.WeaponYaw, 1f, 19.9f);   // eases, does not jump
        rig.F.Run(1.5f);
        Assert.Equal(how == Off.ThirdPerson, rig.Look.thirdPerson);
        Assert.Equal(0f, rig.WeaponYaw, 0.1f);
        Assert.Equal(0f, rig.WeaponPitch, 0.1f);

        // The toggle does not bring it back, and the view turns by the look input.
        if (how != Off.Hands)
        {
            rig.Tap("Toggle Deadzone Aiming");
            Assert.False(rig.Pivot.deadzoneLooking);
        }
        float view = rig.Look.rotationX;
        rig.Turn("Mouse X", 1f, 5);
        Assert.Equal(view + 5f * rig.Look.sensitivityAmt, rig.Look.rotationX, 0.01f);
        Assert.Equal(0f, rig.WeaponYaw, 0.1f);
    }

    [Fact]
    public void Sway_leading_puts_the_weapon_ahead_of_a_turn_and_brings_it_back_when_the_turn_stops()
    {
        using var rig = new SwayRig(freeAim: false);
        rig.Pivot.ToggleSwayLeadingMode();
        float view = rig.Look.rotationX;
        rig.Turn("Mouse X", -1f, 60);
        Assert.Equal(view - 60f * rig.Look.sensitivityAmt, rig.Look.rotationX, 0.01f);
        Assert.InRange(rig.WeaponYaw, -8f, -2f);
        Assert.Equal(0f, rig.Sway.swayAmount);
        Assert.True(rig.F.Player.raycastCrosshair);

        rig.F.Run(1f);
        Assert.Equal(0f, rig.WeaponYaw, 0.1f);
        rig.Pivot.ToggleSwayLeadingMode();
        rig.F.Step();
        Assert.Equal(1f, rig.Sway.swayAmount);
        Assert.False(rig.F.Player.raycastCrosshair);
    }

    [Theory]
    [InlineData(55f, true)]
    [InlineData(15f, false)]    // a scope this narrow turns the view as usual
    public void Free_aim_down_the_sights_needs_a_wide_enough_zoom(float zoomFov, bool freeAims)
    {
        using var rig = new SwayRig(freeAim: false);
        rig.Pivot.noDeadzoneAiming = false;
        rig.Weapon.zoomFOV = zoomFov;
        rig.Pivot.ToggleDeadzoneZooming();
        Assert.Equal(0f, rig.F.Player.reticleColor.A);
        rig.F.Step();
        Assert.False(rig.Pivot.deadzoneLooking);   // at the hip the view turns as usual

        rig.Controls.Press("Zoom");
        rig.F.Run(1f);
        Assert.True(rig.F.Player.zoomed);
        Assert.Equal(freeAims, rig.Pivot.deadzoneLooking);
        Assert.Equal(freeAims, rig.Sights.dzAiming);
        float view = rig.Look.rotationX;
        rig.Turn("Mouse X", 1f, 10);
        Assert.Equal(view + (freeAims ? 0f : 10f * rig.Look.sensitivityAmt), rig.Look.rotationX, 0.01f);
        Assert.Equal(freeAims ? 10f : 0f, rig.WeaponYaw, 0.1f);
    }

    [Theory]
    [InlineData(1f, -1f)]     // right and down
    [InlineData(-1f, 1f)]     // left and up
    public void Aiming_brings_the_view_to_where_the_weapon_pointed_and_free_aim_returns_at_the_hip(float x, float y)
    {
        using var rig = new SwayRig(freeAim: true);
        rig.Turn("Mouse X", x, 20);
        rig.Turn("Mouse Y", y, 8);
        rig.F.Step(30);
        var pointed = rig.Pivot.childTransform!.Forward;
        Assert.True(Camera.Main!.Transform.Forward.Angle(pointed) > 15f);

        rig.Controls.Press("Zoom");
        rig.F.Run(1f);
        Assert.True(rig.F.Player.zoomed);
        Assert.False(rig.Pivot.deadzoneLooking);
        Assert.Equal(0f, rig.WeaponYaw, 0.1f);
        Assert.Equal(0f, rig.WeaponPitch, 0.1f);
        Assert.InRange(Camera.Main!.Transform.Forward.Angle(pointed), 0f, 1f);

        rig.Controls.Release("Zoom");
        rig.F.Run(1f);
        Assert.True(rig.Pivot.deadzoneLooking);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sprinting_or_crawling_suspends_free_aim_until_a_tenth_of_a_second_after_the_weapon_recovers(bool crawl)
    {
        using var rig = new SwayRig(freeAim: true);
        if (crawl)
        {
            rig.Tap("Prone");
            rig.F.Run(1f);
            Assert.True(rig.Walker.prone);
        }
        bool Fast() => crawl ? rig.Walker.moving : rig.Walker.sprintActive;
        rig.Controls.Press("Forward");
        rig.F.Run(crawl ? 1f : 3f);   // a sprint starts by itself after two seconds of running
        Assert.True(Fast());
        Assert.Equal(crawl, rig.Walker.prone);
        Assert.False(rig.Pivot.deadzoneLooking);
        Assert.True(crawl ? rig.Pivot.dzProneState : rig.Pivot.dzSprintState);

        rig.Controls.Release("Forward");
        double? stopped = null, back = null;
        for (int i = 0; i < 120 && back == null; i++)
        {
            rig.F.Step();
            if (stopped == null && !Fast()) stopped = Time.Now;
            if (rig.Pivot.deadzoneLooking) back = Time.Now;
        }
        Assert.NotNull(stopped);
        Assert.NotNull(back);
        float recovery = rig.Weapon.recoveryTimeAmt;
        Assert.True(recovery > 0f);
        Assert.Equal(stopped!.Value + recovery + 0.1, back!.Value, 1.5 / 60);
        Assert.False(rig.Pivot.dzSprintState || rig.Pivot.dzProneState);
    }

    [Fact]
    public void A_shot_rolls_the_weapons_by_the_roll_kick_and_the_roll_settles_back()
    {
        using var rig = new SwayRig(freeAim: false);
        Assert.Equal(0f, rig.WeaponsRoll, 0.01f);
        rig.Controls.Press("Fire");
        rig.F.Step();
        rig.Controls.Release("Fire");
        float kick = rig.Weapon.randZkick;
        Assert.True(MathF.Abs(kick) > 1f, $"roll kick {kick}");
        float peak = 0f;
        for (int i = 0; i < 12; i++)
        {
            rig.F.Step();
            if (MathF.Abs(rig.WeaponsRoll) > MathF.Abs(peak)) peak = rig.WeaponsRoll;
        }
        Assert.Equal(kick, peak, MathF.Abs(kick) * 0.1f);
        rig.F.Run(0.5f);
        Assert.Equal(0f, rig.WeaponsRoll, MathF.Abs(kick) * 0.03f);
    }

    [Fact]
    public void Leaning_rolls_the_weapons_by_ten_degrees_a_unit_of_lean()
    {
        using var rig = new SwayRig(freeAim: false);
        rig.Controls.Press("Lean Right");
        rig.F.Run(1f);
        float lean = rig.Walker.leanPos;
        Assert.True(lean > 0.5f, $"lean {lean}");
        // On top of the camera's own roll.
        float camera = Signed(Camera.Main!.Transform.LocalEuler.Z);
        Assert.Equal(-10f * lean, rig.WeaponsRoll - camera, 0.1f);
        rig.Controls.Release("Lean Right");
        rig.F.Run(1f);
        Assert.Equal(0f, rig.WeaponsRoll, 0.1f);
    }

    // Turning fast both ways on both axes, with the view turning and with free aim.
    [Theory]
    [InlineData(false, "Mouse X")]
    [InlineData(false, "Mouse Y")]
    [InlineData(true, "Mouse X")]
    [InlineData(true, "Mouse Y")]
    public void The_look_lag_handed_to_the_aiming_code_stays_within_the_swing_limit(bool freeAim, string axis)
    {
        using var rig = new SwayRig(freeAim);
        float most = 0f;
        // With free aim the lag comes from the look input, else from the change of view angle: each has its own fast turn.
        float fast = freeAim ? 20f : 3f;
        foreach (float amount in new[] { fast, -fast, 0.2f, -0.2f })
        {
            rig.Controls.SetAxisOverride(axis, amount);
            for (int i = 0; i < 8; i++)
            {
                rig.F.Step();
                float limit = rig.Sway.swingAmt;
                float lag = axis == "Mouse X" ? rig.Sights.side : rig.Sights.raise;
                Assert.InRange(lag, -limit - 1e-6f, limit + 1e-6f);
                if (axis == "Mouse X" && amount > 1f) Assert.True(rig.Sights.side < 0f, "the weapon does not lag behind a right turn");
                most = MathF.Max(most, MathF.Abs(lag) / limit);
            }
            rig.Controls.ClearOverrides();
            rig.F.Step(20);
        }
        Assert.Equal(1f, most, 0.001f);   // a fast turn reaches the limit
    }

    [Fact]
    public void Nothing_moves_while_time_is_stopped()
    {
        using var rig = new SwayRig(freeAim: true);
        rig.Turn("Mouse X", 1f, 20);
        rig.Controls.Press("Lean Right");
        rig.F.Step(5);   // part way into the lean
        var weapons = rig.Sway.Transform.LocalRotation;
        var pivot = rig.Pivot.Transform.LocalRotation;
        (float view, float side, float sumX) = (rig.Look.rotationX, rig.Sights.side, rig.Pivot.sumX);

        Time.Scale = 0f;
        rig.Turn("Mouse X", 2f, 30);
        Assert.Equal(weapons, rig.Sway.Transform.LocalRotation);
        Assert.Equal(pivot, rig.Pivot.Transform.LocalRotation);
        Assert.Equal((view, side, sumX), (rig.Look.rotationX, rig.Sights.side, rig.Pivot.sumX));

        // Time running again carries on from where it stopped.
        Time.Scale = 1f;
        rig.Turn("Mouse X", 1f, 5);
        Assert.Equal(25f, rig.WeaponYaw, 0.05f);
    }
}
