using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Player;

/// <summary>
/// The bullet camera's swing: it looks at its target every frame, and while one finger drags it turns around the
/// target about the world's up axis, which also slows the bullet down.
/// </summary>
public class CameraOrbit : Behaviour
{
    public SceneObject? target;
    public float speedMod = 0.9f;
    public Vector3 point;
    public float x;
    public float y;
    public float cameraRotateSpeed = 5f;
    public BulletMover? BulletScr;

    protected override void OnLateUpdate()
    {
        if (!target.IsPresent()) return;
        point = target.Transform.Position;
        Transform.LookAt(point);
        var controls = World.Controls;
        if (controls.PointerHeld)
        {
            float drag = Math.Clamp(controls.Axis("Mouse X"), -2f, 2f);
            x += (cameraRotateSpeed * drag - x) * Math.Clamp(Time.Delta * 5f, 0f, 1f);
            Transform.RotateAround(point, VectorX.Up, x);
            if (BulletScr.IsPresent()) BulletScr.isTouch = false;
        }
        else if (BulletScr.IsPresent()) BulletScr.isTouch = true;
    }
}
