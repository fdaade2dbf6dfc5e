using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Common;

/// <summary>
/// The game's request to end the program (the quit dialog's "yes"). It goes to the world's exit service; the desktop
/// closes down after the frame the way it does for a closed window.
/// </summary>
public static class GameExit
{
    public static void Request(World world) => world.Services.RequestExit();
}
