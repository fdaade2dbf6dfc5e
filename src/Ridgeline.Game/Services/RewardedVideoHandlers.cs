using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Services;

/// <summary>The grants of the rewarded placements; each runs when its video's reward comes.</summary>
public class RewardedVideoHandlers : Behaviour
{
    /// <summary>The revival placement: the revive component on this object brings the player back.</summary>
    public void HandleShowResultRevival()
    {
        var revive = Object.Get<ReviveScript>();
        if (revive.IsPresent()) revive.ReviveButtonWork();
        else Log.Warning("RewardedVideoHandlers: no revive component beside the revival handler.");
    }
}
