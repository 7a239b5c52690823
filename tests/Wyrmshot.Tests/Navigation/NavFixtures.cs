using System.Numerics;
using Wyrmshot.Engine.Navigation;

namespace Wyrmshot.Tests.Navigation;

/// <summary>Small levels for the navigation tests.</summary>
internal static class NavFixtures
{
    public static float Flat(float x, float z) => 0f;

    /// <summary>A flat 40 x 40 field from (0, 0), half-unit cells, walkers of radius 0.5.</summary>
    public static NavGrid Field(params NavObstacle[] obstacles) =>
        NavGrid.Bake(Flat, Vector2.Zero, new Vector2(40f, 40f), 0.5f, 40f, obstacles, 0.5f);

    /// <summary>A wall across the field at z = 20, from x = 4 to x = 36, 1 unit thick.</summary>
    public static readonly NavObstacle Wall = new(new Vector3(20f, 1f, 20f), new Vector3(16f, 1f, 0.5f), 0f);

    /// <summary>Ground distance from p to the box's footprint (0 inside).</summary>
    public static float DistanceToFootprint(Vector3 p, NavObstacle o)
    {
        float r = o.YawDegrees * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(r), -MathF.Sin(r));
        var az = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var d = new Vector2(p.X - o.Center.X, p.Z - o.Center.Z);
        float lx = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, ax)) - o.HalfExtents.X);
        float lz = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, az)) - o.HalfExtents.Z);
        return MathF.Max(0f, MathF.Sqrt(lx * lx + lz * lz) - o.Radius);
    }

    /// <summary>Points every 5 cm along the polyline.</summary>
    public static IEnumerable<Vector3> Along(IReadOnlyList<Vector3> path)
    {
        for (int i = 0; i + 1 < path.Count; i++)
        {
            float len = Vector3.Distance(path[i], path[i + 1]);
            int n = Math.Max(1, (int)(len / 0.05f));
            for (int k = 0; k <= n; k++) yield return Vector3.Lerp(path[i], path[i + 1], k / (float)n);
        }
    }

    public static float Length(IReadOnlyList<Vector3> path)
    {
        float sum = 0f;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            float dx = path[i + 1].X - path[i].X, dz = path[i + 1].Z - path[i].Z;
            sum += MathF.Sqrt(dx * dx + dz * dz);
        }
        return sum;
    }

    /// <summary>Ground distance, ignoring height.</summary>
    public static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
