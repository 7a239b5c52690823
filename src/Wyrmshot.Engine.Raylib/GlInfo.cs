using System.Runtime.InteropServices;

namespace Wyrmshot.Engine.Raylib;

/// <summary>How the window smooths the edges of the 3D picture.</summary>
public enum AntiAliasing
{
    /// <summary>4× multisampling on a graphics card; none on a software renderer, where it triples the rasteriser's work.</summary>
    Auto,
    /// <summary>4× multisampling whatever draws.</summary>
    Msaa,
    /// <summary>No smoothing.</summary>
    Off,
}

/// <summary>What the OpenGL driver says about itself, read once the window's context is current.</summary>
internal static class GlInfo
{
    const uint GlRenderer = 0x1F01;
    delegate IntPtr GetStringFn(uint name);

    /// <summary>The driver's renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)", a card's name), or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        try
        {
            foreach (var lib in LibraryNames())
            {
                if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
                if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) continue;
                var getString = Marshal.GetDelegateForFunctionPointer<GetStringFn>(fn);
                var p = getString(GlRenderer);
                if (p != IntPtr.Zero) return Marshal.PtrToStringAnsi(p) ?? "";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException) { }
        return "";
    }

    /// <summary>Mesa's software rasterisers draw on the processor.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the window asks for multisampling, given the choice and the renderer it found.</summary>
    public static bool WantsMsaa(AntiAliasing choice, string renderer) => choice switch
    {
        AntiAliasing.Msaa => true,
        AntiAliasing.Off => false,
        _ => !IsSoftware(renderer),
    };

    static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows()) yield return "opengl32.dll";
        else if (OperatingSystem.IsMacOS()) yield return "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        else { yield return "libGL.so.1"; yield return "libGL.so"; yield return "libOpenGL.so.0"; }
    }
}
