namespace Ridgeline.Platform.Navigation;

/// <summary>How far a path goes.</summary>
public enum NavPathStatus
{
    /// <summary>No path: none asked for, or the agent was not on the area.</summary>
    None,
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}
