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
    public Transform? rifle;
    /// <summary>Shown for <see cref="flashTime"/> after each shot.</summary>
    public SceneObject? muzzleFlash;
    public float flashTime = 0.05f;
    /// <summary>How long the rifle takes to come back from a shot's kick.</summary>
    public float kickTime = 0.12f;

    /// <summary>Hips above the feet when standing; the legs are this long.</summary>
    const float HipHeight = 0.9f;
    const float CrouchDrop = 0.4f;
    /// <summary>Half the figure's depth: a lying body is lifted by this so it rests on the ground, not in it.</summary>
    const float LyingLift = 0.14f;

    Vector3 _bodyRest, _rifleRest;
    float _sinceFlash = float.PositiveInfinity;
    float _sinceKick = float.PositiveInfinity;

    /// <summary>Seconds since the last shot, or infinity before the first.</summary>
    public float SinceLastShot => _sinceKick;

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
        _sinceFlash = 0f;
        _sinceKick = 0f;
        if (muzzleFlash.IsPresent()) muzzleFlash.SetActive(true);
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.Delta;
        _sinceFlash += dt;
        _sinceKick += dt;
        if (muzzleFlash.IsPresent() && muzzleFlash.ActiveSelf && _sinceFlash >= flashTime) muzzleFlash.SetActive(false);

        var a = animator.IsPresent() ? animator : null;
        var pose = PoseOf(a?.CurrentStateName ?? "", a?.CurrentStateProgress ?? 0f);
        float kick = kickTime > 0f && _sinceKick < kickTime ? 1f - _sinceKick / kickTime : 0f;
        Apply(pose, kick);
    }

    /// <summary>Joint angles in degrees (positive pitch tips a part forward, so a hanging limb swings back) and the body's drop.</summary>
    public readonly record struct Pose(
        float Drop, float BodyPitch, float Lift, float TorsoPitch, float HeadPitch,
        float ArmPitch, float LegLPitch, float LegRPitch, bool Aiming);

    static readonly Pose Standing = new(0f, 0f, 0f, 0f, 0f, -40f, 0f, 0f, false);

    /// <summary>The pose of a state at a point of it (0..1).</summary>
    public static Pose PoseOf(string state, float progress)
    {
        float swing = MathF.Sin(progress * MathF.Tau);
        float jerk = MathF.Sin(progress * MathF.PI);
        float fall = Ease(progress);
        var crouched = Crouched(Standing);
        return state switch
        {
            "Move" => Standing with { Drop = -0.03f * MathF.Abs(swing), TorsoPitch = 8f, LegLPitch = 30f * swing, LegRPitch = -30f * swing },
            "Shoot" => Standing with { ArmPitch = -85f, Aiming = true },
            "CrouchShoot" => crouched with { ArmPitch = -85f, Aiming = true },
            "CrouchIdle" => crouched,
            "Hit" => Standing with { TorsoPitch = -25f * jerk, HeadPitch = -15f * jerk },
            "CrouchHit" => crouched with { TorsoPitch = crouched.TorsoPitch - 25f * jerk, HeadPitch = -15f * jerk },
            // Shot from standing: over backwards, arms flung past the head.
            "Dead" => Standing with { BodyPitch = -90f * fall, Lift = LyingLift * fall, ArmPitch = -40f - 130f * fall },
            // Shot in a crouch: the legs straighten as it slumps forward on its face.
            "DeadCrouched" => crouched with
            {
                Drop = CrouchDrop * (1f - fall), BodyPitch = 90f * fall, Lift = LyingLift * fall, TorsoPitch = crouched.TorsoPitch * (1f - fall),
                LegLPitch = crouched.LegLPitch * (1f - fall), LegRPitch = crouched.LegRPitch * (1f - fall),
            },
            _ => Standing with { TorsoPitch = 2f * swing },
        };
    }

    /// <summary>Hips sunk, one leg forward and one back so the feet stay on the ground.</summary>
    static Pose Crouched(Pose p)
    {
        float leg = MathF.Acos((HipHeight - CrouchDrop) / HipHeight) * 180f / MathF.PI;
        return p with { Drop = CrouchDrop, TorsoPitch = 10f, LegLPitch = -leg, LegRPitch = leg };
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
        if (rifle.IsPresent())
        {
            // Held low across the body at rest, at the shoulder when aiming; a shot pushes it back and up.
            var held = p.Aiming ? _rifleRest : _rifleRest + new Vector3(0f, -0.3f, 0f);
            Place(rifle, held + new Vector3(0f, 0f, -0.06f * kick));
            Turn(rifle, (p.Aiming ? 0f : 25f) - 8f * kick);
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
