using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Gui.Art;

/// <summary>Colour of a pixel at (x, y) whose shape distance is d (negative inside), straight alpha.</summary>
internal delegate Color Shader(float x, float y, float d);

/// <summary>
/// A picture being painted: premultiplied RGBA floats, top row first. Shapes are filled through their signed
/// distance, which gives one-pixel antialiased edges at any size, and soft edges (shadows, glows) for free.
/// Every pixel is computed on its own, so rows may be painted in parallel and the result never changes.
/// </summary>
internal sealed class Canvas
{
    public readonly int W, H;
    public readonly float[] P;

    public Canvas(int w, int h)
    {
        W = w; H = h;
        P = new float[w * h * 4];
    }

    /// <summary>A canvas holding a finished picture's straight-alpha RGBA bytes, to paint more on top.</summary>
    public static Canvas FromBytes(int w, int h, byte[] rgba)
    {
        var c = new Canvas(w, h);
        for (int q = 0; q < w * h; q++)
        {
            float a = rgba[q * 4 + 3] / 255f;
            c.P[q * 4] = rgba[q * 4] / 255f * a; c.P[q * 4 + 1] = rgba[q * 4 + 1] / 255f * a; c.P[q * 4 + 2] = rgba[q * 4 + 2] / 255f * a; c.P[q * 4 + 3] = a;
        }
        return c;
    }

    public static Shader Solid(Color c) => (_, _, _) => c;
    public static Shader Vertical(float y0, float y1, Color top, Color bottom) =>
        (_, y, _) => Color.Lerp(top, bottom, (y - y0) / Math.Max(1e-3f, y1 - y0));
    public static Shader Vertical(float y0, float y1, params (float t, Color c)[] stops) =>
        (_, y, _) => Ramp((y - y0) / Math.Max(1e-3f, y1 - y0), stops);
    public static Shader Horizontal(float x0, float x1, params (float t, Color c)[] stops) =>
        (x, _, _) => Ramp((x - x0) / Math.Max(1e-3f, x1 - x0), stops);

    /// <summary>A colour ramp: stops sorted by t.</summary>
    public static Color Ramp(float t, (float t, Color c)[] stops)
    {
        if (t <= stops[0].t) return stops[0].c;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].t) return Color.Lerp(stops[i - 1].c, stops[i].c, (t - stops[i - 1].t) / Math.Max(1e-6f, stops[i].t - stops[i - 1].t));
        return stops[^1].c;
    }

    /// <summary>
    /// Paints a shape. <paramref name="soft"/> above 0 blurs its edge over that many pixels either side.
    /// The distance handed to the shader is exact near the edge; deep inside it is only a bound.
    /// </summary>
    public void Fill(Shape s, Shader shader, float soft = 0f, float opacity = 1f)
    {
        var b = s.Bounds.Grow(soft + 1.5f);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0)), x1 = Math.Min(W, (int)MathF.Ceiling(b.X1));
        int y0 = Math.Max(0, (int)MathF.Floor(b.Y0)), y1 = Math.Min(H, (int)MathF.Ceiling(b.Y1));
        if (x1 <= x0 || y1 <= y0) return;
        int tilesY = (y1 - y0 + Tile - 1) / Tile;
        if ((long)(x1 - x0) * (y1 - y0) > 40_000)
            Parallel.For(0, tilesY, BackgroundWork.Loops(), ty => FillTileRow(s, shader, soft, opacity, x0, x1, y0 + ty * Tile, Math.Min(y1, y0 + ty * Tile + Tile)));
        else
            for (int ty = 0; ty < tilesY; ty++) FillTileRow(s, shader, soft, opacity, x0, x1, y0 + ty * Tile, Math.Min(y1, y0 + ty * Tile + Tile));
    }

    const int Tile = 8;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void FillTileRow(Shape s, Shader shader, float soft, float opacity, int x0, int x1, int ya, int yb)
    {
        // a tile whose centre lies this far from the edge is wholly outside or wholly inside (with room for
        // distances that are only close to exact: soft unions, ellipses)
        float margin = Tile * 0.7072f * 1.5f + soft + 1f;
        var p = P;
        int w = W;
        for (int xa = x0; xa < x1; xa += Tile)
        {
            int xb = Math.Min(x1, xa + Tile);
            float dc = s.D((xa + xb) * 0.5f, (ya + yb) * 0.5f);
            if (dc > margin) continue;
            bool inside = dc < -margin;
            for (int y = ya; y < yb; y++)
            {
                float py = y + 0.5f;
                int i = (y * w + xa) * 4;
                for (int x = xa; x < xb; x++, i += 4)
                {
                    float px = x + 0.5f;
                    float d, cov;
                    if (inside) { d = dc; cov = 1f; }
                    else
                    {
                        d = s.D(px, py);
                        cov = soft > 0 ? 1f - Smooth(-soft, soft, d) : 0.5f - d;
                        if (cov <= 0f) continue;
                        if (cov > 1f) cov = 1f;
                    }
                    var c = shader(px, py, d);
                    float a = c.a * cov * opacity;
                    if (a <= 0f) continue;
                    if (a > 1f) a = 1f;
                    float k = 1f - a;
                    p[i] = c.r * a + p[i] * k;
                    p[i + 1] = c.g * a + p[i + 1] * k;
                    p[i + 2] = c.b * a + p[i + 2] * k;
                    p[i + 3] = a + p[i + 3] * k;
                }
            }
        }
    }

    public void Fill(Shape s, Color c, float soft = 0f) => Fill(s, Solid(c), soft);

    /// <summary>Paints every pixel with a colour function (backgrounds).</summary>
    public void Paint(Func<float, float, Color> f)
    {

        Parallel.For(0, H, BackgroundWork.Loops(), y =>
        {
            int i = y * W * 4;
            for (int x = 0; x < W; x++, i += 4)
            {
                var c = f(x + 0.5f, y + 0.5f);
                float a = Math.Clamp(c.a, 0f, 1f), k = 1f - a;
                P[i] = c.r * a + P[i] * k; P[i + 1] = c.g * a + P[i + 1] * k; P[i + 2] = c.b * a + P[i + 2] * k; P[i + 3] = a + P[i + 3] * k;
            }
        });
    }

    /// <summary>Draws another canvas into (dx, dy, dw, dh) with bilinear sampling, masked by an optional shape.</summary>
    public void Draw(Canvas src, float dx, float dy, float dw, float dh, Shape? mask = null, float opacity = 1f)
    {
        Shape area = mask ?? Shapes.Box(dx, dy, dw, dh);
        float sx = src.W / dw, sy = src.H / dh;
        Fill(area, (x, y, _) => src.Sample((x - dx) * sx, (y - dy) * sy), 0f, opacity);
    }

    /// <summary>Straight-alpha colour at a point in pixel units (bilinear, clamped at the edges).</summary>
    public Color Sample(float x, float y)
    {
        x -= 0.5f; y -= 0.5f;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float r = 0, g = 0, b = 0, a = 0;
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                float w = (i == 0 ? 1 - fx : fx) * (j == 0 ? 1 - fy : fy);
                int cx = Math.Clamp(ix + i, 0, W - 1), cy = Math.Clamp(iy + j, 0, H - 1);
                int k = (cy * W + cx) * 4;
                r += P[k] * w; g += P[k + 1] * w; b += P[k + 2] * w; a += P[k + 3] * w;
            }
        return a > 1e-5f ? new Color(r / a, g / a, b / a, a) : new Color(0, 0, 0, 0);
    }

    /// <summary>Changes every pixel's straight colour (lighter and darker button states, greyed locks).</summary>
    public Canvas Map(Func<Color, Color> f)
    {
        var c = new Canvas(W, H);
        Parallel.For(0, H, BackgroundWork.Loops(), y =>
        {
            int i = y * W * 4;
            for (int x = 0; x < W; x++, i += 4)
            {
                float a = P[i + 3];
                if (a <= 0f) continue;
                var s = f(new Color(P[i] / a, P[i + 1] / a, P[i + 2] / a, a));
                float na = Math.Clamp(s.a, 0f, 1f);
                c.P[i] = Math.Clamp(s.r, 0f, 1f) * na; c.P[i + 1] = Math.Clamp(s.g, 0f, 1f) * na; c.P[i + 2] = Math.Clamp(s.b, 0f, 1f) * na; c.P[i + 3] = na;
            }
        });
        return c;
    }

    /// <summary>A copy moved by (dx, dy) whole pixels (the pressed state sinks a little).</summary>
    public Canvas Shifted(int dx, int dy)
    {
        var c = new Canvas(W, H);
        for (int y = 0; y < H; y++)
        {
            int sy = y - dy;
            if (sy < 0 || sy >= H) continue;
            for (int x = 0; x < W; x++)
            {
                int sx = x - dx;
                if (sx < 0 || sx >= W) continue;
                Array.Copy(P, (sy * W + sx) * 4, c.P, (y * W + x) * 4, 4);
            }
        }
        return c;
    }

    /// <summary>
    /// RGBA bytes, top row first, straight alpha. Fully transparent pixels take the colour of their nearest painted
    /// neighbours so that smooth sampling at an edge does not pull in a dark fringe.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public byte[] ToBytes()
    {
        int n = W * H;
        var rgb = new float[n * 3];
        var known = new bool[n];
        for (int q = 0; q < n; q++)
        {
            float a = P[q * 4 + 3];
            if (a > 1e-4f) { rgb[q * 3] = P[q * 4] / a; rgb[q * 3 + 1] = P[q * 4 + 1] / a; rgb[q * 3 + 2] = P[q * 4 + 2] / a; known[q] = true; }
        }
        // two rounds of edge bleeding, enough for smooth sampling; each round reads the last one's result
        for (int round = 0; round < 2; round++)
        {
            var nextRgb = (float[])rgb.Clone();
            var nextKnown = (bool[])known.Clone();
            Parallel.For(0, H, BackgroundWork.Loops(), y =>
            {
                for (int x = 0; x < W; x++)
                {
                    int q = y * W + x;
                    if (known[q]) continue;
                    float r = 0, g = 0, b = 0; int cnt = 0;
                    for (int j = -1; j <= 1; j++)
                    {
                        int yy = y + j;
                        if ((uint)yy >= (uint)H) continue;
                        for (int i = -1; i <= 1; i++)
                        {
                            int xx = x + i;
                            if ((uint)xx >= (uint)W) continue;
                            int o = yy * W + xx;
                            if (!known[o]) continue;
                            r += rgb[o * 3]; g += rgb[o * 3 + 1]; b += rgb[o * 3 + 2]; cnt++;
                        }
                    }
                    if (cnt == 0) continue;
                    nextRgb[q * 3] = r / cnt; nextRgb[q * 3 + 1] = g / cnt; nextRgb[q * 3 + 2] = b / cnt;
                    nextKnown[q] = true;
                }
            });
            rgb = nextRgb; known = nextKnown;
        }
        var bytes = new byte[n * 4];
        for (int q = 0; q < n; q++)
        {
            bytes[q * 4] = ToByte(rgb[q * 3]);
            bytes[q * 4 + 1] = ToByte(rgb[q * 3 + 1]);
            bytes[q * 4 + 2] = ToByte(rgb[q * 3 + 2]);
            bytes[q * 4 + 3] = ToByte(P[q * 4 + 3]);
        }
        return bytes;
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>Colour helpers for the art.</summary>
internal static class Col
{
    public static Color Hex(uint rgb, float a = 1f) => Color.Hex(rgb, a);
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    public static Color A(this Color c, float a) => new(c.r, c.g, c.b, a);
    public static Color Lighter(this Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);
    public static Color Darker(this Color c, float k) => new(c.r * (1 - k), c.g * (1 - k), c.b * (1 - k), c.a);
    public static Color Grey(this Color c, float k)
    {
        float l = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f;
        return new(c.r + (l - c.r) * k, c.g + (l - c.g) * k, c.b + (l - c.b) * k, c.a);
    }
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
}
