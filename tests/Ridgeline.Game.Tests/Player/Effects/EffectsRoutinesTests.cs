/*
 * Exercises the weapon's routines for muzzle flash, barrel smoke, tracers, shells and shots, and
 * its HitObject method, in a small world that each test builds through EffectsFixture. A test sets
 * fields on the weapon, starts a routine by its name with StartRoutine, and moves time on with
 * Step or Run where the result needs time. Results are read from three places: the weapon's own
 * fields, the particle counts of the emitters, and the copies lent by the object pool. Timed
 * behaviour is pinned by looking just before and just after the expected moment, so changing a Run
 * length changes what a test proves.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.Player.Effects;

/// <summary>The weapon's effect routines and its hit seam.</summary>
public class EffectsRoutinesTests
{
    // ---- muzzle flash ----

    [Fact]
    public void A_shot_lights_the_muzzle_shows_the_flash_at_a_random_roll_and_sets_the_sparks_going()
    {
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx);
        fx.Step();
        var renderer = weapon.muzzleRendererComponent!;
        // Renderer and light are both off after the first step, so finding them on later can only
        // be the work of the routine.
        Assert.False(renderer.Enabled);
        Assert.False(weapon.muzzleLightComponent!.Enabled);

        weapon.StartRoutine("MuzzFlash");

        Assert.True(renderer.Enabled);
        var tint = renderer.GetColour(MeshRenderer.TintColourName);
        Assert.Equal((1f, 1f, 1f), (tint.R, tint.G, tint.B));
        Assert.InRange(tint.A, 0.4f, 0.5f);
        Assert.Equal(tint, weapon.muzzleFlashColor);
        Assert.True(weapon.muzzleLightComponent.Enabled);
        Assert.Equal(8f, weapon.muzzleLightComponent.Intensity);
        Assert.True(weapon.MuzzleParticle!.ActiveSelf);
        // A roll turns the flash about its own forward axis, so forward must still point along +Z.
        // A dot product above 0.999 allows about 2.5 degrees of error.
        Assert.True(Vector3.Dot(weapon.muzzleFlash!.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void The_flash_is_see_through_with_its_tint_and_gone_when_the_fade_ends()
    {
        // The tint only adds light; if the main colour kept its own opacity the flash showed as a solid square.
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx);
        fx.Step();
        var renderer = weapon.muzzleRendererComponent!;
        // The main colour is set fully opaque first, so the routine has to overwrite the opacity
        // for the checks below to pass.
        renderer.Colour = renderer.Colour with { A = 1f };

        weapon.StartRoutine("MuzzFlash");
        float first = renderer.Colour.A;
        Assert.InRange(first, 0.4f, 1f);
        // The main opacity is twice the tint's, capped at 1. A tint alpha of 0.45 gives 0.9, and
        // 0.5 gives exactly 1.
        Assert.Equal(MathF.Min(1f, weapon.muzzleFlashColor.A * 2f), first, 3);

        weapon.Enabled = true; // the per-frame loop does the fade
        fx.Step();
        Assert.True(renderer.Colour.A < first);
        // The limit of 60 steps makes a fade that never ends fail at the assertion below instead
        // of hanging the test run.
        for (int i = 0; i < 60 && renderer.Enabled; i++) fx.Step();
        Assert.False(renderer.Enabled);
        Assert.Equal(0f, renderer.Colour.A);
    }

    [Fact]
    public void Under_water_the_flash_takes_the_water_colour_and_there_is_no_light_or_smoke()
    {
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx);
        var smokeHolder = fx.World.CreateObject("Smoke");
        weapon.muzzleSmokeParticles = fx.Emitter(smokeHolder, "Puffs", 3, 0.2f);
        var inventory = fx.World.CreateObject("Inventory");
        // The object is inactive before the component is added, because the test wants
        // PlayerWeapons only for the fields the weapon reads from it.
        inventory.SetActive(false);
        weapon.PlayerWeaponsComponent = inventory.Add<PlayerWeapons>();
        // The water colour has alpha 0, so the 0.4 to 0.5 found below must come from the routine
        // and not from this setting.
        weapon.PlayerWeaponsComponent.waterMuzzleFlashColor = new Colour(0.2f, 0.4f, 0.9f, 0f);
        weapon.FPSWalkerComponent = WeaponFixture.Walker(fx, holdingBreath: true);
        fx.Step();

        weapon.StartRoutine("MuzzFlash");

        var tint = weapon.muzzleRendererComponent!.GetColour(MeshRenderer.TintColourName);
        Assert.Equal((0.2f, 0.4f, 0.9f), (tint.R, tint.G, tint.B));
        Assert.InRange(tint.A, 0.4f, 0.5f);
        Assert.False(weapon.muzzleLightComponent!.Enabled);
        Assert.Equal(0, weapon.muzzleSmokeParticles.ParticleCount);

        // Above water the same shot puffs smoke, tinted and see-through.
        weapon.FPSWalkerComponent.holdingBreath = false;
        // The same weapon fires again with only the walker's breath state changed, so the smoke
        // can be put down to that one flag. The count of 3 is the emitter's burst amount, which
        // also shows that the first shot left nothing behind.
        weapon.StartRoutine("MuzzFlash");
        Assert.Equal(3, weapon.muzzleSmokeParticles.ParticleCount);
        Assert.Equal(0.25f, weapon.muzzleSmokeParticles.Particles[0].Colour.A);
    }

    [Fact]
    public void The_weapon_loop_fades_the_flash_out_and_switches_it_off()
    {
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx);
        fx.Step();
        weapon.StartRoutine("MuzzFlash");
        // The weapon is enabled only after the flash has started, since its per-frame loop does
        // the fading. This test reads the tint's alpha, while the see-through test reads the main
        // colour's, and both must end at 0.
        weapon.Enabled = true;

        fx.Run(0.5);

        Assert.False(weapon.muzzleRendererComponent!.Enabled);
        Assert.Equal(0f, weapon.muzzleRendererComponent.GetColour(MeshRenderer.TintColourName).A);
    }

    [Fact]
    public void A_weapon_without_a_muzzle_flash_shows_nothing()
    {
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx);
        // The renderer is fetched while the flash is still assigned, so the check below does not
        // depend on what the weapon does with its reference once muzzleFlash is null.
        var renderer = weapon.muzzleRendererComponent!;
        weapon.muzzleFlash = null;
        fx.Step();

        weapon.StartRoutine("MuzzFlash");

        Assert.False(renderer.Enabled);
        Assert.False(weapon.muzzleLightComponent!.Enabled);
    }

    // ---- barrel smoke ----

    [Fact]
    public void Barrel_smoke_starts_only_after_enough_shots_and_runs_once_at_a_time()
    {
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx);
        var holder = fx.World.CreateObject("BarrelSmoke");
        weapon.barrelSmokeParticles = fx.Emitter(holder, "Wisps", 1, 0.1f);
        weapon.barrelSmokeShots = 3;
        weapon.barrelSmokeDuration = 1f;
        fx.Step();

        // Two shots are one below the threshold of 3, and the later value of 3 sits exactly on it.
        // Together they pin the comparison as inclusive.
        weapon.bulletsJustFired = 2;
        weapon.StartRoutine("MuzzFlash");
        Assert.False(weapon.barrelSmokeActive);

        weapon.bulletsJustFired = 3;
        weapon.StartRoutine("MuzzFlash");
        // A second flash while smoke is already running must not start another BarrelSmoke
        // routine, so the running count stays at 1.
        weapon.StartRoutine("MuzzFlash");
        Assert.True(weapon.barrelSmokeActive);
        Assert.Equal(1, weapon.RunningRoutines("BarrelSmoke"));

        // The smoke has a lead-in. Nothing shows at 0.4 s, wisps are present at 0.7 s, and at 1.2
        // s the one-second duration has passed and the routine has ended.
        fx.Run(0.4);
        Assert.Equal(0, weapon.barrelSmokeParticles.ParticleCount);
        fx.Run(0.3);
        Assert.True(weapon.barrelSmokeParticles.ParticleCount > 0);
        fx.Run(0.5);
        Assert.False(weapon.barrelSmokeActive);
        Assert.Equal(0, weapon.RunningRoutines("BarrelSmoke"));
    }

    [Fact]
    public void Barrel_smoke_ends_early_when_the_player_sprints()
    {
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx);
        weapon.barrelSmokeParticles = fx.Emitter(fx.World.CreateObject("BarrelSmoke"), "Wisps", 1, 0.1f);
        weapon.barrelSmokeDuration = 2f;
        weapon.lastMeleeTime = -10f;
        weapon.FPSWalkerComponent = WeaponFixture.Walker(fx);
        fx.Step();
        weapon.StartRoutine("MuzzFlash");
        // After 0.6 s the smoke still has well over a second of its two-second duration left, so
        // an end within the next two steps can only come from sprinting.
        fx.Run(0.6);
        Assert.True(weapon.barrelSmokeActive);

        weapon.FPSWalkerComponent.sprintActive = true;
        fx.Step(2);

        Assert.False(weapon.barrelSmokeActive);
        Assert.Equal(0, weapon.RunningRoutines("BarrelSmoke"));
    }

    // ---- tracers ----

    [Fact]
    public void A_tracer_leaves_from_the_camera_offsets_in_first_person_and_none_is_drawn_in_third_person()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var weapon = WeaponFixture.Weapon(fx, effects);
        weapon.tracerOffset = new Vector3(0.1f, -0.1f, 0.5f);
        weapon.tracerDist = 2f;
        var look = fx.World.CreateObject("Look");
        look.SetActive(false);
        weapon.MouseLookComponent = look.Add<SmoothMouseLook>();
        fx.Step();
        // This is an offset added to the look direction, not a full direction by itself. The small
        // X part makes sure the sideways spread is carried into the tracer.
        var dir = new Vector3(0.01f, 0, 1);

        weapon.StartRoutine("EmitTracers", dir);

        var cam = weapon.mainCamTransform!;
        // The offset's parts use different axes: X runs along the camera's right, Y along its up,
        // and Z along the weapon's look direction. The smokeForward distance is added along the
        // camera's forward.
        var origin = cam.Position + cam.Right * 0.1f + cam.Up * -0.1f + cam.Forward * weapon.smokeForward + weapon.weaponLookDirection * 0.5f;
        Assert.True(Vector3.Distance(origin, weapon.tracerOrigin) < 1e-5f);
        var tracer = Assert.Single(effects.playerTracerParticles!.Particles.ToArray());
        var shot = weapon.weaponLookDirection + dir;
        // The shot vector is not normalised before it is scaled by tracerDist. With a look
        // direction of +Z the shot is (0.01, 0, 2), so the tracer starts (0.02, 0, 4) from the
        // origin.
        Assert.True(Vector3.Distance(origin + shot * 2f, tracer.Position) < 1e-4f);

        weapon.MouseLookComponent.thirdPerson = true;
        // The muzzle is marked as out so that waiting for it cannot be the reason why no tracer
        // appears. The player's count stays at the 1 left by the first call.
        weapon.muzzActive = true;
        weapon.StartRoutine("EmitTracers", dir);
        Assert.Equal(1, effects.playerTracerParticles.ParticleCount);
        Assert.Equal(0, effects.npcTracerParticles!.ParticleCount);
    }

    // ---- shells ----

    [Fact]
    public void A_shell_flies_out_of_the_gun_rides_with_it_then_drops_free_and_goes_home_after_its_duration()
    {
        using var fx = new EffectsFixture(shellCopies: 10);
        var weapon = WeaponFixture.Weapon(fx);
        var inventory = fx.World.CreateObject("Inventory");
        inventory.SetActive(false);
        weapon.PlayerWeaponsComponent = inventory.Add<PlayerWeapons>();
        fx.Step();
        var eject = weapon.shellEjectPosition!;

        weapon.StartRoutine("SpawnShell");

        var shell = weapon.shell!;
        Assert.Same(fx.Copies(EffectsFixture.Shells)[0], shell);
        Assert.True(shell.ActiveInScene);
        // The shell hangs under the same parent as the eject position, which is what makes it ride
        // along with the gun until it is released.
        Assert.Same(eject.Parent, shell.Transform.Parent);
        var ejection = shell.Get<ShellEjection>()!;
        Assert.Same(weapon, ejection.WeaponBehaviorComponent);
        Assert.Equal(EffectsFixture.Shells, ejection.RBPoolIndex);
        Assert.True(ejection.parentState && ejection.soundState);
        // The removal time is absolute, five seconds after the ejection, and the last run of this
        // test relies on it.
        Assert.Equal(Time.Now + 5, ejection.shellRemovalTime, 3);
        var body = shell.Get<RigidBody>()!;
        Assert.True(body.Velocity.X > 0f && body.Velocity.Y > 0f, $"eject velocity {body.Velocity}");

        // The shell is still attached at 0.4 s and free at 0.6 s. The final run brings the total
        // to 5.1 s, just past the removal time, when the copy must be inactive and back under the
        // pool.
        fx.Run(0.4);
        Assert.Same(eject.Parent, shell.Transform.Parent);
        fx.Run(0.2);
        Assert.Null(shell.Transform.Parent);
        Assert.False(ejection.parentState);

        fx.Run(4.5);
        Assert.False(shell.ActiveSelf);
        Assert.Same(fx.Pool.Transform, shell.Transform.Parent);
    }

    [Fact]
    public void A_shell_drops_free_at_once_when_the_weapon_is_switched()
    {
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx);
        var inventory = fx.World.CreateObject("Inventory");
        inventory.SetActive(false);
        weapon.PlayerWeaponsComponent = inventory.Add<PlayerWeapons>();
        fx.Step();

        weapon.StartRoutine("SpawnShell");
        // Without the switch a shell rides with the gun for more than 0.4 s, so finding it free
        // after two steps shows that the flag cut the ride short.
        weapon.PlayerWeaponsComponent.switching = true;
        fx.Step(2);

        Assert.Null(weapon.shell!.Transform.Parent);
    }

    [Fact]
    public void The_eleventh_shell_of_a_ten_shell_entry_takes_back_the_first_wherever_it_lies()
    {
        using var fx = new EffectsFixture(shellCopies: 10);
        var weapon = WeaponFixture.Weapon(fx);
        fx.Step();
        var shells = new List<SceneObject>();
        // Eleven ejections from ten copies force the pool to hand out the first shell again, while
        // it is still in use from its first ejection.
        for (int i = 0; i < 11; i++)
        {
            weapon.StartRoutine("SpawnShell");
            shells.Add(weapon.shell!);
            fx.Step(3);
        }

        Assert.Equal(10, shells.Distinct().Count());
        Assert.Same(shells[0], shells[10]);
        var first = shells[0].Get<ShellEjection>()!;
        Assert.True(first.parentState);
        // The reused shell must have just one position routine. If the run from its first ejection
        // lived on, two would be working on the same shell at once.
        Assert.Equal(1, first.RunningRoutines(nameof(ShellEjection.CalcShellPos)));
    }

    [Fact]
    public void A_shell_clinks_once_however_often_it_bounces()
    {
        using var fx = new EffectsFixture(soundCopies: 8);
        var weapon = WeaponFixture.Weapon(fx);
        // The ground is one unit thick and centred at -0.5, so its top lies at height 0. The
        // height check at the end therefore means that the shell came to rest on it and did not
        // fall through.
        var ground = fx.World.CreateObject("Ground", new Vector3(0, -0.5f, 0), Quaternion.Identity);
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        ground.Add<BoxCollider>();
        fx.Step();
        // The clip is given to all the pooled shells, so the test does not depend on which copy
        // gets ejected.
        foreach (var copy in fx.Copies(EffectsFixture.Shells))
            copy.Get<ShellEjection>()!.shellSounds = new SoundClip?[] { EffectsFixture.Clip("clink", 0.1f) };

        weapon.StartRoutine("SpawnShell");
        var shell = weapon.shell!;
        fx.Run(3.0);

        Assert.False(shell.Get<ShellEjection>()!.soundState);
        // One lent sound emitter means one clink. With eight sound copies in the pool, further
        // clinks would push this index past 1.
        Assert.Equal(1, fx.Pool.objRegistry[EffectsFixture.Sound].nextActive);
        Assert.True(Math.Abs(shell.Transform.Position.Y) < 0.5f, $"shell at {shell.Transform.Position}");
    }

    // ---- the per-shot routines ----

    [Theory]
    [InlineData("FireOneShot")]
    [InlineData("MuzzFlash")]
    [InlineData("SpawnShell")]
    [InlineData("EmitTracers")]
    public void A_per_shot_routine_is_built_once_and_run_again_for_every_shot(string routine)
    {
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx, fx.Effects());
        weapon.useTracers = false;
        // The test fires 21 times, so 100 rounds keep FireOneShot from running out of ammunition
        // halfway.
        weapon.bulletsLeft = 100;
        fx.Step();

        // EmitTracers needs a direction as its argument and the other routines take none, so this
        // helper picks the matching overload.
        Routine? Start() => routine == "EmitTracers" ? weapon.StartRoutine(routine, Vector3.UnitZ) : weapon.StartRoutine(routine);
        var first = Start();
        Assert.NotNull(first);
        fx.Step(2);
        for (int shot = 0; shot < 20; shot++)
        {
            // Getting the same Routine object back shows that the weapon restarts a finished
            // routine and does not build a new one per shot. The two steps after each start give
            // the run time to end before it is used again.
            Assert.Same(first, Start());
            fx.Step(2);
        }
        Assert.True(first!.IsDone);
    }

    [Theory]
    [InlineData("MuzzFlash")]
    [InlineData("SpawnShell")]
    public void In_the_third_person_view_a_shot_effect_waits_for_the_muzzle_to_be_out(string routine)
    {
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx);
        weapon.shellEjectPositionTP = weapon.shellEjectPosition;
        var look = fx.World.CreateObject("Look");
        look.SetActive(false);
        weapon.MouseLookComponent = look.Add<SmoothMouseLook>();
        weapon.MouseLookComponent.thirdPerson = true;
        weapon.muzzActive = false;
        fx.Step();
        // Each routine has its own sign of having acted: the flash turns its renderer on, and the
        // shell routine fills the weapon's shell field.
        bool Shown() => routine == "MuzzFlash" ? weapon.muzzleRendererComponent!.Enabled : weapon.shell != null;

        weapon.StartRoutine(routine);
        fx.Step(3);
        Assert.False(Shown());
        // A running count of 1 tells waiting apart from giving up. The routine must still be alive
        // here, so that it can finish within one step once muzzActive turns true.
        Assert.Equal(1, weapon.RunningRoutines(routine));

        weapon.muzzActive = true;
        fx.Step();
        Assert.True(Shown());
        Assert.Equal(0, weapon.RunningRoutines(routine));
    }

    [Fact]
    public void A_shell_with_an_eject_delay_leaves_once_the_delay_is_over()
    {
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx);
        weapon.shellEjectDelay = 0.1f;
        fx.Step();

        // The second pass matters because the routine object is reused, and its delay has to count
        // from the start again. Each pass looks at 0.08 s and at 0.12 s, either side of the 0.1 s
        // delay.
        for (int shot = 0; shot < 2; shot++)
        {
            // The field still holds the previous pass's shell, which would make the null check
            // below fail.
            weapon.shell = null;
            weapon.StartRoutine("SpawnShell");
            fx.Run(0.08);
            Assert.Null(weapon.shell);
            fx.Run(0.04);
            Assert.NotNull(weapon.shell);
        }
    }

    [Theory]
    [InlineData(0.2f, false, false, 0.2f)]  // a melee weapon's swing
    [InlineData(0f, true, false, 0.15f)]    // an offhand strike
    [InlineData(0f, true, true, 0.3f)]      // an offhand strike while sprinting waits 0.15 s more
    public void A_swing_reaches_its_target_only_after_its_delay(float swingDelay, bool offhand, bool sprinting, float hitAfter)
    {
        using var fx = new EffectsFixture(soundCopies: 10);
        var weapon = WeaponFixture.Weapon(fx, fx.Effects());
        weapon.meleeSwingDelay = swingDelay;
        weapon.meleeActive = offhand;
        weapon.FPSWalkerComponent = WeaponFixture.Walker(fx);
        weapon.FPSWalkerComponent.sprintActive = sprinting;
        fx.Surface("Flesh", layer: 13, position: new Vector3(0, 1.6f, 1f));
        fx.Step();
        // Five is a marker value that shows whether the routine has already reset the count for
        // the new shot.
        weapon.hitCount = 5;

        weapon.StartRoutine("FireOneShot");
        // The extra wait for sprinting comes before the reset, so the marker 5 is still there. In
        // the other cases the count is cleared to 0 as soon as the routine starts.
        Assert.Equal(sprinting ? 5 : 0, weapon.hitCount);
        // The target is checked 0.04 s before and 0.04 s after the expected moment. For the
        // sprinting strike that means 0.26 s and 0.34 s. Before the hit both 0 and 5 are valid,
        // since either one means that nothing was struck.
        fx.Run(hitAfter - 0.04);
        Assert.True(weapon.hitCount is 0 or 5, $"hit {weapon.hitCount} before the delay");
        fx.Run(0.08);
        Assert.Equal(1, weapon.hitCount);
    }

    // ---- the hit seam ----

    [Fact]
    public void A_shot_into_a_surface_shows_its_impact_and_mark_and_a_trigger_gets_no_mark()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var weapon = WeaponFixture.Weapon(fx, effects);
        var wall = fx.Surface("Wood");
        var zone = fx.Surface("Dirt", position: new Vector3(5, 0, 0), trigger: true);
        fx.Step();

        weapon.HitObject(EffectsFixture.HitOn(wall, new Vector3(0, 0.5f, 0)), Vector3.UnitZ, false);
        Assert.Same(effects.woodImpact, effects.impactObj);
        Assert.Equal(1, fx.Lent(EffectsFixture.WoodMark));

        // The trigger zone goes through the same call as the wall and still shows its impact. Only
        // the mark is left out.
        weapon.HitObject(EffectsFixture.HitOn(zone, new Vector3(5, 0.5f, 0)), Vector3.UnitZ, false);
        Assert.Same(effects.dirtImpact, effects.impactObj);
        Assert.Equal(0, fx.Lent(EffectsFixture.DirtMark));
    }

    [Fact]
    public void The_ray_through_water_shows_the_splash_once_and_its_second_cast_shows_nothing()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var weapon = WeaponFixture.Weapon(fx, effects);
        var water = fx.Surface("Water", layer: 4, trigger: true);
        var bottom = fx.Surface("Stone", position: new Vector3(0, -3, 0));
        fx.Step();

        weapon.HitObject(EffectsFixture.HitOn(water, new Vector3(0, 0.5f, 0)), Vector3.UnitZ, false);
        Assert.Equal(6, Burst(effects.waterImpact).ParticleCount);
        Assert.DoesNotContain(fx.Copies(EffectsFixture.WoodMark), c => c.ActiveSelf);

        // The last argument marks the second cast, which carries on below the water. With it set
        // there is no impact, mark or sound, so the one sound lent is still the splash.
        weapon.HitObject(EffectsFixture.HitOn(bottom, new Vector3(0, -2.5f, 0)), Vector3.UnitZ, true);
        Assert.Equal(0, Burst(effects.stoneImpact).ParticleCount);
        Assert.Equal(0, fx.Lent(EffectsFixture.StoneMark));
        Assert.Equal(1, fx.Lent(EffectsFixture.Sound));
    }

    [Fact]
    public void A_pellet_spray_into_flesh_shows_at_most_three_effects_and_no_mark()
    {
        using var fx = new EffectsFixture(soundCopies: 10);
        var effects = fx.Effects();
        var weapon = WeaponFixture.Weapon(fx, effects);
        var body = fx.Surface("Flesh", layer: 13);
        fx.Step();

        weapon.hitCount = 0;
        for (int i = 0; i < 8; i++)
            weapon.HitObject(EffectsFixture.HitOn(body, new Vector3(0, 0.5f, -0.5f)), Vector3.UnitZ, false);

        Assert.Equal(8, weapon.hitCount);
        // All eight pellets count as hits, but effects stop after the third. Ten sound copies are
        // available, so the limit comes from the weapon and not from the pool. Three bursts of 6
        // give the 18 particles below.
        Assert.Equal(3, fx.Lent(EffectsFixture.Sound));
        Assert.Equal(18, Burst(effects.fleshImpact).ParticleCount);
        // Pulled back toward the camera so the blood shows in front of the body.
        Assert.Equal(new Vector3(0, 0.5f, -0.7f), effects.fleshImpact!.Transform.Position);
        // The first pool entry is skipped because it holds the sound emitters, three of which are
        // active here. No copy from the other entries may be in use.
        Assert.DoesNotContain(fx.Pool.objRegistry.Skip(1).SelectMany(e => e.pooledObjs), c => c.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0f)]
    public void A_shot_pushes_a_loose_body_by_its_force_over_the_fixed_step(bool useGravity, float expectedSpeed)
    {
        using var fx = new EffectsFixture();
        var weapon = WeaponFixture.Weapon(fx);
        weapon.force = 200;
        // The fixed step is set explicitly because the expected speed is worked out from it, and
        // another value would change the push.
        Time.FixedStep = 0.02f;
        var crate = fx.World.CreateObject("Crate", new Vector3(0, 5, 0), Quaternion.Identity);
        var body = crate.Add<RigidBody>();
        body.UseGravity = useGravity;
        crate.Add<BoxCollider>();
        crate.Tag = "Wood";
        fx.Step();
        var before = body.Velocity;

        // The speed is read straight after the call with no step in between, so the push must
        // change the velocity at once. The hit is along X, which keeps gravity's vertical pull out
        // of the result. A body that ignores gravity is not pushed.
        weapon.HitObject(new RayHit(crate.Get<Collider>()!, crate.Transform.Position, -Vector3.UnitX, 1f, body), Vector3.UnitX, false);

        // force 200 / (0.02 × 100) = 100 N for one fixed step: 2 N·s on a 1 kg body.
        Assert.Equal(expectedSpeed, body.Velocity.X - before.X, 3);
    }

    /// <summary>
    /// The particles sit on the impact object's first child, so the order of children in an impact
    /// matters to these tests.
    /// </summary>
    static ParticleEmitter Burst(SceneObject? impact) => impact!.Transform.GetChild(0).Object.Get<ParticleEmitter>()!;
}
