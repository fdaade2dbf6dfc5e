using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>Shows one bar per energy point; it only ever shows bars, a drop in energy hides none.</summary>
public class SetEnergy : Behaviour
{
    public List<SceneObject> EnergyBars = new();

    protected override void OnUpdate()
    {
        int energy = Progress.Current.Energy;
        if (energy <= 0) return;
        // More energy than bars (a refill above the top, a reward) shows them all rather than failing.
        int shown = Math.Min(energy, EnergyBars.Count);
        for (int i = 0; i < shown; i++)
        {
            var bar = EnergyBars[i];
            if (bar.IsPresent() && !bar.ActiveSelf) bar.SetActive(true);
        }
    }
}
