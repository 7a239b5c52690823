using System.Numerics;

namespace Wyrmshot.Assets.Gui.Art;

/// <summary>
/// The game's lettering: a bold rounded sans drawn as strokes with round ends, so it stays smooth at any size.
/// Glyphs are drawn in a box 10 units tall (y down, 0 at the cap line, 10 on the baseline); lower case is shown
/// as capitals.
/// </summary>
internal static class StrokeFont
{
    internal sealed record Glyph(float Width, Vector2[][] Strokes);

    /// <summary>Half the stroke width, in glyph units (a stroke is a fifth of the cap height).</summary>
    public const float Weight = 1.0f;
    const float Gap = 2.9f;
    const float SpaceWidth = 3.4f;

    static readonly Dictionary<char, Glyph> s_glyphs = Build();

    static Vector2[] P(params float[] xy) => Shapes.ToPts(xy);
    static Vector2[] Arc(float cx, float cy, float rx, float ry, float a0, float a1) => Shapes.ArcPts(cx, cy, rx, ry, a0, a1, Math.Max(8, (int)(MathF.Abs(a1 - a0) / 8f)));
    static Vector2[] Cat(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();
    static Vector2[] Bez(float ax, float ay, float bx, float by, float cx, float cy) => Shapes.Bezier(new(ax, ay), new(bx, by), new(cx, cy), 14);

    static Dictionary<char, Glyph> Build()
    {
        var g = new Dictionary<char, Glyph>();
        void Add(char c, float w, params Vector2[][] s) => g[c] = new Glyph(w, s);
        Add('A', 6.6f, P(0, 10, 3.3f, 0, 6.6f, 10), P(1.35f, 6.6f, 5.25f, 6.6f));
        Add('B', 6.3f, P(0, 0, 0, 10), Cat(P(0, 0, 3.3f, 0), Arc(3.3f, 2.5f, 2.5f, 2.5f, 270, 450), P(0, 5)), Cat(P(0, 5, 3.6f, 5), Arc(3.6f, 7.5f, 2.7f, 2.5f, 270, 450), P(0, 10)));
        Add('C', 6.6f, Arc(3.5f, 5, 3.5f, 5, 318, 42));
        Add('D', 6.6f, Cat(P(0, 0), P(2.6f, 0), Arc(2.6f, 5, 4, 5, 270, 450), P(0, 10), P(0, 0)));
        Add('E', 5.6f, P(5.6f, 0, 0, 0, 0, 10, 5.6f, 10), P(0, 5, 4.4f, 5));
        Add('F', 5.6f, P(5.6f, 0, 0, 0, 0, 10), P(0, 5, 4.4f, 5));
        Add('G', 7.0f, Cat(Arc(3.5f, 5, 3.5f, 5, 318, 0), P(7, 5.6f, 4.2f, 5.6f)));
        Add('H', 6.2f, P(0, 0, 0, 10), P(6.2f, 0, 6.2f, 10), P(0, 5, 6.2f, 5));
        Add('I', 0f, P(0, 0, 0, 10));
        Add('J', 5.2f, Cat(P(5.2f, 0), Arc(2.6f, 7.3f, 2.6f, 2.7f, 0, 175)));
        Add('K', 6.2f, P(0, 0, 0, 10), P(5.9f, 0, 0.3f, 6.1f), P(2.2f, 4.1f, 6.2f, 10));
        Add('L', 5.4f, P(0, 0, 0, 10, 5.4f, 10));
        Add('M', 8.0f, P(0, 10, 0, 0, 4, 7.2f, 8, 0, 8, 10));
        Add('N', 6.4f, P(0, 10, 0, 0, 6.4f, 10, 6.4f, 0));
        Add('O', 7.2f, Arc(3.6f, 5, 3.6f, 5, 0, 360));
        Add('P', 6.2f, Cat(P(0, 10, 0, 0, 3.4f, 0), Arc(3.4f, 2.8f, 2.8f, 2.8f, 270, 450), P(0, 5.6f)));
        Add('Q', 7.4f, Arc(3.6f, 5, 3.6f, 5, 0, 360), P(4.6f, 7.3f, 7.4f, 10.2f));
        Add('R', 6.3f, Cat(P(0, 10, 0, 0, 3.4f, 0), Arc(3.4f, 2.8f, 2.8f, 2.8f, 270, 450), P(0, 5.6f)), P(3.2f, 5.6f, 6.3f, 10));
        Add('S', 6.3f, Cat(Arc(3.1f, 2.6f, 2.9f, 2.6f, 330, 90), Arc(3.15f, 7.4f, 3.15f, 2.6f, 270, 510)));
        Add('T', 6.4f, P(0, 0, 6.4f, 0), P(3.2f, 0, 3.2f, 10));
        Add('U', 6.3f, Cat(P(0, 0), Arc(3.15f, 6.8f, 3.15f, 3.2f, 180, 0), P(6.3f, 0)));
        Add('V', 6.6f, P(0, 0, 3.3f, 10, 6.6f, 0));
        Add('W', 8.8f, P(0, 0, 2.15f, 10, 4.4f, 2.4f, 6.65f, 10, 8.8f, 0));
        Add('X', 6.3f, P(0, 0, 6.3f, 10), P(6.3f, 0, 0, 10));
        Add('Y', 6.4f, P(0, 0, 3.2f, 5.2f, 6.4f, 0), P(3.2f, 5.2f, 3.2f, 10));
        Add('Z', 6.2f, P(0.2f, 0, 6.2f, 0, 0, 10, 6.2f, 10));
        Add('0', 6.2f, Arc(3.1f, 5, 3.1f, 5, 0, 360));
        Add('1', 2.8f, P(0, 2.0f, 2.8f, 0, 2.8f, 10));
        Add('2', 6.2f, Cat(Arc(3.05f, 3.0f, 3.0f, 3.0f, 195, 395), P(0, 10, 6.2f, 10)));
        Add('3', 6.1f, Cat(Arc(3f, 2.6f, 2.8f, 2.6f, 205, 440), P(2.0f, 5.05f)), Cat(P(2.0f, 4.95f), Arc(2.95f, 7.4f, 3.1f, 2.6f, 285, 515)));
        Add('4', 6.4f, P(4.7f, 10, 4.7f, 0, 0, 7, 6.4f, 7));
        Add('5', 6.2f, Cat(P(5.8f, 0, 0.8f, 0, 0.45f, 4.9f), Arc(3.05f, 6.9f, 3.1f, 3.1f, 222, 510)));
        Add('6', 6.2f, Arc(3.1f, 7.0f, 3.05f, 3.0f, 0, 360), Bez(5.4f, 0.3f, 0.2f, 1.0f, 0.05f, 6.9f));
        Add('7', 6.2f, P(0, 0, 6.2f, 0, 2.3f, 10));
        Add('8', 6.2f, Arc(3.1f, 2.55f, 2.65f, 2.55f, 0, 360), Arc(3.1f, 7.35f, 3.1f, 2.65f, 0, 360));
        Add('9', 6.2f, Arc(3.1f, 3.0f, 3.05f, 3.0f, 0, 360), Bez(6.15f, 3.1f, 6.0f, 9.0f, 0.8f, 9.7f));
        Add('?', 5.8f, Cat(Arc(2.9f, 2.9f, 2.9f, 2.9f, 192, 400), P(2.9f, 6.2f, 2.9f, 6.8f)), P(2.9f, 10));
        Add('!', 0f, P(0, 0, 0, 6.6f), P(0, 10));
        Add('.', 0f, P(0, 10));
        Add(',', 0.8f, P(0.8f, 9.9f, 0, 11.6f));
        Add(':', 0f, P(0, 3.6f), P(0, 10));
        Add('-', 3.8f, P(0, 5.6f, 3.8f, 5.6f));
        Add('+', 5.6f, P(0, 5.3f, 5.6f, 5.3f), P(2.8f, 2.5f, 2.8f, 8.1f));
        Add('/', 4.2f, P(0, 10.4f, 4.2f, -0.4f));
        Add('\'', 0f, P(0, 0, 0, 2.8f));
        Add('(', 1.6f, Arc(3.1f, 5, 3.1f, 6.2f, 240, 120));
        Add(')', 1.6f, Arc(-1.5f, 5, 3.1f, 6.2f, 300, 420));
        Add('·', 0f, P(0, 5.3f));
        Add('%', 7.0f, Arc(1.5f, 2.0f, 1.5f, 2.0f, 0, 360), Arc(5.5f, 8.0f, 1.5f, 2.0f, 0, 360), P(6.2f, 0.2f, 0.8f, 9.8f));
        Add('&', 6.8f, Cat(Bez(6.8f, 10, 3, 5.5f, 1.6f, 3.8f), Arc(2.8f, 2.3f, 1.9f, 2.3f, 140, 410), Bez(4.05f, 4.0f, 0.6f, 5.4f, 0.2f, 7.8f), Arc(2.9f, 7.6f, 2.7f, 2.4f, 180, 90), Bez(2.9f, 10f, 5.2f, 10f, 6.6f, 6.4f)));
        return g;
    }

    public static bool Has(char c) => c == ' ' || s_glyphs.ContainsKey(char.ToUpperInvariant(c));

    static float Advance(char c) => c == ' ' ? SpaceWidth : (s_glyphs.TryGetValue(char.ToUpperInvariant(c), out var gl) ? gl.Width : SpaceWidth);

    /// <summary>Width of a line in glyph units, stroke ends included.</summary>
    public static float UnitWidth(string text, float tracking = 0f)
    {
        if (text.Length == 0) return 0;
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i]) + (i > 0 ? Gap + tracking : 0);
        return w + 2 * Weight;
    }

    /// <summary>Pixel width of a line at a cap height.</summary>
    public static float Width(string text, float cap, float tracking = 0f) => UnitWidth(text, tracking) * cap / 10f;

    /// <summary>
    /// The outline of a line of text whose cap box has its left edge at x (stroke ends reach slightly beyond)
    /// and its cap line at y. <paramref name="weight"/> scales the stroke.
    /// </summary>
    public static TextShape Line(string text, float x, float y, float cap, float weight = 1f, float tracking = 0f, float slant = 0f)
    {
        float s = cap / 10f;
        var glyphs = new List<Vector2[][]>();
        float pen = Weight;
        for (int i = 0; i < text.Length; i++)
        {
            char c = char.ToUpperInvariant(text[i]);
            if (i > 0) pen += Gap + tracking;
            if (c != ' ' && s_glyphs.TryGetValue(c, out var gl))
            {
                float ox = pen;
                glyphs.Add(gl.Strokes.Select(st => st.Select(p => new Vector2(x + (ox + p.X + (10 - p.Y) * slant) * s, y + p.Y * s)).ToArray()).ToArray());
            }
            pen += Advance(c);
        }
        return new TextShape(glyphs, Weight * weight * s);
    }

    /// <summary>A line centred on (cx, cy) (the middle of its cap box).</summary>
    public static TextShape Centered(string text, float cx, float cy, float cap, float weight = 1f, float tracking = 0f, float slant = 0f) =>
        Line(text, cx - Width(text, cap, tracking) / 2f, cy - cap / 2f, cap, weight, tracking, slant);

    /// <summary>The cap height at which a line fills at most the given box.</summary>
    public static float Fit(string text, float maxW, float maxCap, float tracking = 0f)
    {
        float uw = UnitWidth(text, tracking);
        return uw <= 0 ? maxCap : MathF.Min(maxCap, maxW / uw * 10f);
    }
}

/// <summary>
/// Strokes of laid-out text. Distances are looked up in a field computed once per text (each stroke segment
/// only touches the pixels near it), so drawing the shadow, outline and fill of a caption costs little more than
/// one pass; far from the strokes the field gives a lower bound.
/// </summary>
internal sealed class TextShape : Shape
{
    readonly Vector2[][][] _glyphs;
    readonly float _r;
    readonly RectF _b;
    readonly float _reach;
    Field? _field;
    readonly object _lock = new();

    sealed class Field
    {
        public int X0, Y0, W, H;
        public float[] D = [];
    }

    public TextShape(List<Vector2[][]> glyphs, float r)
    {
        _glyphs = glyphs.ToArray();
        _r = r;
        var pts = glyphs.SelectMany(g => g.SelectMany(st => st)).ToArray();
        _b = pts.Length == 0 ? new RectF(0, 0, 0, 0) : new RectF(pts.Min(p => p.X) - r, pts.Min(p => p.Y) - r, pts.Max(p => p.X) + r, pts.Max(p => p.Y) + r);
        // how far from the strokes distances are kept: enough for outlines, shadows and glows
        _reach = r * 3.5f + 4f;
    }

    public override RectF Bounds => _b;

    float Exact(float x, float y)
    {
        float best = float.MaxValue;
        foreach (var glyph in _glyphs)
            foreach (var stroke in glyph)
                for (int i = 0; i < Math.Max(1, stroke.Length - 1); i++)
                {
                    var a = stroke[i];
                    var b = stroke.Length == 1 ? a : stroke[i + 1];
                    float ex = b.X - a.X, ey = b.Y - a.Y, wx = x - a.X, wy = y - a.Y, l2 = ex * ex + ey * ey;
                    float t = l2 < 1e-12f ? 0f : Math.Clamp((wx * ex + wy * ey) / l2, 0f, 1f);
                    float dx = wx - ex * t, dy = wy - ey * t;
                    best = MathF.Min(best, dx * dx + dy * dy);
                }
        return MathF.Sqrt(best) - _r;
    }

    Field Build()
    {
        var f = new Field();
        float R = _reach + _r;
        f.X0 = (int)MathF.Floor(_b.X0 - _reach) - 1; f.Y0 = (int)MathF.Floor(_b.Y0 - _reach) - 1;
        f.W = (int)MathF.Ceiling(_b.X1 + _reach) + 2 - f.X0; f.H = (int)MathF.Ceiling(_b.Y1 + _reach) + 2 - f.Y0;
        var d2 = new float[f.W * f.H];
        Array.Fill(d2, R * R);
        foreach (var glyph in _glyphs)
            foreach (var stroke in glyph)
                for (int i = 0; i < Math.Max(1, stroke.Length - 1); i++)
                {
                    var a = stroke[i];
                    var b = stroke.Length == 1 ? a : stroke[i + 1];
                    int xa = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - R) - f.X0), xb = Math.Min(f.W - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + R) - f.X0);
                    int ya = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - R) - f.Y0), yb = Math.Min(f.H - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + R) - f.Y0);
                    float ex = b.X - a.X, ey = b.Y - a.Y, l2 = ex * ex + ey * ey;
                    for (int y = ya; y <= yb; y++)
                    {
                        float py = f.Y0 + y + 0.5f, wy = py - a.Y;
                        int row = y * f.W;
                        for (int x = xa; x <= xb; x++)
                        {
                            float wx = f.X0 + x + 0.5f - a.X;
                            float t = l2 < 1e-9f ? 0f : Math.Clamp((wx * ex + wy * ey) / l2, 0f, 1f);
                            float dx = wx - ex * t, dy = wy - ey * t;
                            float q = dx * dx + dy * dy;
                            if (q < d2[row + x]) d2[row + x] = q;
                        }
                    }
                }
        f.D = new float[d2.Length];
        for (int i = 0; i < d2.Length; i++) f.D[i] = MathF.Sqrt(d2[i]) - _r;
        return f;
    }

    public override float D(float x, float y)
    {
        if (_glyphs.Length == 0) return 1e6f;
        // text laid out in icon units (scaled up when placed) is too small for a pixel field: measure exactly
        if (_b.H < 24f) return Exact(x, y);
        var f = _field;
        if (f == null) lock (_lock) f = _field ??= Build();
        float gx = x - f.X0 - 0.5f, gy = y - f.Y0 - 0.5f;
        int ix = (int)MathF.Floor(gx), iy = (int)MathF.Floor(gy);
        if (ix < 0 || iy < 0 || ix >= f.W - 1 || iy >= f.H - 1)
            return MathF.Max(_reach, _b.Outside(x, y));
        float fx = gx - ix, fy = gy - iy;
        int i = iy * f.W + ix;
        float top = f.D[i] + (f.D[i + 1] - f.D[i]) * fx;
        float bottom = f.D[i + f.W] + (f.D[i + f.W + 1] - f.D[i + f.W]) * fx;
        return top + (bottom - top) * fy;
    }
}
