/*
 * Follows barrels, mines, breakables and hanging objects from the hit that sets them off to their
 * removal, reset or fall. Each test builds its own HitsFixture world, steps it so the objects are
 * running, applies damage directly or through Shoot, then advances simulated time with Run. Blasts
 * land after a short delay, so the lengths passed to Run are chosen to fall before or after a
 * given stage; changing a delay in the game code means revisiting them.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.Player.WorldObjects;

public class WorldObjectsTests
{
    // ---- barrels ----

    [Fact]
    public void A_barrel_detonates_on_the_hit_that_empties_it_and_only_once()
    {
        using var f = new HitsFixture();
        var barrel = f.Barrel(Vector3.Zero);
        var soldier = f.Character("Soldier", new Vector3(0, 0, 3.5f));
        f.World.StepFrames(1);

        // A barrel starts with 100 hit points: 60 leaves 40, and the next 50 empties it. The third
        // hit lands while the detonation is already under way.
        barrel.ApplyDamage(60f);
        Assert.False(barrel.detonated);
        barrel.ApplyDamage(50f);
        Assert.True(barrel.detonated);
        barrel.ApplyDamage(50f);
        f.Run(0.5f);

        // One blast only: 200 × (1 − 3.5 / 7) = 100.
        Assert.Equal(0f, soldier.hitPoints, 3);
        Assert.True(barrel.Object.IsDestroyed);
    }

    /// <summary>
    /// Damage falls linearly from 200 at the centre to 0 at 7 units, so 6 units gives about 28.6
    /// and 1 unit about 171.4. At 6.97 the formula would still give about 0.86, but the expected
    /// result is no damage and no push.
    /// </summary>
    [Theory]
    [InlineData(6f, 200f * (1f - 6f / 7f), true)]
    [InlineData(6.97f, 0f, false)]
    [InlineData(1f, 200f * (1f - 1f / 7f), true)]
    public void A_barrel_blast_falls_off_with_distance_and_pushes_only_what_it_damages(float distance, float damage, bool pushed)
    {
        using var f = new HitsFixture();
        var barrel = f.Barrel(Vector3.Zero);
        var soldier = f.Character("Soldier", new Vector3(distance, 0, 0));
        // Raised from 100 so that the 171 damage of the nearest case does not empty it and the
        // full loss can be measured.
        soldier.hitPoints = 500f;
        var body = soldier.Object.Add<RigidBody>();
        // Without gravity the blast is what sets the body moving, and the soldier stands along +X,
        // so the push shows in that component.
        body.UseGravity = false;
        f.World.StepFrames(1);

        barrel.ApplyDamage(100f);
        f.Run(0.25f);

        Assert.Equal(500f - damage, soldier.hitPoints, 2);
        Assert.Equal(pushed, body.Velocity.X > 0.1f);
    }

    [Fact]
    public void Walls_stop_blasts_and_barrels_spare_the_player_while_mines_do_not()
    {
        using var f = new HitsFixture();
        var barrel = f.Barrel(Vector3.Zero);
        var sheltered = f.Character("Sheltered", new Vector3(4, 0, 0));
        // Spans x from 1.25 to 2.75, between the barrel and the soldier at 4, who would otherwise
        // lose about 86.
        f.Box("Wall", new Vector3(2, 0, 0), size: 1.5f);
        f.Player.hitPoints = 1000f;
        // Three units from the barrel, well inside its reach of 7 with no wall between, so the
        // unchanged 1000 shows that barrels spare the player.
        f.Player.Transform.Position = new Vector3(0, 0, -3);
        var mine = f.Mine(new Vector3(-20, 0, 0));
        var behindMineWall = f.Character("BehindMineWall", new Vector3(-20, 0, 2.5f));
        // Covers z from 0.7 to 1.7 in front of a soldier who, at 2.5, is within the mine's reach
        // of 3 (1.5 × radius 2).
        f.Box("MineWall", new Vector3(-20, 0, 1.2f), size: 1f);
        f.World.StepFrames(2);

        barrel.ApplyDamage(100f);
        f.Run(0.3f);
        Assert.Equal(100f, sheltered.hitPoints);
        Assert.Equal(1000f, f.Player.hitPoints);

        f.Player.Transform.Position = new Vector3(-20, 0, -2);
        f.World.StepFrames(1);
        mine.ApplyDamage(1f);
        f.Run(0.3f);
        // The mine takes its full 200 from the player at 2 units: 1000 - 200 = 800.
        Assert.Equal(800f, f.Player.hitPoints, 3);
        Assert.Equal(100f, behindMineWall.hitPoints);
    }

    [Fact]
    public void A_barrel_set_off_by_a_blast_goes_off_one_delay_later()
    {
        using var f = new HitsFixture();
        var first = f.Barrel(Vector3.Zero);
        var second = f.Barrel(new Vector3(3, 0, 0));
        f.World.StepFrames(1);

        first.ApplyDamage(100f);
        // Long enough for the first blast to arrive, too short for the second barrel's own delay
        // to pass as well. At 3 units the blast deals about 114, enough to empty 100 hit points,
        // so the second is detonated but still visible.
        f.Run(0.22f);
        Assert.True(second.detonated);
        Assert.True(second.Object.Get<MeshRenderer>()!.Enabled);

        f.Run(0.22f);
        Assert.False(second.Object.Get<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void A_pause_freezes_a_detonation_in_progress()
    {
        using var f = new HitsFixture();
        var barrel = f.Barrel(Vector3.Zero);
        var soldier = f.Character("Soldier", new Vector3(3.5f, 0, 0));
        f.World.StepFrames(1);

        barrel.ApplyDamage(100f);
        // Time.Scale is static, hence the finally block: a failed assertion must not leave time
        // stopped for later tests.
        Time.Scale = 0f;
        try
        {
            f.Run(1f);
            Assert.Equal(100f, soldier.hitPoints);
            Assert.True(barrel.Object.Get<MeshRenderer>()!.Enabled);
        }
        finally { Time.Scale = 1f; }

        // The delay resumes once time runs again, and the blast at 3.5 units deals 200 × 0.5 =
        // 100.
        f.Run(0.25f);
        Assert.Equal(0f, soldier.hitPoints, 3);
    }

    [Fact]
    public void A_blast_that_finds_nothing_leaves_the_collider_on_and_still_removes_the_barrel()
    {
        using var f = new HitsFixture();
        var barrel = f.Barrel(Vector3.Zero);
        // The barrel itself is on layer 0, so this mask hides even its own collider from the
        // blast, and no soldier has been placed.
        barrel.blastMask = Layers.Of(13);
        f.World.StepFrames(1);

        barrel.ApplyDamage(100f);
        f.Run(0.25f);
        Assert.True(barrel.Object.Get<Collider>()!.Enabled);
        Assert.True(barrel.audioPlayed);

        f.Run(0.5f);
        Assert.True(barrel.Object.IsDestroyed);
    }

    [Fact]
    public void A_pooled_barrel_is_reset_after_its_blast()
    {
        using var f = new HitsFixture();
        var barrel = f.Barrel(Vector3.Zero);
        // With this index set the barrel is restored for reuse; the other barrel tests leave it at
        // its default and expect the object to be destroyed.
        barrel.objectPoolIndex = 3;
        f.World.StepFrames(1);

        // More than the barrel's 100 hit points, so the 100 read afterwards can only come from the
        // reset.
        barrel.ApplyDamage(150f);
        f.Run(0.8f);

        Assert.False(barrel.Object.IsDestroyed);
        Assert.False(barrel.detonated);
        Assert.Equal(100f, barrel.hitPoints);
        Assert.True(barrel.Object.Get<MeshRenderer>()!.Enabled);
    }

    // ---- mines ----

    [Fact]
    public void A_shot_mine_explodes_at_once_and_blasts_after_the_delay()
    {
        using var f = new HitsFixture();
        var mine = f.Mine(Vector3.Zero);
        var soldier = f.Character("Soldier", new Vector3(0, 0, 2.5f));
        soldier.hitPoints = 500f;
        f.World.StepFrames(1);
        // After one frame the mine's radius equals that of the trigger sphere on its child object.
        Assert.Equal(2f, mine.radius);

        // The smallest whole damage still sets a mine off.
        f.Weapon.damage = 1;
        f.Shoot(mine.Object);
        Assert.True(mine.detonated);
        Assert.True(f.Confirmed);
        // Unlike a barrel, a shot mine hides its mesh at once, while the damage still waits for
        // the delay.
        Assert.False(mine.Object.Get<MeshRenderer>()!.Enabled);
        Assert.Equal(500f, soldier.hitPoints);

        f.Run(0.25f);
        // No fall-off: 2.5 units (within 1.5 × radius) takes the full 200.
        Assert.Equal(300f, soldier.hitPoints, 3);
        Assert.False(mine.Object.Get<Collider>()!.Enabled);

        f.Run(0.6f);
        Assert.True(mine.Object.IsDestroyed);
    }

    [Fact]
    public void A_mine_stepped_on_beeps_waits_then_blasts_and_is_removed()
    {
        using var f = new HitsFixture();
        var mine = f.Mine(Vector3.Zero);
        mine.beepFx = SoundClip.Silence("beep", 0.1f);
        var soldier = f.Character("Soldier", new Vector3(1.5f, 0, 0));
        soldier.hitPoints = 500f;
        // The rock has gravity and drops into the trigger sphere: its underside starts at 2.35 and
        // the sphere's top is at 2.
        var rock = f.Box("Rock", new Vector3(0, 2.5f, 0), size: 0.3f);
        rock.Add<RigidBody>();
        f.World.StepFrames(1);

        // The frame limit turns a mine that is never triggered into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 120 && !mine.triggered; i++) f.World.StepFrames(1);
        Assert.True(mine.triggered);
        // Stepping on a mine differs from shooting it: the mesh stays visible through the beep and
        // goes only with the blast.
        Assert.True(mine.Object.Get<MeshRenderer>()!.Enabled);
        Assert.Equal(500f, soldier.hitPoints);

        f.Run(0.25f);
        Assert.False(mine.Object.Get<MeshRenderer>()!.Enabled);
        Assert.Equal(300f, soldier.hitPoints, 3);

        f.Run(1f);
        Assert.True(mine.Object.IsDestroyed);
    }

    [Fact]
    public void A_mine_sits_on_the_ground_below_it()
    {
        using var f = new HitsFixture();
        var ground = f.Box("Ground", new Vector3(0, -1, 0), size: 1f);
        ground.Transform.LocalScale = new Vector3(10, 1, 10);
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 12f);
        var mine = f.Mine(new Vector3(0, 0, 0));
        f.World.StepFrames(1);

        // The slab's centre is at -1 and it is 1 thick, so its tilted top crosses the mine's
        // vertical at about -1 + 0.5 / cos 15° = -0.48.
        Assert.InRange(mine.Transform.Position.Y, -0.6f, -0.4f);
        // This is the angle between the two up vectors, so 15 means the mine does not lean with
        // the slope; a mine aligned to the ground would give 0.
        Assert.Equal(15f, MathF.Acos(Vector3.Dot(mine.Transform.Up, ground.Transform.Up) / 1f) * 180f / MathF.PI, 0.5f);
    }

    // ---- breakables and hanging objects ----

    [Fact]
    public void A_breakable_breaks_when_its_hit_points_run_out_and_goes_when_its_particles_have_died()
    {
        using var f = new HitsFixture();
        var crate = f.WorldObject<BreakableObject>("Crate", Vector3.Zero);
        var particles = crate.Object.Add<ParticleEmitter>();
        // The number of particles on breaking follows this rate: 12.5 gives 12, not 13.
        particles.EmissionRate = 12.5f;
        particles.InitialLifetime = 0.5f;
        particles.Looping = false;
        // Stopped up front so that the particles counted later come from the break alone.
        particles.Stop();
        crate.breakParticles = particles;
        f.World.StepFrames(1);

        // A crate has 150 hit points, so 100 leaves 50 and the next 60 breaks it.
        crate.ApplyDamage(100f);
        Assert.False(crate.broken);
        crate.ApplyDamage(60f);
        Assert.True(crate.broken);
        Assert.Equal(12, particles.ParticleCount);
        Assert.False(crate.Object.Get<MeshRenderer>()!.Enabled);
        Assert.False(crate.Object.Get<Collider>()!.Enabled);

        // At 0.2 s the particles, which live 0.5 s, are still alive and keep the crate in the
        // world; by 0.8 s they have died and it is removed.
        f.Run(0.2f);
        Assert.False(crate.Object.IsDestroyed);
        f.Run(0.6f);
        Assert.True(crate.Object.IsDestroyed);
    }

    [Fact]
    public void A_breaking_object_hands_its_bullet_marks_back_to_the_pool()
    {
        using var f = new HitsFixture();
        var poolObj = f.World.CreateObject("ObjectPool");
        using (f.World.Build()) poolObj.Add<PelmarObjectPool>();
        var crate = f.WorldObject<BreakableObject>("Crate", Vector3.Zero);
        // The mark hangs under the crate, so it would be destroyed along with it unless it is
        // moved to another parent first.
        var holder = f.World.CreateObject("Mark", crate.Transform);
        var decal = f.World.CreateObject("Decal", holder.Transform);
        using (f.World.Build()) decal.Add<FadeOutDecals>();
        f.World.StepFrames(1);

        crate.ApplyDamage(150f);
        // This crate has no break particles to wait for, so two frames are enough for it to go.
        f.World.StepFrames(2);

        Assert.True(crate.Object.IsDestroyed);
        Assert.False(holder.IsDestroyed);
        Assert.False(holder.ActiveSelf);
        // It is the decal's parent that returns to the pool, switched off, and not the decal by
        // itself.
        Assert.Same(poolObj.Transform, holder.Transform.Parent);
    }

    [Fact]
    public void A_hanging_object_falls_on_the_first_hit_for_good()
    {
        using var f = new HitsFixture();
        var apple = f.WorldObject<AppleFall>("Apple", new Vector3(0, 5, 0));
        var body = apple.Object.Add<RigidBody>();
        // Gravity starts off so the object hangs; the check after 0.2 s proves it stays at 5 until
        // it is hit.
        body.UseGravity = false;
        var audio = apple.Object.Add<SoundSource>();
        f.World.StepFrames(1);
        f.Run(0.2f);
        Assert.Equal(5f, apple.Transform.Position.Y, 2);

        f.Shoot(apple.Object);
        Assert.True(body.UseGravity);
        Assert.True(f.Confirmed);
        Assert.InRange(audio.Pitch, 0.75f, 1f);
        f.Run(0.5f);
        // Half a second of free fall at 9.81 covers about 1.2 units, so requiring 0.5 leaves a
        // wide margin.
        Assert.True(apple.Transform.Position.Y < 4.5f);
    }
}
