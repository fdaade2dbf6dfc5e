/*
 * Checks how cartridges move from the reserve (ammo) to the magazine (bulletsLeft), and when a
 * reload may start, must wait or ends early. Tests tune a weapon in a FiringFixture rig, start the
 * reload by control, by an empty magazine or by the routine itself, and step time to either side
 * of reloadTime. Progress is read from the two counts and from the reloading flag on the sights;
 * some tests also check that no Reload routine is left running.
 */
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;

namespace Ridgeline.Game.Tests.Player.Weapons;

public class ReloadTests
{
    /// <summary>
    /// The amount moved is the smaller of the gap and the reserve. With 28 of 30 loaded and 90
    /// spare, 2 move, giving 30 and 88; with 5 loaded and 10 spare, all 10 move.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 15, 0)]     // a short reserve fills what it can
    [InlineData(28, 90, 30, 88)]
    [InlineData(1, 3, 4, 0)]
    public void A_magazine_reload_refills_after_reloadTime(int left, int reserve, int expectLeft, int expectReserve)
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.bulletsLeft = left; w.ammo = reserve; w.reloadTime = 1f; });
        var wb = rig.Current;
        rig.Tap("Reload");
        Assert.True(rig.Sights.reloading);
        rig.StepSeconds(0.8f);
        // Neither count changes during the wait: a magazine reload moves everything in one go at
        // the end, here between 0.8 and 1.1 s.
        Assert.Equal((left, reserve), (wb.bulletsLeft, wb.ammo));
        rig.StepSeconds(0.3f);
        Assert.Equal((expectLeft, expectReserve), (wb.bulletsLeft, wb.ammo));
        Assert.False(rig.Sights.reloading);
    }

    [Fact]
    public void A_reload_pressed_during_the_automatic_sprint_ends_the_sprint_and_reloads()
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.bulletsLeft = 10; w.reloadTime = 1f; });
        var wb = rig.Current;
        rig.World.Controls.Press("Forward");
        rig.StepSeconds(2.3f);                               // holding Forward starts the sprint after 2 s
        Assert.True(rig.Walker.sprintActive);
        rig.Tap("Reload");
        Assert.False(rig.Walker.sprintActive);
        Assert.True(rig.Sights.reloading);
        rig.StepSeconds(1.1f);
        // The 20 missing rounds came out of a reserve of 90, which the fixture supplies because
        // this test does not set ammo.
        Assert.Equal((30, 70), (wb.bulletsLeft, wb.ammo));
    }

    [Fact]
    public void A_shotgun_loads_cartridge_by_cartridge_and_announces_the_last()
    {
        var last = SoundClips.Get("shot_shotgun");
        using var rig = FiringFixture.Create(tune: (i, w) =>
        {
            // One cartridge a step into a magazine of 8 holding 5 means three inserts: at once,
            // after 0.5 s and after 1 s. The checks below fall just past those moments.
            w.bulletsPerClip = 8; w.bulletsToReload = 1; w.bulletsLeft = 5; w.ammo = 10; w.reloadTime = 0.5f; w.reloadLastSnd = last;
        });
        var wb = rig.Current;
        rig.Tap("Reload");
        Assert.Equal((6, 9), (wb.bulletsLeft, wb.ammo));   // the first cartridge goes in at once
        rig.StepSeconds(0.52f);
        Assert.Equal((7, 8), (wb.bulletsLeft, wb.ammo));
        Assert.True(rig.Sights.reloading);
        rig.StepSeconds(0.5f);
        Assert.Equal((8, 7), (wb.bulletsLeft, wb.ammo));
        Assert.Same(last, wb.otherfx!.Clip);                 // the third insert is the last
        Assert.False(rig.Sights.reloading);
        // Two more step lengths pass to show that no fourth cartridge leaves the reserve and that
        // the routine and its counter have finished.
        rig.StepSeconds(1f);
        Assert.Equal((8, 7), (wb.bulletsLeft, wb.ammo));
        Assert.Equal(0, wb.bulletsReloaded);
        Assert.Equal(0, wb.RunningRoutines("Reload"));
    }

    [Fact]
    public void A_reserve_that_runs_out_mid_reload_ends_the_reload()
    {
        // Three spare cartridges at two a step leave a last step with only one to load: 2 + 2 + 1
        // = 5. The magazine still has room for 3, so it is the empty reserve that must end the
        // reload.
        using var rig = FiringFixture.Create(tune: (i, w) => { w.bulletsPerClip = 8; w.bulletsToReload = 2; w.bulletsLeft = 2; w.ammo = 3; w.reloadTime = 0.4f; });
        var wb = rig.Current;
        rig.Tap("Reload");
        rig.StepSeconds(2f);
        Assert.Equal((5, 0), (wb.bulletsLeft, wb.ammo));
        Assert.False(rig.Sights.reloading);
        Assert.Equal(0, wb.RunningRoutines("Reload"));
    }

    [Fact]
    public void A_gun_that_loads_zero_cartridges_a_step_still_finishes_its_reload()
    {
        // A granted gun has 30 in the magazine, no steps (bulletsToReload 0) and may later get a reserve.
        using var rig = FiringFixture.Create(tune: (i, w) => { w.bulletsToReload = 0; w.bulletsLeft = 10; w.ammo = 25; w.reloadTime = 0.5f; });
        var wb = rig.Current;
        rig.Tap("Reload");
        rig.StepSeconds(0.6f);
        // With no step size the whole gap of 20 is filled after one reloadTime, as for a magazine:
        // 10 + 20 = 30 and 25 - 20 = 5.
        Assert.Equal((30, 5), (wb.bulletsLeft, wb.ammo));
        Assert.False(rig.Sights.reloading);
        Assert.Equal(0, wb.RunningRoutines("Reload"));
    }

    [Fact]
    public void Firing_a_shotgun_out_of_its_reload_waits_for_two_cartridges_and_a_full_step()
    {
        // settle: false keeps the level's first seconds inside the test, so the times below count
        // from its start. The long fireRate leaves room for a single shot while the trigger is
        // held.
        using var rig = FiringFixture.Create(settle: false, tune: (i, w) => { w.bulletsPerClip = 8; w.bulletsToReload = 1; w.bulletsLeft = 0; w.ammo = 10; w.reloadTime = 0.51f; w.fireRate = 1f; });
        var wb = rig.Current;
        rig.StepSeconds(2.05f);                              // empty: the reload starts by itself once the level has settled
        Assert.True(rig.Sights.reloading);
        rig.World.Controls.Press("Fire");
        rig.StepSeconds(0.3f);
        Assert.Equal(1, wb.bulletsLeft);                      // refused: one cartridge in
        // Fire stays held, so the shot goes off without a new press once the reload allows it.
        rig.StepSeconds(1.3f);
        rig.World.Controls.Release("Fire");
        rig.Step();
        Assert.False(rig.Sights.reloading);
        Assert.Equal((1, 8), (wb.bulletsLeft, wb.ammo));    // two loaded, one fired; the reload was dropped
        // The second cartridge is due about 0.51 s after the reload starts near 2 s, so a shot
        // time beyond 2.5 s rules out one fired on the first cartridge.
        Assert.True(wb.shootStartTime > 2.5f, "the shot never left the reload");
    }

    [Fact]
    public void The_reload_control_waits_for_the_rate_of_fire_and_a_released_trigger()
    {
        // A magazine of 20 has room to fill, so a refused reload below cannot be put down to a
        // full one.
        using var rig = FiringFixture.Create(tune: (i, w) => { w.fireRate = 0.5f; w.bulletsLeft = 20; });
        var wb = rig.Current;
        rig.World.Controls.Press("Fire");
        rig.Step(2);
        rig.World.Controls.Tap("Reload");
        rig.Step(2);
        Assert.False(rig.Sights.reloading);                   // fire held
        rig.World.Controls.Release("Fire");
        rig.Step();
        rig.Tap("Reload");
        Assert.False(rig.Sights.reloading);                   // within the rate of the last shot
        rig.StepSeconds(0.5f);
        rig.Tap("Reload");
        Assert.True(rig.Sights.reloading);
    }

    [Fact]
    public void isReloading_pulses_for_one_and_a_half_seconds_even_when_nothing_reloads()
    {
        using var rig = FiringFixture.Create(tune: (i, w) => { w.bulletsLeft = 10; w.ammo = 0; });
        var wb = rig.Current;
        // Started directly, not through the control, with no reserve to load. The weapon's
        // isReloading still goes up while the sights' reloading flag stays down, so the two cannot
        // stand in for each other.
        wb.StartRoutine("Reload");
        Assert.True(wb.isReloading);
        Assert.False(rig.Sights.reloading);
        rig.StepSeconds(1.4f);
        Assert.True(wb.isReloading);
        rig.StepSeconds(0.2f);
        Assert.False(wb.isReloading);
    }

    [Fact]
    public void An_empty_magazine_does_not_try_to_reload_in_the_first_seconds_of_a_level()
    {
        using var rig = FiringFixture.Create(settle: false, tune: (i, w) => { w.bulletsLeft = 0; w.ammo = 60; w.reloadTime = 0.5f; });
        rig.StepSeconds(1.5f);
        var wb = rig.Current;
        Assert.Equal(0, wb.bulletsLeft);
        Assert.False(rig.Sights.reloading);
        rig.StepSeconds(1.5f);
        // By 3 s the automatic reload has both started and run its 0.5 s, moving 30 of the 60
        // spare rounds without any control being pressed.
        Assert.Equal((30, 30), (wb.bulletsLeft, wb.ammo));
    }
}
