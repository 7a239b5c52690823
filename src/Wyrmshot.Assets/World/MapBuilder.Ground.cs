using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>The ground of a map: one mesh per chunk, coarser far from the stand, with skirts along the outer edge.</summary>
sealed partial class MapBuilder
{
    public void BuildTerrain(Transform parent, MapMeshes m)
    {
        for (int cz = 0; cz < Chunks; cz++)
            for (int cx = 0; cx < Chunks; cx++)
                Renderer(Child($"Chunk {cx} {cz}", parent), m.Terrain[cz * Chunks + cx], _mats.Terrain);
    }

    Mesh TerrainChunk(int cx, int cz)
    {
        bool fine = ChunkIsFine(cx, cz);
        int step = fine ? 1 : 2;
        int n = CellsPerChunk / step;
        int sx = cx * CellsPerChunk, sz = cz * CellsPerChunk;
        // a fine chunk next to a coarse one pins its in-between edge heights to the coarse edge (no cracks)
        bool stitchW = fine && cx > 0 && !ChunkIsFine(cx - 1, cz);
        bool stitchE = fine && cx < Chunks - 1 && !ChunkIsFine(cx + 1, cz);
        bool stitchS = fine && cz > 0 && !ChunkIsFine(cx, cz - 1);
        bool stitchN = fine && cz < Chunks - 1 && !ChunkIsFine(cx, cz + 1);

        var b = new MeshBuilder();
        var index = new int[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                int ix = sx + i * step, iz = sz + j * step;
                var p = _map.SamplePosition(ix, iz);
                float h = _map[ix, iz];
                bool oddI = (i & 1) == 1, oddJ = (j & 1) == 1;
                if (((i == 0 && stitchW) || (i == n && stitchE)) && oddJ) h = 0.5f * (_map[ix, iz - 1] + _map[ix, iz + 1]);
                if (((j == 0 && stitchS) || (j == n && stitchN)) && oddI) h = 0.5f * (_map[ix - 1, iz] + _map[ix + 1, iz]);
                var normal = _map.SampleNormal(ix, iz);
                var col = _painter.ColorAt(p.X, p.Y, h, normal, _concavity[iz * _map.Resolution + ix], _d.SnowLine);
                index[j * (n + 1) + i] = b.Vertex(new Vector3(p.X, h, p.Y), normal, new Vector2(p.X / 9f, p.Y / 9f), col);
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = index[j * (n + 1) + i], bb = index[(j + 1) * (n + 1) + i], c = index[(j + 1) * (n + 1) + i + 1], dd = index[j * (n + 1) + i + 1];
                // split along the diagonal from the low-x, low-z corner: the same triangles the terrain collider
                // stands bodies and rays on
                b.Triangle(a, bb, c); b.Triangle(a, c, dd);
            }
        // skirts along the map's outer edge hide the seam with the land beyond
        if (cx == 0) Skirt(b, index, n, (i) => i * (n + 1), new Vector3(-1, 0, 0));
        if (cx == Chunks - 1) Skirt(b, index, n, (i) => i * (n + 1) + n, new Vector3(1, 0, 0));
        if (cz == 0) Skirt(b, index, n, (i) => i, new Vector3(0, 0, -1));
        if (cz == Chunks - 1) Skirt(b, index, n, (i) => n * (n + 1) + i, new Vector3(0, 0, 1));
        return b.ToMesh($"world.{_d.Name}.ground {cx} {cz}");
    }

    static void Skirt(MeshBuilder b, int[] index, int n, Func<int, int> edge, Vector3 outward)
    {
        for (int i = 0; i < n; i++)
        {
            int a = index[edge(i)], c = index[edge(i + 1)];
            var pa = b.Vertices[a]; var pc = b.Vertices[c];
            int a2 = b.Vertex(pa - new Vector3(0, 30, 0), outward, b.Uvs[a], b.Colors[a]);
            int c2 = b.Vertex(pc - new Vector3(0, 30, 0), outward, b.Uvs[c], b.Colors[c]);
            int top0 = b.Vertex(pa, outward, b.Uvs[a], b.Colors[a]);
            int top1 = b.Vertex(pc, outward, b.Uvs[c], b.Colors[c]);
            var f = Vector3.Cross(pc - pa, (pa - new Vector3(0, 30, 0)) - pa);
            if (Vector3.Dot(f, outward) > 0) { b.Triangle(top0, top1, a2); b.Triangle(top1, c2, a2); }
            else { b.Triangle(top0, a2, top1); b.Triangle(top1, a2, c2); }
        }
    }
}
