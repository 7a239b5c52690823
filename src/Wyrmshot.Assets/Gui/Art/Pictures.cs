using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

/// <summary>What a button says and how it looks.</summary>
internal sealed record ButtonKind(string Name, Theme Theme, Func<Icon>? Icon, string? Caption);

/// <summary>
/// A named picture: its size and how to make its RGBA bytes. A recipe may build on other pictures (a hovered
/// button on its normal look); it asks for them through the resolver it is given.
/// </summary>
internal sealed record Recipe(string Name, int W, int H, Func<Func<string, byte[]>, byte[]> Make);

/// <summary>
/// Every picture of the game's interface, by name. Painting is deterministic: a name always gives the same pixels.
/// </summary>
internal static class Pictures
{
    // ---------------------------------------------------------------- buttons
    public static readonly ButtonKind[] Kinds =
    [
        new("play", Theme.Green, () => Icons.Play, "PLAY"),
        new("next", Theme.Green, () => Icons.ArrowRight, "NEXT"),
        new("resume", Theme.Green, () => Icons.Play, "RESUME"),
        new("restart", Theme.Orange, () => Icons.Restart, "RESTART"),
        new("menu", Theme.Blue, () => Icons.Home, "MENU"),
        new("back", Theme.Blue, () => Icons.ArrowLeft, "BACK"),
        new("more", Theme.Purple, () => Icons.Gamepad, "MORE GAMES"),
        new("store", Theme.Gold, () => Icons.Cart, "STORE"),
        new("quit", Theme.Red, () => Icons.Power, "QUIT"),
        new("stay", Theme.Green, () => Icons.Check, "KEEP PLAYING"),
        new("settings", Theme.Blue, () => Icons.Gear, "SETTINGS"),
        new("help", Theme.Blue, () => Icons.Question, "HELP"),
        new("music.on", Theme.Blue, () => Icons.MusicOn, "MUSIC ON"),
        new("music.off", Theme.Steel, () => Icons.MusicOff, "MUSIC OFF"),
        new("sound.on", Theme.Blue, () => Icons.SpeakerOn, "SOUND ON"),
        new("sound.off", Theme.Steel, () => Icons.SpeakerOff, "SOUND OFF"),
        new("skip", Theme.Blue, () => Icons.FastForward, "SKIP"),
        new("share", Theme.Blue, () => Icons.Share, "SHARE"),
        new("hunt", Theme.Green, () => Icons.Crosshair, "HUNT"),
        new("playnow", Theme.Green, () => Icons.Play, "PLAY NOW"),
    ];

    /// <summary>Button proportions: the shape of the rectangles the screens give their buttons (at 16:9).</summary>
    public static readonly (string Tag, int W, int H)[] Shapes_ =
    [
        ("b", 468, 200),   // 2.33 × the height: the level timers, the score panel, the mission screen
        ("t", 586, 200),   // 0.33 W × 0.2 H: title menu buttons, the second menu's big buttons
        ("m", 640, 178),   // 0.2 W × 0.1 H: pause dialog, intro skip
        ("w", 756, 180),   // 0.26 W × 0.11 H: objective pages, quit dialog
        ("xw", 992, 160),  // 0.35 W × 0.1 H: the pause dialog's resume
        ("ml", 568, 200),  // 0.4 W × 0.25 H: the second menu's column of buttons, drawn as tiles at its left end
    ];

    static readonly string[] s_animals = ["fox", "stag", "wolf", "boar", "rhino", "hippo"];
    public static IReadOnlyList<string> Animals => s_animals;

    // level goals shown on cards and objective pages: kills to make (0: every dragon) and seconds on the clock
    static readonly (int Kills, int Seconds, string Brief)[] s_goals =
    [
        (0, 500, "SHOOT DOWN EVERY DRAGON"),
        (12, 135, "HUNT 12 BEASTS BEFORE TIME RUNS OUT"),
        (18, 150, "HUNT 18 BEASTS BEFORE TIME RUNS OUT"),
        (24, 180, "HUNT 24 BEASTS - EACH HIT ADDS TIME"),
        (30, 210, "HUNT 30 BEASTS - EACH HIT ADDS TIME"),
        (40, 260, "HUNT 40 BEASTS BEFORE TIME RUNS OUT"),
        (30, 100, "HUNT BY MOONLIGHT: 30 BEASTS"),
        (2, 30, "QUICK HUNT: 2 STAGS"),
        (4, 65, "QUICK HUNT: 4 DRAGONS"),
        (3, 50, "QUICK HUNT: 3 RAPTORS"),
    ];
    // the creature shown for each level
    static readonly string[] s_levelCreature = ["dragon", "stag", "wolf", "boar", "rhino", "hippo", "wolf", "stag", "dragon", "wolf"];

    static Dictionary<string, Recipe>? s_all;
    public static IReadOnlyDictionary<string, Recipe> All => s_all ??= Build();

    static Dictionary<string, Recipe> Build()
    {
        var d = new Dictionary<string, Recipe>(StringComparer.Ordinal);
        void Add(string name, int w, int h, Func<Canvas> f) => d[name] = new Recipe(name, w, h, _ => f().ToBytes());
        // a picture painted over another one
        void On(string name, string under, Action<Canvas> paint)
        {
            var (w, h) = (d[under].W, d[under].H);
            d[name] = new Recipe(name, w, h, get => { var c = Canvas.FromBytes(w, h, get(under)); paint(c); return c.ToBytes(); });
        }
        void AddStates(string name, int w, int h, Func<Canvas> f, bool pressable = true)
        {
            Add(name, w, h, f);
            if (!pressable) return;
            d[name + ".hover"] = new Recipe(name + ".hover", w, h, get => Hover(get(name)));
            d[name + ".active"] = new Recipe(name + ".active", w, h, get => Pressed(get(name), w, h));
        }

        foreach (var (kind, tag) in UsedButtons)
        {
            var k = Kinds.First(x => x.Name == kind);
            var (_, w, h) = Shapes_.First(x => x.Tag == tag);
            if (tag is "xw" or "ml")
            {
                // the pause dialog's resume reaches past the dialog's right edge: its pill is as wide as the restart
                // and menu buttons below it (0.2 W of its 0.35 W), the rest of its press area is clear; the second
                // menu's buttons would cover its showcase frame, so they are tiles at the left of their press areas
                int bw = (int)(w * (tag == "xw" ? 0.2f / 0.35f : 0.145f / 0.4f));
                AddStates(ButtonName(kind, tag), w, h, () =>
                {
                    var c = new Canvas(w, h);
                    c.Draw(Widgets.Button(bw, h, k.Theme, k.Icon?.Invoke(), k.Caption, 1f, StandardCap(bw, h)), 0, 0, bw, h);
                    return c;
                });
                continue;
            }
            AddStates(ButtonName(kind, tag), w, h, () => Widgets.Button(w, h, k.Theme, k.Icon?.Invoke(), k.Caption, 1f, StandardCap(w, h)));
        }
        foreach (var a in s_animals)
            AddStates($"tex.button.hunt.{a}.b", 468, 200, () => Widgets.Button(468, 200, Theme.Green, Icons.Crosshair, "HUNT " + a.ToUpperInvariant()));

        // round and icon buttons
        AddStates("tex.button.help.round", 316, 256, () => Widgets.RoundButton(316, 256, Theme.Blue, Icons.Question));
        AddStates("tex.button.music.on.round", 316, 256, () => Widgets.RoundButton(316, 256, Theme.Blue, Icons.MusicOn));
        AddStates("tex.button.music.off.round", 316, 256, () => Widgets.RoundButton(316, 256, Theme.Steel, Icons.MusicOff));
        AddStates("tex.button.pause.round", 256, 256, () => Widgets.RoundButton(256, 256, Theme.Glass, Icons.Pause));
        AddStates("tex.button.play.round", 274, 256, () => Widgets.RoundButton(274, 256, Theme.Green, Icons.Play));
        AddStates("tex.button.close.round", 256, 256, () => Widgets.RoundButton(256, 256, Theme.Red, Icons.Close));
        AddStates("tex.hud.pause.disc", 282, 256, () => Disc(282, 256));
        Add("tex.hud.pause", 128, 128, PauseBars);
        AddStates("tex.mainmenu.prev", 166, 256, () => TallArrow(166, 256, false));
        AddStates("tex.mainmenu.next", 166, 256, () => TallArrow(166, 256, true));

        // cards
        for (int n = 1; n <= 10; n++)
        {
            int level = n;
            AddStates($"tex.card.level{n}", 608, 320, () => LevelCard(608, 320, level, false));
            Add($"tex.card.level{n}.locked", 608, 320, () => LevelCard(608, 320, level, true));
        }
        for (int r = 1; r <= 3; r++)
        {
            int rifle = r;
            AddStates($"tex.card.rifle{r}", 576, 354, () => RifleCard(576, 354, rifle, false));
            if (r > 1) Add($"tex.card.rifle{r}.locked", 576, 354, () => RifleCard(576, 354, rifle, true));
        }

        // hunt choice
        AddStates("tex.hunt.tab.left", 320, 180, () => HuntTab(320, 180));
        AddStates("tex.hunt.next", 384, 216, () => ArrowPlate(384, 216));
        Add("tex.hunt.caption", 832, 205, () => CaptionTab(832, 205, "CHOOSE YOUR HUNT"));
        for (int k = 1; k <= 4; k++)
        {
            int hunt = k;
            AddStates($"tex.hunt.badge{k}", 256, 216, () => HuntBadge(256, 216, hunt, null));
            foreach (var a in s_animals) AddStates($"tex.hunt.{a}.badge{k}", 256, 216, () => HuntBadge(256, 216, hunt, a));
        }
        Add("tex.hunt.badge.locked", 192, 224, () => HuntLocked(192, 224, null));
        foreach (var a in s_animals) Add($"tex.hunt.{a}.locked", 192, 224, () => HuntLocked(192, 224, a));
        Add("tex.hunt.map.plain", 1280, 720, PlainHuntMap);
        On("tex.hunt.map", "tex.hunt.map.plain", c => HuntMapTitle(c, null));
        foreach (var a in s_animals) On($"tex.hunt.map.{a}", "tex.hunt.map.plain", c => HuntMapTitle(c, a));

        // front-end pictures
        Add("tex.menu.background", 1280, 720, MenuBackground);
        Add("tex.title.banner", 1024, 288, TitleBanner);
        Add("tex.menu.heading.rifle", 1024, 244, () => Heading(1024, 244, "CHOOSE YOUR RIFLE"));
        Add("tex.menu.heading.level", 1024, 244, () => Heading(1024, 244, "SELECT LEVEL"));
        Add("tex.menu.bank", 640, 180, Bank);
        Add("tex.icon.coin", 256, 256, () => { var c = new Canvas(256, 256); Widgets.Coin(c, 128, 124, 112); return c; });
        Add("tex.icon.skull", 256, 256, () => IconPicture(256, 256, Icons.Skull, Col.Hex(0xF4EEE0), Col.Hex(0xC9BFA8)));
        Add("tex.icon.lock", 205, 256, LockPicture);
        Add("tex.icon.star", 256, 256, () => { var c = new Canvas(256, 256); Widgets.StarBadge(c, 128, 124, 110, true); return c; });
        Add("tex.help", 1280, 720, HelpPicture);
        Add("tex.tap_to_continue", 1280, 720, TapToContinue);
        Add("tex.intro", 1280, 720, IntroPicture);
        Add("tex.quit", 768, 756, QuitPanel);
        Add("tex.quit.logo", 256, 80, SmallLogo);
        AddStates("tex.promo", 400, 635, Promo); // a button picture (the timers' promotion card)
        Add("tex.objective", 640, 771, () => ObjectivePage(0));
        for (int n = 1; n <= 10; n++)
        {
            int level = n;
            Add($"tex.objective.level{n}", 640, 771, () => ObjectivePage(level));
            Add($"tex.objective.text{n}", 1024, 78, () => ObjectiveStrip(1024, 78, s_goals[level - 1].Brief, false));
            Add($"tex.objective.text{n}.box", 768, 220, () => ObjectiveStrip(768, 220, s_goals[level - 1].Brief, true));
        }

        // outcome and pause panels
        Add("tex.missioncomplete", 720, 810, () => OutcomePanel(720, 810, true));
        Add("tex.levelfail", 720, 810, () => OutcomePanel(720, 810, false));
        Add("tex.missioncomplete.banner", 1024, 250, () => OutcomeBanner(1024, 250, true));
        Add("tex.levelfail.banner", 1024, 192, () => OutcomeBanner(1024, 192, false));
        Add("tex.mission.complete", 1024, 576, MissionPanel);
        Add("tex.pause.panel", 768, 756, () => PausePanel(768, 756, 0.235f));
        Add("tex.score.pause", 720, 810, () => PausePanel(720, 810, 0.19f));

        // HUD
        Add("tex.hud.topbar", 1600, 95, TopBar);
        Add("tex.hud.health", 512, 30, () => HealthFill(512, 30, 0));
        Add("tex.health.fill", 512, 64, () => HealthFill(512, 64, 7));
        Add("tex.health.frame", 512, 64, HealthFrame);
        Add("tex.hud.kills", 512, 220, KillPlate);
        Add("tex.timer.frame", 768, 254, () => ClockFrame(768, 254, 0.46f));
        Add("tex.timer.frame.wide", 1024, 115, () => ClockFrame(1024, 115, 0.42f));
        Add("tex.crosshair", 64, 64, Crosshair);
        Add("tex.scope", 1280, 720, () => Scope(false));
        Add("tex.scope.sniper", 1280, 720, () => Scope(true));
        Add("tex.touch.stick.base", 256, 256, StickBase);
        Add("tex.touch.stick.knob", 256, 256, StickKnob);
        Add("tex.touch.aim", 256, 256, AimPad);
        Add("tex.touch.fire", 256, 256, () => TouchButton(Theme.Red, Icons.Crosshair, "FIRE"));
        Add("tex.touch.zoom", 256, 256, () => TouchButton(Theme.Blue, ZoomIcon(), "ZOOM"));

        // the second main menu
        d["tex.mainmenu.background"] = new Recipe("tex.mainmenu.background", 1280, 720, get => get("tex.menu.background"));
        Add("tex.mainmenu.settings", 1280, 720, SettingsBackground);
        for (int n = 1; n <= 4; n++)
        {
            int level = n;
            Add($"tex.mainmenu.level{n}", 1280, 720, () => LevelPicture(level));
        }
        Add("tex.mainmenu.frame", 1024, 512, ShowcaseFrame);
        Add("tex.minimap.frame", 512, 512, MinimapFrame);
        Add("tex.mainmenu.pillar", 16, 512, Pillar);
        Add("tex.mainmenu.tray", 1408, 256, Tray);
        Add("tex.mainmenu.title", 640, 256, () => Plaque(640, 256));
        for (int f = 1; f <= 5; f++)
        {
            int frame = f;
            Add($"tex.mainmenu.dragon{f}", 232, 362, () => DragonFrame(232, 362, frame));
        }
        Add("tex.mainmenu.settings.panel", 756, 922, () => TallPanel(756, 922, "SETTINGS", Theme.Blue));
        Add("tex.mainmenu.quit.panel", 756, 922, () => TallPanel(756, 922, "QUIT GAME?", Theme.Red));
        Add("tex.mainmenu.level.badge", 384, 216, LevelBadge);

        // house advertisements
        foreach (var key in HouseAdKeys) Add("ad." + key, 640, 640, () => HouseAd(key));
        Add("tex.ads.frame", 512, 512, AdFrame);
        Add("tex.ads.badge", 160, 96, AdBadge);

        // the engine's default look
        AddStates("tex.default.button", 192, 96, () => DefaultButton(192, 96));
        Add("tex.default.box", 96, 96, () => DefaultBox(96, 96, 0.9f));
        Add("tex.default.field", 96, 96, () => DefaultBox(96, 96, 0.7f));
        Add("tex.default.slider", 96, 32, SliderTrack);
        AddStates("tex.default.thumb", 48, 48, SliderThumb);
        return d;
    }

    /// <summary>The hovered look: every colour a little lighter.</summary>
    static byte[] Hover(byte[] src)
    {
        var b = (byte[])src.Clone();
        for (int i = 0; i < b.Length; i += 4)
            for (int k = 0; k < 3; k++) b[i + k] = (byte)(b[i + k] + (255 - b[i + k]) * 36 / 255);
        return b;
    }

    /// <summary>The pressed look: darker, and sunk a little.</summary>
    static byte[] Pressed(byte[] src, int w, int h)
    {
        int shift = Math.Max(1, h / 50);
        var b = new byte[src.Length];
        int stride = w * 4;
        Array.Copy(src, 0, b, shift * stride, src.Length - shift * stride);
        for (int i = 0; i < shift * stride; i += 4) { b[i] = src[i]; b[i + 1] = src[i + 1]; b[i + 2] = src[i + 2]; b[i + 3] = 0; }
        for (int i = 0; i < b.Length; i += 4)
            for (int k = 0; k < 3; k++) b[i + k] = (byte)(b[i + k] * 205 / 255);
        return b;
    }

    // one-word captions share one size per button shape, so buttons side by side read alike
    static readonly string[] s_standard = ["PLAY", "NEXT", "RESUME", "RESTART", "MENU", "BACK", "STORE", "QUIT", "SHARE", "HUNT", "SETTINGS", "HELP", "SKIP"];
    static float StandardCap(int w, int h)
    {
        var top = Widgets.TopOf(w, h);
        return s_standard.Min(t => Widgets.CaptionFit(top, true, t));
    }

    public static string ButtonName(string kind, string tag) => $"tex.button.{kind}.{tag}";

    /// <summary>The buttons the skins use, as (kind, shape), and a "b" set for retained buttons laid out by scenes.</summary>
    public static readonly (string Kind, string Tag)[] UsedButtons =
    [
        ("play", "b"), ("next", "b"), ("resume", "b"), ("restart", "b"), ("menu", "b"), ("back", "b"), ("more", "b"), ("store", "b"),
        ("quit", "b"), ("share", "b"), ("hunt", "b"), ("playnow", "b"), ("settings", "b"), ("help", "b"),
        ("play", "t"), ("more", "t"), ("store", "t"), ("back", "t"), ("settings", "t"), ("help", "t"), ("quit", "t"), ("stay", "t"),
        ("music.on", "t"), ("music.off", "t"), ("sound.on", "t"), ("sound.off", "t"),
        ("restart", "m"), ("menu", "m"), ("skip", "m"),
        ("play", "w"), ("back", "w"), ("menu", "w"), ("restart", "w"), ("next", "w"), ("stay", "w"), ("quit", "w"), ("more", "w"),
        ("resume", "xw"),
        ("play", "ml"), ("more", "ml"), ("settings", "ml"), ("help", "ml"),
    ];

    static void Caption(Canvas c, string text, float cx, float cy, float maxW, float maxCap, Color edge) => Widgets.Caption(c, text, cx, cy, maxW, maxCap, edge);

    // ---------------------------------------------------------------- small pictures
    static Canvas Disc(int w, int h)
    {
        var c = new Canvas(w, h);
        float r = MathF.Min(w, h) / 2f * 0.9f, cx = w / 2f, cy = h / 2f;
        c.Fill(Circle(cx, cy + r * 0.06f, r), new Color(0, 0, 0, 0.5f), r * 0.08f);
        c.Fill(Circle(cx, cy, r), Widgets.Ink);
        c.Fill(Circle(cx, cy, r * 0.93f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0xF8D981), Col.Hex(0xA86E1C)));
        c.Fill(Circle(cx, cy, r * 0.82f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0x3E5870, 0.95f), Col.Hex(0x121E2A, 0.95f)));
        c.Fill(Ellipse(cx, cy - r * 0.42f, r * 0.62f, r * 0.32f), new Color(1, 1, 1, 0.12f), r * 0.08f);
        return c;
    }

    static Canvas PauseBars()
    {
        var c = new Canvas(128, 128);
        var icon = Icons.Pause.Place(64, 64, 30);
        Widgets.IconArt(c, icon, Col.White, Col.Hex(0xDCE6F0), Widgets.Ink, 4f, 2.5f);
        return c;
    }

    static Canvas TallArrow(int w, int h, bool right)
    {
        var c = new Canvas(w, h);
        float unit = w / 20f;
        var face = new RectF(unit * 2, unit * 1.5f, w - unit * 2, h - unit * 3);
        float lip = unit * 1.4f;
        var top = new RectF(face.X0, face.Y0, face.X1, face.Y1 - lip);
        Widgets.Face(c, Box(face, face.W * 0.35f), Box(top, face.W * 0.35f), face, top, Theme.Glass, unit);
        var icon = (right ? Icons.ChevronRight : Icons.ChevronLeft).Place(top.Cx, top.Cy, top.W * 0.36f);
        Widgets.IconArt(c, icon, Col.Hex(0xFFEFB0), Col.Hex(0xE8A830), Widgets.Ink, unit * 0.9f, unit * 0.5f);
        return c;
    }

    static Canvas IconPicture(int w, int h, Icon icon, Color top, Color bottom)
    {
        var c = new Canvas(w, h);
        float s = MathF.Min(w, h) * 0.42f;
        Widgets.IconArt(c, icon.Place(w / 2f, h / 2f, s), top, bottom, Widgets.Ink, s * 0.09f, s * 0.06f);
        return c;
    }

    static Canvas LockPicture()
    {
        var c = new Canvas(205, 256);
        float s = 92;
        Widgets.IconArt(c, Icons.Lock.Place(102, 132, s), Col.Hex(0xFFE58A), Col.Hex(0xC98512), Col.Hex(0x3A2503), s * 0.08f, s * 0.06f);
        c.Fill(Ellipse(78, 120, 26, 10, -20), new Color(1, 1, 1, 0.35f), 4);
        return c;
    }

    static Icon ZoomIcon() => new(Ring(-0.18f, -0.18f, 0.52f, 0.2f) | Seg(0.2f, 0.2f, 0.72f, 0.72f, 0.16f) | Box(-0.43f, -0.24f, 0.5f, 0.12f, 0.05f) | Box(-0.24f, -0.43f, 0.12f, 0.5f, 0.05f));

    // ---------------------------------------------------------------- cards
    static Canvas LevelCard(int w, int h, int level, bool locked)
    {
        var c = new Canvas(w, h);
        float unit = h / 40f;
        var box = new RectF(unit * 1.6f, unit * 1.2f, w - unit * 1.6f, h - unit * 2.4f);
        var frame = Box(box, unit * 3f);
        c.Fill(frame.Move(0, unit * 0.9f), new Color(0, 0, 0, 0.55f), unit * 1.2f);
        var rim = locked ? Theme.Steel : Theme.Gold;
        c.Fill(frame.Grow(unit * 0.3f), rim.Edge);
        c.Fill(frame, Canvas.Vertical(box.Y0, box.Y1, rim.Top, rim.Bottom));
        var pic = box.Grow(-unit * 1.1f);
        var picShape = Box(pic, unit * 2.2f);
        var scene = new Canvas((int)pic.W, (int)pic.H);
        Scenery.Landscape(scene, new RectF(0, 0, scene.W, scene.H), Vista.Levels[level - 1], level is 1 or 5 or 9 ? 1 : 0, 0.6f);
        c.Fill(picShape.Grow(unit * 0.25f), Widgets.Ink);
        c.Draw(scene, pic.X0, pic.Y0, pic.W, pic.H, picShape);
        if (locked) c.Fill(picShape, (x, y, d) => new Color(0.05f, 0.07f, 0.1f, 0.62f));
        else c.Fill(picShape & Box(pic.X0, pic.Y0, pic.W, pic.H * 0.4f), Canvas.Vertical(pic.Y0, pic.Y0 + pic.H * 0.4f, new Color(1, 1, 1, 0.16f), new Color(1, 1, 1, 0f)));
        // name band along the bottom
        var band = new RectF(pic.X0, pic.Y1 - pic.H * 0.3f, pic.X1, pic.Y1);
        c.Fill(picShape & Box(band), Canvas.Vertical(band.Y0, band.Y1, new Color(0, 0, 0, 0.35f), new Color(0, 0, 0, 0.75f)));
        var edge = locked ? Col.Hex(0x12161B) : Col.Hex(0x2A1A02);
        if (locked)
        {
            Caption(c, "LOCKED", band.Cx, band.Cy, band.W * 0.8f, band.H * 0.5f, edge);
            var lk = Icons.Lock.Place(pic.Cx, pic.Y0 + pic.H * 0.36f, pic.H * 0.2f);
            Widgets.IconArt(c, lk, Col.Hex(0xFFE58A), Col.Hex(0xC98512), Col.Hex(0x3A2503), pic.H * 0.018f, pic.H * 0.012f);
        }
        else
        {
            var name = Vista.Levels[level - 1].Name.ToUpperInvariant();
            float nx0 = pic.X0 + pic.H * 0.5f;
            Caption(c, name, (nx0 + band.X1) / 2f, band.Cy, (band.X1 - nx0) * 0.9f, band.H * 0.42f, edge);
            var goal = s_goals[level - 1];
            // time chip at the top right
            string time = $"{goal.Seconds / 60}:{goal.Seconds % 60:00}";
            float chipH = pic.H * 0.17f, chipW = StrokeFont.Width(time, chipH * 0.55f) + chipH * 1.5f;
            var chip = new RectF(pic.X1 - chipW - unit, pic.Y0 + unit, pic.X1 - unit, pic.Y0 + unit + chipH);
            Widgets.Plate(c, chip, Theme.Glass, unit * 0.6f);
            Widgets.IconArt(c, Icons.Stopwatch.Place(chip.X0 + chipH * 0.55f, chip.Cy, chipH * 0.34f), Col.White, Col.Hex(0xDCE6F0), Widgets.Ink, chipH * 0.04f, 0);
            Widgets.Text(c, StrokeFont.Line(time, chip.X0 + chipH * 1.0f, chip.Cy - chipH * 0.275f, chipH * 0.55f), Col.White, Col.Hex(0xDCE6F0), Widgets.Ink, chipH * 0.07f, 0);
        }
        // number medallion at the left of the band
        float mr = pic.H * 0.22f, mx = pic.X0 + mr + unit * 0.8f, my = band.Y0 - unit * 0.2f;
        c.Fill(Circle(mx, my + unit * 0.5f, mr), new Color(0, 0, 0, 0.5f), unit);
        c.Fill(Circle(mx, my, mr + unit * 0.3f), rim.Edge);
        c.Fill(Circle(mx, my, mr), Canvas.Vertical(my - mr, my + mr, rim.Top, rim.Bottom));
        c.Fill(Circle(mx, my, mr * 0.8f), Canvas.Vertical(my - mr, my + mr, locked ? Col.Hex(0x2A3038) : Col.Hex(0x8A2E12), locked ? Col.Hex(0x14181C) : Col.Hex(0x4A1406)));
        Caption(c, level.ToString(), mx, my, mr * 1.3f, mr * 0.8f, rim.Edge);
        return c;
    }

    static readonly string[] s_rifleNames = ["HUNTING RIFLE", "SEMI-AUTO", "SNIPER RIFLE"];
    static readonly int[] s_riflePrices = [0, 300, 500];

    static Canvas RifleCard(int w, int h, int rifle, bool locked)
    {
        var c = new Canvas(w, h);
        float unit = h / 40f;
        var box = new RectF(unit * 1.6f, unit * 1.2f, w - unit * 1.6f, h - unit * 2.4f);
        var frame = Box(box, unit * 3f);
        c.Fill(frame.Move(0, unit * 0.9f), new Color(0, 0, 0, 0.55f), unit * 1.2f);
        var rim = locked ? Theme.Steel : Theme.Gold;
        c.Fill(frame.Grow(unit * 0.3f), rim.Edge);
        c.Fill(frame, Canvas.Vertical(box.Y0, box.Y1, rim.Top, rim.Bottom));
        var pic = box.Grow(-unit * 1.1f);
        var picShape = Box(pic, unit * 2.2f);
        c.Fill(picShape.Grow(unit * 0.25f), Widgets.Ink);
        var bg0 = locked ? Col.Hex(0x2C333C) : Col.Hex(0x2F5A7A);
        var bg1 = locked ? Col.Hex(0x111418) : Col.Hex(0x0E1C2A);
        c.Fill(picShape, (x, y, d) =>
        {
            float dx = (x - pic.Cx) / pic.W, dy = (y - pic.Y0 - pic.H * 0.42f) / pic.H;
            return Col.Mix(bg0, bg1, Math.Clamp(MathF.Sqrt(dx * dx * 1.4f + dy * dy * 3f) * 1.5f, 0f, 1f));
        });
        // light rays behind the rifle
        for (int i = 0; i < 9; i++)
        {
            float a0 = -90 + (i - 4) * 20, a1 = a0 + 8;
            float cx = pic.Cx, cy = pic.Y0 + pic.H * 0.45f, R = pic.W;
            float r0 = a0 * MathF.PI / 180, r1 = a1 * MathF.PI / 180;
            c.Fill(picShape & Poly(cx, cy, cx + MathF.Cos(r0) * R, cy + MathF.Sin(r0) * R, cx + MathF.Cos(r1) * R, cy + MathF.Sin(r1) * R), new Color(1, 1, 1, locked ? 0.02f : 0.05f));
        }
        Silhouettes.Rifle(c, rifle - 1, pic.Cx, pic.Y0 + pic.H * 0.44f, pic.W * 0.44f, locked ? 0.75f : 0f);
        var band = new RectF(pic.X0, pic.Y1 - pic.H * 0.26f, pic.X1, pic.Y1);
        c.Fill(picShape & Box(band), Canvas.Vertical(band.Y0, band.Y1, new Color(0, 0, 0, 0.35f), new Color(0, 0, 0, 0.7f)));
        Caption(c, s_rifleNames[rifle - 1], band.Cx, band.Cy, band.W * 0.86f, band.H * 0.46f, rim.Edge);
        // price tag at the top left
        float tagH = pic.H * 0.17f;
        string price = s_riflePrices[rifle - 1] == 0 ? "FREE" : s_riflePrices[rifle - 1].ToString();
        float capH = tagH * 0.55f;
        float tagW = StrokeFont.Width(price, capH) + tagH * (s_riflePrices[rifle - 1] == 0 ? 0.9f : 1.7f);
        var tag = new RectF(pic.X0 + unit, pic.Y0 + unit, pic.X0 + unit + tagW, pic.Y0 + unit + tagH);
        Widgets.Plate(c, tag, s_riflePrices[rifle - 1] == 0 ? Theme.Green : Theme.Glass, unit * 0.6f);
        float tx = tag.X0 + tagH * 0.45f;
        if (s_riflePrices[rifle - 1] > 0)
        {
            Widgets.Coin(c, tag.X0 + tagH * 0.55f, tag.Cy, tagH * 0.36f);
            tx = tag.X0 + tagH * 1.1f;
        }
        Widgets.Text(c, StrokeFont.Line(price, tx, tag.Cy - capH / 2f, capH), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, capH * 0.14f, 0);
        if (locked)
        {
            var lk = Icons.Lock.Place(pic.X1 - pic.H * 0.16f, pic.Y0 + pic.H * 0.2f, pic.H * 0.13f);
            Widgets.IconArt(c, lk, Col.Hex(0xFFE58A), Col.Hex(0xC98512), Col.Hex(0x3A2503), pic.H * 0.015f, pic.H * 0.01f);
        }
        return c;
    }

    // ---------------------------------------------------------------- hunt choice
    static Canvas HuntTab(int w, int h)
    {
        // a tab attached to the left edge of the screen, with a back arrow near the edge; its middle stretches
        var c = new Canvas(w, h);
        float unit = h / 40f;
        var face = new RectF(-unit * 6, unit * 2, w - unit * 2.2f, h - unit * 3.2f);
        float lip = unit * 2.2f;
        var top = new RectF(face.X0, face.Y0, face.X1, face.Y1 - lip);
        Widgets.Face(c, Box(face, face.H * 0.3f), Box(top, face.H * 0.28f), face, top, Theme.Blue, unit);
        Widgets.IconArt(c, Icons.ArrowLeft.Place(top.H * 0.5f, top.Cy, top.H * 0.28f), Col.White, Col.Hex(0xDCE6F0), Theme.Blue.Edge, top.H * 0.03f, top.H * 0.02f);
        return c;
    }

    static Canvas ArrowPlate(int w, int h)
    {
        var c = new Canvas(w, h);
        float unit = h / 40f;
        var face = new RectF(unit * 2.2f, unit * 2, w - unit * 2.2f, h - unit * 3.2f);
        float lip = unit * 2.2f;
        var top = new RectF(face.X0, face.Y0, face.X1, face.Y1 - lip);
        Widgets.Face(c, Box(face, face.H * 0.4f), Box(top, face.H * 0.38f), face, top, Theme.Blue, unit);
        Widgets.IconArt(c, Icons.ArrowRight.Place(top.Cx, top.Cy, top.H * 0.34f), Col.White, Col.Hex(0xDCE6F0), Theme.Blue.Edge, top.H * 0.03f, top.H * 0.02f);
        return c;
    }

    static Canvas CaptionTab(int w, int h, string text)
    {
        // a label attached to the right edge of the screen
        var c = new Canvas(w, h);
        float unit = h / 40f;
        var b = new RectF(unit * 2, unit * 2, w + unit * 8, h - unit * 2.5f);
        var s = Box(b, b.H * 0.35f);
        c.Fill(s.Move(0, unit * 0.8f), new Color(0, 0, 0, 0.5f), unit);
        c.Fill(s.Grow(unit * 0.3f), Widgets.Ink);
        c.Fill(s, Canvas.Vertical(b.Y0, b.Y1, Widgets.GoldLight, Widgets.GoldDark));
        var inner = Box(b.Grow(-unit * 1.1f), b.H * 0.3f);
        c.Fill(inner, Canvas.Vertical(b.Y0, b.Y1, Widgets.PanelTop, Widgets.PanelBottom));
        Caption(c, text, (b.X0 + w) / 2f, b.Cy, (w - b.X0) * 0.86f, b.H * 0.42f, Widgets.Ink);
        return c;
    }

    static Canvas HuntBadge(int w, int h, int hunt, string? animal)
    {
        // a map marker: a round badge on a pin; the animal's own markers show the animal with the number in a chip
        var c = new Canvas(w, h);
        float r = h * 0.38f, cx = w / 2f, cy = h * 0.42f;
        var pin = Circle(cx, cy, r).SmoothWith(Poly(cx - r * 0.45f, cy + r * 0.6f, cx + r * 0.45f, cy + r * 0.6f, cx, cy + r * 1.42f), r * 0.1f);
        c.Fill(Ellipse(cx, cy + r * 1.42f, r * 0.5f, r * 0.13f), new Color(0, 0, 0, 0.45f), r * 0.1f);
        c.Fill(pin.Move(r * 0.05f, r * 0.08f), new Color(0, 0, 0, 0.45f), r * 0.1f);
        c.Fill(pin.Grow(r * 0.06f), Col.Hex(0x4A1406));
        c.Fill(pin, Canvas.Vertical(cy - r, cy + r * 1.4f, Col.Hex(0xFF8A5A), Col.Hex(0xB3260E)));
        c.Fill(Circle(cx, cy, r * 0.78f), Col.Hex(0x4A1406, 0.8f));
        c.Fill(Circle(cx, cy, r * 0.72f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0xFFF6DC), Col.Hex(0xE8D4A8)));
        if (animal == null)
            Widgets.Text(c, StrokeFont.Centered(hunt.ToString(), cx, cy, r * 0.78f, 1.15f), Col.Hex(0xC8321E), Col.Hex(0x8A1A0A), Col.White, r * 0.08f, r * 0.04f);
        else
        {
            c.Fill(Circle(cx, cy, r * 0.72f) & Silhouettes.Animal(animal).Place(cx - r * 0.04f, cy - r * 0.02f, r * 0.6f), Col.Hex(0x3A220E));
            float bx = cx + r * 0.72f, by = cy - r * 0.62f, br = r * 0.36f;
            c.Fill(Circle(bx, by + br * 0.1f, br), new Color(0, 0, 0, 0.4f), br * 0.15f);
            c.Fill(Circle(bx, by, br + r * 0.05f), Col.Hex(0x4A1406));
            c.Fill(Circle(bx, by, br), Canvas.Vertical(by - br, by + br, Col.Hex(0xFFE58A), Col.Hex(0xE09A1A)));
            Widgets.Text(c, StrokeFont.Centered(hunt.ToString(), bx, by, br * 1.05f, 1.1f), Col.Hex(0x8A1A0A), Col.Hex(0x5A0E04), Col.White, br * 0.1f, 0);
        }
        c.Fill(Ellipse(cx - r * 0.35f, cy - r * 0.6f, r * 0.35f, r * 0.14f, -25f), new Color(1, 1, 1, 0.35f), r * 0.06f);
        return c;
    }

    static Canvas HuntLocked(int w, int h, string? animal)
    {
        var c = new Canvas(w, h);
        float r = w * 0.44f, cx = w / 2f, cy = h * 0.46f;
        c.Fill(Circle(cx, cy + r * 0.08f, r), new Color(0, 0, 0, 0.5f), r * 0.1f);
        c.Fill(Circle(cx, cy, r), Col.Hex(0x1A1E23));
        c.Fill(Circle(cx, cy, r * 0.92f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0x8A929C), Col.Hex(0x3E444C)));
        if (animal != null) c.Fill(Silhouettes.Animal(animal).Place(cx, cy + r * 0.12f, r * 0.7f), Col.Hex(0x1A1E23, 0.35f));
        Widgets.IconArt(c, Icons.Lock.Place(cx, cy, r * 0.55f), Col.Hex(0xFFE58A), Col.Hex(0xC98512), Col.Hex(0x3A2503), r * 0.06f, r * 0.04f);
        return c;
    }

    static readonly (float x, float y)[] s_huntStops = [(0.225f, 0.325f), (0.325f, 0.715f), (0.55f, 0.59f), (0.725f, 0.35f)];

    static Canvas PlainHuntMap()
    {
        var c = new Canvas(1280, 720);
        Scenery.HuntMap(c, 3, s_huntStops);
        // a frame around the map
        c.Fill(Box(0, 0, 1280, 720).Outline(18), Col.Hex(0x3A2A14, 0.85f));
        c.Fill(Box(9, 9, 1262, 702).Outline(3), Col.Hex(0xE8C878, 0.8f));
        return c;
    }

    static void HuntMapTitle(Canvas c, string? animal)
    {
        if (animal != null)
        {
            c.Fill(Silhouettes.Animal(animal).Place(1060, 560, 150), new Color(0.16f, 0.12f, 0.06f, 0.22f));
            Widgets.Ribbon(c, 640, 74, 520, 84, Theme.Orange, animal.ToUpperInvariant() + " HUNTS", 8);
        }
        else Widgets.Ribbon(c, 640, 74, 520, 84, Theme.Orange, "HUNTING GROUNDS", 8);
    }

    // ---------------------------------------------------------------- front-end pictures
    static Canvas MenuBackground()
    {
        var c = new Canvas(1280, 720);
        Scenery.Landscape(c, new RectF(0, 0, 1280, 720), Vista.Dusk, 0);
        c.Fill(Silhouettes.Dragon(0.85f).Place(900, 330, 190, -10f), Col.Hex(0x0A0812));
        c.Fill(Silhouettes.Dragon(-0.4f).Place(560, 170, 60, 8f), Col.Hex(0x1A1430));
        c.Fill(Silhouettes.Dragon(0.3f).Place(1130, 110, 40, 4f), Col.Hex(0x221A3A));
        Vignette(c, 0.55f);
        return c;
    }

    static void Vignette(Canvas c, float strength)
    {
        float W = c.W, H = c.H;
        c.Paint((x, y) =>
        {
            float dx = x / W - 0.5f, dy = y / H - 0.5f;
            float v = Math.Clamp((dx * dx + dy * dy) * 2.2f - 0.12f, 0f, 1f);
            return new Color(0, 0, 0, v * strength);
        });
    }

    static void Logo(Canvas c, float cx, float cy, float cap, bool dragon = true)
    {
        if (dragon) c.Fill(Silhouettes.Dragon(0.9f).Place(cx + cap * 0.2f, cy - cap * 0.15f, cap * 1.5f, -6f), Col.Hex(0x140A06, 0.9f));
        LogoText(c, "WYRMSHOT", cx, cy, cap);
    }

    /// <summary>Lettering of the game's name: fiery gold with a dark rim.</summary>
    static void LogoText(Canvas c, string text, float cx, float cy, float cap)
    {
        var t = StrokeFont.Centered(text, cx, cy, cap, 1.25f, 0.6f, 0.08f);
        var b = t.Bounds;
        c.Fill(t.Grow(cap * 0.2f).Move(0, cap * 0.12f), new Color(0, 0, 0, 0.6f), cap * 0.1f);
        c.Fill(t.Grow(cap * 0.2f), Col.Hex(0x2A0F04));
        c.Fill(t.Grow(cap * 0.12f), Canvas.Vertical(b.Y0, b.Y1, Col.Hex(0xFFE9A0), Col.Hex(0x9A5A10)));
        c.Fill(t, Canvas.Vertical(b.Y0, b.Y1, (0f, Col.Hex(0xFFF6D0)), (0.45f, Col.Hex(0xFFC23A)), (0.55f, Col.Hex(0xF08A12)), (1f, Col.Hex(0xB8400A))));
        c.Fill(t & Box(b.X0, b.Y0, b.W, b.H * 0.42f), new Color(1, 1, 1, 0.25f));
    }

    static Canvas TitleBanner()
    {
        // the title menu puts its music and help buttons over the left half of the banner, so the name sits on
        // the right, stacked on two lines; the dragon flies behind it
        var c = new Canvas(1024, 288);
        c.Fill(Ellipse(770, 144, 240, 70), new Color(1f, 0.55f, 0.15f, 0.3f), 62);
        c.Fill(Silhouettes.Dragon(0.95f).Place(720, 120, 190, -8f), Col.Hex(0x1A0A06, 0.85f));
        float cap = MathF.Min(StrokeFont.Fit("WYRM", 440, 84, 0.6f), StrokeFont.Fit("SHOT", 440, 84, 0.6f));
        LogoText(c, "WYRM", 770, 144 - cap * 0.66f, cap);
        LogoText(c, "SHOT", 770, 144 + cap * 0.66f, cap);
        return c;
    }

    static Canvas Heading(int w, int h, string text)
    {
        var c = new Canvas(w, h);
        Widgets.Ribbon(c, w / 2f, h * 0.47f, w * 0.72f, h * 0.56f, Theme.Orange, text, h / 40f);
        return c;
    }

    static Canvas Bank()
    {
        var c = new Canvas(640, 180);
        var plate = new RectF(80, 40, 620, 150);
        Widgets.Plate(c, plate, Theme.Glass, 4.5f);
        c.Fill(Box(plate.Grow(-10), plate.H * 0.42f), Canvas.Vertical(plate.Y0, plate.Y1, Col.Hex(0x0A121A, 0.7f), Col.Hex(0x1C2A38, 0.7f)));
        Widgets.Coin(c, 92, 90, 78);
        Widgets.Text(c, StrokeFont.Line("BANK", 190, 56, 22), Col.Hex(0xFFE9A8), Col.Hex(0xE8B04A), Widgets.Ink, 3.5f, 0);
        return c;
    }

    /// <summary>The keys of the help picture as the game's default bindings have them.</summary>
    public static readonly IReadOnlyList<(string Key, string What)> DefaultHelpKeys =
        [("W A S D", "MOVE"), ("SHIFT", "HOLD BREATH"), ("R", "RELOAD"), ("Q", "SWITCH RIFLE"), ("F", "BULLET CAMERA"), ("ESC", "PAUSE")];

    /// <summary>The keys the help picture shows for these bindings (each action's first bound key).</summary>
    public static IReadOnlyList<(string Key, string What)> HelpKeys(KeyBindings b)
    {
        string K(GameAction a)
        {
            var k = b.Get(a, 0) != KeyCode.None ? b.Get(a, 0) : b.Get(a, 1);
            return KeyBindings.KeyName(k).ToUpperInvariant() switch { "LEFT SHIFT" => "SHIFT", "NONE" => "-", var n => n };
        }
        string move = string.Join(' ', K(GameAction.MoveForward), K(GameAction.MoveLeft), K(GameAction.MoveBack), K(GameAction.MoveRight));
        return [(move, "MOVE"), (K(GameAction.HoldBreath), "HOLD BREATH"), (K(GameAction.Reload), "RELOAD"), (K(GameAction.SwitchRifle), "SWITCH RIFLE"),
            (K(GameAction.CameraPreset), "BULLET CAMERA"), (K(GameAction.Pause), "PAUSE")];
    }

    public static Canvas HelpPicture() => HelpPicture(DefaultHelpKeys);

    /// <summary>The help picture with these keys in its key column.</summary>
    public static Canvas HelpPicture(IReadOnlyList<(string Key, string What)> keys)
    {
        var c = new Canvas(1280, 720);
        Scenery.Landscape(c, new RectF(0, 0, 1280, 720), Vista.Dusk, 0, 0.5f);
        c.Fill(Box(0, 0, 1280, 720), new Color(0.02f, 0.03f, 0.06f, 0.72f));
        Widgets.Ribbon(c, 640, 70, 460, 80, Theme.Orange, "HOW TO PLAY", 8);
        var ink = Widgets.Ink;
        // the mouse
        float mx = 300, my = 370;
        var body = Box(mx - 95, my - 150, 190, 300, 95);
        c.Fill(body.Move(0, 10), new Color(0, 0, 0, 0.5f), 14);
        c.Fill(body.Grow(5), ink);
        c.Fill(body, Canvas.Vertical(my - 150, my + 150, Col.Hex(0xE8EEF4), Col.Hex(0x8A96A4)));
        var left = body & Box(mx - 100, my - 160, 97, 130);
        var right = body & Box(mx + 3, my - 160, 100, 130);
        c.Fill(left, Canvas.Vertical(my - 150, my - 30, Col.Hex(0xFF8A5A), Col.Hex(0xD3402A)));
        c.Fill(right, Canvas.Vertical(my - 150, my - 30, Col.Hex(0x8AD8FF), Col.Hex(0x2A7ED8)));
        c.Fill(Box(mx - 3, my - 150, 6, 120), ink);
        c.Fill(Box(mx - 100, my - 33, 200, 6), ink);
        c.Fill(Box(mx - 14, my - 120, 28, 60, 14).Grow(3), ink);
        c.Fill(Box(mx - 14, my - 120, 28, 60, 14), Canvas.Vertical(my - 120, my - 60, Col.Hex(0xFFE58A), Col.Hex(0xC98512)));
        c.Fill(Ellipse(mx - 45, my - 100, 30, 14, -30), new Color(1, 1, 1, 0.35f), 4);
        // arrows around the mouse: moving it aims
        foreach (var (dx, dy, deg) in new[] { (0f, -200f, -90f), (0f, 200f, 90f), (-150f, 0f, 180f), (150f, 0f, 0f) })
            Widgets.IconArt(c, new Icon(Icons.ArrowRight.Main.Place(0, 0, 1, deg)).Place(mx + dx, my + dy, 24), Col.White, Col.Hex(0xC0CCD8), ink, 3, 2);
        void Callout(float x0, float y0, float x1, float y1, string text, Color accent, bool leftSide)
        {
            c.Fill(Seg(x0, y0, x1, y1, 3f).Grow(2), ink);
            c.Fill(Seg(x0, y0, x1, y1, 3f), accent);
            c.Fill(Circle(x0, y0, 8).Grow(2), ink);
            c.Fill(Circle(x0, y0, 8), accent);
            float cap = 28;
            var t = leftSide ? StrokeFont.Line(text, x1 - StrokeFont.Width(text, cap) - 12, y1 - cap / 2, cap) : StrokeFont.Line(text, x1 + 12, y1 - cap / 2, cap);
            Widgets.Text(c, t, Col.White, Col.Hex(0xDCE6F0), ink, 5f, 2f);
        }
        Callout(mx - 55, my - 95, mx - 120, my - 190, "FIRE", Col.Hex(0xFF6A4A), true);
        Callout(mx + 55, my - 95, mx + 120, my - 190, "ZOOM", Col.Hex(0x5AB8FF), false);
        Callout(mx + 14, my - 80, mx + 190, my - 80, "ZOOM LEVEL", Col.Hex(0xFFD04A), false);
        Widgets.Text(c, StrokeFont.Centered("MOVE THE MOUSE TO AIM", mx, my + 262, 26, 1f, 1f), Col.White, Col.Hex(0xDCE6F0), ink, 5f, 2f);
        // keys
        void Key(float x, float y, float w, string label, string what)
        {
            float h = 64;
            var k = Box(x, y, w, h, 12);
            c.Fill(k.Move(0, 6), new Color(0, 0, 0, 0.5f), 6);
            c.Fill(k.Grow(3), ink);
            c.Fill(k, Canvas.Vertical(y, y + h, Col.Hex(0x8A96A4), Col.Hex(0x3A4450)));
            var kt = Box(x + 5, y + 4, w - 10, h - 15, 9);
            c.Fill(kt, Canvas.Vertical(y, y + h, Col.Hex(0xF4F7FA), Col.Hex(0xB8C2CC)));
            float cap = StrokeFont.Fit(label, w - 26, 26);
            Widgets.Text(c, StrokeFont.Centered(label, x + w / 2, y + 4 + (h - 15) / 2, cap), Col.Hex(0x1A2430), Col.Hex(0x1A2430), Col.Hex(0xFFFFFF, 0f), 0, 0);
            Widgets.Text(c, StrokeFont.Line(what, x + w + 22, y + h / 2 - 13 - 4, 26), Col.White, Col.Hex(0xDCE6F0), ink, 5f, 2f);
        }
        // the key column starts clear of the mouse's longest callout
        float kx = 790, ky = 140, step = 82;
        for (int i = 0; i < keys.Count; i++)
        {
            var (label, what) = keys[i];
            // a key cap as wide as its name needs: one letter, a short word, a long name
            float kw = label.Length <= 1 ? 64 : label.Length <= 3 ? 90 : label.Length <= 7 ? 150 : 200;
            Key(kx, ky + step * i, kw, label, what);
        }
        Widgets.Text(c, StrokeFont.Centered("PRESS ANY KEY OR TAP TO CONTINUE", 640, 688, 24, 1f, 1f), Col.Hex(0xFFE9A8), Col.Hex(0xE8B04A), ink, 4.5f, 2f);
        return c;
    }

    static Canvas TapToContinue()
    {
        var c = new Canvas(1280, 720);
        Scenery.Landscape(c, new RectF(0, 0, 1280, 720), Vista.Levels[0], 0);
        c.Fill(Silhouettes.Dragon(0.6f).Place(980, 300, 170, -8f), Col.Hex(0x0E1020));
        Vignette(c, 0.6f);
        Logo(c, 640, 250, 140);
        var pill = new RectF(380, 560, 900, 630);
        Widgets.Plate(c, pill, Theme.Glass, 5);
        Widgets.Text(c, StrokeFont.Centered("TAP OR PRESS ANY KEY", 640, 595, 30, 1f, 1.5f), Col.White, Col.Hex(0xDCE6F0), Widgets.Ink, 5f, 2f);
        return c;
    }

    /// <summary>The demo's intro screen: the dragon valley at its first hunt, the logo and what comes next; the lower right is left clear for the skip button.</summary>
    static Canvas IntroPicture()
    {
        var c = new Canvas(1280, 720);
        Scenery.Landscape(c, new RectF(0, 0, 1280, 720), Vista.Levels[0], 2);
        c.Fill(Silhouettes.Dragon(0.7f).Place(1030, 230, 190, -12f), Col.Hex(0x0E1020));
        c.Fill(Silhouettes.Dragon(-0.3f).Place(250, 150, 70, 6f), Col.Hex(0x1A1C30));
        Vignette(c, 0.6f);
        Logo(c, 640, 190, 80);
        var plate = new RectF(360, 350, 920, 420);
        Widgets.Plate(c, plate, Theme.Glass, 5);
        Caption(c, "THE DRAGON VALLEY AWAITS", 640, 385, 520, 32, Widgets.Ink);
        Widgets.Text(c, StrokeFont.Centered("YOUR FIRST HUNT BEGINS IN A MOMENT", 640, 455, 15, 1f, 1.5f), Col.White, Col.Hex(0xDCE6F0), Widgets.Ink, 3f, 2f);
        return c;
    }

    static Canvas QuitPanel()
    {
        var c = new Canvas(768, 756);
        float unit = 768 / 80f;
        Widgets.Panel(c, new RectF(unit * 2, unit * 5, 768 - unit * 2, 756 - unit * 2), unit);
        Widgets.Ribbon(c, 384, 756 * 0.075f, 768 * 0.6f, 756 * 0.1f, Theme.Red, "QUIT GAME?", unit);
        Widgets.Text(c, StrokeFont.Centered("ARE YOU SURE?", 384, 756 * 0.17f, unit * 2.8f, 1f, 1f), Col.Hex(0xFFE9A8), Col.Hex(0xE8B04A), Widgets.Ink, unit * 0.5f, unit * 0.2f);
        return c;
    }

    static Canvas SmallLogo()
    {
        var c = new Canvas(256, 80);
        Widgets.Plate(c, new RectF(6, 8, 250, 70), Theme.Glass, 2, 16);
        Logo(c, 128, 39, 30, false);
        return c;
    }

    static Canvas Promo()
    {
        var c = new Canvas(400, 635);
        float unit = 400 / 60f;
        var inner = Widgets.Panel(c, new RectF(unit, unit, 400 - unit, 635 - unit * 1.6f), unit, Col.Hex(0x7B3FD6));
        var scene = new Canvas((int)inner.W, (int)(inner.H * 0.55f));
        Scenery.Landscape(scene, new RectF(0, 0, scene.W, scene.H), Vista.Levels[4], 0, 0.6f);
        var picShape = Box(inner.X0, inner.Y0, inner.W, inner.H * 0.55f, unit * 2.4f);
        c.Draw(scene, inner.X0, inner.Y0, inner.W, inner.H * 0.55f, picShape);
        c.Fill(Silhouettes.Rhino.Place(inner.Cx, inner.Y0 + inner.H * 0.38f, inner.W * 0.36f), Col.Hex(0x1A1208));
        Widgets.Ribbon(c, inner.Cx, inner.Y0 + inner.H * 0.08f, inner.W * 0.62f, unit * 7f, Theme.Red, "NEW!", unit);
        Widgets.Text(c, StrokeFont.Centered("SAVANNA", inner.Cx, inner.Y0 + inner.H * 0.64f, unit * 6f, 1.1f), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, unit * 0.9f, unit * 0.4f);
        Widgets.Text(c, StrokeFont.Centered("HUNTS", inner.Cx, inner.Y0 + inner.H * 0.74f, unit * 6f, 1.1f), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, unit * 0.9f, unit * 0.4f);
        var btn = Widgets.Button((int)(inner.W * 0.86f), (int)(inner.W * 0.86f / 2.6f), Theme.Green, Icons.Play, "PLAY FREE");
        c.Draw(btn, inner.Cx - btn.W / 2f, inner.Y1 - btn.H - unit * 1.5f, btn.W, btn.H);
        return c;
    }

    static string CreatureOf(int level) => level == 0 ? "dragon" : s_levelCreature[level - 1];

    static Canvas ObjectivePage(int level)
    {
        const int w = 640, h = 771;
        var c = new Canvas(w, h);
        float unit = w / 70f;
        var inner = Widgets.Panel(c, new RectF(unit * 1.5f, unit * 5, w - unit * 1.5f, h - unit * 1.5f), unit);
        string title = level == 0 ? "MISSION BRIEFING" : $"LEVEL {level}";
        Widgets.Ribbon(c, w / 2f, unit * 7.5f, w * 0.62f, unit * 8f, Theme.Orange, title, unit);
        // the quarry in a round window, with the level's landscape behind it
        float cy = h * 0.235f, r = h * 0.1f;
        var win = Circle(w / 2f, cy, r);
        c.Fill(win.Grow(unit * 0.9f), Col.Hex(0xE0A93A));
        c.Fill(win.Grow(unit * 0.35f), Widgets.Ink);
        var scene = new Canvas((int)(r * 2), (int)(r * 2));
        Scenery.Landscape(scene, new RectF(-r * 0.5f, -r * 0.2f, r * 3, r * 2.4f), level == 0 ? Vista.Dusk : Vista.Levels[level - 1], 0, 0.4f);
        c.Draw(scene, w / 2f - r, cy - r, r * 2, r * 2, win);
        string creature = CreatureOf(level);
        var sil = creature == "dragon" ? Silhouettes.Dragon(0.8f).Place(w / 2f, cy, r * 0.82f, -6) : Silhouettes.Animal(creature).Place(w / 2f, cy - r * 0.05f, r * 0.72f);
        c.Fill(sil & win, Col.Hex(0x0C0A10));
        // the band where the objective text goes
        var band = new RectF(inner.X0 + unit * 0.5f, h * 0.385f, inner.X1 - unit * 0.5f, h * 0.437f);
        c.Fill(Box(band, band.H * 0.3f), new Color(0, 0, 0, 0.32f));
        // goal line
        float gy = h * 0.53f;
        if (level > 0)
        {
            var goal = s_goals[level - 1];
            string kills = goal.Kills == 0 ? "ALL DRAGONS" : $"{goal.Kills} KILLS";
            string time = $"{goal.Seconds / 60}:{goal.Seconds % 60:00}";
            float cap = unit * 3.2f;
            float x = w * 0.16f;
            Widgets.IconArt(c, Icons.Crosshair.Place(x, gy, cap * 0.8f), Col.Hex(0xFF8A5A), Col.Hex(0xD3402A), Widgets.Ink, cap * 0.08f, 0);
            Widgets.Text(c, StrokeFont.Line(kills, x + cap * 1.2f, gy - cap / 2, cap), Col.White, Col.Hex(0xDCE6F0), Widgets.Ink, cap * 0.14f, cap * 0.06f);
            float x2 = w * 0.64f;
            Widgets.IconArt(c, Icons.Stopwatch.Place(x2, gy, cap * 0.8f), Col.Hex(0xFFE58A), Col.Hex(0xC98512), Widgets.Ink, cap * 0.08f, 0);
            Widgets.Text(c, StrokeFont.Line(time, x2 + cap * 1.2f, gy - cap / 2, cap), Col.White, Col.Hex(0xDCE6F0), Widgets.Ink, cap * 0.14f, cap * 0.06f);
        }
        else Widgets.Text(c, StrokeFont.Centered("READ YOUR ORDERS, HUNTER", w / 2f, gy, unit * 2.8f, 1f, 0.8f), Col.Hex(0xFFE9A8), Col.Hex(0xE8B04A), Widgets.Ink, unit * 0.45f, unit * 0.2f);
        // a divider between the briefing and the buttons
        c.Fill(Box(w * 0.2f, h * 0.578f, w * 0.6f, unit * 0.3f, unit * 0.15f), Col.Hex(0xE0A93A, 0.7f));
        return c;
    }

    static Canvas ObjectiveStrip(int w, int h, string text, bool box)
    {
        var c = new Canvas(w, h);
        float unit = h / (box ? 30f : 10f);
        var b = new RectF(unit * 0.5f, unit * 0.5f, w - unit * 0.5f, h - unit * 0.5f);
        c.Fill(Box(b, b.H * (box ? 0.2f : 0.5f)), new Color(0.04f, 0.06f, 0.09f, 0.72f));
        c.Fill(Box(b, b.H * (box ? 0.2f : 0.5f)).Outline(Math.Max(1.5f, unit * 0.35f)), Col.Hex(0xE0A93A, 0.8f));
        if (!box)
        {
            float cap = StrokeFont.Fit(text, b.W * 0.92f, b.H * 0.5f);
            Widgets.Text(c, StrokeFont.Centered(text, b.Cx, b.Cy, cap), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, cap * 0.14f, cap * 0.05f);
        }
        else
        {
            // two lines: split the brief near its middle
            var words = text.Split(' ');
            int best = 1; float bestDiff = float.MaxValue;
            for (int i = 1; i < words.Length; i++)
            {
                float d = MathF.Abs(string.Join(' ', words[..i]).Length - string.Join(' ', words[i..]).Length);
                if (d < bestDiff) { bestDiff = d; best = i; }
            }
            string a = string.Join(' ', words[..best]), bl = string.Join(' ', words[best..]);
            float cap = MathF.Min(StrokeFont.Fit(a, b.W * 0.88f, b.H * 0.26f), StrokeFont.Fit(bl, b.W * 0.88f, b.H * 0.26f));
            Widgets.Text(c, StrokeFont.Centered(a, b.Cx, b.Y0 + b.H * 0.32f, cap), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, cap * 0.14f, cap * 0.05f);
            Widgets.Text(c, StrokeFont.Centered(bl, b.Cx, b.Y0 + b.H * 0.7f, cap), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, cap * 0.14f, cap * 0.05f);
        }
        return c;
    }

    // ---------------------------------------------------------------- outcome and pause panels
    static Canvas OutcomePanel(int w, int h, bool won)
    {
        var c = new Canvas(w, h);
        float unit = w / 72f;
        var tint = won ? (Color?)null : Col.Hex(0x8C1B1A);
        Widgets.Panel(c, new RectF(unit * 2, unit * 5, w - unit * 2, h - unit * 2), unit, tint);
        float cx = w / 2f;
        if (won)
        {
            // rays behind the trophy
            float cy = h * 0.215f;
            for (int i = 0; i < 16; i++)
            {
                float a0 = i * 22.5f * MathF.PI / 180, a1 = a0 + 0.16f;
                float R = w * 0.4f;
                c.Fill(Poly(cx, cy, cx + MathF.Cos(a0) * R, cy + MathF.Sin(a0) * R, cx + MathF.Cos(a1) * R, cy + MathF.Sin(a1) * R) & Box(unit * 3, unit * 6, w - unit * 6, h - unit * 9),
                    (x, y, _) => new Color(1f, 0.85f, 0.4f, 0.16f * Math.Clamp(1f - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / R, 0f, 1f)));
            }
            Trophies.Completed(c, cx, h * 0.215f, w * 0.085f);
            Widgets.Ribbon(c, cx, h * 0.075f, w * 0.72f, h * 0.1f, Theme.Gold, "MISSION COMPLETE", unit);
        }
        else
        {
            // a level is lost to the clock or to dragon fire: the panel says neither, only that the hunt failed
            float cy = h * 0.18f, r = h * 0.045f;
            Widgets.IconArt(c, Icons.Skull.Place(cx, cy, r), Col.Hex(0xFFE2D8), Col.Hex(0xE07A66), Widgets.Ink, r * 0.1f, r * 0.06f);
            Widgets.Ribbon(c, cx, h * 0.075f, w * 0.72f, h * 0.1f, Theme.Red, "LEVEL FAILED", unit);
            Widgets.Text(c, StrokeFont.Centered("TRY AGAIN, HUNTER", cx, h * 0.262f, h * 0.03f, 1f, 1f), Col.Hex(0xFFD0C0), Col.Hex(0xF08A78), Widgets.Ink, h * 0.005f, h * 0.002f);
        }
        return c;
    }

    static Canvas OutcomeBanner(int w, int h, bool won)
    {
        var c = new Canvas(w, h);
        float unit = h / 24f;
        var b = new RectF(unit * 1.5f, unit * 1.5f, w - unit * 1.5f, h - unit * 2.2f);
        Widgets.Plate(c, b, won ? Theme.Gold : Theme.Red, unit * 0.5f, b.H * 0.3f);
        if (won)
        {
            Widgets.StarBadge(c, b.X0 + b.H * 0.6f, b.Cy, b.H * 0.34f, true, -10);
            Widgets.StarBadge(c, b.X1 - b.H * 0.6f, b.Cy, b.H * 0.34f, true, 10);
            Caption(c, "WELL DONE, HUNTER!", b.Cx, b.Cy, b.W - b.H * 2.6f, b.H * 0.4f, Theme.Gold.Edge);
        }
        else
        {
            Widgets.IconArt(c, Icons.Stopwatch.Place(b.X0 + b.H * 0.6f, b.Cy, b.H * 0.3f), Col.White, Col.Hex(0xDCE6F0), Theme.Red.Edge, b.H * 0.03f, 0);
            Caption(c, "TIME'S UP!", b.Cx + b.H * 0.3f, b.Cy, b.W - b.H * 2.2f, b.H * 0.46f, Theme.Red.Edge);
        }
        return c;
    }

    static Canvas MissionPanel()
    {
        const int w = 1024, h = 576;
        var c = new Canvas(w, h);
        float unit = w / 110f;
        Widgets.Panel(c, new RectF(unit * 2, unit * 6, w - unit * 2, h - unit * 2), unit);
        float cx = w / 2f;
        Trophies.Completed(c, cx, h * 0.34f, 70);
        Widgets.Ribbon(c, cx, unit * 8.5f, w * 0.5f, unit * 8f, Theme.Gold, "MISSION COMPLETE", unit);
        Widgets.Text(c, StrokeFont.Centered("ALL TARGETS DOWN", cx, h * 0.53f, 34, 1f, 1.5f), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, 5.5f, 2.5f);
        c.Fill(Box(w * 0.1f, h * 0.62f, w * 0.8f, h * 0.3f, 20), new Color(0, 0, 0, 0.22f));
        return c;
    }

    static Canvas PausePanel(int w, int h, float iconY)
    {
        var c = new Canvas(w, h);
        float unit = w / 76f;
        Widgets.Panel(c, new RectF(unit * 2, unit * 5, w - unit * 2, h - unit * 2), unit);
        Widgets.Ribbon(c, w / 2f, h * 0.075f, w * 0.56f, h * 0.1f, Theme.Blue, "PAUSED", unit);
        float cy = h * iconY, r = h * 0.036f;
        c.Fill(Circle(w / 2f, cy, r * 1.35f), new Color(0, 0, 0, 0.25f));
        Widgets.IconArt(c, Icons.Pause.Place(w / 2f, cy, r), Col.White, Col.Hex(0xC8D4E0), Widgets.Ink, r * 0.12f, r * 0.06f);
        return c;
    }

    // ---------------------------------------------------------------- HUD
    static Canvas TopBar()
    {
        const int w = 1600, h = 95;
        var c = new Canvas(w, h);
        var b = new RectF(4, 4, w - 4, h - 8);
        var s = Box(b, 22);
        c.Fill(s.Move(0, 3), new Color(0, 0, 0, 0.45f), 5);
        c.Fill(s, Canvas.Vertical(b.Y0, b.Y1, Col.Hex(0x1A2836, 0.78f), Col.Hex(0x0A121A, 0.62f)));
        c.Fill(s.Outline(2.5f), Col.Hex(0xE0A93A, 0.75f));
        c.Fill(s.Grow(-3).Outline(1.5f) & Box(0, 0, w, h * 0.5f), new Color(1, 1, 1, 0.15f));
        // the health trough, where the level's health bar lies (x 0.105 … 0.43, y 0.58 … 0.9 of the bar)
        var trough = new RectF(w * 0.104f, h * 0.56f, w * 0.432f, h * 0.92f);
        c.Fill(Box(trough, trough.H * 0.5f).Grow(2), Col.Hex(0xE0A93A, 0.8f));
        c.Fill(Box(trough, trough.H * 0.5f), Col.Hex(0x05080C, 0.85f));
        Widgets.IconArt(c, Icons.Heart.Place(w * 0.092f, h * 0.72f, h * 0.15f), Col.Hex(0xFF8A78), Col.Hex(0xD3302B), Widgets.Ink, 2f, 1f);
        Widgets.Text(c, StrokeFont.Line("HEALTH", w * 0.108f, h * 0.18f, h * 0.24f), Col.White, Col.Hex(0xDCE6F0), Widgets.Ink, 2.5f, 1f);
        return c;
    }

    static Canvas HealthFill(int w, int h, float inset)
    {
        var c = new Canvas(w, h);
        var b = new RectF(inset, inset, w - inset, h - inset);
        var s = Box(b, b.H * 0.5f);
        var ramp = new[] { (0f, Col.Hex(0xE8261E)), (0.45f, Col.Hex(0xF6C21E)), (1f, Col.Hex(0x3CD23A)) };
        c.Fill(s, (x, y, d) =>
        {
            var col = Canvas.Ramp((x - b.X0) / b.W, ramp);
            float t = (y - b.Y0) / b.H;
            float shade = 1f - MathF.Abs(t - 0.5f) * 2f;
            return shade > 0.5f ? col.Lighter((shade - 0.5f) * 0.55f) : col.Darker((0.5f - shade) * 0.55f);
        });
        return c;
    }

    static Canvas HealthFrame()
    {
        var c = new Canvas(512, 64);
        var b = new RectF(3, 3, 509, 61);
        var s = Box(b, 29);
        c.Fill(s, Canvas.Vertical(3, 61, Widgets.GoldLight, Widgets.GoldDark));
        c.Fill(Box(b.Grow(-4), 25), Col.Hex(0x05080C, 0.88f));
        c.Fill(Box(b.Grow(-4), 25).Outline(1.2f) & Box(0, 40, 512, 24), new Color(1, 1, 1, 0.2f));
        return c;
    }

    static Canvas KillPlate()
    {
        var c = new Canvas(512, 220);
        var plate = new RectF(90, 52, 500, 178);
        Widgets.Plate(c, plate, Theme.Glass, 5);
        c.Fill(Box(plate.Grow(-12), plate.H * 0.4f), Canvas.Vertical(plate.Y0, plate.Y1, Col.Hex(0x0A121A, 0.6f), Col.Hex(0x1C2A38, 0.6f)));
        float cx = 112, cy = 112, r = 96;
        c.Fill(Circle(cx, cy + 6, r), new Color(0, 0, 0, 0.5f), 8);
        c.Fill(Circle(cx, cy, r), Widgets.Ink);
        c.Fill(Circle(cx, cy, r * 0.93f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0xFF8A78), Col.Hex(0x8C1B1A)));
        Widgets.IconArt(c, Icons.Skull.Place(cx, cy, r * 0.6f), Col.Hex(0xFFFAF0), Col.Hex(0xD8CDB8), Widgets.Ink, r * 0.06f, r * 0.04f);
        // the count is written over the middle of the plate: its caption sits below it
        Widgets.Text(c, StrokeFont.Line("KILLS", 232, 150, 18), Col.Hex(0xFFE9A8), Col.Hex(0xE8B04A), Widgets.Ink, 3f, 0);
        return c;
    }

    static Canvas ClockFrame(int w, int h, float displayFrom)
    {
        var c = new Canvas(w, h);
        float unit = h / 24f;
        var b = new RectF(unit, unit, w - unit, h - unit * 1.6f);
        Widgets.Plate(c, b, Theme.Glass, unit * 0.5f, b.H * 0.4f);
        // the wide frame's digits are written from 0.045 H down, in the upper part of its 0.04 H … 0.1 H band:
        // its display sits there too, so the digits are not left on the rim
        bool wide = w / (float)h >= 5f;
        var disp = wide
            ? new RectF(w * displayFrom, b.Y0 + b.H * 0.06f, b.X1 - b.H * 0.16f, b.Y0 + b.H * 0.7f)
            : new RectF(w * displayFrom, b.Y0 + b.H * 0.16f, b.X1 - b.H * 0.16f, b.Y1 - b.H * 0.16f);
        c.Fill(Box(disp, disp.H * 0.4f).Grow(unit * 0.3f), Col.Hex(0xE0A93A, 0.85f));
        c.Fill(Box(disp, disp.H * 0.4f), Canvas.Vertical(disp.Y0, disp.Y1, Col.Hex(0x020406, 0.95f), Col.Hex(0x0E1A24, 0.95f)));
        c.Fill(Box(disp, disp.H * 0.4f) & Box(disp.X0, disp.Y0, disp.W, disp.H * 0.4f), new Color(1, 1, 1, 0.06f));
        float ir = b.H * 0.33f;
        float ix = b.X0 + b.H * 0.52f;
        Widgets.IconArt(c, Icons.Stopwatch.Place(ix, b.Cy, ir), Col.Hex(0xFFE58A), Col.Hex(0xD99A1E), Widgets.Ink, ir * 0.09f, ir * 0.05f);
        if (!wide)
        {
            // the caption fits between the stopwatch and the display, where the clock's digits are written
            float from = ix + ir * 1.3f, room = disp.X0 - unit * 1.2f - from;
            float cap = MathF.Min(b.H * 0.28f, StrokeFont.Fit("TIME", room, b.H * 0.28f));
            Widgets.Text(c, StrokeFont.Line("TIME", from, b.Cy - cap * 0.5f, cap), Col.White, Col.Hex(0xDCE6F0), Widgets.Ink, b.H * 0.04f, 0);
        }
        return c;
    }

    static Canvas Crosshair()
    {
        var c = new Canvas(64, 64);
        var ink = new Color(0, 0, 0, 0.85f);
        Shape cross = Box(30.5f, 8, 3, 16, 1.5f) | Box(30.5f, 40, 3, 16, 1.5f) | Box(8, 30.5f, 16, 3, 1.5f) | Box(40, 30.5f, 16, 3, 1.5f);
        var dot = Circle(32, 32, 2.2f);
        c.Fill((cross | dot).Grow(1.6f), ink);
        c.Fill(cross | dot, Col.White);
        return c;
    }

    static Canvas Scope(bool sniper)
    {
        const int w = 1280, h = 720;
        var c = new Canvas(w, h);
        float cx = w / 2f, cy = h / 2f, r = h * 0.47f;
        // black all round, a soft lens edge, a faint tint over the glass
        c.Paint((x, y) =>
        {
            float dx = x - cx, dy = y - cy, d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > r + 1) return new Color(0, 0, 0, 1);
            float edge = Canvas.Smooth(r * 0.82f, r, d);
            float a = Math.Clamp(edge * 0.92f + Math.Clamp(d - r + 0.5f, 0f, 1f), 0f, 1f);
            return new Color(0.01f, 0.02f, 0.03f, a);
        });
        c.Fill(Ring(cx, cy, r, 3f), new Color(0, 0, 0, 1));
        var ink = new Color(0.02f, 0.02f, 0.02f, 0.95f);
        float fine = 1.1f;
        if (!sniper)
        {
            // duplex: heavy posts that thin out near the centre
            c.Fill(Box(cx - 4, cy + r * 0.28f, 8, r) | Box(cx - 4, cy - r * 1.28f, 8, r) | Box(cx + r * 0.28f, cy - 4, r, 8) | Box(cx - r * 1.28f, cy - 4, r, 8), ink);
            c.Fill(Box(cx - fine, cy - r * 0.3f, fine * 2, r * 0.6f) | Box(cx - r * 0.3f, cy - fine, r * 0.6f, fine * 2), ink);
        }
        else
        {
            c.Fill(Box(cx - fine, cy - r, fine * 2, r * 2) | Box(cx - r, cy - fine, r * 2, fine * 2), ink);
            c.Fill(Box(cx - 3.5f, cy + r * 0.55f, 7, r) | Box(cx - r * 1.55f, cy - 3.5f, r, 7) | Box(cx + r * 0.55f, cy - 3.5f, r, 7), ink);
            // mil-dots every tenth of the radius out to half of it
            for (int i = 1; i <= 5; i++)
            {
                float o = r * 0.1f * i;
                foreach (var (dx, dy) in new[] { (o, 0f), (-o, 0f), (0f, o), (0f, -o) })
                    c.Fill(Ellipse(cx + dx, cy + dy, dy == 0 ? 2.6f : 3.4f, dy == 0 ? 3.4f : 2.6f), ink);
            }
            // range ticks under the centre
            for (int i = 1; i <= 4; i++)
            {
                float y = cy + r * 0.1f * i + r * 0.05f, half = r * (0.05f - i * 0.008f);
                c.Fill(Box(cx - half, y - 0.8f, half * 2, 1.6f), ink);
            }
            c.Fill(Circle(cx, cy, 2.2f), new Color(1f, 0.15f, 0.1f, 0.95f));
        }
        // glints on the glass
        c.Fill(Arc(cx, cy, r * 0.9f, 200, 250, r * 0.03f), new Color(1, 1, 1, 0.06f), r * 0.02f);
        return c;
    }

    static Canvas StickBase()
    {
        var c = new Canvas(256, 256);
        c.Fill(Circle(128, 128, 120), new Color(0.05f, 0.08f, 0.12f, 0.35f));
        c.Fill(Ring(128, 128, 116, 6), new Color(1, 1, 1, 0.45f));
        c.Fill(Ring(128, 128, 70, 2), new Color(1, 1, 1, 0.18f));
        foreach (var deg in new[] { 0f, 90f, 180f, 270f })
        {
            var tri = Poly(0.62f, -0.13f, 0.82f, 0f, 0.62f, 0.13f).Grow(0.02f).Place(128, 128, 120, deg);
            c.Fill(tri, new Color(1, 1, 1, 0.6f));
        }
        return c;
    }

    static Canvas StickKnob()
    {
        var c = new Canvas(256, 256);
        c.Fill(Circle(128, 134, 100), new Color(0, 0, 0, 0.35f), 12);
        c.Fill(Circle(128, 128, 96), new Color(0.9f, 0.95f, 1f, 0.55f));
        c.Fill(Circle(128, 128, 86), Canvas.Vertical(40, 216, new Color(1, 1, 1, 0.6f), new Color(0.55f, 0.65f, 0.75f, 0.5f)));
        c.Fill(Ellipse(128, 86, 56, 26), new Color(1, 1, 1, 0.35f), 6);
        return c;
    }

    static Canvas AimPad()
    {
        var c = new Canvas(256, 256);
        var s = Box(10, 10, 236, 236, 40);
        c.Fill(s, new Color(0.05f, 0.08f, 0.12f, 0.28f));
        c.Fill(s.Outline(4), new Color(1, 1, 1, 0.4f));
        var icon = Icons.Crosshair.Place(128, 112, 54);
        c.Fill(icon.Main.Grow(2), new Color(0, 0, 0, 0.3f));
        c.Fill(icon.Main, new Color(1, 1, 1, 0.6f));
        Widgets.Text(c, StrokeFont.Centered("AIM", 128, 200, 26), new Color(1, 1, 1, 0.75f), new Color(1, 1, 1, 0.6f), new Color(0, 0, 0, 0.35f), 3, 0);
        return c;
    }

    static Canvas TouchButton(Theme t, Icon icon, string label)
    {
        var c = new Canvas(256, 256);
        float cx = 128, cy = 124, r = 112;
        c.Fill(Circle(cx, cy + 5, r), new Color(0, 0, 0, 0.3f), 8);
        c.Fill(Circle(cx, cy, r), t.Edge.A(0.7f));
        c.Fill(Circle(cx, cy, r * 0.92f), Canvas.Vertical(cy - r, cy + r, t.Top.A(0.7f), t.Bottom.A(0.7f)));
        c.Fill(Ellipse(cx, cy - r * 0.45f, r * 0.65f, r * 0.32f), new Color(1, 1, 1, 0.22f), 6);
        Widgets.IconArt(c, icon.Place(cx, cy - 14, 46), Col.White, Col.Hex(0xDCE6F0), t.Edge, 4, 2);
        Widgets.Text(c, StrokeFont.Centered(label, cx, cy + 62, 24), Col.White, Col.Hex(0xDCE6F0), t.Edge, 3.5f, 1f);
        return c;
    }

    // ---------------------------------------------------------------- second main menu
    static Canvas SettingsBackground()
    {
        var c = new Canvas(1280, 720);
        Scenery.Landscape(c, new RectF(0, 0, 1280, 720), Vista.Levels[7], 0, 0.6f);
        c.Fill(Box(0, 0, 1280, 720), new Color(0.03f, 0.05f, 0.08f, 0.45f));
        Vignette(c, 0.6f);
        return c;
    }

    static Canvas LevelPicture(int level)
    {
        var c = new Canvas(1280, 720);
        var v = Vista.Levels[level - 1];
        Scenery.Landscape(c, new RectF(0, 0, 1280, 720), v, level == 1 ? 2 : 0);
        string creature = s_levelCreature[level - 1];
        if (creature != "dragon") c.Fill(Silhouettes.Animal(creature).Place(900, 560, 150), Col.Mix(v.Ground, Col.Black, 0.7f));
        Vignette(c, 0.45f);
        var name = v.Name.ToUpperInvariant();
        var plate = new RectF(640 - 260, 610, 640 + 260, 680);
        Widgets.Plate(c, plate, Theme.Glass, 5);
        Caption(c, name, 640, 645, 460, 30, Widgets.Ink);
        return c;
    }

    static Canvas ShowcaseFrame()
    {
        var c = new Canvas(1024, 512);
        var b = new RectF(12, 12, 1012, 500);
        var outer = Box(b, 36);
        c.Fill(outer.Move(0, 6), new Color(0, 0, 0, 0.45f), 10);
        var ring = outer - Box(b.Grow(-22), 22);
        c.Fill(ring, Canvas.Vertical(b.Y0, b.Y1, (0f, Widgets.GoldLight), (0.5f, Col.Hex(0xE0A93A)), (1f, Widgets.GoldDark)));
        c.Fill(outer.Outline(3), Widgets.Ink);
        c.Fill(Box(b.Grow(-22), 22).Outline(3), Widgets.Ink);
        c.Fill(Box(b.Grow(-24), 20), Canvas.Vertical(b.Y0, b.Y1, Col.Hex(0x1A2836, 0.35f), Col.Hex(0x0A121A, 0.55f)));
        return c;
    }

    /// <summary>A gold ring round the minimap with a clear middle and a north mark, the map itself showing through.</summary>
    static Canvas MinimapFrame()
    {
        var c = new Canvas(512, 512);
        var b = new RectF(8, 8, 504, 504);
        // square outer corners: the map's square view must not peep out past the ring
        var outer = Box(b, 6);
        var inner = Box(b.Grow(-20), 26);
        c.Fill(outer - inner, Canvas.Vertical(b.Y0, b.Y1, (0f, Widgets.GoldLight), (0.5f, Col.Hex(0xE0A93A)), (1f, Widgets.GoldDark)));
        c.Fill(outer.Outline(3), Widgets.Ink);
        c.Fill(inner.Outline(3), Widgets.Ink);
        // a soft shade just inside the ring, so the map's edge reads as glass under the frame
        c.Fill(inner - Box(b.Grow(-34), 18), new Color(0, 0, 0, 0.25f), 8);
        Widgets.Text(c, StrokeFont.Centered("N", 256, 18, 15, 1.1f), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, 3f, 1f);
        return c;
    }

    static Canvas Pillar()
    {
        var c = new Canvas(16, 512);
        c.Fill(Box(2, 0, 12, 512, 6), Canvas.Horizontal(2, 14, (0f, Widgets.GoldDark), (0.4f, Widgets.GoldLight), (1f, Widgets.GoldDark)));
        return c;
    }

    static Canvas Tray()
    {
        var c = new Canvas(1408, 256);
        var b = new RectF(8, 8, 1400, 244);
        var s = Box(b, 40);
        c.Fill(s.Move(0, 5), new Color(0, 0, 0, 0.45f), 8);
        c.Fill(s, Canvas.Vertical(b.Y0, b.Y1, Col.Hex(0x1A2836, 0.8f), Col.Hex(0x0A121A, 0.9f)));
        c.Fill(s.Outline(4), Col.Hex(0xE0A93A, 0.85f));
        c.Fill(s.Grow(-5).Outline(2) & Box(0, 0, 1408, 110), new Color(1, 1, 1, 0.16f));
        return c;
    }

    static Canvas Plaque(int w, int h)
    {
        var c = new Canvas(w, h);
        var b = new RectF(10, 20, w - 10, h - 24);
        Widgets.Plate(c, b, Theme.Glass, 5, 40);
        c.Fill(Box(b, 40).Outline(4), Col.Hex(0xE0A93A));
        Logo(c, w / 2f, h / 2f - 6, 72, false);
        return c;
    }

    static Canvas DragonFrame(int w, int h, int frame)
    {
        var c = new Canvas(w, h);
        var b = new RectF(6, 6, w - 6, h - 6);
        var s = Box(b, 24);
        var scene = new Canvas(w, h);
        Scenery.Landscape(scene, new RectF(-w * 1.2f, 0, w * 3.4f, h), Vista.Dusk, 0, 0.5f);
        c.Fill(s.Move(0, 5), new Color(0, 0, 0, 0.5f), 6);
        c.Fill(s.Grow(4), Col.Hex(0xE0A93A));
        c.Fill(s.Grow(1.5f), Widgets.Ink);
        c.Draw(scene, 0, 0, w, h, s);
        // one wing beat in five frames: high, half down, low, half up, high again
        float[] flap = [1f, 0.3f, -0.85f, -0.1f, 0.7f];
        float[] bob = [0f, 6f, 12f, 6f, 1f];
        c.Fill(Silhouettes.Dragon(flap[frame - 1]).Place(w / 2f, h * 0.42f + bob[frame - 1], w * 0.46f, -6f), Col.Hex(0x0A0812));
        return c;
    }

    static Canvas TallPanel(int w, int h, string title, Theme t)
    {
        var c = new Canvas(w, h);
        float unit = w / 76f;
        Widgets.Panel(c, new RectF(unit * 2, unit * 2, w - unit * 2, h - unit * 2), unit);
        Widgets.Ribbon(c, w / 2f, h * 0.07f, w * 0.62f, unit * 8.5f, t, title, unit);
        return c;
    }

    static Canvas LevelBadge()
    {
        var c = new Canvas(384, 216);
        Widgets.Ribbon(c, 192, 62, 250, 62, Theme.Orange, "LEVEL", 5);
        float cx = 192, cy = 124, r = 58;
        c.Fill(Circle(cx, cy + 5, r), new Color(0, 0, 0, 0.5f), 6);
        c.Fill(Circle(cx, cy, r + 3), Widgets.Ink);
        c.Fill(Circle(cx, cy, r), Canvas.Vertical(cy - r, cy + r, Widgets.GoldLight, Widgets.GoldDark));
        c.Fill(Circle(cx, cy, r * 0.78f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0x0A121A), Col.Hex(0x24364A)));
        return c;
    }

    // ---------------------------------------------------------------- advertising
    /// <summary>The game's own advertisements that have a picture ("ad." + key).</summary>
    public static readonly string[] HouseAdKeys = ["rifle", "dragons", "wolves", "breath"];

    static Canvas HouseAd(string key)
    {
        const int n = 640;
        var c = new Canvas(n, n);
        var full = new RectF(0, 0, n, n);
        switch (key)
        {
            case "rifle":
                Scenery.Landscape(c, full, Vista.Levels[8], 0, 0.6f);
                c.Fill(Box(0, 0, n, n), new Color(0.02f, 0.03f, 0.06f, 0.35f));
                Silhouettes.Rifle(c, 2, n / 2f, n * 0.55f, n * 0.46f);
                break;
            case "dragons":
                Scenery.Landscape(c, full, Vista.Levels[9], 0, 0.6f);
                c.Fill(Silhouettes.Dragon(0.85f).Place(n * 0.5f, n * 0.36f, n * 0.36f, -8f), Col.Hex(0x0C0606));
                c.Fill(Silhouettes.Dragon(-0.4f).Place(n * 0.8f, n * 0.16f, n * 0.12f, 6f), Col.Hex(0x200C0A));
                break;
            case "wolves":
                Scenery.Landscape(c, full, Vista.Levels[6], 0, 0.6f);
                c.Fill(Silhouettes.Wolf.Place(n * 0.36f, n * 0.74f, n * 0.22f), Col.Hex(0x05070E));
                c.Fill(Silhouettes.Wolf.Place(n * 0.7f, n * 0.8f, n * 0.17f), Col.Hex(0x05070E));
                break;
            default:
            {
                Scenery.Landscape(c, full, Vista.Levels[1], 0, 0.6f);
                c.Fill(Silhouettes.Stag.Place(n * 0.5f, n * 0.62f, n * 0.16f), Col.Hex(0x10200C));
                float cx = n / 2f, cy = n * 0.52f, r = n * 0.4f;
                c.Fill(Circle(cx, cy, r * 3f) - Circle(cx, cy, r), new Color(0, 0, 0, 1));
                c.Fill(Ring(cx, cy, r, 6), Col.Hex(0x000000));
                c.Fill(Box(cx - 1.5f, cy - r, 3, r * 2) | Box(cx - r, cy - 1.5f, r * 2, 3), new Color(0, 0, 0, 0.85f));
                break;
            }
        }
        Vignette(c, 0.4f);
        return c;
    }

    static Canvas AdFrame()
    {
        var c = new Canvas(512, 512);
        Widgets.Panel(c, new RectF(8, 8, 504, 504), 6);
        return c;
    }

    static Canvas AdBadge()
    {
        var c = new Canvas(160, 96);
        Widgets.Plate(c, new RectF(8, 10, 152, 82), Theme.Gold, 3, 16);
        Caption(c, "AD", 80, 45, 100, 34, Theme.Gold.Edge);
        return c;
    }

    // ---------------------------------------------------------------- the engine's default look
    static Canvas DefaultButton(int w, int h)
    {
        var c = new Canvas(w, h);
        float unit = h / 40f;
        var face = new RectF(unit * 1.5f, unit * 1f, w - unit * 1.5f, h - unit * 2.5f);
        float lip = unit * 3f;
        var top = new RectF(face.X0, face.Y0, face.X1, face.Y1 - lip);
        Widgets.Face(c, Box(face, unit * 9), Box(top, unit * 8.6f), face, top, Theme.Blue, unit);
        return c;
    }

    static Canvas DefaultBox(int w, int h, float alpha)
    {
        var c = new Canvas(w, h);
        var b = new RectF(2, 2, w - 2, h - 2);
        var s = Box(b, 14);
        c.Fill(s, Canvas.Vertical(b.Y0, b.Y1, Col.Hex(0x23374A, alpha), Col.Hex(0x0E1822, alpha)));
        c.Fill(s.Outline(2.5f), Col.Hex(0xE0A93A, 0.9f));
        c.Fill(s.Grow(-3).Outline(1.2f) & Box(0, 0, w, h * 0.4f), new Color(1, 1, 1, 0.15f));
        return c;
    }

    static Canvas SliderTrack()
    {
        var c = new Canvas(96, 32);
        var s = Box(4, 8, 88, 16, 8);
        c.Fill(s.Grow(2), Col.Hex(0xE0A93A, 0.9f));
        c.Fill(s, Col.Hex(0x05080C, 0.9f));
        return c;
    }

    static Canvas SliderThumb()
    {
        var c = new Canvas(48, 48);
        c.Fill(Circle(24, 26, 20), new Color(0, 0, 0, 0.45f), 3);
        c.Fill(Circle(24, 24, 20), Widgets.Ink);
        c.Fill(Circle(24, 24, 18), Canvas.Vertical(6, 42, Widgets.GoldLight, Widgets.GoldDark));
        c.Fill(Ellipse(24, 15, 10, 5), new Color(1, 1, 1, 0.4f), 2);
        return c;
    }
}
