using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>Holds a mission scene whose game is not in yet: shows its notice, then goes back to the menu.</summary>
public class MissionPlaceholder : Behaviour
{
    public float ReturnAfter = 4f;
    public SceneObject? LoadingPanel;

    protected override void OnStart() => CallLater(nameof(BackToMenu), ReturnAfter);

    public void BackToMenu()
    {
        if (IsCallPending(nameof(LoadMenu))) return;
        GameStat.Show(LoadingPanel, true);
        CallLater(nameof(LoadMenu), 1f);
    }

    public void LoadMenu() => World.LoadScene(GameStat.MenuScene);
}
