/*
 * Keeps the walker's standing, crouched and prone stances and its sideways lean. UpdateStance
 * consumes the presses that OnUpdate latched and derives the camera height from the resulting
 * stance. TryStand asks HasRoomFor before rising, and SetStance hands the new height to
 * SetCapsuleHeight, which shifts the body so the feet stay put. UpdateLean reads the stance flags
 * and moves two colliders sideways, and LeanColliderDamage forwards damage to the player.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

public partial class FPSRigidBodyWalker
{
    void UpdateStance(InputControl? input, float now)
    {
        if (_crouchLatch)
        {
            // The latch is cleared before the checks, so a press that is refused is dropped and
            // does not take effect later.
            _crouchLatch = false;
            if (allowCrouch && !swimming && !climbing && now - lastCrouchTime > crouchDelay)
            {
                lastCrouchTime = now;
                if (crouched) TryStand(now, force: false);
                else SetStance(crouch: true, lie: false);
            }
        }
        if (_proneLatch)
        {
            _proneLatch = false;
            if (allowProne && grounded && !swimming && !climbing && now - lastProneTime > proneDelay)
            {
                lastProneTime = now;
                if (prone) TryStand(now, force: false);
                else SetStance(crouch: false, lie: true);
            }
        }

        // Sprinting, climbing and swimming stand the player up.
        if ((crouched || prone) && (sprintActive && inputY > 0f || climbing || swimming))
        {
            // TryStand returns true only for a full stand, so rising from prone to a mere crouch
            // cancels the sprint as well.
            if (!TryStand(now, force: true)) sprintActive = false;
        }

        crouchRisen = !crouched;
        proneRisen = !prone;
        midPos = prone ? proneCamHeight : crouched ? crouchingCamHeight : standingCamHeight;
        playerHeightMod = CapsuleHeight - standingCapsuleheight;
    }

    /// <summary>
    /// Rises one stance (prone to standing, crouched to standing) where the room above allows; prone falls back
    /// to crouching when only that fits. Returns whether the player is now standing.
    /// </summary>
    bool TryStand(float now, bool force)
    {
        if (!crouched && !prone) return true;
        if (HasRoomFor(standingCapsuleheight))
        {
            SetStance(crouch: false, lie: false);
            return true;
        }
        if (prone && HasRoomFor(crouchingCapsuleHeight)) SetStance(crouch: true, lie: false);
        return false;
    }

    /// <summary>Whether a capsule of the given height fits above the player's feet.</summary>
    public bool HasRoomFor(float height)
    {
        float r = Radius;
        float h = height * Transform.LossyScale.Y;
        var foot = FootPosition;
        // Radius 0.5, scale 1 and height 2 put the sphere centres at 0.53 and 1.5 with radius
        // 0.475, so the test spans 0.055 to 1.975 above the feet and clears the floor.
        var bottom = foot + VectorX.Up * (r + 0.03f);
        // For low heights the top is held at the bottom's level: height 1 with radius 0.5 gives
        // 0.53, a single sphere.
        var top = foot + VectorX.Up * MathF.Max(r + 0.03f, h - r);
        return !World.Physics.AnyInCapsule(bottom, top, r * 0.95f, GroundMask, QueryTriggers.Ignore);
    }

    void SetStance(bool crouch, bool lie)
    {
        // Lying wins when both are asked for, so this method never leaves crouched and prone true
        // together.
        crouched = crouch && !lie;
        prone = lie;
        float h = prone ? proneCapsuleHeight : crouched ? crouchingCapsuleHeight : standingCapsuleheight;
        SetCapsuleHeight(h);
        camDampSpeed = 0.15f;
        if (CameraAnimatorComponent.IsPresent() && prone) CameraAnimatorComponent.FireTrigger("CamLand");
    }

    /// <summary>Changes the capsule height keeping the feet where they are.</summary>
    void SetCapsuleHeight(float height)
    {
        if (!capsule.IsPresent()) return;
        // A capsule cannot be shorter than its two round ends, so a radius of 0.5 allows no height
        // under 1.
        height = MathF.Max(height, capsule.Radius * 2f);
        float old = capsule.Height;
        if (MathF.Abs(old - height) < 0.0001f) return;
        // The feet are read before the resize because the new centre is measured from them: going
        // from 2 to 1.25 at scale 1 lowers it from 1 to 0.625 above them.
        var foot = FootPosition;
        capsule.Height = height;
        capsule.Center = _capsuleCentre;
        float scale = Transform.LossyScale.Y;
        // Shift the body so the feet stay on the ground.
        var centre = Transform.TransformPoint(capsule.Center);
        var wantCentre = foot + VectorX.Up * (height * scale * 0.5f);
        var shift = wantCentre - centre;
        if (RigidbodyComponent.IsPresent()) RigidbodyComponent.MoveTo(RigidbodyComponent.Position + shift);
        else Transform.Position += shift;
        fallStartLevel = Transform.Position.Y;
        lastPosition = Transform.Position;
    }

    void UpdateLean(InputControl? input)
    {
        float target = 0f;
        // Holding both lean keys, or neither, makes the two flags equal and leaves the target at
        // 0.
        if (input.IsPresent() && allowLeaning && leanDistance > 0f && Time.SinceSceneLoad > 0.5 && Alive
            && !sprintActive && !prone && grounded && input.leanLeftHold != input.leanRightHold)
        {
            float side = input.leanRightHold ? 1f : -1f;
            leanFactorAmt = crouched ? crouchLeanAmt : standLeanAmt;
            float dist = leanDistance * leanFactorAmt;
            var pos = Transform.Position;
            leanCheckPos = pos + VectorX.Up * (crouched ? 0f : capsuleCheckRadius);
            leanCheckPos2 = pos + VectorX.Up * MathF.Max(0f, CapsuleHeight * 0.5f - capsuleCheckRadius);
            var dir = Transform.Right * side;
            // An obstacle anywhere within the full reach cancels the lean; it is not shortened to
            // fit.
            if (!World.Physics.CastCapsule(leanCheckPos, leanCheckPos2, capsuleCheckRadius, dir, dist, out _, GroundMask, QueryTriggers.Ignore))
                target = dist * side;
        }
        leanAmt = target;
        leanState = MathF.Abs(leanAmt) > 0.1f;

        if (sphereCol.IsPresent() && sphereCol.Enabled)
        {
            var c = sphereCol.Center;
            sphereCol.Center = new Vector3(leanAmt, c.Y, c.Z);
        }
        // leanAmt jumps straight to the target, while leanPos eases towards it and carries the
        // lean collider along.
        leanPos = MathX.Damp(leanPos, leanAmt, ref leanVel, 0.1f, Time.Delta);
        if (leanCol.IsPresent())
        {
            bool on = MathF.Abs(leanAmt) > 0.1f;
            if (leanCol.Enabled != on) leanCol.Enabled = on;
            leanCol.Height = crouched ? 0.75f : 1.5f;
            var c = leanCol.Center;
            leanCol.Center = new Vector3(leanPos, c.Y, c.Z);
        }
    }
}

/// <summary>On the lean collider: a shot at the leaning head hurts the player.</summary>
public class LeanColliderDamage : Behaviour
{
    public FPSPlayer? FPSPlayerComponent;

    protected override void OnStart()
    {
        var cam = Ridgeline.Platform.Rendering.Camera.Main;
        var control = cam.IsPresent() ? cam.Object.Get<CameraControl>() : null;
        if (control.IsPresent() && control.playerObj.IsPresent()) FPSPlayerComponent = control.playerObj.Get<FPSPlayer>();
        // Without a main camera whose CameraControl names a player, the component is looked up
        // among the parents.
        if (!FPSPlayerComponent.IsPresent()) FPSPlayerComponent = Object.GetInParent<FPSPlayer>();
    }

    public void ApplyDamage(float damage)
    {
        if (FPSPlayerComponent.IsPresent()) FPSPlayerComponent.ApplyDamage(damage);
    }
}
