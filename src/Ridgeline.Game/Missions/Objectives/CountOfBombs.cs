using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>
/// A bomb or hostage level's tally: how many bombs (or hostages) it holds and how many have been dealt with. Its
/// triggers count onto it; <see cref="ObjectiveComplete"/> reads it.
/// </summary>
public class CountOfBombs : Behaviour
{
    public int NumberOfBombsToBeDiffused;
    public int DiffusedBombs;
    public bool isAirportMode;
    public BombDiffusal? Scr;
}
