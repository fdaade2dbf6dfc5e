/*
 * Checks, in real mission scenes, that buying talents brings up the talent bar in the next mission
 * and not in the one after. One test writes the purchase to the store by hand, the other buys
 * through the menu's buttons. Both then launch a mission and read the bar through Bar and Items,
 * from the one world that the class holds and disposes.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>The talent bar of the real mission scenes: once after a purchase, for 5 s, one item per talent bought.</summary>
public sealed class TalentBarTests : IDisposable
{
    readonly World _world = RealMissionWorld.Create();
    public void Dispose() => _world.Dispose();

    ShowTalentBarOnStart Bar() => _world.FindAll<ShowTalentBarOnStart>().Single();

    /// <summary>
    /// Draws each slot by its own flag, x for active and - for inactive, so the items can be read
    /// even while the bar is hidden; two talents of six give "xx----".
    /// </summary>
    static string Items(ShowTalentBarOnStart bar) => string.Concat(bar.TalentItems.Select(o => o!.ActiveSelf ? 'x' : '-'));

    [Theory]
    [InlineData("Dockyard_NewEnv", 3)]
    [InlineData("GunStrike", 1)]
    [InlineData("Sniper", 6)]
    [InlineData("CoverFire", 2)]
    public void The_mission_after_a_purchase_shows_the_bar_with_one_item_per_talent_for_5_s_and_the_next_shows_none(string scene, int talents)
    {
        _world.Store!.SetInt(PrefKeys.TalentsNumber, talents);
        _world.Store.SetInt(PrefKeys.IsShowTalent, 1);
        _world.LaunchLevel(scene, 0);

        var bar = Bar();
        if (scene == "Sniper")
        {
            // The HUD is hidden through the intro; the bar waits for the briefing's play button.
            Assert.False(bar.TalentBar!.ActiveSelf);
            // Still 1 here, because showing the bar uses the flag up, not loading the scene.
            Assert.Equal(1, _world.Store.GetInt(PrefKeys.IsShowTalent));
            Briefing.Play(_world);
        }
        Assert.Equal(0, _world.Store.GetInt(PrefKeys.IsShowTalent));
        Assert.True(bar.TalentBar!.ActiveInScene);
        Assert.True(bar.Get<Canvas>()!.Enabled, "the bar is up but its HUD is hidden");
        Assert.Equal(new string('x', talents) + new string('-', 6 - talents), Items(bar));
        // The two runs bracket the 5 s: still up at 4.8 s, gone by 5.1 s.
        _world.RunFor(4.8f);
        Assert.True(bar.TalentBar.ActiveSelf);
        _world.RunFor(0.3f);
        Assert.False(bar.TalentBar.ActiveSelf);

        _world.LaunchLevel(scene, 0);
        Assert.False(Bar().TalentBar!.ActiveSelf);
        Assert.Equal("------", Items(Bar()));
    }

    [Fact]
    public void Talents_bought_in_the_menu_show_in_the_next_mission_only()
    {
        // Pays for exactly two upgrades: no coins are left afterwards and two slots light up.
        _world.Store!.SetInt(PrefKeys.ScoreCoins, 2000);
        _world.StartAtMenu();
        Click("TalentsButton");
        Click("UpgradeButton");
        _world.RunFor(2.6f);
        Click("UpgradeButton");
        _world.RunFor(4.6f);
        Click("CloseButton");
        Click("TalentsBack");
        Assert.Equal(0, _world.Store.GetInt(PrefKeys.ScoreCoins));

        _world.LaunchDockyardOneFromMenu();
        var bar = Bar();
        Assert.True(bar.TalentBar!.ActiveInScene);
        Assert.Equal("xx----", Items(bar));

        // Back through the menu, the next mission has no bar.
        _world.LoadSceneNow("Menu");
        _world.Step(1f / 60f);
        _world.LaunchLevel("Dockyard_NewEnv", 0);
        Assert.False(Bar().TalentBar!.ActiveSelf);
    }

    void Click(string name) => _world.ClickButton(name);
}
