using System.Collections.Concurrent;

namespace Ridgeline.Platform.Core;

/// <summary>
/// The main thread's context during a frame: an awaited task that finishes resumes its component here, inside a
/// later step of the same frame, never on another thread.
/// </summary>
sealed class FrameSynchronizationContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Call, object? State)> _posted = new();

    public override void Post(SendOrPostCallback d, object? state) => _posted.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted so far; what those post runs in the next frame.</summary>
    public void Run(World world)
    {
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var p); n--)
        {
            try
            {
                p.Call(p.State);
            }
            catch (Exception e)
            {
                world.ReportError("an awaited continuation", e);
            }
        }
    }
}
