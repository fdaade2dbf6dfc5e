using System.Globalization;
using System.Runtime.InteropServices;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Storage;

/// <summary>
/// The player's saved values: typed keys (32-bit int, 32-bit float, text) kept in memory and mirrored to one
/// JSON file in a folder. One instance per program run.
/// <para>
/// Reads never fail: a missing key, or a key written under another type, reads as the default (0, 0f, "").
/// Writes take effect at once in memory; the file is rewritten by <see cref="Tick"/> at most once a second when
/// something changed, and by <see cref="Flush"/>. A file is never rewritten in place: a temporary file is written
/// and synced, then swapped in while the previous file becomes the backup, so a crash at any moment leaves a whole
/// store on disk. A damaged file found at start is moved aside under a new name, never deleted. A file that is
/// there but cannot be read is left alone, and then nothing is written all session (see <see cref="StoreLoadOutcome.ReadOnly"/>).
/// </para>
/// All calls are expected on the main thread; there is no locking.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string DamagedInfix = ".corrupt-";

    /// <summary>Shortest gap between two writes made by <see cref="Tick"/>, in seconds of real time.</summary>
    public const double WriteInterval = 1.0;

    readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    readonly List<string> _keptDamaged = new();

    double _lastTick = double.NaN;
    double _lastWriteAt = double.NaN;
    int _failedWritesInRow;

    // The main file on disk is damaged and could not be moved aside: it must not be rotated into the backup.
    bool _mainUntrusted;

    // The backup could not be kept at some write (said once; the main file is saved all the same).
    bool _backupFailureLogged;

    // How the store's files are opened for reading; tests put in files that cannot be read.
    readonly Func<string, Stream> _openRead = File.OpenRead;

    /// <summary>Opens the store kept in <paramref name="folder"/>, creating the folder if needed.</summary>
    public PreferenceStore(string folder) : this(folder, File.OpenRead) { }

    internal PreferenceStore(string folder, Func<string, Stream> openRead)
    {
        _openRead = openRead;
        try
        {
            if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("no folder given");
            string full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            Folder = full;
            FilePath = Path.Combine(full, FileName);
            BackupPath = FilePath + BackupSuffix;
        }
        catch (Exception e)
        {
            Folder = FilePath = BackupPath = null;
            LoadOutcome = StoreLoadOutcome.MemoryOnly;
            Log.Warning($"Preferences: cannot use folder '{folder}' ({e.Message}); progress will be kept in memory only and lost at exit.");
            return;
        }
        LoadOutcome = Load();
    }

    PreferenceStore()
    {
        LoadOutcome = StoreLoadOutcome.MemoryOnly;
    }

    /// <summary>Same as the constructor.</summary>
    public static PreferenceStore Open(string folder) => new(folder);

    /// <summary>A store that never touches the disk (tests, tools).</summary>
    public static PreferenceStore InMemory() => new();

    /// <summary>Full path of the folder, or null for a memory-only store.</summary>
    public string? Folder { get; }
    public string? FilePath { get; }
    public string? BackupPath { get; }

    /// <summary>True when the store has a file behind it.</summary>
    public bool IsPersistent => FilePath != null;

    public StoreLoadOutcome LoadOutcome { get; }

    /// <summary>Nothing is written this session: a store file that is there could not be read (see <see cref="StoreLoadOutcome.ReadOnly"/>).</summary>
    public bool IsReadOnly => LoadOutcome == StoreLoadOutcome.ReadOnly;

    /// <summary>Damaged files found at start, under the names they were moved to (or their own name if the move failed).</summary>
    public IReadOnlyList<string> KeptDamagedFiles => _keptDamaged;

    /// <summary>Something was written since the file was last written successfully.</summary>
    public bool HasChanges { get; private set; }

    /// <summary>The last attempt to write the file failed (the in-memory values are intact).</summary>
    public bool LastWriteFailed => _failedWritesInRow > 0;

    /// <summary>Number of times the file was written successfully since the store was opened.</summary>
    public int WriteCount { get; private set; }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Raised after every Set call, changed or not, with the key written.</summary>
    public event Action<string>? KeyWritten;

    // ---- reads: plain look-ups, no allocation ----

    public int GetInt(string key, int fallback = 0) =>
        key is not null && _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        key is not null && _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : fallback;

    public string GetText(string key, string fallback = "") =>
        key is not null && _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text! : fallback;

    /// <summary>Whether the key was ever written (under any type).</summary>
    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    /// <summary>The type the key holds, or <see cref="PreferenceKind.None"/>.</summary>
    public PreferenceKind KindOf(string key) =>
        key is not null && _values.TryGetValue(key, out var v) ? v.Kind : PreferenceKind.None;

    // ---- writes ----

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    /// <summary>Stores the text; null is stored as "". Unpaired UTF-16 surrogates become U+FFFD in the file.</summary>
    public void SetText(string key, string? value) => Put(key, PreferenceValue.Of(value ?? ""));

    void Put(string key, PreferenceValue value)
    {
        if (key is null)
        {
            Log.Once(LogLevel.Warning, "prefs-null-key", "Preferences: a value was written with no key; ignored.");
            return;
        }
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (!existed || !slot.SameAs(value))
        {
            slot = value;
            HasChanges = true;
        }
        KeyWritten?.Invoke(key);
    }

    // ---- persistence ----

    /// <summary>
    /// Called once per frame with the real (unscaled) time in seconds. Writes the file when something changed
    /// and at least <see cref="WriteInterval"/> passed since the last write or write attempt.
    /// </summary>
    public void Tick(double realTimeSeconds)
    {
        if (!double.IsFinite(realTimeSeconds)) return;
        _lastTick = realTimeSeconds;
        if (!HasChanges || FilePath == null || IsReadOnly) return;
        if (!double.IsNaN(_lastWriteAt))
        {
            // A clock that went backwards (a new world, a test) starts a new interval instead of blocking writes for good.
            if (realTimeSeconds < _lastWriteAt) _lastWriteAt = realTimeSeconds;
            if (realTimeSeconds - _lastWriteAt < WriteInterval) return;
        }
        Write();
    }

    /// <summary>
    /// Writes the file now if something changed, or always with <paramref name="force"/>.
    /// Returns true when the file holds the current values afterwards; false for a failed write, a memory-only store
    /// or a read-only one.
    /// </summary>
    public bool Flush(bool force = false)
    {
        if (FilePath == null || IsReadOnly) return false;
        if (!HasChanges && !force) return true;
        return Write();
    }

    bool Write()
    {
        string path = FilePath!;
        string temp = path + TempSuffix;
        _lastWriteAt = _lastTick;
        try
        {
            byte[] bytes = PreferenceFile.Serialize(_values);
            Directory.CreateDirectory(Folder!); // the player may have removed it while the game ran
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            SwapIn(temp, path);
        }
        catch (Exception e)
        {
            _failedWritesInRow++;
            if (_failedWritesInRow == 1)
                Log.Warning($"Preferences: could not save to {path} ({e.Message}); values are kept in memory and saving will be retried.");
            TryDelete(temp);
            return false;
        }
        if (_failedWritesInRow > 0)
            Log.Info($"Preferences: saved to {path} again after {_failedWritesInRow} failed attempt(s).");
        _failedWritesInRow = 0;
        _mainUntrusted = false;
        HasChanges = false;
        WriteCount++;
        return true;
    }

    // The temp file is whole and synced. Swap it in so that at every moment the main file or the backup is whole.
    void SwapIn(string temp, string path)
    {
        string backup = BackupPath!;
        if (_mainUntrusted || !File.Exists(path))
        {
            // Nothing worth backing up: keep whatever backup there is.
            File.Move(temp, path, overwrite: true);
            return;
        }
        try
        {
            // On Unix this links the current file as the backup and then renames the temp over it,
            // so the main file never disappears.
            File.Replace(temp, path, backup, ignoreMetadataErrors: true);
            return;
        }
        catch (Exception e) when (e is IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            if (!File.Exists(temp)) throw;
        }
        try
        {
            // Two renames: between them the backup holds the previous store.
            File.Move(path, backup, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Something in the backup's place (a folder, a locked file): the newest values matter more than the backup.
            if (!_backupFailureLogged)
                Log.Warning($"Preferences: cannot keep the previous file as the backup {backup} ({e.Message}); saving without a backup.");
            _backupFailureLogged = true;
        }
        File.Move(temp, path, overwrite: true);
    }

    StoreLoadOutcome Load()
    {
        string path = FilePath!, backup = BackupPath!;

        var main = PreferenceFile.Read(path, _openRead, out var values, out string mainReason);
        if (main == FileReadResult.Ok)
        {
            Adopt(values);
            Log.Info($"Preferences: loaded {values.Count} keys from {path}.");
            return StoreLoadOutcome.Loaded;
        }

        string mainNote = "";
        if (main == FileReadResult.Damaged)
        {
            string? kept = KeepAside(path);
            if (kept == null) _mainUntrusted = true;
            mainNote = $"{path} is unreadable ({mainReason}); " +
                       (kept != null ? $"kept it as {Path.GetFileName(kept)}" : "could not move it aside") + "; ";
        }
        else if (main == FileReadResult.Missing) mainNote = $"{path} is missing; ";

        var bak = PreferenceFile.Read(backup, _openRead, out values, out string bakReason);

        // A file that is there but cannot be read may hold the newest progress: run from what could be read and touch
        // nothing, so that it is still there, whole, once the player can read it again.
        if (main == FileReadResult.Unreadable || bak == FileReadResult.Unreadable)
        {
            bool mainRefused = main == FileReadResult.Unreadable;
            string refused = mainRefused ? path : backup;
            string from = "running with empty preferences";
            if (bak == FileReadResult.Ok)
            {
                Adopt(values);
                from = $"running from the older backup {Path.GetFileName(backup)} ({values.Count} keys)";
            }
            Log.Warning($"Preferences: {mainNote}{Path.GetFileName(refused)} is there but cannot be read ({(mainRefused ? mainReason : bakReason)}); " +
                        $"{from}, and nothing will be saved this session so that it is not replaced. Make {refused} readable and start again.");
            return StoreLoadOutcome.ReadOnly;
        }

        if (bak == FileReadResult.Ok)
        {
            Adopt(values);
            HasChanges = true; // put a main file back at the next write
            Log.Warning($"Preferences: {mainNote}restored {values.Count} keys from the backup {Path.GetFileName(backup)}.");
            return StoreLoadOutcome.RecoveredFromBackup;
        }

        if (main == FileReadResult.Missing && bak == FileReadResult.Missing)
        {
            Log.Info($"Preferences: no saved preferences in {Folder}; starting fresh.");
            return StoreLoadOutcome.Fresh;
        }

        string bakNote;
        if (bak == FileReadResult.Damaged)
        {
            string? kept = KeepAside(backup);
            bakNote = $"the backup is unreadable too ({bakReason}); " +
                      (kept != null ? $"kept it as {Path.GetFileName(kept)}" : "could not move it aside");
        }
        else bakNote = "there is no backup";
        Log.Warning($"Preferences: {mainNote}{bakNote}; starting with empty preferences.");
        return StoreLoadOutcome.StartedEmptyAfterDamage;
    }

    void Adopt(Dictionary<string, PreferenceValue> values)
    {
        foreach (var pair in values) _values[pair.Key] = pair.Value;
    }

    // Moves a damaged file to "<name>.corrupt-<utc time>[-n]"; returns the new path, or null if it stayed where it was.
    string? KeepAside(string file)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string target = file + DamagedInfix + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target)) continue;
            try
            {
                File.Move(file, target, overwrite: false);
                _keptDamaged.Add(target);
                return target;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(file))
            {
                // Someone took the name meanwhile; try the next one.
            }
            catch (Exception)
            {
                break;
            }
        }
        _keptDamaged.Add(file);
        return null;
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception) { /* a stale temp file is overwritten by the next write */ }
    }
}
