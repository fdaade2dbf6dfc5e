using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>The mission panels' buttons: each operation is bound to one button in the scene.</summary>
public class ButtonFunctions : Behaviour
{
    static GameStat? Controller => GameStat.InScene(nameof(ButtonFunctions));

    public void StopTime() => Time.Scale = 0f;

    public void StartTime() => Time.Scale = 1f;

    public void GamePause()
    {
        Controller?.Pause();
        Time.Scale = 0f;
    }

    /// <summary>Resumes at the speed the pause found (the controller restores it).</summary>
    public void ResumeGame()
    {
        var c = Controller;
        if (c != null) c.Resume();
        else Time.Scale = 1f;
    }

    public void NextBtn() => Controller?.Next();

    public void RestartBtn() => Controller?.Retry();

    public void HomeBtn() => Controller?.Restart();
}
