using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Core;

public sealed partial class World
{
    (string name, string reason)? _failedLoad;

    /// <summary>
    /// Build position of the scene to go to when a requested scene cannot be loaded; -1 (the default) stays in the
    /// current scene. A failure of that scene itself stays too.
    /// </summary>
    public int FallbackBuildIndex { get; set; } = -1;

    /// <summary>
    /// Raised at the end of the frame in which a requested scene (by <see cref="LoadScene(string)"/> or in the background)
    /// could not be loaded, with its name and the reason, once the world has gone to the fallback scene or stayed.
    /// </summary>
    public event Action<string, string>? SceneLoadFailed;

    /// <summary>Asks for a scene by name; the switch happens at the end of this frame. An unknown name is logged and ignored.</summary>
    public bool LoadScene(string name)
    {
        if (SceneSource == null || !SceneSource.Contains(name))
        {
            Log.Warning($"unknown scene '{name}'; the load is ignored");
            return false;
        }
        _pendingScene = name;
        return true;
    }

    /// <summary>Asks for a scene by build position; the switch happens at the end of this frame.</summary>
    public bool LoadScene(int buildIndex)
    {
        var list = SceneSource?.BuildList;
        if (list == null || buildIndex < 0 || buildIndex >= list.Count)
        {
            Log.Warning($"no scene at build position {buildIndex}; the load is ignored");
            return false;
        }
        return LoadScene(list[buildIndex]);
    }

    /// <summary>
    /// Starts a background load: the file is read now, the objects are built over the next frames within
    /// <see cref="BackgroundBuildBudget"/>; progress holds at 0.9 until <see cref="SceneLoad.AllowActivation"/> is set.
    /// </summary>
    public SceneLoad? LoadSceneInBackground(string name)
    {
        if (SceneSource == null || !SceneSource.Contains(name))
        {
            Log.Warning($"unknown scene '{name}'; the background load is ignored");
            return null;
        }
        object prepared;
        try
        {
            prepared = SceneSource.Prepare(name);
        }
        catch (SceneLoadException e)
        {
            _failedLoad ??= (name, e.Message);
            return null;
        }
        _backgroundLoad = new SceneLoad(name) { Prepared = prepared, Progress = ReadShare };
        return _backgroundLoad;
    }

    /// <summary>Builds a scene at once, replacing the current one (start-up and tests). Throws on a bad scene file.</summary>
    public void LoadSceneNow(string name)
    {
        if (SceneSource == null || !SceneSource.Contains(name))
            throw new SceneLoadException($"unknown scene '{name}'");
        var prepared = SceneSource.Prepare(name);
        SwitchTo(name, prepared);
    }

    /// <summary>Replaces the current scene with an empty one of this name (tests, tools).</summary>
    public void LoadEmptyScene(string name)
    {
        TearDownScene();
        Scene = new Scene(name, -1);
        Time.SceneLoadedAt = Time.Now;
        Navigation.SceneOpened();
        SceneLoaded?.Invoke(Scene);
    }

    void ProcessSceneRequests()
    {
        if (_backgroundLoad is { IsDone: false } load)
        {
            if (!load.IsReady) AdvanceBackgroundLoad(load);
            else if (load.AllowActivation)
            {
                if (load.ActivationSeenFrame < 0) load.ActivationSeenFrame = Time.FrameCount;
                else
                {
                    _backgroundLoad = null;
                    _pendingScene = null;
                    SwitchTo(load.SceneName, null, load.Staged);
                    load.Progress = 1f;
                    load.IsDone = true;
                    return;
                }
            }
        }
        bool switched = false;
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            if (TryPrepare(name) is { } prepared)
            {
                SwitchTo(name, prepared);
                switched = true;
            }
        }
        if (_failedLoad is { } failed)
        {
            _failedLoad = null;
            GoToFallback(failed.name, failed.reason, switched);
        }
    }

    object? TryPrepare(string name)
    {
        try
        {
            return SceneSource!.Prepare(name);
        }
        catch (SceneLoadException e)
        {
            _failedLoad ??= (name, e.Message);
            return null;
        }
    }

    /// <param name="switched">A scene asked for after the failed one has just been loaded: that is where the game goes on.</param>
    void GoToFallback(string failed, string reason, bool switched = false)
    {
        var list = SceneSource?.BuildList;
        var fallback = list != null && FallbackBuildIndex >= 0 && FallbackBuildIndex < list.Count ? list[FallbackBuildIndex] : null;
        if (fallback == failed || switched) fallback = null;
        Log.Error($"scene '{failed}' cannot be loaded, {(fallback != null ? $"going to '{fallback}'" : $"staying in '{Scene.Name}'")}: {reason}");
        if (fallback != null)
        {
            try
            {
                SwitchTo(fallback, SceneSource!.Prepare(fallback));
            }
            catch (SceneLoadException e)
            {
                Log.Error($"the fallback scene '{fallback}' cannot be loaded either, staying in '{Scene.Name}': {e.Message}");
            }
        }
        SceneLoadFailed?.Invoke(failed, reason);
    }

    /// <summary>Replaces the scene: builds <paramref name="prepared"/> now, or makes a background load's finished stage live.</summary>
    void SwitchTo(string name, object? prepared, List<SceneObject>? staged = null)
    {
        Store?.Flush();
        TearDownScene();
        int index = -1;
        var list = SceneSource!.BuildList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == name) { index = i; break; }
        Scene = new Scene(name, index);
        Time.SceneLoadedAt = Time.Now;
        // A scene starts with a free cursor; the player locks it again if it wants it.
        Controls.CursorLocked = false;
        Controls.CursorVisible = true;
        if (staged != null) GoLive(staged);
        else
        {
            using (Build())
            {
                SceneSource.Instantiate(this, prepared!);
            }
        }
        Navigation.SceneOpened();
        Log.Info($"scene '{name}' loaded ({_objects.Count} objects)");
        SceneLoaded?.Invoke(Scene);
    }

    void TearDownScene()
    {
        Navigation.SceneClosed();
        foreach (var o in _objects.ToArray())
            if (o.Transform.Parent == null && !o.IsPersistent && !o.IsDestroyed) DestroyImmediate(o);
        _timedDestroys.RemoveAll(static t => (t.obj?.IsDestroyed ?? false) || (t.comp?.IsDestroyed ?? false));
        ProcessDestroys();
        // Ended routines and cancelled calls still point into the old scene; without a frame in between they would keep it alive.
        Scheduler.DropFinished();
    }
}
