using Wyrmshot.Assets.Gui.Art;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Gui;

/// <summary>
/// The game's GUI skins and interface pictures, all painted in code (see Art/). <see cref="Register"/> makes
/// every name below available in a world's assets; pictures are painted when first drawn or read (a few
/// milliseconds to a few tenths of a second each, once per program run) and skins are built per world, so a component that
/// changes a style (font sizes, slider sizes) changes it only for its own world.
/// <para>Every button picture has ".hover" (lighter) and ".active" (darker, sunk) variants under the same name
/// with that suffix; the skins use them. Locked cards, panels and labels have none.</para>
///
/// <code>
/// SKINS (custom style slot: what it shows; slots not listed are empty styles that draw nothing)
/// skin.GamePlay        7  GamePlay.guiSkin: 0 pause button disc (the button's picture is tex.hud.pause), 1 text label
///                         (font size set by the HUD), 4 RESUME (wide), 5 RESTART, 6 MENU; horizontal slider and thumb.
/// skin.timer          62  TimerClass3 … TimerClass9 guiSkin: 1 PLAY (objective page), 8 PLAY (objective page),
///                         9 MENU, 10 RESTART, 11 NEXT, 15 clock and bonus text (upper left, gold-white),
///                         18 MORE GAMES (store page), 61 promotion card (tall).
/// skin.timer.wide     62  TimerClass, TimerClass1, TimerClass2: the same slots, buttons drawn for 0.26 W × 0.11 H.
/// skin.mission        15  mission.guiSkin: 10 MENU, 11 RESTART, 14 NEXT.
/// skin.Menucomplete   61  Menucomplete.guiSkin: 1 PLAY, 2 help "?", 3 MORE GAMES, 6 music on, 7 music off,
///                         8 PLAY (objective panel), 9 BACK (objective panel), 12 KEEP PLAYING, 13 QUIT,
///                         15 banked score text (middle left, gold), 17 level 2 locked, 18 STORE, 19 level 1 card,
///                         20 BACK, 21 … 25 level 2 … 6 cards, 36 hunting rifle card, 37 semi-auto card,
///                         38 sniper rifle card, 39 semi-auto locked, 40 sniper locked, 41 … 44 level 3 … 6 locked,
///                         60 MORE GAMES (quit dialog).
/// skin.hunt_choice    10  hunt_choice.guiSkin: 0 left-edge tab with a back arrow (banner, previous, back; nine-slice),
///                         1 next arrow, 2 … 5 hunt 1 … 4 map markers, 6 HUNT, 7 locked hunt, 9 "CHOOSE YOUR HUNT".
/// skin.hunt_choice.fox, .stag, .wolf, .boar, .rhino, .hippo
///                     10  the same per animal: markers carry the animal, 6 says "HUNT FOX" and so on.
/// skin.MainMenuUI     35  MainMenuUI.mySkin: 1 PLAY, 2 MORE GAMES, 3 SETTINGS, 4 HELP, 5 bottom tray, 6 9 7 10 8 the
///                         dragon's five wing-beat frames (imagecount 1 … 5), 12 showcase frame, 13 gold pillar,
///                         15 settings panel, 16 MUSIC OFF, 17 MUSIC ON, 18 SOUND ON, 19 SOUND OFF, 20 BACK,
///                         21 quit panel, 22 QUIT, 23 KEEP PLAYING, 24 level badge (number as text, centred),
///                         25 padlock, 26 round play, 27 next page, 28 previous page, 30 title plaque, 31 BACK (small),
///                         32 33 34 text labels.
/// skin.Score          32  Score.guiSkin: 9 MENU, 10 RESTART, 15 kill count text (upper left, white), 30 RESUME,
///                         31 round pause button.
/// skin.touch           5  FPSInputController.guikin (TouchArea.styleIndex): 0 move stick base, 1 aim pad, 2 fire,
///                         3 zoom, 4 stick knob.
/// skin.HowTo           0  HowTo: the text area is a dark glass box with white text.
/// skin.ads             5  0 close (round X), 1 PLAY NOW, 2 countdown text, 3 panel frame (nine-slice), 4 "AD" badge.
/// skin.animm          46  animm.guiSkin: 45 SKIP.
/// skin.default         0  the engine's default look (world.Gui.DefaultSkin): button, box, label, text area and field,
///                         toggle, window, horizontal slider and thumb. Every skin above has the same built-in styles.
///
/// TEXTURES (name: size, what it is, where it goes)
/// Title menu (Menucomplete)
///   tex.menu.background       1280×720  BG2: dusk over snowy peaks, dragons in the sky
///   tex.title.banner          1024×288  BG: the WYRMSHOT logo with a dragon behind it
///   tex.menu.heading.rifle    1024×244  BG3: ribbon "CHOOSE YOUR RIFLE"
///   tex.menu.heading.level    1024×244  BG1: ribbon "SELECT LEVEL"
///   tex.menu.bank              640×180  Dollar: a coin and the plate the banked score is written on
///   tex.help                  1280×720  helpimage: controls (mouse: aim, fire, zoom, zoom level; W A S D, Shift, R, Q, F, Esc)
///   tex.objective              640×771  objective: briefing page frame
///   tex.objective.level1 … 10  640×771  objective_level2 of the timers: the page of each level (number, quarry, goal, time)
///   tex.objective.text1 … 10  1024×78   objective1 … 10 / objective2: the level's orders on one line (0.3 W × 0.04 H)
///   tex.objective.text1.box … 10  768×220  the same on two lines, for TimerClass8 and 9 (0.3 W × 0.11 H)
///   tex.quit                   768×756  Quit: "QUIT GAME?" panel
///   tex.quit.logo              256×80   p: small logo badge
/// Cards (Menucomplete styles, and retained level-select buttons of gamemanagernew)
///   tex.card.level1 … 10       608×320  level cards: painted map look, number, name, time limit
///   tex.card.level1.locked … 10         the same greyed with a padlock and "LOCKED"
///   tex.card.rifle1 … 3        576×354  hunting rifle (FREE), semi-auto (300 coins), sniper rifle (500 coins)
///   tex.card.rifle2.locked, tex.card.rifle3.locked
/// Buttons (tex.button.KIND.SHAPE; SHAPE b 468×200 for 2.33 × height, t 586×200 for 0.33 W × 0.2 H,
///   m 640×178 for 0.2 W × 0.1 H, w 756×180 for 0.26 W × 0.11 H, xw 992×160 for 0.35 W × 0.1 H)
///   b: play next resume restart menu back more store quit share hunt playnow settings help
///   t: play more store back settings help quit stay music.on music.off sound.on sound.off
///   m: restart menu skip        w: play back menu restart next stay quit more        xw: resume
///   tex.button.hunt.fox.b … hippo.b  "HUNT FOX" …
///   tex.button.help.round, tex.button.music.on.round, tex.button.music.off.round (316×256),
///   tex.button.pause.round (256×256), tex.button.play.round (274×256), tex.button.close.round (256×256)
/// Level flow
///   tex.missioncomplete        720×810  missioncomplete: gold "MISSION COMPLETE" ribbon and three stars
///   tex.missioncomplete.banner 1024×250 missioncomplete1: "WELL DONE, HUNTER!" plate
///   tex.levelfail              720×810  levelfail: red "LEVEL FAILED" ribbon, a skull, "TRY AGAIN, HUNTER"
///   tex.levelfail.banner      1024×192  levelfail1: "TIME'S UP!" plate
///   tex.mission.complete      1024×576  mission.missioncomplete: wide panel for three buttons
///   tex.pause.panel            768×756  GamePlay.gamePause: "PAUSED" panel
///   tex.score.pause            720×810  Score.pas: "PAUSED" panel
///   tex.promo                  400×635  the promotion card (also style 61 of the timer skins)
///   tex.tap_to_continue       1280×720  tap_to_cont: logo over a landscape, "TAP OR PRESS ANY KEY"
///   tex.intro                 1280×720  the demo's timed intro screen (under animm's SKIP): logo over the dragon valley
/// HUD
///   tex.hud.topbar            1600×95   GamePlay.clockBG: glass top bar with the health trough and heart
///   tex.hud.pause              128×128  GamePlay.texPause: white pause bars (drawn on the style 0 disc)
///   tex.hud.pause.disc         282×256  the disc behind it
///   tex.hud.health             512×30   GamePlay.clockFG: red-to-green bar
///   tex.health.fill            512×64   the health fill image (red at the left, green at the right)
///   tex.health.frame           512×64   its frame
///   tex.hud.kills              512×220  Score.kill: skull badge and the plate the kill count is written on
///   tex.timer.frame            768×254  time of TimerClass3 … 9: stopwatch and clock display
///   tex.timer.frame.wide      1024×115  time of TimerClass, TimerClass1, TimerClass2 (0.3 W × 0.06 H)
///   tex.crosshair               64×64   Gun.CrosshairImg: white cross and dot with a dark outline
///   tex.scope                 1280×720  snipergun.scope: black with a clear lens and a duplex reticle
///   tex.scope.sniper          1280×720  Gun.CrosshairZoom: mil-dot reticle with range ticks and a red centre
///   tex.touch.stick.base, tex.touch.stick.knob, tex.touch.aim, tex.touch.fire, tex.touch.zoom  (256×256)
/// Icons
///   tex.icon.coin, tex.icon.skull, tex.icon.star (256×256), tex.icon.lock (205×256)
/// Hunt choice (hunt_choice)
///   tex.hunt.map, tex.hunt.map.fox … hippo  1280×720  selection_screen: hunting grounds with a trail joining the hunts
///   tex.hunt.badge1 … 4 (256×216), tex.hunt.badge.locked (192×224), tex.hunt.fox.badge1 … tex.hunt.hippo.locked
///   tex.hunt.tab.left (320×180), tex.hunt.next (384×216), tex.hunt.caption (832×205)
/// Second main menu (MainMenuUI)
///   tex.mainmenu.background, tex.mainmenu.settings  1280×720  mainMenuBG, mainMenuBG1
///   tex.mainmenu.level1 … 4   1280×720  leve1s: a full-screen picture of each level
///   tex.mainmenu.frame, .pillar, .tray, .title, .dragon1 … 5, .settings.panel, .quit.panel, .level.badge,
///   .prev, .next   (the pictures of its styles)
/// Advertising
///   ad.rifle, ad.dragons, ad.wolves, ad.breath  640×640  pictures of the house advertisements
///   tex.ads.frame (512×512), tex.ads.badge (160×96)
/// Default look
///   tex.default.button, tex.default.box, tex.default.field, tex.default.slider, tex.default.thumb
/// </code>
/// </summary>
public static class SkinLibrary
{
    /// <summary>Every texture name, in a fixed order.</summary>
    public static IReadOnlyList<string> TextureNames { get; } = Pictures.All.Keys.ToArray();

    /// <summary>Every skin name, in a fixed order.</summary>
    public static IReadOnlyList<string> SkinNames => Skins.All.Select(s => s.Name).ToArray();

    /// <summary>How many custom style slots a skin has.</summary>
    public static int CustomStyleCount(string skin) => Skins.ByName[skin].Count;

    /// <summary>
    /// Makes every skin and texture named above available in the world's assets (painted when first asked for)
    /// and gives the world the game's default look.
    /// </summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var assets = world.Assets;
        // the help picture names the player's keys: keys bound anew show from the next screen on
        Texture2D? help = null;
        // The pictures a scene names are painted on a worker as soon as it is loaded, not on the main thread the
        // first time a screen shows them (a completion screen in the middle of play would wait for its art). Maps made
        // ahead on other threads ask for pictures too, so the list is shared under a lock.
        var named = new List<string>();
        world.Scenes.Loaded += _ =>
        {
            if (help != null) RefreshHelp(world, help);
            string[] todo;
            lock (named)
            {
                if (named.Count == 0) return;
                todo = named.ToArray();
                named.Clear();
            }
            BackgroundWork.Soon(() => GuiArt.Prefetch(todo, 2));
        };
        assets.AddProvider((type, name) =>
        {
            if (type.IsAssignableFrom(typeof(Texture2D)) && name == HelpPicture) return help = MakeHelp(world);
            if (type.IsAssignableFrom(typeof(Texture2D)) && GuiArt.Has(name)) { lock (named) named.Add(name); return MakeTexture(name, world.Screen.width, world.Screen.height); }
            if (type.IsAssignableFrom(typeof(GUISkin)) && Skins.ByName.TryGetValue(name, out var def))
                return Skins.Build(def, n => assets.Get<Texture2D>(n));
            return null;
        });
        var look = assets.Get<GUISkin>("skin.default");
        if (look != null) world.Gui.DefaultSkin = look;
    }

    /// <summary>
    /// Paints every picture now, several at a time, so that no screen waits for its art later. Safe to run on a
    /// background thread while the game starts (the pictures are shared by all worlds of the program run).
    /// </summary>
    public static void WarmUp() => GuiArt.Prefetch(TextureNames);

    /// <summary>A new texture of the named picture, painted the first time it is drawn or read.</summary>
    internal static Texture2D MakeTexture(string name)
    {
        var (w, h) = GuiArt.Size(name);
        return Texture2D.OnDemand(name, w, h, () => GuiArt.Bytes(name), () => GuiArt.OnCard(name));
    }

    /// <summary>
    /// A new texture of the named picture as a screen of this size shows it: a picture that keeps its proportions
    /// (see <see cref="GuiArt.KeepsProportions"/>) is centred in the shape its rectangle takes on a screen that is
    /// not 16:9. The shape is the screen's when the world first asks for the picture.
    /// </summary>
    internal static Texture2D MakeTexture(string name, float screenW, float screenH)
    {
        if (!GuiArt.NeedsFitting(name, screenW, screenH)) return MakeTexture(name);
        var (w, h, bytes) = GuiArt.ForScreen(name, screenW, screenH);
        return Texture2D.Shared(name, w, h, bytes);
    }

    /// <summary>The title menu's help picture, painted with the keys the player has bound.</summary>
    public const string HelpPicture = "tex.help";

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> s_helpVariants = new(StringComparer.Ordinal);

    /// <summary>The help picture's bytes for the world's key bindings (the painted default when they show the default keys).</summary>
    static byte[] HelpBytes(World world, out string signature)
    {
        var keys = Pictures.HelpKeys(world.Input.Bindings);
        signature = string.Join("|", keys.Select(k => k.Key));
        if (keys.SequenceEqual(Pictures.DefaultHelpKeys)) return GuiArt.Bytes(HelpPicture);
        return s_helpVariants.GetOrAdd(signature, _ => Pictures.HelpPicture(keys).ToBytes());
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, string> s_helpShown = new();

    static Texture2D MakeHelp(World world)
    {
        var bytes = HelpBytes(world, out var signature);
        var (w, h, shown) = GuiArt.ForScreen(HelpPicture, bytes, world.Screen.width, world.Screen.height);
        var t = Texture2D.Shared(HelpPicture, w, h, shown);
        s_helpShown.AddOrUpdate(t, signature);
        return t;
    }

    static void RefreshHelp(World world, Texture2D t)
    {
        var bytes = HelpBytes(world, out var signature);
        if (s_helpShown.TryGetValue(t, out var was) && was == signature) return;
        var (w, h, shown) = GuiArt.ForScreen(HelpPicture, bytes, world.Screen.width, world.Screen.height);
        // a screen of another shape since the picture was made keeps the old keys rather than a wrong shape
        if (w != t.width || h != t.height) return;
        Buffer.BlockCopy(shown, 0, t.Pixels, 0, shown.Length);
        t.Apply();
        s_helpShown.AddOrUpdate(t, signature);
    }

    /// <summary>
    /// Writes every picture as a PNG file into <paramref name="folder"/>, and contact sheets (sheet.*.png) that show
    /// related pictures side by side with their names, for looking the art over.
    /// </summary>
    public static void Export(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in TextureNames)
        {
            var (w, h) = GuiArt.Size(name);
            PngWriter.Write(Path.Combine(folder, name + ".png"), w, h, GuiArt.Bytes(name));
        }
        foreach (var (sheet, names, cellW, cellH) in ContactSheets())
        {
            var c = Sheet(names, cellW, cellH);
            PngWriter.Write(Path.Combine(folder, "sheet." + sheet + ".png"), c.W, c.H, c.ToBytes());
        }
    }

    static IEnumerable<(string, string[], int, int)> ContactSheets()
    {
        var all = TextureNames;
        string[] Pick(Func<string, bool> f) => all.Where(f).ToArray();
        yield return ("buttons", Pick(n => n.StartsWith("tex.button.", StringComparison.Ordinal) && !n.Contains(".round") && !n.EndsWith(".hover", StringComparison.Ordinal) && !n.EndsWith(".active", StringComparison.Ordinal)), 300, 120);
        yield return ("states", Pick(n => n.StartsWith("tex.button.play.b", StringComparison.Ordinal) || n.StartsWith("tex.button.restart.m", StringComparison.Ordinal) || n.StartsWith("tex.button.help.round", StringComparison.Ordinal) || n.StartsWith("tex.card.level2", StringComparison.Ordinal) && !n.Contains("locked") || n.StartsWith("tex.default.button", StringComparison.Ordinal)), 300, 170);
        yield return ("round", Pick(n => (n.Contains(".round") || n.StartsWith("tex.icon.", StringComparison.Ordinal) || n.StartsWith("tex.touch.", StringComparison.Ordinal) || n.StartsWith("tex.hud.pause", StringComparison.Ordinal) || n.StartsWith("tex.mainmenu.prev", StringComparison.Ordinal) || n.StartsWith("tex.mainmenu.next", StringComparison.Ordinal)) && !n.EndsWith(".hover", StringComparison.Ordinal) && !n.EndsWith(".active", StringComparison.Ordinal)), 170, 170);
        yield return ("cards", Pick(n => n.StartsWith("tex.card.", StringComparison.Ordinal) && !n.EndsWith(".hover", StringComparison.Ordinal) && !n.EndsWith(".active", StringComparison.Ordinal)), 330, 190);
        yield return ("hunt", Pick(n => n.StartsWith("tex.hunt.", StringComparison.Ordinal) && !n.StartsWith("tex.hunt.map", StringComparison.Ordinal) && !n.EndsWith(".hover", StringComparison.Ordinal) && !n.EndsWith(".active", StringComparison.Ordinal)), 200, 150);
        yield return ("panels", Pick(n => n is "tex.missioncomplete" or "tex.levelfail" or "tex.pause.panel" or "tex.score.pause" or "tex.quit" or "tex.objective" or "tex.objective.level2" or "tex.promo" or "tex.mainmenu.settings.panel" or "tex.mainmenu.quit.panel" or "tex.mission.complete"), 330, 330);
        yield return ("strips", Pick(n => n.StartsWith("tex.objective.text", StringComparison.Ordinal) || n.EndsWith(".banner", StringComparison.Ordinal) || n.StartsWith("tex.menu.heading", StringComparison.Ordinal) || n is "tex.menu.bank" or "tex.hud.kills" or "tex.timer.frame" or "tex.timer.frame.wide" or "tex.hud.topbar" or "tex.hud.health" or "tex.health.fill" or "tex.health.frame" or "tex.quit.logo" or "tex.mainmenu.title" or "tex.mainmenu.level.badge" or "tex.ads.badge"), 520, 150);
        yield return ("screens", Pick(n => { var (w, h) = GuiArt.Size(n); return w == 1280 && h == 720 || n.StartsWith("ad.", StringComparison.Ordinal); }), 400, 240);
        yield return ("menu", Pick(n => n.StartsWith("tex.mainmenu.", StringComparison.Ordinal) && !n.EndsWith(".hover", StringComparison.Ordinal) && !n.EndsWith(".active", StringComparison.Ordinal) && GuiArt.Size(n).W < 1280 || n.StartsWith("tex.default.", StringComparison.Ordinal) && !n.EndsWith(".hover", StringComparison.Ordinal) && !n.EndsWith(".active", StringComparison.Ordinal)), 260, 200);
    }

    static Canvas Sheet(string[] names, int cellW, int cellH)
    {
        int cols = Math.Max(1, Math.Min(names.Length, 1800 / cellW));
        int rows = (names.Length + cols - 1) / cols;
        const int label = 18;
        var c = new Canvas(cols * cellW, Math.Max(1, rows * (cellH + label)));
        var dark = Color.Hex(0x3A4654); var light = Color.Hex(0x56667A);
        c.Paint((x, y) => ((int)(x / 16) + (int)(y / 16)) % 2 == 0 ? dark : light);
        for (int i = 0; i < names.Length; i++)
        {
            int cx = i % cols * cellW, cy = i / cols * (cellH + label);
            var (w, h) = GuiArt.Size(names[i]);
            var pic = new Canvas(w, h);
            var b = GuiArt.Bytes(names[i]);
            for (int p = 0; p < w * h; p++)
            {
                float a = b[p * 4 + 3] / 255f;
                pic.P[p * 4] = b[p * 4] / 255f * a; pic.P[p * 4 + 1] = b[p * 4 + 1] / 255f * a; pic.P[p * 4 + 2] = b[p * 4 + 2] / 255f * a; pic.P[p * 4 + 3] = a;
            }
            float k = MathF.Min((cellW - 8f) / w, (cellH - 8f) / h);
            float dw = w * k, dh = h * k;
            c.Draw(pic, cx + (cellW - dw) / 2f, cy + (cellH - dh) / 2f, dw, dh);
            string text = names[i].StartsWith("tex.", StringComparison.Ordinal) ? names[i][4..] : names[i];
            float cap = StrokeFont.Fit(text, cellW - 8, 9);
            c.Fill(StrokeFont.Line(text, cx + 4, cy + cellH + 4, cap, 0.8f), Color.White);
        }
        return c;
    }
}
