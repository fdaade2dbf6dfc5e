using System.Diagnostics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline;

/// <summary>
/// The outside services as the desktop gives them: web pages go to the desktop's opener program, the game's exit
/// request ends the frame loop, the network counts as reachable unless the run says offline, and adverts,
/// analytics and attribution are the simulated ones writing into the data folder.
/// </summary>
sealed class DesktopServices : ILinkOpener, IExitRequest, IReachability
{
    /// <summary>The desktop's opener program.</summary>
    public const string OpenerProgram = "xdg-open";

    /// <summary>The game asked to quit; the frame loop ends after this frame.</summary>
    public bool ExitRequested { get; private set; }

    public bool IsReachable { get; set; } = true;

    /// <summary>
    /// The services of one run. Only a window run that nobody scripts shows pages; headless and scripted runs
    /// write the links down instead of starting the opener. Copied text goes to the system clipboard when there
    /// is a window, and stays in memory in a headless run.
    /// </summary>
    public WorldServices ForRun(bool opensLinks, bool hasWindow, AdvertSettings adverts, string dataDir)
    {
        IsReachable = adverts.Mode != AdvertMode.Offline;
        return new(opensLinks ? this : new ServiceRecorder(), this, this)
        {
            Videos = adverts.CreateNetwork(() => IsReachable),
            RemoteConfig = new LocalRemoteConfig(Path.Combine(dataDir, LocalRemoteConfig.FileName)),
            Analytics = new AnalyticsLog(Path.Combine(dataDir, AnalyticsLog.FileName)),
            Attribution = new AttributionLog(Path.Combine(dataDir, AttributionLog.FileName)),
            Clipboard = hasWindow ? new WindowClipboard() : new MemoryClipboard(),
        };
    }

    public void RequestExit() => ExitRequested = true;

    public bool Open(Uri address)
    {
        // Without a desktop session there is nobody to show the page to.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Info($"no desktop session: not opening {address}");
            return false;
        }
        // The address is one argument, never a shell line.
        var start = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var p = Process.Start(start);
            Log.Info($"opened {address}");
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"no link handler ({OpenerProgram}) to open {address}: {e.Message}");
            return false;
        }
    }
}
