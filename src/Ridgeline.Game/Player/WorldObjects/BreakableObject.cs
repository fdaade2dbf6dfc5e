/*
 * ApplyDamage counts hit points down and, once they are used up, plays the break effects and hides
 * the object, then hands over to the DetectBroken routine, which destroys it when no particles
 * remain.
 */
using System.Collections;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>An object with hit points that bursts into its particles and goes once they have died out.</summary>
public class BreakableObject : Behaviour
{
    public float hitPoints = 150f;
    public ParticleEmitter? breakParticles;
    public bool broken;
    public Transform? myTransform;

    protected override void OnCreate()
    {
        myTransform = Transform;
        if (!breakParticles.IsPresent()) breakParticles = Object.Get<ParticleEmitter>();
    }

    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        // Exactly zero breaks it: from 150, two hits of 75 are enough. Later hits still lower
        // hitPoints, but broken keeps them from repeating the burst or starting a second routine.
        if (hitPoints > 0f || broken) return;
        if (breakParticles.IsPresent()) breakParticles.Emit(WeaponEffects.EmitCount(breakParticles));
        var audio = Object.Get<SoundSource>();
        if (audio.IsPresent())
        {
            audio.Pitch = World.Random.Range(0.95f * Time.Scale, Time.Scale);
            audio.Play();
        }
        var mesh = Object.Get<MeshRenderer>();
        if (mesh.IsPresent()) mesh.Enabled = false;
        var box = Object.Get<Collider>();
        if (box.IsPresent()) box.Enabled = false;
        broken = true;
        StartRoutine(DetectBroken());
    }

    IEnumerator DetectBroken()
    {
        while (broken)
        {
            // Done before the check on each pass, so marks and arrows are let go before the object
            // can be destroyed.
            StuckObjects.Release(Object);
            if (!breakParticles.IsPresent() || breakParticles.ParticleCount == 0)
            {
                World.Destroy(Object);
                yield break;
            }
            yield return new WaitSeconds(0.1f);
        }
    }
}
