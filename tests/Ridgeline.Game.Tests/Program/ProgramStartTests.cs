/*
 * Starts the built program as a separate process and checks that a bad start ends with exit code 2
 * and a message naming the cause. A test prepares its input in a temporary folder, passes it to
 * Run, and compares the exit code and the collected text. ProgramPath finds the build that matches
 * the running tests, so the solution must be built beforehand in the same configuration and
 * framework. ContentWith supplies a damaged copy of the content and leaves the real folder
 * untouched.
 */
using System.Diagnostics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Program;

/// <summary>
/// The built desktop program as a child process: whatever stops a start says what and where, and exits with 2
/// before any window opens.
/// </summary>
public sealed class ProgramStartTests : IDisposable
{
    readonly TestFolder _dir = new("start");

    public void Dispose() => _dir.Dispose();

    /// <summary>The program of the same build configuration as these tests.</summary>
    static string ProgramPath()
    {
        // The last two folder names of the test output, configuration and framework, are reused to
        // build the program's path, so a Debug test run starts the Debug program.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = here.Parent!.Name; // bin/<configuration>/<framework>
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Ridgeline.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Ridgeline", "bin", configuration, here.Name, "Ridgeline.dll");
            Assert.True(File.Exists(dll), $"the program is not built: {dll} (build the solution first)");
            return dll;
        }
        throw new InvalidOperationException("the solution folder was not found above " + here.FullName);
    }

    /// <summary>A copy of the content folder with one file replaced.</summary>
    string ContentWith(string file, string text)
    {
        // The copy has a fixed place in the test's folder and File.Copy does not overwrite, so a
        // second call within one test would throw.
        var copy = _dir.PathOf("content");
        foreach (var path in Directory.EnumerateFiles(ContentPaths.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(ContentPaths.Root, path));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(path, to);
        }
        // Written after the copying, so that it replaces a shipped file of that name or adds a new
        // one; its folder must already exist in the copy.
        File.WriteAllText(Path.Combine(copy, file), text);
        return copy;
    }

    (int code, string errors) Run(string? content, string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ProgramPath());
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(_dir.PathOf("data"));
        // With this variable gone, DISPLAY alone tells the child about a display, whatever desktop
        // the tests run on.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        if (content != null) start.Environment["RIDGELINE_CONTENT"] = content;
        using var p = Process.Start(start)!;
        // Both pipes are drained while the child runs; a child that filled an unread pipe would
        // block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not stop");
        }
        // Error text comes first, then standard output, so an expected message is found whichever
        // stream carried it.
        return (p.ExitCode, errors.Result + output.Result);
    }

    const string BrokenMenu = "scene: Menu\nobjects:\n  - name: Canvas\n    components:\n      - Canvas: { Mode: Sideways }\n";
    const string UnusedTemplate = "object:\n  name: Spare\n  components:\n    - SoundSource: { Clip: { clip: no_such_sound } }\n";

    [Theory]
    // A display that does not exist: reaching the window would fail, so these show the check comes first.
    [InlineData("scenes/Menu.yaml", BrokenMenu, ":97", "scenes/Menu.yaml line 5, object 'Canvas', field 'Canvas.Mode'")]
    [InlineData("scenes/Menu.yaml", BrokenMenu, null, "scenes/Menu.yaml line 5")]
    [InlineData("templates/spare.yaml", UnusedTemplate, ":97", "templates/spare.yaml line 4, object 'Spare', field 'SoundSource.Clip': no clip named 'no_such_sound'")]
    public void Broken_content_anywhere_in_the_build_stops_the_start_with_its_place(string file, string text, string? display, string says)
    {
        var content = ContentWith(file, text);
        var (code, errors) = display == null ? Run(content, null, "--headless", "--frames", "5") : Run(content, display, "--frames", "5");
        Assert.Equal(2, code);
        Assert.Contains(says, errors);
    }

    [Fact]
    public void A_window_run_without_a_display_says_how_to_run_headless()
    {
        var (code, errors) = Run(null, null, "--frames", "5");
        Assert.Equal(2, code);
        Assert.Contains("no display", errors);
        Assert.Contains("--headless", errors);
    }

    [Fact]
    public void An_input_script_naming_no_control_stops_the_start_with_its_line()
    {
        var script = _dir.PathOf("run.txt");
        // The first line is accepted and the second names an unknown control, so the message must
        // carry line number 2.
        File.WriteAllText(script, "frame 2: hold Forward\nframe 3: press Jmup\n");
        var (code, errors) = Run(null, null, "--headless", "--frames", "5", "--input", script);
        Assert.Equal(2, code);
        Assert.Contains("run.txt:2: no control named 'Jmup'", errors);
    }
}
