using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>The gun page's rewarded-video unlock; the gun-shop issue fills it in.</summary>
public class RewardedVideoGunUnlocking : Behaviour
{
    public static RewardedVideoGunUnlocking? instance { get => SessionState.InstanceOf<RewardedVideoGunUnlocking>(); set => SessionState.SetInstance(value); }

    public int GunNum;

    protected override void OnCreate()
    {
        if (!instance.IsPresent()) instance = this;
    }

    public void ShowRewardedAd() => Log.Info("gun videos are not built yet");

    public void HandleShowResult() { }
}
