/*
 * Follows a won mission from the last kill to the paid reward, using a MissionFixture that each
 * test creates and disposes of itself. Preferences are written before Launch, because the progress
 * texts are filled from them at the start. A test then either kills the enemies and waits through
 * the celebration, or calls CompleteFunction to go straight to the complete panel. Unlocking,
 * payment and the next level number come with that panel, so the store is checked after it.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

public class SuccessTests
{
    [Fact]
    public void Winning_the_highest_level_celebrates_shows_the_complete_panel_then_unlocks_and_pays()
    {
        using var fx = new MissionFixture(enemies: new[] { 12 });
        fx.Store.SetInt(PrefKeys.UnlockedLevel(1), 4);
        fx.Store.SetInt(PrefKeys.ScoreCoins, 100);
        fx.Store.SetInt(PrefKeys.Diamond, 5);
        fx.Store.SetInt(PrefKeys.EquippedTeammate, 2);
        // With 4 stored as unlocked, level index 4 is the highest one open, the only case in this
        // class where winning raises the stored number.
        var gs = fx.Launch(Modes.Dockyard, 4);
        gs.TotalNumberOfHeadshots = 3;
        gs.TotalNumberOfCoinsPickedUp = 4;

        fx.Kill(12);
        fx.Step();
        Assert.False(gs.PlayerCanvas!.Get<Canvas>()!.Enabled);
        var celebration = gs.CelebrationPrefab[0]!;
        // The 4.9 s here and the 0.2 s below stand on either side of the 5 s wait before the
        // celebration.
        fx.Run(4.9f);
        Assert.False(celebration.ActiveSelf);
        fx.Run(0.2f);
        Assert.True(celebration.ActiveSelf);
        Assert.False(gs.GamePlayCanvas!.Get<Canvas>()!.Enabled);
        Assert.Equal(1f, gs.Get<Ridgeline.Platform.Audio.SoundSource>()!.Volume);
        // The mate shown follows the equipped number stored above, 2, and the others stay hidden.
        Assert.True(celebration.Transform.Find("Mate2")!.Object.ActiveSelf);
        Assert.False(celebration.Transform.Find("Mate0")!.Object.ActiveSelf);
        fx.Run(5.2f);

        Assert.True(gs.MissionAccomplishedPanel!.ActiveSelf);
        Assert.False(gs.Fire1!.ActiveSelf);
        Assert.True(gs.GamePlayCanvas.Get<Canvas>()!.Enabled);
        Assert.False(fx.Counter.Enabled);
        // Progress texts are filled with the values from before this win...
        Assert.Equal("5/20", fx.Text("UI/Complete/Victory"));
        // The level in play counts as reached: 4 unlocked gives 5 of 20, or 25%. After the unlock
        // it would read 6, so this also shows that the texts are filled first.
        Assert.Equal("25%", fx.Text("UI/Complete/Percent"));
        Assert.Equal("WAREHOUSE", fx.Text("UI/Complete/Mission"));
        // ...then the level is unlocked and the reward paid on the level's number, not the kills made.
        Assert.Equal(5, fx.Store.GetInt(PrefKeys.UnlockedLevel(1)));
        Assert.Equal(5, fx.Store.GetInt(PrefKeys.LevelNumber));
        // 12 kills at 50, 3 headshots at 25 and 4 coins at 10 make 600 + 75 + 40 = 715, added to
        // the 100 stored before the launch.
        Assert.Equal(715, gs.Score);
        Assert.Equal(815, fx.Store.GetInt(PrefKeys.ScoreCoins));
        // A win adds 10 diamonds to the 5 stored at the start.
        Assert.Equal(15, fx.Store.GetInt(PrefKeys.Diamond));
        Assert.Equal("x 12", fx.Text("UI/Complete/KillCount"));
        Assert.Equal("600", fx.Text("UI/Complete/KillReward"));
        Assert.Equal("75", fx.Text("UI/Complete/HeadReward"));
        Assert.Equal("40", fx.Text("UI/Complete/CoinReward"));
        Assert.Equal("715", fx.Text("UI/Complete/Total"));

        // Nothing pays twice, however long the panel stays.
        fx.Run(10f);
        Assert.Equal(815, fx.Store.GetInt(PrefKeys.ScoreCoins));
        Assert.Equal(5, fx.Store.GetInt(PrefKeys.UnlockedLevel(1)));
    }

    [Fact]
    public void Replaying_an_older_level_unlocks_nothing_but_pays_in_full()
    {
        using var fx = new MissionFixture(enemies: new[] { 2 });
        fx.Store.SetInt(PrefKeys.UnlockedLevel(2), 7);
        var gs = fx.Launch(Modes.GunStrike, 3);
        // Nobody has been killed here, yet the level's 2 enemies are paid at 50 each, which gives
        // the 100 coins below.
        gs.CompleteFunction();
        Assert.Equal(7, fx.Store.GetInt(PrefKeys.UnlockedLevel(2)));
        Assert.Equal(100, fx.Store.GetInt(PrefKeys.ScoreCoins));
        // The next level to play moves on to 4 even though the unlocked number stays at 7.
        Assert.Equal(4, fx.Store.GetInt(PrefKeys.LevelNumber));
    }

    [Fact]
    public void The_skip_button_shows_the_panel_a_tenth_later_and_the_timed_skip_then_does_nothing()
    {
        using var fx = new MissionFixture(enemies: new[] { 1 });
        var gs = fx.Launch(Modes.Dockyard, 0);
        fx.Kill(1);
        fx.Run(5.1f);
        var celebration = gs.CelebrationPrefab[0]!.Get<CelebrationScript>()!;
        fx.Run(1f);
        // Pressed about 1 s into the celebration, well before its timed end; the 0.15 s below
        // cover the tenth of a second until the panel.
        celebration.Skip();
        Assert.False(gs.CelebrationPrefab[0]!.Transform.Find("Canvas")!.Object.ActiveSelf);
        fx.Run(0.15f);
        Assert.True(gs.MissionAccomplishedPanel!.ActiveSelf);
        Assert.Equal(10, fx.Store.GetInt(PrefKeys.Diamond));
        // Runs past the moment of the timed skip. The diamonds would read 20 if the panel's work
        // were done a second time.
        fx.Run(5f);
        Assert.Equal(10, fx.Store.GetInt(PrefKeys.Diamond));
    }

    /// <summary>
    /// The last column is the scene's own delay before TimeToOnCompletePanel starts to count; the
    /// panel is checked 0.1 s before and 0.1 s after their sum.
    /// </summary>
    [Theory]
    [InlineData("Sniper", Modes.Sniper, 3f)]
    [InlineData("CoverFire", Modes.CoverFire, 0.1f)]
    public void The_sniper_and_cover_fire_scenes_skip_the_celebration(string scene, string mode, float first)
    {
        using var fx = new MissionFixture(enemies: new[] { 1 });
        var gs = fx.Launch(mode, 0);
        Assert.Equal(scene, fx.World.Scene.Name);
        fx.Kill(1);
        fx.Run(first + gs.TimeToOnCompletePanel - 0.1f);
        Assert.False(gs.MissionAccomplishedPanel!.ActiveSelf);
        fx.Run(0.2f);
        Assert.True(gs.MissionAccomplishedPanel.ActiveSelf);
        Assert.False(gs.CelebrationPrefab[0]!.ActiveSelf);
    }

    /// <summary>
    /// The figure is the unlocked number plus one over the map's levels, and it is not held at 100:
    /// Dockyard 3/20 = 15%, GunStrike 21/20 = 105%, Sniper 11/10 = 110%, CoverFire 6/5 = 120%.
    /// </summary>
    [Theory]
    [InlineData(Modes.Dockyard, 2, "15%")]     // single precision 15.000001 prints as 15
    [InlineData(Modes.Sniper, 2, "30%")]
    [InlineData(Modes.CoverFire, 0, "20%")]
    [InlineData(Modes.GunStrike, 20, "105%")]  // after the last level was won
    [InlineData(Modes.Sniper, 10, "110%")]
    [InlineData(Modes.CoverFire, 5, "120%")]
    public void The_map_percentage_is_a_plain_number(string mode, int unlocked, string text)
    {
        using var fx = new MissionFixture();
        fx.Store.SetInt(PrefKeys.UnlockedLevel(Modes.MapOf(mode)), unlocked);
        fx.Launch(mode, 0);
        Assert.Equal(text, fx.Text("UI/Complete/Percent"));
        Assert.Equal(text, fx.Text("UI/Pause/Percent"));
    }

    [Fact]
    public void In_GunStrike_the_total_reads_against_fifty_while_its_bar_eases_against_thirty_five()
    {
        using var fx = new MissionFixture();
        // The four numbers add up to 20, so neither the 18 in the text nor the 12 behind the bar
        // is their plain sum; changing one of them means working out both again.
        fx.Store.SetInt(PrefKeys.UnlockedLevel(1), 6);
        fx.Store.SetInt(PrefKeys.UnlockedLevel(2), 9);
        fx.Store.SetInt(PrefKeys.UnlockedLevel(3), 2);
        fx.Store.SetInt(PrefKeys.UnlockedLevel(4), 3);
        var gs = fx.Launch(Modes.GunStrike, 0);
        Assert.Equal("18/50", fx.Text("UI/Complete/TotalProgress"));
        Assert.Equal(18f / 50f, fx.Obj("UI/Pause/TotalBar").Get<Image>()!.Fill, 4);

        gs.CompleteFunction();
        // The bar is still empty at 6.4 s and has 8 s more to ease. It only approaches its target,
        // so the comparison is to two decimals.
        fx.Run(6.4f);
        Assert.Equal(0f, gs.CompletePanelTotalProgressBar!.Fill);
        fx.Run(8f);
        Assert.Equal(12f / 35f, gs.CompletePanelTotalProgressBar.Fill, 2);
        // The mission's own bar counts the level in play: 9 unlocked gives 10 of 20.
        Assert.Equal(10f / 20f, gs.CompletePanelMissionPercentageBar!.Fill, 2);
    }

    [Fact]
    public void The_complete_panel_switches_the_fog_off()
    {
        using var fx = new MissionFixture();
        var gs = fx.Launch(Modes.Dockyard, 0);
        // Switched on after the launch, so only CompleteFunction can be what switches it off.
        RenderSettings.Fog = true;
        gs.CompleteFunction();
        Assert.False(RenderSettings.Fog);
    }

    [Fact]
    public void The_count_up_runs_in_steps_of_five_and_ends_on_each_figure()
    {
        using var fx = new MissionFixture();
        fx.Launch(Modes.Dockyard, 0);
        var panel = fx.World.CreateObject("Result");
        // The panel stays inactive until the counter has its texts, because it starts counting
        // from the figures they hold once the panel is switched on.
        panel.SetActive(false);
        Text T(string name, string value)
        {
            var t = fx.World.CreateObject(name, panel.Transform).Add<Text>();
            t.String = value;
            return t;
        }
        var counter = panel.Add<CompleteCounter>();
        counter.KillText = T("Kill", "600");
        counter.HeadshotText = T("Head", "0");
        counter.CoinText = T("Coin", "42");   // not a multiple of 5: the last step lands on it
        counter.TotalText = T("Total", "n/a"); // not a number: counts as 0 rather than failing
        var sound = panel.Add<Ridgeline.Platform.Audio.SoundSource>();

        panel.SetActive(true);
        fx.Step();
        Assert.Equal("5", counter.KillText.String);
        Assert.Equal("0", counter.HeadshotText.String);
        // 600 in steps of 5 takes 120 frames, so 200 is enough for the longest figure; 42 takes
        // eight steps to 40 and a ninth to 42.
        fx.Step(200);
        Assert.Equal("600", counter.KillText.String);
        Assert.Equal("42", counter.CoinText.String);
        Assert.Equal("n/a", counter.TotalText.String);
        // The counter switches its sound off once every figure has been reached, so the sound does
        // not outlast the count.
        Assert.False(sound.Enabled);
    }
}
