using System.Diagnostics.Tracing;
using Wyrmshot.Engine;
namespace Wyrmshot.Bench;
/// <summary>
/// Where the levels' per-frame allocations come from: the runtime's allocation samples (one about every 100 KB) by
/// type, over levels 1, 2 and 4 in play with a player firing every second and a half.
/// </summary>
public static class AllocProbe
{
    internal sealed class L : EventListener
    {
        public readonly Dictionary<string, int> Types = new();
        public bool On;
        protected override void OnEventSourceCreated(EventSource s) { if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1); }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            lock (Types) Types[t] = Types.GetValueOrDefault(t) + 1;
        }
    }
    public static void Run()
    {
        var content = LevelBench.ContentRoot();
        using var l = new L();
        foreach (int scene in new[] { 1, 2, 4 })
        {
            using var host = LevelBench.Host(content, "campaign", scene);
            host.RunFrames(1500);
            l.On = true;
            for (int i = 0; i < 12000; i++) Shoot(host, i);
            l.On = false;
        }
        Print(l);
    }

    /// <summary>
    /// Steady play headless, as the allocation test plays it: a player looking around, 1,500 frames to settle, then 300
    /// measured (in <see cref="Measured"/>, so a trace can pick them out), on fresh hosts again and again.
    /// </summary>
    public static void Steady(int scene, int runs)
    {
        var content = LevelBench.ContentRoot();
        for (int r = 0; r < runs; r++)
        {
            using var host = LevelBench.Host(content, "campaign", scene);
            int frame = 0;
            for (int i = 0; i < 1500; i++) Look(host, ref frame);
            Console.WriteLine($"{Measured(host, ref frame)} bytes in 300 frames");
        }
    }

    /// <summary>
    /// Shots headless: a settled level (1,500 frames of looking around), a few shots to warm up, then
    /// <paramref name="shots"/> shots a second and a half apart, each one's 90 frames measured on the main thread.
    /// </summary>
    public static void Shots(int scene, int shots, bool verbose = false, bool fresh = false)
    {
        var content = LevelBench.ContentRoot();
        using var host = LevelBench.Host(content, "campaign", scene);
        host.World.ReuseCopies = !fresh;
        int frame = 0;
        for (int i = 0; i < 1500; i++) Look(host, ref frame);
        for (int i = 0; i < 90 * 6; i++) ShootLooking(host, i, ref frame);
        var cycles = new long[shots];
        int struck = 0;
        for (int s = 0; s < shots; s++)
        {
            int strikeBefore = Wyrmshot.Kit.Bullet.LastStrike?.frame ?? -1;
            for (int i = 0; i < 90; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                ShootLooking(host, i, ref frame);
                long b = GC.GetAllocatedBytesForCurrentThread() - before;
                cycles[s] += b;
                if (b > 0 && verbose) Console.WriteLine($"  shot {s} frame {i}: {b} bytes");
            }
            if ((Wyrmshot.Kit.Bullet.LastStrike?.frame ?? -1) != strikeBefore) struck++;
        }
        Console.WriteLine($"bytes per shot (90 frames each): {string.Join(" ", cycles)}; median {cycles.Order().ElementAt(shots / 2)}; {struck} of {shots} struck something");
        Console.WriteLine($"world hash {WorldHash.Checkpoint(host.World, frame).Hash:x16}, {host.World.KeptCopyCount} copies kept");
    }

    static void ShootLooking(GameHost host, int i, ref int frame)
    {
        if (i % 90 == 0) host.Input.MouseDown(0);
        if (i % 90 == 3) host.Input.MouseUp(0);
        Look(host, ref frame);
    }

    static long Measured(GameHost host, ref int frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Look(host, ref frame);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static void Look(GameHost host, ref int frame)
    {
        host.Input.MoveMouseBy(new System.Numerics.Vector2(MathF.Sin(frame++ * 0.02f) * 3f, 0));
        host.Step();
    }

    /// <summary>One frame of a player who fires every second and a half.</summary>
    static void Shoot(GameHost host, int frame)
    {
        if (frame % 90 == 0) host.Input.MouseDown(0);
        if (frame % 90 == 3) host.Input.MouseUp(0);
        host.Step();
    }

    internal static void Print(L l)
    {
        foreach (var kv in l.Types.OrderByDescending(k => k.Value).Take(15)) Console.WriteLine($"{kv.Value} {kv.Key}");
    }

    /// <summary>
    /// The same samples in a real window: level 1 (or the scene given) drawn for 3,000 frames after a warm-up (300
    /// frames unless given), the player firing every second and a half as in <see cref="Run"/>; each shot's 90 frames
    /// are counted on their own too. <paramref name="fresh"/> makes every copy new (to compare with kept copies).
    /// </summary>
    public static void Window(int scene, int warmUp = 300, bool fresh = false)
    {
        var content = LevelBench.ContentRoot();
        ProgramRun.Register(typeof(AllocProbe).Assembly);
        Bootstrap.RegisterAssemblies();
        Bootstrap.WarmUp(); // as the game starts
        var backend = new Wyrmshot.Engine.Raylib.RaylibBackend(RenderBench.AntiAliasingChoice());
        using var host = new GameHost(new HostOptions
        {
            ContentRoot = content, BuildName = "campaign", Scene = scene, InMemoryPrefs = true, Mute = true, VSync = false,
            Setup = Bootstrap.Configure,
        }, backend).Start();
        host.World.ReuseCopies = !fresh;
        for (int i = 0; i < warmUp; i++) Shoot(host, i);
        using var l = new L();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        int full0 = GC.CollectionCount(2);
        l.On = true;
        // each shot's 90 frames on their own too, and whether its bullet struck something in them
        var cycles = new List<(long Bytes, bool Struck)>();
        for (int c = 0; c < 3000 / 90; c++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int strike = Wyrmshot.Kit.Bullet.LastStrike?.frame ?? -1;
            for (int i = 0; i < 90; i++) Shoot(host, c * 90 + i);
            cycles.Add((GC.GetAllocatedBytesForCurrentThread() - before, (Wyrmshot.Kit.Bullet.LastStrike?.frame ?? -1) != strike));
        }
        for (int i = cycles.Count * 90; i < 3000; i++) Shoot(host, i);
        l.On = false;
        Console.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - b0) / 3000.0:0} bytes a frame on the main thread, {GC.CollectionCount(2) - full0} full collections");
        var struck = cycles.Where(c => c.Struck).Select(c => c.Bytes).Order().ToArray();
        Console.WriteLine($"bytes per shot (90 frames each, * struck): {string.Join(" ", cycles.Select(c => c.Bytes + (c.Struck ? "*" : "")))}");
        if (struck.Length > 0) Console.WriteLine($"{struck.Length} shots struck: median {struck[struck.Length / 2]} bytes in a struck shot's 90 frames");
        Print(l);
    }
}
