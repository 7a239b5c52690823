using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>The water of a map: the surface over the low ground and the wet areas under it.</summary>
sealed partial class MapBuilder
{
    public GameObject? BuildWater(Transform parent, MapMeshes m)
    {
        if (m.Water == null) return null;
        var go = Child("Water", parent);
        go.tag = "Water";
        Renderer(go, m.Water, _mats.Water, false);
        return go;
    }

    Mesh? WaterMesh(out List<(Vector2 Min, Vector2 Max)> wetAreas)
    {
        wetAreas = new List<(Vector2 Min, Vector2 Max)>();
        if (!_plan.HasWater) return null;
        const float Cell = 8f;
        float extent = TerrainShaper.HalfSize + 200f;
        int n = (int)(2 * extent / Cell);
        float level = _d.WaterLevel;

        var ground = new float[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
                ground[j * (n + 1) + i] = GroundAt(-extent + i * Cell, -extent + j * Cell);

        var b = new MeshBuilder();
        var index = new Dictionary<int, int>();
        var pal = _d.Colors;
        int V(int i, int j)
        {
            int key = j * (n + 1) + i;
            if (index.TryGetValue(key, out int v)) return v;
            float x = -extent + i * Cell, z = -extent + j * Cell;
            float depth = level - ground[key];
            float t = Smooth.Step(0f, 3.5f, depth);
            var c = Color.Lerp(pal.WaterShallow, pal.WaterDeep, t);
            // the shallows fade out so the shore line stays soft
            c.a = Smooth.Lerp(0.22f, pal.WaterDeep.a, Smooth.Step(-0.4f, 2.5f, depth));
            v = b.Vertex(new Vector3(x, level, z), Vector3.UnitY, new Vector2(x / 26f, z / 26f), c);
            index[key] = v;
            return v;
        }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float m = MathF.Min(MathF.Min(ground[j * (n + 1) + i], ground[j * (n + 1) + i + 1]), MathF.Min(ground[(j + 1) * (n + 1) + i], ground[(j + 1) * (n + 1) + i + 1]));
                float centre = GroundAt(-extent + (i + 0.5f) * Cell, -extent + (j + 0.5f) * Cell);
                if (MathF.Min(m, centre) > level + 0.1f) continue;
                int a = V(i, j), bb = V(i, j + 1), c = V(i + 1, j + 1), dd = V(i + 1, j);
                b.Triangle(a, bb, c); b.Triangle(a, c, dd);
            }
        if (b.IsEmpty) return null;
        wetAreas = WetAreas();
        return b.ToMesh($"world.{_d.Name}.water");
    }

    /// <summary>
    /// Open water within the map as rectangles: runs of 16 m cells whose middle lies under the surface, merged
    /// with the run of the same span in the row before.
    /// </summary>
    List<(Vector2 Min, Vector2 Max)> WetAreas()
    {
        const float Cell = 16f;
        int n = (int)(TerrainShaper.MapSize / Cell);
        var open = new List<(int I0, int I1, int J0, int J1)>();
        var result = new List<(int I0, int I1, int J0, int J1)>();
        for (int j = 0; j < n; j++)
        {
            var runs = new List<(int, int)>();
            int start = -1;
            for (int i = 0; i <= n; i++)
            {
                bool wet = i < n && _map.HeightAt(_map.Origin.X + (i + 0.5f) * Cell, _map.Origin.Y + (j + 0.5f) * Cell) < _d.WaterLevel - 0.2f;
                if (wet && start < 0) start = i;
                if (!wet && start >= 0) { runs.Add((start, i)); start = -1; }
            }
            var next = new List<(int I0, int I1, int J0, int J1)>();
            foreach (var (i0, i1) in runs)
            {
                int k = open.FindIndex(o => o.I0 == i0 && o.I1 == i1);
                if (k >= 0) { var o = open[k]; open.RemoveAt(k); next.Add((i0, i1, o.J0, j + 1)); }
                else next.Add((i0, i1, j, j + 1));
            }
            result.AddRange(open);
            open = next;
        }
        result.AddRange(open);
        return result.Select(r => (new Vector2(_map.Origin.X + r.I0 * Cell, _map.Origin.Y + r.J0 * Cell), new Vector2(_map.Origin.X + r.I1 * Cell, _map.Origin.Y + r.J1 * Cell))).ToList();
    }
}
