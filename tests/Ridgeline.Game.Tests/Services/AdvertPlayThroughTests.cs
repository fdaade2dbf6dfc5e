/*
 * Plays the game from the splash to the menu and asks the manager for one rewarded video, under
 * four pairings of network fill and connection. The callback must stay unpaid just short of the
 * video's three seconds and be paid, where a video showed, just past them. A further wait then
 * catches a late second payment.
 */
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline.Game.Tests.Services;

/// <summary>The shipped first scene's manager on the simulated network, played headless at 60 frames a second.</summary>
public class AdvertPlayThroughTests
{
    [Theory]
    [InlineData(VideoFill.Normal, true, 1)]
    [InlineData(VideoFill.NoFill, true, 0)]
    [InlineData(VideoFill.Normal, false, 0)] // offline
    [InlineData(VideoFill.DisplayFail, true, 0)]
    public void A_video_asked_for_in_the_menu_pays_once_after_its_seconds_or_not_at_all(VideoFill fill, bool online, int paid)
    {
        TestSession.Reset();
        var outside = new ServiceRecorder { IsReachable = online };
        var videos = new SimulatedRewardedVideos(() => outside.IsReachable) { Fill = fill, VideoSeconds = 3 };
        using var world = TestWorld.Create(scenes: TestWorld.GameScenes(), services: new WorldServices(outside) { Videos = videos });
        world.LoadSceneNow("Splash");
        world.RunUntilMenu();
        world.RunFor(2f); // the first video loaded (or failed to)
        Assert.Equal("Menu", world.Scene.Name);
        var manager = Ads_Manager.instance!;
        int granted = 0;

        manager.ShowRewardedVideo(() => granted++);
        bool shown = videos.IsShowing;
        Assert.Equal(paid == 1, shown);
        // Three cases show no video, but just two of them raise the notice: no fill and offline. A
        // display failure gives neither video nor notice.
        Assert.Equal(fill != VideoFill.DisplayFail && !shown, manager.NoAdLoaded!.ActiveSelf);
        double sceneTime = Time.Now;
        world.RunFor(2.9f);
        Assert.Equal(0, granted);
        // Scene time stands still while the video is up, although 2.9 s of frames have run.
        if (shown) Assert.Equal(sceneTime, Time.Now);

        world.RunFor(0.2f);
        Assert.Equal(paid, granted);
        Assert.False(videos.IsShowing);
        Assert.False(manager.NoAdLoaded.ActiveSelf);
        world.RunFor(3f);
        Assert.Equal(paid, granted);
        Assert.Equal(paid, ((AnalyticsLog)world.Services.Analytics).Lines.Count);
        TestSession.Reset();
    }
}
