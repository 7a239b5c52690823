using System.Numerics;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>Shapes a look's ground: fractal hills, ridged mountains towards the rim, water carved in, the stand levelled.</summary>
static class TerrainShaper
{
    public const float MapSize = 1024f;
    public const float HalfSize = MapSize / 2f;
    public const int Resolution = 257;
    /// <summary>Half the side of the stand's level top (one heightmap cell each way from the stand).</summary>
    public const float StandFlatHalfSize = MapSize / (Resolution - 1);
    /// <summary>How far beyond the level top the stand blends back into the ground.</summary>
    public const float StandBlendRadius = 16f;

    /// <summary>A river's course: points along its middle with their half widths.</summary>
    public sealed record Channel(Vector2[] Points, float[] HalfWidths, float Depth, float Bank)
    {
        public Vector2 Min { get; } = Bounds(Points, HalfWidths, Bank, -1f);
        public Vector2 Max { get; } = Bounds(Points, HalfWidths, Bank, 1f);
        static Vector2 Bounds(Vector2[] pts, float[] w, float bank, float sign)
        {
            float reach = w.Max() + bank;
            var b = pts[0];
            foreach (var p in pts) b = sign < 0 ? Vector2.Min(b, p) : Vector2.Max(b, p);
            return b + new Vector2(sign * reach);
        }
        public bool Near(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
    }

    /// <summary>The ground of a look over the whole plane (the map and the land beyond it), before the stand is levelled.</summary>
    public sealed class Ground
    {
        readonly LookDefinition _d;
        readonly Noise2 _hills, _ridges, _warp, _lakeEdge, _ring;
        public List<Channel> Channels { get; }

        public Ground(LookDefinition d)
        {
            _d = d;
            _hills = new Noise2(d.Seed);
            _ridges = new Noise2(d.Seed * 7 + 3);
            _warp = new Noise2(d.Seed * 13 + 5);
            _lakeEdge = new Noise2(d.Seed * 17 + 11);
            _ring = new Noise2(d.Seed * 19 + 13);
            Channels = TerrainShaper.Channels(d);
        }

        public float Height(float x, float z)
        {
            var d = _d;
            float h = BaseShape(d, x, z, _hills, _ridges, _warp);
            h += RingShape(d, x, z, _ring);
            if (d.StandHill != 0) h += d.StandHill * StandBluff(d, x, z);
            if (d.FloorAboveWater && d.Water != WaterKind.None) h = SoftFloor(h, d.WaterLevel + 1.6f, 2.5f);
            h = CarveWater(d, new Vector2(x, z), h, Channels, _lakeEdge, _hills);
            return d.Water == WaterKind.None ? h : ClearOfWater(h, d.WaterLevel);
        }

        /// <summary>
        /// Moves ground that lies almost exactly at the water level a little above or below it, so the shore
        /// always crosses the water at a slope and the two surfaces never flicker against each other.
        /// </summary>
        static float ClearOfWater(float h, float level)
        {
            const float Band = 0.6f, Gap = 0.18f;
            float dh = h - level;
            if (MathF.Abs(dh) >= Band) return h;
            float t = MathF.Abs(dh) / Band;
            return level + MathF.Sign(dh == 0 ? 1f : dh) * (Gap + (Band - Gap) * t);
        }
    }

    /// <summary>
    /// The rise the stand sits on: a broad shelf of high ground behind it that drops away in front over
    /// some seventy metres, so the hunter looks down over the whole hunting ground. 0 … 1.
    /// </summary>
    static float StandBluff(LookDefinition d, float x, float z)
    {
        float yaw = d.StandYaw * MathF.PI / 180f;
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var rel = new Vector2(x, z) - d.Stand;
        float ahead = Vector2.Dot(rel, fwd);
        float side = rel.X * fwd.Y - rel.Y * fwd.X;
        float front = 1f - Smooth.Step(-6f, 62f, ahead);
        float back = 1f - Smooth.Step(160f, 320f, -ahead);
        float q = side / d.StandHillRadius;
        return front * back * MathF.Exp(-q * q);
    }

    public static Heightmap Generate(LookDefinition d, Ground ground, out float standHeight)
    {
        var map = new Heightmap(Resolution, MapSize, new Vector2(-HalfSize, -HalfSize));
        for (int iz = 0; iz < Resolution; iz++)
            for (int ix = 0; ix < Resolution; ix++)
            {
                var p = map.SamplePosition(ix, iz);
                map[ix, iz] = ground.Height(p.X, p.Y);
            }
        standHeight = LevelStand(d, map);
        return map;
    }

    /// <summary>The mountains on the horizon: they rise beyond <see cref="LookDefinition.RingStart"/> from the map's centre.</summary>
    static float RingShape(LookDefinition d, float x, float z, Noise2 n)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float h = 0;
        if (r > d.RingStart && d.RingAmp > 0)
        {
            float mask = Smooth.Step(d.RingStart, d.RingPeakRadius, r);
            float ridge = n.Ridged(x / 480f, z / 480f, 5, 0.45f);
            float hump = 0.5f + 0.5f * n.Fbm(x / 900f + 3f, z / 900f - 8f, 2);
            h += d.RingAmp * mask * (0.15f + 0.5f * hump + 0.75f * ridge * MathF.Sqrt(ridge));
        }
        if (d.BigPeakHeight > 0)
        {
            float a = d.BigPeakYaw * MathF.PI / 180f;
            var c = new Vector2(MathF.Sin(a), MathF.Cos(a)) * 1350f;
            float dist = Vector2.Distance(new Vector2(x, z), c);
            float t = Math.Clamp(1f - dist / 620f, 0f, 1f);
            h += d.BigPeakHeight * MathF.Pow(t, 1.7f) * (0.9f + 0.2f * n.Ridged(x / 120f, z / 120f, 3));
        }
        return h;
    }

    static float Superellipse(float x, float z)
    {
        float ax = MathF.Abs(x) / HalfSize, az = MathF.Abs(z) / HalfSize;
        return MathF.Pow(ax * ax * ax * ax + az * az * az * az, 0.25f);
    }

    /// <summary>The ground before water and stand: also used (without the rim) for the land beyond the map edge.</summary>
    public static float BaseShape(LookDefinition d, float x, float z, Noise2 hills, Noise2 ridges, Noise2 warp)
    {
        // bend the coordinates a little so ridges and hills never run in straight rows
        float wx = x + d.Warp * warp.Fbm(x / 260f, z / 260f, 3);
        float wz = z + d.Warp * warp.Fbm(x / 260f + 40f, z / 260f - 20f, 3);
        float h = d.BaseHeight
                  + d.HillAmp * hills.Fbm(wx / d.HillScale, wz / d.HillScale, 5)
                  + d.DetailAmp * hills.Fbm(wx / d.DetailScale + 71f, wz / d.DetailScale - 33f, 3);
        float e = Superellipse(x, z);
        if (d.RidgeAmp > 0)
        {
            float mask = Smooth.Step(d.MountainStart, d.MountainEnd, e) * Math.Clamp(1f + d.NorthBias * (z / HalfSize), 0f, 2f);
            float r = ridges.Ridged(wx / d.RidgeScale, wz / d.RidgeScale, 6, 0.45f);
            float hump = 0.5f + 0.5f * ridges.Fbm(wx / (d.RidgeScale * 2.5f) + 9f, wz / (d.RidgeScale * 2.5f) - 4f, 2);
            h += d.RidgeAmp * mask * (0.4f * hump + 0.9f * r * MathF.Sqrt(r));
        }
        h += d.RimHeight * Smooth.Step(d.RimStart, 1.0f, e);
        if (d.TerraceStep > 0)
        {
            // rock ledges: pull heights towards steps, keeping some of the slope
            float t = h / d.TerraceStep, f = t - MathF.Floor(t);
            float stepped = (MathF.Floor(t) + Smooth.Step(0.55f, 0.95f, f)) * d.TerraceStep;
            h = Smooth.Lerp(h, stepped, 0.55f);
        }
        return h;
    }

    /// <summary>Keeps dry land from dipping under the water level (only the carved water lies below it).</summary>
    static float SoftFloor(float h, float floor, float softness)
    {
        float k = (h - floor) / softness;
        return floor + softness * (k > 8 ? k : MathF.Log(1f + MathF.Exp(k)));
    }

    internal static List<Channel> Channels(LookDefinition d)
    {
        var list = new List<Channel>();
        var rnd = WorldRandom.For(d.Seed, "rivers");
        if (d.Water == WaterKind.River)
        {
            // from the west edge to the east, meandering across the view from the stand
            var pts = new List<Vector2>(); var widths = new List<float>();
            float ph1 = rnd.Range(0, 6.28f), ph2 = rnd.Range(0, 6.28f);
            for (float x = -HalfSize - 80; x <= HalfSize + 80; x += 8)
            {
                float z = d.RiverZ + d.RiverMeander * MathF.Sin(x / 150f + ph1) + d.RiverMeander * 0.4f * MathF.Sin(x / 61f + ph2);
                pts.Add(new Vector2(x, z));
                widths.Add(d.RiverWidth * (1f + 0.3f * MathF.Sin(x / 90f + ph2)));
            }
            list.Add(new Channel(pts.ToArray(), widths.ToArray(), d.RiverDepth, d.RiverBank));
        }
        else if (d.Water == WaterKind.Delta)
        {
            // a wide river enters from the far side and splits into arms that fan out towards the stand's side
            var source = new Vector2(rnd.Range(-60, 60), HalfSize + 420);
            var split = new Vector2(source.X * 0.3f, 250);
            int arms = 5;
            for (int a = 0; a < arms; a++)
            {
                var pts = new List<Vector2>(); var widths = new List<float>();
                float endX = Smooth.Lerp(-HalfSize - 140, HalfSize + 140, (a + 0.5f) / arms) + rnd.Range(-40, 40);
                var end = new Vector2(endX, -HalfSize - 100 + (a % 2 == 0 ? 0 : 180));
                if (a == 2) end = new Vector2(-HalfSize - 100, -40); // one arm swings off to the west across the view
                float ph = rnd.Range(0, 6.28f), amp = rnd.Range(25, 45);
                // the main stem first (shared by every arm), then the arm
                for (float t = 0; t <= 1.0001f; t += 0.05f)
                {
                    pts.Add(Vector2.Lerp(source, split, t));
                    widths.Add(d.RiverWidth * 1.8f);
                }
                int n = 70;
                for (int i = 1; i <= n; i++)
                {
                    float t = i / (float)n;
                    var p = Vector2.Lerp(split, end, t);
                    var dir = Vector2.Normalize(end - split);
                    var side = new Vector2(-dir.Y, dir.X);
                    p += side * amp * MathF.Sin(t * 9f + ph) * MathF.Min(1f, t * 4f);
                    pts.Add(p);
                    widths.Add(d.RiverWidth * Smooth.Lerp(1.3f, 0.7f + 0.4f * ((a * 37) % 5) / 4f, t) * (1f + 0.25f * MathF.Sin(t * 13f + ph)));
                }
                list.Add(new Channel(pts.ToArray(), widths.ToArray(), d.RiverDepth, d.RiverBank));
            }
            // cross-links between neighbouring arms make islands
            for (int k = 0; k < 4; k++)
            {
                var a = new Vector2(rnd.Range(-350, 350), rnd.Range(-150, 200));
                var b = a + new Vector2(rnd.Range(-180, 180), rnd.Range(-120, 60));
                var pts = new List<Vector2>(); var widths = new List<float>();
                for (int i = 0; i <= 30; i++)
                {
                    float t = i / 30f;
                    var p = Vector2.Lerp(a, b, t) + new Vector2(0, 18f * MathF.Sin(t * 7f + k));
                    pts.Add(p);
                    widths.Add(d.RiverWidth * 0.55f * (1f - 0.4f * MathF.Abs(t - 0.5f)));
                }
                list.Add(new Channel(pts.ToArray(), widths.ToArray(), d.RiverDepth * 0.8f, d.RiverBank * 0.8f));
            }
        }
        return list;
    }

    /// <summary>Distance from p to the channel's middle line and the half width there.</summary>
    public static float ChannelDistance(Channel c, Vector2 p, out float halfWidth)
    {
        float best = float.MaxValue; halfWidth = 0;
        var pts = c.Points;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i]; var ab = pts[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float dist2 = Vector2.DistanceSquared(p, a + ab * t);
            if (dist2 < best) { best = dist2; halfWidth = Smooth.Lerp(c.HalfWidths[i], c.HalfWidths[i + 1], t); }
        }
        return MathF.Sqrt(best);
    }

    static float CarveWater(LookDefinition d, Vector2 p, float h, List<Channel> channels, Noise2 edge, Noise2 hills)
    {
        if (d.Water == WaterKind.None) return h;
        foreach (var c in channels)
        {
            if (!c.Near(p)) continue;
            float dist = ChannelDistance(c, p, out float w);
            if (dist > w + c.Bank) continue;
            // a rounded bed below the water, rising through the bank to the ground
            float bed = dist < w ? d.WaterLevel - c.Depth * (1f - (dist / w) * (dist / w)) : d.WaterLevel + (dist - w) * 0.12f;
            float t = Smooth.Step(w * 0.7f, w + c.Bank, dist);
            float carved = Smooth.Lerp(MathF.Min(h, bed), h, t);
            h = MathF.Min(h, carved);
        }
        if (d.Water == WaterKind.Lake)
        {
            var q = (p - d.LakeCenter) / d.LakeRadii;
            float ang = MathF.Atan2(q.Y, q.X);
            float wobble = 1f + 0.22f * edge.Sample(MathF.Cos(ang) * 2.2f + 5f, MathF.Sin(ang) * 2.2f + 5f) * 1.6f;
            float e = q.Length() / wobble;
            if (e < 1.9f)
            {
                float bed = e < 1f ? d.WaterLevel - d.LakeDepth * (1f - e * e) : d.WaterLevel + (e - 1f) * 6f;
                float t = Smooth.Step(0.75f, 1.9f, e);
                h = MathF.Min(h, Smooth.Lerp(MathF.Min(h, bed), h, t));
            }
        }
        if (d.Water == WaterKind.Delta)
        {
            // backwaters and lagoons between the arms
            float n = hills.Fbm(p.X / 95f + 13f, p.Y / 95f - 7f, 3);
            if (n > 0.12f) h = Smooth.Lerp(h, d.WaterLevel - 1.4f, Smooth.Step(0.12f, 0.4f, n));
        }
        return h;
    }

    /// <summary>
    /// Levels the stand: the samples round it (a square of ±<see cref="StandFlatHalfSize"/> m, so every point
    /// inside reads exactly the stand's height) are set a few metres above the ground there, and the ground
    /// blends back over <see cref="StandBlendRadius"/> m beyond.
    /// </summary>
    static float LevelStand(LookDefinition d, Heightmap map)
    {
        float top = map.HeightAt(d.Stand.X, d.Stand.Y) + d.StandRaise;
        if (d.Water != WaterKind.None) top = MathF.Max(top, d.WaterLevel + 4f);
        int r = (int)MathF.Ceiling((StandBlendRadius + StandFlatHalfSize) / map.CellSize) + 1;
        int cx = (int)MathF.Round((d.Stand.X - map.Origin.X) / map.CellSize), cz = (int)MathF.Round((d.Stand.Y - map.Origin.Y) / map.CellSize);
        for (int iz = cz - r; iz <= cz + r; iz++)
            for (int ix = cx - r; ix <= cx + r; ix++)
            {
                if (ix < 0 || iz < 0 || ix >= map.Resolution || iz >= map.Resolution) continue;
                var off = map.SamplePosition(ix, iz) - d.Stand;
                float ox = MathF.Max(MathF.Abs(off.X) - StandFlatHalfSize, 0f), oz = MathF.Max(MathF.Abs(off.Y) - StandFlatHalfSize, 0f);
                float dist = MathF.Sqrt(ox * ox + oz * oz);
                if (dist >= StandBlendRadius) continue;
                map[ix, iz] = Smooth.Lerp(top, map[ix, iz], Smooth.Step(0f, StandBlendRadius, dist));
            }
        return top;
    }
}
