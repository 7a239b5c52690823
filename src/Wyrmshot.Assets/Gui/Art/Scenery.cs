/*
 * Paints the interface's backdrops pixel by pixel: landscapes seen from the side and a hunting map
 * seen from above. A Vista holds the colours, sun position, seed and switches that Landscape
 * reads. Landscape first works out four ridge outlines for the visible columns, then shades the
 * rows in parallel from those arrays, and last draws trees and dragons over the finished ground.
 * HuntMap stands apart: it paints terrain, then layers river, trail and compass on top, so the
 * order of its fills decides what covers what. Randomness comes from seeded noise, so equal inputs
 * give equal pictures.
 */
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

/// <summary>
/// None makes Landscape skip its tree pass, and Tree has no case for it. A new member needs its own
/// case in Tree, or its landscape stays treeless without an error.
/// </summary>
internal enum Trees { None, Pines, Acacias, Bare, Palms }

/// <summary>Colours and features of a painted landscape.</summary>
internal sealed record Vista(
    string Name, Color SkyTop, Color SkyMid, Color SkyLow, Color Sun, float SunX, float SunY, float SunR,
    Color Far, Color Near, Color Ground, Color Haze, Trees Trees, bool Snow, bool Stars, int Seed, float Peaks = 1f)
{
    /// <summary>Dusk over the mountains: the title menu.</summary>
    public static readonly Vista Dusk = new("dusk", Col.Hex(0x141A3C), Col.Hex(0x6B3A78), Col.Hex(0xFF9A52), Col.Hex(0xFFE3A0), 0.68f, 0.5f, 0.06f,
        Col.Hex(0x5A4A86), Col.Hex(0x1C1830), Col.Hex(0x0C0A14), Col.Hex(0xE08A7A), Trees.Pines, true, true, 7, 1.1f);

    /// <summary>The ten levels' looks (index 0 is level 1).</summary>
    public static readonly Vista[] Levels =
    [
        new("dragon valley", Col.Hex(0x2A3F7A), Col.Hex(0x8A6FB0), Col.Hex(0xFFB27A), Col.Hex(0xFFE0A0), 0.72f, 0.48f, 0.05f,
            Col.Hex(0x6E79A8), Col.Hex(0x24304A), Col.Hex(0x18222E), Col.Hex(0xE8A890), Trees.Pines, true, false, 11, 1.2f),
        new("deep forest", Col.Hex(0x3C8FE0), Col.Hex(0x86C4F2), Col.Hex(0xE4F4FF), Col.Hex(0xFFFBE0), 0.3f, 0.2f, 0.045f,
            Col.Hex(0x7FA7C6), Col.Hex(0x3F7A3A), Col.Hex(0x2E5E25), Col.Hex(0xCFE6F5), Trees.Pines, true, false, 23),
        new("wolf hills", Col.Hex(0x4C7EB8), Col.Hex(0xF0B880), Col.Hex(0xFFE2B0), Col.Hex(0xFFF4D0), 0.35f, 0.42f, 0.05f,
            Col.Hex(0x9A7A8C), Col.Hex(0xA8561E), Col.Hex(0x6E3410), Col.Hex(0xF2C8A6), Trees.Pines, false, false, 71, 0.7f),
        new("boar ridge", Col.Hex(0x3A6FB4), Col.Hex(0xF2A65E), Col.Hex(0xFFD39A), Col.Hex(0xFFF0C8), 0.8f, 0.36f, 0.05f,
            Col.Hex(0xC07850), Col.Hex(0x8A3E22), Col.Hex(0x5E2814), Col.Hex(0xF6C09A), Trees.Bare, false, false, 53, 0.8f),
        new("savanna", Col.Hex(0x4A7FC6), Col.Hex(0xE8B87A), Col.Hex(0xFFD88A), Col.Hex(0xFFF2C0), 0.6f, 0.44f, 0.07f,
            Col.Hex(0xB58F6A), Col.Hex(0x8A6A2A), Col.Hex(0x6E5018), Col.Hex(0xF4D2A0), Trees.Acacias, false, false, 37, 0.55f),
        new("river delta", Col.Hex(0x1E88D8), Col.Hex(0x7CCCF0), Col.Hex(0xD8F4FF), Col.Hex(0xFFFFF0), 0.7f, 0.25f, 0.045f,
            Col.Hex(0x7DB8C8), Col.Hex(0x3E8A50), Col.Hex(0xD8C48A), Col.Hex(0xD0EEF8), Trees.Palms, false, false, 97, 0.5f),
        new("night hunt", Col.Hex(0x070C22), Col.Hex(0x1C2A5A), Col.Hex(0x3E5A8A), Col.Hex(0xF4F6FF), 0.76f, 0.22f, 0.035f,
            Col.Hex(0x2E3A62), Col.Hex(0x121A30), Col.Hex(0x0A0F1E), Col.Hex(0x4A6290), Trees.Bare, false, true, 83, 0.6f),
        new("highland", Col.Hex(0x5A7A94), Col.Hex(0xA7BFCC), Col.Hex(0xE2ECEF), Col.Hex(0xFFFFFF), 0.22f, 0.3f, 0.04f,
            Col.Hex(0x8FA4B2), Col.Hex(0x4C6358), Col.Hex(0x33463C), Col.Hex(0xDCE6EA), Trees.Pines, true, false, 41, 1.1f),
        new("dragon ridge", Col.Hex(0x25436E), Col.Hex(0x7EA6CC), Col.Hex(0xE6F2FA), Col.Hex(0xFFFFFF), 0.5f, 0.38f, 0.04f,
            Col.Hex(0xB6CBE0), Col.Hex(0xD2E2EE), Col.Hex(0xA8BED2), Col.Hex(0xEAF2F8), Trees.Pines, true, false, 67, 1.15f),
        new("dusk plains", Col.Hex(0x1A0E14), Col.Hex(0x5A1E1A), Col.Hex(0xF05A1E), Col.Hex(0xFFB060), 0.42f, 0.52f, 0.08f,
            Col.Hex(0x4A2420), Col.Hex(0x1E0E0C), Col.Hex(0x120808), Col.Hex(0xC84A2A), Trees.Bare, false, true, 101, 1.3f),
    ];
}

/// <summary>Paints landscapes, the hunting map and small props.</summary>
internal static class Scenery
{
    /// <summary>A landscape filling area of the canvas; the horizon sits at about 60 % of its height.</summary>
    public static void Landscape(Canvas c, RectF area, Vista v, int dragons = 0, float detail = 1f)
    {
        // Clips the area to whole canvas pixels, since the loops below write into the buffer by
        // index. Ridge outlines still use the unclipped area, so a landscape partly off the canvas
        // keeps its shape. The area must overlap the canvas across its width, as x1 - x0 becomes
        // an array length.
        int x0 = Math.Max(0, (int)area.X0), x1 = Math.Min(c.W, (int)MathF.Ceiling(area.X1));
        int y0 = Math.Max(0, (int)area.Y0), y1 = Math.Min(c.H, (int)MathF.Ceiling(area.Y1));
        float W = area.W, H = area.H;
        // Layers run from far to near: 0 and 1 are mountains, 2 the middle hills, 3 the
        // foreground. The three arrays below need L entries, and tests such as l < 2, l <= 1 and l
        // == 2 rely on this order.
        const int L = 4;
        float[] baseY = [0.42f, 0.52f, 0.63f, 0.76f];
        // Peaks stretches only the two mountain layers. Layer 2 stays between 0.522 and 0.666 of
        // the height and layer 3 between 0.70 and 0.78, so these two never cross, whatever the
        // seed.
        float[] amp = [0.26f * v.Peaks, 0.17f * v.Peaks, 0.09f, 0.05f];
        float[] freq = [2.2f, 3.4f, 5.5f, 9f];
        var cols = new Color[L];
        for (int l = 0; l < L; l++)
        {
            float t = l / (float)(L - 1);
            var body = Col.Mix(v.Far, v.Near, t);
            cols[l] = Col.Mix(body, v.Haze, (1f - t) * 0.45f);
        }
        var heights = new float[L][];
        for (int l = 0; l < L; l++)
        {
            heights[l] = new float[x1 - x0];
            for (int x = x0; x < x1; x++)
            {
                float u = (x - area.X0) / W;
                float n = l < 2 ? Noise.Ridge(u * freq[l] + l * 7.3f, v.Seed + l * 13) : Noise.Fbm(u * freq[l] + l * 3.1f, 0.5f, v.Seed + l * 13, 4);
                // Canvas y grows downwards, so amp is subtracted. Noise of 0 to 1 becomes -0.4 to
                // 1.2: on layer 0 with Peaks 1, n = 1 puts the crest at 0.42 - 0.26 * 1.2 = 0.108
                // of the height and n = 0 at 0.524.
                heights[l][x - x0] = area.Y0 + H * (baseY[l] - amp[l] * (n * 1.6f - 0.4f));
            }
        }
        // slope of each ridge, smoothed, lights the side that faces the sun
        var light = new float[L][];
        for (int l = 0; l < L; l++)
        {
            light[l] = new float[x1 - x0];
            int win = Math.Max(2, (int)(W / 160f));
            for (int x = 0; x < x1 - x0; x++)
            {
                float a = heights[l][Math.Max(0, x - win)], b = heights[l][Math.Min(x1 - x0 - 1, x + win)];
                float slope = (b - a) / (2f * win) * (v.SunX > 0.5f ? -1 : 1);
                // Held to 0.2 either way so steep crests do not burn out, and zero on layers 2 and
                // 3, which therefore get no side light.
                light[l][x] = Math.Clamp(slope * 0.35f, -0.2f, 0.2f) * (l < 2 ? 1f : 0f);
            }
        }
        float sunX = area.X0 + W * v.SunX, sunY = area.Y0 + H * v.SunY, sunR = H * v.SunR;
        // Rows can run in parallel because each writes only its own pixels, while heights, light
        // and cols are finished and only read from here on. Trees and dragons span several rows,
        // so they wait until the loop ends.
        Parallel.For(y0, y1, BackgroundWork.Loops(), y =>
        {
            float py = y + 0.5f;
            float ty = (py - area.Y0) / H;
            var sky = ty < 0.32f ? Col.Mix(v.SkyTop, v.SkyMid, ty / 0.32f) : Col.Mix(v.SkyMid, v.SkyLow, Math.Clamp((ty - 0.32f) / 0.3f, 0f, 1f));
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                var col = sky;
                bool hidden = false;
                // A pixel centre half a pixel or more below an outline is fully covered by that
                // layer, so sun, stars and clouds would not show. Skipping them saves the noise
                // and exponentials; the plain sky left in col is replaced further down.
                for (int l = 0; l < L && !hidden; l++) hidden = py - heights[l][x - x0] >= 0.5f;
                if (!hidden)
                {
                    float dx = px - sunX, dy = py - sunY;
                    float dist = MathF.Sqrt(dx * dx + dy * dy);
                    float glow = MathF.Exp(-dist / (sunR * 5f)) * 0.55f + MathF.Exp(-dist / (sunR * 1.6f)) * 0.35f;
                    col = Col.Mix(col, v.Sun, Math.Clamp(glow, 0f, 1f));
                    if (dist < sunR + 1) col = Col.Mix(col, v.Sun.Lighter(0.5f), Math.Clamp(sunR + 0.5f - dist, 0f, 1f));
                    if (v.Stars && ty < 0.45f)
                    {
                        // Halving x and y as whole numbers gives four neighbouring pixels the same
                        // hash, so a star is a 2 by 2 block. About 0.35 % of the blocks pass the
                        // threshold, fading out towards 45 % of the height.
                        float h = Noise.Hash(x / 2, y / 2, v.Seed);
                        if (h > 0.9965f) col = Col.Mix(col, Col.White, (h - 0.9965f) / 0.0035f * (1f - ty / 0.45f));
                    }
                    // thin clouds
                    float band = Math.Clamp(1f - MathF.Abs(ty - 0.25f) * 4f, 0f, 1f);
                    // Clouds lie between the top and half the height, strongest at a quarter;
                    // outside that band the noise is not computed. Scales of 3 across and 9 down
                    // make them long and flat.
                    float cl = band > 0 ? Noise.Fbm((px - area.X0) / W * 3f, ty * 9f, v.Seed + 5, 4) : 0f;
                    float cloud = Math.Clamp((cl - 0.58f) * 3.5f, 0f, 1f) * Math.Clamp(1f - MathF.Abs(ty - 0.25f) * 4f, 0f, 1f) * 0.5f;
                    col = Col.Mix(col, Col.Mix(v.SkyLow, Col.White, 0.4f), cloud);
                }
                // start from the nearest ridge that covers this pixel fully; what lies behind it is hidden
                int first = 0;
                // With no full cover, first stays 0 and the loop below blends partial edges over
                // the sky. Otherwise that layer's cov of 1 replaces col entirely, and only nearer
                // layers can still blend over it.
                for (int l = L - 1; l >= 0; l--) if (py - heights[l][x - x0] >= 0.5f) { first = l; break; }
                for (int l = first; l < L; l++)
                {
                    float hy = heights[l][x - x0];
                    float cov = Math.Clamp(py - hy + 0.5f, 0f, 1f);
                    if (cov <= 0) continue;
                    float depth = (py - hy) / H;
                    var lc = Col.Mix(cols[l], cols[l].Darker(0.35f), Math.Clamp(depth * 2.2f, 0f, 1f));
                    if (l == L - 1) lc = Col.Mix(v.Near, v.Ground, Math.Clamp(depth * 3f, 0f, 1f));
                    if (v.Snow && l <= 1 && depth < 0.2f)
                    {
                        // How far this crest rises above the snow line, which matches noise of
                        // about 0.47, from (0.35 + 0.4) / 1.6. Lower crests stay bare; full snow
                        // needs a further 1/18 of the height.
                        float high = (area.Y0 + H * (baseY[l] - amp[l] * 0.35f) - hy) / H;
                        if (high > 0)
                        {
                            float n2 = Noise.Fbm((px - area.X0) / W * 30f, depth * 30f * H / W * 2f, v.Seed + l, 3);
                            // With n2 at 0.5 the cap runs out 4.4 % of the height below the crest;
                            // n2 shifts that point and so frays the edge. Even n2 = 0 ends it at
                            // 9.4 %, so the depth < 0.2 test only saves work.
                            float snow = Math.Clamp(high * 18f, 0f, 1f) * Math.Clamp(1f - (depth * 9f + (n2 - 0.5f) * 0.9f) * 2.5f, 0f, 1f);
                            lc = Col.Mix(lc, Col.Mix(Col.White, v.Haze, 0.2f + l * 0.15f), snow);
                        }
                    }
                    // rock strata and light from the sun's side
                    if (l < L - 1) lc = lc.Darker(Noise.Fbm((px - area.X0) / W * 8f, depth * 40f + l, v.Seed + 2 * l, 2) * 0.14f);
                    float side = light[l][x - x0] * 0.6f * MathF.Exp(-depth * 28f);
                    lc = side > 0 ? lc.Lighter(side) : lc.Darker(-side);
                    col = Col.Mix(col, lc, cov);
                }
                int i = (y * c.W + x) * 4;
                c.P[i] = col.r; c.P[i + 1] = col.g; c.P[i + 2] = col.b; c.P[i + 3] = 1f;
            }
        });
        // trees along the two near ridges
        if (v.Trees != Trees.None && detail > 0)
        {
            for (int l = 2; l < L; l++)
            {
                float size = H * (l == 2 ? 0.035f : 0.07f);
                // Smaller trees stand closer together. At 1600 by 900 with detail 1, layer 2 gets
                // (int)(1600 / 31.5 * 0.9) = 45 trees and layer 3 gets 11.
                int n = (int)(W / size * (l == 2 ? 0.9f : 0.45f) * detail);
                var tc = Col.Mix(cols[l], Col.Black, 0.35f);
                if (l == L - 1) tc = Col.Mix(v.Near, Col.Black, 0.45f);
                for (int k = 0; k < n; k++)
                {
                    float u = Noise.Hash(k, l, v.Seed + 3);
                    float tx = area.X0 + u * W;
                    // A tree's x may fall on a clipped-off column, so the lookup takes the nearest
                    // column that has a height.
                    int xi = Math.Clamp((int)tx - x0, 0, x1 - x0 - 1);
                    float s = size * (0.6f + 0.8f * Noise.Hash(k, l + 9, v.Seed));
                    Tree(c, v.Trees, tx, heights[l][xi] + s * 0.15f, s, tc);
                }
            }
        }
        for (int d = 0; d < dragons; d++)
        {
            // Only two places are defined: the first dragon is the large one on the left, and any
            // later ones share the second place.
            float s = H * (d == 0 ? 0.11f : 0.06f);
            float dx = area.X0 + W * (d == 0 ? 0.3f : 0.55f), dy = area.Y0 + H * (d == 0 ? 0.22f : 0.14f);
            var dc = Col.Mix(v.SkyTop, Col.Black, 0.55f);
            c.Fill(Silhouettes.Dragon(d == 0 ? 0.8f : -0.3f).Place(dx, dy, s, d == 0 ? -8f : 6f), dc);
        }
    }

    public static void Tree(Canvas c, Trees kind, float x, float groundY, float s, Color col)
    {
        switch (kind)
        {
            case Trees.Pines:
                c.Fill(Poly(x, groundY - s, x + s * 0.22f, groundY - s * 0.55f, x + s * 0.12f, groundY - s * 0.55f, x + s * 0.3f, groundY - s * 0.2f,
                    x + s * 0.04f, groundY - s * 0.2f, x + s * 0.04f, groundY, x - s * 0.04f, groundY, x - s * 0.04f, groundY - s * 0.2f,
                    x - s * 0.3f, groundY - s * 0.2f, x - s * 0.12f, groundY - s * 0.55f, x - s * 0.22f, groundY - s * 0.55f), col);
                break;
            case Trees.Acacias:
                c.Fill(Line(s * 0.03f, x, groundY, x, groundY - s * 0.45f, x + s * 0.2f, groundY - s * 0.7f) | Line(s * 0.025f, x, groundY - s * 0.45f, x - s * 0.2f, groundY - s * 0.68f)
                    | Ellipse(x, groundY - s * 0.74f, s * 0.45f, s * 0.09f), col);
                break;
            case Trees.Palms:
                c.Fill(Line(s * 0.035f, x, groundY, x + s * 0.06f, groundY - s * 0.5f, x + s * 0.16f, groundY - s * 0.9f), col);
                for (int i = 0; i < 5; i++)
                {
                    // Five fronds at -160, -125, -90, -55 and -20 degrees; negative angles point
                    // up because y grows down. The added s * 0.12 makes the tips droop.
                    float a = (-160 + i * 35) * MathF.PI / 180f;
                    float tx = x + s * 0.16f, ty = groundY - s * 0.9f;
                    c.Fill(Taper(tx, ty, s * 0.05f, tx + MathF.Cos(a) * s * 0.4f, ty + MathF.Sin(a) * s * 0.25f + s * 0.12f, s * 0.01f), col);
                }
                break;
            case Trees.Bare:
                c.Fill(Line(s * 0.03f, x, groundY, x, groundY - s * 0.8f) | Line(s * 0.02f, x, groundY - s * 0.4f, x + s * 0.25f, groundY - s * 0.75f)
                    | Line(s * 0.02f, x, groundY - s * 0.55f, x - s * 0.22f, groundY - s * 0.85f) | Line(s * 0.015f, x + s * 0.12f, groundY - s * 0.58f, x + s * 0.1f, groundY - s * 0.95f), col);
                break;
        }
    }

    /// <summary>The hunting map: terrain seen from above, a river, woods, a trail linking the four hunts.</summary>
    public static void HuntMap(Canvas c, int seed, (float x, float y)[] stops)
    {
        float W = c.W, H = c.H;
        var grassA = Col.Hex(0x6E8F3C); var grassB = Col.Hex(0xA8A455); var wood = Col.Hex(0x2F5A2A); var rock = Col.Hex(0x8E8470);
        c.Paint((x, y) =>
        {
            float u = x / W, v = y / H;
            float n = Noise.Fbm(u * 5f, v * 3f, seed, 4);
            var col = Col.Mix(grassA, grassB, Math.Clamp((n - 0.35f) * 2.2f, 0f, 1f));
            float f = Noise.Fbm(u * 7f + 3, v * 4f, seed + 7, 3);
            // Woods start at 0.56 and reach full strength near 0.64. Rock is mixed in after them,
            // so it covers woods where both occur.
            if (f > 0.56f) col = Col.Mix(col, wood, Math.Clamp((f - 0.56f) * 12f, 0f, 1f) * 0.9f);
            float r = Noise.Fbm(u * 4f - 2, v * 3f + 1, seed + 11, 3);
            if (r > 0.62f) col = Col.Mix(col, rock, Math.Clamp((r - 0.62f) * 10f, 0f, 1f));
            // contour lines
            float cl = n * 14f;
            // Distance from the scaled noise to the nearest whole number: n = 0.5 gives 7, right
            // on a line and darkest. The same n tints the grass, so lines follow the colour
            // changes.
            float line = MathF.Abs(cl - MathF.Round(cl));
            if (line < 0.05f) col = col.Darker(0.12f * (1f - line / 0.05f));
            // paper grain and a vignette
            float g = Noise.Hash((int)x, (int)y, seed) * 0.05f;
            float vx = u - 0.5f, vy = v - 0.5f;
            float vig = Math.Clamp((vx * vx + vy * vy) * 1.6f, 0f, 0.6f);
            return col.Lighter(g).Darker(vig);
        });
        // the river
        var river = new List<System.Numerics.Vector2>();
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            float x = W * (0.05f + 0.95f * t), y = H * (0.95f - 0.5f * t + 0.12f * MathF.Sin(t * 9f + seed));
            river.Add(new(x, y));
        }
        var rs = Strokes(H * 0.022f, new[] { river.ToArray() });
        // Three fills from wide to narrow: bank (radius 0.034 of the height), water (0.022) and
        // light middle (0.010). In another order the wider ones would hide the narrower.
        c.Fill(rs.Grow(H * 0.012f), Col.Hex(0xC8B78A));
        c.Fill(rs, Col.Hex(0x3F8FC8));
        c.Fill(rs.Grow(-H * 0.012f), Col.Hex(0x7CC4EE, 0.7f));
        // trail between the hunts: dashes
        for (int k = 0; k + 1 < stops.Length; k++)
        {
            var (ax, ay) = (stops[k].x * W, stops[k].y * H);
            var (bx, by) = (stops[k + 1].x * W, stops[k + 1].y * H);
            float len = MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
            // With H = 1000 and hunts 300 pixels apart this gives 10 pieces, of which the even
            // ones are drawn. Hunts at the same spot give 0 pieces, so At never runs with a len of
            // 0, which it divides by.
            int dashes = (int)(len / (H * 0.03f));
            for (int d = 0; d < dashes; d += 2)
            {
                float t0 = d / (float)dashes, t1 = (d + 1) / (float)dashes;
                // The trail bows at right angles to the straight line between two hunts. The sine
                // is 0 at t = 0 and t = 1, so the curve still meets both stops, and it is widest
                // halfway.
                float bend = H * 0.06f;
                (float, float) At(float t) => (ax + (bx - ax) * t - (by - ay) / len * bend * MathF.Sin(t * MathF.PI), ay + (by - ay) * t + (bx - ax) / len * bend * MathF.Sin(t * MathF.PI));
                var (p0x, p0y) = At(t0); var (p1x, p1y) = At(t1);
                c.Fill(Seg(p0x, p0y, p1x, p1y, H * 0.007f).Grow(H * 0.003f), Col.Hex(0xFFF2D0, 0.5f));
                c.Fill(Seg(p0x, p0y, p1x, p1y, H * 0.007f), Col.Hex(0x7A2E1A));
            }
        }
        // a compass rose
        float cx = W * 0.9f, cy = H * 0.16f, cr = H * 0.08f;
        c.Fill(Circle(cx, cy, cr * 1.05f), Col.Hex(0x000000, 0.25f), cr * 0.1f);
        c.Fill(Ring(cx, cy, cr * 0.8f, cr * 0.06f), Col.Hex(0x3A2A14));
        c.Fill(Poly(cx, cy - cr, cx + cr * 0.18f, cy, cx, cy + cr, cx - cr * 0.18f, cy), Col.Hex(0x3A2A14));
        c.Fill(Poly(cx - cr, cy, cx, cy - cr * 0.18f, cx + cr, cy, cx, cy + cr * 0.18f), Col.Hex(0x3A2A14));
        // Covers the upper half of the dark vertical needle with red, so it has to follow that
        // fill to mark north.
        c.Fill(Poly(cx, cy - cr, cx + cr * 0.18f, cy, cx - cr * 0.18f, cy), Col.Hex(0xC8321E));
        Widgets.Text(c, StrokeFont.Centered("N", cx, cy - cr * 1.35f, cr * 0.4f), Col.Hex(0x3A2A14), Col.Hex(0x3A2A14), Col.Hex(0xFFF2D0), cr * 0.06f, 0);
    }
}
