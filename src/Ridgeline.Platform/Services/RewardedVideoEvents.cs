using System.Collections.Concurrent;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Services;

/// <summary>
/// The events of a rewarded-video network and their queue: a network raises an event by queueing it, and
/// <see cref="Deliver"/> raises what was queued before it began (what a handler queues waits for the next frame).
/// </summary>
public abstract class RewardedVideoEvents : IRewardedVideos
{
    readonly ConcurrentQueue<Action> _queue = new();

    public abstract string PlatformName { get; }

    public event Action? Initialised;
    public event Action<string, VideoInfo>? Loaded;
    public event Action<string, VideoError>? LoadFailed;
    public event Action<string, VideoError, VideoInfo>? DisplayFailed;
    public event Action<string, VideoInfo>? Clicked;
    public event Action<string, VideoInfo>? Hidden;
    public event Action<string, VideoReward, VideoInfo>? RewardReceived;
    public event Action<string, VideoInfo>? RevenuePaid;

    /// <summary>Events waiting for the next delivery.</summary>
    public int QueuedEvents => _queue.Count;

    public abstract void SetUserConsent(bool consent);
    public abstract void SetKey(string key);
    public abstract void Initialise();
    public abstract void Load(string unit);
    public abstract bool IsReady(string unit);
    public abstract void Show(string unit);
    public abstract bool IsShowing { get; }

    public virtual void Tick(World world) => Deliver(world);

    protected void QueueInitialised() => _queue.Enqueue(() => Initialised?.Invoke());
    protected void QueueLoaded(string unit, VideoInfo info) => _queue.Enqueue(() => Loaded?.Invoke(unit, info));
    protected void QueueLoadFailed(string unit, VideoError code) => _queue.Enqueue(() => LoadFailed?.Invoke(unit, code));
    protected void QueueDisplayFailed(string unit, VideoError code, VideoInfo info) => _queue.Enqueue(() => DisplayFailed?.Invoke(unit, code, info));
    protected void QueueClicked(string unit, VideoInfo info) => _queue.Enqueue(() => Clicked?.Invoke(unit, info));
    protected void QueueHidden(string unit, VideoInfo info) => _queue.Enqueue(() => Hidden?.Invoke(unit, info));
    protected void QueueRewardReceived(string unit, VideoReward reward, VideoInfo info) => _queue.Enqueue(() => RewardReceived?.Invoke(unit, reward, info));
    protected void QueueRevenuePaid(string unit, VideoInfo info) => _queue.Enqueue(() => RevenuePaid?.Invoke(unit, info));

    /// <summary>Raises the events queued so far, each guarded like a component step.</summary>
    protected void Deliver(World world)
    {
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var raise); n--)
        {
            try
            {
                raise();
            }
            catch (Exception e)
            {
                world.ReportError("a rewarded-video event handler", e);
            }
        }
    }
}
