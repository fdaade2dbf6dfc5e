using System.Diagnostics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline;

/// <summary>
/// The outside services as the desktop gives them: web pages go to the desktop's opener program, the game's exit
/// request ends the frame loop, and the network counts as reachable.
/// </summary>
sealed class DesktopServices : ILinkOpener, IExitRequest, IReachability
{
    /// <summary>The desktop's opener program.</summary>
    public const string OpenerProgram = "xdg-open";

    /// <summary>The game asked to quit; the frame loop ends after this frame.</summary>
    public bool ExitRequested { get; private set; }

    public bool IsReachable => true;

    /// <summary>
    /// The services of one run. Only a window run that nobody scripts shows pages; headless and scripted runs
    /// write the links down instead of starting the opener.
    /// </summary>
    public WorldServices ForRun(bool opensLinks) =>
        new(opensLinks ? this : new ServiceRecorder(), this, this);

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
