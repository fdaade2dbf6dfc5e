/*
 * Holds the walker's tuning values and shared state, finds its companion components and gathers
 * input between physics steps. OnCreate does the one-time setup, and OnStart looks for the camera
 * parts again if the mouse look was not found. OnUpdate records presses in latches, which code
 * such as UpdateStance consumes, and arms the automatic sprint, whose delayed StartRunning call
 * sets the sprint request on InputControl. The stance, lean and water methods read and write these
 * same fields, so their order within a step matters.
 */
using System.Numerics;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// OnCreate turns the mode into sprintDelay: 0 for hold, 999 for toggle and 0.4 for both.
/// </summary>
public enum sprintType { hold, toggle, both }

/// <summary>
/// Moves the player's rigid body in the fixed step: walking, the automatic sprint, crouching, lying prone, leaning,
/// jumping, swimming, and the landing that costs health after a long fall. Many player components read its state.
/// </summary>
public partial class FPSRigidBodyWalker : Behaviour
{
    // ---- companions ----
    public SmoothMouseLook? SmoothMouseLookComponent;
    public FPSPlayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public Footsteps? FootstepsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public SceneObject? mainObj;
    public SceneObject? weaponObj;
    public SceneObject? CameraObj;
    public Transform? myTransform;
    public Vector3 upVec = VectorX.Up;
    public Vector3 myUpVec = VectorX.Up;
    public Transform? mainCamTransform;
    public Animator? CameraAnimatorComponent;
    public CameraControl? CameraControlComponent;
    public RigidBody? RigidbodyComponent;
    public bool playerParented;
    public SceneObject? PlayerCharacterObj;
    public Component? PlayerCharacterComponent;

    // ---- input ----
    public float inputXSmoothed;
    public float inputYSmoothed;
    public float inputX;
    public float inputY;
    public float InputYLerpSpeed;
    public float InputXLerpSpeed;
    public float InputLerpSpeed = 12f;

    // ---- speeds ----
    public float walkSpeed = 4f;
    public float sprintSpeed = 9f;
    public float swimSpeed = 4f;
    public float jumpSpeed = 4f;
    public float climbSpeed = 4f;
    public float moveSpeedMult = 1f;
    public bool limitStrafeSpeed;
    public float diagonalStrafeAmt = 0.7071f;
    public float backwardSpeedPercentage = 0.6f;
    public float crouchSpeedPercentage = 0.55f;
    public float crouchSpeedAmt = 1f;
    public float proneSpeedPercentage = 0.45f;
    public float proneSpeedAmt = 1f;
    public float strafeSpeedPercentage = 0.8f;
    public float speedAmtY = 1f;
    public float speedAmtX = 1f;
    public bool zoomSpeed;
    public float zoomSpeedPercentage = 0.6f;
    public float zoomSpeedAmt = 1f;
    public float speed;

    // ---- sprint ----
    public bool allowSprinting = true;
    public sprintType sprintMode = sprintType.both;
    /// <summary>
    /// Replaced in OnCreate by the value for sprintMode, so setting it beforehand has no effect.
    /// </summary>
    public float sprintDelay = 0.4f;
    public bool limitedSprint = true;
    public bool sprintRegenWait = true;
    public float sprintRegenTime = 3f;
    public bool breathFxState;
    public float staminaForSprint = 5f;
    public float staminaForSprintAmt;
    public bool catchBreathSound = true;
    public bool staminaDepleted;
    public bool forwardSprintOnly = true;
    public bool sprintReload;
    public bool jumpCancelsSprint;
    public bool allowProne = true;
    public bool allowJumping = true;
    public bool allowCrouch = true;
    public bool allowLeaning = true;

    // ---- lean ----
    public float leanDistance = 0.75f;
    /// <summary>
    /// Factors on leanDistance for standing and crouched; UpdateLean copies the one in use to
    /// leanFactorAmt.
    /// </summary>
    public float standLeanAmt = 1f;
    public float crouchLeanAmt = 1f;
    public float leanFactorAmt = 1f;
    public SceneObject? leanObj;
    public CapsuleCollider? leanCol;
    /// <summary>
    /// Signed reach, positive to the right and 0 when upright or blocked; it changes at once.
    /// </summary>
    public float leanAmt;
    public float leanPos;
    /// <summary>
    /// Velocity that MathX.Damp keeps between calls for leanPos; resetting it mid-lean would make
    /// the motion jerk.
    /// </summary>
    public float leanVel;
    public Vector3 leanCheckPos;
    public Vector3 leanCheckPos2;
    public bool leanState;

    // ---- weapon lowering ----
    public bool lowerGunForClimb = true;
    public bool lowerGunForSwim = true;
    public bool lowerGunForHold = true;
    public bool holdingObject;
    public float dropTime;
    public bool hideWeapon;
    public bool hideState;
    public bool jumpingAnims = true;

    // ---- water ----
    public float holdBreathDuration = 15f;
    /// <summary>
    /// Taken every 1.75 s once the breath runs out, so 7 averages 4 a second.
    /// </summary>
    public float drownDamage = 7f;

    // ---- steps and slopes ----
    public int slopeLimit = 40;
    public float maxStepHeight = 0.8f;
    public float stepHeight = 0.17f;
    public float stepDelay = 0.1f;
    public float lastStepTime;
    public float stepDist;
    public float cameraSmoothSpeedAmt;
    public RayHit stepHit2;
    public RayHit stepHit;
    public bool lowerMoveFriction = true;
    public bool frictionState;
    public float verticalSpeedLimit = 9f;
    public bool grounded;
    public bool rayTooSteep;
    public bool capsuleTooSteep;
    public Vector3 velocity;
    public CapsuleCollider? capsule;
    public SphereCollider? sphereCol;
    public float sweepHeight;
    public bool parentState;

    // ---- water state ----
    public bool inWater;
    public bool holdingBreath;
    public bool belowWater;
    public bool swimming;
    public bool canWaterJump = true;
    public float swimmingVerticalSpeed;
    public float swimStartTime;
    public float diveStartTime;
    public bool drowning;
    public float drownStartTime;
    public float sweepBase;

    // ---- falling and jumping ----
    public float airTime;
    public bool airTimeState;
    public float fallDamageThreshold = 5.5f;
    public float fallDamageMultiplier = 2f;
    /// <summary>
    /// Height the drop is measured from. It is taken again after a capsule resize and on leaving
    /// the water, so that a later fall does not count from an outdated level.
    /// </summary>
    public float fallStartLevel;
    /// <summary>How far the player has dropped since the fall began; the camera's landing dip reads it.</summary>
    public float fallingDistance;
    public bool falling;
    public bool climbing;
    public bool noClimbingSfx;
    public float verticalSpeedAmt = 4f;
    public float antiBunnyHopFactor = 0.35f;
    public bool jumping;
    public float jumpTimer;
    public bool jumpfxstate = true;
    public bool jumpBtn = true;
    public float landStartTime;

    // ---- sprint state ----
    public bool canRun;
    public bool sprintActive;
    public bool sprintBtnState;
    public float sprintStartTime;
    public float sprintStart = -2f;
    public float sprintEnd;
    public bool sprintEndState;
    public bool sprintStartState;
    public bool cancelSprint;
    public float sprintStopTime;
    public bool sprintStopState = true;

    // ---- stance ----
    public float midPos = 0.9f;
    /// <summary>
    /// Change this and prone through SetStance, which keeps at most one of them true and resizes
    /// the capsule to match.
    /// </summary>
    public bool crouched;
    public bool crouchRisen;
    public bool crouchState;
    /// <summary>
    /// Time of the last accepted crouch press, stamped even when there was no room to stand up, so
    /// the next try waits crouchDelay too.
    /// </summary>
    public float lastCrouchTime;
    public float crouchDelay = 0.57f;
    public bool prone;
    public bool proneRisen;
    public bool proneState;
    public bool proneMove;
    public float lastProneTime;
    public float proneDelay = 0.8f;
    public bool moving;
    public float camDampSpeed = 0.15f;
    public bool lowpos;
    public SoundClip? landfx;
    public bool landState;
    /// <summary>What the ground, head-room and lean tests hit (the player's own layer is always left out).</summary>
    public int clipMask = ~(Layers.Of(4) | Layers.Of(11) | Layers.Of(12) | Layers.Of(20));
    public float playerPhysicMaterial = 1f;
    public RayHit rayHit;
    public RayHit capHit;
    public RayHit hit2;
    public Vector3 p1;
    public Vector3 p2;
    public float eyeHeight = -0.4f;
    public Vector3 eyePos;
    /// <summary>
    /// Camera heights count from the body's origin, not the feet, so the prone -0.2 puts the eye
    /// below the origin. UpdateStance copies the active one into midPos.
    /// </summary>
    public float standingCamHeight = 0.89f;
    public float crouchingCamHeight = 0.45f;
    public float proneCamHeight = -0.2f;
    public float standingCapsuleheight = 2f;
    public float crouchingCapsuleHeight = 1.25f;
    /// <summary>Capsule height while lying prone.</summary>
    public float proneCapsuleHeight = 1f;
    public float capsuleCastHeight = 0.75f;
    public float capsuleCastDist = 0.4f;
    public float rayCastHeight = 2.6f;
    public float playerHeightMod;
    public float capsuleCheckRadius = 0.5f;
    public Vector3 checkDirection;
    public int maxVelocityChange = 5;
    public Vector3 moveDirection;
    public Vector3 velocityChange;
    public Vector3 lastPosition;

    // ---- game addition ----
    /// <summary>The automatic sprint may be armed.</summary>
    public bool allowRun = true;

    // Presses are latched until a fixed step consumes them, so a press is neither lost nor doubled when a frame
    // runs zero or several fixed steps.
    bool _jumpLatch, _crouchLatch, _proneLatch, _reloadLatch;
    /// <summary>
    /// OnUpdate compares the crouch and prone states of the last frame with the current ones to
    /// tell a new press from a held key.
    /// </summary>
    bool _crouchHeldBefore, _proneHeldBefore, _sprintHoldBefore;
    float _sprintPressTime;
    float _lastRunTime = -100f;
    SoundSource? _aSource;
    /// <summary>
    /// The collider's centre as found in OnCreate; SetCapsuleHeight puts it back on each resize and
    /// moves the body instead.
    /// </summary>
    Vector3 _capsuleCentre;
    /// <summary>
    /// Water triggers now touching the player, without duplicates; several may overlap, and the
    /// highest surface counts.
    /// </summary>
    readonly List<Collider> _waterZones = new();
    float _stepUpTime = -100f;

    protected override void OnCreate()
    {
        myTransform = Transform;
        RigidbodyComponent = Object.Get<RigidBody>();
        capsule = Object.Get<CapsuleCollider>();
        InputComponent = Object.Get<InputControl>();
        FPSPlayerComponent = Object.Get<FPSPlayer>();
        if (!mainObj.IsPresent() && Transform.Parent != null) mainObj = Transform.Parent.Object;
        playerParented = Transform.Parent != null;

        FindCameraParts();
        if (!weaponObj.IsPresent()) weaponObj = World.Find("FPS Weapons");

        if (capsule.IsPresent())
        {
            // The standing height is read here, before a crouch can shorten the collider; a
            // collider height of 0 or less keeps the preset.
            standingCapsuleheight = capsule.Height > 0f ? capsule.Height : standingCapsuleheight;
            _capsuleCentre = capsule.Center;
            capsule.Friction = 1f;
        }
        // Contacts could otherwise tip the capsule over, and the stance and foot arithmetic works
        // along the world's up axis.
        if (RigidbodyComponent.IsPresent()) RigidbodyComponent.FreezeRotation = true;
        if (leanCol.IsPresent()) leanCol.Enabled = false;
        if (leanObj.IsPresent()) sphereCol = leanObj.Get<SphereCollider>();

        sprintDelay = sprintMode switch { sprintType.hold => 0f, sprintType.toggle => 999f, _ => 0.4f };
        staminaForSprintAmt = staminaForSprint;
        // Ten seconds in the past lets the first press through even at time 0: 0 - (-10) = 10,
        // beyond both delays.
        lastCrouchTime = lastProneTime = -10f;
        landStartTime = -10f;
        midPos = standingCamHeight;
        dampedPositionReset();

        // A source of its own, with no positional blend, so its volume does not depend on where
        // the player stands.
        _aSource = Object.Add<SoundSource>();
        _aSource.PositionalBlend = 0f;
        _aSource.PlayOnEnable = false;
    }

    protected override void OnStart()
    {
        // A second try for a camera that was not yet there during OnCreate.
        if (!SmoothMouseLookComponent.IsPresent()) FindCameraParts();
    }

    void FindCameraParts()
    {
        var cam = Camera.Main;
        // A CameraObj already assigned is kept; otherwise the main camera's parent is taken, and a
        // camera without a parent leaves the mouse look unset.
        if (!CameraObj.IsPresent() && cam.IsPresent() && cam.Object.Transform.Parent != null)
            CameraObj = cam.Object.Transform.Parent.Object;
        if (cam.IsPresent())
        {
            mainCamTransform = cam.Transform;
            CameraControlComponent = cam.Object.Get<CameraControl>();
            CameraAnimatorComponent = cam.Object.Get<Animator>();
        }
        if (CameraObj.IsPresent())
        {
            SmoothMouseLookComponent = CameraObj.Get<SmoothMouseLook>();
            FootstepsComponent = CameraObj.Get<Footsteps>() ?? Object.Get<Footsteps>();
        }
    }

    void dampedPositionReset()
    {
        lastPosition = Transform.Position;
        fallStartLevel = Transform.Position.Y;
    }

    /// <summary>The delayed call of the automatic sprint: keeps the sprint request up while the stick stays forward.</summary>
    public void StartRunning()
    {
        // A call left over from an earlier push must not start a sprint on a half-forward stick.
        if (StickForward() < 0.9f) return;
        // Re-arming lets the next OnUpdate queue another call, so a stick held from 0 s gets its
        // request at 2 s and again about every 2 s.
        allowRun = true;
        if (InputComponent.IsPresent()) InputComponent.sprintHold = true;
    }

    /// <summary>Falling damage: the multiplier times the drop, through the player's damage operation.</summary>
    public void CalculateFallingDamage(float fallDistance)
    {
        // With the multiplier at 2 a drop of 6 costs 12. fallDamageThreshold is not tested here,
        // so the caller decides whether a fall is long enough.
        if (fallDamageMultiplier > 0f && FPSPlayerComponent.IsPresent() && fallDistance > 0f)
            FPSPlayerComponent.ApplyDamage(fallDamageMultiplier * fallDistance);
    }

    float StickForward() => InputComponent.IsPresent() ? InputComponent.moveY : 0f;

    /// <summary>
    /// Without an FPSPlayer the walker counts as alive; with one, anything under 1 hit point counts
    /// as dead, 0.5 included.
    /// </summary>
    bool Alive => !FPSPlayerComponent.IsPresent() || FPSPlayerComponent.hitPoints >= 1f;

    protected override void OnUpdate()
    {
        var input = InputComponent;
        if (!input.IsPresent()) return;

        // Automatic sprint: the stick (not this walker's own inputY, which the sprint forces to 1) arms it.
        if (input.moveY >= 0.9f)
        {
            // allowRun drops to false while a call is pending, so that a held stick queues one
            // call and not one per frame.
            if (allowRun)
            {
                allowRun = false;
                CallLater(nameof(StartRunning), 2f);
            }
        }
        else
        {
            // Falling below 0.9 ends the request on this frame and arms the next push.
            allowRun = true;
            input.sprintHold = false;
        }

        if (input.jumpPress) _jumpLatch = true;
        // Only the change from up to down sets the latch, so holding the key does not flip the
        // stance again and again.
        if (input.crouchHold && !_crouchHeldBefore) _crouchLatch = true;
        _crouchHeldBefore = input.crouchHold;
        if (input.proneHold && !_proneHeldBefore) _proneLatch = true;
        _proneHeldBefore = input.proneHold;
        if (input.reloadPress) _reloadLatch = true;
    }
}
