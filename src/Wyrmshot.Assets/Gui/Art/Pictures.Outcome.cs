/*
 * Registers and draws the panels and banners that end or interrupt a mission. AddOutcome chooses
 * between winning and losing, or between two pause layouts, through the arguments in its lambdas,
 * so each pair shares one drawing method. Panels are filled first and their ribbons later, because
 * a ribbon lies across the panel's top edge. Positions are shares of the canvas size, which lets
 * one method serve several sizes.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

// Outcome and pause panels.
internal static partial class Pictures
{
    static void AddOutcome(RecipeBook b)
    {
        b.Add("tex.missioncomplete", 720, 810, () => OutcomePanel(720, 810, true));
        b.Add("tex.levelfail", 720, 810, () => OutcomePanel(720, 810, false));
        b.Add("tex.missioncomplete.banner", 1024, 250, () => OutcomeBanner(1024, 250, true));
        b.Add("tex.levelfail.banner", 1024, 192, () => OutcomeBanner(1024, 192, false));
        b.Add("tex.mission.complete", 1024, 576, MissionPanel);
        // Both pause pictures use one layout and differ in size and icon height: the icon is
        // centred near y 178 in the first and y 154 in the second.
        b.Add("tex.pause.panel", 768, 756, () => PausePanel(768, 756, 0.235f));
        b.Add("tex.score.pause", 720, 810, () => PausePanel(720, 810, 0.19f));
    }

    static Canvas OutcomePanel(int w, int h, bool won)
    {
        var c = new Canvas(w, h);
        float unit = w / 72f;
        // Null leaves the panel in its default colour. The cast is needed because null and a Color
        // have no common type that var could take.
        var tint = won ? (Color?)null : Col.Hex(0x8C1B1A);
        Widgets.Panel(c, new RectF(unit * 2, unit * 5, w - unit * 2, h - unit * 2), unit, tint);
        float cx = w / 2f;
        if (won)
        {
            // rays behind the trophy
            float cy = h * 0.215f;
            for (int i = 0; i < 16; i++)
            {
                // Sixteen rays at steps of 22.5 degrees fill the circle. Each is 0.16 radians
                // wide, about 9 degrees, so the gaps are wider than the rays.
                float a0 = i * 22.5f * MathF.PI / 180, a1 = a0 + 0.16f;
                float R = w * 0.4f;
                // The rays reach 288 pixels at a width of 720, far past the panel's top, so the
                // box trims them to its inside. Opacity falls from 0.16 at the centre to 0.08
                // halfway and 0 at R.
                c.Fill(Poly(cx, cy, cx + MathF.Cos(a0) * R, cy + MathF.Sin(a0) * R, cx + MathF.Cos(a1) * R, cy + MathF.Sin(a1) * R) & Box(unit * 3, unit * 6, w - unit * 6, h - unit * 9),
                    (x, y, _) => new Color(1f, 0.85f, 0.4f, 0.16f * Math.Clamp(1f - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / R, 0f, 1f)));
            }
            // The height 0.215 repeats the cy of the rays, so change both to keep the trophy in
            // their centre. The ribbon comes last and hides the rays' cut upper ends.
            Trophies.Completed(c, cx, h * 0.215f, w * 0.085f);
            Widgets.Ribbon(c, cx, h * 0.075f, w * 0.72f, h * 0.1f, Theme.Gold, "MISSION COMPLETE", unit);
        }
        else
        {
            // a level is lost to the clock or to dragon fire: the panel says neither, only that the hunt failed
            float cy = h * 0.18f, r = h * 0.045f;
            // At a height of 810 the skull fills about y 109 to 182, between the ribbon's lower
            // edge near 101 and the line of text centred near 212.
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
        // All measures follow the height, so the 250 and 192 pixel banners keep the same
        // proportions at one width.
        var b = new RectF(unit * 1.5f, unit * 1.5f, w - unit * 1.5f, h - unit * 2.2f);
        Widgets.Plate(c, b, won ? Theme.Gold : Theme.Red, unit * 0.5f, b.H * 0.3f);
        if (won)
        {
            // The stars sit 0.6 b.H from each end and lean opposite ways. They reach 0.94 b.H
            // inwards, and the caption's width leaves 1.3 b.H at both ends, so the two do not
            // touch.
            Widgets.StarBadge(c, b.X0 + b.H * 0.6f, b.Cy, b.H * 0.34f, true, -10);
            Widgets.StarBadge(c, b.X1 - b.H * 0.6f, b.Cy, b.H * 0.34f, true, 10);
            Caption(c, "WELL DONE, HUNTER!", b.Cx, b.Cy, b.W - b.H * 2.6f, b.H * 0.4f, Theme.Gold.Edge);
        }
        else
        {
            Widgets.IconArt(c, Icons.Stopwatch.Place(b.X0 + b.H * 0.6f, b.Cy, b.H * 0.3f), Col.White, Col.Hex(0xDCE6F0), Theme.Red.Edge, b.H * 0.03f, 0);
            // With an icon on the left only, the caption moves right by 0.3 b.H. Its space then
            // begins 1.4 b.H from the left end, past the stopwatch, which stops at 0.9.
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
        // The ribbon spans about y 42 to 116 and the panel starts near 56, so it overlaps the top
        // edge and must follow the panel.
        Widgets.Ribbon(c, cx, unit * 8.5f, w * 0.5f, unit * 8f, Theme.Gold, "MISSION COMPLETE", unit);
        Widgets.Text(c, StrokeFont.Centered("ALL TARGETS DOWN", cx, h * 0.53f, 34, 1f, 1.5f), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, 5.5f, 2.5f);
        // A darker inset over the lower part, from about y 357 to 530, left empty here.
        c.Fill(Box(w * 0.1f, h * 0.62f, w * 0.8f, h * 0.3f, 20), new Color(0, 0, 0, 0.22f));
        return c;
    }

    static Canvas PausePanel(int w, int h, float iconY)
    {
        var c = new Canvas(w, h);
        float unit = w / 76f;
        Widgets.Panel(c, new RectF(unit * 2, unit * 5, w - unit * 2, h - unit * 2), unit);
        Widgets.Ribbon(c, w / 2f, h * 0.075f, w * 0.56f, h * 0.1f, Theme.Blue, "PAUSED", unit);
        // iconY is a share of the height. The ribbon ends at 0.125 h and the disc's radius is
        // about 0.049 h, so a value under roughly 0.174 would put the icon over the ribbon.
        float cy = h * iconY, r = h * 0.036f;
        c.Fill(Circle(w / 2f, cy, r * 1.35f), new Color(0, 0, 0, 0.25f));
        Widgets.IconArt(c, Icons.Pause.Place(w / 2f, cy, r), Col.White, Col.Hex(0xC8D4E0), Widgets.Ink, r * 0.12f, r * 0.06f);
        return c;
    }
}
