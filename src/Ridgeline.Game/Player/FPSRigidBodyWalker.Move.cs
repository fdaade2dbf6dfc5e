/*
 * Runs the player's fixed physics step: senses the ground, turns input into smoothed movement, and
 * settles sprint, speed, jump, fall and the lowered weapon. The methods share fields instead of
 * passing results, so the order in OnFixedUpdate matters: CheckGround sets grounded for those
 * after it, UpdateSprint sets canRun for UpdateSpeed, and UpdateSpeed sets the factors that
 * ApplyMovement multiplies. Jump and reload requests wait in latches that the step clears when it
 * handles them. UpdateFalling comes after UpdateJump so that a take-off is already counted as
 * airborne in the same step.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

public partial class FPSRigidBodyWalker
{
    /// <summary>
    /// The wider horizontal scale is used, so the casts do not underrate a body scaled unevenly.
    /// Without a capsule the radius falls back to 0.4.
    /// </summary>
    float Radius => capsule.IsPresent() ? capsule.Radius * MathF.Max(Transform.LossyScale.X, Transform.LossyScale.Z) : 0.4f;
    float CapsuleHeight => capsule.IsPresent() ? capsule.Height * Transform.LossyScale.Y : standingCapsuleheight;
    /// <summary>
    /// The player's own layer is taken out, so the ground and step casts do not report the player's
    /// own capsule.
    /// </summary>
    int GroundMask => clipMask & ~Layers.Of(Object.Layer);

    /// <summary>The lowest point of the capsule in world space.</summary>
    public Vector3 FootPosition
    {
        get
        {
            var c = capsule.IsPresent() ? Transform.TransformPoint(capsule.Center) : Transform.Position;
            // Half the scaled height straight down from the centre, which holds for an upright
            // capsule: a centre at 1.0 and a height of 2.0 put the feet at 0.
            return c - VectorX.Up * (CapsuleHeight * 0.5f);
        }
    }

    protected override void OnFixedUpdate()
    {
        var body = RigidbodyComponent;
        if (!body.IsPresent()) return;
        var input = InputComponent;
        float dt = Time.Delta;
        // Written as a negation so that NaN is turned away together with zero and negative steps.
        if (!(dt > 0f)) return;
        float now = (float)Time.Now;

        // The body turns with the view so its right and forward are the player's.
        if (SmoothMouseLookComponent.IsPresent() && CameraObj.IsPresent())
        {
            float yaw = CameraObj.Transform.Euler.Y;
            // Just the yaw is taken from the camera; its pitch would tip the capsule and spoil
            // FootPosition.
            body.Rotation = Rotation.FromEuler(0f, yaw, 0f);
        }

        UpdateWater(body, now);
        CheckGround(body);
        RideCarrier(body);
        ReadMoveInput(input);
        UpdateSprint(input, now, dt);
        UpdateStance(input, now);
        UpdateLean(input);
        UpdateSpeed(dt);
        ApplyMovement(body, dt);
        Climb(body, input);
        UpdateJump(body, now);
        UpdateFalling(now);
        UpdateWeaponLowering();
        UpdateSurface();

        // Recorded last, so these hold the state after every push and correction of this step.
        velocity = body.Velocity;
        lastPosition = Transform.Position;
    }

    void CheckGround(RigidBody body)
    {
        float r = Radius;
        var foot = FootPosition;
        var origin = foot + VectorX.Up * (r + 0.05f);
        grounded = false;
        rayTooSteep = false;
        capsuleTooSteep = false;
        // The sphere is slightly thinner than the capsule so that walls beside it are not taken
        // for ground. With a radius of 0.4 its underside starts 0.09 above the feet, travels 0.21
        // and so finds ground down to 0.12 below them.
        if (World.Physics.CastSphere(origin, r * 0.9f, -VectorX.Up, 0.05f + r * 0.1f + 0.12f, out capHit, GroundMask, QueryTriggers.Ignore))
        {
            float angle = VectorX.Angle(capHit.Normal, VectorX.Up);
            // Half a degree of tolerance keeps a slope right at the limit from flickering between
            // the two states: a limit of 45 accepts up to 45.5.
            if (angle <= slopeLimit + 0.5f) grounded = true;
            else capsuleTooSteep = true;
        }
        // The ray under the centre tells a steep slope from an edge the capsule rests on.
        if (World.Physics.CastRay(foot + VectorX.Up * r, -VectorX.Up, r + 0.4f, out rayHit, GroundMask, QueryTriggers.Ignore))
        {
            float angle = VectorX.Angle(rayHit.Normal, VectorX.Up);
            // Stays false when the ray finds nothing within 0.4 below the feet. UpdateJump refuses
            // a jump from dry ground while it is true.
            rayTooSteep = angle > slopeLimit + 0.5f;
        }
        // Rising fast is not standing on anything (the first steps of a jump).
        if (jumping && body.Velocity.Y > 0.5f && NowF() - jumpTimer < 0.3f) grounded = false;
        // Swimming overrides a floor within reach, so UpdateSprint cannot start a run along the
        // bottom.
        if (swimming) grounded = false;
    }

    static float NowF() => (float)Time.Now;

    void ReadMoveInput(InputControl? input)
    {
        bool restarting = FPSPlayerComponent.IsPresent() && FPSPlayerComponent.restarting;
        if (!input.IsPresent() || restarting || !Alive)
        {
            // The dead and the restarting do not walk.
            inputX = 0f;
            inputY = 0f;
        }
        else
        {
            float dz = input.deadzone;
            // Input inside the dead zone becomes exactly zero. Later checks compare these values
            // with 0, so stick drift would otherwise count as a direction.
            inputY = MathF.Abs(input.moveY) > dz ? input.moveY : 0f;
            inputX = MathF.Abs(input.moveX) > dz ? input.moveX : 0f;
            // A running player goes at full forward speed however far the stick is pushed: 0.6
            // becomes 1. The canRun read here is still that of the previous step.
            if (sprintActive && forwardSprintOnly && inputY > 0f && canRun) inputY = 1f;
            if (prone && SmoothMouseLookComponent.IsPresent() && SmoothMouseLookComponent.inputY > 25f) inputY = 0f;
        }

        float lerp = swimming ? 3f : InputLerpSpeed;
        InputXLerpSpeed = lerp;
        InputYLerpSpeed = lerp;
        // Moves a share of the remaining distance each step. In water, at 3 and a step of 0.02,
        // that is 6 percent, so the swimmer gathers and loses way slowly.
        inputXSmoothed = MathX.Lerp(inputXSmoothed, inputX, Time.Delta * InputXLerpSpeed);
        inputYSmoothed = MathX.Lerp(inputYSmoothed, inputY, Time.Delta * InputYLerpSpeed);

        // Taken from the raw input, so it drops as soon as the control is let go, while the
        // smoothed values are still fading out.
        moving = MathF.Abs(inputY) > 0.15f || MathF.Abs(inputX) > 0.15f;
        proneMove = moving && prone;
    }

    void UpdateSprint(InputControl? input, float now, float dt)
    {
        if (!input.IsPresent()) return;
        bool sprintHold = input.sprintHold && allowSprinting;
        bool moveInput = forwardSprintOnly ? inputY > 0f : moving;

        // The aiming-state press/release rule applied to the sprint request.
        if (moveInput)
        {
            // A press while moving flips the sprint, and a release ends it if the press lasted
            // longer than the delay. With a delay of 0.4, a tap of 0.2 leaves the sprint on until
            // the next press, while a hold of 1.0 stops on release.
            if (sprintHold && !_sprintHoldBefore)
            {
                sprintActive = !sprintActive;
                _sprintPressTime = now;
            }
            else if (!sprintHold && _sprintHoldBefore && now - _sprintPressTime > sprintDelay * Time.Scale)
                sprintActive = false;
        }
        else if (!sprintHold) sprintActive = false;
        _sprintHoldBefore = sprintHold;

        var weapon = CurrentWeapon();
        // Worked out afresh each step; any one of the causes below is enough.
        cancelSprint = false;
        if (input.fireHold) cancelSprint = true;
        if (input.zoomHold && weapon.IsPresent() && weapon.canZoom) cancelSprint = true;
        if (FPSPlayerComponent.IsPresent() && FPSPlayerComponent.zoomed && input.fireHold) cancelSprint = true;
        if (forwardSprintOnly && !(inputY > 0f)) cancelSprint = true;
        if (jumpCancelsSprint && jumping) cancelSprint = true;
        if (swimming || climbing || input.meleePress) cancelSprint = true;
        if (limitedSprint && staminaDepleted) cancelSprint = true;
        if (!Alive) cancelSprint = true;
        // The request itself is dropped, so the sprint does not come back when the cause ends; the
        // control must be pressed again.
        if (cancelSprint) sprintActive = false;

        // A reload asked for while sprinting ends the sprint when the weapon can reload. The first ask
        // refuses to load on the run, so the weapon is asked again once the sprint is over.
        if (_reloadLatch)
        {
            // Cleared before the checks, so a request is handled by one step and does not linger
            // when the weapon cannot reload.
            _reloadLatch = false;
            if (sprintActive && !sprintReload && weapon.IsPresent() && weapon.CheckForReload())
            {
                sprintActive = false;
                weapon.CheckForReload();
            }
        }

        bool wasRunning = canRun;
        // Narrower than sprintActive: leaving the ground stops the run but keeps the request, so
        // the run goes on after landing unless jumpCancelsSprint ended it.
        canRun = sprintActive && grounded && moveInput && !crouched && !prone && !cancelSprint;
        if (canRun)
        {
            if (FPSPlayerComponent.IsPresent()) FPSPlayerComponent.zoomed = false;
            if (!wasRunning) sprintStartTime = now;
            _lastRunTime = now;
        }
        else if (wasRunning) sprintStopTime = now;

        if (limitedSprint)
        {
            if (canRun)
            {
                staminaForSprintAmt = MathF.Max(0f, staminaForSprintAmt - dt);
                if (staminaForSprintAmt <= 0f && !staminaDepleted)
                {
                    // Once empty, stamina blocks sprinting until it is completely full again, not
                    // merely above zero. Clearing breathFxState arms the breath sound, which the
                    // check further down plays once.
                    staminaDepleted = true;
                    breathFxState = false;
                }
            }
            else if (!sprintRegenWait || now - _lastRunTime > sprintRegenTime)
            {
                // Drains and refills at one unit per second. An amount of 5 with a regeneration
                // wait of 3 means 5 seconds of running, then about 8 seconds before the next
                // sprint.
                staminaForSprintAmt = MathF.Min(staminaForSprint, staminaForSprintAmt + dt);
                if (staminaForSprintAmt >= staminaForSprint) staminaDepleted = false;
            }
            if (staminaDepleted && !breathFxState)
            {
                breathFxState = true;
                if (catchBreathSound && FPSPlayerComponent.IsPresent()) PlayAtCamera(FPSPlayerComponent.catchBreath, 1f);
            }
        }
    }

    void UpdateSpeed(float dt)
    {
        float target = canRun ? sprintSpeed : swimming ? swimSpeed : walkSpeed * moveSpeedMult;
        // A NaN or infinite setting would pass through speed into the body's velocity, so it
        // counts as standing still.
        if (!float.IsFinite(target) || target < 0f) target = 0f;
        float rate = canRun ? 12f : 16f;
        // Closes on the target at a fixed rate and snaps to it within 0.1. From 4 to a sprint of 9
        // at 12 per second takes about 0.4 seconds.
        speed = MathF.Abs(speed - target) < 0.1f ? target : MathX.MoveTowards(speed, target, rate * dt);

        // These factors shift by at most 1 per second, so a change of stance or direction does not
        // jolt the speed: going from 1 to 0.6 takes 0.4 seconds.
        zoomSpeedAmt = MathX.MoveTowards(zoomSpeedAmt, zoomSpeed ? zoomSpeedPercentage : 1f, dt);
        // The crouch factor also applies while the camera is still below standing height, so
        // standing up does not give full speed before the rise is done.
        crouchSpeedAmt = MathX.MoveTowards(crouchSpeedAmt, crouched || midPos < standingCamHeight - 0.01f && !prone ? crouchSpeedPercentage : 1f, dt);
        proneSpeedAmt = MathX.MoveTowards(proneSpeedAmt, prone ? proneSpeedPercentage : 1f, dt);
        speedAmtY = MathX.MoveTowards(speedAmtY, inputY < 0f ? backwardSpeedPercentage : 1f, dt);
        // Applies to pure sideways movement; with forward or back held as well, the diagonal limit
        // in ApplyMovement can act instead.
        speedAmtX = MathX.MoveTowards(speedAmtX, inputX != 0f && inputY == 0f ? strafeSpeedPercentage : 1f, dt);
    }

    void ApplyMovement(RigidBody body, float dt)
    {
        var local = new Vector3(inputXSmoothed, 0f, inputYSmoothed);
        // Keeps diagonals from being faster than straight lines. Full input on both axes has
        // length 1.41; a factor of 0.707 brings it back to 1, and without the limit the
        // normalising branch does the same.
        if (limitStrafeSpeed && inputX != 0f && inputY != 0f) local *= diagonalStrafeAmt;
        else if (local.LengthSquared() > 1f) local = Vector3.Normalize(local);
        var yaw = Rotation.FromEuler(0f, Transform.Euler.Y, 0f);
        moveDirection = Vector3.Transform(local, yaw) * (speed * speedAmtX * speedAmtY * crouchSpeedAmt * proneSpeedAmt * zoomSpeedAmt);

        var v = body.Velocity;
        // In the air nothing is pushed, so the player keeps the momentum of the take-off and
        // cannot steer.
        bool control = grounded || swimming || climbing;
        if (control)
        {
            // The push is the gap between wanted and present velocity, capped per axis. Wanting 5
            // while moving at 3 pushes 2, or 1 if maxVelocityChange is 1. This also brakes the
            // player when the input is zero.
            velocityChange = moveDirection - v;
            float max = maxVelocityChange;
            velocityChange.X = MathX.Clamp(velocityChange.X, -max, max);
            velocityChange.Z = MathX.Clamp(velocityChange.Z, -max, max);
            // The vertical part is left to gravity, jumping and climbing; swimming replaces it
            // just below.
            velocityChange.Y = 0f;
            if (swimming)
                velocityChange.Y = MathX.Clamp(swimmingVerticalSpeed - v.Y, -max, max);
            body.Push(velocityChange, PushMode.SpeedChange);
        }
        else velocityChange = Vector3.Zero;

        // Stepping onto a low edge can fling the capsule; never rise faster than a jump would.
        var after = body.Velocity;
        if (!jumping && !swimming && after.Y > verticalSpeedLimit * 0.5f)
            body.Velocity = new Vector3(after.X, verticalSpeedLimit * 0.5f, after.Z);
        // Caps the speed of a fall at six times the limit: a limit of 8 gives 48, while the rise
        // above is held to 4.
        if (after.Y < -verticalSpeedLimit * 6f)
            body.Velocity = new Vector3(after.X, -verticalSpeedLimit * 6f, after.Z);

        StepUp(body);

        // Low friction while walking so the capsule glides along walls; full grip when standing still.
        if (capsule.IsPresent() && lowerMoveFriction)
        {
            bool slide = moving && (grounded || climbing);
            // frictionState remembers what was last written, so the capsule's friction is set on a
            // change and not every step.
            if (slide != frictionState)
            {
                frictionState = slide;
                capsule.Friction = slide ? 0.01f : playerPhysicMaterial;
            }
        }
    }

    /// <summary>Lifts the player over an edge lower than the step height when walking into it.</summary>
    void StepUp(RigidBody body)
    {
        if (!grounded || !moving || swimming || prone) return;
        if (NowF() - lastStepTime < stepDelay) return;
        var dir = new Vector3(moveDirection.X, 0f, moveDirection.Z);
        if (dir.LengthSquared() < 0.01f) return;
        dir = Vector3.Normalize(dir);
        float r = Radius;
        var foot = FootPosition;
        // Measured from the capsule's centre line, so it reaches 0.15 beyond its side.
        float reach = r + 0.15f;
        // Blocked just above the feet, free a step higher: something to climb.
        if (!World.Physics.CastRay(foot + VectorX.Up * 0.05f, dir, reach, out stepHit, GroundMask, QueryTriggers.Ignore)) return;
        // A surface within the slope limit is a ramp that ordinary movement can walk up, so it is
        // not lifted over.
        if (VectorX.Angle(stepHit.Normal, VectorX.Up) <= slopeLimit) return;
        float top = MathF.Min(maxStepHeight, stepHeight * 2.5f);
        if (World.Physics.CastRay(foot + VectorX.Up * (top + 0.02f), dir, reach, out stepHit2, GroundMask, QueryTriggers.Ignore)) return;
        // Probes down from just past the edge. With top at 0.5 the ray runs from 0.52 to 0.02
        // above the feet, so floor level with the feet is missed and counts as no step.
        var down = foot + dir * (r + 0.1f) + VectorX.Up * (top + 0.02f);
        if (!World.Physics.CastRay(down, -VectorX.Up, top, out var ground, GroundMask, QueryTriggers.Ignore)) return;
        float rise = ground.Point.Y - foot.Y;
        if (rise <= 0.01f || rise > top) return;
        stepDist = rise;
        lastStepTime = NowF();
        // UpdateFalling picks a different camera smoothing for a landing within 0.3 seconds of
        // this.
        _stepUpTime = lastStepTime;
        // The small extra lift clears the surface, and the nudge forward carries the capsule over
        // the lip so that it does not slide back.
        body.MoveTo(body.Position + VectorX.Up * (rise + 0.01f) + dir * 0.05f);
    }

    void UpdateJump(RigidBody body, float now)
    {
        if (!_jumpLatch) return;
        // Consumed before the checks, so a refused jump is forgotten instead of firing later.
        // jumpBtn is false while a jump held since a ladder has not been let go.
        _jumpLatch = false;
        if (!allowJumping || !jumpBtn || !Alive) return;
        // The jump control stands the player up first.
        if (crouched || prone)
        {
            TryStand(now, force: true);
            return;
        }
        if (swimming && ClimbOutOfWater(body)) return;
        // In order: off ladders, long enough after the last landing, and with something to push
        // off from. Dry ground must not be too steep under the centre; in water the bottom will
        // do, or the surface when swimming.
        bool canJump = !climbing && now - landStartTime > antiBunnyHopFactor && (grounded && !rayTooSteep || inWater && (grounded || swimming && AtSurface()));
        if (!canJump) return;

        jumpTimer = now;
        if (FPSPlayerComponent.IsPresent()) PlayAtCamera(FPSPlayerComponent.jumpfx, 1f);
        var pivot = WeaponPivotComp();
        if (jumpingAnims && pivot.IsPresent()) pivot.PlayJumpAnim();
        if (CameraAnimatorComponent.IsPresent()) CameraAnimatorComponent.FireTrigger("CamJump");
        float g = World.Physics.Gravity.Length();
        // jumpSpeed acts as a height, from v = sqrt(2gh): 1.25 under a gravity of 9.81 gives a
        // take-off speed of about 4.95.
        float up = MathF.Sqrt(2f * MathF.Max(0f, jumpSpeed) * g);
        var v = body.Velocity;
        // Downward speed would eat into the push and make the jump lower than intended.
        if (v.Y < 0f) body.Velocity = new Vector3(v.X, 0f, v.Z);
        if (swimming) LeaveSwimming();
        body.Push(VectorX.Up * up, PushMode.SpeedChange);
        jumping = true;
        // UpdateFalling runs later in this step and would clear jumping at once if the player
        // still counted as grounded.
        grounded = false;
    }

    void UpdateFalling(float now)
    {
        float y = Transform.Position.Y;
        if (!grounded && !swimming && !climbing)
        {
            if (!falling)
            {
                falling = true;
                fallStartLevel = y;
                airTime = now;
            }
            // The fall is measured from the highest point reached (the top of a jump).
            if (y > fallStartLevel) fallStartLevel = y;
            fallingDistance = fallStartLevel - y;
            return;
        }

        // Reaching water or a ladder ends a fall as well as reaching ground does; the inWater
        // checks below keep the land sound and the damage out of water.
        if (falling)
        {
            cameraSmoothSpeedAmt = now - _stepUpTime < 0.3f ? 0.12f : camDampSpeed;
            fallingDistance = 0f;
            landStartTime = now;
            // Leaving a ledge at 10, rising to 11.2 and landing at 8 gives a drop of 3.2, not 2,
            // so a jump adds to the fall that is judged for damage.
            float drop = fallStartLevel - y;
            if (drop > 2f)
            {
                if (!inWater)
                {
                    PlayAtCamera(landfx, 1f);
                    var pivot = WeaponPivotComp();
                    if (jumpingAnims && pivot.IsPresent()) pivot.PlayLandAnim();
                }
                if (CameraAnimatorComponent.IsPresent()) CameraAnimatorComponent.FireTrigger("CamLand");
            }
            if (y < fallStartLevel - fallDamageThreshold && !inWater)
                CalculateFallingDamage(fallStartLevel - y);
            falling = false;
        }
        jumping = false;
        fallingDistance = 0f;
        // Follows the player while supported, so the next fall starts from the present height.
        fallStartLevel = y;
    }

    void UpdateWeaponLowering()
    {
        bool lower = holdingBreath && lowerGunForSwim || climbing && lowerGunForClimb || holdingObject && lowerGunForHold;
        if (lower)
        {
            hideWeapon = true;
            // hideState marks that the weapon is already down, so the grenade states and the
            // weapon pull are cancelled once per lowering and not on every step.
            if (!hideState)
            {
                hideState = true;
                var inv = Inventory();
                if (inv.IsPresent())
                {
                    inv.pullGrenadeState = false;
                    inv.grenadeThrownState = false;
                    inv.offhandThrowActive = false;
                }
                var weapon = CurrentWeapon();
                if (weapon.IsPresent()) weapon.CancelWeaponPull(true);
            }
        }
        else
        {
            // Cleared whoever lowered the gun: an empty throwable lowers it from the weapon side, and the next
            // gun must come up again.
            hideWeapon = false;
            hideState = false;
        }
    }

    /// <summary>Notes the ground under the player for the footsteps and picks the landing sound of its surface.</summary>
    void UpdateSurface()
    {
        if (!grounded) return;
        var steps = FootstepsComponent;
        if (!steps.IsPresent()) return;
        // There is no terrain here: every ground is an object with a surface tag.
        steps.onTerrain = false;
        // grounded is set from the sphere cast, so capHit describes this step's ground here.
        string tag = capHit.Object != null ? capHit.Object.Tag : "Untagged";
        steps.materialType = tag;
        if (inWater || swimming) return;
        var clip = climbing ? steps.dirtLand : tag switch
        {
            "Water" => steps.waterLand,
            "Dirt" => steps.dirtLand,
            "Wood" => steps.woodLand,
            "Metal" => steps.metalLand,
            "Stone" => steps.stoneLand,
            _ => steps.dirtLand,
        };
        // A surface without a clip keeps the earlier landing sound instead of silencing it.
        if (clip != null) landfx = clip;
    }

    WeaponBehavior? CurrentWeapon()
    {
        var inv = Inventory();
        // While the inventory has no current weapon, the last one known is kept and returned for
        // as long as it exists.
        if (inv.IsPresent() && inv.CurrentWeaponBehaviorComponent.IsPresent()) WeaponBehaviorComponent = inv.CurrentWeaponBehaviorComponent;
        return WeaponBehaviorComponent.IsPresent() ? WeaponBehaviorComponent : null;
    }

    PlayerWeapons? _inventory;
    PlayerWeapons? Inventory()
    {
        // Looked up on first use and again if the cached component is gone; null means that the
        // weapon object is missing or carries no inventory.
        if (!_inventory.IsPresent() && weaponObj.IsPresent()) _inventory = weaponObj.Get<PlayerWeapons>();
        return _inventory.IsPresent() ? _inventory : null;
    }

    WeaponPivot? _pivot;
    WeaponPivot? WeaponPivotComp()
    {
        if (!_pivot.IsPresent() && weaponObj.IsPresent()) _pivot = weaponObj.GetInChildren<WeaponPivot>(true);
        return _pivot.IsPresent() ? _pivot : null;
    }

    /// <summary>Plays a clip once as heard at the camera (the player's own sounds are not placed in the world).</summary>
    internal void PlayAtCamera(Ridgeline.Platform.Audio.SoundClip? clip, float volume)
    {
        if (clip == null || !_aSource.IsPresent()) return;
        _aSource.PlayOnce(clip, volume);
    }
}
