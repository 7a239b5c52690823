using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Models;

/// <summary>Creature, rifle and prop models with their clips, as templates and assets.</summary>
public static class ModelLibrary
{
    public static void Register(World world) { }
}
