/*
 * The gun stand, which swaps guns on display, and the gun holder, which gives a gun for a watched
 * video, are exercised here on real scenes. The first class shares one Dockyard world per test and
 * moves the player in and out of trigger volumes, then clicks the button that the trigger brought
 * up and reads the drawn gun's slot and ammunition. The other two classes use the TestRange scene:
 * one for a holder that works without GameStat, one to check that weapon rays ignore the trigger
 * volumes. In the first two classes the world must run past the inventory's opening delay before a
 * gun can be taken.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The gun stand and gun holder at the first dockyard level's start, played on the shipped scene.</summary>
public sealed class GunRackTests : IDisposable
{
    const float Frame = 1f / 60f;
    const string Unit = "rewarded_test";
    /// <summary>
    /// The scripted videos are handed to the world at creation, so the test decides when a video is
    /// watched or closed.
    /// </summary>
    readonly ScriptedRewardedVideos _videos = new();
    readonly World _world;

    public GunRackTests()
    {
        _world = RealMissionWorld.Create(videos: _videos);
        _world.LoadSceneNow("Dockyard_NewEnv");
        Run(2.6f); // the inventory takes input after two seconds
    }

    public void Dispose() => _world.Dispose();

    void Run(float seconds)
    {
        // Rounding to whole frames keeps a product such as 2.6 × 60 from losing a frame when it
        // lands just under 156.
        for (int i = 0, n = (int)MathF.Round(seconds * 60f); i < n; i++) _world.Step(Frame);
    }

    SceneObject Level => _world.Find("Level1")!;
    /// <summary>
    /// Paths are relative to Level1, and a missing object fails the test here instead of returning
    /// null.
    /// </summary>
    SceneObject At(string path) => Level.Transform.Find(path)!.Object;
    SceneObject PlayerObj => _world.Find("FPS Player")!;
    PlayerWeapons Inventory => _world.Find("FPS Weapons")!.Get<PlayerWeapons>()!;
    SceneObject OfferPanel => GameStat.instance!.GunPanels!;
    Button Watch => GameStat.instance!.gunPanelBtn!.Get<Button>()!;

    /// <summary>Puts the player in the middle of a trigger (or back at the level's start) and lets physics see it.</summary>
    void StandIn(SceneObject? trigger) => _world.StandIn(PlayerObj, Level, trigger);

    (int slot, int left, int reserve) Drawn()
    {
        // Reads the gun actually in hand, so callers first have to let enough frames pass for the
        // draw to finish.
        var wb = Inventory.CurrentWeaponBehaviorComponent!;
        return (Inventory.currentWeapon, wb.bulletsLeft, wb.ammo);
    }

    [Fact]
    public void A_gun_from_the_stand_is_drawn_and_the_gun_taken_before_goes_back_on_display()
    {
        Assert.True(Level.ActiveSelf);
        var gun1 = At("GunStand/Gun1");
        var gun2 = At("GunStand/Gun2");
        var button = At("GunStand/StandCanvas/PickUpButton");
        var model1 = gun1.Transform.Find("Model")!.Object;
        var model2 = gun2.Transform.Find("Model")!.Object;
        Assert.False(button.ActiveSelf);

        StandIn(gun1);
        Assert.True(button.ActiveSelf);
        // Stepping away hides the button but keeps the gun, so a late press still takes it.
        StandIn(null);
        Assert.False(button.ActiveSelf);
        button.Get<Button>()!.Click();
        Run(0.6f);
        // Slot 1 arrives with 30 rounds loaded and no reserve, and its display model is hidden
        // because the player now has it.
        Assert.Equal((1, 30, 0), Drawn());
        Assert.False(model1.ActiveSelf);

        StandIn(gun2);
        Assert.True(button.ActiveSelf);
        button.Get<Button>()!.Click();
        Run(1.5f);
        Assert.Equal((2, 30, 0), Drawn());
        // Taking the second gun shows the first one's model again, so the stand lacks only the gun
        // that was taken last.
        Assert.True(model1.ActiveSelf);
        Assert.False(model2.ActiveSelf);
    }

    void StartAdverts()
    {
        _videos.StartManager(_world, Unit);
        Run(0.05f);
    }

    /// <summary>
    /// The cases differ in how the reward arrives. Without a manager the click alone gives the gun;
    /// Watched gets it from the video; Closed never gets it; in the last case the test calls the
    /// reward itself once the player has left.
    /// </summary>
    public enum Video { NoManager, Watched, Closed, WatchedAfterWalkingOut }

    [Theory]
    [InlineData(Video.NoManager, true)]
    [InlineData(Video.Watched, true)]
    [InlineData(Video.Closed, false)]
    [InlineData(Video.WatchedAfterWalkingOut, true)]
    public void The_holder_offers_its_gun_for_a_watched_video(Video video, bool granted)
    {
        if (video != Video.NoManager) StartAdverts();
        var holder = At("GunHolder");
        int before = Inventory.currentWeapon;
        Assert.False(OfferPanel.ActiveSelf);
        StandIn(holder);
        Assert.True(OfferPanel.ActiveSelf);

        Watch.Click();
        _world.Step(Frame);
        if (video != Video.NoManager) Assert.Equal(Unit, _videos.Showing);
        // The callback is picked up while the video is showing, because the walking-out case needs
        // it after the video has been closed.
        var owed = Ads_Manager.NotifyReward;
        if (video == Video.Watched) _videos.WatchToEnd();
        // The walking-out case also closes the video, so the gun it ends up with can only come
        // from the callback invoked below.
        if (video is Video.Closed or Video.WatchedAfterWalkingOut) _videos.Close();
        Run(0.1f);
        if (video == Video.WatchedAfterWalkingOut)
        {
            // The player walks out first; the reward arrives afterwards.
            StandIn(null);
            Assert.False(OfferPanel.ActiveSelf);
            Assert.NotNull(owed);
            // The offer is closed by now, yet the reward must still hand over the gun: leaving the
            // holder cancels the offer, not a reward already owed.
            owed!();
        }
        Run(1.5f);

        if (granted)
        {
            Assert.Equal((4, 60, 999), Drawn());
            Assert.False(OfferPanel.ActiveSelf);
        }
        else
        {
            Assert.Equal(before, Inventory.currentWeapon);
            Assert.True(OfferPanel.ActiveSelf); // the offer stays open for another try
        }
    }

    /// <summary>
    /// The two values lie on either side of the valid slots, one negative and one far too high.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_holder_naming_no_slot_only_closes_the_offer(int slot)
    {
        var holder = At("GunHolder");
        holder.Get<GunsHolderTrigger>()!.GunIndex = slot;
        int before = Inventory.currentWeapon;
        StandIn(holder);
        // No advert manager is running, so this click would give the gun at once, as in the
        // NoManager case. Only the slot number stands in the way.
        Watch.Click();
        Run(1f);
        Assert.False(OfferPanel.ActiveSelf);
        Assert.Equal(before, Inventory.currentWeapon);
    }

    [Fact]
    public void Leaving_the_holder_closes_the_offer_and_drops_its_listener()
    {
        var holder = At("GunHolder");
        int before = Inventory.currentWeapon;
        StandIn(holder);
        StandIn(null);
        Assert.False(OfferPanel.ActiveSelf);
        // The button can still be clicked from code while its panel is hidden. Without a manager a
        // listener left behind would grant the gun right away, so the unchanged slot shows that it
        // was removed.
        Watch.Click();
        Run(1f);
        Assert.Equal(before, Inventory.currentWeapon);
    }
}

/// <summary>The range's gun holder, which has no mission controller to lend it an offer panel.</summary>
public sealed class RangeGunHolderTests
{
    [Fact]
    public void The_range_holder_opens_its_own_offer_and_gives_its_gun()
    {
        // Static session state is reset first, since this class creates its world directly and
        // must not inherit anything from an earlier test.
        TestSession.Reset();
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.FirstInstall, 1);
        // The player owns and selects guns other than slot 4, so finding slot 4 drawn at the end
        // proves that the holder gave it.
        foreach (var g in new[] { 0, 1 }) store.SetInt(PrefKeys.GunBought(g), 1);
        store.SetInt(PrefKeys.SelectedWeapon, 1);
        using var world = TestWorld.Create(store, TestWorld.GameScenes(), strict: false);
        world.LoadSceneNow("TestRange");
        world.RunFor(2.5f);
        // This is the precondition of the whole test: with no GameStat, the trigger has to use the
        // panel and button it carries itself.
        Assert.Null(GameStat.instance);
        var trigger = world.Find("GunHolder")!.Get<GunsHolderTrigger>()!;
        var panel = trigger.OfferPanel!;
        Assert.False(panel.ActiveSelf);

        // It stands west of the start: strafe left into it.
        world.Controls.Press("Left");
        world.RunFor(0.6f);
        world.Controls.Release("Left");
        // The short run after releasing the key lets the trigger react before the panel is
        // checked.
        world.RunFor(0.2f);
        Assert.True(panel.ActiveSelf);

        trigger.OfferButton!.Get<Button>()!.Click();
        world.RunFor(1.5f);
        var inv = world.Find("FPS Weapons")!.Get<PlayerWeapons>()!;
        Assert.False(panel.ActiveSelf);
        Assert.Equal(4, inv.currentWeapon);
        Assert.Equal((60, 999), (inv.CurrentWeaponBehaviorComponent!.bulletsLeft, inv.CurrentWeaponBehaviorComponent.ammo));
    }
}

/// <summary>The stand's and the holder's volumes are for standing in, not for stopping shots.</summary>
public sealed class GunRackVolumeTests
{
    [Theory]
    [InlineData("GunStand/Gun1")]
    [InlineData("GunStand/Gun2")]
    [InlineData("GunHolder")]
    public void A_shot_passes_through_the_volume(string path)
    {
        TestSession.Reset();
        using var world = TestWorld.Create(PreferenceStore.InMemory(), TestWorld.GameScenes(), strict: false);
        world.LoadSceneNow("TestRange");
        world.Step(1f / 60f);
        var parts = path.Split('/');
        // A single name is looked up among the world's objects; a path of two parts means a child
        // of the first object.
        var volume = parts.Length == 1 ? world.Find(path)! : world.Find(parts[0])!.Transform.Find(parts[1])!.Object;
        var box = volume.Get<BoxCollider>()!;
        // The collider's centre is given in the object's own space, so it is rotated and then
        // added to the position to aim the ray at the middle of the volume.
        var centre = volume.Transform.Position + Vector3.Transform(box.Center, volume.Transform.Rotation);
        // The mask comes from a weapon in the scene, so the ray meets the same layers as a real
        // shot.
        int mask = world.FindFirst<WeaponBehavior>()!.bulletMask;
        // The ray starts 3 units in front of the centre and is 6 long, so it runs through the
        // centre and 3 units beyond.
        var from = centre + new Vector3(0, 0, -3f);
        bool any = world.Physics.CastRay(from, Vector3.UnitZ, 6f, out var hit, mask);
        // Hitting something else on the way is allowed; the test fails only if the volume itself
        // stops the ray.
        Assert.False(any && hit.Collider == box, $"the shot stopped at {path}'s volume");
    }
}
