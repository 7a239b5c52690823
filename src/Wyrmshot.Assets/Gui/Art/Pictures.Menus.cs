/*
 * Registers and draws the front-end pictures and holds the helpers that the other menu pictures
 * borrow: Vignette darkens the rim of a canvas, and Logo and LogoText letter the name. Most
 * screens are built the same way, with a landscape first, then silhouettes, then the vignette, and
 * the lettering last so that it stays bright. The help picture is the one that depends on outside
 * data. HelpKeys turns key bindings into label pairs and HelpPicture draws whatever pairs it
 * receives, while the registered version uses DefaultHelpKeys.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

// The title and front-end pictures: backgrounds, logo, help, intro, quit and promotion.
internal static partial class Pictures
{
    /// <summary>
    /// Methods passed by name create their canvas with a size of their own, so it must agree with
    /// the size given here. For tex.help the method group picks the HelpPicture overload without
    /// parameters.
    /// </summary>
    static void AddMenus(RecipeBook b)
    {
        b.Add("tex.menu.background", 1280, 720, MenuBackground);
        b.Add("tex.title.banner", 1024, 288, TitleBanner);
        b.Add("tex.menu.heading.rifle", 1024, 244, () => Heading(1024, 244, "CHOOSE YOUR RIFLE"));
        b.Add("tex.menu.heading.level", 1024, 244, () => Heading(1024, 244, "SELECT LEVEL"));
        b.Add("tex.menu.bank", 640, 180, Bank);
        b.Add("tex.icon.coin", 256, 256, () => { var c = new Canvas(256, 256); Widgets.Coin(c, 128, 124, 112); return c; });
        b.Add("tex.icon.skull", 256, 256, () => IconPicture(256, 256, Icons.Skull, Col.Hex(0xF4EEE0), Col.Hex(0xC9BFA8)));
        b.Add("tex.icon.lock", 205, 256, LockPicture);
        b.Add("tex.icon.star", 256, 256, () => { var c = new Canvas(256, 256); Widgets.StarBadge(c, 128, 124, 110, true); return c; });
        b.Add("tex.help", 1280, 720, HelpPicture);
        b.Add("tex.tap_to_continue", 1280, 720, TapToContinue);
        b.Add("tex.intro", 1280, 720, IntroPicture);
        b.Add("tex.quit", 768, 756, QuitPanel);
        b.Add("tex.quit.logo", 256, 80, SmallLogo);
        b.AddStates("tex.promo", 400, 635, Promo); // a button picture (the timers' promotion card)
    }

    static Canvas MenuBackground()
    {
        var c = new Canvas(1280, 720);
        Scenery.Landscape(c, new RectF(0, 0, 1280, 720), Vista.Dusk, 0);
        // The three dragons grow smaller and paler in turn, which reads as distance. The vignette
        // comes after them, so those near the edge are darkened along with the sky.
        c.Fill(Silhouettes.Dragon(0.85f).Place(900, 330, 190, -10f), Col.Hex(0x0A0812));
        c.Fill(Silhouettes.Dragon(-0.4f).Place(560, 170, 60, 8f), Col.Hex(0x1A1430));
        c.Fill(Silhouettes.Dragon(0.3f).Place(1130, 110, 40, 4f), Col.Hex(0x221A3A));
        Vignette(c, 0.55f);
        return c;
    }

    /// <summary>
    /// Darkens a canvas towards its corners by painting translucent black over what is already
    /// there, so anything that must stay bright has to be drawn afterwards. Strength is the
    /// greatest opacity it can reach.
    /// </summary>
    static void Vignette(Canvas c, float strength)
    {
        float W = c.W, H = c.H;
        c.Paint((x, y) =>
        {
            // Distances are measured as shares of the width and height, so the clear area is an
            // oval that fits any canvas shape.
            float dx = x / W - 0.5f, dy = y / H - 0.5f;
            // At the centre the sum is -0.12 and is clamped to 0. The middle of a side gives 0.25
            // * 2.2 - 0.12 = 0.43, and a corner gives 0.5 * 2.2 - 0.12 = 0.98. With strength 0.55
            // a corner ends up at about 0.54 opacity.
            float v = Math.Clamp((dx * dx + dy * dy) * 2.2f - 0.12f, 0f, 1f);
            return new Color(0, 0, 0, v * strength);
        });
    }

    /// <summary>
    /// Everything scales with cap, the letter height, so one call serves large and small logos.
    /// With cap 140 at (640, 250) the dragon sits at (668, 229), behind the lettering. Plaque and
    /// SmallLogo pass false to get the lettering alone.
    /// </summary>
    static void Logo(Canvas c, float cx, float cy, float cap, bool dragon = true)
    {
        if (dragon) c.Fill(Silhouettes.Dragon(0.9f).Place(cx + cap * 0.2f, cy - cap * 0.15f, cap * 1.5f, -6f), Col.Hex(0x140A06, 0.9f));
        LogoText(c, "WYRMSHOT", cx, cy, cap);
    }

    /// <summary>Lettering of the game's name: fiery gold with a dark rim.</summary>
    static void LogoText(Canvas c, string text, float cx, float cy, float cap)
    {
        var t = StrokeFont.Centered(text, cx, cy, cap, 1.25f, 0.6f, 0.08f);
        // Bounds are taken before the letters are grown, so the colour bands are placed by the
        // letter faces and not by the wider rim.
        var b = t.Bounds;
        // From here the layers go from widest to narrowest: shadow, dark rim, gold edge, face. Any
        // other order would bury a narrower layer. With cap 72 the rim reaches 14.4 pixels out and
        // the gold edge 8.6, which leaves nearly 6 of dark visible.
        c.Fill(t.Grow(cap * 0.2f).Move(0, cap * 0.12f), new Color(0, 0, 0, 0.6f), cap * 0.1f);
        c.Fill(t.Grow(cap * 0.2f), Col.Hex(0x2A0F04));
        c.Fill(t.Grow(cap * 0.12f), Canvas.Vertical(b.Y0, b.Y1, Col.Hex(0xFFE9A0), Col.Hex(0x9A5A10)));
        // The stops at 0.45 and 0.55 lie close together, so yellow turns to orange in a narrow
        // band across the middle, like a reflection in metal.
        c.Fill(t, Canvas.Vertical(b.Y0, b.Y1, (0f, Col.Hex(0xFFF6D0)), (0.45f, Col.Hex(0xFFC23A)), (0.55f, Col.Hex(0xF08A12)), (1f, Col.Hex(0xB8400A))));
        // The shine is cut to the letters, so the upper 42 percent of the faces brightens and the
        // gaps between them do not.
        c.Fill(t & Box(b.X0, b.Y0, b.W, b.H * 0.42f), new Color(1, 1, 1, 0.25f));
    }

    static Canvas TitleBanner()
    {
        // the title menu puts its music and help buttons over the left half of the banner, so the name sits on
        // the right, stacked on two lines; the dragon flies behind it
        var c = new Canvas(1024, 288);
        c.Fill(Ellipse(770, 144, 240, 70), new Color(1f, 0.55f, 0.15f, 0.3f), 62);
        c.Fill(Silhouettes.Dragon(0.95f).Place(720, 120, 190, -8f), Col.Hex(0x1A0A06, 0.85f));
        // The smaller of the two fits is used for both words, so the lines have the same letter
        // height even though the words differ in width.
        float cap = MathF.Min(StrokeFont.Fit("WYRM", 440, 84, 0.6f), StrokeFont.Fit("SHOT", 440, 84, 0.6f));
        // The line centres are 1.32 cap apart, which leaves 0.32 cap between the letters. Each
        // dark rim reaches 0.2 cap, so the two rims run together while the letter faces stay
        // apart.
        LogoText(c, "WYRM", 770, 144 - cap * 0.66f, cap);
        LogoText(c, "SHOT", 770, 144 + cap * 0.66f, cap);
        return c;
    }

    static Canvas Heading(int w, int h, string text)
    {
        var c = new Canvas(w, h);
        // Ribbon size and position are shares of the canvas: at 1024 by 244 it is about 737 by
        // 137, centred slightly above the middle.
        Widgets.Ribbon(c, w / 2f, h * 0.47f, w * 0.72f, h * 0.56f, Theme.Orange, text, h / 40f);
        return c;
    }

    static Canvas Bank()
    {
        var c = new Canvas(640, 180);
        var plate = new RectF(80, 40, 620, 150);
        Widgets.Plate(c, plate, Theme.Glass, 4.5f);
        c.Fill(Box(plate.Grow(-10), plate.H * 0.42f), Canvas.Vertical(plate.Y0, plate.Y1, Col.Hex(0x0A121A, 0.7f), Col.Hex(0x1C2A38, 0.7f)));
        // The coin spans x 14 to 170 and y 12 to 168, so it overhangs the plate's left end and has
        // to be drawn after it. The word starts at 190, clear of the coin, and no amount is drawn.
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
        // Gives the label for one action: slot 0 if it is bound, otherwise slot 1. With slot 0
        // empty and R in slot 1 the label is "R". If both are empty, the name of KeyCode.None is
        // looked up, and a result of "NONE" becomes a dash. "LEFT SHIFT" is shortened so that it
        // suits a key cap.
        string K(GameAction a)
        {
            var k = b.Get(a, 0) != KeyCode.None ? b.Get(a, 0) : b.Get(a, 1);
            return KeyBindings.KeyName(k).ToUpperInvariant() switch { "LEFT SHIFT" => "SHIFT", "NONE" => "-", var n => n };
        }
        // Forward, left, back, right is the order that reads "W A S D" with the default keys.
        string move = string.Join(' ', K(GameAction.MoveForward), K(GameAction.MoveLeft), K(GameAction.MoveBack), K(GameAction.MoveRight));
        // Rows and wording follow DefaultHelpKeys in the same order, so a new row or a changed
        // text belongs in both places.
        return [(move, "MOVE"), (K(GameAction.HoldBreath), "HOLD BREATH"), (K(GameAction.Reload), "RELOAD"), (K(GameAction.SwitchRifle), "SWITCH RIFLE"),
            (K(GameAction.CameraPreset), "BULLET CAMERA"), (K(GameAction.Pause), "PAUSE")];
    }

    public static Canvas HelpPicture() => HelpPicture(DefaultHelpKeys);

    /// <summary>The help picture with these keys in its key column.</summary>
    public static Canvas HelpPicture(IReadOnlyList<(string Key, string What)> keys)
    {
        var c = new Canvas(1280, 720);
        Scenery.Landscape(c, new RectF(0, 0, 1280, 720), Vista.Dusk, 0, 0.5f);
        // A wash of 0.72 opacity pushes the landscape back so that the thin lettering on top can
        // be read.
        c.Fill(Box(0, 0, 1280, 720), new Color(0.02f, 0.03f, 0.06f, 0.72f));
        Widgets.Ribbon(c, 640, 70, 460, 80, Theme.Orange, "HOW TO PLAY", 8);
        var ink = Widgets.Ink;
        // the mouse
        float mx = 300, my = 370;
        // The body spans x 205 to 395 and y 220 to 520. The radius of 95 is half its width, which
        // makes both ends round.
        var body = Box(mx - 95, my - 150, 190, 300, 95);
        c.Fill(body.Move(0, 10), new Color(0, 0, 0, 0.5f), 14);
        c.Fill(body.Grow(5), ink);
        c.Fill(body, Canvas.Vertical(my - 150, my + 150, Col.Hex(0xE8EEF4), Col.Hex(0x8A96A4)));
        // Each button is a plain rectangle intersected with the body, so its outer edge follows
        // the rounded outline. The two stop 3 pixels either side of the middle.
        var left = body & Box(mx - 100, my - 160, 97, 130);
        var right = body & Box(mx + 3, my - 160, 100, 130);
        c.Fill(left, Canvas.Vertical(my - 150, my - 30, Col.Hex(0xFF8A5A), Col.Hex(0xD3402A)));
        c.Fill(right, Canvas.Vertical(my - 150, my - 30, Col.Hex(0x8AD8FF), Col.Hex(0x2A7ED8)));
        // This strip fills the 6 pixel gap between the buttons, and the next one covers their
        // lower edge at y 340. That one is 200 wide, the body's 190 plus its 5 pixel rim on both
        // sides. The wheel is drawn later so that it lies over the divider.
        c.Fill(Box(mx - 3, my - 150, 6, 120), ink);
        c.Fill(Box(mx - 100, my - 33, 200, 6), ink);
        c.Fill(Box(mx - 14, my - 120, 28, 60, 14).Grow(3), ink);
        c.Fill(Box(mx - 14, my - 120, 28, 60, 14), Canvas.Vertical(my - 120, my - 60, Col.Hex(0xFFE58A), Col.Hex(0xC98512)));
        c.Fill(Ellipse(mx - 45, my - 100, 30, 14, -30), new Color(1, 1, 1, 0.35f), 4);
        // arrows around the mouse: moving it aims
        foreach (var (dx, dy, deg) in new[] { (0f, -200f, -90f), (0f, 200f, 90f), (-150f, 0f, 180f), (150f, 0f, 0f) })
            Widgets.IconArt(c, new Icon(Icons.ArrowRight.Main.Place(0, 0, 1, deg)).Place(mx + dx, my + dy, 24), Col.White, Col.Hex(0xC0CCD8), ink, 3, 2);
        // Draws a line from a dot on the mouse at (x0, y0) to a label at (x1, y1). Lettering is
        // placed by its left end, so for a label on the left the text width is subtracted first:
        // "FIRE" has x1 = 180 and ends at 168. Labels on the right simply begin 12 pixels after
        // x1.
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
        // The accents repeat the tones of the parts they point at: orange for the left button,
        // blue for the right one and yellow for the wheel.
        Callout(mx - 55, my - 95, mx - 120, my - 190, "FIRE", Col.Hex(0xFF6A4A), true);
        Callout(mx + 55, my - 95, mx + 120, my - 190, "ZOOM", Col.Hex(0x5AB8FF), false);
        Callout(mx + 14, my - 80, mx + 190, my - 80, "ZOOM LEVEL", Col.Hex(0xFFD04A), false);
        Widgets.Text(c, StrokeFont.Centered("MOVE THE MOUSE TO AIM", mx, my + 262, 26, 1f, 1f), Col.White, Col.Hex(0xDCE6F0), ink, 5f, 2f);
        // keys
        void Key(float x, float y, float w, string label, string what)
        {
            // Here x and y are the top left corner of the key, and the text saying what it does
            // stands to its right.
            float h = 64;
            var k = Box(x, y, w, h, 12);
            c.Fill(k.Move(0, 6), new Color(0, 0, 0, 0.5f), 6);
            c.Fill(k.Grow(3), ink);
            c.Fill(k, Canvas.Vertical(y, y + h, Col.Hex(0x8A96A4), Col.Hex(0x3A4450)));
            // The upper face is 49 high and starts 4 below the key's top, so 11 pixels of the
            // darker body remain below it and look like the side of the key.
            var kt = Box(x + 5, y + 4, w - 10, h - 15, 9);
            c.Fill(kt, Canvas.Vertical(y, y + h, Col.Hex(0xF4F7FA), Col.Hex(0xB8C2CC)));
            // The label is fitted to the key's width less 13 pixels on each side, so a long name
            // gets smaller letters instead of running over the edge.
            float cap = StrokeFont.Fit(label, w - 26, 26);
            Widgets.Text(c, StrokeFont.Centered(label, x + w / 2, y + 4 + (h - 15) / 2, cap), Col.Hex(0x1A2430), Col.Hex(0x1A2430), Col.Hex(0xFFFFFF, 0f), 0, 0);
            // The text starts at y + 15 and is 26 high, so its middle is at y + 28, level with the
            // label's centre at y + 28.5. That is what the extra -4 is for.
            Widgets.Text(c, StrokeFont.Line(what, x + w + 22, y + h / 2 - 13 - 4, 26), Col.White, Col.Hex(0xDCE6F0), ink, 5f, 2f);
        }
        // the key column starts clear of the mouse's longest callout
        float kx = 790, ky = 140, step = 82;
        // Rows start at y 140 and are 82 apart. Six keys end at 550 + 64 = 614, above the closing
        // line at 688; a seventh would reach 696 and run into it. An empty list draws no keys.
        for (int i = 0; i < keys.Count; i++)
        {
            var (label, what) = keys[i];
            // a key cap as wide as its name needs: one letter, a short word, a long name
            float kw = label.Length <= 1 ? 64 : label.Length <= 3 ? 90 : label.Length <= 7 ? 150 : 200;
            // With the default keys "R" gets a width of 64, "ESC" 90, and "SHIFT" and "W A S D"
            // both 150. Rebound movement keys with longer names get 200 and rely on the fitted
            // label.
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
        // The logo brings its own dragon, so this screen shows two. It follows the vignette, as
        // the pill does, to keep its full brightness.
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
        // The plate's centre is (640, 385), the point given to the caption, so the two have to
        // move together. The caption's 520 leaves 20 pixels on each side of the 560 wide plate.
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
        // The top margin is 5 units, or 48 pixels, while the other sides have 2. This makes room
        // for the ribbon, which runs from about y 19 to 94 and lies across the panel's top edge.
        Widgets.Panel(c, new RectF(unit * 2, unit * 5, 768 - unit * 2, 756 - unit * 2), unit);
        Widgets.Ribbon(c, 384, 756 * 0.075f, 768 * 0.6f, 756 * 0.1f, Theme.Red, "QUIT GAME?", unit);
        Widgets.Text(c, StrokeFont.Centered("ARE YOU SURE?", 384, 756 * 0.17f, unit * 2.8f, 1f, 1f), Col.Hex(0xFFE9A8), Col.Hex(0xE8B04A), Widgets.Ink, unit * 0.5f, unit * 0.2f);
        return c;
    }

    static Canvas SmallLogo()
    {
        var c = new Canvas(256, 80);
        Widgets.Plate(c, new RectF(6, 8, 250, 70), Theme.Glass, 2, 16);
        // The plate spans 6 to 250 and 8 to 70, so (128, 39) is its exact centre.
        Logo(c, 128, 39, 30, false);
        return c;
    }

    static Canvas Promo()
    {
        var c = new Canvas(400, 635);
        float unit = 400 / 60f;
        // Panel returns the area inside its border, and everything below is placed from that
        // rectangle, so the contents follow if the border or unit changes.
        var inner = Widgets.Panel(c, new RectF(unit, unit, 400 - unit, 635 - unit * 1.6f), unit, Col.Hex(0x7B3FD6));
        // A canvas needs whole pixels, so the size is cut down to integers; Draw then places it at
        // the exact fractional size and clips it to the rounded shape.
        var scene = new Canvas((int)inner.W, (int)(inner.H * 0.55f));
        Scenery.Landscape(scene, new RectF(0, 0, scene.W, scene.H), Vista.Levels[4], 0, 0.6f);
        var picShape = Box(inner.X0, inner.Y0, inner.W, inner.H * 0.55f, unit * 2.4f);
        c.Draw(scene, inner.X0, inner.Y0, inner.W, inner.H * 0.55f, picShape);
        // Drawn on the card after the scene, since the scene would otherwise cover it.
        c.Fill(Silhouettes.Rhino.Place(inner.Cx, inner.Y0 + inner.H * 0.38f, inner.W * 0.36f), Col.Hex(0x1A1208));
        Widgets.Ribbon(c, inner.Cx, inner.Y0 + inner.H * 0.08f, inner.W * 0.62f, unit * 7f, Theme.Red, "NEW!", unit);
        Widgets.Text(c, StrokeFont.Centered("SAVANNA", inner.Cx, inner.Y0 + inner.H * 0.64f, unit * 6f, 1.1f), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, unit * 0.9f, unit * 0.4f);
        Widgets.Text(c, StrokeFont.Centered("HUNTS", inner.Cx, inner.Y0 + inner.H * 0.74f, unit * 6f, 1.1f), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, unit * 0.9f, unit * 0.4f);
        var btn = Widgets.Button((int)(inner.W * 0.86f), (int)(inner.W * 0.86f / 2.6f), Theme.Green, Icons.Play, "PLAY FREE");
        // Placed from the bottom up, 1.5 units above the inner edge. It uses the button's real
        // width and height, which were cut to whole pixels when it was made.
        c.Draw(btn, inner.Cx - btn.W / 2f, inner.Y1 - btn.H - unit * 1.5f, btn.W, btn.H);
        return c;
    }
}
