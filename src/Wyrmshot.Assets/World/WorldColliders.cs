using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>
/// Puts colliders on a map's ground, trunks, rocks and water while the map is built. The maps use
/// <see cref="EngineMapColliders"/> unless the world holds another one as a service
/// (<c>world.Services.Set&lt;IMapColliders&gt;(…)</c> before the first map template is asked for).
/// </summary>
public interface IMapColliders
{
    /// <summary>The ground: a height field over <paramref name="map"/>'s grid, on the "Terrain" object (at the origin).</summary>
    void AddTerrain(GameObject terrain, Heightmap map);
    /// <summary>A standing cylinder (tree trunk) of the given radius and height, its foot at the object's position.</summary>
    void AddTrunk(GameObject tree, float radius, float height);
    /// <summary>A rock or mound: roughly a ball of the given radius round its foot, <paramref name="height"/> tall.</summary>
    void AddRock(GameObject rock, float radius, float height);
    /// <summary>
    /// The water's surface as thin slabs at <paramref name="level"/>, one per rectangle (x, z) of open water, so
    /// shots that reach the water strike "Water" while the dry ground between stays clear for walkers.
    /// </summary>
    void AddWater(GameObject water, float level, IReadOnlyList<(Vector2 Min, Vector2 Max)> areas);
}

/// <summary>The engine's colliders: a terrain height field, capsules for trunks, balls for rocks, thin boxes for water.</summary>
public sealed class EngineMapColliders : IMapColliders
{
    public static readonly EngineMapColliders Instance = new();
    /// <summary>Thickness of the water slabs (their top is the water's surface).</summary>
    public const float WaterThickness = 0.3f;

    public void AddTerrain(GameObject terrain, Heightmap map)
    {
        var t = terrain.AddComponent<TerrainCollider>();
        t.heights = map.Samples.ToArray();
        t.samplesX = map.Resolution;
        t.samplesZ = map.Resolution;
        t.cellSize = map.CellSize;
        t.origin = map.Origin - new Vector2(terrain.transform.position.X, terrain.transform.position.Z);
    }

    public void AddTrunk(GameObject tree, float radius, float height)
    {
        var c = tree.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = 1;
        c.center = new Vector3(0, height * 0.5f, 0);
    }

    public void AddRock(GameObject rock, float radius, float height)
    {
        var c = rock.AddComponent<SphereCollider>();
        c.radius = radius;
        c.center = new Vector3(0, MathF.Min(radius * 0.2f, height - radius), 0);
    }

    public void AddWater(GameObject water, float level, IReadOnlyList<(Vector2 Min, Vector2 Max)> areas)
    {
        int i = 0;
        foreach (var (min, max) in areas)
        {
            var slab = new GameObject(i++ == 0 ? "Water Surface" : $"Water Surface ({i})") { tag = "Water" };
            slab.transform.SetParent(water.transform, false);
            var mid = (min + max) * 0.5f;
            slab.transform.localPosition = new Vector3(mid.X, level - WaterThickness * 0.5f, mid.Y);
            var box = slab.AddComponent<BoxCollider>();
            box.size = new Vector3(max.X - min.X, WaterThickness, max.Y - min.Y);
        }
    }
}
