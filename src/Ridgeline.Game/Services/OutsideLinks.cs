using System.Diagnostics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Services;

/// <summary>
/// Opens web pages with the desktop's link handler. Only absolute http and https addresses pass; anything else
/// (empty text, file:, javascript:, custom schemes, relative paths) is refused with a log line. The address goes to
/// the opener as one argument, never through a shell.
/// </summary>
public static class OutsideLinks
{
    /// <summary>The desktop's opener program.</summary>
    public const string OpenerProgram = "xdg-open";

    /// <summary>Launches a checked address; returns whether it was handed over. Tests replace it with a recorder.</summary>
    public static Func<Uri, bool> Launcher { get; set; } = LaunchWithOpener;

    /// <summary>Whether the address is an absolute http or https address with a host.</summary>
    public static bool IsAllowed(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens the address if it is allowed; returns whether it was handed to the opener.</summary>
    public static bool Open(string? address)
    {
        if (!IsAllowed(address, out var uri))
        {
            if (!string.IsNullOrEmpty(address)) Log.Warning($"link refused (only http and https addresses open): '{address}'");
            return false;
        }
        try
        {
            return Launcher(uri!);
        }
        catch (Exception e)
        {
            Log.Warning($"the link {uri} could not be opened: {e.Message}");
            return false;
        }
    }

    static bool LaunchWithOpener(Uri uri)
    {
        // Without a desktop session there is nobody to show the page to.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Info($"no desktop session: not opening {uri}");
            return false;
        }
        var start = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false, RedirectStandardOutput = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var p = Process.Start(start);
            Log.Info($"opened {uri}");
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"no link handler ({OpenerProgram}) to open {uri}: {e.Message}");
            return false;
        }
    }
}
