using System.Runtime.InteropServices;

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// OpenGL's flush, which Raylib does not expose: it hands the driver what was sent so far. A software renderer only
/// starts filling pixels at a flush, on its own threads, while the game's thread goes on sending the rest of the
/// frame; without one, the two take turns and the frame is the sum of both.
/// </summary>
internal static unsafe class GlFlush
{
    static delegate* unmanaged<void> s_flush;
    static bool s_looked;

    /// <summary>Whether the driver's call was found (looked up once, with the window's context current).</summary>
    public static bool Available
    {
        get
        {
            if (!s_looked)
            {
                s_looked = true;
                s_flush = (delegate* unmanaged<void>)GlLibraries.Find("glFlush");
            }
            return s_flush != null;
        }
    }

    /// <summary>Sends Raylib's pending batch, then flushes.</summary>
    public static void Now()
    {
        if (!Available) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        s_flush();
    }
}

/// <summary>Where the OpenGL entry points Raylib does not expose are looked up.</summary>
internal static class GlLibraries
{
    /// <summary>The entry point named, from the first OpenGL library that has it, or zero.</summary>
    public static IntPtr Find(string name)
    {
        try
        {
            foreach (var lib in Names())
                if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn)) return fn;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { }
        return IntPtr.Zero;
    }

    public static IEnumerable<string> Names()
    {
        if (OperatingSystem.IsWindows()) yield return "opengl32.dll";
        else if (OperatingSystem.IsMacOS()) yield return "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        else { yield return "libGL.so.1"; yield return "libGL.so"; yield return "libOpenGL.so.0"; }
    }
}
