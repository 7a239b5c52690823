/*
 * Covers what PreferenceStore.Open does when the main file, its backup or the folder is unusable,
 * and how later saves rebuild a sound pair. A test plants prefs.json and perhaps prefs.json.bak,
 * opens the store through Open, which gathers warnings in _warnings, and then checks values, names
 * on disk and IsDirty. A damaged file is renamed with a ".corrupt-" suffix and its bytes are kept;
 * the backup is tried next, and defaults come last. Loading does not write a new main file, so
 * that waits for the next Save.
 */
using System.Text;
using Wyrmshot.Engine.Storage;
using Xunit;

namespace Wyrmshot.Tests.Storage;

/// <summary>Opening a preference file that is damaged, missing or unwritable.</summary>
public sealed class PreferenceRecoveryTests : IDisposable
{
    /// <summary>
    /// Holds one value of each kind: "i" marks an int, "s" a text and "f" a float. AssertGoodValues
    /// checks against exactly these three, so change both together.
    /// </summary>
    private const string GoodFile = """{"version":1,"values":{"levelunlock":{"i":4},"MusicOn":{"s":"False"},"vol":{"f":0.25}}}""";

    private readonly TempFolder _dir = new();
    private readonly List<string> _warnings = [];

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");
    private string BackupPath => _dir.File("prefs.json.bak");

    private PreferenceStore Open() => PreferenceStore.Open(PrefsPath, _warnings.Add);

    private static void AssertGoodValues(PreferenceStore store)
    {
        Assert.Equal(4, store.GetInt("levelunlock"));
        Assert.Equal("False", store.GetString("MusicOn"));
        Assert.Equal(0.25f, store.GetFloat("vol"));
        // The count catches extra entries, for example ones left over from a damaged main file
        // that was partly read.
        Assert.Equal(3, store.Snapshot().Count);
    }

    /// <summary>
    /// The suffix follows the full file name, so asking for "prefs.json" does not also return
    /// "prefs.json.bak.corrupt-" names.
    /// </summary>
    private string[] KeptAside(string file) =>
        _dir.Names().Where(n => n.StartsWith(file + ".corrupt-", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Wraps entries in a valid version 1 document, so a bad case differs from a good file just in
    /// the part under test.
    /// </summary>
    private static string Values(string inner) => "{\"version\":1,\"values\":{" + inner + "}}";

    /// <summary>
    /// Each row must be rejected as a whole; a reader that skipped a bad entry and kept the rest
    /// would fail. Most texts are valid JSON of the wrong shape, so parsing without error is not
    /// enough. The int 3000000000, for instance, is a valid number but exceeds the int maximum of
    /// 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var random = new byte[512];
        new Random(1234).NextBytes(random);
        // The truncated row drops the last seven characters, "0.25}}}", so the text breaks off
        // right after "f": as an interrupted write might leave it.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "random bytes", random },
            { "truncated", Encoding.UTF8.GetBytes(GoodFile[..^7]) },
        };
        (string Name, string Text)[] texts =
        [
            ("blanks only", " \n\t "),
            ("plain text", "levelunlock=4"),
            ("top-level array", "[]"),
            ("null", "null"),
            ("empty object", "{}"),
            ("no values", """{"version":1}"""),
            ("no version", """{"values":{}}"""),
            ("future version", """{"version":2,"values":{}}"""),
            ("version as text", """{"version":"1","values":{}}"""),
            ("version as fraction", """{"version":1.5,"values":{}}"""),
            ("values as array", """{"version":1,"values":[]}"""),
            ("extra property", """{"version":1,"values":{},"extra":0}"""),
            ("version twice", """{"version":1,"version":1,"values":{}}"""),
            ("bare value", Values("\"a\":5")),
            ("untagged value", Values("\"a\":{}")),
            ("two tags", Values("\"a\":{\"i\":1,\"s\":\"x\"}")),
            ("unknown tag", Values("\"a\":{\"b\":true}")),
            ("int as text", Values("\"a\":{\"i\":\"5\"}")),
            ("int with fraction", Values("\"a\":{\"i\":1.5}")),
            ("int out of range", Values("\"a\":{\"i\":3000000000}")),
            ("float as text", Values("\"a\":{\"f\":\"0.5\"}")),
            ("float as bool", Values("\"a\":{\"f\":true}")),
            ("text as number", Values("\"a\":{\"s\":5}")),
            ("text null", Values("\"a\":{\"s\":null}")),
            ("duplicate key", Values("\"a\":{\"i\":1},\"a\":{\"i\":2}")),
            ("trailing garbage", GoodFile + "x"),
            ("two documents", GoodFile + GoodFile),
            ("comment", "/* saved */" + GoodFile),
            ("trailing comma", Values("\"a\":{\"i\":1},")),
        ];
        foreach (var (name, text) in texts)
            data.Add(name, Encoding.UTF8.GetBytes(text));
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_main_file_is_kept_aside_and_the_backup_is_used(string _, byte[] damaged)
    {
        File.WriteAllBytes(PrefsPath, damaged);
        // The backup is sound in every row, so the values found afterwards can have come from
        // nowhere else.
        File.WriteAllText(BackupPath, GoodFile);

        var store = Open();

        AssertGoodValues(store);
        string aside = Assert.Single(KeptAside("prefs.json"));
        Assert.Equal(damaged, File.ReadAllBytes(_dir.File(aside)));
        Assert.Equal(GoodFile, File.ReadAllText(BackupPath));
        // The damaged file was renamed and nothing took its place: the restored values exist in
        // memory and in the backup until a save.
        Assert.False(File.Exists(PrefsPath));
        string warning = Assert.Single(_warnings);
        Assert.Contains(aside, warning);
        Assert.DoesNotContain('\n', warning);
        Assert.True(store.IsDirty); // so the next save puts a main file back
    }

    /// <summary>
    /// These rows mark the limits of the strict reader: blanks and the order of properties do not
    /// matter, a whole number such as 2 is a valid float, and NaN and the infinities are written as
    /// texts because JSON has no numbers for them.
    /// </summary>
    [Theory]
    [InlineData("""{"version":1,"values":{}}""", 0)]
    [InlineData(" \n{ \"values\" : { \"vol\" : { \"f\" : 2 } } ,\n \"version\" : 1 }\n", 1)]
    [InlineData("""{"version":1,"values":{"\u0020Level3Completed":{"i":1}}}""", 1)]
    [InlineData("""{"version":1,"values":{"a":{"f":1e-3},"b":{"f":"NaN"},"c":{"f":"-Infinity"},"d":{"s":""}}}""", 4)]
    public void Files_of_the_right_shape_load_without_warning(string text, int count)
    {
        File.WriteAllText(PrefsPath, text);
        var store = Open();
        Assert.Equal(count, store.Snapshot().Count);
        Assert.Empty(_warnings);
        Assert.Equal(["prefs.json"], _dir.Names());
        if (text.Contains("Level3Completed"))
        {
            Assert.Equal(1, store.GetInt(" Level3Completed"));
            Assert.Equal(0, store.GetInt("Level3Completed"));
        }
    }

    [Fact]
    public void Missing_file_starts_from_defaults_quietly()
    {
        var store = Open();
        Assert.Empty(store.Snapshot());
        Assert.Empty(_warnings);
        Assert.Empty(_dir.Names());
        // A first start has nothing worth saving, so the store is clean and a Save would not
        // create a file.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Missing_main_file_with_a_backup_restores_the_backup()
    {
        File.WriteAllText(BackupPath, GoodFile);
        var store = Open();
        AssertGoodValues(store);
        Assert.Contains("prefs.json.bak", Assert.Single(_warnings));
        // Restoring reads the backup where it lies; it is neither renamed nor copied to the main
        // name during the load.
        Assert.Equal(["prefs.json.bak"], _dir.Names());
    }

    [Fact]
    public void Damaged_file_without_backup_starts_from_defaults()
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,");
        var store = Open();
        Assert.Empty(store.Snapshot());
        Assert.Single(KeptAside("prefs.json"));
        Assert.Single(_warnings);
        // Unlike a restore from the backup, falling back to defaults leaves the store clean, as
        // there are no rescued values to put back on disk.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Huge_file_is_damaged_and_not_loaded()
    {
        // Well-formed apart from its size: padding after the object pushes it past the limit.
        using (var huge = new FileStream(PrefsPath, FileMode.CreateNew))
        {
            // The value 99 differs from the 4 in the backup, so reading the oversized file by
            // mistake would show in AssertGoodValues.
            huge.Write(Encoding.UTF8.GetBytes(Values("\"levelunlock\":{\"i\":99}")));
            // Position is the length of the object just written, so the padding brings the file to
            // exactly MaxFileBytes + 1, the smallest size over the limit.
            huge.Write(Enumerable.Repeat((byte)' ', (int)(DurableFile.MaxFileBytes + 1 - huge.Position)).ToArray());
        }
        File.WriteAllText(BackupPath, GoodFile);

        var store = Open();

        AssertGoodValues(store);
        string aside = Assert.Single(KeptAside("prefs.json"));
        Assert.Equal(DurableFile.MaxFileBytes + 1, new FileInfo(_dir.File(aside)).Length);
        Assert.Single(_warnings);
    }

    [Fact]
    public void Both_files_damaged_start_from_defaults_and_defaults_never_become_the_backup()
    {
        File.WriteAllText(PrefsPath, "garbage");
        File.WriteAllText(BackupPath, "{}");

        var store = Open();

        Assert.Empty(store.Snapshot());
        string mainAside = Assert.Single(KeptAside("prefs.json"));
        string backupAside = Assert.Single(KeptAside("prefs.json.bak"));
        Assert.Equal("garbage", File.ReadAllText(_dir.File(mainAside)));
        Assert.Equal("{}", File.ReadAllText(_dir.File(backupAside)));
        // Two files were set aside, yet the player gets a single warning that names both.
        string warning = Assert.Single(_warnings);
        Assert.Contains(mainAside, warning);
        Assert.Contains(backupAside, warning);

        store.SetInt("levelunlock", 2);
        Assert.True(store.Save());
        Assert.False(File.Exists(BackupPath)); // only a durably written main may become the backup
        // Remembers the exact bytes of the first save, because the second save must turn this very
        // file into the backup.
        byte[] firstSave = File.ReadAllBytes(PrefsPath);

        store.SetInt("levelunlock", 3);
        Assert.True(store.Save());
        Assert.Equal(firstSave, File.ReadAllBytes(BackupPath));
        Assert.Equal(3, PreferenceStore.Open(PrefsPath).GetInt("levelunlock"));
        Assert.Equal("garbage", File.ReadAllText(_dir.File(mainAside))); // never saved over
        Assert.Single(_warnings);
    }

    [Fact]
    public void After_a_restore_the_good_backup_stays_until_a_new_main_file_is_durable()
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,\"values\":{\"levelunlock\":");
        File.WriteAllText(BackupPath, GoodFile);
        var store = Open();

        // Nothing was set since loading. The save still writes because a restored store starts out
        // dirty.
        Assert.True(store.Save()); // rewrites the main file from the restored values
        // The save found no main file to keep, since the damaged one had been renamed, so the good
        // backup must survive unchanged.
        Assert.Equal(GoodFile, File.ReadAllText(BackupPath));
        AssertGoodValues(PreferenceStore.Open(PrefsPath));
        byte[] restoredMain = File.ReadAllBytes(PrefsPath);

        store.SetInt("levelunlock", 5);
        Assert.True(store.Save());
        // From here the usual rotation applies: the main file written by the previous save moves
        // into the backup.
        Assert.Equal(restoredMain, File.ReadAllBytes(BackupPath));
        Assert.Equal(5, PreferenceStore.Open(PrefsPath).GetInt("levelunlock"));
        Assert.Single(_warnings);
    }

    [Fact]
    public void Unwritable_folder_warns_once_per_failure_streak_and_retries()
    {
        // Tests run as root, so permissions do not stop writes; a regular file where the folder
        // should be does.
        string blocker = _dir.File("data");
        File.WriteAllText(blocker, "not a folder");
        string path = Path.Combine(blocker, "wyrmshot", "prefs.json");
        var store = PreferenceStore.Open(path, _warnings.Add);
        // The missing file looks like a first start, so the blocked folder goes unnoticed until
        // the first save.
        Assert.Empty(_warnings);

        store.SetInt("Sscore", 520);
        // Five failed saves in a row form one streak and produce one warning. The store stays
        // dirty, so each call tries again, and WriteCount stays at 0 because nothing reached the
        // disk.
        for (int i = 0; i < 5; i++)
            Assert.False(store.Save());
        Assert.Contains(path, Assert.Single(_warnings));
        Assert.True(store.IsDirty);
        Assert.Equal(520, store.GetInt("Sscore"));
        Assert.Equal(0, store.WriteCount);

        File.Delete(blocker); // the folder can be made now
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        Assert.Equal(520, PreferenceStore.Open(path).GetInt("Sscore"));
        Assert.Single(_warnings);

        // The save that succeeded ended the first streak, so the next failure must warn again: two
        // failed saves here add one warning, which makes two in all.
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "blocked again");
        store.SetInt("Sscore", 10);
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.Equal(2, _warnings.Count);
        Assert.Equal(10, store.GetInt("Sscore"));
    }
}
