using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>A victory set-piece: shows the equipped teammate, then hands over to the complete panel.</summary>
public class CelebrationScript : Behaviour
{
    public bool flag;
    public SceneObject? Canvas;
    public SceneObject?[] Teammates = new SceneObject?[3];

    public const float Length = 5f;

    protected override void OnStart()
    {
        int mate = Progress.Current.EquippedTeammate;
        var mates = Teammates ?? Array.Empty<SceneObject?>();
        if (mate >= 0 && mate < mates.Length) GameStat.Show(mates[mate], true);
        flag = true;
        CallLater(nameof(Skip), Length);
    }

    /// <summary>Bound to the skip button and called when the set-piece ends; only the first call counts.</summary>
    public void Skip()
    {
        if (!flag) return;
        flag = false;
        if (GameStat.instance.IsPresent()) GameStat.instance.MissionAccomplishedFunction2();
        GameStat.Show(Canvas, false);
    }
}
