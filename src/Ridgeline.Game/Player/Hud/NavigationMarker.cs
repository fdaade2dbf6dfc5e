using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>What a navigation marker stands for: a hostile (a red dot) or an objective (a larger yellow icon).</summary>
public enum NavigationMarkerKind { Enemy, Objective }

/// <summary>
/// A world target the HUD points at: an icon over it while it is on screen, an arrow at the screen edge while it is
/// not, and a dot on the minimap. Only an enabled marker on an active object shows, and never one on a soldier who has
/// died (his body lies there until it is removed); removing the component removes it.
/// </summary>
public class NavigationMarker : Behaviour
{
    public NavigationMarkerKind kind = NavigationMarkerKind.Enemy;
    /// <summary>Where the icon sits relative to the object (above a soldier's head).</summary>
    public Vector3 offset = new(0f, 2.2f, 0f);
    /// <summary>Off: the marker shows only while its target is on screen.</summary>
    public bool showOffScreen = true;
    public bool showOnMinimap = true;

    CharacterDamage? _soldier;
    AgentHealth? _agent;

    public Vector3 Target => Transform.Position + offset;

    protected override void OnCreate()
    {
        _soldier = Get<CharacterDamage>();
        _agent = Get<AgentHealth>();
    }

    /// <summary>True when the HUD should draw this marker now.</summary>
    public bool Shown => IsActiveAndEnabled && !(_soldier.IsPresent() && _soldier.IsDead) && !(_agent.IsPresent() && _agent.dead);

    /// <summary>Switches every navigation marker in the world on or off, inactive objects' too; returns how many.</summary>
    public static int SetAll(World world, bool on)
    {
        var all = world.FindAll<NavigationMarker>(includeInactive: true);
        foreach (var m in all) m.Enabled = on;
        return all.Count;
    }

    /// <summary>The markers the HUD draws this frame, into <paramref name="into"/> (cleared first).</summary>
    public static List<NavigationMarker> Visible(World world, List<NavigationMarker> into)
    {
        into.Clear();
        world.FindAll(false, into);
        into.RemoveAll(m => !m.Shown);
        return into;
    }
}
