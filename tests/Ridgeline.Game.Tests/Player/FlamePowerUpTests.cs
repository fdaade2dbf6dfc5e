/*
 * These tests play the flamethrower power-up in the Dockyard scene by stepping a world at 60
 * frames a second and reading the HUD objects that FlamerScript.instance exposes. The constructor
 * loads the scene and sends the enemies away; each test then charges the power-up, clicks its real
 * buttons and checks labels, weapon slots and flags at chosen moments. Most checks come in pairs
 * just before and just after an expected change, so the running times between them matter.
 * Time.Scale is static and shared with the panel code, which is why Dispose restores it.
 */
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Player;

/// <summary>
/// The flamethrower power-up on the mission HUD: its 30 s charge, the burst that lends the flamethrower and gives the
/// previous gun back, the panel that pauses the game, and its rewards.
/// </summary>
public sealed class FlamePowerUpTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World _world;

    public FlamePowerUpTests()
    {
        _world = RealMissionWorld.Create();
        _world.LoadSceneNow("Dockyard_NewEnv");
        _world.Step(Frame);
        // The charge runs on its own clock: the level's soldiers are sent away so that an idle player lives through it.
        foreach (var soldier in _world.FindAll<CharacterDamage>().Where(c => c.isEnemy).ToList()) soldier.Object.SetActive(false);
        Assert.True(FlamerScript.instance.IsPresent());
    }

    public void Dispose()
    {
        // An open panel leaves the scale at 0, and the value is static, so a test that failed with
        // the panel open would freeze time for the tests after it.
        Time.Scale = 1f;
        _world.Dispose();
    }

    /// <summary>
    /// The helpers look everything up again on each use, so they follow the static instance when a
    /// scene load replaces it.
    /// </summary>
    FlamerScript Flamer => FlamerScript.instance!;
    PlayerWeapons Weapons => Flamer.WeaponScr!;
    WeaponBehavior FlameGun => Weapons.BehaviourOf(FlamerScript.FlamerSlot)!;
    Button OpenButton => Flamer.FlamerPanelOpenBtn!.Get<Button>()!;
    string Label => Flamer.RemainingTime!.String;

    /// <summary>
    /// The extra 0.05 s is three frames of margin, so that rounding in the summed frame times
    /// cannot leave the charge just short of 30 s.
    /// </summary>
    void ChargeFully() => _world.RunFor(30.05f);

    [Fact]
    public void The_charge_counts_down_from_00_29_without_a_leading_zero_to_Ready_and_fills_to_0_99()
    {
        // The two buttons trade places: while charging, the panel can be opened and the burst
        // button is hidden; once ready, it is the other way round.
        Assert.True(OpenButton.Enabled);
        Assert.False(Flamer.FlamerButtonInner!.ActiveSelf);
        // Only changes of the label are recorded, so the list is the exact sequence a player sees,
        // and a skipped or repeated second would break the comparison.
        var seen = new List<string> { Label };
        for (int i = 0; i < 31 * 60; i++)
        {
            _world.Step(Frame);
            if (Label != seen[^1]) seen.Add(Label);
        }
        var expected = new List<string> { "00:30" };
        // Plain concatenation gives "00:9" and not "00:09", which is the format the label uses.
        for (int left = 29; left >= 1; left--) expected.Add("00:" + left);
        expected.Add("Ready");
        Assert.Equal(expected, seen);
        Assert.Contains("00:9", seen);

        Assert.Equal(0.99f, Flamer.val, 4);
        Assert.Equal(0.99f, Flamer.Filler!.Fill, 4);
        Assert.True(Flamer.FlamerButtonInner.ActiveInScene);
        Assert.False(OpenButton.Enabled);

        // Ready for good: no further counting.
        _world.RunFor(3f);
        Assert.Equal(0.99f, Flamer.val, 4);
        Assert.Equal("Ready", Label);
    }

    [Fact]
    public void A_burst_lends_the_flamethrower_for_5_s_of_flame_and_gives_the_previous_gun_back_with_60_and_999()
    {
        ChargeFully();
        int previous = Weapons.currentWeapon;
        Assert.NotEqual(FlamerScript.FlamerSlot, previous);
        var fire = Flamer.FireTouch!;
        Assert.True(fire.Enabled);

        Flamer.FlamerButtonInner!.Get<Button>()!.Click();
        Assert.False(fire.Enabled);
        Assert.True(FlameGun.haveWeapon);
        _world.RunFor(1.4f);
        // At 1.4 s the gun is already in hand but the flame is not yet lit. The flame starts
        // between 1.4 s and 1.6 s and stops between 6.4 s and 6.6 s, which gives the 5 s.
        Assert.Equal(FlamerScript.FlamerSlot, Weapons.currentWeapon);
        Assert.False(Flamer.flag);
        _world.RunFor(0.2f); // 1.6 s: the flame burns
        Assert.True(Flamer.flag);
        Assert.True(FlameGun.FirePrefab!.ActiveInScene);

        // Pressing again mid-burst changes nothing: the gun given back stays the one held before.
        Flamer.FlamerButtonInner.Get<Button>()!.Click();
        // The second press came at 1.6 s. Had it restarted the burst, the flame would still be
        // burning at 6.6 s, and the gun remembered for the return would be the flamethrower
        // itself.
        _world.RunFor(4.8f); // 6.4 s
        Assert.True(Flamer.flag);
        _world.RunFor(0.2f); // 6.6 s
        Assert.False(Flamer.flag);
        Assert.True(fire.Enabled);
        Assert.False(FlameGun.FirePrefab.ActiveSelf);

        // The flame's end only starts the change back; the extra time lets the previous gun be
        // drawn before it is checked.
        _world.RunFor(2f);
        Assert.Equal(previous, Weapons.currentWeapon);
        var gun = Weapons.BehaviourOf(previous)!;
        Assert.Equal(60, gun.bulletsLeft);
        Assert.Equal(999, gun.ammo);
        Assert.False(Flamer.IsBursting);
        // Still ready: the power-up can be used again at once.
        Assert.True(Flamer.FlamerButtonInner.ActiveInScene);
    }

    [Fact]
    public void Away_from_the_flamethrower_mid_burst_no_flame_runs_until_it_is_back_and_the_burst_still_ends_on_time()
    {
        ChargeFully();
        int previous = Weapons.currentWeapon;
        Flamer.FlamerButtonInner!.Get<Button>()!.Click();
        _world.RunFor(1.6f);
        Assert.True(Flamer.flag);

        Weapons.PickupGunWork2(previous);
        _world.RunFor(0.8f); // 2.4 s
        Assert.Equal(previous, Weapons.currentWeapon);
        var gun = Weapons.BehaviourOf(previous)!;
        // Both hit records are cleared after the switch has finished, so a collider found a second
        // later could only come from a ray cast in between.
        FlameGun.hit2 = default;
        gun.hit2 = default;
        _world.RunFor(1f); // 3.4 s
        // The flame ray ran neither from the flamethrower put away nor from the gun in hand.
        Assert.Null(FlameGun.hit2.Collider);
        Assert.Null(gun.hit2.Collider);

        Weapons.PickupGunWork2(FlamerScript.FlamerSlot);
        _world.RunFor(0.8f); // 4.2 s
        Assert.Equal(FlamerScript.FlamerSlot, Weapons.currentWeapon);
        // The flame resumes by itself once the flamethrower is drawn again, with no new press.
        Assert.NotNull(FlameGun.hit2.Collider);

        // The steps since the press add up to 1.6 + 0.8 + 1 + 0.8 + 2.4 = 6.6 s, so the time spent
        // with the other gun is not added to the burst.
        _world.RunFor(2.4f); // 6.6 s
        Assert.False(Flamer.flag);
    }

    [Fact]
    public void The_open_panel_stops_the_charge_and_closing_it_without_the_reward_lets_it_run_on()
    {
        _world.RunFor(5.05f);
        // Remaining time is rounded up: a little under 25 s is left, which shows as 25. After
        // another 1.05 s a little under 24 s is left, which shows as 24.
        Assert.Equal("00:25", Label);
        OpenButton.Click();
        Assert.True(Flamer.FlamerBuyPanel!.ActiveInScene);
        Assert.Equal(0f, Time.Scale);
        _world.RunFor(10f);
        Assert.Equal("00:25", Label);

        Flamer.FlamerBuyPanel.Transform.Find("Close")!.Object.Get<Button>()!.Click();
        Assert.False(Flamer.FlamerBuyPanel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        _world.RunFor(1.05f);
        Assert.Equal("00:24", Label);
        Assert.Equal(0, Progress.Current.GetGunBought(FlamerScript.FlamerSlot));
    }

    [Fact]
    public void The_panel_reward_makes_the_flamethrower_owned_for_good_and_hands_it_over()
    {
        OpenButton.Click();
        Flamer.FlamerBuyPanel!.Transform.Find("Get")!.Object.Get<Button>()!.Click();
        Assert.Equal(1, Progress.Current.GetGunBought(FlamerScript.FlamerSlot));
        // The key is spelled out here to check that ownership reaches the store under that exact
        // name, not just the progress object in memory.
        Assert.Equal(1, _world.Store!.GetInt("GunBought16"));
        Assert.False(Flamer.FlamerBuyPanel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        _world.RunFor(1f);
        Assert.Equal(FlamerScript.FlamerSlot, Weapons.currentWeapon);
        Assert.True(FlameGun.FlamerButton!.ActiveSelf);
    }

    [Fact]
    public void The_flamer_reward_readies_the_air_strike_of_the_same_scene()
    {
        var strike = SpawnAirStrike.instance!;
        // A scale other than 1 is set first, so that the reset by the reward can be seen.
        Time.Scale = 0.3f;
        Flamer.GiveFlamerReward();
        Assert.True(strike.flag);
        Assert.Equal(1f, Time.Scale);

        // A reload brings new components; the statics follow them instead of the destroyed ones.
        _world.LoadSceneNow("GunStrike");
        _world.Step(Frame);
        // The old strike was kept in a local variable to show that the static now points at a
        // different, living component.
        Assert.NotSame(strike, SpawnAirStrike.instance);
        Assert.True(SpawnAirStrike.instance.IsPresent());
        Assert.True(FlamerScript.instance.IsPresent());
    }
}
