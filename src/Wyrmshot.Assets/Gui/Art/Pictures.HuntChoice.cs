/*
 * Registers and draws the pictures for choosing a hunt. AddHuntChoice ties each texture name to a
 * size and a delegate, and the drawing methods below it build a canvas when such a delegate runs.
 * Shapes are sized as fractions of the canvas height or width, and later fills cover earlier ones,
 * so the order of the Fill calls is part of the design. The map is made in two steps: PlainHuntMap
 * paints the scene and its frame, then HuntMapTitle adds a heading to the canvas it is given.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

// The hunt choice screen: tabs, badges and the map.
internal static partial class Pictures
{
    /// <summary>
    /// Badges, locks and map titles come in a plain version, where the animal is null, and one for
    /// each name in s_animals. The animal's name becomes part of the texture name, so a change in
    /// that list also changes which names exist.
    /// </summary>
    static void AddHuntChoice(RecipeBook b)
    {
        b.AddStates("tex.hunt.tab.left", 320, 180, () => HuntTab(320, 180));
        b.AddStates("tex.hunt.next", 384, 216, () => ArrowPlate(384, 216));
        b.Add("tex.hunt.caption", 832, 205, () => CaptionTab(832, 205, "CHOOSE YOUR HUNT"));
        for (int k = 1; k <= 4; k++)
        {
            // The lambdas need their own copy of the number. A for variable is shared by all
            // passes, so one that captured k and ran after the loop would draw 5 on every badge;
            // the foreach variable a is new on each pass and needs no copy.
            int hunt = k;
            b.AddStates($"tex.hunt.badge{k}", 256, 216, () => HuntBadge(256, 216, hunt, null));
            foreach (var a in s_animals) b.AddStates($"tex.hunt.{a}.badge{k}", 256, 216, () => HuntBadge(256, 216, hunt, a));
        }
        b.Add("tex.hunt.badge.locked", 192, 224, () => HuntLocked(192, 224, null));
        foreach (var a in s_animals) b.Add($"tex.hunt.{a}.locked", 192, 224, () => HuntLocked(192, 224, a));
        b.Add("tex.hunt.map.plain", 1280, 720, PlainHuntMap);
        // The titled maps name the plain map as their base, so scene and frame are described once
        // and HuntMapTitle adds only what differs.
        b.On("tex.hunt.map", "tex.hunt.map.plain", c => HuntMapTitle(c, null));
        foreach (var a in s_animals) b.On($"tex.hunt.map.{a}", "tex.hunt.map.plain", c => HuntMapTitle(c, a));
    }

    static Canvas HuntTab(int w, int h)
    {
        // a tab attached to the left edge of the screen, with a back arrow near the edge; its middle stretches
        var c = new Canvas(w, h);
        float unit = h / 40f;
        // The face starts left of the canvas so that its left border is cut off and the tab seems
        // to grow out of the screen edge. At height 180 the unit is 4.5, which puts X0 at -27 and
        // X1 at 310.1.
        var face = new RectF(-unit * 6, unit * 2, w - unit * 2.2f, h - unit * 3.2f);
        float lip = unit * 2.2f;
        var top = new RectF(face.X0, face.Y0, face.X1, face.Y1 - lip);
        Widgets.Face(c, Box(face, face.H * 0.3f), Box(top, face.H * 0.28f), face, top, Theme.Blue, unit);
        // The arrow's x is half the height of the top, counted from the canvas edge and not from
        // top.X0, which lies outside the picture. At 320 by 180 that is about 73.
        Widgets.IconArt(c, Icons.ArrowLeft.Place(top.H * 0.5f, top.Cy, top.H * 0.28f), Col.White, Col.Hex(0xDCE6F0), Theme.Blue.Edge, top.H * 0.03f, top.H * 0.02f);
        return c;
    }

    static Canvas ArrowPlate(int w, int h)
    {
        var c = new Canvas(w, h);
        float unit = h / 40f;
        var face = new RectF(unit * 2.2f, unit * 2, w - unit * 2.2f, h - unit * 3.2f);
        float lip = unit * 2.2f;
        // The top is the face less a strip of 2.2 units at the bottom, which stays visible as the
        // plate's thickness. The arrow is centred on the top and not on the whole face, or it
        // would sit too low.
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
        // The right end runs 8 units past the canvas, so its border and rounded corners are cut
        // off. At height 205 the unit is 5.125 and X1 is 873 on a canvas 832 wide.
        var b = new RectF(unit * 2, unit * 2, w + unit * 8, h - unit * 2.5f);
        var s = Box(b, b.H * 0.35f);
        c.Fill(s.Move(0, unit * 0.8f), new Color(0, 0, 0, 0.5f), unit);
        c.Fill(s.Grow(unit * 0.3f), Widgets.Ink);
        c.Fill(s, Canvas.Vertical(b.Y0, b.Y1, Widgets.GoldLight, Widgets.GoldDark));
        var inner = Box(b.Grow(-unit * 1.1f), b.H * 0.3f);
        c.Fill(inner, Canvas.Vertical(b.Y0, b.Y1, Widgets.PanelTop, Widgets.PanelBottom));
        // The text is centred between b.X0 and the canvas edge, because b.Cx also counts the
        // hidden part and would push the words about 20 pixels to the right.
        Caption(c, text, (b.X0 + w) / 2f, b.Cy, (w - b.X0) * 0.86f, b.H * 0.42f, Widgets.Ink);
        return c;
    }

    static Canvas HuntBadge(int w, int h, int hunt, string? animal)
    {
        // a map marker: a round badge on a pin; the animal's own markers show the animal with the number in a chip
        var c = new Canvas(w, h);
        float r = h * 0.38f, cx = w / 2f, cy = h * 0.42f;
        // A circle blended with a triangle whose tip lies 1.42 r below the centre. At height 216 r
        // is about 82 and the tip falls near y 207, just inside the canvas, so a larger r or cy
        // would cut the point off.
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
            // The intersection with the pale disc keeps long legs, horns or tails from spilling
            // over the dark ring.
            c.Fill(Circle(cx, cy, r * 0.72f) & Silhouettes.Animal(animal).Place(cx - r * 0.04f, cy - r * 0.02f, r * 0.6f), Col.Hex(0x3A220E));
            // The number chip sits on the upper right rim and is drawn after the animal so that it
            // stays readable. At 256 by 216 it is centred near (187, 40) with a radius of about
            // 30, which keeps it within the canvas.
            float bx = cx + r * 0.72f, by = cy - r * 0.62f, br = r * 0.36f;
            c.Fill(Circle(bx, by + br * 0.1f, br), new Color(0, 0, 0, 0.4f), br * 0.15f);
            c.Fill(Circle(bx, by, br + r * 0.05f), Col.Hex(0x4A1406));
            c.Fill(Circle(bx, by, br), Canvas.Vertical(by - br, by + br, Col.Hex(0xFFE58A), Col.Hex(0xE09A1A)));
            Widgets.Text(c, StrokeFont.Centered(hunt.ToString(), bx, by, br * 1.05f, 1.1f), Col.Hex(0x8A1A0A), Col.Hex(0x5A0E04), Col.White, br * 0.1f, 0);
        }
        // The gloss comes last so that it lies over the number or animal as well as the disc.
        c.Fill(Ellipse(cx - r * 0.35f, cy - r * 0.6f, r * 0.35f, r * 0.14f, -25f), new Color(1, 1, 1, 0.35f), r * 0.06f);
        return c;
    }

    static Canvas HuntLocked(int w, int h, string? animal)
    {
        var c = new Canvas(w, h);
        // The radius follows the width because this canvas is taller than it is wide: at 192 by
        // 224 it is about 84, and the disc ends near y 188.
        float r = w * 0.44f, cx = w / 2f, cy = h * 0.46f;
        c.Fill(Circle(cx, cy + r * 0.08f, r), new Color(0, 0, 0, 0.5f), r * 0.1f);
        c.Fill(Circle(cx, cy, r), Col.Hex(0x1A1E23));
        c.Fill(Circle(cx, cy, r * 0.92f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0x8A929C), Col.Hex(0x3E444C)));
        // Faint and drawn before the lock, so the animal can be made out without competing with
        // it.
        if (animal != null) c.Fill(Silhouettes.Animal(animal).Place(cx, cy + r * 0.12f, r * 0.7f), Col.Hex(0x1A1E23, 0.35f));
        Widgets.IconArt(c, Icons.Lock.Place(cx, cy, r * 0.55f), Col.Hex(0xFFE58A), Col.Hex(0xC98512), Col.Hex(0x3A2503), r * 0.06f, r * 0.04f);
        return c;
    }

    /// <summary>
    /// Values between 0 and 1, handed to Scenery.HuntMap without being scaled to the 1280 by 720
    /// canvas here. There are four, as many as the hunts that AddHuntChoice registers badges for.
    /// </summary>
    static readonly (float x, float y)[] s_huntStops = [(0.225f, 0.325f), (0.325f, 0.715f), (0.55f, 0.59f), (0.725f, 0.35f)];

    static Canvas PlainHuntMap()
    {
        var c = new Canvas(1280, 720);
        Scenery.HuntMap(c, 3, s_huntStops);
        // a frame around the map
        c.Fill(Box(0, 0, 1280, 720).Outline(18), Col.Hex(0x3A2A14, 0.85f));
        // Box takes a width and a height, so 9 + 1262 = 1271 leaves the same 9 pixels on the right
        // as on the left. The light line goes on after the brown border, which would otherwise
        // cover it.
        c.Fill(Box(9, 9, 1262, 702).Outline(3), Col.Hex(0xE8C878, 0.8f));
        return c;
    }

    static void HuntMapTitle(Canvas c, string? animal)
    {
        // An animal called "rhino" gives "RHINO HUNTS" over a faint rhino at the lower right; null
        // gives the general heading and no silhouette. Invariant upper case keeps the lettering
        // the same whatever the system's language.
        if (animal != null)
        {
            c.Fill(Silhouettes.Animal(animal).Place(1060, 560, 150), new Color(0.16f, 0.12f, 0.06f, 0.22f));
            Widgets.Ribbon(c, 640, 74, 520, 84, Theme.Orange, animal.ToUpperInvariant() + " HUNTS", 8);
        }
        else Widgets.Ribbon(c, 640, 74, 520, 84, Theme.Orange, "HUNTING GROUNDS", 8);
    }
}
