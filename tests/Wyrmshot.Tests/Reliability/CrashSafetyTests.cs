/*
 * Kills a saving child process again and again and checks what it left on disk. Each round starts
 * the child on the same preference file, waits for its "ready" line, kills it after a short delay
 * and reopens the store here. The values must then form one complete save, the counter must not go
 * back between rounds, and a backup must be whole and no newer than the main file.
 */
using System.Diagnostics;
using System.Text.Json;
using Wyrmshot.Engine.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Wyrmshot.Tests.Reliability;

/// <summary>
/// A child process saves the preferences in a tight loop and is killed (SIGKILL) at random moments; the store must
/// always reopen with one complete set of values. WYRMSHOT_KILLS sets the number of kills (CI: 40; the long run: 1000).
/// </summary>
public class CrashSafetyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Unset, unreadable, zero or negative values all give 40.
    /// </summary>
    static int Kills => int.TryParse(Environment.GetEnvironmentVariable("WYRMSHOT_KILLS"), out var n) && n > 0 ? n : 40;

    [Fact]
    public void Preferences_survive_being_killed_mid_save()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wyrmshot-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "prefs.json");
        var child = Path.Combine(AppContext.BaseDirectory, "Wyrmshot.PrefsTorture.dll");
        Assert.True(File.Exists(child), "the torture child is built beside the tests");
        // The fixed seed repeats the delays, though where a kill lands in a save still depends on
        // the machine.
        var rng = new Random(7);
        int last = 0, kills = Kills, warnings = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add(child); psi.ArgumentList.Add(path);
                using var p = Process.Start(psi)!;
                // Blocks until the child has started, so its start-up time does not eat into the
                // delay below. If the child exits early this is null and the assertion fails.
                var ready = p.StandardOutput.ReadLine();
                Assert.Equal("ready", ready);
                // Waits 2 to 59 ms, as the upper bound is exclusive.
                Thread.Sleep(rng.Next(2, 60));
                p.Kill(entireProcessTree: true);
                // The child must be gone before the store is opened, or it could still be writing
                // to the same files.
                p.WaitForExit();

                var warns = new List<string>();
                var store = PreferenceStore.Open(path, warns.Add);
                warnings += warns.Count;
                Assert.Empty(warns);
                // the save the kill interrupted left a temp file; opening the store again clears it
                Assert.DoesNotContain(Directory.GetFiles(dir), f => f.Contains(".tmp-", StringComparison.Ordinal));
                int c = store.GetInt("counter");
                AssertComplete(store.Snapshot(), c);
                // Equal is allowed, since a kill can come before the round's first finished save.
                Assert.True(c >= last, $"kill {k}: the counter went back from {last} to {c}");
                last = c;

                var bak = path + ".bak";
                if (File.Exists(bak))
                {
                    var values = ReadRaw(bak);
                    Assert.NotNull(values);
                    int bc = values!["counter"];
                    Assert.True(bc <= c, $"kill {k}: the backup ({bc}) is ahead of the main file ({c})");
                }
            }
            output.WriteLine($"kills survived: {kills}, last counter {last}, warnings {warnings}");
            // With no save at all, the checks above would pass on an empty store.
            Assert.True(last > 0, "the child saved at least once");
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    static void AssertComplete(IReadOnlyDictionary<string, object> values, int c)
    {
        // Counter 0 means nothing was saved yet, so no other value may be there either.
        if (c == 0) { Assert.Empty(values); return; }
        // The 22 values are key0 to key19, counter and f. For counter 7, each text must end in "7"
        // and f must be 3.5.
        Assert.Equal(22, values.Count);
        for (int k = 0; k < 20; k++)
            Assert.EndsWith(c.ToString(), (string)values["key" + k]);
        Assert.Equal(c * 0.5f, (float)values["f"]);
    }

    /// <summary>
    /// Returns the whole-number values, or null when the file does not parse, and checks on the way
    /// that each text ends in the file's own counter.
    /// </summary>
    static Dictionary<string, int>? ReadRaw(string file)
    {
        // the backup is a whole preference file too: read its counter without the store's recovery
        var parsed = PreferenceFormat.Parse(File.ReadAllBytes(file));
        if (parsed == null) return null;
        var r = new Dictionary<string, int>();
        foreach (var kv in parsed) if (kv.Value.Kind == PreferenceKind.Int) r[kv.Key] = kv.Value.Int;
        var counter = r["counter"];
        foreach (var kv in parsed)
            if (kv.Value.Kind == PreferenceKind.Text) Assert.EndsWith(counter.ToString(), kv.Value.Text);
        return r;
    }
}
