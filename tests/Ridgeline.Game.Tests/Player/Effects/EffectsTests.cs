/*
 * Tests WeaponEffects by calling it directly, without firing a weapon: bullet marks, impact bursts
 * with their sounds, tracers and explosions. EffectsFixture supplies the world, the surfaces to
 * hit and a pool whose active copies show which marks and sounds were lent. The effects object
 * remembers choices from one call to the next, such as the last kind of mark and the last clip, so
 * some tests make two calls whose order matters. The small helpers at the top turn pool and
 * emitter state into values that can be compared.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Tests.Player.Effects;

public class EffectsTests
{
    /// <summary>
    /// Stands for "no mark expected". It is negative so that it cannot match the index of a pool
    /// entry.
    /// </summary>
    const int None = -1;

    /// <summary>
    /// Limits the search to mark entries, so that lent sounds and shells are not taken for marks. A
    /// new kind of mark has to be added here, or the tests that expect no mark would not notice it.
    /// </summary>
    static readonly int[] MarkEntries =
    {
        EffectsFixture.DirtMark, EffectsFixture.MetalMark, EffectsFixture.WoodMark,
        EffectsFixture.GlassMark, EffectsFixture.StoneMark, EffectsFixture.MeleeMark,
    };

    /// <summary>
    /// An active copy counts as lent. The entry index is kept beside each holder, because the
    /// holder alone does not tell which kind of mark it is.
    /// </summary>
    static (int Entry, SceneObject Holder)[] LentMarks(EffectsFixture fx) =>
        MarkEntries.SelectMany(e => fx.Copies(e).Where(c => c.ActiveSelf).Select(c => (e, c))).ToArray();

    static ParticleEmitter Burst(SceneObject? impact) => impact!.Transform.GetChild(0).Object.Get<ParticleEmitter>()!;

    /// <summary>The clip of the one sound emitter lent so far, or null.</summary>
    static string? LastSound(EffectsFixture fx) =>
        fx.Copies(EffectsFixture.Sound).Where(c => c.ActiveSelf).Select(c => c.Get<SoundSource>()!.Clip?.Name).LastOrDefault();

    // ---- bullet marks ----

    [Theory]
    [InlineData("Dirt", 0, false, EffectsFixture.DirtMark)]
    [InlineData("Metal", 0, false, EffectsFixture.MetalMark)]
    [InlineData("Wood", 0, false, EffectsFixture.WoodMark)]
    [InlineData("Glass", 0, false, EffectsFixture.GlassMark)]
    [InlineData("Stone", 0, false, EffectsFixture.StoneMark)]
    [InlineData("HitBox", 0, false, EffectsFixture.GlassMark)]
    [InlineData("Dirt", 0, true, EffectsFixture.MeleeMark)]
    [InlineData("Stone", 0, true, EffectsFixture.MeleeMark)]
    [InlineData("Glass", 0, true, EffectsFixture.GlassMark)]
    [InlineData("Flesh", 0, false, None)]
    [InlineData("Water", 0, false, None)]
    [InlineData("Untagged", 0, false, None)]
    [InlineData("NoHitMark", 0, false, None)]
    [InlineData("PickUp", 0, false, None)]
    [InlineData("Usable", 0, true, None)]
    [InlineData("Dirt", 9, false, None)]
    [InlineData("Metal", 13, false, None)]
    // An unlisted surface before any mark was made: never a "mark" from the sound emitters' entry.
    [InlineData("Paratrooper", 0, false, None)]
    public void A_shot_leaves_the_mark_of_its_surface_or_none(string tag, int layer, bool melee, int expected)
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var surface = fx.Surface(tag, layer);
        fx.Step();

        // The cases combine three rules. The tag picks the mark, a melee hit swaps it for the
        // melee mark except on glass, and on layers 9 and 13 there is no mark even for tags that
        // normally leave one.
        effects.BulletMarks(EffectsFixture.HitOn(surface, new Vector3(0, 0.5f, 0)), melee);

        var lent = LentMarks(fx);
        if (expected == None)
        {
            Assert.Empty(lent);
        }
        else
        {
            // Single runs over all the mark entries together, so a second mark of another kind
            // would also fail here.
            var (entry, _) = Assert.Single(lent);
            Assert.Equal(expected, entry);
        }
        // Marks and sounds are separate jobs: BulletMarks must leave the sound entry untouched.
        Assert.Equal(0, fx.Lent(EffectsFixture.Sound));
    }

    [Fact]
    public void An_unlisted_surface_gets_the_kind_of_mark_chosen_last()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var metal = fx.Surface("Metal");
        var cover = fx.Surface("Cover", position: new Vector3(5, 0, 0));
        fx.Step();

        // The metal hit has to come first, because it sets the kind of mark that the unlisted
        // Cover surface then takes over. The total of 2 below rules out an extra mark of another
        // kind.
        effects.BulletMarks(EffectsFixture.HitOn(metal, new Vector3(0, 0.5f, 0)), false);
        effects.BulletMarks(EffectsFixture.HitOn(cover, new Vector3(5, 0.5f, 0)), false);

        Assert.Equal(2, fx.Lent(EffectsFixture.MetalMark));
        Assert.Equal(2, LentMarks(fx).Length);
    }

    [Fact]
    public void An_empty_mark_list_gives_no_mark()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        // With no indices to pick from, the call must return quietly instead of indexing into an
        // empty array.
        effects.woodMarksID = Array.Empty<int>();
        var wood = fx.Surface("Wood");
        fx.Step();

        effects.BulletMarks(EffectsFixture.HitOn(wood, new Vector3(0, 0.5f, 0)), false);

        Assert.Empty(LentMarks(fx));
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(4f, 0.5f, 3f)]
    public void A_mark_sits_on_the_surface_facing_out_and_keeps_its_size_on_a_scaled_object(float sx, float sy, float sz)
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var wall = fx.Surface("Stone", position: new Vector3(0, 1, 4), scale: new Vector3(sx, sy, sz));
        fx.Step();
        var normal = -Vector3.UnitZ;
        // The point lies on the wall's near face, half its depth in front of the centre. For a
        // depth of 3 that is 4 - 1.5 = 2.5.
        var point = new Vector3(0.2f, 1.1f, 4 - sz / 2);

        effects.BulletMarks(EffectsFixture.HitOn(wall, point, normal), false);

        var (_, holder) = Assert.Single(LentMarks(fx));
        Assert.Same(wall.Transform, holder.Transform.Parent);
        // The mark floats 0.025 above the surface along the normal, which keeps the two from
        // flickering through each other at equal depth.
        Assert.True(Vector3.Distance(point + normal * 0.025f, holder.Transform.Position) < 1e-4f);
        var decal = holder.Transform.GetChild(0);
        Assert.True(Vector3.Dot(decal.Up, normal) > 0.999f, $"decal up {decal.Up}");
        // This is the size in the world, after all the parents' scales. The holder is a child of
        // the wall, so without compensation a wall scaled (4, 0.5, 3) would stretch the decal by
        // the same factors.
        var size = decal.LossyScale;
        // The fixture's decal is unit-sized; a shot mark grows or shrinks by up to a quarter across the surface only.
        Assert.InRange(size.X, 0.749f, 1.251f);
        // Y is the decal's own up axis, its thickness, and is not varied. X and Z must change by
        // the same amount to keep the mark's proportions.
        Assert.InRange(size.Y, 0.999f, 1.001f);
        Assert.Equal(size.X, size.Z, 3);
    }

    [Fact]
    public void A_mark_on_a_collider_of_a_body_rides_on_the_body()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var crate = fx.World.CreateObject("Crate", new Vector3(0, 0.5f, 0), Quaternion.Identity);
        var body = crate.Add<RigidBody>();
        // A kinematic body does not fall during the step, so the crate is still where the hit
        // point expects it.
        body.IsKinematic = true;
        var lid = fx.World.CreateObject("Lid", crate.Transform);
        lid.Tag = "Wood";
        lid.Add<BoxCollider>();
        fx.Step();

        // The collider belongs to the lid but the hit names the crate's body, and the mark must be
        // parented to the body.
        effects.BulletMarks(new RayHit(lid.Get<Collider>()!, new Vector3(0, 1, 0), VectorX.Up, 1f, body), false);
        var (_, holder) = Assert.Single(LentMarks(fx));
        Assert.Same(crate.Transform, holder.Transform.Parent);

        crate.Transform.Position += new Vector3(3, 0, 0);
        // The hit was at height 1 and the mark sits 0.025 above it. Moving the crate by 3 along X
        // must therefore bring the mark to (3, 1.025, 0) with no further call.
        Assert.True(Vector3.Distance(new Vector3(3, 1.025f, 0), holder.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_mark_stays_opaque_ten_seconds_fades_within_the_next_and_goes_home_twenty_seconds_after_it_was_placed()
    {
        // With a single copy for each mark, the second placement has to reuse the same holder,
        // which lets the test check that its old state is cleared.
        using var fx = new EffectsFixture(markCopies: 1);
        var effects = fx.Effects();
        var ground = fx.Surface("Dirt");
        fx.Step();
        effects.BulletMarks(EffectsFixture.HitOn(ground, new Vector3(0, 0.5f, 0)), false);
        var (_, holder) = Assert.Single(LentMarks(fx));
        var renderer = holder.Transform.GetChild(0).Object.Get<FadeOutDecals>()!.RendererComponent!;

        // Running totals are what count here: full strength at 9.9 s, about half at 10.5 s and
        // nothing at 11.1 s, so the fade itself takes roughly one second.
        fx.Run(9.9, dt: 0.05f);
        Assert.Equal(1f, renderer.Colour.A);
        fx.Run(0.6, dt: 0.05f);
        Assert.InRange(renderer.Colour.A, 0.3f, 0.7f);
        fx.Run(0.6, dt: 0.05f);
        Assert.Equal(0f, renderer.Colour.A);
        // A fully faded mark is invisible but still lent, and it stays on the surface until its
        // twenty seconds are over.
        Assert.True(holder.ActiveSelf);
        Assert.Same(ground.Transform, holder.Transform.Parent);

        // This brings the total to 20.1 s, just past the moment when the holder must be inactive
        // and back under the pool.
        fx.Run(9.0, dt: 0.05f);
        Assert.False(holder.ActiveSelf);
        Assert.Same(fx.Pool.Transform, holder.Transform.Parent);

        // Placed again, the same holder starts a new life at full strength.
        effects.BulletMarks(EffectsFixture.HitOn(ground, new Vector3(0, 0.5f, 0)), false);
        fx.Run(1.0, dt: 0.05f);
        Assert.True(holder.ActiveSelf);
        Assert.Equal(1f, renderer.Colour.A);
    }

    // ---- impacts ----

    [Theory]
    [InlineData("Dirt", false, "Dirt", true, "default")]
    [InlineData("Metal", false, "Metal", true, "metal")]
    [InlineData("Wood", false, "Wood", true, "wood")]
    [InlineData("Stone", false, "Stone", true, "stone")]
    [InlineData("Glass", false, "Glass", false, "glass")]
    [InlineData("Water", false, "Water", false, "water")]
    [InlineData("Flesh", false, "Flesh", false, "flesh")]
    [InlineData("Paratrooper", false, "Flesh", false, "flesh")]
    [InlineData("HitBox", false, "Flesh", false, "flesh")]
    [InlineData("Cover", false, "Metal", false, "default")]
    [InlineData("Dirt", true, "Dirt", true, "defaultMelee")]
    [InlineData("Stone", true, "Stone", true, "stoneMelee")]
    [InlineData("Glass", true, "Glass", false, "glass")]
    [InlineData("Cover", true, "Metal", false, "defaultMelee")]
    public void An_impact_bursts_the_particles_and_plays_the_sound_of_its_surface(string tag, bool melee, string impact, bool directed, string sound)
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var surface = fx.Surface(tag);
        fx.Step();
        var point = new Vector3(1, 0.5f, 2);

        Assert.True(effects.ImpactEffects(surface.Get<Collider>()!, point, false, melee, VectorX.Up));

        // The expected object is looked up by field name, so "Dirt" reads dirtImpact. Renaming one
        // of those fields breaks this lookup at run time and not at compile time.
        var expected = (SceneObject)typeof(WeaponEffects).GetField(impact.ToLowerInvariant() + "Impact")!.GetValue(effects)!;
        Assert.Same(expected, effects.impactObj);
        Assert.Equal(point, expected.Transform.Position);
        var burst = Burst(expected);
        Assert.Equal(6, burst.ParticleCount);
        // No other surface's emitter may have fired, which catches a hit that bursts two kinds of
        // particles.
        foreach (var other in new[] { effects.dirtImpact, effects.metalImpact, effects.woodImpact, effects.stoneImpact, effects.glassImpact, effects.waterImpact, effects.fleshImpact })
            if (!ReferenceEquals(other, expected)) Assert.Equal(0, Burst(other).ParticleCount);
        foreach (var p in burst.Particles)
        {
            // Directed surfaces throw their particles out along the normal; the others emit as the emitter points (+Z here).
            var along = Vector3.Normalize(p.Velocity);
            Assert.True(directed ? along.Y > 0.999f : along.Z > 0.999f, $"velocity {p.Velocity}");
        }
        // The sound is checked apart from the particles because the two do not always match. A
        // Cover hit bursts the metal particles but plays the default clip.
        Assert.Equal(sound, LastSound(fx));
        Assert.Equal(point, fx.Copies(EffectsFixture.Sound)[0].Transform.Position);
    }

    [Fact]
    public void Flesh_that_is_really_a_heavy_weapon_sprays_and_sounds_like_metal()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var gun = fx.Surface("Flesh");
        // The added component outweighs the Flesh tag. Metal is also a directed surface, so
        // rotateParticle must be true, which it would not be for flesh.
        gun.Add<HeavyWeaponScript>();
        fx.Step();

        effects.ImpactEffects(gun.Get<Collider>()!, Vector3.Zero, false, false, VectorX.Up);

        Assert.Same(effects.metalImpact, effects.impactObj);
        Assert.True(effects.rotateParticle);
        Assert.Equal("metal", LastSound(fx));
    }

    [Fact]
    public void A_hit_box_hit_hides_the_blood_a_fifth_of_a_second_later()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var box = fx.Surface("HitBox");
        fx.Step();

        effects.ImpactEffects(box.Get<Collider>()!, Vector3.Zero, false, false, VectorX.Up);
        // The blood is still active at 0.15 s and hidden at 0.25 s, which brackets the delay of
        // 0.2 s.
        fx.Run(0.15);
        Assert.True(effects.fleshImpact!.ActiveSelf);
        fx.Run(0.1);
        Assert.False(effects.fleshImpact.ActiveSelf);
    }

    [Fact]
    public void Only_the_particles_that_exist_are_directed_when_the_emitter_holds_fewer_than_its_rate()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        // The burst normally makes 6 particles but only 4 fit, so directing them has to go by the
        // number that exist and not by the emission rate.
        Burst(effects.dirtImpact).MaxParticles = 4;
        var ground = fx.Surface("Dirt");
        fx.Step();

        // The normal points along X while the emitter points along +Z, so particles moving along X
        // must have been turned by the call.
        effects.ImpactEffects(ground.Get<Collider>()!, Vector3.Zero, false, false, Vector3.UnitX);

        var burst = Burst(effects.dirtImpact);
        Assert.Equal(4, burst.ParticleCount);
        Assert.All(burst.Particles.ToArray(), p => Assert.True(Vector3.Normalize(p.Velocity).X > 0.999f));
    }

    [Fact]
    public void A_sound_list_whose_first_clip_is_missing_keeps_the_clip_chosen_before()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        // The list is not empty but its first entry is null, a different case from having no list
        // entries at all.
        effects.woodImpactSounds = new SoundClip?[] { null };
        var metal = fx.Surface("Metal");
        var wood = fx.Surface("Wood");
        fx.Step();

        // The metal hit comes first to leave its clip in hitSound. The wood hit finds no clip of
        // its own and plays the metal one again, so two sounds are lent in total.
        effects.ImpactEffects(metal.Get<Collider>()!, Vector3.Zero, false, false, VectorX.Up);
        effects.ImpactEffects(wood.Get<Collider>()!, Vector3.Zero, false, false, VectorX.Up);

        Assert.Equal("metal", effects.hitSound!.Name);
        Assert.Equal(2, fx.Lent(EffectsFixture.Sound));
    }

    [Theory]
    [InlineData(true, 1, false, false, 1f)]   // an NPC's shot
    [InlineData(false, 8, false, false, 0.2f)] // a shotgun pellet
    [InlineData(false, 1, false, false, 0.8f)] // an automatic weapon
    [InlineData(false, 1, true, false, 1f)]    // a pistol or semi-automatic rifle
    [InlineData(false, 8, false, true, 1f)]    // an offhand strike
    public void The_impact_sound_is_quieter_for_pellets_and_automatic_fire(bool npc, int pellets, bool semiAuto, bool melee, float volume)
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var weapon = WeaponFixture.Weapon(fx);
        weapon.projectileCount = pellets;
        weapon.semiAuto = semiAuto;
        weapon.meleeActive = melee;
        var ground = fx.Surface("Dirt");
        fx.Step();
        effects.WeaponBehaviorComponent = weapon;

        // The cases also fix which rule wins. An NPC's shot is at full volume even though the
        // weapon here is automatic, and an offhand strike is at full volume even with eight
        // pellets set.
        effects.ImpactEffects(ground.Get<Collider>()!, Vector3.Zero, npc, false, VectorX.Up);

        Assert.Equal(volume, effects.hitVolumeAmt);
        // The volume must reach the lent sound source as well as the field that holds it.
        Assert.Equal(volume, fx.Copies(EffectsFixture.Sound)[0].Get<SoundSource>()!.Volume);
    }

    // ---- tracers and explosions ----

    [Fact]
    public void A_player_tracer_flies_along_the_shot_and_under_water_it_becomes_bubbles_behind_the_origin()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        fx.Step();
        // The length is 2, not 1, so the results show that the direction is used without
        // normalising it.
        var dir = new Vector3(0, 0, 2);

        effects.BulletTracers(dir, new Vector3(1, 1, 1), 0.5f, 3f, isPlayer: true);
        var tracer = Assert.Single(effects.playerTracerParticles!.Particles.ToArray());
        // The tracer starts at the origin plus the direction times 0.5, so Z is 1 + 2 × 0.5 = 2.
        Assert.Equal(new Vector3(1, 1, 2), tracer.Position);
        Assert.Equal(dir * 100f, tracer.Velocity);
        Assert.Equal(0, effects.npcTracerParticles!.ParticleCount);

        effects.BulletTracers(dir, new Vector3(1, 1, 1), 0.5f, 3f, isPlayer: false);
        Assert.Equal(1, effects.npcTracerParticles.ParticleCount);

        effects.FPSWalkerComponent = WeaponFixture.Walker(fx, holdingBreath: true);
        effects.BulletTracers(dir, new Vector3(1, 1, 1), 0.5f, 3f, isPlayer: true);
        // The count stays at the 1 from the first call, because under water the shot makes four
        // bubbles in place of a tracer.
        Assert.Equal(1, effects.playerTracerParticles.ParticleCount);
        Assert.Equal(4, effects.bubbleParticles!.ParticleCount);
        // The bubbles start behind the origin by the direction times the last distance, so Z is 1
        // - 2 × 3 = -5. The emitter still faces along the shot.
        Assert.Equal(new Vector3(1, 1, -5), effects.bubbleParticles.Transform.Position);
        Assert.True(Vector3.Dot(effects.bubbleParticles.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void An_explosion_bursts_every_particle_child_and_skips_the_others()
    {
        using var fx = new EffectsFixture();
        var effects = fx.Effects();
        var blast = fx.World.CreateObject("Explosion");
        var fire = fx.Emitter(blast, "Fire", 12.5f, 1f);
        // A child without particles stands between the two emitters, so the loop has to pass over
        // it and carry on to the smoke.
        fx.World.CreateObject("Light", blast.Transform);
        var smoke = fx.Emitter(blast, "Smoke", 3f, 1f);
        effects.explosion = blast;
        fx.Step();

        effects.ExplosionEffect(new Vector3(4, 0, 4));

        Assert.Equal(new Vector3(4, 0, 4), blast.Transform.Position);
        Assert.Equal(12, fire.ParticleCount); // 12.5 rounds half to even
        Assert.Equal(3, smoke.ParticleCount);
    }
}
