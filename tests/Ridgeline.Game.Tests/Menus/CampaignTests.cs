/*
 * Checks the campaign part of the menu: which level buttons are open, the progress figures,
 * choosing a map, and launching a level. MenuFixture supplies the world, the store and a clock.
 * Tests that need saved progress pass load: false, write the store and then load the Menu scene,
 * because the menu shows what it found while loading. Later presses go through the fixture's
 * clicks or straight to the menu's methods, and their effects are read back from the store, the
 * buttons and the current scene.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>
/// Stored levels count from 0 while labels count from 1, so the button "Level3-8" stores 7. An
/// unlock value of n opens n + 1 buttons, up to the size of the map, and marks button n if there is
/// one.
/// </summary>
public class CampaignTests
{
    static bool Usable(SceneObject b) => b.Get<Button>()!.Interactable;
    /// <summary>
    /// The mark, label and lock are found by child position (0, 1 and 2), so reordering a level
    /// button's children breaks these helpers.
    /// </summary>
    static bool Locked(SceneObject b) => b.Transform.GetChild(2).Object.ActiveSelf;
    static bool Marked(SceneObject b) => b.Transform.GetChild(0).Object.ActiveSelf;
    static string Label(SceneObject b) => b.Transform.GetChild(1).Object.Get<Text>()!.String;

    [Fact]
    public void A_fresh_store_opens_only_the_first_level_of_each_map()
    {
        using var m = new MenuFixture();
        var menu = m.Menu;
        int[] counts = { 20, 20, 10, 5 };
        for (int map = 1; map <= 4; map++)
        {
            var buttons = menu.LevelButtonsOf(map);
            Assert.Equal(counts[map - 1], buttons.Count);
            Assert.Equal($"{map}-1", Label(buttons[0]));
            Assert.Equal($"{map}-{counts[map - 1]}", Label(buttons[^1]));
            Assert.True(Usable(buttons[0]) && !Locked(buttons[0]) && Marked(buttons[0]));
            Assert.All(buttons.Skip(1), b => Assert.True(!Usable(b) && Locked(b) && !Marked(b)));
        }
        // The fourth text is a total and the fifth belongs to map 4. The total is 35 because it
        // adds 20, 10 and 5 and leaves out the 20 of map 2.
        Assert.Equal(new[] { "0/20", "0/20", "0/10", "0/35", "0/05" }, menu.ProgressText.Select(t => t.String));
        Assert.All(menu.ProgressBars, b => Assert.Equal(0f, b.Fill));
    }

    [Theory]
    [InlineData(4, 4, 5, 4)]     // the last level of map 4: all open, the mark on the fifth
    [InlineData(2, 30, 20, -1)]  // past the last level: all open, no mark
    [InlineData(1, 25, 20, -1)]
    [InlineData(3, 6, 7, 6)]
    public void The_stored_unlock_opens_buttons_up_to_it(int map, int unlocked, int open, int mark)
    {
        // For example, a stored 6 on map 3 opens buttons 0 to 6, seven in all, and marks button 6.
        // A stored 30 on map 2 opens all 20 and matches no button, so there is no mark.
        using var m = new MenuFixture(load: false);
        m.Store.SetInt(PrefKeys.UnlockedLevel(map), unlocked);
        m.World.LoadSceneNow("Menu");
        var buttons = m.Menu.LevelButtonsOf(map);
        for (int i = 0; i < buttons.Count; i++)
        {
            Assert.Equal(i < open, Usable(buttons[i]));
            Assert.Equal(i >= open, Locked(buttons[i]));
            Assert.Equal(i == mark, Marked(buttons[i]));
        }
        var video = (map switch { 1 => m.Menu.videoBtn1, 2 => m.Menu.videoBtn2, 3 => m.Menu.videoBtn3, _ => m.Menu.videoBtn4 })!;
        // The video button's own switch is off in all these cases, even where it has already been
        // placed on a locked level.
        Assert.False(video.Object.ActiveSelf);
        // Holds for map 3 alone: its mark 6 leaves button 7 locked. On map 4 the mark is on the
        // last button, so there is no next one to carry the video button.
        if (mark >= 0 && mark + 1 < buttons.Count)
        {
            // The video button waits on the first locked level.
            Assert.Same(buttons[mark + 1].Transform, video.Transform.Parent);
            Assert.Equal(System.Numerics.Vector2.Zero, video.Position);
        }
    }

    [Fact]
    public void Progress_texts_count_maps_one_three_and_four_in_the_total()
    {
        using var m = new MenuFixture(load: false);
        m.Store.SetInt(PrefKeys.UnlockedLevel(1), 5);
        m.Store.SetInt(PrefKeys.UnlockedLevel(2), 3);
        m.Store.SetInt(PrefKeys.UnlockedLevel(3), 2);
        m.Store.SetInt(PrefKeys.UnlockedLevel(4), 1);
        m.World.LoadSceneNow("Menu");
        // The total is 5 + 2 + 1 = 8. Counting map 2 as well would give 11.
        Assert.Equal(new[] { "5/20", "3/20", "2/10", "8/35", "1/05" }, m.Menu.ProgressText.Select(t => t.String));
        Assert.Equal(8f / 35f, m.Menu.ProgressBars[3].Fill, 5);
    }

    [Fact]
    public void Pressing_a_map_button_twice_stays_on_that_map_with_a_click_each_time()
    {
        using var m = new MenuFixture();
        m.Click("CampaignButton");
        m.Run(8.1f);
        var sfx = m.Menu.SFX!;
        for (int press = 0; press < 2; press++)
        {
            // The count keeps growing, so it is read before each press. The second press must add
            // its own click and must not close the map again.
            int before = sfx.OneShotCount;
            m.Click("Map2Button");
            Assert.Equal(before + 1, sfx.OneShotCount);
            Assert.Equal(2, m.Store.GetInt(PrefKeys.SelectedMap));
            Assert.NotNull(m.Find("LevelMap2"));
            Assert.Null(m.Find("LevelMap1"));
            Assert.True(m.Find("Map2Button")!.Transform.Find("Selected")!.Object.ActiveSelf);
            Assert.False(m.Find("Map1Button")!.Transform.Find("Selected")!.Object.ActiveSelf);
        }
    }

    [Fact]
    public void A_level_press_takes_energy_below_zero_and_loads_its_mode_nine_seconds_later()
    {
        using var m = new MenuFixture(load: false);
        m.Store.SetInt(PrefKeys.UnlockedLevel(3), 9);
        // The energy refill has just paid its point: none comes while the menu is open.
        m.Store.SetInt(PrefKeys.FirstEnergy, 1);
        m.Store.SetText(PrefKeys.LastRewardedEnergy, TickText.Format(m.Clock.LocalNow));
        m.World.LoadSceneNow("Menu");
        m.Click("CampaignButton");
        m.Run(8.1f);
        m.Click("Map3Button");
        // Level 8 is index 7, which is open because the stored unlock is 9.
        m.Click("Level3-8");

        Assert.Equal(7, m.Store.GetInt(PrefKeys.SelectedLevel(3)));
        Assert.Equal("Sniper", m.Menu.SelectedMode);
        // The store had no energy set, and the press still takes a point: a launch is not refused
        // at zero.
        Assert.Equal(-1, m.Store.GetInt(PrefKeys.Energy));
        Assert.True(m.IsShown(m.Menu.AdsLoading));

        var menu = m.Menu;
        // 8.9 s is just before the switch and the further 0.2 s carries it past nine, which pins
        // the delay from both sides.
        m.Run(8.9f);
        Assert.Equal("Menu", m.World.Scene.Name);
        Assert.True(m.IsShown(menu.AdsLoading));
        m.Run(0.2f);
        Assert.Equal("Sniper", m.World.Scene.Name);

        // The mode outlives the menu scene, read through the last menu controller.
        Assert.False(MenuScript.Instance.IsPresent());
        Assert.Equal("Sniper", MenuScript.Instance!.SelectedMode);
    }

    [Theory]
    [InlineData(1, 3, 3, "Dockyard", "Dockyard_NewEnv")]
    [InlineData(2, 0, 0, "GunStrike", "GunStrike")]
    [InlineData(4, 4, 4, "CoverFire", "CoverFire")]
    [InlineData(4, 9, 4, "CoverFire", "CoverFire")]   // every level won: the last one, never past it
    [InlineData(1, 21, 19, "Dockyard", "Dockyard_NewEnv")]
    public void The_start_button_plays_the_highest_open_level_within_the_map(int map, int unlocked, int level, string mode, string scene)
    {
        // The level played is the stored unlock held to the map's last index: 21 on map 1 becomes
        // 19, and 9 on map 4 becomes 4.
        using var m = new MenuFixture(load: false);
        m.Store.SetInt(PrefKeys.UnlockedLevel(map), unlocked);
        m.Store.SetInt(PrefKeys.Energy, 3);
        m.World.LoadSceneNow("Menu");
        // The map has to be chosen first, since StartLevel takes no argument and works on the
        // selected one.
        m.Menu.ModeSelectionButtonsWork(map);
        m.Menu.StartLevel();
        Assert.Equal(level, m.Store.GetInt(PrefKeys.SelectedLevel(map)));
        Assert.Equal(2, m.Store.GetInt(PrefKeys.Energy));
        m.Run(9.1f);
        // Scene and mode are checked apart because they can differ: the Dockyard mode runs in the
        // scene Dockyard_NewEnv.
        Assert.Equal(scene, m.World.Scene.Name);
        Assert.Equal(mode, SessionState.SelectedMode);
    }

    [Fact]
    public void A_launch_with_no_map_selected_keeps_the_mode_and_does_not_leave_the_menu_blocked()
    {
        using var m = new MenuFixture(load: false);
        // Marks the store as past its first install, so the menu meets the damaged map number as
        // saved.
        m.Store.SetInt(PrefKeys.FirstInstall, 1);
        m.Store.SetInt(PrefKeys.SelectedMap, 0); // damaged
        m.World.LoadSceneNow("Menu");
        m.Menu.SelectLevel(2);
        // The energy is taken even though no level can be loaded.
        Assert.Equal(-1, m.Store.GetInt(PrefKeys.Energy));
        Assert.Equal("", m.Menu.SelectedMode);
        // Waits past the nine-second delay, when a launch would have switched scenes. The menu
        // must still be there with its loading panel hidden again.
        m.Run(9.1f);
        Assert.Equal("Menu", m.World.Scene.Name);
        Assert.False(m.IsShown(m.Menu.AdsLoading));
    }

    [Fact]
    public void The_rewarded_next_level_opens_one_more_level_without_a_cap()
    {
        using var m = new MenuFixture(load: false);
        m.Store.SetInt(PrefKeys.UnlockedLevel(4), 4);
        m.World.LoadSceneNow("Menu");
        m.Menu.ModeSelectionButtonsWork(4);
        m.Menu.GetUnlockLevel();
        m.Menu.GetUnlockLevel();
        // 4 + 2 = 6, beyond the map's last index of 4. The stored value may run past the end
        // because the start button limits it when a level is launched.
        Assert.Equal(6, m.Store.GetInt(PrefKeys.UnlockedLevel(4)));
        // Index 6 matches none of the five buttons, so all are open and the mark is gone.
        Assert.All(m.Menu.LevelButtonsOf(4), b => Assert.True(Usable(b) && !Marked(b)));
    }
}
