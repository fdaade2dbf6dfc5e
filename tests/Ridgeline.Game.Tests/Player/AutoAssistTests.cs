/*
 * Steps small game worlds and checks the trigger box "ColliderToDetect" that enemies carry for the
 * crosshair. The box is enabled while the stored AutoAssist value is 0 or absent, and disabled
 * when it is 1. The first tests use the shipped range, a table test instantiates single templates,
 * and the soldier tests build a SoldierRange with a man and a target behind him. A stored change
 * reaches the boxes only when a frame runs, so the tests write the store, step, then read. Several
 * tests compare two ray masks, the crosshair's and the weapon's, which must disagree about the
 * box.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Tests.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The auto-assist boxes of the chaser and the enemy soldiers, following the "AutoAssist" setting.</summary>
public class AutoAssistTests
{
    static World Range(PreferenceStore store) => TestRangeSoldierTests.Range(store);

    /// <summary>
    /// Searches the world again at every call, so enemies instantiated since the last call are
    /// included. A list kept from earlier would miss them.
    /// </summary>
    static List<BoxCollider> Boxes(World w) =>
        w.FindAll<EnablingOfCollidersToDetect>().Select(e => e.Object.Get<BoxCollider>()!).ToList();

    [Fact]
    public void The_boxes_are_on_for_a_fresh_install_and_follow_every_change_next_frame_later_enemies_too()
    {
        var store = PreferenceStore.InMemory();
        using var world = Range(store);
        // The key must be absent here, so that the enabled boxes below come from the missing value
        // and not from a stored 0.
        Assert.False(store.HasKey(PrefKeys.AutoAssist));
        var boxes = Boxes(world);
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b => Assert.True(b.Enabled));

        // The stored value is inverted: 1 turns the assist off and 0 turns it on.
        store.SetInt(PrefKeys.AutoAssist, 1);
        world.StepFrames(1);
        Assert.All(Boxes(world), b => Assert.False(b.Enabled));

        // This chaser appears while the value is already 1, so its box has to read the current
        // setting on its first frame and not wait for a change.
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
        // The ray starts 6 units behind the chaser at a height of 1 and runs along his forward
        // direction, so it enters through his back.
        var from = at - chaser.Transform.Forward * 6f;
        var dir = Vector3.Normalize(at - from);
        // The mask holds every layer except the one the crosshair ignores.
        int crosshairMask = ~Layers.Of(FPSPlayer.CrosshairIgnoreLayer);
        int bulletMask = world.FindFirst<WeaponBehavior>()!.bulletMask;
        // No frame is stepped in this test, so the physics must be brought up to date with the
        // transforms before the rays are cast.
        world.Physics.SyncTransforms();

        Assert.True(world.Physics.CastRay(from, dir, 20f, out var aim, crosshairMask));
        Assert.Equal("ColliderToDetect", aim.Collider.Object.Name);
        Assert.True(world.Physics.CastRay(from, dir, 20f, out var shot, bulletMask));
        Assert.True(IsChasersBody(shot.Collider.Object), shot.Collider.Object.Path);

        // Beside the body: inside the box, clear of the body.
        var side = chaser.Transform.Right * 0.75f;
        Assert.True(world.Physics.CastRay(from + side, dir, 20f, out var nearMiss, crosshairMask));
        Assert.Equal("ColliderToDetect", nearMiss.Collider.Object.Name);
        // From 6 units behind, a length of 7 ends 1 unit past the chaser's position. Hitting
        // nothing, or something other than him, passes; only a hit on his own body fails.
        Assert.False(world.Physics.CastRay(from + side, dir, 7f, out var through, bulletMask) && IsChasersBody(through.Collider.Object));
    }

    /// <summary>
    /// The box hangs under the same Enemies parent as the limbs, so it has to be excluded by name
    /// before the parent search.
    /// </summary>
    static bool IsChasersBody(SceneObject o) => o.Name != "ColliderToDetect" && o.GetInParent<Enemies>() != null;

    [Theory]
    [InlineData("soldier_enemy", true)]
    [InlineData("mission_target", true)]
    [InlineData("mission_patrol", true)]
    [InlineData("mission_hunter", true)]
    [InlineData("chaser", true)]
    [InlineData("bot_enemy", false)]     // the bot match has no auto-assist setting
    [InlineData("soldier_ally", false)]
    [InlineData("teammate_0", false)]
    [InlineData("bot_ally", false)]
    [InlineData("civilian", false)]
    public void Enemies_carry_an_active_box_that_shots_and_sight_leave_out_and_friends_none(string template, bool carries)
    {
        var source = TestWorld.GameScenes();
        using var world = TestWorld.Create(scenes: source, withStore: false);
        var root = source.GetTemplate(template).Instantiate(world);
        var box = root.Transform.Find("ColliderToDetect")?.Object;
        // A missing box and an inactive one count alike as not carrying it.
        Assert.Equal(carries, box != null && box.ActiveInScene);
        if (!carries) return;
        Assert.Equal("Flesh", box!.Tag);
        Assert.True(box.Get<BoxCollider>()!.IsTrigger);
        Assert.NotNull(box.Get<EnablingOfCollidersToDetect>());
        // The mask is read from the weapon template, not written out here, so a change to its
        // layers is tested too.
        int bulletMask = Template.Load("weapon_slot").Instantiate(world).GetInChildren<WeaponBehavior>(true)!.bulletMask;
        // A layer's bits ANDed with a mask give 0 when the mask leaves that layer out. The next
        // two checks do the same for the sight of both sides, and the last one demands the
        // opposite of the crosshair mask.
        Assert.Equal(0, Layers.Of(box.Layer) & bulletMask);
        Assert.Equal(0, Layers.Of(box.Layer) & AI.SearchMaskFor(isEnemy: true));
        Assert.Equal(0, Layers.Of(box.Layer) & AI.SearchMaskFor(isEnemy: false));
        Assert.NotEqual(0, Layers.Of(box.Layer) & ~Layers.Of(FPSPlayer.CrosshairIgnoreLayer));
    }

    // An enemy soldier 8 m ahead of the player, halted where he stands, facing the player; behind him a range target
    // that counts what reaches it. The player's eyes are about 1.9 m up, looking along +Z.
    const string Soldier = """
          - name: Foe
            template: soldier_enemy
            transform: { position: [SIDE, 0, 8], rotation: [0, 180, 0] }
          - name: Backstop
            transform: { position: [0, 1.5, 14], scale: [6, 3, 0.4] }
            components:
              - BoxCollider: {}
              - TargetTrainingHealth: { enabled: false, HP: 100000 }
        """;

    /// <summary>
    /// Owns the player fixture and disposes it; the soldier and the target live in its world.
    /// </summary>
    sealed class SoldierRange : IDisposable
    {
        public readonly PlayerCoreFixture F;
        public readonly CharacterDamage Foe;
        public readonly TargetTrainingHealth Backstop;

        public SoldierRange(float side, int autoAssist)
        {
            // The invariant culture keeps the decimal point. With a comma, 0.6 would become "0,6"
            // and turn the three-number position into four.
            F = new PlayerCoreFixture(Soldier.Replace("SIDE", side.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // Both settings are stored before the run below, so they have taken effect by the time
            // a test gets the range.
            F.Store.SetInt(PrefKeys.AutoAssist, autoAssist);
            F.Store.SetInt(PrefKeys.AutoShoot, 1);
            Foe = F.World.Find("Foe")!.Get<CharacterDamage>()!;
            Foe.Get<AI>()!.Halt();   // stands still; the brain stays enabled, as body-part hits need
            Backstop = F.World.Find("Backstop")!.Get<TargetTrainingHealth>()!;
            F.Run(1f);   // the gun drawn and ready
        }

        public BoxCollider Box => Foe.Object.Transform.Find("ColliderToDetect")!.Object.Get<BoxCollider>()!;
        /// <summary>
        /// Full red with no green counts as red; blue is not looked at.
        /// </summary>
        public bool Red => F.Player.crosshairUiImage!.Colour is { R: 1f, G: 0f };

        /// <summary>Turns the view onto a point over a few frames, as the mouse would.</summary>
        public void LookAt(Vector3 point)
        {
            var look = F.World.FindFirst<SmoothMouseLook>()!;
            for (int k = 0; k < 30; k++)
            {
                // Each pass measures the angle still left between the view and the point, adds it
                // to the look angles and steps a frame, so the next pass corrects what remains.
                // DeltaAngle takes the short way round: from 350 to 10 it is +20, not -340.
                var cam = Camera.Main!.Transform;
                var want = point - cam.Position;
                look.rotationX += MathX.DeltaAngle(Yaw(cam.Forward), Yaw(want));
                look.rotationY += Pitch(want) - Pitch(cam.Forward);
                F.Step();
            }
        }

        /// <summary>
        /// Degrees from +Z towards +X: (0, 0, 1) gives 0 and (1, 0, 0) gives 90.
        /// </summary>
        static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
        /// <summary>
        /// Degrees above the horizontal: (0, 1, 1) gives 45, and a point below the eye gives a
        /// negative angle.
        /// </summary>
        static float Pitch(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * 180f / MathF.PI;

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(0, true)]    // a fresh install reads 0: auto-assist on
    [InlineData(1, false)]
    public void Beside_a_soldier_the_crosshair_meets_his_box_while_the_shots_pass_it_to_what_is_behind(int autoAssist, bool on)
    {
        // 0.6 m to the side: clear of the arm, inside the box.
        using var r = new SoldierRange(0.6f, autoAssist);
        // No spread and no kick: each shot goes where the crosshair is.
        var gun = r.F.Player.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;
        gun.shotSpread = gun.shotSpreadAmt = gun.kickUp = gun.kickSide = 0f;
        int before = r.F.Player.autoShootRequests;   // the first frame meets the box before the setting reaches it
        float health = r.Foe.hitPoints;
        r.F.Step(20);

        Assert.Equal(on, r.Box.Enabled);
        Assert.Equal(on, r.Red);
        Assert.Equal(on, r.F.Player.HPText!.ActiveSelf);
        if (on) Assert.Equal("HP: 100%", r.F.Player.HPText.Get<Text>()!.String);
        // Counted against the value from before the steps, because requests made during the set-up
        // must not pass for new ones.
        Assert.Equal(on, r.F.Player.autoShootRequests > before);
        // Whatever was fired missed the man and went on through his box to the target behind.
        Assert.Equal(health, r.Foe.hitPoints);
        if (on) Assert.True(r.Backstop.HP < 100000f);
        Assert.Equal(0, r.F.World.ErrorCount);
    }

    [Fact]
    public void On_a_soldier_the_box_stands_in_front_of_the_body_for_the_crosshair_and_auto_shoot_still_hurts_the_body()
    {
        using var r = new SoldierRange(0f, 0);
        var chest = r.Foe.Transform.Position + new Vector3(0, 1.2f, 0);
        r.LookAt(chest);
        var cam = Camera.Main!.Transform;
        // The ray below is cast between frames, so the colliders must first match the transforms.
        r.F.World.Physics.SyncTransforms();
        Assert.True(r.F.World.Physics.CastRay(cam.Position, cam.Forward, 20f, out var first, ~Layers.Of(FPSPlayer.CrosshairIgnoreLayer)));
        Assert.Equal("ColliderToDetect", first.Object.Name);

        float health = r.Foe.hitPoints;
        // The box is the first thing on the crosshair's ray, yet the shots leave it out, so the
        // loss of hit points shows that they reached the body.
        r.F.Step(30);
        Assert.True(r.Red);
        Assert.True(r.F.Player.autoShootRequests > 0);
        Assert.True(r.Foe.hitPoints < health, $"hit points {r.Foe.hitPoints} of {health}");
    }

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
        // Exactly one entry goes: an inactive object drops out of the list on the next frame.
        Assert.Equal(before - 1, detection.Targets.Count);
    }
}
