using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>An enemy's wave death event: raised by its death hook, bound in the scene to a <see cref="SurvivalWave"/>.</summary>
public class SurvivalDie : Behaviour
{
    public BoundEvent onDie = new();
}
