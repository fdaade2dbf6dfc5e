using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Services;

/// <summary>
/// The outside services of a world that has no desktop behind it (tests, headless runs): links and the exit request
/// are written down, not acted on, and reachability is a setting, online by default.
/// </summary>
public sealed class ServiceRecorder : ILinkOpener, IExitRequest, IReachability
{
    readonly List<Uri> _openedLinks = new();

    /// <summary>Every address handed over, in order.</summary>
    public IReadOnlyList<Uri> OpenedLinks => _openedLinks;

    public bool ExitRequested { get; private set; }

    public bool IsReachable { get; set; } = true;

    public bool Open(Uri address)
    {
        _openedLinks.Add(address);
        Log.Info($"not opening {address}: no desktop to show it");
        return true;
    }

    public void RequestExit() => ExitRequested = true;
}
