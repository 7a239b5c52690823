/*
 * Paints the plain button, box, text field and slider pictures that carry the engine's default
 * names. AddDefaults binds names and sizes to the painters, which share no state and return a new
 * canvas per call. Box and field come from one painter and differ only in how opaque their filling
 * is.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

// The engine's default look.
internal static partial class Pictures
{
    static void AddDefaults(RecipeBook b)
    {
        b.AddStates("tex.default.button", 192, 96, () => DefaultButton(192, 96));
        b.Add("tex.default.box", 96, 96, () => DefaultBox(96, 96, 0.9f));
        b.Add("tex.default.field", 96, 96, () => DefaultBox(96, 96, 0.7f));
        b.Add("tex.default.slider", 96, 32, SliderTrack);
        b.AddStates("tex.default.thumb", 48, 48, SliderThumb);
    }

    static Canvas DefaultButton(int w, int h)
    {
        var c = new Canvas(w, h);
        float unit = h / 40f;
        // At 192 × 96 the unit is 2.4: the face runs from y 2.4 to 90, and the top stops 7.2 short
        // of that, which leaves the lip showing below it.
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
        // The gold shape is 2 larger all round and goes down first, so the dark track leaves it
        // visible as a rim.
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
