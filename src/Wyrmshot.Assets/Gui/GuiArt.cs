using System.Collections.Concurrent;
using Wyrmshot.Assets.Gui.Art;

namespace Wyrmshot.Assets.Gui;

/// <summary>
/// The painted pictures of the interface as RGBA bytes, made on first use and kept for the program run.
/// Worlds get their own copies as textures, so nothing a world does to a texture reaches another.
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
        return s_cache.GetOrAdd(name, _ => new Lazy<byte[]>(() => Check(r, r.Make(Bytes)), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Paints pictures not made yet, several at a time.</summary>
    public static void Prefetch(IEnumerable<string> names)
    {
        var todo = names.Distinct().Where(n => !s_cache.TryGetValue(n, out var l) || !l.IsValueCreated).ToArray();
        if (todo.Length > 1) Parallel.ForEach(todo, n => Bytes(n));
        else foreach (var n in todo) Bytes(n);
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
