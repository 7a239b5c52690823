using System.Runtime.InteropServices;

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// Asks the X server for a connection before Raylib does: Raylib crashes the process when its window library
/// cannot reach the display, so an unreachable display must be found first. The connection stays open until the
/// window is (<see cref="Release"/>): a virtual screen whose last client leaves resets itself, and a window opened
/// during that reset fails to find the display.
/// </summary>
internal static unsafe class X11Check
{
    /// <summary>False with a reason when the X display cannot be opened; true when it can (or when there is no X library to ask).</summary>
    public static bool CanOpenDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true; // nothing to ask: let the window library try
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var openPtr) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var closePtr)) return true;
            var open = (delegate* unmanaged<IntPtr, IntPtr>)openPtr;
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                var name = Environment.GetEnvironmentVariable("DISPLAY");
                reason = string.IsNullOrEmpty(name) ? "no X display is set (DISPLAY is empty)" : $"cannot open the X display \"{name}\"";
                return false;
            }
            s_probe = (lib, display, closePtr);
            lib = IntPtr.Zero; // freed with the connection
            return true;
        }
        finally { if (lib != IntPtr.Zero) NativeLibrary.Free(lib); }
    }

    static (IntPtr Lib, IntPtr Display, IntPtr Close)? s_probe;

    /// <summary>Closes the probe's connection (once the window has its own, or opening it failed).</summary>
    public static void Release()
    {
        if (s_probe is not { } p) return;
        s_probe = null;
        ((delegate* unmanaged<IntPtr, int>)p.Close)(p.Display);
        NativeLibrary.Free(p.Lib);
    }
}
