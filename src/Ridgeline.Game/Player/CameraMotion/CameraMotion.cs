using System.Numerics;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>
/// A procedural stand-in for the authored camera animations: on the main camera beside its animator, it turns the
/// camera triggers ("CamJump", "CamLand", "CamSwitch", "CamIdle", melee swings, pulls and releases) into short
/// extra camera angles, written to <see cref="CameraControl.CameraAnglesAnim"/> while the animator's state runs.
/// </summary>
public class CameraMotion : Behaviour
{
    public Animator? AnimatorComponent;
    public CameraControl? CameraControlComponent;
    /// <summary>Length of each motion in seconds.</summary>
    public float motionLength = 0.45f;

    /// <summary>The motion playing now ("" when none) and its elapsed time.</summary>
    public string current = "";
    public float elapsed;

    // Peak extra angles (pitch, yaw, roll per frame step) of each motion.
    static readonly (string Trigger, Vector3 Peak)[] Motions =
    {
        ("CamJump", new Vector3(-0.05f, 0f, 0.01f)),
        ("CamLand", new Vector3(0.12f, 0f, -0.02f)),
        ("CamSwitch", new Vector3(0.03f, 0.02f, 0.02f)),
        ("CamIdle", Vector3.Zero),
        ("CamMeleeSwingLeft", new Vector3(0.02f, -0.08f, 0.05f)),
        ("CamMeleeSwingRight", new Vector3(0.02f, 0.08f, -0.05f)),
        ("CamPull", new Vector3(-0.02f, 0f, 0f)),
        ("CamRelease", new Vector3(0.04f, 0f, 0f)),
        ("CamReload", new Vector3(0.02f, 0f, 0.03f)),
    };

    Vector3 _peak;

    protected override void OnCreate()
    {
        if (!AnimatorComponent.IsPresent()) AnimatorComponent = Object.Get<Animator>();
        if (!CameraControlComponent.IsPresent()) CameraControlComponent = Object.Get<CameraControl>();
    }

    protected override void OnUpdate()
    {
        var anim = AnimatorComponent;
        if (!anim.IsPresent()) return;
        foreach (var (trigger, peak) in Motions)
        {
            if (!anim.IsTriggerSet(trigger)) continue;
            anim.ClearTrigger(trigger);
            current = trigger;
            elapsed = 0f;
            _peak = peak;
        }
        if (current.Length == 0) return;
        elapsed += Time.Delta;
        float t = elapsed / motionLength;
        if (t >= 1f)
        {
            current = "";
            if (CameraControlComponent.IsPresent()) CameraControlComponent.CameraAnglesAnim = Vector3.Zero;
            return;
        }
        // Out and back: positive in the first half, negative in the second, so the camera returns where it began.
        float shape = MathF.Sin(t * MathF.Tau);
        if (CameraControlComponent.IsPresent()) CameraControlComponent.CameraAnglesAnim = _peak * shape;
    }
}
