using System.Numerics;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

/// <summary>
/// On the player's main camera: places and turns it every frame. First person follows the eye with smoothing, lean,
/// stance, bob and roll; third person orbits the player with a collision-aware distance. Also produces the landing
/// dip that lowers the gun, and is where other components find the player, the weapons and the current gun.
/// </summary>
public partial class CameraControl : Behaviour
{
    public SceneObject? gun;
    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    public Transform? myTransform;

    public FPSRigidBodyWalker? FPSWalkerComponent;
    public Ironsights? IronsightsComponent;
    public SmoothMouseLook? MouseLookComponent;
    public WorldRecenter? WorldRecenterComponent;
    public FPSPlayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public GunSway? GunSwayComponent;
    public CamAndWeapAnims? CamAndWeapAnimsComponent;
    public Component? AnimationComponent;
    public Animator? AnimatorComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? CurrentWeaponBehaviorComponent;
    /// <summary>The third-person body: shown only while the view is in third person.</summary>
    public SceneObject? PlayerCharacterObj;
    public Component? PlayerCharacterComponent;

    public bool constantLooking;
    public Vector3 CameraAnglesAnim;
    public Vector3 bobAngles;
    public Quaternion tempCamAngles = Quaternion.Identity;
    public float deltaAmt;
    public float returnSpeedAmt = 4f;

    // ---- landing dip ----
    public bool landState;
    public float landStartTime;
    public float landTime = 0.35f;
    public float landAmt = 1f;
    public float landValue;
    public float gunDown;
    /// <summary>How far a mission's pose (ducking in cover) lowers the eye in first person.</summary>
    public float poseDrop;

    public float dampOriginX;
    public float dampOriginY;
    public bool allowThirdPerson = true;
    public bool allowFirstPerson = true;
    public bool thirdPersonActive;
    public Vector3 dampVel;
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    public Transform? playerObjTransform;
    public Transform? mainCameraTransform;
    /// <summary>When the world last moved the player; position smoothing is off for 0.75 s after it.</summary>
    public float movingTime;
    public Vector3 targetPos;
    public Vector3 targetPos2;
    public Vector3 camPos;
    public Vector3 tempLerpPos;
    public float rollAmt;
    public float lookRollAmt;
    public float horizontalRotateSpeed = 5f;
    public float verticalRotateSpeed = 5f;

    // ---- third person ----
    /// <summary>Sideways and vertical offset of the orbit camera (a positive x puts it to the player's left).</summary>
    public Vector2 offset;
    public Vector2 offsetAmt;
    public float minZoom = 1.45f;
    public float maxZoom = 10f;
    public float vertical;
    public float horizontal;
    public float verticalMin = -25f;
    public float verticalMax = 85f;
    public bool angleState;
    public bool tpState;
    public float tpPressTime;
    public bool tpPressState = true;
    public bool rotating;
    public bool idleRotating;
    public bool rotated;
    public float zoomDistance;
    public float previousZoomDist;
    public bool zoomState;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    public float smoothedDistance;
    public float targetDistance;
    public float currentDistance;
    public RayHit hit;
    public Vector3 direction;
    public Quaternion camRotation = Quaternion.Identity;
    public bool tpSwitching;
    public bool tpScopeState;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    public float distanceVelocity;
    public float dampVelocity;
    public float dampOrg;
    public float stancePos;
    public float stancePosAmt;
    public bool viewUnderwater;
    /// <summary>What the third-person line of sight collides with (the player's layers and water are left out).</summary>
    public int clipMask = ~(Layers.Of(4) | Layers.Of(11) | Layers.Of(12) | Layers.Of(20));

    Transform? _normalParent;
    bool _normalParentKnown;
    float _lastFireRelease = -10f;

    protected override void OnCreate()
    {
        myTransform = Transform;
        mainCameraTransform = Transform;
        if (!playerObj.IsPresent()) playerObj = World.Find("FPS Player");
        if (playerObj.IsPresent())
        {
            playerObjTransform = playerObj.Transform;
            FPSPlayerComponent = playerObj.Get<FPSPlayer>();
            FPSWalkerComponent = playerObj.Get<FPSRigidBodyWalker>();
            IronsightsComponent = playerObj.Get<Ironsights>();
            InputComponent = playerObj.Get<InputControl>();
            WorldRecenterComponent = playerObj.Get<WorldRecenter>();
            if (!weaponObj.IsPresent() && FPSPlayerComponent.IsPresent() && FPSPlayerComponent.weaponObj.IsPresent())
                weaponObj = FPSPlayerComponent.weaponObj;
        }
        // The weapons object is found by name when the scene leaves it unset, so the player and camera never wait on each other.
        if (!weaponObj.IsPresent()) weaponObj = World.Find("FPS Weapons");
        if (weaponObj.IsPresent())
        {
            PlayerWeaponsComponent = weaponObj.Get<PlayerWeapons>();
            GunSwayComponent = weaponObj.Get<GunSway>();
        }
        var parent = Transform.Parent;
        if (parent != null)
        {
            MouseLookComponent = parent.Object.Get<SmoothMouseLook>();
            CamAndWeapAnimsComponent = parent.Object.Get<CamAndWeapAnims>();
        }
        AnimatorComponent = Object.Get<Animator>();
        offsetAmt = offset;
        currentDistance = 0f;
        zoomDistance = 0f;
        tempLerpPos = playerObjTransform != null ? playerObjTransform.Position : Transform.Position;
        if (FPSWalkerComponent.IsPresent()) dampOrg = FPSWalkerComponent.midPos;
    }

    protected override void OnStart()
    {
        // The parent the player has once set-up is done is its normal one; any other is a platform it rides.
        if (playerObjTransform != null)
        {
            _normalParent = playerObjTransform.Parent;
            _normalParentKnown = true;
        }
        if (PlayerCharacterObj.IsPresent()) PlayerCharacterObj.SetActive(thirdPersonActive);
    }

    /// <summary>Reduces the angle modulo 360 (keeping its sign), then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (!float.IsFinite(angle)) angle = 0f;
        angle %= 360f;
        return MathX.Clamp(angle, min, max);
    }

    /// <summary>
    /// How far the third-person camera must come in from its zoom distance so nothing stands between it and the
    /// player: hit distance - zoom distance + padding (negative), or 0 when the way is clear.
    /// </summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        var dir = direction.SafeNormalize();
        if (dir == Vector3.Zero || !(zoomDistance > 0f)) return 0f;
        int mask = clipMask;
        if (playerObj.IsPresent()) mask &= ~Layers.Of(playerObj.Layer);
        if (World.Physics.CastSphere(target, sphereSizeTpCol, dir, zoomDistance, out hit, mask, QueryTriggers.Ignore))
        {
            var tag = hit.Object?.Tag;
            if (tag != "Usable" && tag != "NoHitMark") return hit.Distance - zoomDistance + rayTestPadding;
        }
        return 0f;
    }

    protected override void OnLateUpdate()
    {
        UpdateLandingDip();

        if (!(Time.Scale > 0f) || !(Time.Delta > 0f) || !(Time.SmoothDelta > 0f) || !(Time.Now > 0.0)) return;
        if (!playerObjTransform.IsPresentTransform() || !FPSWalkerComponent.IsPresent()) return;

        float dt = Time.Delta;
        float now = (float)Time.Now;
        var walker = FPSWalkerComponent;
        var iron = IronsightsComponent;
        var look = MouseLookComponent;
        var input = InputComponent;

        if (PlayerWeaponsComponent.IsPresent()) CurrentWeaponBehaviorComponent = PlayerWeaponsComponent.CurrentWeaponBehaviorComponent;
        bool zoomed = FPSPlayerComponent.IsPresent() && FPSPlayerComponent.zoomed;

        HandleToggle(input, now, zoomed);
        HandleScopeSwitch(zoomed, now);

        bool firstPerson = !thirdPersonActive || tpScopeState;
        var playerRight = playerObjTransform.Right;
        targetPos = playerObjTransform.Position + (firstPerson ? playerRight * walker.leanPos : Vector3.Zero);

        // Position smoothing: none just after the world moved the player, little while riding something.
        // Just after the whole scene was moved under the player the camera jumps with it rather than sweep across.
        bool recentred = WorldRecenterComponent.IsPresent() && now - WorldRecenterComponent.worldRecenterTime < 0.1f * Time.Scale;
        if (!recentred)
        {
            if (now - movingTime < 0.75f) lerpSpeedAmt = 0f;
            else
            {
                bool normal = !_normalParentKnown || playerObjTransform.Parent == _normalParent;
                lerpSpeedAmt = MathX.MoveTowards(lerpSpeedAmt, normal ? camSmoothSpeed : 0.01f, dt);
            }
        }
        if (recentred || lerpSpeedAmt <= 0f) { tempLerpPos = targetPos; dampVel = Vector3.Zero; }
        else tempLerpPos = MathX.Damp(tempLerpPos, targetPos, ref dampVel, lerpSpeedAmt, dt);

        // Eye height follows the stance.
        dampOrg = MathX.Damp(dampOrg, walker.midPos, ref dampOriginY, walker.camDampSpeed, dt);
        float offY = offsetAmt.Y;
        stancePos = walker.crouched && walker.moving ? offY * 0.5f
            : walker.prone ? offY * -0.7f
            : walker.swimming && zoomed ? offY * -0.3f
            : 0f;
        stancePosAmt = MathX.Lerp(stancePosAmt, stancePos, MathX.Clamp01(4f * dt));

        var camPosAnim = CamAndWeapAnimsComponent.IsPresent() ? CamAndWeapAnimsComponent.camPosAnim : Vector3.Zero;
        var bobPos = iron.IsPresent() ? iron.camPositionBobAmt : Vector2.One;
        if (firstPerson)
            camPos = tempLerpPos + playerRight * (camPosAnim.X * bobPos.X) + VectorX.Up * (dampOrg - poseDrop + camPosAnim.Y * bobPos.Y);
        else
            camPos = tempLerpPos + playerObjTransform.Up * stancePosAmt;

        viewUnderwater = walker.inWater && Transform.Position.Y < walker.WaterSurface;

        if (firstPerson) FirstPersonFrame(walker, iron, look, dt);
        else ThirdPersonFrame(walker, iron, look, input, zoomed, dt, now);

        // The authored camera motions end their extra angles once their state has run out.
        if (AnimatorComponent.IsPresent() && AnimatorComponent.CurrentStateNormalizedTime > 0.99f) CameraAnglesAnim = Vector3.Zero;
    }

    void HandleToggle(InputControl? input, float now, bool zoomed)
    {
        if (!allowThirdPerson || !input.IsPresent()) return;
        if (input.toggleCameraDown)
        {
            tpPressTime = now;
            tpPressState = false;
            if (!thirdPersonActive)
            {
                SetThirdPerson(true);
                tpPressState = true;
            }
        }
        if (!input.toggleCameraHold)
        {
            if (!tpPressState && now - tpPressTime <= 30f * Time.Delta)
            {
                if (!thirdPersonActive) SetThirdPerson(true);
                else if (allowFirstPerson) tpSwitching = true;
            }
            rotating = false;
            if (idleRotating) rotated = false;
            tpPressState = true;
        }
        else if (now - tpPressTime > 0.2f && !zoomed && thirdPersonActive && !tpSwitching)
            rotating = true;
    }

    void HandleScopeSwitch(bool zoomed, float now)
    {
        var w = CurrentWeaponBehaviorComponent;
        if (!w.IsPresent() || !w.fpZoomForTp)
        {
            tpScopeState = false;
            return;
        }
        if (!thirdPersonActive) return;
        float switchTime = PlayerWeaponsComponent.IsPresent() ? PlayerWeaponsComponent.switchTime : 0f;
        if (zoomed && !tpScopeState && now - switchTime > w.readyTimeAmt)
        {
            tpScopeState = true;
            tpState = true; // come back through the first-person restore
        }
        else if (!zoomed && tpScopeState)
        {
            tpScopeState = false;
            tpState = false;
        }
    }

    /// <summary>Switches the view; the orbit set-up and the first-person restore happen on the next frame.</summary>
    public void SetThirdPerson(bool on)
    {
        if (on && !allowThirdPerson) return;
        if (!on && !allowFirstPerson) return;
        thirdPersonActive = on;
        tpSwitching = false;
        if (PlayerCharacterObj.IsPresent()) PlayerCharacterObj.SetActive(on);
        if (AnimatorComponent.IsPresent()) AnimatorComponent.FireTrigger("CamSwitch");
    }
}

static class TransformPresence
{
    public static bool IsPresentTransform([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Transform? t) => t != null && !t.Object.IsDestroyed;
}
