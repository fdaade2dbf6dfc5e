/*
 * Stands in for the remote configuration so that a test decides when initialisation and fetches
 * end. FinishInitialising and CompleteFetch only queue their outcome in _due, and Tick delivers
 * it.
 */
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline.Game.Tests;

/// <summary>A remote configuration the test finishes by hand; what it finishes arrives with the world's next frame.</summary>
sealed class ScriptedRemoteConfig : IRemoteConfig
{
    readonly List<Action> _due = new();
    TaskCompletionSource? _init;

    public event Action<ConfigResponse>? FetchCompleted;

    public int Fetches { get; private set; }
    public bool Initialising => _init != null;

    /// <summary>Set to make the fetch request throw.</summary>
    public bool FetchThrows { get; init; }

    public Task InitialiseAsync() => (_init = new TaskCompletionSource()).Task;

    public void FinishInitialising(string? failure = null)
    {
        // InitialiseAsync must have been called first, as it creates the task that is completed
        // here.
        var init = _init!;
        _due.Add(() =>
        {
            if (failure == null) init.SetResult();
            else init.SetException(new InvalidOperationException(failure));
        });
    }

    public void Fetch(object userAttributes, object appAttributes)
    {
        // Throws before counting, so Fetches holds only the requests that were accepted.
        if (FetchThrows) throw new InvalidOperationException("no fetch today");
        Fetches++;
    }

    public void CompleteFetch(ConfigOrigin origin) => _due.Add(() => FetchCompleted?.Invoke(new ConfigResponse(origin)));

    public string GetString(string key, string defaultValue) => defaultValue;

    public void Tick(World world)
    {
        // Copying and clearing first lets an action queue another without disturbing the loop; the
        // new one waits for the next Tick.
        var due = _due.ToArray();
        _due.Clear();
        foreach (var a in due) a();
    }
}
