using System.Globalization;
using System.Text;
using System.Text.Json;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Services;

/// <summary>Analytics events: a name and its parameters, in order.</summary>
public interface IAnalytics
{
    void LogEvent(string name, params (string Key, object Value)[] parameters);
}

/// <summary>An ad-revenue record for the attribution service.</summary>
public sealed record AdRevenueRecord(string MonetizationNetwork, string MediationNetwork, double Revenue, string Currency,
    IReadOnlyList<(string Key, string Value)> Parameters);

/// <summary>Ad revenue as the attribution service takes it.</summary>
public interface IAttribution
{
    /// <summary>The attribution service's name for the mediation platform in use.</summary>
    string MediationPlatformId { get; }

    void TrackAdRevenue(AdRevenueRecord record);
}

/// <summary>
/// A service log of JSON lines, one object per event ({"time", "event", "parameters"}), appended to a file in the data
/// folder when there is one and always kept in memory. Nothing leaves the machine. A file that cannot be written is
/// said once and the lines stay in memory.
/// </summary>
public class JsonLinesLog
{
    readonly string? _path;
    readonly List<string> _lines = new();
    bool _fileFailed;

    public JsonLinesLog(string? path) { _path = path; }

    /// <summary>Every line written this run, in order.</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected void Append(string name, IEnumerable<(string Key, object Value)> parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case double d: w.WriteNumber(key, d); break;
                    case float f: w.WriteNumber(key, f); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray());
        _lines.Add(line);
        if (_path == null || _fileFailed) return;
        try
        {
            File.AppendAllText(_path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            Log.Warning($"cannot write {_path}: {e.Message}; its events are kept in memory only");
        }
    }
}

/// <summary>Analytics events as JSON lines (analytics.jsonl in the data folder).</summary>
public sealed class AnalyticsLog : JsonLinesLog, IAnalytics
{
    public const string FileName = "analytics.jsonl";

    public AnalyticsLog(string? path = null) : base(path) { }

    public void LogEvent(string name, params (string Key, object Value)[] parameters) => Append(name, parameters);
}

/// <summary>Ad-revenue records as JSON lines (attribution.jsonl in the data folder).</summary>
public sealed class AttributionLog : JsonLinesLog, IAttribution
{
    public const string FileName = "attribution.jsonl";

    public AttributionLog(string? path = null) : base(path) { }

    public string MediationPlatformId => "simulated";

    public void TrackAdRevenue(AdRevenueRecord r)
    {
        var p = new List<(string, object)>
        {
            ("monetization_network", r.MonetizationNetwork),
            ("mediation_network", r.MediationNetwork),
            ("revenue", r.Revenue),
            ("currency", r.Currency),
        };
        foreach (var (k, v) in r.Parameters) p.Add((k, v));
        Append("ad_revenue", p);
    }
}
