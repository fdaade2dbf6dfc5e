/*
 * Loads the real templates and scenes and checks that values which have to agree across them do
 * agree. The first class matches the weapons' pool indexes with the kind of object at each index,
 * then compares every gun's smoke and tracer offsets with its muzzle and its aimed position with
 * the eye line. The second class casts rays into the TestRange scene, passes the hits to a
 * weapon's HitObject and reads the outcome from the fields of WeaponEffects.
 */
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Tests.Player.Effects;

/// <summary>The shipped pool and the indexes the weapons hold into it agree.</summary>
public class EffectsContentTests
{
    [Fact]
    public void The_shipped_pool_and_the_weapons_point_at_entries_of_the_right_kind()
    {
        TestSession.Reset();
        var source = TestWorld.GameScenes();
        using var world = TestWorld.Create(scenes: source, strict: false);
        source.GetTemplate("pool").Instantiate(world);
        var weapons = source.GetTemplate("FPSWeapons").Instantiate(world);
        // The pool's start step runs in this frame, and the copies inspected below exist only
        // after it.
        world.Step(1f / 60f);
        var pool = PelmarObjectPool.instance!;
        var registry = pool.objRegistry;

        // Entry 0: the one-shot sound emitters.
        Assert.All(registry[0].pooledObjs, o => Assert.NotNull(o.Get<TempAudioTimer>()?.aSource));

        // Index 0 belongs to the sounds, so a mark index starts at 1. The range is tested before
        // the registry is read, and an entry without copies does not count. The decal component
        // must sit on the first child, with its renderer set.
        bool IsMark(int i) => i > 0 && i < registry.Count && registry[i].pooledObjs.Count > 0
            && registry[i].pooledObjs.All(o => o.Transform.ChildCount > 0 && o.Transform.GetChild(0).Object.Get<FadeOutDecals>()?.RendererComponent != null);
        // A shell entry must skip collision with the player, and all its copies need layer 12, a
        // ShellEjection and a rigid body.
        bool IsShell(int i) => i > 0 && i < registry.Count && registry[i].pooledObjs.Count > 0 && registry[i].ignorePlayerCollision
            && registry[i].pooledObjs.All(o => o.Layer == 12 && o.Get<ShellEjection>() != null && o.Get<RigidBody>() != null);

        var effects = weapons.Get<WeaponEffects>()!;
        foreach (var list in new[] { effects.dirtMarksID, effects.metalMarksID, effects.woodMarksID, effects.glassMarksID, effects.stoneMarksID, effects.dirtMarksMeleeID, effects.metalMarksMeleeID, effects.woodMarksMeleeID })
        {
            // Assert.All passes on an empty list, so emptiness is ruled out first.
            Assert.NotEmpty(list);
            Assert.All(list, i => Assert.True(IsMark(i), $"mark index {i} is not a bullet-mark entry"));
        }
        foreach (var sounds in new[] { effects.defaultImpactSounds, effects.metalImpactSounds, effects.woodImpactSounds, effects.waterImpactSounds, effects.glassImpactSounds, effects.fleshImpactSounds, effects.stoneImpactSounds })
            Assert.True(sounds.Length > 0 && sounds[0] is { IsPlaceholder: false }, "every surface needs a real first impact sound");

        // Inactive objects are included, so guns that are not in hand are checked as well.
        var shooting = weapons.GetAllInChildren<WeaponBehavior>(includeInactive: true).Where(w => w.spawnShell).ToList();
        Assert.NotEmpty(shooting);
        Assert.All(shooting, w => Assert.True(IsShell(w.shellRBPoolIndex), $"{w.Object.Name}: shell index {w.shellRBPoolIndex} is not a shell entry"));
        // Entries are picked by what they hold, not by a weapon's index, so a shell entry that no
        // weapon points at needs real sounds too.
        Assert.All(registry.Where(IsShellEntry), e => Assert.All(e.pooledObjs, o =>
            Assert.True(o.Get<ShellEjection>()!.shellSounds.Length > 0 && o.Get<ShellEjection>()!.shellSounds.All(c => c is { IsPlaceholder: false }))));

        // One copy with a ShellEjection is enough to select the entry; the check above then
        // requires it of every copy.
        bool IsShellEntry(MultiDimensionalPool e) => e.pooledObjs.Any(o => o.Get<ShellEjection>() != null);
    }

    [Fact]
    public void Every_shipped_gun_starts_its_smoke_and_tracers_at_its_muzzle_and_aims_down_its_sights()
    {
        var source = TestWorld.GameScenes();
        using var world = TestWorld.Create(scenes: source, strict: false);
        var weapons = source.GetTemplate("FPSWeapons").Instantiate(world);
        // Guns without a muzzle flash are left out, since the flash gives the muzzle position that
        // the offsets are compared with.
        var guns = weapons.GetAllInChildren<WeaponBehavior>(true).Where(w => !w.unarmed && w.muzzleFlash != null).ToList();
        Assert.NotEmpty(guns);
        foreach (var w in guns)
        {
            // Offsets are camera space at the hip: right, down, and forward to about the muzzle.
            var muzzleAtHip = new System.Numerics.Vector3(w.unzoomXPosition, w.unzoomYPosition, w.unzoomZPosition)
                + w.muzzleFlash!.Position - w.Transform.Position;
            foreach (var o in new[] { w.muzzleSmokeOffset, w.barrelSmokeOffset, w.tracerOffset })
            {
                Assert.True(o.X > 0f && o.Y < 0f, $"{w.GunName}: offset {o} is not right of and below the eye");
                // smokeForward is added along the view before comparing: an offset with Z 0.5 and
                // a smokeForward of 0.2 must match a muzzle at Z 0.7, within 0.05 overall.
                Assert.True(System.Numerics.Vector3.Distance(o + new System.Numerics.Vector3(0, 0, w.smokeForward), muzzleAtHip) < 0.05f,
                    $"{w.GunName}: offset {o} is not at the muzzle {muzzleAtHip}");
            }
            // The barrel smoke routine waits 0.45 s before it shows anything.
            Assert.True(w.barrelSmokeDuration > 0.45f + 0.3f, $"{w.GunName}: barrel smoke never shows");
            // Aimed, the gun's sight line is the eye line: the mesh centred under the eye.
            var aimed = new System.Numerics.Vector3(w.zoomXPosition, w.zoomYPosition, w.zoomZPosition) + w.weaponMesh!.Transform.LocalPosition;
            // The mesh must be centred to 0.001, lie less than 0.12 below the eye and sit more
            // than 0.1 in front of it.
            Assert.True(MathF.Abs(aimed.X) < 0.001f && aimed.Y < 0f && aimed.Y > -0.12f && aimed.Z > 0.1f, $"{w.GunName}: aimed mesh at {aimed}");
        }
    }
}

/// <summary>Shots into the shipped TestRange's figures and its mounted heavy gun, through the player's hit dispatch.</summary>
public sealed class TestRangeImpactTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every row gets its own world and Dispose
    /// ends it.
    /// </summary>
    readonly World _world = RealMissionWorld.Create();

    public TestRangeImpactTests()
    {
        _world.LoadSceneNow("TestRange");
        _world.StepFrames(2);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(6f, 1f, -12f, 0f, 0f, 1f, true)]      // from the south into the heavy gun's body
    [InlineData(0f, 1.3f, -2f, 0f, 0f, 1f, false)]     // from the south into the first enemy
    public void A_shot_into_flesh_sprays_flesh_unless_it_is_a_heavy_guns_body(float x, float y, float z, float dx, float dy, float dz, bool heavyGun)
    {
        var dir = new System.Numerics.Vector3(dx, dy, dz);
        // Triggers are ignored, so the ray meets a solid collider and not a detection box in front
        // of it.
        Assert.True(_world.Physics.CastRay(new System.Numerics.Vector3(x, y, z), dir, 10f, out var hit, triggers: QueryTriggers.Ignore));
        // Both targets carry the Flesh tag, so the tag cannot tell them apart; the
        // HeavyWeaponScript on the hit object does.
        Assert.Equal("Flesh", hit.Collider.Object.Tag);
        Assert.Equal(heavyGun, hit.Collider.Object.Get<HeavyWeaponScript>() != null);

        var gun = _world.FindAll<WeaponBehavior>().First(w => w.Enabled && !w.isGrenade);
        var effects = _world.FindFirst<WeaponEffects>()!;
        gun.HitObject(hit, dir, false);

        // HitObject leaves its choice of emitter, rotation and sound in these fields, so they are
        // read straight after the call with no frame between.
        Assert.Same(heavyGun ? effects.metalImpact : effects.fleshImpact, effects.impactObj);
        Assert.Equal(heavyGun, effects.rotateParticle);
        Assert.Equal(heavyGun ? "impact_metal" : "impact_flesh", effects.hitSound!.Name);
    }
}
