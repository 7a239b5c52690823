using System.Runtime.InteropServices;

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// Asks the X server for a connection before Raylib does: Raylib crashes the process when its window library
/// cannot reach the display, so an unreachable display must be found first.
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
            var close = (delegate* unmanaged<IntPtr, int>)closePtr;
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                var name = Environment.GetEnvironmentVariable("DISPLAY");
                reason = string.IsNullOrEmpty(name) ? "no X display is set (DISPLAY is empty)" : $"cannot open the X display \"{name}\"";
                return false;
            }
            close(display);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
