/*
 * Places and turns the camera for a frame in first or third person, and works out how far the gun
 * dips after a landing. The first-person frame pins the camera to camPos and keeps easing its tilt
 * level; the third-person frame orbits at a smoothed distance. tpState tells which view ran last,
 * so each does its hand-over once, and the orbit's vertical and horizontal angles are what the
 * mouse look resumes from. The landing dip is separate and leaves through gunDown and the
 * ironsights.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Player;

public partial class CameraControl
{
    void FirstPersonFrame(FPSRigidBodyWalker walker, Ironsights? iron, SmoothMouseLook? look, float dt)
    {
        var parent = Transform.Parent;
        // The parent moves first because it carries the camera with it; the camera's own position
        // is set afterwards.
        if (parent != null) parent.Position = camPos;
        Transform.Position = camPos;
        if (PlayerCharacterObj.IsPresent() && PlayerCharacterObj.ActiveSelf) PlayerCharacterObj.SetActive(false);

        if (look.IsPresent())
        {
            look.thirdPerson = false;
            look.tpIdleCamRotate = false;
            if (tpState)
            {
                // Back from the orbit: the view carries on where the orbit camera looked.
                look.rotationY = -vertical;
                look.rotationX = horizontal;
                look.recoilX = 0f;
                look.recoilY = 0f;
                look.horizontalDelta = 0f;
                // Comes after the new rotationX and rotationY, with recoil already cleared, so no
                // old kick is added to the orbit's view.
                look.RefreshOriginalRotation();
                look.playerMovedTime = (float)Time.Now;
                if (GunSwayComponent.IsPresent())
                {
                    GunSwayComponent.localSide = 0f;
                    GunSwayComponent.localRaise = 0f;
                    GunSwayComponent.Enabled = true;
                }
                tpState = false;
            }
        }

        float sinceLoad = (float)Time.SinceSceneLoad;
        if (iron.IsPresent())
        {
            // For the first second after a load the tilt levels fast: 32 at 60 frames a second
            // removes about half of what is left each frame.
            returnSpeedAmt = sinceLoad < 1f ? 32f : viewUnderwater ? iron.rollReturnSpeedSwim : iron.rollReturnSpeed;
            float scale = Time.Scale;
            if (walker.canRun)
            {
                rollAmt = iron.sprintStrafeRoll;
                // Zero at normal time scale, so looking around while running rolls the view only
                // in slow motion; at scale 0.5 it is -500 times btLookRoll.
                lookRollAmt = (1f - scale) * -1000f * iron.btLookRoll;
            }
            else
            {
                rollAmt = iron.walkStrafeRoll;
                lookRollAmt = viewUnderwater ? iron.swimLookRoll * -100f
                    : scale < 1f ? (1f - scale) * -500f * iron.btLookRoll
                    : iron.lookRoll * -100f;
            }
        }
        else if (sinceLoad < 1f) returnSpeedAmt = 32f;

        var angleAnim = CamAndWeapAnimsComponent.IsPresent() ? CamAndWeapAnimsComponent.camAngleAnim : Vector3.Zero;
        var angleBob = iron.IsPresent() ? iron.camAngleBobAmt : Vector3.One;
        float side = iron.IsPresent() ? iron.side : 0f;

        // Last frame's tilt is eased toward level before this frame's sway is added, so the
        // offsets settle instead of piling up.
        var local = Rotation.Slerp(Transform.LocalRotation, Quaternion.Identity, dt * returnSpeedAmt);
        var e = Rotation.ToEuler(local);
        float pitch = Signed(e.X), yaw = Signed(e.Y), roll = Signed(e.Z);
        deltaAmt = MathX.Clamp01(dt) * 75f;
        float k = dt * returnSpeedAmt;
        pitch = pitch - angleAnim.Y * angleBob.Y * deltaAmt + deltaAmt * CameraAnglesAnim.X;
        yaw = yaw - angleAnim.X * angleBob.X * deltaAmt + deltaAmt * CameraAnglesAnim.Y;
        // A positive roll tilts the view left: leaning or strafing right tilts it right.
        roll = roll - angleAnim.Z * angleBob.Z * deltaAmt + deltaAmt * CameraAnglesAnim.Z
               - 3f * walker.leanAmt * k - walker.inputX * rollAmt * k - side * lookRollAmt * k;
        // The next frame starts from this rotation, so one non-finite angle left in would spoil
        // every later frame.
        if (!float.IsFinite(pitch)) pitch = 0f;
        if (!float.IsFinite(yaw)) yaw = 0f;
        if (!float.IsFinite(roll)) roll = 0f;
        tempCamAngles = Rotation.FromEuler(pitch, yaw, roll);
        Transform.LocalRotation = tempCamAngles;
    }

    /// <summary>
    /// Maps 0..360 to -180..180, so a slight tilt read as 350 becomes -10 and adds up correctly
    /// around zero.
    /// </summary>
    static float Signed(float a) => a > 180f ? a - 360f : a;

    void ThirdPersonFrame(FPSRigidBodyWalker walker, Ironsights? iron, SmoothMouseLook? look, InputControl? input, bool zoomed, float dt, float now)
    {
        var parent = Transform.Parent;
        float sdt = Time.SmoothDelta;
        if (!tpState)
        {
            if (parent != null) camRotation = parent.Rotation;
            if (look.IsPresent() && parent != null) look.rotationX = parent.Euler.Y;
            currentDistance = 0f;
            distanceVelocity = 0f;
            // The orbit starts close to the player and then eases out toward zoomDistance, 65% of
            // maxZoom.
            smoothedDistance = tpModeSwitchZoomDist - (walker.canRun ? 0.35f : 0.2f);
            zoomDistance = maxZoom * 0.65f;
            if (GunSwayComponent.IsPresent()) GunSwayComponent.Enabled = false;
            if (PlayerCharacterObj.IsPresent()) PlayerCharacterObj.SetActive(true);
            tpState = true;
        }
        if (look.IsPresent()) look.thirdPerson = true;
        if (weaponObj.IsPresent()) weaponObj.Transform.Rotation = Transform.Rotation;

        // The orbit pitch uses the rotation convention (positive looks down); the mouse look counts up as positive.
        float pitchUp = look.IsPresent() ? look.rotationY + look.recoilY : 0f;
        float yawNow = look.IsPresent() ? look.rotationX + look.recoilX : horizontal;
        vertical = ClampAngle(-pitchUp, verticalMin, verticalMax);
        horizontal = ClampAngle(yawNow, -360f, 360f);
        smoothedDistance = MathX.Lerp(smoothedDistance, zoomDistance, MathX.Clamp01(9f * sdt));
        targetPos2 = camPos + VectorX.Up * (offsetAmt.Y * 1.25f);
        // At 60 frames a second and normal time scale this covers 0.35 of the remaining turn each
        // frame.
        camRotation = Rotation.Slerp(camRotation, Rotation.FromEuler(vertical, horizontal, 0f), sdt * 0.35f * 60f / Time.Scale);
        // The sideways part is divided by the distance because the final position multiplies it
        // back: offset 0.5 at distance 2 gives 0.25, then 0.5 again. At distance 0 the last
        // direction stays.
        if (smoothedDistance != 0f)
            direction = Vector3.Transform(new Vector3(-offsetAmt.X / smoothedDistance, 0f, -1f), camRotation);

        if (tpSwitching)
        {
            float f = MathX.Clamp01(6f * sdt);
            offsetAmt = new Vector2(MathX.Lerp(offsetAmt.X, 0f, f), MathX.Lerp(offsetAmt.Y, fpZoomHeadHeight, f));
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = MathX.Damp(currentDistance, 0f, ref distanceVelocity, 0.075f, dt);
            // Easing only approaches its goal, so a 0.2 margin ends the switch. tpState stays
            // true, which makes the next first-person frame take over the look angles.
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                smoothedDistance = 0f;
                currentDistance = 0f;
                zoomDistance = 0f;
                tpSwitching = false;
                thirdPersonActive = false;
                offsetAmt = offset;
                if (PlayerCharacterObj.IsPresent()) PlayerCharacterObj.SetActive(false);
                if (AnimatorComponent.IsPresent()) AnimatorComponent.FireTrigger("CamSwitch");
            }
        }
        else
        {
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            currentDistance = MathX.Damp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, dt);
            // Damping may lag behind a sudden drop in the target distance, but never by more than
            // half a unit.
            currentDistance = MathF.Min(currentDistance, targetDistance + 0.5f);
            var f = MathX.Clamp01(6f * sdt);
            offsetAmt = new Vector2(MathX.Lerp(offsetAmt.X, offset.X, f), MathX.Lerp(offsetAmt.Y, offset.Y, f));

            var w = CurrentWeaponBehaviorComponent;
            if (zoomed)
            {
                // The distance is saved on the first zoomed frame only; later ones would save
                // minZoom and lose the value to restore.
                if (!zoomState)
                {
                    previousZoomDist = zoomDistance;
                    zoomState = true;
                }
                float switchTime = PlayerWeaponsComponent.IsPresent() ? PlayerWeaponsComponent.switchTime : 0f;
                bool ready = !w.IsPresent() || now - switchTime > w.readyTimeAmt;
                if (ready && (!w.IsPresent() || w.meleeSwingDelay == 0f)) zoomDistance = minZoom;
            }
            else if (zoomState)
            {
                zoomDistance = previousZoomDist;
                zoomState = false;
            }
            if (rotating && !zoomed)
                zoomDistance = MathX.Clamp(zoomDistance - 5f * World.Controls.Axis("Mouse Scroll Wheel"), minZoom, maxZoom);
        }

        // Orientation: orbiting or idle, only the camera turns; otherwise the player turns with it.
        bool idle = input.IsPresent() && !walker.moving && !input.fireHold && !input.grenadeHold && !input.meleePress
                    && now - _lastFireRelease > 0.1f && !constantLooking && !zoomed;
        // Stamped on the single frame where a held trigger is let go; it then holds off idle for
        // 0.1 s.
        if (input.IsPresent() && !input.fireHold && _wasFiring) _lastFireRelease = now;
        _wasFiring = input.IsPresent() && input.fireHold;

        if (rotating || idle)
        {
            Transform.Rotation = camRotation;
            idleRotating = idle && !rotating;
            if (rotating && walker.moving) rotated = true;
            if (look.IsPresent()) look.tpIdleCamRotate = true;
        }
        else
        {
            // If the player walked while orbiting, the look yaw is taken from the body again,
            // dropping the orbit's heading.
            if (rotated && look.IsPresent() && parent != null)
            {
                look.rotationX = parent.Euler.Y;
                rotated = false;
            }
            idleRotating = false;
            if (parent != null) parent.Rotation = camRotation;
            Transform.Rotation = camRotation;
            if (look.IsPresent()) look.tpIdleCamRotate = false;
        }
        if (parent != null) parent.Position = camPos;
        Transform.Position = camPos + direction * (currentDistance + smoothedDistance) + VectorX.Up * offsetAmt.Y;

        if (!walker.moving && iron.IsPresent())
        {
            iron.side = 0f;
            iron.raise = 0f;
        }
    }

    bool _wasFiring;

    /// <summary>The gun dips after a landing and comes back up; runs whether or not time moves.</summary>
    void UpdateLandingDip()
    {
        var walker = FPSWalkerComponent;
        float now = (float)Time.Now;
        if (walker.IsPresent())
        {
            // A fall under 1.25 without a jump counts as grounded. landState lets one landing
            // stamp the time once, and clears only in the air after landTime has passed.
            if (walker.fallingDistance < 1.25f && !walker.jumping)
            {
                if (!landState)
                {
                    landStartTime = now;
                    landState = true;
                }
            }
            else if (now - landStartTime > landTime) landState = false;
        }

        // The frame time is capped at 0.1 s so a long frame cannot throw the gun far down.
        float step = landAmt * MathF.Min(Time.Delta, 0.1f);
        float t = now - landStartTime;
        if (t < landTime)
        {
            // Sinks for the first half and rises for the second, never above 0: with landAmt 1 and
            // landTime 0.4 it reaches about -0.2, then returns.
            if (t < landTime * 0.5f) landValue -= step;
            else landValue = MathF.Min(0f, landValue + step);
        }
        else landValue = 0f;

        bool zoomed = FPSPlayerComponent.IsPresent() && FPSPlayerComponent.zoomed;
        gunDown = landValue * (zoomed ? 0.1f : 0.3f);
        if (IronsightsComponent.IsPresent())
            IronsightsComponent.jumpAmt = now - movingTime < 0.75f ? 0f : gunDown;
    }
}
