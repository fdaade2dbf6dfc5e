using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline.Game.Tests;

static class ScriptedAdverts
{
    /// <summary>
    /// An advert manager for <paramref name="unit"/> on this scripted network, started and told it is initialised;
    /// with <paramref name="loaded"/> a video is loaded too. The events arrive with the world's next frame.
    /// </summary>
    public static Ads_Manager StartManager(this ScriptedRewardedVideos videos, World world, string unit, bool loaded = true)
    {
        var manager = world.CreateObject("Ads").Add<Ads_Manager>();
        manager.RewardedAdUnit = unit;
        manager.InitializeAdSdk();
        videos.FinishInitialising();
        if (loaded) videos.CompleteLoad(unit);
        return manager;
    }
}
