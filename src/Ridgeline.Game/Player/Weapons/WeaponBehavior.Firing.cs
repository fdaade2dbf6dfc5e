/*
 * Turns a request to shoot into a timed shot and resolves what it hits. Fire checks its gates,
 * picks a clock and, once the shot is due, calls ShotLeaves, which plays or schedules the sound,
 * moves the schedule on and starts the FireOneShot routine. That routine, ShotStep, sits out any
 * melee delays and ends in CastPellets, directly for a swing or through GunShot for a round.
 * Callers that want an offhand strike must set meleeActive before calling Fire, because gates,
 * sound, delay and range all depend on it. The fire times, meleeActive, bulletsJustFired and the
 * current pellet's direction are shared through fields.
 */
using System.Numerics;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

public partial class WeaponBehavior
{
    /// <summary>Weapons faster than this many seconds a shot keep their rate on the audio clock.</summary>
    public const float AudioClockRateLimit = 0.3f;

    // Later issues switch on the level's enemy alarms here.
    partial void AlertEnemies();

    /// <summary>Requests a shot (or an offhand strike). The rate, ready and stance gates are inside.</summary>
    public void Fire()
    {
        // A pause or the death countdown stands: only running time goes back to normal speed.
        bool alive = FPSPlayerComponent == null || FPSPlayerComponent.hitPoints >= 1f;
        if (Time.Scale > 0f && alive) Time.Scale = 1f;
        AlertEnemies();

        float now = (float)Time.Now;
        var walker = FPSWalkerComponent;
        var ironsights = IronsightsComponent;
        bool reloading = ironsights != null && ironsights.reloading;
        bool thirdPerson = CameraControlComponent != null && CameraControlComponent.thirdPersonActive;

        // A grenade leaves only through the throw its button paid for; the flamethrower burns through its own ray.
        if (((isGrenade && !fireOnRelease) || isFlamer) && !meleeActive) return;
        if (!meleeActive)
        {
            // A reloading weapon counts its magazine, any other counts ammo itself. semiState
            // stays set until ActionStep sees the trigger released, so a held semi-automatic stops
            // here.
            if ((doReload && bulletsLeft <= 0) || (!doReload && ammo <= 0) || (semiAuto && semiState)) return;
        }
        if (CameraControlComponent != null && CameraControlComponent.rotating) return;
        if (disableFiring && thirdPerson) return;

        // Under water the click sounds once per press: ControlStep sets cantFireState again only
        // while the trigger is up. waterFireState also keeps ActionStep from acting on a pending
        // release shot.
        if (!meleeActive && walker != null && walker.holdingBreath && (!fireableUnderwater || walker.lowerGunForSwim))
        {
            if (cantFireState)
            {
                PlayOther(noammoSnd);
                cantFireState = false;
                waterFireState = true;
            }
            return;
        }

        if (!ShotGatesOpen(now, reloading, thirdPerson))
        {
            EmptyCheck();
            return;
        }

        // Fire clock: the audio clock for fast weapons while it runs, the game clock otherwise.
        double audioNow = AudioSystem.Clock;
        // ControlStep samples the audio clock into oldTime while the trigger is up, so a reading
        // equal to that sample means the clock has not moved, and the game clock takes over.
        if (audioNow != oldTime && fireRate < AudioClockRateLimit)
        {
            // The stored times belong to the clock just left. Zeroing them on each changeover
            // keeps a reading from one clock from blocking or releasing shots on the other.
            if (audioDisabled) lastFireTime = nextFireTime = 0.0;
            time = audioNow;
            audioDisabled = false;
        }
        else
        {
            time = now;
            if (!audioDisabled)
            {
                lastFireTime = nextFireTime = 0.0;
                audioDisabled = true;
            }
        }

        // With fireRate 0.1 and the last shot at 10.0, calls before 10.08 stop here. As the next
        // shot is due at 10.1, a shot can leave at most a fifth of the interval early, however
        // large schedulingTime is.
        if (time < lastFireTime + fireRate * 0.8) return;
        // After a long enough pause the schedule restarts from the present; otherwise the overdue
        // nextFireTime would let shots through in a rush to catch up.
        if (time > lastFireTime + firingPauseMinimumTime) nextFireTime = time;
        // A living player's running time is already back at scale 1, so this second check on the
        // game clock matters in a pause or below 1 hit point.
        if (Time.Scale < 1f && now < shootStartTime + fireRate) return;

        // Shots are let through schedulingTime ahead of their due time, which leaves room to queue
        // the sound at the exact moment on the audio clock.
        if (time > nextFireTime - schedulingTime) ShotLeaves(now);
        EmptyCheck();
    }

    /// <summary>
    /// Returns true only when reload, stance, recovery and ready time all allow a shot. A release
    /// shot or an offhand strike skips the stance and recovery tests, but nothing skips the ready
    /// time.
    /// </summary>
    bool ShotGatesOpen(float now, bool reloading, bool thirdPerson)
    {
        if (!meleeActive && (LoadsSingly || reloading) && (doReload || ammo <= 0))
        {
            if (!reloading && bulletsLeft <= 0) return false;
            if (reloading && !LoadsSingly) return false;
            // A weapon loaded round by round may break off its reload to fire, but only with two
            // loading steps in it and the last step finished. With bulletsToReload 1 that means at
            // least 2 rounds.
            if (reloading && LoadsSingly && (bulletsLeft < 2 * bulletsToReload || now <= reloadEndTime + reloadTime)) return false;
        }
        bool switching = PlayerWeaponsComponent != null && PlayerWeaponsComponent.switching;
        if (!((canShoot && !switching) || doReleaseFire || meleeActive)) return false;
        // RecoveryStart stamps recoveryTime when the weapon comes out of a sprint, so a
        // first-person gun must wait recoveryTimeAmt before it fires again.
        if (!(now > recoveryTime + recoveryTimeAmt || thirdPerson || doReleaseFire || meleeActive)) return false;
        if (!(now > startTime + readyTimeAmt)) return false;
        return true;
    }

    /// <summary>
    /// Commits to the shot. By now the gates and the rate have been passed, so everything here
    /// happens once per shot.
    /// </summary>
    void ShotLeaves(float now)
    {
        // OnUpdate multiplies this into the pitch of the fire sources, so repeated shots differ
        // slightly.
        firePitch = Rand.Range(0.96f, 1f);
        if (meleeActive)
        {
            firefx?.PlayOnce(meleeSnd, fireVol);
            silentShots = true;
        }
        else
        {
            // A game-clock schedule means nothing to the audio clock: play such shots at once.
            if (Time.Scale == 1f && !audioDisabled) PlayerAltAutoFireSources(nextFireTime);
            else firefx?.PlayOnce(fireSnd, fireVol);
            silentShots = initialSilentShots;
        }
        // The next shot is counted from the due time, not from the frame that noticed it, so frame
        // jitter does not add up. Due at 10.1 and noticed at 10.09 with fireRate 0.1, the
        // following shot is due at 10.2. The sound above needs the old nextFireTime, so it must
        // come first.
        lastFireTime = nextFireTime;
        nextFireTime += fireRate;

        if (LoadsSingly)
        {
            bulletsReloaded = 0;
            // A negative time makes the elapsed-time tests on the reload pass, as long as
            // reloadTime is under 16 seconds.
            reloadStartTime = reloadEndTime = reloadLastStartTime = -16f;
        }

        // A shot ends a reload in progress: the routine, the flag that the gates read and the clip
        // on the second sound source all go together.
        StopRoutine("Reload");
        if (IronsightsComponent != null) IronsightsComponent.reloading = false;
        if (otherfx != null) otherfx.Clip = null;

        bool gunShot = !IsMelee && !meleeActive;
        // Stopping first keeps a single shot routine alive, so a swing still waiting out its delay
        // is dropped when the next one starts.
        StopRoutine("FireOneShot");
        StartRoutine("FireOneShot");

        if (gunShot)
        {
            // Spray and view climb grow with this count. ControlStep zeroes it once firing has
            // paused.
            bulletsJustFired++;
            StartRoutine("MuzzFlash");
            if (spawnShell) StartRoutine("SpawnShell");
        }

        // The melee, pull, reload and muzzle light steps measure from shootStartTime. Clearing
        // doReleaseFire spends the release, so one pull gives one shot.
        if (!(FPSWalkerComponent != null && FPSWalkerComponent.holdingObject))
        {
            shootStartTime = now;
            shooting = true;
            doReleaseFire = false;
        }
    }

    /// <summary>
    /// Leaves a spent weapon for the inventory's Prev entry when magazine and reserve are both
    /// exactly 0. Fire gets here when a gate is shut or after the schedule test, not from its
    /// earlier returns.
    /// </summary>
    void EmptyCheck()
    {
        if (bulletsLeft == 0 && ammo == 0 && PlayerWeaponsComponent != null)
        {
            PlayerWeaponsComponent.OffEmptyGun();
            PlayerWeaponsComponent.PickupGunWork2(PlayerWeaponsComponent.Prev);
        }
    }

    /// <summary>
    /// Plays a clip at full volume on the second source, and does nothing if either is missing.
    /// </summary>
    void PlayOther(SoundClip? clip)
    {
        if (otherfx == null || clip == null) return;
        otherfx.Volume = 1f;
        otherfx.PlayOnce(clip, 1f);
    }

    /// <summary>Schedules the shot sound at an audio-clock time on the two fire sources in turn.</summary>
    public void PlayerAltAutoFireSources(double playTime)
    {
        if (firefx != null) firefx.Clip = fireSnd;
        if (autoFireAsource2 != null) autoFireAsource2.Clip = fireSnd;
        // Alternating sources lets one shot's sound run on while the next is queued. If the chosen
        // one is missing, whichever exists is used.
        var src = curAutofireAsource ? autoFireAsource1 : autoFireAsource2;
        src ??= autoFireAsource1 ?? autoFireAsource2;
        if (src != null)
        {
            src.Volume = fireVol;
            src.PlayAt(playTime);
        }
        curAutofireAsource = !curAutofireAsource;
    }

    /// <summary>The shot routine: a melee swing waits out its delay before the sweep; a gun shot runs at once.</summary>
    public RoutineStep FireOneShot() => new ShotStep(this);

    /// <summary>
    /// One shared wait object serves all sprinting strikes.
    /// </summary>
    static readonly WaitSeconds SprintStrikeDelay = new(0.15f);

    /// <summary>
    /// Steps through the shot: state 0 is the sprint delay, 1 the shot or swing, 2 the sweep. Next
    /// returns true to sit out Wait and false when finished, and State is advanced before each wait
    /// so that the routine resumes in the following stage.
    /// </summary>
    sealed class ShotStep(WeaponBehavior weapon) : RoutineStep
    {
        protected override bool Next()
        {
            switch (State)
            {
                case 0:
                    State = 1;
                    if (weapon.meleeActive && weapon.FPSWalkerComponent != null && weapon.FPSWalkerComponent.sprintActive)
                    {
                        Wait = SprintStrikeDelay;
                        return true;
                    }
                    goto case 1;
                case 1:
                    weapon.hitCount = 0;
                    if (!weapon.IsMelee && !weapon.meleeActive)
                    {
                        // GunShot casts its own pellets, so the routine ends here instead of going
                        // on to the sweep.
                        weapon.GunShot();
                        return false;
                    }
                    State = 2;
                    float wait = weapon.MeleeSwing();
                    if (wait > 0f)
                    {
                        Wait = Seconds(wait);
                        return true;
                    }
                    goto default;
                default:
                    weapon.CastPellets();
                    return false;
            }
        }
    }

    /// <summary>
    /// Plays one swing on the camera, weapon and body animators and returns the seconds to wait
    /// before the sweep, so that the hit falls within the animation. Zero means the sweep follows
    /// in the same step.
    /// </summary>
    float MeleeSwing()
    {
        bool canBackstab = FPSPlayerComponent != null && FPSPlayerComponent.canBackstab;
        // Main swings alternate: swingSide false gives left and sets it, and the next gives right
        // and clears it. A possible backstab forces the right swing; an offhand strike takes the
        // left branch and leaves swingSide alone.
        bool left = (!swingSide && !canBackstab) || meleeActive;
        if (left)
        {
            CameraTrigger(1.6f, "CamMeleeSwingLeft");
            if (meleeActive)
            {
                WeaponAnimatorComponent?.FireTrigger("Melee");
                PlayerModelAnim?.FireTrigger("OffhandMelee");
            }
            else
            {
                WeaponAnimatorComponent?.FireTrigger("MeleeSwingLeft");
                PlayerModelAnim?.FireTrigger("SwingLeft");
                swingSide = true;
            }
        }
        else
        {
            CameraTrigger(1.7f, "CamMeleeSwingRight");
            WeaponAnimatorComponent?.FireTrigger("MeleeSwingRight");
            PlayerModelAnim?.FireTrigger("SwingRight");
            swingSide = false;
        }
        bool thirdPerson = CameraControlComponent != null && CameraControlComponent.thirdPersonActive;
        return meleeActive ? offhandMeleeDelay : thirdPerson ? tpMeleeSwingDelay : meleeSwingDelay;
    }

    /// <summary>
    /// Sets the speed before the trigger. The speed stays on the animator until another call
    /// changes it.
    /// </summary>
    void CameraTrigger(float speed, string trigger)
    {
        if (CameraAnimatorComponent == null) return;
        CameraAnimatorComponent.Speed = speed;
        CameraAnimatorComponent.FireTrigger(trigger);
    }

    /// <summary>
    /// Fires one round: kick, ammunition, animations, then the pellets. Kick and spray both read
    /// bulletsJustFired for their growth.
    /// </summary>
    void GunShot()
    {
        hitCount = 0;
        if (useWeaponKick)
        {
            WeaponKick();
            WeaponAnimatorComponent?.FireTrigger("Fire");
        }
        TakeRound();
        // ActionStep ends a burst by this count. It rises here, not in Fire, so a call stopped by
        // a gate does not use up a shot of the burst.
        if (burstFire) burstShotsFired++;
        PlayerModelAnim?.FireTrigger("Fire");
        if (tpUseShotgunAnims && tpShotgunAnim != null && tpShotgunAnim.IsInitialised) tpShotgunAnim.FireTrigger("Pump");
        if (tpPistolAnim != null && tpPistolAnim.IsInitialised) tpPistolAnim.FireTrigger("Fire");
        CastPellets();
    }

    /// <summary>
    /// Vectors no longer than 0.00001 give zero, since dividing by such a length would yield NaN or
    /// a meaningless direction.
    /// </summary>
    static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() <= 1e-10f ? Vector3.Zero : Vector3.Normalize(v);

    /// <summary>One ray, sweep or projectile per pellet.</summary>
    void CastPellets()
    {
        var cam = mainCamTransform;
        if (!cam.IsPresent()) return;
        var physics = World.Physics;
        bool thirdPerson = CameraControlComponent != null && CameraControlComponent.thirdPersonActive;
        bool dz = MouseLookComponent != null && MouseLookComponent.dzAiming;
        var camPos = cam.Position;
        var camFwd = cam.Forward;

        for (int p = 0; p < projectileCount; p++)
        {
            // This is a field because the water cast, the projectile launch and the kick of later
            // steps read the current pellet from it; it must be set before any of them runs.
            direction = SprayDirection();

            // The shot starts from a point 0.8 above the player's position, or from the camera if
            // there is no player object.
            Vector3 e = playerObj.IsPresent() ? playerObj.Transform.Position + 0.8f * playerObj.Transform.Up : camPos;
            // The aiming ray starts this far ahead of the camera, so in third person it passes
            // over whatever stands between the camera and the player.
            float k = Vector3.Distance(camPos, e);
            Vector3 aimDir = camFwd + direction;
            Vector3 aimPoint = physics.CastRay(camPos + k * camFwd, aimDir, range, out var aimHit, bulletMask)
                ? aimHit.Point : camPos + aimDir * 20f;
            // aimDir adds two vectors of about unit length, so with nothing hit the aim point lies
            // about 40 units out, not 20.
            lookDirection = SafeNormal(aimPoint - e);
            // Third-person shots start nine tenths of the way from camera to player: 3.6 units
            // ahead of a camera 4 units away.
            float u = playerObj.IsPresent() ? 0.9f * Vector3.Distance(playerObj.Transform.Position, camPos) : 0f;

            bool offhand = meleeActive;
            // Pool index 0 stands for a weapon without projectiles. An offhand strike with a
            // launcher still sweeps.
            if (projectilePoolIndex != 0 && !offhand)
            {
                LaunchProjectile(camPos, camFwd, cam.Rotation, thirdPerson, dz, u);
                continue;
            }

            if (IsMelee || offhand)
            {
                rangeAmt = offhand ? offhandMeleeRange : range;
                // With no capsule the radius is 0.3 * 0.5 = 0.15.
                float radius = 0.3f * (capsule?.Radius ?? 0.5f);
                if (!thirdPerson)
                {
                    var dir = weaponLookDirection + direction;
                    // Half of playerHeightMod lengthens the sweep: range 2 and a modifier of 0.5
                    // give 2.5. The thin ray is tried only if the sweep misses, and without that
                    // extra length.
                    float len = rangeAmt + rangeAmt * (FPSWalkerComponent?.playerHeightMod ?? 0f) * 0.5f;
                    if (physics.CastSphere(camPos, radius, dir, len, out var hit, bulletMask)
                        || physics.CastRay(camPos, dir, rangeAmt, out hit, bulletMask))
                        HitObject(hit, direction, false);
                }
                else
                {
                    // The sweep starts at the camera, so its distance behind the player is added
                    // or the strike would fall short.
                    float zoom = CameraControlComponent?.zoomDistance ?? 0f;
                    float len = rangeAmt + rangeAmt * (FPSWalkerComponent?.playerHeightMod ?? 0f) * 0.5f + zoom;
                    if (physics.CastSphere(camPos, radius, camFwd, len, out var hit, bulletMask)
                        || physics.CastRay(camPos, camFwd, rangeAmt + zoom, out hit, bulletMask))
                        HitObject(hit, camFwd, false);
                }
                // An offhand strike lands once, whatever the weapon's pellet count.
                if (offhand) break;
                continue;
            }

            // Hitscan.
            if (!thirdPerson)
            {
                Vector3 hitDir = weaponLookDirection + direction;
                // direction is already a world direction, so normally it is the ray itself. While
                // dzAiming the look direction is added, which pulls the ray towards the view and
                // roughly halves the spread angle.
                Vector3 rayDir = dz ? weaponLookDirection + direction : direction;
                if (physics.CastRay(camPos, rayDir, range, out var hit, bulletMask))
                {
                    HitObject(hit, hitDir, false);
                    SecondCastThroughWater(hit, hitDir);
                }
            }
            else
            {
                if (physics.CastRay(e, lookDirection, range, out var hit, bulletMask))
                {
                    // In third person an obstacle close to the player takes the hit, so one cannot
                    // shoot through cover the camera sees past. A wall 1 unit away is hit
                    // directly; for one 5 units away the camera ray decides, which keeps the hit
                    // under the crosshair.
                    if (hit.Distance < 1.5f)
                    {
                        HitObject(hit, lookDirection, false);
                        SecondCastThroughWater(hit, lookDirection);
                    }
                    else if (physics.CastRay(camPos + camFwd * u, camFwd + direction, range, out var hit2nd, bulletMask))
                    {
                        HitObject(hit2nd, camFwd + direction, false);
                        SecondCastThroughWater(hit2nd, camFwd + direction);
                    }
                }
            }
            if (useTracers) StartRoutine("EmitTracers", direction);
        }
    }

    /// <summary>
    /// When the hit object is tagged Water, casts on from the surface along the current pellet's
    /// direction. directionArg is only handed to HitObject, so the caller's hit direction may
    /// differ from the ray.
    /// </summary>
    void SecondCastThroughWater(in RayHit hit, Vector3 directionArg)
    {
        if (!hit.Object.IsPresent() || hit.Object.Tag != "Water") return;
        if (World.Physics.CastRay(hit.Point, direction, range, out var under, liquidMask))
            HitObject(under, directionArg, true);
    }

    /// <summary>
    /// Takes one projectile from the pool, sets it up from how long the shot was held and pushes it
    /// off. If the pool gives nothing, it returns with the hold values untouched.
    /// </summary>
    void LaunchProjectile(Vector3 camPos, Vector3 camFwd, Quaternion camRot, bool thirdPerson, bool dz, float u)
    {
        var pool = PelmarObjectPool.instance;
        Vector3 at = thirdPerson ? camPos + camFwd * u : camPos + camFwd * (dz ? 0.5f : projSpawnForward);
        projectile = pool.IsPresent() ? pool.SpawnPooledObj(projectilePoolIndex, at, camRot) : null;
        if (!projectile.IsPresent()) return;
        var col = projectile.Get<Collider>();
        // Without this the projectile could strike the capsule it starts beside.
        if (col != null && capsule != null) World.Physics.IgnoreContacts(col, capsule, true);
        if (projectile.Get<ArrowObject>() is { } arrow)
        {
            arrow.InitializeProjectile();
            arrow.damageAddAmt = arrow.damageAdd * fireHoldMult;
            arrow.velFactor = fireHoldMult;
            arrow.objectPoolIndex = projectilePoolIndex;
            bool nearCam = Camera.Main is { } main && main.Near < 0.1f;
            arrow.visibleDelay = (nearCam || thirdPerson) && !dz ? 0.2f : 0f;
        }
        projBody = projectile.Get<RigidBody>();
        // Holding scales the push on top of a minimum: force 40, minimum 5 and a half hold give
        // 25.
        projectileForceAmt = pullProjectileForce ? projectileForce * fireHoldMult + minimumProjForce : projectileForce;
        if (projBody != null)
        {
            // A pooled body may still carry motion from its last flight, which would add to the
            // impulse.
            projBody.Velocity = Vector3.Zero;
            projBody.AngularVelocity = Vector3.Zero;
            projBody.Push((thirdPerson ? camFwd : direction) * projectileForceAmt, PushMode.Impulse);
            if (projRotUp > 0f || projRotSide > 0f)
            {
                projBody.MaxAngularVelocity = 10f;
                projBody.TwistLocal(VectorX.Up * Rand.Range(projRotSide, 1.5f * projRotSide));
                projBody.TwistLocal(Vector3.UnitX * Rand.Range(projRotUp, 1.5f * projRotUp));
            }
        }
        // Holding a grenade burns its fuse: with fuseTime 4, a hold of 0.75 leaves 1.2 seconds and
        // a full hold leaves 0.2.
        if (projectile.Get<GrenadeObject>() is { } grenade) grenade.fuseTimeAmt = fuseTime * (1f - fireHoldMult) + 0.2f;
        // Cleared only after damage, force and fuse have used it. OffhandMelee also refuses to
        // strike until fireHoldMult is back at 0.
        fireHoldTimer = fireHoldMult = 0f;
    }

    /// <summary>The world direction of one pellet (not normalised).</summary>
    public Vector3 SprayDirection()
    {
        bool zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        bool semi = fireModeSelectable && semiAuto;
        float baseSpread = zoomed && !IsMelee
            ? (semi ? shotSpread / 5f : shotSpread / 3f)
            : (semi ? shotSpread * 0.5f : shotSpread);
        // A shotSpread of 0.06 becomes 0.02 when zoomed, 0.012 if also in selectable
        // semi-automatic, and 0.009 if crouched as well.
        shotSpreadAmt = baseSpread * (FPSWalkerComponent != null && FPSWalkerComponent.crouched ? 0.75f : 1f);

        float factor = 1f;
        if (useRecoilIncrease)
        {
            int n = bulletsJustFired - shotsBeforeRecoil;
            // A zero or negative divisor in the scene means no growth, not an infinite spray.
            float div = aimDirRecoilIncrease > 0f ? aimDirRecoilIncrease : 1f;
            // Growth counts rounds past shotsBeforeRecoil: 3 past it with a divisor of 2.4 gives
            // 4^0.5 = 2. Up to that point the factor is a flat 1.2.
            factor = n > 0 ? MathF.Pow(n + 1, 1.2f / div) : 1.2f;
        }
        float r1 = Rand.Value, r2 = Rand.Value;
        // Each random value maps to between -1 and 1, and z is 1, so a spread of 0.06 moves a
        // pellet by up to 0.06 per unit of distance, about 3.4 degrees on each axis.
        var local = new Vector3(factor * shotSpreadAmt * (1f - 2f * r1), factor * shotSpreadAmt * (1f - 2f * r2), 1f);
        bool thirdPerson = CameraControlComponent != null && CameraControlComponent.thirdPersonActive;
        var basis = thirdPerson && mainCamTransform.IsPresent() ? mainCamTransform : Transform;
        return basis.TransformDirection(local);
    }

    /// <summary>One shot's recoil on the camera and the view.</summary>
    public void WeaponKick()
    {
        var walker = FPSWalkerComponent;
        bool zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        bool prone = walker != null && walker.prone;
        // Zoomed or prone guns kick by the set amounts. From the hip the kick is multiplied by
        // 1.75, or 2.75 when moving crouched, while the roll is halved.
        if ((zoomed || prone) && !IsMelee)
        {
            kickUpAmt = kickUp;
            kickSideAmt = kickSide;
            kickRollAmt = kickRoll;
        }
        else
        {
            kickRollAmt = kickRoll * 0.5f;
            float m = walker != null && walker.crouched && (horizontal != 0f || vertical != 0f) ? 2.75f : 1.75f;
            kickUpAmt = kickUp * m;
            kickSideAmt = kickSide * m;
        }
        // The sideways kick goes either way, the upward kick only up: an amount of 1 gives 1.5 to
        // 2.
        float side = Rand.Range(-2f * kickSideAmt, 2f * kickSideAmt);
        float up = Rand.Range(1.5f * kickUpAmt, 2f * kickUpAmt);
        var look = MouseLookComponent;
        bool dz = look != null && look.dzAiming;
        if (!dz)
        {
            float v = Rand.Value;
            // Drawing from two bands avoids a roll near zero: with kickRollAmt 2 the result is 1.5
            // to 3 in either direction.
            float r = v > 0.5f ? Rand.Range(0.5f * kickRollAmt, kickRollAmt) : Rand.Range(-kickRollAmt, -0.5f * kickRollAmt);
            randZkick = 1.5f * r;
        }

        var cam = mainCamTransform;
        if (cam.IsPresent())
        {
            var e = cam.LocalEuler;
            kickRotation = Rotation.FromEuler(e.X - up, e.Y - side, e.Z);
            // Only a tenth of the kick is applied to the camera, so 3 degrees up shows as about
            // 0.3.
            cam.LocalRotation = Rotation.Slerp(cam.LocalRotation, kickRotation, 0.1f);
        }

        if (useViewClimb && !dz && look != null)
        {
            float c = 1f;
            if (useRecoilIncrease)
            {
                int n = bulletsJustFired - shotsBeforeRecoil;
                float div = viewKickIncrease > 0f ? viewKickIncrease : 1f;
                // Growth follows the same curve as the spray, but prone holds it at 0.5 however
                // long the burst.
                c = n > 0 && !prone ? MathF.Pow(n + 1, 1.2f / div) : prone ? 0.5f : 1.2f;
            }
            if (viewClimbUp > 0f) look.recoilY += (useRecoilIncrease ? c / 6f : 1f) * up * 0.125f * viewClimbUp;
            if (viewClimbSide > 0f || viewClimbRight > 0f)
                look.recoilX += (useRecoilIncrease ? c * 0.5f : 1f) * (side * 0.25f * viewClimbSide + viewClimbRight);
        }
    }
}
