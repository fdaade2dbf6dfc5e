using System.Collections;
using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Level;

/// <summary>A platform that travels back and forth on a diagonal of its own axes, turning at the world z of its ends.</summary>
public class MovingPlatform : Carrier
{
    public Transform? pointB;
    public Transform? pointA;
    public float speed = 1f;
    public float direction = 1f;
    public Transform? myTransform;

    protected override void OnStart() => StartRoutine(Travel());

    IEnumerator Travel()
    {
        myTransform = Transform;
        while (true)
        {
            float z = myTransform.Position.Z;
            if (pointA != null && z < pointA.Position.Z) direction = 1f;
            else if (pointB != null && z > pointB.Position.Z) direction = -1f;
            float s = speed * direction * 60f * Time.Delta;
            myTransform.Translate(new Vector3(-s, 0f, s));
            yield return null;
        }
    }
}
