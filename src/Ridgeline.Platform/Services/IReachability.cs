namespace Ridgeline.Platform.Services;

/// <summary>Whether the device has any network connection.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}
