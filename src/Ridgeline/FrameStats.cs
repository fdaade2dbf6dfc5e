/*
 * Gathers per-frame durations as milliseconds in two lists and reduces them to mean, median and
 * 99th percentile when Print is called. The caller measures Stopwatch ticks around each update and
 * draw and passes the difference in. Every sample is kept until the end, because the median and
 * the percentile need the whole sorted set.
 */
using System.Diagnostics;
using System.Globalization;
using Ridgeline.Platform.Core;

namespace Ridgeline;

/// <summary>Per-frame timings of the update (world.Step) and of the drawing, summarised at exit.</summary>
sealed class FrameStats
{
    readonly List<double> _update = new();
    readonly List<double> _draw = new();
    double? _firstFrameMs;
    string _firstFrameWhat = "";

    /// <summary>Notes, once, how long after the process started the first frame was done (drawn, or stepped headless).</summary>
    public void MarkFirstFrame(bool drawn, string scene)
    {
        if (_firstFrameMs != null) return;
        // Wall-clock time since the process began, so runtime start-up and loading count as well
        // as the frame itself.
        _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _firstFrameWhat = $"first frame of {scene} {(drawn ? "drawn" : "stepped")}";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{_firstFrameWhat} {_firstFrameMs:0} ms after the process started"));
    }

    /// <summary>
    /// Expects Stopwatch ticks, not TimeSpan ticks: at a Frequency of 10,000,000, 25,000 ticks
    /// become 2.5 ms.
    /// </summary>
    public void AddUpdate(long ticks) => _update.Add(ticks * 1000.0 / Stopwatch.Frequency);
    public void AddDraw(long ticks) => _draw.Add(ticks * 1000.0 / Stopwatch.Frequency);

    public void Print(TextWriter to)
    {
        if (_firstFrameMs is { } first) to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_firstFrameWhat}: {first:0} ms after the process started"));
        to.WriteLine(Line("update (world.Step)", _update));
        if (_draw.Count > 0) to.WriteLine(Line("drawing", _draw));
        else to.WriteLine("drawing: none (headless)");
    }

    static string Line(string what, List<double> ms)
    {
        // Average throws on an empty sequence and the indexing below needs at least one sample.
        if (ms.Count == 0) return $"{what}: no frames";
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        double mean = sorted.Average();
        double median = sorted.Length % 2 == 1
            ? sorted[sorted.Length / 2]
            : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
        // Nearest-rank percentile.
        int rank = (int)Math.Ceiling(0.99 * sorted.Length) - 1;
        // With 150 samples the rank is ceil(148.5) - 1 = 148, the 149th smallest value.
        double p99 = sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
        return string.Create(CultureInfo.InvariantCulture,
            $"{what}: mean {mean:0.000} ms, median {median:0.000} ms, p99 {p99:0.000} ms over {sorted.Length} frames");
    }
}
