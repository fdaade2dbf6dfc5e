using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions.Intro;

/// <summary>
/// On a level's parachute intro: keeps the playable player out of the level (unseen, unhurt, no controls) from
/// the level start until the landing brings it back.
/// </summary>
public class IntroHold : Behaviour
{
    public SceneObject? Playable;

    // At creation, before the player's own start: it then starts afresh (its level fade included) at the landing.
    protected override void OnCreate() => GameStat.Show(Playable, false);
}
