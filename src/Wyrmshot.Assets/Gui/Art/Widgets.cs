/*
 * Paints the interface's widgets by stacking fills on a Canvas from back to front: soft shadow,
 * dark outline, body, then gloss and highlights, so the order of the fills is part of the look.
 * Button and RoundButton make their own canvas, work out a face and the smaller top that leaves a
 * lip showing, and hand both to Face before drawing the icon or caption over it. The other
 * painters draw onto a canvas the caller passes in. Captions end in Text and icons in IconArt.
 * Sizes are fractions of a unit, height or radius, so a widget keeps its proportions at any
 * resolution, and the static fields hold nothing but fixed colours.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

/// <summary>Colours of one kind of button: face gradient, the lip under the face, the dark outline.</summary>
internal sealed record Theme(Color Top, Color Bottom, Color Lip, Color Edge)
{
    public static readonly Theme Green = new(Col.Hex(0x9BE35A), Col.Hex(0x2F9A33), Col.Hex(0x1C6A22), Col.Hex(0x0C3710));
    public static readonly Theme Orange = new(Col.Hex(0xFFC857), Col.Hex(0xEE7412), Col.Hex(0xA84C07), Col.Hex(0x532303));
    public static readonly Theme Blue = new(Col.Hex(0x74D0FF), Col.Hex(0x2374D4), Col.Hex(0x164C93), Col.Hex(0x0A2650));
    public static readonly Theme Purple = new(Col.Hex(0xCFA6FF), Col.Hex(0x7B3FD6), Col.Hex(0x522796), Col.Hex(0x26104E));
    public static readonly Theme Red = new(Col.Hex(0xFF8A78), Col.Hex(0xD2302B), Col.Hex(0x8C1B1A), Col.Hex(0x450A0A));
    public static readonly Theme Gold = new(Col.Hex(0xFFEB99), Col.Hex(0xE3A11C), Col.Hex(0x99650C), Col.Hex(0x4A2F04));
    public static readonly Theme Steel = new(Col.Hex(0xB5BCC6), Col.Hex(0x5D6570), Col.Hex(0x3B4149), Col.Hex(0x1A1E23));
    public static readonly Theme Glass = new(Col.Hex(0x46607A), Col.Hex(0x1D2C3C), Col.Hex(0x111B26), Col.Hex(0x05090E));
}

/// <summary>The game's widgets painted onto a canvas: buttons, captions, panels, ribbons, plates.</summary>
internal static class Widgets
{
    /// <summary>
    /// The panel colours are slightly see-through at 0.97 alpha, so what Panel has painted beneath
    /// the glass still tints it a little.
    /// </summary>
    public static readonly Color PanelTop = Col.Hex(0x2A3D50, 0.97f);
    public static readonly Color PanelBottom = Col.Hex(0x111C28, 0.97f);
    public static readonly Color GoldLight = Col.Hex(0xFFE69A);
    public static readonly Color GoldDark = Col.Hex(0xA8701A);
    public static readonly Color Ink = Col.Hex(0x0B1118);

    /// <summary>Text with a dark outline and a soft drop shadow, filled with a top-to-bottom gradient.</summary>
    public static void Text(Canvas c, TextShape t, Color top, Color bottom, Color outline, float outlineW, float shadow = -1f, float weightBoost = 0f)
    {
        // The bounds come from the shape before any growing, so neither the outline nor
        // weightBoost shifts the gradient.
        var b = t.Bounds;
        float h = b.H;
        // A negative shadow asks for the default of 6% of the text's height, while zero turns the
        // shadow off. Text 50 high gets a blur of 3 and a drop of 3.6.
        if (shadow < 0) shadow = h * 0.06f;
        // The shadow is cast by the outlined shape, not the bare letters, or the outline would
        // hide much of it. It scales the outline's own alpha, so a faint outline casts a faint
        // shadow.
        if (shadow > 0) c.Fill(t.Grow(outlineW).Move(0, shadow * 1.2f), outline.A(outline.a * 0.55f), shadow);
        if (outlineW > 0) c.Fill(t.Grow(outlineW), outline);
        // A positive weightBoost thickens the fill but not the outline beneath it, so it eats into
        // the visible edge: an outline of 3 with a boost of 1 shows 2.
        c.Fill(weightBoost != 0 ? t.Grow(weightBoost) : t, Canvas.Vertical(b.Y0, b.Y1, top, bottom));
    }

    /// <summary>White caption text, centred, fitted into a box.</summary>
    public static TextShape Caption(Canvas c, string text, float cx, float cy, float maxW, float maxCap, Color edge, float weight = 1f, Color? top = null, Color? bottom = null)
    {
        // Outline and shadow follow the fitted cap height, so small captions do not clog: a cap of
        // 40 gets an outline of 6 and a shadow of 2.8. The outline lies outside the letters, so
        // maxW should leave some room for it.
        float cap = StrokeFont.Fit(text, maxW, maxCap);
        var t = StrokeFont.Centered(text, cx, cy, cap, weight);
        Text(c, t, top ?? Col.White, bottom ?? Col.Hex(0xE3ECF5), edge, cap * 0.15f, cap * 0.07f);
        return t;
    }

    public static void IconArt(Canvas c, Icon icon, Color fillTop, Color fillBottom, Color edge, float outlineW, float shadow)
    {
        // Main and accent are joined so that one outline and one shadow wrap the whole silhouette,
        // with no dark seam where they meet. Both gradients below also run over these joint
        // bounds.
        var all = icon.Accent == null ? icon.Main : icon.Main | icon.Accent;
        var b = all.Bounds;
        if (shadow > 0) c.Fill(all.Grow(outlineW).Move(0, shadow * 1.2f), edge.A(0.5f), shadow);
        if (outlineW > 0) c.Fill(all.Grow(outlineW), edge);
        c.Fill(icon.Main, Canvas.Vertical(b.Y0, b.Y1, fillTop, fillBottom));
        // The accent goes on last, over the main shape. Without a colour of its own it is white.
        if (icon.Accent != null) c.Fill(icon.Accent, Canvas.Vertical(b.Y0, b.Y1, (icon.AccentColor ?? Col.White).Lighter(0.2f), icon.AccentColor ?? Col.White));
    }

    /// <summary>Face of a raised button: rounded body, lip, gloss, rim. Returns the face's top part.</summary>
    public static RectF Face(Canvas c, Shape faceShape, Shape topShape, RectF face, RectF top, Theme t, float unit)
    {
        c.Fill(faceShape.Move(0, unit * 0.55f), new Color(0, 0, 0, 0.5f), unit * 0.6f);
        c.Fill(faceShape.Grow(unit * 0.28f), t.Edge);
        // The whole face is painted in the lip's colours first. The shorter top then covers all
        // but a strip at the bottom, and that strip is the visible lip.
        c.Fill(faceShape, Canvas.Vertical(face.Y0, face.Y1, t.Lip.Lighter(0.08f), t.Lip.Darker(0.15f)));
        c.Fill(topShape, Canvas.Vertical(top.Y0, top.Y1, (0f, t.Top), (0.55f, Col.Mix(t.Top, t.Bottom, 0.55f)), (1f, t.Bottom)));
        // gloss on the upper half, fading downwards
        var gloss = topShape.Grow(-unit * 0.35f) & Box(top.X0 - 10, top.Y0 - 10, top.W + 20, top.H * 0.5f + 10, 0);
        // The clipping box starts 10 above the top and is 10 taller than half of it, so it ends
        // exactly at half height, where this gradient ends too. The extra 10 at the sides keeps
        // the box from cutting the rounded shape there.
        c.Fill(gloss, Canvas.Vertical(top.Y0, top.Y0 + top.H * 0.5f, new Color(1, 1, 1, 0.34f), new Color(1, 1, 1, 0.06f)));
        // a bright rim along the top edge, a darker one along the bottom of the face
        float rimW = Math.Max(1.2f, unit * 0.22f);
        // Intersecting with the top drops the part of the outline that falls outside it, hence the
        // doubled width. The lower limit of 1.2 keeps the rim visible on small buttons.
        c.Fill(topShape & topShape.Outline(rimW * 2f), (x, y, d) =>
        {
            // The rim is brightest at the top edge and gone at 60% of the height. On a top 100
            // high, a point 30 down has k = 0.5 and an alpha of 0.275.
            float k = 1f - Math.Clamp((y - top.Y0) / (top.H * 0.6f), 0f, 1f);
            return new Color(1, 1, 1, 0.55f * k);
        });
        return top;
    }

    /// <summary>A rounded raised button with an optional icon and caption, filling a w × h picture.</summary>
    public static Canvas Button(int w, int h, Theme t, Icon? icon, string? caption, float iconScale = 1f, float maxCap = 0f)
    {
        var c = new Canvas(w, h);
        // Margins count in fortieths of the height. For h = 80 the unit is 2 and pad 4.4, so the
        // face runs from 2.64 to 74.06 and the top ends near 68, above a lip of about 6. The
        // bottom margin is the larger one because the shadow falls downwards. TopOf repeats this
        // arithmetic, so change both together.
        float unit = h / 40f;
        float pad = unit * 2.2f;
        var face = new RectF(pad, pad * 0.6f, w - pad, h - pad * 1.35f);
        float lip = face.H * 0.085f;
        float r = face.H * 0.3f;
        var faceShape = Box(face, r);
        var top = new RectF(face.X0, face.Y0, face.X1, face.Y1 - lip);
        var topShape = Box(top, r * 0.95f);
        Face(c, faceShape, topShape, face, top, t, unit);
        Content(c, top, t, icon, caption, iconScale, maxCap);
        return c;
    }

    /// <summary>Icon and caption laid out side by side, centred on a face.</summary>
    public static void Content(Canvas c, RectF top, Theme t, Icon? icon, string? caption, float iconScale = 1f, float maxCap = 0f)
    {
        float cy = top.Cy + top.H * 0.01f;
        float iconH = top.H * 0.56f * iconScale;
        float gap = top.H * 0.16f;
        // The caption takes the smaller of what fits and maxCap, and a maxCap of zero or less sets
        // no limit. A null caption has no height or width, which leaves the icon centred alone.
        float cap = caption == null ? 0 : MathF.Min(CaptionFit(top, icon != null, caption, iconScale), maxCap > 0 ? maxCap : float.MaxValue);
        float capW = caption == null ? 0 : StrokeFont.Width(caption, cap);
        // The gap counts only when there is both an icon and a caption. On a top 50 high, an icon
        // of 28, a gap of 8 and a caption 64 wide make 100, so drawing starts 50 left of the
        // centre.
        float total = (icon != null ? iconH : 0) + (icon != null && caption != null ? gap : 0) + capW;
        float x = top.Cx - total / 2f;
        if (icon != null)
        {
            // Place takes a centre and a half size, while x is the icon's left edge, hence the
            // halves.
            IconArt(c, icon.Place(x + iconH / 2f, cy, iconH / 2f), Col.White, Col.Hex(0xDCE6F0), t.Edge, iconH * 0.07f, iconH * 0.04f);
            x += iconH + gap;
        }
        if (caption != null)
        {
            var ts = StrokeFont.Line(caption, x, cy - cap / 2f, cap);
            Text(c, ts, Col.White, Col.Hex(0xE3ECF5), t.Edge, cap * 0.15f, cap * 0.07f);
        }
    }

    /// <summary>The face a button of this size has (the part above its lip).</summary>
    public static RectF TopOf(int w, int h)
    {
        // These must stay the same numbers as in Button, or captions measured against this
        // rectangle will not match the face that is painted.
        float unit = h / 40f, pad = unit * 2.2f;
        var face = new RectF(pad, pad * 0.6f, w - pad, h - pad * 1.35f);
        return new RectF(face.X0, face.Y0, face.X1, face.Y1 - face.H * 0.085f);
    }

    /// <summary>The largest cap height at which a caption fits beside its icon on a face.</summary>
    public static float CaptionFit(RectF top, bool icon, string caption, float iconScale = 1f)
    {
        // Icon size and gap repeat those in Content, so a change to one needs the other. A top of
        // 200 × 50 keeps 27.5 free for the sides and gives 36 to icon and gap, leaving 136.5 for
        // the caption, whose cap height is at most 20.
        float iconH = top.H * 0.56f * iconScale, gap = top.H * 0.16f;
        float avail = top.W - top.H * 0.55f - (icon ? iconH + gap : 0);
        return StrokeFont.Fit(caption, avail, top.H * 0.4f);
    }

    /// <summary>A round raised button (icon only), centred in a w × h picture.</summary>
    public static Canvas RoundButton(int w, int h, Theme t, Icon icon, float iconScale = 1f)
    {
        var c = new Canvas(w, h);
        float d = MathF.Min(w, h);
        // The shorter side sets the scale, so the button stays round in an oblong picture. For 80
        // × 80 the radius is 35.2 and the centre sits 1.2 above the middle, leaving more room
        // below for the shadow.
        float unit = d / 40f;
        float rad = d / 2f - unit * 2.4f;
        float cx = w / 2f, cy = h / 2f - unit * 0.6f;
        var face = new RectF(cx - rad, cy - rad, cx + rad, cy + rad);
        float lip = rad * 0.14f;
        var faceShape = Circle(cx, cy, rad);
        var top = new RectF(cx - rad, cy - rad, cx + rad, cy + rad - lip);
        // Raising the centre and shrinking the vertical radius by half the lip each keeps the
        // upper edge in place and lifts the lower one by a full lip, which matches the rectangle
        // above.
        var topShape = Ellipse(cx, cy - lip / 2f, rad, rad - lip / 2f);
        Face(c, faceShape, topShape, face, top, t, unit);
        float s = rad * 0.56f * iconScale;
        IconArt(c, icon.Place(cx, top.Cy, s), Col.White, Col.Hex(0xDCE6F0), t.Edge, s * 0.14f, s * 0.08f);
        return c;
    }

    /// <summary>A dark glass panel with a gold frame; returns its inner box.</summary>
    public static RectF Panel(Canvas c, RectF box, float unit, Color? tint = null)
    {
        float r = unit * 3.2f;
        var outer = Box(box, r);
        c.Fill(outer.Move(0, unit * 1.2f), new Color(0, 0, 0, 0.55f), unit * 1.6f);
        // Gold fills the whole box. The glass painted later covers its middle, and what stays
        // uncovered is the frame, 1.25 units wide before the dark line around the glass.
        c.Fill(outer, Canvas.Vertical(box.Y0, box.Y1, (0f, GoldLight), (0.5f, Col.Hex(0xE0A93A)), (1f, GoldDark)));
        c.Fill(outer.Outline(unit * 0.25f), Ink.A(0.8f));
        var inner = box.Grow(-unit * 1.25f);
        // a bevel on the gold: light along the top, dark along the bottom
        c.Fill(outer & outer.Grow(-unit * 0.35f).Outline(unit * 0.5f) & Box(box.X0, box.Y0, box.W, box.H * 0.5f), new Color(1, 1, 0.9f, 0.35f));
        var innerShape = Box(inner, r * 0.75f);
        c.Fill(innerShape.Grow(unit * 0.22f), Ink);
        // A tint is mixed in at 35%, and the bottom takes a darkened version of it, so a tinted
        // panel still falls off from light to dark.
        var top = tint.HasValue ? Col.Mix(PanelTop, tint.Value, 0.35f) : PanelTop;
        var bottom = tint.HasValue ? Col.Mix(PanelBottom, tint.Value.Darker(0.6f), 0.35f) : PanelBottom;
        c.Fill(innerShape, Canvas.Vertical(inner.Y0, inner.Y1, top, bottom));
        // faint diagonal sheen and fine horizontal lines give the glass some depth
        c.Fill(innerShape & Poly(inner.X0, inner.Y0, inner.X0 + inner.W * 0.55f, inner.Y0, inner.X0 + inner.W * 0.25f, inner.Y1, inner.X0, inner.Y1),
            new Color(1, 1, 1, 0.035f));
        // This inner highlight is clipped to the upper half and fades to nothing there, so the
        // clip leaves no visible edge.
        c.Fill(innerShape.Grow(-unit * 0.2f).Outline(unit * 0.18f) & Box(inner.X0, inner.Y0, inner.W, inner.H * 0.5f), (x, y, d) =>
            new Color(1, 1, 1, 0.18f * (1f - Math.Clamp((y - inner.Y0) / (inner.H * 0.5f), 0f, 1f))));
        // corner studs
        foreach (var (sx, sy) in new[] { (box.X0, box.Y0), (box.X1, box.Y0), (box.X0, box.Y1), (box.X1, box.Y1) })
        {
            // Each stud moves 0.45 units inwards from its corner, the sign depending on the side
            // of the centre. Its tips still reach 0.85 units beyond the box, more with the
            // outline, so the canvas needs that margin.
            float px = sx + (sx < box.Cx ? unit * 0.45f : -unit * 0.45f), py = sy + (sy < box.Cy ? unit * 0.45f : -unit * 0.45f);
            var stud = Poly(px, py - unit * 1.3f, px + unit * 1.3f, py, px, py + unit * 1.3f, px - unit * 1.3f, py);
            c.Fill(stud.Grow(unit * 0.2f), Ink);
            c.Fill(stud, Canvas.Vertical(py - unit * 1.3f, py + unit * 1.3f, Col.Hex(0xFFF3C4), Col.Hex(0xB9802A)));
        }
        return inner;
    }

    /// <summary>A ribbon banner across (cx, cy) with swallow-tailed ends; returns the band.</summary>
    public static RectF Ribbon(Canvas c, float cx, float cy, float w, float h, Theme t, string? text, float unit)
    {
        float x0 = cx - w / 2, x1 = cx + w / 2, y0 = cy - h / 2, y1 = cy + h / 2;
        // The tails hang lower than the band by drop, stick out by tail and reach behind it by
        // tuck. For h = 50 these are 14, 40 and 17.5, so the ribbon is 80 wider than w.
        float drop = h * 0.28f, tail = h * 0.8f, tuck = h * 0.35f;
        // The fifth point lies inwards of the outer end at half height, which cuts the
        // swallow-tail notch.
        var left = Poly(x0 - tail, y0 + drop, x0 + tuck, y0 + drop, x0 + tuck, y1 + drop, x0 - tail, y1 + drop, x0 - tail + h * 0.32f, cy + drop);
        var right = Poly(x1 + tail, y0 + drop, x1 - tuck, y0 + drop, x1 - tuck, y1 + drop, x1 + tail, y1 + drop, x1 + tail - h * 0.32f, cy + drop);
        // These triangles fill the step between the band's lower corner and the tail's lower edge.
        // Painted darkest, they look like cloth folding behind the band.
        var foldL = Poly(x0, y1, x0 + tuck, y1, x0 + tuck, y1 + drop);
        var foldR = Poly(x1, y1, x1 - tuck, y1, x1 - tuck, y1 + drop);
        var band = Box(x0, y0, w, h, h * 0.06f);
        var all = left | right | band;
        c.Fill(all.Move(0, unit * 0.8f), new Color(0, 0, 0, 0.45f), unit);
        c.Fill(all.Grow(unit * 0.3f), t.Edge);
        // The tails go on before the band, which then hides their tucked ends.
        c.Fill(left | right, Canvas.Vertical(y0 + drop, y1 + drop, t.Bottom.Darker(0.1f), t.Lip.Darker(0.2f)));
        c.Fill(foldL | foldR, t.Lip.Darker(0.45f));
        c.Fill(band, Canvas.Vertical(y0, y1, (0f, t.Top), (0.5f, Col.Mix(t.Top, t.Bottom, 0.6f)), (1f, t.Bottom)));
        c.Fill(band & Box(x0, y0, w, h * 0.45f), Canvas.Vertical(y0, y0 + h * 0.45f, new Color(1, 1, 1, 0.3f), new Color(1, 1, 1, 0.04f)));
        // The box spans 10% to 90% of the height, so its outline gives a fine line near the top
        // and bottom edges. The shrunken band keeps it off the border at the ends.
        c.Fill(Box(x0, y0 + h * 0.1f, w, h * 0.8f).Outline(Math.Max(1f, unit * 0.16f)) & band.Grow(-unit * 0.2f), new Color(1, 1, 1, 0.22f));
        if (text != null) Caption(c, text, cx, cy, w * 0.9f, h * 0.52f, t.Edge);
        // The returned band leaves out the tails and their drop.
        return new RectF(x0, y0, x1, y1);
    }

    /// <summary>A rounded plate (labels and price tags).</summary>
    public static void Plate(Canvas c, RectF b, Theme t, float unit, float radius = -1)
    {
        // A negative radius means half the height, which gives fully round ends, while zero gives
        // square corners.
        if (radius < 0) radius = b.H * 0.5f;
        var s = Box(b, radius);
        c.Fill(s.Move(0, unit * 0.4f), new Color(0, 0, 0, 0.45f), unit * 0.6f);
        c.Fill(s.Grow(unit * 0.25f), t.Edge);
        c.Fill(s, Canvas.Vertical(b.Y0, b.Y1, (0f, t.Top), (0.6f, Col.Mix(t.Top, t.Bottom, 0.7f)), (1f, t.Bottom)));
        c.Fill(s & Box(b.X0, b.Y0, b.W, b.H * 0.45f), Canvas.Vertical(b.Y0, b.Y0 + b.H * 0.45f, new Color(1, 1, 1, 0.3f), new Color(1, 1, 1, 0.05f)));
    }

    /// <summary>A gold coin with a raised rim and a star.</summary>
    public static void Coin(Canvas c, float cx, float cy, float r)
    {
        c.Fill(Circle(cx, cy + r * 0.08f, r), new Color(0, 0, 0, 0.45f), r * 0.1f);
        // This dark disc stays visible as a ring, since the gold one over it has 94% of its
        // radius.
        c.Fill(Circle(cx, cy, r), Col.Hex(0x5A3A05));
        c.Fill(Circle(cx, cy, r * 0.94f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0xFFF0A8), Col.Hex(0xC98512)));
        // The gradient runs the other way here, dark above and light below. The next disc leaves a
        // thin ring of it showing, which makes the middle look set in.
        c.Fill(Circle(cx, cy, r * 0.74f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0xD99A1E), Col.Hex(0xFFE68A)));
        c.Fill(Circle(cx, cy, r * 0.7f), Canvas.Vertical(cy - r, cy + r, Col.Hex(0xFFE27A), Col.Hex(0xE0A020)));
        var star = Shapes.Star(cx, cy + r * 0.04f, r * 0.45f, 0.46f).Grow(r * 0.03f);
        c.Fill(star.Move(0, r * 0.05f), Col.Hex(0x9A6408, 0.8f));
        c.Fill(star, Canvas.Vertical(cy - r * 0.45f, cy + r * 0.45f, Col.Hex(0xFFFBE0), Col.Hex(0xF2C040)));
        c.Fill(Ellipse(cx - r * 0.32f, cy - r * 0.5f, r * 0.32f, r * 0.14f, -30f), new Color(1, 1, 1, 0.45f), r * 0.06f);
    }

    /// <summary>A five-point star with gold (lit) or dark (unlit) fill.</summary>
    public static void StarBadge(Canvas c, float cx, float cy, float r, bool lit, float deg = 0)
    {
        // The star is built at radius 1 around the origin and then placed at radius r, so the
        // growth of 0.08 scales with it: 4 for r = 50. Growth after placing is in canvas units and
        // has to be multiplied by r.
        var s = Shapes.Star(0, 0.06f, 1f, 0.47f).Grow(0.08f).Place(cx, cy, r, deg);
        c.Fill(s.Move(0, r * 0.08f), new Color(0, 0, 0, 0.5f), r * 0.1f);
        c.Fill(s.Grow(r * 0.09f), Col.Hex(0x4A2F04));
        c.Fill(s, lit ? Canvas.Vertical(cy - r, cy + r, Col.Hex(0xFFF6C0), Col.Hex(0xF0A010)) : Canvas.Vertical(cy - r, cy + r, Col.Hex(0x56616E), Col.Hex(0x2A3038)));
        // A smaller, faint star shifted up and left serves as the shine of a lit badge.
        if (lit) c.Fill(Shapes.Star(0, 0.06f, 0.55f, 0.47f).Place(cx - r * 0.08f, cy - r * 0.1f, r, deg), new Color(1, 1, 1, 0.28f));
    }
}
