using System.Diagnostics;
using System.Globalization;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Raylib;

namespace Wyrmshot.Bench;

/// <summary>
/// Drawn frames in a real window (run it under xvfb-run on a machine without a desktop): for each chosen scene, the
/// game's own frames (median and 99th percentile, draw calls and triangles a frame), then a bare Raylib loop drawing
/// the same number of triangles as one flat mesh in the same window, and the ratio of the two medians: what the game
/// costs over the renderer's own limit. Scene loads and the first drawn frame are timed too. The game's warm-up
/// runs as in the game, and after each load the frames wait, as a player looking at the level for a moment would,
/// until the work the load started in the background (the next map, the pictures of screens to come) is done; each
/// scene says how long that took and on how many of the timed frames a screen (a briefing, an objective, a
/// completion or failure panel) was up.
/// </summary>
public static class RenderBench
{
    const int Warm = 90;
    /// <summary>Frames timed per scene and loop (WYRMSHOT_FRAMES sets another count).</summary>
    static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("WYRMSHOT_FRAMES"), out int n) && n >= 10 ? n : 600;

    public static void Run() => Run("campaign", null);

    /// <param name="scenes">scene indexes of the build to draw; null: the title and every level</param>
    public static void Run(string build, int[]? scenes)
    {
        var content = LevelBench.ContentRoot();
        var names = LevelBench.ReadBuild(content, build);
        scenes ??= Enumerable.Range(0, names.Count).ToArray();
        ProgramRun.Register(typeof(RenderBench).Assembly);
        Bootstrap.RegisterAssemblies();
        // as the game starts: sounds, the title's map and pictures made on the spare cores (WYRMSHOT_NO_WARMUP=1: not)
        var warmUp = Environment.GetEnvironmentVariable("WYRMSHOT_NO_WARMUP") == "1" ? Task.CompletedTask : Bootstrap.WarmUp();
        var backend = new RaylibBackend(AntiAliasingChoice());
        var sw = Stopwatch.StartNew();
        using var host = new GameHost(new HostOptions
        {
            ContentRoot = content, BuildName = build, Scene = scenes[0], InMemoryPrefs = true, Mute = true, VSync = false,
            Setup = Bootstrap.Configure,
        }, backend).Start();
        host.Step();
        double firstFrame = sw.Elapsed.TotalMilliseconds;
        while (!warmUp.IsCompleted && sw.Elapsed < SettleLimit) host.Step();
        using var bare = new BareMeshLoop(backend);
        Console.WriteLine($"window opened, content set up, scene {scenes[0]} loaded and first frame drawn in {firstFrame:0} ms (process start to first frame: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms at the end of this line)");
        Console.WriteLine($"{backend.Window} at {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}; {Environment.ProcessorCount} cores, load average {LoadAverage()} before the first scene");
        Console.WriteLine("| scene | load ms | game median ms | game p99 ms | draw calls | triangles | bytes a frame | full collections | bare median ms | bare p99 ms | game / bare (median) | background work after the load ms | frames with a screen up |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        var calls = new int[Frames];
        var tris = new int[Frames];
        var kinds = new List<string>();
        var abLines = new List<string>();
        foreach (int s in scenes)
        {
            var load = Stopwatch.StartNew();
            try { host.World.Scenes.LoadNow(s); }
            catch (SceneFileException e) { Console.Error.WriteLine($"{names[s]}: skipped ({e.Message})"); continue; }
            double loadMs = load.Elapsed.TotalMilliseconds;
            // as the game warms up after a load: the card takes the new meshes and pictures in the first frames, and
            // what the load started on the spare cores finishes while the player looks around
            var settle = Stopwatch.StartNew();
            int steps = 0;
            // WYRMSHOT_NO_SETTLE=1: timed at once, while that work still runs (what its threads cost the frames)
            bool wait = Environment.GetEnvironmentVariable("WYRMSHOT_NO_SETTLE") != "1";
            while ((steps < 2 || (wait && BackgroundWork.Pending > 0)) && settle.Elapsed < SettleLimit) { host.Step(); steps++; }
            string settled = !wait ? "not waited" : BackgroundWork.Pending > 0 ? $"over {SettleLimit.TotalMilliseconds:0}" : settle.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture);
            for (int i = 0; i < Warm; i++) host.Step();
            int f = 0, screens = 0;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int full0 = GC.CollectionCount(2);
            // WYRMSHOT_AB_FLUSH=1: the frames alternate, 30 at a time, between flushing as chosen and never, so the
            // two are timed over the same stretch of the machine's load (the line after the scene's gives both)
            bool ab = Environment.GetEnvironmentVariable("WYRMSHOT_AB_FLUSH") == "1" && backend.FlushEvery > 0;
            int chosenFlush = backend.FlushEvery;
            var abTimes = (new List<double>(ab ? Frames : 0), new List<double>(ab ? Frames : 0)); // room for all: no growth in the timed frames
            var abWatch = new Stopwatch();
            var game = Time(Frames, () =>
            {
                if (ab) backend.FlushEvery = f / 30 % 2 == 0 ? chosenFlush : 0;
                abWatch.Restart();
                host.Step();
                if (ab) (backend.FlushEvery > 0 ? abTimes.Item1 : abTimes.Item2).Add(abWatch.Elapsed.TotalMilliseconds);
                calls[f] = backend.LastDrawCalls; tris[f] = backend.LastTriangles; f++; if (ScreenUp()) screens++;
            });
            backend.FlushEvery = chosenFlush;
            double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)Frames;
            int fullCollections = GC.CollectionCount(2) - full0;
            int medianCalls = Median(calls), medianTris = Median(tris);
            for (int i = 0; i < Warm / 3; i++) bare.DrawFrame(medianTris);
            var bareTimes = Time(Frames, () => bare.DrawFrame(medianTris));
            double gm = Pct(game, 0.5), bm = Pct(bareTimes, 0.5);
            kinds.Add($"| {s} {names[s]} | {TrianglesByKind(host, backend)} |");
            if (ab)
            {
                double Med(List<double> l) { l.Sort(); return l[l.Count / 2]; }
                abLines.Add($"| {s} {names[s]} | {Med(abTimes.Item1):0.00} | {Med(abTimes.Item2):0.00} | {Med(abTimes.Item1) / Med(abTimes.Item2):0.00} |");
            }
            Console.WriteLine($"| {s} {names[s]} | {loadMs:0} | {gm:0.00} | {Pct(game, 0.99):0.00} | {medianCalls} | {medianTris} | {bytesPerFrame:0} | {fullCollections} | {bm:0.00} | {Pct(bareTimes, 0.99):0.00} | {gm / bm:0.00} | {settled} | {screens * 100 / Frames}% |");
        }
        Console.WriteLine("\ntriangles of one frame by what they draw (materials named world.LOOK.KIND; creatures, rifle and effects are the rest)");
        Console.WriteLine("| scene | ground | water | horizon | clouds and stars | scenery and foliage | the rest | all |\n|---|---|---|---|---|---|---|---|");
        foreach (var line in kinds) Console.WriteLine(line);
        if (abLines.Count > 0)
        {
            Console.WriteLine($"\nframes flushing every {backend.FlushEvery} draws against never, alternating 30 frames at a time (median ms)");
            Console.WriteLine("| scene | flushing | never | ratio |\n|---|---|---|---|");
            foreach (var line in abLines) Console.WriteLine(line);
        }
        Console.WriteLine($"load average after the last scene: {LoadAverage()}");
        Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
    }

    /// <summary>
    /// Memory of the window process on a run through every scene of a build: each scene loaded and drawn for two
    /// seconds, the working set after it, and the peak (what the player's machine must have free).
    /// </summary>
    public static void Memory(string build)
    {
        var content = LevelBench.ContentRoot();
        var names = LevelBench.ReadBuild(content, build);
        ProgramRun.Register(typeof(RenderBench).Assembly);
        Bootstrap.RegisterAssemblies();
        // WYRMSHOT_NO_WARMUP=1: nothing made ahead (no sounds, pictures or next maps on the spare cores), to see what that holds
        if (Environment.GetEnvironmentVariable("WYRMSHOT_NO_WARMUP") != "1") Bootstrap.WarmUp();
        var backend = new RaylibBackend(AntiAliasingChoice());
        using var host = new GameHost(new HostOptions
        {
            // WYRMSHOT_SOUND=1: with the audio device open, as a player hears the game (a machine without a sound card
            // can give ALSA a null device)
            ContentRoot = content, BuildName = build, Scene = 0, InMemoryPrefs = true, Mute = Environment.GetEnvironmentVariable("WYRMSHOT_SOUND") != "1", VSync = false,
            Setup = Bootstrap.Configure,
        }, backend).Start();
        host.Step();
        Console.WriteLine($"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
        Console.WriteLine($"| {build} scene (window) | load ms | working set after 2 s MB | managed heap MB | peak so far MB (after the load / after 2 s) |\n|---|---|---|---|---|");
        var me = Process.GetCurrentProcess();
        int count = int.TryParse(Environment.GetEnvironmentVariable("WYRMSHOT_SCENES"), out int k) ? Math.Min(k, names.Count) : names.Count;
        for (int s = 0; s < count; s++)
        {
            var sw = Stopwatch.StartNew();
            if (s > 0) host.World.Scenes.LoadNow(s);
            double ms = sw.Elapsed.TotalMilliseconds;
            me.Refresh();
            long peakLoaded = me.PeakWorkingSet64 / 1048576; // the peak once the scene is built, before its first frame
            long lastPeak = peakLoaded;
            bool peaks = Environment.GetEnvironmentVariable("WYRMSHOT_PEAKS") == "1";
            for (int i = 0; i < 120; i++)
            {
                host.Step();
                // WYRMSHOT_PEAKS=1: each frame that raises the peak by more than 2 MB, with the managed heap then
                if (peaks) me.Refresh();
                if (peaks && me.PeakWorkingSet64 / 1048576 > lastPeak + 2)
                {
                    lastPeak = me.PeakWorkingSet64 / 1048576;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   frame {i}: peak {lastPeak} MB, working set {me.WorkingSet64 / 1048576}, managed heap {GC.GetTotalMemory(false) / 1048576} ({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576} committed), full collections so far {GC.CollectionCount(2)}"));
                }
                if (i == 60 && Environment.GetEnvironmentVariable("WYRMSHOT_GC_AGGRESSIVE") == "1") GC.Collect(2, GCCollectionMode.Aggressive, true, true);
            }
            me.Refresh();
            Console.WriteLine($"| {s} {names[s]} | {(s == 0 ? "(start)" : ms.ToString("0", CultureInfo.InvariantCulture))} | {me.WorkingSet64 / 1048576} | {GC.GetTotalMemory(false) / 1048576} ({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576} committed) | {peakLoaded} / {me.PeakWorkingSet64 / 1048576} |");
            // WYRMSHOT_SMAPS=1: resident memory by mapping after the title; =all: after every scene
            string? smaps = Environment.GetEnvironmentVariable("WYRMSHOT_SMAPS");
            if ((s == 0 && smaps == "1") || smaps == "all")
            {
                Console.WriteLine(Smaps());
                if (backend.Gpu is { } gpu)
                {
                    var (mesh, index, tex, source) = gpu.Footprint();
                    Console.WriteLine($"  card: meshes {mesh >> 20} MB (and their indices kept on the CPU {index >> 20} MB), pictures {tex >> 20} MB; the meshes' own arrays {source >> 20} MB");
                }
            }
        }
    }

    /// <summary>Resident memory by mapping (libraries by file, the rest as anonymous), largest first.</summary>
    static string Smaps()
    {
        var by = new Dictionary<string, long>();
        string cur = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':')) cur = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "[anonymous]";
            else if (parts.Length >= 2 && parts[0] == "Rss:") by[cur] = by.GetValueOrDefault(cur) + long.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        return string.Join("\n", by.OrderByDescending(kv => kv.Value).Take(12).Select(kv => $"  {kv.Key}: {kv.Value / 1024} MB"));
    }

    /// <summary>The window's anti-aliasing: WYRMSHOT_AA=msaa or off (WYRMSHOT_NO_MSAA=1 too), else the game's own choice.</summary>
    internal static AntiAliasing AntiAliasingChoice() =>
        Environment.GetEnvironmentVariable("WYRMSHOT_NO_MSAA") == "1" ? AntiAliasing.Off
        : Environment.GetEnvironmentVariable("WYRMSHOT_AA")?.ToLowerInvariant() switch { "msaa" => AntiAliasing.Msaa, "off" => AntiAliasing.Off, _ => AntiAliasing.Auto };

    /// <summary>One frame drawn with the renderer's tally on, its triangles summed by the kind of material.</summary>
    static string TrianglesByKind(GameHost host, RaylibBackend backend)
    {
        var tally = new Dictionary<string, int>();
        backend.TriangleTally = tally;
        host.Step();
        backend.TriangleTally = null;
        int Kind(params string[] ends) => tally.Where(kv => kv.Key.StartsWith("world.", StringComparison.Ordinal) && ends.Any(e => kv.Key.EndsWith("." + e, StringComparison.Ordinal))).Sum(kv => kv.Value);
        int ground = Kind("terrain"), water = Kind("water"), horizon = Kind("horizon"), sky = Kind("clouds", "stars"), scenery = Kind("scenery", "foliage");
        int all = tally.Values.Sum();
        // WYRMSHOT_TALLY=1: every material's triangles too, most first
        if (Environment.GetEnvironmentVariable("WYRMSHOT_TALLY") == "1")
            foreach (var kv in tally.OrderByDescending(kv => kv.Value)) Console.WriteLine($"    {kv.Key}: {kv.Value}");
        return $"{ground} | {water} | {horizon} | {sky} | {scenery} | {all - ground - water - horizon - sky - scenery} | {all}";
    }

    /// <summary>The longest the frames wait for the background work after a load (or for the warm-up at start).</summary>
    static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(30);

    /// <summary>A level's panel (briefing, objective, completion, failure) or the pause dialog drew in this frame.</summary>
    static bool ScreenUp() => Game.LevelFlow.FlowCalls.OutcomeShowing || Game.LevelFlow.GamePlay.isPause;

    static double[] Time(int frames, Action frame)
    {
        var t = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++) { sw.Restart(); frame(); t[i] = sw.Elapsed.TotalMilliseconds; }
        Array.Sort(t);
        return t;
    }

    static int Median(int[] values)
    {
        var copy = (int[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    /// <summary>The machine's one-minute load average, to say how loaded it was while the times were taken.</summary>
    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
}
