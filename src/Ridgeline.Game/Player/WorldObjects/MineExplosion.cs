/*
 * Runs a mine from two copies of the same component, one on the body and one on the child that
 * holds the trigger sphere. A shot or blast enters through ApplyDamage on the body; a step enters
 * through OnTriggerEnter on the child, which passes it to the body. Either way the body runs
 * Detonate, which ends in Blast, alongside DetectDestroyed, which removes the mine once its sound
 * is over. Each copy has its own fields, so detonated on one says nothing about the other. OnStart
 * must have run on the body first, since it measures the radius that Blast uses.
 */
using System.Collections;
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// A mine: on the body it takes shots and blasts, on its child (<see cref="isRadiusCollider"/>) the trigger sphere
/// notices whoever steps on it. Full damage to everything in clear line within 1.5 × the sphere's radius, the player
/// included; no fall-off.
/// </summary>
public class MineExplosion : Behaviour
{

    public WeaponEffects? WeaponEffectsComponent;
    public float explosionDamage = 200f;
    public float damageDelay = 0.2f;
    public float blastForce = 15f;
    public SoundClip? explosionFX;
    public SoundClip? beepFx;
    public float radius;
    public bool isRadiusCollider;
    public int blastMask = Layers.All;
    public int initPosMask = Layers.All;
    public Transform? myTransform;
    public bool audioPlayed;
    /// <summary>
    /// True on the body when the mine was stepped on, false when it was shot or caught in a blast;
    /// Detonate orders its delay by it.
    /// </summary>
    public bool triggered;
    public bool detonated;
    public bool inPosition;
    public RayHit hit;
    public RayHit hitInit;
    public Vector3 explodePos;
    public float randomSpawnChance = 1f;

    readonly List<Collider> _inReach = new();

    protected override void OnStart()
    {
        if (!WeaponEffectsComponent.IsPresent()) WeaponEffectsComponent = World.FindFirst<WeaponEffects>();
        myTransform = Transform;
        if (!isRadiusCollider)
        {
            var sphere = TriggerSphere();
            // World size of the trigger sphere, taken from its largest scale axis: a radius of 2
            // under scale (1, 3, 1) gives 6, and Blast then reaches 9.
            if (sphere.IsPresent()) radius = sphere.Radius * MaxAbs(sphere.Transform.LossyScale);
            AlignToGround();
        }
        // A chance of 0.3 removes about seven in ten, and 1 keeps them. Both copies get here, each
        // rolling for its own object.
        if (World.Random.Value > randomSpawnChance) World.Destroy(Object);
    }

    /// <summary>Sits the mine on the ground below it, its up axis along the ground's normal.</summary>
    public void AlignToGround()
    {
        // Looks at most 2 units along the mine's own down axis; if nothing is there, the mine
        // stays as placed.
        if (!World.Physics.CastRay(Transform.Position, -Transform.Up, 2f, out hitInit, initPosMask, QueryTriggers.Ignore)) return;
        Transform.Rotation = Rotation.FromTo(Transform.Up, hitInit.Normal) * Transform.Rotation;
        Transform.Position = hitInit.Point;
    }

    public void ApplyDamage(float damage)
    {
        // Any damage sets the mine off, whatever the amount. The detonated check also stops two
        // neighbouring mines from triggering each other again and again.
        if (isRadiusCollider || detonated) return;
        detonated = true;
        var sphere = TriggerSphere();
        // The child's own detonated flag is not set here, so switching off its sphere is what
        // keeps a later step from starting a second explosion.
        if (sphere.IsPresent()) sphere.Enabled = false;
        StartRoutine("Detonate");
        StartRoutine(DetectDestroyed());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isRadiusCollider || other.IsTrigger) return;
        int layer = other.Object.Layer;
        // Besides the player and characters, anything with a rigid body attached sets it off;
        // plain scenery does not.
        if (layer != GameLayers.Player && layer != GameLayers.Character && !other.AttachedBody.IsPresent()) return;
        if (detonated) return;
        detonated = true;
        var own = Object.Get<SphereCollider>();
        if (own.IsPresent()) own.Enabled = false;
        var body = Transform.Parent?.Object.Get<MineExplosion>();
        if (!body.IsPresent()) return;
        body.triggered = true;
        body.detonated = true;
        body.StartRoutine("Detonate");
        // Without this a stepped-on mine would stay in the scene, hidden, for good.
        body.StartRoutine(body.DetectDestroyed());
    }

    /// <summary>
    /// Started by its name as a string in ApplyDamage and OnTriggerEnter, so a rename has to reach
    /// both. When stepped on, the mine beeps, waits damageDelay, then shows the explosion and does
    /// its damage together. When shot, it shows the explosion at once and does the damage after the
    /// delay.
    /// </summary>
    IEnumerator Detonate()
    {
        var aSource = Object.Get<SoundSource>();
        if (triggered)
        {
            if (beepFx != null && aSource.IsPresent()) aSource.PlayOnce(beepFx);
            yield return new WaitSeconds(damageDelay);
        }
        Vector3 centre = Transform.Position;
        if (WeaponEffectsComponent.IsPresent()) WeaponEffectsComponent.ExplosionEffect(centre);
        foreach (var mesh in Object.GetAllInChildren<MeshRenderer>()) mesh.Enabled = false;
        if (aSource.IsPresent())
        {
            aSource.Clip = explosionFX;
            aSource.Pitch = World.Random.Range(0.75f * Time.Scale, Time.Scale);
            aSource.Play();
        }
        // Lets DetectDestroyed remove the mine. On the shot path Blast is still to come, but at
        // the default delay of 0.2 s it runs before the first check at 0.5 s.
        audioPlayed = true;
        if (!triggered) yield return new WaitSeconds(damageDelay);
        Blast(Transform.Position);
    }

    void Blast(Vector3 centre)
    {
        var own = Object.Get<Collider>();
        World.Physics.SphereOverlap(centre, 1.5f * radius, _inReach, blastMask, QueryTriggers.Ignore);
        for (int i = 0; i < _inReach.Count; i++)
        {
            var c = _inReach[i];
            var o = c.Object;
            if (o == Object || o.Transform.IsChildOf(Transform)) continue;
            if (!World.Physics.CastLine(o.Transform.Position, centre, out hit, blastMask, QueryTriggers.Ignore)) continue;
            // The line runs from the target to the mine, so its first hit must be the mine's own
            // collider; anything else on the way shields the target. That collider therefore has
            // to stay enabled until the loop is done.
            if (hit.Collider != own) continue;

            switch (o.Layer)
            {
                case GameLayers.Character:
                    BlastDamage.HurtCharacter(o, explosionDamage, centre, null);
                    break;
                case GameLayers.Player:
                    // Searched upwards, since the collider that was hit may sit below the object
                    // holding FPSPlayer.
                    var player = o.GetInParent<FPSPlayer>();
                    if (player.IsPresent()) player.ApplyDamage(explosionDamage, null, false);
                    break;
                case 0:
                    if (o.Get<BreakableObject>() is { } breakable && breakable.IsPresent()) breakable.ApplyDamage(explosionDamage);
                    else if (o.Get<ExplosiveObject>() is { } explosive && explosive.IsPresent()) explosive.ApplyDamage(explosionDamage);
                    else if (o.Get<MineExplosion>() is { } mine && mine.IsPresent()) mine.ApplyDamage(explosionDamage);
                    else if (o.Get<AppleFall>() is { } apple && apple.IsPresent()) apple.ApplyDamage(explosionDamage);
                    break;
            }

            var body = o.Get<RigidBody>();
            if (body.IsPresent()) body.PushFromBlast(blastForce * body.Mass, centre, radius, 3f, PushMode.Impulse);
        }
        _inReach.Clear();
        if (own.IsPresent()) own.Enabled = false;
    }

    IEnumerator DetectDestroyed()
    {
        var aSource = Object.Get<SoundSource>();
        while (true)
        {
            yield return new WaitSeconds(0.5f);
            if (!audioPlayed || (aSource.IsPresent() && aSource.IsPlaying)) continue;
            StuckObjects.Release(Object);
            World.Destroy(Object);
            yield break;
        }
    }

    SphereCollider? TriggerSphere()
    {
        // Inactive children count too, and a trigger on the mine's own object is passed over. With
        // no match, OnStart leaves radius at its set value.
        foreach (var s in Object.GetAllInChildren<SphereCollider>(includeInactive: true))
            if (s.IsTrigger && s.Object != Object) return s;
        return null;
    }

    /// <summary>
    /// Absolute values, so a mirrored axis still counts by its size: (-2, 1, 0.5) gives 2.
    /// </summary>
    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
