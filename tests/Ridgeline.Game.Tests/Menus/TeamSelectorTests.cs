/*
 * Checks the menu's team page, where the teammate being shown and the teammate equipped are two
 * separate states. Clicking a TeammateNButton changes the portrait, name, line and stat bars, and
 * only EquipButton writes the choice to the store and moves the mark and the camp figure. The
 * helpers turn each list of three objects into a string such as "--x", so one comparison shows
 * both what is on and what is off. A fresh store has teammate 2 equipped, and several tests rely
 * on that.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>The team page of the real menu: the shown teammate, equipping, the camp figure and the stat bars.</summary>
public class TeamSelectorTests
{
    /// <summary>
    /// Looked up at each use, so after a scene reload the helpers read the new component and not
    /// the old one.
    /// </summary>
    static TeamSelector Selector(MenuFixture m) => m.World.Find("Menu")!.Get<TeamSelector>()!;

    /// <summary>Which of the three entries of a list are shown, as a string like "--x".</summary>
    static string Shown(List<SceneObject?> list) => string.Concat(list.Select(o => o!.ActiveSelf ? 'x' : '-'));

    static string Marks(MenuFixture m) => Shown(Selector(m).EquippedImages);
    static string Camp(MenuFixture m) => Shown(Selector(m).MenuCharacters);
    static string Portraits(MenuFixture m) => Shown(Selector(m).CharacterObjects);

    [Fact]
    public void A_fresh_store_opens_the_page_on_teammate_2_equipped_and_the_camp_shows_it()
    {
        using var m = new MenuFixture();
        // The camp figure is read before the page is opened, so the menu start alone must have
        // placed it.
        Assert.Equal("--x", Camp(m));
        m.Click("TeamButton");
        var team = Selector(m);
        Assert.Equal(2, team.i);
        Assert.Equal("--x", Portraits(m));
        Assert.Equal("--x", Marks(m));
        // EquipButton is hidden while the teammate on show is already the equipped one.
        Assert.False(team.EquipButton!.ActiveSelf);
        Assert.Equal(team.Names[2], team.NameText!.String);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Equipping_the_shown_teammate_stores_it_moves_the_mark_and_the_camp_figure(int n)
    {
        using var m = new MenuFixture();
        m.Click("TeamButton");
        // A fresh store already has teammate 2 equipped, so without this first choice the case n =
        // 2 would find no button to press. For n = 0 the other is 1, otherwise it is 0.
        int other = n == 0 ? 1 : 0;   // equipped first, so equipping n moves the choice away from it
        m.Click($"Teammate{other}Button");
        m.Click("EquipButton");
        Assert.Equal(other, m.Store.GetInt(PrefKeys.EquippedTeammate));

        m.Click($"Teammate{n}Button");
        var team = Selector(m);
        Assert.Equal(n, team.i);
        Assert.Equal(team.Names[n], team.NameText!.String);
        Assert.True(team.EquipButton!.ActiveSelf);
        m.Click("EquipButton");

        Assert.Equal(n, m.Store.GetInt(PrefKeys.EquippedTeammate));
        // For n = 1 this gives "-x-".
        string only = new string('-', n) + "x" + new string('-', 2 - n);
        Assert.Equal(only, Marks(m));
        Assert.Equal(only, Camp(m));
        Assert.Equal(only, Portraits(m));
        Assert.False(team.EquipButton.ActiveSelf);

        // The next menu start keeps the choice and opens the page on it.
        m.World.LoadSceneNow("Menu");
        // Checked before the page is opened again, so the figure must come from the stored choice.
        Assert.Equal(only, Camp(m));
        m.Click("TeamButton");
        Assert.Equal(n, Selector(m).i);
        Assert.Equal(only, Marks(m));
    }

    [Fact]
    public void Showing_another_teammate_leaves_the_choice_and_its_mark_alone()
    {
        using var m = new MenuFixture();
        m.Click("TeamButton");
        m.Click("Teammate0Button");
        Assert.Equal(2, m.Store.GetInt(PrefKeys.EquippedTeammate));
        Assert.Equal("--x", Marks(m));
        Assert.Equal("--x", Camp(m));
        Assert.Equal("x--", Portraits(m));
        // The selection line goes with the teammate on show, while the mark and the camp figure
        // stay with the equipped one.
        Assert.Equal("x--", Shown(Selector(m).SelectedLine));
    }

    [Fact]
    public void The_stat_bars_ease_toward_the_shown_teammate_rather_than_jump()
    {
        using var m = new MenuFixture();
        m.Click("TeamButton");
        var team = Selector(m);
        // The bars ease, so they get 3 s to settle on teammate 2 before the starting value is
        // checked.
        m.Run(3f);
        Assert.Equal(team.FireRateValues[2], team.FireRateBar!.Fill, 3);

        m.Click("Teammate1Button");
        float from = team.FireRateValues[2], to = team.FireRateValues[1];
        // If both teammates had the same fire rate, the bar would have nowhere to move and the
        // checks below would prove nothing.
        Assert.NotEqual(from, to);
        m.Run(1f / 60f);
        float first = team.FireRateBar.Fill;
        // After one frame the bar must have left its old value and still have more than a tenth of
        // the way to go, which rules out both a frozen bar and a jump.
        Assert.True(Math.Abs(first - from) > 1e-4f && Math.Abs(first - to) > 0.1f * Math.Abs(to - from), $"fill {first} after one frame");
        m.Run(2f);
        foreach (var (bar, values) in new[] { (team.HealthBar!, team.HealthValues), (team.DamageBar!, team.DamageValues), (team.FireRateBar, team.FireRateValues), (team.AccuracyBar!, team.AccuracyValues) })
            Assert.Equal(values[1], bar.Fill, 3);
    }

    [Fact]
    public void Pressing_the_teammate_in_the_camp_opens_the_page_on_the_equipped_one()
    {
        using var m = new MenuFixture();
        // The press is handed straight to the figure's handler. Entry 2 is the figure in the camp
        // because a fresh store has that teammate equipped.
        Selector(m).MenuCharacters[2]!.Get<TeamClick>()!.WorldPointerDown(default);
        Assert.True(m.IsShown(m.Menu.TeamPanel));
        Assert.False(m.IsShown(m.Menu.MainMenu));
        Assert.Equal(2, Selector(m).i);
    }
}
