using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wyrmshot.Engine;

/// <summary>One way of drawing a <see cref="LodGroup"/>: a mesh and its material, used up to a view distance.</summary>
public sealed class LodLevel
{
    public Mesh? mesh;
    public Material? material;
    /// <summary>Used while the view distance (see <see cref="LodGroup.ViewDistance"/>) is below this; the first level
    /// that fits is drawn, and past the last one nothing is.</summary>
    public float maxDistance = float.PositiveInfinity;
}

/// <summary>
/// Something drawn in several levels of detail (a stretch of scenery as whole trees near, as flat pictures of them
/// far off): each camera draws the one level its view distance asks for. Distance counts from the camera to the
/// nearest point of the first level's bounds and shrinks with a narrower view (a scope brings detail back). A level
/// holds until the distance is past its bounds by <see cref="hysteresis"/> of them, so a view that hardly moves never
/// flickers between two levels; a camera drawn on request (a minimap's picture) always takes the first level.
/// </summary>
public sealed class LodGroup : Behaviour
{
    /// <summary>The view the distances are given for: 60 degrees high.</summary>
    public const float ReferenceFieldOfView = 60f;

    public LodLevel[] levels = Array.Empty<LodLevel>();
    /// <summary>How far past a switch distance (as a fraction of it) the view must go before the level changes back.</summary>
    public float hysteresis = 0.1f;
    /// <summary>As <see cref="MeshRenderer.isStatic"/>: never moves or changes once its scene is built.</summary>
    public bool isStatic = true;
    public int layerMask = 1;

    /// <summary>A distance seen through a field of view, as the distance that looks the same size through the reference view.</summary>
    public static float ViewDistance(float distance, float fieldOfView)
    {
        float t = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathx.Deg2Rad);
        return distance * t / MathF.Tan(ReferenceFieldOfView * 0.5f * Mathx.Deg2Rad);
    }

    /// <summary>The level to draw at a view distance, given the one drawn before (−1: none yet or nothing); −1 past the last level.</summary>
    public int Choose(float viewDistance, int current)
    {
        var l = levels;
        if ((uint)current < (uint)l.Length)
        {
            float low = current == 0 ? float.NegativeInfinity : l[current - 1].maxDistance * (1f - hysteresis);
            float high = l[current].maxDistance * (1f + hysteresis);
            if (viewDistance >= low && viewDistance < high) return current;
        }
        for (int i = 0; i < l.Length; i++)
            if (viewDistance < l[i].maxDistance) return i;
        return -1;
    }
}

/// <summary>
/// A lighter mesh to draw instead of a whole one by a camera near one point: the whole mesh without the triangles
/// whose backs every eye within <see cref="Reach"/> of <see cref="Eye"/> sees (a one-sided mesh never draws those from
/// there, so the picture is the same). A camera farther off, and a picture kept for a minimap, draw the whole mesh.
/// </summary>
public sealed class NearView
{
    public Mesh Mesh { get; }
    public Vector3 Eye { get; }
    public float Reach { get; }

    NearView(Mesh mesh, Vector3 eye, float reach) { Mesh = mesh; Eye = eye; Reach = reach; }

    static readonly ConditionalWeakTable<Mesh, NearView> s_views = new();

    /// <summary>Gives <paramref name="whole"/> its lighter mesh for cameras within <paramref name="reach"/> of <paramref name="eye"/>.</summary>
    public static void Set(Mesh whole, Mesh near, Vector3 eye, float reach) => s_views.AddOrUpdate(whole, new NearView(near, eye, reach));

    /// <summary>The lighter mesh of a whole one, if it has one.</summary>
    public static NearView? Of(Mesh whole) => s_views.TryGetValue(whole, out var v) ? v : null;

    /// <summary>Whether a camera at <paramref name="camera"/> draws the lighter mesh (never for a kept picture).</summary>
    public bool DrawnFrom(Vector3 camera, bool keptPicture) => !keptPicture && Vector3.DistanceSquared(camera, Eye) < Reach * Reach;
}
