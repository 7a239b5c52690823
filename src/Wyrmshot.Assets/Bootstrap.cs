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

    /// <summary>
    /// Starts making the sounds and interface pictures on the spare cores while the window opens and the first scene
    /// loads; a scene that needs one before it is ready waits for that one only. The game calls it once at start.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        // the title's map and menu pictures first, then the sounds, then the maps of the levels (small); the
        // pictures of other screens are painted when a screen needs them, so they take memory only when shown
        var title = Task.Run(() => WorldGen.WorldLibrary.Plan("valley"));
        var pictures = Task.Run(() => Gui.GuiArt.Prefetch(Gui.Skins.PicturesOf(Gui.Skins.ByName["skin.Menucomplete"])));
        Parallel.ForEach(Sounds.SoundLibrary.Names, n => Sounds.SoundLibrary.Make(n));
        Task.WaitAll(title, pictures);
        Parallel.ForEach(WorldGen.MapLooks.Names, n => WorldGen.WorldLibrary.Plan(n));
    });

    /// <summary>Fills the world's asset registry and template library with the game's content.</summary>
    public static void Configure(World world)
    {
        RegisterAssemblies();
        Sounds.SoundAssets.Register(world);
        Wyrmshot.Kit.KitContent.Register(world);
        Wyrmshot.Game.Combat.KillCamTemplates.Register(world);
        Models.ModelLibrary.Register(world);
        WorldGen.WorldLibrary.Register(world);
        Gui.SkinLibrary.Register(world);
    }
}
