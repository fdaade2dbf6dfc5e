using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;

namespace Ridgeline;

/// <summary>One run of the game: the store, the world and what drives it each frame.</summary>
sealed class Session : IDisposable
{
    readonly YamlSceneSource _source;
    readonly string _scene;
    PreferenceStore? _store;
    readonly InputScript? _script;
    readonly DesktopServices _desktop = new();

    // A scene that fails to load during play sends the game here, straight to the menu rather than through the
    // loading scene, so the notice about the failure shows where the player lands.
    const string FallbackScene = "Menu";

    public Session(Options options, YamlSceneSource source, string scene, InputBindings bindings, InputScript? script)
    {
        Options = options;
        _source = source;
        _scene = scene;
        Bindings = bindings;
        _script = script;
    }

    public Options Options { get; }
    public FrameStats Stats { get; } = new();
    public World World { get; private set; } = null!;
    public InputBindings Bindings { get; }

    /// <summary>Set when the input script's "quit" line has come or the game asked to quit (its quit dialog).</summary>
    /// <summary>A picture the input script asked for this frame, or null.</summary>
    public string? TakeScreenshotRequest() => _script?.TakeScreenshotRequest();

    public bool QuitRequested => (_script?.QuitRequested ?? false) || _desktop.ExitRequested;

    /// <summary>Opens the store, makes the world with the given sound and input devices, and builds the first scene.</summary>
    public void Start(IAudioBackend audio, IInputDevice device)
    {
        _store = PreferenceStore.Open(Options.DataDir);
        AudioSystem.Backend = audio;
        var controls = InputHookup.CreateControls(Bindings, device, _script);
        controls.HonoursCursorLock = !Options.IsScripted || Options.LockCursor; // as CursorControl applies it
        World = new World(new WorldSettings
        {
            Seed = Options.Seed ?? Environment.TickCount,
            Scenes = _source,
            Store = _store,
            Controls = controls,
            Services = _desktop.ForRun(opensLinks: !Options.Headless && !Options.IsScripted, hasWindow: !Options.Headless, Adverts(), Options.DataDir),
        })
        {
            FallbackBuildIndex = _source.BuildIndexOf(FallbackScene),
        };
        World.SceneLoadFailed += (scene, _) => LoadFailureNotice.Show(World, scene);
        try
        {
            World.LoadSceneNow(_scene);
        }
        catch (SceneLoadException e)
        {
            throw new StartupException(e.Message);
        }
    }

    AdvertSettings Adverts()
    {
        var adverts = AdvertSettings.Read(Options.DataDir);
        if (Options.Adverts is { } mode) adverts.Mode = mode;
        if (Options.AdvertSeconds is { } seconds) adverts.VideoSeconds = seconds;
        Log.Info($"adverts: {adverts.Mode}, simulated videos of {adverts.VideoSeconds} s");
        return adverts;
    }

    Task? _contentCheck;

    public void Step(float dt)
    {
        World.Step(dt);
        // Every scene of the build list and every template is read and checked on a worker once the first frame is
        // out; a broken file then ends the run as it would have at start.
        if (_contentCheck == null) _contentCheck = Task.Run(_source.PrepareAll);
        else ThrowIfContentBroken(wait: false);
        if (Options.Trace != null && _traceStart == null)
            _traceStart = World.Find(Options.Trace)?.Transform.Position ?? new System.Numerics.Vector3(float.NaN);
    }

    System.Numerics.Vector3? _traceStart;

    void PrintTrace(TextWriter output)
    {
        if (Options.Trace == null) return;
        var end = World.Find(Options.Trace)?.Transform.Position;
        if (end == null || _traceStart == null || float.IsNaN(_traceStart.Value.X))
        {
            output.WriteLine($"trace '{Options.Trace}': no such active object");
            return;
        }
        var a = _traceStart.Value;
        var b = end.Value;
        output.WriteLine(FormattableString.Invariant(
            $"trace '{Options.Trace}': from ({a.X:0.00}, {a.Y:0.00}, {a.Z:0.00}) to ({b.X:0.00}, {b.Y:0.00}, {b.Z:0.00}), moved {System.Numerics.Vector3.Distance(a, b):0.00} m"));
    }

    /// <summary>The end of a run: statistics if asked for, then the store is written.</summary>
    public void Finish()
    {
        ThrowIfContentBroken(wait: true);
        if (Options.Stats) Stats.Print(Console.Out);
        PrintTrace(Console.Out);
        World?.Store?.Flush();
    }

    /// <summary>A start that fails before its first frame reports a broken file first: the check runs here and now.</summary>
    public void CheckContentNow()
    {
        _contentCheck ??= Task.Run(_source.PrepareAll);
        ThrowIfContentBroken(wait: true);
    }

    void ThrowIfContentBroken(bool wait)
    {
        if (_contentCheck == null) return;
        if (wait) ((IAsyncResult)_contentCheck).AsyncWaitHandle.WaitOne();
        if (!_contentCheck.IsFaulted) return;
        var e = _contentCheck.Exception!.InnerException!;
        _contentCheck = Task.CompletedTask;
        throw new StartupException(e is SceneLoadException ? e.Message : $"the content could not be checked: {e.Message}");
    }

    public void Dispose()
    {
        _script?.Detach();
        World?.Dispose();
        var backend = AudioSystem.Backend;
        AudioSystem.Backend = new SilentAudioBackend();
        if (backend is not SilentAudioBackend) backend.Dispose();
    }
}
