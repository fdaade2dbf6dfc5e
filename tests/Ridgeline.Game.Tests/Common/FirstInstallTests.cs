/*
 * Checks the routine that fills a new player's store with starting values. On an empty store it
 * must write the whole table in order. Once the install flag is anything but zero, it must write
 * nothing, so later changes by the player survive a restart.
 */
using Ridgeline.Game.Common;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Common;

public class FirstInstallTests
{
    // The first-run values in their required order.
    static readonly (string Key, PreferenceKind Kind, object Value)[] Expected =
    {
        ("FirstInstall", PreferenceKind.Int, 1),
        ("Total_Grenades", PreferenceKind.Int, 2),
        ("Health_Box", PreferenceKind.Int, 2),
        ("SensitivitySlider", PreferenceKind.Float, 2.15f),
        ("Music", PreferenceKind.Text, "MusicOn"),
        ("SFX", PreferenceKind.Text, "SoundOn"),
        ("GunBought0", PreferenceKind.Int, 1),
        ("GunBought1", PreferenceKind.Int, 1),
        ("Equipped_Teammate", PreferenceKind.Int, 2),
        ("Map_2_Unlocked", PreferenceKind.Int, 1),
        ("AutoShoot", PreferenceKind.Int, 1),
        ("PlayerName", PreferenceKind.Text, "Player 1042"),
        ("PlayerIcon", PreferenceKind.Int, 0),
        ("Selected_Map", PreferenceKind.Int, 1),
    };

    /// <summary>
    /// Picks the getter that matches the stored kind and returns null for a key that is absent. The
    /// boxed result keeps its type, so an int never equals a float of the same value.
    /// </summary>
    static object? Read(PreferenceStore store, string key) => store.KindOf(key) switch
    {
        PreferenceKind.Int => store.GetInt(key),
        PreferenceKind.Float => store.GetFloat(key),
        PreferenceKind.Text => store.GetText(key),
        _ => null,
    };

    [Fact]
    public void On_an_empty_store_it_writes_the_first_run_values_in_order()
    {
        var store = PreferenceStore.InMemory();
        var order = new List<string>();
        // Attached before the run, so the list holds every write in the order it happened, repeats
        // included.
        store.KeyWritten += order.Add;

        Assert.True(FirstInstall.RunIfNeeded(store));

        Assert.Equal(Expected.Select(e => e.Key), order);
        // The same number of keys means nothing was stored beyond the table.
        Assert.Equal(Expected.Length, store.Count);
        foreach (var (key, kind, value) in Expected)
        {
            Assert.Equal(kind, store.KindOf(key));
            Assert.Equal(value, Read(store, key));
        }
    }

    [Fact]
    public void It_runs_once_and_leaves_later_changes_alone_across_restarts()
    {
        using var folder = new TestFolder("first");
        var store = new PreferenceStore(folder.Root);
        Assert.True(FirstInstall.RunIfNeeded(store));
        // Both values differ from the first-run ones, so a second install would show up by putting
        // 2 and "Player 1042" back.
        store.SetInt("Total_Grenades", 0);
        store.SetText("PlayerName", "Ada");
        // Flushed so that the second store, opened on the same folder, can read the changes.
        store.Flush();

        var restarted = new PreferenceStore(folder.Root);
        int writes = 0;
        restarted.KeyWritten += _ => writes++;

        Assert.False(FirstInstall.RunIfNeeded(restarted));
        Assert.Equal(0, writes);
        Assert.Equal(0, restarted.GetInt("Total_Grenades"));
        Assert.Equal("Ada", restarted.GetText("PlayerName"));
    }

    /// <summary>
    /// Negative numbers and numbers above one also count as installed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(2)]
    public void It_runs_only_when_FirstInstall_reads_zero(int flag)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("FirstInstall", flag);

        Assert.False(FirstInstall.RunIfNeeded(store));
        // The flag itself is the single key, so the refused run added nothing.
        Assert.Equal(1, store.Count);
    }
}
