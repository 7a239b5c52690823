using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>The tiling pictures of the world: ground grain, grass and leaf cards, water ripples, clouds, the moon.</summary>
static class WorldTextures
{
    /// <summary>Value noise that wraps around every <c>period</c> lattice cells, so textures tile without seams.</summary>
    sealed class TileNoise
    {
        readonly float[] _v;
        readonly int _p;
        public TileNoise(int seed, int period)
        {
            _p = period;
            _v = new float[period * period];
            var r = new WorldRandom(seed);
            for (int i = 0; i < _v.Length; i++) _v[i] = r.Value();
        }
        float L(int x, int y) => _v[((y % _p + _p) % _p) * _p + ((x % _p + _p) % _p)];
        public float Sample(float x, float y)
        {
            int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
            float fx = x - ix, fy = y - iy;
            fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
            float a = L(ix, iy) + (L(ix + 1, iy) - L(ix, iy)) * fx;
            float b = L(ix, iy + 1) + (L(ix + 1, iy + 1) - L(ix, iy + 1)) * fx;
            return a + (b - a) * fy;
        }
    }

    /// <summary>Fractal tiling noise in [0, 1] over a texture of <paramref name="size"/> pixels starting at <paramref name="basePeriod"/> cells.</summary>
    static float[] Fractal(int seed, int size, int basePeriod, int octaves, float gain = 0.5f)
    {
        var result = new float[size * size];
        float norm = 0, amp = 1;
        for (int o = 0; o < octaves; o++)
        {
            int period = basePeriod << o;
            var n = new TileNoise(seed + o * 101, period);
            float scale = period / (float)size;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    result[y * size + x] += n.Sample(x * scale, y * scale) * amp;
            norm += amp; amp *= gain;
        }
        for (int i = 0; i < result.Length; i++) result[i] /= norm;
        return result;
    }

    static Texture2D Make(string name, int w, int h, Func<int, int, Color> pixel, bool repeat = true)
    {
        var t = new Texture2D(name, w, h) { Repeat = repeat, Filtered = true };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, pixel(x, y));
        t.Apply();
        return t;
    }

    /// <summary>Ground grain: a near-white mottle multiplied over the painted ground colours.</summary>
    public static Texture2D GroundDetail(int seed)
    {
        const int S = 256;
        var coarse = Fractal(seed, S, 4, 3);
        var fine = Fractal(seed + 7, S, 16, 4);
        var r = new WorldRandom(seed);
        var speck = new float[S * S];
        for (int i = 0; i < speck.Length; i++) speck[i] = r.Value();
        return Make("world.ground-detail", S, S, (x, y) =>
        {
            int i = y * S + x;
            float v = 0.84f + 0.13f * (coarse[i] - 0.5f) * 2f + 0.12f * (fine[i] - 0.5f) * 2f + (speck[i] > 0.92f ? -0.07f : speck[i] < 0.06f ? 0.05f : 0f);
            // a faint warm/cool shift so the grain is not grey
            return new Color(v * 1.01f, v, v * 0.97f, 1f);
        });
    }

    /// <summary>Soft grain for trunks, rocks and mounds.</summary>
    public static Texture2D SceneryDetail(int seed)
    {
        const int S = 64;
        var n = Fractal(seed + 31, S, 8, 3);
        return Make("world.scenery-detail", S, S, (x, y) =>
        {
            float v = 0.84f + 0.16f * n[y * S + x];
            return new Color(v, v, v, 1f);
        });
    }

    /// <summary>
    /// Foliage atlas, 256 × 128: the left half holds grass blades on clear ground (cut out),
    /// the right half a dense leaf mottle for bushes. Light grey, so the vertex colours give the hue.
    /// </summary>
    public static Texture2D FoliageAtlas(int seed)
    {
        const int W = 256, H = 128;
        var px = new Color[W * H];
        for (int i = 0; i < px.Length; i++) px[i] = new Color(0.7f, 0.75f, 0.6f, 0f);
        var r = new WorldRandom(seed + 5);
        // blades: curved tapered strokes from the bottom edge
        for (int b = 0; b < 46; b++)
        {
            float x0 = r.Range(6f, 122f);
            float height = r.Range(0.45f, 1f) * (H - 4);
            float lean = r.Range(-0.35f, 0.35f);
            float width = r.Range(2.2f, 4.2f);
            float shade = r.Range(0.75f, 1f);
            for (int y = 0; y < (int)height; y++)
            {
                float f = y / height;                     // 0 at the root, 1 at the tip
                float cx = x0 + lean * height * f * f;
                float hw = width * (1f - f) * 0.5f + 0.35f;
                int yy = H - 1 - y;
                for (int x = (int)(cx - hw - 1); x <= (int)(cx + hw + 1); x++)
                {
                    if (x < 0 || x >= W / 2) continue;
                    float cover = Math.Clamp(hw - MathF.Abs(x + 0.5f - cx) + 0.5f, 0f, 1f);
                    if (cover <= 0) continue;
                    float v = shade * (0.72f + 0.38f * f);
                    px[yy * W + x] = new Color(v * 0.98f, v, v * 0.9f, MathF.Max(px[yy * W + x].a, cover));
                }
            }
        }
        // leaves: many small overlapping blobs, darker gaps between
        var gap = Fractal(seed + 9, 128, 8, 3);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < 128; x++)
            {
                float g = gap[y * 128 + x];
                float v = 0.62f + 0.5f * g;
                px[y * W + 128 + x] = new Color(v * 0.95f, v, v * 0.85f, 1f);
            }
        for (int k = 0; k < 260; k++)
        {
            float cx = r.Range(0, 128), cy = r.Range(0, H), rad = r.Range(2.5f, 5f), lit = r.Range(0.85f, 1.2f);
            for (int y = (int)(cy - rad); y <= (int)(cy + rad); y++)
                for (int x = (int)(cx - rad); x <= (int)(cx + rad); x++)
                {
                    float dx = x - cx, dy = y - cy;
                    if (dx * dx + dy * dy > rad * rad) continue;
                    int xx = ((x % 128) + 128) % 128, yy = ((y % H) + H) % H;
                    float v = lit * (0.9f - 0.2f * (dy / rad));
                    px[yy * W + 128 + xx] = new Color(v * 0.95f, v, v * 0.85f, 1f);
                }
        }
        var t = new Texture2D("world.foliage", W, H) { Repeat = false, Filtered = true };
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) t.SetPixel(x, y, px[y * W + x]);
        t.Apply();
        return t;
    }

    /// <summary>Ripples: bright streaks on a near-white ground, tinted by the water's vertex colours.</summary>
    public static Texture2D WaterRipples(int seed)
    {
        const int S = 128;
        var a = Fractal(seed + 40, S, 4, 4, 0.55f);
        var b = Fractal(seed + 41, S, 8, 3, 0.5f);
        return Make("world.water", S, S, (x, y) =>
        {
            float n = a[y * S + x] * 0.6f + b[y * S + x] * 0.4f;
            float ridge = 1f - MathF.Abs(n - 0.5f) * 2f;            // bright where the noise crosses its middle
            float v = 0.86f + 0.22f * MathF.Pow(ridge, 6f);
            return new Color(MathF.Min(v, 1f), MathF.Min(v, 1f), MathF.Min(v * 1.02f, 1f), 1f);
        });
    }

    /// <summary>Cloud layer: soft white heaps with clear sky between (alpha), <paramref name="cover"/> 0 … 1.</summary>
    public static Texture2D Clouds(int seed, float cover)
    {
        const int S = 256;
        var n = Fractal(seed + 60, S, 4, 5, 0.55f);
        float threshold = 0.62f - cover * 0.22f;
        return Make("world.clouds", S, S, (x, y) =>
        {
            float v = n[y * S + x];
            float a = Smooth.Step(threshold, threshold + 0.16f, v);
            float shade = 0.82f + 0.18f * Smooth.Step(threshold, threshold + 0.3f, v);
            return new Color(shade, shade, shade * 1.02f, a * 0.92f);
        });
    }

    /// <summary>A soft point of light (stars), black and clear around it.</summary>
    public static Texture2D Star()
    {
        const int S = 16;
        return Make("world.star", S, S, (x, y) =>
        {
            float dx = (x + 0.5f) / S * 2 - 1, dy = (y + 0.5f) / S * 2 - 1;
            float v = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy));
            v = v * v * (3 - 2 * v);
            return new Color(v, v, v, v);
        }, repeat: false);
    }

    public static Texture2D Moon()
    {
        const int S = 64;
        var n = Fractal(77, S, 4, 3);
        return Make("world.moon", S, S, (x, y) =>
        {
            float dx = (x + 0.5f) / S * 2 - 1, dy = (y + 0.5f) / S * 2 - 1;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float disc = Smooth.Step(0.74f, 0.70f, r);
            float glow = MathF.Max(0, 1f - r) * 0.35f;
            float v = 0.82f + 0.18f * n[y * S + x] - 0.12f * Smooth.Step(0.55f, 0.7f, n[y * S + x]);
            float a = MathF.Max(disc, glow * glow);
            return new Color(v * 0.96f, v * 0.98f, v, a);
        }, repeat: false);
    }
}
