using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Models;

/// <summary>Colour of a vertex from its position and normal (in the part's own axes).</summary>
internal delegate Color Paint(Vector3 position, Vector3 normal);

/// <summary>One cross-section of a loft: its centre and its half-sizes across (x) and up (y).</summary>
internal readonly record struct Section(Vector3 center, float rx, float ry)
{
    public Section(float x, float y, float z, float rx, float ry) : this(new Vector3(x, y, z), rx, ry) { }
}

/// <summary>
/// Builds smooth-shaded, vertex-coloured meshes from a few primitives: lofts through cross-sections (bodies, necks,
/// limbs, tails, horns), ellipsoids, tapered tubes and cones, rounded boxes and two-sided membranes.
/// Triangles face outward (clockwise seen from outside); each primitive gets its own smooth normals.
/// </summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Color> _c = new();
    readonly List<int> _t = new();
    /// <summary>Applied to the primitives added from now on (lets a part reuse canonical shapes).</summary>
    public Matrix4x4 Transform = Matrix4x4.Identity;

    public int TriangleCount => _t.Count / 3;
    public int VertexCount => _v.Count;

    /// <summary>Every loft and sheet added, as it was asked for: a coarser mesh is the same shapes built again with
    /// fewer segments round them.</summary>
    readonly List<Action<MeshBuilder>> _shapes = new();
    /// <summary>How many times fewer segments this builder gives a loft (0: as asked; a coarser copy of a part's mesh).</summary>
    int _coarser;

    /// <summary>Segments round a loft at <see cref="_coarser"/>: halved each step, never below four (three from the
    /// second step, where a limb is a pixel or two across) nor above what was asked.</summary>
    int Fewer(int segments) => Math.Min(segments, Math.Max(_coarser >= 2 ? 3 : 4, segments >> _coarser));

    /// <summary>From the second step on, a loft of many sections keeps every other one (its ends always).</summary>
    IReadOnlyList<Section> FewerSections(IReadOnlyList<Section> sections)
    {
        if (_coarser < 2 || sections.Count < 7) return sections;
        var kept = new List<Section>(sections.Count / 2 + 2);
        for (int i = 0; i < sections.Count - 1; i += 2) kept.Add(sections[i]);
        kept.Add(sections[^1]);
        return kept;
    }

    // ---------------------------------------------------------------- primitives
    /// <summary>
    /// A tube through the sections, closed at both ends. A first or last section of zero size becomes a pointed tip;
    /// otherwise the end is closed by a cap bulging out by <paramref name="capBulge"/> × its radius.
    /// <paramref name="squareness"/> 2 gives elliptic sections, higher values rounded rectangles.
    /// </summary>
    public void Loft(IReadOnlyList<Section> sections, Vector3 upHint, Paint paint, int segments = 10, float squareness = 2f, float capBulge = 0.4f, int subdivide = 1)
    {
        {
            var (at, asked, around, finer) = (Transform, sections.ToArray(), segments, subdivide);
            _shapes.Add(b => { b.Transform = at; b.Loft(asked, upHint, paint, around, squareness, capBulge, finer); });
        }
        if (_coarser > 0) { segments = Fewer(segments); subdivide = Math.Max(1, subdivide >> _coarser); if (subdivide == 1) sections = FewerSections(sections); }
        if (subdivide > 1) sections = Subdivide(sections, subdivide);
        int vStart = _v.Count, tStart = _t.Count;
        int ns = sections.Count;
        if (ns < 2) throw new ArgumentException("a loft needs two sections");
        bool tipStart = sections[0].rx < 1e-5f && sections[0].ry < 1e-5f;
        bool tipEnd = sections[ns - 1].rx < 1e-5f && sections[ns - 1].ry < 1e-5f;
        int first = tipStart ? 1 : 0, last = tipEnd ? ns - 2 : ns - 1;
        if (last < first) throw new ArgumentException("a loft needs a section with a size");

        // frames by parallel transport, so the rings do not twist
        var right = new Vector3[ns]; var up = new Vector3[ns]; var tan = new Vector3[ns];
        for (int i = 0; i < ns; i++)
        {
            var a = sections[Math.Max(0, i - 1)].center; var b = sections[Math.Min(ns - 1, i + 1)].center;
            var t = b - a;
            tan[i] = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : (i > 0 ? tan[i - 1] : Vector3.UnitZ);
        }
        {
            var r = Vector3.Cross(upHint, tan[0]);
            if (r.LengthSquared() < 1e-8f) r = Vector3.Cross(MathF.Abs(tan[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, tan[0]);
            right[0] = Vector3.Normalize(r);
            up[0] = Vector3.Cross(tan[0], right[0]);
            for (int i = 1; i < ns; i++)
            {
                var rr = right[i - 1] - tan[i] * Vector3.Dot(right[i - 1], tan[i]);
                right[i] = rr.LengthSquared() > 1e-10f ? Vector3.Normalize(rr) : right[i - 1];
                up[i] = Vector3.Cross(tan[i], right[i]);
            }
        }

        float e = 2f / squareness;
        int ringStart = _v.Count;
        for (int i = first; i <= last; i++)
        {
            var s = sections[i];
            for (int j = 0; j < segments; j++)
            {
                float th = MathF.Tau * j / segments;
                float c = MathF.Cos(th), sn = MathF.Sin(th);
                float x = MathF.CopySign(MathF.Pow(MathF.Abs(c), e), c), y = MathF.CopySign(MathF.Pow(MathF.Abs(sn), e), sn);
                Add(s.center + right[i] * (x * s.rx) + up[i] * (y * s.ry));
            }
        }
        int rings = last - first + 1;
        for (int r = 0; r + 1 < rings; r++)
            for (int j = 0; j < segments; j++)
            {
                int a = ringStart + r * segments + j, b = ringStart + r * segments + (j + 1) % segments;
                int c = a + segments, d = b + segments;
                Tri(a, b, c); Tri(b, d, c);
            }
        // ends
        {
            var s0 = sections[first];
            Vector3 p0 = tipStart ? sections[0].center : s0.center - tan[first] * (MathF.Min(s0.rx, s0.ry) * capBulge);
            int pole = Add(p0);
            for (int j = 0; j < segments; j++) Tri(pole, ringStart + (j + 1) % segments, ringStart + j);
            var s1 = sections[last];
            Vector3 p1 = tipEnd ? sections[ns - 1].center : s1.center + tan[last] * (MathF.Min(s1.rx, s1.ry) * capBulge);
            int pole2 = Add(p1);
            int lr = ringStart + (rings - 1) * segments;
            for (int j = 0; j < segments; j++) Tri(pole2, lr + j, lr + (j + 1) % segments);
        }
        Finish(vStart, tStart, paint);
    }

    /// <summary>Sections in between the given ones, on smooth curves through their centres and sizes.</summary>
    static List<Section> Subdivide(IReadOnlyList<Section> s, int n)
    {
        var r = new List<Section>();
        int c = s.Count;
        for (int i = 0; i + 1 < c; i++)
        {
            var p0 = s[Math.Max(0, i - 1)]; var p1 = s[i]; var p2 = s[i + 1]; var p3 = s[Math.Min(c - 1, i + 2)];
            for (int k = 0; k < n; k++)
            {
                float t = k / (float)n;
                if (k == 0) { r.Add(p1); continue; }
                var ctr = CatmullRom(p0.center, p1.center, p2.center, p3.center, t);
                // keep the new ring between its neighbours along the segment (unevenly spaced sections overshoot)
                var d = p2.center - p1.center;
                float dd = d.LengthSquared();
                if (dd > 1e-12f)
                {
                    float u = Vector3.Dot(ctr - p1.center, d) / dd, uc = Mathx.Clamp(u, t * 0.5f, 0.5f + t * 0.5f);
                    ctr += d * (uc - u);
                }
                // sizes never overshoot below zero (a tip stays a tip)
                float rx = MathF.Max(0f, CatmullRom(p0.rx, p1.rx, p2.rx, p3.rx, t)), ry = MathF.Max(0f, CatmullRom(p0.ry, p1.ry, p2.ry, p3.ry, t));
                if (i == 0 && p1.rx < 1e-5f && p1.ry < 1e-5f) { rx = MathF.Max(rx, 1e-4f); ry = MathF.Max(ry, 1e-4f); }
                r.Add(new Section(ctr, MathF.Max(rx, 1e-4f), MathF.Max(ry, 1e-4f)));
            }
        }
        r.Add(s[c - 1]);
        return r;
    }
    static Vector3 CatmullRom(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t) =>
        0.5f * (2f * b + (c - a) * t + (2f * a - 5f * b + 4f * c - d) * (t * t) + (3f * b - a - 3f * c + d) * (t * t * t));
    static float CatmullRom(float a, float b, float c, float d, float t) =>
        0.5f * (2f * b + (c - a) * t + (2f * a - 5f * b + 4f * c - d) * (t * t) + (3f * b - a - 3f * c + d) * (t * t * t));

    /// <summary>An ellipsoid, optionally turned (degrees, the engine's Euler order).</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, Paint paint, int segments = 12, int rings = 8, Vector3? euler = null)
    {
        var secs = new Section[rings + 1];
        for (int k = 0; k <= rings; k++)
        {
            float phi = MathF.PI * k / rings;
            float z = -MathF.Cos(phi), r = MathF.Sin(phi);
            if (k == 0 || k == rings) r = 0f;
            secs[k] = new Section(new Vector3(0, 0, z * radii.Z), r * radii.X, r * radii.Y);
        }
        WithLocal(center, euler, () => Loft(secs, Vector3.UnitY, paint, segments));
    }

    /// <summary>A tapered round tube (cone when one radius is 0) from a to b.</summary>
    public void Tube(Vector3 a, Vector3 b, float ra, float rb, Paint paint, int segments = 8, float capBulge = 0.5f, Vector3? upHint = null)
    {
        var d = b - a;
        var secs = new List<Section>(4);
        secs.Add(new Section(a, ra, ra));
        if (ra > 0 && rb > 0) { secs.Add(new Section(a + d * 0.5f, (ra + rb) * 0.5f, (ra + rb) * 0.5f)); }
        secs.Add(new Section(b, rb, rb));
        var hint = upHint ?? (MathF.Abs(Vector3.Normalize(d).Y) > 0.8f ? Vector3.UnitZ : Vector3.UnitY);
        Loft(secs, hint, paint, segments, 2f, capBulge);
    }

    /// <summary>A tube through points with a radius each (limbs, tails, antler tines).</summary>
    public void Chain(IReadOnlyList<Vector3> points, IReadOnlyList<float> radii, Paint paint, int segments = 8, Vector3? upHint = null, float capBulge = 0.5f)
    {
        var secs = new Section[points.Count];
        for (int i = 0; i < points.Count; i++) secs[i] = new Section(points[i], radii[i], radii[i]);
        var d = points[^1] - points[0];
        var hint = upHint ?? (MathF.Abs(Vector3.Normalize(d).Y) > 0.8f ? Vector3.UnitZ : Vector3.UnitY);
        Loft(secs, hint, paint, segments, 2f, capBulge);
    }

    /// <summary>A box with rounded edges and corners (size = full extents; roundness 0..1 of the smallest half-size).</summary>
    public void RoundedBox(Vector3 center, Vector3 size, Paint paint, float roundness = 0.35f, int segments = 12, Vector3? euler = null)
    {
        var h = size * 0.5f;
        float r = roundness * MathF.Min(h.X, MathF.Min(h.Y, h.Z));
        float z0 = -h.Z, z1 = h.Z;
        var secs = new List<Section>
        {
            new(new Vector3(0, 0, z0), h.X - r * 0.7f, h.Y - r * 0.7f),
            new(new Vector3(0, 0, z0 + r * 0.3f), h.X - r * 0.25f, h.Y - r * 0.25f),
            new(new Vector3(0, 0, z0 + r), h.X, h.Y),
            new(new Vector3(0, 0, z1 - r), h.X, h.Y),
            new(new Vector3(0, 0, z1 - r * 0.3f), h.X - r * 0.25f, h.Y - r * 0.25f),
            new(new Vector3(0, 0, z1), h.X - r * 0.7f, h.Y - r * 0.7f),
        };
        float sq = 2f + 10f * (1f - roundness);
        WithLocal(center, euler, () => Loft(secs, Vector3.UnitY, paint, segments, sq, 0f));
    }

    /// <summary>
    /// A thin two-sided sheet over a polygon (fanned from its first point; wing membranes, ears, fins).
    /// The side whose outline runs clockwise faces the viewer; both sides are built, <paramref name="thickness"/> apart.
    /// </summary>
    public void Membrane(IReadOnlyList<Vector3> outline, Paint paint, float thickness = 0.02f)
    {
        int n = outline.Count;
        if (n < 3) throw new ArgumentException("a membrane needs three points");
        {
            var (at, asked) = (Transform, outline.ToArray());
            _shapes.Add(b => { b.Transform = at; b.Membrane(asked, paint, thickness); });
        }
        // the sheet's normal by Newell's method, in the builder's winding
        var nrm = Vector3.Zero;
        for (int i = 1; i + 1 < n; i++) nrm += Vector3.Cross(outline[i] - outline[0], outline[i + 1] - outline[0]);
        nrm = nrm.LengthSquared() > 1e-12f ? Vector3.Normalize(nrm) : Vector3.UnitY;
        for (int side = 0; side < 2; side++)
        {
            int vStart = _v.Count, tStart = _t.Count;
            var off = nrm * (thickness * 0.5f * (side == 0 ? 1f : -1f));
            for (int i = 0; i < n; i++) Add(outline[i] + off);
            for (int i = 1; i + 1 < n; i++)
            {
                if (side == 0) Tri(vStart, vStart + i, vStart + i + 1);
                else Tri(vStart, vStart + i + 1, vStart + i);
            }
            Finish(vStart, tStart, paint);
        }
    }

    /// <summary>A row of small cones standing out of a surface (spines, bristles): base points with their outward directions.</summary>
    public void Spikes(IReadOnlyList<(Vector3 at, Vector3 dir, float length, float radius)> spikes, Paint paint, int segments = 4)
    {
        foreach (var (at, dir, len, rad) in spikes)
            Tube(at, at + Vector3.Normalize(dir) * len, rad, 0f, paint, segments, 0.2f);
    }

    // ---------------------------------------------------------------- output
    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            colors = _c.ToArray(),
            triangles = _t.ToArray(),
            uv = new Vector2[_v.Count],
        };
        m.Apply();
        return m;
    }

    /// <summary>
    /// The same shapes with <paramref name="coarser"/> times fewer segments round each loft (halved each time) and
    /// fewer rings between its sections: the same outline and colours from further off. Null when that would save
    /// nothing.
    /// </summary>
    public Mesh? ToCoarserMesh(string name, int coarser)
    {
        var b = new MeshBuilder { _coarser = coarser };
        foreach (var shape in _shapes) shape(b);
        b.Transform = Transform;
        return b.TriangleCount < TriangleCount ? b.ToMesh(name) : null;
    }

    // ---------------------------------------------------------------- internals
    void WithLocal(Vector3 center, Vector3? euler, Action build)
    {
        var saved = Transform;
        var local = Matrix4x4.CreateFromQuaternion(euler is { } e ? Rot.Euler(e) : Quaternion.Identity) * Matrix4x4.CreateTranslation(center);
        Transform = local * saved;
        try { build(); } finally { Transform = saved; }
    }

    int Add(Vector3 p)
    {
        _v.Add(Vector3.Transform(p, Transform));
        _n.Add(Vector3.Zero);
        _c.Add(Color.White);
        return _v.Count - 1;
    }
    void Tri(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    /// <summary>Smooth normals over the primitive's own triangles, then its colours.</summary>
    void Finish(int vStart, int tStart, Paint paint)
    {
        // A mirroring transform turns the winding inside out: flip it back.
        if (Transform.GetDeterminant() < 0f)
            for (int i = tStart; i < _t.Count; i += 3) (_t[i + 1], _t[i + 2]) = (_t[i + 2], _t[i + 1]);
        for (int i = tStart; i < _t.Count; i += 3)
        {
            int a = _t[i], b = _t[i + 1], c = _t[i + 2];
            var f = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            _n[a] += f; _n[b] += f; _n[c] += f;
        }
        for (int i = vStart; i < _v.Count; i++)
        {
            var n = _n[i];
            _n[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            _c[i] = paint(_v[i], _n[i]);
        }
    }
}

/// <summary>Smooth value noise for mottled coats and scales.</summary>
internal static class Noise
{
    static float Hash(int x, int y, int z)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + z * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
    /// <summary>0..1, smooth, about one feature per unit.</summary>
    public static float Value(Vector3 p)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = p.X - x0, fy = p.Y - y0, fz = p.Z - z0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy); fz = fz * fz * (3 - 2 * fz);
        float L(float a, float b, float t) => a + (b - a) * t;
        float c00 = L(Hash(x0, y0, z0), Hash(x0 + 1, y0, z0), fx), c10 = L(Hash(x0, y0 + 1, z0), Hash(x0 + 1, y0 + 1, z0), fx);
        float c01 = L(Hash(x0, y0, z0 + 1), Hash(x0 + 1, y0, z0 + 1), fx), c11 = L(Hash(x0, y0 + 1, z0 + 1), Hash(x0 + 1, y0 + 1, z0 + 1), fx);
        return L(L(c00, c10, fy), L(c01, c11, fy), fz);
    }
    /// <summary>Two octaves, 0..1.</summary>
    public static float Fbm(Vector3 p) => Value(p) * 0.65f + Value(p * 2.3f + new Vector3(17.1f, 3.7f, 9.2f)) * 0.35f;
}

/// <summary>Colour recipes for coats, skin and props.</summary>
internal static class Paints
{
    public static Paint Solid(Color c) => (_, _) => c;

    /// <summary>Varies a colour by ±<paramref name="amount"/> with noise of the given scale (features per metre).</summary>
    public static Paint Mottled(Color c, float amount, float scale) => (p, _) => Shade(c, 1f + (Noise.Fbm(p * scale) - 0.5f) * 2f * amount);

    /// <summary>Darker on top, lighter underneath, with noise: the coat of an animal lit from the sky.</summary>
    public static Paint Coat(Color back, Color side, Color belly, float noise = 0.08f, float noiseScale = 6f, float bellyStart = -0.15f, float backStart = 0.35f) => (p, n) =>
    {
        Color c;
        if (n.Y > backStart) c = Color.Lerp(side, back, Step(backStart, backStart + (1f - backStart) * 0.7f, n.Y));
        else if (n.Y < bellyStart) c = Color.Lerp(side, belly, Step(bellyStart, bellyStart - (1f + bellyStart) * 0.55f, n.Y));
        else c = side;
        return noise > 0 ? Shade(c, 1f + (Noise.Fbm(p * noiseScale) - 0.5f) * 2f * noise) : c;
    };

    public static Color Shade(Color c, float k) => new(Mathx.Clamp01(c.r * k), Mathx.Clamp01(c.g * k), Mathx.Clamp01(c.b * k), c.a);

    /// <summary>The first paint where the mask (0..1) is 0, the second where it is 1.</summary>
    public static Paint Mix(Paint a, Paint b, Func<Vector3, Vector3, float> mask) => (p, n) =>
    {
        float m = Mathx.Clamp01(mask(p, n));
        if (m <= 0f) return a(p, n);
        if (m >= 1f) return b(p, n);
        return Color.Lerp(a(p, n), b(p, n), m);
    };

    /// <summary>Smooth step of v from edge0 to edge1 (0..1).</summary>
    public static float Step(float edge0, float edge1, float v)
    {
        float t = Mathx.Clamp01((v - edge0) / (edge1 - edge0));
        return t * t * (3 - 2 * t);
    }
}
