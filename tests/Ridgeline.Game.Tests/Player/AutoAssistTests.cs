using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Tests.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The auto-assist box of the shipped TestRange's chaser, following the "AutoAssist" setting.</summary>
public class AutoAssistTests
{
    static World Range(PreferenceStore store) => TestRangeSoldierTests.Range(store);

    static List<BoxCollider> Boxes(World w) =>
        w.FindAll<EnablingOfCollidersToDetect>().Select(e => e.Object.Get<BoxCollider>()!).ToList();

    [Fact]
    public void The_boxes_are_on_for_a_fresh_install_and_follow_every_change_next_frame_later_enemies_too()
    {
        var store = PreferenceStore.InMemory();
        using var world = Range(store);
        Assert.False(store.HasKey(PrefKeys.AutoAssist));
        var boxes = Boxes(world);
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b => Assert.True(b.Enabled));

        store.SetInt(PrefKeys.AutoAssist, 1);
        world.StepFrames(1);
        Assert.All(Boxes(world), b => Assert.False(b.Enabled));

        var later = Template.Load("chaser").Instantiate(world, new Vector3(-10, 0, 10));
        world.StepFrames(1);
        Assert.False(later.Transform.Find("ColliderToDetect")!.Object.Get<BoxCollider>()!.Enabled);

        store.SetInt(PrefKeys.AutoAssist, 0);
        world.StepFrames(1);
        Assert.All(Boxes(world), b => Assert.True(b.Enabled));
    }

    [Fact]
    public void The_crosshair_meets_the_box_beside_the_body_while_shots_pass_it_to_the_body()
    {
        using var world = Range(PreferenceStore.InMemory());
        var chaser = world.Find("Chaser")!;
        chaser.Get<Enemies>()!.Isplaying = false;
        chaser.Get<Enemies>()!.SetChaserState(false);
        var at = chaser.Transform.Position + new Vector3(0, 1.0f, 0);
        var from = at - chaser.Transform.Forward * 6f;
        var dir = Vector3.Normalize(at - from);
        int crosshairMask = ~Layers.Of(FPSPlayer.CrosshairIgnoreLayer);
        int bulletMask = world.FindFirst<WeaponBehavior>()!.bulletMask;
        world.Physics.SyncTransforms();

        Assert.True(world.Physics.CastRay(from, dir, 20f, out var aim, crosshairMask));
        Assert.Equal("ColliderToDetect", aim.Collider.Object.Name);
        Assert.True(world.Physics.CastRay(from, dir, 20f, out var shot, bulletMask));
        Assert.True(IsChasersBody(shot.Collider.Object), shot.Collider.Object.Path);

        // Beside the body: inside the box, clear of the body.
        var side = chaser.Transform.Right * 0.75f;
        Assert.True(world.Physics.CastRay(from + side, dir, 20f, out var nearMiss, crosshairMask));
        Assert.Equal("ColliderToDetect", nearMiss.Collider.Object.Name);
        Assert.False(world.Physics.CastRay(from + side, dir, 7f, out var through, bulletMask) && IsChasersBody(through.Collider.Object));
    }

    static bool IsChasersBody(SceneObject o) => o.Name != "ColliderToDetect" && o.GetInParent<Enemies>() != null;

    [Fact]
    public void AutoDetection_lists_what_is_tagged_Enemy_each_frame_and_falls_back_to_the_main_camera()
    {
        using var world = Range(PreferenceStore.InMemory());
        var detection = world.FindFirst<AutoDetection>()!;
        Assert.NotNull(detection.displayCamera);
        int before = detection.Targets.Count;
        Assert.Equal(world.FindAllWithTag("Enemy").Count, before);
        world.Find("Chaser")!.SetActive(false);
        world.StepFrames(1);
        Assert.Equal(before - 1, detection.Targets.Count);
    }
}
