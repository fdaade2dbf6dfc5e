using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions.CoverFire;

/// <summary>
/// The cover-fire run, one per scene: the player does not walk but is run by a navigation agent from cover point to
/// cover point, with the fire buttons and the gameplay HUD hidden on the way; in cover the player's animator follows
/// the gun (cover, firing, reloading) and the view narrows while firing.
/// </summary>
public class CoverFireController : Behaviour
{
    /// <summary>The player is at a cover point once closer than this.</summary>
    public const float ArrivalDistance = 1f;
    public const float FiringFov = 25f;
    public const float CoverFov = 50f;
    public const float FirstRunDelay = 1f;

    public static CoverFireController? Instance { get => SessionState.InstanceOf<CoverFireController>(); set => SessionState.SetInstance(value); }

    public FPSPlayer? PlayerScr;
    public Animator? PlayerAnimator;
    public NavAgent? agent;
    public Transform[] Points = Array.Empty<Transform>();
    public SceneObject? RootCoverObject;
    public int i;
    public CameraControl? CameraScr;
    public Vector2 OriginalCameraAngles;
    public bool running;
    public SceneObject? Fire1, Fire2;

    protected override void OnCreate()
    {
        Instance = this;
        running = false;
    }

    protected override void OnStart()
    {
        RenderSettings.Fog = true;
        Progress.Current.AutoShoot = 0;
        RootCoverObject = World.FindWithTag("Cover");
        if (RootCoverObject.IsPresent())
        {
            var root = RootCoverObject.Transform;
            Points = new Transform[root.ChildCount];
            for (int k = 0; k < Points.Length; k++) Points[k] = root.GetChild(k);
        }
        else Log.Warning("CoverFireController: no active object tagged \"Cover\"; the player stays where the level starts.");
        CallLater(nameof(SetDestination), FirstRunDelay);
    }

    /// <summary>The point the player is at or runs to; null once the points have run out.</summary>
    Transform? CurrentPoint => i >= 0 && i < Points.Length && Points[i].IsPresent() ? Points[i] : null;

    WeaponBehavior? Weapon => PlayerScr.IsPresent() && PlayerScr.PlayerWeaponsComponent.IsPresent()
        ? PlayerScr.PlayerWeaponsComponent.CurrentWeaponBehaviorComponent : null;

    protected override void OnUpdate()
    {
        // Again every frame, so auto-fire stays off whatever else writes it.
        Progress.Current.AutoShoot = 0;
        var w = Weapon;
        bool shooting = w.IsPresent() && w.shooting, reloading = w.IsPresent() && w.isReloading;
        var anim = PlayerAnimator;
        if (anim.IsPresent())
        {
            if (shooting && !reloading && !running)
            {
                anim.SetBool("isCover", false);
                anim.SetBool("isFire", true);
            }
            else if (!anim.GetBool("isRun"))
            {
                anim.SetBool("isCover", true);
                anim.SetBool("isFire", false);
            }
            if (reloading && !running)
            {
                anim.SetBool("isCover", false);
                anim.SetBool("isFire", false);
                anim.SetBool("isReload", true);
            }
            else anim.SetBool("isReload", false);
        }

        var iron = PlayerScr.IsPresent() ? PlayerScr.Get<Ironsights>() : null;
        if (iron.IsPresent()) iron.defaultFov = shooting ? FiringFov : CoverFov;

        var point = CurrentPoint;
        if (point != null && PlayerScr.IsPresent() && Vector3.Distance(PlayerScr.Transform.Position, point.Position) < ArrivalDistance)
            StopDestination();

        if (running && anim.IsPresent())
        {
            anim.SetBool("isCover", false);
            anim.SetBool("isFire", false);
            anim.SetBool("isReload", false);
            anim.SetBool("isRun", true);
        }
    }

    /// <summary>Starts the run to the current cover point.</summary>
    public void SetDestination()
    {
        var point = CurrentPoint;
        // A run with no point left would leave the player without the fire buttons and HUD for good.
        if (point == null) return;
        if (agent.IsPresent()) agent.Enabled = true;
        HoldBody(true);
        running = true;
        SetButtons(false);
        if (PlayerAnimator.IsPresent())
        {
            PlayerAnimator.SetBool("isReload", false);
            PlayerAnimator.SetBool("isFire", false);
            PlayerAnimator.SetBool("isCover", false);
            PlayerAnimator.SetBool("isRun", true);
        }
        var angle = point.Object.Get<ChangeCameraAngle>();
        if (angle.IsPresent() && CameraScr.IsPresent()) CameraScr.offset = angle.NewCameraAngles;
        if (agent.IsPresent()) agent.SetDestination(point.Position);
        GameStat.SetCanvas(GameStat.instance.IsPresent() ? GameStat.instance.GamePlayCanvas : null, false);
    }

    /// <summary>Arrival at the current cover point.</summary>
    public void StopDestination()
    {
        if (agent.IsPresent()) agent.Enabled = false;
        HoldBody(false);
        running = false;
        var point = CurrentPoint;
        if (point != null) World.Destroy(point.Object);
        if (i < Points.Length - 1) i++;
        if (PlayerAnimator.IsPresent())
        {
            PlayerAnimator.SetBool("isCover", true);
            PlayerAnimator.SetBool("isRun", false);
        }
        GameStat.SetCanvas(GameStat.instance.IsPresent() ? GameStat.instance.GamePlayCanvas : null, true);
        SetButtons(true);
        if (CameraScr.IsPresent()) CameraScr.offset = OriginalCameraAngles;
    }

    /// <summary>The agent carries the player's body while running: it must not fall or slide meanwhile.</summary>
    void HoldBody(bool carried)
    {
        var body = PlayerScr.IsPresent() ? PlayerScr.Get<RigidBody>() : null;
        if (body == null) return;
        body.IsKinematic = carried;
        body.Velocity = Vector3.Zero;
    }

    readonly List<Drawable> _drawn = new();

    /// <summary>The fire buttons work and show only in cover; hidden ones leave the mouse's trigger off too.</summary>
    void SetButtons(bool on)
    {
        foreach (var o in (ReadOnlySpan<SceneObject?>)[Fire1, Fire2])
        {
            if (!o.IsPresent()) continue;
            var button = o.Get<ControlButton>();
            if (button != null) button.Enabled = on;
            _drawn.Clear();
            foreach (var d in o.GetAllInChildren(into: _drawn)) d.Enabled = on;
        }
    }
}
