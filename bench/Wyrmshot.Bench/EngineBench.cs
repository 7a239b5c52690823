/*
 * Runs a scene of 1,000 rotating objects, made in code with no content files, and times each host
 * step on its own. After 300 uncounted frames, 3,000 steps are measured together with the calling
 * thread's allocations and the generation 0 collections. The result is one table row.
 */
using System.Diagnostics;
using Wyrmshot.Engine;

namespace Wyrmshot.Bench;

/// <summary>The engine's own cost per frame: 1,000 objects with one component each, headless.</summary>
public static class EngineBench
{
    sealed class Spinner : GameBehaviour
    {
        public float speed = 30f;
        protected internal override void Update() => transform.Rotate(0, speed * Time.deltaTime, 0);
    }

    public static void Run()
    {
        ProgramRun.Register(typeof(EngineBench).Assembly);
        using var host = new GameHost(new HostOptions
        {
            InMemoryPrefs = true, Mute = true, Build = new Build("bench", new[] { "spinners" }),
            Setup = w => w.Scenes.Library.RegisterScene("spinners", _ =>
            {
                for (int i = 0; i < 1000; i++) new GameObject("s" + i).AddComponent<Spinner>().speed = i % 90;
            }),
        }).Start();
        host.RunFrames(300); // warm up
        const int frames = 3000;
        var times = new double[frames];
        // Read after the times array is made, so that large array stays out of the bytes per
        // frame.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        Console.WriteLine("| benchmark | mean µs/frame | p99 µs/frame | bytes/frame | gen0 GCs |");
        Console.WriteLine("|---|---|---|---|---|");
        // The times are sorted by now, so the p99 is entry 2,970 of 3,000, with 29 entries after
        // it.
        Console.WriteLine($"| engine frame, 1,000 objects × 1 component | {times.Average():0.0} | {times[(int)(frames * 0.99)]:0.0} | {bytes / (double)frames:0.0} | {gcs} |");
    }
}
