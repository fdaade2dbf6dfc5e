using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions.Intro;

/// <summary>Skips the intro: at level start the cut scene goes off and the gameplay objects come on.</summary>
public class CutSceneDecision : Behaviour
{
    public SceneObject? CutScene;
    public SceneObject? GameplayObjects;

    protected override void OnStart()
    {
        GameStat.Show(CutScene, false);
        GameStat.Show(GameplayObjects, true);
    }
}
