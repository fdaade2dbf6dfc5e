using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Services;

/// <summary>Why a rewarded video did not load or show; its name is what gets logged.</summary>
public enum VideoError
{
    NoNetwork,
    NoFill,
    NotReady,
    DisplayFailed,
}

/// <summary>What the network says about a video: its revenue in dollars, the network that filled it, its unit and format.</summary>
public readonly record struct VideoInfo(double Revenue, string NetworkName, string AdUnitId, string AdFormat);

/// <summary>The reward a watched video earned, as the network labels it.</summary>
public readonly record struct VideoReward(string Label, int Amount);

/// <summary>
/// A rewarded-video network. Calls are made on the main thread; the events are queued and raised by
/// <see cref="Tick"/>, which the world runs once a frame right after input, so a handler always runs inside a frame
/// and never during the call that caused it.
/// </summary>
public interface IRewardedVideos
{
    /// <summary>The mediation platform's name, as revenue reports name it.</summary>
    string PlatformName { get; }

    event Action? Initialised;
    event Action<string, VideoInfo>? Loaded;
    event Action<string, VideoError>? LoadFailed;
    event Action<string, VideoError, VideoInfo>? DisplayFailed;
    event Action<string, VideoInfo>? Clicked;
    event Action<string, VideoInfo>? Hidden;
    event Action<string, VideoReward, VideoInfo>? RewardReceived;
    event Action<string, VideoInfo>? RevenuePaid;

    void SetUserConsent(bool consent);
    void SetKey(string key);

    /// <summary>Starts the network; <see cref="Initialised"/> follows.</summary>
    void Initialise();

    /// <summary>Asks for a video for the unit; <see cref="Loaded"/> or <see cref="LoadFailed"/> follows.</summary>
    void Load(string unit);

    /// <summary>True only when a loaded video of the unit can be shown now.</summary>
    bool IsReady(string unit);

    /// <summary>Shows the unit's loaded video over everything; the reward, revenue and hidden events follow, or display failed.</summary>
    void Show(string unit);

    /// <summary>A video covers the screen: the world holds scene time, sound and game input, as a phone does for an app in the background.</summary>
    bool IsShowing { get; }

    /// <summary>Runs once a frame on the main thread: real-time progress, then the queued events in the order they came.</summary>
    void Tick(World world);
}
