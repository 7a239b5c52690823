using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>The materials one map shares between all its chunks.</summary>
sealed class MapMaterials
{
    public required Material Terrain, Scenery, Foliage, Water, Horizon, Clouds;
    public Texture2D? MoonTexture;
    public Material? Stars;

    public static MapMaterials Make(LookDefinition d)
    {
        var m = new MapMaterials
        {
            Terrain = new Material($"world.{d.Name}.terrain") { mainTexture = WorldTextures.GroundDetail(d.Seed) },
            Scenery = new Material($"world.{d.Name}.scenery") { mainTexture = WorldTextures.SceneryDetail(d.Seed) },
            Foliage = new Material($"world.{d.Name}.foliage") { mainTexture = WorldTextures.FoliageAtlas(d.Seed), blend = BlendMode.Cutout },
            Water = new Material($"world.{d.Name}.water") { mainTexture = WorldTextures.WaterRipples(d.Seed), blend = BlendMode.Transparent, doubleSided = true },
            Horizon = new Material($"world.{d.Name}.horizon"),
            Clouds = new Material($"world.{d.Name}.clouds") { mainTexture = WorldTextures.Clouds(d.Seed, d.CloudCover), blend = BlendMode.Transparent, unlit = true, doubleSided = true, color = d.CloudColor },
        };
        m.Foliage.SetVector(WorldLibrary.WaveProperty, WorldLibrary.DefaultWave);
        if (d.Moon) m.MoonTexture = WorldTextures.Moon();
        if (d.Render.stars) m.Stars = new Material($"world.{d.Name}.stars") { mainTexture = WorldTextures.Star(), blend = BlendMode.Additive, unlit = true, doubleSided = true };
        return m;
    }

    public void Register(World world)
    {
        foreach (var mat in new[] { Terrain, Scenery, Foliage, Water, Horizon, Clouds, Stars })
        {
            if (mat == null) continue;
            world.Assets.Add(mat.Name, mat);
            if (mat.mainTexture != null) world.Assets.Add(mat.Name, mat.mainTexture);
        }
        if (MoonTexture != null) world.Assets.Add(MoonTexture.Name, MoonTexture);
    }
}

/// <summary>The meshes of one map, made ahead of its objects (on another thread, maybe before the world asks).</summary>
sealed class MapMeshes
{
    public Mesh[] Terrain = Array.Empty<Mesh>();
    public List<(string Object, Mesh Mesh, bool Foliage)> Scenery = new();
    public Mesh? Water;
    public List<(Vector2 Min, Vector2 Max)> WetAreas = new();
    public Mesh Horizon = null!, Clouds = null!;
    public Mesh? Stars;
    public required MapMaterials Materials;
}

/// <summary>Turns a <see cref="MapPlan"/> into the map's objects: merged meshes per chunk, water, horizon, sky, sun, obstacles.</summary>
sealed class MapBuilder
{
    public const int Chunks = 8;
    const int CellsPerChunk = (TerrainShaper.Resolution - 1) / Chunks;       // 32
    const float ChunkSize = TerrainShaper.MapSize / Chunks;                  // 128 m
    /// <summary>Chunks whose nearest point is further than this from the stand get half the ground detail.</summary>
    const float FineGroundReach = 380f;

    readonly MapPlan _plan;
    readonly LookDefinition _d;
    readonly Heightmap _map;
    readonly GroundPainter _painter;
    readonly float[] _concavity;
    readonly MapMaterials _mats;

    public MapBuilder(MapPlan plan, MapMaterials mats)
    {
        _plan = plan; _d = plan.Def; _map = plan.Map; _mats = mats;
        _painter = new GroundPainter(_d, plan.CoverAt);
        _concavity = Concavity(_map);
    }

    static float[] Concavity(Heightmap map)
    {
        int n = map.Resolution;
        var c = new float[n * n];
        const int R = 3;
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                float avg = (map[ix - R, iz] + map[ix + R, iz] + map[ix, iz - R] + map[ix, iz + R]
                           + map[ix - R, iz - R] + map[ix + R, iz + R] + map[ix - R, iz + R] + map[ix + R, iz - R]) / 8f;
                c[iz * n + ix] = avg - map[ix, iz];
            }
        return c;
    }

    float ConcavityAt(float x, float z)
    {
        int ix = Math.Clamp((int)MathF.Round((x - _map.Origin.X) / _map.CellSize), 0, _map.Resolution - 1);
        int iz = Math.Clamp((int)MathF.Round((z - _map.Origin.Y) / _map.CellSize), 0, _map.Resolution - 1);
        return _concavity[iz * _map.Resolution + ix];
    }

    Color GroundColor(float x, float z) =>
        _painter.ColorAt(x, z, _map.HeightAt(x, z), _map.NormalAt(x, z), ConcavityAt(x, z), _d.SnowLine);

    bool ChunkIsFine(int cx, int cz)
    {
        float x0 = _map.Origin.X + cx * ChunkSize, z0 = _map.Origin.Y + cz * ChunkSize;
        float nx = Math.Clamp(_d.Stand.X, x0, x0 + ChunkSize), nz = Math.Clamp(_d.Stand.Y, z0, z0 + ChunkSize);
        return Vector2.Distance(new Vector2(nx, nz), _d.Stand) < FineGroundReach;
    }

    static void Renderer(GameObject go, Mesh mesh, Material mat, bool shadows)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh; r.material = mat; r.castShadows = shadows;
    }

    static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    // ------------------------------------------------------------------ ground
    /// <summary>
    /// Every mesh of the map, as plain data (no objects, so it may be made on any thread, several parts at a time):
    /// <see cref="Build"/> then puts them into a world.
    /// </summary>
    public MapMeshes MakeMeshes()
    {
        var m = new MapMeshes { Terrain = new Mesh[Chunks * Chunks], Materials = _mats };
        Parallel.Invoke(
            () => Parallel.For(0, m.Terrain.Length, c => m.Terrain[c] = TerrainChunk(c % Chunks, c / Chunks)),
            () => m.Scenery = SceneryMeshes(),
            () => m.Water = WaterMesh(out m.WetAreas),
            () => m.Horizon = HorizonMesh(),
            () => { m.Clouds = CloudsMesh(); m.Stars = StarsMesh(); });
        return m;
    }

    public void BuildTerrain(Transform parent, MapMeshes m)
    {
        for (int cz = 0; cz < Chunks; cz++)
            for (int cx = 0; cx < Chunks; cx++)
                Renderer(Child($"Chunk {cx} {cz}", parent), m.Terrain[cz * Chunks + cx], _mats.Terrain, true);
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

    // ------------------------------------------------------------------ scenery
    public void BuildScenery(Transform sceneryParent, MapMeshes m)
    {
        foreach (var (name, mesh, isFoliage) in m.Scenery)
            Renderer(Child(name, sceneryParent), mesh, isFoliage ? _mats.Foliage : _mats.Scenery, !isFoliage);
        // the wind in the grass and bushes: drifts the wave offsets of the foliage material the whole map shares
        var wind = Child(WorldLibrary.WindObject, sceneryParent);
        var r = wind.AddComponent<MeshRenderer>();
        r.material = _mats.Foliage;
        r.castShadows = false;
        wind.AddComponent<Wyrmshot.Game.Creatures.WavingAnimation_Script>();
    }

    List<(string Object, Mesh Mesh, bool Foliage)> SceneryMeshes()
    {
        var solid = new MeshBatch[Chunks * Chunks];
        var foliage = new MeshBatch[Chunks * Chunks];
        for (int i = 0; i < solid.Length; i++) { solid[i] = new MeshBatch(); foliage[i] = new MeshBatch(); }
        int ChunkOf(float x, float z)
        {
            int cx = Math.Clamp((int)((x - _map.Origin.X) / ChunkSize), 0, Chunks - 1);
            int cz = Math.Clamp((int)((z - _map.Origin.Y) / ChunkSize), 0, Chunks - 1);
            return cz * Chunks + cx;
        }

        var pal = _d.Colors;
        var moss = Color.Lerp(pal.GrassLush, pal.Foliage, 0.5f);
        float mossAmount = _d.Dryness < 0.5f ? 0.55f - _d.Dryness * 0.6f : 0.1f;
        // Each chunk's meshes are filled in the same order as one pass over the plan would (so the map is the same
        // on every run), but the chunks are filled several at a time: first the work of each chunk is listed.
        var work = new List<Action>[Chunks * Chunks];
        for (int i = 0; i < work.Length; i++) work[i] = new List<Action>();
        foreach (var p in _plan.Scenery)
        {
            int c = ChunkOf(p.Position.X, p.Position.Z);
            var sb = solid[c]; var fb = foliage[c];
            work[c].Add(() => Place(p, sb, fb, pal, moss, mossAmount));
        }
        Tufts(work, foliage, ChunkOf);
        Parallel.For(0, work.Length, c => { foreach (var w in work[c]) w(); });
        Reeds(foliage, ChunkOf);

        var made = new List<(string Object, string Mesh, MeshBuilder Part, bool Foliage)>();
        for (int cz = 0; cz < Chunks; cz++)
            for (int cx = 0; cx < Chunks; cx++)
            {
                int c = cz * Chunks + cx, k = 0;
                foreach (var part in solid[c].Parts)
                    made.Add((k++ == 0 ? $"Scenery {cx} {cz}" : $"Scenery {cx} {cz} ({k})", $"world.{_d.Name}.scenery {cx} {cz} {k}", part, false));
                k = 0;
                foreach (var part in foliage[c].Parts)
                    made.Add((k++ == 0 ? $"Foliage {cx} {cz}" : $"Foliage {cx} {cz} ({k})", $"world.{_d.Name}.foliage {cx} {cz} {k}", part, true));
            }
        var meshes = new Mesh[made.Count];
        Parallel.For(0, meshes.Length, i => meshes[i] = made[i].Part.ToMesh(made[i].Mesh));
        var list = new List<(string, Mesh, bool)>(made.Count);
        for (int i = 0; i < meshes.Length; i++) list.Add((made[i].Object, meshes[i], made[i].Foliage));
        return list;
    }

    void Place(Placement p, MeshBatch solidBatch, MeshBatch foliageBatch, Palette pal, Color moss, float mossAmount)
    {
        var r = new WorldRandom(p.Seed);
        var solid = solidBatch; var foliage = foliageBatch;
        switch (p.Kind)
        {
            case ScatterKind.Conifer: SceneryShapes.Conifer(solid.Current, p.Position, p.Scale, p.Yaw, r, pal, p.Tint, p.Lod); break;
            case ScatterKind.Broadleaf: SceneryShapes.Broadleaf(solid.Current, p.Position, p.Scale, p.Yaw, r, pal, p.Tint, p.Lod); break;
            case ScatterKind.Acacia: SceneryShapes.Acacia(solid.Current, p.Position, p.Scale, p.Yaw, r, pal, p.Tint, p.Lod); break;
            case ScatterKind.Snag: SceneryShapes.Snag(solid.Current, p.Position, p.Scale, p.Yaw, r, pal, p.Lod); break;
            case ScatterKind.Palm: SceneryShapes.Palm(solid.Current, p.Position, p.Scale, p.Yaw, r, pal, p.Tint, p.Lod); break;
            case ScatterKind.Rock:
            case ScatterKind.Boulder:
                float size = MapPlan.RockSize(p.Kind, p.Scale);
                SceneryShapes.Rock(solid.Current, Footing(p.Position, size * 1.1f) - new Vector3(0, 0.15f, 0), size, p.Yaw, r, pal, moss, mossAmount); break;
            case ScatterKind.TermiteMound: SceneryShapes.TermiteMound(solid.Current, Footing(p.Position, 1.2f * p.Scale), p.Scale, p.Yaw, r, pal); break;
            case ScatterKind.Outcrop: SceneryShapes.Outcrop(solid.Current, _map, p.Position, p.Scale, p.Yaw, r, pal, moss, mossAmount); break;
            case ScatterKind.Bush:
                var leaves = Color.Lerp(pal.Foliage, p.Tint, 0.35f);
                SceneryShapes.Bush(foliage.Current, Footing(p.Position, 0.9f * p.Scale) - new Vector3(0, 0.2f, 0), p.Scale, p.Yaw, r, leaves); break;
        }
    }

    /// <summary>The point under an object of that radius at its lowest ground, so nothing hangs over a slope.</summary>
    Vector3 Footing(Vector3 at, float radius)
    {
        float h = at.Y;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            h = MathF.Min(h, _map.HeightAt(at.X + MathF.Sin(a) * radius, at.Z + MathF.Cos(a) * radius));
        }
        return new Vector3(at.X, h, at.Z);
    }

    void Tufts(List<Action>[] work, MeshBatch[] foliage, Func<float, float, int> chunkOf)
    {
        if (_d.GrassDensity <= 0) return;
        // the hunting ground, thinning out with distance, then a thick carpet of short tufts round the stand itself
        Tufts(work, foliage, chunkOf, "grass", MathF.Sqrt(100f / _d.GrassDensity), 4f, _d.GrassReach, 1f);
        Tufts(work, foliage, chunkOf, "grass near", 1.7f, 2.5f, 34f, 0.55f);
    }

    /// <summary>Lists a tuft for each cell of a grid round the stand (the random stream is drawn here, in order); the
    /// tests that drop a tuft and its shape run with the chunk's work.</summary>
    void Tufts(List<Action>[] work, MeshBatch[] foliage, Func<float, float, int> chunkOf, string stream, float spacing, float from, float reach, float size)
    {
        var rnd = WorldRandom.For(_d.Seed, stream);
        var s = _d.Stand;
        var tipTint = Color.Lerp(_d.Colors.GrassDry, new Color(1f, 0.96f, 0.7f), 0.3f);
        for (float gz = s.Y - reach; gz < s.Y + reach; gz += spacing)
            for (float gx = s.X - reach; gx < s.X + reach; gx += spacing)
            {
                float x = gx + rnd.Value() * spacing, z = gz + rnd.Value() * spacing;
                float keep = rnd.Value(), hT = rnd.Value(), yaw = rnd.Value() * MathF.Tau;
                int seed = (int)(rnd.Next() & 0x7FFFFFFF);
                if (!_map.Contains(x, z)) continue;
                float dist = Vector2.Distance(new Vector2(x, z), s);
                if (dist < from || dist > reach) continue;
                // thick near the stand, thinning out with distance
                if (keep > 1f - 0.8f * Smooth.Step(reach * 0.25f, reach, dist)) continue;
                var batch = foliage[chunkOf(x, z)];
                work[chunkOf(x, z)].Add(() => Tuft(batch, x, z, dist, hT, yaw, seed, size, tipTint));
            }
    }

    void Tuft(MeshBatch batch, float x, float z, float dist, float hT, float yaw, int seed, float size, Color tipTint)
    {
        float h = _map.HeightAt(x, z);
        if (_plan.HasWater && h < _d.WaterLevel + 0.5f) return;
        if (_d.SnowLine < float.MaxValue && h > _d.SnowLine * 0.72f) return;
        var n = _map.NormalAt(x, z);
        if (n.Y < MathF.Cos((_d.RockSlope - 8f) * MathF.PI / 180f)) return;
        var ground = GroundColor(x, z);
        float height = size * _d.TuftHeight * Smooth.Lerp(0.6f, 1.2f, hT) * (0.55f + 0.95f * Smooth.Step(0f, _d.GrassReach, dist));
        var tip = Color.Lerp(ground, tipTint, 0.3f) * 1.08f;
        tip.a = 1f;
        SceneryShapes.GrassTuft(batch.Current, new Vector3(x, h, z), height, height * 1.4f, yaw, new WorldRandom(seed), ground, tip);
    }

    void Reeds(MeshBatch[] foliage, Func<float, float, int> chunkOf)
    {
        if (_d.ReedDensity <= 0 || !_plan.HasWater) return;
        var rnd = WorldRandom.For(_d.Seed, "reeds");
        float spacing = MathF.Sqrt(100f / _d.ReedDensity);
        for (float gz = -TerrainShaper.HalfSize; gz < TerrainShaper.HalfSize; gz += spacing)
            for (float gx = -TerrainShaper.HalfSize; gx < TerrainShaper.HalfSize; gx += spacing)
            {
                float x = gx + rnd.Value() * spacing, z = gz + rnd.Value() * spacing;
                float hT = rnd.Value(), yaw = rnd.Value() * MathF.Tau;
                int seed = (int)(rnd.Next() & 0x7FFFFFFF);
                float dist = Vector2.Distance(new Vector2(x, z), _d.Stand);
                if (dist < 12f || dist > 480f) continue;
                float h = _map.HeightAt(x, z);
                if (h < _d.WaterLevel - 0.9f || h > _d.WaterLevel + 0.9f) continue;
                var r = new WorldRandom(seed);
                int clump = dist < 250 ? 3 : 2;
                for (int k = 0; k < clump; k++)
                {
                    float ox = x + r.Range(-1.5f, 1.5f), oz = z + r.Range(-1.5f, 1.5f);
                    float oh = _map.HeightAt(ox, oz);
                    SceneryShapes.Reeds(foliage[chunkOf(ox, oz)].Current, new Vector3(ox, MathF.Max(oh, _d.WaterLevel - 0.6f), oz), Smooth.Lerp(1.5f, 2.6f, hT), yaw + k, r, _d.Colors.Reed);
                }
            }
    }

    // ------------------------------------------------------------------ water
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
        float Ground(float x, float z) => _map.Contains(x, z) ? _map.HeightAt(x, z) : _plan.Ground.Height(x, z);

        var ground = new float[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
                ground[j * (n + 1) + i] = Ground(-extent + i * Cell, -extent + j * Cell);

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
                float centre = Ground(-extent + (i + 0.5f) * Cell, -extent + (j + 0.5f) * Cell);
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

    // ------------------------------------------------------------------ horizon and sky
    /// <summary>The land beyond the map's edge, rising into the mountains of the horizon (one mesh).</summary>
    public void BuildSky(Transform parent, MapMeshes m)
    {
        Renderer(Child("Horizon", parent), m.Horizon, _mats.Horizon, false);
        Renderer(Child("Clouds", parent), m.Clouds, _mats.Clouds, false);
        BuildMoon(parent);
        if (m.Stars != null && _mats.Stars != null) Renderer(Child("Stars", parent), m.Stars, _mats.Stars, false);
    }

    Mesh HorizonMesh()
    {
        const int Around = 360, Out = 24;
        const float Far = 1600f;
        var b = new MeshBuilder();
        var ground = _plan.Ground;
        var painter = new GroundPainter(_d, (_, _) => 0f);
        for (int k = 0; k <= Out; k++)
        {
            float t = MathF.Pow(k / (float)Out, 1.6f);
            for (int i = 0; i < Around; i++)
            {
                float a = i * MathF.Tau / Around;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                float edge = TerrainShaper.HalfSize / MathF.Max(MathF.Abs(ca), MathF.Abs(sa));
                float r = Smooth.Lerp(edge, Far, t);
                float x = ca * r, z = sa * r;
                float h = k == 0 ? _map.HeightAt(x, z) - 1.2f : ground.Height(x, z);
                const float e = 6f;
                var n = Vector3.Normalize(new Vector3(ground.Height(x - e, z) - ground.Height(x + e, z), 2 * e, ground.Height(x, z - e) - ground.Height(x, z + e)));
                var col = painter.ColorAt(x, z, h, n, 0f, MathF.Min(_d.RingSnowLine, _d.SnowLine));
                b.Vertex(new Vector3(x, h, z), n, new Vector2(x / 40f, z / 40f), col);
            }
        }
        for (int k = 0; k < Out; k++)
            for (int i = 0; i < Around; i++)
            {
                int i1 = (i + 1) % Around;
                int a = k * Around + i, bb = (k + 1) * Around + i, c = (k + 1) * Around + i1, dd = k * Around + i1;
                var f = Vector3.Cross(b.Vertices[bb] - b.Vertices[a], b.Vertices[c] - b.Vertices[a]);
                if (f.Y >= 0) { b.Triangle(a, bb, c); b.Triangle(a, c, dd); }
                else { b.Triangle(a, c, bb); b.Triangle(a, dd, c); }
            }
        return b.ToMesh($"world.{_d.Name}.horizon");
    }

    /// <summary>A high, fading layer of clouds over the whole view.</summary>
    Mesh CloudsMesh()
    {
        const int N = 20;
        const float Size = 3800f, Height = 420f;
        var b = new MeshBuilder();
        var centre = _d.Stand;
        for (int j = 0; j <= N; j++)
            for (int i = 0; i <= N; i++)
            {
                float x = centre.X - Size / 2 + i * Size / N, z = centre.Y - Size / 2 + j * Size / N;
                float r = Vector2.Distance(new Vector2(x, z), centre) / (Size / 2);
                var c = new Color(1, 1, 1, 1f - Smooth.Step(0.55f, 0.95f, r));
                b.Vertex(new Vector3(x, Height + r * r * 120f, z), -Vector3.UnitY, new Vector2(x / 1100f, z / 1100f), c);
            }
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++)
            {
                int a = j * (N + 1) + i, bb = (j + 1) * (N + 1) + i, c = (j + 1) * (N + 1) + i + 1, dd = j * (N + 1) + i + 1;
                // faces down, towards the hunter below
                b.Triangle(a, c, bb); b.Triangle(a, dd, c);
            }
        return b.ToMesh($"world.{_d.Name}.clouds");
    }

    void BuildMoon(Transform parent)
    {
        if (_mats.MoonTexture == null) return;
        var dir = -Vector3.Normalize(_d.Render.sunDirection);
        var go = Child("Moon", parent);
        go.transform.localPosition = _plan.Stand + dir * 600f;
        var bb = go.AddComponent<BillboardRenderer>();
        bb.texture = _mats.MoonTexture;
        bb.size = new Vector2(30f, 30f);
        bb.color = new Color(1f, 0.98f, 0.92f, 1f);
        bb.blend = BlendMode.Additive;
    }

    /// <summary>Stars on a dome round the stand, only above the skyline (they would shine through the mountains below it).</summary>
    Mesh? StarsMesh()
    {
        if (_mats.Stars == null) return null;
        const int Bins = 360;
        const float Radius = 650f;
        var eye = _plan.Stand + new Vector3(0, 1.7f, 0);
        float Ground(float x, float z) => _map.Contains(x, z) ? _map.HeightAt(x, z) : _plan.Ground.Height(x, z);
        var skyline = new float[Bins];
        for (int i = 0; i < Bins; i++)
        {
            float a = i * MathF.Tau / Bins, best = -1f;
            for (float dist = 20f; dist < 1700f; dist += dist < 400 ? 10f : 25f)
                best = MathF.Max(best, MathF.Atan2(Ground(eye.X + MathF.Sin(a) * dist, eye.Z + MathF.Cos(a) * dist) - eye.Y, dist));
            skyline[i] = best;
        }
        var b = new MeshBuilder();
        var rnd = WorldRandom.For(_d.Seed, "stars");
        for (int k = 0; k < 1400; k++)
        {
            float a = rnd.Value() * MathF.Tau;
            float elev = MathF.Asin(rnd.Range(0.05f, 1f));
            float size = rnd.Value() < 0.08f ? rnd.Range(3.2f, 4.6f) : rnd.Range(1.4f, 2.8f);
            float bright = rnd.Range(0.45f, 1f);
            float hue = rnd.Value();
            int bin = (int)(a / MathF.Tau * Bins) % Bins;
            if (elev < MathF.Max(skyline[bin], skyline[(bin + 1) % Bins]) + 0.03f) continue;
            var dir = new Vector3(MathF.Sin(a) * MathF.Cos(elev), MathF.Sin(elev), MathF.Cos(a) * MathF.Cos(elev));
            var c = eye + dir * Radius;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * (size * 0.5f);
            if (float.IsNaN(right.X)) right = Vector3.UnitX * (size * 0.5f);
            var up = Vector3.Normalize(Vector3.Cross(dir, right)) * (size * 0.5f);
            var col = hue < 0.2f ? new Color(1f, 0.85f, 0.7f) : hue < 0.45f ? new Color(0.75f, 0.85f, 1f) : new Color(1f, 1f, 1f);
            col = new Color(col.r * bright, col.g * bright, col.b * bright, 1f);
            b.Card(c - right - up, c - right + up, c + right + up, c + right - up, -dir, col, col, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        }
        return b.ToMesh($"world.{_d.Name}.stars");
    }

    public void BuildObstacles(Transform parent, IMapColliders? colliders)
    {
        foreach (var o in _plan.Obstacles)
        {
            var go = Child(o.Name, parent);
            go.tag = "Obstacle";
            go.transform.localPosition = o.Position;
            if (colliders == null) continue;
            if (o.Name == "Tree") colliders.AddTrunk(go, o.Radius, o.Height);
            else colliders.AddRock(go, o.Radius, o.Height);
        }
    }
}
