/*
 * Reads the advert settings from a file over built-in defaults and makes the simulated advert
 * network from them. Read sends each value through TryParseMode or TryParseSeconds, so a setting
 * changes only when its value parses, and a later line for the same key wins. CreateNetwork uses
 * what the properties hold when it is called, so changes must come before it.
 */
using System.Globalization;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline;

/// <summary>How the simulated advert network behaves in a run.</summary>
enum AdvertMode { Online, Offline, NoFill, DisplayFail }

/// <summary>
/// The advert settings of a run: services.yaml in the data folder ("adverts: offline", "advert-seconds: 1"),
/// then the command line, which wins. A bad line is said and skipped.
/// </summary>
sealed class AdvertSettings
{
    public const string FileName = "services.yaml";
    public const double DefaultSeconds = 5.0;
    public const double MaxSeconds = 600.0;

    public AdvertMode Mode { get; set; } = AdvertMode.Online;
    public double VideoSeconds { get; set; } = DefaultSeconds;

    /// <summary>
    /// Ignores case and outer spaces. Null or an unknown word returns false with mode set to
    /// Online, so callers must test the result.
    /// </summary>
    public static bool TryParseMode(string? text, out AdvertMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "online": mode = AdvertMode.Online; return true;
            case "offline": mode = AdvertMode.Offline; return true;
            case "no-fill": mode = AdvertMode.NoFill; return true;
            case "display-fail": mode = AdvertMode.DisplayFail; return true;
            default: mode = AdvertMode.Online; return false;
        }
    }

    /// <summary>
    /// Takes plain decimals with a point in any locale: "1.5" and "600" pass, while "0", "-1",
    /// "1e2" and "601" fail. After a failure seconds may still hold the rejected number.
    /// </summary>
    public static bool TryParseSeconds(string? text, out double seconds) =>
        double.TryParse(text?.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
        && seconds > 0 && seconds <= MaxSeconds;

    /// <summary>The settings of the data folder's file, or the defaults when there is none.</summary>
    public static AdvertSettings Read(string dataDir)
    {
        var settings = new AdvertSettings();
        var path = Path.Combine(dataDir, FileName);
        string[] lines;
        try
        {
            if (!File.Exists(path)) return settings;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read {path}: {e.Message}; adverts run online");
            return settings;
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // Everything from the first # is dropped, even inside quotes.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            if (string.IsNullOrWhiteSpace(line)) continue;
            int colon = line.IndexOf(':');
            // A line without a colon, or starting with one, gets an empty key and so ends in the
            // warning. Keys are case-sensitive.
            var key = colon > 0 ? line[..colon].Trim() : "";
            var value = colon > 0 ? line[(colon + 1)..].Trim().Trim('"') : "";
            if (key == "adverts" && TryParseMode(value, out var mode)) settings.Mode = mode;
            else if (key == "advert-seconds" && TryParseSeconds(value, out var s)) settings.VideoSeconds = s;
            else Log.Warning($"{path}:{i + 1}: '{lines[i].Trim()}' is not understood (adverts: online|offline|no-fill|display-fail, advert-seconds: N); skipped");
        }
        return settings;
    }

    /// <summary>
    /// Offline gets the normal fill just as Online does; reachability comes from the caller's
    /// function, not from Mode.
    /// </summary>
    public IRewardedVideos CreateNetwork(Func<bool> reachable) => new SimulatedRewardedVideos(reachable)
    {
        Fill = Mode switch
        {
            AdvertMode.NoFill => VideoFill.NoFill,
            AdvertMode.DisplayFail => VideoFill.DisplayFail,
            _ => VideoFill.Normal,
        },
        VideoSeconds = VideoSeconds,
    };
}
