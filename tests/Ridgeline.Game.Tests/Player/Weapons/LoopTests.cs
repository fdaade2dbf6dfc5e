/*
 * Checks the firing side of a weapon by pressing named controls and reading the weapon's fields
 * back. A test builds its own FiringFixture rig, whose tune callback sets the weapon up first,
 * then taps or holds controls and steps time forward. Results depend on that elapsed time, so the
 * waits are chosen to land just before or after a limit such as fireRate or readyTime.
 */
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Player.Weapons;

public class LoopTests
{
    /// <summary>
    /// semiAuto is tested first and wins if both flags are set; with neither set the weapon counts
    /// as automatic.
    /// </summary>
    static string Mode(WeaponBehavior w) => w.semiAuto ? "semi" : w.burstFire ? "burst" : "auto";

    [Theory]
    [InlineData(true, false, "semi,burst,auto,semi")]
    [InlineData(false, false, "semi,auto,semi,auto")]
    [InlineData(false, true, "semi,burst,semi,burst")]   // a burst gun from the scene alternates burst and semi
    public void The_fire_mode_control_steps_through_the_modes(bool burstAndAuto, bool burstFromScene, string expected)
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.fireModeSelectable = true; w.burstAndAuto = burstAndAuto; w.burstFire = burstFromScene; });
        var wb = rig.Current;
        var seen = new List<string>();
        // The mode is recorded after each tap, so the starting mode is not in the list. Four taps
        // are enough to show a three-mode cycle wrapping round to semi.
        for (int k = 0; k < 4; k++)
        {
            rig.Tap("Fire Mode");
            seen.Add(Mode(wb));
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void The_fire_mode_control_is_ignored_while_held_and_while_reloading()
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.fireModeSelectable = true; w.bulletsLeft = 10; w.reloadTime = 1f; });
        var wb = rig.Current;
        rig.Hold("Fire Mode", 0.5f);
        Assert.True(wb.semiAuto);           // one change for one press, however long
        rig.Tap("Reload");
        rig.Tap("Fire Mode");
        Assert.True(wb.semiAuto);
        // Outlasts the 1 s reload, so the next tap is accepted and leaves semi.
        rig.StepSeconds(1.1f);
        rig.Tap("Fire Mode");
        Assert.False(wb.semiAuto);
    }

    [Fact]
    public void An_empty_gun_with_no_reserve_clicks_once_per_press()
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.bulletsLeft = 0; w.ammo = 0; });
        int clicks = 0;
        for (int press = 0; press < 2; press++)
        {
            rig.World.Controls.Press("Fire");
            bool armed = true;
            for (int f = 0; f < 60; f++)
            {
                rig.Step();
                // Counts falls of cantFireState, not frames spent low: armed blocks a second count
                // until the flag has risen again. A click repeating during the 60 held frames
                // would push the total past 2.
                if (armed && !rig.Current.cantFireState) { clicks++; armed = false; }
                if (rig.Current.cantFireState) armed = true;
            }
            rig.World.Controls.Release("Fire");
            rig.Step();
            Assert.True(rig.Current.cantFireState);     // armed again for the next press
        }
        Assert.Equal(2, clicks);
        Assert.Equal(1, rig.Inventory.currentWeapon); // an empty first weapon is not thrown away by a click
    }

    [Fact]
    public void Shooting_and_the_shot_string_clear_after_fire_stops()
    {
        using var rig = FiringFixture.Create(tune: (i, w) => w.fireRate = 0.1f);
        var wb = rig.Current;
        rig.Hold("Fire", 0.45f);
        Assert.True(wb.shooting);
        // Shots at 0, 0.1, 0.2, 0.3 and 0.4 s make five; the range allows one either way for frame
        // timing.
        Assert.InRange(wb.bulletsJustFired, 4, 6);
        rig.StepSeconds(0.25f);
        Assert.False(wb.shooting);
        rig.StepSeconds(0.1f);
        Assert.Equal(0, wb.bulletsJustFired);
    }

    [Fact]
    public void A_weapon_switch_blocks_firing_until_the_ready_time_has_passed()
    {
        using var rig = FiringFixture.Create(store: s =>
        {
            for (int i = 1; i < 4; i++) s.SetInt(Ridgeline.Game.Common.PrefKeys.GunBought(i), 1);
            s.SetInt(Ridgeline.Game.Common.PrefKeys.SelectedWeapon, 1);
        }, tune: (i, w) => w.readyTime = 0.6f);
        rig.Tap("Select Weapon 2");
        rig.StepSeconds(0.3f);
        var wb = rig.Current;
        Assert.Same(rig.Weapon(2), wb);
        Assert.Equal(0.6f, wb.readyTimeAmt);
        rig.World.Controls.Press("Fire");
        rig.StepSeconds(0.2f);
        // About 0.5 s after the switch, still inside the 0.6 s readyTime, so the held trigger has
        // spent nothing. The same press fires once the time is up.
        Assert.Equal(30, wb.bulletsLeft);
        rig.StepSeconds(0.8f);
        Assert.True(wb.bulletsLeft < 30);
    }
}
