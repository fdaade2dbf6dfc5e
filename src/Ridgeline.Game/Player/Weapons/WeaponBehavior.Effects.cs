using System.Collections;
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

// What a shot looks like: muzzle flash and light, muzzle and barrel smoke, tracers and ejected shells.
// The shot routine starts these by name; the per-frame loop fades the flash and light out again.
public partial class WeaponBehavior
{
    static readonly WaitSeconds BarrelSmokeDelay = new(0.45f);

    bool FxThirdPerson => MouseLookComponent.IsPresent() && MouseLookComponent.thirdPerson;
    bool FxUnderWater => FPSWalkerComponent.IsPresent() && FPSWalkerComponent.holdingBreath;
    bool FxZoomed => FPSPlayerComponent.IsPresent() && FPSPlayerComponent.zoomed;
    bool FxDzAiming => MouseLookComponent.IsPresent() && MouseLookComponent.dzAiming;
    bool FxReloading => IronsightsComponent.IsPresent() && IronsightsComponent.reloading;

    /// <summary>
    /// Camera position, plus its right and up axes times the offset's x and y (left out when <paramref name="sideAndUp"/> is
    /// false), plus its forward axis times <see cref="smokeForward"/>, plus the look direction times the offset's z.
    /// </summary>
    Vector3 FxSmokePosition(Vector3 offset, bool sideAndUp)
    {
        var cam = mainCamTransform;
        if (!cam.IsPresent()) return myTransform.IsPresent() ? myTransform.Position : Transform.Position;
        var p = cam.Position + cam.Forward * smokeForward + weaponLookDirection * offset.Z;
        if (sideAndUp) p += cam.Right * offset.X + cam.Up * offset.Y;
        return p;
    }

    // In the third-person view the shot's effects wait for the muzzle to be out, unless a reload takes over.
    bool FxWaitsForMuzzle => !muzzActive && FxThirdPerson && !FxReloading;

    // Started with every shot: reusable steps, so a shot builds no routine of its own.

    /// <summary>One shot's muzzle flash: light, smoke, the flash's tint and a random roll.</summary>
    public RoutineStep MuzzFlash() => new MuzzFlashStep(this);

    sealed class MuzzFlashStep(WeaponBehavior weapon) : RoutineStep
    {
        protected override bool Next()
        {
            if (State == 0)
            {
                if (!weapon.muzzleFlash.IsPresent()) return false;
                State = 1;
            }
            if (weapon.FxWaitsForMuzzle) return true;
            weapon.ShowMuzzleFlash();
            return false;
        }
    }

    void ShowMuzzleFlash()
    {
        bool underWater = FxUnderWater;
        bool thirdPerson = FxThirdPerson;
        if (!underWater)
        {
            if (muzzleLightObj.IsPresent() && !thirdPerson)
            {
                muzzleLightComponent ??= muzzleLightObj.Get<Light>();
                if (muzzleLightComponent.IsPresent())
                {
                    muzzleLightComponent.Enabled = true;
                    muzzleLightComponent.Intensity = 8f;
                }
            }
            if (useMuzzleSmoke && muzzleSmokeParticles.IsPresent())
            {
                muzzleSmokeColor = muzzleSmokeColor.WithAlpha(muzzleSmokeAlpha);
                muzzleSmokeComponent?.SetColour(MeshRenderer.TintColourName, muzzleSmokeColor);
                muzzleSmokeParticles.InitialColour = muzzleSmokeColor;
                if (!thirdPerson) muzzleSmokeParticles.Transform.Position = FxSmokePosition(muzzleSmokeOffset, sideAndUp: !FxZoomed);
                muzzleSmokeParticles.Emit(WeaponEffects.EmitCount(muzzleSmokeParticles));
            }
        }

        if (barrelSmokeParticles.IsPresent() && bulletsJustFired >= barrelSmokeShots && !barrelSmokeActive)
        {
            barrelSmokeActive = true;
            StartRoutine(nameof(BarrelSmoke));
        }

        var rgb = underWater && PlayerWeaponsComponent.IsPresent() ? PlayerWeaponsComponent.waterMuzzleFlashColor : Colour.White;
        muzzleFlashColor = new Colour(rgb.R, rgb.G, rgb.B, Rand.Range(0.4f, 0.5f));

        if (muzzleRendererComponent.IsPresent())
        {
            SetFlashColour(muzzleRendererComponent, muzzleFlashColor);
            muzzleRendererComponent.Enabled = true;
        }

        if (thirdPerson && MuzzleParticleTP.IsPresent()) MuzzleParticleTP.SetActive(true);
        if (MuzzleParticle.IsPresent()) MuzzleParticle.SetActive(true);

        if (!thirdPerson)
        {
            // The flash can be gone by the time a delayed flash shows.
            if (muzzleFlash.IsPresent()) muzzleFlash.LocalRotation = Rotation.AboutAxis(Rand.Value * 360f, Vector3.UnitZ);
        }
        else if (muzzleRendererComponent.IsPresent())
            muzzleRendererComponent.Transform.Rotate(Vector3.UnitZ, Rand.Value * 360f, inLocalSpace: true);
    }

    /// <summary>
    /// The flash's additive tint, and its see-through amount with it: the tint alone only brightens the quad,
    /// so without this the flash would stay a solid square of its base colour until it is switched off.
    /// </summary>
    internal static void SetFlashColour(MeshRenderer flash, Colour tint)
    {
        flash.SetColour(MeshRenderer.TintColourName, tint);
        flash.Colour = flash.Colour with { A = MathX.Clamp(tint.A * FlashOpacityPerTint, 0f, 1f) };
    }

    const float FlashOpacityPerTint = 2f;

    /// <summary>Lingering smoke from the barrel after a string of shots; ends early on a sprint, throw or melee swing.</summary>
    public IEnumerator BarrelSmoke()
    {
        while (!muzzActive && FxThirdPerson) yield return null;
        barrelSmokeTime = (float)Time.Now;
        yield return BarrelSmokeDelay;

        while (Time.Now < barrelSmokeTime + barrelSmokeDuration)
        {
            float now = (float)Time.Now;
            bool sprinting = FPSWalkerComponent.IsPresent() && FPSWalkerComponent.sprintActive;
            bool throwing = PlayerWeaponsComponent.IsPresent() && PlayerWeaponsComponent.offhandThrowActive;
            if (now <= lastMeleeTime + meleeAttackTime || sprinting || throwing)
            {
                barrelSmokeActive = false;
                yield break;
            }

            bool fireHeld = InputComponent.IsPresent() && InputComponent.fireHold && !FxReloading;
            // While the trigger stays down the smoke waits out the first tenth of a second of the burst.
            if (!fireHeld || now - shootStartTime > 0.1f)
            {
                bool placed = true;
                if (!FxThirdPerson)
                {
                    if (barrelSmokeParticles.IsPresent())
                        barrelSmokeParticles.Transform.Position = FxSmokePosition(barrelSmokeOffset, sideAndUp: !(FxZoomed && !FxDzAiming));
                }
                else if (thirdPersonSmokePos.IsPresent() && barrelSmokeParticles.IsPresent())
                {
                    barrelSmokeParticles.Transform.Position = thirdPersonSmokePos.Position;
                }
                else
                {
                    placed = barrelSmokeParticles.IsPresent();
                }
                if (placed && Time.Scale > 0f && barrelSmokeParticles.IsPresent())
                    barrelSmokeParticles.Emit(WeaponEffects.EmitCount(barrelSmokeParticles));
            }
            yield return null;
        }
        barrelSmokeActive = false;
    }

    /// <summary>A tracer along one bullet (the routine's argument is its direction), first-person view only.</summary>
    public RoutineStep<Vector3> EmitTracers() => new TracerStep(this);

    sealed class TracerStep(WeaponBehavior weapon) : RoutineStep<Vector3>
    {
        protected override bool Next()
        {
            if (weapon.FxWaitsForMuzzle) return true;
            weapon.EmitTracer(Argument);
            return false;
        }
    }

    void EmitTracer(Vector3 tracerDirection)
    {
        if (FxThirdPerson) return;

        var cam = mainCamTransform;
        if (!cam.IsPresent()) return;
        var o = cam.Position + cam.Up * tracerOffset.Y + cam.Forward * smokeForward + weaponLookDirection * tracerOffset.Z;
        if (!FxZoomed) o += cam.Right * tracerOffset.X;
        tracerOrigin = o;

        if (WeaponEffectsComponent.IsPresent())
            WeaponEffectsComponent.BulletTracers(weaponLookDirection + tracerDirection, o, tracerDist, tracerSwimDist, isPlayer: true);
    }

    /// <summary>Ejects a pooled shell casing from the eject point with a randomised push and spin.</summary>
    public RoutineStep SpawnShell() => new ShellStep(this);

    sealed class ShellStep(WeaponBehavior weapon) : RoutineStep
    {
        protected override bool Next()
        {
            if (State == 0)
            {
                if (weapon.FxWaitsForMuzzle) return true;
                State = 1;
                if (weapon.shellEjectDelay > 0f)
                {
                    Wait = Seconds(weapon.shellEjectDelay);
                    return true;
                }
            }
            weapon.EjectShell();
            return false;
        }
    }

    void EjectShell()
    {
        bool thirdPerson = FxThirdPerson;
        Transform? eject = thirdPerson
            ? shellEjectPositionTP
            : shellEjectPositionZoom.IsPresent() && FxZoomed && !FxDzAiming ? shellEjectPositionZoom : shellEjectPosition;
        if (!eject.IsPresent()) return;
        shellEjectPos = eject;

        var pool = PelmarObjectPool.instance;
        if (!pool.IsPresent()) return;
        var spawned = pool.SpawnPooledObj(shellRBPoolIndex, eject.Position, eject.Rotation);
        if (spawned == null) return;
        shell = spawned;

        var scale = shellScale;
        if (thirdPerson) scale *= shellScale.X > 3f ? 0.65f : 1.5f;
        spawned.Transform.LocalScale = scale;

        var ejection = spawned.Get<ShellEjection>();
        var body = spawned.Get<RigidBody>();
        if (ejection != null)
        {
            ejection.StopAllRoutines();
            ejection.playerObj = playerObj;
            ejection.dzAiming = FxDzAiming;
            ejection.PlayerRigidbodyComponent = FPSWalkerComponent.IsPresent() ? FPSWalkerComponent.RigidbodyComponent : playerObj?.Get<RigidBody>();
            ejection.WeaponBehaviorComponent = this;
            ejection.RigidbodyComponent = body;
            ejection.FPSPlayerComponent = FPSPlayerComponent;
            ejection.gunObj = Object;
            ejection.RBPoolIndex = shellRBPoolIndex;
        }

        // Onto the gun model, keeping the eject pose. The shell stays active throughout: switching it off and on would
        // only take its body out of the simulation and put it back, which costs a new body every shot.
        spawned.Transform.SetParent(null);
        spawned.Transform.SetParent(eject.Parent);

        if (body.IsPresent())
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.MaxAngularVelocity = ShellEjection.SpinLimit;

            shellEjectDirection = new Vector3(
                shellSide * (0.7f + 0.4f * Rand.Value),
                shellUp * (0.6f + 0.5f * Rand.Value),
                shellForward * (0.4f + 0.2f * Rand.Value));
            Vector3 impulse = thirdPerson
                ? eject.TransformDirection(shellEjectDirection) * shellForce * (shellScale.X < 3f ? 1.5f : 1f)
                : (myTransform ?? Transform).TransformDirection(shellEjectDirection) * shellForce;
            body.Push(impulse, PushMode.Impulse);
        }

        ejection?.InitializeShell();
    }
}
