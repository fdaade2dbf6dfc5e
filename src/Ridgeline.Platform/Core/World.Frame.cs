namespace Ridgeline.Platform.Core;

public sealed partial class World
{
    readonly FrameSynchronizationContext _frameContext = new();

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        // Awaits inside the frame resume on this thread, in the frame (see the services step), whoever calls Step.
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_frameContext);
        try
        {
            StepFrame(unscaledDelta);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    void StepFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, 0.25f); // a long stall must not turn into a huge step
        _current = this;

        // Under a rewarded video the scene holds still, as an app does when a phone puts it in the background.
        bool covered = Services.Videos.IsShowing;
        if (covered) HoldForVideo();

        Time.FrameCount++;
        Time.UnscaledDelta = unscaledDelta;
        Time.RealTime += unscaledDelta;
        Time.ScaledFrame = covered ? 0f : unscaledDelta * Time.Scale;
        Time.Now += Time.ScaledFrame;
        Time.SmoothUnscaled += (unscaledDelta - Time.SmoothUnscaled) * 0.2f;

        // 1. input
        Controls.BeginFrame();
        UI.Poll();
        if (!covered) InputPolled?.Invoke();

        // 1b. the outside services: a video's progress and the network's queued events, here on the main thread
        Services.Videos.Tick(this);
        Services.RemoteConfig.Tick(this);
        _frameContext.Run(this);
        if (_heldForVideo && !Services.Videos.IsShowing) ResumeAfterVideo();
        if (covered)
        {
            ProcessDestroys();
            ProcessSceneRequests();
            Store?.Tick(Time.RealTime);
            return;
        }

        // 2. start steps
        RunStarts();

        // 3. fixed steps and physics
        _fixedAccumulator += Time.ScaledFrame;
        int steps = 0;
        while (_fixedAccumulator >= Time.FixedStep && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= Time.FixedStep;
            steps++;
            Time.InFixedStep = true;
            try
            {
                RunStep(_fixedUpdaters, static c => c.RunFixedUpdate(), "fixed update");
                Physics.Step(Time.FixedStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (_fixedAccumulator >= Time.FixedStep) _fixedAccumulator = 0; // too far behind: drop the rest

        // 4. updates
        RunStep(_updaters, static c => c.RunUpdate(), "update");

        // 5. delayed calls
        Scheduler.RunDueCalls();

        // 6. routines
        Scheduler.ResumeRoutines();

        // 7. late updates
        RunStep(_lateUpdaters, static c => c.RunLateUpdate(), "late update");

        // 8. engine ticks (animators, particles, audio)
        for (int i = 0, n = _ticked.Count; i < n; i++)
        {
            var c = _ticked[i];
            if (!c.Live || c.IsDestroyed) continue;
            try
            {
                ((IFrameTicked)c).FrameTick();
            }
            catch (Exception e)
            {
                ReportError($"tick of {c.GetType().Name} on '{c.Object.Path}'", e);
            }
        }

        // 9. destroys, then a scene switch
        ProcessDestroys();
        ProcessSceneRequests();

        // 10. the store writes its file if it changed
        Store?.Tick(Time.RealTime);
    }

    bool _heldForVideo;
    bool _soundHeldForVideo;

    void HoldForVideo()
    {
        if (_heldForVideo) return;
        _heldForVideo = true;
        _soundHeldForVideo = !Audio.AudioSystem.Paused;
        Audio.AudioSystem.Paused = true;
        Services.ReportFocus(false);
    }

    void ResumeAfterVideo()
    {
        _heldForVideo = false;
        if (_soundHeldForVideo) Audio.AudioSystem.Paused = false;
        _soundHeldForVideo = false;
        Services.ReportFocus(true);
    }

    /// <summary>
    /// Raised right after the controls are polled, before start steps, once the UI has taken this frame's pointer
    /// (so an on-screen button pressed this frame reads as pressed to these readers in the same frame).
    /// </summary>
    public event Action? InputPolled;

    void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started) continue;
            if (!c.Live) continue; // disabled again before its start: it starts when next enabled
            c.Started = true;
            Guard(c, "start", static x => x.RunStart());
        }
        _startQueue.Clear();
    }

    void RunStep(List<Component> list, Action<Component> step, string what)
    {
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var c = list[i];
            if (!c.Live || !c.Started || c.IsDestroyed) continue;
            try
            {
                step(c);
            }
            catch (Exception e)
            {
                ReportError($"{what} of {c.GetType().Name} on '{c.Object.Path}'", e);
            }
        }
    }
}
