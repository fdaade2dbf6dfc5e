using System.Numerics;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Characters;

/// <summary>
/// Poses a soldier's primitive body from its animator's current state (content/animations/soldier.yaml) by
/// setting the parts' local transforms, so a glance tells standing, moving, firing, crouched, hit and dead apart.
/// Only data changes here; the desktop draws whatever the parts hold. <see cref="Flash"/> is the weapon's hook
/// for a shot: the muzzle flash blinks and the rifle kicks.
/// </summary>
public class SoldierFigure : Behaviour
{
    public Animator? animator;
    /// <summary>The whole figure, pivoting at the feet: it sinks for a crouch and tips over on death.</summary>
    public Transform? body;
    public Transform? torso;
    public Transform? head;
    public Transform? armL;
    public Transform? armR;
    public Transform? legL;
    public Transform? legR;
    public Transform? kneeL;
    public Transform? kneeR;
    public Transform? rifle;
    /// <summary>Shown for <see cref="flashTime"/> after each shot.</summary>
    public SceneObject? muzzleFlash;
    public float flashTime = 0.05f;
    /// <summary>How long the rifle takes to come back from a shot's kick.</summary>
    public float kickTime = 0.12f;

    /// <summary>A kneel: the hips sink by a shin's length, less a little so the rear shin rests on the ground, not in it.</summary>
    const float CrouchDrop = 0.44f;
    /// <summary>Half the figure's depth: a lying body is lifted by this so it rests on the ground, not in it.</summary>
    const float LyingLift = 0.14f;

    Vector3 _bodyRest, _rifleRest;
    float _sinceShot = float.PositiveInfinity;

    protected override void OnCreate()
    {
        if (!animator.IsPresent()) animator = Object.Get<Animator>();
        if (body.IsPresent()) _bodyRest = body.LocalPosition;
        if (rifle.IsPresent()) _rifleRest = rifle.LocalPosition;
        if (muzzleFlash.IsPresent()) muzzleFlash.SetActive(false);
    }

    /// <summary>A shot leaves the muzzle: the flash shows and the rifle kicks back.</summary>
    public void Flash()
    {
        _sinceShot = 0f;
        if (muzzleFlash.IsPresent()) muzzleFlash.SetActive(true);
    }

    protected override void OnLateUpdate()
    {
        _sinceShot += Time.Delta;
        if (muzzleFlash.IsPresent() && muzzleFlash.ActiveSelf && _sinceShot >= flashTime) muzzleFlash.SetActive(false);

        var a = animator.IsPresent() ? animator : null;
        var pose = PoseOf(a?.CurrentStateName ?? "", a?.CurrentStateProgress ?? 0f);
        float kick = kickTime > 0f && _sinceShot < kickTime ? 1f - _sinceShot / kickTime : 0f;
        Apply(pose, kick);
    }

    /// <summary>
    /// Joint angles in degrees (positive pitch tips a part forward, so a hanging limb swings back), the body's drop,
    /// and the rifle's: how far below the shoulder it is held and how close to the chest.
    /// </summary>
    public readonly record struct Pose(
        float Drop, float BodyPitch, float Lift, float TorsoPitch, float HeadPitch,
        float ArmPitch, float LegLPitch, float LegRPitch, float KneeLPitch, float KneeRPitch,
        float RiflePitch, float RifleLow, float RifleIn);

    /// <summary>At ease: the rifle held low across the body, muzzle down.</summary>
    static readonly Pose Standing = new(0f, 0f, 0f, 0f, 0f, -40f, 0f, 0f, 0f, 0f, 25f, 0.3f, 0f);

    /// <summary>Down on the right knee: the left thigh forward with its shin upright, the right shin flat behind.</summary>
    static readonly Pose Crouched = Standing with { Drop = CrouchDrop, TorsoPitch = 10f, LegLPitch = -90f, KneeLPitch = 90f, KneeRPitch = 90f };

    /// <summary>The pose of a state at a point of it (0..1).</summary>
    public static Pose PoseOf(string state, float progress)
    {
        float swing = MathF.Sin(progress * MathF.Tau);
        float jerk = MathF.Sin(progress * MathF.PI);
        float fall = Ease(progress);
        float stand = 1f - fall;
        var c = Crouched;
        return state switch
        {
            // The leg swinging back bends at the knee.
            "Move" => Standing with
            {
                Drop = 0.03f * MathF.Abs(swing), TorsoPitch = 8f, LegLPitch = 30f * swing, LegRPitch = -30f * swing,
                KneeLPitch = 35f * MathF.Max(swing, 0f), KneeRPitch = 35f * MathF.Max(-swing, 0f),
            },
            "Shoot" => Standing with { ArmPitch = -85f, RiflePitch = 0f, RifleLow = 0f },
            "CrouchShoot" => c with { ArmPitch = -85f, RiflePitch = 0f, RifleLow = 0f },
            "CrouchIdle" => c,
            "Hit" => Standing with { TorsoPitch = -25f * jerk, HeadPitch = -15f * jerk },
            "CrouchHit" => c with { TorsoPitch = c.TorsoPitch - 25f * jerk, HeadPitch = -15f * jerk },
            // Shot from standing: over backwards, arms flung past the head, the rifle flat on the chest.
            "Dead" => Standing with
            {
                BodyPitch = -90f * fall, Lift = LyingLift * fall, ArmPitch = -40f - 130f * fall,
                RiflePitch = 25f + 65f * fall, RifleIn = 0.1f * fall,
            },
            // Shot kneeling: the legs straighten as it slumps forward on its face.
            "DeadCrouched" => c with
            {
                Drop = c.Drop * stand, BodyPitch = 90f * fall, Lift = LyingLift * fall, TorsoPitch = c.TorsoPitch * stand,
                LegLPitch = c.LegLPitch * stand, KneeLPitch = c.KneeLPitch * stand, KneeRPitch = c.KneeRPitch * stand,
                RiflePitch = 25f - 115f * fall, RifleIn = 0.1f * fall,
            },
            _ => Standing with { TorsoPitch = 2f * swing },
        };
    }

    static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    void Apply(in Pose p, float kick)
    {
        if (body.IsPresent())
        {
            Place(body, _bodyRest + new Vector3(0f, p.Lift - p.Drop, 0f));
            Turn(body, p.BodyPitch);
        }
        if (torso.IsPresent()) Turn(torso, p.TorsoPitch - 3f * kick);
        if (head.IsPresent()) Turn(head, p.HeadPitch);
        if (armL.IsPresent()) Turn(armL, p.ArmPitch);
        if (armR.IsPresent()) Turn(armR, p.ArmPitch);
        if (legL.IsPresent()) Turn(legL, p.LegLPitch);
        if (legR.IsPresent()) Turn(legR, p.LegRPitch);
        if (kneeL.IsPresent()) Turn(kneeL, p.KneeLPitch);
        if (kneeR.IsPresent()) Turn(kneeR, p.KneeRPitch);
        if (rifle.IsPresent())
        {
            // Its rest is at the shoulder, where it aims; a shot pushes it back and up.
            Place(rifle, _rifleRest + new Vector3(0f, -p.RifleLow, -p.RifleIn - 0.06f * kick));
            Turn(rifle, p.RiflePitch - 8f * kick);
        }
    }

    // A part left where it is stays still for the physics too: a body lying dead costs nothing per frame.
    static void Place(Transform t, Vector3 position)
    {
        if (t.LocalPosition != position) t.LocalPosition = position;
    }

    static void Turn(Transform t, float pitch)
    {
        var q = Rotation.FromEuler(pitch, 0f, 0f);
        if (t.LocalRotation != q) t.LocalRotation = q;
    }
}
