using System.Collections;

namespace Ridgeline.Platform.Core;

/// <summary>A stepwise routine: an iterator that yields wait instructions, hosted by one component.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new();
    internal double ResumeAtScaled = double.NegativeInfinity;
    internal double ResumeAtReal = double.NegativeInfinity;
    internal Routine? WaitingFor;
    internal Func<bool>? WaitCondition;
    internal long LastStepFrame = -1;

    internal Routine(Behaviour host, string name, IEnumerator body)
    {
        Host = host;
        Name = name;
        _stack.Push(body);
    }

    public Behaviour Host { get; }

    /// <summary>The routine's name: the method it was started from.</summary>
    public string Name { get; }

    public bool IsDone { get; private set; }

    internal void Stop() => IsDone = true;

    internal bool Ready
    {
        get
        {
            if (WaitingFor != null && !WaitingFor.IsDone) return false;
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
        while (_stack.Count > 0 && !IsDone)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                IsDone = true;
                Host.World.ReportError($"routine {Name} of {Host.GetType().Name} on '{Host.Object.Path}'", e);
                return false;
            }
            if (IsDone) return false;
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
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true; // any other value waits one frame
            }
        }
        IsDone = true;
        return false;
    }

    public override string ToString() => $"Routine({Name} on {Host})";
}
