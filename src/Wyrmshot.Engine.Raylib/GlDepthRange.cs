using System.Runtime.InteropServices;

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// OpenGL's depth range (where the view's near and far planes land in the depth buffer), which Raylib does not
/// expose: cameras drawn one over another (the rifle over the world) each take a slice of the buffer instead of
/// clearing it between them.
/// </summary>
internal static unsafe class GlDepthRange
{
    static delegate* unmanaged<double, double, void> s_set;
    static bool s_looked;

    /// <summary>Whether the driver's call was found (looked up once, with the window's context current).</summary>
    public static bool Available
    {
        get
        {
            if (!s_looked)
            {
                s_looked = true;
                s_set = (delegate* unmanaged<double, double, void>)GlLibraries.Find("glDepthRange");
            }
            return s_set != null;
        }
    }

    /// <summary>Maps the view's near plane to <paramref name="near"/> and its far plane to <paramref name="far"/> (0..1).</summary>
    public static void Set(double near, double far)
    {
        if (Available) s_set(near, far);
    }
}
