using Wyrmshot.Engine;

namespace Wyrmshot.Assets;

/// <summary>Everything a world needs before its first scene: the game's assemblies and the content made in code.</summary>
public static class Bootstrap
{
    static bool s_registered;

    public static void RegisterAssemblies()
    {
        if (s_registered) return;
        s_registered = true;
        ProgramRun.Register(typeof(World).Assembly);
        ProgramRun.Register(typeof(Wyrmshot.Kit.FirstPersonController).Assembly);
        ProgramRun.Register(typeof(Wyrmshot.Game.Combat.Score).Assembly);
        ProgramRun.Register(typeof(Bootstrap).Assembly);
    }

    /// <summary>Fills the world's asset registry and template library with the game's content.</summary>
    public static void Configure(World world)
    {
        RegisterAssemblies();
        Sounds.SoundAssets.Register(world);
        Wyrmshot.Kit.KitContent.Register(world);
        Models.ModelLibrary.Register(world);
        WorldGen.WorldLibrary.Register(world);
        Gui.SkinLibrary.Register(world);
    }
}
