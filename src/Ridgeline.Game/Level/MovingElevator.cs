/*
 * Runs one endless routine that moves the elevator each frame and reverses it once it has passed
 * an end, with the start height as the top and pointB below it.
 */
using System.Collections;
using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Level;

/// <summary>An elevator that shuttles along its own up axis between its start height and <see cref="pointB"/>'s.</summary>
public class MovingElevator : Carrier
{
    public Transform? pointB;
    public Vector3 pointA;
    public float speed = 1f;
    public float direction = 1f;
    public Transform? myTransform;

    protected override void OnStart() => StartRoutine(Travel());

    IEnumerator Travel()
    {
        myTransform = Transform;
        pointA = myTransform.Position;
        while (true)
        {
            float y = myTransform.Position.Y;
            // Between the ends neither test holds and the direction is kept. At the start height
            // itself it still rises one step before turning down.
            if (y > pointA.Y) direction = -1f;
            else if (pointB != null && y < pointB.Position.Y) direction = 1f;
            // The factor 60 makes speed a distance per sixtieth of a second, so speed 1 covers 60
            // units a second at any frame rate.
            myTransform.Translate(new Vector3(0f, speed * direction * 60f * Time.Delta, 0f));
            yield return null;
        }
    }
}
