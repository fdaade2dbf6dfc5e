using Ridgeline.Game.Common;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline.Game.Services;

/// <summary>
/// The one advert manager: made in the first scene and kept for the whole run. It shows rewarded videos of the
/// world's network and calls the requester back once a video has earned its reward, retries failed loads with a
/// growing wait, shows the no-advert notice when there is nothing to show, and reports the revenue of every paid
/// video to analytics and attribution.
/// </summary>
public class Ads_Manager : Behaviour
{
    public delegate void RewardUserDelegate();

    /// <summary>The live manager; the first one made wins.</summary>
    public static Ads_Manager? instance { get => SessionState.InstanceOf<Ads_Manager>(); set => SessionState.SetInstance(value); }

    /// <summary>The callback of the last video shown; replaced by every show, never cleared.</summary>
    public static RewardUserDelegate? NotifyReward { get => SessionState.RewardCallback as RewardUserDelegate; set => SessionState.RewardCallback = value; }

    /// <summary>The advert account's application key (scene data; none is built in).</summary>
    public string AdSdkKey = "";

    /// <summary>The rewarded-video unit at the network.</summary>
    public string RewardedAdUnit = "";

    /// <summary>Failed loads in a row since the last good one.</summary>
    public int rewardedRetryAttempt;

    /// <summary>The no-advert notice, a child of this object so it lasts as long; inactive except while shown.</summary>
    public SceneObject? NoAdLoaded;

    const string Currency = "USD";

    // The reward still owed for the video on screen: paid once, so a repeated reward event grants nothing more.
    RewardUserDelegate? _owed;
    bool _listensForInitialised;
    bool _rewardedSetUp;

    IRewardedVideos Videos => World.Services.Videos;

    protected override void OnCreate()
    {
        World.Services.KeepScreenAwake();
        if (instance.IsPresent())
        {
            World.Destroy(Object);
            return;
        }
        instance = this;
        World.MakePersistent(Object);
        World.Services.FocusChanged += OnApplicationFocus;
    }

    protected override void OnDestroyed()
    {
        if (instance != this) return;
        World.Services.FocusChanged -= OnApplicationFocus;
        UnsubscribeRewarded();
    }

    void OnApplicationFocus(bool focus)
    {
        if (focus) AudioSystem.Paused = false;
    }

    public void InitializeAdSdk()
    {
        Videos.SetUserConsent(true);
        Log.Info("starting the advert library");
        if (!_listensForInitialised)
        {
            Videos.Initialised += OnAdSdkInitialized;
            _listensForInitialised = true;
        }
        Videos.SetKey(AdSdkKey);
        Videos.Initialise();
    }

    public void OnAdSdkInitialized()
    {
        Log.Info("InitSuccess");
        // Set up even when offline: a video shown once the connection is back still pays its reward.
        InitializeRewardedAds();
    }

    public void InitializeRewardedAds()
    {
        if (_rewardedSetUp) return;
        _rewardedSetUp = true;
        Log.Info("setting up rewarded videos");
        var v = Videos;
        v.Loaded += OnRewardedAdLoadedEvent;
        v.LoadFailed += OnRewardedAdFailedEvent;
        v.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        v.Clicked += OnRewardedAdClickedEvent;
        v.Hidden += OnRewardedAdDismissedEvent;
        v.RewardReceived += OnRewardedAdReceivedRewardEvent;
        v.RevenuePaid += OnAdRevenuePaidEvent;
        LoadRewardedVideo();
    }

    void UnsubscribeRewarded()
    {
        var v = Videos;
        v.Initialised -= OnAdSdkInitialized;
        if (!_rewardedSetUp) return;
        v.Loaded -= OnRewardedAdLoadedEvent;
        v.LoadFailed -= OnRewardedAdFailedEvent;
        v.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        v.Clicked -= OnRewardedAdClickedEvent;
        v.Hidden -= OnRewardedAdDismissedEvent;
        v.RewardReceived -= OnRewardedAdReceivedRewardEvent;
        v.RevenuePaid -= OnAdRevenuePaidEvent;
    }

    public void LoadRewardedVideo()
    {
        if (!World.Services.IsReachable) return;
        Log.Info("loading a rewarded video");
        Videos.Load(RewardedAdUnit);
    }

    public void ShowRewardedVideo(RewardUserDelegate callback)
    {
        if (!World.Services.IsReachable)
        {
            EnableNoAdLoaded();
            return;
        }
        Log.Info("a rewarded video was asked for");
        if (Videos.IsReady(RewardedAdUnit))
        {
            Log.Info("showing the rewarded video");
            NotifyReward = callback;
            _owed = callback;
            Videos.Show(RewardedAdUnit);
            return;
        }
        Log.Info("no rewarded video is loaded");
        EnableNoAdLoaded();
        LoadRewardedVideo();
    }

    public void OnRewardedAdLoadedEvent(string adUnitId, VideoInfo info)
    {
        Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    public void OnRewardedAdFailedEvent(string adUnitId, VideoError error)
    {
        rewardedRetryAttempt++;
        float delay = MathF.Pow(2f, Math.Min(6, rewardedRetryAttempt));
        Log.Info("Rewarded ad failed to load with error code: " + error);
        CallLater(nameof(LoadRewardedVideo), delay);
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, VideoError error, VideoInfo info)
    {
        Log.Info("Rewarded ad failed to display with error code: " + error);
        _owed = null;
        LoadRewardedVideo();
    }

    public void OnRewardedAdClickedEvent(string adUnitId, VideoInfo info) => Log.Info("Rewarded ad clicked");

    public void OnRewardedAdDismissedEvent(string adUnitId, VideoInfo info)
    {
        Log.Info("Rewarded ad dismissed");
        _owed = null; // a watched video's reward comes before it is hidden; after that nothing is owed
        LoadRewardedVideo();
    }

    public void OnRewardedAdReceivedRewardEvent(string adUnitId, VideoReward reward, VideoInfo info)
    {
        Log.Info("Rewarded ad received reward");
        var grant = _owed;
        _owed = null;
        if (grant == null)
        {
            Log.Warning("a reward came for no video on show; nothing is granted twice");
            return;
        }
        Time.Scale = 1f;
        if (grant.Target is Component { IsDestroyed: true } gone)
        {
            // The scene that asked is gone: what the reward writes to the store still counts; what it shows cannot.
            try
            {
                grant();
            }
            catch (Exception e)
            {
                Log.Warning($"the reward for {gone.GetType().Name} came after its scene closed; only part of it could be granted: {e.Message}");
            }
            return;
        }
        grant();
    }

    public void OnAdRevenuePaidEvent(string adUnitId, VideoInfo info)
    {
        World.Services.Analytics.LogEvent("ad_impression",
            ("ad_platform", Videos.PlatformName),
            ("ad_source", info.NetworkName),
            ("ad_unit_name", info.AdUnitId),
            ("ad_format", info.AdFormat),
            ("value", info.Revenue),
            ("currency", Currency));
        var attribution = World.Services.Attribution;
        attribution.TrackAdRevenue(new AdRevenueRecord(info.NetworkName, attribution.MediationPlatformId, info.Revenue, Currency,
            [("ad_unit", info.AdUnitId), ("ad_type", info.AdFormat)]));
    }

    public void EnableNoAdLoaded()
    {
        if (!NoAdLoaded.IsPresent()) return;
        if (NoAdLoaded.ActiveInScene)
        {
            CancelCall(nameof(DisanleNoAd));
            NoAdLoaded.SetActive(false);
        }
        NoAdLoaded.SetActive(true);
        CallLater(nameof(DisanleNoAd), 1f);
    }

    public void DisanleNoAd()
    {
        if (NoAdLoaded.IsPresent()) NoAdLoaded.SetActive(false);
        CancelCall(nameof(DisanleNoAd));
    }
}
