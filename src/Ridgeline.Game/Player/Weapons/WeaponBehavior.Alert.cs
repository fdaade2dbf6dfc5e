using Ridgeline.Game.Characters;

namespace Ridgeline.Game.Player;

public partial class WeaponBehavior
{
    readonly List<AlertEnemy> _alerts = new();

    // Every fire attempt wakes the alarms of the soldiers in play; one switched on later wakes at the next attempt.
    partial void AlertEnemies()
    {
        _alerts.Clear();
        World.FindAll(into: _alerts);
        foreach (var alert in _alerts) alert.Enabled = true;
    }
}
