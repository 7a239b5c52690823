/*
 * Supplies the arithmetic the game runs on: scalar easing and angles, vector and quaternion
 * helpers, a rectangle, a colour and a seeded random source. The helpers build on each other, with
 * Vec and Rot using Mathx for clamping and degree conversion and Rot using Vec's zero-tolerant
 * normalisation. Angles are degrees at the interface and radians only inside. Everything is
 * stateless except Rng, whose shared generator, seed and draw count must move together so that a
 * position can be restored, and the SmoothDamp functions, whose velocity the caller keeps between
 * steps.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wyrmshot.Engine;

/// <summary>Scalar helpers in the style game code expects (degrees, clamps, easing).</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// NaN fails both comparisons and is returned unchanged.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 instead of dividing by zero. Descending ranges work too: a = 10, b = 0,
    /// v = 7.5 gives -2.5 / -10 = 0.25.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so repeated calls do not oscillate
    /// around it: 0 towards 10 by 3 gives 3, 9 towards 10 by 3 gives 10. A negative maxDelta moves
    /// away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Floor rather than a remainder makes negative input wrap upwards: Repeat(-90, 360) is -90 +
    /// 360 = 270. The clamp catches rounding that would leave the range, so the result can equal
    /// length.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// A triangle wave with period 2 * length: for t = 7 and length 5, 5 - |7 - 5| = 3, on the way
    /// back down.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    /// <summary>
    /// Signed shortest turn, at most 180 either way: from 350 to 10 gives 20, from 10 to 350 gives
    /// 340 - 360 = -20.
    /// </summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    /// <summary>
    /// Takes the short way round and does not wrap the result: 350 towards 30 by 15 gives 365.
    /// Within maxDelta the target is returned exactly as passed in.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        if (-maxDelta < d && d < maxDelta) return target;
        return MoveTowards(current, current + d, maxDelta);
    }
    /// <summary>
    /// The cubic 3t² - 2t³ has zero slope at both ends, so motion starts and stops gently; t = 0.25
    /// becomes 0.15625.
    /// </summary>
    public static float SmoothStep(float from, float to, float t) { t = Clamp01(t); t = t * t * (3f - 2f * t); return from + (to - from) * t; }
    /// <summary>
    /// Steps a critically damped spring towards the target, arriving in roughly smoothTime. The
    /// caller must keep velocity between calls and pass the same variable back, or the motion loses
    /// its momentum at each step.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A rational approximation of e^-x that stays between 0 and 1 for non-negative x, so a
        // long frame cannot make the spring blow up.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        // Limiting the distance the spring sees limits its speed; with the default infinite
        // maxSpeed nothing is cut.
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = current - change + (change + temp) * exp;
        // Both comparisons agree when the step has reached or passed the target from either side.
        // The output is then pinned to the target, which makes the new velocity zero.
        if (target - current > 0f == output > target) { output = target; velocity = (output - target) / MathF.Max(deltaTime, 1e-6f); }
        return output;
    }
    /// <summary>
    /// The tolerance is relative, one millionth of the larger magnitude, but never below 8e-6, so
    /// the fixed floor governs values smaller than 8 and comparisons near zero still work.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f * 8f);
    /// <summary>Horizontal angle of a direction in degrees: 0 along +z, positive to the right (+x).</summary>
    public static float HorizontalAngle(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * Rad2Deg;
}

/// <summary>Vector helpers for the left-handed game world: +x right, +y up, +z forward.</summary>
public static class Vec
{
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// Vectors too short to have a usable direction become zero instead of NaN or infinity;
    /// LookRotation tests for exactly that zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalized(this Vector3 v) { float l = v.Length(); return l > 1e-9f ? v / l : Vector3.Zero; }
    public static float Magnitude(this Vector3 v) => v.Length();
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current; float l = d.Length();
        return l <= maxDelta || l < 1e-9f ? target : current + d / l * maxDelta;
    }
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
    public static float Angle(Vector3 from, Vector3 to)
    {
        // One square root gives the product of both lengths. A near-zero product returns 0
        // degrees, and the clamp below keeps rounding from pushing the cosine past 1, where Acos
        // gives NaN.
        float d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Mathx.Clamp(Vector3.Dot(from, to) / d, -1f, 1f)) * Mathx.Rad2Deg;
    }
    /// <summary>
    /// The normal need not be unit length; a zero normal leaves v unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal) { var n = normal.Normalized(); return v - n * Vector3.Dot(v, n); }
    public static Vector3 ClampMagnitude(Vector3 v, float max) { float l = v.Length(); return l > max && l > 0 ? v / l * max : v; }
    /// <summary>
    /// Damps each axis on its own with no speed limit, so one axis can reach its target and stop
    /// while the others still move.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(Mathx.SmoothDamp(current.X, target.X, ref vx, smoothTime, dt), Mathx.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, dt), Mathx.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, dt));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}

/// <summary>Rotation helpers. Euler angles are degrees applied roll (z), then pitch (x), then yaw (y).</summary>
public static class Rot
{
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathx.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathx.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathx.Deg2Rad);
        // apply z first, then x, then y: q = qy * qx * qz  (System.Numerics multiplies right-to-left in application order via Concatenate)
        return Quaternion.Normalize(qy * qx * qz);
    }
    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);
    public static Quaternion AngleAxis(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(axis.Normalized(), degrees * Mathx.Deg2Rad);

    /// <summary>Euler angles in degrees (0..360) that <see cref="Euler(float,float,float)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix elements for q = qy*qx*qz
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // With pitch near 90 degrees up or down, yaw and roll turn about the same axis and only
        // their combination can be recovered. All of it goes into yaw and roll is set to 0, which
        // still rebuilds the same rotation.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Mathx.Rad2Deg), Wrap360(y * Mathx.Rad2Deg), Wrap360(z * Mathx.Rad2Deg));
    }
    /// <summary>
    /// The remainder keeps the sign of a, so negatives get a full turn added: -90 becomes 270.
    /// Values just short of 360 snap to 0, so a rounding error such as -0.00001 does not read as
    /// almost a full turn.
    /// </summary>
    static float Wrap360(float a) { a %= 360f; if (a < 0) a += 360f; if (a >= 359.9999f) a = 0f; return a; }

    /// <summary>A rotation whose forward (+z) looks along forward, with up as close to upwards as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? upHint = null)
    {
        Vector3 up = upHint ?? Vector3.UnitY;
        var f = forward.Normalized();
        if (f == Vector3.Zero) return Quaternion.Identity;
        var r = Vector3.Cross(up, f);
        // When up is parallel to forward their cross product vanishes and gives no right axis.
        // World up replaces it, or world right when forward itself is nearly vertical.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = r.Normalized();
        var u = Vector3.Cross(f, r);
        // Columns: right, up, forward (local x, y, z axes in world).
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.Normalized(); var b = to.Normalized();
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite directions have no unique axis and the general formula below would normalise a
        // zero quaternion. Any axis perpendicular to a serves for the half turn: the cross with x,
        // or with y when a lies along x.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(axis.Normalized(), MathF.PI);
        }
        // The cross product and 1 + d are proportional to the sine and cosine of half the angle,
        // so normalising gives the rotation without trigonometry. At 90 degrees both parts have
        // size 1 and become 0.707 each. A zero input vector ends as the identity.
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathx.Clamp01(t));
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        // The share of the way is maxDegrees / angle: 30 out of 90 degrees slerps a third. The
        // test for a tiny angle avoids dividing by zero.
        float angle = Angle(from, to);
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. The dot product is the
    /// cosine of half the angle, hence the doubling. Differences below about 0.16 degrees read as
    /// 0, which makes RotateTowards finish on its target.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathx.Rad2Deg;
    }
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}

/// <summary>A screen rectangle in pixels from the top-left. Width or height may be negative: the rectangle then covers the band it spans.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    /// <summary>
    /// Orders the edges whatever the sign of the size: x = 10 with width -4 spans 6 to 10.
    /// </summary>
    public readonly float xMin => MathF.Min(x, x + width);
    public readonly float xMax => MathF.Max(x, x + width);
    public readonly float yMin => MathF.Min(y, y + height);
    public readonly float yMax => MathF.Max(y, y + height);
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    /// <summary>The same area with positive width and height.</summary>
    public readonly Rect Normalized => new(xMin, yMin, MathF.Abs(width), MathF.Abs(height));
    /// <summary>
    /// Right and bottom edges are excluded, so a point on the border of two adjoining rectangles
    /// belongs to one only, and a rectangle of zero width or height contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= xMin && p.X < xMax && p.Y >= yMin && p.Y < yMax;
    /// <summary>
    /// Compares the raw fields, so a rectangle with negative size differs from its Normalized form
    /// though both cover the same area.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##}, {height:0.##})";
}

/// <summary>An RGBA colour with 0..1 channels.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// Not clamped on construction or multiplication, so channels can exceed 1; Lerp limits only t,
    /// and ToRgba32 clamps when packing.
    /// </summary>
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>
    /// Reads 0xRRGGBB and ignores the top byte; alpha comes from the parameter. 0xFF8000 gives r =
    /// 1, g = 128 / 255, b = 0.
    /// </summary>
    public static Color Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
    public static Color Lerp(Color x, Color y, float t) { t = Mathx.Clamp01(t); return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t); }
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha along with the colour; WithAlpha can set it back.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// Packs red into the highest byte and alpha into the lowest, so opaque red is 0xFF0000FF.
    /// Adding 0.5 before the cast rounds to nearest: 0.5 becomes 128.
    /// </summary>
    public readonly uint ToRgba32() => ((uint)(Mathx.Clamp01(r) * 255 + 0.5f) << 24) | ((uint)(Mathx.Clamp01(g) * 255 + 0.5f) << 16) | ((uint)(Mathx.Clamp01(b) * 255 + 0.5f) << 8) | (uint)(Mathx.Clamp01(a) * 255 + 0.5f);
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}

/// <summary>The game's seeded random source (reseeded by the host for repeatable runs).</summary>
public static class Rng
{
    static Random s_random = new(12345);
    static int s_seed = 12345;
    /// <summary>
    /// Must rise by one for each sample taken from s_random, or Restore would replay to the wrong
    /// place.
    /// </summary>
    static long s_draws;
    public static void Seed(int seed) { s_random = new Random(seed); s_seed = seed; s_draws = 0; }

    /// <summary>Where the source stands: its seed and how many draws it has made since.</summary>
    public readonly record struct Position(int Seed, long Draws);
    public static Position Now => new(s_seed, s_draws);
    /// <summary>Puts the source back where it stood (a level watched again draws what it drew the first time).</summary>
    public static void Restore(Position p)
    {
        if (p == Now) return;
        // The generator cannot step backwards, so an earlier position or another seed starts
        // afresh and discards draws up to the mark: from draw 10 back to 4 reseeds and throws away
        // 4. A later position with the same seed draws only the difference.
        if (p.Seed != s_seed || p.Draws < s_draws) Seed(p.Seed);
        while (s_draws < p.Draws) { s_random.NextDouble(); s_draws++; }
    }

    static double Next() { s_draws++; return s_random.NextDouble(); }
    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Next() * (max - min);
    /// <summary>Integer in [min, max) — the upper bound is excluded.</summary>
    public static int Range(int min, int max)
    {
        // An empty or reversed range returns min without drawing, so the position does not move.
        if (max <= min) return min;
        // a range wider than an int takes two samples of the underlying source
        s_draws += (long)max - min > int.MaxValue ? 2 : 1;
        return s_random.Next(min, max);
    }
    public static float Value => (float)Next();
    /// <summary>
    /// Draws points in the enclosing cube until one falls inside the sphere, which keeps them
    /// evenly spread. Each try costs three draws and about 52 percent succeed, so the number of
    /// draws per call varies with the seed.
    /// </summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
    /// <summary>
    /// The same rejection in a square: two draws a try, of which about 79 percent succeed.
    /// </summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
