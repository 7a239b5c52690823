/*
 * Paints what lies over the view during a level: the top bar, health, kills and time displays, the
 * crosshair, two scope overlays and the touch controls. AddHud ties names and pixel sizes to the
 * painters, which keep no state between calls and return a new canvas. Some pictures only work as
 * pairs or around content written later, so their insets and free areas have to agree: the health
 * fill with its frame, the plates with the digits that go on them. Within a painter, later fills
 * cover earlier ones.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

// The in-level HUD: bars, clock frame, crosshair, scopes and touch controls.
internal static partial class Pictures
{
    static void AddHud(RecipeBook b)
    {
        b.Add("tex.hud.topbar", 1600, 95, TopBar);
        b.Add("tex.hud.health", 512, 30, () => HealthFill(512, 30, 0));
        // The inset of 7 matches HealthFrame, whose hollow is 3 + 4 = 7 in from the edge of a
        // canvas of the same size. The top bar's fill has no inset because TopBar draws the trough
        // around it.
        b.Add("tex.health.fill", 512, 64, () => HealthFill(512, 64, 7));
        b.Add("tex.health.frame", 512, 64, HealthFrame);
        b.Add("tex.hud.kills", 512, 220, KillPlate);
        b.Add("tex.timer.frame", 768, 254, () => ClockFrame(768, 254, 0.46f));
        b.Add("tex.timer.frame.wide", 1024, 115, () => ClockFrame(1024, 115, 0.42f));
        b.Add("tex.crosshair", 64, 64, Crosshair);
        b.Add("tex.scope", 1280, 720, () => Scope(false));
        b.Add("tex.scope.sniper", 1280, 720, () => Scope(true));
        b.Add("tex.touch.stick.base", 256, 256, StickBase);
        b.Add("tex.touch.stick.knob", 256, 256, StickKnob);
        b.Add("tex.touch.aim", 256, 256, AimPad);
        b.Add("tex.touch.fire", 256, 256, () => TouchButton(Theme.Red, Icons.Crosshair, "FIRE"));
        b.Add("tex.touch.zoom", 256, 256, () => TouchButton(Theme.Blue, ZoomIcon(), "ZOOM"));
    }

    static Canvas TopBar()
    {
        const int w = 1600, h = 95;
        var c = new Canvas(w, h);
        var b = new RectF(4, 4, w - 4, h - 8);
        var s = Box(b, 22);
        c.Fill(s.Move(0, 3), new Color(0, 0, 0, 0.45f), 5);
        c.Fill(s, Canvas.Vertical(b.Y0, b.Y1, Col.Hex(0x1A2836, 0.78f), Col.Hex(0x0A121A, 0.62f)));
        c.Fill(s.Outline(2.5f), Col.Hex(0xE0A93A, 0.75f));
        // Cutting the inner outline at half height leaves the light on the upper edge only, as if
        // lit from above.
        c.Fill(s.Grow(-3).Outline(1.5f) & Box(0, 0, w, h * 0.5f), new Color(1, 1, 1, 0.15f));
        // the health trough, where the level's health bar lies (x 0.105 … 0.43, y 0.58 … 0.9 of the bar)
        var trough = new RectF(w * 0.104f, h * 0.56f, w * 0.432f, h * 0.92f);
        // The trough is slightly larger than the bar that lies in it, so a dark margin stays
        // around the fill: at 1600 wide it starts at 166.4 and the bar at 168.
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
            // Colour follows the position along the bar and not the current health: red at the
            // left, yellow at 0.45, green at the right end.
            var col = Canvas.Ramp((x - b.X0) / b.W, ramp);
            float t = (y - b.Y0) / b.H;
            // Shade is 1 on the middle line and 0 at the top and bottom edges. At 0.5, a quarter
            // of the way down, the colour is unchanged; the middle is lightened by 0.275 and the
            // edges darkened by as much, which makes the bar look round.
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
        // The medallion reaches from x 16 to 208 and covers the plate's left end, so it is painted
        // after the plate, and the caption starts to its right at 232.
        float cx = 112, cy = 112, r = 96;
        c.Fill(Circle(cx, cy + 6, r), new Color(0, 0, 0, 0.5f), 8);
        c.Fill(Circle(cx, cy, r), Widgets.Ink);
        c.Fill(Circle(cx, cy, r * 0.93f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0xFF8A78), Col.Hex(0x8C1B1A)));
        Widgets.IconArt(c, Icons.Skull.Place(cx, cy, r * 0.6f), Col.Hex(0xFFFAF0), Col.Hex(0xD8CDB8), Widgets.Ink, r * 0.06f, r * 0.04f);
        // the count is written over the middle of the plate: its caption sits below it
        Widgets.Text(c, StrokeFont.Line("KILLS", 232, 150, 18), Col.Hex(0xFFE9A8), Col.Hex(0xE8B04A), Widgets.Ink, 3f, 0);
        return c;
    }

    /// <summary>
    /// displayFrom is the fraction of the full width where the dark display begins; the stopwatch,
    /// and in the narrower frame the caption, must fit to the left of it.
    /// </summary>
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
            // At 768 × 254 the caption starts near x 225 and the display at 353, which leaves a
            // room of about 115 after the gap. A smaller displayFrom shrinks that room and the
            // caption with it, while 0.28 of the plate's height caps its size.
            float cap = MathF.Min(b.H * 0.28f, StrokeFont.Fit("TIME", room, b.H * 0.28f));
            Widgets.Text(c, StrokeFont.Line("TIME", from, b.Cy - cap * 0.5f, cap), Col.White, Col.Hex(0xDCE6F0), Widgets.Ink, b.H * 0.04f, 0);
        }
        return c;
    }

    static Canvas Crosshair()
    {
        var c = new Canvas(64, 64);
        var ink = new Color(0, 0, 0, 0.85f);
        // The arms run from 8 to 24 and from 40 to 56, centred on 32, so a gap of 16 stays open
        // around the dot.
        Shape cross = Box(30.5f, 8, 3, 16, 1.5f) | Box(30.5f, 40, 3, 16, 1.5f) | Box(8, 30.5f, 16, 3, 1.5f) | Box(40, 30.5f, 16, 3, 1.5f);
        var dot = Circle(32, 32, 2.2f);
        // Growing the union and filling it first gives arms and dot one dark outline, which keeps
        // the white mark readable on bright ground.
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
            // The inner clamp climbs from 0 to 1 between r - 0.5 and r + 0.5, so the glass runs
            // into the solid black without a jagged step.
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
            // Heavy posts at the bottom, left and right only. They start at 0.55 r, just beyond
            // the last dots at 0.5 r.
            c.Fill(Box(cx - 3.5f, cy + r * 0.55f, 7, r) | Box(cx - r * 1.55f, cy - 3.5f, r, 7) | Box(cx + r * 0.55f, cy - 3.5f, r, 7), ink);
            // mil-dots every tenth of the radius out to half of it
            for (int i = 1; i <= 5; i++)
            {
                float o = r * 0.1f * i;
                // Dots are longer across their line than along it, so they stand out from it:
                // those on the horizontal line, where dy is 0, are taller than wide.
                foreach (var (dx, dy) in new[] { (o, 0f), (-o, 0f), (0f, o), (0f, -o) })
                    c.Fill(Ellipse(cx + dx, cy + dy, dy == 0 ? 2.6f : 3.4f, dy == 0 ? 3.4f : 2.6f), ink);
            }
            // range ticks under the centre
            for (int i = 1; i <= 4; i++)
            {
                // Ticks fall midway between the dots, at 0.15, 0.25, 0.35 and 0.45 r, and shrink
                // from 0.042 r to 0.018 r in half width. The width would turn negative from i = 7
                // on.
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
            // The arrow is built pointing right in units of the stick's radius, then scaled by 120
            // and turned. Its tip at 0.82 lands about 98 from the centre, between the rings at 70
            // and 116.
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
        // A darker, slightly larger copy goes underneath, so the translucent white icon keeps an
        // edge on bright scenery.
        c.Fill(icon.Main.Grow(2), new Color(0, 0, 0, 0.3f));
        c.Fill(icon.Main, new Color(1, 1, 1, 0.6f));
        Widgets.Text(c, StrokeFont.Centered("AIM", 128, 200, 26), new Color(1, 1, 1, 0.75f), new Color(1, 1, 1, 0.6f), new Color(0, 0, 0, 0.35f), 3, 0);
        return c;
    }

    static Canvas TouchButton(Theme t, Icon icon, string label)
    {
        var c = new Canvas(256, 256);
        // The centre sits 4 above the canvas's middle to leave room for the shadow below. The disc
        // is 0.7 opaque so the scene shows through, while icon and label stay solid.
        float cx = 128, cy = 124, r = 112;
        c.Fill(Circle(cx, cy + 5, r), new Color(0, 0, 0, 0.3f), 8);
        c.Fill(Circle(cx, cy, r), t.Edge.A(0.7f));
        c.Fill(Circle(cx, cy, r * 0.92f), Canvas.Vertical(cy - r, cy + r, t.Top.A(0.7f), t.Bottom.A(0.7f)));
        c.Fill(Ellipse(cx, cy - r * 0.45f, r * 0.65f, r * 0.32f), new Color(1, 1, 1, 0.22f), 6);
        Widgets.IconArt(c, icon.Place(cx, cy - 14, 46), Col.White, Col.Hex(0xDCE6F0), t.Edge, 4, 2);
        Widgets.Text(c, StrokeFont.Centered(label, cx, cy + 62, 24), Col.White, Col.Hex(0xDCE6F0), t.Edge, 3.5f, 1f);
        return c;
    }
}
