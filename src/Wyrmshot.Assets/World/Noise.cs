using System.Numerics;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>
/// A small seeded random stream for world building (xorshift-based). Maps never use the game's shared
/// random numbers: a map looks the same whatever the game rolled before it was built.
/// </summary>
public sealed class WorldRandom
{
    ulong _state;

    public WorldRandom(int seed) : this((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL) { }
    WorldRandom(ulong state) { _state = state == 0 ? 0x2545F4914F6CDD1DUL : state; Next(); Next(); }

    /// <summary>A separate stream for one purpose (tree placement, rocks…), so adding one kind of scenery does not move the others.</summary>
    public static WorldRandom For(int seed, string purpose)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in purpose) { h ^= c; h *= 1099511628211UL; }
        return new WorldRandom(h ^ ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL));
    }

    public ulong Next()
    {
        // xorshift64*
        ulong x = _state;
        x ^= x >> 12; x ^= x << 25; x ^= x >> 27;
        _state = x;
        return x * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (Next() >> 40) * (1f / (1 << 24));
    /// <summary>Uniform in [a, b).</summary>
    public float Range(float a, float b) => a + (b - a) * Value();
    /// <summary>Uniform integer in [a, b).</summary>
    public int Range(int a, int b) => b <= a ? a : a + (int)(Next() % (ulong)(b - a));
    public bool Chance(float p) => Value() < p;
}

/// <summary>Seeded gradient noise and its fractal sums (smooth hills, sharp ridges).</summary>
public sealed class Noise2
{
    readonly int[] _perm = new int[512];
    readonly Vector2[] _grad = new Vector2[256];

    public Noise2(int seed)
    {
        var r = new WorldRandom(seed);
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        for (int i = 255; i > 0; i--) { int j = r.Range(0, i + 1); (p[i], p[j]) = (p[j], p[i]); }
        for (int i = 0; i < 512; i++) _perm[i] = p[i & 255];
        for (int i = 0; i < 256; i++)
        {
            float a = r.Value() * MathF.Tau;
            _grad[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>Gradient noise at (x, y), roughly in [-0.7, 0.7] (0 on the lattice points).</summary>
    public float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx & 255, iy = (int)fy & 255;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        float n00 = Dot(ix, iy, dx, dy), n10 = Dot(ix + 1, iy, dx - 1, dy);
        float n01 = Dot(ix, iy + 1, dx, dy - 1), n11 = Dot(ix + 1, iy + 1, dx - 1, dy - 1);
        float a = n00 + (n10 - n00) * u, b = n01 + (n11 - n01) * u;
        return a + (b - a) * v;
    }

    float Dot(int ix, int iy, float dx, float dy)
    {
        var g = _grad[_perm[_perm[ix & 255] + (iy & 255)]];
        return g.X * dx + g.Y * dy;
    }
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    /// <summary>Fractal sum of octaves, normalised to about [-1, 1].</summary>
    public float Fbm(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Sample(x, y) * amp;
            norm += amp;
            amp *= gain;
            // turn each octave a little so the lattice never lines up
            float nx = x * 1.6f - y * 1.2f, ny = x * 1.2f + y * 1.6f;
            x = nx * (lacunarity / 2f) + 17.3f; y = ny * (lacunarity / 2f) - 9.1f;
        }
        return sum / norm * 1.6f;
    }

    /// <summary>Ridged fractal in [0, 1]: sharp crests where the noise crosses zero (mountain ridges).</summary>
    public float Ridged(float x, float y, int octaves, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0, weight = 1;
        for (int i = 0; i < octaves; i++)
        {
            float n = 1f - MathF.Abs(Sample(x, y) * 1.6f);
            n = Math.Clamp(n, 0f, 1f);
            n *= n;
            n *= weight;
            weight = Math.Clamp(n * 1.5f, 0f, 1f);
            sum += n * amp;
            norm += amp;
            amp *= gain;
            float nx = x * 1.6f - y * 1.2f, ny = x * 1.2f + y * 1.6f;
            x = nx + 31.7f; y = ny - 4.3f;
        }
        return sum / norm;
    }
}

static class Smooth
{
    public static float Step(float a, float b, float v)
    {
        if (a == b) return v < a ? 0f : 1f;
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
