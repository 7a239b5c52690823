using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Gui;

/// <summary>The game's GUI skins and pictures.</summary>
public static class SkinLibrary
{
    public static void Register(World world) { }
}
