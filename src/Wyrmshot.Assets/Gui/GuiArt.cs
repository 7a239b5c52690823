using System.Collections.Concurrent;
using System.IO.Compression;
using Wyrmshot.Assets.Gui.Art;

namespace Wyrmshot.Assets.Gui;

/// <summary>
/// The painted pictures of the interface as RGBA bytes, made on first use and kept while they fit the cache's budget.
/// Worlds get textures over the shared bytes that copy them before writing, so nothing a world does to a texture
/// reaches another.
/// </summary>
internal static class GuiArt
{
    static readonly ConcurrentDictionary<string, Lazy<byte[]>> s_cache = new(StringComparer.Ordinal);

    public static bool Has(string name) => Pictures.All.ContainsKey(name);

    public static (int W, int H) Size(string name)
    {
        var r = Pictures.All[name];
        return (r.W, r.H);
    }

    /// <summary>The picture's bytes (shared: callers must not write to them).</summary>
    public static byte[] Bytes(string name)
    {
        if (!Pictures.All.TryGetValue(name, out var r)) throw new ArgumentException($"There is no GUI picture called \"{name}\".", nameof(name));
        var lazy = s_cache.GetOrAdd(name, _ => new Lazy<byte[]>(() =>
        {
            // let go a moment ago and still being packed: the same bytes come back
            var made = s_packing.TryGetValue(name, out var leaving) ? leaving
                : s_packed.TryGetValue(name, out var packed) ? Unpack(packed, r.W * r.H * 4) : Check(r, r.Make(Bytes));
            Interlocked.Add(ref s_bytes, made.Length);
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication));
        var bytes = lazy.Value;
        s_used[name] = Interlocked.Increment(ref s_clock);
        if (Interlocked.Read(ref s_bytes) > Budget) Trim(name);
        return bytes;
    }

    /// <summary>
    /// Most bytes of pictures the cache keeps. Beyond it, the pictures used longest ago are let go: a texture that
    /// read one keeps its bytes (or the card has its copy, see <c>Texture2D.ReleasePixelData</c>), and one asked for
    /// again is unpacked from its packed copy (see <see cref="s_packed"/>), not painted again.
    /// </summary>
    public const long Budget = 8L * 1024 * 1024;

    /// <summary>
    /// The pictures let go, packed (deflated, on a spare core): a tenth of their size or less, and unpacked in a few
    /// milliseconds when a screen shows them again, where painting takes tens to hundreds.
    /// </summary>
    static readonly ConcurrentDictionary<string, byte[]> s_packed = new(StringComparer.Ordinal);

    static void Pack(string name, byte[] bytes)
    {
        if (s_packed.ContainsKey(name) || !s_packing.TryAdd(name, bytes)) return;
        Task.Run(() =>
        {
            try { PackNow(name, bytes); }
            finally { s_packing.TryRemove(name, out _); }
        });
    }

    /// <summary>Pictures let go from the cache whose packed copy is being made: asked for meanwhile, they are taken from here.</summary>
    static readonly ConcurrentDictionary<string, byte[]> s_packing = new(StringComparer.Ordinal);

    static void PackNow(string name, byte[] bytes)
    {
        if (s_packed.ContainsKey(name)) return;
        var ms = new MemoryStream(bytes.Length / 8);
        using (var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(bytes);
        s_packed.TryAdd(name, ms.ToArray());
    }

    /// <summary>Pictures smaller than this stay in the cache when a card takes its copy (cheap to keep, often shown again).</summary>
    public const int KeptOnCardBytes = 64 * 1024;

    /// <summary>
    /// A renderer has copied the picture onto the card, which keeps it while it is drawn: on a spare core, the
    /// picture is packed and its bytes let go from the cache, so the process does not hold it twice (on a software
    /// renderer the card's copy is the process's memory too). Uploaded again later, it is unpacked, not painted.
    /// </summary>
    public static void OnCard(string name)
    {
        if (LettingGo(name) is { } letGo) Task.Run(letGo);
    }

    /// <summary>
    /// What a spare core does once a card has copied the picture: lets go of the bytes the card copied, and only
    /// those. By the time it runs, the picture may have been let go and brought back for another texture, and those
    /// bytes are in use. Null when the picture stays (not cached, or small enough to keep).
    /// </summary>
    internal static Action? LettingGo(string name)
    {
        if (!s_cache.TryGetValue(name, out var l) || !l.IsValueCreated || l.Value.Length < KeptOnCardBytes) return null;
        return () => LetGo(name, l);
    }

    /// <summary>Packs the picture if it is not yet, then lets the cache's bytes go (when they are still the ones packed).</summary>
    internal static void LetGo(string name)
    {
        if (s_cache.TryGetValue(name, out var entry)) LetGo(name, entry);
    }

    static void LetGo(string name, Lazy<byte[]> entry)
    {
        if (!entry.IsValueCreated) return;
        PackNow(name, entry.Value);
        if (s_cache.TryRemove(KeyValuePair.Create(name, entry)))
        {
            s_used.TryRemove(name, out _);
            Interlocked.Add(ref s_bytes, -entry.Value.Length);
        }
    }

    /// <summary>Whether the picture's bytes are in the cache now (painted or unpacked, and not let go).</summary>
    public static bool IsCached(string name) => s_cache.TryGetValue(name, out var l) && l.IsValueCreated;

    /// <summary>Whether the picture has a packed copy.</summary>
    public static bool IsPacked(string name) => s_packed.ContainsKey(name);

    static byte[] Unpack(byte[] packed, int length)
    {
        var bytes = new byte[length];
        using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        z.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>How many pictures are kept packed, and their packed bytes.</summary>
    public static (int Count, long Bytes) PackedStats() => (s_packed.Count, s_packed.Values.Sum(b => (long)b.Length));
    static readonly ConcurrentDictionary<string, long> s_used = new(StringComparer.Ordinal);
    static long s_clock, s_bytes;
    static readonly object s_trimLock = new();

    static void Trim(string keep)
    {
        lock (s_trimLock)
        {
            // the dictionary's own ToArray is a snapshot; sorting it live would copy it while other threads add to it
            foreach (var (name, _) in s_used.ToArray().OrderBy(kv => kv.Value))
            {
                if (Interlocked.Read(ref s_bytes) <= Budget) break;
                if (name == keep || !s_cache.TryGetValue(name, out var l) || !l.IsValueCreated) continue;
                if (s_cache.TryRemove(name, out var gone)) { s_used.TryRemove(name, out _); Interlocked.Add(ref s_bytes, -gone.Value.Length); Pack(name, gone.Value); }
            }
        }
    }

    /// <summary>How many pictures are painted and kept, and their bytes.</summary>
    public static (int Count, long Bytes) CacheStats()
    {
        int n = 0; long b = 0;
        foreach (var l in s_cache.Values) if (l.IsValueCreated) { n++; b += l.Value.Length; }
        return (n, b);
    }

    /// <summary>Paints pictures not made yet, several at a time.</summary>
    public static void Prefetch(IEnumerable<string> names, int atOnce = -1)
    {
        var todo = names.Distinct().Where(n => !s_cache.TryGetValue(n, out var l) || !l.IsValueCreated).ToArray();
        if (todo.Length > 1) Parallel.ForEach(todo, Engine.BackgroundWork.Loops(atOnce), n => Bytes(n));
        else foreach (var n in todo) Bytes(n);
    }

    // ---------------------------------------------------------------- pictures fitted to the screen's shape
    /// <summary>The screen shape the pictures are painted for (16:9).</summary>
    public const float DesignAspect = 16f / 9f;

    static readonly ConcurrentDictionary<(string, int), Lazy<(int W, int H, byte[] Bytes)>> s_fitted = new();

    /// <summary>
    /// True for a picture that the screens draw into a rectangle sized by both the screen's width and its height
    /// (0.33 W × 0.2 H and the like) and that nothing is laid over: on a screen of another shape than 16:9 such a
    /// rectangle has another shape too, and the picture is shown in it at its own proportions rather than
    /// stretched. Panels, bars and backgrounds, which the screens lay buttons and text over at fixed places, and
    /// pictures whose rectangles follow the height alone (the level timers' buttons, the round pause button), keep
    /// filling their rectangles.
    /// </summary>
    public static bool KeepsProportions(string name)
    {
        if (name.EndsWith(".hover", StringComparison.Ordinal)) name = name[..^6];
        else if (name.EndsWith(".active", StringComparison.Ordinal)) name = name[..^7];
        if (name.StartsWith("tex.button.", StringComparison.Ordinal))
            return name.EndsWith(".t", StringComparison.Ordinal) || name.EndsWith(".m", StringComparison.Ordinal) || name.EndsWith(".w", StringComparison.Ordinal)
                || name.EndsWith(".ml", StringComparison.Ordinal)
                || name.EndsWith(".xw", StringComparison.Ordinal) || name.StartsWith("tex.button.hunt.", StringComparison.Ordinal)
                || name is "tex.button.help.round" or "tex.button.music.on.round" or "tex.button.music.off.round" or "tex.button.play.round";
        if (name.StartsWith("tex.card.", StringComparison.Ordinal) || name.StartsWith("tex.objective.text", StringComparison.Ordinal)) return true;
        if (name.StartsWith("tex.hunt.", StringComparison.Ordinal)) return !name.StartsWith("tex.hunt.map", StringComparison.Ordinal) && name != "tex.hunt.tab.left";
        if (name.StartsWith("tex.mainmenu.dragon", StringComparison.Ordinal)) return true;
        return name is "tex.title.banner" or "tex.menu.heading.rifle" or "tex.menu.heading.level" or "tex.missioncomplete.banner" or "tex.levelfail.banner"
            or "tex.promo" or "tex.help" or "tex.tap_to_continue" or "tex.hud.pause.disc" or "tex.icon.lock"
            or "tex.mainmenu.prev" or "tex.mainmenu.next" or "tex.mainmenu.title" or "tex.mainmenu.level.badge";
    }

    /// <summary>
    /// The picture as it is shown on a screen of the given size: for a picture that keeps its proportions on a
    /// screen that is not 16:9, the picture centred in a larger canvas of the shape its rectangle has there (clear
    /// around it; a full-screen picture carries its edge colours out instead, so no bars show); otherwise the
    /// picture as painted.
    /// </summary>
    public static (int W, int H, byte[] Bytes) ForScreen(string name, float screenW, float screenH)
    {
        var (w, h) = Size(name);
        int key = ShapeKey(name, screenW, screenH);
        if (key == 0) return (w, h, Bytes(name));
        return s_fitted.GetOrAdd((name, key), _ => new Lazy<(int, int, byte[])>(() => Letterbox(Bytes(name), w, h, key / 50f), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Other bytes of the named picture's size (a repainted variant), shown as <see cref="ForScreen"/> shows the picture.</summary>
    public static (int W, int H, byte[] Bytes) ForScreen(string name, byte[] variant, float screenW, float screenH)
    {
        var (w, h) = Size(name);
        int key = ShapeKey(name, screenW, screenH);
        return key == 0 ? (w, h, variant) : Letterbox(variant, w, h, key / 50f);
    }

    /// <summary>True when the picture is shown differently from how it is painted on a screen of this size.</summary>
    public static bool NeedsFitting(string name, float screenW, float screenH) => ShapeKey(name, screenW, screenH) != 0;

    /// <summary>The screen's shape against 16:9 in steps of 2% (0: the picture is shown as painted).</summary>
    static int ShapeKey(string name, float screenW, float screenH)
    {
        if (screenW <= 0 || screenH <= 0 || !KeepsProportions(name)) return 0;
        // within a few percent of 16:9 a stretch does not show
        int key = (int)MathF.Round(screenW / screenH / DesignAspect * 50f);
        return key is 50 or <= 0 ? 0 : key;
    }

    static (int, int, byte[]) Letterbox(byte[] src, int w, int h, float k)
    {
        // a narrower screen makes the rectangle taller for its width, a wider one wider for its height
        int cw = k < 1f ? w : (int)MathF.Round(w * k), ch = k < 1f ? (int)MathF.Round(h / k) : h;
        var dst = new byte[cw * ch * 4];
        int ox = (cw - w) / 2, oy = (ch - h) / 2;
        for (int y = 0; y < h; y++) Buffer.BlockCopy(src, y * w * 4, dst, ((y + oy) * cw + ox) * 4, w * 4);
        // a full-screen picture fades from its edge into the edge's mean colour, so no bars or streaks show
        if (w >= 1280) Extend(src, w, h, dst, cw, ch, ox, oy);
        return (cw, ch, dst);
    }

    static void Extend(byte[] src, int w, int h, byte[] dst, int cw, int ch, int ox, int oy)
    {
        const float fade = 40f;
        float[] Mean(int x0, int y0, int dx, int dy, int n)
        {
            var m = new float[4];
            for (int i = 0; i < n; i++) for (int c = 0; c < 4; c++) m[c] += src[((y0 + dy * i) * w + x0 + dx * i) * 4 + c];
            for (int c = 0; c < 4; c++) m[c] /= n;
            return m;
        }
        float[] top = Mean(0, 0, 1, 0, w), bottom = Mean(0, h - 1, 1, 0, w), left = Mean(0, 0, 0, 1, h), right = Mean(w - 1, 0, 0, 1, h);
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
            {
                int sx = x - ox, sy = y - oy;
                if (sx >= 0 && sx < w && sy >= 0 && sy < h) continue;
                int cx = Math.Clamp(sx, 0, w - 1), cy = Math.Clamp(sy, 0, h - 1);
                float dist = Math.Max(Math.Abs(sx - cx), Math.Abs(sy - cy));
                var mean = sy < 0 ? top : sy >= h ? bottom : sx < 0 ? left : right;
                float t = Math.Min(1f, dist / fade);
                int si = (cy * w + cx) * 4, di = (y * cw + x) * 4;
                for (int c = 0; c < 4; c++) dst[di + c] = (byte)(src[si + c] + (mean[c] - src[si + c]) * t);
            }
    }

    /// <summary>Paints a picture afresh, and the pictures it builds on, bypassing the cache.</summary>
    public static byte[] Fresh(string name)
    {
        var r = Pictures.All[name];
        return Check(r, r.Make(Fresh));
    }

    static byte[] Check(Recipe r, byte[] b)
    {
        if (b.Length != r.W * r.H * 4) throw new InvalidOperationException($"GUI picture \"{r.Name}\" came out {b.Length / 4} pixels, not {r.W}×{r.H}");
        return b;
    }
}
