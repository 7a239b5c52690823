using System.Numerics;

namespace Wyrmshot.Engine.Navigation;

/// <summary>
/// Something standing on the ground that walkers go around: an upright box turned by
/// <paramref name="YawDegrees"/> about +Y (a rock, a hut, a tree trunk). Only its footprint on the
/// ground (x, z) matters to the nav grid; <see cref="Radius"/> rounds the footprint off, so a zero-size
/// box with a radius is a round trunk (<see cref="Circle"/>).
/// </summary>
/// <param name="Center">Centre of the box in world space.</param>
/// <param name="HalfExtents">Half sizes along the box's own x, y and z axes (x and z make the footprint).</param>
/// <param name="YawDegrees">Turn about +Y, the same sense as an object's yaw (0 faces +Z, 90 faces +X).</param>
public readonly record struct NavObstacle(Vector3 Center, Vector3 HalfExtents, float YawDegrees)
{
    /// <summary>Extra rounding around the footprint: every ground point closer than this to the box is covered.</summary>
    public float Radius { get; init; }

    /// <summary>A round footprint (tree trunk, post, well) of the given radius.</summary>
    public static NavObstacle Circle(Vector3 center, float radius, float halfHeight = 1f) =>
        new(center, new Vector3(0f, halfHeight, 0f), 0f) { Radius = radius };

    /// <summary>The box's own right axis (its local +x) on the ground.</summary>
    internal Vector2 AxisX
    {
        get
        {
            float r = YawDegrees * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(r), -MathF.Sin(r));
        }
    }

    /// <summary>The box's own forward axis (its local +z) on the ground.</summary>
    internal Vector2 AxisZ
    {
        get
        {
            float r = YawDegrees * (MathF.PI / 180f);
            return new Vector2(MathF.Sin(r), MathF.Cos(r));
        }
    }
}
