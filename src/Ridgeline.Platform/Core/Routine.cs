using System.Collections;

namespace Ridgeline.Platform.Core;

/// <summary>
/// A stepwise routine hosted by one component: the handle a start gives back. It stays valid after the routine ends;
/// the scheduler's working record behind it is reused by later routines.
/// </summary>
public sealed class Routine
{
    internal RoutineRecord? Record; // while it runs
    internal int Run; // counts the starts; a reusable step's handle is started again and again

    internal Routine(Behaviour host, string name)
    {
        Host = host;
        Name = name;
    }

    public Behaviour Host { get; }

    /// <summary>The routine's name: the method it was started from.</summary>
    public string Name { get; }

    public bool IsDone => Record == null;

    internal void Stop() => Record?.End();

    public override string ToString() => $"Routine({Name} on {Host})";
}

/// <summary>The scheduler's working state of one running routine: its wait stack and what it waits on. Pooled.</summary>
internal sealed class RoutineRecord
{
    readonly Stack<IEnumerator> _stack = new();
    IEnumerator? _body;
    internal Routine Handle = null!;
    internal double ResumeAtScaled;
    internal double ResumeAtReal;
    internal Routine? WaitingFor;
    int _waitingRun;
    internal Func<bool>? WaitCondition;
    internal long LastStepFrame;
    internal bool Ended;

    internal void Begin(Routine handle, IEnumerator body)
    {
        Handle = handle;
        handle.Record = this;
        handle.Run++;
        Ended = false;
        LastStepFrame = -1;
        _body = body;
        if (body is RoutineStep step)
        {
            step.Busy = true;
            step.Reset();
        }
        _stack.Push(body);
    }

    internal void End()
    {
        Ended = true;
        if (Handle.Record == this) Handle.Record = null;
    }

    /// <summary>Lets go of everything the run held, so the record can serve another routine.</summary>
    internal void Clear()
    {
        if (_body is RoutineStep step) step.Busy = false;
        _body = null;
        _stack.Clear();
        WaitingFor = null;
        WaitCondition = null;
        Handle = null!;
    }

    internal bool Ready
    {
        get
        {
            if (WaitingFor != null && !WaitingFor.IsDone && WaitingFor.Run == _waitingRun) return false;
            if (WaitCondition != null && !WaitCondition()) return false;
            return Time.Now >= ResumeAtScaled && Time.RealTime >= ResumeAtReal;
        }
    }

    /// <summary>Runs the routine up to its next wait. Returns false once it has ended.</summary>
    internal bool Step()
    {
        LastStepFrame = Time.FrameCount;
        WaitingFor = null;
        WaitCondition = null;
        ResumeAtScaled = double.NegativeInfinity;
        ResumeAtReal = double.NegativeInfinity;
        while (_stack.Count > 0 && !Ended)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                End();
                var host = Handle.Host;
                host.World.ReportError($"routine {Handle.Name} of {host.GetType().Name} on '{host.Object.Path}'", e);
                return false;
            }
            if (Ended) return false;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    return true; // LastStepFrame holds it until the next frame

                case WaitSeconds w:
                    if (w.Seconds > 0) ResumeAtScaled = Time.Now + w.Seconds;
                    return true;
                case WaitRealSeconds r:
                    if (r.Seconds > 0) ResumeAtReal = Time.RealTime + r.Seconds;
                    return true;
                case WaitUntil u:
                    WaitCondition = u.Condition;
                    return true;
                case Routine other:
                    WaitingFor = other;
                    _waitingRun = other.Run;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true; // any other value waits one frame
            }
        }
        End();
        return false;
    }
}
