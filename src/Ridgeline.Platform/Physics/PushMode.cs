namespace Ridgeline.Platform.Physics;

/// <summary>How a force argument is applied to a rigid body.</summary>
public enum PushMode
{
    /// <summary>A continuous force in newtons, acting over the current fixed step (impulse = force x step).</summary>
    Force,
    /// <summary>An impulse in newton-seconds, applied at once.</summary>
    Impulse,
    /// <summary>A change of velocity in metres per second, whatever the mass.</summary>
    SpeedChange,
    /// <summary>An acceleration in metres per second squared over the current fixed step, whatever the mass.</summary>
    Acceleration,
}
