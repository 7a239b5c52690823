using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>
/// Puts colliders on a map's ground, trunks, rocks and water. The maps call it while they are built;
/// without one set (no physics in this program), a map is built without colliders and still draws.
/// Set it with <c>world.Services.Set&lt;IMapColliders&gt;(…)</c> before the first map template is asked for.
/// </summary>
public interface IMapColliders
{
    /// <summary>The ground: a height field over <paramref name="map"/>'s grid, on the "Terrain" object (at the origin).</summary>
    void AddTerrain(GameObject terrain, Heightmap map);
    /// <summary>A standing cylinder (tree trunk) of the given radius and height, its foot at the object's position.</summary>
    void AddTrunk(GameObject tree, float radius, float height);
    /// <summary>A rock or mound: roughly a ball of the given radius around its foot, <paramref name="height"/> tall.</summary>
    void AddRock(GameObject rock, float radius, float height);
    /// <summary>The water's surface: a thin box at the water level covering <paramref name="min"/> … <paramref name="max"/> (x, z), so shots that reach it strike "Water".</summary>
    void AddWater(GameObject water, float level, Vector2 min, Vector2 max);
}
