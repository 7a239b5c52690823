using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>
/// Pictures of a map's own trees, rocks and mounds, as seen from the stand, painted once per map from the very
/// meshes the near scenery is made of: far off, a tree is one flat card with its picture on it (two triangles instead
/// of tens), turned to face the stand. The picture holds the colours and the shading of the model's faces relative to
/// the card's own light, so the card, lit and fogged by the world's shader, reads as the model does.
/// </summary>
sealed class ImpostorAtlas
{
    /// <summary>The kinds drawn as cards far off; small stones are not (they are less than a pixel there).</summary>
    public static readonly ScatterKind[] Kinds =
    {
        ScatterKind.Conifer, ScatterKind.Broadleaf, ScatterKind.Acacia, ScatterKind.Snag, ScatterKind.Palm,
        ScatterKind.Boulder, ScatterKind.TermiteMound, ScatterKind.Outcrop,
    };
    /// <summary>Pictures per kind: trees one per tint a plan gives them (<see cref="MapPlan.TintIndex"/>), rocks as many shapes.</summary>
    public const int Variants = 3;
    const int Cell = 128, Margin = 3, Supersample = 2;
    /// <summary>Which way a card's light comes from in its own frame: towards the stand and up.</summary>
    public static readonly Vector3 CardNormal = Vector3.Normalize(new Vector3(0f, 0.7f, -1f));

    /// <summary>Where one picture sits in the atlas and what part of the model's space it covers (at scale 1).</summary>
    public readonly record struct Picture(Vector2 UvMin, Vector2 UvMax, float Left, float Right, float Bottom, float Top);

    public Texture2D Texture { get; }
    readonly Picture[] _pictures;

    ImpostorAtlas(Texture2D texture, Picture[] pictures) { Texture = texture; _pictures = pictures; }

    public static bool Has(ScatterKind kind) => Array.IndexOf(Kinds, kind) >= 0;

    public Picture For(ScatterKind kind, int variant) => _pictures[Array.IndexOf(Kinds, kind) * Variants + Math.Clamp(variant, 0, Variants - 1)];

    /// <param name="grain">the mean brightness of the scenery's detail picture, which the models' faces are drawn with</param>
    public static ImpostorAtlas Paint(LookDefinition d, float grain)
    {
        int w = Kinds.Length * Cell, h = Variants * Cell;
        var px = new byte[w * h * 4];
        var pictures = new Picture[Kinds.Length * Variants];
        var flat = new Heightmap(2, 200f, new Vector2(-100f, -100f));
        var light = new Lighting(d, grain);
        Parallel.For(0, pictures.Length, BackgroundWork.Loops(), i =>
        {
            int k = i / Variants, v = i % Variants;
            var model = new MeshBuilder();
            var kind = Kinds[k];
            MapBuilder.Shape(model, model, d, kind, Vector3.Zero, 1f, 0f, new WorldRandom(d.Seed * 31 + i * 7 + 1), MapPlan.Tint(d, v), 1, flat);
            pictures[i] = Rasterize(model, light, px, w, h, k * Cell, v * Cell);
        });
        Bleed(px, w, h);
        var tex = new Texture2D($"world.{d.Name}.impostors", w, h, px) { Repeat = false, Filtered = true };
        tex.Apply();
        return new ImpostorAtlas(tex, pictures);
    }

    /// <summary>The world's light on a face, relative to the light on a card, from the look's own sun and sky.</summary>
    sealed class Lighting
    {
        readonly Vector3 _toSun, _sun, _sky, _ground;
        readonly float _yaw, _grain, _card;
        public Lighting(LookDefinition d, float grain)
        {
            var r = d.Render;
            _toSun = r.sunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(r.sunDirection) : Vector3.UnitY;
            _sun = Rgb(r.sunColor); _sky = Rgb(r.skyAmbient); _ground = Rgb(r.groundAmbient);
            _yaw = d.StandYaw * MathF.PI / 180f;
            _grain = grain;
            _card = Luma(Light(CardNormal));
        }
        static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
        static float Luma(Vector3 c) => c.X * 0.3f + c.Y * 0.59f + c.Z * 0.11f;
        /// <summary>Light on a face of this normal in the picture's frame (the card looked at from the stand's facing).</summary>
        Vector3 Light(Vector3 n)
        {
            float c = MathF.Cos(_yaw), s = MathF.Sin(_yaw);
            var world = new Vector3(n.X * c + n.Z * s, n.Y, -n.X * s + n.Z * c);
            return Vector3.Lerp(_ground, _sky, world.Y * 0.5f + 0.5f) + _sun * MathF.Max(Vector3.Dot(world, _toSun), 0f);
        }
        public float Shade(Vector3 n) => _card > 1e-4f ? Math.Clamp(Luma(Light(n)) / _card, 0.35f, 1.7f) * _grain : _grain;
    }

    static Picture Rasterize(MeshBuilder model, Lighting light, byte[] px, int w, int h, int cellX, int cellY)
    {
        var verts = model.Vertices;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var v in verts) { left = MathF.Min(left, v.X); right = MathF.Max(right, v.X); bottom = MathF.Min(bottom, v.Y); top = MathF.Max(top, v.Y); }
        if (verts.Count == 0) { left = bottom = 0; right = top = 1; }
        int inner = Cell - 2 * Margin;
        float k = inner / MathF.Max(right - left, top - bottom);
        // the picture sits at the bottom middle of its cell; what it covers, in the model's metres
        float pw = (right - left) * k, ph = (top - bottom) * k;
        float x0 = cellX + Margin + (inner - pw) * 0.5f, y0 = cellY + Margin + (inner - ph);
        int ss = Supersample, n = Cell * ss;
        var color = new Vector3[n * n];
        var depth = new float[n * n];
        Array.Fill(depth, float.MaxValue);
        var tris = model.Triangles;
        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            Vector2 P(Vector3 v) => new(((x0 - cellX) + (v.X - left) * k) * ss, ((y0 - cellY) + (top - v.Y) * k) * ss);
            Vector2 a = P(verts[ia]), b = P(verts[ib]), c = P(verts[ic]);
            float area = Edge(a, b, c);
            if (MathF.Abs(area) < 1e-6f) continue;
            float shade = light.Shade(model.Normals[ia]);
            var ca = Rgb(model.Colors[ia]) * shade; var cb = Rgb(model.Colors[ib]) * shade; var cc = Rgb(model.Colors[ic]) * shade;
            int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), maxX = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), maxY = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = minY; y <= maxY; y++)
                for (int x = minX; x <= maxX; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float wa = Edge(b, c, p) / area, wb = Edge(c, a, p) / area, wc = Edge(a, b, p) / area;
                    if (wa < 0 || wb < 0 || wc < 0) continue;
                    // the stand looks along +z: the nearest face is the one of least z
                    float z = wa * verts[ia].Z + wb * verts[ib].Z + wc * verts[ic].Z;
                    int i = y * n + x;
                    if (z >= depth[i]) continue;
                    depth[i] = z;
                    color[i] = ca * wa + cb * wb + cc * wc;
                }
        }
        // down to the cell's pixels: coverage becomes alpha
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                var sum = Vector3.Zero; int covered = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        int i = (y * ss + sy) * n + x * ss + sx;
                        if (depth[i] == float.MaxValue) continue;
                        sum += color[i]; covered++;
                    }
                int o = ((cellY + y) * w + cellX + x) * 4;
                if (covered == 0) continue;
                var c = sum / covered;
                px[o] = Byte(c.X); px[o + 1] = Byte(c.Y); px[o + 2] = Byte(c.Z); px[o + 3] = (byte)(covered * 255 / (ss * ss));
            }
        // texture coordinates count from the bottom of the atlas
        var uvMin = new Vector2(x0 / w, 1f - (y0 + ph) / h);
        var uvMax = new Vector2((x0 + pw) / w, 1f - y0 / h);
        return new Picture(uvMin, uvMax, left, right, bottom, top);
    }

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    static byte Byte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    /// <summary>Gives the clear pixels next to a picture its colours, so smooth sampling and smaller copies of the
    /// atlas do not darken the edges.</summary>
    static void Bleed(byte[] px, int w, int h)
    {
        for (int pass = 0; pass < 4; pass++)
        {
            var src = (byte[])px.Clone();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int o = (y * w + x) * 4;
                    if (src[o + 3] != 0 || (src[o] | src[o + 1] | src[o + 2]) != 0) continue;
                    int r = 0, g = 0, b = 0, m = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            int q = (ny * w + nx) * 4;
                            if (src[q + 3] == 0 && (src[q] | src[q + 1] | src[q + 2]) == 0) continue;
                            r += src[q]; g += src[q + 1]; b += src[q + 2]; m++;
                        }
                    if (m == 0) continue;
                    px[o] = (byte)(r / m); px[o + 1] = (byte)(g / m); px[o + 2] = (byte)(b / m);
                }
        }
    }
}
