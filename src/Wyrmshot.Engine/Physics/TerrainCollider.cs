using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wyrmshot.Engine;

/// <summary>
/// The ground of a level as a height field. Heights come either from <see cref="heightSampler"/>
/// (called once per grid point when the field is built) or from the sample grid <see cref="heights"/>.
/// Everything is measured from the terrain object's position (its rotation and scale are not used):
/// the field covers x from <c>position.x + origin.x</c> over <see cref="size"/>.x, z likewise, and a
/// height h stands at world y = <c>position.y + h</c>. Between grid points the ground is made of two
/// flat triangles per cell (split along the cell's diagonal from its low-x, low-z corner), the same
/// surface for falling bodies, rays, walkers and <see cref="HeightAt"/>.
/// After changing the contents of <see cref="heights"/> in place, call <see cref="Refresh"/>.
/// </summary>
public sealed class TerrainCollider : Collider
{
    /// <summary>Height of the ground at (x, z) measured from the terrain object's position.</summary>
    public Func<float, float, float>? heightSampler;
    /// <summary>Heights of the grid points, row after row: <c>heights[z * samplesX + x]</c>.</summary>
    public float[]? heights;
    /// <summary>Grid points along x (with <see cref="heights"/>; 0 for a square grid).</summary>
    public int samplesX;
    /// <summary>Grid points along z (with <see cref="heights"/>; 0 for a square grid).</summary>
    public int samplesZ;
    /// <summary>Distance between neighbouring grid points.</summary>
    public float cellSize = 1f;
    /// <summary>Extent along x and z covered by a <see cref="heightSampler"/> (the grid's own size otherwise).</summary>
    public Vector2 size = new(100f, 100f);
    /// <summary>Where the field's low-x, low-z corner lies relative to the object's position.</summary>
    public Vector2 origin;

    // the grid actually used
    float[] _h = [];
    int _nx, _nz;
    float _cs = 1f;
    float _minH, _maxH;
    Vector3 _base;         // world position of grid point (0, 0) at height 0
    bool _valid;
    // what the grid was built from
    object? _builtFrom; int _builtSx, _builtSz; float _builtCs; Vector2 _builtSize, _builtOrigin; bool _refresh = true;
    int _placedVersion = int.MinValue;

    internal TerrainProxy? _proxy;
    internal ulong _idBase;
    internal int _idCount;

    internal override bool IsTerrain => true;
    internal override RigidBodyShape? CreateShape(Vector3 absScale, out Quaternion axisTurn) { axisTurn = Quaternion.Identity; return null; }
    internal override bool ParamsChanged() => false;

    /// <summary>Builds the grid again from the sampler or the heights (after editing them in place).</summary>
    public void Refresh() { _refresh = true; Prepare(); }

    /// <summary>Grid points along x and z of the field in use.</summary>
    public int GridWidth { get { Prepare(); return _nx; } }
    public int GridDepth { get { Prepare(); return _nz; } }

    /// <summary>The world rectangle (x, z) the field covers.</summary>
    public (Vector2 Min, Vector2 Max) Extent
    {
        get
        {
            if (!Prepare()) return (Vector2.Zero, Vector2.Zero);
            var min = new Vector2(_base.X, _base.Z);
            return (min, min + new Vector2((_nx - 1) * _cs, (_nz - 1) * _cs));
        }
    }

    /// <summary>True when (x, z) lies over the field.</summary>
    public bool Contains(float x, float z)
    {
        if (!Prepare()) return false;
        float gx = (x - _base.X) / _cs, gz = (z - _base.Z) / _cs;
        return gx >= 0f && gz >= 0f && gx <= _nx - 1 && gz <= _nz - 1;
    }

    /// <summary>World height of the ground under (x, z); beyond the field's edge, the height at the nearest edge point.</summary>
    public float HeightAt(float x, float z)
    {
        if (!Prepare()) return IsAttached ? transform.position.Y : 0f;
        Locate(x, z, out int ix, out int iz, out float fx, out float fz);
        return _base.Y + Interpolate(ix, iz, fx, fz);
    }

    /// <summary>Upward unit normal of the ground triangle under (x, z).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        if (!Prepare()) return Vector3.UnitY;
        Locate(x, z, out int ix, out int iz, out float fx, out float fz);
        Gradient(ix, iz, fx >= fz, out float gx, out float gz);
        return Vector3.Normalize(new Vector3(-gx, 1f, -gz));
    }

    /// <summary>Ground height and upward normal under (x, z) in one look-up.</summary>
    public float SampleGround(float x, float z, out Vector3 normal)
    {
        if (!Prepare()) { normal = Vector3.UnitY; return IsAttached ? transform.position.Y : 0f; }
        Locate(x, z, out int ix, out int iz, out float fx, out float fz);
        Gradient(ix, iz, fx >= fz, out float gx, out float gz);
        normal = Vector3.Normalize(new Vector3(-gx, 1f, -gz));
        return _base.Y + Interpolate(ix, iz, fx, fz);
    }

    // ---- grid ----

    /// <summary>Makes the grid match the fields and the object's position; false when there is no usable field.</summary>
    internal bool Prepare()
    {
        if (!IsAttached) return false;
        object? src = (object?)heightSampler ?? heights;
        bool rebuild = _refresh || !ReferenceEquals(src, _builtFrom) || _builtSx != samplesX || _builtSz != samplesZ
                       || _builtCs != cellSize || _builtSize != size || _builtOrigin != origin;
        var t = transform;
        if (rebuild)
        {
            _refresh = false;
            _builtFrom = src; _builtSx = samplesX; _builtSz = samplesZ; _builtCs = cellSize; _builtSize = size; _builtOrigin = origin;
            Build();
            _placedVersion = int.MinValue;
            if (_pw != null && _proxy != null)
            {
                // A new grid: the simulation takes the field again (its box, ids for its triangles).
                PlaceGrid(t);
                _pw.OnTerrainChanged(this);
                return _valid;
            }
        }
        if (_placedVersion != t.version)
        {
            PlaceGrid(t);
            if (_proxy != null && _valid) _proxy.Place(this);
        }
        return _valid;
    }

    void PlaceGrid(Transform t)
    {
        _placedVersion = t.version;
        var p = t.position;
        _base = new Vector3(p.X + origin.X, p.Y, p.Z + origin.Y);
    }

    void Build()
    {
        _valid = false;
        _cs = cellSize > 1e-4f && float.IsFinite(cellSize) ? cellSize : 1f;
        if (heightSampler != null)
        {
            _nx = Math.Max(2, (int)MathF.Ceiling(MathF.Max(size.X, _cs) / _cs - 1e-4f) + 1);
            _nz = Math.Max(2, (int)MathF.Ceiling(MathF.Max(size.Y, _cs) / _cs - 1e-4f) + 1);
            if ((long)_nx * _nz > 16_000_000) { Log.WarnOnce("terrain-size:" + name, $"terrain \"{name}\" is too fine ({_nx}x{_nz} points); cell size raised"); }
            while ((long)_nx * _nz > 16_000_000) { _cs *= 2f; _nx = _nx / 2 + 1; _nz = _nz / 2 + 1; }
            _h = new float[_nx * _nz];
            for (int z = 0; z < _nz; z++)
                for (int x = 0; x < _nx; x++)
                {
                    float h = heightSampler(origin.X + x * _cs, origin.Y + z * _cs);
                    _h[z * _nx + x] = float.IsFinite(h) ? h : 0f;
                }
        }
        else if (heights != null && heights.Length >= 4)
        {
            int sx = samplesX, sz = samplesZ;
            if (sx <= 0 && sz <= 0) { sx = sz = (int)MathF.Round(MathF.Sqrt(heights.Length)); }
            else if (sx <= 0) sx = heights.Length / sz;
            else if (sz <= 0) sz = heights.Length / sx;
            if (sx < 2 || sz < 2 || (long)sx * sz > heights.Length)
            {
                Log.WarnOnce("terrain-grid:" + name, $"terrain \"{name}\": {heights.Length} heights do not make a {sx}x{sz} grid");
                _nx = _nz = 0; _h = [];
                return;
            }
            _nx = sx; _nz = sz;
            _h = new float[_nx * _nz];
            for (int i = 0; i < _h.Length; i++) _h[i] = float.IsFinite(heights[i]) ? heights[i] : 0f;
        }
        else
        {
            _nx = _nz = 0; _h = [];
            return;
        }
        _minH = float.PositiveInfinity; _maxH = float.NegativeInfinity;
        foreach (var h in _h) { if (h < _minH) _minH = h; if (h > _maxH) _maxH = h; }
        _valid = true;
    }

    void Locate(float x, float z, out int ix, out int iz, out float fx, out float fz)
    {
        float gx = Math.Clamp((x - _base.X) / _cs, 0f, _nx - 1);
        float gz = Math.Clamp((z - _base.Z) / _cs, 0f, _nz - 1);
        if (float.IsNaN(gx)) gx = 0f;
        if (float.IsNaN(gz)) gz = 0f;
        ix = Math.Min((int)gx, _nx - 2);
        iz = Math.Min((int)gz, _nz - 2);
        fx = gx - ix; fz = gz - iz;
    }

    float H(int x, int z) => _h[z * _nx + x];

    float Interpolate(int ix, int iz, float fx, float fz)
    {
        float ha = H(ix, iz), hb = H(ix + 1, iz), hc = H(ix + 1, iz + 1), hd = H(ix, iz + 1);
        return fx >= fz ? ha + (hb - ha) * fx + (hc - hb) * fz : ha + (hc - hd) * fx + (hd - ha) * fz;
    }

    /// <summary>Rise per unit along x and z of one triangle of a cell (the one with x ≥ z inside the cell, or the other).</summary>
    void Gradient(int ix, int iz, bool lowerRight, out float gx, out float gz)
    {
        float ha = H(ix, iz), hb = H(ix + 1, iz), hc = H(ix + 1, iz + 1), hd = H(ix, iz + 1);
        if (lowerRight) { gx = (hb - ha) / _cs; gz = (hc - hb) / _cs; }
        else { gx = (hc - hd) / _cs; gz = (hd - ha) / _cs; }
    }

    internal JVector Corner(int x, int z) => new(_base.X + x * _cs, _base.Y + H(x, z), _base.Z + z * _cs);

    internal JBoundingBox WorldBox()
    {
        var min = new JVector(_base.X, _base.Y + _minH - 0.01f, _base.Z);
        var max = new JVector(_base.X + (_nx - 1) * _cs, _base.Y + _maxH + 0.01f, _base.Z + (_nz - 1) * _cs);
        return new JBoundingBox(min, max);
    }

    internal bool Ready => _valid;
    internal int CellsX => _nx - 1;
    internal int CellsZ => _nz - 1;
    internal float CellSizeInUse => _cs;
    internal Vector3 GridBase => _base;

    /// <summary>The two triangles of cell (x, z), upward normals and ids, in the order the contact ids use.</summary>
    internal void CellTriangles(int x, int z, out TriangleSupport t0, out JVector n0, out TriangleSupport t1, out JVector n1)
    {
        JVector a = Corner(x, z), b = Corner(x + 1, z), c = Corner(x + 1, z + 1), d = Corner(x, z + 1);
        t0 = new TriangleSupport { A = a, B = b, C = c };
        t1 = new TriangleSupport { A = a, B = c, C = d };
        Gradient(x, z, true, out float gx, out float gz);
        n0 = JVector.Normalize(new JVector(-gx, 1f, -gz));
        Gradient(x, z, false, out gx, out gz);
        n1 = JVector.Normalize(new JVector(-gx, 1f, -gz));
    }

    internal ulong TriangleId(int x, int z, int which) => _idBase + (ulong)(((long)z * CellsX + x) * 2 + which);

    /// <summary>
    /// First crossing of the ray origin + t·dir with the ground for t in (0, maxT]; walks the cells under
    /// the ray from where it enters the field to where it leaves it.
    /// </summary>
    internal bool RayCast(in JVector origin, in JVector dir, float maxT, out JVector normal, out float lambda)
    {
        normal = JVector.Zero; lambda = 0f;
        if (!_valid) return false;
        // Clip to the field's box.
        var box = WorldBox();
        float t0 = 0f, t1 = float.IsFinite(maxT) ? maxT : float.MaxValue;
        if (!Slab(origin.X, dir.X, box.Min.X, box.Max.X, ref t0, ref t1)) return false;
        if (!Slab(origin.Y, dir.Y, box.Min.Y, box.Max.Y, ref t0, ref t1)) return false;
        if (!Slab(origin.Z, dir.Z, box.Min.Z, box.Max.Z, ref t0, ref t1)) return false;
        if (t1 > 1e30f) return false;

        float cs = _cs;
        float ox = (origin.X - _base.X) / cs, oz = (origin.Z - _base.Z) / cs;
        float dx = dir.X / cs, dz = dir.Z / cs;
        float sx0 = ox + dx * t0, sz0 = oz + dz * t0;
        int cx = Math.Clamp((int)MathF.Floor(sx0), 0, CellsX - 1);
        int cz = Math.Clamp((int)MathF.Floor(sz0), 0, CellsZ - 1);
        int stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (cx + 1 - ox) / dx : stepX < 0 ? (cx - ox) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (cz + 1 - oz) / dz : stepZ < 0 ? (cz - oz) / dz : float.PositiveInfinity;

        float tEnter = t0;
        int guard = CellsX + CellsZ + 4;
        while (guard-- > 0)
        {
            float tExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            // Skip cells the ray passes wholly above or below.
            float y0 = origin.Y + dir.Y * tEnter, y1 = origin.Y + dir.Y * tExit;
            float lo = MathF.Min(y0, y1), hi = MathF.Max(y0, y1);
            float h00 = H(cx, cz), h10 = H(cx + 1, cz), h11 = H(cx + 1, cz + 1), h01 = H(cx, cz + 1);
            float cMin = _base.Y + MathF.Min(MathF.Min(h00, h10), MathF.Min(h11, h01));
            float cMax = _base.Y + MathF.Max(MathF.Max(h00, h10), MathF.Max(h11, h01));
            if (hi >= cMin - 1e-4f && lo <= cMax + 1e-4f)
            {
                JVector a = Corner(cx, cz), b = Corner(cx + 1, cz), c = Corner(cx + 1, cz + 1), d = Corner(cx, cz + 1);
                float best = float.PositiveInfinity;
                JVector bestN = JVector.Zero;
                if (RayTriangle(origin, dir, a, b, c, out float ta) && ta < best) { best = ta; Gradient(cx, cz, true, out float gx, out float gz); bestN = new JVector(-gx, 1f, -gz); }
                if (RayTriangle(origin, dir, a, c, d, out float tb) && tb < best) { best = tb; Gradient(cx, cz, false, out float gx, out float gz); bestN = new JVector(-gx, 1f, -gz); }
                if (best <= t1 && best > 0f)
                {
                    lambda = best;
                    normal = JVector.Normalize(bestN);
                    return true;
                }
            }
            if (tExit >= t1) break;
            tEnter = tExit;
            if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
            else { cz += stepZ; tMaxZ += tDeltaZ; }
            if (cx < 0 || cz < 0 || cx >= CellsX || cz >= CellsZ) break;
        }
        return false;
    }

    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>Two-sided ray / triangle crossing (Möller–Trumbore); t along the ray's own direction.</summary>
    static bool RayTriangle(in JVector o, in JVector d, in JVector a, in JVector b, in JVector c, out float t)
    {
        t = 0f;
        JVector e1 = b - a, e2 = c - a;
        JVector p = JVector.Cross(d, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        JVector s = o - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -1e-6f || u > 1f + 1e-6f) return false;
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(d, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f) return false;
        t = JVector.Dot(e2, q) * inv;
        return t > 0f;
    }
}

/// <summary>The terrain's entry in the physics library's broad phase: its box, and rays against its field.</summary>
internal sealed class TerrainProxy : IDynamicTreeProxy, IRayCastable
{
    public readonly TerrainCollider Owner;
    public readonly PhysicsWorld Phys;
    public TerrainProxy(TerrainCollider owner, PhysicsWorld phys) { Owner = owner; Phys = phys; }

    public int SetIndex { get; set; } = -1;
    public int NodePtr { get; set; }
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; private set; }
    internal bool InTree;

    public void Place(TerrainCollider t)
    {
        WorldBoundingBox = t.WorldBox();
        if (InTree) Phys.Sim.DynamicTree.Update(this);
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        Owner.RayCast(origin, direction, Phys.RayLimit, out normal, out lambda);
}
