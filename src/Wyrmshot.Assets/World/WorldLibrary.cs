using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>Terrain, water, sky and scenery for the map looks, as templates and assets.</summary>
public static class WorldLibrary
{
    public static void Register(World world) { }
}
