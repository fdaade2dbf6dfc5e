using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>
/// Ends a bomb or hostage level: the kill counter never does, and the tally only counts. The level is won once
/// every bomb or hostage of its tally has been dealt with and every enemy of the level is down; one without the
/// other wins nothing. Sits on the level object beside the <see cref="LevelManager"/>.
/// </summary>
public class ObjectiveComplete : Behaviour
{
    public CountOfBombs? Bombs;
    public bool done;

    protected override void OnCreate()
    {
        if (!Bombs.IsPresent()) Bombs = Object.GetInChildren<CountOfBombs>();
        if (!Bombs.IsPresent()) Log.Warning($"ObjectiveComplete '{Object.Name}': no CountOfBombs; the level cannot be won by its objective.");
    }

    /// <summary>True when the tally is full and the kills have reached the level's number.</summary>
    public bool Met
    {
        get
        {
            if (!Bombs.IsPresent() || Bombs.NumberOfBombsToBeDiffused <= 0) return false;
            if (Bombs.DiffusedBombs < Bombs.NumberOfBombsToBeDiffused) return false;
            var counter = EnemyCounter.Instance;
            return counter.IsPresent() && counter.KilledEnemies >= counter.TotalEnemies;
        }
    }

    protected override void OnUpdate()
    {
        if (done || !Met) return;
        var stat = GameStat.instance;
        if (!stat.IsPresent() || !stat.CanFail) return;
        done = true;
        stat.CelebrationFunction();
    }
}
