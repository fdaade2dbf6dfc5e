using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Services;

/// <summary>
/// A rewarded-video network for tests: nothing happens on its own. The test decides when a load succeeds or fails
/// and how a shown video ends; the events then come at the world's next frame, as a real network's would.
/// Every call the game makes is written down.
/// </summary>
public sealed class ScriptedRewardedVideos : RewardedVideoEvents
{
    public const string NetworkName = "Scripted";

    readonly List<string> _calls = new();
    readonly HashSet<string> _ready = new(StringComparer.Ordinal);

    /// <summary>The calls so far ("Initialise", "Load unit", "Show unit"...), in order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>The unit of the video on screen, or null.</summary>
    public string? Showing { get; private set; }

    public double Revenue { get; set; } = 0.02;

    public override string PlatformName => NetworkName;
    public override bool IsShowing => Showing != null;

    public int CountOf(string call) => _calls.Count(c => c == call);

    public override void SetUserConsent(bool consent) => _calls.Add($"SetUserConsent {consent}");
    public override void SetKey(string key) => _calls.Add("SetKey");
    public override void Initialise() => _calls.Add("Initialise");
    public override void Load(string unit) => _calls.Add($"Load {unit}");
    public override bool IsReady(string unit) => Showing == null && _ready.Contains(unit);

    public override void Show(string unit)
    {
        _calls.Add($"Show {unit}");
        if (Showing == null && _ready.Remove(unit)) Showing = unit;
        else QueueDisplayFailed(unit, VideoError.NotReady, Info(unit));
    }

    // ---- what the test makes happen ----

    public void FinishInitialising() => QueueInitialised();

    /// <summary>The unit's video is loaded and ready.</summary>
    public void CompleteLoad(string unit)
    {
        _ready.Add(unit);
        QueueLoaded(unit, Info(unit));
    }

    public void FailLoad(string unit, VideoError code = VideoError.NoFill) => QueueLoadFailed(unit, code);

    /// <summary>The video on screen fails to display (it is taken down).</summary>
    public void FailDisplay()
    {
        var unit = TakeShowing();
        QueueDisplayFailed(unit, VideoError.DisplayFailed, Info(unit));
    }

    /// <summary>The video on screen is watched to the end: reward, revenue, hidden.</summary>
    public void WatchToEnd()
    {
        var unit = TakeShowing();
        QueueRewardReceived(unit, new VideoReward("reward", 1), Info(unit));
        QueueRevenuePaid(unit, Info(unit));
        QueueHidden(unit, Info(unit));
    }

    /// <summary>The video on screen is closed before its end: hidden only.</summary>
    public void Close()
    {
        var unit = TakeShowing();
        QueueHidden(unit, Info(unit));
    }

    /// <summary>A reward event with no video behind it (a network that repeats itself).</summary>
    public void RepeatReward(string unit) => QueueRewardReceived(unit, new VideoReward("reward", 1), Info(unit));

    public void Click(string unit) => QueueClicked(unit, Info(unit));

    string TakeShowing()
    {
        var unit = Showing ?? throw new InvalidOperationException("no video is on screen");
        Showing = null;
        return unit;
    }

    VideoInfo Info(string unit) => new(Revenue, NetworkName, unit, "REWARDED");

    public override void Tick(World world) => Deliver(world);
}
