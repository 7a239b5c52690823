/*
 * Builds the text of one scene in memory for each copy count, loads it into a new host and steps
 * that host once, then prints the two times as a table row. The counts come from WYRMSHOT_COPIES;
 * with WYRMSHOT_INLINE=1 the template's own text is repeated in place of a reference to it. A
 * steady per-copy figure down the table means linear growth.
 */
using System.Diagnostics;
using System.Text;
using Wyrmshot.Engine;

namespace Wyrmshot.Bench;

/// <summary>
/// Loading grows with the number of objects and no faster: one scene file holding N copies of the dragon template,
/// loaded into a fresh world (budget: 2,000 copies under 2 s, 8,000 under 10 s).
/// </summary>
public static class ContentLoadBench
{
    public static void Run()
    {
        var counts = (Environment.GetEnvironmentVariable("WYRMSHOT_COPIES") ?? "500,1000,2000,4000,8000")
            .Split(',').Select(int.Parse).ToArray();
        Bootstrap.RegisterAssemblies();
        ProgramRun.Register(typeof(ContentLoadBench).Assembly);
        Console.WriteLine("| dragon template copies in one scene | load s | per copy ms | first frame s | managed heap MB |\n|---|---|---|---|---|");
        foreach (int n in counts)
        {
            var text = new StringBuilder("{ \"objects\": [\n");
            var inline = Environment.GetEnvironmentVariable("WYRMSHOT_INLINE") == "1" ? StripComments(File.ReadAllText(Path.Combine(LevelBench.ContentRoot()!, "templates", "level1.dragon.json"))) : null;
            // References are laid out 100 to a row, 4 apart: copy 250 goes to [200, 0, 8]. Inline
            // copies keep whatever position the template's text gives them.
            for (int i = 0; i < n; i++)
                text.Append(inline != null ? inline + ",\n" : $"  {{ \"template\": \"level1.dragon\", \"position\": [{i % 100 * 4}, 0, {i / 100 * 4}] }},\n");
            text.Append("] }");
            using var host = new GameHost(new HostOptions
            {
                ContentRoot = LevelBench.ContentRoot(), InMemoryPrefs = true, Mute = true, Build = new Build("bench", ["scene0"]),
                Setup = w => { Bootstrap.Configure(w); w.Scenes.Library.RegisterScene("scene0", _ => { }); },
            });
            var w = host.World;
            w.Scenes.Library.GetTemplate("level1.dragon", w); // the template itself is built once, outside the measure
            // Garbage from building the text and from the previous host is collected here, so the
            // timed load does not pay for it.
            GC.Collect();
            var sw = Stopwatch.StartNew();
            // The finally closes the batch even when loading throws, and the time EndBatch takes
            // counts as load time.
            w.BeginBatch();
            try { SceneFile.LoadScene("bench.json", w, w.Scenes.Library, text.ToString()); }
            finally { w.EndBatch(); }
            double s = sw.Elapsed.TotalSeconds;
            sw.Restart();
            host.Step();
            double first = sw.Elapsed.TotalSeconds;
            Console.WriteLine($"| {n} | {s:0.00} | {s * 1000 / n:0.000} | {first:0.00} | {GC.GetTotalMemory(false) / (1024 * 1024)} |");
        }
    }

    static string StripComments(string s) => string.Join("\n", s.Split('\n').Where(l => !l.TrimStart().StartsWith("//")));
}
