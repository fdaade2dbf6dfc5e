using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions.CoverFire;

/// <summary>
/// One wave of the cover-fire run: the deaths of its enemies (bound in the scene) count it down, and once it is
/// cleared the next wave comes on and the player runs to the next cover point.
/// </summary>
public class WaveCounter : Behaviour
{
    public const float RunDelay = 1.5f;

    public int countOfEnemies;
    /// <summary>The hand-over is still pending.</summary>
    public bool flag;
    public SceneObject? NextWave;

    protected override void OnStart() => flag = true;

    protected override void OnUpdate()
    {
        // Two deaths in one frame can take the count past 0; the wave is cleared all the same.
        if (countOfEnemies > 0 || !flag) return;
        flag = false;
        if (NextWave.IsPresent()) CallLater(nameof(StartRun), RunDelay);
    }

    public void DecreaseCounter() => countOfEnemies--;

    public void StartRun()
    {
        if (NextWave.IsPresent()) NextWave.SetActive(true);
        CoverFireController.Instance?.SetDestination();
        Object.SetActive(false);
    }
}
