/*
 * Loads the chosen campaign scenes one after another into a single host and, for each, gathers the
 * distinct meshes and textures its components refer to, adds up their sizes and prints them beside
 * the managed heap. Mesh and texture sizes are computed from array lengths and dimensions, while
 * the heap figure comes from the runtime after a full collection. The picture and sound caches are
 * private to other classes, so they are read by reflection through Static, SoundBytes and direct
 * lookups. With WYRMSHOT_AHEAD set, each scene's report is followed by a measurement of making one
 * map look.
 */
using System.Globalization;
using Wyrmshot.Engine;

namespace Wyrmshot.Bench;

/// <summary>
/// Where a scene's managed memory goes, headless: the meshes its renderers and colliders hold (by the arrays kept
/// on the CPU side) and the pictures its materials, billboards and GUI hold, largest first, against the managed heap.
/// </summary>
public static class MemoryProbe
{
    /// <summary>
    /// Null means every scene of the build. A given array needs at least one index, since the first
    /// one starts the host.
    /// </summary>
    public static void Run(int[]? scenes)
    {
        var content = LevelBench.ContentRoot();
        var names = LevelBench.ReadBuild(content, "campaign");
        scenes ??= Enumerable.Range(0, names.Count).ToArray();
        ProgramRun.Register(typeof(MemoryProbe).Assembly);
        Bootstrap.RegisterAssemblies();
        Bootstrap.WarmUp(); // as the game starts: sounds, the title's pictures and maps made ahead
        using var host = LevelBench.Host(content, "campaign", scenes[0]);
        foreach (int s in scenes)
        {
            host.World.Scenes.LoadNow(s);
            host.RunFrames(30);
            World.SetCurrent(host.World);
            // Sets compared by reference count a mesh shared by many renderers once, as it sits in
            // memory once.
            var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
            foreach (var r in host.World.FindObjectsOfType<MeshRenderer>()) if (r.mesh != null) meshes.Add(r.mesh);
            var collider = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
            foreach (var c in host.World.FindObjectsOfType<MeshCollider>()) if (c.sharedMesh != null) collider.Add(c.sharedMesh);
            var textures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
            foreach (var r in host.World.FindObjectsOfType<MeshRenderer>()) if (r.material?.mainTexture is { } t) textures.Add(t);
            foreach (var b in host.World.FindObjectsOfType<BillboardRenderer>()) if (b.texture is { } t) textures.Add(t);
            // Meshes that are also drawn are left out of the collider sum, so the two figures can
            // be added without counting anything twice.
            long meshBytes = meshes.Sum(Bytes), colliderOnly = collider.Where(m => !meshes.Contains(m)).Sum(Bytes);
            // Four bytes a pixel, so 1024 by 1024 makes 4 MB; the cast to long comes before the
            // multiplication so that large pictures cannot overflow an int. Only textures still
            // holding pixel data count here, while the next sum takes them all.
            long texHeld = textures.Where(t => t.HasPixelData).Sum(t => (long)t.width * t.height * 4);
            long texAll = textures.Sum(t => (long)t.width * t.height * 4);
            // A blocking, compacting collection finishes before the heap is read, so the figure is
            // close to what is still referenced.
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s} {names[s]}: heap {GC.GetTotalMemory(false) >> 20} MB; {meshes.Count} drawn meshes {meshBytes >> 20} MB ({meshes.Sum(m => (long)m.vertices.Length)} vertices), collider-only meshes {colliderOnly >> 20} MB; {textures.Count} world pictures {texAll >> 20} MB, of which held on the CPU {texHeld >> 20} MB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    interface pictures cached {Static("Wyrmshot.Assets.Gui.GuiArt", "s_bytes") >> 20} MB; sounds made {SoundBytes() >> 20} MB"));
            // The type and field are found by name at run time: renaming either still compiles but
            // fails here.
            var art = (System.Collections.IDictionary)typeof(Wyrmshot.Assets.Gui.Skins).Assembly.GetType("Wyrmshot.Assets.Gui.GuiArt")!.GetField("s_cache", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)!;
            var sizes = new List<(string, long)>();
            // IsValueCreated is tested first because reading Value on an unmade entry would make
            // the picture and add to the memory being measured.
            foreach (System.Collections.DictionaryEntry e in art) if (e.Value is Lazy<byte[]> { IsValueCreated: true } l) sizes.Add(((string)e.Key, l.Value.Length));
            Console.WriteLine("    largest pictures: " + string.Join(", ", sizes.OrderByDescending(x => x.Item2).Take(10).Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.Item1} {x.Item2 >> 10} KB"))));
            foreach (var m in meshes.Concat(collider).Distinct().OrderByDescending(Bytes).Take(8))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {m.Name}: {Bytes(m) >> 10} KB, {m.vertices.Length} vertices{(collider.Contains(m) ? ", collider" : "")}"));
            // WYRMSHOT_AHEAD=LOOK: that look's map made ahead on a settled heap, and the heap's peak while it is made
            if (Environment.GetEnvironmentVariable("WYRMSHOT_AHEAD") is { Length: > 0 } look)
            {
                var asm = typeof(Wyrmshot.Assets.Gui.Skins).Assembly;
                Thread.Sleep(4000); // what the scene's load started on the spare cores is done
                GC.Collect(2, GCCollectionMode.Aggressive, true, true);
                long before = GC.GetTotalMemory(true), peak = before, peakCommitted = GC.GetGCMemoryInfo().TotalCommittedBytes;
                var wl = asm.GetType("Wyrmshot.Assets.WorldGen.WorldLibrary")!;
                // Prebuild must leave a Task under this look's key in s_prebuilt, since the lookup
                // below casts what it finds there and waits for it.
                wl.GetMethod("Prebuild", [typeof(string)])!.Invoke(null, [look]);
                var pre = (System.Collections.IDictionary)wl.GetField("s_prebuilt", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)!;
                var task = (Task)pre[look]!;
                var sw = System.Diagnostics.Stopwatch.StartNew();
                // Polls about once a millisecond, so the peaks are the highest values sampled and
                // a shorter spike can slip between two reads.
                while (!task.IsCompleted) { peak = Math.Max(peak, GC.GetTotalMemory(false)); peakCommitted = Math.Max(peakCommitted, GC.GetGCMemoryInfo().TotalCommittedBytes); Thread.Sleep(1); }
                double ms = sw.Elapsed.TotalMilliseconds;
                GC.Collect(2, GCCollectionMode.Aggressive, true, true);
                Console.WriteLine($"making {look} ahead: {ms:0} ms, heap {before >> 20} MB before, peak {peak >> 20} MB (committed {peakCommitted >> 20}), {GC.GetTotalMemory(true) >> 20} MB after with the map held");
            }
        }
    }

    /// <summary>
    /// Reads a private static number from the assembly that holds Skins; Convert accepts an int or
    /// a long field alike.
    /// </summary>
    static long Static(string type, string field) =>
        Convert.ToInt64(typeof(Wyrmshot.Assets.Gui.Skins).Assembly.GetType(type)!.GetField(field, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null), CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds four bytes a sample over the sounds already made, leaving unmade ones untouched for the
    /// same reason as the pictures.
    /// </summary>
    static long SoundBytes()
    {
        var cache = (System.Collections.IDictionary)typeof(Wyrmshot.Assets.Sounds.SoundLibrary).GetField("Cache", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)!;
        long n = 0;
        foreach (System.Collections.DictionaryEntry e in cache)
            if (e.Value is Lazy<Wyrmshot.Assets.Sounds.SoundData> { IsValueCreated: true } l) n += l.Value.Samples.Length * 4L;
        return n;
    }

    /// <summary>
    /// Three floats each for position and normal, two for uv, four for colour and one int per
    /// triangle index: 1,000 vertices with all of these and 1,500 indices make 54,000 bytes. Array
    /// headers are left out.
    /// </summary>
    static long Bytes(Mesh m) => m.vertices.Length * 12L + m.normals.Length * 12L + m.uv.Length * 8L + m.colors.Length * 16L + m.triangles.Length * 4L;
}
