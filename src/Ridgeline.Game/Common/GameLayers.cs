namespace Ridgeline.Game.Common;

/// <summary>The layers of the game's content that code tests objects against (the templates put things on them).</summary>
public static class GameLayers
{
    /// <summary>The player's capsule and colliders.</summary>
    public const int Player = 11;

    /// <summary>Ejected shells.</summary>
    public const int Shell = 12;

    /// <summary>Characters' body parts (tagged "Flesh").</summary>
    public const int Character = 13;

    /// <summary>The screen overlays (the level fade), which nothing in the world moves or hits.</summary>
    public const int Overlay = 14;
}
