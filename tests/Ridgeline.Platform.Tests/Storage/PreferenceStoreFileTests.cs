/*
 * Exercises PreferenceStore against a real folder: what comes back after a reopen, how the file is
 * laid out, when a write happens and what a failing disk does. Tests change values, call Flush or
 * Tick, and then look through a second store on the same folder or through ReadCounter, so the
 * answer comes from the disk and not from the first store's memory. Tick is given its time in
 * seconds by the test, so the interval tests need no waiting, and WriteCount shows whether a call
 * really wrote.
 */
using System.Text.Json;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Platform.Tests.Storage;

public class PreferenceStoreFileTests
{
    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        using var dir = new StoreFolder();
        var store = new PreferenceStore(dir.Root);
        Assert.Equal(StoreLoadOutcome.Fresh, store.LoadOutcome);

        store.SetInt("Score_Coins", 1500);
        store.SetInt("Energy", -3);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("Game Type", 2);
        store.SetFloat("SensitivitySlider", 2.15f);
        // Quotes, a backslash, a line break, a tab and characters beyond ASCII all have to pass
        // through JSON escaping and encoding unchanged.
        store.SetText("PlayerName", "Jörg \"the\" \\ 玩家 🎯\nsecond line\t");
        store.SetText("LastRewarded", "0");
        store.SetText("empty", "");
        store.SetText("key with \"quotes\" and ü", "v");
        // The same key changes its type. Only the last value may survive, so after the reopen
        // GetInt gives 0 and GetText gives the text.
        store.SetInt("swapped", 1);
        store.SetText("swapped", "now text");
        Assert.True(store.Flush());

        var again = new PreferenceStore(dir.Root);

        Assert.Equal(StoreLoadOutcome.Loaded, again.LoadOutcome);
        Assert.Equal(store.Count, again.Count);
        Assert.Equal(1500, again.GetInt("Score_Coins"));
        Assert.Equal(-3, again.GetInt("Energy"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(2, again.GetInt("Game Type"));
        Assert.Equal(2.15f, again.GetFloat("SensitivitySlider"));
        Assert.Equal("Jörg \"the\" \\ 玩家 🎯\nsecond line\t", again.GetText("PlayerName"));
        Assert.Equal("0", again.GetText("LastRewarded"));
        Assert.Equal(PreferenceKind.Text, again.KindOf("empty"));
        Assert.Equal("v", again.GetText("key with \"quotes\" and ü"));
        Assert.Equal(0, again.GetInt("swapped"));
        Assert.Equal("now text", again.GetText("swapped"));
        // Loading does not count as a change, so opening a store gives no reason to write it
        // again.
        Assert.False(again.HasChanges);
    }

    /// <summary>
    /// The cases are given as bit patterns because comparing floats would hide errors: -0 equals 0,
    /// and NaN does not equal itself. Patterns above 0x7FFFFFFF need the unchecked cast to fit an
    /// int. JSON has no number for the infinities or NaN, so the last three cases cannot be stored
    /// as plain numbers.
    /// </summary>
    [Theory]
    [InlineData(0x4009999A)]          // 2.15
    [InlineData(0x3DCCCCCD)]          // 0.1
    [InlineData(0x3EAAAAAB)]          // 1/3
    [InlineData(0x00000001)]          // smallest subnormal
    [InlineData(0x007FFFFF)]          // largest subnormal
    [InlineData(0x7F7FFFFF)]          // largest finite
    [InlineData(unchecked((int)0xFF7FFFFF))] // most negative finite
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x4B800001)]          // 16777218, past the exact-integer range
    [InlineData(0x7F800000)]          // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    [InlineData(unchecked((int)0xFFC00000))] // NaN as the runtime makes it (other payloads read back as this one)
    public void Floats_survive_a_reopen_bit_for_bit(int bits)
    {
        using var dir = new StoreFolder();
        float value = BitConverter.Int32BitsToSingle(bits);
        var store = new PreferenceStore(dir.Root);
        store.SetFloat("f", value);
        Assert.True(store.Flush());

        // The default of 99 matches none of the cases, so a value missing from the file cannot
        // pass for one that was read.
        float read = new PreferenceStore(dir.Root).GetFloat("f", 99f);

        Assert.Equal(bits, BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void The_file_is_readable_json_with_a_version_and_one_section_per_type()
    {
        using var dir = new StoreFolder();
        var store = new PreferenceStore(dir.Root);
        store.SetInt("Score_Coins", 10);
        store.SetFloat("SensitivitySlider", 2.15f);
        store.SetText("Music", "MusicOn");
        store.Flush();

        // The file is parsed without the store, so a change of layout fails here even if the store
        // could still read its own output.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.Main));
        var root = doc.RootElement;

        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(10, root.GetProperty("ints").GetProperty("Score_Coins").GetInt32());
        Assert.Equal(2.15f, root.GetProperty("floats").GetProperty("SensitivitySlider").GetSingle());
        Assert.Equal("MusicOn", root.GetProperty("texts").GetProperty("Music").GetString());
        // The first write has no earlier file to keep, so there is no backup yet, and the
        // temporary file must be gone.
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
    }

    [Fact]
    public void Flush_writes_only_when_something_changed_unless_forced()
    {
        using var dir = new StoreFolder();
        var store = new PreferenceStore(dir.Root);

        // True means that nothing is left unsaved, not that a file was written: an untouched store
        // returns it without creating one.
        Assert.True(store.Flush());
        Assert.False(File.Exists(dir.Main));

        store.SetInt("a", 1);
        Assert.True(store.HasChanges);
        Assert.True(store.Flush());
        Assert.False(store.HasChanges);
        Assert.Equal(1, store.WriteCount);

        store.SetInt("a", 1); // same value: nothing to save
        Assert.False(store.HasChanges);
        store.Flush();
        Assert.Equal(1, store.WriteCount);

        // Nothing has changed since the last write, so only the force flag can raise the count to
        // 2.
        store.Flush(force: true);
        Assert.Equal(2, store.WriteCount);
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_the_backup()
    {
        using var dir = new StoreFolder();
        var store = new PreferenceStore(dir.Root);
        store.SetInt("counter", 1);
        store.Flush();
        store.SetInt("counter", 2);
        store.Flush();
        store.SetInt("counter", 3);
        store.Flush();

        // The third write moves 2 into the backup, and 1 is gone: one earlier state is kept, not a
        // history.
        Assert.Equal(3, ReadCounter(dir.Main));
        Assert.Equal(2, ReadCounter(dir.Backup));
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
    }

    [Fact]
    public void Tick_writes_at_most_once_a_second_while_values_change()
    {
        using var dir = new StoreFolder();
        var store = new PreferenceStore(dir.Root);

        store.Tick(0.0);
        Assert.Equal(0, store.WriteCount); // nothing changed yet

        store.SetInt("kills", 1);
        store.Tick(0.25);
        Assert.Equal(1, store.WriteCount); // first change goes out at once

        store.SetInt("kills", 2);
        store.Tick(0.5);
        // The last write was at 0.25, so 1.24 is 0.99 s later and too early, while 1.25 is exactly
        // one second later and writes.
        store.Tick(1.24);
        Assert.Equal(1, store.WriteCount);
        store.Tick(1.25);
        Assert.Equal(2, store.WriteCount);

        store.Tick(5.0);
        Assert.Equal(2, store.WriteCount); // idle: no rewrites

        store.SetInt("kills", 3);
        // The time is the same as at the idle tick before. A tick that writes nothing starts no
        // interval, so the last write still counts as 1.25 and this change goes out at once.
        store.Tick(5.0);
        Assert.Equal(3, store.WriteCount);

        // An explicit flush starts a new interval too.
        store.SetInt("kills", 4);
        // Half a second after the write at 5.0 this tick writes nothing, but it tells the store
        // the time, which Flush does not take. The flush therefore counts as a write at 5.5: 6.0
        // is too early and 6.5 writes.
        store.Tick(5.5);
        store.Flush();
        Assert.Equal(4, store.WriteCount);
        store.SetInt("kills", 5);
        store.Tick(6.0);
        Assert.Equal(4, store.WriteCount);
        store.Tick(6.5);
        Assert.Equal(5, store.WriteCount);

        Assert.Equal(5, new PreferenceStore(dir.Root).GetInt("kills"));
    }

    [Fact]
    public void A_clock_that_goes_back_does_not_stop_writes()
    {
        using var dir = new StoreFolder();
        var store = new PreferenceStore(dir.Root);
        store.SetInt("a", 1);
        store.Tick(100.0);
        Assert.Equal(1, store.WriteCount);

        store.SetInt("a", 2);
        // The clock falls from 100 to 0. Waiting for 101 would hold back saves for a long time, so
        // the second is counted anew from this tick: 0.5 is too early and 1.0 writes.
        store.Tick(0.0);
        store.Tick(0.5);
        Assert.Equal(1, store.WriteCount);
        store.Tick(1.0);

        Assert.Equal(2, store.WriteCount);
    }

    [Fact]
    public void A_failed_write_keeps_the_values_and_the_old_file_and_is_retried()
    {
        using var dir = new StoreFolder();
        using var log = new TestLog(dir.Root);
        var store = new PreferenceStore(dir.Root);
        store.SetInt("Score_Coins", 100);
        store.Flush();

        // A directory where the temporary file must go makes every write fail, even for a privileged user.
        Directory.CreateDirectory(dir.PathOf("prefs.json.tmp"));
        store.SetInt("Score_Coins", 250);
        // The flush and the two ticks all leave the value unsaved, yet the log may hold just one
        // warning, so a lasting fault does not fill it.
        Assert.False(store.Flush());
        store.Tick(0.0);
        store.Tick(2.0);

        Assert.True(store.LastWriteFailed);
        Assert.True(store.HasChanges);
        // Memory keeps the new 250 while the file still holds the old 100: a failed write loses
        // neither.
        Assert.Equal(250, store.GetInt("Score_Coins"));
        Assert.Equal(100, ReadCounter(dir.Main, "Score_Coins"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not save"));

        // This delete is not recursive and would throw if the store had put anything into the
        // folder.
        Directory.Delete(dir.PathOf("prefs.json.tmp"));
        // Nothing is set again here; the change still pending from before is enough for the tick
        // to retry the write.
        store.Tick(4.0);

        Assert.False(store.LastWriteFailed);
        Assert.False(store.HasChanges);
        Assert.Equal(250, ReadCounter(dir.Main, "Score_Coins"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("again"));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_backup_does_not_stop_the_main_file_being_saved()
    {
        using var dir = new StoreFolder();
        using var log = new TestLog(dir.Root);
        var store = new PreferenceStore(dir.Root);
        store.SetInt("counter", 1);
        store.Flush();
        Directory.CreateDirectory(dir.Backup);

        // A backup that cannot be made is not a failed save: each Flush returns true and the main
        // file moves on, with one warning for all three writes.
        for (int n = 2; n <= 4; n++)
        {
            store.SetInt("counter", n);
            Assert.True(store.Flush());
            Assert.Equal(n, ReadCounter(dir.Main));
        }

        Assert.False(store.LastWriteFailed);
        Assert.True(Directory.Exists(dir.Backup));
        Assert.Contains("backup", Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Message);

        // Once the folder is gone, the previous file is kept again.
        Directory.Delete(dir.Backup);
        store.SetInt("counter", 5);
        Assert.True(store.Flush());
        // Writing 5 keeps the file it replaced, which held 4; the states missed while the folder
        // was in the way are not made up.
        Assert.Equal(4, ReadCounter(dir.Backup));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_working_memory_only_store()
    {
        using var dir = new StoreFolder();
        File.WriteAllText(dir.PathOf("blocker"), "a file, not a folder");
        // A path below an ordinary file can never become a folder, whatever rights the test runs
        // with.
        string folder = Path.Combine(dir.PathOf("blocker"), "prefs");
        using var log = new TestLog(folder);

        var store = new PreferenceStore(folder);
        store.SetInt("Score_Coins", 5);
        store.Tick(0.0);
        store.Tick(3.0);

        Assert.Equal(StoreLoadOutcome.MemoryOnly, store.LoadOutcome);
        Assert.False(store.IsPersistent);
        Assert.Equal(5, store.GetInt("Score_Coins"));
        // Unlike an untouched store on disk, a memory-only store reports false, because its value
        // cannot be saved.
        Assert.False(store.Flush());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_missing_folder_is_created_also_when_removed_while_running()
    {
        using var dir = new StoreFolder();
        string folder = Path.Combine(dir.Root, "data", "ridgeline");

        var store = new PreferenceStore(folder);
        store.SetInt("a", 1);
        Assert.True(store.Flush());
        // The folder disappears after the store has opened and written, so the next Flush has to
        // create it again itself; creating it only in the constructor would not be enough.
        Directory.Delete(folder, recursive: true);
        store.SetInt("a", 2);
        Assert.True(store.Flush());

        Assert.Equal(2, new PreferenceStore(folder).GetInt("a"));
    }

    /// <summary>
    /// Reads the raw JSON and looks only under "ints". GetProperty throws when the key is missing,
    /// so a value stored under another type fails the test too.
    /// </summary>
    static int ReadCounter(string file, string key = "counter")
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }
}
