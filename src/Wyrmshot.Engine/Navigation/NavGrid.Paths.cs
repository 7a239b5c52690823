using System.Numerics;

namespace Wyrmshot.Engine.Navigation;

public sealed partial class NavGrid
{
    private const float Diagonal = 1.41421356f;

    // Search state, kept between searches. A cell's g and parent are valid only while its stamp equals
    // the current search number, so nothing is cleared between searches.
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _search;
    private OpenEntry[] _open = new OpenEntry[256];
    private int _openCount;
    private readonly List<int> _cells = new(256);
    private readonly List<Vector2> _raw = new(256);

    private struct OpenEntry
    {
        public float F;
        public float G;
        public int Cell;
    }

    /// <summary>
    /// Plans a walk from <paramref name="start"/> to <paramref name="goal"/> and writes its corner points
    /// (at ground height) into <paramref name="result"/>: a shortest walk over the 8 neighbours of each
    /// cell (no diagonal squeezes past a blocked cell), found by A* that scans open runs instead of
    /// queueing every cell, then pulled straight wherever a straight line stays on walkable ground. The first point is the start, moved to the nearest walkable cell when it stands
    /// off the walkable ground; the last is the goal, likewise moved to the nearest cell that can be
    /// reached from the start. Returns false, with <paramref name="result"/> empty, when there is no walk.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();

        if (!ResolveEnd(start, -1, out Vector2 s, out int sCell)) return false;
        int region = _region[sCell];
        if (TryCell(goal.X, goal.Z, out int gx, out int gz) && _walkable[gz * Width + gx] && _region[gz * Width + gx] != region)
            return false; // walkable, but walled off from the start
        if (!ResolveEnd(goal, region, out Vector2 g, out int gCell)) return false;

        _cells.Clear();
        if (sCell == gCell)
        {
            _cells.Add(sCell);
            _cells.Add(gCell);
        }
        else if (!Search(sCell, gCell))
        {
            return false; // cannot happen for cells of one region, kept as a guard
        }

        Straighten(s, g, result);
        return true;
    }

    /// <summary>The point itself on walkable ground, else the closest walkable cell centre (of the region, unless -1).</summary>
    private bool ResolveEnd(Vector3 p, int region, out Vector2 point, out int cell)
    {
        if (TryCell(p.X, p.Z, out int cx, out int cz))
        {
            cell = cz * Width + cx;
            if (_walkable[cell] && (region < 0 || _region[cell] == region))
            {
                point = new Vector2(p.X, p.Z);
                return true;
            }
        }
        if (TryNearestCell(p.X, p.Z, region, out cell))
        {
            point = new Vector2(_min.X + (cell % Width + 0.5f) * CellSize, _min.Y + (cell / Width + 0.5f) * CellSize);
            return true;
        }
        point = default;
        return false;
    }

    /// <summary>
    /// A* from cell to cell, expanding only the cells where the best walk may turn (jump points):
    /// straight and diagonal runs over open ground are scanned instead of queued. On success
    /// <see cref="_cells"/> holds the turning cells from start to goal, each run between two of them
    /// straight or diagonal.
    /// </summary>
    private bool Search(int start, int goal)
    {
        int n = Width * Depth;
        if (_g.Length != n)
        {
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _search = 0;
        }
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        _searchId = _search;
        _goal = goal;
        _goalX = goal % Width;
        _goalZ = goal / Width;

        _openCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _searchId;
        Push(start, Heuristic(start % Width, start / Width), 0f);

        while (_openCount > 0)
        {
            OpenEntry top = Pop();
            int cell = top.Cell;
            if (_closed[cell] == _searchId) continue; // an older, longer entry of a cell already settled
            _closed[cell] = _searchId;
            if (cell == goal)
            {
                for (int c = goal; c >= 0; c = _parent[c]) _cells.Add(c);
                _cells.Reverse();
                return true;
            }

            int x = cell % Width, z = cell / Width;
            float g = top.G;
            int parent = _parent[cell];
            if (parent < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dz != 0) JumpFrom(cell, x, z, dx, dz, g);
                continue;
            }

            // Only the directions a best walk arriving from the parent can go on in.
            int px = parent % Width, pz = parent / Width;
            int mx = Math.Sign(x - px), mz = Math.Sign(z - pz);
            if (mx != 0 && mz != 0)
            {
                bool alongZ = IsCellWalkable(x, z + mz), alongX = IsCellWalkable(x + mx, z);
                if (alongZ) JumpFrom(cell, x, z, 0, mz, g);
                if (alongX) JumpFrom(cell, x, z, mx, 0, g);
                if (alongZ && alongX) JumpFrom(cell, x, z, mx, mz, g);
            }
            else if (mx != 0)
            {
                bool ahead = IsCellWalkable(x + mx, z), up = IsCellWalkable(x, z + 1), down = IsCellWalkable(x, z - 1);
                if (ahead)
                {
                    JumpFrom(cell, x, z, mx, 0, g);
                    if (up) JumpFrom(cell, x, z, mx, 1, g);
                    if (down) JumpFrom(cell, x, z, mx, -1, g);
                }
                if (up) JumpFrom(cell, x, z, 0, 1, g);
                if (down) JumpFrom(cell, x, z, 0, -1, g);
            }
            else
            {
                bool ahead = IsCellWalkable(x, z + mz), right = IsCellWalkable(x + 1, z), left = IsCellWalkable(x - 1, z);
                if (ahead)
                {
                    JumpFrom(cell, x, z, 0, mz, g);
                    if (right) JumpFrom(cell, x, z, 1, mz, g);
                    if (left) JumpFrom(cell, x, z, -1, mz, g);
                }
                if (right) JumpFrom(cell, x, z, 1, 0, g);
                if (left) JumpFrom(cell, x, z, -1, 0, g);
            }
        }
        return false;
    }

    private int _searchId, _goal, _goalX, _goalZ;

    /// <summary>Scans from cell (x, z) in direction (dx, dz) and queues the jump point it meets, if any.</summary>
    private void JumpFrom(int from, int x, int z, int dx, int dz, float g)
    {
        bool diagonal = dx != 0 && dz != 0;
        if (diagonal && !(IsCellWalkable(x + dx, z) && IsCellWalkable(x, z + dz))) return; // no squeezing past a corner
        int to = Jump(x + dx, z + dz, dx, dz);
        if (to < 0 || _closed[to] == _searchId) return; // the heuristic is consistent: a settled cell has its best cost
        int tx = to % Width, tz = to / Width;
        int steps = Math.Max(Math.Abs(tx - x), Math.Abs(tz - z));
        float cost = g + steps * CellSize * (diagonal ? Diagonal : 1f);
        if (_seen[to] == _searchId && cost >= _g[to]) return;
        _seen[to] = _searchId;
        _g[to] = cost;
        _parent[to] = from;
        Push(to, cost + Heuristic(tx, tz), cost);
    }

    /// <summary>
    /// Walks from (x, z) on in direction (dx, dz) until a cell where a best walk might turn: the goal,
    /// a cell beside which a blocked cell opens a new way, or (going diagonally) a cell from which a
    /// straight scan finds one. -1 when the way is blocked first.
    /// </summary>
    private int Jump(int x, int z, int dx, int dz)
    {
        if (dz == 0) return ScanRow(x, z, dx);
        if (dx == 0) return ScanColumn(x, z, dz);
        while (true)
        {
            if (!IsCellWalkable(x, z)) return -1;
            int cell = z * Width + x;
            if (cell == _goal) return cell;
            if (ScanRow(x + dx, z, dx) >= 0 || ScanColumn(x, z + dz, dz) >= 0) return cell;
            if (!IsCellWalkable(x + dx, z) || !IsCellWalkable(x, z + dz)) return -1;
            x += dx;
            z += dz;
        }
    }

    private int ScanRow(int x, int z, int dir)
    {
        int at = ScanLine(_rowBits, _rowWords, z, Depth, x, dir, z == _goalZ ? _goalX : -1);
        return at < 0 ? -1 : z * Width + at;
    }

    private int ScanColumn(int x, int z, int dir)
    {
        int at = ScanLine(_columnBits, _columnWords, x, Width, z, dir, x == _goalX ? _goalZ : -1);
        return at < 0 ? -1 : at * Width + x;
    }

    /// <summary>
    /// Straight scan along one row (or column) of the packed walkable bits, 64 cells at a time, from
    /// <paramref name="start"/> in direction <paramref name="dir"/>: the first cell that is the goal or
    /// has a side cell open where the side cell behind it is blocked; -1 when a blocked cell (or the
    /// grid's edge) comes first.
    /// </summary>
    private static int ScanLine(ulong[] bits, int words, int line, int lines, int start, int dir, int goal)
    {
        if (start < 0 || start >= words * 64) return -1;
        int self = line * words;
        int low = line > 0 ? self - words : -1;
        int high = line < lines - 1 ? self + words : -1;
        int w = start >> 6;
        if (dir > 0)
        {
            ulong mask = ~0UL << (start & 63);
            for (; w < words; w++, mask = ~0UL)
            {
                ulong open = bits[self + w];
                ulong stop = ~open;
                if (low >= 0) stop |= OpensForward(bits, low, w);
                if (high >= 0) stop |= OpensForward(bits, high, w);
                if (goal >= 0 && goal >> 6 == w) stop |= 1UL << (goal & 63);
                stop &= mask;
                if (stop != 0)
                {
                    int t = BitOperations.TrailingZeroCount(stop);
                    return ((open >> t) & 1) != 0 ? (w << 6) + t : -1;
                }
            }
        }
        else
        {
            ulong mask = ~0UL >> (63 - (start & 63));
            for (; w >= 0; w--, mask = ~0UL)
            {
                ulong open = bits[self + w];
                ulong stop = ~open;
                if (low >= 0) stop |= OpensBackward(bits, low, w, words);
                if (high >= 0) stop |= OpensBackward(bits, high, w, words);
                if (goal >= 0 && goal >> 6 == w) stop |= 1UL << (goal & 63);
                stop &= mask;
                if (stop != 0)
                {
                    int t = 63 - BitOperations.LeadingZeroCount(stop);
                    return ((open >> t) & 1) != 0 ? (w << 6) + t : -1;
                }
            }
        }
        return -1;
    }

    /// <summary>Side cells that are open while the side cell one step back (lower index) is blocked.</summary>
    private static ulong OpensForward(ulong[] bits, int line, int w)
    {
        ulong side = bits[line + w];
        ulong behind = (side << 1) | (w > 0 ? bits[line + w - 1] >> 63 : 0UL);
        return side & ~behind;
    }

    /// <summary>Side cells that are open while the side cell one step back (higher index) is blocked.</summary>
    private static ulong OpensBackward(ulong[] bits, int line, int w, int words)
    {
        ulong side = bits[line + w];
        ulong behind = (side >> 1) | (w + 1 < words ? bits[line + w + 1] << 63 : 0UL);
        return side & ~behind;
    }

    /// <summary>Octile distance: the exact cost on open ground with straight and diagonal steps.</summary>
    private float Heuristic(int x, int z)
    {
        int dx = Math.Abs(x - _goalX), dz = Math.Abs(z - _goalZ);
        return dx > dz ? CellSize * (dx + (Diagonal - 1f) * dz) : CellSize * (dz + (Diagonal - 1f) * dx);
    }

    // Binary min-heap on F; among equal F the entry further along (larger G) comes first, which on open
    // ground runs straight at the goal instead of widening over many equally good cells.
    private static bool Before(in OpenEntry a, in OpenEntry b) => a.F < b.F || (a.F == b.F && a.G > b.G);

    private void Push(int cell, float f, float g)
    {
        if (_openCount == _open.Length) Array.Resize(ref _open, _open.Length * 2);
        var e = new OpenEntry { F = f, G = g, Cell = cell };
        int i = _openCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (!Before(e, _open[up])) break;
            _open[i] = _open[up];
            i = up;
        }
        _open[i] = e;
    }

    private OpenEntry Pop()
    {
        OpenEntry top = _open[0];
        OpenEntry last = _open[--_openCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _openCount) break;
            if (child + 1 < _openCount && Before(_open[child + 1], _open[child])) child++;
            if (!Before(_open[child], last)) break;
            _open[i] = _open[child];
            i = child;
        }
        if (_openCount > 0) _open[i] = last;
        return top;
    }

    /// <summary>
    /// Pulls the walk tight. The raw walk runs start → start cell centre → turning cells → goal cell
    /// centre → goal, each leg inside one cell or along a straight or diagonal run of open cells. From
    /// each kept corner the walk jumps to the furthest raw point in straight walkable sight, or to the
    /// furthest cell in sight along the leg that goes out of sight; then any corner whose neighbours
    /// see each other is dropped.
    /// </summary>
    private void Straighten(Vector2 s, Vector2 g, List<Vector3> result)
    {
        _raw.Clear();
        _raw.Add(s);
        for (int i = 0; i < _cells.Count; i++)
        {
            int c = _cells[i];
            _raw.Add(new Vector2(_min.X + (c % Width + 0.5f) * CellSize, _min.Y + (c / Width + 0.5f) * CellSize));
        }
        _raw.Add(g);
        int n = _raw.Count;

        result.Add(Ground(s));
        Vector2 anchor = s;
        int leg = 0; // the anchor lies on the leg from _raw[leg] to _raw[leg + 1], so it sees _raw[leg + 1]
        while (true)
        {
            int j = leg + 1;
            while (j + 1 < n && LineWalkable(anchor.X, anchor.Y, _raw[j + 1].X, _raw[j + 1].Y)) j++;
            if (j == n - 1)
            {
                result.Add(Ground(_raw[n - 1]));
                break;
            }

            // _raw[j] is in sight, _raw[j + 1] is not: go as far along that leg as can be seen.
            Vector2 a = _raw[j], b = _raw[j + 1];
            int steps = Math.Max(1, (int)MathF.Round(MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)) / CellSize));
            int lo = 0, hi = steps;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                Vector2 m = Vector2.Lerp(a, b, mid / (float)steps);
                if (LineWalkable(anchor.X, anchor.Y, m.X, m.Y)) lo = mid;
                else hi = mid;
            }
            anchor = lo == 0 ? a : Vector2.Lerp(a, b, lo / (float)steps);
            result.Add(Ground(anchor));
            leg = j;
        }

        // Second pass over the few corners left.
        for (int i = 1; i < result.Count - 1;)
        {
            Vector3 p = result[i - 1], q = result[i + 1];
            if (LineWalkable(p.X, p.Z, q.X, q.Z)) result.RemoveAt(i);
            else i++;
        }
    }

    /// <summary>Ground length of the cell walk the last search found (before pulling it tight).</summary>
    internal float LastWalkLength
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _raw.Count - 2; i++) sum += Vector2.Distance(_raw[i], _raw[i + 1]);
            return sum;
        }
    }

    private Vector3 Ground(Vector2 p) => new(p.X, _height(p.X, p.Y), p.Y);
}
