using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

// Where a hit of the player's rays and melee sweeps lands: the push on a loose body, the damage of whatever
// was hit, then the surface's impact effect and bullet mark.
public partial class WeaponBehavior
{
    /// <summary>Most flesh impacts shown for one shot, whatever its pellet count.</summary>
    public const int MaxFleshEffectsPerShot = 3;

    /// <summary>
    /// Handles one hit of the shot routine. <paramref name="directionArg"/> is the shot direction as the routine computed
    /// it (not normalized); <paramref name="isSecondCast"/> marks the ray that went on through water, which deals its damage
    /// but shows nothing.
    /// </summary>
    public void HitObject(RayHit hit, Vector3 directionArg, bool isSecondCast)
    {
        var collider = hit.Collider;
        if (!collider.IsPresent()) return;

        // A loose body takes the shot's push, spread over the fixed step.
        var body = hit.Body;
        if (body.IsPresent() && body.UseGravity && !body.IsKinematic)
            body.PushAt(directionArg * force / (Time.FixedStep * 100f), hit.Point, PushMode.Force);

        damageAmt = meleeActive ? offhandMeleeDamage : damage;
        DamageHitObject(hit, directionArg);

        if (isSecondCast) return;

        bool melee = meleeSwingDelay != 0f || meleeActive;
        var effects = WeaponEffectsComponent;
        if (!effects.IsPresent()) return;
        if (collider.Object.Tag == "Flesh")
        {
            hitCount++;
            if (hitCount <= MaxFleshEffectsPerShot)
            {
                var back = mainCamTransform.IsPresent() ? mainCamTransform.Forward * 0.2f : Vector3.Zero;
                effects.ImpactEffects(collider, hit.Point - back, false, melee, hit.Normal);
            }
            return;
        }
        effects.ImpactEffects(collider, hit.Point, false, melee, hit.Normal);
        if (!collider.IsTrigger) effects.BulletMarks(hit, melee);
    }

    /// <summary>
    /// The damage of a hit, picked by the hit object's layer and components (13 character bodies; 1 and 0 world objects)
    /// with <see cref="damageAmt"/>. Characters and world objects implement it when they arrive; until then a hit only
    /// pushes and shows its surface.
    /// </summary>
    partial void DamageHitObject(RayHit hit, Vector3 directionArg);
}
