using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Services;

/// <summary>
/// The advert manager's contract as the menus and missions call it: a first-wins <see cref="instance"/>, a reward
/// callback type and the rewarded-video request. This stand-in has no advert network behind it: a request grants
/// the reward on the spot (after setting the time scale to 1, as a watched video does) when the network is
/// reachable, and shows the no-advert notice otherwise. The services issue replaces the inside.
/// </summary>
public class Ads_Manager : Behaviour
{
    public delegate void RewardUserDelegate();

    public static Ads_Manager? instance { get => SessionState.InstanceOf<Ads_Manager>(); set => SessionState.SetInstance(value); }

    /// <summary>The callback of the last video shown; called once when its reward comes.</summary>
    public static RewardUserDelegate? NotifyReward { get => SessionState.RewardCallback as RewardUserDelegate; set => SessionState.RewardCallback = value; }

    /// <summary>Notice shown for 1 s when no video can be shown (optional; a child of this object so it persists).</summary>
    public SceneObject? NoAdLoaded;

    protected override void OnCreate()
    {
        if (!instance.IsPresent()) instance = this;
    }

    public void LoadRewardedVideo() { }

    public void ShowRewardedVideo(RewardUserDelegate callback)
    {
        if (!World.Services.IsReachable)
        {
            EnableNoAdLoaded();
            return;
        }
        NotifyReward = callback;
        Time.Scale = 1f;
        var cb = NotifyReward;
        NotifyReward = null;
        cb?.Invoke();
    }

    public void EnableNoAdLoaded()
    {
        if (!NoAdLoaded.IsPresent()) return;
        if (NoAdLoaded.ActiveSelf)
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
