using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>
/// Turns the named controls into plain fields that every other player component reads: held and pressed buttons,
/// a move vector and a look vector. Reads once a frame, right after the controls are polled, so the walker's fixed
/// steps and every update of the frame see the same values.
/// </summary>
public class InputControl : Behaviour
{
    public FPSPlayer? FPSPlayerComponent;
    /// <summary>The mouse-look component; the "Test" control switches it back on.</summary>
    public SmoothMouseLook? scr;

    public bool fireHold;
    public bool test;
    public bool firePress;
    public bool reloadPress;
    public bool fireModePress;
    public bool jumpHold;
    public bool jumpPress;
    public bool crouchHold;
    public bool proneHold;
    /// <summary>Written by the walker's automatic sprint, not here.</summary>
    public bool sprintHold;
    public bool zoomHold;
    public bool zoomPress;
    public bool leanLeftHold;
    public bool leanRightHold;
    public bool useHold;
    public bool usePress;
    public bool usePressUp;
    public bool toggleCameraHold;
    public bool toggleCameraDown;
    /// <summary>Also written by the rewarded grenade; such a write lasts until the next read.</summary>
    public bool grenadeHold;
    public bool deadzonePress;
    public bool meleePress;
    public bool flashlightPress;
    public bool holsterPress;
    public bool dropPress;
    public bool bulletTimePress;
    public bool moveHold;
    public bool movePress;
    public bool throwHold;
    public bool helpPress;
    public bool menuPress;
    public bool pausePress;
    public bool selectNextPress;
    public bool selectPrevPress;
    public bool selectGrenPress;
    public bool selectWeap1Press;
    public bool selectWeap2Press;
    public bool selectWeap3Press;
    public bool selectWeap4Press;
    public bool selectWeap5Press;
    public bool selectWeap6Press;
    public bool selectWeap7Press;
    public bool selectWeap8Press;
    public bool selectWeap9Press;
    public bool selectWeap0Press;

    public float mouseWheel;
    public bool leftHold;
    public bool rightHold;
    public bool forwardHold;
    public bool backHold;
    public float moveXButton;
    public float moveYButton;
    public float deadzone = 0.2f;
    public Vector2 moveInput;
    public Vector2 lookInput;
    public float moveX;
    public float moveY;
    public float lookX;
    public float lookY;

    public bool xboxDpadLeftHold;
    public bool xboxDpadRightHold;
    public bool xboxDpadUpHold;
    public bool xboxDpadDownHold;
    public bool xboxDpadLeftPress;
    public bool xboxDpadRightPress;
    public bool xboxDpadUpPress;
    public bool xboxDpadDownPress;
    public bool xbdpLstate;
    public bool xbdpRstate;
    public bool xbdpUstate;
    public bool xbdpDstate;

    /// <summary>HUD icons: standing and crouched.</summary>
    public SceneObject? CrouchStand;
    public SceneObject? CrouchSit;

    FPSRigidBodyWalker? _walker;
    bool _subscribed;

    protected override void OnCreate()
    {
        FPSPlayerComponent = Object.Get<FPSPlayer>();
        _walker = Object.Get<FPSRigidBodyWalker>();
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        World.InputPolled += ReadControls;
        _subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroyed() => Unsubscribe();

    void Unsubscribe()
    {
        if (!_subscribed) return;
        World.InputPolled -= ReadControls;
        _subscribed = false;
    }

    /// <summary>
    /// A radial dead zone: a vector shorter than <paramref name="zone"/> becomes zero, a longer one keeps its direction
    /// and its length is rescaled so the edge of the zone maps to 0 and full deflection to 1.
    /// </summary>
    public static Vector2 RadialDeadzone(Vector2 v, float zone)
    {
        float length = v.Length();
        if (!(length > 0.00001f) || length < zone) return Vector2.Zero;
        if (zone <= 0f) return v;
        // A zone of 1 or more swallows everything; dividing by (1 - zone) there would give infinity.
        if (zone >= 1f) return Vector2.Zero;
        float scaled = (length - zone) / (1f - zone);
        return v / length * scaled;
    }

    /// <summary>
    /// Look-stick shaping: quadratic response, then the dead zone, then scaled by frame time relative to 60 frames a
    /// second. At 60 frames a second this equals shaping with the frame time first; testing the dead zone before the
    /// frame-time factor keeps a full deflection turning at any frame rate.
    /// </summary>
    public static Vector2 ShapeLook(Vector2 stick, float zone, float smoothDelta)
    {
        var shaped = new Vector2(stick.X * MathF.Abs(stick.X), stick.Y * MathF.Abs(stick.Y));
        return RadialDeadzone(shaped, zone) * (smoothDelta * 60f);
    }

    void ReadControls()
    {
        if (!IsActiveAndEnabled) return;
        var c = World.Controls;

        test = c.IsHeld("Test");
        if (test && scr.IsPresent()) scr.Enabled = true;

        if (!FPSPlayerComponent.IsPresent() || FPSPlayerComponent.restarting)
        {
            fireHold = false;
            UpdateIcons();
            return;
        }

        // movement
        leftHold = c.IsHeld("Left");
        rightHold = c.IsHeld("Right");
        forwardHold = c.IsHeld("Forward");
        backHold = c.IsHeld("Back");
        moveXButton = leftHold == rightHold ? 0f : (rightHold ? 1f : -1f);
        moveYButton = forwardHold == backHold ? 0f : (forwardHold ? 1f : -1f);
        moveInput = RadialDeadzone(new Vector2(c.Axis("Joystick Move X"), c.Axis("Joystick Move Y")), deadzone);
        moveX = Math.Clamp(moveXButton + moveInput.X, -1f, 1f);
        moveY = Math.Clamp(moveYButton + moveInput.Y, -1f, 1f);

        // look
        lookInput = ShapeLook(new Vector2(c.Axis("Joystick Look X"), c.Axis("Joystick Look Y")), deadzone, Time.SmoothDelta);
        lookX = c.RawAxis("Mouse X") + lookInput.X;
        lookY = c.RawAxis("Mouse Y") + lookInput.Y;

        // fire and aim
        fireHold = c.RawAxis("Xbox R Trigger") > 0.1f || c.IsHeld("Fire");
        zoomHold = c.IsHeld("Zoom");

        // direction pad, with edge memory so a press lasts one frame
        ReadDpad(c.Axis("Xbox Dpad X"), ref xboxDpadRightHold, ref xboxDpadLeftHold, ref xboxDpadRightPress, ref xboxDpadLeftPress, ref xbdpRstate, ref xbdpLstate);
        ReadDpad(c.Axis("Xbox Dpad Y"), ref xboxDpadUpHold, ref xboxDpadDownHold, ref xboxDpadUpPress, ref xboxDpadDownPress, ref xbdpUstate, ref xbdpDstate);

        mouseWheel = c.Axis("Mouse Scroll Wheel");
        firePress = c.WentDown("Fire");
        zoomPress = c.WentDown("Zoom");
        reloadPress = c.WentDown("Reload");
        fireModePress = c.WentDown("Fire Mode");
        jumpHold = c.IsHeld("Jump");
        jumpPress = c.WentDown("Jump");
        crouchHold = c.IsHeld("Crouch");
        proneHold = c.IsHeld("Prone");
        leanLeftHold = c.IsHeld("Lean Left");
        leanRightHold = c.IsHeld("Lean Right");
        useHold = c.IsHeld("Use");
        usePress = c.WentDown("Use");
        usePressUp = c.WentUp("Use");
        toggleCameraHold = c.IsHeld("Toggle Camera");
        toggleCameraDown = c.WentDown("Toggle Camera");
        grenadeHold = c.IsHeld("Throw Grenade");
        meleePress = c.WentDown("Melee Attack");
        flashlightPress = c.WentDown("Toggle Flashlight");
        holsterPress = c.WentDown("Holster Weapon");
        dropPress = c.WentDown("Drop Weapon");
        bulletTimePress = c.WentDown("Bullet Time");
        deadzonePress = c.WentDown("Toggle Deadzone Aiming");
        helpPress = c.WentDown("Help");
        menuPress = c.WentDown("Main Menu");
        pausePress = c.WentDown("Pause");
        selectNextPress = c.WentDown("Select Next Weapon");
        selectPrevPress = c.WentDown("Select Previous Weapon");
        selectGrenPress = c.WentDown("Select Next Grenade");
        selectWeap1Press = c.WentDown("Select Weapon 1");
        selectWeap2Press = c.WentDown("Select Weapon 2");
        selectWeap3Press = c.WentDown("Select Weapon 3");
        selectWeap4Press = c.WentDown("Select Weapon 4");
        selectWeap5Press = c.WentDown("Select Weapon 5");
        selectWeap6Press = c.WentDown("Select Weapon 6");
        selectWeap7Press = c.WentDown("Select Weapon 7");
        selectWeap8Press = c.WentDown("Select Weapon 8");
        selectWeap9Press = c.WentDown("Select Weapon 9");
        selectWeap0Press = c.WentDown("Select Weapon 0");

        UpdateIcons();
    }

    static void ReadDpad(float value, ref bool posHold, ref bool negHold, ref bool posPress, ref bool negPress, ref bool posState, ref bool negState)
    {
        if (value > 0f)
        {
            posHold = true;
            negHold = false;
            posPress = !posState;
            posState = true;
            negPress = false;
            negState = false;
        }
        else if (value < 0f)
        {
            negHold = true;
            posHold = false;
            negPress = !negState;
            negState = true;
            posPress = false;
            posState = false;
        }
        else
        {
            posHold = negHold = posPress = negPress = false;
            posState = negState = false;
        }
    }

    void UpdateIcons()
    {
        if (!_walker.IsPresent()) _walker = Object.Get<FPSRigidBodyWalker>();
        bool crouched = _walker.IsPresent() && _walker.crouched;
        if (CrouchSit.IsPresent() && CrouchSit.ActiveSelf != crouched) CrouchSit.SetActive(crouched);
        if (CrouchStand.IsPresent() && CrouchStand.ActiveSelf == crouched) CrouchStand.SetActive(!crouched);
        if (grenadeHold)
        {
            // As with a shot: a pause, the fail screen or the revive countdown stands; only running time goes back to normal.
            bool alive = !FPSPlayerComponent.IsPresent() || FPSPlayerComponent.hitPoints >= 1f;
            if (Time.Scale > 0f && alive) Time.Scale = 1f;
            var hint = FPSPlayerComponent.IsPresent() ? FPSPlayerComponent.GrenadeTutorial : null;
            if (hint.IsPresent() && hint.ActiveSelf) hint.SetActive(false);
        }
    }
}
