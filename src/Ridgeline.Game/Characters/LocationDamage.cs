using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Characters;

/// <summary>A body-part collider of a character: scales the player's damage and forwards it to the character.</summary>
public class LocationDamage : Behaviour
{
    /// <summary>The soldier this part belongs to; its object carries the CharacterDamage.</summary>
    public AI? AIComponent;
    public float damageMultiplier = 1f;
    public float damageForce = 2.75f;

    /// <summary>The character this part belongs to, or null when the part is not wired to one.</summary>
    public CharacterDamage? Character =>
        AIComponent.IsPresent() ? AIComponent.Object.Get<CharacterDamage>() : null;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        var character = Character;
        if (!character.IsPresent())
        {
            Log.Once(LogLevel.Warning, $"LocationDamage:{Object.Path}",
                $"LocationDamage: body part '{Object.Path}' was hit but is not linked to its character's AI; set AIComponent in the scene.");
            return;
        }
        var body = Object.Get<RigidBody>();
        if (isPlayer) character.ApplyDamage(damage * damageMultiplier, attackDir, attackerPos, attacker, true, isExplosion, body, damageForce);
        else character.ApplyDamage(damage, attackDir, attackerPos, attacker, false, false, body, damageForce);
    }
}
