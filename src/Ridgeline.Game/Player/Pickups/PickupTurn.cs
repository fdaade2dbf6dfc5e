using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Player;

/// <summary>Turns and bobs an item's model in place so it reads as something to pick up.</summary>
public class PickupTurn : Behaviour
{
    public float degreesPerSecond = 90f;
    public float bobHeight = 0.08f;
    public float bobPerSecond = 1f;
    Vector3 _rest;
    Quaternion _restRotation;

    protected override void OnCreate()
    {
        _rest = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
    }

    protected override void OnUpdate()
    {
        float t = (float)Time.Now;
        Transform.LocalRotation = Rotation.AboutAxis(t * degreesPerSecond, VectorX.Up) * _restRotation;
        Transform.LocalPosition = _rest + new Vector3(0f, bobHeight * MathF.Sin(t * bobPerSecond * 2f * MathF.PI), 0f);
    }
}
