using Ridgeline.Game.Common;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The weapon page's rewarded-video unlock: two completed videos toward a gun own it. The reward may come after the
/// menu has gone, so it counts in the store and refreshes the page only while the menu is loaded.
/// </summary>
public class RewardedVideoGunUnlocking : Behaviour
{
    public const int ViewsToUnlock = 2;

    public static RewardedVideoGunUnlocking? instance { get => SessionState.InstanceOf<RewardedVideoGunUnlocking>(); set => SessionState.SetInstance(value); }

    public Template? RewardPrefab;
    public Template? NoInternetConnectionPrefab;

    /// <summary>Gun index the next reward counts toward.</summary>
    public int GunNum;

    protected override void OnCreate()
    {
        if (!instance.IsPresent()) instance = this;
    }

    public void ShowRewardedAd()
    {
        var ads = Ads_Manager.instance;
        if (ads.IsPresent() && World.Services.IsReachable)
        {
            ads.LoadRewardedVideo();
            ads.ShowRewardedVideo(HandleShowResult);
            return;
        }
        NoInternetConnectionPrefab?.Instantiate(World);
    }

    public void HandleShowResult()
    {
        var progress = Progress.Current;
        int views = progress.GetRewardedAdsForGun(GunNum) + 1;
        progress.SetRewardedAdsForGun(GunNum, views);
        if (views != ViewsToUnlock) return;

        progress.SetGunBought(GunNum, true);
        var world = World.Current;
        if (world == null) return;
        RewardPrefab?.Instantiate(world);
        if (world.Scene?.Name != "Menu") return;
        // The gun the reward counted toward, and its lock with it: the page may show another gun by now.
        var menu = MenuScript.Instance;
        if (!menu.IsPresent() || GunNum < 0 || GunNum >= menu.Guns.Count || !menu.Guns[GunNum].IsPresent()) return;
        menu.Guns[GunNum].CheckUnlocking();
        menu.UnlockGunsCheck();
    }
}
