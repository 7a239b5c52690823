using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

// Buttons: the kinds, their shapes and states, round and icon buttons, and the small pictures beside them.
internal static partial class Pictures
{
    static void AddButtons(RecipeBook b)
    {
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
                b.AddStates(ButtonName(kind, tag), w, h, () =>
                {
                    var c = new Canvas(w, h);
                    c.Draw(Widgets.Button(bw, h, k.Theme, k.Icon?.Invoke(), k.Caption, 1f, StandardCap(bw, h)), 0, 0, bw, h);
                    return c;
                });
                continue;
            }
            b.AddStates(ButtonName(kind, tag), w, h, () => Widgets.Button(w, h, k.Theme, k.Icon?.Invoke(), k.Caption, 1f, StandardCap(w, h)));
        }
        foreach (var a in s_animals)
            b.AddStates($"tex.button.hunt.{a}.b", 468, 200, () => Widgets.Button(468, 200, Theme.Green, Icons.Crosshair, "HUNT " + a.ToUpperInvariant()));

        // round and icon buttons
        b.AddStates("tex.button.help.round", 316, 256, () => Widgets.RoundButton(316, 256, Theme.Blue, Icons.Question));
        b.AddStates("tex.button.music.on.round", 316, 256, () => Widgets.RoundButton(316, 256, Theme.Blue, Icons.MusicOn));
        b.AddStates("tex.button.music.off.round", 316, 256, () => Widgets.RoundButton(316, 256, Theme.Steel, Icons.MusicOff));
        b.AddStates("tex.button.pause.round", 256, 256, () => Widgets.RoundButton(256, 256, Theme.Glass, Icons.Pause));
        b.AddStates("tex.button.play.round", 274, 256, () => Widgets.RoundButton(274, 256, Theme.Green, Icons.Play));
        b.AddStates("tex.button.close.round", 256, 256, () => Widgets.RoundButton(256, 256, Theme.Red, Icons.Close));
        b.AddStates("tex.hud.pause.disc", 282, 256, () => Disc(282, 256));
        b.Add("tex.hud.pause", 128, 128, PauseBars);
        b.AddStates("tex.mainmenu.prev", 166, 256, () => TallArrow(166, 256, false));
        b.AddStates("tex.mainmenu.next", 166, 256, () => TallArrow(166, 256, true));
    }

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
}
