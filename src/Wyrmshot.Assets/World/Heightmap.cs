using System.Numerics;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>
/// Ground heights on a square grid over the x, z plane. Sample (0, 0) sits at <see cref="Origin"/> and
/// sample (i, j) at Origin + (i, j) × <see cref="CellSize"/>; between samples the height is bilinear.
/// Points outside the grid take the height of the nearest edge.
/// </summary>
public sealed class Heightmap
{
    readonly float[] _h;

    public Heightmap(int resolution, float size, Vector2 origin)
    {
        if (resolution < 2) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "a heightmap has at least 2 × 2 samples");
        if (!(size > 0f) || !float.IsFinite(size)) throw new ArgumentOutOfRangeException(nameof(size), size, "a heightmap covers a positive, finite size");
        Resolution = resolution;
        Size = size;
        Origin = origin;
        CellSize = size / (resolution - 1);
        _h = new float[resolution * resolution];
    }

    /// <summary>Samples along each side.</summary>
    public int Resolution { get; }
    /// <summary>World units covered along x and along z.</summary>
    public float Size { get; }
    /// <summary>The (x, z) of sample (0, 0): the grid's minimum corner.</summary>
    public Vector2 Origin { get; }
    public float CellSize { get; }
    public Vector2 Max => Origin + new Vector2(Size, Size);

    /// <summary>Height of sample (ix along x, iz along z); indices are clamped to the grid.</summary>
    public float this[int ix, int iz]
    {
        get => _h[Math.Clamp(iz, 0, Resolution - 1) * Resolution + Math.Clamp(ix, 0, Resolution - 1)];
        internal set => _h[iz * Resolution + ix] = value;
    }

    /// <summary>The raw samples, row by row (z), x fastest.</summary>
    public ReadOnlySpan<float> Samples => _h;

    public bool Contains(float x, float z) => x >= Origin.X && z >= Origin.Y && x <= Origin.X + Size && z <= Origin.Y + Size;

    /// <summary>World (x, z) of a sample.</summary>
    public Vector2 SamplePosition(int ix, int iz) => new(Origin.X + ix * CellSize, Origin.Y + iz * CellSize);

    /// <summary>Ground height at a world point, bilinear between the four nearest samples.</summary>
    public float HeightAt(float x, float z)
    {
        float gx = Math.Clamp((x - Origin.X) / CellSize, 0f, Resolution - 1);
        float gz = Math.Clamp((z - Origin.Y) / CellSize, 0f, Resolution - 1);
        int ix = Math.Min((int)gx, Resolution - 2), iz = Math.Min((int)gz, Resolution - 2);
        float fx = gx - ix, fz = gz - iz;
        int i = iz * Resolution + ix;
        float h00 = _h[i], h10 = _h[i + 1], h01 = _h[i + Resolution], h11 = _h[i + Resolution + 1];
        float a = h00 + (h10 - h00) * fx, b = h01 + (h11 - h01) * fx;
        return a + (b - a) * fz;
    }

    /// <summary>The ground point under (x, z).</summary>
    public Vector3 GroundPoint(float x, float z) => new(x, HeightAt(x, z), z);

    /// <summary>Upward unit normal of the ground at a world point (from the height differences one cell either side).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        float d = CellSize;
        float hx = HeightAt(x + d, z) - HeightAt(x - d, z);
        float hz = HeightAt(x, z + d) - HeightAt(x, z - d);
        return Vector3.Normalize(new Vector3(-hx, 2f * d, -hz));
    }

    /// <summary>Upward unit normal at a sample, from its neighbours.</summary>
    public Vector3 SampleNormal(int ix, int iz)
    {
        float hx = this[ix + 1, iz] - this[ix - 1, iz];
        float hz = this[ix, iz + 1] - this[ix, iz - 1];
        return Vector3.Normalize(new Vector3(-hx, 2f * CellSize, -hz));
    }

    /// <summary>Steepness of the ground in degrees (0 flat, 90 a wall).</summary>
    public float SlopeDegreesAt(float x, float z) => MathF.Acos(Math.Clamp(NormalAt(x, z).Y, -1f, 1f)) * (180f / MathF.PI);

    public float MinHeight { get { float m = float.MaxValue; foreach (var h in _h) m = MathF.Min(m, h); return m; } }
    public float MaxHeight { get { float m = float.MinValue; foreach (var h in _h) m = MathF.Max(m, h); return m; } }

    /// <summary>True when the straight line from a to b stays above the ground (with <paramref name="clearance"/> to spare).</summary>
    public bool LineClear(Vector3 a, Vector3 b, float clearance = 0.25f)
    {
        float len = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        int steps = Math.Max(2, (int)(len / (CellSize * 0.5f)));
        for (int i = 1; i < steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            if (HeightAt(p.X, p.Z) + clearance > p.Y) return false;
        }
        return true;
    }
}
