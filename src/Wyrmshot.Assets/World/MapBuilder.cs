using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>The materials one map shares between all its chunks.</summary>
sealed class MapMaterials
{
    public required Material Terrain, Scenery, Foliage, Water, Horizon, Clouds, Impostors;
    /// <summary>The pictures on the cards of far scenery (the texture of <see cref="Impostors"/>).</summary>
    public required ImpostorAtlas Cards;
    public Texture2D? MoonTexture;
    public Material? Stars;

    public static MapMaterials Make(LookDefinition d)
    {
        var grain = WorldTextures.SceneryDetail(d.Seed);
        var cards = ImpostorAtlas.Paint(d, MeanBrightness(grain));
        var m = new MapMaterials
        {
            Terrain = new Material($"world.{d.Name}.terrain") { mainTexture = WorldTextures.GroundDetail(d.Seed) },
            Scenery = new Material($"world.{d.Name}.scenery") { mainTexture = grain },
            Impostors = new Material($"world.{d.Name}.impostors") { mainTexture = cards.Texture, blend = BlendMode.Cutout },
            Cards = cards,
            // double-sided for the grass and reed cards (one pair of triangles each); the bushes' back faces lie behind their fronts
            Foliage = new Material($"world.{d.Name}.foliage") { mainTexture = WorldTextures.FoliageAtlas(d.Seed), blend = BlendMode.Cutout, doubleSided = true },
            Water = new Material($"world.{d.Name}.water") { mainTexture = WorldTextures.WaterRipples(d.Seed), blend = BlendMode.Transparent, doubleSided = true },
            Horizon = new Material($"world.{d.Name}.horizon"),
            Clouds = new Material($"world.{d.Name}.clouds") { mainTexture = WorldTextures.Clouds(d.Seed, d.CloudCover), blend = BlendMode.Transparent, unlit = true, doubleSided = true, color = d.CloudColor },
        };
        m.Foliage.SetVector(WorldLibrary.WaveProperty, WorldLibrary.DefaultWave);
        if (d.Moon) m.MoonTexture = WorldTextures.Moon();
        if (d.Render.stars) m.Stars = new Material($"world.{d.Name}.stars") { mainTexture = WorldTextures.Star(), blend = BlendMode.Additive, unlit = true, doubleSided = true };
        return m;
    }

    static float MeanBrightness(Texture2D t)
    {
        var px = t.PixelData;
        double sum = 0;
        for (int i = 0; i < px.Length; i += 4) sum += px[i] * 0.3 + px[i + 1] * 0.59 + px[i + 2] * 0.11;
        return (float)(sum / (px.Length / 4) / 255.0);
    }

    /// <summary>The materials and pictures the world names, each under its name (a material's picture under the material's).</summary>
    IEnumerable<(string Name, IAsset Asset)> Named()
    {
        foreach (var mat in new[] { Terrain, Scenery, Foliage, Water, Horizon, Clouds, Impostors, Stars })
        {
            if (mat == null) continue;
            yield return (mat.Name, mat);
            if (mat.mainTexture != null) yield return (mat.Name, mat.mainTexture);
        }
        if (MoonTexture != null) yield return (MoonTexture.Name, MoonTexture);
    }

    public void Register(World world)
    {
        foreach (var (name, asset) in Named()) world.Assets.Add(asset.GetType(), name, asset);
    }

    /// <summary>Takes back what <see cref="Register"/> added, where the world still holds these and not a later build's.</summary>
    public void Unregister(World world)
    {
        foreach (var (name, asset) in Named()) world.Assets.Remove(asset.GetType(), name, asset);
    }
}

/// <summary>The meshes of one map, made ahead of its objects (on another thread, maybe before the world asks).</summary>
sealed class MapMeshes
{
    /// <summary>Every level of every ground chunk (chunk × levels + level), and how far each strays in metres.</summary>
    public Mesh[] Terrain = Array.Empty<Mesh>();
    public float[] TerrainErrors = Array.Empty<float>();
    public List<(string Object, Mesh Mesh, bool Foliage)> Scenery = new();
    /// <summary>Far scenery per chunk, as its models and as cards with their pictures (one level-of-detail group each).</summary>
    public List<(string Object, Mesh Models, Mesh Cards)> Distant = new();
    /// <summary>The water's surface in blocks (none on a dry map).</summary>
    public List<Mesh> Water = new();
    public List<(Vector2 Min, Vector2 Max)> WetAreas = new();
    public Mesh Horizon = null!, Clouds = null!;
    public Mesh? Stars;
    public required MapMaterials Materials;
}

/// <summary>Turns a <see cref="MapPlan"/> into the map's objects: merged meshes per chunk, water, horizon, sky, sun, obstacles.</summary>
sealed partial class MapBuilder
{
    public const int Chunks = 8;
    const int CellsPerChunk = (TerrainShaper.Resolution - 1) / Chunks;       // 32
    const float ChunkSize = TerrainShaper.MapSize / Chunks;                  // 128 m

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

    static void Renderer(GameObject go, Mesh mesh, Material mat)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh; r.material = mat; r.isStatic = true;
    }

    static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Every mesh of the map, as plain data (no objects, so it may be made on any thread, several parts at a time):
    /// <see cref="Build"/> then puts them into a world.
    /// </summary>
    public MapMeshes MakeMeshes()
    {
        var m = new MapMeshes { Terrain = new Mesh[Chunks * Chunks * GroundLevels], TerrainErrors = new float[Chunks * Chunks * GroundLevels], Materials = _mats };
        Parallel.Invoke(BackgroundWork.Loops(),
            () => Parallel.For(0, Chunks * Chunks, BackgroundWork.Loops(), c => TerrainChunk(c % Chunks, c / Chunks, m.Terrain, m.TerrainErrors)),
            () =>
            {
                m.Scenery = SceneryMeshes(out m.Distant);
                // the solid scenery (rocks, trunks) is one-sided; foliage is drawn from both sides
                foreach (var (_, mesh, foliage) in m.Scenery) if (!foliage) SeenFromStand(mesh);
            },
            () => m.Water = WaterMeshes(out m.WetAreas),
            () => SeenFromStand(m.Horizon = HorizonMesh()),
            () => { m.Clouds = CloudsMesh(); m.Stars = StarsMesh(); });
        return m;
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
