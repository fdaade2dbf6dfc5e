using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Services;

/// <summary>
/// The first scene's one job until the consent splash takes its place: go straight on to build position 1,
/// the scene that leads to the menu.
/// </summary>
public class FirstSceneLoader : Behaviour
{
    public int NextBuildIndex = 1;

    protected override void OnCreate()
    {
        Time.Scale = 1f;
        World.LoadScene(NextBuildIndex);
    }
}
