using System.Numerics;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// On every pooled shell casing: rides with the gun model for a moment after ejection, then drops free,
/// clinks once on its first contact and goes back to the pool when its time is up.
/// </summary>
public sealed class ShellEjection : Behaviour
{
    public FPSPlayer? FPSPlayerComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public RigidBody? RigidbodyComponent;
    public RigidBody? PlayerRigidbodyComponent;
    public SceneObject? playerObj;
    public SceneObject? gunObj;
    public Transform? gunObjTransform;
    public bool lerpShell;
    public Vector3 tempPos;
    public Quaternion tempRot = Quaternion.Identity;
    public bool rotated;
    public Transform? FPSMainTransform;
    public int shellPoolIndex;
    public Transform? myTransform;

    /// <summary>Clinks, one picked at random for the first contact.</summary>
    public SoundClip?[] shellSounds = Array.Empty<SoundClip?>();

    /// <summary>Still carried by the weapon.</summary>
    public bool parentState = true;

    /// <summary>The clink has not been played yet.</summary>
    public bool soundState = true;

    public float shellRotateUp;
    public float shellRotateSide;
    public float shellRemovalTime;
    public int shellDuration;
    public float startTime;
    public int RBPoolIndex;
    public bool dzAiming;

    /// <summary>Spin limit while a shell flies, radians per second.</summary>
    public const float SpinLimit = 1000f;

    protected override void OnCreate()
    {
        myTransform = Transform;
        RigidbodyComponent ??= Object.Get<RigidBody>();
    }

    /// <summary>Starts a shell's life: spin, removal time and the ride with the gun.</summary>
    public void InitializeShell()
    {
        var cameraControl = Camera.Main?.Object.Get<CameraControl>();
        playerObj = cameraControl?.playerObj ?? playerObj;
        if (playerObj.IsPresent())
        {
            FPSPlayerComponent = playerObj.Get<FPSPlayer>();
            FPSWalkerComponent = playerObj.Get<FPSRigidBodyWalker>();
        }
        PlayerWeaponsComponent = WeaponBehaviorComponent?.PlayerWeaponsComponent ?? PlayerWeaponsComponent;

        parentState = true;
        soundState = true;
        if (WeaponBehaviorComponent.IsPresent())
        {
            shellRotateUp = WeaponBehaviorComponent.shellRotateUp;
            shellRotateSide = WeaponBehaviorComponent.shellRotateSide;
            shellDuration = WeaponBehaviorComponent.shellDuration;
        }
        startTime = (float)Time.Now;
        shellRemovalTime = startTime + shellDuration;

        var body = RigidbodyComponent;
        if (body.IsPresent())
        {
            body.AngularVelocity = Vector3.Zero;
            body.MaxAngularVelocity = SpinLimit;
            if (Rand.Value < 0.5f) shellRotateUp = -shellRotateUp;
            body.TwistLocal(VectorX.Up * (Rand.Range(0.1f, 0.12f) * shellRotateSide), PushMode.Impulse);
            body.TwistLocal(Vector3.UnitX * (Rand.Range(0.25f, 0.9f) * shellRotateUp), PushMode.Impulse);
        }
        StartRoutine(nameof(CalcShellPos));
    }

    /// <summary>Carries the shell with the gun model until one of the release conditions holds, then lets it fly free.</summary>
    public RoutineStep CalcShellPos() => new CarryStep(this);

    // Started again with every shot that ejects this shell: a reusable step, so a shot builds no routine for it.
    sealed class CarryStep(ShellEjection shell) : RoutineStep
    {
        protected override bool Next()
        {
            if (shell.parentState && shell.ShouldRelease(out bool onPlatform))
            {
                shell.Release(onPlatform);
                shell.parentState = false;
            }
            return true;
        }
    }

    bool ShouldRelease(out bool onPlatform)
    {
        var walker = FPSWalkerComponent;
        var weapons = PlayerWeaponsComponent;
        float now = (float)Time.Now;
        bool bulletTime = FPSPlayerComponent.IsPresent() && FPSPlayerComponent.bulletTimeActive;
        float parentTime = weapons?.shellParentTime ?? 0.5f;
        float btParentTime = weapons?.shellBtParentTime ?? 0.2f;
        float dzParentTime = weapons?.shellDzParentTime ?? 0.1f;
        bool timeUp = bulletTime ? now > startTime + btParentTime : now > startTime + parentTime;

        onPlatform = walker.IsPresent() && walker.playerParented;
        if (onPlatform) return timeUp;

        if (timeUp) return true;
        if (dzAiming && now > startTime + dzParentTime) return true;
        if (weapons.IsPresent() && weapons.switching) return true;
        if (walker.IsPresent())
        {
            if (walker.sprintActive && !walker.cancelSprint) return true;
            if (walker.prone && walker.moving) return true;
        }
        return false;
    }

    void Release(bool onPlatform)
    {
        Transform.SetParent(null);
        var body = RigidbodyComponent;
        var walker = FPSWalkerComponent;
        var playerBody = PlayerRigidbodyComponent;
        if (!body.IsPresent() || !playerBody.IsPresent()) return;
        var v = playerBody.Velocity;
        if (onPlatform)
            body.Push(v, PushMode.SpeedChange);
        else if (walker.IsPresent() && !walker.sprintActive && !walker.canRun && walker.moving)
            body.Push(new Vector3(v.X, 0f, v.Z), PushMode.SpeedChange);
    }

    protected override void OnUpdate()
    {
        if (Time.Now > shellRemovalTime && PelmarObjectPool.instance.IsPresent())
            PelmarObjectPool.instance.RecyclePooledObj(RBPoolIndex, Object);
    }

    protected override void OnCollisionEnter(Contact contact)
    {
        if (!soundState) return;
        soundState = false;
        if (shellSounds is { Length: > 0 })
            PlayAudioAtPos.PlayClipAt(shellSounds[Rand.Range(0, shellSounds.Length)], Transform.Position, 0.75f, 1f, 1f, 1f, 500f);
    }
}
