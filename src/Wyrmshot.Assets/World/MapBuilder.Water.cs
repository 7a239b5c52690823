using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>
/// The water of a map: the surface over the low ground, in square pieces as large as its colour (from the depth
/// under it) allows, and the wet areas under it.
/// </summary>
sealed partial class MapBuilder
{
    /// <summary>The surface is cut into this many blocks each way, so the view leaves out the blocks it does not see.</summary>
    const int WaterBlocks = 4;

    public GameObject? BuildWater(Transform parent, MapMeshes m)
    {
        if (m.Water.Count == 0) return null;
        var go = Child("Water", parent);
        go.tag = "Water";
        for (int k = 0; k < m.Water.Count; k++) Renderer(Child($"Water {k}", go.transform), m.Water[k], _mats.Water);
        return go;
    }

    List<Mesh> WaterMeshes(out List<(Vector2 Min, Vector2 Max)> wetAreas)
    {
        wetAreas = new List<(Vector2 Min, Vector2 Max)>();
        var meshes = new List<Mesh>();
        if (!_plan.HasWater) return meshes;
        const float Cell = 8f;
        float extent = TerrainShaper.HalfSize + 200f;
        int n = (int)(2 * extent / Cell);
        float level = _d.WaterLevel;

        var ground = new float[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
                ground[j * (n + 1) + i] = GroundAt(-extent + i * Cell, -extent + j * Cell);

        // the colour of every grid point: deeper water darker, the shallows fading out so the shore line stays soft
        var pal = _d.Colors;
        var colour = new Color[(n + 1) * (n + 1)];
        for (int k = 0; k < colour.Length; k++)
        {
            float depth = level - ground[k];
            var c = Color.Lerp(pal.WaterShallow, pal.WaterDeep, Smooth.Step(0f, 3.5f, depth));
            c.a = Smooth.Lerp(0.22f, pal.WaterDeep.a, Smooth.Step(-0.4f, 2.5f, depth));
            colour[k] = c;
        }
        var wet = new bool[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float m = MathF.Min(MathF.Min(ground[j * (n + 1) + i], ground[j * (n + 1) + i + 1]), MathF.Min(ground[(j + 1) * (n + 1) + i], ground[(j + 1) * (n + 1) + i + 1]));
                float centre = GroundAt(-extent + (i + 0.5f) * Cell, -extent + (j + 0.5f) * Cell);
                wet[j * n + i] = MathF.Min(m, centre) <= level + 0.1f;
            }

        // square pieces of wet cells, as large as the colour across them stays what their corners give
        var pieces = new List<(int I, int J, int Size)>();
        int top = 1;
        while (top < n) top *= 2;
        Pieces(0, 0, top);
        void Pieces(int i, int j, int size)
        {
            if (i >= n || j >= n) return;
            if (size > 1 && (i + size > n || j + size > n || !Flat(i, j, size)))
            {
                int half = size / 2;
                Pieces(i, j, half); Pieces(i + half, j, half); Pieces(i, j + half, half); Pieces(i + half, j + half, half);
                return;
            }
            if (size > 1 || wet[j * n + i]) pieces.Add((i, j, size));
        }
        bool Flat(int i, int j, int size)
        {
            for (int y = j; y < j + size; y++)
                for (int x = i; x < i + size; x++)
                    if (!wet[y * n + x]) return false;
            Color C(int x, int y) => colour[y * (n + 1) + x];
            var (c00, c10, c01, c11) = (C(i, j), C(i + size, j), C(i, j + size), C(i + size, j + size));
            for (int y = j; y <= j + size; y++)
                for (int x = i; x <= i + size; x++)
                {
                    float u = (x - i) / (float)size, v = (y - j) / (float)size;
                    var want = Color.Lerp(Color.Lerp(c00, c10, u), Color.Lerp(c01, c11, u), v);
                    var got = C(x, y);
                    if (MathF.Abs(want.r - got.r) > WaterColourStray || MathF.Abs(want.g - got.g) > WaterColourStray
                        || MathF.Abs(want.b - got.b) > WaterColourStray || MathF.Abs(want.a - got.a) > WaterColourStray) return false;
                }
            return true;
        }

        var blocks = new MeshBuilder[WaterBlocks * WaterBlocks];
        var indexes = new Dictionary<int, int>[blocks.Length];
        for (int k = 0; k < blocks.Length; k++) { blocks[k] = new MeshBuilder(); indexes[k] = new Dictionary<int, int>(); }
        MeshBuilder b = blocks[0];
        var index = indexes[0];
        int V(int i, int j)
        {
            int key = j * (n + 1) + i;
            if (index.TryGetValue(key, out int v)) return v;
            float x = -extent + i * Cell, z = -extent + j * Cell;
            v = b.Vertex(new Vector3(x, level, z), Vector3.UnitY, new Vector2(x / 26f, z / 26f), colour[key]);
            index[key] = v;
            return v;
        }
        // every piece's corners, and on the edge of each piece the corners of the smaller pieces beside it, so
        // neighbours meet at the same points (no cracks)
        var corner = new bool[(n + 1) * (n + 1)];
        foreach (var (i, j, size) in pieces)
            foreach (var (x, y) in new[] { (i, j), (i + size, j), (i, j + size), (i + size, j + size) }) corner[y * (n + 1) + x] = true;
        var ring = new List<(int X, int Y)>();
        foreach (var (i, j, size) in pieces)
        {
            // each piece goes to the block its first corner lies in
            int block = Math.Min(j * WaterBlocks / n, WaterBlocks - 1) * WaterBlocks + Math.Min(i * WaterBlocks / n, WaterBlocks - 1);
            b = blocks[block]; index = indexes[block];
            ring.Clear();
            for (int x = i; x < i + size; x++) if (corner[j * (n + 1) + x]) ring.Add((x, j));
            for (int y = j; y < j + size; y++) if (corner[y * (n + 1) + i + size]) ring.Add((i + size, y));
            for (int x = i + size; x > i; x--) if (corner[(j + size) * (n + 1) + x]) ring.Add((x, j + size));
            for (int y = j + size; y > j; y--) if (corner[y * (n + 1) + i]) ring.Add((i, y));
            int a = V(i, j), bb = V(i, j + size), c = V(i + size, j + size), dd = V(i + size, j);
            if (ring.Count == 4) { b.Triangle(a, bb, c); b.Triangle(a, c, dd); continue; }
            // a fan from the middle, turned as the cells are
            float mx = -extent + (i + 0.5f * size) * Cell, mz = -extent + (j + 0.5f * size) * Cell;
            var mc = Color.Lerp(Color.Lerp(colour[j * (n + 1) + i], colour[j * (n + 1) + i + size], 0.5f), Color.Lerp(colour[(j + size) * (n + 1) + i], colour[(j + size) * (n + 1) + i + size], 0.5f), 0.5f);
            int mid = b.Vertex(new Vector3(mx, level, mz), Vector3.UnitY, new Vector2(mx / 26f, mz / 26f), mc);
            for (int k = 0; k < ring.Count; k++) b.Triangle(mid, V(ring[(k + 1) % ring.Count].X, ring[(k + 1) % ring.Count].Y), V(ring[k].X, ring[k].Y));
        }
        for (int k = 0; k < blocks.Length; k++)
            if (!blocks[k].IsEmpty) meshes.Add(blocks[k].ToMesh($"world.{_d.Name}.water {k % WaterBlocks} {k / WaterBlocks}"));
        if (meshes.Count > 0) wetAreas = WetAreas();
        return meshes;
    }

    /// <summary>How far (one channel, 0-1) the water's colour may stray inside a piece from what its corners give.</summary>
    const float WaterColourStray = 0.05f;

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
