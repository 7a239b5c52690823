/*
 * Checks NavGrid from baking to path search, on levels small enough to work out by hand. The
 * baking tests ask which cells slope, water and grown obstacles close; the snapping tests ask
 * where a point on closed ground is moved. The path tests then rely on both, walking along the
 * returned polyline in 5 cm steps to catch a leg that cuts a corner. The last test compares
 * FindPath with a separate Dijkstra search on random levels, so the two must keep the same rules
 * for moves and costs.
 */
using System.Numerics;
using Wyrmshot.Engine.Navigation;
using Xunit;
using static Wyrmshot.Tests.Navigation.NavFixtures;

namespace Wyrmshot.Tests.Navigation;

public class NavGridTests
{
    // ---- baking ----

    [Theory]
    [InlineData(0f, 30f, true)]
    [InlineData(25f, 30f, true)]
    [InlineData(30f, 30f, true)]   // exactly at the limit still walks
    [InlineData(32f, 30f, false)]
    [InlineData(60f, 45f, false)]
    [InlineData(80f, 90f, true)]   // a 90° limit lets anything through
    public void Ramp_is_walkable_up_to_the_slope_limit(float rampDegrees, float maxSlope, bool walkable)
    {
        // The tangent turns the angle into rise per unit of x: 30 degrees gives about 0.577. A
        // plane has one slope throughout, so the cells must all agree, those on the border
        // included.
        float grade = MathF.Tan(rampDegrees * MathF.PI / 180f);
        var grid = NavGrid.Bake((x, z) => x * grade, Vector2.Zero, new Vector2(10f, 10f), 0.5f, maxSlope, [], 0f);

        for (int z = 0; z < grid.Depth; z++)
            for (int x = 0; x < grid.Width; x++)
                Assert.Equal(walkable, grid.IsCellWalkable(x, z));
    }

    [Fact]
    public void Water_and_spikes_narrower_than_a_cell_are_not_walkable()
    {
        // Gentle rise out of a lake at height 0.5 (shore at x = 5), with a needle at (8.5, 8.5) that no
        // cell corner touches.
        float Height(float x, float z)
        {
            // The needle is a cone 3 high that reaches the ground 0.2 from its axis. The nearest
            // cell corners are about 0.71 away, so a bake that samples corners alone would miss
            // it.
            float d = MathF.Sqrt((x - 8.5f) * (x - 8.5f) + (z - 8.5f) * (z - 8.5f));
            return 0.1f * x + MathF.Max(0f, 3f - 15f * d);
        }
        var grid = NavGrid.Bake(Height, Vector2.Zero, new Vector2(10f, 10f), 1f, 30f, [], 0f, waterLevel: 0.5f);

        // The water line is where 0.1 * x = 0.5. Cell [4, 5) lies below it and cell [5, 6) above.
        // The points are given with y = 0 although the ground is higher, so the answer may depend
        // only on x and z.
        Assert.False(grid.IsWalkable(new Vector3(4.9f, 0f, 2f)));
        Assert.True(grid.IsWalkable(new Vector3(5.1f, 0f, 2f)));
        Assert.False(grid.IsWalkable(new Vector3(8.5f, 0f, 8.5f)));
        // The needle closes its own cell and not the neighbour.
        Assert.True(grid.IsWalkable(new Vector3(7.5f, 0f, 8.5f)));
    }

    /// <summary>
    /// Each row holds an obstacle, the walker radius, a point and whether that point is walkable.
    /// The whole cell round the point decides, not the point: (11.2, 11.2) is 1.70 from the trunk's
    /// axis, but its cell starts at (11, 11), only 1.41 away. That is inside 1 + 0.5 and outside 1
    /// + 0.2, which is why the same point is closed for one radius and open for the other.
    /// </summary>
    public static TheoryData<NavObstacle, float, Vector3, bool> ObstacleCases => new()
    {
        // 2 x 2 box at (10, 10); walkers of radius 0.5 keep 0.5 from it.
        { new NavObstacle(new Vector3(10f, 1f, 10f), Vector3.One, 0f), 0.5f, new Vector3(10.5f, 0f, 10.5f), false },
        { new NavObstacle(new Vector3(10f, 1f, 10f), Vector3.One, 0f), 0.5f, new Vector3(11.4f, 0f, 10f), false },
        { new NavObstacle(new Vector3(10f, 1f, 10f), Vector3.One, 0f), 0.5f, new Vector3(11.75f, 0f, 10f), true }, // cell starts exactly 0.5 away
        { new NavObstacle(new Vector3(10f, 1f, 10f), Vector3.One, 0f), 0f, new Vector3(11.25f, 0f, 10f), true },   // touching edges do not block
        // A plank 4 long and 0.5 thick: its yaw decides which diagonal it lies on.
        { new NavObstacle(new Vector3(10f, 1f, 10f), new Vector3(2f, 1f, 0.25f), 45f), 0.5f, new Vector3(11.06f, 0f, 8.94f), false },
        { new NavObstacle(new Vector3(10f, 1f, 10f), new Vector3(2f, 1f, 0.25f), 45f), 0.5f, new Vector3(11.06f, 0f, 11.06f), true },
        { new NavObstacle(new Vector3(10f, 1f, 10f), new Vector3(2f, 1f, 0.25f), -45f), 0.5f, new Vector3(11.06f, 0f, 11.06f), false },
        { new NavObstacle(new Vector3(10f, 1f, 10f), new Vector3(2f, 1f, 0.25f), 0f), 0.5f, new Vector3(11.06f, 0f, 8.94f), true },
        // A trunk of radius 1 is round: its diagonal reach is shorter than a 2 x 2 box's.
        { NavObstacle.Circle(new Vector3(10f, 0f, 10f), 1f), 0.5f, new Vector3(11.3f, 0f, 10f), false },
        { NavObstacle.Circle(new Vector3(10f, 0f, 10f), 1f), 0.5f, new Vector3(11.2f, 0f, 11.2f), false },
        { NavObstacle.Circle(new Vector3(10f, 0f, 10f), 1f), 0.2f, new Vector3(11.2f, 0f, 11.2f), true },
        { new NavObstacle(new Vector3(10f, 1f, 10f), Vector3.One, 0f), 0.2f, new Vector3(11.2f, 0f, 11.2f), false },
    };

    [Theory]
    [MemberData(nameof(ObstacleCases))]
    public void Obstacles_grown_by_the_walker_radius_block_the_cells_they_reach(NavObstacle o, float agentRadius, Vector3 p, bool walkable)
    {
        // Flat ground and a lenient slope limit leave the obstacle as the one thing that can close
        // a cell.
        var grid = NavGrid.Bake(Flat, Vector2.Zero, new Vector2(20f, 20f), 0.5f, 30f, [o], agentRadius);
        Assert.Equal(walkable, grid.IsWalkable(p));
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a plain
    /// "cellSize &lt;= 0" test would let it through. The last two rows give an area of no depth or
    /// width, or one whose maximum lies below its minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(-1f, 10f, 10f)]
    [InlineData(float.NaN, 10f, 10f)]
    [InlineData(1f, 0f, 10f)]
    [InlineData(1f, 10f, -5f)]
    public void Bake_rejects_bad_cells_and_empty_areas(float cellSize, float maxX, float maxZ)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() =>
            NavGrid.Bake(Flat, Vector2.Zero, new Vector2(maxX, maxZ), cellSize, 30f, [], 0f));
    }

    // ---- snapping ----

    [Fact]
    public void NearestWalkable_keeps_walkable_points_and_moves_others_to_the_closest_cell_centre()
    {
        var rock = new NavObstacle(new Vector3(20f, 1f, 20f), new Vector3(2f, 1f, 2f), 0f);
        var grid = Field(rock);

        // The height of 7 is far above the ground and must come back unchanged: a walkable point
        // is returned as it is, without being dropped to the ground.
        var open = new Vector3(5.3f, 7f, 6.1f);
        Assert.Equal(open, grid.NearestWalkable(open));

        // Rock plus walker radius blocks x in [17.5, 22.5); the closest free cell to (22, 20.1) is [22.5, 23).
        var q = grid.NearestWalkable(new Vector3(22f, 5f, 20.1f));
        // A moved point does take the ground height, so the 5 passed in becomes 0.
        Assert.Equal(new Vector3(22.75f, 0f, 20.25f), q);

        // Off the grid's west edge: the edge cell beside it.
        Assert.Equal(new Vector3(0.25f, 0f, 20.25f), grid.NearestWalkable(new Vector3(-3f, 0f, 20.1f)));

        // Nothing walkable within the search: the point comes back untouched.
        var boulder = NavGrid.Bake(Flat, Vector2.Zero, new Vector2(40f, 40f), 0.5f, 30f,
            [new NavObstacle(new Vector3(20f, 1f, 20f), new Vector3(15f, 1f, 15f), 0f)], 0.5f);
        // Eight cells of 0.5 search 4 units out, while the grown boulder reaches 15.5 from its
        // centre, so the search must come up empty.
        boulder.SnapSearchCells = 8;
        var deep = new Vector3(20f, 0f, 20f);
        // Only the Try form tells failure apart; NearestWalkable hands back the same point in both
        // cases, so its callers must check walkability themselves.
        Assert.False(boulder.TryNearestWalkable(deep, out _));
        Assert.Equal(deep, boulder.NearestWalkable(deep));
    }

    // ---- paths ----

    [Fact]
    public void Path_to_a_point_behind_a_wall_goes_round_it()
    {
        var grid = Field(Wall);
        var path = new List<Vector3>();
        var start = new Vector3(20f, 0f, 10f);
        var goal = new Vector3(20f, 0f, 30f);

        Assert.True(grid.FindPath(start, goal, path));
        Assert.Equal(start, path[0]);
        Assert.Equal(goal, path[^1]);
        // The corners alone could be fine while a leg between them clips the wall, so the legs are
        // sampled too.
        foreach (var p in Along(path))
        {
            Assert.True(DistanceToFootprint(p, Wall) >= 0.5f - 1e-3f, $"{p} comes too close to the wall");
            Assert.True(grid.IsWalkable(p));
        }
        // Round one end of the wall: two corners, and not much longer than the shortest way (~39).
        Assert.InRange(path.Count, 3, 5);
        // The tightest way turns at (3.5, 19) and (3.5, 21): 18.8 to the first corner, 2 past the
        // wall's end and 18.8 to the goal, about 39.6 in all.
        Assert.InRange(Length(path), 38f, 41f);
    }

    [Fact]
    public void Path_goes_round_a_steep_hill_and_follows_the_ground()
    {
        // Bump 8 high at (20, 20): steeper than 30° between about 0.7 and 6.4 from its top.
        static float Hill(float x, float z) =>
            8f * MathF.Exp(-((x - 20f) * (x - 20f) + (z - 20f) * (z - 20f)) / 18f);
        var grid = NavGrid.Bake(Hill, Vector2.Zero, new Vector2(40f, 40f), 0.5f, 30f, [], 0.5f);
        var path = new List<Vector3>();

        // Three units from the top the slope is 8 * 3 / 9 * e^-0.5, about 1.62 or 58 degrees, well
        // over the limit of 30.
        Assert.False(grid.IsWalkable(new Vector3(23f, 0f, 20f)));
        Assert.True(grid.FindPath(new Vector3(20f, 0f, 5f), new Vector3(20f, 0f, 35f), path));

        var top = new Vector2(20f, 20f);
        foreach (var p in Along(path))
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), top) > 6f, $"{p} climbs the hill");
        // Only the corners are held to the ground height, because a straight leg between two of
        // them may pass above or below curved ground.
        foreach (var c in path)
            Assert.Equal(Hill(c.X, c.Z), c.Y, 1e-4f);
        // Straight over the top would be 30. Keeping 6 units away takes two tangents of about 13.7
        // and an arc of about 4.9, so roughly 32.4.
        Assert.True(Length(path) > 32f);
    }

    /// <summary>
    /// The text is shown when a case fails. The far points differ from the snapping test, where a
    /// point 3 units off the edge is pulled in: at hundreds of units the search must refuse.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> WalledInCases => new()
    {
        { "goal walled in", new Vector3(5f, 0f, 5f), new Vector3(30f, 0f, 30f) },
        { "start walled in", new Vector3(30f, 0f, 30f), new Vector3(5f, 0f, 5f) },
        { "start far off the grid", new Vector3(-500f, 0f, 5f), new Vector3(5f, 0f, 5f) },
        { "goal far off the grid", new Vector3(5f, 0f, 5f), new Vector3(500f, 0f, 500f) },
    };

    [Theory]
    [MemberData(nameof(WalledInCases))]
    public void No_path_into_or_out_of_a_walled_pen(string why, Vector3 start, Vector3 goal)
    {
        // Square pen of side 8 round (30, 30), walls 1 thick.
        var grid = Field(
            new NavObstacle(new Vector3(30f, 1f, 26f), new Vector3(4.5f, 1f, 0.5f), 0f),
            new NavObstacle(new Vector3(30f, 1f, 34f), new Vector3(4.5f, 1f, 0.5f), 0f),
            new NavObstacle(new Vector3(26f, 1f, 30f), new Vector3(0.5f, 1f, 4.5f), 0f),
            new NavObstacle(new Vector3(34f, 1f, 30f), new Vector3(0.5f, 1f, 4.5f), 0f));
        // Starts with a leftover point, so the empty check below proves that a failed search
        // clears the list.
        var path = new List<Vector3> { Vector3.One };

        Assert.False(grid.FindPath(start, goal, path), why);
        Assert.Empty(path);
    }

    /// <summary>
    /// The row starting at (0.3, 0.3) is closer to the grid's edge than the walker radius of 0.5,
    /// yet is kept: the edge does not count as a wall.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 39f, 39f)]
    [InlineData(2f, 5f, 37f, 11f)]
    [InlineData(3f, 30f, 35f, 4.2f)]
    [InlineData(0.3f, 0.3f, 0.4f, 39.6f)]
    [InlineData(10.1f, 10.1f, 10.3f, 10.2f)] // both in one cell
    public void Open_ground_gives_a_straight_two_point_path(float sx, float sz, float gx, float gz)
    {
        static float Tilt(float x, float z) => 0.05f * x + 0.02f * z;
        var grid = NavGrid.Bake(Tilt, Vector2.Zero, new Vector2(40f, 40f), 0.5f, 30f, [], 0.5f);
        var path = new List<Vector3>();

        // The heights 9 and -9 are deliberately wrong; the path must replace them with the ground
        // height and leave x and z alone.
        Assert.True(grid.FindPath(new Vector3(sx, 9f, sz), new Vector3(gx, -9f, gz), path));
        Assert.Equal(2, path.Count);
        Assert.Equal(new Vector3(sx, Tilt(sx, sz), sz), path[0]);
        Assert.Equal(new Vector3(gx, Tilt(gx, gz), gz), path[1]);
    }

    [Fact]
    public void Ends_off_walkable_ground_are_moved_onto_reachable_ground()
    {
        var rock = new NavObstacle(new Vector3(30f, 1f, 30f), new Vector3(2f, 1f, 2f), 0f);
        var grid = Field(rock);
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(5f, 0f, 5f), rock.Center, path));
        Assert.True(grid.IsWalkable(path[^1]));
        // The grown rock ends 0.5 from its footprint and the next cell centre is 0.75 away. The
        // bound of 1.2 leaves some choice of cell but rejects a far one.
        Assert.InRange(DistanceToFootprint(path[^1], rock), 0.5f, 1.2f);

        // The same rule for the start, with the list reused to show that old points do not remain.
        Assert.True(grid.FindPath(rock.Center, new Vector3(5f, 0f, 5f), path));
        Assert.True(grid.IsWalkable(path[0]));
        Assert.InRange(DistanceToFootprint(path[0], rock), 0.5f, 1.2f);
    }

    [Fact]
    public void No_squeezing_between_two_diagonal_blocks()
    {
        // Unit cells; blocks fill cells (10, 10) and (11, 11) exactly, leaving (11, 10) and (10, 11) open
        // but meeting only at the corner (11, 11).
        var grid = NavGrid.Bake(Flat, Vector2.Zero, new Vector2(20f, 20f), 1f, 30f,
        [
            new NavObstacle(new Vector3(10.5f, 1f, 10.5f), new Vector3(0.5f, 1f, 0.5f), 0f),
            new NavObstacle(new Vector3(11.5f, 1f, 11.5f), new Vector3(0.5f, 1f, 0.5f), 0f),
        ], 0f);
        // A straight line from a to b passes exactly through the shared corner (11, 11), where the
        // gap has no width.
        var a = new Vector3(11.5f, 0f, 10.5f);
        var b = new Vector3(10.5f, 0f, 11.5f);
        Assert.True(grid.IsWalkable(a) && grid.IsWalkable(b));
        Assert.True(grid.IsCellWalkable(9, 10) && grid.IsCellWalkable(12, 11)); // touching blocks take no neighbours

        Assert.False(grid.LineWalkable(a, b));
        var path = new List<Vector3>();
        Assert.True(grid.FindPath(a, b, path));
        // Straight across would be about 1.41, while the tightest way round one block is about
        // 3.41, so 2.5 separates the two.
        Assert.True(Length(path) > 2.5f);
        foreach (var p in Along(path)) Assert.True(grid.IsWalkable(p));
    }

    [Fact]
    public void Random_levels_paths_exist_exactly_when_reachable_stay_walkable_and_are_shortest()
    {
        // The fixed seed gives the same levels on each run, so a failure can be repeated. Adding
        // or removing a draw shifts all the later ones.
        var rng = new Random(1234);
        for (int level = 0; level < 10; level++)
        {
            var rocks = new List<NavObstacle>();
            // From 20 rocks on the first level to 110 on the last, so that both open and cut-off
            // pairs can turn up.
            for (int i = 0; i < 20 + 10 * level; i++)
                rocks.Add(new NavObstacle(
                    new Vector3(rng.NextSingle() * 60f, 1f, rng.NextSingle() * 60f),
                    new Vector3(0.5f + rng.NextSingle() * 4f, 1f, 0.3f + rng.NextSingle() * 2f),
                    rng.NextSingle() * 360f));
            var grid = NavGrid.Bake(Flat, Vector2.Zero, new Vector2(60f, 60f), 1f, 30f, rocks, 0.4f);
            var path = new List<Vector3>();

            for (int q = 0; q < 40; q++)
            {
                // Both ends are centres of open cells, so no snapping happens and the two searches
                // start and end in the same places.
                var (sx, sz) = RandomOpenCell(grid, rng);
                var (gx, gz) = RandomOpenCell(grid, rng);
                float best = ShortestGridWalk(grid, sx, sz, gx, gz);
                bool found = grid.FindPath(grid.CellCenter(sx, sz), grid.CellCenter(gx, gz), path);

                // Fails both ways: on a path that should not exist and on a missed one.
                Assert.Equal(!float.IsPositiveInfinity(best), found);
                if (!found) continue;
                // The allowance grows with the length, since the two searches may add their float
                // steps in a different order: a walk of 50 may differ by about 0.1.
                Assert.Equal(best, grid.LastWalkLength, 2e-3f * (1f + best)); // the search's own walk is a shortest one
                // The grid's own line test and the sampled points below check each other.
                for (int i = 0; i + 1 < path.Count; i++) Assert.True(grid.LineWalkable(path[i], path[i + 1]));
                foreach (var p in Along(path)) Assert.True(grid.IsWalkable(p));
                // Pulling the walk straight can only shorten the best cell-by-cell walk.
                Assert.True(Length(path) <= best + 1e-3f, $"level {level}: path {Length(path)} longer than best walk {best}");
            }
        }
    }

    private static (int, int) RandomOpenCell(NavGrid grid, Random rng)
    {
        // Draws until it hits an open cell, so open cells are equally likely. The grid must have
        // at least one, or this never returns.
        while (true)
        {
            int x = rng.Next(grid.Width), z = rng.Next(grid.Depth);
            if (grid.IsCellWalkable(x, z)) return (x, z);
        }
    }

    /// <summary>Plain Dijkstra over the same moves the grid allows: 8 neighbours, diagonals only past two open sides.</summary>
    private static float ShortestGridWalk(NavGrid grid, int sx, int sz, int gx, int gz)
    {
        // Cells are numbered row by row as z * w + x, and the loop below turns a number back into
        // x and z the same way.
        int w = grid.Width;
        var dist = new float[w * grid.Depth];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[sz * w + sx] = 0f;
        queue.Enqueue(sz * w + sx, 0f);
        while (queue.TryDequeue(out int c, out float d))
        {
            // The queue cannot lower a cost in place, so an improved cell is queued again and its
            // older, dearer entry is dropped here.
            if (d > dist[c]) continue;
            int x = c % w, z = c / w;
            // Step costs are positive, so the first time the goal leaves the queue its distance is
            // final.
            if (x == gx && z == gz) return d;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    // Also the only bounds check: a neighbour at x = -1 must count as not
                    // walkable, or its number would land on the end of the row before.
                    if ((dx == 0 && dz == 0) || !grid.IsCellWalkable(x + dx, z + dz)) continue;
                    // A diagonal needs both side cells open. Loosening this would let the
                    // reference cut corners and report walks shorter than the grid permits.
                    if (dx != 0 && dz != 0 && (!grid.IsCellWalkable(x + dx, z) || !grid.IsCellWalkable(x, z + dz))) continue;
                    float nd = d + grid.CellSize * (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                    int n = (z + dz) * w + x + dx;
                    // Strictly less, so a route of equal length is not queued again.
                    if (nd < dist[n]) { dist[n] = nd; queue.Enqueue(n, nd); }
                }
        }
        return float.PositiveInfinity;
    }
}
