/*
 * Holds the player's walker in its climbing state while the player overlaps the trigger and undoes
 * that on exit, using the walker on the collider's object or its parents before the one found at
 * start.
 */
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Level;

/// <summary>A trigger in front of a ladder: the player in it climbs.</summary>
public class Ladder : Behaviour
{
    public SceneObject? playerObj;
    public bool playClimbingAudio = true;
    public InputControl? InputComponent;

    protected override void OnStart()
    {
        playerObj = LevelPlayer.Find();
        InputComponent = playerObj?.Get<InputControl>();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.Object.HasTag("Player")) return;
        var walker = LevelPlayer.WalkerOf(other.Object, playerObj);
        if (!walker.IsPresent()) return;
        walker.climbing = true;
        // Only ever set here; the exit handler clears it, so a silent ladder does not mute the
        // next one.
        if (!playClimbingAudio) walker.noClimbingSfx = true;
        var input = InputComponent ?? walker.InputComponent;
        // Holding crouch while almost still (inputY between -0.1 and 0.1) must not leave the
        // player crouched on the ladder.
        if (MathF.Abs(walker.inputY) < 0.1f && input.IsPresent() && input.crouchHold) walker.crouchState = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Object.HasTag("Player")) return;
        var walker = LevelPlayer.WalkerOf(other.Object, playerObj);
        if (!walker.IsPresent()) return;
        walker.climbing = false;
        walker.jumpBtn = false;
        walker.noClimbingSfx = false;
        // Lies a quarter second ahead: leaving at 12 s stores 12.25.
        walker.landStartTime = (float)Time.Now + 0.25f;
    }
}
