/*
 * Exercises DurableFile's atomic write and its recovering load against real files in a temporary
 * folder. xUnit builds a new instance of the class for each test, so each one starts with its own
 * folder, and Dispose clears it up. Most tests write or plant settings.json, call DurableFile,
 * then compare the bytes on disk and the exact list of names, which also exposes a leftover temp
 * file. What becomes the backup depends on what DurableFile wrote or loaded earlier in the same
 * process, so the order of calls inside a test matters.
 */
using System.Globalization;
using System.Text;
using Wyrmshot.Engine.Storage;
using Xunit;

namespace Wyrmshot.Tests.Storage;

public sealed class DurableFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        // FaultPoint is static and outlives the test instance; left set, it would make writes in
        // later tests throw.
        DurableFile.FaultPoint = null;
        _dir.Dispose();
    }

    private string Target => _dir.File("settings.json");
    private string Backup => _dir.File("settings.json.bak");

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Stands in for a real file format: text starting with "ok:" is accepted and returned whole,
    /// and anything else yields null, which the load treats as damage.
    /// </summary>
    private static string? Parse(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes);
        return text.StartsWith("ok:", StringComparison.Ordinal) ? text : null;
    }

    [Fact]
    public void Each_write_is_complete_and_the_backup_holds_the_previous_file()
    {
        // One mebibyte (1,048,576 bytes) from a fixed seed, so a short or mixed-up write shows as
        // a byte difference and a failure can be repeated.
        byte[] big = new byte[1 << 20];
        new Random(7).NextBytes(big);

        DurableFile.WriteAtomic(Target, Bytes("ok:1"));
        Assert.Equal(["settings.json"], _dir.Names()); // no temp file left, no backup of nothing

        DurableFile.WriteAtomic(Target, big);
        Assert.Equal(big, File.ReadAllBytes(Target));
        Assert.Equal("ok:1", File.ReadAllText(Backup));

        DurableFile.WriteAtomic(Target, Bytes("ok:3"));
        Assert.Equal("ok:3", File.ReadAllText(Target));
        Assert.Equal(big, File.ReadAllBytes(Backup));
        Assert.Equal(["settings.json", "settings.json.bak"], _dir.Names());

        // The target held "ok:3" before this write, yet the backup must still be the big block:
        // keepBackup: false leaves an existing backup untouched rather than deleting or refreshing
        // it.
        DurableFile.WriteAtomic(Target, Bytes("ok:4"), keepBackup: false);
        Assert.Equal(big, File.ReadAllBytes(Backup));
    }

    [Theory]
    [InlineData("temp-written", "ok:old")] // died before the rename: old file intact
    [InlineData("replaced", "ok:new")]     // died after the rename: new file complete
    public void A_failure_midway_leaves_a_whole_file_and_the_old_backup(string faultPoint, string expectedTarget)
    {
        // Two writes are needed to set the scene: the second turns "ok:older" into the backup, so
        // target and backup hold different texts before the fault.
        DurableFile.WriteAtomic(Target, Bytes("ok:older"));
        DurableFile.WriteAtomic(Target, Bytes("ok:old"));
        DurableFile.FaultPoint = point =>
        {
            if (point == faultPoint)
                throw new IOException("disk full");
        };

        Assert.Throws<IOException>(() => DurableFile.WriteAtomic(Target, Bytes("ok:new")));

        Assert.Equal(expectedTarget, File.ReadAllText(Target));
        Assert.Equal("ok:older", File.ReadAllText(Backup)); // refreshed only after a whole save
        Assert.Equal(["settings.json", "settings.json.bak"], _dir.Names());
    }

    [Fact]
    public void A_file_this_process_did_not_write_or_load_never_replaces_the_backup()
    {
        DurableFile.WriteAtomic(Target, Bytes("ok:good"));
        DurableFile.WriteAtomic(Target, Bytes("ok:newer"));
        // This write bypasses DurableFile, so the bytes no longer match what it last wrote. The
        // next WriteAtomic must then keep "ok:good" as the backup instead of copying the
        // half-written text over it.
        File.WriteAllText(Target, "half-writ"); // changed behind our back

        DurableFile.WriteAtomic(Target, Bytes("ok:latest"));
        Assert.Equal("ok:good", File.ReadAllText(Backup));

        // The target is now "ok:latest", which DurableFile wrote itself, so it qualifies as the
        // backup again.
        DurableFile.WriteAtomic(Target, Bytes("ok:final"));
        Assert.Equal("ok:latest", File.ReadAllText(Backup));
    }

    [Fact]
    public void A_loaded_file_becomes_the_backup_at_the_next_write()
    {
        File.WriteAllText(Target, "ok:from last run");
        // Loading is what vouches for the file here: this process never wrote it, but the parser
        // accepted it, so the next write may keep it as the backup.
        Assert.Equal("ok:from last run", DurableFile.LoadWithRecovery(Target, Parse, null));

        DurableFile.WriteAtomic(Target, Bytes("ok:this run"));
        Assert.Equal("ok:from last run", File.ReadAllText(Backup));
    }

    [Fact]
    public void Oversized_data_and_unwritable_folders_throw_and_leave_the_disk_alone()
    {
        // One byte past the limit, the smallest size that must be refused; the empty folder shows
        // that not even a temp file was left.
        Assert.Throws<IOException>(() => DurableFile.WriteAtomic(Target, new byte[DurableFile.MaxFileBytes + 1]));
        Assert.Empty(_dir.Names());

        string blocker = _dir.File("blocker");
        // A regular file in the place of the parent folder makes the path impossible to create,
        // whatever rights the user has.
        File.WriteAllText(blocker, "x");
        Assert.Throws<IOException>(() => DurableFile.WriteAtomic(Path.Combine(blocker, "settings.json"), Bytes("ok")));
        Assert.Equal(["blocker"], _dir.Names());
    }

    public static TheoryData<string, Func<byte[], string?>> RejectingParsers() => new()
    {
        { "returns null", _ => null },
        { "throws", _ => throw new FormatException("bad\nat line 2") },
    };

    [Theory]
    [MemberData(nameof(RejectingParsers))]
    public void A_parser_that_rejects_the_file_marks_it_damaged(string _, Func<byte[], string?> parse)
    {
        File.WriteAllText(Target, "anything");
        var warnings = new List<string>();

        Assert.Null(DurableFile.LoadWithRecovery(Target, parse, warnings.Add));

        // The throwing parser's message contains a line break, so this proves that the warning is
        // flattened to one line.
        Assert.DoesNotContain('\n', Assert.Single(warnings));
        Assert.Matches(@"^settings\.json\.corrupt-\d{8}-\d{6}$", Assert.Single(_dir.Names()));
    }

    [Fact]
    public void Kept_aside_names_get_a_counter_when_taken()
    {
        // Occupy the names for the next few seconds so the move must use a counter.
        DateTime now = DateTime.Now;
        // Range(-1, 5) yields the offsets -1, 0, 1, 2 and 3, so the names from one second before
        // now to three seconds after it are taken.
        var taken = Enumerable.Range(-1, 5)
            .Select(s => Target + ".corrupt-" + now.AddSeconds(s).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture))
            .ToList();
        foreach (string name in taken)
            File.WriteAllText(name, "earlier damage");
        File.WriteAllText(Target, "new damage");
        File.WriteAllText(Backup, "ok:backup");
        var warnings = new List<string>();

        Assert.Equal("ok:backup", DurableFile.LoadWithRecovery(Target, Parse, warnings.Add));

        // A name without a counter ends in six time digits and cannot end in "-1", so this finds
        // just the file that was given the first counter.
        string aside = Assert.Single(_dir.Names(), n => n.EndsWith("-1", StringComparison.Ordinal));
        Assert.Equal("new damage", File.ReadAllText(_dir.File(aside)));
        Assert.All(taken, name => Assert.Equal("earlier damage", File.ReadAllText(name)));
        Assert.Contains(aside, Assert.Single(warnings));
    }

    [Fact]
    public void A_throwing_warning_sink_does_not_stop_the_load()
    {
        File.WriteAllText(Target, "damaged");
        File.WriteAllText(Backup, "ok:backup");
        Assert.Equal("ok:backup", DurableFile.LoadWithRecovery(Target, Parse, _ => throw new InvalidOperationException()));
    }
}
