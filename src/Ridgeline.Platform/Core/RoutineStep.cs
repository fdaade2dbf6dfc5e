using System.Collections;

namespace Ridgeline.Platform.Core;

/// <summary>
/// A hand-written routine body that is reset and run again on every start, for routines started so often that a new
/// iterator each time would cost too much. A component offers one through a parameterless method returning a new
/// step, named like any routine method: starting it by name reuses a step of that name that has finished, and the routine
/// handle with it, and calls the method only when every step made so far is still running.
/// </summary>
public abstract class RoutineStep : IEnumerator
{
    WaitSeconds? _seconds;

    internal bool Busy; // a running routine holds it
    internal Routine? Handle;

    /// <summary>Where the step stands: 0 at every start, moved on by the step itself.</summary>
    protected int State { get; set; }

    /// <summary>What the step waits on after <see cref="Next"/> returned true; null waits one frame.</summary>
    protected object? Wait { get; set; }

    /// <summary>Runs up to the next wait (set in <see cref="Wait"/>) and returns true, or returns false once the routine ends.</summary>
    protected abstract bool Next();

    /// <summary>
    /// A wait of scaled seconds, kept from run to run: one object serves every wait of the step, whatever its length,
    /// since the scheduler reads the seconds the moment the step yields it.
    /// </summary>
    protected WaitSeconds Seconds(float seconds)
    {
        _seconds ??= new WaitSeconds(seconds);
        _seconds.Seconds = seconds;
        return _seconds;
    }

    public object? Current => Wait;

    public bool MoveNext()
    {
        Wait = null;
        return Next();
    }

    public void Reset()
    {
        State = 0;
        Wait = null;
    }

    internal virtual void SetArgument(object? value) { }
}

/// <summary>A reusable routine step started with one argument, handed over without boxing.</summary>
public abstract class RoutineStep<T> : RoutineStep
{
    /// <summary>The argument of the current run.</summary>
    protected internal T Argument { get; internal set; } = default!;

    internal override void SetArgument(object? value) => Argument = value is T t ? t : default!;
}
