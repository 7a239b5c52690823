using System.Reflection;
using Wyrmshot.Engine;
using Wyrmshot.Game.Ads;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Frontend;
using Wyrmshot.Game.Frontend.Journal;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Game.Frontend.Settings;
using Wyrmshot.Tests.Frontend;
using Wyrmshot.Tests.Playthrough;

namespace Wyrmshot.Tests.Layout;

/// <summary>
/// A walk through every screen a player sees, in groups: each build's front end, each level's objective page, play,
/// pause, completion, failure and advertisement, the settings and key-binding screens. At each screen it runs one
/// frame and calls <c>look</c> with the screen's name: the layout lint checks it, the screenshot tool saves it.
/// </summary>
public static class ScreenTour
{
    public static readonly string[] Groups = { "campaign", "retro", "hunt", "other builds", "levels 1-5", "levels 6-10", "journal" };

    sealed class Walk
    {
        public Action<GameHost, string> See = null!;
        public Func<HostOptions, GameHost> Make = null!;
        public GameHost Host = null!;
        public int W, H;
        public void Look(string screen)
        {
            Host.Step();
            See(Host, screen);
        }
        public GameHost Open(string build, string scene, params (string Key, int Value)[] prefs) =>
            Open(build, TestHost.SceneIndex(build, scene), prefs);
        public GameHost Open(string build, int scene, params (string Key, int Value)[] prefs)
        {
            TestHost.RegisterAssemblies();
            var host = Make(new HostOptions
            {
                InMemoryPrefs = true, Mute = true, ContentRoot = TestHost.ContentRoot, BuildName = build, Scene = scene, Width = W, Height = H,
                Setup = world =>
                {
                    Wyrmshot.Bootstrap.Configure(world); SettingsScreen.Install(world); HuntLog.Install(world); ThreatCues.Install(world);
                    foreach (var (k, v) in prefs) world.Prefs.SetInt(k, v);
                },
            }).Start();
            host.RunSeconds(1.5f);
            return host;
        }
    }

    /// <summary>Visits every screen of a group at a window size; <paramref name="make"/> builds each host (headless when null).</summary>
    public static void Visit(string group, int w, int h, Action<GameHost, string> look, Func<HostOptions, GameHost>? make = null)
    {
        var k = new Walk { See = look, Make = make ?? (o => new GameHost(o)), W = w, H = h };
        switch (group)
        {
            case "campaign": Campaign(k); break;
            case "retro": Retro(k); break;
            case "hunt": Hunt(k); break;
            case "other builds": Others(k); break;
            case "levels 1-5": for (int n = 1; n <= 5; n++) Level(k, n); break;
            case "levels 6-10": for (int n = 6; n <= 10; n++) Level(k, n); break;
            case "journal": Journal(k); break;
            default: throw new ArgumentException($"no screen group \"{group}\" (groups: {string.Join(", ", Groups)})");
        }
    }

    static readonly (string, int)[] s_allOpen =
    {
        ("LevelSel2", 2), ("LevelSel3", 3), ("LevelSel4", 4), ("LevelSel5", 5), ("LevelSel6", 6), ("LevelSel10", 10), ("LevelSel11", 11), ("Sscore", 640),
    };

    static void Settings(Walk k, string where)
    {
        var s = k.Host.World.FindObjectOfType<SettingsScreen>() ?? throw new InvalidOperationException("no settings screen installed");
        s.Open(SettingsScreen.Page.Settings);
        k.Host.Step();
        k.Look(where + " settings");
        s.Open(SettingsScreen.Page.Keys);
        s.page = SettingsScreen.Page.Keys;
        k.Host.Step();
        k.Look(where + " key bindings");
        s.Open(SettingsScreen.Page.Access);
        k.Host.Step();
        k.Look(where + " accessibility");
        s.Close();
        k.Host.Step();
    }

    static void Campaign(Walk k)
    {
        using (k.Host = k.Open("campaign", 0))
        {
            k.Look("title");
            Settings(k, "title");
            k.Host.SlowClickRel(0.7f, 0.04f, 0.08f, 0.115f);
            k.Look("title help");
        }
        using (k.Host = k.Open("campaign", 0, s_allOpen))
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
        using (k.Host = k.Open("campaign", "finale")) k.Look("finale");
    }

    static void Retro(Walk k)
    {
        using (k.Host = k.Open("retro", 0, ("LevelSel", 3)))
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
        using (k.Host = k.Open("retro", "retro.level1")) k.Look("retro level 1");
    }

    static void Hunt(Walk k)
    {
        using (k.Host = k.Open("hunt", 0)) k.Look("hunt splash");
        using (k.Host = k.Open("hunt", "hunt.choice.fox"))
        {
            k.Look("hunt choice");
            var c = k.Host.World.FindObjectOfType<hunt_choice>()!;
            c.fox = true;
            k.Look("hunt panel");
        }
        using (k.Host = k.Open("hunt", "hunt.fox1")) Outcomes(k, "hunt fox 1");
    }

    static void Others(Walk k)
    {
        foreach (var b in new[] { "classic", "demo", "range", "gallery", "vistas" })
            using (k.Host = k.Open(b, 0))
            {
                k.Look(b);
                Settings(k, b);
            }
        using (k.Host = k.Open("demo", "demo.ads")) k.Look("demo ads panel");
    }

    /// <summary>The journal's pages over the title (with long figures in every column), the hunt splash's button, and a completion with this run's results.</summary>
    static void Journal(Walk k)
    {
        using (k.Host = k.Open("campaign", 0))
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
                k.Look("journal " + p.ToString().ToLowerInvariant());
            }
            screen.Close();
        }
        using (k.Host = k.Open("hunt", 0)) k.Look("hunt splash with journal button");
        using (k.Host = k.Open("campaign", 8))
        {
            var host = k.Host;
            foreach (var p in LevelOutcome.ObjectivePages(host.World)) { host.Click(p.play); host.Step(); }
            host.RunSeconds(0.5f);
            Wyrmshot.Game.Combat.Status5.died = LevelTable.Current.ForScene("level8")!.KillGoal;
            host.RunSeconds(0.5f);
            if (ResultsPanel.Shown == null) throw new InvalidOperationException("the completion of level 8 shows no results");
            k.Look("level 8 completion with results");
        }
    }

    static void Level(Walk k, int n)
    {
        using (k.Host = k.Open("campaign", "level" + n)) Outcomes(k, "level " + n);
    }

    /// <summary>
    /// A level's objective page, play, pause (with its settings), failure; then a fresh run to completion, the briefing
    /// its NEXT opens (where it opens one) and the advertisement after it.
    /// </summary>
    static void Outcomes(Walk k, string level)
    {
        var host = k.Host;
        if (Briefing(host) is { } play)
        {
            k.Look(level + " objective");
            host.SlowClick(play);
        }
        IntoPlay(host);
        host.RunSeconds(1f);
        k.Look(level + " in play");
        if (Timer(host.World) is { } clock && Static(clock, "min") is { } bonus)
        {
            bonus.SetValue(null, true);
            host.RunSeconds(0.1f);
            k.Look(level + " time bonus");
        }
        host.TapKey(KeyCode.Escape);
        host.Step();
        k.Look(level + " pause");
        Settings(k, level + " pause");
        if (Afresh(host) is not { } timer) return;
        Static(timer, "myTimer")?.SetValue(null, 0f);
        host.RunSeconds(0.5f);
        k.Look(level + " failure");
        Completed(host);
        k.Look(level + " completion");
        for (int i = 0; i < 300 && !AdService.Showing; i++) host.Step();
        if (!AdService.Showing) ShowAnAdvertisement(host);
        if (AdService.Showing) k.Look(level + " advertisement");
        CloseTheAdvertisement(host);
        BriefingAfterCompletion(k, level);
    }

    /// <summary>The advertisement closed by its close button, as soon as it offers one.</summary>
    static void CloseTheAdvertisement(GameHost host)
    {
        for (int i = 0; i < 600 && AdService.Showing && !AdService.Current.CanClose; i++) host.Step();
        if (AdService.Showing) host.SlowClick(AdOverlay.CloseRect(host.ScreenWidth, host.ScreenHeight));
    }

    /// <summary>The level loaded again and won: every clock's goal met at once, the kills it counts and the flag its completion waits for.</summary>
    static GameBehaviour Completed(GameHost host)
    {
        var timer = Afresh(host)!;
        Wyrmshot.Game.Combat.Status5.died = 1000;
        Static(timer, "enemyLength")?.SetValue(null, 1000);
        timer.GetType().GetField("next")?.SetValue(timer, true);
        host.RunSeconds(2.5f);
        return timer;
    }

    /// <summary>
    /// Where the completion's NEXT opens the level briefing instead of the next level: a fresh win, NEXT pressed as a
    /// player would, and the briefing looked at once the clock has had time to call its completion again (its goal is
    /// still met). Last of a level's screens: elsewhere NEXT goes on to the next level.
    /// </summary>
    static void BriefingAfterCompletion(Walk k, string level)
    {
        var host = k.Host;
        var timer = Completed(host);
        var opens = timer.GetType().GetField("level_second");
        var next = host.World.Gui.Pressables.FirstOrDefault(p => p.Owner == timer && p.Style == "next");
        if (opens == null || next.Owner == null) return;
        host.SlowClick(next.Rect);
        if (opens.GetValue(timer) is not true) return;
        host.RunSeconds(2.5f);
        k.Look(level + " completion briefing");
    }

    /// <summary>
    /// The PLAY button of the level's opening briefing, if one shows: a clock's objective page, or the page over the
    /// intro camera whose button starts play.
    /// </summary>
    static Rect? Briefing(GameHost host)
    {
        foreach (var p in LevelOutcome.ObjectivePages(host.World)) return p.play;
        foreach (var b in EngineObject.FindObjectsOfType<UIButton>())
            if (b.isActiveAndEnabled && b.interactable && b.gameObject.name.Contains("play", StringComparison.OrdinalIgnoreCase))
                return b.PixelRect;
        return null;
    }

    /// <summary>
    /// Past the level's opening as a player gets past it: each briefing's PLAY pressed, and an intro camera without a
    /// button waited out until it hands over to play (the HUD, its pause and the clock start only then).
    /// </summary>
    static void IntoPlay(GameHost host)
    {
        for (double until = host.Seconds + SwitchCam.Delay + 1f; host.Seconds < until;)
        {
            if (Briefing(host) is { } play) { host.SlowClick(play); continue; }
            if (!EngineObject.FindObjectsOfType<SwitchCam>().Any(s => s.isActiveAndEnabled && s.script.Exists() && !s.script!.activeSelf)) return;
            host.Step();
        }
    }

    /// <summary>An interstitial over the screen, as a restart or an outcome asks for one (a few tries: not every request fills).</summary>
    static void ShowAnAdvertisement(GameHost host)
    {
        var ads = AdService.Current;
        if (!ads.Initialized) ads.Initialize(ads.Settings.AppId);
        var ad = ads.CreateInterstitial(ads.Settings.InterstitialId);
        for (int tries = 0; tries < 8 && !ad.IsLoaded(); tries++)
        {
            ad.Load(AdRequest.Build());
            for (int i = 0; i < 180 && !ad.IsLoaded() && ad.State == AdLoadState.Loading; i++) host.Step();
        }
        if (ad.IsLoaded()) ad.Show();
        host.Step();
    }

    /// <summary>The level loaded again, past its objective page and a moment into play: its clock, if it has one.</summary>
    static GameBehaviour? Afresh(GameHost host)
    {
        host.World.Scenes.LoadNow(host.World.Scenes.CurrentIndex);
        host.RunSeconds(0.5f);
        IntoPlay(host);
        host.RunSeconds(0.5f);
        return Timer(host.World);
    }

    static GameBehaviour? Timer(World w) => EngineObject.FindObjectsOfType<GameBehaviour>()
        .FirstOrDefault(c => c.isActiveAndEnabled && c.GetType().GetField("level_second") != null);

    static FieldInfo? Static(object timer, string name) => timer.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);
}
