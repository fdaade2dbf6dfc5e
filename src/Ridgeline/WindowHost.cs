/*
 * Runs the game in a window. Run opens the window, builds the audio, input and drawing helpers,
 * starts the session, and then repeats one cycle: read the input, step the world, update the
 * sound, draw the frame. The size in Screen is refreshed ahead of each step, so the world and the
 * drawing see the same numbers. The session is finished and disposed while the window is still
 * open, and the window closes last, after everything that draws in it.
 */
using System.Diagnostics;
using Raylib_cs;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;

namespace Ridgeline;

/// <summary>The frame loop with a window: step the world on the real clock, then draw its cameras, particles and UI.</summary>
static class WindowHost
{
    const int StartWidth = 1280;
    const int StartHeight = 720;
    /// <summary>
    /// Longest step in seconds the world takes on the real clock. A frame that took 0.5 s still
    /// moves the world by 0.1 s, so a stall slows the game instead of making it leap.
    /// </summary>
    const float MaxFrameTime = 0.1f;

    /// <summary>
    /// Why no window can open here, or null. Checked before the window library starts: without a display it crashes
    /// the process instead of failing.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless to play without a window";
    }

    /// <summary>The local X display that DISPLAY names, when it has no socket; a remote or Wayland display is taken on trust.</summary>
    static string? MissingLocalDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) || string.IsNullOrEmpty(display) || display[0] != ':') return null;
        // ":0.1" becomes "0.1" and then "0", the display number without its screen, so the socket
        // looked for is /tmp/.X11-unix/X0.
        var number = display[1..].Split('.')[0];
        // A bare ":" or a name with other characters gives no socket path to look for, so it is
        // not reported as missing.
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return null;
        return File.Exists($"/tmp/.X11-unix/X{number}") ? null : display;
    }

    /// <summary>
    /// Returns 0 after a normal end and 1 when the window did not open; a missing local display is
    /// thrown as a StartupException before the window library is touched.
    /// </summary>
    public static int Run(Session session)
    {
        var o = session.Options;
        if (MissingLocalDisplay() is { } missing)
        {
            // The native window library cannot be asked: it stops the process. A broken file is still said first.
            session.CheckContentNow();
            throw new StartupException($"no display {missing} to open a window on; run with --headless to play without a window");
        }
        RaylibLog.Install();
        // The flags are hints for the window's creation, so they must be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(StartWidth, StartHeight, "Ridgeline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("ridgeline: the window could not be opened (is there a display? --headless runs without one)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's pause control
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(60);
        UpdateScreenSize();

        // TryOpen returning null leads to a silent backend, so the game still runs without a sound
        // device.
        IAudioBackend audio = RaylibAudio.TryOpen() ?? (IAudioBackend)new SilentAudioBackend();
        // A scripted run ignores real mouse motion unless it asks for the cursor lock, so a hand
        // on the mouse does not disturb the replay.
        var input = new RaylibInput { IgnoreMotion = o.IsScripted && !o.LockCursor };
        var renderer = new SceneRenderer();
        var particles = new ParticleDrawer();
        var ui = new UiPainter();
        var cursor = new CursorControl(o) { LockChanged = () => input.SuppressMotion() };
        bool shotTaken = false;
        try
        {
            using (session)
            {
                session.Start(audio, input);
                // The world is read from the session at each draw, not captured once, so particles
                // follow the session if it changes worlds.
                renderer.DrawParticles = cam => particles.Draw(session.World, cam);
                for (long frame = 1; ; frame++)
                {
                    if (Raylib.WindowShouldClose()) break;
                    if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                    UpdateScreenSize();
                    input.Poll();

                    // A scripted run is a replay: it steps as headless does, so a script plays the same in both.
                    float dt = o.IsScripted ? GameHost.HeadlessStep : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
                    long t0 = Stopwatch.GetTimestamp();
                    session.Step(dt);
                    session.Stats.AddUpdate(Stopwatch.GetTimestamp() - t0);
                    AudioSystem.Update();
                    cursor.Apply(session.World);

                    // Frames are numbered from 1, so a limit of 3 ends the loop after the third
                    // has been drawn; 0 means no limit.
                    bool last = o.Frames > 0 && frame >= o.Frames;
                    DrawFrame(session, renderer, ui, last && o.Screenshot != null ? o.Screenshot : session.TakeScreenshotRequest());
                    session.Stats.MarkFirstFrame(drawn: true, session.World.Scene.Name);
                    if (last)
                    {
                        shotTaken = o.Screenshot != null;
                        break;
                    }
                    if (session.QuitRequested) break;
                }
                // A quit can leave the loop before the last frame was reached. The picture asked
                // for is then still owed, so one more frame is drawn for it, unless the window is
                // being closed.
                if (o.Screenshot != null && !shotTaken && !Raylib.WindowShouldClose())
                    DrawFrame(session, renderer, ui, o.Screenshot);
                session.Finish();
            }
        }
        finally
        {
            // The using block has already disposed the session here. The drawers must let go of
            // their graphics resources before CloseWindow takes the graphics context away.
            cursor.Release();
            ui.Dispose();
            particles.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    static void DrawFrame(Session session, SceneRenderer renderer, UiPainter ui, string? screenshot)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer.Draw(session.World);
        ui.Draw(session.World);
        // Raylib gathers draw calls in a batch. Flushing it here puts its cost inside the measured
        // time and its pixels in the buffer before the screenshot is read.
        Rlgl.DrawRenderBatchActive();
        session.Stats.AddDraw(Stopwatch.GetTimestamp() - t0);
        if (screenshot != null) WriteScreenshot(screenshot);
        Raylib.EndDrawing();
    }

    static void WriteScreenshot(string path)
    {
        try
        {
            // A bare file name such as "shot.png" gives an empty folder name, and no folder is
            // made.
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot make the folder for the screenshot {path}: {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"screenshot written to {path}");
        else Log.Error($"the screenshot could not be written to {path}");
    }

    static void UpdateScreenSize()
    {
        // At least 1 in each direction, so a window reported with no area does not put a zero into
        // calculations that divide by the size.
        Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
    }
}
