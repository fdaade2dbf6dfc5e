/*
 * Drives Ads_Manager through a scripted video network and checks when it loads, shows, pays and
 * gives up. AdsFixture supplies a started manager; a test then makes a load or a video end through
 * Videos, steps the world so that the event reaches the manager, and reads the results. The
 * manager's instance and the stored callback NotifyReward are static and outlast a scene, which is
 * why the session is reset round a test. Time.Scale matters too, because the manager's waits run
 * in scaled time while RunFor counts unscaled seconds.
 */
using System.Text.Json;
using Ridgeline.Game.Common;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline.Game.Tests.Services;

public class AdsManagerTests
{
    const string Unit = AdsFixture.Unit;

    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_16_32_64_then_64_scaled_seconds_and_a_good_load_starts_over()
    {
        using var f = new AdsFixture(ready: false);
        int loads = f.Loads;
        Assert.Equal(1, loads); // the set-up's own load

        // Brackets the retry: nothing may load until 0.1 s before the wait ends, and one load must
        // have come 0.1 s after it. For a wait of 2 s that is none by 1.9 s and one by 2.1 s. The
        // new load is left unanswered, ready for the next call to fail.
        void FailAndExpectRetryAfter(float seconds)
        {
            f.Videos.FailLoad(Unit);
            f.World.Step(AdsFixture.Frame);
            f.World.RunFor(seconds - 0.1f);
            Assert.Equal(loads, f.Loads);
            f.World.RunFor(0.2f);
            Assert.Equal(++loads, f.Loads);
        }

        // The wait is 2 to the power of the failure count, held at 64 from the sixth failure on,
        // while the counter itself goes on to 8.
        foreach (var wait in new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f }) FailAndExpectRetryAfter(wait);
        Assert.Equal(8, f.Manager.rewardedRetryAttempt);

        f.MakeReady();
        Assert.Equal(0, f.Manager.rewardedRetryAttempt);
        // The counter is back at 0, so this failure waits 2 s and the next one 4.
        FailAndExpectRetryAfter(2f);

        // The wait is in scaled time: at half speed 4 s pass before the retry after the second failure.
        Time.Scale = 0.5f;
        FailAndExpectRetryAfter(8f);
    }

    [Fact]
    public void Every_show_replaces_the_stored_callback_and_a_paid_reward_leaves_it_set()
    {
        using var f = new AdsFixture();
        int a = 0, b = 0;
        // Kept in variables because Assert.Same compares references; the same lambda written twice
        // would give two delegates.
        Ads_Manager.RewardUserDelegate first = () => a++, second = () => b++;

        f.Manager.ShowRewardedVideo(first);
        Assert.Same(first, Ads_Manager.NotifyReward);
        f.Videos.WatchToEnd();
        f.World.Step(AdsFixture.Frame);
        Assert.Equal((1, 0), (a, b));
        Assert.Same(first, Ads_Manager.NotifyReward);

        f.MakeReady();
        f.Manager.ShowRewardedVideo(second);
        Assert.Same(second, Ads_Manager.NotifyReward);
        f.Videos.WatchToEnd();
        f.World.Step(AdsFixture.Frame);
        Assert.Equal((1, 1), (a, b));
    }

    [Fact]
    public void The_reward_is_not_paid_before_the_next_frame_and_then_once_with_time_running()
    {
        using var f = new AdsFixture();
        int granted = 0;
        float scaleSeen = -1f;
        Time.Scale = 0f; // a panel stopped time before asking
        f.Manager.ShowRewardedVideo(() => { granted++; scaleSeen = Time.Scale; });
        f.Videos.WatchToEnd();
        Assert.Equal(0, granted);

        f.World.Step(AdsFixture.Frame);
        Assert.Equal(1, granted);
        // The scale was already 1 inside the callback, so time is restarted before the reward is
        // paid, not after.
        Assert.Equal(1f, scaleSeen);

        // A network that repeats its reward event, or a stray one later, grants nothing more.
        f.Videos.RepeatReward(Unit);
        // The callback stays stored after payment, so clearing it is not what prevents a second
        // grant; the repeated events, in the next frame and later, must be turned away by other
        // means.
        f.World.StepFrames(2);
        f.Videos.RepeatReward(Unit);
        f.World.Step(AdsFixture.Frame);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void A_video_closed_before_its_end_grants_nothing_and_a_new_video_is_loaded()
    {
        using var f = new AdsFixture();
        int granted = 0;
        Time.Scale = 0f;
        f.Manager.ShowRewardedVideo(() => granted++);
        int loads = f.Loads;
        f.Videos.Close();
        f.World.Step(AdsFixture.Frame);
        f.Videos.RepeatReward(Unit); // a late reward event for the closed video
        f.World.Step(AdsFixture.Frame);

        Assert.Equal(0, granted);
        Assert.Equal(0f, Time.Scale); // only a reward starts time again
        Assert.Equal(loads + 1, f.Loads);
    }

    [Fact]
    public void A_video_that_fails_to_display_leaves_its_callback_uncalled_until_the_next_show_replaces_it()
    {
        using var f = new AdsFixture();
        int a = 0, b = 0;
        Ads_Manager.RewardUserDelegate first = () => a++;
        f.Manager.ShowRewardedVideo(first);
        int loads = f.Loads;
        f.Videos.FailDisplay();
        f.World.Step(AdsFixture.Frame);
        Assert.Equal(0, a);
        Assert.Same(first, Ads_Manager.NotifyReward);
        Assert.Equal(loads + 1, f.Loads); // loading again at once

        f.MakeReady();
        // The failed show has left its callback stored, so this show must replace it before a
        // reward comes; the result (0, 1) proves that the old one is not paid.
        f.Manager.ShowRewardedVideo(() => b++);
        f.Videos.WatchToEnd();
        f.World.Step(AdsFixture.Frame);
        Assert.Equal((0, 1), (a, b));
    }

    [Theory]
    [InlineData(false)] // offline
    [InlineData(true)]  // online, but the network has no video to give
    public void With_no_connection_or_no_fill_the_notice_shows_and_nothing_is_granted(bool online)
    {
        using var f = new AdsFixture(ready: false);
        if (online)
        {
            f.Videos.FailLoad(Unit, VideoError.NoFill);
            f.World.Step(AdsFixture.Frame);
        }
        else f.Outside.IsReachable = false;
        int loads = f.Loads, granted = 0;

        f.Manager.ShowRewardedVideo(() => granted++);

        Assert.True(f.Notice.ActiveSelf);
        Assert.Equal(0, f.Shows);
        // A request that shows no video must not store its callback, or a later reward could pay
        // for it.
        Assert.Null(Ads_Manager.NotifyReward);
        // Online, the request starts a fresh load at once instead of waiting out the 2 s retry.
        Assert.Equal(online ? loads + 1 : loads, f.Loads); // offline asks for nothing
        f.World.RunFor(1.1f);
        Assert.False(f.Notice.ActiveSelf);
        Assert.Equal(0, granted);
    }

    [Fact]
    public void The_notice_stays_until_one_scaled_second_after_the_last_request()
    {
        using var f = new AdsFixture(online: false);
        f.Manager.ShowRewardedVideo(() => { });
        f.World.RunFor(0.5f);
        f.Manager.ShowRewardedVideo(() => { });
        // The second request at 0.5 s moves the hiding from 1 s to 1.5 s, so the notice is still
        // up at 1.4 s and gone at 1.55 s.
        f.World.RunFor(0.9f);
        Assert.True(f.Notice.ActiveSelf); // 1.4 s after the first request
        f.World.RunFor(0.15f);
        Assert.False(f.Notice.ActiveSelf);

        f.Manager.ShowRewardedVideo(() => { });
        Time.Scale = 0f;
        f.World.RunFor(5f);
        Assert.True(f.Notice.ActiveSelf);
        // At this scale 90 s count as 0.9 s, and 11 more bring the total to 1.01 s, just past the
        // limit.
        Time.Scale = 0.01f;
        f.World.RunFor(90f);
        Assert.True(f.Notice.ActiveSelf);
        f.World.RunFor(11f);
        Assert.False(f.Notice.ActiveSelf);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_keeps_its_state_across_scenes()
    {
        using var f = new AdsFixture(ready: false);
        Ads_Manager.RewardUserDelegate stored = () => { };
        f.MakeReady();
        f.Manager.ShowRewardedVideo(stored);
        f.Manager.rewardedRetryAttempt = 3;

        f.World.LoadEmptyScene("Menu");
        f.World.LoadEmptyScene("Boot");
        // The first manager has lasted through both scene loads, so the newcomer finds the
        // instance taken and removes its whole object, with no effect on the stored state.
        var second = f.NewManager(out _);
        f.World.Step(AdsFixture.Frame);

        Assert.True(second.Object.IsDestroyed);
        Assert.Same(f.Manager, Ads_Manager.instance);
        Assert.False(f.Manager.Object.IsDestroyed);
        Assert.False(f.Notice.IsDestroyed);
        Assert.Equal(3, f.Manager.rewardedRetryAttempt);
        Assert.Same(stored, Ads_Manager.NotifyReward);
        Assert.True(f.World.Services.ScreenNeverSleeps);
    }

    [Fact]
    public void A_reward_that_comes_after_its_scene_closed_still_writes_the_store_and_breaks_nothing()
    {
        using var f = new AdsFixture();
        // The panel belongs to the scene and goes with it, while the stored delegate still holds
        // it. Grant then writes the store first and throws because the panel is destroyed; that
        // exception must not escape into the world's step.
        var panel = f.World.CreateObject("OfferPanel").Add<RewardTaker>();
        f.Manager.ShowRewardedVideo(panel.Grant);

        f.World.LoadEmptyScene("Menu"); // the player left while the video was up
        Assert.True(panel.IsDestroyed);
        f.Videos.WatchToEnd();
        f.World.Step(AdsFixture.Frame); // a strict world: an escaped exception fails here

        Assert.Equal(1, panel.Granted);
        Assert.Equal(1, Progress.Current.HealthBox);
        Assert.Equal(0, f.World.ErrorCount);
    }

    [Fact]
    public void Offline_when_the_library_starts_a_video_shown_later_online_still_pays()
    {
        using var f = new AdsFixture(online: false, ready: false);
        Assert.Equal(0, f.Loads);
        f.Outside.IsReachable = true;
        int granted = 0;

        // This callback is not kept, because nothing could be shown, so only the second request
        // counts below.
        f.Manager.ShowRewardedVideo(() => granted++); // none loaded yet: asks for one
        Assert.Equal(1, f.Loads);
        f.MakeReady();
        f.Manager.ShowRewardedVideo(() => granted++);
        f.Videos.WatchToEnd();
        f.World.Step(AdsFixture.Frame);

        Assert.Equal(1, granted);
    }

    [Fact]
    public void A_paid_video_is_reported_to_analytics_and_attribution_with_its_revenue()
    {
        using var f = new AdsFixture();
        f.Videos.Revenue = 0.0125;
        f.Manager.ShowRewardedVideo(() => { });
        f.Videos.WatchToEnd();
        f.World.Step(AdsFixture.Frame);

        var analytics = Assert.Single(((AnalyticsLog)f.World.Services.Analytics).Lines);
        using var a = JsonDocument.Parse(analytics);
        Assert.Equal("ad_impression", a.RootElement.GetProperty("event").GetString());
        // Properties come in the order they were written, so the comparison fixes the order of the
        // parameters as well as their values.
        var p = a.RootElement.GetProperty("parameters").EnumerateObject().Select(x => (x.Name, x.Value.ToString())).ToList();
        Assert.Equal(new[]
        {
            ("ad_platform", ScriptedRewardedVideos.NetworkName), ("ad_source", ScriptedRewardedVideos.NetworkName),
            ("ad_unit_name", Unit), ("ad_format", "REWARDED"), ("value", "0.0125"), ("currency", "USD"),
        }, p);

        var attribution = Assert.Single(((AttributionLog)f.World.Services.Attribution).Lines);
        using var r = JsonDocument.Parse(attribution);
        var q = r.RootElement.GetProperty("parameters");
        Assert.Equal(ScriptedRewardedVideos.NetworkName, q.GetProperty("monetization_network").GetString());
        Assert.Equal(0.0125, q.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", q.GetProperty("currency").GetString());
        Assert.Equal(Unit, q.GetProperty("ad_unit").GetString());
        Assert.Equal("REWARDED", q.GetProperty("ad_type").GetString());
    }

    [Fact]
    public void The_first_scene_makes_a_lasting_manager_with_a_hidden_notice_and_starts_its_library()
    {
        // This test does without AdsFixture, which would build its own manager, so it resets the
        // session itself before and after.
        TestSession.Reset();
        var videos = new ScriptedRewardedVideos();
        using var world = TestWorld.Create(scenes: TestWorld.GameScenes(), videos: videos);
        world.LoadSceneNow("Splash");
        world.RunUntilMenu();
        world.Step(AdsFixture.Frame);
        var manager = Ads_Manager.instance;
        Assert.True(manager.IsPresent());
        Assert.Equal("", manager.AdSdkKey);
        Assert.True(manager.NoAdLoaded.IsPresent());
        Assert.False(manager.NoAdLoaded.ActiveSelf);
        // The whole list is compared, which fixes the order of consent, key and initialise and
        // shows that no load was asked for before the library was ready.
        Assert.Equal(["SetUserConsent True", "SetKey", "Initialise"], videos.Calls);
        videos.FinishInitialising();
        world.Step(AdsFixture.Frame);
        Assert.Equal(1, videos.CountOf("Load " + manager.RewardedAdUnit));
        TestSession.Reset();
    }
}
