using System.Diagnostics.Tracing;
using Wyrmshot.Engine;
namespace Wyrmshot.Bench;
/// <summary>
/// Where the levels' per-frame allocations come from: the runtime's allocation samples (one about every 100 KB) by
/// type, over levels 1, 2 and 4 in play with a player firing every second and a half.
/// </summary>
public static class AllocProbe
{
    sealed class L : EventListener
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
            for (int i = 0; i < 12000; i++) { if (i % 90 == 0) host.Input.MouseDown(0); if (i % 90 == 3) host.Input.MouseUp(0); host.Step(); }
            l.On = false;
        }
        foreach (var kv in l.Types.OrderByDescending(k => k.Value).Take(15)) Console.WriteLine($"{kv.Value} {kv.Key}");
    }
}
