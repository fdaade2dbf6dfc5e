using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

public partial class FPSRigidBodyWalker
{
    bool _climbGravityOff;
    Transform? _carrier;
    Vector3 _carrierLast;

    /// <summary>
    /// On a ladder or an edge: no gravity, forward climbs and back descends at <see cref="climbSpeed"/>. Without input the
    /// climb eases to a stop, so an edge's pull (added after this step) still lifts the player.
    /// </summary>
    void Climb(RigidBody body, InputControl? input)
    {
        // A jump held when leaving a ladder is ignored until the control is let go.
        if (!jumpBtn && (!input.IsPresent() || !input.jumpHold)) jumpBtn = true;

        if (climbing && !swimming)
        {
            if (body.UseGravity)
            {
                body.UseGravity = false;
                _climbGravityOff = true;
            }
            var v = body.Velocity;
            float up = MathF.Abs(inputY) > 0.1f ? inputY * climbSpeed : v.Y * 0.5f;
            body.Velocity = new Vector3(v.X, up, v.Z);
        }
        else if (_climbGravityOff)
        {
            _climbGravityOff = false;
            if (!swimming) body.UseGravity = true;
            // Off the top of a ladder the climb stops there instead of flinging the player upward.
            var v = body.Velocity;
            if (v.Y > 0f) body.Velocity = new Vector3(v.X, 0f, v.Z);
        }
    }

    /// <summary>Standing on something moved by its transform (a platform, an elevator) carries the player along.</summary>
    void RideCarrier(RigidBody body)
    {
        var ground = grounded && capHit.Collider != null && (capHit.Body == null || capHit.Body.IsKinematic) ? capHit.Collider.Transform : null;
        if (ground != null && ground == _carrier)
        {
            var delta = ground.Position - _carrierLast;
            if (delta.LengthSquared() > 1e-10f) body.MoveTo(body.Position + delta);
        }
        _carrier = ground;
        if (ground != null) _carrierLast = ground.Position;
    }

    /// <summary>The whole scene, player included, was moved by <paramref name="by"/>: the ground did not move under the player.</summary>
    internal void WorldMoved(Vector3 by)
    {
        _carrierLast += by;
        lastPosition += by;
    }
}
