using System.Collections;
using System.Globalization;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The loading scene: 2 s after it opens, loads <see cref="NextSceneName"/> in the background, shows the load's progress
/// as "NN%" and a bar, and lets the switch happen once the load is ready.
/// </summary>
public class Loading : Behaviour
{
    public Text? LoadingText;
    public Image? LoadingImg;
    public string NextSceneName = GameStat.MenuScene;

    /// <summary>The load in progress (tests watch it).</summary>
    public SceneLoad? Load { get; private set; }

    string? _shown;

    protected override void OnCreate() => CallLater(nameof(ChangeScene), 2f);

    public void ChangeScene() => StartRoutine(LoadScene());

    IEnumerator LoadScene()
    {
        yield return WaitFrame.Instance;
        Load = World.LoadSceneInBackground(NextSceneName);
        if (Load == null)
        {
            LeaveForMenu($"there is no scene '{NextSceneName}'");
            yield break;
        }
        Load.AllowActivation = false;
        while (!Load.IsDone)
        {
            if (Load.Failure is { } reason)
            {
                LeaveForMenu(reason);
                yield break;
            }
            float p = Load.Progress * 100f;
            Show(p);
            if (Load.Progress >= 0.9f) Load.AllowActivation = true;
            yield return WaitFrame.Instance;
        }
    }

    void Show(float p)
    {
        if (LoadingImg.IsPresent()) LoadingImg.Fill = p / 100f;
        // The text is set only when the shown figure changes. The figure is the formatted one: formatting rounds
        // 40.499996 up to 41, which rounding the float itself would keep at 40.
        var text = p.ToString("00", CultureInfo.InvariantCulture) + "%";
        if (text == _shown || !LoadingText.IsPresent()) return;
        _shown = text;
        LoadingText.String = text;
    }

    // Staying on a loading screen that never ends would strand the player: the menu is the safe way on.
    void LeaveForMenu(string reason)
    {
        if (NextSceneName == GameStat.MenuScene)
        {
            Log.Error($"the loading scene cannot load the menu: {reason}");
            return;
        }
        Log.Error($"the loading scene cannot load '{NextSceneName}', going to '{GameStat.MenuScene}': {reason}");
        World.LoadScene(GameStat.MenuScene);
    }
}
