/*
 * Decides what a map holds before any mesh exists, as a chain that starts in Build. The terrain
 * generator gives the height map and the stand's height, then Scatter fills Scenery and Obstacles
 * from the look's rules. BakeCover turns the trees in Scenery into the coarse Cover grid, and
 * FindSpawnPoints tests sight lines against the solid pieces in it. Both read what Scatter wrote,
 * so it must run first. The mesh builder then reads the finished plan, for example CoverAt for
 * ground colour and Obstacles for colliders.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Navigation;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>One piece of scenery on the ground.</summary>
/// <param name="Variant">which of the look's tints a tree takes (<see cref="MapPlan.Tint"/>), which shape a rock has far off</param>
sealed record Placement(ScatterKind Kind, Vector3 Position, float Scale, float Yaw, int Seed, int Lod, Color Tint, int Variant);

/// <summary>Something a bullet or a walker cannot pass: a trunk, a boulder, a mound.</summary>
public readonly record struct MapObstacle(string Name, Vector3 Position, float Radius, float Height);

/// <summary>
/// Everything decided about a look before any mesh is made: the ground, where each tree and rock stands,
/// where the game can be spawned. A pure function of the look; built once and shared.
/// </summary>
sealed class MapPlan
{
    public const int CoverCells = 128;
    const float CoverCell = TerrainShaper.MapSize / CoverCells;
    /// <summary>Scenery this close to the stand is drawn in full detail; beyond <see cref="MidDistance"/> at the lowest.</summary>
    public const float NearDistance = 260f, MidDistance = 520f;
    /// <summary>Trees, boulders and mounds further than this from the stand are drawn as pictures on cards (unless a
    /// camera comes close to them, or looks at them through a scope).</summary>
    public const float ImpostorDistance = 200f;
    /// <summary>Bushes further than this from the stand are one lump (a few pixels of leaves there).</summary>
    public const float BushDetailReach = 110f;
    /// <summary>Obstacles this close to the stand get colliders (bullets and walkers never go further).</summary>
    public const float ColliderReach = 440f;

    /// <summary>
    /// Build stores the definition after snapping its Stand to the ground grid, so distances and
    /// angles here are measured from the snapped point.
    /// </summary>
    public required LookDefinition Def;
    public required TerrainShaper.Ground Ground;
    public required Heightmap Map;
    public float StandHeight;
    public Vector3 Stand => new(Def.Stand.X, StandHeight, Def.Stand.Y);
    public readonly List<Placement> Scenery = new();
    public readonly List<MapObstacle> Obstacles = new();
    public readonly List<Vector3> SpawnPoints = new();
    /// <summary>
    /// Stored row by row, z * CoverCells + x, each value 0 to 1. It stays all zero, meaning open
    /// ground, until BakeCover has run.
    /// </summary>
    public readonly float[] Cover = new float[CoverCells * CoverCells];

    public bool HasWater => Def.Water != WaterKind.None;
    /// <summary>
    /// Minus infinity on a dry map, so any finite ground height compares as above the water.
    /// </summary>
    public float WaterLevel => HasWater ? Def.WaterLevel : float.NegativeInfinity;

    public static MapPlan Build(LookDefinition d)
    {
        // the stand sits on a sample of the ground grid, so its level top is exact
        float cell = TerrainShaper.MapSize / (TerrainShaper.Resolution - 1);
        // Must come before the ground is made, since both the shaper and the generator read the
        // definition. With 256 cells over 1024 m a cell is 4 m, so a stand at x = 10.3 gives
        // 2.575, rounds to 3 and lands on 12.
        d.Stand = new Vector2(MathF.Round(d.Stand.X / cell) * cell, MathF.Round(d.Stand.Y / cell) * cell);
        var ground = new TerrainShaper.Ground(d);
        var map = TerrainShaper.Generate(d, ground, out float standHeight);
        var plan = new MapPlan { Def = d, Ground = ground, Map = map, StandHeight = standHeight };
        plan.Scatter();
        plan.BakeCover();
        plan.FindSpawnPoints();
        return plan;
    }

    /// <summary>How much tree cover darkens the ground at (x, z): 0 open … 1 under the woods.</summary>
    public float CoverAt(float x, float z)
    {
        // Cover values belong to cell middles, hence the half cell taken off. With 8 m cells, a
        // point 12 m in from the edge gives 12 / 8 - 0.5 = 1, exactly the middle of cell 1, and
        // takes no share of its neighbours.
        float gx = (x - Map.Origin.X) / CoverCell - 0.5f, gz = (z - Map.Origin.Y) / CoverCell - 0.5f;
        int ix = (int)MathF.Floor(gx), iz = (int)MathF.Floor(gz);
        float fx = gx - ix, fz = gz - iz;
        // Clamping repeats the border cells outward, so points in the outer half cell or beyond
        // the map still read a valid value.
        float C(int i, int j) => Cover[Math.Clamp(j, 0, CoverCells - 1) * CoverCells + Math.Clamp(i, 0, CoverCells - 1)];
        float a = C(ix, iz) + (C(ix + 1, iz) - C(ix, iz)) * fx;
        float b = C(ix, iz + 1) + (C(ix + 1, iz + 1) - C(ix, iz + 1)) * fx;
        return a + (b - a) * fz;
    }

    public float StandDistance(float x, float z) => Vector2.Distance(new Vector2(x, z), Def.Stand);

    /// <summary>Angle in degrees between the stand's facing and the direction to (x, z).</summary>
    public float AngleFromFacing(float x, float z)
    {
        // The arguments are x then z, so yaw 0 looks along +Z and grows towards +X. StandYaw has
        // to follow the same convention.
        float yaw = MathF.Atan2(x - Def.Stand.X, z - Def.Stand.Y) * 180f / MathF.PI;
        return MathF.Abs(Mathx.DeltaAngle(Def.StandYaw, yaw));
    }

    static bool IsTree(ScatterKind k) => k is ScatterKind.Conifer or ScatterKind.Broadleaf or ScatterKind.Acacia or ScatterKind.Snag or ScatterKind.Palm;
    /// <summary>
    /// Solid kinds claim room in Scatter and hide or crowd spawn points. A kind added here also
    /// needs a branch in Scatter's obstacle chain, or it gets no collider.
    /// </summary>
    static bool IsSolid(ScatterKind k) => IsTree(k) || k is ScatterKind.Boulder or ScatterKind.TermiteMound or ScatterKind.Outcrop;

    void Scatter()
    {
        var d = Def;
        // Shared by all rules, so a solid piece of an earlier rule keeps its room against later
        // ones, and the order of the rules matters.
        var occupied = new HashSet<(int, int)>();
        const float OccCell = 3.5f;
        (int, int) Cell(float x, float z) => ((int)MathF.Floor(x / OccCell), (int)MathF.Floor(z / OccCell));

        for (int ri = 0; ri < d.Scatter.Count; ri++)
        {
            var rule = d.Scatter[ri];
            // The stream is keyed by the rule's position in the list, so moving a rule changes
            // what it scatters.
            var rnd = WorldRandom.For(d.Seed, "scatter" + ri);
            var patch = new Noise2(d.Seed * 101 + ri * 7 + (int)rule.Kind);
            // One candidate falls in each square of this side, so Density counts candidates per
            // 10,000 square metres: 100 gives squares of 10 m. The tests below only thin that
            // number out.
            float spacing = MathF.Sqrt(10000f / rule.Density);
            bool solid = IsSolid(rule.Kind), tree = IsTree(rule.Kind);
            for (float gz = -TerrainShaper.HalfSize; gz < TerrainShaper.HalfSize; gz += spacing)
                for (float gx = -TerrainShaper.HalfSize; gx < TerrainShaper.HalfSize; gx += spacing)
                {
                    // every cell draws the same numbers whether it is used or not, so one rule never shifts another
                    float x = gx + rnd.Value() * spacing, z = gz + rnd.Value() * spacing;
                    float keep = rnd.Value(), scaleT = rnd.Value(), yaw = rnd.Value() * MathF.Tau;
                    // The mask keeps the seed non-negative, so the remainder taken from it for the
                    // variant is a valid index.
                    int seed = (int)(rnd.Next() & 0x7FFFFFFF);
                    float tintPick = rnd.Value();
                    // Keeps a 4 m margin, and also drops points that the random offset pushed past
                    // the edge from the last row or column.
                    if (x < -TerrainShaper.HalfSize + 4 || z < -TerrainShaper.HalfSize + 4 || x > TerrainShaper.HalfSize - 4 || z > TerrainShaper.HalfSize - 4) continue;

                    if (rule.PatchScale > 0)
                    {
                        float n = patch.Fbm(x / rule.PatchScale, z / rule.PatchScale, 3);
                        // Patches get soft borders because the chance to stay climbs with the
                        // noise. For a threshold of 0.5 it is nil at 0.46 and full from 0.64.
                        if (keep > Smooth.Step(rule.PatchThreshold - 0.04f, rule.PatchThreshold + 0.14f, n)) continue;
                    }
                    float standDist = StandDistance(x, z);
                    if (standDist < rule.StandClearance || standDist > rule.MaxStandDistance) continue;
                    // keep the first stretch in front of the stand open for the shooter
                    if (tree && standDist < 95f && AngleFromFacing(x, z) < 38f) continue;
                    if (tree && InClearing(x, z)) continue;

                    float h = Map.HeightAt(x, z);
                    if (HasWater && h < d.WaterLevel + rule.MinAboveWater) continue;
                    // NearWater is a height above the surface, not a distance from the shore. On a
                    // dry map such a rule places nothing.
                    if (rule.NearWater > 0 && (!HasWater || h > d.WaterLevel + rule.NearWater)) continue;
                    if (h < rule.MinHeight || h > rule.MaxHeight) continue;
                    float slope = Map.SlopeDegreesAt(x, z);
                    if (slope > rule.MaxSlope || slope < rule.MinSlope) continue;
                    // A snow line of float.MaxValue stands for no snow. Otherwise trees stop 4 m
                    // below it.
                    if (d.SnowLine < float.MaxValue && tree && h > d.SnowLine - 4f) continue;

                    if (solid)
                    {
                        var c = Cell(x, z);
                        if (occupied.Contains(c)) continue;
                        // Room is claimed only after every other test has passed, so rejected
                        // candidates block nobody. Marking the neighbours too keeps solids more
                        // than one cell apart: one at x = 3.4 takes cells -1 to 1, so in the same
                        // row the next can stand from x = 7.
                        for (int a = -1; a <= 1; a++) for (int b = -1; b <= 1; b++) occupied.Add((c.Item1 + a, c.Item2 + b));
                    }

                    float scale = Smooth.Lerp(rule.ScaleMin, rule.ScaleMax, scaleT);
                    // Trees shrink towards the snow line. With the line at 80 m, a tree at 40 m
                    // keeps its scale and one at 60 m, halfway up the ramp, gets 0.85 of it.
                    if (tree && d.SnowLine < float.MaxValue) scale *= Smooth.Lerp(1f, 0.7f, Smooth.Step(d.SnowLine * 0.5f, d.SnowLine, h));
                    int lod = standDist < NearDistance ? 0 : standDist < MidDistance ? 1 : 2;
                    // Raises only bushes from 110 m up to 260 m, which would otherwise have level
                    // 0.
                    if (rule.Kind == ScatterKind.Bush && standDist >= BushDetailReach) lod = Math.Max(lod, 1);
                    int tint = tintPick < 0.4f ? 0 : tintPick < 0.8f ? 1 : 2;
                    var pos = new Vector3(x, h, z);
                    Scenery.Add(new Placement(rule.Kind, pos, scale, yaw, seed, lod, Tint(d, tint), tree ? tint : seed % ImpostorAtlas.Variants));

                    if (standDist < ColliderReach)
                    {
                        // The name is more than a label: BuildObstacles gives "Tree" a trunk
                        // collider and any other name a rock collider.
                        if (tree) Obstacles.Add(new MapObstacle("Tree", pos, SceneryShapes.TrunkRadius(rule.Kind, scale) + 0.1f, SceneryShapes.TreeHeight(rule.Kind, scale)));
                        else if (rule.Kind == ScatterKind.Boulder) Obstacles.Add(new MapObstacle("Rock", pos, RockSize(rule.Kind, scale) * 1.05f, RockSize(rule.Kind, scale) * 1.2f));
                        else if (rule.Kind == ScatterKind.TermiteMound) Obstacles.Add(new MapObstacle("Rock", pos, 1.25f * scale, 2.6f * scale));
                        else if (rule.Kind == ScatterKind.Outcrop) Obstacles.Add(new MapObstacle("Rock", pos, RockSize(rule.Kind, scale), RockSize(rule.Kind, scale) * 1.1f));
                    }
                }
        }
    }

    /// <summary>The three tints of the look's trees and bushes.</summary>
    public static Color Tint(LookDefinition d, int variant) => variant switch { 0 => d.Colors.Foliage, 1 => d.Colors.FoliageDark, _ => d.Colors.GrassDry };

    /// <summary>
    /// Radius in metres, used for obstacles, sight lines and spawn clearance alike. A boulder of
    /// scale 1 is 2.2 m, which Scatter turns into an obstacle of radius 2.31 and height 2.64.
    /// </summary>
    public static float RockSize(ScatterKind kind, float scale) => kind switch { ScatterKind.Boulder => 2.2f * scale, ScatterKind.Outcrop => 5f * scale, _ => 0.55f * scale };

    bool InClearing(float x, float z)
    {
        foreach (var (c, r) in Def.Clearings)
            if (Vector2.DistanceSquared(c, new Vector2(x, z)) < r * r) return true;
        return false;
    }

    void BakeCover()
    {
        // The sums need their own array, because the smoothing below reads neighbours that would
        // already be averaged if it worked in place.
        var raw = new float[Cover.Length];
        foreach (var p in Scenery)
        {
            if (!IsTree(p.Kind)) continue;
            float crown = SceneryShapes.CrownRadius(p.Kind, p.Scale) * 1.4f;
            int x0 = (int)((p.Position.X - crown - Map.Origin.X) / CoverCell), x1 = (int)((p.Position.X + crown - Map.Origin.X) / CoverCell);
            int z0 = (int)((p.Position.Z - crown - Map.Origin.Y) / CoverCell), z1 = (int)((p.Position.Z + crown - Map.Origin.Y) / CoverCell);
            // Clips the crown's square to the grid, so trees near the border do not index outside
            // it.
            for (int iz = Math.Max(0, z0); iz <= Math.Min(CoverCells - 1, z1); iz++)
                for (int ix = Math.Max(0, x0); ix <= Math.Min(CoverCells - 1, x1); ix++)
                    raw[iz * CoverCells + ix] += 0.45f;
        }
        for (int iz = 0; iz < CoverCells; iz++)
            for (int ix = 0; ix < CoverCells; ix++)
            {
                float s = 0; int n = 0;
                for (int a = -1; a <= 1; a++)
                    for (int b = -1; b <= 1; b++)
                    {
                        int x = ix + a, z = iz + b;
                        if (x < 0 || z < 0 || x >= CoverCells || z >= CoverCells) continue;
                        s += raw[z * CoverCells + x]; n++;
                    }
                // Dividing by the cells really found keeps borders as dark as the interior; a
                // corner averages 4 cells, not 9. A lone tree touching one inner cell gives 0.45 /
                // 9 = 0.05 there, while dense woods are capped at 1.
                Cover[iz * CoverCells + ix] = MathF.Min(1f, s / n);
            }
    }

    /// <summary>Walkable, dry, open spots in sight of the stand, 40 to 300 m off, spread out.</summary>
    void FindSpawnPoints()
    {
        var d = Def;
        var rnd = WorldRandom.For(d.Seed, "spawn");
        var eye = Stand + new Vector3(0, 1.7f, 0);
        // Holds rocks and mounds as well as trees, which is why the tests below ask for the kind
        // again.
        var trees = Scenery.Where(p => IsSolid(p.Kind)).ToList();
        var grid = new Dictionary<(int, int), List<Placement>>();
        foreach (var t in trees)
        {
            var k = ((int)MathF.Floor(t.Position.X / 16f), (int)MathF.Floor(t.Position.Z / 16f));
            if (!grid.TryGetValue(k, out var l)) grid[k] = l = new List<Placement>();
            l.Add(t);
        }

        bool Blocked(Vector3 target)
        {
            if (!Map.LineClear(eye, target, 0.3f)) return true;
            // crowns and trunks along the line (looked up cell by cell along it)
            var a = new Vector2(eye.X, eye.Z); var b = new Vector2(target.X, target.Z);
            float len = Vector2.Distance(a, b);
            var seen = new HashSet<(int, int)>();
            // Steps of half a bucket, each looking at the 3 by 3 buckets around, find everything
            // centred within 16 m of a sample. Candidates are at least 40 m off, so the length is
            // never zero in the divisions.
            for (float s = 0; s <= len; s += 8f)
            {
                var p = Vector2.Lerp(a, b, s / len);
                for (int i = -1; i <= 1; i++)
                    for (int j = -1; j <= 1; j++)
                    {
                        var k = ((int)MathF.Floor(p.X / 16f) + i, (int)MathF.Floor(p.Y / 16f) + j);
                        if (!seen.Add(k) || !grid.TryGetValue(k, out var list)) continue;
                        foreach (var t in list)
                        {
                            var q = new Vector2(t.Position.X, t.Position.Z);
                            var ab = b - a;
                            float u = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
                            float dist = Vector2.Distance(q, a + ab * u);
                            float lineY = Smooth.Lerp(eye.Y, target.Y, u);
                            bool solidTree = IsTree(t.Kind);
                            float r = solidTree ? SceneryShapes.CrownRadius(t.Kind, t.Scale) * 0.8f : RockSize(t.Kind, t.Scale);
                            float top = t.Position.Y + (solidTree ? SceneryShapes.TreeHeight(t.Kind, t.Scale) : RockSize(t.Kind, t.Scale) * 1.3f);
                            // Judged at the line's nearest point to the piece. A line from height
                            // 10 to 2 is at 6 halfway, so a top at 9 hides the target and one at 4
                            // does not. The last 0.5 % is ignored, so things beside or behind the
                            // target do not count.
                            if (dist < r && lineY < top && u < 0.995f) return true;
                        }
                    }
            }
            return false;
        }

        bool NearSolid(Vector3 p, float clearance)
        {
            var k0 = ((int)MathF.Floor(p.X / 16f), (int)MathF.Floor(p.Z / 16f));
            for (int i = -1; i <= 1; i++)
                for (int j = -1; j <= 1; j++)
                    if (grid.TryGetValue((k0.Item1 + i, k0.Item2 + j), out var list))
                        foreach (var t in list)
                        {
                            // Trees count by trunk, not crown, so a spot under branches is
                            // allowed.
                            float r = IsTree(t.Kind) ? SceneryShapes.TrunkRadius(t.Kind, t.Scale) : RockSize(t.Kind, t.Scale);
                            if (Vector2.Distance(new Vector2(t.Position.X, t.Position.Z), new Vector2(p.X, p.Z)) < r + clearance) return true;
                        }
            return false;
        }

        var candidates = new List<(Vector3 P, float Score)>();
        for (float gz = -TerrainShaper.HalfSize + 20; gz < TerrainShaper.HalfSize - 20; gz += 10f)
            for (float gx = -TerrainShaper.HalfSize + 20; gx < TerrainShaper.HalfSize - 20; gx += 10f)
            {
                float x = gx + rnd.Range(0f, 10f), z = gz + rnd.Range(0f, 10f);
                // Drawn before any test, so a rejected spot does not shift the numbers of the
                // next.
                float pref = rnd.Value();
                float dist = StandDistance(x, z);
                if (dist < 40f || dist > 300f || AngleFromFacing(x, z) > 110f) continue;
                float h = Map.HeightAt(x, z);
                if (HasWater && h < d.WaterLevel + 0.8f) continue;
                if (Map.SlopeDegreesAt(x, z) > 24f) continue;
                var p = new Vector3(x, h, z);
                if (NearSolid(p, 3f)) continue;
                // in the middle of the view and in glades are the nicest places to be seen
                float score = pref + (InClearing(x, z) ? 0.6f : 0f) + (AngleFromFacing(x, z) < 50f ? 0.4f : 0f);
                candidates.Add((p, score));
            }
        // Best first, since the loop below takes spots greedily. A glade near the middle of the
        // view gains 1.0, so even with a draw of 0.1 it beats a plain spot with 0.9.
        candidates.Sort((a, b) => b.Score.CompareTo(a.Score));
        // The first pass wants a view free of ground, crowns and rocks. Only if it finds fewer
        // than 16 does the second add spots that the ground alone leaves visible, keeping those
        // already chosen. The list may still end up short or empty.
        foreach (var strict in new[] { true, false })
        {
            foreach (var (p, _) in candidates)
            {
                if (SpawnPoints.Count >= 32) break;
                if (SpawnPoints.Any(q => Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(p.X, p.Z)) < 24f)) continue;
                var target = p + new Vector3(0, 1f, 0);
                if (strict ? Blocked(target) : !Map.LineClear(eye, target, 0.3f)) continue;
                SpawnPoints.Add(p);
            }
            if (SpawnPoints.Count >= 16) break;
        }
        // Leaves the points ordered by distance, nearest to the stand first, instead of by score.
        SpawnPoints.Sort((a, b) => StandDistance(a.X, a.Z).CompareTo(StandDistance(b.X, b.Z)));
    }

    /// <summary>
    /// Obstacle positions lie on the ground, so the centre is lifted by half the height, and that
    /// half is passed as the extent: a 2.64 m rock is centred 1.32 m up.
    /// </summary>
    public IReadOnlyList<NavObstacle> NavObstacles() =>
        Obstacles.Select(o => NavObstacle.Circle(o.Position + new Vector3(0, o.Height * 0.5f, 0), o.Radius, o.Height * 0.5f)).ToList();
}
