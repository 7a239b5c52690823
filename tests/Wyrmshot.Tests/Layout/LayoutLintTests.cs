using System.Reflection;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Gui;
using Wyrmshot.Game.Ads;
using Wyrmshot.Game.Frontend;
using Wyrmshot.Game.Frontend.Journal;
using Wyrmshot.Game.Frontend.Settings;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Tests.Frontend;
using Wyrmshot.Tests.Playthrough;
using Xunit;

namespace Wyrmshot.Tests.Layout;

/// <summary>
/// The layout lint over every screen a player sees, at every window shape the game is laid out for: each build's
/// front end, each level's objective page, play, pause, completion, failure and advertisement, the settings and
/// key-binding screens. Headless: the text is measured with the faces' own metrics.
/// </summary>
public class LayoutLintTests
{
    public static readonly TheoryData<string, int, int> Cases = Make();

    static TheoryData<string, int, int> Make()
    {
        var d = new TheoryData<string, int, int>();
        (int, int)[] shapes = { (1280, 720), (1920, 1080), (1024, 768), (800, 600), (2560, 1080), (1080, 1920) };
        foreach (var g in new[] { "campaign", "retro", "hunt", "other builds", "levels 1-5", "levels 6-10", "journal" })
            foreach (var (w, h) in shapes) d.Add(g, w, h);
        return d;
    }

    sealed class Walk
    {
        public readonly List<string> Faults = new();
        public GameHost Host = null!;
        public void Look(string screen)
        {
            Host.Step();
            Faults.AddRange(LayoutLint.Check(Host, screen, Twins));
        }
    }

    /// <summary>The open and locked twins that the menus place on one spot on purpose (only one of each pair is ever pressable).</summary>
    static bool Twins(PressableControl a, PressableControl b) => false;

    static GameHost Open(string build, int scene, int w, int h, params (string Key, int Value)[] prefs) => Open(build, scene, w, h, false, prefs);

    static GameHost Open(string build, int scene, int w, int h, bool journal, params (string Key, int Value)[] prefs)
    {
        TestHost.RegisterAssemblies();
        var host = new GameHost(new HostOptions
        {
            InMemoryPrefs = true, Mute = true, ContentRoot = TestHost.ContentRoot, BuildName = build, Scene = scene, Width = w, Height = h,
            Setup = world =>
            {
                Wyrmshot.Bootstrap.Configure(world);
                if (journal) HuntLog.Install(world);
                foreach (var (k, v) in prefs) world.Prefs.SetInt(k, v);
            },
        }).Start();
        host.RunSeconds(1.5f);
        return host;
    }

    static readonly (string, int)[] s_allOpen =
    {
        ("LevelSel2", 2), ("LevelSel3", 3), ("LevelSel4", 4), ("LevelSel5", 5), ("LevelSel6", 6), ("LevelSel10", 10), ("LevelSel11", 11), ("Sscore", 640),
    };

    static void Settings(Walk k, string where)
    {
        var s = k.Host.World.FindObjectOfType<SettingsScreen>();
        if (s == null) return;
        s.Open(SettingsScreen.Page.Settings);
        k.Host.Step();
        k.Look(where + " settings");
        s.Open(SettingsScreen.Page.Keys);
        s.page = SettingsScreen.Page.Keys;
        k.Host.Step();
        k.Look(where + " key bindings");
        s.Close();
        k.Host.Step();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_keeps_its_art_inside_the_window_its_text_inside_its_boxes_and_its_buttons_apart(string group, int w, int h)
    {
        var k = new Walk();
        switch (group)
        {
            case "campaign": Campaign(k, w, h); break;
            case "retro": Retro(k, w, h); break;
            case "hunt": Hunt(k, w, h); break;
            case "other builds": Others(k, w, h); break;
            case "levels 1-5": for (int n = 1; n <= 5; n++) Level(k, n, w, h); break;
            case "levels 6-10": for (int n = 6; n <= 10; n++) Level(k, n, w, h); break;
            case "journal": Journal(k, w, h); break;
        }
        Assert.True(k.Faults.Count == 0, $"{k.Faults.Count} layout faults:\n" + string.Join("\n", k.Faults.Distinct().Take(60)));
    }

    static void Campaign(Walk k, int w, int h)
    {
        using (k.Host = Open("campaign", 0, w, h))
        {
            k.Look("title");
            Settings(k, "title");
            k.Host.SlowClickRel(0.7f, 0.04f, 0.08f, 0.115f);
            k.Look("title help");
        }
        using (k.Host = Open("campaign", 0, w, h, s_allOpen))
        {
            k.Host.SlowClickRel(0.025f, 0.2f, 0.33f, 0.2f);
            k.Look("rifle choice");
            k.Host.SlowClickRel(0.04f, 0.3f, 0.32f, 0.35f);
            k.Look("level choice");
            var menu = k.Host.World.FindObjectOfType<Menucomplete>()!;
            menu.level = false;
            menu.start3 = true;
            k.Look("objective panel");
            Menucomplete.isQuit1 = true;
            k.Look("quit dialog");
        }
        using (k.Host = Open("campaign", 11, w, h)) k.Look("finale");
    }

    static void Retro(Walk k, int w, int h)
    {
        using (k.Host = Open("retro", 0, w, h, ("LevelSel", 3)))
        {
            var m = k.Host.World.FindObjectOfType<MainMenuUI>()!;
            k.Look("retro main");
            m.Set_Bool = true;
            k.Look("retro settings");
            m.Set_Bool = false;
            m.isMainMenu = false;
            m.isMissionSelection = true;
            for (int p = 0; p < 4; p++) { m.i = p; k.Look($"retro level page {p + 1}"); }
            m.isMissionSelection = false;
            m.isMainMenuHelp = true;
            k.Look("retro help");
            m.isMainMenuHelp = false;
            m.isMainMenu = true;
            m.isQuit = true;
            k.Look("retro quit");
        }
        using (k.Host = Open("retro", 1, w, h)) k.Look("retro level 1");
    }

    static void Hunt(Walk k, int w, int h)
    {
        using (k.Host = Open("hunt", 0, w, h)) k.Look("hunt splash");
        using (k.Host = Open("hunt", 1, w, h))
        {
            k.Look("hunt choice");
            var c = k.Host.World.FindObjectOfType<hunt_choice>()!;
            c.fox = true;
            k.Look("hunt panel");
        }
        using (k.Host = Open("hunt", 7, w, h)) Outcomes(k, "hunt fox 1");
    }

    static void Others(Walk k, int w, int h)
    {
        foreach (var b in new[] { "classic", "demo", "range", "gallery", "vistas" })
            using (k.Host = Open(b, 0, w, h))
            {
                k.Look(b);
                Settings(k, b);
            }
        using (k.Host = Open("demo", 1, w, h)) k.Look("demo ads panel");
    }

    /// <summary>The journal's pages over the title and the hunt splash (with long figures in every column), and a completion with this run's results.</summary>
    static void Journal(Walk k, int w, int h)
    {
        using (k.Host = Open("campaign", 0, w, h, true))
        {
            var j = JournalStore.Current.Data;
            foreach (var row in LevelTable.Current.Numbered)
            {
                var r = j.Level(row.Scene);
                r.attempts = 188; r.completions = 120; r.bestTimeLeft = 488.8f; r.shots = 9999; r.hits = 9999; r.headShots = 888; r.longestKill = 888f; r.kills = 888;
                r.firstCompleted = r.lastCompleted = "2026-12-24";
                r.killsByAnimal["Dragon"] = 888;
                for (int i = 0; i < JournalData.MaxAttemptsPlotted; i++) r.timeLeft.Add(i * 11f);
            }
            for (int a = 0; a < 12; a++) { j.Level("hunt.rhino" + a).attempts = 3; j.Animal("Rhinoceros" + a).kills = 8888; }
            j.bestShotMetres = 888f; j.bestShotLevel = "level10";
            k.Look("title with journal button");
            var screen = k.Host.World.FindObjectOfType<JournalScreen>()!;
            foreach (var p in new[] { JournalScreen.Page.Levels, JournalScreen.Page.Hunts, JournalScreen.Page.Animals })
            {
                screen.Open(p);
                k.Host.Step();
                k.Look("journal " + p);
            }
            screen.Close();
        }
        using (k.Host = Open("hunt", 0, w, h, true)) k.Look("hunt splash with journal button");
        using (k.Host = Open("campaign", 8, w, h, true))
        {
            var host = k.Host;
            foreach (var p in LevelOutcome.ObjectivePages(host.World)) { host.Click(p.play); host.Step(); }
            host.RunSeconds(0.5f);
            Wyrmshot.Game.Combat.Status5.died = LevelTable.Current.ForScene("level8")!.KillGoal;
            host.RunSeconds(0.5f);
            Assert.NotNull(ResultsPanel.Shown);
            k.Look("level 8 completion with results");
        }
    }

    static void Level(Walk k, int n, int w, int h)
    {
        using (k.Host = Open("campaign", n, w, h)) Outcomes(k, "level " + n);
    }

    /// <summary>A level's objective page, play, pause (with its settings), failure; then a fresh run to completion and the advertisement after it.</summary>
    static void Outcomes(Walk k, string level)
    {
        var host = k.Host;
        var page = LevelOutcome.ObjectivePages(host.World).ToList();
        if (page.Count > 0)
        {
            k.Look(level + " objective");
            host.Click(page[0].play);
            host.Step();
        }
        host.RunSeconds(1f);
        k.Look(level + " in play");
        host.TapKey(KeyCode.Escape);
        host.Step();
        k.Look(level + " pause");
        Settings(k, level + " pause");
        host.TapKey(KeyCode.Escape);
        host.RunSeconds(0.5f);
        var timer = Timer(host.World);
        if (timer == null) return;
        Static(timer, "myTimer")?.SetValue(null, 0f);
        host.RunSeconds(0.5f);
        k.Look(level + " failure");
        int scene = host.World.Scenes.CurrentIndex;
        host.World.Scenes.LoadNow(scene);
        host.RunSeconds(0.5f);
        timer = Timer(host.World)!;
        foreach (var p in LevelOutcome.ObjectivePages(host.World)) { host.Click(p.play); host.Step(); }
        host.RunSeconds(0.5f);
        timer.GetType().GetField("next")?.SetValue(timer, true);
        host.RunSeconds(0.5f);
        k.Look(level + " completion");
        for (int i = 0; i < 300 && !AdService.Showing; i++) host.Step();
        if (AdService.Showing) k.Look(level + " advertisement");
    }

    static GameBehaviour? Timer(World w) => EngineObject.FindObjectsOfType<GameBehaviour>()
        .FirstOrDefault(c => c.isActiveAndEnabled && c.GetType().GetField("level_second") != null);

    static FieldInfo? Static(object timer, string name) => timer.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);
}
