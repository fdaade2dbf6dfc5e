/*
 * Runs the shipped test range and a small helicopter scene to check how enemies are fed into play.
 * On the range, enemies are killed and time is advanced past the replacement delay, then the
 * position of the newcomer tells which spawner sent it. The helicopter test checks that the
 * template releases its rider and then sets its own departure animation.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Characters;

/// <summary>The shipped TestRange's reserve of two spawners, and the helicopter template.</summary>
public class TestRangeReserveTests
{
    [Fact]
    public void Each_killed_enemy_is_replaced_by_a_soldier_from_the_next_spawner_until_the_reserve_runs_out()
    {
        TestSession.Reset();
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.FirstInstall, 1);
        using var world = TestWorld.Create(store, TestWorld.GameScenes(), strict: false);
        world.LoadSceneNow("TestRange");
        world.RunFor(1f);
        // Counts afresh at every call, leaving out the dead, whose bodies may still be in the
        // scene.
        int Soldiers() => world.FindAll<CharacterDamage>().Count(d => d.isEnemy && !d.IsDead);
        Assert.Equal(2, Soldiers());

        // The list is fixed before the damage starts, so the loop does not depend on what the
        // deaths change in the world.
        var enemies = world.FindAll<CharacterDamage>().Where(d => d.isEnemy).ToList();
        foreach (var enemy in enemies) enemy.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, false, false);
        Assert.Equal(0, Soldiers());
        world.RunFor(4.2f);
        // Both deaths fell in one frame: their steps find the same spawner.
        var first = world.FindAll<CharacterDamage>().Where(d => d.isEnemy && !d.IsDead).ToList();
        // Two enemies died but only one came back, near the first spawner's place.
        Assert.InRange(Vector3.Distance(new Vector3(-6, 0, 17), Assert.Single(first).Transform.Position), 0f, 0.5f);

        first[0].ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, false, false);
        world.RunFor(4.2f);
        var second = world.FindAll<CharacterDamage>().Where(d => d.isEnemy && !d.IsDead).ToList();
        Assert.InRange(Vector3.Distance(new Vector3(2, 0, 18), Assert.Single(second).Transform.Position), 0f, 0.5f);

        // Both spawners are used up by now, so this death brings nobody and the reserve object
        // ends without children.
        second[0].ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, false, false);
        world.RunFor(4.2f);
        Assert.Equal(0, Soldiers());
        Assert.Empty(world.Find("EnemyReserve")!.Transform.Children);
    }

    [Fact]
    public void The_helicopter_template_drives_its_own_departure()
    {
        TestSession.Reset();
        // The scene names the game's helicopter template, so the game templates are copied in
        // before the build.
        using var content = new TestContent("heli").CopyGame("templates").Build("Sky").Scene("Sky", """
              - name: Heli
                template: helicopter
                transform: { position: [0, 30, 0] }
                components:
                  - EnemyDrop: { EnemiesToDrop: [ { ref: Heli/Rider } ], TimeToDropFirstEnemy: 1 }
                children:
                  - { name: Rider, active: false, transform: { position: [0, -2, 0] } }
            """);
        using var world = TestWorld.Create(scenes: content.Source(), strict: false);
        world.LoadSceneNow("Sky");
        world.RunFor(1.2f);
        var rider = world.Find("Rider")!;
        // The rider is cut loose from the helicopter but keeps its place in the world: 30 minus
        // its local 2 gives a height of 28.
        Assert.Null(rider.Transform.Parent);
        Assert.Equal(new Vector3(0, 28, 0), rider.Transform.Position);
        world.RunFor(3f);
        Assert.True(world.Find("Heli")!.Get<Animator>()!.GetBool("Heli2"));
    }
}
