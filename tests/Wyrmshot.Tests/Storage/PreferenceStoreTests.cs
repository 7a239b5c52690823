/*
 * Pins down the everyday contract of PreferenceStore: exact keys, typed values, change tracking
 * and saving. Tests that need no disk use InMemory; the others open prefs.json in a temporary
 * folder and go through Reopen, which saves and loads a second store, so a value is checked both
 * as held and as read back from the file. IsDirty links the two halves: a real change sets it, a
 * successful Save clears it, and a clean store does not write.
 */
using Wyrmshot.Engine.Storage;
using Xunit;

namespace Wyrmshot.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");

    /// <summary>
    /// Sorts by key so that two snapshots can be compared without relying on the order in which
    /// entries are listed.
    /// </summary>
    private static List<KeyValuePair<string, object>> Sorted(PreferenceStore store) =>
        store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>
    /// The new store always reads PrefsPath, so pass in a store that was opened there. The old one
    /// stays usable, which lets tests compare the two.
    /// </summary>
    private PreferenceStore Reopen(PreferenceStore store)
    {
        Assert.True(store.Save());
        return PreferenceStore.Open(PrefsPath);
    }

    /// <summary>
    /// The pairs differ by a leading, inner or trailing space, by letter case, by a full-width
    /// digit, or as empty against one blank. Trimming, case folding or Unicode normalisation of
    /// keys would merge some of them.
    /// </summary>
    [Theory]
    [InlineData("Level3Completed", " Level3Completed")]
    [InlineData("MusicOn", "Music On")]
    [InlineData("SoundOn", "soundon")]
    [InlineData("GunSelect", "GunSelect ")]
    [InlineData("done1", "done１")]
    [InlineData("", " ")]
    public void Keys_are_exact_strings_in_memory_and_on_disk(string first, string second)
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt(first, 1);
        // Checked while just the first key exists: if the two were treated as one, the second
        // would already be found here.
        Assert.False(store.HasKey(second));
        Assert.Equal(0, store.GetInt(second));

        store.SetInt(second, 2);
        Assert.Equal(1, store.GetInt(first));

        var reopened = Reopen(store);
        Assert.Equal(1, reopened.GetInt(first));
        Assert.Equal(2, reopened.GetInt(second));
        Assert.Equal(2, reopened.Snapshot().Count);
    }

    [Fact]
    public void Missing_values_read_as_zero_empty_or_the_given_default()
    {
        var store = PreferenceStore.InMemory();
        Assert.Equal(0, store.GetInt("levelunlock"));
        Assert.Equal(7, store.GetInt("levelunlock", 7));
        Assert.Equal(0f, store.GetFloat("vol"));
        Assert.Equal(0.5f, store.GetFloat("vol", 0.5f));
        Assert.Equal("", store.GetString("MusicOn"));
        Assert.Equal("True", store.GetString("MusicOn", "True"));
        Assert.False(store.HasKey("levelunlock"));
        // Reading with a default must not store that default, or simply asking for a value would
        // cause a write.
        Assert.False(store.IsDirty);
    }

    public enum Kind { Int, Float, Text }

    [Theory]
    [InlineData(Kind.Int)]
    [InlineData(Kind.Float)]
    [InlineData(Kind.Text)]
    public void Reading_a_key_as_another_type_gives_the_default_of_the_asked_type(Kind written)
    {
        var store = PreferenceStore.Open(PrefsPath);
        switch (written)
        {
            case Kind.Int: store.SetInt("k", 5); break;
            case Kind.Float: store.SetFloat("k", 5f); break;
            default: store.SetString("k", "5"); break;
        }

        // Runs the same checks on the store in memory and on one loaded from its file, so the type
        // must survive saving: 5f must not come back as an int.
        foreach (var s in new[] { store, Reopen(store) })
        {
            Assert.True(s.HasKey("k"));
            // Asking for the wrong type converts nothing: a stored text "5" read as an int gives
            // the default 9, not 5.
            Assert.Equal(written == Kind.Int ? 5 : 9, s.GetInt("k", 9));
            Assert.Equal(written == Kind.Float ? 5f : 9f, s.GetFloat("k", 9f));
            Assert.Equal(written == Kind.Text ? "5" : "nine", s.GetString("k", "nine"));
        }
    }

    [Fact]
    public void Writing_another_type_replaces_the_value()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("GunSelect", "2");
        store.SetInt("GunSelect", 2);
        Assert.Equal(2, store.GetInt("GunSelect"));
        // A key holds one value of one type, so the int pushed out the text "2" and GetString
        // falls back to its empty default.
        Assert.Equal("", store.GetString("GunSelect"));
        Assert.Equal(2, Assert.IsType<int>(store.Snapshot()["GunSelect"]));
    }

    [Fact]
    public void Edge_values_survive_a_round_trip_through_the_file()
    {
        // Values a text format easily loses: NaN and the infinities have no JSON number, negative
        // zero can lose its sign, and the smallest and largest floats need enough digits.
        float[] floats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, float.Epsilon, float.MaxValue, 0.1f, -123.456f];
        string[] texts = ["", "True", "quote \" slash \\ newline \n tab \t nul \0", "Drache 🐉 ü", "<script>&amp;</script>"];

        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        for (int i = 0; i < floats.Length; i++)
            store.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < texts.Length; i++)
            store.SetString("s" + i, texts[i]);
        store.SetString(" key with \"odd\" chars\n", "x");

        var reopened = Reopen(store);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        // Compares bit patterns, since ordinary comparison calls -0f and 0f equal and NaN unequal
        // to itself.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + i)));
        for (int i = 0; i < texts.Length; i++)
            Assert.Equal(texts[i], reopened.GetString("s" + i));
        Assert.Equal("x", reopened.GetString(" key with \"odd\" chars\n"));
        // Both sides should hold 16 entries: 2 ints, 8 floats, 5 texts and the one with the odd
        // key.
        Assert.Equal(store.Snapshot().Count, reopened.Snapshot().Count);
    }

    [Fact]
    public void Broken_surrogates_read_the_same_before_and_after_a_restart()
    {
        // A lone surrogate cannot be written as UTF-8; the store keeps the form the file will hold,
        // so two such keys cannot collide into a file that would later be rejected.
        var store = PreferenceStore.Open(PrefsPath);
        // These two keys end up as the same key, because each lone surrogate is replaced in the
        // same way. The second write therefore overwrites the first, and the reopened store
        // answers 2 for a key that was set to 1.
        store.SetInt("a\uD800", 1);
        store.SetInt("a\uDC00", 2);
        store.SetString("t", "x\uD800y");
        // Taken from the store and not from the literal, because the text already changed when it
        // was set.
        string before = store.GetString("t");

        var reopened = Reopen(store);
        Assert.Equal(2, reopened.GetInt("a\uD800"));
        Assert.Equal(before, reopened.GetString("t"));
        Assert.Equal(Sorted(store), Sorted(reopened));
    }

    [Fact]
    public void Setting_the_held_value_or_removing_nothing_keeps_the_store_clean()
    {
        var first = PreferenceStore.Open(PrefsPath);
        first.SetInt("levelunlock", 2);
        first.SetFloat("nan", float.NaN);
        first.SetString("MusicOn", "True");
        // Starts from a loaded store, so the held values come from the file and IsDirty is known
        // to be false before the repeated writes.
        var store = Reopen(first);
        Assert.False(store.IsDirty);

        store.SetInt("levelunlock", 2);
        // NaN is not equal to itself under ==, so a plain comparison would see a change here and
        // make the store dirty on every repeat.
        store.SetFloat("nan", float.NaN);
        store.SetString("MusicOn", "True");
        store.DeleteKey("never written");
        Assert.False(store.IsDirty);

        store.SetString("levelunlock", "2"); // same text, other type: a real change
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var empty = PreferenceStore.InMemory();
        empty.DeleteAll();
        Assert.False(empty.IsDirty);
    }

    [Fact]
    public void Save_with_nothing_changed_writes_nothing()
    {
        var fresh = PreferenceStore.Open(PrefsPath);
        // Save reports true when there is nothing to do, so callers can read false as a real
        // failure.
        Assert.True(fresh.Save());
        Assert.False(File.Exists(PrefsPath)); // nothing was ever set: no file yet

        fresh.SetInt("Sscore", 310);
        Assert.True(fresh.Save());
        DateTime written = File.GetLastWriteTimeUtc(PrefsPath);
        // Gives the clock time to move on, so a needless rewrite in the loop would show as a later
        // timestamp.
        Thread.Sleep(20);

        for (int pass = 0; pass < 120; pass++) // two seconds of GUI passes that save every time
        {
            fresh.SetInt("Sscore", 310);
            Assert.True(fresh.Save());
        }

        // Of the 122 calls to Save in this test one reached the disk: the first had nothing to
        // store, the second wrote 310, and the 120 in the loop found no change.
        Assert.Equal(1, fresh.WriteCount);
        Assert.Equal(written, File.GetLastWriteTimeUtc(PrefsPath));
        Assert.Equal(["prefs.json"], _dir.Names());
    }

    [Fact]
    public void Deletions_persist()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        // Replacing the variable with the reopened store means that the deletion below acts on
        // values loaded from disk.
        store = Reopen(store);

        store.DeleteKey("a");
        Assert.True(store.IsDirty);
        store = Reopen(store);
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.GetInt("b"));

        store.DeleteAll();
        // An emptied store must still be written; if Save skipped it for having no entries, the
        // old values would return at the next start.
        store = Reopen(store);
        Assert.Empty(store.Snapshot());
    }

    [Fact]
    public void Snapshot_is_a_typed_copy()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("i", 1);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "True");
        var snapshot = store.Snapshot();
        // Changes made after the snapshot must not show in it: it still holds 1 for "i" and still
        // has "s", although the store now has 99 and no such key.
        store.SetInt("i", 99);
        store.DeleteKey("s");

        Assert.Equal(1, Assert.IsType<int>(snapshot["i"]));
        Assert.Equal(0.5f, Assert.IsType<float>(snapshot["f"]));
        Assert.Equal("True", Assert.IsType<string>(snapshot["s"]));
    }

    [Fact]
    public void In_memory_store_saves_without_a_file()
    {
        var store = PreferenceStore.InMemory();
        Assert.Null(store.FilePath);
        store.SetInt("done", 1);
        // With no path there is nothing to write, yet Save succeeds and clears IsDirty, so callers
        // need no special case for this kind of store.
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.GetInt("done"));
    }

    [Fact]
    public void Save_on_exit_persists_and_missing_folders_are_created()
    {
        // Neither "a" nor "b" exists yet, so the save has to create both levels before it can
        // write the file.
        string deep = Path.Combine(_dir.Path, "a", "b", "prefs.json");
        var store = PreferenceStore.Open(deep);
        Assert.Equal(deep, store.FilePath);
        store.SetString("SoundOn", "False");
        // The outcome is checked through IsDirty and by loading the file again.
        store.SaveOnExit();
        Assert.False(store.IsDirty);
        Assert.Equal("False", PreferenceStore.Open(deep).GetString("SoundOn"));
    }

    [Theory]
    [InlineData("/data/home", "/data/home/wyrmshot/prefs.json")]
    [InlineData("", null)]
    [InlineData("relative/dir", null)] // a relative XDG folder is ignored
    [InlineData(null, null)]
    public void Default_path_follows_the_data_home(string? xdgDataHome, string? expected)
    {
        // The variable belongs to the whole process, so its value is remembered and put back in
        // the finally block even when the assertion fails.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgDataHome);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A null in the data means the fallback under the home folder. That path depends on
            // the machine, so it is worked out here and cannot stand in an attribute.
            expected ??= Path.Combine(home, ".local", "share", "wyrmshot", "prefs.json");
            Assert.Equal(expected, PreferenceStore.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
