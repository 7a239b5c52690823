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
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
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
            for (int i = 0; i < 12000; i++) { if (i % 90 == 0) host.Input.MouseDown(0); if (i % 90 == 3) host.Input.MouseUp(0); host.Step(); }
            l.On = false;
        }
        Print(l);
    }

    internal static void Print(L l)
    {
        foreach (var kv in l.Types.OrderByDescending(k => k.Value).Take(15)) Console.WriteLine($"{kv.Value} {kv.Key}");
    }

    /// <summary>The same samples in a real window: level 1 (or the scene given) drawn for 3,000 frames after a warm-up.</summary>
    public static void Window(int scene)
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
        for (int i = 0; i < 300; i++) host.Step();
        using var l = new L();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        l.On = true;
        for (int i = 0; i < 3000; i++) host.Step();
        l.On = false;
        Console.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - b0) / 3000.0:0} bytes a frame on the main thread");
        Print(l);
    }
}
