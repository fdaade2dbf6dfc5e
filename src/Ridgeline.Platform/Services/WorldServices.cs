using System.Diagnostics.CodeAnalysis;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Services;

/// <summary>
/// What a world may ask of the world outside the game: show a web page, end the program, tell whether there is a
/// network, show a rewarded video, record analytics and ad revenue, put text on the clipboard. The desktop program gives its own services; a world given none gets a <see cref="ServiceRecorder"/>, so a
/// test or a headless run never touches anything outside.
/// </summary>
public sealed class WorldServices
{
    readonly HashSet<string> _unsetLinksSaid = new(StringComparer.Ordinal);

    public WorldServices() : this(new ServiceRecorder()) { }

    public WorldServices(ServiceRecorder recorder) : this(recorder, recorder, recorder) { }

    public WorldServices(ILinkOpener links, IExitRequest exit, IReachability reachability)
    {
        Links = links;
        Exit = exit;
        Reachability = reachability;
    }

    public ILinkOpener Links { get; }
    public IExitRequest Exit { get; }
    public IReachability Reachability { get; }

    public bool IsReachable => Reachability.IsReachable;

    IRewardedVideos? _videos;

    /// <summary>The rewarded-video network: the simulated one, following reachability, unless one is given.</summary>
    public IRewardedVideos Videos
    {
        get => _videos ??= new SimulatedRewardedVideos(() => Reachability.IsReachable);
        init => _videos = value;
    }

    /// <summary>The services core and its remote configuration (the defaults only unless one is given).</summary>
    public IRemoteConfig RemoteConfig { get; init; } = new LocalRemoteConfig();

    /// <summary>The device's local wall clock (the machine's own unless one is given).</summary>
    public IDeviceClock Clock { get; init; } = SystemDeviceClock.Instance;

    /// <summary>Analytics events (in memory unless given a file).</summary>
    public IAnalytics Analytics { get; init; } = new AnalyticsLog();

    /// <summary>Ad-revenue records for attribution (in memory unless given a file).</summary>
    public IAttribution Attribution { get; init; } = new AttributionLog();

    /// <summary>Where copied text goes (in memory unless given the window's).</summary>
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>Whether the program has the player's attention; false while a video covers the game or the window is in the background.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with true when the program regains focus and false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    public void ReportFocus(bool focus)
    {
        if (focus == HasFocus) return;
        HasFocus = focus;
        FocusChanged?.Invoke(focus);
    }

    /// <summary>The screen is kept from sleeping. A desktop has no such setting: it is written down only.</summary>
    public bool ScreenNeverSleeps { get; private set; }

    public void KeepScreenAwake()
    {
        if (!ScreenNeverSleeps) Log.Info("screen sleep set to never (nothing to change on this desktop)");
        ScreenNeverSleeps = true;
    }

    /// <summary>
    /// Opens a web page. An address that is not set opens nothing and is said once per <paramref name="what"/>;
    /// anything but an absolute http or https address is refused with a warning. Returns whether the page was handed over.
    /// </summary>
    public bool OpenLink(string? address, string what = "link")
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            if (_unsetLinksSaid.Add(what)) Log.Info($"no address is set for the {what}; nothing opens");
            return false;
        }
        if (!IsWebAddress(address, out var uri))
        {
            Log.Warning($"link refused (only http and https addresses open): '{address}'");
            return false;
        }
        try
        {
            return Links.Open(uri);
        }
        catch (Exception e)
        {
            Log.Warning($"the link {uri} could not be opened: {e.Message}");
            return false;
        }
    }

    public void RequestExit() => Exit.RequestExit();

    /// <summary>Whether the text is an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? address, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}
