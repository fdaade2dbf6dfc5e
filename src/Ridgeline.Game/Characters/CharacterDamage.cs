using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Characters;

/// <summary>
/// A character's hit points and the damage operation everything that hurts it calls. The hit reaction, retaliation,
/// slow-motion chances and death bookkeeping are added by the soldier issue; this keeps the contract and the
/// hit points so the player's crosshair read-out and weapons work against targets.
/// </summary>
public class CharacterDamage : Behaviour
{
    public bool isEnemy;
    /// <summary>Raised once when the hit points reach 0.</summary>
    public BoundEvent onDie = new();
    public AI? AIComponent;
    public float hitPoints = 100f;
    public float initialHitPoints;
    public Transform? myTransform;
    public Vector3 attackerPos2;
    public Vector3 attackDir2;
    public bool explosionCheck;
    /// <summary>Hit points at creation / 100: the crosshair read-out shows hit points over this as a percentage.</summary>
    public float HealthDivisor = 1f;

    protected override void OnCreate()
    {
        myTransform = Transform;
        if (!AIComponent.IsPresent()) AIComponent = Object.Get<AI>();
        initialHitPoints = hitPoints;
        HealthDivisor = hitPoints / 100f;
    }

    protected override void OnEnable()
    {
        if (!AIComponent.IsPresent()) AIComponent = Object.Get<AI>();
        initialHitPoints = hitPoints;
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion,
        RigidBody? hitBody = null, float bodyForce = 0f)
    {
        if (hitPoints <= 0f) return;
        attackDir2 = attackDir;
        attackerPos2 = attackerPos;
        explosionCheck = isExplosion;
        if (hitPoints - damage <= 0f) hitPoints = 0f;
        else hitPoints -= damage;
        if (hitPoints <= 0f) onDie.Invoke();
    }
}
