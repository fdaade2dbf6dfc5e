using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The revive countdown of a mission (its screen, gauge and buttons). Only its contract is here so far: the
/// death handler and the rewarded revive reach it through <see cref="Instance"/>; the countdown comes later.
/// </summary>
public class ReviveScript : Behaviour
{
    public static ReviveScript? Instance { get => SessionState.InstanceOf<ReviveScript>(); set => SessionState.SetInstance(value); }

    public SceneObject? ReviveScreen;
    public float Timer = 10f;
    public bool flag = true;
    public bool flag2 = true;

    protected override void OnCreate()
    {
        Instance = this;
        flag = true;
        flag2 = true;
    }

    protected override void OnStart() => Timer = 10f;

    /// <summary>One countdown step.</summary>
    public void DecreaseTime() { }

    /// <summary>Brings the player back.</summary>
    public void ReviveButtonWork()
    {
        flag2 = false;
        GameStat.Show(ReviveScreen, false);
    }

    public void DecreaseCounter() { }
}
