using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The intro of a sniper level: holds its object still for 3 s, then eases it toward <see cref="Point"/> by a fixed
/// share of the remaining way each frame, and at <see cref="TimeToDeActivate"/> stops it and pauses on the briefing.
/// </summary>
public class Mover : Behaviour
{
    public const float StillFor = 3f;

    public Transform? Point;
    public float speed;
    public bool flag;
    public float TimeToDeActivate;
    public Sniper? SniperScr;

    protected override void OnStart()
    {
        CallLater(nameof(StartMoving), StillFor);
        CallLater(nameof(DeActivate), TimeToDeActivate);
        flag = true;
        var stat = GameStat.instance;
        GameStat.SetCanvas(stat.IsPresent() ? stat.GamePlayCanvas : null, false);
    }

    public void StartMoving() => flag = false;

    protected override void OnUpdate()
    {
        if (flag || !Point.IsPresent()) return;
        // A share per frame on purpose: the intro runs the same in every level whatever the frame time.
        var at = Transform.Position;
        Transform.Position = at + (Point.Position - at) * Math.Clamp(speed, 0f, 1f);
    }

    public void DeActivate()
    {
        if (SniperScr.IsPresent()) GameStat.Show(SniperScr.ObjectivePanel, true);
        flag = true;
        Time.Scale = 0f;
    }
}
