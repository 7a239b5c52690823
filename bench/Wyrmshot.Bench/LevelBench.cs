using System.Diagnostics;
using Wyrmshot.Engine;

namespace Wyrmshot.Bench;

/// <summary>
/// The game's logic cost per frame in its real levels, headless: every scene of a build in play, then the heaviest one
/// with its creatures ×2, ×4 and ×8, to show how the cost grows with the work (no faster than linearly).
/// </summary>
public static class LevelBench
{
    const int WarmFrames = 600, Frames = 3600; // ten seconds to settle, then a minute of play at 60 frames a second

    public readonly record struct Result(string Name, double Mean, double P99, double Max, double BytesPerFrame, int Gen0, int Creatures);

    public static void Run() => Run("campaign");

    public static void Run(string build)
    {
        var content = ContentRoot();
        var names = ReadBuild(content, build);
        var results = new List<Result>();
        // one throwaway run first: the runtime recompiles the hot code over the first seconds of a process, and the
        // first level measured would pay for it
        if (names.Count > 1) Measure(content, build, 1, names[1], 1);
        for (int i = 1; i < names.Count; i++)
        {
            try { results.Add(Measure(content, build, i, names[i], 1)); }
            catch (SceneFileException e) { Console.Error.WriteLine($"{names[i]}: skipped ({e.Message})"); }
        }
        var heaviest = results.Where(r => r.Creatures > 0).OrderByDescending(r => r.Mean).FirstOrDefault();
        if (heaviest.Name != null)
        {
            int index = names.IndexOf(heaviest.Name);
            foreach (int k in new[] { 2, 4, 8 }) results.Add(Measure(content, build, index, names[index], k));
        }
        Console.WriteLine($"| {build} scene in play | creatures | mean µs/frame | p99 µs/frame | max µs/frame | bytes/frame | gen0 GCs/min |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var r in results)
            Console.WriteLine($"| {r.Name} | {r.Creatures} | {r.Mean:0.0} | {r.P99:0.0} | {r.Max:0.0} | {r.BytesPerFrame:0.0} | {r.Gen0 * 60.0 * 60 / Frames:0.#} |");
    }

    public static Result Measure(string content, string build, int scene, string name, int creatureFactor)
    {
        using var host = Host(content, build, scene);
        host.RunFrames(5);
        if (creatureFactor > 1) Multiply(host, creatureFactor);
        var driver = new Shooter();
        for (int i = 0; i < WarmFrames; i++) { driver.Drive(host); host.Step(); }
        var times = new double[Frames];
        var sw = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < Frames; i++)
        {
            driver.Drive(host);
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gcs = GC.CollectionCount(0) - gc0;
        int creatures = CountCreatures(host);
        Array.Sort(times);
        string label = creatureFactor > 1 ? $"{name} × {creatureFactor}" : name;
        return new Result(label, times.Average(), times[(int)(Frames * 0.99)], times[^1], bytes / (double)Frames, gcs, creatures);
    }

    public static GameHost Host(string content, string build, int scene)
    {
        ProgramRun.Register(typeof(LevelBench).Assembly);
        Bootstrap.RegisterAssemblies();
        return new GameHost(new HostOptions
        {
            ContentRoot = content, BuildName = build, Scene = scene, InMemoryPrefs = true, Mute = true,
            Setup = Bootstrap.Configure,
        }).Start();
    }

    /// <summary>The creatures of a level: roots of objects whose health a bullet can take.</summary>
    static List<GameObject> Creatures(GameHost host) =>
        host.World.FindObjectsOfType<Game.Combat.TargetHealth>().Select(h => h.transform.root.gameObject).Distinct().ToList();

    static int CountCreatures(GameHost host) => Creatures(host).Count;

    /// <summary>Copies every creature of the level (factor − 1) times, a few metres aside.</summary>
    static void Multiply(GameHost host, int factor)
    {
        World.SetCurrent(host.World);
        foreach (var c in Creatures(host))
            for (int k = 1; k < factor; k++)
            {
                var at = c.transform.position + new System.Numerics.Vector3(3f * k, 0, 2f * k);
                EngineObject.Instantiate(c, at, c.transform.rotation);
            }
    }

    /// <summary>A steady player: turns the view slowly to and fro and fires every second and a half.</summary>
    sealed class Shooter
    {
        int _frame;
        public void Drive(GameHost host)
        {
            _frame++;
            var raw = host.Input;
            raw.MoveMouseBy(new System.Numerics.Vector2(MathF.Sin(_frame * 0.01f) * 4f, 0));
            if (_frame % 90 == 0) raw.MouseDown(0);
            if (_frame % 90 == 3) raw.MouseUp(0);
        }
    }

    public static List<string> ReadBuild(string content, string build) =>
        new SceneLibrary { ContentRoot = content }.LoadBuild(build).Scenes.ToList();

    public static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Wyrmshot.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("run the benchmarks from inside the repository (content/ not found)");
    }
}
