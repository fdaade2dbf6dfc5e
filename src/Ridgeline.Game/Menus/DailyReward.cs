using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>The daily-reward page's controller; the daily-reward issue fills it in.</summary>
public class DailyReward : Behaviour
{
    public static DailyReward? instance { get => SessionState.InstanceOf<DailyReward>(); set => SessionState.SetInstance(value); }

    protected override void OnCreate()
    {
        if (!instance.IsPresent()) instance = this;
    }

    public void GetReward() => Log.Info("daily rewards are not built yet");

    public void WatchVideoToGetNext() { }
}
