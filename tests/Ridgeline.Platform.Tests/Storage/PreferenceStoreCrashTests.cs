/*
 * Checks that the preference files stay whole when the writing process dies at an arbitrary point.
 * One counter ties the rounds together: a Writer child reports the value it started from and each
 * value it flushed, Kill returns the last one reported, and CheckDisk turns the files into the
 * value the next child must start from. The child's output arrives on other threads, so Writer
 * hands it over through an event, a volatile field and a lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Platform.Tests.Storage;

/// <summary>
/// Runs a child process (tests/StoreWriter) that rewrites the store as fast as it can, kills it at a random
/// moment, and checks the disk, again and again in the same folder.
/// </summary>
public class PreferenceStoreCrashTests
{
    const int Runs = 25;

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_the_last_or_the_previous_store_on_disk()
    {
        using var dir = new StoreFolder();
        // The fixed seed repeats the same pauses on each test run; where a kill lands within a
        // write still varies.
        var random = new Random(4242);
        int expectedStart = 0;
        int writes = 0;

        for (int run = 0; run < Runs; run++)
        {
            using var child = new Writer(dir.Root);
            var (start, outcome) = child.WaitForStart();
            Assert.True(start == expectedStart, $"run {run}: the writer started from {start}, the disk held {expectedStart}");
            Assert.NotEqual(nameof(StoreLoadOutcome.StartedEmptyAfterDamage), outcome);

            Thread.Sleep(random.Next(0, 150));
            int lastReported = child.Kill();
            // A child killed before its first report adds 0, because Kill then returns the start
            // value.
            writes += lastReported - start;

            expectedStart = CheckDisk(dir, lastReported, run);
        }

        // The kills must have landed among writes, not only before the first one.
        Assert.True(writes >= Runs, $"only {writes} writes in {Runs} runs");
    }

    // Returns the counter the next writer must start from.
    static int CheckDisk(StoreFolder dir, int lastReported, int run)
    {
        // A leftover temporary file is allowed, since the kill may land while it is being written.
        // Any other name means the store left something behind.
        string[] unexpected = dir.Names().Where(n => n is not ("prefs.json" or "prefs.json.bak" or "prefs.json.tmp")).ToArray();
        Assert.True(unexpected.Length == 0, $"run {run}: unexpected files {string.Join(", ", unexpected)}");

        int? main = ReadWhole(dir.Main, run);
        int? backup = ReadWhole(dir.Backup, run);
        // The main file wins. The backup counts only when the main file is missing, as after a
        // kill between two steps of replacing it.
        int? current = main ?? backup;

        if (current is null)
        {
            // Only before the very first write can there be nothing at all.
            Assert.True(lastReported == 0, $"run {run}: no store on disk after {lastReported} reported writes");
            return 0;
        }
        int c = current.Value;
        // A write can reach the disk before its report gets out. After a last report of 41 the
        // disk may hold 41 or 42; 40 would be a lost write.
        Assert.True(c == lastReported || c == lastReported + 1,
            $"run {run}: disk holds {c} but the last reported write was {lastReported} ({(main is null ? "from the backup" : "main file")})");
        if (main is not null && backup is not null)
            Assert.True(backup <= main, $"run {run}: backup {backup} is newer than the main file {main}");
        return c;
    }

    /// <summary>
    /// Gives null only for a missing file. A file that exists but cannot be read in full fails the
    /// test, even if the other one is good, so damage is not mistaken for absence.
    /// </summary>
    static int? ReadWhole(string file, int run)
    {
        var result = PreferenceFile.Read(file, out var values, out string reason);
        if (result == FileReadResult.Missing) return null;
        Assert.True(result == FileReadResult.Ok, $"run {run}: {Path.GetFileName(file)} is not whole: {reason}");
        Assert.True(values.TryGetValue("counter", out var v) && v.Kind == PreferenceKind.Int, $"run {run}: no counter in {file}");
        return v.Int;
    }

    sealed class Writer : IDisposable
    {
        readonly Process _process;
        readonly ManualResetEventSlim _started = new();
        readonly System.Text.StringBuilder _errors = new();
        int _start = -1;
        string _outcome = "";
        /// <summary>
        /// -1 means that no flush has been reported yet; counters start at 0, so it cannot be a
        /// real value.
        /// </summary>
        int _lastFlushed = -1;

        public Writer(string folder)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
            Assert.True(File.Exists(dll), $"the writer program is missing at {dll}");
            var info = new ProcessStartInfo(DotnetHost())
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(folder);
            _process = new Process { StartInfo = info };
            // Both handlers are attached before reading begins, so no early line is lost. Errors
            // are read too, as a full pipe would block the child.
            _process.OutputDataReceived += (_, e) => OnLine(e.Data);
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>
        /// Null marks the end of the stream. "start 0 Fresh" sets _start to 0 and _outcome to
        /// "Fresh", and only then signals, so WaitForStart sees both values; "flushed 12" sets
        /// _lastFlushed to 12. Lines of another shape are ignored.
        /// </summary>
        void OnLine(string? line)
        {
            if (line is null) return;
            string[] parts = line.Split(' ');
            if (parts.Length == 3 && parts[0] == "start")
            {
                _start = int.Parse(parts[1], CultureInfo.InvariantCulture);
                _outcome = parts[2];
                _started.Set();
            }
            else if (parts.Length == 2 && parts[0] == "flushed")
            {
                Volatile.Write(ref _lastFlushed, int.Parse(parts[1], CultureInfo.InvariantCulture));
            }
        }

        public (int Start, string Outcome) WaitForStart()
        {
            if (!_started.Wait(TimeSpan.FromSeconds(60)))
                Assert.Fail("the writer did not start: " + Errors());
            return (_start, _outcome);
        }

        /// <summary>Kills the writer and returns the last counter it reported as written.</summary>
        public int Kill()
        {
            // A writer that ended by itself has crashed or given up, which must not pass for a
            // successful kill.
            Assert.False(_process.HasExited, "the writer stopped by itself: " + Errors());
            _process.Kill();
            _process.WaitForExit(); // also drains the output already written
            int last = Volatile.Read(ref _lastFlushed);
            return last < 0 ? _start : last;
        }

        string Errors()
        {
            lock (_errors) return _errors.ToString();
        }

        public void Dispose()
        {
            // The child is still running here only if an assertion failed before Kill. The
            // exception is swallowed so that cleaning up does not hide that failure.
            try { if (!_process.HasExited) _process.Kill(); }
            catch (InvalidOperationException) { }
            _process.Dispose();
            _started.Dispose();
        }
    }

    // The same runtime host that runs these tests.
    static string DotnetHost()
    {
        string exe = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "dotnet.exe" : "dotnet";
        // <root>/shared/Microsoft.NETCore.App/<version>/ -> <root>/dotnet
        string runtimeDir = RuntimeEnvironment.GetRuntimeDirectory();
        // The trailing separator has to go first, or the first GetDirectoryName would strip only
        // that and the result would end one level too low.
        string? root = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(runtimeDir))));
        if (root != null && File.Exists(Path.Combine(root, exe))) return Path.Combine(root, exe);
        // Without a host at that root, the current process is used if it is the host itself;
        // failing that, the bare name is left to the system's search path.
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileName(current).Equals(exe, StringComparison.OrdinalIgnoreCase)) return current;
        return exe;
    }
}
