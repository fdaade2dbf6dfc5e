using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Services;

/// <summary>Writes the game's identifier to the log and the store when the first scene is made; nothing reads it back.</summary>
public class GameId : Behaviour
{
    public string gameid = "";

    protected override void OnCreate()
    {
        Log.Info(gameid);
        Progress.Current.GameId = gameid;
    }
}
