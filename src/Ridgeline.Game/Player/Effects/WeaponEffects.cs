/*
 * Turns a hit, a shot or a blast into particles, sounds and bullet marks. ImpactEffects picks an
 * impact object and a sound list from the collider's tag, emits through EmitRotatedParticle and
 * plays through PlayAudioAtPos, while BulletMarks reads the tag on its own and borrows a mark from
 * PelmarObjectPool. BulletTracers and ExplosionEffect work on their own emitters and need no
 * earlier impact. The public fields double as working state: impactObj, rotateParticle, hitSound
 * and markObjID keep their values between calls, so one hit can shape the next. OnStart looks up
 * the weapon and the walker, and ImpactEffects refreshes the weapon with each hit.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// On "FPS Weapons": turns a hit into what the player sees and hears — particles by surface tag, a surface
/// sound, a pooled bullet mark that rides on the surface and fades — plus shot tracers and explosion
/// particles. It decides nothing about damage; the shooters call it after they have dealt theirs.
/// </summary>
public sealed class WeaponEffects : Behaviour
{
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public SceneObject? weaponObj;

    // One impact object per surface: a parent whose children carry the particle emitters.
    public SceneObject? dirtImpact;
    public SceneObject? metalImpact;
    public SceneObject? woodImpact;
    public SceneObject? waterImpact;
    public SceneObject? glassImpact;
    public SceneObject? fleshImpact;
    public SceneObject? stoneImpact;

    public SceneObject? explosion;
    public SceneObject? explosionObj;

    // Water effects kept for scene data.
    public SceneObject? waterSplash;
    public ParticleEmitter? rippleEffect;
    public ParticleEmitter? bubblesEffect;
    public ParticleEmitter? splashTrail;
    public int impactObjID;

    /// <summary>
    /// The surface object picked by the latest ImpactEffects call; BloodOff hides whatever this
    /// holds at the moment it runs.
    /// </summary>
    public SceneObject? impactObj;

    public ParticleEmitter? npcTracerParticles;
    public ParticleEmitter? playerTracerParticles;
    public ParticleEmitter? bubbleParticles;

    // Pool indexes of the bullet-mark variants per surface.
    public int[] dirtMarksID = Array.Empty<int>();
    public int[] metalMarksID = Array.Empty<int>();
    public int[] woodMarksID = Array.Empty<int>();
    public int[] glassMarksID = Array.Empty<int>();
    public int[] stoneMarksID = Array.Empty<int>();
    public int[] dirtMarksMeleeID = Array.Empty<int>();
    public int[] metalMarksMeleeID = Array.Empty<int>();
    public int[] woodMarksMeleeID = Array.Empty<int>();
    /// <summary>
    /// Pool entry of the last mark picked, kept so that a bullet on an unlisted tag can reuse it. 0
    /// means none picked yet, because entry 0 is the sound emitter.
    /// </summary>
    public int markObjID;

    public SoundClip?[] defaultImpactSounds = Array.Empty<SoundClip?>();
    public SoundClip?[] metalImpactSounds = Array.Empty<SoundClip?>();
    public SoundClip?[] woodImpactSounds = Array.Empty<SoundClip?>();
    public SoundClip?[] waterImpactSounds = Array.Empty<SoundClip?>();
    public SoundClip?[] glassImpactSounds = Array.Empty<SoundClip?>();
    public SoundClip?[] fleshImpactSounds = Array.Empty<SoundClip?>();
    public SoundClip?[] stoneImpactSounds = Array.Empty<SoundClip?>();
    public SoundClip?[] defaultImpactSoundsMelee = Array.Empty<SoundClip?>();
    public SoundClip?[] metalImpactSoundsMelee = Array.Empty<SoundClip?>();
    public SoundClip?[] woodImpactSoundsMelee = Array.Empty<SoundClip?>();
    public SoundClip?[] fleshImpactSoundsMelee = Array.Empty<SoundClip?>();
    public SoundClip?[] stoneImpactSoundsMelee = Array.Empty<SoundClip?>();

    /// <summary>
    /// Survives from hit to hit: a surface without a usable sound list plays the previous hit's
    /// clip again.
    /// </summary>
    public SoundClip? hitSound;
    public float hitVolumeAmt = 1f;

    public ParticleEmitter? partSys;
    public ParticleEmitter? tracerParticles;
    /// <summary>
    /// Scratch space shared by impacts and tracers. Only the first numParticlesAlive entries belong
    /// to the emitter just read; the rest may be left over from another one.
    /// </summary>
    public Particle[] activeParticles = Array.Empty<Particle>();
    public int numparticles;
    public int numParticlesAlive;
    /// <summary>
    /// Set from the surface tag in ImpactEffects and read by EmitRotatedParticle, so a direct call
    /// to the latter follows the last hit's surface.
    /// </summary>
    public bool rotateParticle;
    public float randvel;
    public SceneObject? Dum;

    /// <summary>Room in the particle scratch buffer.</summary>
    public const int ParticleBufferSize = 256;

    // Surfaces that never carry a bullet mark.
    static readonly string[] NoMarkTags = { "NoHitMark", "PickUp", "Flesh", "Usable", "Water", "Untagged" };
    const int NoMarkLayerA = 9;

    protected override void OnStart()
    {
        weaponObj = Object;
        PlayerWeaponsComponent = Object.GetInChildren<PlayerWeapons>(includeInactive: true);
        WeaponBehaviorComponent = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;
        var playerObj = Camera.Main?.Object.Get<CameraControl>()?.playerObj;
        // Looked up only here. Without a camera or player at this point the walker stays null, and
        // BulletTracers then skips its bubble branch.
        FPSWalkerComponent = playerObj?.Get<FPSRigidBodyWalker>();
        if (activeParticles.Length < ParticleBufferSize) activeParticles = new Particle[ParticleBufferSize];
    }

    // ---- impacts ----

    /// <summary>Shows the particles and plays the sound of a hit on <paramref name="hitcol"/>'s surface. Always true.</summary>
    public bool ImpactEffects(Collider hitcol, Vector3 hitPoint, bool NpcAttack, bool meleeAttack, Vector3 rayNormal)
    {
        // The player may have changed weapon since the last hit, and ImpactVolume and
        // BulletTracers both read this field.
        if (PlayerWeaponsComponent.IsPresent()) WeaponBehaviorComponent = PlayerWeaponsComponent.CurrentWeaponBehaviorComponent;
        if (activeParticles.Length < ParticleBufferSize) activeParticles = new Particle[ParticleBufferSize];

        SoundClip?[] sounds;
        bool bloodOff = false;
        switch (hitcol.Object.Tag)
        {
            case "Dirt": impactObj = dirtImpact; rotateParticle = true; sounds = meleeAttack ? defaultImpactSoundsMelee : defaultImpactSounds; break;
            case "Metal": impactObj = metalImpact; rotateParticle = true; sounds = meleeAttack ? metalImpactSoundsMelee : metalImpactSounds; break;
            case "Wood": impactObj = woodImpact; rotateParticle = true; sounds = meleeAttack ? woodImpactSoundsMelee : woodImpactSounds; break;
            case "Stone": impactObj = stoneImpact; rotateParticle = true; sounds = meleeAttack ? stoneImpactSoundsMelee : stoneImpactSounds; break;
            case "Glass": impactObj = glassImpact; rotateParticle = false; sounds = glassImpactSounds; break;
            case "Water": impactObj = waterImpact; rotateParticle = false; sounds = waterImpactSounds; break;
            // Must stand before the plain "Flesh" case, which would otherwise take this tag too: a
            // flesh-tagged object with a HeavyWeaponScript sparks and sounds like metal.
            case "Flesh" when hitcol.Object.Get<HeavyWeaponScript>() != null:
                impactObj = metalImpact; rotateParticle = true; sounds = meleeAttack ? metalImpactSoundsMelee : metalImpactSounds; break;
            case "Flesh":
            case "Paratrooper":
                impactObj = fleshImpact; rotateParticle = false; sounds = meleeAttack ? fleshImpactSoundsMelee : fleshImpactSounds; break;
            case "HitBox":
                impactObj = fleshImpact; rotateParticle = false; sounds = meleeAttack ? fleshImpactSoundsMelee : fleshImpactSounds; bloodOff = true; break;
            // Unlisted tags borrow the metal particles but leave them undirected, and use the
            // default sounds.
            default: impactObj = metalImpact; rotateParticle = false; sounds = meleeAttack ? defaultImpactSoundsMelee : defaultImpactSounds; break;
        }
        if (bloodOff) CallLater(nameof(BloodOff), 0.2f);
        // The first entry stands for the whole list: if it is null, or the list is empty, hitSound
        // keeps its old clip. A null picked further down the list keeps it as well.
        if (sounds is { Length: > 0 } && sounds[0] != null) hitSound = sounds[Rand.Range(0, sounds.Length)] ?? hitSound;

        if (impactObj.IsPresent())
        {
            // Needed because BloodOff may have switched this object off after an earlier hit.
            impactObj.SetActive(true);
            impactObj.Transform.Position = hitPoint;
            var children = impactObj.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                // Children without an emitter are skipped; an emitter on the impact object itself
                // is not looked at.
                partSys = children[i].Object.Get<ParticleEmitter>();
                if (partSys != null) EmitRotatedParticle(partSys, rayNormal);
            }
        }

        hitVolumeAmt = ImpactVolume(NpcAttack);
        // With no clip, PlayClipAt returns before it borrows an emitter from the pool.
        PlayAudioAtPos.PlayClipAt(hitSound, hitPoint, hitVolumeAmt, 1f, 1f, 3f, 500f);
        return true;
    }

    /// <summary>
    /// The order of the tests matters. NPC and melee hits give 1 whatever the weapon's other
    /// settings, and a projectileCount of 2 or more gives 0.2 even on a semiAuto weapon. Of the
    /// rest, semiAuto gives 1 and others 0.8.
    /// </summary>
    float ImpactVolume(bool npcAttack)
    {
        if (npcAttack) return 1f;
        var weapon = WeaponBehaviorComponent;
        if (!weapon.IsPresent()) return 1f;
        if (weapon.meleeActive) return 1f;
        if (weapon.projectileCount >= 2) return 0.2f;
        return weapon.semiAuto ? 1f : 0.8f;
    }

    /// <summary>Emits the emitter's rate of particles at once; on directed surfaces the newest fly out along <paramref name="direction"/>.</summary>
    public void EmitRotatedParticle(ParticleEmitter partSysToRotate, Vector3 direction)
    {
        if (!partSysToRotate.IsPresent()) return;
        // Half to even: a rate of 2.5 emits 2 and 3.5 emits 4. A rate of 0.5 emits nothing, and
        // the loop below then changes no particle.
        int rate = EmitCount(partSysToRotate);
        partSysToRotate.Emit(rate);
        if (!rotateParticle) return;

        if (activeParticles.Length < ParticleBufferSize) activeParticles = new Particle[ParticleBufferSize];
        numParticlesAlive = partSysToRotate.ReadParticles(activeParticles);
        float startSpeed = partSysToRotate.InitialSpeed;
        // Walks back from the end of the array over as many particles as were just emitted: with
        // 40 alive and a rate of 10, indexes 39 down to 30. The test on zero covers fewer alive
        // than emitted.
        for (int i = numParticlesAlive - 1; i > numParticlesAlive - 1 - rate && i >= 0; i--)
        {
            // About half the particles fly slower than the start speed and half faster. With a
            // start speed of 10 the first branch gives 1 to 10 and the second 12.5 to 17.5.
            float speed = Rand.Value > 0.5f
                ? startSpeed * Math.Clamp(Rand.Value, 0.1f, 1f)
                : startSpeed + startSpeed * Math.Clamp(Rand.Value, 0.25f, 0.75f);
            randvel = speed;
            activeParticles[i].Velocity = direction * speed;
        }
        // The new velocities exist only in the array until this hands them back. The span ends at
        // the live count so that leftovers from another emitter stay out.
        partSysToRotate.WriteParticles(new ReadOnlySpan<Particle>(activeParticles, 0, numParticlesAlive));
    }

    /// <summary>Hides the current impact object; called by name 0.2 s after a hit on a "HitBox".</summary>
    public void BloodOff()
    {
        if (impactObj.IsPresent()) impactObj.SetActive(false);
    }

    // ---- bullet marks ----

    /// <summary>Leaves a pooled, fading bullet mark where <paramref name="hit"/> landed, unless the surface takes none.</summary>
    public void BulletMarks(RayHit hit, bool meleeAttack)
    {
        if (hit.Collider == null) return;
        var hitObject = hit.Collider.Object;
        string tag = hitObject.Tag;

        // Null and empty differ: null, for a bullet on an unlisted tag, reuses markObjID, while an
        // empty list means no mark. If a wood hit picked entry 12, a following bullet on an
        // unlisted tag outside NoMarkTags leaves entry 12 again.
        int[]? marks = tag switch
        {
            "Dirt" => meleeAttack ? dirtMarksMeleeID : dirtMarksID,
            "Metal" => meleeAttack ? metalMarksMeleeID : metalMarksID,
            "Wood" => meleeAttack ? woodMarksMeleeID : woodMarksID,
            "Glass" => glassMarksID,
            "Stone" => meleeAttack ? dirtMarksMeleeID : stoneMarksID,
            "HitBox" => meleeAttack ? dirtMarksMeleeID : glassMarksID,
            _ => meleeAttack ? dirtMarksMeleeID : null,
        };
        bool haveMark = markObjID != PlayAudioAtPos.SoundEntry;
        if (marks != null)
        {
            // An empty list gives no mark; it does not fall back on an older kind.
            haveMark = marks.Length > 0;
            if (haveMark) markObjID = marks[Rand.Range(0, marks.Length)];
        }

        if (hitObject.Layer is NoMarkLayerA or GameLayers.Character || Array.IndexOf(NoMarkTags, tag) >= 0) return;
        // Entry 0 holds the sound emitters, never marks (an unlisted surface before any mark was made).
        if (!haveMark || markObjID == PlayAudioAtPos.SoundEntry) return;

        var pool = PelmarObjectPool.instance;
        if (!pool.IsPresent()) return;
        // The small lift along the normal keeps the mark from lying in the same plane as the
        // surface and flickering.
        var holder = pool.SpawnPooledObj(markObjID, hit.Point + hit.Normal * 0.025f, Quaternion.Identity);
        if (holder == null) return;
        if (holder.Transform.ChildCount == 0)
        {
            Log.Once(LogLevel.Warning, $"mark-no-decal:{markObjID}", $"bullet-mark template of pool entry {markObjID} ('{holder.Name}') has no decal child");
            pool.RecyclePooledObj(markObjID, holder);
            return;
        }
        var decal = holder.Transform.GetChild(0);
        decal.Object.Get<FadeOutDecals>()?.InitializeDecal();

        // Detached while the holder is moved under the surface and rescaled, so that none of this
        // distorts the decal.
        decal.SetParent(null);
        // Turns the decal's up axis onto the surface normal, so it lies flat against the surface.
        decal.Rotation = Rotation.FromTo(VectorX.Up, hit.Normal);
        var decalScale = decal.LocalScale;

        var surface = hit.Transform;
        var holderTransform = holder.Transform;
        // The holder becomes a child of the surface, which is what makes the mark follow a moving
        // object.
        holderTransform.SetParent(surface);
        holderTransform.LocalScale = Vector3.One;
        holderTransform.Rotation = surface.Rotation;

        // Undo the surface's scale so the decal is not stretched by it.
        if (!IsUnitScale(surface.LocalScale)) holderTransform.LocalScale = Inverse(surface.LocalScale);
        else if (surface.Parent != null && !IsUnitScale(surface.Parent.LocalScale)) holderTransform.LocalScale = Inverse(surface.Parent.LocalScale);

        decal.SetParent(holderTransform);
        // Puts back the size read while detached, whatever reattaching did to it.
        decal.LocalScale = decalScale;

        if (!meleeAttack)
        {
            // One offset serves X and Z, so the mark grows or shrinks in its plane: a scale of 1
            // becomes 0.75 to 1.25. Y, along the normal, stays.
            float r = Rand.Range(-0.25f, 0.25f);
            decal.LocalScale = new Vector3(decalScale.X + r, decalScale.Y, decalScale.Z + r);
            decal.RotateAround(hit.Point, hit.Normal, Rand.Range(-50, 50));
        }
        else
        {
            // Melee marks keep their template size and vary only by the turn.
            decal.RotateAround(hit.Point, hit.Normal, Rand.Range(-70, 70));
        }
    }

    /// <summary>
    /// The limit is a squared distance, so scales within about 0.00001 of one count as unscaled.
    /// </summary>
    static bool IsUnitScale(Vector3 s) => Vector3.DistanceSquared(s, Vector3.One) < 1e-10f;

    /// <summary>
    /// Per axis: a surface scaled (2, 1, 4) gives the holder (0.5, 1, 0.25), and the product is one
    /// again.
    /// </summary>
    static Vector3 Inverse(Vector3 s) => new(SafeInverse(s.X), SafeInverse(s.Y), SafeInverse(s.Z));

    // A zero scale would give an infinite holder; such a surface is invisible anyway.
    static float SafeInverse(float v) => v == 0f ? 1f : 1f / v;

    // ---- tracers and explosions ----

    /// <summary>Sends a tracer along a shot (or, with the player's head under water, a trail of bubbles behind the origin).</summary>
    public void BulletTracers(Vector3 direction, Vector3 position, float tracerDist, float tracerDistSwim, bool isPlayer)
    {
        bool thirdPerson = WeaponBehaviorComponent?.MouseLookComponent?.thirdPerson ?? false;
        // In third person the player's shots use the same emitter as NPC shots.
        tracerParticles = isPlayer && !thirdPerson ? playerTracerParticles : npcTracerParticles;

        // Tests the player's walker, whoever fired; the bubbles replace the tracer, hence the
        // return.
        if (FPSWalkerComponent.IsPresent() && FPSWalkerComponent.holdingBreath)
        {
            if (!bubbleParticles.IsPresent()) return;
            var t = bubbleParticles.Transform;
            t.Position = position - direction * tracerDistSwim;
            // A direction of almost zero length has no heading to look along, so the old rotation
            // stays.
            if (direction.LengthSquared() > 1e-12f) t.Rotation = Rotation.LookAlong(direction);
            bubbleParticles.Emit(EmitCount(bubbleParticles));
            return;
        }

        if (!tracerParticles.IsPresent()) return;
        tracerParticles.Transform.Position = position + direction * tracerDist;
        tracerParticles.Emit(EmitCount(tracerParticles));
        if (activeParticles.Length < ParticleBufferSize) activeParticles = new Particle[ParticleBufferSize];
        numParticlesAlive = tracerParticles.ReadParticles(activeParticles);
        if (numParticlesAlive == 0) return;
        // Only the last live particle is sent along the shot. Its speed is InitialSpeed only if
        // direction has length one.
        activeParticles[numParticlesAlive - 1].Velocity = direction * tracerParticles.InitialSpeed;
        tracerParticles.WriteParticles(new ReadOnlySpan<Particle>(activeParticles, 0, numParticlesAlive));
    }

    /// <summary>Bursts the explosion particles at <paramref name="position"/>.</summary>
    public void ExplosionEffect(Vector3 position)
    {
        explosionObj = explosion;
        if (!explosionObj.IsPresent()) return;
        explosionObj.Transform.Position = position;
        var children = explosionObj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ps = children[i].Object.Get<ParticleEmitter>();
            if (ps != null) ps.Emit(EmitCount(ps));
        }
    }

    /// <summary>The emitter's rate as a burst count, rounded half to even.</summary>
    internal static int EmitCount(ParticleEmitter ps) => (int)Math.Round(ps.EmissionRate);
}
