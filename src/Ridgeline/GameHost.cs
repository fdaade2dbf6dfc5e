using System.Diagnostics;
using Ridgeline.Game;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Scenes;

namespace Ridgeline;

/// <summary>
/// Start-up shared by the window and headless runs: log file, preference store, scene source, input bindings,
/// the world and its first scene. Then one of the two frame loops.
/// </summary>
static class GameHost
{
    public const string LogFileName = "ridgeline.log";
    public const float HeadlessStep = 1f / 60f;

    public static int Run(Options options)
    {
        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"ridgeline: cannot use the data folder {options.DataDir}: {e.Message}");
            return 2;
        }
        Log.OpenFile(Path.Combine(options.DataDir, LogFileName));
        Log.Info($"Ridgeline {Version} starting ({(options.Headless ? "headless" : "window")}), data in {options.DataDir}, content in {ContentPaths.Root}");

        try
        {
            if (!options.Headless && WindowHost.DisplayProblem() is { } noDisplay) throw new StartupException(noDisplay);
            var source = new YamlSceneSource(ContentPaths.Root, GameAssembly.Assembly);
            string scene;
            InputBindings bindings;
            InputScript? script;
            // The checks log to the file only: a start that fails says so once, on stderr.
            bool console = Log.ToConsole;
            Log.ToConsole = false;
            try
            {
                scene = PickScene(source, options.Scene);
                bindings = InputHookup.LoadBindings();
                script = InputHookup.LoadScript(options.InputScript, bindings);
            }
            finally
            {
                Log.ToConsole = console;
            }
            CodeWarmUp.Start(GameAssembly.Assembly, typeof(World).Assembly);
            var session = new Session(options, source, scene, bindings, script);
            return options.Headless ? RunHeadless(session) : WindowHost.Run(session);
        }
        catch (StartupException e)
        {
            Log.ToConsole = false;
            Log.Error(e.Message);
            Console.Error.WriteLine($"ridgeline: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            Log.ToConsole = false;
            Log.Error($"the game stopped: {e}");
            Console.Error.WriteLine($"ridgeline: the game stopped: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    public static string Version =>
        typeof(GameHost).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion.Split('+')[0] ?? "0";

    /// <summary>
    /// The scene to start in: the one asked for, else build position 0. Every scene of the build list and every template
    /// is checked now, so a broken file stops the start with its message before a window opens, not later in play.
    /// </summary>
    static string PickScene(YamlSceneSource source, string? asked)
    {
        string name;
        if (asked != null)
        {
            if (!source.Contains(asked))
            {
                var known = source.BuildList.Count > 0 ? string.Join(", ", source.BuildList) : "none";
                throw new StartupException($"unknown scene '{asked}' (scenes in the build list: {known})");
            }
            name = asked;
        }
        else
        {
            if (source.BuildList.Count == 0)
                throw new StartupException(source.BuildListProblem ?? $"the build list in {Path.Combine(source.ContentRoot, YamlSceneSource.BuildFile)} names no scene");
            name = source.BuildList[0];
        }
        try
        {
            // Only the start scene here, so its first frame comes soon; the session checks the rest right after it.
            source.PrepareScene(name);
        }
        catch (SceneLoadException e)
        {
            throw new StartupException(e.Message);
        }
        return name;
    }

    static int RunHeadless(Session session)
    {
        var stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        using (session)
        {
            session.Start(new SilentAudioBackend(), NullInputDevice.Instance);
            var o = session.Options;
            for (long frame = 1; !stop && (o.Frames < 0 || frame <= o.Frames); frame++)
            {
                long t0 = Stopwatch.GetTimestamp();
                session.Step(HeadlessStep);
                session.Stats.AddUpdate(Stopwatch.GetTimestamp() - t0);
                session.Stats.MarkFirstFrame(drawn: false, session.World.Scene.Name);
                if (session.QuitRequested) break;
            }
            session.Finish();
        }
        return 0;
    }
}
