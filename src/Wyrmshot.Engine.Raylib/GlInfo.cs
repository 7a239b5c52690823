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
            foreach (var lib in GlLibraries.Names())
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

    /// <summary>Draws the 3D views send between flushes: 25 on a software renderer (its threads then fill pixels while
    /// the rest is sent; measured 8 to 31 % off every scene's frame), none on a graphics card. A whole number
    /// in <paramref name="setting"/> (WYRMSHOT_FLUSH_EVERY; 0 for none) overrides it.</summary>
    public static int FlushEvery(string renderer, string? setting)
    {
        if (setting != null)
        {
            if (int.TryParse(setting, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return n;
            Log.WarnOnce("flush-every", $"WYRMSHOT_FLUSH_EVERY: \"{setting}\" is not a whole number of draws; the renderer's own cadence is used");
        }
        return IsSoftware(renderer) ? 25 : 0;
    }

    /// <summary>Whether the window asks for multisampling, given the choice and the renderer it found.</summary>
    public static bool WantsMsaa(AntiAliasing choice, string renderer) => choice switch
    {
        AntiAliasing.Msaa => true,
        AntiAliasing.Off => false,
        _ => !IsSoftware(renderer),
    };
}
