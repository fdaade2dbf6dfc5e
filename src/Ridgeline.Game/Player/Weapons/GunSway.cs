/*
 * Turns this object to the view each frame and measures how far the view runs ahead of trailing
 * copies of its own angles. OnUpdate picks limits and rates from what the player is doing,
 * compares the view with the copies, and clamps the lag into the side and raise of Ironsights.
 * Then it moves the copies on and writes the rotation with kick and lean. It relies on the
 * references OnCreate finds; without a camera pivot or a current weapon the rotation is left
 * alone.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// Gives "FPS Weapons" the view pivot's rotation every frame, with a look lag handed to the aiming code,
/// a roll kick after shots and a roll from leaning.
/// </summary>
public class GunSway : Behaviour
{
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public Ironsights? IronsightsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public FPSPlayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public CameraControl? CameraControlComponent;
    public SceneObject? cameraObj;
    public SceneObject? playerObj;
    public Transform? myTransform;

    public float dampSpeed = 0.001f;
    public float dampVelocity1, dampVelocity2, dampVelocity6, dampVelocity7;
    public Vector3 targetRotation;
    /// <summary>
    /// Trails targetRotation with dampSpeed as its smoothing time; the gap between the two is the
    /// look lag.
    /// </summary>
    public Vector3 targetRotation2;
    public float targetRotationRoll, targetRotationPitch;
    public Vector3 tempEulerAngles;

    public float localSide, localRaise;
    public float swingAmt = 0.035f;
    public float swingSpeed = 9f;
    public float localRoll, localPitch, rollSpeed;
    public float zAxis1, zAxis2;
    public float gunBobRoll = 10f;
    public float gunBobYaw = 16f;
    public float swayAmount = 1f;
    public float swayVal = 1f;
    public float rollSwayAmount = 1f;
    public float walkBobYawAmount = 1f;
    public float walkBobRollAmount = 1f;
    public float sprintBobYawAmount = 1f;
    public float sprintBobRollAmount = 1f;
    public bool dzAiming;
    public float zDampVel, zDamp;

    protected override void OnCreate()
    {
        myTransform = Transform;
        var cam = Camera.Main;
        CameraControlComponent = cam?.Object.Get<CameraControl>();
        playerObj = CameraControlComponent?.playerObj ?? World.Find("FPS Player");
        cameraObj = cam?.Transform.Parent?.Object;
        if (playerObj.IsPresent())
        {
            FPSWalkerComponent = playerObj.Get<FPSRigidBodyWalker>();
            IronsightsComponent = playerObj.Get<Ironsights>();
            FPSPlayerComponent = playerObj.Get<FPSPlayer>();
            InputComponent = playerObj.Get<InputControl>();
        }
    }

    static float Signed(float a) => a > 180f ? a - 360f : a;

    protected override void OnUpdate()
    {
        WeaponBehaviorComponent = FPSPlayerComponent?.WeaponBehaviorComponent;
        bool zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        swayVal = zoomed ? swayAmount * 0.5f : swayAmount;
        var wb = WeaponBehaviorComponent;
        float dt = Time.Delta;
        // Returns before the divisions by dt below; while time stands still the last rotation and
        // lag stay in place.
        if (Time.Scale <= 0f || dt <= 0f || wb == null || !cameraObj.IsPresent()) return;

        var walker = FPSWalkerComponent;
        if (walker != null && walker.canRun)
        {
            swingAmt = 0.02f * swayVal * wb.swayAmountUnzoomed;
            swingSpeed = 0.000025f * swayVal * wb.swayAmountUnzoomed;
            rollSpeed = 0f;
            // Bob amounts move by 60 a second until they pass their limit: yaw from -16 to 12
            // takes about 0.47 s at the default scale.
            if (gunBobYaw < 12f * sprintBobYawAmount) gunBobYaw += 60f * dt;
            if (gunBobRoll < 15f * sprintBobRollAmount) gunBobRoll += 60f * dt;
        }
        else
        {
            if (gunBobYaw > -16f * walkBobYawAmount) gunBobYaw -= 60f * dt;
            if (gunBobRoll > 15f * walkBobRollAmount) gunBobRoll -= 60f * dt;
            bool reloading = IronsightsComponent != null && IronsightsComponent.reloading;
            // A reload or a melee swing takes the unzoomed rates even while zoomed.
            if (zoomed && !reloading && wb.meleeSwingDelay == 0f)
            {
                swingAmt = 0.025f * swayVal * wb.swayAmountZoomed;
                swingSpeed = 0.0001f * swayVal * wb.swayAmountZoomed;
                rollSpeed = 0.075f * rollSwayAmount * wb.swayAmountZoomed;
            }
            else
            {
                swingAmt = 0.035f * swayVal * wb.swayAmountUnzoomed;
                swingSpeed = 0.00015f * swayVal * wb.swayAmountUnzoomed;
                rollSpeed = 0.025f * rollSwayAmount * wb.swayAmountUnzoomed;
            }
        }

        var view = cameraObj.Transform;
        var cam = Camera.Main;
        zAxis1 = cam != null ? cam.Transform.LocalEuler.Z : 0f;
        zAxis2 = view.LocalEuler.Z;
        bool removeRoot = FPSPlayerComponent != null && FPSPlayerComponent.removePrefabRoot;
        // The roll starts from the camera's and moves toward the pivot's by at most 0.0625 * dt
        // degrees, so in effect it is the camera's own roll.
        targetRotation = new Vector3(view.Euler.X, removeRoot ? view.Euler.Y : view.LocalEuler.Y,
            MathX.MoveTowardsAngle(zAxis1, zAxis2, 0.0625f * dt));

        var look = cam?.Transform.Parent?.Object.Get<SmoothMouseLook>();
        // Within 0.2 s of playerMovedTime, scaled by the time scale, the lag is not measured and
        // the last values stay, so a turn of the view in that time does not change the gun's side
        // and raise.
        bool recentlyMoved = look != null && Time.Now - look.playerMovedTime < 0.2f * Time.Scale;
        if (!recentlyMoved)
        {
            if (dzAiming)
            {
                localRaise = -0.002f * (InputComponent?.lookY ?? 0f);
                localSide = -0.002f * (InputComponent?.lookX ?? 0f);
            }
            else
            {
                // Dividing by dt ties the lag to turning speed, not frame length. At 0.02 s and a
                // swingSpeed of 0.00015, a gap of 2 degrees gives 0.015, while 5 degrees gives
                // 0.0375 and is clamped below to a swingAmt of 0.035.
                localRaise = swingSpeed / dt * MathX.DeltaAngle(targetRotation2.X, targetRotation.X);
                localSide = -swingSpeed / dt * MathX.DeltaAngle(targetRotation2.Y, targetRotation.Y);
            }
        }
        if (IronsightsComponent != null)
        {
            IronsightsComponent.side = MathX.Clamp(localSide, -swingAmt, swingAmt);
            IronsightsComponent.raise = MathX.Clamp(localRaise, -swingAmt, swingAmt);
        }

        // Share of the way covered this frame: 0.1 at 0.02 s, and the whole way from 0.2 s up,
        // where the clamp stops an overshoot.
        float frac = MathX.Clamp01(5f * dt);
        localRoll = MathX.LerpAngle(localRoll, -3f * rollSpeed * MathX.DeltaAngle(targetRotationRoll, targetRotation.Y), frac);
        localPitch = MathX.LerpAngle(localPitch, -3f * rollSpeed * MathX.DeltaAngle(targetRotationPitch, targetRotation.X), frac);

        // The copies catch up only after the lag was read; placed above it, these lines would
        // close most of the gap first and the sway would all but vanish.
        targetRotation2.X = MathX.DampAngle(targetRotation2.X, targetRotation.X, ref dampVelocity1, dampSpeed, dt);
        targetRotation2.Y = MathX.DampAngle(targetRotation2.Y, targetRotation.Y, ref dampVelocity2, dampSpeed, dt);
        targetRotationRoll = MathX.DampAngle(targetRotationRoll, targetRotation.Y, ref dampVelocity6, 0.075f, dt);
        targetRotationPitch = MathX.DampAngle(targetRotationPitch, targetRotation.X, ref dampVelocity7, 0.075f, dt);

        zDamp = MathX.Damp(zDamp, wb.shooting ? wb.randZkick : 0f, ref zDampVel, 0.075f, dt);

        // A leanPos of 0.5 takes 5 degrees off the roll; without a walker there is no lean.
        float lean = walker?.leanPos ?? 0f;
        tempEulerAngles = new Vector3(targetRotation.X, targetRotation.Y, targetRotation.Z - 10f * lean + zDamp);
        Transform.LocalEuler = tempEulerAngles;
    }
}
