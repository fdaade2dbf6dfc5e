/*
 * Checks damage zones, instant death and crush triggers, wake-up triggers, rustling scenery and
 * random removal. Most tests build the component as a trigger box through MovementFixture, often
 * parked at Far, and then move the box onto the player or another body and step the world, so that
 * entering happens at a known moment. Moving it back to Far is the leaving. Results are read from
 * hit points, active flags or the component's own fields. The character and random-removal tests
 * build their own worlds instead.
 */
using System.Numerics;
using Ridgeline.Game.Level;
using Ridgeline.Game.Tests.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Tests.Level;

/// <summary>The hazards, wake-up triggers, rustles and random removal, around the code-built player standing at the origin.</summary>
public class LevelComponentTests
{
    static SceneObject Trigger(MovementFixture f, string name, Vector3 centre, Vector3 size, int layer = 0) =>
        f.Box(name, centre, size, trigger: true, layer: layer);

    /// <summary>
    /// Thirty metres from the player at the origin, so a trigger parked here touches neither the
    /// player nor the bodies the tests place.
    /// </summary>
    static Vector3 Far => new(0f, 1f, 30f);

    [Fact]
    public void A_damage_zone_costs_one_point_at_once_and_one_more_every_tick()
    {
        DamageZone zone = null!;
        // The zone covers the player from the start, so the first point is already gone when the
        // constructor returns, before the test takes a step of its own.
        using var rig = new MovementFixture(Vector3.Zero, tune: f => zone = Trigger(f, "Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f)).Add<DamageZone>());
        Assert.Equal(99f, rig.Player.hitPoints);
        // The times add up from here: still 99 at 1.6 s, 98 by 1.9 s and 97 by 3.65 s. The tick
        // therefore falls between 1.6 and 1.9 s, and a changed interval has to fit all three sums.
        rig.StepSeconds(1.6f);
        Assert.Equal(99f, rig.Player.hitPoints);
        rig.StepSeconds(0.3f);
        Assert.Equal(98f, rig.Player.hitPoints);
        rig.StepSeconds(1.75f);
        Assert.Equal(97f, rig.Player.hitPoints);
        // Out of the zone nothing more.
        zone.Transform.Position = Far;
        // Four seconds would hold at least two more ticks if leaving did not stop them.
        rig.StepSeconds(4f);
        Assert.Equal(97f, rig.Player.hitPoints);
    }

    [Fact]
    public void A_damage_zone_hurts_a_character_body_part_on_every_physics_step()
    {
        using var f = new Characters.CharacterFixture();
        var loner = f.Health("Soldier");
        float before = loner.hitPoints;
        using (f.World.Build())
        {
            var zone = f.World.CreateObject("Zone");
            zone.Transform.Position = f.Obj("Soldier/Chest").Transform.Position;
            zone.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            zone.Add<BoxCollider>().IsTrigger = true;
            zone.Add<DamageZone>().NpcDamage = 0.5f;
        }
        // The first frame brings the zone into play. Health is read after it, so the sum below
        // does not depend on how many physics steps this frame held.
        f.World.Step(1f / 60f);
        float first = loner.hitPoints;
        // One frame of one physics step each.
        for (int i = 0; i < 20; i++) f.World.Step(Time.FixedStep);
        // Twenty physics steps at 0.5 each make 10. Damage paid once per contact or by a timer
        // would fall short.
        Assert.Equal(10f, first - loner.hitPoints, 0.01f);
        Assert.True(first <= before);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]   // cleared first, so it dies
    [InlineData(true, false, false)] // spared, not even scratched
    public void An_instant_death_trigger_kills_even_the_invulnerable_when_told_to(bool invulnerable, bool killInvulnerable, bool dies)
    {
        InstantDeathCollider death = null!;
        using var rig = new MovementFixture(Vector3.Zero, tune: f =>
        {
            f.Player.invulnerable = invulnerable;
            death = Trigger(f, "Death", Far, new Vector3(3f, 2f, 3f)).Add<InstantDeathCollider>();
            death.killInvulnerable = killInvulnerable;
        });
        // The trigger comes to the player after the flags are set, so the hit is judged with them
        // in place.
        death.Transform.Position = new Vector3(0f, 1f, 0f);
        rig.Step(2);
        Assert.Equal(dies, rig.Player.hitPoints < 1f);
        // A spared player must keep all 100 points; the check above would also pass with partial
        // damage.
        if (!dies) Assert.Equal(100f, rig.Player.hitPoints);
        // Even a killed player stays switched on, unlike the crate in the next test, which is
        // deactivated.
        Assert.True(rig.PlayerObj.Active);
    }

    [Fact]
    public void An_instant_death_trigger_switches_off_a_falling_body_and_leaves_static_things_alone()
    {
        SceneObject crate = null!, post = null!;
        using var rig = new MovementFixture(Vector3.Zero, tune: f =>
        {
            Trigger(f, "Pit", new Vector3(10f, 1f, 0f), new Vector3(3f, 2f, 3f)).Add<InstantDeathCollider>();
            // The post stands inside the pit's volume but has no RigidBody, which is what sets it
            // apart from the crate.
            post = f.Box("Post", new Vector3(10f, 0.5f, 1f), new Vector3(0.2f, 1f, 0.2f));
            // The crate's underside starts at 4.75 and the pit's top is at 2, so it falls 2.75 m
            // before it touches the trigger.
            crate = f.Box("Crate", new Vector3(10f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            crate.Add<RigidBody>().Mass = 5f;
        });
        rig.StepSeconds(1.5f);
        Assert.False(crate.Active);
        Assert.True(post.Active);
        Assert.Equal(100f, rig.Player.hitPoints);
    }

    [Fact]
    public void The_crush_kills_once_and_rearms_only_when_the_player_leaves_a_second_after()
    {
        ElevatorCrushCollider crush = null!;
        using var rig = new MovementFixture(Vector3.Zero, tune: f => crush = Trigger(f, "Crush", Far, new Vector3(3f, 0.5f, 3f)).Add<ElevatorCrushCollider>());
        // At y = 1.5 the half-metre trigger spans 1.25 to 1.75, across the upper part of the
        // standing player.
        void Enter() { crush.Transform.Position = new Vector3(0f, 1.5f, 0f); rig.Step(2); }
        void Leave() { crush.Transform.Position = Far; rig.Step(2); }

        Enter();
        Assert.True(rig.Player.hitPoints < 1f);
        Assert.True(crush.fxPlayed);
        // Brought back to test the re-arming: out and in again within the second does nothing.
        rig.Player.hitPoints = 100f;
        Leave();
        Enter();
        Assert.Equal(100f, rig.Player.hitPoints);
        // The second runs out while the player is still inside. Waiting alone does not re-arm the
        // crush; the leave that follows does, as fxPlayed shows.
        rig.StepSeconds(1.2f);
        Leave();
        Assert.False(crush.fxPlayed);
        Enter();
        Assert.True(rig.Player.hitPoints < 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hidden_character_wakes_once_when_the_player_walks_in(bool byItem)
    {
        SceneObject npc = null!, zone = null!;
        MonsterItemTrap trap = null!;
        using var rig = new MovementFixture(Vector3.Zero, tune: f =>
        {
            npc = f.World.CreateObject("Hidden");
            npc.Transform.Position = new Vector3(5f, 0f, 5f);
            zone = Trigger(f, "Wake", Far, new Vector3(3f, 2f, 3f));
            // The null entry checks that a gap in the list does not stop the wake-up.
            if (byItem) trap = zone.Add<MonsterItemTrap>();
            else zone.Add<MonsterTrigger>().npcsToTrigger = new SceneObject?[] { npc, null };
            if (byItem) trap.npcsToTrigger = new SceneObject?[] { npc };
        });
        // Nothing in the test hides the character, so the component must have switched it off
        // during setup.
        Assert.False(npc.Active);
        void Wake()
        {
            // The item trap is woken by a message sent from its object, the other kind by the
            // player entering, so the two cases share everything but this step.
            if (byItem) zone.MessageUpward("ActivateObject");
            else { zone.Transform.Position = new Vector3(0f, 1f, 0f); rig.Step(2); zone.Transform.Position = Far; }
            rig.Step(2);
        }
        if (!byItem)
        {
            // Anything else walking in wakes nobody.
            zone.Transform.Position = new Vector3(5f, 1f, 5f);
            rig.Step(2);
            Assert.False(npc.Active);
            zone.Transform.Position = Far;
            rig.Step(2);
        }
        Wake();
        Assert.True(npc.Active);
        // Hidden again by hand, so a second wake-up would show. It must stay hidden because the
        // trigger is spent.
        npc.SetActive(false);
        Wake();
        Assert.False(npc.Active);
    }

    [Fact]
    public void A_fence_rattles_for_players_and_characters_at_most_once_a_second()
    {
        FenceRustle fence = null!;
        SceneObject crate = null!;
        using var rig = new MovementFixture(Vector3.Zero, tune: f =>
        {
            fence = Trigger(f, "Fence", Far, new Vector3(3f, 2f, 0.5f)).Add<FenceRustle>();
            fence.fenceRustles = new SoundClip?[] { SoundClip.Silence("rattle", 0.2f) };
            crate = f.Box("Crate", new Vector3(10f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        });
        // One touch is an entry and an exit, four frames in all, so two touches in a row lie far
        // within the one-second limit.
        void Touch(Vector3 at) { fence.Transform.Position = at; rig.Step(2); fence.Transform.Position = Far; rig.Step(2); }

        Touch(new Vector3(10f, 0.5f, 0f)); // a layer-0 crate: silent
        // -10 is the value before any rustle, so an unchanged field means the fence stayed silent.
        Assert.Equal(-10f, fence.lastRustleTime);
        Touch(new Vector3(0f, 1f, 0f));
        float first = fence.lastRustleTime;
        Assert.True(first > 0f);
        Touch(new Vector3(0f, 1f, 0f));
        Assert.Equal(first, fence.lastRustleTime);
        rig.StepSeconds(1.1f);
        Touch(new Vector3(0f, 1f, 0f));
        Assert.True(fence.lastRustleTime > first);
    }

    /// <summary>
    /// Layer 11 is the one the player's body uses and 13 is the characters'; 0 stands for
    /// everything else.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(13, true)]
    [InlineData(0, false)]
    public void Vegetation_rustles_only_for_the_player_and_character_layers(int layer, bool rustles)
    {
        FoliageRustle bush = null!;
        using var rig = new MovementFixture(Vector3.Zero, tune: f =>
        {
            f.Steps.foliageRustles.Add(SoundClip.Silence("leaves", 0.2f));
            f.Steps.foliageRustleVol = 0.4f;
            bush = Trigger(f, "Bush", Far, new Vector3(1f, 1f, 1f)).Add<FoliageRustle>();
            f.Box("Walker", new Vector3(10f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), layer: layer);
        });
        // The sound source is ready with the volume taken from the footsteps' setting but has no
        // clip yet, so a clip appearing later proves that a rustle was played.
        Assert.Equal(0.4f, bush.rustleFx!.Volume);
        Assert.Null(bush.rustleFx.Clip);
        bush.Transform.Position = new Vector3(10f, 0.5f, 0f);
        rig.Step(2);
        Assert.Equal(rustles, bush.rustleFx.Clip != null);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_random_spawn_chance_of_zero_removes_and_of_one_keeps(float chance, bool stays)
    {
        var kept = 0;
        // Twenty seeds give twenty different draws, so a chance of 0 or 1 has to hold whatever
        // number comes up: 0 kept or all 20.
        for (int seed = 0; seed < 20; seed++)
        {
            using var world = TestWorld.Create(seed: seed);
            SceneObject o;
            using (world.Build())
            {
                o = world.CreateObject("Maybe");
                o.Add<ObjRandomSpawnChance>().randomSpawnChance = chance;
            }
            world.Step(1f / 60f);
            if (!o.IsDestroyed) kept++;
        }
        Assert.Equal(stays ? 20 : 0, kept);
    }
}
