using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

/// <summary>A patrol route: its direct children, in child order, are the waypoints.</summary>
public class WaypointGroup : Behaviour
{
    public List<Transform> wayPoints = new();
    /// <summary>Shows the route in an editor; nothing in the game.</summary>
    public bool drawWaypoints;

    protected override void OnCreate()
    {
        wayPoints.Clear();
        foreach (var child in Transform.Children) wayPoints.Add(child);
    }
}
