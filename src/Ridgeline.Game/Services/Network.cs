namespace Ridgeline.Game.Services;

/// <summary>
/// Network reachability as the game asks for it. Nothing the game does needs the network, so this is a setting,
/// not a probe: reachable by default (the rewarded, lobby and link paths stay playable); tests and an offline
/// run switch it off to walk the no-internet branches.
/// </summary>
public static class Network
{
    public static bool IsReachable { get; set; } = true;
}
