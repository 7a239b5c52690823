using System.Diagnostics;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Raylib;

namespace Wyrmshot.Bench;

/// <summary>
/// Drawn frames in a real window (run it under xvfb-run on a machine without a desktop): for each chosen scene, the
/// game's own frames, then the same scene's meshes drawn by a bare Raylib loop in the same window, and the ratio.
/// Scene loads and the first drawn frame are timed too.
/// </summary>
public static class RenderBench
{
    const int Warm = 90, Frames = 600;

    public static void Run() => Run("campaign", null);

    /// <param name="scenes">scene indexes of the build to draw; null: the title and every level</param>
    public static void Run(string build, int[]? scenes)
    {
        var content = LevelBench.ContentRoot();
        var names = LevelBench.ReadBuild(content, build);
        scenes ??= Enumerable.Range(0, names.Count).ToArray();
        ProgramRun.Register(typeof(RenderBench).Assembly);
        Assets.Bootstrap.RegisterAssemblies();
        var backend = new RaylibBackend(msaa: Environment.GetEnvironmentVariable("WYRMSHOT_NO_MSAA") != "1");
        var sw = Stopwatch.StartNew();
        using var host = new GameHost(new HostOptions
        {
            ContentRoot = content, BuildName = build, Scene = scenes[0], InMemoryPrefs = true, Mute = true, VSync = false,
            Setup = Assets.Bootstrap.Configure,
        }, backend).Start();
        host.Step();
        double firstFrame = sw.Elapsed.TotalMilliseconds;
        var bare = new BareMeshLoop(backend);
        Console.WriteLine($"window opened, content set up, scene {scenes[0]} loaded and first frame drawn in {firstFrame:0} ms (process start to first frame: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms at the end of this line)");
        Console.WriteLine("| scene | load ms | game median ms | game p99 ms | game worst after 1 s | bare median ms | bare p99 ms | ratio (median) | draw calls game/bare |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (int s in scenes)
        {
            var load = Stopwatch.StartNew();
            try { host.World.Scenes.LoadNow(s); }
            catch (SceneFileException e) { Console.Error.WriteLine($"{names[s]}: skipped ({e.Message})"); continue; }
            double loadMs = load.Elapsed.TotalMilliseconds;
            for (int i = 0; i < Warm; i++) host.Step();
            var game = Time(Frames, host.Step);
            var bareTimes = Time(Frames, () => bare.DrawFrame(host.World));
            double gm = Pct(game, 0.5), bm = Pct(bareTimes, 0.5);
            Console.WriteLine($"| {s} {names[s]} | {loadMs:0} | {gm:0.00} | {Pct(game, 0.99):0.00} | {game[^1]:0.0} | {bm:0.00} | {Pct(bareTimes, 0.99):0.00} | {gm / bm:0.00} | {backend.LastDrawCalls}/{bare.DrawCalls} |");
        }
        Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
    }

    static double[] Time(int frames, Action frame)
    {
        var t = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++) { sw.Restart(); frame(); t[i] = sw.Elapsed.TotalMilliseconds; }
        Array.Sort(t);
        return t;
    }

    static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
}
