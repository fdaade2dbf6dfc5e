/*
 * Turns damage into one delayed explosion that can set off its neighbours. ApplyDamage starts the
 * Detonate routine when hit points run out; after damageDelay that plays the effects, calls Blast
 * to damage and push what is in reach, and starts DetectDestroyed. That last routine waits for the
 * sound to end, then destroys the object or, if it has a pool index, resets and recycles it. The
 * flags detonated and audioPlayed carry the state between these steps, and ResetExplosiveObject
 * must clear both before the object can explode again.
 */
using System.Collections;
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// A barrel-like object (also the body of a thrown grenade) that blows up when its hit points run out: damage falling
/// off with distance to characters and world objects in clear view, a push on loose bodies. It never hurts the player.
/// </summary>
public class ExplosiveObject : Behaviour
{
    /// <summary>Every layer but the one rays ignore.</summary>
    public const int DefaultRayLayers = ~(1 << 2);

    public SceneObject? Tyres;
    public SceneObject? PickupsObjects;
    public WeaponEffects? WeaponEffectsComponent;
    public float hitPoints = 100f;
    public float initialHitPoints;
    public float explosionDamage = 200f;
    public float damageDelay = 0.2f;
    public float explosionDamageAmt;
    public float blastForce = 15f;
    public float radius = 7f;
    public int blastMask = Layers.All;
    public int obstructionMask;
    public Transform? myTransform;
    public bool detonated;
    public bool audioPlayed;
    public int objectPoolIndex;
    public SoundSource? aSource;
    public Collider? hitCollider;
    public RigidBody? hitRigidbody;

    /// <summary>
    /// Filled and emptied within one Blast. It belongs to the instance, so a neighbour set off by
    /// this blast works on its own list.
    /// </summary>
    readonly List<Collider> _inReach = new();

    protected override void OnCreate()
    {
        myTransform = Transform;
        aSource = Object.Get<SoundSource>();
        // Taken before any damage, as ResetExplosiveObject gives this value back to a recycled
        // object.
        initialHitPoints = hitPoints;
    }

    protected override void OnStart()
    {
        if (!WeaponEffectsComponent.IsPresent()) WeaponEffectsComponent = World.FindFirst<WeaponEffects>();
    }

    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (detonated || hitPoints > 0f) return;
        // Set before the routine starts, so hits during the delay cannot start another, and two
        // barrels in reach of each other do not set each other off endlessly.
        detonated = true;
        StartRoutine(Detonate());
    }

    IEnumerator Detonate()
    {
        if (Tyres.IsPresent()) Tyres.SetActive(false);
        if (PickupsObjects.IsPresent())
        {
            var pickups = PickupsObjects.Transform;
            if (pickups.ChildCount > 0) pickups.GetChild(World.Random.Range(0, pickups.ChildCount)).Object.SetActive(true);
            // Detached from this object, so the pickup just switched on is not destroyed or
            // recycled along with it.
            pickups.SetParent(null);
            SetCollider(false);
        }
        yield return new WaitSeconds(damageDelay);

        // Read after the delay, so a thrown grenade explodes where it has got to, not where it was
        // when its hit points ran out.
        Vector3 centre = Transform.Position;
        if (WeaponEffectsComponent.IsPresent()) WeaponEffectsComponent.ExplosionEffect(centre);
        var mesh = Object.Get<MeshRenderer>();
        if (mesh.IsPresent()) mesh.Enabled = false;
        if (aSource.IsPresent())
        {
            aSource.Pitch = World.Random.Range(0.75f * Time.Scale, Time.Scale);
            aSource.Play();
        }
        // Set even when there is no sound source; DetectDestroyed would otherwise wait for ever.
        audioPlayed = true;

        Blast(centre);
        StartRoutine(DetectDestroyed());
    }

    void Blast(Vector3 centre)
    {
        World.Physics.SphereOverlap(centre, radius, _inReach, blastMask, QueryTriggers.Ignore);
        for (int i = 0; i < _inReach.Count; i++)
        {
            var c = _inReach[i];
            var o = c.Object;
            if (o == Object) continue;
            Vector3 to = o.Transform.Position;
            float distance = Vector3.Distance(centre, to);
            Vector3 dir = distance < 1e-5f ? Vector3.Zero : (to - centre) / distance;
            // The target counts as in clear view only if the first thing this ray meets is its own
            // collider, which is compared below; a wall in between is met first and shields it.
            if (!World.Physics.CastRay(centre, dir, 2f * radius, out var hit, DefaultRayLayers, QueryTriggers.Ignore)) continue;
            hitCollider = o.Get<Collider>();
            // Falls off in a straight line to the object's position, not its nearest surface: with
            // 200 damage and radius 7, a distance of 3.5 gives 100 and 7 gives 0. Below 1 the
            // object is skipped altogether, push included.
            explosionDamageAmt = explosionDamage * Math.Clamp(1f - distance / radius, 0f, 1f);
            if (explosionDamageAmt < 1f || hit.Collider != hitCollider) continue;

            if (o.Layer == GameLayers.Character) BlastDamage.HurtCharacter(o, explosionDamageAmt, centre, Transform);
            else if (o.Layer == 0) DamageWorldObject(o, explosionDamageAmt);

            var body = o.Get<RigidBody>();
            if (body.IsPresent())
            {
                hitRigidbody = body;
                // The push does not depend on the layer checks above. Multiplying by mass cancels
                // the division by mass in an impulse, so light and heavy bodies gain the same
                // speed.
                body.PushFromBlast(blastForce * body.Mass, centre, radius, 3f, PushMode.Impulse);
            }
        }
        // A blast that found something leaves no collider behind for the next shots to stop at.
        if (_inReach.Count > 0 && objectPoolIndex == 0) SetCollider(false);
        _inReach.Clear();
    }

    /// <summary>
    /// Only the first component found takes the damage. An explosive or mine hit here runs its own
    /// routine, which is how explosions chain.
    /// </summary>
    static void DamageWorldObject(SceneObject o, float amount)
    {
        if (o.Get<BreakableObject>() is { } breakable && breakable.IsPresent()) breakable.ApplyDamage(amount);
        else if (o.Get<AppleFall>() is { } apple && apple.IsPresent()) apple.ApplyDamage(amount);
        else if (o.Get<ExplosiveObject>() is { } explosive && explosive.IsPresent()) explosive.ApplyDamage(amount);
        else if (o.Get<MineExplosion>() is { } mine && mine.IsPresent()) mine.ApplyDamage(amount);
    }

    IEnumerator DetectDestroyed()
    {
        while (true)
        {
            yield return new WaitSeconds(0.2f);
            if (!audioPlayed || (aSource.IsPresent() && aSource.IsPlaying)) continue;
            if (objectPoolIndex != 0)
            {
                // Reset comes before the hand-over, so the pool receives an object that is visible
                // and can be detonated again. Index 0 means not pooled, and such an object is
                // destroyed instead.
                ResetExplosiveObject();
                var pool = PelmarObjectPool.instance;
                if (pool.IsPresent()) pool.RecyclePooledObj(objectPoolIndex, Object);
            }
            else
            {
                StuckObjects.Release(Object);
                World.Destroy(Object);
            }
            yield break;
        }
    }

    public void ResetExplosiveObject()
    {
        hitPoints = initialHitPoints;
        detonated = false;
        audioPlayed = false;
        var mesh = Object.Get<MeshRenderer>();
        if (mesh.IsPresent()) mesh.Enabled = true;
    }

    void SetCollider(bool on)
    {
        var own = Object.Get<Collider>();
        if (own.IsPresent()) own.Enabled = on;
    }
}
