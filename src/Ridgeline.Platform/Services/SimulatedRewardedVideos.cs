using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;

namespace Ridgeline.Platform.Services;

/// <summary>How the simulated network behaves (offline is the reachability setting, not a network mode).</summary>
public enum VideoFill
{
    /// <summary>Loads succeed and videos play.</summary>
    Normal,

    /// <summary>Every load fails with "NoFill".</summary>
    NoFill,

    /// <summary>Loads succeed but every show fails to display.</summary>
    DisplayFail,
}

/// <summary>
/// The rewarded-video network of this game, since no real one can run here. A load is ready after
/// <see cref="LoadSeconds"/> of real time; a shown video covers the screen for <see cref="VideoSeconds"/> of real time
/// (see <see cref="VideoOverlay"/>). Watched to the end it raises reward received, revenue paid, then hidden; closed
/// early (its button or Escape) it raises hidden only. A shown video is used up until the next load.
/// </summary>
public sealed class SimulatedRewardedVideos : RewardedVideoEvents
{
    public const string NetworkName = "Simulated";
    public const string Format = "REWARDED";

    readonly Func<bool> _reachable;
    readonly List<(string unit, double due)> _loading = new();
    readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    string? _showing;
    double _shownAt;
    bool _closeAsked;
    VideoOverlay? _overlay;
    bool _initialised;

    public SimulatedRewardedVideos(Func<bool> reachable) { _reachable = reachable; }

    public VideoFill Fill { get; init; } = VideoFill.Normal;

    /// <summary>Real seconds a video plays before its reward.</summary>
    public double VideoSeconds { get; init; } = 5.0;

    /// <summary>Real seconds a load takes.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>Revenue reported for a watched video, in dollars.</summary>
    public double Revenue { get; init; }

    public override string PlatformName => NetworkName;

    public override bool IsShowing => _showing != null;

    public override void SetUserConsent(bool consent) => Log.Info($"simulated videos: user consent {(consent ? "given" : "refused")}");

    // The key is the advert account's: it is taken and never written anywhere.
    public override void SetKey(string key) { }

    public override void Initialise()
    {
        if (!_initialised) Log.Info("simulated videos: no advert network runs here; videos are a stand-in screen");
        _initialised = true;
        QueueInitialised();
    }

    public override void Load(string unit)
    {
        if (_ready.Contains(unit) || _loading.Exists(l => l.unit == unit)) return;
        _loading.Add((unit, Time.RealTime + LoadSeconds));
    }

    public override bool IsReady(string unit) => _showing == null && _ready.Contains(unit);

    public override void Show(string unit)
    {
        if (_showing != null || !_ready.Remove(unit))
        {
            QueueDisplayFailed(unit, VideoError.NotReady, Info(unit, 0));
            return;
        }
        if (Fill == VideoFill.DisplayFail)
        {
            QueueDisplayFailed(unit, VideoError.DisplayFailed, Info(unit, 0));
            return;
        }
        _showing = unit;
        _shownAt = Time.RealTime;
        _closeAsked = false;
        if (World.Current is { } world) PutUpOverlay(world);
    }

    public override void Tick(World world)
    {
        double now = Time.RealTime;
        for (int i = 0; i < _loading.Count; i++)
        {
            var (unit, due) = _loading[i];
            if (due > now) continue;
            _loading.RemoveAt(i--);
            if (!_reachable()) QueueLoadFailed(unit, VideoError.NoNetwork);
            else if (Fill == VideoFill.NoFill) QueueLoadFailed(unit, VideoError.NoFill);
            else
            {
                _ready.Add(unit);
                QueueLoaded(unit, Info(unit, 0));
            }
        }
        if (_showing is { } shown)
        {
            if (_overlay == null || _overlay.IsGone) PutUpOverlay(world);
            double left = VideoSeconds - (now - _shownAt);
            if (_closeAsked || world.Controls.KeyWentDown(Key.Escape)) EndVideo(shown, watched: false);
            else if (left <= 0) EndVideo(shown, watched: true);
            else _overlay!.ShowSecondsLeft(left);
        }
        Deliver(world);
    }

    void PutUpOverlay(World world)
    {
        _overlay = new VideoOverlay(world, () => _closeAsked = true);
        _overlay.ShowSecondsLeft(VideoSeconds - (Time.RealTime - _shownAt));
    }

    void EndVideo(string unit, bool watched)
    {
        _showing = null;
        _overlay?.Remove();
        _overlay = null;
        var info = Info(unit, watched ? Revenue : 0);
        if (watched)
        {
            QueueRewardReceived(unit, new VideoReward("reward", 1), info);
            QueueRevenuePaid(unit, info);
        }
        QueueHidden(unit, info);
    }

    static VideoInfo Info(string unit, double revenue) => new(revenue, NetworkName, unit, Format);
}
