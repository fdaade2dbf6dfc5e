/*
 * Passes a character's death on to its SurvivalDie event, when it carries one.
 */
using Ridgeline.Game.Missions;

namespace Ridgeline.Game.Characters;

public partial class DieScript
{
    partial void RaiseWaveEvent()
    {
        var wave = Get<SurvivalDie>();
        if (wave != null) wave.onDie.Invoke();
    }
}
