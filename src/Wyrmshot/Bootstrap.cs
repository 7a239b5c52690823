using System.Runtime;
using Wyrmshot.Assets.Gui;
using Wyrmshot.Assets.Models;
using Wyrmshot.Assets.Sounds;
using Wyrmshot.Assets.WorldGen;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;

namespace Wyrmshot;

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
        ProgramRun.Register(typeof(WorldLibrary).Assembly);
        ProgramRun.Register(typeof(Bootstrap).Assembly);
        // the interface pictures paint the levels and rifles of the game's own tables
        Assets.Gui.Art.CardFacts.Use(
            () => LevelTable.Of(null).Rows.Select(r => new Assets.Gui.Art.LevelCardFacts(r.Number, r.Brief, r.Quarry, r.Card, r.CardDragons, r.KillGoal, r.StartTime)).ToArray(),
            () => RifleTable.Of(null).Rows.Select(r => new Assets.Gui.Art.RifleCardFacts(r.CardName, r.Price, r.OpensAtScore > 0)).ToArray());
    }

    /// <summary>Every level's card names a landscape the pictures can paint; a table that names another is a content error.</summary>
    public static void CheckCardLooks(LevelTable table)
    {
        var known = Assets.Gui.Art.CardFacts.Looks.ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < table.Rows.Count; i++)
            if (table.Rows[i].Card is { Length: > 0 } card && !known.Contains(card))
                throw new SceneFileException(table.File, $"levels[{i}]", "card", $"unknown landscape \"{card}\" (known: {string.Join(", ", known)})");
    }

    /// <summary>
    /// Starts making the sounds and interface pictures on the spare cores while the window opens and the first scene
    /// loads; a scene that needs one before it is ready waits for that one only. The game calls it once at start.
    /// </summary>
    public static Task WarmUp()
    {
        s_makeAhead = true;
        WorldLibrary.Prebuild("valley");
        return Task.Run(WarmUpRest);
    }

    static void WarmUpRest()
    {
        // the longest first: the title's map (above) and the menu music, then the title's pictures and the other
        // sounds; the levels' maps are made ahead one at a time as the game goes (see Configure), and the pictures of
        // other screens are painted when a screen first shows them, so they take memory only then
        var music = Task.Run(() => SoundLibrary.MakeAhead("menu_music"));
        // a few pictures at a time: each is painted on a canvas of floats four times its size
        var pictures = Task.Run(() => GuiArt.Prefetch(Skins.PicturesOf(Skins.ByName["skin.Menucomplete"]), 3));
        Parallel.ForEach(SoundLibrary.Names, new ParallelOptions { MaxDegreeOfParallelism = 3 }, n => SoundLibrary.MakeAhead(n));
        Task.WaitAll(music, pictures);
        // what the making threw away is a few hundred megabytes the process would otherwise keep: give it back
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    static volatile bool s_makeAhead;

    /// <summary>Starts making the maps the scene at that index of the world's build builds from ("map.&lt;look&gt;").</summary>
    static void MakeNextMapAhead(World world, int index)
    {
        var scenes = world.Scenes.Build.Scenes;
        if (index < 0 || index >= scenes.Count) return;
        IReadOnlyCollection<string> templates;
        // a damaged scene file is reported when it loads; making ahead only skips it
        try { templates = world.Scenes.Library.TemplatesOf(scenes[index]); }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException) { return; }
        foreach (var t in templates)
            if (t.StartsWith("map.", StringComparison.Ordinal)) WorldLibrary.Prebuild(t["map.".Length..], world);
    }

    /// <summary>Fills the world's asset registry and template library with the game's content.</summary>
    public static void Configure(World world)
    {
        RegisterAssemblies();
        // the map looks are read from the content folder the world reads its scenes from
        if (world.Scenes.Library.ContentRoot is { } root && Directory.Exists(Path.Combine(root, "looks"))) MapLooks.Folder = Path.Combine(root, "looks");
        var levels = LevelTable.Of(world.Scenes.Library.ContentRoot);
        levels.CheckTimers(LevelTimers.All.Select(m => m.Name).ToArray());
        CheckCardLooks(levels);
        // in the game (which warms up), each load starts making the map of the scene after it in the background
        world.Scenes.Loaded += index => { if (s_makeAhead) MakeNextMapAhead(world, index + 1); };
        SoundAssets.Register(world);
        Wyrmshot.Kit.KitContent.Register(world);
        Wyrmshot.Game.Combat.KillCamTemplates.Register(world);
        ModelLibrary.Register(world);
        WorldLibrary.Register(world);
        SkinLibrary.Register(world);
        // what a level watched again from its completion or failure screen must start from, besides the statics
        RunStateKeepers.Add("advertising", w => w.Services.Get<Game.Ads.AdService>()?.CaptureRunState(), (w, s) => { if (s != null) w.Services.Get<Game.Ads.AdService>()?.RestoreRunState(s); });
        RunStateKeepers.Add("journal", _ => Game.Frontend.Journal.JournalStore.Current.Data.Serialize(), (_, s) => { if (s is byte[] b) Game.Frontend.Journal.JournalStore.Current.PutBack(b); });
    }
}
