using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Characters;

/// <summary>
/// A soldier's hit points and the one way into them: the hit reaction, the retaliation against whoever hurt it,
/// the slow-motion chances, the death with its kill bookkeeping, and the two bars over its head.
/// </summary>
public partial class CharacterDamage : Behaviour
{
    public bool isEnemy;
    public SceneObject? HealthCanvas;
    public SceneObject? YellowBar;
    public SceneObject? RedBar;
    /// <summary>Raised once when the hit points reach 0.</summary>
    public BoundEvent onDie = new();
    public AI? AIComponent;
    public RemoveBody? RemoveBodyComponent;
    public float hitPoints = 100f;
    public float initialHitPoints;
    public float attackForce = 2.75f;
    public Transform? gunObj;
    public List<RigidBody> bodies = new();
    /// <summary>Leave unset: when set, a lethal hit stops after the death event and the soldier keeps its pose.</summary>
    public bool ragdollActive;
    public bool ragdollState;
    public Template? deadReplacement;
    public SceneObject? dead;
    public SoundClip? dieSound;
    public bool notParent;
    public bool removeBody;
    public float bodyStayTime = 15f;
    public float sloMoDeathChance;
    public bool sloMoBackstab = true;
    public float sloMoDeathTime = 0.9f;
    public float sloMoBackstabTime = 0.9f;
    public Vector3 attackerPos2;
    public Vector3 attackDir2;
    public Transform? myTransform;
    public bool explosionCheck;
    public int raymask = 1 << 13;
    public Template? DeathSound;
    /// <summary>Hit points at creation / 100: the crosshair read-out shows hit points over this as a percentage.</summary>
    public float HealthDivisor = 1f;

    /// <summary>The share of health at or above which a hit from the player does not turn the soldier on the player.</summary>
    public const float RetaliationRatio = 0.65f;
    /// <summary>How far the yellow bar runs ahead of the red one, in hit points.</summary>
    public const float YellowLead = 15f;

    public bool IsDead => hitPoints <= 0f;

    protected override void OnCreate()
    {
        Setup();
        HealthDivisor = hitPoints / 100f;
    }

    protected override void OnEnable() => Setup();

    void Setup()
    {
        myTransform = Transform;
        RemoveBodyComponent = Object.Get<RemoveBody>();
        if (RemoveBodyComponent.IsPresent() && removeBody) RemoveBodyComponent.Enabled = false;
        if (!AIComponent.IsPresent()) AIComponent = Object.Get<AI>();
        initialHitPoints = hitPoints;
        bodies = Object.GetAllInChildren<RigidBody>(true);
    }

    protected override void OnUpdate()
    {
        if (HealthCanvas.IsPresent()) EaseBars(Time.Delta);

        if (bodies.Count >= 2 && !ragdollActive && !ragdollState)
        {
            foreach (var b in bodies) if (b.IsPresent()) b.IsKinematic = true;
            var anims = AIComponent.IsPresent() ? AIComponent.Anims : null;
            if (anims.IsPresent()) anims.Enabled = true;
            if (gunObj.IsPresent()) gunObj.Object.SetActive(true);
            ragdollState = true;
        }
    }

    void EaseBars(float dt)
    {
        // An unset start leaves the bars where they are rather than dividing by nothing.
        if (initialHitPoints <= 0f) return;
        float k = Math.Clamp(2f * dt, 0f, 1f);
        Ease(YellowBar, (hitPoints + YellowLead) / initialHitPoints, k);
        Ease(RedBar, hitPoints / initialHitPoints, k);
    }

    static void Ease(SceneObject? bar, float target, float k)
    {
        var image = bar.IsPresent() ? bar.Get<Image>() : null;
        if (image == null) return;
        image.Fill += (target - image.Fill) * k;
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion,
        RigidBody? hitBody = null, float bodyForce = 0f)
    {
        if (hitPoints <= 0f) return;
        var ai = AIComponent.IsPresent() ? AIComponent : AIComponent = Object.Get<AI>();
        // A character without a brain takes no damage; the callers look for the components they need.
        if (!ai.IsPresent()) return;

        var anims = ai.Anims;
        if (anims.IsPresent()) anims.SetInt("AnimState", ai.isCrouchState ? 7 : 6);

        Retaliate(ai, attacker, isPlayer, isExplosion);

        if (hitPoints - damage <= 0f) hitPoints = 0f;
        else if (IsBackstab(ai, isPlayer, isExplosion))
        {
            hitPoints -= 32f * damage;
            if (sloMoBackstab) Player()?.ActivateBulletTime(sloMoBackstabTime);
        }
        else hitPoints -= damage;

        attackerPos2 = attackerPos;
        attackDir2 = attackDir;
        explosionCheck = isExplosion;
        ai.attackedTime = (float)Time.Now;

        if (hitPoints > 0f) return;

        onDie.Invoke();
        if (ai.vocalFx.IsPresent()) ai.vocalFx.Stop();
        if (Rand.Value <= sloMoDeathChance && isPlayer) Player()?.ActivateBulletTime(sloMoDeathTime);

        if (bodies.Count <= 1)
        {
            Die();
            return;
        }
        if (ragdollActive) return;
        RagDollDie(hitBody, bodyForce);
        if (World.Scene?.Name == "Multiplayer") RunKillFeed(ai, attacker, isPlayer);
    }

    void Retaliate(AI ai, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (isPlayer)
        {
            float before = initialHitPoints > 0f ? hitPoints / initialHitPoints : 0f;
            if (ai.damaged || ai.huntPlayer || before >= RetaliationRatio || !attacker.IsPresent() || isExplosion || ai.ignoreFriendlyFire)
                return;
            ai.FindPlayer();
            if (!ai.playerObj.IsPresent()) return;
            ai.target = ai.playerObj.Transform;
            var walker = ai.FPSWalker;
            ai.targetEyeHeight = (walker.IsPresent() && walker.capsule.IsPresent() ? walker.capsule.Height : 2f) * 0.25f;
            ai.TargetAIComponent = null;
            ai.playerAttacked = true;
            ai.damaged = true;
            return;
        }
        // Damage zones and mines hurt without an attacker: the soldier keeps its target.
        if (!attacker.IsPresent()) return;
        ai.target = attacker;
        ai.TargetAIComponent = attacker.Object.Get<AI>();
        if (ai.TargetAIComponent.IsPresent()) ai.targetEyeHeight = ai.TargetAIComponent.eyeHeight;
        ai.damaged = true;
    }

    // Only the player's own melee hits count as a stab in the back; a blast or another soldier's shot
    // while the player holds a knife is an ordinary hit.
    static bool IsBackstab(AI ai, bool isPlayer, bool isExplosion)
    {
        if (!isPlayer || isExplosion || !ai.playerIsBehind) return false;
        ai.FindPlayer();
        var weapon = ai.PlayerWeaponsComponent.IsPresent() ? ai.PlayerWeaponsComponent.CurrentWeaponBehaviorComponent : null;
        return weapon.IsPresent() && (weapon.meleeSwingDelay > 0f || weapon.meleeActive);
    }

    FPSPlayer? Player()
    {
        var ai = AIComponent;
        if (ai.IsPresent())
        {
            ai.FindPlayer();
            var p = ai.playerObj.IsPresent() ? ai.playerObj.Get<FPSPlayer>() : null;
            if (p.IsPresent()) return p;
        }
        return World.FindFirst<FPSPlayer>();
    }

    /// <summary>The animated death of a soldier of several bodies; both arguments are accepted and change nothing.</summary>
    public void RagDollDie(RigidBody? hitBody, float bodyForce)
    {
        PlayDieSound();
        Unregister();
        var ai = AIComponent;
        var anims = ai.IsPresent() ? ai.Anims : null;
        if (anims.IsPresent())
        {
            anims.SetBool(ai!.isCrouchState ? "Death" : "Death2", true);
            anims.SetInt("AnimState", 100);
        }
        else LayDown();
        if (DeathSound != null) DeathSound.Instantiate(World);

        if (isEnemy) CountKill();

        StopWeapon();
        if (ai.IsPresent()) ai.StopBrain();
        StartRoutine(ApplyForce(hitBody, bodyForce));
        HandOverBody(RemoveBodyComponent);
    }

    // Figures without an animator have no death pose to play: they fall on their back where they stood.
    void LayDown()
    {
        var t = Transform;
        t.Rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        t.Position += new Vector3(0f, 0.2f, 0f);
    }

    void CountKill()
    {
        ScheduleReplacement();
        var scripts = World.Find("Scripts");
        var counter = scripts.IsPresent() ? scripts.Get<EnemyCounter>() : null;
        if (counter.IsPresent())
        {
            counter.KilledEnemies++;
            var pointer = counter.ProgressPointer;
            if (pointer.IsPresent() && pointer.Transform.ChildCount > 1)
            {
                var second = pointer.Transform.GetChild(1).Object;
                second.SetActive(false);
                second.SetActive(true);
            }
        }
        Progress.Current.AddKill();
    }

    void PlayDieSound()
    {
        if (dieSound != null) PlayAudioAtPos.PlayClipAt(dieSound, Transform.Position, 1f, 1f, 1f, 1f, 500f);
    }

    void Unregister()
    {
        var ai = AIComponent;
        if (!ai.IsPresent()) return;
        var registry = ai.NPCRegistryComponent.IsPresent() ? ai.NPCRegistryComponent : World.FindFirst<NPCRegistry>();
        if (registry.IsPresent()) registry.Unregister(ai);
    }

    void HandOverBody(RemoveBody? remover)
    {
        if (!remover.IsPresent()) return;
        if (removeBody)
        {
            remover.bodyStayTime = bodyStayTime;
            remover.Enabled = true;
        }
        else remover.Enabled = false;
    }

    /// <summary>Pushes the bodies away from a blast a moment after the death.</summary>
    public System.Collections.IEnumerator ApplyForce(RigidBody? body, float force)
    {
        yield return new WaitSeconds(0.02f);
        if (!explosionCheck) yield break;
        PushFromBlast(bodies, 2.5f, 4.5f);
    }

    void PushFromBlast(List<RigidBody> list, float min, float max)
    {
        var from = attackerPos2 - 2.5f * VectorX.Up;
        var dir = (Transform.Position - from).SafeNormalize();
        foreach (var b in list)
            if (b.IsPresent()) b.Push(dir * Rand.Range(min, max), PushMode.Impulse);
    }

    /// <summary>The death of a character of at most one body: a dead copy takes its place. Counts nothing.</summary>
    public void Die()
    {
        PlayDieSound();
        Unregister();
        var ai = AIComponent;
        if (ai.IsPresent()) ai.Halt();
        StopAllRoutines();
        if (deadReplacement == null) return;

        RemoveBody.FreeArrows(Object);
        var copy = deadReplacement.Instantiate(World, Transform.Position, Transform.Rotation);
        dead = copy;
        Log.Info("Enter Dead" + copy.Name);
        RemoveBodyComponent = copy.Get<RemoveBody>();
        CopyTransformsRecurse(Transform, copy.Transform);

        var player = ai.IsPresent() ? ai.FPSWalker : null;
        if (!player.IsPresent()) player = World.FindFirst<FPSRigidBodyWalker>();
        if (player.IsPresent() && player.capsule.IsPresent())
            foreach (var c in copy.GetAllInChildren<Collider>(true)) World.Physics.IgnoreContacts(c, player.capsule);

        bool pushed = false;
        // Soldiers' shots and blasts come without a direction: there is nothing to cast along then.
        if (attackDir2.LengthSquared() > 0f
            && World.Physics.CastSphere(attackerPos2, 0.2f, attackDir2, 750f, out var hit, raymask)
            && hit.Body.IsPresent() && attackDir2.X != 0f)
        {
            hit.Body.Push(attackDir2 * 10f, PushMode.Impulse);
            pushed = true;
        }
        if (!pushed)
        {
            var copyBodies = copy.GetAllInChildren<RigidBody>(true);
            if (explosionCheck) PushFromBlast(copyBodies, 4.5f, 7.5f);
            else
            {
                var dir = (Transform.Position - attackerPos2).SafeNormalize();
                foreach (var b in copyBodies)
                    if (b.IsPresent() && b.Object.Name == "Chest") b.Push(dir * 10f, PushMode.Impulse);
            }
        }

        HandOverBody(RemoveBodyComponent);
        var gone = notParent && Transform.Parent != null ? Transform.Parent.Object : Object;
        World.Destroy(gone);
    }

    /// <summary>Gives <paramref name="dst"/> the pose of <paramref name="src"/>, and each child of dst that of src's namesake child.</summary>
    public static void CopyTransformsRecurse(Transform src, Transform dst)
    {
        dst.SetPositionAndRotation(src.Position, src.Rotation);
        foreach (var child in dst.Children)
        {
            Transform? match = null;
            foreach (var c in src.Children)
                if (c.Object.Name == child.Object.Name) { match = c; break; }
            if (match != null) CopyTransformsRecurse(match, child);
        }
    }

    /// <summary>The enemy manager's replacement for a killed enemy; the spawning work fills it in.</summary>
    partial void ScheduleReplacement();

    /// <summary>Hides the soldier's muzzle flash and switches its gun off; the gun's own work fills it in.</summary>
    partial void StopWeapon();

    /// <summary>The bot match's kill feed on "Scripts"; the bot match fills it in.</summary>
    partial void RunKillFeed(AI dead, Transform? attacker, bool isPlayer);
}
