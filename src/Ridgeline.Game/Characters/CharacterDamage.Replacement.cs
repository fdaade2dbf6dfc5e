using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

public partial class CharacterDamage
{
    // The reserve is optional: a scene without a manager simply gets no one in the dead soldier's place.
    partial void ScheduleReplacement()
    {
        var manager = AIManager.Instance;
        if (manager.IsPresent()) manager.SpawnEnemy();
    }
}
