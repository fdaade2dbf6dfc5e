using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Missions.CoverFire;

/// <summary>
/// Shows the state of the player's cover animator: in third person as the body's stance (ducked in cover, lower
/// still to reload, upright to fire, leaning into the run), in first person as the eye height and the gun's drop.
/// The gun's camera keeps its own field of view meanwhile.
/// </summary>
public class CoverPose : Behaviour
{
    public Animator? PlayerAnimator;
    public CameraControl? CameraScr;
    public Ironsights? IronsightsScr;
    /// <summary>The body seen in third person.</summary>
    public Transform? Body;
    /// <summary>Metres per second the eye and the gun move toward the pose.</summary>
    public float poseSpeed = 3f;
    /// <summary>
    /// The field of view the gun's own camera keeps while the run narrows the view (to 50, and 25 while firing):
    /// followed along, the narrow view would push the gun out of the picture.
    /// </summary>
    public float gunCameraFov = 55f;

    public float eyeDrop;
    public float gunDrop;
    Vector3 _bodyScale = Vector3.One;

    protected override void OnCreate()
    {
        if (Body.IsPresent()) _bodyScale = Body.LocalScale;
    }

    /// <summary>Eye drop, gun drop, body height share and forward lean of each state.</summary>
    public static (float eye, float gun, float height, float lean) PoseOf(string state) => state switch
    {
        "Cover" => (0.5f, 0.05f, 0.7f, 0f),
        "Reload" => (0.7f, 0.05f, 0.6f, 0f),
        "Run" => (0f, 0.15f, 1f, 12f),
        _ => (0f, 0f, 1f, 0f),
    };

    protected override void OnLateUpdate()
    {
        if (!PlayerAnimator.IsPresent()) return;
        var pose = PoseOf(PlayerAnimator.CurrentStateName);
        float step = poseSpeed * Time.Delta;
        eyeDrop = MathX.MoveTowards(eyeDrop, pose.eye, step);
        gunDrop = MathX.MoveTowards(gunDrop, pose.gun, step);
        if (CameraScr.IsPresent()) CameraScr.poseDrop = eyeDrop;
        if (IronsightsScr.IsPresent())
        {
            IronsightsScr.poseDrop = gunDrop;
            IronsightsScr.weaponCamFovDiff = IronsightsScr.defaultFov - gunCameraFov;
        }
        if (Body.IsPresent())
        {
            Body.LocalScale = _bodyScale with { Y = _bodyScale.Y * pose.height };
            Body.LocalPosition = new Vector3(0f, _bodyScale.Y * (pose.height - 1f), 0f);
            Body.LocalEuler = new Vector3(pose.lean, 0f, 0f);
        }
    }
}
