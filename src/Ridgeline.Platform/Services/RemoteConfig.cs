using System.Collections.Concurrent;
using System.Text.Json;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Services;

/// <summary>Where the values of a finished fetch came from.</summary>
public enum ConfigOrigin
{
    Default,
    Cached,
    Remote,
}

/// <summary>What a finished fetch reports.</summary>
public readonly record struct ConfigResponse(ConfigOrigin Origin);

/// <summary>
/// The services core and its remote configuration. Calls are made on the main thread; the initialisation and the
/// fetch finish on a later frame, inside <see cref="Tick"/>, which the world runs once a frame right after input.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Starts the services core; the task ends (or fails, with a message) on a later frame, on the main thread.</summary>
    Task InitialiseAsync();

    /// <summary>Raised on the main thread once a requested fetch has finished.</summary>
    event Action<ConfigResponse>? FetchCompleted;

    /// <summary>Asks for the configuration; the attributes describe the player and the program (none are read here).</summary>
    void Fetch(object userAttributes, object appAttributes);

    /// <summary>The fetched text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    string GetString(string key, string defaultValue);

    void Tick(World world);
}

/// <summary>How the local configuration misbehaves, for tests.</summary>
public enum RemoteConfigFailure
{
    None,

    /// <summary>The services core's initialisation fails.</summary>
    Initialise,

    /// <summary>The fetch request itself throws.</summary>
    FetchRequest,

    /// <summary>The fetch is taken but never finishes.</summary>
    FetchNeverCompletes,
}

/// <summary>
/// The remote configuration of this game, since no service can be reached here: the values are the text entries of
/// a JSON object in <see cref="FileName"/> in the data folder (origin remote), or none at all (origin default) when the
/// file is missing or cannot be read.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    public const string FileName = "remote-config.json";

    readonly string? _path;
    readonly ConcurrentQueue<Action> _queue = new();
    Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <param name="path">The values file, or null for none.</param>
    public LocalRemoteConfig(string? path = null) { _path = path; }

    public RemoteConfigFailure Failure { get; init; }

    /// <summary>Reports this origin in place of the file's, for tests.</summary>
    public ConfigOrigin? Origin { get; init; }

    public event Action<ConfigResponse>? FetchCompleted;

    public int Fetches { get; private set; }

    public Task InitialiseAsync()
    {
        var done = new TaskCompletionSource();
        _queue.Enqueue(() =>
        {
            if (Failure == RemoteConfigFailure.Initialise) done.SetException(new InvalidOperationException("the services core could not start (set to fail)"));
            else done.SetResult();
        });
        return done.Task;
    }

    public void Fetch(object userAttributes, object appAttributes)
    {
        if (Failure == RemoteConfigFailure.FetchRequest) throw new InvalidOperationException("the configuration fetch could not be requested (set to fail)");
        Fetches++;
        if (Failure == RemoteConfigFailure.FetchNeverCompletes) return;
        _queue.Enqueue(() =>
        {
            var origin = Read(out var values);
            _values = values;
            FetchCompleted?.Invoke(new ConfigResponse(Origin ?? origin));
        });
    }

    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Runs what finished since the last frame; what is finished during this runs next frame.</summary>
    public void Tick(World world)
    {
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var a); n--)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                world.ReportError("a remote-configuration handler", e);
            }
        }
    }

    ConfigOrigin Read(out Dictionary<string, string> values)
    {
        values = new(StringComparer.Ordinal);
        if (_path == null || !File.Exists(_path)) return ConfigOrigin.Default;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
            return ConfigOrigin.Remote;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            Log.Warning($"cannot read the configuration {_path}: {e.Message}; using the defaults");
            return ConfigOrigin.Default;
        }
    }
}
