using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Characters;

// A soldier's data and how it perceives: sight, hearing of the player's shots and of fights, the lean point.
public partial class AI
{
    /// <summary>An alert lasts this long after the target was last seen, heard or heard fighting.</summary>
    public const float AlertTime = 6f;

    // ---- game fields ----
    public int CompanionNumber;
    /// <summary>Crouched pose, toggled by the gun's crouch/stand cycle.</summary>
    public bool isCrouchState;
    /// <summary>Fire effect switched on when a flamethrower kills the soldier.</summary>
    public SceneObject? BurnFire;
    /// <summary>Created by a spawner: skips its own start-up.</summary>
    public bool spawned;

    // ---- references found at creation ----
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public SceneObject? NPCMgrObj;
    public SceneObject? weaponObj;
    public FPSRigidBodyWalker? FPSWalker;
    public NPCAttack? NPCAttackComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    /// <summary>The player's current weapon, refreshed by the hearing test.</summary>
    public WeaponBehavior? WeaponBehaviorComponent;
    public CharacterDamage? TargetCharacterDamageComponent;
    public Component? NPCSpawnerComponent;
    public NPCRegistry? NPCRegistryComponent;
    /// <summary>The brain of the current target when it is a soldier; null when it is the player.</summary>
    public AI? TargetAIComponent;
    public NavAgent? agent;
    public List<Collider> colliders = new();
    public bool collisionState;
    public Component? AnimationComponent;
    public Animator? AnimatorComponent;
    public float animSpeed;
    public bool recycleNpcObjOnDeath;
    /// <summary>The model that carries the animator; the soldier's own transform when not set.</summary>
    public Transform? objectWithAnims;

    // ---- movement ----
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float walkAnimSpeed = 1f;
    public float runAnimSpeed = 1f;
    public float speedAmt = 1f;
    public float lastRunTime;
    public float idleYaw;
    public float movingYaw;
    public float yawAmt;

    // ---- factions ----
    /// <summary>Hits by the player never make this soldier retaliate.</summary>
    public bool ignoreFriendlyFire;
    /// <summary>The player has hurt this faction-1 soldier, so it treats the player as an enemy.</summary>
    public bool playerAttacked;
    public float attackedTime = -16f;

    public Transform? myTransform;
    public Vector3 upVec = VectorX.Up;

    // ---- orders ----
    public bool huntPlayer;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public Transform? curWayPoint;
    public WaypointGroup? waypointGroup;
    /// <summary>1-based index of the first waypoint.</summary>
    public int firstWaypoint = 1;
    public bool standWatch;
    public bool playerFollow;
    public bool animInit;
    public bool animInitialized;
    public float commandedTime;
    public float talkedTime;
    public bool countBackwards;
    public float pickNextDestDist = 2.5f;
    public Vector3 startPosition;
    /// <summary>When the start-up finished; sight starts one second later.</summary>
    public float spawnTime;

    // ---- voice and footsteps ----
    public float vocalVol = 0.7f;
    public SoundClip? stayFx1;
    public SoundClip? stayFx2;
    public SoundClip? followFx1;
    public SoundClip? followFx2;
    public SoundClip? moveToFx1;
    public SoundClip? moveToFx2;
    public SoundClip? jokeFx;
    public SoundClip? jokeFx2;
    public int jokeActivate = 33;
    public float jokePlaying;
    public int jokeCount;
    public SoundClip?[] tauntSnds = Array.Empty<SoundClip?>();
    public bool cancelAttackTaunt;
    public float lastTauntTime;
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public SoundClip?[] alertSnds = Array.Empty<SoundClip?>();
    public float alertVol = 0.7f;
    public bool alertTaunt;
    public SoundSource? vocalFx;
    public SoundSource? footstepsFx;
    public SoundClip?[] footSteps = Array.Empty<SoundClip?>();
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f;
    public float runStepTime = 1f;
    public float stepInterval = -1f;
    public float stepTime;

    // ---- combat ranges ----
    public float shotDuration;
    public float shootAnimSpeed = 1f;
    /// <summary>The attack range in force (six times <see cref="attackRange"/> for a while after a hit).</summary>
    public float attackRangeAmt = 30f;
    /// <summary>Scales the range at which a crouched (or, by 0.75 more, prone) player is noticed.</summary>
    public float sneakRangeMod = 0.4f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float randShotDelay = 0.75f;
    public bool drawDebugGizmos;

    // ---- target state ----
    public Transform? target;
    public bool targetVisible;
    public float lastVisibleTime;
    /// <summary>Aim point of the last sight test.</summary>
    public Vector3 targetPos;
    public float targetRadius;
    /// <summary>Busy until this time after a shot; a soldier shooting is heard by others fighting it.</summary>
    public float attackTime = -16f;
    public bool attackFinished = true;
    public bool turning;
    public bool cancelRotate;
    public bool followed;
    public float targetDistance;
    public Vector3 targetDirection;
    public List<RayHit> hits = new();
    public bool sightBlocked;
    public bool playerIsBehind;
    /// <summary>Height above the target's position that is aimed at.</summary>
    public float targetEyeHeight;
    /// <summary>The target is the player's lean point.</summary>
    public bool pursueTarget;
    public Vector3 lastVisibleTargetPosition;
    /// <summary>Alert until this time.</summary>
    public float timeout;
    public bool heardPlayer;
    public bool heardTarget;
    public bool damaged;
    public bool damagedState;
    public float lastDamageTime;
    public int searchMask;
    /// <summary>The hit on the target from the last sight test that reached it.</summary>
    public RayHit attackHit;
    public Transform? PlayerObj;

    /// <summary>The soldier's eye point.</summary>
    public Vector3 EyePoint => Transform.Position + upVec * eyeHeight;

    /// <summary>The layers sight and shots test: the soldiers', the player's and, for an enemy, the world's.</summary>
    public static int SearchMaskFor(bool isEnemy)
    {
        int mask = Layers.Of(10, 11, 13, 20, 25);
        return isEnemy ? Layers.With(mask, 0) : mask;
    }

    protected override void OnEnable()
    {
        myTransform = Transform;
        upVec = VectorX.Up;
        searchMask = SearchMaskFor(isEnemy);
        if (!objectWithAnims.IsPresent()) objectWithAnims = Transform;
        if (!AnimatorComponent.IsPresent()) AnimatorComponent = objectWithAnims.Object.Get<Animator>();
        if (!NPCAttackComponent.IsPresent()) NPCAttackComponent = Object.Get<NPCAttack>();
        if (!CharacterDamageComponent.IsPresent()) CharacterDamageComponent = Object.Get<CharacterDamage>();
        colliders = Object.GetAllInChildren<Collider>(includeInactive: true);
        FindPlayer();
        StartStates();
    }

    /// <summary>Looks up the player, its walker and weapons through the main camera, and the registry on "NPC Manager".</summary>
    public void FindPlayer()
    {
        var control = Camera.Main?.Object.Get<CameraControl>();
        if (!playerObj.IsPresent() && control.IsPresent()) playerObj = control.playerObj;
        if (playerObj.IsPresent())
        {
            playerTransform = playerObj.Transform;
            if (!FPSWalker.IsPresent()) FPSWalker = playerObj.Get<FPSRigidBodyWalker>();
        }
        if (!PlayerWeaponsComponent.IsPresent() && control.IsPresent()) PlayerWeaponsComponent = control.PlayerWeaponsComponent;
        if (!NPCRegistryComponent.IsPresent())
        {
            NPCMgrObj = World.Find("NPC Manager");
            NPCRegistryComponent = NPCMgrObj?.Get<NPCRegistry>();
        }
    }

    Transform? LeanPoint => FPSWalker.IsPresent() && FPSWalker.leanObj.IsPresent() ? FPSWalker.leanObj.Transform : null;

    bool TargetIsPlayerOrLean(Transform? t) => t != null && (t == playerTransform || t == LeanPoint);

    /// <summary>
    /// The combined sight and hearing test, once per tick of the watch, patrol and attack routines. Sets the target,
    /// whether it is visible or heard, and the aim geometry.
    /// </summary>
    public void CanSeeTarget()
    {
        float now = (float)Time.Now;
        if (spawnTime + 1f > now) return;
        // The camera may not have found the player's weapons yet when this soldier first looked: without them it never hears a shot.
        if (!playerObj.IsPresent() || !FPSWalker.IsPresent() || !PlayerWeaponsComponent.IsPresent()) FindPlayer();

        // A dead soldier or a vanished object is no target any more.
        if (TargetAIComponent != null && (!TargetAIComponent.IsPresent() || !TargetAIComponent.Enabled)
            || target != null && (!target.IsPresent() || !target.Object.ActiveInScene))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        var walker = FPSWalker;
        var capsule = walker.IsPresent() ? walker.capsule : null;
        var lean = LeanPoint;
        if ((factionNum != 1 || playerAttacked) && capsule.IsPresent() && playerTransform.IsPresent())
        {
            float playerEye = capsule.Height * 0.25f;
            float d = Vector3.Distance(EyePoint, playerTransform.Position + upVec * playerEye);

            // Hearing the player's shot, through walls.
            if (!heardPlayer && !huntPlayer && now - walker!.dropTime > 2.5f && d < listenRange
                && (target == null || TargetIsPlayerOrLean(target)))
            {
                if (PlayerWeaponsComponent.IsPresent()) WeaponBehaviorComponent = PlayerWeaponsComponent.CurrentWeaponBehaviorComponent;
                var weapon = WeaponBehaviorComponent;
                if (weapon.IsPresent() && weapon.shootStartTime + 2f > now && !weapon.silentShots)
                {
                    if (lean != null && target == lean)
                    {
                        targetEyeHeight = 0f;
                        pursueTarget = true;
                    }
                    else
                    {
                        target = playerTransform;
                        targetEyeHeight = playerEye;
                    }
                    TargetAIComponent = null;
                    heardPlayer = true;
                    timeout = now + AlertTime;
                    return;
                }
            }

            if (huntPlayer)
            {
                target = playerTransform;
                TargetAIComponent = null;
                targetEyeHeight = playerEye;
            }

            // A player hiding by leaning is aimed at by the head once the soldier knows about them.
            if (d < attackRangeAmt && lean != null)
            {
                bool leaning = MathF.Abs(walker!.leanAmt) > 0.1f;
                if (d > 2f && leaning && target == playerTransform && (attackedTime + AlertTime > now || heardPlayer))
                {
                    target = lean;
                    targetEyeHeight = 0f;
                }
                else if ((d < 2f || !leaning) && target == lean)
                {
                    target = playerTransform;
                    targetEyeHeight = playerEye;
                }
            }
        }

        if (!TargetIsPlayerOrLean(target) && !(TargetAIComponent.IsPresent() && TargetAIComponent.Enabled && target != null))
        {
            targetVisible = false;
            return;
        }

        var eye = EyePoint;
        targetPos = target!.Position + target.Up * targetEyeHeight;
        var toTarget = targetPos - eye;
        targetDistance = toTarget.Length();
        targetDirection = targetDistance < 0.00001f ? Vector3.Zero : toTarget / targetDistance;

        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            targetVisible = false;
            return;
        }

        World.Physics.CastRayAll(eye, targetDirection, targetDistance, hits, searchMask);
        sightBlocked = false;

        // Blind behind: an unalerted soldier does not notice a quiet player at its back.
        if (!huntPlayer && timeout <= now && attackedTime + AlertTime <= now && target == playerTransform && !heardPlayer
            && !(walker.IsPresent() && walker.sprintActive) && Vector3.Dot(Transform.Forward, targetDirection) < -0.45f)
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            return;
        }
        playerIsBehind = false;

        // Anything between the soldier and its target blocks the sight, the player's capsule and lean collider
        // included: friendly soldiers do not shoot through the player.
        foreach (var hit in hits)
        {
            var hitTransform = hit.Collider.Transform;
            if (hitTransform.IsChildOf(Transform)) continue;
            if (hitTransform.IsChildOf(target)) attackHit = hit;
            else sightBlocked = true;
            break;
        }

        if (!sightBlocked)
        {
            pursueTarget = lean != null && target == lean;
            targetVisible = true;
            return;
        }

        // Blocked: a soldier still hears the fight of a target that is shooting.
        if (!huntPlayer && TargetAIComponent.IsPresent() && TargetAIComponent.attackTime > now
            && Vector3.Distance(Transform.Position, target.Position) < listenRange)
        {
            heardTarget = true;
            timeout = now + AlertTime;
        }
        targetVisible = false;
    }
}
