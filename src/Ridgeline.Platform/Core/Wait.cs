namespace Ridgeline.Platform.Core;

/// <summary>Wait instructions a routine can yield. Yielding null waits one frame.</summary>
public abstract class WaitInstruction { }

/// <summary>Waits a number of scaled seconds (frozen while time is paused); 0 or less resumes next frame.</summary>
public sealed class WaitSeconds : WaitInstruction
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; internal set; } // a reusable step changes it between its own waits
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds : WaitInstruction
{
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits until the next frame.</summary>
public sealed class WaitFrame : WaitInstruction
{
    public static readonly WaitFrame Instance = new();
}

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil : WaitInstruction
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
