using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>Marks an object of the sniper mode's objective; it has no fields or behaviour of its own.</summary>
public class SniperObjective : Behaviour
{
}
