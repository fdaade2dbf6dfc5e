namespace Ridgeline.Platform.Services;

/// <summary>
/// The device's wall clock in local time, as the player set it. It is not scene time: it keeps running while the
/// game is closed, it ignores the time scale, and the player may move it either way.
/// </summary>
public interface IDeviceClock
{
    DateTime LocalNow { get; }
}

/// <summary>The machine's own local clock.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    public static readonly SystemDeviceClock Instance = new();

    SystemDeviceClock() { }

    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that stands still until it is set or moved, for tests and replays.</summary>
public sealed class SetDeviceClock : IDeviceClock
{
    public SetDeviceClock(DateTime localNow) { LocalNow = localNow; }

    public DateTime LocalNow { get; set; }

    public void Advance(TimeSpan by) => LocalNow += by;
}
