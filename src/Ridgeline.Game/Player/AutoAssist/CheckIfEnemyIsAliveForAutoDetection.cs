using Ridgeline.Game.Characters;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>Names the health of the enemy a detection box belongs to; it does nothing itself.</summary>
public class CheckIfEnemyIsAliveForAutoDetection : Behaviour
{
    public AgentHealth? HealthScr;
}
