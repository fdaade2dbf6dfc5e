/*
 * Tracks the water zones the player is in and runs swimming, breath and climbing out. The trigger
 * callbacks maintain _waterZones; UpdateWater prunes that list, takes the highest surface from it,
 * then switches swimming on or off, sets the vertical swim speed and times the drowning damage.
 * LeaveSwimming is the shared way out, used when the water gets shallow and when ClimbOutOfWater
 * lifts the player onto an edge.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

public partial class FPSRigidBodyWalker
{
    float _nextDrownTime;
    /// <summary>
    /// Negative infinity lies below every height, so the depth tests fail out of water.
    /// </summary>
    float _waterSurface = float.NegativeInfinity;

    /// <summary>The height of the water surface the player is in; negative infinity out of water.</summary>
    public float WaterSurface => _waterSurface;

    protected override void OnTriggerEnter(Collider other)
    {
        // One exit removes one entry, so a duplicate would keep the player in water after leaving
        // it.
        if (other.IsPresent() && other.Object.HasTag("Water") && !_waterZones.Contains(other)) _waterZones.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        _waterZones.Remove(other);
    }

    void UpdateWater(RigidBody body, float now)
    {
        // Zones that vanish or are switched off while occupied are dropped here, backwards so that
        // a removal does not skip an entry.
        for (int i = _waterZones.Count - 1; i >= 0; i--)
        {
            var z = _waterZones[i];
            if (!z.IsPresent() || !z.IsActiveAndEnabled) _waterZones.RemoveAt(i);
        }
        inWater = _waterZones.Count > 0;
        _waterSurface = float.NegativeInfinity;
        foreach (var z in _waterZones) _waterSurface = MathF.Max(_waterSurface, z.Bounds.Max.Y);

        float y = Transform.Position.Y;
        float eye = y + midPos;
        bool wasHolding = holdingBreath;
        belowWater = inWater && eye < _waterSurface;
        holdingBreath = belowWater;

        // Deep enough to swim once the water reaches the chest.
        bool deep = inWater && y + 0.1f < _waterSurface;
        if (deep && !swimming)
        {
            swimming = true;
            swimStartTime = now;
            // While swimming the vertical speed is steered below, so gravity stays off until
            // LeaveSwimming turns it back on.
            body.UseGravity = false;
            var v = body.Velocity;
            // Entering the water brakes a fall.
            body.Velocity = new Vector3(v.X, MathF.Max(v.Y, -3f), v.Z);
            falling = false;
            jumping = false;
        }
        else if (!deep && swimming) LeaveSwimming();

        if (swimming)
        {
            var input = InputComponent;
            // Float with the eyes just above the surface; jump rises, crouch dives.
            float floatY = _waterSurface + 0.1f - midPos;
            float rise = swimSpeed * 0.6f;
            // Jump wins over crouch and stops at the float height. With midPos 0.89 that lies 0.79
            // below the surface, still deep enough to keep swimming. Left alone, a body 0.5 too
            // low rises at 1.
            if (input.IsPresent() && input.jumpHold) swimmingVerticalSpeed = y < floatY ? rise : 0f;
            else if (input.IsPresent() && (input.crouchHold || input.proneHold)) swimmingVerticalSpeed = -rise;
            else swimmingVerticalSpeed = MathX.Clamp((floatY - y) * 2f, -1f, 1.5f);
        }
        else swimmingVerticalSpeed = 0f;

        if (holdingBreath && !wasHolding)
        {
            diveStartTime = now;
            _nextDrownTime = now + holdBreathDuration;
        }
        if (holdingBreath)
        {
            // With 15 s of breath, drowning is flagged after 10 s, damage starts at 15 s and
            // repeats every 1.75 s.
            if (now - diveStartTime > holdBreathDuration / 1.5f) drowning = true;
            if (now >= _nextDrownTime && Alive)
            {
                drownStartTime = now;
                _nextDrownTime = now + 1.75f;
                if (FPSPlayerComponent.IsPresent()) FPSPlayerComponent.ApplyDamage(drownDamage);
            }
        }
        else if (wasHolding && drowning)
        {
            drowning = false;
            if (FPSPlayerComponent.IsPresent()) PlayAtCamera(FPSPlayerComponent.gasp, 0.75f);
        }
        else if (!holdingBreath) drowning = false;
    }

    bool AtSurface() => swimming && Transform.Position.Y + midPos > _waterSurface - 0.3f;

    void LeaveSwimming()
    {
        swimming = false;
        swimmingVerticalSpeed = 0f;
        if (RigidbodyComponent.IsPresent()) RigidbodyComponent.UseGravity = true;
        fallStartLevel = Transform.Position.Y;
    }

    /// <summary>At the surface facing an edge within reach: pulls the player up onto it. Returns whether it did.</summary>
    bool ClimbOutOfWater(RigidBody body)
    {
        if (!swimming || !AtSurface()) return false;
        float r = Radius;
        var fwd = Transform.Forward;
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        var foot = FootPosition;
        float reachUp = CapsuleHeight + 0.4f;
        var probe = foot + fwd * (r + 0.35f) + VectorX.Up * reachUp;
        // The ray falls from 0.4 above the capsule's height back to foot level, so ledges lower
        // than the feet are not found.
        if (!World.Physics.CastRay(probe, -VectorX.Up, reachUp, out var top, GroundMask, QueryTriggers.Ignore)) return false;
        if (top.Point.Y < _waterSurface - 0.05f || VectorX.Angle(top.Normal, VectorX.Up) > slopeLimit) return false;
        var standAt = new Vector3(top.Point.X, top.Point.Y, top.Point.Z);
        float h = CapsuleHeight;
        if (World.Physics.AnyInCapsule(standAt + VectorX.Up * (r + 0.05f), standAt + VectorX.Up * (h - r), r * 0.95f, GroundMask, QueryTriggers.Ignore))
            return false;
        LeaveSwimming();
        // The origin's offset from the feet is carried over, as MoveTo places the origin and
        // standAt is where the feet go.
        var centreOffset = Transform.Position - (foot);
        body.MoveTo(standAt + centreOffset + VectorX.Up * 0.02f);
        body.Velocity = Vector3.Zero;
        return true;
    }
}
