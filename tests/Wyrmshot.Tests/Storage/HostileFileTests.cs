/*
 * Puts awkward files where the engine expects its own and checks that opening and saving neither
 * lose them nor hang. Each test plants a file or node in a fresh temporary folder, opens a store
 * or reader with _warnings.Add as the warning sink, then checks the values in memory, the names
 * left on disk and the number of warnings. The cases lean on Unix file modes, pipes and devices,
 * made through the Posix helper. Some depend on whether the tests run as the superuser, who is not
 * held back by file modes.
 */
using System.Text;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Storage;
using Xunit;

namespace Wyrmshot.Tests.Storage;

/// <summary>What a hostile tester leaves in the data folder: stray temp files, odd file kinds, locked files, other editors' bytes.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileFileTests : IDisposable
{
    private const string GoodFile = """{"version":1,"values":{"levelunlock":{"i":4}}}""";
    private readonly TempFolder _dir = new();
    private readonly List<string> _warnings = [];

    public void Dispose()
    {
        // Tests here take permissions away from files, so the owner gets read and write back
        // before the folder is disposed of.
        foreach (var f in Directory.GetFiles(_dir.Path)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        _dir.Dispose();
    }

    private string PrefsPath => _dir.File("prefs.json");
    /// <summary>
    /// Repeats one character 32 times, the length of a Guid in "N" format, to build a temp suffix
    /// of the right or nearly right shape.
    /// </summary>
    private static string Hex(char c) => new(c, 32);

    [Fact]
    public void Start_up_removes_the_temp_files_of_interrupted_saves_and_nothing_else()
    {
        File.WriteAllText(PrefsPath, GoodFile);
        // Temp files of both the main file and its backup count as the store's own, and the suffix
        // must be exactly 32 lower-case hex digits.
        string[] ours = ["prefs.json.tmp-" + Guid.NewGuid().ToString("N"), "prefs.json.bak.tmp-" + Hex('a')];
        string[] others =
        [
            "prefs.json.tmp-" + Hex('A'),          // not the form a save writes (upper-case digits)
            "prefs.json.tmp-" + Hex('a') + "0",   // one digit too many
            "prefs.json.tmp-notes",
            "options.json.tmp-" + Hex('b'),       // another file's temp is its own store's business
            "prefs.json.tmp",
            "notes.txt",
        ];
        foreach (var n in ours.Concat(others)) File.WriteAllText(_dir.File(n), "x");

        var store = PreferenceStore.Open(PrefsPath, _warnings.Add);

        Assert.Equal(4, store.GetInt("levelunlock"));
        Assert.Empty(_warnings);
        // The lists are compared in order, so the expected names are sorted ordinally: upper case
        // comes before lower case.
        Assert.Equal(others.Append("prefs.json").Order(StringComparer.Ordinal), _dir.Names());
    }

    [Fact]
    public void A_good_file_that_starts_with_a_byte_order_mark_loads_as_it_is()
    {
        // EF BB BF is the UTF-8 byte order mark, which some editors put in front of the text. It
        // must not make the file count as damaged, so no warning and no renamed copy may appear.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(GoodFile)]);
        var store = PreferenceStore.Open(PrefsPath, _warnings.Add);
        Assert.Equal(4, store.GetInt("levelunlock"));
        Assert.Empty(_warnings);
        Assert.Equal(["prefs.json"], _dir.Names());
    }

    [Fact]
    public void A_read_only_file_stays_as_it_is_and_progress_is_kept_in_memory()
    {
        File.WriteAllText(PrefsPath, GoodFile);
        // Replacing a file by rename needs rights on the folder, not on the file, so this mode
        // alone would not stop an atomic save. The store has to respect it by itself.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var store = PreferenceStore.Open(PrefsPath, _warnings.Add);
        store.SetInt("levelunlock", 5);
        bool saved = store.Save();
        store.SetInt("levelunlock", 6);
        store.Save();

        Assert.False(saved);
        Assert.Equal(6, store.GetInt("levelunlock"));
        Assert.Equal(GoodFile, File.ReadAllText(PrefsPath));
        Assert.Equal(["prefs.json"], _dir.Names());
        // Two saves failed, but one warning is enough; the value 6 lives on in memory while the
        // file keeps its 4.
        Assert.Contains("read-only", Assert.Single(_warnings));
    }

    public static TheoryData<string> UnreadableKinds()
    {
        // The second kind depends on the user, because a file without read permission is still
        // readable for the superuser, and an ordinary user cannot create a device node.
        var data = new TheoryData<string> { "named pipe" };
        if (!Posix.IsRoot) data.Add("no read permission"); // the superuser reads every file
        else data.Add("device"); // only the superuser makes device nodes: a twin of /dev/null in the test's folder
        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public async Task An_unreadable_file_is_reported_not_renamed_and_never_saved_over(string kind)
    {
        if (kind == "named pipe") Posix.MakeFifo(PrefsPath);
        else if (kind == "device") Posix.MakeNullDevice(PrefsPath);
        else { File.WriteAllText(PrefsPath, GoodFile); File.SetUnixFileMode(PrefsPath, UnixFileMode.None); }

        // a pipe would block a plain open for ever
        var store = await Task.Run(() => PreferenceStore.Open(PrefsPath, _warnings.Add)).WaitAsync(TimeSpan.FromSeconds(30));
        // Setting a value makes the store dirty, so the Save below really has something to write
        // and must hold back because of the unreadable file.
        store.SetInt("levelunlock", 2);
        store.Save();

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(2, store.GetInt("levelunlock"));
        Assert.Equal(["prefs.json"], _dir.Names());
        // A pipe or device reports length 0, while a saved preference file would not. For the file
        // without permissions the untouched mode is the evidence, since its content cannot be read
        // back.
        if (kind != "no read permission") Assert.Equal(0, new FileInfo(PrefsPath).Length);
        else Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(PrefsPath));
        var warning = Assert.Single(_warnings);
        Assert.Contains("cannot be read", warning);
        Assert.Contains("prefs.json", warning);
    }

    [Theory]
    [InlineData("/dev/null")] // reads as an empty file and even seeks: renaming it aside would take it from the whole machine
    [InlineData("/dev/zero")] // would fill the memory
    [InlineData("/dev/tty")]
    public void A_device_is_refused_before_anything_is_read(string device)
    {
        // Not every machine has each device, so a missing one passes without a check.
        if (!File.Exists(device)) return;
        Assert.ThrowsAny<IOException>(() => BoundedFile.Read(device, 1024));
    }

    [Theory]
    [InlineData("""{ "adAppId": "\ud800" }""", "adAppId")]
    [InlineData("""{ "\udc00": "x", "shareText": "kept" }""", "entry 1")]
    [InlineData("""{ "shareText": [1, "\ud800"] }""", "shareText")]
    public void A_settings_file_with_texts_that_are_no_unicode_is_read_without_them(string text, string named)
    {
        var path = _dir.File("settings.json");
        File.WriteAllText(path, text);
        var entries = SettingsFile.Read(path, _warnings.Add);
        Assert.NotNull(entries);
        // Any entry that remains must be shareText. In the first case the file holds just adAppId,
        // so the list has to be empty.
        Assert.DoesNotContain(entries, e => e.Key != "shareText");
        Assert.Contains(named, Assert.Single(_warnings));
    }

    [Fact]
    public void The_options_file_with_a_lone_surrogate_is_kept_aside_and_the_defaults_apply()
    {
        var path = _dir.File("options.json");
        File.WriteAllText(path, """{ "mouseSensitivity": 2, "keys": { "\ud800": ["W"] } }""");
        var store = SettingsStore.Open(path, _warnings.Add);
        // The sensitivity in the file is well-formed, but one bad key name rejects the whole file,
        // so the expected value comes from a fresh PlayerSettings and not from the 2 in the text.
        Assert.Equal(new PlayerSettings().mouseSensitivity, store.Current.mouseSensitivity);
        Assert.Contains("damaged", Assert.Single(_warnings));
        Assert.Single(_dir.Names(), n => n.StartsWith("options.json.corrupt-", StringComparison.Ordinal));
    }
}
