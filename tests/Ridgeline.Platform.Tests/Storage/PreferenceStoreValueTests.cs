/*
 * Pins down how PreferenceStore treats keys and values, using stores opened with InMemory so that
 * no files are involved. Each test writes through the typed setters and reads back through the
 * typed getters, KindOf, Count or the KeyWritten event. The common rule is that a key holds one
 * value of one kind, and a read that does not match gives a default and does not throw.
 */
using Ridgeline.Platform.Storage;

namespace Ridgeline.Platform.Tests.Storage;

public class PreferenceStoreValueTests
{
    [Fact]
    public void Missing_keys_read_the_defaults_or_the_given_fallback()
    {
        var store = PreferenceStore.InMemory();

        Assert.Equal(0, store.GetInt("Score_Coins"));
        Assert.Equal(0f, store.GetFloat("SensitivitySlider"));
        Assert.Equal("", store.GetText("PlayerName"));
        Assert.Equal(5, store.GetInt("Score_Coins", 5));
        Assert.Equal(1.5f, store.GetFloat("SensitivitySlider", 1.5f));
        Assert.Equal("x", store.GetText("PlayerName", "x"));
        // Still false after the reads above: asking with a fallback does not store that fallback.
        Assert.False(store.HasKey("Score_Coins"));
        Assert.Equal(PreferenceKind.None, store.KindOf("Score_Coins"));
    }

    public static TheoryData<string> WrittenKinds => new() { "int", "float", "text" };

    /// <summary>
    /// Values are not converted between kinds. A key written as 7.5f reads as the int 0, not 7, and
    /// with a fallback of -1 it reads as -1, just as a missing key would.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrittenKinds))]
    public void A_key_read_under_another_type_reads_the_default(string writtenAs)
    {
        var store = PreferenceStore.InMemory();
        switch (writtenAs)
        {
            case "int": store.SetInt("k", 7); break;
            case "float": store.SetFloat("k", 7.5f); break;
            default: store.SetText("k", "seven"); break;
        }

        Assert.Equal(writtenAs == "int" ? 7 : 0, store.GetInt("k"));
        Assert.Equal(writtenAs == "float" ? 7.5f : 0f, store.GetFloat("k"));
        Assert.Equal(writtenAs == "text" ? "seven" : "", store.GetText("k"));
        Assert.Equal(writtenAs == "int" ? 7 : -1, store.GetInt("k", -1));
    }

    [Fact]
    public void Writing_a_key_under_a_new_type_replaces_it()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("k", 3);
        store.SetText("k", "three");

        Assert.Equal(PreferenceKind.Text, store.KindOf("k"));
        Assert.Equal("three", store.GetText("k"));
        Assert.Equal(0, store.GetInt("k"));
        // One entry remains, so the kinds share a single set of keys and the text has pushed out
        // the int.
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void Keys_are_case_sensitive_and_may_hold_spaces()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Game Type", 2);
        store.SetInt("isShowTalent", 1);

        Assert.Equal(2, store.GetInt("Game Type"));
        Assert.Equal(0, store.GetInt("GameType"));
        Assert.Equal(0, store.GetInt("game type"));
        Assert.Equal(0, store.GetInt("IsShowTalent"));
        Assert.Equal(1, store.GetInt("isShowTalent"));
    }

    /// <summary>
    /// The two nulls are treated differently. A write under a null key is dropped, so reading it
    /// gives 0 and not 1, while null text is stored as an empty string and its key exists with the
    /// kind Text.
    /// </summary>
    [Fact]
    public void Null_keys_and_null_text_do_not_throw()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(null!, 1);
        store.SetText("name", null);

        Assert.Equal(0, store.GetInt(null!));
        Assert.Equal("", store.GetText(null!));
        Assert.Equal("", store.GetText("name"));
        Assert.Equal(PreferenceKind.Text, store.KindOf("name"));
    }

    /// <summary>
    /// The second write of "a" repeats the value 1 and must still raise the event, so a listener
    /// may not take the event as a sign that a value changed.
    /// </summary>
    [Fact]
    public void KeyWritten_reports_every_write_in_order_even_unchanged_ones()
    {
        var store = PreferenceStore.InMemory();
        var seen = new List<string>();
        store.KeyWritten += seen.Add;

        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetInt("a", 1);
        store.SetText("c", "x");

        Assert.Equal(new[] { "a", "b", "a", "c" }, seen);
    }

    /// <summary>
    /// Covers hits, missing keys and reads under the wrong kind, since a fallback path could
    /// allocate as well. The counter is per thread, so tests running on other threads do not
    /// disturb it.
    /// </summary>
    [Fact]
    public void Reads_do_not_allocate()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Score_Coins", 10);
        store.SetFloat("SensitivitySlider", 2.15f);
        store.SetText("Music", "MusicOn");
        string missing = "Nothing";

        // Warm up so that first-call work is not counted.
        Read();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long sum = 0;
        for (int i = 0; i < 1000; i++) sum += Read();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotEqual(0, sum);

        // Each call gives 10 + 2 + 7 + 0 + 0 + 0 = 19. It is called directly and not turned into a
        // delegate, so capturing the locals puts nothing on the heap.
        int Read() =>
            store.GetInt("Score_Coins") + (int)store.GetFloat("SensitivitySlider") + store.GetText("Music").Length
            + store.GetInt(missing) + store.GetText("Score_Coins").Length + (int)store.GetFloat("Music");
    }
}
