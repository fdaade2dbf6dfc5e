using System.Collections;

namespace Ridgeline.Platform.Core;

/// <summary>The base of the game's components: the lifecycle steps plus delayed calls, routines and messages.</summary>
public abstract class Behaviour : Component
{
    // ---- delayed calls by name (scaled time) ----

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> scaled seconds.</summary>
    public void CallLater(string method, float delay) => World.Scheduler.Schedule(this, method, delay, 0f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void CallRepeating(string method, float delay, float period) => World.Scheduler.Schedule(this, method, delay, Math.Max(period, 0.0001f));

    public void CancelCall(string method) => World.Scheduler.Cancel(this, method);
    public void CancelAllCalls() => World.Scheduler.Cancel(this, null);
    public bool IsCallPending(string method) => World.Scheduler.IsPending(this, method);
    public bool IsAnyCallPending() => World.Scheduler.IsPending(this, null);

    // ---- routines ----

    /// <summary>Starts a routine on this component; its first step runs before this returns.</summary>
    public Routine? StartRoutine(IEnumerator routine) => World.Scheduler.Start(this, routine, null);

    /// <summary>Starts the named routine method of this component (no argument).</summary>
    public Routine? StartRoutine(string method) => World.Scheduler.StartByName(this, method, null, false);

    /// <summary>Starts the named routine method of this component with one argument.</summary>
    public Routine? StartRoutine(string method, object? argument) => World.Scheduler.StartByName(this, method, argument, true);

    /// <summary>Starts the named routine method with one argument; a reusable step of that argument type takes it unboxed.</summary>
    public Routine? StartRoutine<T>(string method, T argument) => World.Scheduler.StartByName(this, method, argument);

    /// <summary>Stops every routine of that name on this component.</summary>
    public void StopRoutine(string method) => World.Scheduler.Stop(this, method);

    public void StopRoutine(Routine? routine) => World.Scheduler.Stop(routine);

    public void StopAllRoutines() => World.Scheduler.Stop(this, null);

    /// <summary>How many routines of that name (or any, for null) are running on this component.</summary>
    public int RunningRoutines(string? method = null) => World.Scheduler.ActiveRoutinesOf(this, method);
}
