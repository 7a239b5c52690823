/*
 * Times the start-up steps with one stopwatch that each mark reads and restarts, then loads every
 * scene of the campaign twice in a row to compare a first load with a repeat. The host's setup
 * callback shares that stopwatch and wraps the code templates, so the slowest items made can be
 * named in the scene 0 row.
 */
using System.Diagnostics;
using Wyrmshot.Engine;

namespace Wyrmshot.Bench;

/// <summary>
/// Start-up, headless: what the game does before its first frame, step by step (content made in code, the first
/// scene), then every scene load of a build, in a fresh process.
/// </summary>
public static class StartupBench
{
    public static void Run()
    {
        var total = Stopwatch.StartNew();
        var step = Stopwatch.StartNew();
        var rows = new List<(string, double)>();
        void Mark(string what) { rows.Add((what, step.Elapsed.TotalMilliseconds)); step.Restart(); }
        Bootstrap.RegisterAssemblies();
        // The warm-up is not awaited, so its work can overlap the steps timed below.
        if (Environment.GetEnvironmentVariable("WYRMSHOT_NO_WARMUP") != "1") Bootstrap.WarmUp();
        ProgramRun.Register(typeof(StartupBench).Assembly);
        Mark("register the game's assemblies");
        var content = LevelBench.ContentRoot();
        var made = new List<(string, double)>();
        // Setup restarts the stopwatch, so time spent between the previous mark and this callback
        // lands in no row. Templates are wrapped after Configure because wrapping reaches only
        // those already registered.
        using var host = new GameHost(new HostOptions
        {
            ContentRoot = content, InMemoryPrefs = true, Mute = true,
            Setup = w => { step.Restart(); Bootstrap.Configure(w); ProfileBench.TimeTemplates(w, made); Mark("content made in code (sounds, kit, models, maps, skins)"); },
        });
        // Takes the same lock as the wrapped templates, since both add to this list and assets may
        // be made on other threads.
        AssetRegistry.Made = (t, n, d) => { lock (made) made.Add(($"{t.Name} {n}", d.TotalMilliseconds)); };
        host.Start();
        AssetRegistry.Made = null;
        Mark("load scene 0 (" + string.Join(", ", made.OrderByDescending(m => m.Item2).Take(4).Select(m => $"{m.Item1} {m.Item2:0}")) + ")");
        host.Step();
        Mark("first frame (headless)");
        Console.WriteLine($"| start-up step | ms |\n|---|---|");
        foreach (var (what, ms) in rows) Console.WriteLine($"| {what} | {ms:0} |");
        // Measured from the operating system's start time for the process, so it includes the
        // runtime's own start, which the stopwatches miss.
        Console.WriteLine($"| process start to first frame | {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} |");
        var names = LevelBench.ReadBuild(content, "campaign");
        Console.WriteLine($"| managed heap after the first frame | {GC.GetTotalMemory(false) / (1024 * 1024)} MB |");
        Console.WriteLine("\n| scene load (2 s in each scene) | first ms | again ms |\n|---|---|---|");
        for (int i = 0; i < names.Count; i++)
        {
            try
            {
                // For scene 0 even the "first" figure is a repeat, as host.Start loaded it before.
                var sw = Stopwatch.StartNew();
                host.World.Scenes.LoadNow(i);
                double first = sw.Elapsed.TotalMilliseconds;
                host.Step();
                sw.Restart();
                host.World.Scenes.LoadNow(i);
                Console.WriteLine($"| {i} {names[i]} | {first:0} | {sw.Elapsed.TotalMilliseconds:0} |");
                host.Step();
                // a player spends a few seconds in a scene: what is made ahead for the next one has that time
                if (Environment.GetEnvironmentVariable("WYRMSHOT_BACK_TO_BACK") != "1") Thread.Sleep(2000);
            }
            catch (SceneFileException e) { Console.Error.WriteLine($"{names[i]}: skipped ({e.Message})"); }
        }
        // Unlike the earlier heap figure, this one is read after a forced collection, so garbage
        // is mostly left out.
        Console.WriteLine($"\npeak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB; managed heap now {GC.GetTotalMemory(true) / (1024 * 1024)} MB");
    }
}
