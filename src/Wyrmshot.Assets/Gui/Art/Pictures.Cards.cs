/*
 * Paints the cards that stand for a level or a rifle, and registers them in the recipe book along
 * with their locked versions. AddCards walks the two tables and hands over one closure per
 * picture. LevelCard and RifleCard both go through Card, which lays down shadow, frame and picture
 * window and then calls back into them to fill the window. Sizes are fractions of the card's
 * height or of the window, and painting runs from back to front, so moving a step changes what
 * covers what.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

// The level and rifle cards of the front end: one card frame, band and lock, with a level's landscape or a rifle on it.
internal static partial class Pictures
{
    static void AddCards(RecipeBook b)
    {
        foreach (var row in NumberedLevels)
        {
            var level = row;
            int n = level.Number;
            b.AddStates($"tex.card.level{n}", 608, 320, () => LevelCard(608, 320, level, false));
            b.Add($"tex.card.level{n}.locked", 608, 320, () => LevelCard(608, 320, level, true));
        }
        var rifles = CardFacts.Rifles;
        // Names count from 1, the list and the slot from 0: r = 1 is rifles[0] in slot 0. A for
        // loop shares one r between its passes, so the closures read rifle and slot, which are new
        // in each pass; r itself would have moved on if a picture were painted later.
        for (int r = 1; r <= rifles.Count; r++)
        {
            var rifle = rifles[r - 1];
            int slot = r - 1;
            b.AddStates($"tex.card.rifle{r}", 576, 354, () => RifleCard(576, 354, slot, rifle, false));
            // Only rifles with Locks set get a locked picture, whereas each level gets one, so
            // whoever asks for this name needs the same test.
            if (rifle.Locks) b.Add($"tex.card.rifle{r}.locked", 576, 354, () => RifleCard(576, 354, slot, rifle, true));
        }
    }

    /// <summary>A card: its frame (gold, steel when locked) and the window of its picture, which <paramref name="paint"/> fills.</summary>
    static Canvas Card(int w, int h, bool locked, Action<Canvas, RectF, Shape, Theme, float> paint)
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
        // Card sets no clip here, so the painter has to keep its own fills within picShape or they
        // spill over the frame.
        paint(c, pic, picShape, rim, unit);
        return c;
    }

    /// <summary>The dark name band along the bottom of a card's picture, a fraction of its height.</summary>
    static RectF CardBand(Canvas c, RectF pic, Shape picShape, float height, float bottomAlpha)
    {
        var band = new RectF(pic.X0, pic.Y1 - pic.H * height, pic.X1, pic.Y1);
        c.Fill(picShape & Box(band), Canvas.Vertical(band.Y0, band.Y1, new Color(0, 0, 0, 0.35f), new Color(0, 0, 0, bottomAlpha)));
        return band;
    }

    /// <summary>The gold padlock of a locked card.</summary>
    static void CardLock(Canvas c, float x, float y, float size, float pictureH, float edge) =>
        Widgets.IconArt(c, Icons.Lock.Place(x, y, size), Col.Hex(0xFFE58A), Col.Hex(0xC98512), Col.Hex(0x3A2503), pictureH * edge, pictureH * edge * 2f / 3f);

    static Canvas LevelCard(int w, int h, LevelCardFacts level, bool locked) => Card(w, h, locked, (c, pic, picShape, rim, unit) =>
    {
        var look = VistaOf(level);
        // The cast drops the fraction of the window's size, and Draw stretches the scene back over
        // it: a 608 × 320 card has a window of 564.8 × 273.6 and a scene of 564 × 273.
        var scene = new Canvas((int)pic.W, (int)pic.H);
        Scenery.Landscape(scene, new RectF(0, 0, scene.W, scene.H), look, level.CardDragons, 0.6f);
        c.Draw(scene, pic.X0, pic.Y0, pic.W, pic.H, picShape);
        // The veil goes on after the landscape and before the band, so it dims the picture but not
        // the caption, padlock or medallion.
        if (locked) c.Fill(picShape, (x, y, d) => new Color(0.05f, 0.07f, 0.1f, 0.62f));
        else c.Fill(picShape & Box(pic.X0, pic.Y0, pic.W, pic.H * 0.4f), Canvas.Vertical(pic.Y0, pic.Y0 + pic.H * 0.4f, new Color(1, 1, 1, 0.16f), new Color(1, 1, 1, 0f)));
        var band = CardBand(c, pic, picShape, 0.3f, 0.75f);
        var edge = locked ? Col.Hex(0x12161B) : Col.Hex(0x2A1A02);
        if (locked)
        {
            Caption(c, "LOCKED", band.Cx, band.Cy, band.W * 0.8f, band.H * 0.5f, edge);
            CardLock(c, pic.Cx, pic.Y0 + pic.H * 0.36f, pic.H * 0.2f, pic.H, 0.018f);
        }
        else
        {
            var name = look.Name.ToUpperInvariant();
            // The name starts clear of the medallion, which is painted later and would cover it:
            // with a window 273.6 high and a unit of 8, the medallion's rim ends about 129 from
            // the left and the name's room begins at 136.8.
            float nx0 = pic.X0 + pic.H * 0.5f;
            Caption(c, name, (nx0 + band.X1) / 2f, band.Cy, (band.X1 - nx0) * 0.9f, band.H * 0.42f, edge);
            // time chip at the top right
            string time = ClockText(level);
            // The text starts one chip height in, after the stopwatch, and half a height stays
            // free behind it, hence 1.5. The chip hangs from the right edge, so a longer time
            // grows to the left.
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
        Caption(c, level.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), mx, my, mr * 1.3f, mr * 0.8f, rim.Edge);
    });

    static Canvas RifleCard(int w, int h, int slot, RifleCardFacts rifle, bool locked) => Card(w, h, locked, (c, pic, picShape, rim, unit) =>
    {
        var bg0 = locked ? Col.Hex(0x2C333C) : Col.Hex(0x2F5A7A);
        var bg1 = locked ? Col.Hex(0x111418) : Col.Hex(0x0E1C2A);
        c.Fill(picShape, (x, y, d) =>
        {
            // Distance from a point 0.42 down the window, weighted more in height than in width.
            // At that height the side edges reach sqrt(0.25 × 1.4) × 1.5 = 0.89 of the way to the
            // dark colour; the bottom edge would reach 1.5 and is clamped to 1.
            float dx = (x - pic.Cx) / pic.W, dy = (y - pic.Y0 - pic.H * 0.42f) / pic.H;
            return Col.Mix(bg0, bg1, Math.Clamp(MathF.Sqrt(dx * dx * 1.4f + dy * dy * 3f) * 1.5f, 0f, 1f));
        });
        // light rays behind the rifle
        for (int i = 0; i < 9; i++)
        {
            // Wedges 8 degrees wide start every 20 degrees from -170 to -10. As y runs downwards,
            // these angles point up, so the rays fan out over the upper part only; they are a
            // window's width long and picShape trims them.
            float a0 = -90 + (i - 4) * 20, a1 = a0 + 8;
            float cx = pic.Cx, cy = pic.Y0 + pic.H * 0.45f, R = pic.W;
            float r0 = a0 * MathF.PI / 180, r1 = a1 * MathF.PI / 180;
            c.Fill(picShape & Poly(cx, cy, cx + MathF.Cos(r0) * R, cy + MathF.Sin(r0) * R, cx + MathF.Cos(r1) * R, cy + MathF.Sin(r1) * R), new Color(1, 1, 1, locked ? 0.02f : 0.05f));
        }
        Silhouettes.Rifle(c, slot, pic.Cx, pic.Y0 + pic.H * 0.44f, pic.W * 0.44f, locked ? 0.75f : 0f);
        var band = CardBand(c, pic, picShape, 0.26f, 0.7f);
        Caption(c, rifle.CardName, band.Cx, band.Cy, band.W * 0.86f, band.H * 0.46f, rim.Edge);
        // price tag at the top left
        bool free = rifle.Price == 0;
        float tagH = pic.H * 0.17f;
        string price = free ? "FREE" : rifle.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float capH = tagH * 0.55f;
        // The padding matches tx below: a free tag has 0.45 of its height on both sides of the
        // text, a priced one 1.1 before it for the coin and 0.6 after.
        float tagW = StrokeFont.Width(price, capH) + tagH * (free ? 0.9f : 1.7f);
        var tag = new RectF(pic.X0 + unit, pic.Y0 + unit, pic.X0 + unit + tagW, pic.Y0 + unit + tagH);
        Widgets.Plate(c, tag, free ? Theme.Green : Theme.Glass, unit * 0.6f);
        float tx = tag.X0 + tagH * 0.45f;
        if (!free)
        {
            Widgets.Coin(c, tag.X0 + tagH * 0.55f, tag.Cy, tagH * 0.36f);
            tx = tag.X0 + tagH * 1.1f;
        }
        Widgets.Text(c, StrokeFont.Line(price, tx, tag.Cy - capH / 2f, capH), Col.White, Col.Hex(0xFFE9A8), Widgets.Ink, capH * 0.14f, 0);
        if (locked) CardLock(c, pic.X1 - pic.H * 0.16f, pic.Y0 + pic.H * 0.2f, pic.H * 0.13f, pic.H, 0.015f);
    });
}
