/*
 * Describes regions as signed distance functions and supplies the seeded noise used for painting.
 * Shapes builds the primitives; the operators and methods on Shape wrap them in further nodes, so
 * a drawing becomes a tree whose D calls its children's D and combines the results. Bounds travels
 * up the same tree, mostly worked out once in the constructors. Nodes hold only read-only state,
 * so one shape can be reused in several drawings and queried from several threads. Noise is
 * separate and keeps no state: its results depend on the arguments alone.
 */
using System.Numerics;

namespace Wyrmshot.Assets.Gui.Art;

internal readonly record struct RectF(float X0, float Y0, float X1, float Y1)
{
    public float W => X1 - X0;
    public float H => Y1 - Y0;
    public float Cx => (X0 + X1) * 0.5f;
    public float Cy => (Y0 + Y1) * 0.5f;
    public RectF Grow(float k) => new(X0 - k, Y0 - k, X1 + k, Y1 + k);
    public RectF Union(RectF o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    /// <summary>
    /// Boxes that do not meet give X1 &lt; X0 or Y1 &lt; Y0, so W or H turns negative; nothing here
    /// normalises that.
    /// </summary>
    public RectF Intersect(RectF o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    public static RectF Xywh(float x, float y, float w, float h) => new(x, y, x + w, y + h);
    public bool Contains(float x, float y, float margin) => x >= X0 - margin && x <= X1 + margin && y >= Y0 - margin && y <= Y1 + margin;
    /// <summary>Distance from a point outside to this box (0 inside).</summary>
    public float Outside(float x, float y)
    {
        // Beside an edge only one axis counts, past a corner both do: 3 right of and 4 below a
        // corner gives 5.
        float dx = MathF.Max(MathF.Max(X0 - x, x - X1), 0), dy = MathF.Max(MathF.Max(Y0 - y, y - Y1), 0);
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}

/// <summary>A region given by its signed distance in pixels (negative inside) and the box that holds its inside.</summary>
internal abstract class Shape
{
    /// <summary>
    /// May be looser than the shape: Subtract keeps the whole box of a, and shrinking leaves the
    /// box unchanged.
    /// </summary>
    public abstract RectF Bounds { get; }
    /// <summary>
    /// The value must stay in pixels, because Offset, Annulus and the smooth union add or compare
    /// pixel widths with it. A node that scales its child has to scale the distance back.
    /// </summary>
    public abstract float D(float x, float y);

    public static Shape operator |(Shape a, Shape b) => new Union(a, b, 0f);
    public static Shape operator -(Shape a, Shape b) => new Subtract(a, b);
    public static Shape operator &(Shape a, Shape b) => new Intersect(a, b);
    /// <summary>The shape grown (positive) or shrunk (negative) by r pixels; growing rounds its corners.</summary>
    public Shape Grow(float r) => new Offset(this, r);
    /// <summary>Only the band of width w around the outline (a stroke).</summary>
    public Shape Outline(float w) => new Annulus(this, w * 0.5f);
    public Shape SmoothWith(Shape b, float k) => new Union(this, b, k);
    public Shape Move(float dx, float dy) => new Xf(this, dx, dy, 1f, 0f);
    /// <summary>Places a shape drawn in its own units: scaled by s, rotated by deg about its origin, then moved to (x, y).</summary>
    public Shape Place(float x, float y, float s, float deg = 0f) => new Xf(this, x, y, s, deg);
    public Shape Mirror(float axisX) => new MirrorX(this, axisX);

    sealed class Union(Shape a, Shape b, float k) : Shape
    {
        readonly RectF _b = a.Bounds.Union(b.Bounds);
        public override RectF Bounds => _b;
        public override float D(float x, float y)
        {
            float da = a.D(x, y), db = b.D(x, y);
            if (k <= 0f) return MathF.Min(da, db);
            // h says how far a wins over b, and the last term pulls the surface outwards where the
            // two are about equally near. With da = db = 2 and k = 8, h is 0.5 and the result is 2
            // - 8 * 0.25 = 0, so the point lies on the blended outline.
            float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
            return db + (da - db) * h - k * h * (1f - h);
        }
    }
    sealed class Subtract(Shape a, Shape b) : Shape
    {
        public override RectF Bounds => a.Bounds;
        /// <summary>
        /// Being inside the result means inside a and outside b, and negating b's distance swaps
        /// its inside and outside. The sign is exact, but past a corner the value can be less than
        /// the true distance.
        /// </summary>
        public override float D(float x, float y) => MathF.Max(a.D(x, y), -b.D(x, y));
    }
    sealed class Intersect(Shape a, Shape b) : Shape
    {
        readonly RectF _b = a.Bounds.Intersect(b.Bounds);
        public override RectF Bounds => _b;
        public override float D(float x, float y) => MathF.Max(a.D(x, y), b.D(x, y));
    }
    sealed class Offset(Shape a, float r) : Shape
    {
        /// <summary>
        /// Only growing widens the box; with a negative r the old box still holds the smaller
        /// shape.
        /// </summary>
        readonly RectF _b = a.Bounds.Grow(MathF.Max(0, r));
        public override RectF Bounds => _b;
        public override float D(float x, float y) => a.D(x, y) - r;
    }
    sealed class Annulus(Shape a, float hw) : Shape
    {
        readonly RectF _b = a.Bounds.Grow(hw);
        public override RectF Bounds => _b;
        /// <summary>
        /// Distance to the outline from either side, less half the stroke: with hw = 2, a point 1
        /// inside the outline gives -1 and one 3 outside gives 1.
        /// </summary>
        public override float D(float x, float y) => MathF.Abs(a.D(x, y)) - hw;
    }
    sealed class MirrorX(Shape a, float ax) : Shape
    {
        /// <summary>
        /// Mirroring swaps left and right, so the new left edge comes from the old X1: about ax =
        /// 10, a box from 2 to 5 becomes 15 to 18.
        /// </summary>
        readonly RectF _b = new(2 * ax - a.Bounds.X1, a.Bounds.Y0, 2 * ax - a.Bounds.X0, a.Bounds.Y1);
        public override RectF Bounds => _b;
        public override float D(float x, float y) => a.D(2 * ax - x, y);
    }
    sealed class Xf : Shape
    {
        readonly Shape _a; readonly float _x, _y, _s, _cos, _sin; readonly RectF _b;
        /// <summary>
        /// Maps the four corners of the child's box forward and takes the box around them, which
        /// holds the rotated shape but can be loose. Positive deg turns clockwise on screen, as y
        /// grows down. s must be positive: D divides by it, and a negative one would swap inside
        /// and outside.
        /// </summary>
        public Xf(Shape a, float x, float y, float s, float deg)
        {
            _a = a; _x = x; _y = y; _s = s;
            float r = deg * MathF.PI / 180f; _cos = MathF.Cos(r); _sin = MathF.Sin(r);
            var ab = a.Bounds;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var (px, py) in new[] { (ab.X0, ab.Y0), (ab.X1, ab.Y0), (ab.X0, ab.Y1), (ab.X1, ab.Y1) })
            {
                float wx = x + s * (px * _cos - py * _sin), wy = y + s * (px * _sin + py * _cos);
                minX = MathF.Min(minX, wx); maxX = MathF.Max(maxX, wx); minY = MathF.Min(minY, wy); maxY = MathF.Max(maxY, wy);
            }
            _b = new RectF(minX, minY, maxX, maxY);
        }
        public override RectF Bounds => _b;
        public override float D(float x, float y)
        {
            // Undoes the placement in reverse order: move, scale, then rotate by -deg. The child
            // answers in its own units, so the result is multiplied by s: 0.5 units at s = 4 is 2
            // pixels.
            float lx = (x - _x) / _s, ly = (y - _y) / _s;
            float ux = lx * _cos + ly * _sin, uy = -lx * _sin + ly * _cos;
            return _a.D(ux, uy) * _s;
        }
    }
}

/// <summary>The primitive shapes.</summary>
internal static class Shapes
{
    public static Shape Box(float x, float y, float w, float h, float r = 0f) => new RoundBox(x, y, w, h, r);
    public static Shape Box(RectF b, float r = 0f) => new RoundBox(b.X0, b.Y0, b.W, b.H, r);
    public static Shape Circle(float cx, float cy, float r) => new CircleS(cx, cy, r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry, float deg = 0f) => new EllipseS(rx, ry).Place(cx, cy, 1f, deg);
    public static Shape Seg(float ax, float ay, float bx, float by, float r) => new Capsule(ax, ay, r, bx, by, r);
    /// <summary>A capsule whose radius goes from ra at a to rb at b.</summary>
    public static Shape Taper(float ax, float ay, float ra, float bx, float by, float rb) => new Capsule(ax, ay, ra, bx, by, rb);
    /// <summary>
    /// Takes x, y pairs; the last point joins back to the first. At least one pair is needed,
    /// because Polygon takes the Min of its coordinates, and an odd last number is dropped.
    /// </summary>
    public static Shape Poly(params float[] xy) => new Polygon(xy);
    public static Shape Poly(IReadOnlyList<Vector2> pts) => new Polygon(pts.SelectMany(p => new[] { p.X, p.Y }).ToArray());
    /// <summary>A stroke along a list of points with round ends and joins.</summary>
    public static Shape Line(float r, params float[] xy) => new Polyline(new[] { ToPts(xy) }, r);
    public static Shape Strokes(float r, IEnumerable<Vector2[]> strokes) => new Polyline(strokes.ToArray(), r);
    public static Shape Ring(float cx, float cy, float r, float w) => Circle(cx, cy, r).Outline(w);
    /// <summary>A stroke along part of a circle, from a0 to a1 degrees (0 = right, 90 = down, as the screen's y grows down).</summary>
    public static Shape Arc(float cx, float cy, float r, float a0, float a1, float w) => new Polyline(new[] { ArcPts(cx, cy, r, r, a0, a1) }, w * 0.5f);
    /// <summary>
    /// Alternates outer and inner corners; inner is a fraction of r. Five points give 10 corners,
    /// 36 degrees apart, hence 20 floats, and -90 degrees puts the first tip at the top.
    /// </summary>
    public static Shape Star(float cx, float cy, float r, float inner, int points = 5, float deg = -90f)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (deg + i * 180f / points) * MathF.PI / 180f, rr = i % 2 == 0 ? r : r * inner;
            xy[i * 2] = cx + rr * MathF.Cos(a); xy[i * 2 + 1] = cy + rr * MathF.Sin(a);
        }
        return Poly(xy);
    }
    /// <summary>
    /// Reaches 10 pixels past the canvas on each side, which keeps the box's own outline away from
    /// visible pixels.
    /// </summary>
    public static Shape Everything(float w, float h) => Box(-10, -10, w + 20, h + 20);

    public static Vector2[] ToPts(float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        return p;
    }
    public static Vector2[] ArcPts(float cx, float cy, float rx, float ry, float a0, float a1, int steps = 0)
    {
        // Picks about one step per 6 degrees, at least 6: a quarter circle gets 15 steps and so 16
        // points, both ends included.
        if (steps <= 0) steps = Math.Max(6, (int)(MathF.Abs(a1 - a0) / 6f));
        var p = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            p[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return p;
    }
    public static Vector2[] Bezier(Vector2 a, Vector2 b, Vector2 c, int steps = 16)
    {
        var p = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            // Quadratic curve that starts at a, ends at c and is only pulled towards b; halfway it
            // is a / 4 + b / 2 + c / 4.
            p[i] = u * u * a + 2 * u * t * b + t * t * c;
        }
        return p;
    }

    sealed class RoundBox(float x, float y, float w, float h, float r) : Shape
    {
        /// <summary>
        /// The corner radius is capped at half the shorter side: a 20 by 10 box asked for r = 8
        /// gets 5 and becomes a capsule.
        /// </summary>
        readonly float _cx = x + w / 2, _cy = y + h / 2, _hx = w / 2, _hy = h / 2, _r = MathF.Min(r, MathF.Min(w, h) / 2);
        public override RectF Bounds => RectF.Xywh(x, y, w, h);
        public override float D(float px, float py)
        {
            // Measures against the box shrunk by _r, folded into one quadrant by Abs. At the
            // centre of a 20 by 10 box with r = 2, qx = -8 and qy = -3, so D is -3 - 2 = -5, the
            // distance to the nearest side.
            float qx = MathF.Abs(px - _cx) - _hx + _r, qy = MathF.Abs(py - _cy) - _hy + _r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
        }
    }
    sealed class CircleS(float cx, float cy, float r) : Shape
    {
        public override RectF Bounds => new(cx - r, cy - r, cx + r, cy + r);
        public override float D(float x, float y) { float dx = x - cx, dy = y - cy; return MathF.Sqrt(dx * dx + dy * dy) - r; }
    }
    sealed class EllipseS(float rx, float ry) : Shape
    {
        public override RectF Bounds => new(-rx, -ry, rx, ry);
        public override float D(float x, float y)
        {
            // good near the outline, which is all the antialiasing needs
            float k0 = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
            float k1 = MathF.Sqrt(x * x / (rx * rx * rx * rx) + y * y / (ry * ry * ry * ry));
            // k0 is 1 on the outline, and dividing by k1 turns its excess into pixels: with both
            // radii 10 and x = 12, 1.2 * 0.2 / 0.12 = 2. At the centre both are 0, so the smaller
            // radius stands in for 0 / 0.
            return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
        }
    }
    sealed class Capsule(float ax, float ay, float ra, float bx, float by, float rb) : Shape
    {
        public override RectF Bounds => new(MathF.Min(ax - ra, bx - rb), MathF.Min(ay - ra, by - rb), MathF.Max(ax + ra, bx + rb), MathF.Max(ay + ra, by + rb));
        public override float D(float x, float y)
        {
            float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
            float l2 = ex * ex + ey * ey;
            // t is the nearest point along the axis and also picks the radius between ra and rb.
            // When both ends coincide it stays 0, which avoids dividing by zero and makes a circle
            // of radius ra.
            float t = l2 < 1e-9f ? 0f : Math.Clamp((wx * ex + wy * ey) / l2, 0f, 1f);
            float dx = wx - ex * t, dy = wy - ey * t;
            return MathF.Sqrt(dx * dx + dy * dy) - (ra + (rb - ra) * t);
        }
    }
    sealed class Polygon : Shape
    {
        readonly float[] _x, _y; readonly RectF _b;
        public Polygon(float[] xy)
        {
            int n = xy.Length / 2; _x = new float[n]; _y = new float[n];
            for (int i = 0; i < n; i++) { _x[i] = xy[i * 2]; _y[i] = xy[i * 2 + 1]; }
            _b = new RectF(_x.Min(), _y.Min(), _x.Max(), _y.Max());
        }
        public override RectF Bounds => _b;
        public override float D(float px, float py)
        {
            int n = _x.Length;
            float d = float.MaxValue, s = 1f;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                float ex = _x[j] - _x[i], ey = _y[j] - _y[i], wx = px - _x[i], wy = py - _y[i];
                float l2 = ex * ex + ey * ey;
                float t = l2 < 1e-9f ? 0 : Math.Clamp((wx * ex + wy * ey) / l2, 0f, 1f);
                float bx = wx - ex * t, by = wy - ey * t;
                d = MathF.Min(d, bx * bx + by * by);
                // Flips the sign for each edge crossed level with the point, so an odd count means
                // inside, whichever way the corners run. The pairing of >= with < counts a shared
                // corner once and ignores level edges. Where the outline overlaps itself an even
                // count reads as outside.
                bool c1 = py >= _y[i], c2 = py < _y[j], c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }
    }
    /// <summary>Round-capped strokes; each stroke is a list of points (a single point is a dot).</summary>
    internal sealed class Polyline : Shape
    {
        readonly float[] _ax, _ay, _bx, _by; readonly float _r; readonly RectF _b;
        public Polyline(Vector2[][] strokes, float r)
        {
            var segs = new List<(Vector2, Vector2)>();
            foreach (var s in strokes)
            {
                // A lone point becomes a segment of no length, which D treats as a dot of radius
                // r. An empty stroke adds nothing.
                if (s.Length == 1) segs.Add((s[0], s[0]));
                for (int i = 1; i < s.Length; i++) segs.Add((s[i - 1], s[i]));
            }
            _ax = segs.Select(s => s.Item1.X).ToArray(); _ay = segs.Select(s => s.Item1.Y).ToArray();
            _bx = segs.Select(s => s.Item2.X).ToArray(); _by = segs.Select(s => s.Item2.Y).ToArray();
            _r = r;
            // Min and Max throw on empty arrays, so no segments gives an empty box; D then stays
            // huge and positive, which reads as outside everywhere.
            _b = segs.Count == 0 ? new RectF(0, 0, 0, 0) : new RectF(
                MathF.Min(_ax.Min(), _bx.Min()) - r, MathF.Min(_ay.Min(), _by.Min()) - r,
                MathF.Max(_ax.Max(), _bx.Max()) + r, MathF.Max(_ay.Max(), _by.Max()) + r);
        }
        public override RectF Bounds => _b;
        public override float D(float x, float y)
        {
            float best = float.MaxValue;
            for (int i = 0; i < _ax.Length; i++)
            {
                float ex = _bx[i] - _ax[i], ey = _by[i] - _ay[i], wx = x - _ax[i], wy = y - _ay[i];
                float l2 = ex * ex + ey * ey;
                float t = l2 < 1e-9f ? 0f : Math.Clamp((wx * ex + wy * ey) / l2, 0f, 1f);
                float dx = wx - ex * t, dy = wy - ey * t;
                best = MathF.Min(best, dx * dx + dy * dy);
            }
            return MathF.Sqrt(best) - _r;
        }
    }
}

/// <summary>Seeded value noise for painted skies, ridges and textures.</summary>
internal static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // The products are meant to wrap around, and unchecked keeps that working even where
            // overflow checks are switched on. The low 24 bits returned fit a float exactly,
            // giving 0 to 1 with both ends possible.
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
    public static float Value(float x, float y, int seed)
    {
        // Floor, unlike a plain cast, also rounds negative coordinates down, so cells stay even
        // across zero. The curve applied to fx and fy is flat at 0 and 1, which hides creases
        // between cells.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
    public static float Fbm(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        // Each octave is about twice as fine and half as strong as the one before, with its own
        // seed. Dividing by norm (0.9375 for four octaves) keeps the result within 0 to 1; octaves
        // must be at least 1, or this is 0 / 0.
        for (int o = 0; o < octaves; o++) { sum += Value(x, y, seed + o * 17) * amp; norm += amp; x *= 2.03f; y *= 2.03f; amp *= 0.5f; }
        return sum / norm;
    }
    /// <summary>Sharp-crested ridge noise (mountain outlines).</summary>
    public static float Ridge(float x, int seed, int octaves = 5)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            // Folds the noise so that 0.5 becomes a peak of 1 with a crease, and squaring narrows
            // it: 0.25 folds to 0.5 and ends at 0.25. The fixed y of 0.5 takes one slice through
            // the noise.
            float v = 1f - MathF.Abs(Value(x, 0.5f, seed + o * 31) * 2f - 1f);
            sum += v * v * amp; norm += amp; x *= 2.1f; amp *= 0.48f;
        }
        return sum / norm;
    }
}
