using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

/// <summary>
/// Turns the player's look pivot (the main camera's parent) from the look input: yaw and pitch with recoil on top,
/// pitch limits and a short smoothing. The camera hands the pivot over to its orbit in third person.
/// </summary>
public class SmoothMouseLook : Behaviour
{
    public InputControl? InputComponent;
    public SceneObject? playerObj;
    public FPSPlayer? FPSPlayerComponent;

    public float sensitivity = 4f;
    public float sensitivityAmt = 4f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -85f;
    public float maximumY = 85f;

    public float rotationX;
    public float rotationY;
    public Quaternion xQuaternion = Quaternion.Identity;
    public Quaternion yQuaternion = Quaternion.Identity;
    /// <summary>Pitch plus vertical recoil; the walker stops crawling while this is steep.</summary>
    public float inputY;
    /// <summary>Yaw change of this frame, -180..180.</summary>
    public float horizontalDelta;
    public float smoothSpeed = 0.35f;
    public float playerMovedTime;
    public Quaternion originalRotation = Quaternion.Identity;
    public Transform? myTransform;
    public float recoilX;
    public float recoilY;
    public bool dzAiming;
    public bool invertVerticalLook;
    public bool thirdPerson;
    public bool tpIdleCamRotate;

    int _lockedFrames;

    protected override void OnCreate()
    {
        myTransform = Transform;
        // The camera names the player; fall back to the object by name so a pivot set up without a camera still works.
        var cam = Object.GetInChildren<CameraControl>(true);
        if (cam.IsPresent() && cam.playerObj.IsPresent()) playerObj = cam.playerObj;
        if (!playerObj.IsPresent()) playerObj = World.Find("FPS Player");
        if (playerObj.IsPresent())
        {
            InputComponent = playerObj.Get<InputControl>();
            FPSPlayerComponent = playerObj.Get<FPSPlayer>();
        }
        var body = Object.Get<RigidBody>();
        if (body.IsPresent()) body.FreezeRotation = true;
        RefreshOriginalRotation();
        sensitivityAmt = sensitivity;
        World.Controls.CursorVisible = false;
    }

    protected override void OnStart()
    {
        // A level start places and turns the player's body, not this pivot, and the walker turns the body to the
        // view: the view's yaw starts on the body's heading, at once, so the player faces where the level put him.
        if (!playerObj.IsPresent() || playerObj.Transform == Transform.Parent) return;
        float parentYaw = Transform.Parent != null ? Transform.Parent.Euler.Y : 0f;
        rotationX = MathX.DeltaAngle(parentYaw, playerObj.Transform.Euler.Y);
        xQuaternion = Rotation.AboutAxis(rotationX, VectorX.Up);
        Transform.Rotation = originalRotation * xQuaternion * yQuaternion;
    }

    /// <summary>Takes the pivot parent's heading (pitch and yaw, no roll) as the base of the view.</summary>
    public void RefreshOriginalRotation()
    {
        var parent = Transform.Parent;
        var e = parent != null ? parent.Euler : Vector3.Zero;
        originalRotation = Rotation.FromEuler(e.X, e.Y, 0f);
    }

    /// <summary>Reduces the angle modulo 360 keeping its sign, then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max) => CameraControl.ClampAngle(angle, min, max);

    protected override void OnUpdate()
    {
        if (!(Time.Scale > 0f) || !(Time.SmoothDelta > 0f))
        {
            World.Controls.CursorLocked = false;
            World.Controls.CursorVisible = true;
            return;
        }
        // Locking the cursor warps the pointer: the deltas of the frames around it are not a look.
        if (!World.Controls.CursorLocked) _lockedFrames = 0;
        bool justLocked = _lockedFrames++ < 3;
        World.Controls.CursorLocked = true;
        World.Controls.CursorVisible = false;

        float previousX = rotationX;
        float lookX = InputComponent.IsPresent() && !justLocked ? InputComponent.lookX : 0f;
        float lookY = InputComponent.IsPresent() && !justLocked ? InputComponent.lookY : 0f;
        if (!float.IsFinite(lookX)) lookX = 0f;
        if (!float.IsFinite(lookY)) lookY = 0f;

        // The look delta is already a per-frame amount (mouse pixels or a frame-shaped stick): no frame time here.
        float stepX = lookX * sensitivityAmt * Time.Scale;
        float stepY = lookY * sensitivityAmt * Time.Scale;
        if (!dzAiming)
        {
            rotationX += stepX;
            rotationY += invertVerticalLook ? -stepY : stepY;
        }

        // Fold recoil into the view once it would push past the limit, so the pitch limit still holds.
        if (maximumY - stepY < recoilY)
        {
            rotationY += recoilY;
            recoilY = 0f;
        }
        if (maximumX - stepX < recoilX)
        {
            rotationX += recoilX;
            recoilX = 0f;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY - recoilY, maximumY - recoilY);
        inputY = recoilY + rotationY;

        xQuaternion = Rotation.AboutAxis(rotationX + recoilX, VectorX.Up);
        yQuaternion = Rotation.AboutAxis(rotationY + recoilY, -Vector3.UnitX);

        horizontalDelta = MathX.DeltaAngle(previousX, rotationX);

        if (thirdPerson) return;

        var target = originalRotation * xQuaternion * yQuaternion;
        if (Time.Now - playerMovedTime < 0.1)
            Transform.Rotation = target;
        else
            Transform.Rotation = Rotation.Slerp(Transform.Rotation, target, smoothSpeed * Time.SmoothDelta * 60f / Time.Scale);

        var e = Transform.Euler;
        if (e.Z != 0f) Transform.Rotation = Rotation.FromEuler(e.X, e.Y, 0f);
    }
}
