using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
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
    /// with <see cref="damageAmt"/>. Every damaging call confirms the hit to the hit marker.
    /// </summary>
    void DamageHitObject(RayHit hit, Vector3 directionArg)
    {
        var o = hit.Collider.Object;
        switch (o.Layer)
        {
            case GameLayers.Character:
                DamageCharacter(o, hit.Point, directionArg);
                break;
            case 1:
                if (o.Get<BreakableObject>() is { } breakable && breakable.IsPresent()) { breakable.ApplyDamage(damageAmt); ConfirmHit(); }
                break;
            case 0:
                if (WorldObjectDamage.Fall(o, damageAmt)) ConfirmHit();
                // A range target takes the hit in place of a body box on the same object, and confirms nothing.
                if (o.Get<TargetTrainingHealth>() is { } target && target.IsPresent())
                {
                    target.HP -= damageAmt;
                    if (target.HP <= 0f) target.Enabled = true;
                }
                else if (o.Get<HitBox>() is { } box && box.IsPresent() && o.Name != "ColliderToDetect")
                {
                    if (box.isHeadshot)
                    {
                        box.isHeadshot = false;
                        if (box.HeadshotPrefab != null) box.HeadshotPrefab.Instantiate(World);
                        CountHeadshot();
                    }
                    box.Damage(damageAmt);
                    ConfirmHit();
                }
                if (WorldObjectDamage.Strike(o, damageAmt)) ConfirmHit();
                break;
        }
    }

    /// <summary>Layer of characters' body colliders.</summary>

    void DamageCharacter(SceneObject o, Vector3 point, Vector3 directionArg)
    {
        Vector3 camPos = mainCamTransform.IsPresent() ? mainCamTransform.Position : Vector3.Zero;

        var character = o.Get<CharacterDamage>();
        if (character.IsPresent() && character.AIComponent is { } ai && ai.IsPresent() && ai.Enabled && ai.isEnemy)
        {
            MoveBulletHitPoint(point);
            if (!LastSniperTarget(ai, o.Transform))
            {
                character.ApplyDamage(damageAmt, directionArg, camPos, myTransform, true, false, null, 0f);
                ConfirmHit();
            }
        }

        var part = o.Get<LocationDamage>();
        if (part.IsPresent() && part.AIComponent is { } partAi && partAi.IsPresent() && partAi.Enabled)
        {
            MoveBulletHitPoint(point);
            if (LastSniperTarget(partAi, o.Transform)) return;
            if (part.isHeadshot) CountHeadshot();
            part.ApplyDamage(damageAmt, directionArg, camPos, myTransform, true, false);
            ConfirmHit();
        }
    }

    /// <summary>
    /// In the sniper mission the shot at the last living enemy turns into the bullet camera, which deals the kill itself.
    /// Without a bullet camera on this weapon the shot is an ordinary one, so the mission can still be finished.
    /// The target point rides on the part that was hit: a soldier still moving after the shot is met all the same,
    /// rather than the bullet stopping in the air where he stood and the mission never ending.
    /// </summary>
    bool LastSniperTarget(AI ai, Transform hitPart)
    {
        if (World.Scene?.Name != Modes.Sniper || !SlomoBullet.IsPresent()) return false;
        var counter = EnemyCounter.Instance;
        if (!counter.IsPresent() || counter.TotalEnemies - 1 != counter.KilledEnemies) return false;
        if (!SlomoBullet.ActiveSelf && BulletHitPoint.IsPresent()) BulletHitPoint.Transform.SetParent(hitPart);
        SlomoBullet.SetActive(true);
        ai.Object.Message("StopWalk");
        return true;
    }

    // A head hit counts in the lifetime total and in this mission's total.
    static void CountHeadshot()
    {
        Progress.Current.TotalHeadshots += 1;
        if (GameStat.instance.IsPresent()) GameStat.instance.TotalNumberOfHeadshots += 1;
    }

    void MoveBulletHitPoint(Vector3 point)
    {
        if (BulletHitPoint.IsPresent()) BulletHitPoint.Transform.Position = point;
    }

    void ConfirmHit()
    {
        if (FPSPlayerComponent.IsPresent()) FPSPlayerComponent.UpdateHitTime();
    }
}
