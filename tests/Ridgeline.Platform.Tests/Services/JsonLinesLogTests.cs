/*
 * Checks the logs that store each event as one JSON object per line, by parsing the written or
 * remembered lines back. One test covers appending to a file across two log instances, the other a
 * path that cannot be written.
 */
using System.Text.Json;
using Ridgeline.Platform.Services;

namespace Ridgeline.Platform.Tests.Services;

public class JsonLinesLogTests
{
    [Fact]
    public void Events_are_appended_as_one_json_object_a_line_with_their_parameters_in_order()
    {
        using var dir = new TestFolder("jsonl");
        var path = dir.PathOf(AnalyticsLog.FileName);
        // The names are out of alphabetical order to show that call order is kept, and the quote
        // inside the text has to survive JSON escaping.
        new AnalyticsLog(path).LogEvent("first", ("b", 2), ("a", "x\"y"), ("value", 0.25));
        new AnalyticsLog(path).LogEvent("second"); // a later run appends

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[0]);
        var root = doc.RootElement;
        Assert.Equal("first", root.GetProperty("event").GetString());
        Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
        Assert.Equal(["b", "a", "value"], root.GetProperty("parameters").EnumerateObject().Select(p => p.Name));
        Assert.Equal("x\"y", root.GetProperty("parameters").GetProperty("a").GetString());
        Assert.Equal(0.25, root.GetProperty("parameters").GetProperty("value").GetDouble());
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_said_once_and_the_events_stay_in_memory()
    {
        using var dir = new TestFolder("jsonl");
        using var log = new TestLog("cannot write", quiet: true);
        // The folders in this path do not exist, which is what makes writing fail.
        var attribution = new AttributionLog(dir.PathOf("missing/folder/attribution.jsonl"));
        var record = new AdRevenueRecord("Simulated", attribution.MediationPlatformId, 0.5, "USD", [("ad_unit", "u"), ("ad_type", "REWARDED")]);
        attribution.TrackAdRevenue(record);
        attribution.TrackAdRevenue(record);

        Assert.Equal(2, attribution.Lines.Count);
        // Two events fail to reach the file but only one complaint is logged.
        Assert.Single(log.Lines);
        using var doc = JsonDocument.Parse(attribution.Lines[0]);
        // The record's own fields come first, followed by the extra pairs in the order given.
        Assert.Equal(["monetization_network", "mediation_network", "revenue", "currency", "ad_unit", "ad_type"],
            doc.RootElement.GetProperty("parameters").EnumerateObject().Select(p => p.Name));
    }
}
