/*
 * Turns the held weapon by a yaw step x and a pitch step y on each running frame, with the yaw on
 * this transform and the pitch on its first child. DeadzoneState goes first and settles
 * deadzoneLooking from the key, the player's movement and the zoom; that flag then chooses between
 * raw look input and a damped return to neutral. The steps are clipped to the weapon's limits,
 * with sumX and sumY carrying the applied total between frames. OnCreate has to run before this,
 * as it finds the companions and saves the sway amount that OnUpdate overwrites.
 */
using System.Numerics;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// Free aiming: the held weapon turns inside a box of angles with the look input and the view turns only
/// when the weapon reaches the box's edge. Without it the weapon eases back to neutral.
/// Sits on the child of "FPS Weapons" that carries the weapons.
/// </summary>
public class WeaponPivot : Behaviour
{
    public GunSway? GunSwayComponent;
    public FPSPlayer? FPSPlayerComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public SmoothMouseLook? SmoothMouseLookComponent;
    public InputControl? InputComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public Ironsights? IronsightsComponent;
    public SceneObject? playerObj;

    public bool noDeadzoneAiming;
    /// <summary>
    /// The result that OnUpdate acts on. In zoom mode DeadzoneState recomputes it each time;
    /// otherwise it lasts until a key press, a movement or a zoom changes it.
    /// </summary>
    public bool deadzoneLooking;
    public bool deadzoneZooming;
    public bool swayLeadingMode;
    /// <summary>
    /// Remembers that zoom mode was on when the key switched to plain free aim, so the next press
    /// goes back to zoom mode and not to no free aim at all.
    /// </summary>
    public bool wasDeadzoneZooming;
    public bool swayLeadingFollowCrosshair = true;

    public float verticalSpeed = 1f;
    public float horizontalSpeed = 1f;
    public float swayAmount = 1f;
    public float neutralSpeed = 0.2f;

    public Transform? pivot;
    public Transform? childTransform;
    public Transform? myTransform;

    public float cameraParentYaw;
    public Vector3 rotateAmtNeutral;
    public Vector3 mouseOffsetTarg;
    public Vector3 animOffsetTarg;
    public float animSpeed = 1f;
    public Vector2 velocity2;
    public float velocity3;
    public Animator? PivotAnimatorComponent;

    public float y, yTarg, sumY, x, xTarg, sumX;
    /// <summary>
    /// True once the neutral branch has done its hand-over, false once the free-aim branch has.
    /// Each hand-over thus runs once per switch and not on every frame.
    /// </summary>
    public bool init;
    public bool dzSprintState, dzProneState, dzClimbState, dzAimState, dzZoomState;
    public float swayAmt;
    public Vector2 inputSmoothDampVel;
    public float leadRoll, leadPitch;
    public float maxFreeAimFOV = 15f;

    float _leadRollVel, _leadPitchVel, _xVel, _yVel;

    protected override void OnCreate()
    {
        // The parent's GunSway is preferred as the way to the camera, and the main camera's parent
        // is the fallback. Companions that are not found stay null, which is why later code checks
        // them.
        GunSwayComponent = Transform.Parent?.Object.Get<GunSway>();
        SmoothMouseLookComponent = GunSwayComponent?.cameraObj.IsPresent() == true
            ? GunSwayComponent.cameraObj.Get<SmoothMouseLook>() : Camera.Main?.Transform.Parent?.Object.Get<SmoothMouseLook>();
        var cc = Camera.Main?.Object.Get<CameraControl>();
        playerObj = cc?.playerObj ?? World.Find("FPS Player");
        if (playerObj.IsPresent())
        {
            FPSPlayerComponent = playerObj.Get<FPSPlayer>();
            FPSWalkerComponent = playerObj.Get<FPSRigidBodyWalker>();
            InputComponent = playerObj.Get<InputControl>();
            IronsightsComponent = playerObj.Get<Ironsights>();
        }
        PlayerWeaponsComponent = FPSPlayerComponent?.PlayerWeaponsComponent ?? Object.GetInParent<PlayerWeapons>();
        PivotAnimatorComponent = Object.Get<Animator>();
        myTransform = Transform;
        childTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        // Has to be saved before the first update, because sway leading sets the component's own
        // amount to 0 and the other branches restore it from here.
        swayAmt = GunSwayComponent?.swayAmount ?? 1f;
        // init starts false, so the free-aim branch would skip its hand-over if free aim is on
        // from the start; the look component is therefore told here.
        if (deadzoneLooking && SmoothMouseLookComponent != null) SmoothMouseLookComponent.dzAiming = true;
    }

    /// <summary>
    /// Maps an angle from 0 to 360 onto -180 to 180, so that 350 becomes -10 and the way back to
    /// neutral is the short one. Exactly 180 stays as it is.
    /// </summary>
    static float Signed(float a) => a > 180f ? a - 360f : a;

    /// <summary>
    /// Switching on also clears plain free aim, leaving DeadzoneState to turn it on again when the
    /// player zooms. Switching off clears the memory flag too, or the free-aim key would later
    /// bring zoom mode back.
    /// </summary>
    public void ToggleDeadzoneZooming()
    {
        if (deadzoneZooming)
        {
            deadzoneZooming = false;
            wasDeadzoneZooming = false;
        }
        else
        {
            deadzoneZooming = true;
            wasDeadzoneZooming = true;
            HideCrosshair();
            deadzoneLooking = false;
        }
    }

    /// <summary>
    /// Writes the transparent colour back to the player as well as to the image, so the two agree.
    /// This class never raises the opacity again.
    /// </summary>
    void HideCrosshair()
    {
        var p = FPSPlayerComponent;
        if (p == null) return;
        p.reticleColor = p.reticleColor with { A = 0f };
        if (p.crosshairUiImage.IsPresent()) p.crosshairUiImage.Colour = p.reticleColor;
    }

    public void ToggleSwayLeadingMode() => swayLeadingMode = !swayLeadingMode;

    public void PlayJumpAnim()
    {
        if (FPSWalkerComponent != null && FPSWalkerComponent.jumpingAnims) PivotAnimatorComponent?.FireTrigger("WeaponJump");
    }

    public void PlayLandAnim()
    {
        if (FPSWalkerComponent != null && FPSWalkerComponent.jumpingAnims) PivotAnimatorComponent?.FireTrigger("WeaponLand");
    }

    float LookX => InputComponent?.lookX ?? 0f;
    float LookY => InputComponent?.lookY ?? 0f;

    /// <summary>
    /// Turns the view by this frame's whole look input, not just by the part beyond the weapon's
    /// edge. DeltaAngle keeps the reported change short across a full turn: from 359 to 361 is 2.
    /// </summary>
    public void HorizontalLook()
    {
        var look = SmoothMouseLookComponent;
        if (look == null) return;
        float old = look.rotationX;
        look.rotationX += LookX * look.sensitivityAmt * Time.Scale;
        look.horizontalDelta = MathX.DeltaAngle(old, look.rotationX);
    }

    public void VerticalLook()
    {
        var look = SmoothMouseLookComponent;
        if (look == null) return;
        look.rotationY += LookY * look.sensitivityAmt * Time.Scale;
    }

    public static float ClampAngle(float angle, float min, float max) => CameraControl.ClampAngle(angle, min, max);

    protected override void OnUpdate()
    {
        // Skips paused frames, so no damping runs with a zero time step. Written as a negated
        // test, it also returns if one of the values is not a number.
        if (!(Time.Scale > 0f && Time.Delta > 0f && Time.SmoothDelta > 0f)) return;
        WeaponBehaviorComponent = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;
        var wb = WeaponBehaviorComponent;
        var player = FPSPlayerComponent;
        var walker = FPSWalkerComponent;
        var look = SmoothMouseLookComponent;
        bool zoomed = player != null && player.zoomed;
        bool thirdPerson = look != null && look.thirdPerson;
        float now = (float)Time.Now;

        // Both cases skip DeadzoneState altogether, so the free-aim key is not read and the
        // suspension flags keep their values.
        if (noDeadzoneAiming || thirdPerson) deadzoneLooking = false;
        else DeadzoneState(now, zoomed, wb, walker, player);

        // The turn that would bring the weapon back to neutral. At a yaw of 350, which is -10, it
        // is +10, and a neutralSpeed of 0.2 makes that a target step of 2.
        rotateAmtNeutral = new Vector3(-Signed(childTransform?.LocalEuler.X ?? 0f), -Signed(Transform.LocalEuler.Y), 0f);
        // Despite its name, this is the child's signed X angle, the weapon's pitch.
        cameraParentYaw = Signed(childTransform?.LocalEuler.X ?? 0f);

        float dt = Time.SmoothDelta;
        bool sprint = walker != null && walker.sprintActive;
        if (deadzoneLooking && wb != null && !wb.unarmed && !thirdPerson)
        {
            if (init)
            {
                if (look != null) look.dzAiming = true;
                if (GunSwayComponent != null)
                {
                    GunSwayComponent.dzAiming = true;
                    GunSwayComponent.swayAmount = swayAmt;
                }
                init = false;
            }
            x = LookX * horizontalSpeed;
            y = -LookY * verticalSpeed;
        }
        else
        {
            if (!init)
            {
                // Leaving free aim while zoomed moves the weapon's offset into the view, so the
                // aim is kept as the weapon recentres. Pitch is subtracted because it runs
                // opposite to rotationY: a pitch of -5 raises the view by 5.
                if (zoomed && look != null)
                {
                    look.rotationY -= cameraParentYaw;
                    look.rotationX += Transform.LocalEuler.Y;
                }
                if (look != null) look.dzAiming = false;
                if (GunSwayComponent != null) GunSwayComponent.dzAiming = false;
                init = true;
            }
            // Rotating about a point away from the transform also shifts its position; this slowly
            // takes the shift back out.
            Transform.LocalPosition = Transform.LocalPosition.MoveTowards(Vector3.Zero, 0.005f * dt);
            if (childTransform != null) childTransform.LocalPosition = childTransform.LocalPosition.MoveTowards(Vector3.Zero, 0.005f * dt);
            if (player != null) player.raycastCrosshair = swayLeadingMode && swayLeadingFollowCrosshair && !thirdPerson;

            if (swayLeadingMode && !zoomed && !sprint)
            {
                // Silences the ordinary sway, which would otherwise add to the lead given by the
                // look input here.
                if (GunSwayComponent != null) GunSwayComponent.swayAmount = 0f;
                leadRoll = MathX.DampAngle(leadRoll, LookX, ref _leadRollVel, dt, Time.Delta);
                leadPitch = MathX.DampAngle(leadPitch, -LookY, ref _leadPitchVel, dt, Time.Delta);
                x = MathX.DampAngle(x, LookX * swayAmount + rotateAmtNeutral.Y * neutralSpeed, ref _xVel, dt, Time.Delta);
                y = MathX.DampAngle(y, rotateAmtNeutral.X * neutralSpeed - LookY * swayAmount, ref _yVel, dt, Time.Delta);
            }
            else if (!zoomed)
            {
                // Also reached when sprinting with sway leading on. The animated bob is taken off
                // the yaw step, and counts as 0 if its components are missing.
                if (GunSwayComponent != null) GunSwayComponent.swayAmount = swayAmt;
                float anim = 0f;
                var cw = IronsightsComponent?.CamAndWeapAnimsComponent;
                if (cw != null && IronsightsComponent != null) anim = cw.weapAngleAnim.X * IronsightsComponent.weapAngleBobAmt.X;
                x = MathX.DampAngle(x, rotateAmtNeutral.Y * neutralSpeed - anim, ref _xVel, dt, Time.Delta);
                y = MathX.DampAngle(y, rotateAmtNeutral.X * neutralSpeed, ref _yVel, dt, Time.Delta);
            }
            else
            {
                // Any zoomed frame outside free aim ends up here, with the same pull to neutral
                // but without the bob.
                if (GunSwayComponent != null) GunSwayComponent.swayAmount = swayAmt;
                x = MathX.DampAngle(x, rotateAmtNeutral.Y * neutralSpeed, ref _xVel, dt, Time.Delta);
                y = MathX.DampAngle(y, rotateAmtNeutral.X * neutralSpeed, ref _yVel, dt, Time.Delta);
            }
        }

        float hdz = wb?.horizontalDZ ?? 48f, up = wb?.verticalDZUpper ?? 31f, low = wb?.verticalDZLower ?? 12f;
        // Cuts the step so that the total lands exactly on the limit, and lets the view turn
        // instead. With a limit of 48, a sumX of 45 and a step of 5, x becomes 3 and sumX 48. The
        // sum must grow by just what is applied below, or the limits would drift.
        if (sumX + x > hdz || sumX + x < -hdz)
        {
            float edge = sumX + x > hdz ? hdz : -hdz;
            x = edge - sumX;
            sumX = edge;
            HorizontalLook();
        }
        else sumX += x;
        if (sumY + y > low || sumY + y < -up)
        {
            float edge = sumY + y > low ? low : -up;
            y = edge - sumY;
            sumY = edge;
            VerticalLook();
        }
        else sumY += y;

        var p = pivot.IsPresent() ? pivot.Position : Transform.Position;
        // Yaw comes first, so the pitch below uses the right-hand axis as already turned. Without
        // a child only the yaw is applied.
        Transform.RotateAround(p, Transform.Up, x);
        childTransform?.RotateAround(p, Transform.Right, y);
    }

    /// <summary>
    /// Works in a fixed order: key, movement, then zoom, which has the last word. Each suspension
    /// sets its own flag, so free aim is given back only by the condition that took it away.
    /// </summary>
    void DeadzoneState(float now, bool zoomed, WeaponBehavior? wb, FPSRigidBodyWalker? walker, FPSPlayer? player)
    {
        var input = InputComponent;
        if (!zoomed && input != null && input.deadzonePress)
        {
            if (!deadzoneLooking)
            {
                deadzoneLooking = true;
                deadzoneZooming = false;
            }
            else
            {
                deadzoneLooking = false;
                if (wasDeadzoneZooming)
                {
                    deadzoneZooming = true;
                    HideCrosshair();
                }
            }
        }
        if (walker != null)
        {
            // The weapon starts its recovery in its own step, after this one: until it has, its recovery time is
            // the one from before the sprint, and free aim would come back on the frame the sprint ends.
            bool recovered = (wb == null || wb.sprintState)
                && now > (wb?.recoveryTime ?? 0f) + (wb?.recoveryTimeAmt ?? 0f) + 0.1f;
            if (deadzoneLooking && walker.sprintActive)
            {
                deadzoneLooking = false;
                dzSprintState = true;
            }
            else if (!walker.sprintActive && recovered && dzSprintState)
            {
                dzSprintState = false;
                deadzoneLooking = true;
            }
            // Crawling suspends free aim. It returns at once when the player gets up, but a player
            // who just stops moving must also wait for the weapon to recover.
            if (deadzoneLooking && walker.moving && walker.prone)
            {
                deadzoneLooking = false;
                dzProneState = true;
            }
            else if (dzProneState && (!walker.prone || (!walker.moving && recovered)))
            {
                dzProneState = false;
                deadzoneLooking = true;
            }
            // Unlike sprinting, climbing gives free aim back as soon as it ends, with no wait for
            // recovery.
            if (deadzoneLooking && walker.climbing)
            {
                deadzoneLooking = false;
                dzClimbState = true;
            }
            else if (!walker.climbing && dzClimbState)
            {
                dzClimbState = false;
                deadzoneLooking = true;
            }
        }
        if (deadzoneZooming)
        {
            bool sprint = walker != null && walker.sprintActive;
            // Overwrites whatever the key and movement steps decided, so in this mode free aim
            // exists only while zoomed, not sprinting and holding a weapon with a wide enough
            // zoom.
            deadzoneLooking = zoomed && !sprint && wb != null && wb.zoomFOV > maxFreeAimFOV;
            if (player != null) player.dzAiming = deadzoneLooking;
            if (IronsightsComponent != null) IronsightsComponent.dzAiming = deadzoneLooking;
            dzZoomState = true;
            wasDeadzoneZooming = true;
        }
        else
        {
            if (player != null) player.dzAiming = false;
            if (IronsightsComponent != null) IronsightsComponent.dzAiming = false;
            if (zoomed)
            {
                // Plain free aim pauses during a zoom, and dzAimState marks that it is owed back
                // afterwards.
                if (deadzoneLooking)
                {
                    deadzoneLooking = false;
                    dzAimState = true;
                }
            }
            else if (dzAimState)
            {
                // If zoom mode has run since dzZoomState was last cleared, free aim stays off
                // after the zoom and both flags are reset; otherwise it is restored.
                if (dzZoomState)
                {
                    dzAimState = false;
                    dzZoomState = false;
                }
                else
                {
                    dzAimState = false;
                    deadzoneLooking = true;
                }
            }
        }
    }
}
