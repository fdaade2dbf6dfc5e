/*
 * Drives the weapon every frame. OnUpdate refreshes aim, shading and sound pitch, and runs
 * ControlStep, which settles reloading, fire mode and canShoot, before ActionStep, which turns the
 * trigger into calls to Fire. That order matters because the pose, the burst and the shot gates
 * read what ControlStep has just decided. OnLateUpdate then runs the flame and rolls the weapon
 * mesh. Many of the boolean fields remember last frame's state, so that a sound, trigger or timer
 * starts once per change and not every frame.
 */
using System.Numerics;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

public partial class WeaponBehavior
{
    /// <summary>Share of the weapon animator's state that must have played before an empty click or a mode change.</summary>
    public const float StateTimeGate = 0.65f;

    // The flamethrower's ray arrives with the grenade and flamethrower actions.
    partial void RunFlameThrower();

    /// <summary>
    /// Without an animator this reports a finished state, so tests against StateTimeGate pass.
    /// </summary>
    float StateTime => AnimatorComponent != null ? AnimatorComponent.CurrentStateNormalizedTime : 1f;

    /// <summary>
    /// Stamps the end of a sprint once. While sprintState stays set further calls do nothing;
    /// stamping every frame would keep pushing recoveryTime forward and the weapon could never fire
    /// in first person.
    /// </summary>
    void RecoveryStart(float now)
    {
        if (sprintState) return;
        recoveryTime = now;
        sprintState = true;
    }

    protected override void OnUpdate()
    {
        UpdateWeaponHud();
        float now = (float)Time.Now;
        var walker = FPSWalkerComponent;
        var input = InputComponent;
        var player = FPSPlayerComponent;
        var ironsights = IronsightsComponent;
        var inventory = PlayerWeaponsComponent;
        bool fireHeld = input != null && input.fireHold;
        bool thirdPerson = CameraControlComponent != null && CameraControlComponent.thirdPersonActive;
        float hp = player?.hitPoints ?? 100f;

        // A pause skips aiming, shading and control, so timers and poses stay as they were.
        if (Time.Scale > 0f && Time.Delta > 0f)
        {
            if (walker != null)
            {
                horizontal = walker.inputX;
                vertical = walker.inputY;
            }
            AimRay();

            if (thirdPerson)
            {
                if (!thirdpersonState && weaponMesh.IsPresent())
                {
                    // Shrinking the mesh hides it while leaving the object active.
                    // thirdpersonState limits the change to the frame in which the view switches.
                    weaponMesh.Transform.LocalScale = new Vector3(0.001f);
                    thirdpersonState = true;
                }
                // In third person the weapon is ready in a fifth of the time: 0.2 seconds for a
                // readyTime of 1.
                readyTimeAmt = readyTime * 0.2f;
            }
            else if (thirdpersonState)
            {
                if (weaponMesh.IsPresent()) weaponMesh.Transform.LocalScale = initialWeaponMeshScale;
                thirdpersonState = false;
            }

            // Must come before ControlStep, which reads hideWeapon in this same frame to cancel a
            // pull and drop the ready state.
            if (!doReload && !nonReloadWeapon && ammo < 1 && walker != null) walker.hideWeapon = true;

            Shading(now);

            if (shotOrigin.IsPresent()) origin = shotOrigin.Position;
            else if (muzzleFlash.IsPresent()) origin = muzzleFlash.Position - muzzleFlash.Forward * shotOriginDist;

            if (!unarmed)
            {
                // Control needs at least 1 hit point, whereas ActionStep below runs for anything
                // above 0.
                if (hp >= 1f) ControlStep(now, fireHeld);
                SprintPose(now);
            }
        }

        // Sound follows the time scale.
        if (otherfx != null) otherfx.Pitch = Time.Scale;
        // firePitch is drawn anew for each shot in ShotLeaves. The second fire source copies the
        // result so that alternate shots match.
        if (firefx != null) firefx.Pitch = firePitch * Time.Scale;
        if (autoFireAsource2 != null && firefx != null) autoFireAsource2.Pitch = firefx.Pitch;
        // Returns only after the pitches are set, so that a pause brings them to 0 first.
        if (Time.Scale <= 0f) return;

        // Chosen before ActionStep, whose flash fade works on this renderer.
        muzzleRendererComponent = thirdPerson ? TPmuzzleRenderer : FPmuzzleRenderer;
        if (thirdPerson && FPmuzzleRenderer.IsPresent()) FPmuzzleRenderer.Enabled = false;

        if (!unarmed)
        {
            // A player who dies with a release pending no longer gets an ActionStep to finish it,
            // so the offhand throw is ended here.
            if (hp > 0f) ActionStep(now, fireHeld, thirdPerson);
            else if (doReleaseFire && inventory != null) inventory.offhandThrowActive = false;
        }

        if (!unarmed && Time.SmoothDelta > 0f) EaseGunAngles();
        Flashlight(thirdPerson);
    }

    /// <summary>
    /// Casts the aim from the camera's position along the parent's forward, so weaponLookDirection
    /// follows the view and not the sway of the weapon itself. It ends up as a unit vector, or zero
    /// if there is no usable forward.
    /// </summary>
    void AimRay()
    {
        var cam = mainCamTransform;
        if (!cam.IsPresent()) return;
        var parent = Transform.Parent;
        var fwd = parent != null ? parent.Forward : Transform.Forward;
        var dir = fwd.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(fwd);
        weaponRay = new ViewRay(cam.Position, dir);
        var toPoint = weaponRay.GetPoint(20f) - cam.Position;
        weaponLookDirection = toPoint.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(toPoint);
    }

    /// <summary>
    /// Darkens the weapon while something blocks the line to the sun and eases it back to white
    /// otherwise. Only the line test is limited to updateInterval; the colour moves every frame, by
    /// a tenth of the gap at 0.02 seconds a frame.
    /// </summary>
    void Shading(float now)
    {
        float blend = MathX.Clamp01(5f * Time.SmoothDelta);
        if (shadeWeapon)
        {
            if (sunLightObj.IsPresent() && now - lastUpdate > updateInterval && mainCamTransform.IsPresent())
            {
                litPos = mainCamTransform.Position - mainCamTransform.Up * 0.25f;
                if (!manualShadingMode) shaded = World.Physics.CastLine(litPos, sunLightObj.Position, bulletMask);
                lastUpdate = now;
            }
            if (shaded)
            {
                // The red channel alone decides when darkening is done.
                if (smoothedColor.R > shadeColor.R) WriteShade(Colour.Lerp(smoothedColor, shadeColor, blend));
                return;
            }
        }
        else shaded = false;
        if (smoothedColor.R < 1f || smoothedColor.G < 1f || smoothedColor.B < 1f)
            WriteShade(Colour.Lerp(smoothedColor, new Colour(1f, 1f, 1f, 1f), blend));
    }

    // Each part keeps its own paint; the shade multiplies it.
    void WriteShade(Colour c)
    {
        smoothedColor = c;
        // The two lists are paired by index, so the loop stops at the shorter. Paint of 0.8 under
        // a shade of 0.5 gives 0.4, and the alpha is left alone.
        for (int i = 0; i < materialList.Count && i < _basePaint.Count; i++)
        {
            var r = materialList[i];
            if (!r.IsPresent()) continue;
            var b = _basePaint[i];
            r.Colour = new Colour(b.R * c.R, b.G * c.G, b.B * c.B, b.A);
        }
    }

    /// <summary>
    /// Decides what the weapon may do this frame: cancel or start a reload, set canShoot, sound the
    /// empty click and change the fire mode.
    /// </summary>
    void ControlStep(float now, bool fireHeld)
    {
        var walker = FPSWalkerComponent;
        var ironsights = IronsightsComponent;
        var inventory = PlayerWeaponsComponent;
        var input = InputComponent;
        bool reloading = ironsights != null && ironsights.reloading;
        bool hideWeapon = walker != null && walker.hideWeapon;
        bool sprintActive = walker != null && walker.sprintActive;
        bool sprintReload = walker != null && walker.sprintReload;
        bool cancelSprint = walker != null && walker.cancelSprint;

        lastReload = now < reloadLastStartTime + reloadLastTime;

        // Reload cancel, and the reload of an empty magazine by itself.
        if (doReload && !meleeActive)
        {
            // A reload is broken off by sprinting without the trigger, by the trigger once a
            // round-by-round weapon has loaded two steps and waited reloadTime, or by the weapon
            // being hidden.
            bool cancel = (sprintActive && walker != null && walker.moving && !sprintReload && !fireHeld && !cancelSprint)
                || (fireHeld && LoadsSingly && bulletsReloaded >= 2 * bulletsToReload && now - reloadEndTime > reloadTime)
                || hideWeapon;
            if (cancel)
            {
                if (ironsights is { reloading: true }) CancelReload(now, ironsights);
            }
            else if (bulletsLeft < 1 && now - shootStartTime > fireRate && (canShoot || sprintReload) && ammo > 0
                && !reloading && !(inventory != null && inventory.switching) && !hideWeapon && now > startTime + readyTimeAmt)
            {
                StartRoutine("Reload");
                // Only a reload that really began shows its prompt (the routine refuses in the first seconds of a level).
                if (ReloadPrefab != null && ironsights != null && ironsights.reloading) ReloadPrefab.Instantiate(World);
            }
        }

        // May the weapon shoot?
        if (hideWeapon)
        {
            // A hidden weapon forgets any pull or throw under way, so nothing is released when it
            // comes back.
            CancelWeaponPull(false);
            hideAnimState = true;
            if (inventory != null)
            {
                inventory.pullGrenadeState = false;
                inventory.grenadeThrownState = false;
                inventory.offhandThrowActive = false;
            }
            // Climbing blocks shooting and clears sprintState, so the recovery time starts when
            // the climb ends. Hidden for another reason, the weapon starts its recovery now.
            if (walker != null && walker.lowerGunForClimb)
            {
                if (ironsights != null) ironsights.climbMove = IsMelee ? -1.4f : -0.4f;
                canShoot = false;
                sprintState = false;
            }
            else
            {
                RecoveryStart(now);
                canShoot = true;
            }
        }
        else
        {
            hideAnimState = false;
            if (ironsights != null) ironsights.climbMove = 0f;
            bool zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
            // Any one of these lets the weapon stay up, including the trigger held while not
            // prone, which is how firing interrupts a sprint.
            bool notSprinting = walker == null
                || (!walker.sprintActive && !walker.prone)
                || (reloading && !walker.sprintReload)
                || walker.crouched
                || (zoomed && !IsMelee)
                || walker.cancelSprint
                || (!walker.grounded && walker.jumping)
                || walker.fallingDistance > 0.75f
                || (fireHeld && !walker.prone);
            if (notSprinting)
            {
                RecoveryStart(now);
                sprintReloadState = false;
                canShoot = true;
            }
            else
            {
                // The sprint flag alone does not lower the weapon; the player must really be
                // moving. Standing still with it set still allows a shot.
                bool fast = walker != null && ((walker.forwardSprintOnly ? vertical != 0f : walker.moving) || (horizontal != 0f && walker.prone));
                if (fast)
                {
                    sprintState = false;
                    canShoot = false;
                }
                else
                {
                    RecoveryStart(now);
                    canShoot = true;
                }
            }
        }

        // Empty click, once per press.
        if (!fireHeld)
        {
            // Releasing the trigger arms the click again, both here and for the underwater refusal
            // in Fire.
            waterFireState = false;
            cantFireState = true;
            // Taken at most every 2 seconds and only with the trigger up. Fire compares the audio
            // clock with this sample, and a clock that still shows the same value is treated as
            // stopped.
            if (now - oldTimeChecked > 2f)
            {
                oldTime = AudioSystem.Clock;
                oldTimeChecked = now;
            }
        }
        else if (canShoot && cantFireState && bulletsLeft < 1 && doReload && ammo < 1 && !meleeIfNoAmmo && StateTime > StateTimeGate)
        {
            PlayOther(noammoSnd);
            shooting = false;
            cantFireState = false;
        }

        // Fire mode.
        bool modePress = input != null && (input.fireModePress || input.xboxDpadUpPress);
        // The button must be let go before it can change the mode again.
        if (!modePress) fireModeState = true;
        else if (fireModeState && canShoot && !reloading && StateTime > StateTimeGate)
        {
            // A burst half fired or a release still pending must not carry over into the new mode.
            burstState = false;
            burstShotsFired = 0;
            doReleaseFire = false;
            if (fireModeSelectable) CycleFireMode();
        }

        // With fireRate 0.1, 0.3 seconds without a shot return spray and climb to their starting
        // values.
        if (now - shootStartTime > fireRate + 0.2f) bulletsJustFired = 0;
    }

    /// <summary>One step of the fire-mode cycle: automatic, semi-automatic and (with both) burst.</summary>
    public void CycleFireMode()
    {
        // With burstAndAuto the order is semi-automatic, burst, automatic and back to
        // semi-automatic. Without it the first and last simply alternate.
        if (semiAuto)
        {
            semiAuto = false;
            fireModeState = false;
            muzzleFlashReduction = projectileCount > 1 ? 2f : 6.5f;
            PlayOther(noammoSnd);
            if (burstAndAuto && !burstFire) burstFire = true;
        }
        else
        {
            if (burstAndAuto && burstFire) burstFire = false;
            else semiAuto = true;
            fireModeState = false;
            muzzleFlashReduction = projectileCount > 1 ? 2f : 3.5f;
            PlayOther(noammoSnd);
        }
    }

    /// <summary>
    /// Stops the reload and decides whether it still counts. Round-by-round weapons keep what they
    /// have loaded and only reset their step count and times.
    /// </summary>
    void CancelReload(float now, Ironsights ironsights)
    {
        ironsights.reloading = false;
        StopRoutine("Reload");
        if (LoadsSingly)
        {
            bulletsReloaded = 0;
            reloadStartTime = reloadEndTime = reloadLastStartTime = -16f;
        }
        if (CameraAnimatorComponent != null)
        {
            CameraAnimatorComponent.Speed = 1f;
            CameraAnimatorComponent.FireTrigger("CamIdle");
        }
        // With a reloadTime of 2 a cancel after more than 1 second still fills the magazine from
        // the reserve. sprintReloadState prevents a second filling until ControlStep clears it.
        if (!LoadsSingly && now > reloadStartTime + reloadTime * 0.5f && !sprintReloadState)
        {
            // Past half-way the magazine is as good as in.
            bulletsNeeded = bulletsPerClip - bulletsLeft;
            LoadFromReserve(bulletsNeeded);
            sprintReloadState = true;
        }
        else
        {
            if (otherfx != null) otherfx.Clip = null;
            if (!LoadsSingly) WeaponAnimatorComponent?.FireTrigger("Reload");
        }
    }

    /// <summary>
    /// Fires an animation trigger only when the pose changes, and stamps sprintSwitchTime in both
    /// directions. It relies on canShoot as ControlStep has just left it.
    /// </summary>
    void SprintPose(float now)
    {
        var walker = FPSWalkerComponent;
        var ironsights = IronsightsComponent;
        bool pose = !canShoot && walker != null && !walker.hideWeapon && !walker.crouched
            && !(walker.midPos < walker.standingCamHeight && walker.proneRisen)
            && !(ironsights != null && ironsights.reloading) && !walker.cancelSprint && walker.moving;
        if (pose && !sprintAnimState)
        {
            if (PlayerWeaponsComponent != null) PlayerWeaponsComponent.sprintSwitchTime = now;
            AnimatorComponent?.FireTrigger("Sprinting");
            sprintAnimState = true;
        }
        else if (!pose && sprintAnimState)
        {
            if (PlayerWeaponsComponent != null) PlayerWeaponsComponent.sprintSwitchTime = now;
            AnimatorComponent?.FireTrigger("SprintingReverse");
            sprintAnimState = false;
        }
    }

    /// <summary>
    /// Fades the last shot's flash and light, then handles manual reload, pull, melee and trigger
    /// in that order.
    /// </summary>
    void ActionStep(float now, bool fireHeld, bool thirdPerson)
    {
        var walker = FPSWalkerComponent;
        var ironsights = IronsightsComponent;
        var inventory = PlayerWeaponsComponent;
        var input = InputComponent;
        bool reloading = ironsights != null && ironsights.reloading;
        bool rotating = CameraControlComponent != null && CameraControlComponent.rotating;

        if (thirdPerson && MuzzleParticleTP.IsPresent()) MuzzleParticleTP.SetActive(false);

        // Flash fade.
        var flash = muzzleRendererComponent;
        if (muzzleFlash.IsPresent() && flash.IsPresent() && flash.Enabled)
        {
            if (muzzleFlashColor.A > 0f)
            {
                // The rate is alpha per second: from 1, a muzzleFlashReduction of 2 takes half a
                // second and 6.5 about 0.15.
                muzzleFlashColor = muzzleFlashColor with { A = MathF.Max(0f, muzzleFlashColor.A - muzzleFlashReduction * Time.Delta) };
                SetFlashColour(flash, muzzleFlashColor);
            }
            if (muzzleFlashColor.A <= 0f)
            {
                flash.Enabled = false;
                if (MuzzleParticle.IsPresent()) MuzzleParticle.SetActive(false);
            }
        }

        // Muzzle light.
        if (muzzleLightObj.IsPresent() && muzzleLightComponent.IsPresent())
        {
            var light = muzzleLightComponent;
            if (thirdPerson)
            {
                light.Enabled = false;
                light.Intensity = 0f;
            }
            else if (light.Enabled)
            {
                // The light holds its strength for muzzleLightDelay after the shot and only then
                // fades.
                if (light.Intensity > 0f && now - shootStartTime > muzzleLightDelay)
                    light.Intensity -= muzzleLightReduction * Time.Delta;
                if (light.Intensity <= 0f) light.Enabled = false;
            }
        }

        // Reload control.
        if (input != null && input.reloadPress && !reloading && ammo > 0 && doReload && bulletsLeft < bulletsPerClip
            && now - shootStartTime > fireRate && !fireHeld)
        {
            sprintReloadState = true;
            StartRoutine("Reload");
        }

        // Pull and melee come before the trigger test because they set doReleaseFire and
        // meleeActive. A release completed here can thus fire in the same frame.
        PullAndRelease(now, fireHeld, rotating);
        OffhandMelee(now, rotating);

        // Trigger.
        bool pulled = (fireHeld && !fireOnRelease && !meleeActive) || (fireOnRelease && doReleaseFire && !waterFireState);
        // Letting go allows the next semi-automatic shot or burst.
        if (!pulled)
        {
            semiState = false;
            burstHold = false;
        }
        else if (semiAuto)
        {
            if (!semiState)
            {
                Fire();
                // Must follow the call, as Fire turns a semi-automatic away once semiState is set.
                // The press is used up even if a gate refused the shot.
                semiState = true;
            }
        }
        else if (burstFire)
        {
            if (!burstState && !burstHold)
            {
                burstState = true;
                // Holding the button after a burst does not begin another; it has to be released
                // first. A burst already running goes on after release, since only burstState
                // keeps it alive.
                if (burstShotsFired < burstShots) burstHold = true;
            }
        }
        else Fire();

        // Burst run.
        if (burstState && burstFire)
        {
            // An interrupted burst loses its count, so the next one starts from zero.
            if (!canShoot || (IronsightsComponent != null && IronsightsComponent.reloading)
                || (inventory != null && inventory.switching) || now < startTime + readyTimeAmt)
            {
                burstState = false;
                burstShotsFired = 0;
            }
            // Fire is called every frame and its rate test spaces the shots. GunShot raises
            // burstShotsFired, so with burstShots 3 the run closes after the third round.
            if (burstShotsFired < burstShots) Fire();
            else
            {
                burstState = false;
                burstShotsFired = 0;
            }
        }

        if (now - shootStartTime > 0.2f) shooting = false;
    }

    /// <summary>
    /// Runs the hold, release and shot of a weapon that fires on letting go. With pullTime 0.5 and
    /// releaseTime 0.2, a tap at 10.0 starts its release just after 10.5 and sets doReleaseFire
    /// just after 10.7; a longer hold delays the release and raises fireHoldMult.
    /// </summary>
    void PullAndRelease(float now, bool fireHeld, bool rotating)
    {
        var walker = FPSWalkerComponent;
        var inventory = PlayerWeaponsComponent;
        if (!fireOnRelease || ammo < 1 || meleeActive || rotating) return;
        if (inventory != null && inventory.displayingGrenade) return;
        if (walker != null && (walker.holdingObject || walker.hideWeapon)) return;
        if (hideAnimState) return;

        bool offhandThrow = inventory != null && inventory.offhandThrowActive;
        bool grenadePull = inventory != null && inventory.grenadeWeapon == weaponNumber && inventory.pullGrenadeState;
        // A pull comes from the trigger or from the inventory's grenade request, and has to wait
        // until the previous shot and release are over.
        bool pulling = ((fireHeld && !offhandThrow) || grenadePull) && now - shootStartTime > fireRate && now > releaseTimer + releaseTime;
        bool reloadingWeapon = doReload && IronsightsComponent != null && IronsightsComponent.reloading;

        if (pulling)
        {
            if (fireHoldTimer < maxHoldTime)
            {
                // Strength grows with the hold: 1 second of a maxHoldTime of 2 gives 0.5.
                fireHoldTimer += Time.Delta;
                fireHoldMult = maxHoldTime > 0f ? MathX.Clamp01(fireHoldTimer / maxHoldTime) : 1f;
            }
            // Passes only on the first frame of a pull, as the three flags set below remain up for
            // the rest of it.
            if (!pullAnimState && !releaseAnimState)
            {
                WeaponAnimatorComponent?.FireTrigger("Pull");
                if (tpWeaponAnimType == 6 && PlayerModelAnim != null)
                {
                    PlayerModelAnim.FireTrigger("BowPull");
                    if (tpBowAnim != null && tpBowAnim.IsInitialised && !(walker != null && walker.prone)) tpBowAnim.FireTrigger("BowPull");
                }
                if (doCamPullAnim1) CameraTrigger(CamPullAnim1speed, "CamMeleeSwingRight");
                if (doCamPullAnim2) CameraTrigger(CamPullAnim2speed, "CamSwitch");
                PlayOther(pullSnd);
                pullTimer = now;
                pullAnimState = releaseAnimState = fireOnReleaseState = true;
                doReleaseFire = false;
            }
            // Ends the grenade request once its button is up, so that the next frame can move on
            // to the release.
            if (grenadePull && inventory != null && InputComponent != null && !InputComponent.grenadeHold) inventory.pullGrenadeState = false;
        }
        else if (fireOnReleaseState && now > pullTimer + pullTime && now > startTime + readyTimeAmt)
        {
            pullAnimState = false;
            releaseTimer = now;
            if (!reloadingWeapon)
            {
                WeaponAnimatorComponent?.FireTrigger("Fire");
                if (tpWeaponAnimType == 7 && PlayerModelAnim != null) PlayerModelAnim.FireTrigger("Throw");
                if (tpBowAnim != null && tpBowAnim.IsInitialised) tpBowAnim.FireTrigger("Release");
                if (doCamReleaseAnim1) CameraTrigger(CamReleaseAnim1speed, "CamMeleeSwingRight");
                if (doCamReleaseAnim2) CameraTrigger(CamReleaseAnim2speed, "CamSwitch");
            }
            fireOnReleaseState = false;
        }

        if (!fireOnReleaseState && now > releaseTimer + releaseTime)
        {
            if (releaseAnimState)
            {
                // A pull that ends during a reload is dropped without a shot.
                if (!reloadingWeapon)
                {
                    doReleaseFire = true;
                    otherfx?.Stop();
                }
                releaseAnimState = false;
            }
            if (inventory != null && inventory.offhandThrowActive && inventory.grenadeWeapon == weaponNumber)
                inventory.grenadeThrownState = true;
        }
    }

    /// <summary>
    /// Starts an offhand strike through Fire and ends it after meleeAttackTime. ShotStep reads
    /// meleeActive again after its waits, so meleeAttackTime has to outlast the sprint delay and
    /// offhandMeleeDelay together.
    /// </summary>
    void OffhandMelee(float now, bool rotating)
    {
        var walker = FPSWalkerComponent;
        var input = InputComponent;
        var inventory = PlayerWeaponsComponent;
        if (!offhandMeleeAttack || rotating) return;
        if (walker != null && (walker.holdingObject || walker.hideWeapon)) return;
        float lookY = MouseLookComponent?.inputY ?? 0f;
        // Looking down at -70 or below blocks the strike unless allowDownwardMelee is set.
        if (!(lookY > -70f || allowDownwardMelee)) return;

        // With meleeIfNoAmmo the fire button strikes too once the gun is completely empty, which
        // is why ControlStep holds back the empty click for such weapons.
        bool press = input != null && (input.meleePress
            || (meleeIfNoAmmo && !IsMelee && ammo == 0 && bulletsLeft == 0 && input.firePress));
        if (!meleeActive && press && now - shootStartTime > fireRate && now > lastMeleeTime + meleeAttackTime
            && !(inventory != null && inventory.offhandThrowActive) && fireHoldMult == 0f && now > startTime + readyTimeAmt
            && !(walker != null && walker.prone && walker.moving) && !burstState)
        {
            // Has to be set before Fire, whose ammunition, stance and sound choices depend on it.
            meleeActive = true;
            lastMeleeTime = now;
            meleeBlendState = true;
            // Clears the gun's schedule so that its fire rate does not hold up the strike.
            lastFireTime = nextFireTime = 0.0;
            StopRoutine("Reload");
            if (IronsightsComponent != null) IronsightsComponent.reloading = false;
            if (otherfx != null) otherfx.Clip = null;
            Fire();
        }
        if (meleeActive && now > lastMeleeTime + meleeAttackTime)
        {
            meleeActive = false;
            if (LoadsSingly && meleeBlendState) meleeBlendState = false;
        }
    }

    /// <summary>
    /// Eases the weapon's angles towards their target plus the pivot's vertical offset. The
    /// velocities must be stored back each frame, or the damping would start from rest every time.
    /// </summary>
    void EaseGunAngles()
    {
        float animY = WeaponPivotComponent != null ? WeaponPivotComponent.animOffsetTarg.Y : 0f;
        float dt = Time.Delta;
        var target = new Vector3(gunAnglesTarget.X, gunAnglesTarget.Y + animY, gunAnglesTarget.Z);
        float vx = gunAngleVel.X, vy = gunAngleVel.Y, vz = gunAngleVel.Z;
        var a = new Vector3(
            MathX.DampAngle(gunAngles.X, target.X, ref vx, 0.14f, dt),
            MathX.DampAngle(gunAngles.Y, target.Y, ref vy, 0.14f, dt),
            MathX.DampAngle(gunAngles.Z, target.Z, ref vz, 0.14f, dt));
        gunAngleVel = new Vector3(vx, vy, vz);
        gunAngles = a;
        Transform.LocalEuler = gunAngles;
    }

    void Flashlight(bool thirdPerson)
    {
        if (!useLight) return;
        bool zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        // In third person the beam follows the camera only while zoomed.
        if (spot.IsPresent() && mainCamTransform.IsPresent() && (!thirdPerson || zoomed))
        {
            var rot = lightBaseObj.IsPresent() ? lightBaseObj.Rotation : mainCamTransform.Rotation;
            if (flipLightFacing) rot *= Rotation.AboutAxis(180f, VectorX.Up);
            spot.Transform.SetPositionAndRotation(mainCamTransform.Position, rot);
        }
        var input = InputComponent;
        if (input != null && (input.flashlightPress || (input.zoomPress && useZoomSwitch)))
        {
            PlayOther(noammoSnd);
            lightOn = !lightOn;
            if (lightConeMesh.IsPresent()) lightConeMesh.Enabled = lightOn;
            if (spot.IsPresent()) spot.Enabled = lightOn;
            if (point.IsPresent()) point.Enabled = lightOn;
        }
    }

    /// <summary>
    /// Runs after the frame's updates, so the roll is added to the pose they leave. The flame comes
    /// before the time and unarmed tests and depends on FlameFlag alone.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (FlameFlag) RunFlameThrower();
        if (!(Time.Scale > 0f && Time.Delta > 0f && Time.SmoothDelta > 0f) || unarmed) return;

        float now = (float)Time.Now;
        bool canBackstab = FPSPlayerComponent != null && FPSPlayerComponent.canBackstab;
        bool zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        float target = 0f;
        // For fireRate seconds after a shot the weapon levels out. After that a possible backstab
        // outranks the blocking pose.
        if (now - shootStartTime >= fireRate)
            target = zoomIsBlock && zoomed ? (canBackstab ? backstabRoll : blockRoll) : (canBackstab ? backstabRoll : 0f);
        weapRollAmt = target;
        weapRollAmtSmoothed = MathX.DampAngle(weapRollAmtSmoothed, weapRollAmt, ref rollAngleVel, 0.1f, Time.Delta);
        float inputX = FPSWalkerComponent?.inputX ?? 0f;
        // Closes a share of the gap each frame: 0.14 of it at 0.02 seconds.
        strafeSmoothed += (inputX - strafeSmoothed) * MathX.Clamp01(7f * Time.SmoothDelta);
        float side = IronsightsComponent?.side ?? 0f;
        float animZ = WeaponPivotComponent != null ? WeaponPivotComponent.animOffsetTarg.Z : 0f;
        float bobZ = CamAndWeapAnimsComponent != null && IronsightsComponent != null
            ? CamAndWeapAnimsComponent.weapAngleAnim.Z * IronsightsComponent.weapAngleBobAmt.Z : 0f;
        rollRot = initialRollAngle + weapRollAmtSmoothed + side * rollSwayAmt + animZ - strafeSmoothed * strafeRoll - bobZ;

        if (!weaponMesh.IsPresent()) return;
        var mesh = weaponMesh.Transform;
        // Only the difference from the mesh's present roll is applied below, so the turn does not
        // build up from frame to frame.
        rollNeutralAngle = MathX.DeltaAngle(mesh.LocalEuler.Z, rollRot);
        // Turning about the muzzle shifts the mesh, so while aiming it creeps back to its starting
        // position at 0.05 units a second.
        if (zoomed && !zoomIsBlock)
            mesh.LocalPosition = mesh.LocalPosition.MoveTowards(weaponMeshInitalPos, 0.05f * Time.SmoothDelta);
        // Turning about the muzzle, or the shot origin if there is none, keeps that point still
        // while the weapon rolls. With neither, the mesh is not rolled.
        Transform? about = muzzleFlash.IsPresent() ? muzzleFlash : shotOrigin.IsPresent() ? shotOrigin : null;
        if (about != null && rollNeutralAngle != 0f) mesh.RotateAround(about.Position, mesh.Forward, rollNeutralAngle);
    }
}
