/*
 * Checks how PreferenceStore opens a folder whose prefs.json or prefs.json.bak is damaged,
 * missing, refused or endless. Most tests first call WriteTwoGenerations, which leaves different
 * coin counts in the two files, then spoil one or both and open a second store on the same folder.
 * The value read back, the LoadOutcome, the kept files and the single log line together show which
 * path the store took. The order matters: files are spoiled before the store under test is built,
 * because the tests expect the result of loading as soon as the constructor returns.
 */
using System.Text;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Platform.Tests.Storage;

public class PreferenceStoreRecoveryTests
{
    /// <summary>
    /// Each name here needs an arm in Damaged, which throws ArgumentException for one it does not
    /// know.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "empty", "blank", "cut in half", "last byte missing", "random bytes", "not json",
        "array", "no version", "future version", "int holding text", "int out of range",
        "text holding number", "section not an object", "trailing garbage",
    };

    /// <summary>
    /// Builds the bad content from the bytes of a whole file where the damage is a cut or an
    /// addition, and from fixed text otherwise. Several cases are valid JSON on purpose: a version
    /// of 2, a number given as the text "200", or 2147483648, which is one more than an int can
    /// hold. They must count as damage as much as broken syntax does. The "last byte missing" case
    /// relies on the store's file ending in a byte it needs; after a closing newline, the shortened
    /// file would still be whole JSON.
    /// </summary>
    static byte[] Damaged(string kind, byte[] good) => kind switch
    {
        "empty" => Array.Empty<byte>(),
        "blank" => "  \n\t "u8.ToArray(),
        "cut in half" => good[..(good.Length / 2)],
        "last byte missing" => good[..^1],
        "random bytes" => RandomBytes(good.Length),
        "not json" => "Score_Coins=200"u8.ToArray(),
        "array" => "[1,2,3]"u8.ToArray(),
        "no version" => """{"ints":{"Score_Coins":200}}"""u8.ToArray(),
        "future version" => """{"version":2,"ints":{"Score_Coins":200}}"""u8.ToArray(),
        "int holding text" => """{"version":1,"ints":{"Score_Coins":"200"}}"""u8.ToArray(),
        "int out of range" => """{"version":1,"ints":{"Score_Coins":2147483648}}"""u8.ToArray(),
        "text holding number" => """{"version":1,"texts":{"Music":1}}"""u8.ToArray(),
        "section not an object" => """{"version":1,"ints":[200]}"""u8.ToArray(),
        "trailing garbage" => [.. good, .. "{}"u8.ToArray()],
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The fixed seed gives the same bytes for the same length on each run, so a failure can be
    /// repeated.
    /// </summary>
    static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    // Two writes: the backup holds 100 coins, the main file 200.
    static void WriteTwoGenerations(StoreFolder dir)
    {
        var store = new PreferenceStore(dir.Root);
        store.SetInt("Score_Coins", 100);
        // The name is set before the first flush and stays in memory, so both files hold it. Only
        // the coins differ, and reading 100 or 200 tells which file was used.
        store.SetText("PlayerName", "Player 1042");
        store.Flush();
        store.SetInt("Score_Coins", 200);
        store.Flush();
    }

    /// <summary>
    /// The damaged file must be moved, not copied: its bytes turn up unchanged under a
    /// "prefs.json.corrupt-" name and prefs.json itself is gone. Coins of 100 prove that the values
    /// came from the backup.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_main_file_is_kept_aside_and_the_backup_is_read(string kind)
    {
        using var dir = new StoreFolder();
        WriteTwoGenerations(dir);
        byte[] bad = Damaged(kind, File.ReadAllBytes(dir.Main));
        File.WriteAllBytes(dir.Main, bad);
        // Opened only after the two writes, since opening a store on an empty folder logs a line
        // of its own and the check below allows exactly one.
        using var log = new TestLog(dir.Root);

        var store = new PreferenceStore(dir.Root);

        Assert.Equal(StoreLoadOutcome.RecoveredFromBackup, store.LoadOutcome);
        Assert.Equal(100, store.GetInt("Score_Coins"));
        Assert.Equal("Player 1042", store.GetText("PlayerName"));
        string kept = Assert.Single(store.KeptDamagedFiles);
        Assert.StartsWith("prefs.json.corrupt-", Path.GetFileName(kept));
        Assert.Equal(bad, File.ReadAllBytes(kept));
        Assert.False(File.Exists(dir.Main));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("backup", line.Message);

        // The next write puts a main file back and leaves the good backup alone.
        Assert.True(store.Flush());
        // Loaded instead of RecoveredFromBackup shows that the flush wrote a whole main file,
        // although no value had been set since the recovery.
        var reopened = new PreferenceStore(dir.Root);
        Assert.Equal(StoreLoadOutcome.Loaded, reopened.LoadOutcome);
        Assert.Equal(100, reopened.GetInt("Score_Coins"));
        // The backup is copied to a folder of its own and opened there as a main file, so that its
        // content is read without the new prefs.json getting in the way.
        Assert.Equal(100, new PreferenceStore(CopyAsMain(dir.Backup)).GetInt("Score_Coins"));
    }

    [Fact]
    public void A_missing_main_file_is_replaced_by_the_backup()
    {
        using var dir = new StoreFolder();
        WriteTwoGenerations(dir);
        File.Delete(dir.Main);
        using var log = new TestLog(dir.Root);

        var store = new PreferenceStore(dir.Root);

        Assert.Equal(StoreLoadOutcome.RecoveredFromBackup, store.LoadOutcome);
        Assert.Equal(100, store.GetInt("Score_Coins"));
        // A missing file leaves nothing to set aside, so the outcome is the same as for damage but
        // the list of kept files stays empty.
        Assert.Empty(store.KeptDamagedFiles);
        Assert.Contains("missing", Assert.Single(log.Lines).Message);
    }

    /// <summary>
    /// The main file is cut off inside a key name, and the backup is either zero bytes long or
    /// absent. The outcome must differ from Fresh, so that a caller can tell lost data from a first
    /// start.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_whole_file_the_store_starts_empty_and_keeps_the_damaged_ones(bool withBackup)
    {
        using var dir = new StoreFolder();
        WriteTwoGenerations(dir);
        byte[] badMain = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"Score_Co");
        byte[] badBackup = Array.Empty<byte>();
        File.WriteAllBytes(dir.Main, badMain);
        if (withBackup) File.WriteAllBytes(dir.Backup, badBackup);
        else File.Delete(dir.Backup);
        using var log = new TestLog(dir.Root);

        var store = new PreferenceStore(dir.Root);

        Assert.Equal(StoreLoadOutcome.StartedEmptyAfterDamage, store.LoadOutcome);
        Assert.Equal(0, store.Count);
        // An absent backup adds no entry, hence 1 instead of 2. The main file comes first in the
        // list and the backup second, which the indexes below rely on.
        Assert.Equal(withBackup ? 2 : 1, store.KeptDamagedFiles.Count);
        Assert.Equal(badMain, File.ReadAllBytes(store.KeptDamagedFiles[0]));
        if (withBackup)
        {
            Assert.StartsWith("prefs.json.bak.corrupt-", Path.GetFileName(store.KeptDamagedFiles[1]));
            Assert.Equal(badBackup, File.ReadAllBytes(store.KeptDamagedFiles[1]));
        }
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("empty", line.Message);

        // The game goes on and its new progress is saved normally.
        store.SetInt("FirstInstall", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, new PreferenceStore(dir.Root).GetInt("FirstInstall"));
    }

    // Opens the store's files as the store does, except the named one: it is there, but refused as to a user without rights.
    static Func<string, Stream> Refusing(string name) => path =>
        Path.GetFileName(path) == name ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : File.OpenRead(path);

    /// <summary>
    /// A refused file may be perfectly good, so it is not treated as damage: it is neither renamed
    /// nor replaced, and the store turns read-only. Values can still be set and read in memory, for
    /// example 100 from the backup and then 101.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", true, 100)]      // the older backup runs in memory
    [InlineData("prefs.json", false, 0)]       // nothing readable: empty in memory
    [InlineData("prefs.json.bak", false, 0)]   // the main file is missing and the backup refused
    public void A_store_file_that_cannot_be_read_is_left_in_place_and_nothing_is_saved_over_it(string refused, bool otherFileStays, int coins)
    {
        using var dir = new StoreFolder();
        WriteTwoGenerations(dir);
        // Picks the file that is not refused. When the backup is the refused one, this is the main
        // file, and deleting it forces the store to turn to the backup.
        string other = refused == PreferenceStore.FileName ? dir.Backup : dir.Main;
        if (!otherFileStays) File.Delete(other);
        // Names and bytes are recorded before opening, so the comparison at the end also catches
        // an extra file, such as a renamed or temporary one.
        var before = dir.Names().ToDictionary(n => n, n => File.ReadAllBytes(dir.PathOf(n)));
        using var log = new TestLog(dir.Root);

        var store = new PreferenceStore(dir.Root, Refusing(refused));
        store.SetInt("Score_Coins", coins + 1);
        // Neither the ticks nor the forced flush further down may reach the disk, even though a
        // changed value is waiting.
        store.Tick(0.0);
        store.Tick(5.0);

        Assert.Equal(StoreLoadOutcome.ReadOnly, store.LoadOutcome);
        Assert.True(store.IsReadOnly);
        Assert.Equal(coins + 1, store.GetInt("Score_Coins"));
        Assert.False(store.Flush(force: true));
        Assert.Empty(store.KeptDamagedFiles);
        Assert.Equal(before.Keys, dir.Names());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(dir.PathOf(name)));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(refused + " is there but cannot be read", line.Message);
        Assert.Contains("nothing will be saved", line.Message);
    }

    /// <summary>
    /// /dev/zero gives bytes without end, so only a cap on the bytes read can stop the load. The
    /// test needs a system that has this device and lets the user create symbolic links.
    /// </summary>
    [Fact]
    public void A_main_file_that_links_to_an_endless_device_is_read_no_further_than_the_size_limit()
    {
        using var dir = new StoreFolder();
        WriteTwoGenerations(dir);
        File.Delete(dir.Main);
        File.CreateSymbolicLink(dir.Main, "/dev/zero");

        // The counter adds up what this thread allocates, including buffers already thrown away,
        // so a buffer that keeps growing shows up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var store = new PreferenceStore(dir.Root);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 64L * 1024 * 1024, $"opening the store took {allocated / (1024 * 1024)} MiB");
        Assert.Equal(StoreLoadOutcome.RecoveredFromBackup, store.LoadOutcome);
        Assert.Equal(100, store.GetInt("Score_Coins"));
        // The kept file is still a link, which shows that the link itself was renamed and its
        // target was not copied.
        Assert.Equal("/dev/zero", new FileInfo(Assert.Single(store.KeptDamagedFiles)).LinkTarget);
    }

    /// <summary>
    /// The two opens follow each other at once, so the kept files need different names even when
    /// hardly any time has passed between them. The first file must not be overwritten by the
    /// second.
    /// </summary>
    [Fact]
    public void Damage_found_twice_keeps_both_files()
    {
        using var dir = new StoreFolder();
        File.WriteAllText(dir.Main, "first damage");
        var first = new PreferenceStore(dir.Root);
        File.WriteAllText(dir.Main, "second damage");
        var second = new PreferenceStore(dir.Root);

        string a = Assert.Single(first.KeptDamagedFiles);
        string b = Assert.Single(second.KeptDamagedFiles);
        Assert.NotEqual(a, b);
        Assert.Equal("first damage", File.ReadAllText(a));
        Assert.Equal("second damage", File.ReadAllText(b));
    }

    /// <summary>
    /// With neither file present there is nothing to recover and nothing to save: HasChanges stays
    /// false and the single log line is only Info.
    /// </summary>
    [Fact]
    public void An_empty_folder_is_a_fresh_start_and_says_so_without_a_warning()
    {
        using var dir = new StoreFolder();
        using var log = new TestLog(dir.Root);

        var store = new PreferenceStore(dir.Root);

        Assert.Equal(StoreLoadOutcome.Fresh, store.LoadOutcome);
        Assert.False(store.HasChanges);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
    }

    // Puts a copy of a file as the main file of a new folder, so that it can be opened as a store.
    static string CopyAsMain(string file)
    {
        // The copy lies inside the folder of the source file, so it is removed along with that
        // folder, but Names() would list it too. The GUID keeps repeated copies apart.
        string folder = Path.Combine(Path.GetDirectoryName(file)!, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.Copy(file, Path.Combine(folder, PreferenceStore.FileName));
        return folder;
    }
}
