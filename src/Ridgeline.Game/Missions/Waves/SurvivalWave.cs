using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>
/// Releases a level's later waves: each counter falls by one per death bound to its step, and the wave object it
/// guards is switched on when the counter reaches exactly 0. A counter past 0, or one starting at 0 or below,
/// switches nothing again.
/// </summary>
public class SurvivalWave : Behaviour
{
    public int TotalEnemiesForThisWave;
    public int NumberOfEnemiesToOnSecondWave;
    public int NumberOfEnemiesToOnThirdWave;
    public int NumberOfEnemiesToOnFourthWave;
    public int NumberOfEnemiesToOnNextObject;
    public SceneObject? SecondWave;
    public SceneObject? ThirdWave;
    public SceneObject? FourthWave;
    public SceneObject? NextObjects;

    public void DecreaseEnemyCounter() => TotalEnemiesForThisWave--;

    public void DecreaseNumberOfEnemiesToOnSecondWave() => Step(ref NumberOfEnemiesToOnSecondWave, SecondWave, nameof(SecondWave));
    public void DecreaseNumberOfEnemiesToOnThirdWave() => Step(ref NumberOfEnemiesToOnThirdWave, ThirdWave, nameof(ThirdWave));
    public void DecreaseNumberOfEnemiesToOnFourthWave() => Step(ref NumberOfEnemiesToOnFourthWave, FourthWave, nameof(FourthWave));
    public void DecreaseNumberOfEnemiesToOnNextObject() => Step(ref NumberOfEnemiesToOnNextObject, NextObjects, null);

    void Step(ref int counter, SceneObject? wave, string? required)
    {
        if (--counter != 0) return;
        if (wave.IsPresent()) wave.SetActive(true);
        // A wave bound to deaths but left out of the scene would stall the level: say which.
        else if (required != null) Log.Warning($"SurvivalWave '{Object.Name}': {required} is not set; nothing switched on.");
    }
}
