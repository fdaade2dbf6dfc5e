/*
 * Turns the raw command-line arguments into one Options object, or into an error message and null.
 * Parse walks the arguments once, left to right: its local Value function takes the argument after
 * an option, and each case checks that text before storing it in a property. The first bad
 * argument ends the parse, so a caller gets either a fully checked object or none. The check that
 * concerns two options together waits until the walk is over. The setters are private, so the
 * result is read-only to other types.
 */
using System.Globalization;

namespace Ridgeline;

/// <summary>The command line, checked before anything starts.</summary>
sealed class Options
{
    /// <summary>
    /// Null means the option was not given; the same holds for the other nullable properties here.
    /// </summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// The initialiser runs for each new Options, so the environment is read even when --data-dir
    /// later replaces the result.
    /// </summary>
    public string DataDir { get; private set; } = DefaultDataDir();
    /// <summary>
    /// -1 stands for no frame limit. Parse accepts only 1 or more, so IsScripted can test for 0 or
    /// above to learn whether --frames was given.
    /// </summary>
    public long Frames { get; private set; } = -1;
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public string? InputScript { get; private set; }
    public bool Stats { get; private set; }
    public int? Seed { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The advert network's behaviour and video length asked for on the command line (else services.yaml's).</summary>
    public AdvertMode? Adverts { get; private set; }
    public double? AdvertSeconds { get; private set; }

    /// <summary>An object whose position is printed after the first frame and at exit (smoke tests check it moved).</summary>
    public string? Trace { get; private set; }

    /// <summary>Lock the cursor even in a run driven by --frames or --input.</summary>
    public bool LockCursor { get; private set; }

    /// <summary>True when a script or a frame count drives the run (no cursor grab, no frame-rate cap needed).</summary>
    public bool IsScripted => Frames >= 0 || InputScript != null;

    /// <summary>
    /// The text is typed by hand, not built from the switch in Parse, so a new or changed option
    /// has to be edited in both places. The indentation of the closing quotes is stripped from each
    /// line when it is printed.
    /// </summary>
    public const string Usage = """
        Usage: Ridgeline [options]
          --scene NAME        start in this scene instead of the first one in the build list
          --data-dir DIR      where the preference store and the log live
                              (default $XDG_DATA_HOME/ridgeline, else ~/.local/share/ridgeline)
          --frames N          quit after N frames
          --screenshot FILE   write the last frame to FILE as a PNG
          --headless          no window, no sound device: the same frame loop at a fixed 1/60 s
          --input FILE        apply a scripted input file, frame by frame
          --stats             at exit print mean, median and 99th percentile of update and drawing times
          --seed N            seed of the world's random source
          --lock-cursor       allow the game to lock the cursor in a scripted run
          --trace NAME        print where the object NAME is after the first frame and at exit
          --adverts MODE      the simulated rewarded videos: online (default), offline, no-fill or display-fail
          --advert-seconds N  how long a simulated video plays, in seconds (default 5)
          --help              show this text
        """;

    /// <summary>Parses the arguments; on a bad one, returns null and sets <paramref name="error"/>.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A repeated option simply overwrites its property, so the last one wins: "--frames 10
        // --frames 20" gives 20.
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the current option's value and moves the loop's own i
            // past it, so the value is not read again as an option. Returns null, without moving,
            // at the end of the list or when the next argument starts with "--". A single dash is
            // let through, which is how "--seed -7" works.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                // Parsing goes on after --help, so a bad argument later in the list still yields
                // an error instead of the help text.
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--lock-cursor":
                    o.LockCursor = true;
                    break;
                case "--trace":
                    o.Trace = Value();
                    if (string.IsNullOrWhiteSpace(o.Trace)) { error = "--trace needs an object name"; return null; }
                    break;
                case "--adverts":
                    {
                        var v = Value();
                        // A missing value arrives here as null and shows as '' in the message.
                        if (!AdvertSettings.TryParseMode(v, out var mode)) { error = $"--adverts needs online, offline, no-fill or display-fail, not '{v}'"; return null; }
                        o.Adverts = mode;
                        break;
                    }
                case "--advert-seconds":
                    {
                        var v = Value();
                        // The upper limit in the message comes from AdvertSettings, so it follows
                        // that constant without an edit here.
                        if (!AdvertSettings.TryParseSeconds(v, out var s)) { error = $"--advert-seconds needs a number of seconds above 0 and at most {AdvertSettings.MaxSeconds}, not '{v}'"; return null; }
                        o.AdvertSeconds = s;
                        break;
                    }
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--data-dir":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir needs a folder"; return null; }
                        // Made absolute at once, so a later change of the working directory cannot
                        // move the folder.
                        o.DataDir = Path.GetFullPath(v);
                        break;
                    }
                case "--frames":
                    {
                        var v = Value();
                        // NumberStyles.None admits digits only: "+5", "-5", " 5" and "1,000" all
                        // fail, as do a missing value and a number too big for a long. Zero parses
                        // but is refused by the n < 1 test.
                        if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 1)
                        {
                            error = $"--frames needs a whole number of at least 1, not '{v}'";
                            return null;
                        }
                        o.Frames = n;
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        // A leading sign is allowed, so negative seeds work; a number outside the
                        // int range fails like any other bad text.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                        {
                            error = $"--seed needs a whole number, not '{v}'";
                            return null;
                        }
                        o.Seed = n;
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file name"; return null; }
                        // The extension test ignores case, so "shot.PNG" passes.
                        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"--screenshot writes PNG files: '{v}' should end in .png"; return null; }
                        o.Screenshot = Path.GetFullPath(v);
                        break;
                    }
                case "--input":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--input needs a file"; return null; }
                        // Checked here so that a mistyped name stops the run before anything
                        // starts. A folder's name fails too, since File.Exists is true only for
                        // files.
                        if (!File.Exists(v)) { error = $"input script '{v}' does not exist"; return null; }
                        o.InputScript = Path.GetFullPath(v);
                        break;
                    }
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }
        // Tested after the loop because the two options may come in either order.
        if (o.Headless && o.Screenshot != null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Picks the folder in steps: an absolute XDG_DATA_HOME of "/data" gives "/data/ridgeline"; a
    /// relative or unset one is passed over, and a home of "/home/me" gives
    /// "/home/me/.local/share/ridgeline".
    /// </summary>
    static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "ridgeline");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Some environments report no profile folder; HOME is tried next, then the current
        // directory.
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", "ridgeline");
    }
}
