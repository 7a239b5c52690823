/*
 * Paints what briefs a level: a tall page with the quarry, the goal and the clock, and the brief's
 * text as separate strips. AddBriefing registers one general page, then a page and two strips for
 * each numbered level. The page leaves a dark, empty band for the objective text, which
 * ObjectiveStrip paints as a picture of its own, either in one line or as a two-line box.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

// The objective pages and strips that brief a level.
internal static partial class Pictures
{
    static void AddBriefing(RecipeBook b)
    {
        b.Add("tex.objective", 640, 771, () => ObjectivePage(0));
        foreach (var row in NumberedLevels)
        {
            var level = row;
            int n = level.Number;
            b.Add($"tex.objective.level{n}", 640, 771, () => ObjectivePage(n));
            b.Add($"tex.objective.text{n}", 1024, 78, () => ObjectiveStrip(1024, 78, level.Brief, false));
            b.Add($"tex.objective.text{n}.box", 768, 220, () => ObjectiveStrip(768, 220, level.Brief, true));
        }
    }

    /// <summary>The briefing page of the level with that card number (0: the general mission briefing).</summary>
    static Canvas ObjectivePage(int level)
    {
        // Level 0 has no row, and a null row selects the general content below: the dusk
        // landscape, the dragon and a greeting in place of goal and clock.
        var row = level == 0 ? null : LevelOf(level);
        const int w = 640, h = 771;
        var c = new Canvas(w, h);
        // Most sizes on the page are multiples of this unit, about 9.1 pixels, while the main
        // heights are fractions of h.
        float unit = w / 70f;
        var inner = Widgets.Panel(c, new RectF(unit * 1.5f, unit * 5, w - unit * 1.5f, h - unit * 1.5f), unit);
        string title = level == 0 ? "MISSION BRIEFING" : $"LEVEL {level}";
        Widgets.Ribbon(c, w / 2f, unit * 7.5f, w * 0.62f, unit * 8f, Theme.Orange, title, unit);
        // the quarry in a round window, with the level's landscape behind it
        float cy = h * 0.235f, r = h * 0.1f;
        var win = Circle(w / 2f, cy, r);
        // Painted from the back: the gold disc, a smaller ink disc, then the scene, so only a gold
        // rim and a thin dark line stay visible around the window.
        c.Fill(win.Grow(unit * 0.9f), Col.Hex(0xE0A93A));
        c.Fill(win.Grow(unit * 0.35f), Widgets.Ink);
        // The scene gets its own canvas so that Draw can mask it to the round window. The
        // landscape's rectangle is larger than that canvas, so the window shows a cut-out of it.
        var scene = new Canvas((int)(r * 2), (int)(r * 2));
        Scenery.Landscape(scene, new RectF(-r * 0.5f, -r * 0.2f, r * 3, r * 2.4f), row == null ? Vista.Dusk : VistaOf(row), 0, 0.4f);
        c.Draw(scene, w / 2f - r, cy - r, r * 2, r * 2, win);
        string creature = row?.Quarry ?? "dragon";
        var sil = creature == "dragon" ? Silhouettes.Dragon(0.8f).Place(w / 2f, cy, r * 0.82f, -6) : Silhouettes.Animal(creature).Place(w / 2f, cy - r * 0.05f, r * 0.72f);
        // Intersecting with the window keeps wings or legs from spilling over the rim.
        c.Fill(sil & win, Col.Hex(0x0C0A10));
        // the band where the objective text goes
        var band = new RectF(inner.X0 + unit * 0.5f, h * 0.385f, inner.X1 - unit * 0.5f, h * 0.437f);
        c.Fill(Box(band, band.H * 0.3f), new Color(0, 0, 0, 0.32f));
        // goal line
        float gy = h * 0.53f;
        if (row != null)
        {
            // A goal of 0 means every dragon, so it must not be printed as a number.
            string kills = row.KillGoal == 0 ? "ALL DRAGONS" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{row.KillGoal} KILLS");
            string time = ClockText(row);
            float cap = unit * 3.2f;
            float x = w * 0.16f;
            Widgets.IconArt(c, Icons.Crosshair.Place(x, gy, cap * 0.8f), Col.Hex(0xFF8A5A), Col.Hex(0xD3402A), Widgets.Ink, cap * 0.08f, 0);
            // The text starts 1.2 cap heights right of the icon's centre, and half a cap height is
            // taken off gy to centre it on the same line.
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

    /// <summary>
    /// The strip is h / 10 units high as one line and h / 30 as a box, so 78 and 220 pixels give
    /// similar units (7.8 and 7.3) and borders of like weight.
    /// </summary>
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
            // Tries each gap between words and keeps the one whose halves differ least in
            // characters; on a tie the earlier gap wins. "STOP THE DRAGON NOW" gives differences
            // of 10, 2 and 12, so it splits after "THE". A brief of one word skips the loop and
            // leaves the second line empty.
            int best = 1; float bestDiff = float.MaxValue;
            for (int i = 1; i < words.Length; i++)
            {
                float d = MathF.Abs(string.Join(' ', words[..i]).Length - string.Join(' ', words[i..]).Length);
                if (d < bestDiff) { bestDiff = d; best = i; }
            }
            string a = string.Join(' ', words[..best]), bl = string.Join(' ', words[best..]);
            // Both lines take the smaller of the two fitting heights, so they match and the longer
            // one still fits the width.
            float cap = MathF.Min(StrokeFont.Fit(a, b.W * 0.88f, b.H * 0.26f), StrokeFont.Fit(bl, b.W * 0.88f, b.H * 0.26f));
            Widgets.Text(c, StrokeFont.Centered(a, b.Cx, b.Y0 + b.H * 0.32f, cap), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, cap * 0.14f, cap * 0.05f);
            Widgets.Text(c, StrokeFont.Centered(bl, b.Cx, b.Y0 + b.H * 0.7f, cap), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, cap * 0.14f, cap * 0.05f);
        }
        return c;
    }
}
