using System.Numerics;

namespace Wyrmshot.Engine.Navigation;

/// <summary>
/// Walkable ground of a level, baked once into square cells over the terrain's height field
/// (x, z plane; y = ground height). Creatures plan their routes over it with <see cref="FindPath"/>
/// and <see cref="NavAgentMotor"/> walks them along.
/// </summary>
/// <remarks>
/// Cell (x, z) covers [Min.X + x·CellSize, Min.X + (x+1)·CellSize) × [Min.Y + z·CellSize, Min.Y + (z+1)·CellSize).
/// Queries ignore the y of the points they are given. Path search reuses buffers kept in the grid, so
/// one grid is used from one thread (the game loop).
/// </remarks>
public sealed partial class NavGrid
{
    private readonly Func<float, float, float> _height;
    private readonly Vector2 _min;
    private readonly bool[] _walkable;
    // Connected region of each walkable cell (-1 when blocked): two cells share a label exactly when a
    // walk between them exists, so hopeless searches end before they start.
    private readonly int[] _region;
    // The walkable flags packed 64 to a word, row by row and column by column, for fast straight scans.
    private readonly ulong[] _rowBits, _columnBits;
    private readonly int _rowWords, _columnWords;

    private NavGrid(Func<float, float, float> height, Vector2 min, int width, int depth, float cellSize)
    {
        _height = height;
        _min = min;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        _walkable = new bool[width * depth];
        _region = new int[width * depth];
        _rowWords = (width + 63) >> 6;
        _columnWords = (depth + 63) >> 6;
        _rowBits = new ulong[depth * _rowWords];
        _columnBits = new ulong[width * _columnWords];
    }

    /// <summary>Cells along x.</summary>
    public int Width { get; }
    /// <summary>Cells along z.</summary>
    public int Depth { get; }
    /// <summary>Side of one square cell in world units.</summary>
    public float CellSize { get; }
    /// <summary>The (x, z) corner where cell (0, 0) starts.</summary>
    public Vector2 Min => _min;

    /// <summary>How far (in cells, measured from the point asked about) <see cref="NearestWalkable"/> and
    /// the end-point snapping of <see cref="FindPath"/> look for walkable ground before giving up.</summary>
    public int SnapSearchCells { get; set; } = 32;

    /// <summary>
    /// Bakes the walkable cells of the rectangle [min.X, max.X] × [min.Y, max.Y] (world x, z).
    /// A cell is walkable when its ground is no steeper than <paramref name="maxSlopeDegrees"/>,
    /// its centre lies above <paramref name="waterLevel"/>, and no obstacle grown by
    /// <paramref name="agentRadius"/> reaches into it.
    /// </summary>
    public static NavGrid Bake(Func<float, float, float> height, Vector2 min, Vector2 max, float cellSize,
        float maxSlopeDegrees, IEnumerable<NavObstacle> obstacles, float agentRadius,
        float waterLevel = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(height);
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be a positive number.");
        if (!(max.X > min.X) || !(max.Y > min.Y))
            throw new ArgumentException("The baked area must have max above min on both axes.", nameof(max));
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
            throw new ArgumentException("The baked area must be finite.", nameof(max));
        if (agentRadius < 0f || float.IsNaN(agentRadius))
            throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "Agent radius cannot be negative.");

        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize - 1e-4f));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize - 1e-4f));
        var grid = new NavGrid(height, min, width, depth, cellSize);
        grid.BakeGround(maxSlopeDegrees, waterLevel);
        if (obstacles != null)
            foreach (var o in obstacles)
                grid.CarveObstacle(o, agentRadius);
        grid.LabelRegions();
        grid.PackBits();
        return grid;
    }

    /// <summary>Ground height under (x, z), straight from the terrain.</summary>
    public float HeightAt(float x, float z) => _height(x, z);

    /// <summary>True when the cell under p (x, z) is inside the grid and walkable.</summary>
    public bool IsWalkable(Vector3 p) => TryCell(p.X, p.Z, out int cx, out int cz) && _walkable[cz * Width + cx];

    /// <summary>True when cell (x, z) is inside the grid and walkable.</summary>
    public bool IsCellWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && _walkable[z * Width + x];

    /// <summary>Centre of cell (x, z) at ground height.</summary>
    public Vector3 CellCenter(int x, int z)
    {
        float wx = _min.X + (x + 0.5f) * CellSize, wz = _min.Y + (z + 0.5f) * CellSize;
        return new Vector3(wx, _height(wx, wz), wz);
    }

    /// <summary>
    /// p itself when it stands on walkable ground; otherwise the centre (at ground height) of the
    /// closest walkable cell no further than <see cref="SnapSearchCells"/> cells away; p unchanged when there is none.
    /// </summary>
    public Vector3 NearestWalkable(Vector3 p) => TryNearestWalkable(p, out var q) ? q : p;

    /// <summary>As <see cref="NearestWalkable"/>, telling whether walkable ground was found.</summary>
    public bool TryNearestWalkable(Vector3 p, out Vector3 result)
    {
        if (IsWalkable(p)) { result = p; return true; }
        if (TryNearestCell(p.X, p.Z, -1, out int cell))
        {
            result = CellCenter(cell % Width, cell / Width);
            return true;
        }
        result = p;
        return false;
    }

    /// <summary>
    /// True when the straight segment a→b (x, z) stays on walkable cells the whole way. Where it passes
    /// exactly through a cell corner, both cells beside the corner must be walkable.
    /// </summary>
    public bool LineWalkable(Vector3 a, Vector3 b) => LineWalkable(a.X, a.Z, b.X, b.Z);

    // ---- baking ----

    private void BakeGround(float maxSlopeDegrees, float waterLevel)
    {
        int w = Width, d = Depth;
        float cs = CellSize;
        // Steepest rise allowed per unit of ground distance. Anything at 90° or more means "any slope".
        float maxGrade = maxSlopeDegrees >= 90f ? float.PositiveInfinity
            : MathF.Tan(MathF.Max(0f, maxSlopeDegrees) * (MathF.PI / 180f)) * (1f + 1e-5f) + 1e-6f;
        float halfDiagonal = cs * MathF.Sqrt(0.5f);

        // Heights at the cell corners, shared by neighbouring cells.
        var corners = new float[(w + 1) * (d + 1)];
        for (int z = 0; z <= d; z++)
            for (int x = 0; x <= w; x++)
                corners[z * (w + 1) + x] = _height(_min.X + x * cs, _min.Y + z * cs);

        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                float h00 = corners[z * (w + 1) + x], h10 = corners[z * (w + 1) + x + 1];
                float h01 = corners[(z + 1) * (w + 1) + x], h11 = corners[(z + 1) * (w + 1) + x + 1];
                float hc = _height(_min.X + (x + 0.5f) * cs, _min.Y + (z + 0.5f) * cs);

                // Tilt of the plane through the corners, and the centre against each corner, so a sharp
                // ridge or pit inside one cell still counts as steep.
                float gx = (h10 - h00 + h11 - h01) / (2f * cs);
                float gz = (h01 - h00 + h11 - h10) / (2f * cs);
                float grade = MathF.Sqrt(gx * gx + gz * gz);
                float centre = MathF.Max(MathF.Max(MathF.Abs(hc - h00), MathF.Abs(hc - h10)),
                                         MathF.Max(MathF.Abs(hc - h01), MathF.Abs(hc - h11))) / halfDiagonal;
                grade = MathF.Max(grade, centre);

                // Written so that NaN heights come out unwalkable.
                _walkable[z * w + x] = grade <= maxGrade && hc > waterLevel;
            }
        }
    }

    private void CarveObstacle(in NavObstacle o, float agentRadius)
    {
        float reach = MathF.Max(0f, o.Radius) + agentRadius;
        Vector2 ax = o.AxisX, az = o.AxisZ;
        float hx = MathF.Abs(o.HalfExtents.X), hz = MathF.Abs(o.HalfExtents.Z);
        var c = new Vector2(o.Center.X, o.Center.Z);
        if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(hx) || !float.IsFinite(hz) || !float.IsFinite(reach))
            return;

        Span<Vector2> box = stackalloc Vector2[4];
        box[0] = c - ax * hx - az * hz;
        box[1] = c + ax * hx - az * hz;
        box[2] = c + ax * hx + az * hz;
        box[3] = c - ax * hx + az * hz;

        float loX = MathF.Min(MathF.Min(box[0].X, box[1].X), MathF.Min(box[2].X, box[3].X)) - reach;
        float hiX = MathF.Max(MathF.Max(box[0].X, box[1].X), MathF.Max(box[2].X, box[3].X)) + reach;
        float loZ = MathF.Min(MathF.Min(box[0].Y, box[1].Y), MathF.Min(box[2].Y, box[3].Y)) - reach;
        float hiZ = MathF.Max(MathF.Max(box[0].Y, box[1].Y), MathF.Max(box[2].Y, box[3].Y)) + reach;

        int x0 = Math.Max(0, (int)MathF.Floor((loX - _min.X) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((hiX - _min.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((loZ - _min.Y) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((hiZ - _min.Y) / CellSize));

        Span<Vector2> cell = stackalloc Vector2[4];
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float cx0 = _min.X + x * CellSize, cz0 = _min.Y + z * CellSize;
                cell[0] = new Vector2(cx0, cz0);
                cell[1] = new Vector2(cx0 + CellSize, cz0);
                cell[2] = new Vector2(cx0 + CellSize, cz0 + CellSize);
                cell[3] = new Vector2(cx0, cz0 + CellSize);
                // A cell is lost as soon as any part of it comes within reach of the box: the walker
                // may stand anywhere inside a walkable cell.
                if (Gap(box, ax, az, cell) < reach)
                    _walkable[z * Width + x] = false;
            }
        }
    }

    /// <summary>Ground distance between the box and the cell square; -1 when their insides overlap.</summary>
    private static float Gap(ReadOnlySpan<Vector2> box, Vector2 ax, Vector2 az, ReadOnlySpan<Vector2> cell)
    {
        if (Overlaps(box, cell, Vector2.UnitX) && Overlaps(box, cell, Vector2.UnitY)
            && Overlaps(box, cell, ax) && Overlaps(box, cell, az))
            return -1f;

        float best = float.PositiveInfinity;
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                best = MathF.Min(best, PointSegmentDistance(box[i], cell[j], cell[(j + 1) & 3]));
                best = MathF.Min(best, PointSegmentDistance(cell[i], box[j], box[(j + 1) & 3]));
            }
        }
        return best;
    }

    private static bool Overlaps(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, Vector2 axis)
    {
        float aMin = float.PositiveInfinity, aMax = float.NegativeInfinity;
        float bMin = float.PositiveInfinity, bMax = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            float pa = Vector2.Dot(a[i], axis), pb = Vector2.Dot(b[i], axis);
            aMin = MathF.Min(aMin, pa); aMax = MathF.Max(aMax, pa);
            bMin = MathF.Min(bMin, pb); bMax = MathF.Max(bMax, pb);
        }
        // Touching edges do not count as overlapping insides.
        return MathF.Min(aMax, bMax) - MathF.Max(aMin, bMin) > 1e-5f;
    }

    private static float PointSegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private void LabelRegions()
    {
        Array.Fill(_region, -1);
        var queue = new int[_walkable.Length];
        int label = 0;
        for (int start = 0; start < _walkable.Length; start++)
        {
            if (!_walkable[start] || _region[start] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = start;
            _region[start] = label;
            while (head < tail)
            {
                int n = queue[head++];
                int x = n % Width, z = n / Width;
                // Diagonal steps need both side cells walkable, so side-by-side steps reach the same cells.
                if (x > 0) Visit(n - 1);
                if (x < Width - 1) Visit(n + 1);
                if (z > 0) Visit(n - Width);
                if (z < Depth - 1) Visit(n + Width);
            }
            label++;

            void Visit(int m)
            {
                if (_walkable[m] && _region[m] < 0)
                {
                    _region[m] = label;
                    queue[tail++] = m;
                }
            }
        }
    }

    private void PackBits()
    {
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
                if (_walkable[z * Width + x])
                {
                    _rowBits[z * _rowWords + (x >> 6)] |= 1UL << (x & 63);
                    _columnBits[x * _columnWords + (z >> 6)] |= 1UL << (z & 63);
                }
    }

    // ---- cell lookups ----

    private bool TryCell(float x, float z, out int cx, out int cz)
    {
        float gx = (x - _min.X) / CellSize, gz = (z - _min.Y) / CellSize;
        // The comparisons also turn NaN away.
        if (!(gx >= 0f && gx < Width && gz >= 0f && gz < Depth)) { cx = cz = -1; return false; }
        cx = Math.Min((int)gx, Width - 1);
        cz = Math.Min((int)gz, Depth - 1);
        return true;
    }

    /// <summary>
    /// Closest walkable cell centre to (x, z), no further from it than <see cref="SnapSearchCells"/>
    /// cells; only cells of <paramref name="region"/> count unless it is -1.
    /// </summary>
    private bool TryNearestCell(float x, float z, int region, out int found)
    {
        found = -1;
        if (!float.IsFinite(x) || !float.IsFinite(z)) return false;
        float reach = Math.Max(0, SnapSearchCells) * CellSize;
        float reach2 = reach * reach;
        float maxX = _min.X + Width * CellSize, maxZ = _min.Y + Depth * CellSize;
        float qx = Math.Clamp(x, _min.X, maxX), qz = Math.Clamp(z, _min.Y, maxZ);
        // Every cell of the grid is at least this far (squared) from a point outside it.
        float outside2 = (x - qx) * (x - qx) + (z - qz) * (z - qz);
        if (outside2 > reach2) return false;
        int bx = Math.Clamp((int)MathF.Floor((qx - _min.X) / CellSize), 0, Width - 1);
        int bz = Math.Clamp((int)MathF.Floor((qz - _min.Y) / CellSize), 0, Depth - 1);

        float best2 = reach2 * (1f + 1e-6f);
        int rings = Math.Max(0, SnapSearchCells) + 1;
        for (int r = 0; r <= rings; r++)
        {
            // Any cell of ring r lies at least r - 1/2 cells from the point (plus the way in from outside).
            float inner = MathF.Max(0f, (r - 0.5f) * CellSize);
            if (outside2 + inner * inner > best2) break;
            int zLo = Math.Max(0, bz - r), zHi = Math.Min(Depth - 1, bz + r);
            for (int cz = zLo; cz <= zHi; cz++)
            {
                bool edgeRow = cz == bz - r || cz == bz + r;
                int step = edgeRow ? 1 : Math.Max(1, 2 * r);
                for (int cx = bx - r; cx <= bx + r; cx += step)
                {
                    if ((uint)cx >= (uint)Width) continue;
                    int n = cz * Width + cx;
                    if (!_walkable[n] || (region >= 0 && _region[n] != region)) continue;
                    float dx = _min.X + (cx + 0.5f) * CellSize - x, dz = _min.Y + (cz + 0.5f) * CellSize - z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 < best2) { best2 = d2; found = n; }
                }
            }
            if (bx - r <= 0 && bx + r >= Width - 1 && bz - r <= 0 && bz + r >= Depth - 1) break; // whole grid seen
        }
        return found >= 0;
    }

    // ---- straight lines ----

    private bool LineWalkable(float ax, float az, float bx, float bz)
    {
        float cs = CellSize;
        float gx0 = (ax - _min.X) / cs, gz0 = (az - _min.Y) / cs;
        float gx1 = (bx - _min.X) / cs, gz1 = (bz - _min.Y) / cs;
        if (!(gx0 >= 0f && gx0 < Width && gz0 >= 0f && gz0 < Depth && gx1 >= 0f && gx1 < Width && gz1 >= 0f && gz1 < Depth))
            return false;

        int cx = Math.Min((int)gx0, Width - 1), cz = Math.Min((int)gz0, Depth - 1);
        int ex = Math.Min((int)gx1, Width - 1), ez = Math.Min((int)gz1, Depth - 1);
        if (!_walkable[cz * Width + cx] || !_walkable[ez * Width + ex]) return false;

        float dx = gx1 - gx0, dz = gz1 - gz0;
        int sx = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        // Fraction of the segment at which the next x (z) cell border is crossed, and per cell.
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (cx + 1 - gx0) / dx : sx < 0 ? (gx0 - cx) / -dx : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (cz + 1 - gz0) / dz : sz < 0 ? (gz0 - cz) / -dz : float.PositiveInfinity;

        int budget = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && budget-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) <= 1e-6f)
            {
                // Through a corner: both cells beside it must be open, as for a diagonal step.
                if (!IsCellWalkable(cx + sx, cz) || !IsCellWalkable(cx, cz + sz)) return false;
                cx += sx; cz += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { cx += sx; tMaxX += tDeltaX; }
            else { cz += sz; tMaxZ += tDeltaZ; }
            if (!IsCellWalkable(cx, cz)) return false;
        }
        return true;
    }
}
