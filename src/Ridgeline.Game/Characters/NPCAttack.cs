using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Characters;

/// <summary>
/// A soldier's gun. The shot routine pulls the trigger once; the gun then fires its burst on its own, each bullet a
/// ray from the soldier's eye height toward the aim point with spread, dealing damage by the layer of what it hits.
/// It also shows the muzzle flash and tracer, plays the shot sound and runs the soldier's crouch/stand cycle.
/// </summary>
public partial class NPCAttack : Behaviour
{
    /// <summary>Within this distance a bullet goes exactly to the aim point.</summary>
    public const float PointBlank = 2.5f;

    public bool isSniperEnemy;
    public float TimeToOnCrouchState;
    public float TimeToOnStandState;
    public AI? AIComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public FPSRigidBodyWalker? FPSWalker;
    public SceneObject? playerObj;
    public Transform? myTransform;
    /// <summary>Aim point of the last bullet.</summary>
    public Vector3 targetPos;
    public float range = 100f;
    /// <summary>Each aim coordinate moves by up to this much either way.</summary>
    public float inaccuracy = 0.5f;
    /// <summary>Least time between bullets.</summary>
    public float fireRate = 0.097f;
    public int burstShots;
    /// <summary>Each burst adds 0 to randomShots - 1 bullets.</summary>
    public int randomShots;
    public float force = 20f;
    /// <summary>A bullet deals from damage to twice damage.</summary>
    public float damage = 10f;
    public bool isMeleeAttack;
    public float damageAmt;
    public bool doneShooting = true;
    public int shotsFired;
    public bool randBurstState;
    public int randShotsAmt;
    public bool shooting;
    public bool reloading;
    public bool mFlashState;
    public Vector3 rayOrigin;
    public Vector3 targetDir;
    public List<RayHit> hits = new();
    public bool hitObject;
    public SceneObject? muzzleFlash;
    public Transform? muzzleFlashTransform;
    public SoundClip? firesnd;
    public float fireFxRandPitch = 0.86f;
    /// <summary>The gun's sound source; the soldier's first source when not set in the scene.</summary>
    public SoundSource? aSource;
    public float shootStartTime;
    /// <summary>The hit the last bullet took (valid while <see cref="hitObject"/> is set).</summary>
    public RayHit lastHit;

    protected override void OnCreate() => CallLater("Crouch", TimeToOnCrouchState);

    protected override void OnEnable()
    {
        myTransform = Transform;
        if (muzzleFlash.IsPresent()) muzzleFlashTransform = muzzleFlash.Transform;
        if (!AIComponent.IsPresent()) AIComponent = Object.Get<AI>();
        // The player is found through the camera here, so the order in which the soldier's parts are enabled
        // does not matter.
        var control = Camera.Main?.Object.Get<CameraControl>();
        if (control.IsPresent() && control.playerObj.IsPresent()) playerObj = control.playerObj;
        if (playerObj.IsPresent())
        {
            FPSWalker = playerObj.Get<FPSRigidBodyWalker>();
            var weapons = playerObj.Get<FPSPlayer>()?.weaponObj;
            if (weapons.IsPresent()) WeaponEffectsComponent = weapons.Get<WeaponEffects>();
        }
        if (!aSource.IsPresent()) aSource = Object.Get<SoundSource>();
        shootStartTime = -2f * fireRate;
    }

    public void Crouch()
    {
        if (AIComponent.IsPresent()) AIComponent.isCrouchState = true;
        CallLater("Stand", TimeToOnStandState);
    }

    public void Stand()
    {
        if (AIComponent.IsPresent()) AIComponent.isCrouchState = false;
        CallLater("Crouch", TimeToOnCrouchState);
    }

    public void OffMuzzle()
    {
        if (muzzleFlash.IsPresent()) muzzleFlash.SetActive(false);
    }

    /// <summary>Pulls the trigger: a bullet unless the last one left less than <see cref="fireRate"/> ago.</summary>
    public void Fire()
    {
        if (shooting)
        {
            if (shootStartTime + fireRate < (float)Time.Now) shooting = false;
            return;
        }
        FireOneShot();
        shootStartTime = (float)Time.Now;
        shooting = true;
        doneShooting = false;
    }

    bool TargetStillValid()
    {
        var ai = AIComponent;
        if (!ai.IsPresent() || ai.target == null || !ai.target.IsPresent()) return false;
        if (ai.target == ai.playerTransform) return true;
        if (ai.FPSWalker.IsPresent() && ai.FPSWalker.leanObj.IsPresent() && ai.target == ai.FPSWalker.leanObj.Transform) return true;
        return ai.TargetAIComponent.IsPresent() && ai.TargetAIComponent.Enabled;
    }

    protected override void OnUpdate()
    {
        if (shootStartTime + fireRate < (float)Time.Now) shooting = false;
        if (!doneShooting && shotsFired < burstShots + randShotsAmt && TargetStillValid())
        {
            Fire();
            if (!randBurstState)
            {
                // Random.Range on ints excludes the top, so 0 or 1 extra shots draw nothing.
                randShotsAmt = randomShots > 1 ? Rand.Range(0, randomShots) : 0;
                randBurstState = true;
            }
        }
        else
        {
            shotsFired = 0;
            doneShooting = true;
            randBurstState = false;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!muzzleFlash.IsPresent()) return;
        if (shootStartTime + fireRate * 0.33f > (float)Time.Now)
        {
            if (!mFlashState) return;
            muzzleFlash.SetActive(true);
            if (isSniperEnemy) CallLater("OffMuzzle", 0.1f);
            mFlashState = false;
        }
        else if (!mFlashState) muzzleFlash.SetActive(false);
    }

    Vector3 Spread() => new(Rand.Range(-inaccuracy, inaccuracy), Rand.Range(-inaccuracy, inaccuracy), Rand.Range(-inaccuracy, inaccuracy));

    /// <summary>The aim point of the next bullet: exact up close, scattered beyond, higher for a standing player.</summary>
    public Vector3 AimPoint()
    {
        var ai = AIComponent!;
        var aim = ai.lastVisibleTargetPosition;
        if (Vector3.Distance(Transform.Position, aim) <= PointBlank) return aim;
        aim += Spread();
        var walker = FPSWalker;
        bool playerLow = walker.IsPresent() && (walker.crouched || walker.prone);
        if (!ai.TargetAIComponent.IsPresent() && !playerLow && playerObj.IsPresent())
            aim += playerObj.Transform.Up * ai.targetEyeHeight;
        return aim;
    }

    /// <summary>One bullet.</summary>
    public void FireOneShot()
    {
        var ai = AIComponent;
        if (!ai.IsPresent()) return;
        targetPos = AimPoint();
        rayOrigin = Transform.Position + VectorX.Up * ai.eyeHeight;
        var toAim = targetPos - rayOrigin;
        float length = toAim.Length();
        targetDir = length < 0.00001f ? Vector3.Zero : toAim / length;

        if (muzzleFlashTransform.IsPresent() && WeaponEffectsComponent.IsPresent())
            WeaponEffectsComponent.BulletTracers(targetDir, muzzleFlashTransform.Position, -3f, 0f, false);

        hitObject = false;
        if (targetDir != Vector3.Zero) World.Physics.CastRayAll(rayOrigin, targetDir, length, hits, ai.searchMask);
        else hits.Clear();
        foreach (var h in hits)
        {
            if (h.Collider.Transform.IsChildOf(Transform)) continue;
            lastHit = h;
            hitObject = true;
            break;
        }
        if (hitObject) DamageHit(lastHit);

        if (firesnd != null && aSource.IsPresent() && aSource.Volume != 0f)
        {
            aSource.Pitch = Rand.Range(fireFxRandPitch, 1f);
            aSource.PlayOnce(firesnd, 0.8f / aSource.Volume);
        }

        mFlashState = true;
        shotsFired++;
        Enabled = true;
    }

    void DamageHit(RayHit hit)
    {
        var body = hit.Body;
        if (body.IsPresent() && !body.IsKinematic)
            body.PushAt(targetDir * force / (Time.FixedStep * 100f), hit.Point, PushMode.Force);

        var obj = hit.Collider.Object;
        int layer = obj.Layer;
        if (layer != 20 && layer != 11 && WeaponEffectsComponent.IsPresent())
            WeaponEffectsComponent.ImpactEffects(hit.Collider, hit.Point, true, isMeleeAttack, hit.Normal);

        damageAmt = Rand.Range(damage, 2f * damage);
        switch (layer)
        {
            case 20:
            case 11:
                // The teammate's stray shots pass the player by.
                if (Object.HasTag(HelperScript.HelperTag)) break;
                var player = obj.Get<FPSPlayer>();
                if (player.IsPresent()) player.ApplyDamage(damageAmt, Transform, isMeleeAttack);
                if (layer == 11) ShowHitDirection(obj);
                obj.Get<LeanColliderDamage>()?.ApplyDamage(damageAmt);
                break;
            case 13:
                obj.Get<CharacterDamage>()?.ApplyDamage(damageAmt, Vector3.Zero, Transform.Position, Transform, false, false);
                obj.Get<LocationDamage>()?.ApplyDamage(damageAmt, Vector3.Zero, Transform.Position, Transform, false, false);
                break;
            case 0:
                DamageWorldObject(obj);
                break;
        }
    }

    /// <summary>Marks on the player's screen where the shot came from.</summary>
    void ShowHitDirection(SceneObject hitObject)
    {
        if (Object.Get<bl_Attaker>() is { } hook && hook.IsPresent() && hook.Enabled) hook.DoThis(hitObject);
    }

    // A bullet on the scenery layer: a hanging object falls, then the first of a breakable, an explosive or a mine takes it.
    void DamageWorldObject(SceneObject hitObject)
    {
        WorldObjectDamage.Fall(hitObject, damageAmt);
        WorldObjectDamage.Strike(hitObject, damageAmt);
    }
}
