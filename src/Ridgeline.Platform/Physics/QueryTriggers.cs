namespace Ridgeline.Platform.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Triggers are hit like solid colliders (the default).</summary>
    Collide,
    /// <summary>Triggers are passed through.</summary>
    Ignore,
}
