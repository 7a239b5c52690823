using System.Runtime.InteropServices;

namespace Wyrmshot.Engine;

/// <summary>
/// Full collections in a window, kept apart from the work that makes garbage on the spare cores. A scene load is
/// collected the frame after it; a map made ahead for the next scene waits until the scene has settled (that
/// collection made and, half a second on, the first frames' uploads done and the card's copies of what went freed),
/// so the two heaps of garbage are never held at once, and asks for one more collection when it is done, as its
/// garbage would otherwise stay committed for the rest of the level. Headless, nothing collects and nothing waits.
/// </summary>
public static class Housekeeping
{
    static int s_collectionWanted;
    static int s_loadCollections;
    static readonly object s_gate = new();

    /// <summary>Set by a window that collects after each scene load.</summary>
    public static bool CollectsAfterLoads { get; set; }

    /// <summary>Asks for a full collection between the next two frames (any thread).</summary>
    public static void AskForCollection() => Interlocked.Exchange(ref s_collectionWanted, 1);

    /// <summary>True once after <see cref="AskForCollection"/>: the caller makes the collection.</summary>
    public static bool TakeCollectionRequest() => Interlocked.Exchange(ref s_collectionWanted, 0) == 1;

    /// <summary>How many load collections have been made (a mark to wait from).</summary>
    public static int LoadCollections { get { lock (s_gate) return s_loadCollections; } }

    /// <summary>The window made the collection that follows a scene load, and the scene has settled after it.</summary>
    public static void NoteLoadCollected()
    {
        lock (s_gate) { s_loadCollections++; Monitor.PulseAll(s_gate); }
    }

    /// <summary>Waits (on a spare core) until a load collection after <paramref name="mark"/>, at most <paramref name="timeout"/>; at once when nothing collects.</summary>
    public static void WaitForLoadCollection(int mark, TimeSpan timeout)
    {
        if (!CollectsAfterLoads) return;
        var until = DateTime.UtcNow + timeout;
        lock (s_gate)
            while (s_loadCollections <= mark)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(s_gate, left)) return;
            }
    }

    /// <summary>
    /// Gives the native heap's free pages back to the system (the C library keeps what the graphics driver freed:
    /// its copies of pictures and meshes that went, and the scratch memory of compiling its shaders). Linux with
    /// glibc only; elsewhere, and when the call is missing, nothing happens.
    /// </summary>
    /// <returns>true when some memory was given back</returns>
    public static bool TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux() || s_noTrim) return false;
        try { return MallocTrim(0) != 0; }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { s_noTrim = true; return false; }
    }

    static bool s_noTrim;


    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);
}
