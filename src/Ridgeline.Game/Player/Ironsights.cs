/*
 * Decides on every running update whether the player is aiming, picks a view angle, a bob strength
 * and a gun pose to match, and eases toward them. OnCreate gathers the player, camera and weapon
 * components; OnUpdate then handles recoil, field of view, aim state and pose in that order and
 * ends in PlaceGun. Recoil and field of view come before the aim test, so they use the aimed flag
 * and nextFov left by the previous update. Public fields are the link to other components: the
 * camera reads the bob scales eased here, while offsets such as switchMove and jumpAmt are only
 * added up here.
 */
using System.Numerics;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

public enum zoomType { hold, toggle, both }

/// <summary>
/// Positions the held weapon between its hip and aimed poses with the walking bob, and eases the main camera's
/// field of view toward what the current state asks for (the weapon's zoom while aimed, <see cref="defaultFov"/> otherwise).
/// </summary>
public class Ironsights : Behaviour
{
    // ---- companions ----
    public SmoothMouseLook? SmoothMouseLook;
    public CamAndWeapAnims? CamAndWeapAnimsComponent;
    public Animator? CamAndWeapAnimator;
    public PlayerWeapons? PlayerWeaponsComponent;
    public FPSRigidBodyWalker? FPSWalker;
    public FPSPlayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public WeaponPivot? WeaponPivotComponent;
    public Component? GunAnimationComponent;
    public CameraControl? CameraControlComponent;
    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    public SceneObject? CameraObj;
    public SceneObject? WeapCameraObj;
    public SceneObject? gunObj;
    public Transform? gun;

    // ---- weapon position ----
    /// <summary>Kick back along the view axis: target, current and spring velocity.</summary>
    public float recoilZTarget, recoilZ, recoilZVel;
    public Vector3 nextPos;
    public Vector3 newPos;
    public Vector3 bobPos;
    public Vector3 dampVel;
    public Vector3 tempGunPos;

    // ---- field of view ----
    public float defaultFov = 75f;
    public float sprintFov = 85f;
    public float weaponCamFovDiff = 20f;
    /// <summary>
    /// The target is chosen late in OnUpdate and used at the start of the next one, so a change of
    /// aim reaches the camera one update later.
    /// </summary>
    public float nextFov = 75f;
    public float newFov = 75f;
    /// <summary>
    /// Rewritten on every running update to 0.09 aimed or 0.18 at the hip, so a value set from
    /// outside does not last. The initial 0.15 serves only the first easing, which runs before
    /// either branch has set it.
    /// </summary>
    public float FovSmoothSpeed = 0.15f;
    public float dampFOV;

    /// <summary>
    /// While aimed, selects the weapon's zoomFOVDz over both its normal and its third-person zoom.
    /// </summary>
    public bool dzAiming;
    public zoomType zoomMode = zoomType.both;
    public float zoomSensitivity = 0.5f;
    public SoundClip? sightsUpSnd;
    public SoundClip? sightsDownSnd;
    /// <summary>
    /// True while the gun is down and the raise sound is still due, false once the sights are up.
    /// It flips even when no sound plays, so each sound is tried once per change rather than on
    /// every update.
    /// </summary>
    public bool zoomSfxState = true;
    public bool reloading;

    // ---- bob sets: position (sideways, up), angles (yaw, pitch, roll), speed ----
    public Vector2 walkPositionBob = new(1f, 1f);
    public Vector3 walkAngleBob = new(1f, 1f, 1f);
    public float walkBobSpeed = 1f;
    public Vector2 sprintPositionBob = new(1.6f, 1.4f);
    public Vector3 sprintAngleBob = new(1.6f, 1.4f, 1.6f);
    public float sprintBobSpeed = 1f;
    public Vector2 crouchPositionBob = new(0.7f, 0.7f);
    public Vector3 crouchAngleBob = new(0.7f, 0.7f, 0.7f);
    public float crouchBobSpeed = 1f;
    public Vector2 pronePositionBob = new(1.2f, 0.6f);
    public Vector3 proneAngleBob = new(1.5f, 0.8f, 1.5f);
    public float proneBobSpeed = 1f;
    public Vector2 zoomPositionBob = new(0.25f, 0.25f);
    public Vector3 zoomAngleBob = new(0.25f, 0.25f, 0.25f);
    public float zoomBobSpeed = 1f;
    public float zoomBobSpeedCrouch = 1f;
    public float swimBobSpeedFactor = 0.6f;
    public float swimBobSpeedAmt = 1f;
    public float moveInputAmt;
    public float moveInputSpeed = 4f;
    /// <summary>Scales of the camera bob read by the camera.</summary>
    public Vector2 camPositionBobAmt = Vector2.One;
    public Vector3 camAngleBobAmt = Vector3.One;
    public Vector2 weapPositionBobAmt = Vector2.One;
    public Vector3 weapAngleBobAmt = Vector3.One;

    // ---- roll settings read by the camera ----
    public float sprintStrafeRoll = 2f;
    public float walkStrafeRoll = 1.5f;
    public float lookRoll = 0.5f;
    public float btLookRoll = 0.1f;
    public float swimLookRoll = 0.8f;
    public float rollReturnSpeed = 4f;
    public float rollReturnSpeedSwim = 2f;

    public float idleBobAmt = 1f;
    public float swimBobAmt = 1f;
    public float strafeSideAmt = 1f;
    public float pivotBobAmt = 1f;
    public float horizontalGunPosAmt;
    /// <summary>
    /// Sideways sprint offset, kept apart from the pose because it moves at its own rate of 16
    /// units a second.
    /// </summary>
    public float sprintXPositionAmt;
    public float gunup;
    public float gunRunUp = 1f;
    public float yDampSpeed;
    public float yDampSpeedAmt;
    public float zDampSpeed;
    public float bobDampSpeed;
    public float bobMove;
    public float sideMove;
    /// <summary>Vertical offset while a weapon switch lowers the gun (written by the inventory).</summary>
    public float switchMove;
    public float climbMove;
    public float jumpmove;
    /// <summary>Landing dip from the camera.</summary>
    public float jumpAmt;
    public float idleX;
    public float idleY;
    public float side;
    public float raise;
    /// <summary>How far a mission's pose (a run, a reload in cover) lowers the gun.</summary>
    public float poseDrop;
    public SoundSource? aSource;
    public Transform? pivot;
    public float pivotAmt;
    public Vector3 dampVel2;
    public Vector3 rotateAmtNeutral;

    /// <summary>Whether the aimed pose and zoom are in force this frame.</summary>
    public bool aimed;

    /// <summary>
    /// The shootStartTime last read from the weapon. NaN means no weapon has been read yet, so the
    /// first reading is only stored and gives no kick.
    /// </summary>
    float _lastShotSeen = float.NaN;

    Camera? _mainCam;
    Camera? _weaponCam;

    protected override void OnCreate()
    {
        playerObj = Object;
        FPSWalker = Object.Get<FPSRigidBodyWalker>();
        FPSPlayerComponent = Object.Get<FPSPlayer>();
        InputComponent = Object.Get<InputControl>();
        _mainCam = Camera.Main;
        if (_mainCam.IsPresent())
        {
            CameraControlComponent = _mainCam.Object.Get<CameraControl>();
            // The camera's parent carries the look and animation components, so it stands in for
            // CameraObj unless one was assigned.
            var parent = _mainCam.Transform.Parent;
            if (!CameraObj.IsPresent() && parent != null) CameraObj = parent.Object;
        }
        if (CameraObj.IsPresent())
        {
            SmoothMouseLook = CameraObj.Get<SmoothMouseLook>();
            CamAndWeapAnimsComponent = CameraObj.Get<CamAndWeapAnims>();
            if (!CamAndWeapAnimator.IsPresent()) CamAndWeapAnimator = CameraObj.Get<Animator>();
        }
        if (!weaponObj.IsPresent()) weaponObj = World.Find("FPS Weapons");
        if (weaponObj.IsPresent())
        {
            PlayerWeaponsComponent = weaponObj.Get<PlayerWeapons>();
            WeaponPivotComponent = weaponObj.GetInChildren<WeaponPivot>(true);
        }
        if (!WeapCameraObj.IsPresent()) WeapCameraObj = World.Find("Weapon Camera");
        if (WeapCameraObj.IsPresent()) _weaponCam = WeapCameraObj.Get<Camera>();

        aSource = Object.Add<SoundSource>();
        aSource.PositionalBlend = 0f;
        aSource.PlayOnEnable = false;
        PlayIdleAnim();
        // The first update eases toward nextFov before choosing a new one, so it must already hold
        // a usable value here.
        newFov = nextFov = ValidFov(defaultFov, 75f);
    }

    public void PlayWalkingAnim() => SetAnimBools(walking: true, idle: false, sprinting: false);
    public void PlayIdleAnim() => SetAnimBools(walking: false, idle: true, sprinting: false);
    public void PlaySprintingAnim() => SetAnimBools(walking: false, idle: false, sprinting: true);

    /// <summary>
    /// All three flags are written together because setting one does not clear the others; each
    /// caller passes exactly one true.
    /// </summary>
    void SetAnimBools(bool walking, bool idle, bool sprinting)
    {
        if (!CamAndWeapAnimator.IsPresent()) return;
        CamAndWeapAnimator.SetBool("Walking", walking);
        CamAndWeapAnimator.SetBool("Idle", idle);
        CamAndWeapAnimator.SetBool("Sprinting", sprinting);
    }

    /// <summary>A usable field of view: finite and within what a camera can show, else the fallback.</summary>
    public static float ValidFov(float fov, float fallback)
    {
        // Zero, negative, NaN and infinite values take the fallback, which is clamped too, so an
        // unset zoom of 0 gives the caller's default rather than the narrowest view.
        if (!float.IsFinite(fov) || fov <= 0f) return MathX.Clamp(fallback, Camera.MinFieldOfView, Camera.MaxFieldOfView);
        return MathX.Clamp(fov, Camera.MinFieldOfView, Camera.MaxFieldOfView);
    }

    /// <summary>
    /// Refreshes the cached weapon from the inventory. When the inventory has no current weapon the
    /// last one found stays in use, and the result is null only when that one is gone too.
    /// </summary>
    WeaponBehavior? CurrentWeapon()
    {
        if (PlayerWeaponsComponent.IsPresent() && PlayerWeaponsComponent.CurrentWeaponBehaviorComponent.IsPresent())
            WeaponBehaviorComponent = PlayerWeaponsComponent.CurrentWeaponBehaviorComponent;
        return WeaponBehaviorComponent.IsPresent() ? WeaponBehaviorComponent : null;
    }

    /// <summary>The aimed state: aiming, alive, the weapon ready since its switch, no reload, and a real weapon slot.</summary>
    public bool IsAimed()
    {
        var player = FPSPlayerComponent;
        // The hit point test is strict, so a player at exactly 1 is not aimed; written as a
        // negated comparison, it also refuses NaN.
        if (!player.IsPresent() || !player.zoomed || !(player.hitPoints > 1f) || reloading) return false;
        var w = CurrentWeapon();
        // With a readyTimeAmt of 0.5, a weapon whose startTime is 10 can be aimed only after 10.5.
        // With no weapon the test is skipped, so callers must expect to be aimed with a null
        // weapon.
        if (w.IsPresent() && Time.Now - w.startTime <= w.readyTimeAmt) return false;
        if (PlayerWeaponsComponent.IsPresent() && PlayerWeaponsComponent.currentWeapon == 0) return false;
        return true;
    }

    protected override void OnUpdate()
    {
        // A pause leaves recoil, view and pose exactly as they were, and keeps a zero time step
        // out of the easing below.
        if (!(Time.Scale > 0f) || !(Time.Delta > 0f)) return;
        float dt = Time.Delta;
        if (!_mainCam.IsPresent()) _mainCam = Camera.Main;
        var walker = FPSWalker;
        var w = CurrentWeapon();

        // 1. Kick back along the view axis on each new shot, easing back.
        if (w.IsPresent())
        {
            // The 0.05 s window keeps a weapon switch from counting as a shot: the new weapon's
            // shootStartTime differs from the stored one but is normally old. Kicks are added, so
            // quick shots build up before recoilZ eases back. NaN differs from every number, hence
            // its own test.
            if (w.shootStartTime != _lastShotSeen && Time.Now - w.shootStartTime < 0.05f && !float.IsNaN(_lastShotSeen))
                recoilZ += aimed ? w.kickBackAmtZoom : w.kickBackAmtUnzoom;
            _lastShotSeen = w.shootStartTime;
        }
        recoilZ = MathX.Damp(recoilZ, recoilZTarget, ref recoilZVel, 0.25f, dt);

        // 2. Field of view.
        if (_mainCam.IsPresent())
        {
            // Easing starts from what the camera shows now, not from newFov, so a view angle set
            // by another component is carried on from smoothly.
            float current = ValidFov(_mainCam.FieldOfView, defaultFov);
            newFov = ValidFov(MathX.Damp(current, nextFov, ref dampFOV, FovSmoothSpeed, dt), current);
            // Uses the angle from before this update's easing: with the main view at 75 and the
            // default difference of 20, the weapon camera gets 55.
            if (_weaponCam.IsPresent())
                _weaponCam.FieldOfView = MathX.Clamp(current - weaponCamFovDiff, Camera.MinFieldOfView, Camera.MaxFieldOfView);
            _mainCam.FieldOfView = newFov;
        }

        bool thirdPerson = CameraControlComponent.IsPresent() && CameraControlComponent.thirdPersonActive;
        bool wasAimed = aimed;
        aimed = IsAimed();
        // Unarmed and melee weapons make no sights sound; a non-zero swing delay is what marks
        // melee here.
        bool quietWeapon = w.IsPresent() && (w.unarmed || w.meleeSwingDelay != 0f);

        Vector3 pose;
        if (aimed)
        {
            // 3. Aimed: the weapon's zoom, tighter easing, slower walking.
            float fov = w.IsPresent() ? w.zoomFOV : defaultFov;
            if (w.IsPresent() && thirdPerson && w.zoomFOVTp > 0f) fov = w.zoomFOVTp;
            // Comes last so that it overrides the third-person zoom chosen just above.
            if (w.IsPresent() && dzAiming) fov = w.zoomFOVDz;
            nextFov = ValidFov(fov, defaultFov);
            FovSmoothSpeed = 0.09f;
            if (walker.IsPresent()) walker.zoomSpeed = true;
            bool backstab = FPSPlayerComponent.IsPresent() && FPSPlayerComponent.canBackstab;
            pose = !w.IsPresent() ? Vector3.Zero
                : backstab ? new Vector3(w.backstabXPosition, w.backstabYPosition, w.backstabZPosition)
                : new Vector3(w.zoomXPosition, w.zoomYPosition, w.zoomZPosition);
            EaseBob(zoomPositionBob, zoomAngleBob, dt);
            if (zoomSfxState)
            {
                zoomSfxState = false;
                if (!quietWeapon && sightsUpSnd != null && aSource.IsPresent())
                {
                    // Pitch follows the time scale, so at half speed the sound plays at half
                    // pitch.
                    aSource.Pitch = Time.Scale;
                    aSource.PlayOnce(sightsUpSnd, 1f);
                }
            }
            // The aimed pose does not use this offset, but it still runs down so that lowering the
            // sights does not bring back an old sprint shift.
            sprintXPositionAmt = MathX.MoveTowards(sprintXPositionAmt, 0f, 16f * dt);
        }
        else
        {
            // 4. Hip: the default view and the bob of the walker's state.
            nextFov = ValidFov(defaultFov, 75f);
            FovSmoothSpeed = 0.18f;
            if (walker.IsPresent()) walker.zoomSpeed = false;
            if (wasAimed || !zoomSfxState)
            {
                if (!zoomSfxState && !quietWeapon && sightsDownSnd != null && aSource.IsPresent())
                {
                    aSource.Pitch = Time.Scale;
                    aSource.PlayOnce(sightsDownSnd, 1f);
                }
                zoomSfxState = true;
            }
            pose = w.IsPresent() ? new Vector3(w.unzoomXPosition, w.unzoomYPosition, w.unzoomZPosition) : Vector3.Zero;
            bool running = walker.IsPresent() && walker.canRun;
            bool moving = walker.IsPresent() && walker.moving;
            if (running)
            {
                // At 60 updates a second one step is about 0.27 units, so the fallback of 0.075 is
                // reached at once; PlaceGun's easing is what softens the move.
                sprintXPositionAmt = MathX.MoveTowards(sprintXPositionAmt, w.IsPresent() ? w.sprintXPosition : 0.075f, 16f * dt);
                if (w.IsPresent()) pose += new Vector3(0f, w.sprintYPosition, w.sprintZPosition);
                EaseBob(sprintPositionBob, sprintAngleBob, dt);
                PlaySprintingAnim();
            }
            else
            {
                sprintXPositionAmt = MathX.MoveTowards(sprintXPositionAmt, 0f, 16f * dt);
                // Prone is tested before crouched, so it wins when both are set, and it changes
                // only the bob, not the pose.
                if (walker.IsPresent() && walker.prone) EaseBob(pronePositionBob, proneAngleBob, dt);
                else if (walker.IsPresent() && walker.crouched)
                {
                    EaseBob(crouchPositionBob, crouchAngleBob, dt);
                    // Walking while crouched replaces the still crouch offset, sideways part
                    // included, instead of adding to it.
                    if (w.IsPresent()) pose += moving ? new Vector3(0f, w.crouchWalkYPosition, 0f) : new Vector3(w.crouchXPosition, w.crouchYPosition, 0f);
                }
                else
                {
                    EaseBob(walkPositionBob, walkAngleBob, dt);
                    if (moving && w.IsPresent()) pose += new Vector3(0f, w.walkYPosition, 0f);
                }
                // The animator flags are set only at the hip; during aiming the last one chosen
                // stays in force.
                if (moving) PlayWalkingAnim(); else PlayIdleAnim();
            }
            pose.X += sprintXPositionAmt;
        }

        PlaceGun(pose, dt);
    }

    void EaseBob(Vector2 position, Vector3 angles, float dt)
    {
        // At 60 updates a second this covers a tenth of the remaining gap. The clamp matters for
        // steps longer than a sixth of a second, which would otherwise overshoot the target.
        float f = MathX.Clamp01(dt * 6f);
        camPositionBobAmt = Vector2.Lerp(camPositionBobAmt, position, f);
        camAngleBobAmt = Vector3.Lerp(camAngleBobAmt, angles, f);
        weapPositionBobAmt = Vector2.Lerp(weapPositionBobAmt, position, f);
        weapAngleBobAmt = Vector3.Lerp(weapAngleBobAmt, angles, f);
    }

    /// <summary>5. The gun's local position: its pose plus bob, switch, climb and landing offsets and the look sway.</summary>
    void PlaceGun(Vector3 pose, float dt)
    {
        if (!gun.IsPresentTransform()) return;
        var anims = CamAndWeapAnimsComponent;
        var bob = anims.IsPresent() ? anims.weapPosAnim : Vector3.Zero;
        bobPos = new Vector3(bob.X * weapPositionBobAmt.X, bob.Y * weapPositionBobAmt.Y, 0f);
        // This local hides the field of the same name, which plays no part in the gun's height.
        float idleY = anims.IsPresent() ? anims.idleSway * idleBobAmt : 0f;
        // All offsets raise the gun when positive except poseDrop, which is subtracted and so
        // lowers it.
        float up = bobPos.Y + switchMove + climbMove + jumpAmt + jumpmove + idleY + raise - poseDrop;
        nextPos = new Vector3(pose.X + bobPos.X + side, pose.Y + up, pose.Z + recoilZ);
        // This short easing turns the sudden pose changes made in OnUpdate into movement, and
        // recoil, bob and switch offsets pass through it as well.
        newPos = MathX.Damp(newPos, nextPos, ref dampVel, 0.05f, dt);
        // newPos feeds the next update's easing, so one non-finite result would carry on from
        // there; jumping to the target breaks the chain.
        if (!float.IsFinite(newPos.X) || !float.IsFinite(newPos.Y) || !float.IsFinite(newPos.Z)) newPos = nextPos;
        // The pose fields are the weapon's own hip and aim positions, so they set the slot's place outright;
        // the selection's temporary drop is overwritten here as the gun comes up.
        gun.LocalPosition = newPos;
    }
}
