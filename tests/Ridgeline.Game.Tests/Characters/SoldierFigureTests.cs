/*
 * Checks the soldier figure from animator parameters to visible body. Most tests build a Figure,
 * which puts a template into a world of its own with the brain stopped, write parameters through
 * Drive, step some frames, and then read the animator's state name or the positions of body parts.
 * Frames must pass between writing and reading, because the state and the pose change only as the
 * world steps. The last test loads the TestRange scene instead, to see the same figure as placed
 * there.
 */
using Ridgeline.Platform.Maths;
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Tests.Characters;

/// <summary>The shipped soldier figure: its animator states from the brain's parameters, and the body each state shows.</summary>
public class SoldierFigureTests
{
    /// <summary>
    /// Owns its world, so each test must dispose it; a test that compares two figures holds two
    /// separate worlds.
    /// </summary>
    sealed class Figure : IDisposable
    {
        public readonly World World;
        public readonly SceneObject Root;

        public Figure(string template = "soldier_enemy")
        {
            var source = TestWorld.GameScenes();
            World = TestWorld.Create(scenes: source, withStore: false);
            Root = source.GetTemplate(template).Instantiate(World);
            // The figure is driven by hand here: the brain stands still and writes nothing.
            Root.Get<AI>()!.StopBrain();
            // Lets the starting pose take effect, so tests can measure it straight away.
            World.StepFrames(2);
        }

        public Animator Anim => Root.Get<Animator>()!;
        public SoldierFigure Pose => Root.Get<SoldierFigure>()!;
        public Transform Part(string path) => Root.Transform.Find(path)!;
        public Vector3 At(string path) => Part(path).Position;
        public float HeadHeight => At("Body/Torso/Head/Skull").Y;

        public void Dispose() => World.Dispose();
    }

    const string Skull = "Body/Torso/Head/Skull";
    const string Muzzle = "Body/Torso/Rifle/Muzzle";

    /// <summary>What the brain and the damage code write, in the order they write it.</summary>
    static void Drive(Animator a, string how)
    {
        // A number sets AnimState, the two attack names fire triggers, and any other word sets a
        // bool to true. "Death2 100" therefore raises Death2 before AnimState becomes 100. Bools
        // are never lowered again.
        foreach (var step in how.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(step, out var v)) a.SetInt("AnimState", v);
            else if (step is "Attack" or "CrouchAttack") a.FireTrigger(step);
            else a.SetBool(step, true);
        }
    }

    [Theory]
    [InlineData("0", "Idle")]
    [InlineData("2", "Move")]
    [InlineData("3 Attack", "Shoot")]
    [InlineData("3 CrouchAttack", "CrouchShoot")]
    [InlineData("5", "CrouchIdle")]
    [InlineData("6", "Hit")]
    [InlineData("7", "CrouchHit")]
    [InlineData("100", "Dead")]
    [InlineData("Death2 100", "Dead")]
    [InlineData("Death 100", "DeadCrouched")]
    [InlineData("Burn 100", "Dead")]
    // Whatever comes after a death (a late shot's end, another hit, a shot trigger) leaves the body lying.
    [InlineData("Death2 100 | 0", "Dead")]
    [InlineData("Death 100 | 6", "DeadCrouched")]
    [InlineData("100 | Attack", "Dead")]
    [InlineData("Death 100 | CrouchAttack 7", "DeadCrouched")]
    [InlineData("Burn 100 | 2", "Dead")]
    // A hit during a shot shows, and the shot's end brings the soldier back to idle.
    [InlineData("3 Attack | 6 | 0", "Idle")]
    [InlineData("3 CrouchAttack | 7 | 5", "CrouchIdle")]
    public void The_brains_parameters_lead_to_the_state_they_mean(string writes, string state)
    {
        using var f = new Figure();
        // The bar separates moments in time: writes within a batch land together, and three frames
        // pass before the next. "Death 100 | 6" is thus a crouched death followed by a hit on the
        // body.
        foreach (var batch in writes.Split('|'))
        {
            Drive(f.Anim, batch);
            f.World.StepFrames(3);
        }
        Assert.Equal(state, f.Anim.CurrentStateName);
    }

    [Fact]
    public void Each_shot_restarts_the_shot_state_so_a_burst_shows_every_shot()
    {
        using var f = new Figure();
        Drive(f.Anim, "3 Attack");
        // Fifteen frames put the clock well into the first shot. If the second trigger did not
        // restart the state, one more frame would make the time larger, not smaller.
        f.World.StepFrames(15);
        float before = f.Anim.CurrentStateTime;
        Drive(f.Anim, "Attack");
        f.World.StepFrames(1);
        Assert.Equal("Shoot", f.Anim.CurrentStateName);
        Assert.True(f.Anim.CurrentStateTime < before);
    }

    [Fact]
    public void Crouching_lowers_the_head_and_keeps_the_feet_on_the_ground()
    {
        using var f = new Figure();
        float standing = f.HeadHeight;
        Assert.InRange(standing, 1.6f, 1.9f);
        Drive(f.Anim, "5");
        f.World.StepFrames(5);
        // Compared with this figure's own standing height, so the drop of 0.3 to 0.5 is tested
        // apart from how tall the figure is.
        Assert.InRange(standing - f.HeadHeight, 0.3f, 0.5f);
        foreach (var shin in new[] { "Body/LegL/Knee/Shin", "Body/LegR/Knee/Shin" })
        {
            // The bottom of a shin box: half its length below its centre, along the shin.
            var foot = f.Part(shin).TransformPoint(new Vector3(0f, -0.5f, 0f));
            Assert.InRange(foot.Y, -0.02f, 0.05f);
        }
    }

    [Theory]
    [InlineData("Death2 100", -1f)]   // from standing: over on its back
    [InlineData("Death 100", 1f)]     // from a crouch: forward on its face
    public void A_dead_soldier_lies_on_the_ground_falling_the_way_it_stood(string writes, float side)
    {
        using var f = new Figure();
        // Position and facing are taken before the fall, so the head is measured from where the
        // soldier stood.
        var feet = f.Root.Transform.Position;
        var forward = f.Root.Transform.Forward;
        Drive(f.Anim, writes);
        f.World.RunFor(1.5f);
        var head = f.At(Skull);
        Assert.InRange(head.Y, 0.05f, 0.4f);
        // The dot product is the head's distance in front of the feet, negative when behind.
        // Multiplying by side turns both cases into one test: a head at -1.5 with side -1 gives
        // 1.5 and passes 1.2.
        Assert.True(Vector3.Dot(head - feet, forward) * side > 1.2f, $"head at {head}");
        // Nothing of it sinks into the ground.
        foreach (var part in new[] { Skull, "Body/Torso/Chest", "Body/LegL/Knee/Shin", "Body/LegR/Knee/Shin" })
            Assert.True(f.Part(part).TransformPoint(Vector3.Zero).Y > 0.05f, part);
    }

    [Fact]
    public void A_body_that_has_finished_falling_is_left_still()
    {
        using var f = new Figure();
        Drive(f.Anim, "Death2 100");
        f.World.RunFor(1.5f);
        var chest = f.Part("Body/Torso/Chest");
        // Comparing the transform's version instead of its position asks whether the body is still
        // being changed, not just whether it looks the same.
        int version = chest.Version;
        f.World.StepFrames(10);
        Assert.Equal(version, chest.Version);
    }

    [Theory]
    [InlineData("3 Attack", true)]
    [InlineData("3 CrouchAttack", true)]
    [InlineData("0", false)]
    [InlineData("2", false)]
    [InlineData("5", false)]
    public void Firing_raises_the_rifle_level_with_the_figures_facing(string writes, bool aiming)
    {
        using var f = new Figure();
        // Turned by 70 degrees so that a rifle aligned with a world axis cannot pass; it has to
        // follow the figure's own facing.
        f.Root.Transform.LocalEuler = new Vector3(0f, 70f, 0f);
        Drive(f.Anim, writes);
        f.World.StepFrames(10);
        var rifle = f.Part("Body/Torso/Rifle");
        // The cosine of the angle between rifle and facing: above 0.97 is within about 14 degrees,
        // below 0.95 is more than about 18.
        float along = Vector3.Dot(rifle.Forward, f.Root.Transform.Forward);
        if (aiming)
        {
            Assert.True(along > 0.97f, $"rifle points {rifle.Forward}");
            Assert.InRange(f.At(Muzzle).Y, f.HeadHeight - 0.6f, f.HeadHeight);
        }
        else Assert.True(along < 0.95f, $"rifle points {rifle.Forward}");
    }

    [Fact]
    public void Walking_swings_the_legs_against_each_other()
    {
        using var f = new Figure();
        Drive(f.Anim, "2");
        f.World.StepFrames(2);
        // Starts the walk at a fixed point of its cycle, where the legs are apart, so the result
        // does not depend on how far the earlier frames carried it.
        f.Anim.Play("Move", 0.25f);
        f.World.StepFrames(1);
        var fwd = f.Root.Transform.Forward;
        float Foot(string shin) => Vector3.Dot(f.Part(shin).TransformPoint(new Vector3(0f, -0.5f, 0f)) - f.Root.Transform.Position, fwd);
        float l = Foot("Body/LegL/Knee/Shin"), r = Foot("Body/LegR/Knee/Shin");
        // A negative product means one foot is in front of the body and the other behind. Feet at
        // 0.35 and -0.35 give -0.12 and a gap of 0.7, and pass.
        Assert.True(l * r < 0f && MathF.Abs(l - r) > 0.6f, $"feet at {l} and {r}");
    }

    [Fact]
    public void A_shot_blinks_the_muzzle_flash_and_kicks_the_rifle_which_then_settles()
    {
        using var f = new Figure();
        Drive(f.Anim, "3 Attack");
        // Waits for the raised rifle to come to rest, because the kick and the return are both
        // measured from this position.
        f.World.StepFrames(30);
        var flash = f.Part(Muzzle).Object;
        var rifle = f.Part("Body/Torso/Rifle");
        Assert.False(flash.ActiveSelf);
        var rest = rifle.LocalPosition;
        // The flash object lights within the call itself, but the kick reaches the rifle only with
        // the next frame.
        f.Pose.Flash();
        Assert.True(flash.ActiveSelf);
        f.World.StepFrames(1);
        Assert.True(rifle.LocalPosition.Z < rest.Z - 0.02f);
        f.World.StepFrames(10);
        Assert.False(flash.ActiveSelf);
        Assert.Equal(rest.Z, rifle.LocalPosition.Z, 3);
    }

    [Fact]
    public void Every_body_part_collider_is_flesh_on_layer_13_and_hurts_its_own_soldier_the_head_most()
    {
        using var f = new Figure();
        // Beside the body parts the enemy carries its auto-assist box, which is no body part.
        var all = f.Root.GetAllInChildren<Collider>();
        // Single also fails when the box is missing or doubled, so the count of eight below covers
        // body parts alone.
        var box = Assert.Single(all, c => c.Object.Name == "ColliderToDetect");
        Assert.Null(box.Object.Get<LocationDamage>());
        var colliders = all.Where(c => c != box).ToList();
        Assert.Equal(8, colliders.Count);
        var ai = f.Root.Get<AI>();
        // Both start at zero, so a figure without a Skull collider fails the final comparison.
        float head = 0f, most = 0f;
        foreach (var c in colliders)
        {
            Assert.Equal(13, c.Object.Layer);
            Assert.Equal("Flesh", c.Object.Tag);
            var part = c.Object.Get<LocationDamage>()!;
            // Each part must lead to the brain of its own root, or a hit on it would be credited
            // elsewhere.
            Assert.Same(ai, part.AIComponent);
            if (c.Object.Name == "Skull") head = part.damageMultiplier;
            else most = Math.Max(most, part.damageMultiplier);
        }
        Assert.True(head > most);
    }

    [Fact]
    public void The_body_parts_colliders_follow_the_pose_so_a_lying_soldier_is_shot_low()
    {
        using var f = new Figure();
        // The ray starts 3 behind the figure at chest height and runs 6 along +Z, crossing the
        // spot where it stands.
        var chestHigh = f.Root.Transform.Position + new Vector3(0f, 1.2f, -3f);
        var mask = Layers.Of(13);
        // The hit on the standing figure shows that the ray is well placed, which gives the later
        // miss its meaning.
        Assert.True(f.World.Physics.CastRay(chestHigh, Vector3.UnitZ, 6f, mask));
        Drive(f.Anim, "Death 100");
        f.World.RunFor(1.5f);
        Assert.False(f.World.Physics.CastRay(chestHigh, Vector3.UnitZ, 6f, mask));
        // Looks down from 2 above the fallen chest. A hit proves that the colliders moved with the
        // body and were not simply switched off by the death.
        Assert.True(f.World.Physics.CastRay(f.At("Body/Torso/Chest") + new Vector3(0f, 2f, 0f), VectorX.Down, 3f, mask));
    }

    [Theory]
    [InlineData("soldier_enemy", true, 2)]
    [InlineData("soldier_ally", false, 1)]
    public void Each_side_dresses_differently_and_is_told_apart_by_the_brain_and_the_damage(string template, bool enemy, int faction)
    {
        using var f = new Figure(template);
        Assert.Equal(enemy, f.Root.Get<AI>()!.isEnemy);
        // The brain and the damage component each keep their own isEnemy, and the two have to
        // agree.
        Assert.Equal(enemy, f.Root.Get<CharacterDamage>()!.isEnemy);
        Assert.Equal(faction, f.Root.Get<AI>()!.factionNum);
        using var other = new Figure(enemy ? "soldier_ally" : "soldier_enemy");
        var vest = f.Part("Body/Torso/Vest").Object.Get<Ridgeline.Platform.Rendering.MeshRenderer>()!.Colour;
        var otherVest = other.Part("Body/Torso/Vest").Object.Get<Ridgeline.Platform.Rendering.MeshRenderer>()!.Colour;
        Assert.NotEqual(vest, otherVest);
    }

    [Fact]
    public void The_test_ranges_figures_are_soldiers_that_keep_their_health_and_roles()
    {
        using var world = TestWorld.Create(scenes: TestWorld.GameScenes(), withStore: false);
        world.LoadSceneNow("TestRange");
        world.StepFrames(2);
        // Enemy1 has 150 health where the other two have 100, so a value set for one figure in the
        // scene must survive.
        foreach (var (name, hp, enemy) in new[] { ("Enemy1", 150f, true), ("Enemy2", 100f, true), ("Teammate", 100f, false) })
        {
            var o = world.Find(name)!;
            Assert.NotNull(o.Get<SoldierFigure>());
            Assert.Equal(hp, o.Get<CharacterDamage>()!.hitPoints);
            Assert.Equal(enemy, o.Get<AI>()!.isEnemy);
            // The brains are not stopped in this test, so Idle is what they and the animator reach
            // together after two frames.
            Assert.Equal("Idle", o.Get<Animator>()!.CurrentStateName);
        }
        var mate = world.Find("Teammate")!;
        Assert.True(mate.Get<AI>()!.followOnUse);
        Assert.NotNull(mate.Get<CapsuleCollider>());
        Assert.Equal("Flesh", mate.Tag);
    }
}
