/*
 * Holds a complete bindings text as a compile-time constant, in the format InputBindings.Parse
 * reads, so using it needs no file access. The compiler checks nothing inside it: a misspelt key,
 * field or pad name surfaces as an InputBindingsException when the text is parsed. One bad entry
 * rejects the whole text, because Parse stops at the first error. InputBindings.Find matches
 * control names by exact case and spacing, while key, button and axis names ignore case. No entry
 * sets gravity and only mouse axes set sensitivity, so none of these controls is smoothed.
 */
namespace Ridgeline.Platform.Input;

/// <summary>The built-in bindings: used when content/input.yaml is missing or unusable. Keep in step with that file.</summary>
internal static class DefaultBindings
{
    /// <summary>
    /// The indentation of the closing quotes is cut from each line, which puts the control names at
    /// column zero; a non-blank line indented less than that does not compile. Keep 'type: axis' on
    /// axes driven only by the pad: ParseControl infers an axis just from positive, negative or
    /// mouse, so without it Xbox Dpad X would count as a button and be rejected for its
    /// padPositive. RightTrigger feeds both Fire, as a button, and Xbox R Trigger, as an axis
    /// value. With sensitivity 0.03, a 100 pixel mouse move makes Mouse X read 3, as mouse axes are
    /// unbounded.
    /// </summary>
    public const string Yaml = """
        # Named controls the game reads, and what drives each on the desktop.
        # The game asks for controls by these exact names; a name missing here simply reads as not held and 0.
        #
        # Fields of a control:
        #   type         button or axis (axis when positive, negative or mouse is given)
        #   keys         a button's keys and mouse buttons (Mouse0 left, Mouse1 right, Mouse2 middle)
        #   positive     an axis's keys for +1;  negative: its keys for -1
        #   pad          gamepad buttons and/or one pad axis (LeftX LeftY RightX RightY LeftTrigger RightTrigger)
        #   padPositive  an axis's pad buttons for +1;  padNegative: for -1
        #   mouse        X, Y (pixels moved, up is positive) or Wheel (notches)
        #   sensitivity  key axes: speed toward a held direction (per second); mouse axes: multiplier per pixel or notch
        #   gravity      key axes: speed back to 0 once released (per second); leave both out for no smoothing
        #   dead, invert, snap
        # Pad buttons: South East West North LeftBumper RightBumper Back Start Guide LeftStick RightStick DpadUp DpadDown DpadLeft DpadRight.
        #
        # On-screen HUD buttons (ControlButton in a scene) hold the same controls when pressed with the mouse.

        # ---- movement: the walker adds the four direction buttons to the stick and clamps ----
        Left:                    { type: button, keys: [A, Left] }
        Right:                   { type: button, keys: [D, Right] }
        Forward:                 { type: button, keys: [W, Up] }
        Back:                    { type: button, keys: [S, Down] }
        Joystick Move X:         { type: axis, pad: LeftX }
        Joystick Move Y:         { type: axis, pad: LeftY }

        # ---- looking: the mouse is read raw, a pixel delta times the sensitivity, so turning depends on how far
        # the mouse moved and not on the frame rate; the look component multiplies by its own sensitivity (4) ----
        Mouse X:                 { type: axis, mouse: X, sensitivity: 0.03 }
        Mouse Y:                 { type: axis, mouse: Y, sensitivity: 0.03 }
        Joystick Look X:         { type: axis, pad: RightX }
        Joystick Look Y:         { type: axis, pad: RightY }
        Mouse Scroll Wheel:      { type: axis, mouse: Wheel, sensitivity: 0.1 }

        # ---- weapon ----
        Fire:                    { type: button, keys: [Mouse0], pad: RightTrigger }
        Xbox R Trigger:          { type: axis, pad: RightTrigger }
        Zoom:                    { type: button, keys: [Mouse1], pad: LeftTrigger }
        Reload:                  { type: button, keys: [R], pad: West }
        Fire Mode:               { type: button, keys: [X] }
        Melee Attack:            { type: button, keys: [Mouse2, T], pad: RightStick }
        Throw Grenade:           { type: button, keys: [G], pad: LeftBumper }
        Toggle Flashlight:       { type: button, keys: [L] }
        Holster Weapon:          { type: button, keys: [H] }
        Drop Weapon:             { type: button, keys: [K] }
        Toggle Deadzone Aiming:  { type: button, keys: [N] }
        Xbox Dpad X:             { type: axis, padPositive: [DpadRight], padNegative: [DpadLeft] }
        Xbox Dpad Y:             { type: axis, padPositive: [DpadUp], padNegative: [DpadDown] }

        # ---- stance and actions (no sprint key: sprinting is automatic) ----
        Jump:                    { type: button, keys: [Space], pad: South }
        Crouch:                  { type: button, keys: [C, LeftControl], pad: East }
        Prone:                   { type: button, keys: [Z], pad: LeftStick }
        Lean Left:               { type: button, keys: [Q] }
        Lean Right:              { type: button, keys: [E] }
        Use:                     { type: button, keys: [F], pad: North }
        Toggle Camera:           { type: button, keys: [V], pad: Back }
        Bullet Time:             { type: button, keys: [B] }

        # ---- weapon selection (the wheel cycles through Mouse Scroll Wheel) ----
        Select Next Weapon:      { type: button, keys: [RightBracket], pad: RightBumper }
        Select Previous Weapon:  { type: button, keys: [LeftBracket] }
        Select Next Grenade:     { type: button, keys: [Tab] }
        Select Weapon 1:         { type: button, keys: [1] }
        Select Weapon 2:         { type: button, keys: [2] }
        Select Weapon 3:         { type: button, keys: [3] }
        Select Weapon 4:         { type: button, keys: [4] }
        Select Weapon 5:         { type: button, keys: [5] }
        Select Weapon 6:         { type: button, keys: [6] }
        Select Weapon 7:         { type: button, keys: [7] }
        Select Weapon 8:         { type: button, keys: [8] }
        Select Weapon 9:         { type: button, keys: [9] }
        Select Weapon 0:         { type: button, keys: [0] }

        # ---- menus and helpers ----
        Pause:                   { type: button, keys: [Escape], pad: Start }
        Main Menu:               { type: button, keys: [F10] }
        Help:                    { type: button, keys: [F1] }
        Test:                    { type: button, keys: [F8] }
        """;
}
