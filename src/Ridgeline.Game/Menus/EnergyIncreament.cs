using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>
/// Adds a point of energy each time its period has passed, while energy is 6 or less. A long absence earns one
/// point only, and the period restarts even when energy is full.
/// </summary>
public class EnergyIncreament : RewardClock
{
    /// <summary>Energy is refilled up to this, one point at a time.</summary>
    public const int RefillsUpTo = 7;

    protected override void OnCreate()
    {
        var progress = Progress.Current;
        if (progress.FirstEnergy == 0)
        {
            progress.LastRewardedEnergy = TickText.Never;
            progress.FirstEnergy = 1;
        }
        TakeStoredTime(progress.LastRewardedEnergy);
    }

    protected override void OnUpdate()
    {
        canGetReward = CanGetReward();
        if (canGetReward) GetReward();
    }

    public void GetReward()
    {
        Restart(Now);
        var progress = Progress.Current;
        int energy = progress.Energy;
        if (energy >= RefillsUpTo) return;
        progress.Energy = energy + 1;
        Log.Info($"energy refilled to {energy + 1}");
    }

    protected override void StoreLastRewarded(string tickText) => Progress.Current.LastRewardedEnergy = tickText;
}
