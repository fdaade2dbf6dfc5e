namespace Ridgeline.Game.Common;

/// <summary>
/// The game's request to end the program (the quit dialog's "yes"). The game only raises the flag; the desktop host
/// reads it after each frame and closes down the way it does for a closed window.
/// </summary>
public static class GameExit
{
    public static bool Requested { get; private set; }

    /// <summary>Raised once, on the first request.</summary>
    public static event Action? OnRequested;

    public static void Request()
    {
        if (Requested) return;
        Requested = true;
        OnRequested?.Invoke();
    }

    public static void Reset() => Requested = false;
}
