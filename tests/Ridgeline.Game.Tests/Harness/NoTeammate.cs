using Ridgeline.Game.Characters;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests;

static class NoTeammate
{
    /// <summary>
    /// Sends the level's teammate away for good, for plays about the player alone against the soldiers: the
    /// respawners stop and a teammate already there is removed.
    /// </summary>
    public static void SendTeammateAway(this World world)
    {
        foreach (var h in world.FindAll<HelperScript>(includeInactive: true))
        {
            h.CancelAllCalls();
            h.Enabled = false;
        }
        foreach (var mate in world.FindAllWithTag(HelperScript.HelperTag)) world.Destroy(mate);
    }
}
