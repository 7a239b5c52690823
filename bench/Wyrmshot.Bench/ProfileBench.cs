/*
 * Runs a single cold start as a chain of timed steps, gathers them as rows, and prints them as a
 * Markdown table once the host is disposed. The timing hooks go in between building the host and
 * starting it, so that scene 0's load is already covered. From then on the asset callback and the
 * wrapped templates fill one shared list, which is summed up and emptied after each scene load.
 * The template wrapping is also used by the start-up benchmark.
 */
using System.Diagnostics;
using Wyrmshot.Engine;

namespace Wyrmshot.Bench;

/// <summary>
/// Where a cold start spends its time, one suspect after the other on one thread (no warm-up on other cores):
/// the title's map plan and map, its pictures and skin, its music, then each level's first load in a fresh world,
/// with the bytes each step allocates. For finding what to make cheaper, not a budget of its own.
/// </summary>
public static class ProfileBench
{
    public static void Run()
    {
        var rows = new List<(string, double, long)>();
        void Time(string what, Action a)
        {
            // The count covers the calling thread alone: what an action allocates on other threads
            // is missing from its row, though the time spent waiting for them is included.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            a();
            rows.Add((what, sw.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - b0));
        }
        Bootstrap.RegisterAssemblies();
        ProgramRun.Register(typeof(ProfileBench).Assembly);
        var content = LevelBench.ContentRoot();
        Time("map plan \"valley\"", () => Assets.WorldGen.WorldLibrary.Plan("valley"));
        Time("title pictures", () => Assets.Gui.GuiArt.Prefetch(Assets.Gui.Skins.PicturesOf(Assets.Gui.Skins.ByName["skin.Menucomplete"])));
        Time("menu music", () => Assets.Sounds.SoundLibrary.Make("menu_music"));
        Time("every other sound", () => { foreach (var n in Assets.Sounds.SoundLibrary.Names) Assets.Sounds.SoundLibrary.Make(n); });
        GameHost? host = null;
        Time("host and content made in code", () => host = new GameHost(new HostOptions
        {
            ContentRoot = content, BuildName = "campaign", Scene = 0, InMemoryPrefs = true, Mute = true,
            Setup = Bootstrap.Configure,
        }));
        // Time runs its action at once, so host is set by now; the compiler can't see an
        // assignment made inside a lambda, hence the "!".
        World.SetCurrent(host!.World);
        // time what each load makes: assets from the providers, and code templates
        var made = new List<(string, double)>();
        AssetRegistry.Made = (t, n, d) => made.Add(($"{t.Name} {n}", d.TotalMilliseconds));
        TimeTemplates(host.World, made);
        void Top(string what)
        {
            // The eight slowest are taken first, then those under 3 ms dropped: times of 40, 5 and
            // 2 name two items, while the count and sum still say 3 made, 47 ms.
            var top = made.OrderByDescending(m => m.Item2).Take(8).Where(m => m.Item2 >= 3).Select(m => $"{m.Item1} {m.Item2:0}");
            rows.Add(($"    {what}: {made.Count} made, {made.Sum(m => m.Item2):0} ms: " + string.Join(", ", top), 0, 0));
            // Emptied so that the next summary starts afresh. Whatever a scene's first frame makes
            // comes after this call and is counted in the following scene's summary.
            made.Clear();
        }
        Time("scene 0 (title) start", () => host.Start());
        Top("scene 0");
        Time("first frame", () => host.Step());
        var names = LevelBench.ReadBuild(content, "campaign");
        // Starts at 1 because host.Start has already loaded scene 0.
        for (int i = 1; i < names.Count; i++)
        {
            int k = i;
            var look = LookOf(content, names[k]);
            if (look != null) Time($"map plan \"{look}\"", () => Assets.WorldGen.WorldLibrary.Plan(look));
            Time($"scene {k} {names[k]} (first load)", () => host.World.Scenes.LoadNow(k));
            Top($"scene {k}");
            // Passing true forces a collection before the heap is read; it happens outside Time,
            // so no row carries its cost.
            rows.Add(($"    heap after it {GC.GetTotalMemory(true) / 1048576} MB", 0, 0));
            Time($"  its first frame", () => host.Step());
        }
        // The value is a sleep in milliseconds, and text that is no whole number throws. The host
        // is still undisposed here, so a memory tool can look at the loaded game.
        if (Environment.GetEnvironmentVariable("WYRMSHOT_PROFILE_HOLD") is { } hold) { GC.Collect(); Console.Error.WriteLine($"holding, pid {Environment.ProcessId}"); Thread.Sleep(int.Parse(hold)); }
        host.Dispose();
        Console.WriteLine("| step (one thread, cold) | ms | MB allocated |\n|---|---|---|");
        foreach (var (what, ms, bytes) in rows) Console.WriteLine($"| {what} | {ms:0} | {bytes / 1048576.0:0.0} |");
        // Counts 4 bytes a sample, in long so that the product can't overflow an int.
        long sound = Assets.Sounds.SoundLibrary.Names.Sum(n => (long)Assets.Sounds.SoundLibrary.Make(n).Samples.Length * 4);
        var (pics, picBytes) = Assets.Gui.GuiArt.CacheStats();
        Console.WriteLine($"\nsounds {sound / 1048576.0:0.0} MB; pictures painted {pics}, {picBytes / 1048576.0:0.0} MB; managed heap {GC.GetTotalMemory(true) / 1048576} MB");
        Console.WriteLine($"\npeak working set {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576} MB");
    }

    /// <summary>Wraps every code template of the world's library so that each build is timed into <paramref name="made"/>.</summary>
    public static void TimeTemplates(World world, List<(string, double)> made)
    {
        // The private field is found by its name as text: renaming it still compiles, but fails
        // here at run time. Only templates registered before this call get wrapped.
        var field = typeof(SceneLibrary).GetField("_codeTemplates", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var code = (Dictionary<string, Func<World, GameObject>>)field.GetValue(world.Scenes.Library)!;
        // The keys are copied first because the loop writes to the dictionary it walks.
        foreach (var name in code.Keys.ToArray())
        {
            var f = code[name];
            code[name] = w => { var sw = Stopwatch.StartNew(); var g = f(w); lock (made) made.Add(($"template {name}", sw.Elapsed.TotalMilliseconds)); return g; };
        }
    }

    /// <summary>
    /// Searches the raw text without parsing the JSON: the first string starting with "map." gives
    /// its remainder, so "map.valley" returns valley. Null means no scene file or no such string,
    /// and the caller then times no plan.
    /// </summary>
    static string? LookOf(string content, string scene)
    {
        var path = Path.Combine(content, "scenes", scene + ".json");
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path);
        int i = text.IndexOf("\"map.", StringComparison.Ordinal);
        if (i < 0) return null;
        int end = text.IndexOf('"', i + 5);
        return text[(i + 5)..end];
    }
}
