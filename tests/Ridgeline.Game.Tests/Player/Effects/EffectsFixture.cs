/*
 * Builds a small world for the effects tests out of templates written to a content folder, so the
 * tests do not depend on shipped assets. The constructor writes the templates, creates the world
 * and fills the pool's registry in the order of the index constants. The pool makes its copies in
 * its start step, so a test calls Step once before it looks at Copies or Lent. Effects, Surface
 * and HitOn then supply a WeaponEffects, something to hit and a hit on it. Dispose must be called,
 * as the session state and the folder outlive the world.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Tests.Player.Effects;

/// <summary>
/// A strict test world with a pool built from small templates in a temporary content folder:
/// entry 0 sound emitters, 1..5 marks (dirt, metal, wood, glass, stone), 6 melee mark, 7 shells, 8 an entry without template.
/// </summary>
sealed class EffectsFixture : IDisposable
{
    /// <summary>
    /// These are positions in objRegistry and must follow the order in which the constructor adds
    /// the entries; inserting one there shifts all that come after it.
    /// </summary>
    public const int Sound = 0, DirtMark = 1, MetalMark = 2, WoodMark = 3, GlassMark = 4, StoneMark = 5, MeleeMark = 6, Shells = 7, Empty = 8;

    readonly TestContent _content;
    public readonly World World;
    public readonly YamlSceneSource Source;
    public PelmarObjectPool Pool = null!;

    /// <summary>
    /// markCopies is the size of each of the six mark entries, not their total.
    /// </summary>
    public EffectsFixture(int soundCopies = 4, int markCopies = 3, int shellCopies = 10)
    {
        TestSession.Reset();
        _content = new TestContent("fx").Build();
        Write("tsound", """
            object:
              name: Emitter
              components:
                - SoundSource: {}
                - TempAudioTimer: {}
            """);
        // The FadeOutDecals sits on the first child and the mesh one level below it, the same
        // place where the shipped marks are checked for it.
        Write("tmark", """
            object:
              name: Mark
              children:
                - name: Decal
                  components:
                    - FadeOutDecals: {}
                  children:
                    - name: Mesh
                      transform: { scale: [0.01, 1, 0.01] }
                      components:
                        - MeshRenderer: { Mesh: Plane }
            """);
        Write("tshell", """
            object:
              name: Shell
              layer: 12
              components:
                - RigidBody: { Mass: 0.06 }
                - BoxCollider: { Size: [0.05, 0.05, 0.1] }
                - ShellEjection: {}
            """);
        Source = _content.Source();
        World = TestWorld.Create(scenes: Source);

        var poolObj = World.CreateObject("ObjectPool", new Vector3(0, -50, 0), Quaternion.Identity);
        using (World.Build())
        {
            // The entries are added inside the build scope, so the registry is complete before the
            // first Step runs the pool's start.
            Pool = poolObj.Add<PelmarObjectPool>();
            Pool.objRegistry.Add(Entry("tsound", soundCopies));
            // Six passes fill entries 1 to 6 from one template. The marks are identical, so a test
            // knows the surface only by which entry has lent a copy.
            for (int i = 0; i < 6; i++) Pool.objRegistry.Add(Entry("tmark", markCopies));
            Pool.objRegistry.Add(new MultiDimensionalPool { prefab = Source.GetTemplate("tshell"), poolSize = shellCopies, ignorePlayerCollision = true });
            // It asks for 5 copies but has no template to make them from, which gives the tests an
            // entry at index 8 that exists and cannot be filled.
            Pool.objRegistry.Add(new MultiDimensionalPool { prefab = null, poolSize = 5 });
        }
    }

    MultiDimensionalPool Entry(string template, int size) => new() { prefab = Source.GetTemplate(template), poolSize = size };

    void Write(string name, string yaml) => _content.Write(Path.Combine("templates", name + ".yaml"), yaml);

    /// <summary>One frame; the first one runs the pool's start step.</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(double seconds, float dt = 1f / 60f)
    {
        // Whole frames are stepped, so the end can lie up to one dt past the asked time. Game time
        // has to advance with the steps, or the loop does not end.
        double until = Time.Now + seconds;
        while (Time.Now < until) World.Step(dt);
    }

    public List<SceneObject> Copies(int entry) => Pool.objRegistry[entry].pooledObjs;

    /// <summary>The copies of an entry that are out (active).</summary>
    public int Lent(int entry) => Copies(entry).Count(o => o.IsPresent() && o.ActiveSelf);

    /// <summary>A static surface: a box collider with a tag, on a layer, optionally scaled.</summary>
    public SceneObject Surface(string tag, int layer = 0, Vector3? position = null, Vector3? scale = null, bool trigger = false)
    {
        // The name is built from the tag, so "Dirt" gives an object called "DirtSurface". Without
        // a position it lies at the origin, well clear of the pool at -50.
        var o = World.CreateObject(tag + "Surface", position ?? Vector3.Zero, Quaternion.Identity);
        o.Tag = tag;
        o.Layer = layer;
        if (scale is { } s) o.Transform.LocalScale = s;
        var box = o.Add<BoxCollider>();
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>A hit on the top face of <paramref name="surface"/> at <paramref name="point"/>.</summary>
    public static RayHit HitOn(SceneObject surface, Vector3 point, Vector3? normal = null)
    {
        // No ray is cast: the distance is fixed at 1, the normal points up unless given, and the
        // point is taken as it is. The surface must have a collider.
        var collider = surface.Get<Collider>()!;
        return new RayHit(collider, point, normal ?? VectorX.Up, 1f, collider.AttachedBody);
    }

    /// <summary>WeaponEffects on a "FPS Weapons" object with one impact emitter per surface and mark lists matching the pool.</summary>
    public WeaponEffects Effects(SoundClip? clip = null)
    {
        var weapons = World.CreateObject("FPS Weapons");
        WeaponEffects fx;
        using (World.Build())
        {
            fx = weapons.Add<WeaponEffects>();
            fx.dirtImpact = Impact(weapons, "Dirt");
            fx.metalImpact = Impact(weapons, "Metal");
            fx.woodImpact = Impact(weapons, "Wood");
            fx.stoneImpact = Impact(weapons, "Stone");
            fx.glassImpact = Impact(weapons, "Glass");
            fx.waterImpact = Impact(weapons, "Water");
            fx.fleshImpact = Impact(weapons, "Flesh");
            // Each list holds a single index, so the entry that a surface draws its mark from is
            // certain. The three melee lists share one entry, which sets melee marks apart from
            // bullet marks.
            fx.dirtMarksID = new[] { DirtMark };
            fx.metalMarksID = new[] { MetalMark };
            fx.woodMarksID = new[] { WoodMark };
            fx.glassMarksID = new[] { GlassMark };
            fx.stoneMarksID = new[] { StoneMark };
            fx.dirtMarksMeleeID = new[] { MeleeMark };
            fx.metalMarksMeleeID = new[] { MeleeMark };
            fx.woodMarksMeleeID = new[] { MeleeMark };
            clip ??= Clip("impact", 0.2f);
            foreach (var name in new[] { "default", "metal", "wood", "water", "glass", "flesh", "stone" })
            {
                // The field name is put together from the surface, as in "metal" + "ImpactSounds",
                // and the clip is named after the surface, so a test can tell from the name which
                // list was played.
                SetSounds(fx, name + "ImpactSounds", Clip(name, 0.2f));
                // Water and glass are given no melee clip; the others get one such as
                // "metalMelee".
                if (name is not ("water" or "glass")) SetSounds(fx, name + "ImpactSoundsMelee", Clip(name + "Melee", 0.2f));
            }
            fx.playerTracerParticles = Emitter(weapons, "PlayerTracers", 1, speed: 100f);
            fx.npcTracerParticles = Emitter(weapons, "NpcTracers", 1, speed: 100f);
            fx.bubbleParticles = Emitter(weapons, "Bubbles", 4, speed: 1f);
        }
        return fx;
    }

    /// <summary>
    /// GetField finds public fields only and returns null for an unknown name, so renaming one of
    /// the sound fields makes this throw. The array has one clip, which leaves no choice to chance.
    /// </summary>
    static void SetSounds(WeaponEffects fx, string field, SoundClip clip) =>
        typeof(WeaponEffects).GetField(field)!.SetValue(fx, new SoundClip?[] { clip });

    /// <summary>
    /// The samples are all zero, hence silent; 0.2 seconds at 8000 per second makes 1600 of them.
    /// </summary>
    public static SoundClip Clip(string name, float seconds) => SoundClip.FromSamples(name, new float[(int)(8000 * seconds)], 8000);

    /// <summary>
    /// The emitter goes on a child called "Burst", so the impact fields refer to the parent and not
    /// to the object that emits.
    /// </summary>
    SceneObject Impact(SceneObject parent, string surface)
    {
        var o = World.CreateObject(surface + "Impact", parent.Transform);
        Emitter(o, "Burst", 6, speed: 4f);
        return o;
    }

    public ParticleEmitter Emitter(SceneObject parent, string name, float rate, float speed, int max = 256)
    {
        var o = World.CreateObject(name, parent.Transform);
        var ps = o.Add<ParticleEmitter>();
        // Nothing is emitted on enabling, so particles that appear come from the code under test.
        ps.PlayOnEnable = false;
        ps.EmissionRate = rate;
        ps.InitialSpeed = speed;
        ps.InitialLifetime = 5f;
        ps.ShapeAngle = 0f;
        ps.MaxParticles = max;
        return ps;
    }

    public void Dispose()
    {
        // The world goes first because it was built from the templates; the session is reset after
        // it, and the content folder is released last.
        World.Dispose();
        TestSession.Reset();
        _content.Dispose();
    }
}
