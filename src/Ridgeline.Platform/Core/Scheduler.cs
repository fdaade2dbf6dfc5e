/*
 * Runs two kinds of deferred work for a world: methods called by name after a delay, and routines,
 * which are enumerators advanced over several frames. Schedule resolves a name to a compiled
 * delegate and queues a call by due time; RunDueCalls gathers the calls that are due, then runs
 * them. Start and StartByName lead to Run, which takes the first step at once, and ResumeRoutines
 * takes the later ones and then recycles ended records. Cancel and Stop mark entries that the
 * passes clear out later, so running code can use them. The pools and lists are shared without
 * locking.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Ridgeline.Platform.Core;

/// <summary>Delayed calls by method name and the routines of every component of a world.</summary>
internal sealed class Scheduler
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Shared by all schedulers. A failed lookup is stored as null, so the reflection search is not
    /// repeated for it.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Action<object>?> CallCache = new();
    static readonly ConcurrentDictionary<(Type, string), RoutineMethod?> RoutineCache = new();
    static readonly ConcurrentDictionary<Type, string> IteratorNames = new();

    /// <summary>
    /// A call can be in the queue, in its target's list and, during a pass, in the due list. A
    /// finished one-shot call is marked cancelled too, which is what lets Release pool it.
    /// </summary>
    sealed class Call
    {
        public Behaviour Target = null!;
        public string Name = "";
        public Action<object> Method = null!;
        public double Due;
        public float Period; // > 0 repeats
        /// <summary>
        /// Breaks ties between equal due times, because PriorityQueue promises no order for equal
        /// priorities.
        /// </summary>
        public long Order;
        public bool Cancelled;
        public bool Queued; // still in the queue, so not free to reuse even once cancelled
    }

    readonly World _world;
    /// <summary>
    /// The key is copied when a call is queued, so Due and Order may change only while the call is
    /// out of the queue.
    /// </summary>
    readonly PriorityQueue<Call, (double, long)> _queue = new();
    /// <summary>
    /// Holds calls that are neither cancelled nor finished. A list that runs empty is removed, so a
    /// key here means at least one pending call.
    /// </summary>
    readonly Dictionary<Behaviour, List<Call>> _byTarget = new(ReferenceEqualityComparer.Instance);
    readonly List<Call> _due = new();
    // Calls and per-target lists go back here once done: a component that calls itself every frame allocates nothing.
    readonly Stack<Call> _freeCalls = new();
    readonly Stack<List<Call>> _freeLists = new();
    /// <summary>
    /// Kept in start order. A stopped routine may stay here, marked as ended, until RecycleEnded
    /// removes it.
    /// </summary>
    readonly List<RoutineRecord> _routines = new();
    readonly Stack<RoutineRecord> _freeRecords = new();
    readonly Dictionary<Behaviour, List<RoutineStep>> _steps = new(ReferenceEqualityComparer.Instance);
    long _order;
    /// <summary>
    /// Set while ResumeEach walks _routines by index. Compacting the list then would shift entries
    /// under that index.
    /// </summary>
    bool _resuming;

    public Scheduler(World world) { _world = world; }

    public int PendingCallCount => _byTarget.Values.Sum(l => l.Count);
    public int RoutineCount => _routines.Count(r => !r.Ended);

    // ---- delayed calls ----

    public void Schedule(Behaviour target, string name, float delay, float period)
    {
        // Resolved before anything is taken from the pool, so an unknown name leaves no trace but
        // the warning.
        var method = ResolveCall(target.GetType(), name);
        if (method == null) return;
        if (!_freeCalls.TryPop(out var call)) call = new Call();
        call.Target = target;
        call.Name = name;
        call.Method = method;
        // A negative delay counts as zero. Even a zero delay waits for a RunDueCalls pass, and
        // those do nothing while Time.Scale is 0.
        call.Due = Time.Now + Math.Max(0f, delay);
        call.Period = period;
        call.Order = ++_order;
        call.Cancelled = false;
        Enqueue(call);
        if (!_byTarget.TryGetValue(target, out var list))
            _byTarget[target] = list = _freeLists.TryPop(out var free) ? free : new List<Call>(2);
        list.Add(call);
    }

    void Enqueue(Call call)
    {
        call.Queued = true;
        _queue.Enqueue(call, (call.Due, call.Order));
    }

    /// <summary>A call that is out of the queue and of its target's list is handed out again.</summary>
    void Release(Call call)
    {
        // Both conditions matter: a call reused while still queued would fire at its old time, and
        // a repeating call that is not cancelled is still in use.
        if (call.Queued || !call.Cancelled) return;
        call.Target = null!;
        call.Method = null!;
        _freeCalls.Push(call);
    }

    void DropList(Behaviour target, List<Call> list)
    {
        _byTarget.Remove(target);
        _freeLists.Push(list);
    }

    public void Cancel(Behaviour target, string? name)
    {
        if (!_byTarget.TryGetValue(target, out var list)) return;
        // Goes backwards so that RemoveAt does not shift entries still to be looked at. A null
        // name cancels every call of the target.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (name != null && list[i].Name != name) continue;
            // The queue cannot cheaply remove an entry from its middle, so the call stays there,
            // marked, until it falls due or DropFinished rebuilds the queue.
            list[i].Cancelled = true;
            list.RemoveAt(i);
        }
        if (list.Count == 0) DropList(target, list);
    }

    public bool IsPending(Behaviour target, string? name)
    {
        if (!_byTarget.TryGetValue(target, out var list)) return false;
        if (name == null) return list.Count > 0;
        foreach (var c in list) if (c.Name == name) return true;
        return false;
    }

    /// <summary>Runs the calls due now. Calls scheduled while this runs wait for the next pass.</summary>
    public void RunDueCalls()
    {
        if (Time.Scale <= 0f) return;
        double now = Time.Now;
        _due.Clear();
        // All due calls are taken out before the first one runs. A method that schedules itself
        // with zero delay therefore cannot keep this pass going forever.
        while (_queue.TryPeek(out var call, out var key) && key.Item1 <= now)
        {
            _queue.Dequeue();
            call.Queued = false;
            if (!call.Cancelled) _due.Add(call);
            else Release(call);
        }
        foreach (var call in _due)
        {
            // An earlier call in this same pass may have cancelled this one.
            if (call.Cancelled) continue;
            var t = call.Target;
            if (t.IsDestroyed || t.Object.IsDestroyed)
            {
                Forget(call);
                continue;
            }
            if (call.Period > 0f)
            {
                // Adding to the old due time keeps the rhythm: with period 0.5 and due 1.0, a pass
                // at 1.2 gives 1.5. A pass at 2.25 also gets 1.5, which is already past, so the
                // next is 2.75 and the missed repeats are skipped.
                call.Due += call.Period;
                if (call.Due <= now) call.Due = now + call.Period; // never more than once per pass
                call.Order = ++_order;
                // Queued again before the method runs, so the method can cancel its own repetition
                // and an exception does not end it.
                Enqueue(call);
            }
            else
            {
                // Forgotten before the method runs, so inside it IsPending no longer counts this
                // call and the method can schedule itself afresh.
                Forget(call);
            }
            try
            {
                call.Method(t);
            }
            catch (Exception e)
            {
                _world.ReportError($"delayed call {call.Name} of {t.GetType().Name} on '{t.Object.Path}'", e);
            }
        }
        // Pooled only after the whole pass. Released earlier, a call could be handed out by
        // Schedule and overwritten while _due still refers to it.
        foreach (var call in _due) Release(call);
        _due.Clear();
    }

    void Forget(Call call)
    {
        call.Cancelled = true;
        if (_byTarget.TryGetValue(call.Target, out var list))
        {
            list.Remove(call);
            if (list.Count == 0) DropList(call.Target, list);
        }
    }

    static Action<object>? ResolveCall(Type type, string name)
    {
        var method = CallCache.GetOrAdd((type, name), static k =>
        {
            MethodInfo? m = null;
            // Searches one class at a time from the most derived up, because reflection does not
            // list a base class's private methods on a derived type. The nearest match wins.
            for (var t = k.Item1; t != null && m == null; t = t.BaseType)
                m = t.GetMethods(Flags | BindingFlags.DeclaredOnly).FirstOrDefault(x => x.Name == k.Item2 && x.GetParameters().Length == 0 && !x.IsGenericMethodDefinition);
            if (m == null) return null;
            var p = Expression.Parameter(typeof(object), "target");
            // The delegate casts to the concrete type in the cache key, and a result the method
            // returns is dropped. Exceptions arrive unwrapped, unlike with MethodInfo.Invoke.
            var body = Expression.Call(Expression.Convert(p, k.Item1), m);
            return Expression.Lambda<Action<object>>(body, p).Compile();
        });
        if (method == null)
            Log.Once(LogLevel.Warning, $"call:{type.FullName}:{name}", $"{type.Name} has no method '{name}' without parameters to call by name; the call is ignored");
        return method;
    }

    // ---- routines ----

    /// <summary>A routine method: an iterator method, or a maker of reusable steps.</summary>
    sealed record RoutineMethod(MethodInfo Method, Type? ArgumentType, bool MakesSteps);

    /// <summary>Records made so far; it stops growing once as many are kept as ever ran at the same time.</summary>
    internal int RecordsMade { get; private set; }

    public Routine? Start(Behaviour host, IEnumerator body, string? name)
    {
        name ??= NameOf(body);
        if (!CanHost(host, name)) return null;
        // One step object holds the state of one run, so it cannot drive two records at once.
        if (body is RoutineStep { Busy: true })
        {
            Log.Warning($"routine {name} of {host.GetType().Name} on '{host.Object.Path}' not started: its step is still running");
            return null;
        }
        return Run(new Routine(host, name), body);
    }

    public Routine? StartByName(Behaviour host, string name, object? argument, bool hasArgument)
    {
        var m = ResolveRoutine(host, name);
        if (m == null) return null;
        // A null argument passes this check; reflection turns it into the default value if the
        // parameter is a value type.
        if (hasArgument && argument != null && m.ArgumentType != null && !m.ArgumentType.IsInstanceOfType(argument))
        {
            Log.Warning($"routine {name} of {host.GetType().Name} takes {m.ArgumentType.Name}, not {argument.GetType().Name}; nothing started");
            return null;
        }
        if (m.MakesSteps)
        {
            var step = FreeStep(host, m, name);
            if (step == null) return null;
            // Set on each start because the step may be reused; null is passed when the caller
            // gave no argument.
            if (m.ArgumentType != null) step.SetArgument(hasArgument ? argument : null);
            return Run(step.Handle!, step);
        }

        var ps = m.Method.GetParameters();
        object?[]? args = null;
        if (ps.Length == 1)
            args = new[] { hasArgument ? argument : (ps[0].HasDefaultValue ? ps[0].DefaultValue : null) };
        // else the routine takes no argument; any one given is dropped
        IEnumerator body;
        try
        {
            // An iterator method runs none of its body here, so errors caught below come from
            // ordinary methods that build and return an enumerator.
            body = (IEnumerator)m.Method.Invoke(host, args)!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            _world.ReportError($"routine {name} of {host.GetType().Name}", e.InnerException);
            return null;
        }
        return Start(host, body, name);
    }

    /// <summary>Starts the named routine with an argument that a reusable step of its type takes without boxing.</summary>
    public Routine? StartByName<T>(Behaviour host, string name, T argument)
    {
        var m = ResolveRoutine(host, name);
        if (m == null) return null;
        // The types must match exactly for the cast below. Anything else takes the overload with
        // an object argument, which boxes value types and checks the type itself.
        if (!m.MakesSteps || m.ArgumentType != typeof(T)) return StartByName(host, name, argument, true);
        var step = (RoutineStep<T>?)FreeStep(host, m, name);
        if (step == null) return null;
        step.Argument = argument;
        return Run(step.Handle!, step);
    }

    bool CanHost(Behaviour host, string name)
    {
        if (host.Object.ActiveInScene && !host.IsDestroyed) return true;
        // The key holds type and name but not the object, so further refusals of the same routine
        // on other objects stay silent.
        Log.Once(LogLevel.Warning, $"routine-inactive:{host.GetType().FullName}:{name}", $"routine {name} of {host.GetType().Name} on '{host.Object.Path}' not started: its object is inactive");
        return false;
    }

    RoutineMethod? ResolveRoutine(Behaviour host, string name)
    {
        var m = RoutineCache.GetOrAdd((host.GetType(), name), static k =>
        {
            for (var t = k.Item1; t != null; t = t.BaseType)
            {
                // Within one class the overload with a parameter is preferred to the one without.
                var found = t.GetMethods(Flags | BindingFlags.DeclaredOnly)
                    .Where(x => x.Name == k.Item2 && typeof(IEnumerator).IsAssignableFrom(x.ReturnType) && x.GetParameters().Length <= 1)
                    .OrderByDescending(x => x.GetParameters().Length)
                    .FirstOrDefault();
                if (found == null) continue;
                if (!typeof(RoutineStep).IsAssignableFrom(found.ReturnType))
                    return new RoutineMethod(found, found.GetParameters().FirstOrDefault()?.ParameterType, false);
                // Steps get their argument through the step object, so a step method with a
                // parameter is passed over and the search goes on in the base class.
                if (found.GetParameters().Length == 0)
                    return new RoutineMethod(found, StepArgumentType(found.ReturnType), true);
            }
            return null;
        });
        if (m == null)
            Log.Once(LogLevel.Warning, $"routine:{host.GetType().FullName}:{name}", $"{host.GetType().Name} has no routine '{name}'; nothing started");
        return m;
    }

    static Type? StepArgumentType(Type step)
    {
        for (var t = step; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(RoutineStep<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>A finished step of that name on the host, or a new one from its method when all are running.</summary>
    RoutineStep? FreeStep(Behaviour host, RoutineMethod m, string name)
    {
        if (!CanHost(host, name)) return null;
        if (!_steps.TryGetValue(host, out var steps)) _steps[host] = steps = new List<RoutineStep>(4);
        // Handle is set before a step joins the list, so it is not null here.
        foreach (var s in steps)
            if (!s.Busy && s.Handle!.Name == name) return s;

        RoutineStep? made;
        try
        {
            made = (RoutineStep?)m.Method.Invoke(host, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            _world.ReportError($"routine {name} of {host.GetType().Name}", e.InnerException);
            return null;
        }
        // A step that already has a handle was handed out before; sharing it would mix the state
        // of two runs.
        if (made == null || made.Busy || made.Handle != null)
        {
            Log.Once(LogLevel.Warning, $"routine-step:{host.GetType().FullName}:{name}", $"{host.GetType().Name}.{name} must return a new step each call; nothing started");
            return null;
        }
        // The handle stays with the step, so each later run of it returns the same Routine object.
        made.Handle = new Routine(host, name);
        steps.Add(made);
        return made;
    }

    /// <summary>Runs the first step at once; a routine that ends there gives its record straight back.</summary>
    Routine Run(Routine handle, IEnumerator body)
    {
        if (!_freeRecords.TryPop(out var record))
        {
            record = new RoutineRecord();
            RecordsMade++;
        }
        record.Begin(handle, body);
        _routines.Add(record);
        if (!record.Step())
        {
            // Only routines started since have joined the list after it, so no pass over it is disturbed.
            _routines.RemoveAt(_routines.LastIndexOf(record));
            Recycle(record);
        }
        return handle;
    }

    void Recycle(RoutineRecord record)
    {
        record.Clear();
        _freeRecords.Push(record);
    }

    public void Stop(Behaviour host, string? name)
    {
        // Records are only marked here, not removed, so a routine can stop itself or others during
        // a pass.
        foreach (var r in _routines)
            if (!r.Ended && r.Handle.Host == host && (name == null || r.Handle.Name == name)) r.End();
    }

    public void Stop(Routine? routine) => routine?.Stop();

    /// <summary>Ends every routine hosted on this object (deactivation, destruction).</summary>
    public void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
            if (!r.Ended && r.Handle.Host.Object == obj) r.End();
    }

    /// <summary>
    /// _steps refers strongly to the host and its steps, so without this call the scheduler would
    /// keep a removed component in memory.
    /// </summary>
    public void ForgetComponent(Behaviour host)
    {
        Cancel(host, null);
        Stop(host, null);
        _steps.Remove(host);
    }

    public void ResumeRoutines()
    {
        _resuming = true;
        try
        {
            ResumeEach();
        }
        finally
        {
            _resuming = false;
        }
        RecycleEnded();
    }

    void ResumeEach()
    {
        // The count is fixed up front: routines started during the pass are appended beyond it and
        // are not resumed until a later pass.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.Ended) continue;
            var host = r.Handle.Host;
            // Losing an active host ends a routine for good; it does not pause.
            if (host.IsDestroyed || !host.Object.ActiveInScene)
            {
                r.End();
                continue;
            }
            // A routine already stepped in this frame waits for another one.
            if (r.LastStepFrame == Time.FrameCount || !r.Ready) continue;
            r.Step();
        }
    }

    // Ended routines give their records back to the pool; the order of the live ones is kept.
    void RecycleEnded()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            // Live records slide down over ended ones: with A, B, C and B ended, C moves to slot 1
            // and the last slot is cut off.
            if (r.Ended) Recycle(r);
            else _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    /// <summary>Forgets ended routines and cancelled calls now instead of on their next pass.</summary>
    public void DropFinished()
    {
        if (!_resuming) RecycleEnded(); // a scene loaded from inside a routine: the pass cleans up
        if (!_queue.UnorderedItems.Any(static i => i.Element.Cancelled)) return;
        // Copied to an array before Clear because UnorderedItems is a live view. The keys go
        // along, so the order of calls is unchanged.
        var keep = _queue.UnorderedItems.Where(static i => !i.Element.Cancelled).ToArray();
        _queue.Clear();
        _queue.EnqueueRange(keep);
    }

    public int ActiveRoutinesOf(Behaviour host, string? name)
    {
        int n = 0;
        foreach (var r in _routines)
            if (!r.Ended && r.Handle.Host == host && (name == null || r.Handle.Name == name)) n++;
        return n;
    }

    /// <summary>An iterator method's name from the compiler's type name ("&lt;Reload&gt;d__12" gives "Reload").</summary>
    static string NameOf(IEnumerator body) => IteratorNames.GetOrAdd(body.GetType(), static t =>
    {
        var n = t.Name;
        // For "<Go>d__3" open is 0 and close is 3, which gives "Go". A name such as "<>c" has
        // nothing between the brackets and is returned whole, as is one without brackets.
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open == 0 && close > 1 ? n.Substring(1, close - 1) : n;
    });
}
