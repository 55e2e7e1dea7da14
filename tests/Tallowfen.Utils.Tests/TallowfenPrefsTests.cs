/*
 * Checks how TallowfenPrefs maps its calls onto a prefs store: the TF_ key prefix, the default
 * written on a first read, entries of another kind, and when changes are flushed. Each test passes
 * a MemoryPrefsStore to a HeadlessHost, and the static TallowfenPrefs calls then reach that store,
 * so the host must exist before the first call. Entries are prepared or inspected directly in the
 * store under their full keys, and SaveCount tells how many flushes happened.
 */
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Storage;
using net.Tallowfen.Utils.Storage;

namespace Tallowfen.Utils.Tests;

public sealed class TallowfenPrefsTests
{
    /// <summary>
    /// The rows hold delegates, not results, so that the reads run inside the test once its host
    /// exists. The two defaults in a row differ, which shows whether a later read used the stored
    /// value. A bool is stored as an integer, hence 1 for true.
    /// </summary>
    public static TheoryData<string, Func<object>, Func<object>, PrefsValue> FirstReads => new()
    {
        { "bool", () => TallowfenPrefs.GetBool("Key", true), () => TallowfenPrefs.GetBool("Key", false), PrefsValue.Of(1) },
        { "int", () => TallowfenPrefs.GetInt("Key", 7), () => TallowfenPrefs.GetInt("Key", 8), PrefsValue.Of(7) },
        { "float", () => TallowfenPrefs.GetFloat("Key", 0.5f), () => TallowfenPrefs.GetFloat("Key", 2f), PrefsValue.Of(0.5f) },
        { "string", () => TallowfenPrefs.GetString("Key", "first"), () => TallowfenPrefs.GetString("Key", "second"), PrefsValue.Of("first") },
    };

    [Theory]
    [MemberData(nameof(FirstReads))]
    public void A_first_read_of_an_absent_key_stores_and_flushes_the_default_which_later_reads_return(
        string kind, Func<object> firstRead, Func<object> laterRead, PrefsValue stored)
    {
        var store = new MemoryPrefsStore();
        using var host = new HeadlessHost(store);

        var first = firstRead();

        Assert.Equal(1, store.SaveCount);
        Assert.Equal(stored, store.Snapshot()["TF_Key"]);
        Assert.False(store.HasKey("Key"), kind);

        // For the int row the first read stored 7, so this read returns 7 although its default is
        // 8.
        Assert.Equal(first, laterRead());
        Assert.Equal(1, store.SaveCount);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_stored_integer_reads_as_true_only_when_it_is_one(int stored, bool expected)
    {
        var store = new MemoryPrefsStore();
        using var host = new HeadlessHost(store);
        store.SetInt("TF_Flag", stored);

        // The default is the opposite of the expected result, so returning it would fail: a stored
        // 2 must give false even with a default of true.
        Assert.Equal(expected, TallowfenPrefs.GetBool("Flag", !expected));
        Assert.Equal(0, store.SaveCount);
    }

    [Fact]
    public void An_entry_of_another_kind_reads_as_the_store_fallback()
    {
        var store = new MemoryPrefsStore();
        using var host = new HeadlessHost(store);
        store.SetString("TF_Text", "12");
        store.SetInt("TF_Number", 12);

        // The key is present, so the default 5 is neither returned nor stored, and the text "12"
        // is not parsed.
        Assert.Equal(0, TallowfenPrefs.GetInt("Text", 5));
        Assert.Equal(0f, TallowfenPrefs.GetFloat("Number", 5f));
        Assert.Equal(string.Empty, TallowfenPrefs.GetString("Number", "x"));
        Assert.Equal(0, store.SaveCount);
    }

    [Fact]
    public void Setters_flush_only_when_asked_and_deleting_does_not_flush()
    {
        var store = new MemoryPrefsStore();
        using var host = new HeadlessHost(store);

        TallowfenPrefs.SetInt("A", 1, false);
        TallowfenPrefs.SetString("B", "b", false);
        Assert.Equal(0, store.SaveCount);
        // The first flush comes from this call alone; the two before it passed false.
        TallowfenPrefs.SetFloat("C", 1f, true);
        Assert.Equal(1, store.SaveCount);

        TallowfenPrefs.DeleteKey("A");
        Assert.False(TallowfenPrefs.HasKey("A"));
        Assert.True(TallowfenPrefs.HasKey("B"));
        Assert.Equal(1, store.SaveCount);
    }

    [Fact]
    public void Delete_all_clears_entries_without_the_prefix_too()
    {
        var store = new MemoryPrefsStore();
        using var host = new HeadlessHost(store);
        // Written straight to the store, so this key carries no TF_ prefix.
        store.SetString("SavedGame", "{}");
        TallowfenPrefs.SetBool("Sound", true, false);

        TallowfenPrefs.DeleteAll();

        Assert.Empty(store.Snapshot());
    }
}
