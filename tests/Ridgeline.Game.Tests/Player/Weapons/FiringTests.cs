/*
 * Checks how a drawn gun fires: its rate and shot count under a held control, the spread of its
 * spray, the kick on camera and view, and what an empty granted gun or a changed time scale does.
 * The timing tests hold the fire control and read shot times from the weapon, while the spray and
 * kick tests call the weapon's methods directly and compare many random results with limits worked
 * out in the test. Each test tunes its own rig, so no firing state carries over.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Tests.Player.Weapons;

public class FiringTests
{
    /// <summary>
    /// Spots a shot by the change in bulletsLeft and records the weapon's own lastFireTime, not the
    /// time of the frame, so scheduled shots keep their exact times. It logs at most one shot a
    /// frame, and a reload would count as a change too, so the magazine has to outlast the hold.
    /// </summary>
    static List<double> ShotTimes(FiringFixture rig, float seconds)
    {
        var times = new List<double>();
        var wb = rig.Current;
        int left = wb.bulletsLeft;
        rig.World.Controls.Press("Fire");
        for (int f = 0; f < (int)(seconds / FiringFixture.Frame); f++)
        {
            rig.Step();
            if (wb.bulletsLeft != left)
            {
                times.Add(wb.lastFireTime);
                left = wb.bulletsLeft;
            }
        }
        rig.World.Controls.Release("Fire");
        rig.Step();
        return times;
    }

    /// <summary>
    /// A rate of 0.097 s is about 5.8 frames, so firing tied to frames would give uneven gaps. In
    /// 1.5 s it allows some 15 shots, with a little room on both sides for the start and end.
    /// </summary>
    [Fact]
    public void Fast_fire_keeps_the_rate_on_the_audio_clock_grid_and_alternates_two_sources()
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.fireRate = 0.097f; w.bulletsLeft = 30; });
        var wb = rig.Current;
        var times = ShotTimes(rig, 1.5f);

        Assert.InRange(times.Count, 14, 17);
        for (int i = 1; i < times.Count; i++)
        {
            double gap = times[i] - times[i - 1];
            Assert.True(gap >= 0.097 * 0.8 - 1e-9, $"shots {i - 1} and {i} only {gap:0.0000} s apart");
            // While fire goes on, every shot lands on the grid: exactly one rate after the last.
            Assert.Equal(0.097, gap, 5);
        }
        Assert.False(wb.audioDisabled);
        // The last shot was scheduled ahead on one source, the one before on the other.
        Assert.NotSame(wb.autoFireAsource1, wb.autoFireAsource2);
    }

    /// <summary>
    /// Shots at 0, 0.5, 1, 1.5 and 2 seconds make five, or four if the first comes late. Gaps may
    /// fall to 0.4 s, a fifth under the rate, because these shots are bound to frames.
    /// </summary>
    [Fact]
    public void A_slow_weapon_keeps_its_rate_on_the_game_clock_and_plays_at_once()
    {
        using var rig = FiringFixture.Create(tune: (i, w) => w.fireRate = 0.5f);
        var times = ShotTimes(rig, 2.05f);
        Assert.True(rig.Current.audioDisabled);
        Assert.InRange(times.Count, 4, 5);
        Assert.False(rig.Current.autoFireAsource2!.IsScheduled);
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.4 - 1e-6);
    }

    /// <summary>
    /// At the rig's rate of 0.1 an automatic gun would spend about ten rounds in the first second,
    /// so a count of 29 shows the held control is ignored after one shot.
    /// </summary>
    [Fact]
    public void Semi_automatic_fires_once_per_press()
    {
        using var rig = FiringFixture.Create(tune: (i, w) => w.semiAuto = true);
        var wb = rig.Current;
        rig.Hold("Fire", 1f);
        Assert.Equal(29, wb.bulletsLeft);
        rig.Hold("Fire", 0.3f);
        Assert.Equal(28, wb.bulletsLeft);
    }

    /// <summary>
    /// Both holds last far longer than three shots need, so 30, 27, 24 shows that only a new press
    /// starts another burst.
    /// </summary>
    [Fact]
    public void A_burst_is_burstShots_shots_per_press_however_long_it_is_held()
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.burstFire = true; w.burstShots = 3; });
        var wb = rig.Current;
        rig.Hold("Fire", 1.5f);
        Assert.Equal(27, wb.bulletsLeft);
        rig.Step(10);
        rig.Hold("Fire", 1f);
        Assert.Equal(24, wb.bulletsLeft);
    }

    [Theory]
    [InlineData(0.05f, false, 0.05f)]
    [InlineData(0.06f, true, 0.03f)]   // a selectable gun in semi-automatic mode halves its spread
    public void Spray_stays_inside_its_spread(float spread, bool selectableSemi, float limit)
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.shotSpread = spread; w.fireModeSelectable = selectableSemi; w.semiAuto = selectableSemi; });
        var wb = rig.Current;
        float maxSeen = 0f;
        for (int k = 0; k < 400; k++)
        {
            var local = wb.Transform.InverseTransformDirection(wb.SprayDirection());
            // The direction is not normalised: it is one unit forward plus a sideways offset, so X
            // and Y can be compared with the spread directly.
            Assert.Equal(1f, local.Z, 4);
            Assert.InRange(MathF.Abs(local.X), 0f, limit + 1e-5f);
            Assert.InRange(MathF.Abs(local.Y), 0f, limit + 1e-5f);
            maxSeen = MathF.Max(maxSeen, MathF.Abs(local.X));
        }
        // The limits alone would also pass a spray that never moves, so one of the 400 samples
        // must come within a fifth of the edge.
        Assert.True(maxSeen > limit * 0.8f, "the spray never reached near its edge");
    }

    [Theory]
    [InlineData(2f, 0, 1f)]        // before shotsBeforeRecoil the factor is 1.2
    [InlineData(2f, 8, 0f)]        // (8-4+1)^(1.2/2)
    [InlineData(0f, 8, 1f)]        // a scene value of 0 means no growth, not an endless spray
    [InlineData(-3f, 8, 1f)]
    public void Recoil_growth_of_the_spray_is_bounded(float aimDirRecoilIncrease, int justFired, float _)
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.shotSpread = 0.01f; w.useRecoilIncrease = true; w.aimDirRecoilIncrease = aimDirRecoilIncrease; });
        var wb = rig.Current;
        wb.bulletsJustFired = justFired;
        // With shotsBeforeRecoil at 4, eight shots give n = 4. An increase of 2 then gives 5^0.6,
        // about 2.63, and a limit near 0.026. An increase of 0 or less divides by 1 instead,
        // giving 5^1.2, about 6.9, and a limit near 0.069.
        int n = justFired - wb.shotsBeforeRecoil;
        float div = aimDirRecoilIncrease > 0f ? aimDirRecoilIncrease : 1f;
        float factor = n > 0 ? MathF.Pow(n + 1, 1.2f / div) : 1.2f;
        for (int k = 0; k < 200; k++)
        {
            var d = wb.SprayDirection();
            Assert.True(float.IsFinite(d.X) && float.IsFinite(d.Y) && float.IsFinite(d.Z));
            var local = wb.Transform.InverseTransformDirection(d);
            Assert.InRange(MathF.Abs(local.X), 0f, factor * 0.01f + 1e-5f);
        }
    }

    [Fact]
    public void A_kick_lifts_the_camera_within_its_limits_and_sets_a_roll_kick()
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.kickUp = 7f; w.kickSide = 2f; w.kickRoll = 15f; });
        var wb = rig.Current;
        for (int k = 0; k < 50; k++)
        {
            // Turned back before each kick, so every round measures a single kick and not the sum
            // of those before it.
            rig.Camera.LocalRotation = Quaternion.Identity;
            wb.WeaponKick();
            var e = rig.Camera.LocalEuler;
            // Euler angles may come back as 0 to 360, so 358 is read as -2. Looking up is a
            // negative pitch, hence the sign change in the check below.
            float pitch = e.X > 180f ? e.X - 360f : e.X;
            float yaw = e.Y > 180f ? e.Y - 360f : e.Y;
            // Standing unzoomed the kick is ×1.75; the camera turns a tenth of the way.
            Assert.InRange(-pitch, 0.1f * 1.5f * 7f * 1.75f - 0.05f, 0.1f * 2f * 7f * 1.75f + 0.05f);
            Assert.InRange(MathF.Abs(yaw), 0f, 0.1f * 2f * 2f * 1.75f + 0.05f);
            // The limits work out at 5.625 and 11.25 for a kickRoll of 15, of which 7.5 is half.
            // The sign is random, so only the size is checked.
            Assert.InRange(MathF.Abs(wb.randZkick), 1.5f * 0.5f * 7.5f - 1e-3f, 1.5f * 7.5f + 1e-3f);
        }
    }

    [Theory]
    [InlineData(1.75f, 8)]
    [InlineData(0f, 8)]       // a scene value of 0 must not throw the view to infinity
    [InlineData(1.75f, 0)]
    public void View_climb_stays_finite_and_upward(float viewKickIncrease, int justFired)
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.useViewClimb = true; w.useRecoilIncrease = true; w.viewKickIncrease = viewKickIncrease; });
        var wb = rig.Current;
        // Set by hand, so the growth of the climb can be tested without firing real shots first.
        wb.bulletsJustFired = justFired;
        float before = rig.Look.recoilY;
        wb.WeaponKick();
        // The view's recoil is a running value, so the effect of one kick is the difference across
        // the call.
        float climb = rig.Look.recoilY - before;
        Assert.True(float.IsFinite(climb) && float.IsFinite(rig.Look.recoilX));
        int n = justFired - wb.shotsBeforeRecoil;
        float div = viewKickIncrease > 0f ? viewKickIncrease : 1f;
        // For n = 4 and an increase of 1.75 this is 5^0.686, about 3.0, which puts the climb
        // between roughly 1.15 and 1.54. With no shots fired it is 1.2, and the climb lies between
        // about 0.46 and 0.61.
        float c = n > 0 ? MathF.Pow(n + 1, 1.2f / div) : 1.2f;
        // up is 1.5..2 × kickUpAmt (7 × 1.75 standing)
        Assert.InRange(climb, c / 6f * 1.5f * 12.25f * 0.125f - 1e-4f, c / 6f * 2f * 12.25f * 0.125f + 1e-4f);
    }

    [Fact]
    public void Firing_the_last_cartridge_of_a_granted_gun_brings_back_the_first_weapon()
    {
        using var rig = FiringFixture.Create(slots: 6);
        Assert.Equal(1, rig.Inventory.Prev);
        rig.Inventory.PickupGunWork(5);
        rig.StepSeconds(0.6f);
        var granted = rig.Weapon(5);
        Assert.Same(granted, rig.Current);
        Assert.Equal((30, 0), (granted.bulletsLeft, granted.ammo));
        // An unusual count marks this gun, so the check at the end shows that the same weapon
        // returns with its magazine untouched.
        rig.Weapon(1).bulletsLeft = 12;

        granted.bulletsLeft = 1;
        rig.StepSeconds(0.3f);
        // Ownership goes in the same call that empties the magazine, as the gun was granted
        // without reserve. The switch back to slot 1 needs the half second that follows.
        granted.Fire();
        Assert.Equal(0, granted.bulletsLeft);
        Assert.False(granted.haveWeapon);
        rig.StepSeconds(0.5f);
        Assert.Equal(1, rig.Inventory.currentWeapon);
        Assert.Equal(12, rig.Current.bulletsLeft);
        Assert.False(rig.Slots[5].ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0f)]      // a pause stays a pause
    [InlineData(0.35f, 1f)]   // bullet time ends with the shot request
    public void A_fire_request_restores_running_time_only(float scale, float expected)
    {
        using var rig = FiringFixture.Create();
        // Set after the rig has settled, since a changed scale would slow or stop that. No frame
        // runs afterwards, so the value read back is the work of Fire alone.
        Time.Scale = scale;
        rig.Current.Fire();
        Assert.Equal(expected, Time.Scale);
    }
}
