using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Characters;

/// <summary>A body-part collider of a soldier: scales the player's damage by the part and forwards it to the soldier.</summary>
public class LocationDamage : Behaviour
{
    /// <summary>The soldier this part belongs to; its object carries the CharacterDamage.</summary>
    public AI? AIComponent;
    public float damageMultiplier = 1f;
    public float damageForce = 2.75f;
    public SoundClip? headShot;
    public bool headShotState;
    public float sloMoKillChance;
    public float sloMoTime = 0.9f;
    public Transform? myTransform;
    public RigidBody? thisRigidBody;
    public bool isHeadshot;
    /// <summary>Created where the template itself is placed.</summary>
    public Template? HeadshotPrefab;

    /// <summary>The head-shot sound plays only for a kill closer than this.</summary>
    public const float HeadShotSoundRange = 15f;

    public const string MissingSoldierMessage =
        "LocationDamage: NPC body part hit without reference to its main AI script component, please set reference in inspector.";

    /// <summary>The character this part belongs to, or null when the part is not wired to one.</summary>
    public CharacterDamage? Character =>
        AIComponent.IsPresent() ? AIComponent.CharacterDamageComponent.IsPresent() ? AIComponent.CharacterDamageComponent
            : AIComponent.Object.Get<CharacterDamage>() : null;

    protected override void OnEnable()
    {
        myTransform = Transform;
        headShotState = false;
        thisRigidBody = Object.Get<RigidBody>();
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        // The check comes first: an unwired part has no soldier to ask whether it is an enemy.
        var character = Character;
        if (!character.IsPresent())
        {
            Log.Once(LogLevel.Warning, $"LocationDamage:{Object.Path}", MissingSoldierMessage + $" ({Object.Path})");
            return;
        }
        if (AIComponent!.isEnemy && isHeadshot && isPlayer && HeadshotPrefab != null) HeadshotPrefab.Instantiate(World);

        var body = thisRigidBody.IsPresent() ? thisRigidBody : thisRigidBody = Object.Get<RigidBody>();
        if (!isPlayer)
        {
            character.ApplyDamage(damage, attackDir, attackerPos, attacker, false, false, body, damageForce);
            return;
        }
        character.ApplyDamage(damage * damageMultiplier, attackDir, attackerPos, attacker, true, isExplosion, body, damageForce);
        if (headShot != null && !headShotState && character.hitPoints <= 0f && !isExplosion
            && Vector3.Distance(Transform.Position, attackerPos) < HeadShotSoundRange)
        {
            PlayAudioAtPos.PlayClipAt(headShot, Transform.Position, 0.6f, 0f, 1f, 1f, 500f);
            if (Rand.Value <= sloMoKillChance) World.FindFirst<FPSPlayer>()?.ActivateBulletTime(sloMoTime);
            headShotState = true;
        }
    }

    // Living soldiers walk through the bodies of dead ones.
    protected override void OnCollisionEnter(Contact contact)
    {
        if (!AIComponent.IsPresent() || !AIComponent.Enabled) return;
        var other = contact.Other;
        var part = other.IsPresent() ? other.Object.Get<LocationDamage>() : null;
        if (part == null || !part.AIComponent.IsPresent() || part.AIComponent.Enabled) return;
        var mine = Object.Get<Collider>();
        if (mine.IsPresent()) World.Physics.IgnoreContacts(other, mine);
    }
}
