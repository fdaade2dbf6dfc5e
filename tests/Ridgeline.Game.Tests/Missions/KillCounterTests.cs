using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

public class KillCounterTests
{
    [Theory]
    [InlineData(125f, new[] { "02:04", "02:03", "02:02", "02:01", "02:00", "01:59" })]
    [InlineData(10f, new[] { "00:09", "00:08" })]
    [InlineData(1f, new[] { "00:00", "0-1:0-1", "0-1:0-2" })] // below zero it goes on by the same rules
    public void The_timer_shows_minutes_and_seconds_once_a_second(float start, string[] texts)
    {
        using var fx = new MissionFixture();
        var gs = fx.Launch(Modes.Dockyard, 0);
        var counter = fx.Counter;
        counter.CancelCall(nameof(EnemyCounter.DecreamentInTimer));
        counter.RemainingTime = start;
        foreach (var expected in texts)
        {
            counter.DecreamentInTimer();
            Assert.Equal(expected, counter.TimerText!.String);
        }
        Assert.True(gs.IsPresent());
    }

    [Fact]
    public void The_first_timer_text_comes_a_second_after_the_start_with_a_second_gone()
    {
        using var fx = new MissionFixture();
        fx.Launch(Modes.Dockyard, 0);
        Assert.Equal("", fx.Text("HUD/Timer"));
        fx.Run(1.02f);
        Assert.Equal("02:04", fx.Text("HUD/Timer"));
    }

    [Fact]
    public void Kills_move_the_bar_and_pointer_and_count_in_the_lifetime_total()
    {
        using var fx = new MissionFixture(enemies: new[] { 4 });
        fx.Store.SetInt(PrefKeys.TotalKills, 10);
        fx.Launch(Modes.Dockyard, 0);
        fx.Kill(2);
        fx.Run(3f);

        Assert.Equal(12, fx.Store.GetInt(PrefKeys.TotalKills));
        var bar = fx.Obj("HUD/Bar").Get<Image>()!;
        Assert.Equal(0.5f, bar.Fill, 2);
        var pointer = fx.Obj("HUD/Pointer").Get<UIRect>()!;
        Assert.Equal(0f, pointer.Position.X, 0);
        Assert.Equal(7f, pointer.Position.Y);
    }

    [Fact]
    public void A_level_of_no_enemies_starts_the_success_path_at_the_first_frame_with_a_full_bar()
    {
        using var fx = new MissionFixture(enemies: new[] { 0 });
        var gs = fx.Launch(Modes.Dockyard, 0);
        fx.Step();
        Assert.False(fx.Counter.CompleteFlag);
        Assert.True(gs.SuccessStarted);
        fx.Run(3f); // the bar eases toward full, never 0/0
        Assert.Equal(1f, fx.Obj("HUD/Bar").Get<Image>()!.Fill, 2);
    }

    [Fact]
    public void Bomb_levels_are_never_completed_by_kills()
    {
        using var fx = new MissionFixture(enemies: new[] { 2 }, bombLevel: true);
        var gs = fx.Launch(Modes.Dockyard, 0);
        fx.Kill(5);
        fx.Run(12f);
        Assert.True(fx.Counter.CompleteFlag);
        Assert.False(gs.SuccessStarted);
        Assert.False(gs.MissionAccomplishedPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, new int[0], true)]      // one enemy: the sound at the first frame
    [InlineData(3, new[] { 1, 1 }, true)]
    [InlineData(3, new[] { 1, 2 }, false)] // two kills in one frame jumped over "one left"
    public void The_last_enemy_sound_starts_once_when_one_enemy_is_left(int total, int[] killsPerFrame, bool plays)
    {
        using var fx = new MissionFixture(enemies: new[] { total });
        fx.Launch(Modes.Dockyard, 0);
        foreach (int n in killsPerFrame)
        {
            fx.Kill(n);
            fx.Step();
        }
        fx.Step();
        Assert.Equal(plays, fx.Obj("LastEnemy").Get<SoundSource>()!.Enabled);
    }
}
