/*
 * Runs the lobby from the press of its button to the match scene, checking the countdown, the
 * revealed names and the scene switch against elapsed time. Open builds a fixture, opens the lobby
 * and fixes which name set it uses, so the tests do not depend on the draw. The lobby is reached
 * through the static MultiplayerLoading.instance, which must still hold the names once the menu
 * scene is gone.
 */
using Ridgeline.Game.Menus;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>The lobby panel of the shipped menu, followed to the bot-match scene (a stand-in here).</summary>
public sealed class LobbyTests : IDisposable
{
    // The menu's content with a one-object stand-in for the match.
    readonly TestContent _content = MenuFixture.MakeContent().Scene("Multiplayer", "  - name: Arena\n");

    /// <summary>
    /// The fixtures are given only this folder's path and so do not delete it. xUnit makes a new
    /// class instance for each test, so each has its own folder.
    /// </summary>
    public void Dispose() => _content.Dispose();

    MenuFixture Open(out MultiplayerLoading lobby, int set)
    {
        var m = new MenuFixture(contentRoot: _content.Root);
        m.Click("MultiplayerButton");
        lobby = MultiplayerLoading.instance!;
        lobby.a = set; // drawn at opening; the first name comes 1.5 s later
        return m;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_countdown_reveals_ten_names_of_one_set_and_the_match_loads_21_s_after_opening(int set)
    {
        using var m = Open(out var lobby, set);
        var opponents = set == 0 ? lobby.OpponentsStrings_Set_1 : lobby.OpponentsStrings_Set_2;
        var players = set == 0 ? lobby.PlayersStrings_Set_1 : lobby.PlayersStrings_Set_2;
        Assert.Equal("12 Sec", lobby.TimerText!.String);

        // Times sit just past a whole second so that the tick has surely happened: 12 - 3 leaves
        // "09 Sec", with two opponents and one team-mate named.
        m.Run(3.05f);
        Assert.Equal("09 Sec", lobby.TimerText.String);
        Assert.Equal(opponents.Take(2), lobby.SavedOpponents);
        Assert.Equal(players.Take(1), lobby.SavedPlayers);
        Assert.Equal(new Colour(1, 1, 1, 1), lobby.OpponentImages[1].Colour);
        Assert.NotEqual(new Colour(1, 1, 1, 1), lobby.OpponentImages[2].Colour);

        m.Run(9f); // 12.05 s
        Assert.Equal("00 Sec", lobby.TimerText.String);
        Assert.True(m.IsShown(m.Menu.AdsLoading));
        Assert.Equal(opponents.Take(5), lobby.SavedOpponents);
        Assert.Equal(4, lobby.SavedPlayers.Count);

        m.Run(8.9f); // 20.95 s: still the menu, the fifth team-mate named under the overlay
        Assert.Equal("Menu", m.World.Scene!.Name);
        Assert.Equal("00 Sec", lobby.TimerText.String);
        Assert.Equal(players.Take(5), lobby.SavedPlayers);
        Assert.Equal(players.Take(5), lobby.PlayersTextFields.Select(t => t.String));

        m.Run(0.2f);
        Assert.Equal("Multiplayer", m.World.Scene!.Name);
        // The match reads the names from the lobby after the menu is gone.
        Assert.Same(lobby, MultiplayerLoading.instance);
        Assert.Equal(opponents.Take(5), MultiplayerLoading.instance!.SavedOpponents);
        Assert.Equal(players.Take(5), MultiplayerLoading.instance.SavedPlayers);
        Assert.Equal(10, opponents.Take(5).Concat(players.Take(5)).Distinct().Count());
    }

    [Fact]
    public void Closing_and_reopening_the_panel_keeps_the_one_countdown()
    {
        using var m = Open(out var lobby, 0);
        m.Run(4f);
        m.Click("LobbyBackButton");
        m.Click("MultiplayerButton");
        Assert.Equal("08 Sec", lobby.TimerText!.String);
        // The total is 21.1 s since the first opening, just past the 21 s switch. A countdown
        // restarted on reopening would be only 17.1 s old and still in the menu.
        m.Run(17.1f);
        Assert.Equal("Multiplayer", m.World.Scene!.Name);
    }

    [Fact]
    public void Offline_the_lobby_never_starts_and_the_menu_stays()
    {
        // Does not use Open, which needs a lobby instance that may not exist offline.
        using var m = new MenuFixture(contentRoot: _content.Root);
        m.Services.IsReachable = false;
        m.Click("MultiplayerButton");
        m.Run(25f);
        Assert.Equal("Menu", m.World.Scene!.Name);
        Assert.False(m.IsShown(m.Menu.AdsLoading));
        var lobby = MultiplayerLoading.instance;
        // Either outcome is accepted: no lobby at all, or one that has revealed no names.
        Assert.True(lobby == null || lobby.SavedOpponents.Count == 0);
    }
}
