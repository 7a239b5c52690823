/*
 * Checks generated maps from the bare heightmap up to shots fired in a running scene. Tests that
 * read finished templates take them from one shared BuiltMaps, which xunit creates before the
 * first test of the class and disposes after the last. Tests that load scenes, step frames or turn
 * the camera start a host of their own through Host and dispose it themselves. The mesh checks
 * work on raw vertex and index arrays, so they depend on the winding, the order of the triangles
 * and positions given in map space.
 */
using System.Numerics;
using Wyrmshot.Assets.WorldGen;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Assets;

/// <summary>Builds every look's map once (a map takes a moment to make) for the tests that only read it.</summary>
public sealed class BuiltMaps : IDisposable
{
    /// <summary>
    /// Held so that the world owning the templates lives as long as the fixture; disposing it
    /// earlier would pull the maps from under the tests.
    /// </summary>
    readonly GameHost _host;
    /// <summary>
    /// Keyed by the bare look name, such as "valley", while the template library knows the same map
    /// as "map.valley".
    /// </summary>
    public Dictionary<string, GameObject> Roots { get; } = new();

    public BuiltMaps()
    {
        // The earlier Setup is copied into a local before the property is replaced. The new lambda
        // must call that copy: calling o.Setup from inside would call itself without end.
        _host = TestHost.ScenesWith(o => { var scenes = o.Setup; o.Setup = w => { scenes?.Invoke(w); WorldLibrary.Register(w); }; }, _ => { });
        World.SetCurrent(_host.World);
        // The null-forgiving mark checks nothing at run time, so a template that was not found
        // would be stored as null and show up only in the test that reads it.
        foreach (var look in WorldLibrary.LookNames)
            Roots[look] = _host.World.Scenes.Library.GetTemplate("map." + look, _host.World)!;
    }

    public void Dispose() => _host.Dispose();
}

/// <summary>The maps: a seeded ground with a level stand, each look's template within the draw budget, water, foliage, sky.</summary>
public sealed class WorldTests : IClassFixture<BuiltMaps>
{
    /// <summary>
    /// One instance serves the whole class, so a test that writes to a map must put the old value
    /// back before it ends, as the foliage test does.
    /// </summary>
    readonly BuiltMaps _maps;
    public WorldTests(BuiltMaps maps) => _maps = maps;

    public static TheoryData<string> Looks() => new(WorldLibrary.LookNames);
    public static TheoryData<string> WaterLooks() => new(WorldLibrary.LookNames.Where(l => WorldLibrary.Look(l).HasWater));

    /// <summary>
    /// Starts a host whose build lists the given scenes in order; that order gives the index
    /// LoadNow takes, so with "vista.valley", "vista.forest" the forest is 1. The caller owns the
    /// host and must dispose it.
    /// </summary>
    static GameHost Host(params string[] scenes)
    {
        TestHost.RegisterAssemblies();
        return new GameHost(new HostOptions
        {
            InMemoryPrefs = true, Mute = true,
            Build = new Build("maps", scenes),
            Setup = WorldLibrary.Register,
        }).Start();
    }

    // ------------------------------------------------------------------ heightmap

    [Fact]
    public void Heightmap_samples_bilinearly_and_clamps_outside_the_grid()
    {
        // Three samples over 20 m leave two gaps, so sample (1, 1) lies exactly at the world
        // origin and sample (2, 2) at (10, 10).
        var m = new Heightmap(3, 20f, new Vector2(-10, -10));   // samples 10 m apart
        // a saddle: corners differ, so bilinear and triangle interpolation disagree in the middle of a cell
        for (int z = 0; z < 3; z++) for (int x = 0; x < 3; x++) m[x, z] = x * 2f + z * 3f + (x == 1 && z == 1 ? 4f : 0f);

        Assert.Equal(m[1, 1], m.HeightAt(0f, 0f), 5);
        // The four corners are 0, 2, 3 and 9, so the bilinear middle is 14 / 4 = 3.5. Splitting
        // the cell into two triangles would give 4.5 or 2.5 there, depending on the diagonal.
        Assert.Equal((m[0, 0] + m[1, 0] + m[0, 1] + m[1, 1]) / 4f, m.HeightAt(-5f, -5f), 5);
        // 2.5 m into a 10 m cell is a quarter of the way, so the height is 0 + (2 - 0) * 0.25 =
        // 0.5. Lying on the grid's first row, the point takes nothing from the next one.
        Assert.Equal(m[0, 0] + (m[1, 0] - m[0, 0]) * 0.25f, m.HeightAt(-7.5f, -10f), 5);
        Assert.Equal(m[2, 2], m.HeightAt(400f, 400f), 5);      // beyond the far corner
        // Only x is clamped here: z = 10 is the last row itself, so the answer is that row's first
        // sample, 6, and not a corner picked for both axes.
        Assert.Equal(m[0, 2], m.HeightAt(-400f, 10f), 5);      // off the west edge
    }

    [Fact]
    public void Heightmap_normal_and_slope_follow_a_ramp()
    {
        // Five samples over 40 m are 10 m apart, so the height equals x everywhere on the map. The
        // unit normal of such a ramp is (-1, 1, 0) divided by the root of 2, leaning back against
        // the rise.
        var m = new Heightmap(5, 40f, Vector2.Zero);
        for (int z = 0; z < 5; z++) for (int x = 0; x < 5; x++) m[x, z] = x * 10f;  // rises 1 m per metre along +x

        var n = m.NormalAt(20f, 20f);
        Assert.Equal(-MathF.Sqrt(0.5f), n.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), n.Y, 4);
        Assert.Equal(0f, n.Z, 4);
        Assert.Equal(45f, m.SlopeDegreesAt(20f, 20f), 2);
        // The line starts 1 m above the ground (6 over 5) and ends 1 m below it (34 under 35), so
        // it goes under halfway, at x = 20. The second line stays at 40, at least 5 m above the
        // ramp between its ends.
        Assert.False(m.LineClear(new Vector3(5, 6, 20), new Vector3(35, 34, 20)));  // runs into the slope
        Assert.True(m.LineClear(new Vector3(5, 40, 20), new Vector3(35, 40, 20)));
    }

    [Fact]
    public void Same_look_gives_the_same_ground_and_scenery_every_time()
    {
        // Two separate builds are compared sample for sample with no tolerance, so anything in the
        // plan that depends on the clock, on an unseeded random source or on an unstable order
        // breaks this test.
        var a = MapPlan.Build(MapLooks.Get("valley"));
        var b = MapPlan.Build(MapLooks.Get("valley"));
        Assert.True(a.Map.Samples.SequenceEqual(b.Map.Samples));
        Assert.Equal(a.Scenery, b.Scenery);
        Assert.Equal(a.SpawnPoints, b.SpawnPoints);

        // another seed is another map
        var other = MapLooks.Get("valley");
        other.Seed++;
        Assert.False(MapPlan.Build(other).Map.Samples.SequenceEqual(a.Map.Samples));
    }

    /// <summary>
    /// Checks the flat top as a grid of points rather than its centre alone, then follows one
    /// straight line out from the stand in the direction it faces.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void Stand_is_level_dry_and_overlooks_the_hunting_ground(string look)
    {
        var info = WorldLibrary.Look(look);
        var s = info.Stand;
        Assert.Equal(s, WorldLibrary.PlayerStand(look));
        // every point of the stand's top, not just its middle, is at the stand's height
        float half = TerrainShaper.StandFlatHalfSize - 0.05f;
        for (float dx = -half; dx <= half; dx += half / 4)
            for (float dz = -half; dz <= half; dz += half / 4)
                Assert.Equal(s.Y, info.HeightAt(s.X + dx, s.Z + dz), 3);
        if (info.HasWater) Assert.True(s.Y > info.WaterLevel + 3f);

        // the ground 60 to 300 m out in front lies below the hunter's eye
        float yaw = info.StandYaw * MathF.PI / 180f;
        var fwd = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        for (float d = 60; d <= 300; d += 20)
        {
            var p = s + fwd * d;
            // Compares with the stand's own ground height, not with an eye 1.7 m above it, so the
            // rule is stricter than mere visibility. Only p.X and p.Z matter, since fwd has no
            // height.
            Assert.True(info.HeightAt(p.X, p.Z) < s.Y, $"{look}: ground {d} m ahead is above the stand");
        }
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Spawn_points_stand_on_open_walkable_ground_in_sight_of_the_stand(string look)
    {
        var info = WorldLibrary.Look(look);
        // The eye height must match the one the vista camera uses, or the sight lines tested here
        // would not be those of the view in the scene.
        var eye = info.Stand + new Vector3(0, 1.7f, 0);
        Assert.InRange(info.SpawnPoints.Count, 16, 32);
        foreach (var p in info.SpawnPoints)
        {
            Assert.Equal(info.HeightAt(p.X, p.Z), p.Y, 3);
            float dist = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(info.Stand.X, info.Stand.Z));
            Assert.InRange(dist, 40f, 300f);
            Assert.True(info.Heightmap.SlopeDegreesAt(p.X, p.Z) <= 24f, $"{look}: spawn point {p} is too steep");
            if (info.HasWater) Assert.True(p.Y > info.WaterLevel + 0.5f, $"{look}: spawn point {p} is under water");
            // The line ends 1 m above the spawn point rather than on the ground, so a low rise
            // that hides only the feet of something standing there does not rule the point out.
            Assert.True(info.Heightmap.LineClear(eye, p + new Vector3(0, 1f, 0), 0.2f), $"{look}: spawn point {p} is hidden by the ground");
            // Measured flat, from the obstacle's centre: a trunk of radius 0.5 m must stand at
            // least 1.5 m away, which leaves a metre of free ground around the point.
            Assert.DoesNotContain(info.Obstacles, o => Vector2.Distance(new Vector2(o.Position.X, o.Position.Z), new Vector2(p.X, p.Z)) < o.Radius + 1f);
        }
        // spread out, not heaped in one place
        for (int i = 0; i < info.SpawnPoints.Count; i++)
            for (int j = i + 1; j < info.SpawnPoints.Count; j++)
                Assert.True(Vector3.Distance(info.SpawnPoints[i], info.SpawnPoints[j]) > 20f);
    }

    [Fact]
    public void Unknown_look_is_refused_with_the_names_of_the_looks()
    {
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => WorldLibrary.Look("moon"));
        Assert.Contains("valley", e.Message);
        Assert.Contains("highland", e.Message);
    }

    // ------------------------------------------------------------------ templates

    [Theory]
    [MemberData(nameof(Looks))]
    public void Map_template_holds_ground_scenery_sky_and_sun_within_the_draw_budget(string look)
    {
        var root = _maps.Roots[look];
        var (calls, triangles) = WorldLibrary.Measure(root);
        Assert.True(calls <= 300, $"{look}: {calls} draw calls");
        Assert.True(triangles <= 400_000, $"{look}: {triangles} triangles");

        Assert.Equal(look, root.GetComponent<MapLook>()!.look);
        Assert.Equal(MapBuilder.Chunks * MapBuilder.Chunks, root.transform.Find("Terrain")!.childCount);
        Assert.NotNull(root.transform.Find("Sky/Horizon")!.GetComponent<MeshRenderer>());
        var sun = root.GetComponentInChildren<Light>(true)!;
        Assert.Equal(LightType.Directional, sun.type);
        // The preset's direction is normalized first because it need not have unit length. Two
        // unit vectors less than 0.001 apart differ by under about 0.06 degrees, so sky and light
        // agree on where the sun is.
        Assert.True(Vector3.Distance(Vector3.Normalize(WorldLibrary.RenderPreset(look).sunDirection), sun.transform.forward) < 1e-3f);

        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = r.mesh!;
            // At most 65535 vertices keeps every index within 16 bits. The checks after it require
            // one normal, colour and texture coordinate per vertex, and whole triangles that point
            // at existing vertices.
            Assert.True(m.vertices.Length < 65536, $"{r.gameObject.name}: {m.vertices.Length} vertices");
            Assert.Equal(m.vertices.Length, m.normals.Length);
            Assert.Equal(m.vertices.Length, m.colors.Length);
            Assert.Equal(m.vertices.Length, m.uv.Length);
            Assert.True(m.triangles.Length > 0 && m.triangles.Length % 3 == 0);
            Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertices.Length - 1));
            Assert.NotNull(r.material);
        }

        var obstacles = root.transform.Find("Obstacles")!;
        Assert.NotEmpty(obstacles.Children);
        Assert.All(obstacles.Children, t => { Assert.Contains(t.gameObject.name, new[] { "Tree", "Rock" }); Assert.Equal("Obstacle", t.gameObject.tag); });
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Far_scenery_is_cards_facing_the_stand_and_stays_whole_for_a_near_camera(string look)
    {
        var root = _maps.Roots[look];
        var stand = WorldLibrary.Look(look).Stand;
        var scenery = root.transform.Find("Scenery")!;
        var groups = scenery.GetComponentsInChildren<LodGroup>(true);
        Assert.NotEmpty(groups);
        // Taken from the first group as the reference: every other group must use this same
        // instance, and the last check uses it to show that no plain renderer under Scenery draws
        // cards.
        var cardMaterial = groups[0].levels[1].material;
        foreach (var g in groups)
        {
            Assert.Equal(2, g.levels.Length);
            var (models, cards) = (g.levels[0], g.levels[1]);
            Assert.True(models.mesh!.TriangleCount > cards.mesh!.TriangleCount, $"{g.gameObject.name}: the cards are no cheaper than the models");
            // The last level has no far limit, so a group does not vanish with distance; it only
            // changes from models to cards.
            Assert.True(float.IsPositiveInfinity(cards.maxDistance) && models.maxDistance > 0);
            Assert.Same(cardMaterial, cards.material);
            Assert.Equal(BlendMode.Cutout, cards.material!.blend);
            var v = cards.mesh.vertices;
            var t = cards.mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                var centre = (a + b + c) / 3f;
                // The height is set to zero, so the dot product below measures turn and tilt
                // together: a result above 0.95 keeps the card's normal within about 18 degrees of
                // the level direction to the stand.
                var toStand = Vector3.Normalize(new Vector3(stand.X - centre.X, 0, stand.Z - centre.Z));
                // the front (the engine's winding) faces the stand, and the card stands upright
                Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), toStand) > 0.95f, $"{g.gameObject.name}: a card turned away from the stand");
                Assert.True(Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(stand.X, stand.Z)) > MapPlan.ImpostorDistance - 30f, $"{g.gameObject.name}: a card near the stand");
            }
            Assert.All(cards.mesh.uv, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));
        }
        // the scenery near the stand is drawn whole
        Assert.All(scenery.GetComponentsInChildren<MeshRenderer>(true), r => Assert.NotSame(cardMaterial, r.material));
    }

    [Theory]
    [InlineData("valley")]
    [InlineData("savanna")]
    public void Each_card_picture_shows_its_model_on_a_clear_ground(string look)
    {
        var atlas = ImpostorAtlas.Paint(MapLooks.Get(look), 0.9f);
        var tex = atlas.Texture;
        // Four bytes per pixel, row by row, with alpha last: the alpha of pixel (x, y) is at (y *
        // width + x) * 4 + 3.
        var px = tex.PixelData;
        foreach (var kind in ImpostorAtlas.Kinds)
            for (int variant = 0; variant < ImpostorAtlas.Variants; variant++)
            {
                var pic = atlas.For(kind, variant);
                Assert.True(pic.Right > pic.Left && pic.Top > pic.Bottom);
                int x0 = (int)(pic.UvMin.X * tex.width), x1 = (int)(pic.UvMax.X * tex.width);
                // Texture coordinates grow upward while pixel rows grow downward, so the picture's
                // top edge gives the first row. In a texture 1024 high, a UvMin.Y of 0.25 puts the
                // end row y1 at 768, itself just outside the picture.
                int y0 = (int)((1 - pic.UvMax.Y) * tex.height), y1 = (int)((1 - pic.UvMin.Y) * tex.height);
                int covered = 0, area = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++) { area++; if (px[(y * tex.width + x) * 4 + 3] >= 128) covered++; }
                // the model fills a fair part of its frame (a snag is a thin pole), and it reaches the bottom edge (its foot)
                Assert.True(covered > area / 50, $"{kind} {variant}: {covered} of {area} pixels covered");
                bool foot = false;
                // Row y1 - 1 is the lowest row of the picture. If it were empty, the card would
                // show its model floating above the ground.
                for (int x = x0; x < x1 && !foot; x++) foot = px[((y1 - 1) * tex.width + x) * 4 + 3] >= 128;
                Assert.True(foot, $"{kind} {variant}: the picture does not reach its foot");
                // beside the picture the atlas is clear (no neighbour bleeds into a card)
                Assert.Equal(0, px[((y1 - 1) * tex.width + x0 - 2) * 4 + 3]);
                Assert.Equal(0, px[((y1 - 1) * tex.width + x1 + 1) * 4 + 3]);
            }
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Water_is_tagged_transparent_and_lies_at_the_water_level(string look)
    {
        var root = _maps.Roots[look];
        var info = WorldLibrary.Look(look);
        var tagged = root.GetComponentsInChildren<Transform>(true).Where(t => t.gameObject.tag == "Water").Select(t => t.gameObject).ToList();
        // A look without water must have no object with the tag at all, and the remaining checks
        // have nothing to work on.
        if (!info.HasWater) { Assert.Empty(tagged); return; }

        // one surface to draw, in blocks under it; the slabs that stop shots carry the tag too
        var water = Assert.Single(tagged, g => g.name == "Water");
        Assert.All(tagged, g => Assert.True(g == water || g.transform.parent == water.transform));
        // A slab must have a solid box: a trigger fails the check, and a tagged child without any
        // BoxCollider fails through the null reference.
        Assert.All(tagged.Where(g => g != water), g => Assert.False(g.GetComponent<BoxCollider>()!.isTrigger));
        var blocks = water.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(blocks);
        Assert.All(blocks, r => Assert.Equal(BlendMode.Transparent, r.material!.blend));
        // Joins the blocks into one mesh, shifting each block's indices by the vertices before it:
        // after blocks of 4 and 6 vertices, index 2 of the third becomes 12. Vertices are taken
        // without their transforms, so the blocks must already be in map space.
        var m = new Mesh("water")
        {
            vertices = blocks.SelectMany(r => r.mesh!.vertices).ToArray(),
            colors = blocks.SelectMany(r => r.mesh!.colors).ToArray(),
            triangles = blocks.SelectMany((r, k) => r.mesh!.triangles.Select(i => i + blocks.Take(k).Sum(o => o.mesh!.vertices.Length))).ToArray(),
        };
        Assert.All(m.vertices, v => Assert.Equal(info.WaterLevel, v.Y, 4));
        Assert.All(m.colors, c => Assert.InRange(c.a, 0.1f, 0.95f));
        // it covers the deep parts of the map: the lowest ground there is under it
        var low = Enumerable.Range(0, info.Heightmap.Resolution * info.Heightmap.Resolution)
            .Select(i => info.Heightmap.SamplePosition(i % info.Heightmap.Resolution, i / info.Heightmap.Resolution))
            .MinBy(p => info.HeightAt(p.X, p.Y));
        // The point is inside when it lies on the same side of all three edges. Both signs are
        // accepted, so winding does not matter, and zero counts, so a point exactly on a shared
        // edge is covered.
        bool Under(int t)
        {
            var (a, b, c) = (m.vertices[m.triangles[t]], m.vertices[m.triangles[t + 1]], m.vertices[m.triangles[t + 2]]);
            // Twice the signed area of p, q and the low point, seen in the ground plane. For p =
            // (0, 0), q = (10, 0) and a low point of (3, 4) it is 10 * 4 - 0 * 3 = 40.
            float Side(Vector3 p, Vector3 q) => (q.X - p.X) * (low.Y - p.Z) - (q.Z - p.Z) * (low.X - p.X);
            float s1 = Side(a, b), s2 = Side(b, c), s3 = Side(c, a);
            return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        }
        Assert.Contains(Enumerable.Range(0, m.triangles.Length / 3), t => Under(t * 3));

        // pieces of different sizes meet at shared corners: no corner lies inside another piece's side (a crack)
        var corners = m.vertices.Select(v => (MathF.Round(v.X, 2), MathF.Round(v.Z, 2))).ToHashSet();
        for (int t = 0; t < m.triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var (a, b) = (m.vertices[m.triangles[t + k]], m.vertices[m.triangles[t + (k + 1) % 3]]);
                // Only sides that run along X or Z are walked; slanting ones are passed over.
                if (a.X != b.X && a.Z != b.Z) continue;
                // the water's corners lie 8 m apart along the grid
                int steps = (int)MathF.Round(Vector3.Distance(a, b) / 8f);
                // Visits the grid points strictly between the ends. A 24 m side has 3 steps and is
                // tested at 8 and 16 m, while an 8 m side has 1 step and nothing between.
                for (int i = 1; i < steps; i++)
                {
                    var p = Vector3.Lerp(a, b, i / (float)steps);
                    Assert.False(corners.Contains((MathF.Round(p.X, 2), MathF.Round(p.Z, 2))), $"{look}: a corner at {p} inside the side {a} to {b}");
                }
            }
    }

    [Fact]
    public void Neighbouring_ground_chunks_at_any_two_levels_leave_no_slot_their_skirts_do_not_fill()
    {
        // each chunk is drawn at any of its levels; where two neighbours differ, their edge lines part, and the
        // skirt of the higher one must reach down to the lower one all along the edge
        var detail = _maps.Roots["highland"].transform.Find("Terrain")!.GetComponent<GroundDetail>()!;
        var map = WorldLibrary.Look("highland").Heightmap;
        float size = map.Size / MapBuilder.Chunks;
        const int L = MapBuilder.GroundLevels;
        // The levels lie in one flat array, chunk after chunk and row after row, with a chunk's
        // levels side by side. With 8 chunks a side and 3 levels, level 1 of chunk (2, 1) would be
        // at (1 * 8 + 2) * 3 + 1 = 31.
        Mesh Level(int x, int z, int level) => detail.levels[(z * MapBuilder.Chunks + x) * L + level];
        // Gathers how many points the edge has at each level. Ending with exactly L different
        // counts shows that the levels really differ in detail and that chunks agree on them;
        // otherwise the comparison of levels would prove little.
        var details = new HashSet<int>();
        for (int a = 0; a < MapBuilder.Chunks; a++)
            for (int b = 0; b + 1 < MapBuilder.Chunks; b++)
            {
                // The same number serves as an x for one pair and a z for the other, which relies
                // on the map's origin having equal X and Z. Here b counts across the shared edge
                // and a along it.
                float edge = map.Origin.X + (b + 1) * size;
                // east-west neighbours share a line of constant x, north-south ones a line of constant z
                foreach (var (one, two, alongX) in new[] { ((b, a), (b + 1, a), false), ((a, b), (a, b + 1), true) })
                    for (int la = 0; la < L; la++)
                        for (int lb = 0; lb < L; lb++)
                        {
                            var p = EdgeProfile(Level(one.Item1, one.Item2, la), edge, alongX);
                            var q = EdgeProfile(Level(two.Item1, two.Item2, lb), edge, alongX);
                            details.Add(p.Count);
                            // Tests the points of both profiles. Between two neighbouring points
                            // both edges are straight, so if the skirt closes the gap at each of
                            // them it closes it in between as well.
                            foreach (float t in p.Select(e => e.T).Concat(q.Select(e => e.T)))
                            {
                                var (topP, bottomP) = (At(p, t, e => e.Top), At(p, t, e => e.Bottom));
                                var (topQ, bottomQ) = (At(q, t, e => e.Top), At(q, t, e => e.Bottom));
                                // Whichever ground is higher here must have its skirt reach the
                                // lower one: with tops at 12 and 11.5, the first skirt's foot may
                                // be no higher than 11.5, give or take a millimetre.
                                Assert.True(topP > topQ ? bottomP <= topQ + 1e-3f : bottomQ <= topP + 1e-3f,
                                    $"chunks {one} at level {la} and {two} at level {lb} part at {t}: {topP} over {bottomP}, {topQ} over {bottomQ}");
                            }
                        }
            }
        Assert.Equal(L, details.Count);

        // the ground and the foot of its skirt on the edge line, by position along it
        static List<(float T, float Top, float Bottom)> EdgeProfile(Mesh m, float edge, bool alongX) =>
            m.vertices.Where(v => MathF.Abs((alongX ? v.Z : v.X) - edge) < 1e-3f).GroupBy(v => alongX ? v.X : v.Z)
                .Select(g => (g.Key, g.Max(v => v.Y), g.Min(v => v.Y))).OrderBy(p => p.Key).ToList();
        // Interpolates between the two points around t: heights of 10 at 0 and 14 at 8 give 11 at
        // t = 2. Grouping has made the positions distinct, so no segment has zero length. Beyond
        // both ends the nearest point answers.
        static float At(List<(float T, float Top, float Bottom)> profile, float t, Func<(float T, float Top, float Bottom), float> of)
        {
            for (int i = 0; i + 1 < profile.Count; i++)
                if (t >= profile[i].T - 1e-3f && t <= profile[i + 1].T + 1e-3f)
                    return of(profile[i]) + (of(profile[i + 1]) - of(profile[i])) * ((t - profile[i].T) / (profile[i + 1].T - profile[i].T));
            return of(profile.MinBy(p => MathF.Abs(p.T - t)));
        }
    }

    [Fact]
    public void Ground_is_drawn_finer_near_the_camera_and_where_it_strays_most_and_zooming_in_brings_detail_back()
    {
        using var host = Host("vista.valley");
        host.Step();
        var cam = Camera.main!;
        var detail = EngineObject.FindObjectOfType<GroundDetail>()!;
        const int L = MapBuilder.GroundLevels;
        var eye = cam.transform.position;
        // Clamping the eye into the chunk's box gives the nearest point of the box, so the
        // distance is 0 while the camera is inside it.
        float Distance(int c) => Vector3.Distance(eye, Vector3.Clamp(eye, detail.boundsMin[c], detail.boundsMax[c]));
        // Sets the field of view, runs one frame so that the ground can choose again, then works
        // out each chunk's level from the mesh it now shows. A mesh not among its chunk's own
        // levels makes IndexOf return -1, and the negative result fails the range check.
        int[] Levels(float fieldOfView)
        {
            cam.fieldOfView = fieldOfView;
            host.Step();
            var levels = Enumerable.Range(0, detail.chunks.Length)
                .Select(c => Array.IndexOf(detail.levels, detail.chunks[c].mesh, c * L, L) - c * L).ToArray();
            Assert.All(levels, l => Assert.InRange(l, 0, L - 1));
            // the chunk the camera stands over is drawn whole
            Assert.Equal(0, levels[Enumerable.Range(0, levels.Length).MinBy(Distance)]);
            float ppr = GroundDetail.PixelsPerRadian(fieldOfView, host.World.Screen.height);
            for (int c = 0; c < levels.Length; c++)
            {
                // each chunk at the coarsest level whose stray stays under the allowed pixels from here, unless it is
                // so far off that its distance asks for a coarser one (the reach doubling with each level)
                float Pixels(int l) => detail.errors[c * L + l] / MathF.Max(Distance(c), 0.01f) * ppr;
                // The stray in metres over the distance, times pixels per radian, is its size on
                // screen: 0.5 m at 100 m with 600 pixels per radian is 3 pixels. TakeWhile stops
                // at the first level that is too rough, and level 0 remains if none passes.
                int sharp = Enumerable.Range(1, L - 1).TakeWhile(l => Pixels(l) < detail.pixelError).LastOrDefault();
                // The reach is scaled against a 60 degree view 720 pixels high, so a narrower view
                // or a taller screen pushes the coarser levels further out.
                float reach = detail.fineReach * ppr / GroundDetail.PixelsPerRadian(60f, 720f);
                // With a reach of 100 m, level 1 is asked for from 100 m, level 2 from 200 m and
                // level 3 from 400 m. The coarser of this and the level above is the one expected.
                int far = Enumerable.Range(1, L - 1).LastOrDefault(l => Distance(c) >= reach * (1 << (l - 1)));
                Assert.True(levels[c] == Math.Max(sharp, far), $"chunk {c} {Distance(c)} m off at level {levels[c]}: its stray allows {sharp}, its distance {far}");
            }
            return levels;
        }
        var wide = Levels(60f);
        // At least one chunk must be coarse in the wide view, or the zoomed view could not come
        // out finer and the comparison below would have no room.
        Assert.Contains(wide, l => l > 0);
        // a scope's narrow view
        var zoomed = Levels(6f);
        Assert.True(zoomed.Sum() < wide.Sum(), $"zoomed in, the ground is no finer: {zoomed.Sum()} against {wide.Sum()}");
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Meshes_drawn_from_the_stand_show_every_triangle_an_eye_near_the_stand_sees(string look)
    {
        var root = _maps.Roots[look];
        var detail = root.transform.Find("Terrain")!.GetComponent<GroundDetail>()!;
        // A ground level on show is found both through its renderer and in the level list, so
        // Distinct removes the repeat. The first chunk's material stands for the whole ground.
        var drawn = root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.mesh != null).Select(r => (r.mesh!, r.material!))
            .Concat(detail.levels.Select(m => (m, detail.chunks[0].material!))).Distinct().ToList();
        // the triangles whose front an eye sees, in drawing order
        static List<(Vector3, Vector3, Vector3)> Facing(Mesh m, Vector3 eye)
        {
            var seen = new List<(Vector3, Vector3, Vector3)>();
            for (int i = 0; i < m.triangles.Length; i += 3)
            {
                var (a, b, c) = (m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 1]], m.vertices[m.triangles[i + 2]]);
                // Positive when the eye is on the front side of the triangle's plane. A triangle
                // seen exactly edge-on, or one without area, gives zero and is not counted as
                // seen.
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0) seen.Add((a, b, c));
            }
            return seen;
        }
        int lighter = 0, left = 0, all = 0;
        foreach (var (whole, material) in drawn)
        {
            all += whole.TriangleCount;
            // A mesh without a lighter version is drawn whole from the stand, so its full count
            // goes into what is left and the other checks are skipped.
            if (NearView.Of(whole) is not { } view) { left += whole.TriangleCount; continue; }
            // a mesh drawn from both sides shows the backs too
            Assert.False(material.doubleSided, $"{whole.Name} is drawn from both sides but has a lighter mesh for the stand");
            lighter++;
            left += view.Mesh.TriangleCount;
            Assert.True(view.Mesh.TriangleCount < whole.TriangleCount, $"{view.Mesh.Name} leaves nothing out");
            // eyes anywhere a camera draws the lighter mesh from: the stand's own, and out along the axes and diagonals
            var eyes = new List<Vector3> { view.Eye };
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    for (int z = -1; z <= 1; z++)
                        if (x != 0 || y != 0 || z != 0) eyes.Add(view.Eye + Vector3.Normalize(new Vector3(x, y, z)) * view.Reach * 0.999f);
            foreach (var eye in eyes)
                Assert.True(Facing(whole, eye).SequenceEqual(Facing(view.Mesh, eye)), $"{view.Mesh.Name} seen from {eye} differs from {whole.Name}");
        }
        // the stand looks out over the land: the backs of slopes, skirts, rocks and far mountains are a good share
        Assert.True(lighter > 0 && left < all * 0.95f, $"{look}: {lighter} meshes lighter from the stand, {left} of {all} triangles left");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false, true)]
    [InlineData(0f, -1.7f, 2f, false, true)]      // crouched, leaning
    [InlineData(0f, 0f, 3.95f, false, false)]     // just past the reach
    [InlineData(0f, 250f, 0f, false, false)]      // a camera over the map
    [InlineData(0f, 0f, 0f, true, false)]         // a picture kept for a minimap, even from the stand
    public void A_lighter_mesh_is_drawn_only_by_a_live_camera_near_its_eye(float x, float y, float z, bool keptPicture, bool lighter)
    {
        var eye = new Vector3(10f, 40f, -300f);
        var whole = new Mesh("whole");
        // The cases hold StandDrawReach between two distances: an eye 1.7 m down and 2 m ahead is
        // about 2.62 m away and still inside, while 3.95 m is outside.
        NearView.Set(whole, new Mesh("near"), eye, MapBuilder.StandDrawReach);
        Assert.Equal(lighter, NearView.Of(whole)!.DrawnFrom(eye + new Vector3(x, y, z), keptPicture));
        Assert.Null(NearView.Of(new Mesh("other")));
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Horizon_land_is_a_few_thousand_triangles_whole_from_the_rim_to_its_far_edge(string look)
    {
        var mesh = _maps.Roots[look].transform.Find("Sky/Horizon")!.GetComponent<MeshRenderer>()!.mesh!;
        Assert.InRange(mesh.triangles.Length / 3, 1000, MapBuilder.HorizonTriangles);
        // every side is shared by two triangles but along the map's rim and the far edge: no crack, no seam
        var uses = new Dictionary<(int, int), int>();
        for (int i = 0; i < mesh.triangles.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = mesh.triangles[i + k], b = mesh.triangles[i + (k + 1) % 3];
                var key = (Math.Min(a, b), Math.Max(a, b));
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        float Radius(int v) => new Vector2(mesh.vertices[v].X, mesh.vertices[v].Z).Length();
        // The rim is a square about the origin, so the larger of the two coordinates decides, with
        // a centimetre to spare. The far edge is a circle and is judged by radius instead.
        bool OnRim(int v) => MathF.Max(MathF.Abs(mesh.vertices[v].X), MathF.Abs(mesh.vertices[v].Z)) < TerrainShaper.HalfSize + 0.01f;
        bool OnFarEdge(int v) => Radius(v) > 1599f;
        // A side used once is allowed only if both of its ends lie on the same border; one that
        // runs from rim to far edge still needs two triangles.
        Assert.All(uses, e => Assert.True(e.Value == 2 || (e.Value == 1 && ((OnRim(e.Key.Item1) && OnRim(e.Key.Item2)) || (OnFarEdge(e.Key.Item1) && OnFarEdge(e.Key.Item2)))),
            $"{look}: side {mesh.vertices[e.Key.Item1]} to {mesh.vertices[e.Key.Item2]} has {e.Value} triangles"));
        // and all of it faces the sky
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            var (a, b, c) = (mesh.vertices[mesh.triangles[i]], mesh.vertices[mesh.triangles[i + 1]], mesh.vertices[mesh.triangles[i + 2]]);
            // Zero passes, so a vertical triangle is allowed and only one facing downward fails.
            Assert.True(Vector3.Cross(b - a, c - a).Y >= 0f);
        }
    }

    [Fact]
    public void Foliage_material_carries_a_wave_vector_that_can_be_written_and_read_back()
    {
        var foliage = _maps.Roots["valley"].GetComponentsInChildren<MeshRenderer>(true).Where(r => r.gameObject.name.StartsWith("Foliage", StringComparison.Ordinal)).ToList();
        // With a single chunk the check that they share one material would hold by itself and
        // prove nothing.
        Assert.True(foliage.Count > 1);
        var mat = foliage[0].material!;
        Assert.True(mat.HasProperty(WorldLibrary.WaveProperty));
        Assert.Equal(WorldLibrary.DefaultWave, mat.GetVector("_WaveAndDistance"));

        var wave = new Vector4(1.5f, 0.2f, 0.6f, 120f);
        // This writes to a material of the shared fixture. The default was confirmed just before,
        // so writing it back in the finally block restores what later tests expect, even when a
        // check in between fails.
        mat.SetVector("_WaveAndDistance", wave);
        try
        {
            Assert.Equal(wave, mat.GetVector("_WaveAndDistance"));
            // one material for the whole map: the wind blows through every chunk at once
            Assert.All(foliage, r => Assert.Equal(wave, r.material!.GetVector("_WaveAndDistance")));
        }
        finally { mat.SetVector("_WaveAndDistance", WorldLibrary.DefaultWave); }
    }

    // ------------------------------------------------------------------ in a scene

    [Theory]
    [InlineData("valley", false)]
    [InlineData("night", true)]
    [InlineData("savanna", false)]
    public void Map_in_a_scene_brings_its_sky_and_the_vista_camera_stands_on_the_stand(string look, bool stars)
    {
        using var host = Host("vista." + look);
        var preset = WorldLibrary.RenderPreset(look);
        var render = host.World.Render;
        Assert.Equal(preset.fogColor, render.fogColor);
        Assert.Equal(preset.skyTop, render.skyTop);
        Assert.Equal(preset.sunDirection, render.sunDirection);
        Assert.Equal(preset.fogEnd, render.fogEnd);
        Assert.Equal(stars, render.stars);

        host.Step();
        var cam = Camera.main!;
        Assert.Equal(WorldLibrary.PlayerStand(look) + new Vector3(0, 1.7f, 0), cam.transform.position);
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Water"));
        // A dot product above 0.9 allows the camera to look up to about 26 degrees away from +Z,
        // turn and tilt together.
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.UnitZ) > 0.9f);
    }

    [Theory]
    [InlineData("valley")]
    [InlineData("delta")]
    public void Shots_strike_the_ground_the_trunks_and_the_water(string look)
    {
        using var host = Host("vista." + look);
        host.Step();
        var info = WorldLibrary.Look(look);

        // the ground under every spawn point, where the ground is drawn (the collider and the drawn mesh share their triangles)
        foreach (var p in info.SpawnPoints)
        {
            // Starts 80 m above the point and reaches 120 m below it. The first thing struck must
            // be the terrain, so a trunk or a rock overhead would fail the type check.
            Assert.True(Physics.Raycast(p + new Vector3(0, 80, 0), -Vector3.UnitY, out var hit, 200f));
            Assert.IsType<TerrainCollider>(hit.collider);
            // Compared in whole metres, because HeightAt is bilinear while the collider is made of
            // flat triangles, and the two part inside a cell.
            Assert.Equal(info.HeightAt(p.X, p.Z), hit.point.Y, 0);
        }

        // a trunk in front of the stand stops a level shot at chest height
        var tree = info.Obstacles.Where(o => o.Name == "Tree").MinBy(o => Vector3.Distance(o.Position, info.Stand));
        // Starts 6 m to the side of the trunk's centre and shoots through it for 12 m, so the
        // trunk lies in the middle of the ray and nothing else may stand in the first half.
        var from = tree.Position + new Vector3(-6f, 1.2f, 0);
        Assert.True(Physics.Raycast(from, Vector3.UnitX, out var trunk, 12f));
        Assert.Equal("Tree", trunk.collider!.gameObject.name);
        Assert.Equal("Obstacle", trunk.collider.gameObject.tag);

        // and a shot into the water strikes its surface, tagged for the splash
        var slab = GameObject.FindGameObjectsWithTag("Water").First(g => g.GetComponent<BoxCollider>() != null);
        var over = slab.transform.position + new Vector3(0, 40, 0);
        Assert.True(Physics.Raycast(over, -Vector3.UnitY, out var splash, 100f));
        Assert.Equal("Water", splash.collider!.gameObject.tag);
        Assert.Equal(info.WaterLevel, splash.point.Y, 2);
    }

    [Fact]
    public void Changing_a_preset_copy_leaves_the_look_alone()
    {
        // Each call must hand out settings of its own. The copy is changed first and the look is
        // then read in both ways, through RenderPreset and through Look, so a shared object would
        // show.
        var copy = WorldLibrary.RenderPreset("forest");
        copy.fogEnd = 1f;
        copy.skyTop = Color.Red;
        Assert.NotEqual(1f, WorldLibrary.RenderPreset("forest").fogEnd);
        Assert.NotEqual(Color.Red, WorldLibrary.Look("forest").Render.skyTop);
    }

    [Fact]
    public void Map_look_with_an_unknown_name_leaves_the_sky_as_it_was_and_says_so()
    {
        var warnings = new List<string>();
        void Note(string level, string text) { if (level == "warn") warnings.Add(text); }
        // Hooked up before the host is made, since the warning comes while its scene is set up.
        // The event outlives the test, so the finally block must take the handler off again.
        Log.Written += Note;
        try
        {
            using var host = TestHost.Scenes(_ => new GameObject("Map").AddComponent<MapLook>().look = "moon");
            // A freshly made RenderSettings gives the expected colour, so the unknown look must
            // not have touched the sky.
            Assert.Equal(new Wyrmshot.Engine.Rendering.RenderSettings().skyTop, host.World.Render.skyTop);
            Assert.Contains(warnings, w => w.Contains("moon") && w.Contains("valley"));
        }
        finally { Log.Written -= Note; }
    }

    [Fact]
    public void A_map_left_behind_is_let_go_and_built_again_whole_when_a_scene_needs_it_again()
    {
        using var host = Host("vista.valley", "vista.forest");
        // Sums up what the scene has live as a mesh count and a vertex count. Templates are left
        // out, since they may stay in the world without being drawn and would blur the comparison
        // between visits.
        static (int Meshes, long Vertices) Drawn(GameHost h)
        {
            var live = h.World.FindObjectsOfType<MeshRenderer>().Where(r => r.mesh != null && !r.gameObject.IsTemplate).ToList();
            return (live.Count, live.Sum(r => (long)r.mesh!.vertices.Length));
        }
        host.RunFrames(2);
        var valley = Drawn(host);
        Assert.True(valley.Meshes > 0);

        host.World.Scenes.LoadNow(1);
        host.RunFrames(2);
        Assert.True(Drawn(host).Meshes > 0);

        host.World.Scenes.LoadNow(0);
        host.RunFrames(2);
        // Both counts must match the first visit exactly, so a map built again with a chunk
        // missing, or beside leftovers of the old one, is noticed.
        Assert.Equal(valley, Drawn(host));
        Assert.NotNull(host.World.Assets.Get<Material>("world.valley.foliage")); // its materials named again
    }

    [Fact]
    public void A_map_left_behind_lets_go_of_its_meshes_near_and_far_and_of_its_pictures()
    {
        using var host = Host("vista.valley", "vista.forest");
        host.RunFrames(2);
        // Only weak references come back, so nothing in this method keeps the valley's meshes or
        // textures alive while the collector runs.
        var held = ValleyMeshesAndPictures(host);
        host.World.Scenes.LoadNow(1);
        host.RunFrames(2);
        // The first collection finds the dead objects, the wait lets their finalizers run, and the
        // second frees those that were held only for finalizing.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        foreach (var (what, weak) in held) Assert.False(weak.TryGetTarget(out _), $"the valley's {what} is still held");
        Assert.Null(host.World.Assets.Get<Material>("world.valley.impostors"));
        Assert.NotNull(host.World.Assets.Get<Material>("world.forest.impostors"));
    }

    [Theory]
    // empty, inside the first small block, where it doubles, one full block, just past it, several blocks
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(65)]
    [InlineData(4096)]
    [InlineData(4097)]
    [InlineData(10_001)]
    public void A_mesh_builders_block_list_holds_what_a_list_would_in_the_same_order(int count)
    {
        var blocks = new BlockList<int>();
        // Values differ from their positions, so code that returned the index, or a block's items
        // in the wrong place, would not pass unnoticed.
        for (int i = 0; i < count; i++) blocks.Add(i * 7 + 1);
        var expected = Enumerable.Range(0, count).Select(i => i * 7 + 1).ToArray();
        Assert.Equal(count, blocks.Count);
        Assert.Equal(expected, blocks.ToArray());
        Assert.Equal(expected, blocks.ToList());
        // Probes about fifty positions rather than all: at 10001 items the step is 200, and below
        // 100 items it is 1. The last item is read separately because the stride can miss it.
        for (int i = 0; i < count; i += Math.Max(1, count / 50)) Assert.Equal(expected[i], blocks[i]);
        if (count > 0) Assert.Equal(expected[^1], blocks[count - 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => blocks[count]);
        // Unlike ToArray, this empties the list, so it has to come after the other reads; the
        // lines below show that the list can be filled again afterwards.
        Assert.Equal(expected, blocks.TakeArray());
        Assert.Equal(0, blocks.Count); // spent: its blocks went with the array
        blocks.Add(5);
        Assert.Equal([5], blocks.ToArray());
    }

    [Fact]
    public void A_maps_meshes_let_go_of_their_arrays_once_on_the_card_keeping_their_bounds_and_triangles()
    {
        using var host = Host("vista.valley");
        host.RunFrames(1);
        var meshes = host.World.FindObjectsOfType<MeshRenderer>().Select(r => r.mesh).OfType<Mesh>().Distinct().ToList();
        Assert.NotEmpty(meshes);
        Assert.All(meshes, m => Assert.True(m.DrawnOnly, m.Name));
        // The mesh with the most triangles is used as the ground.
        var ground = meshes.MaxBy(m => m.TriangleCount)!;
        // Read before the arrays go, so the comparison at the end shows that the bounds and the
        // triangle count are stored and not worked out again from empty arrays.
        var (lo, hi, triangles) = (ground.BoundsMin, ground.BoundsMax, ground.TriangleCount);
        ground.LetGoOfArrays();
        Assert.True(ground.ArraysLetGo);
        Assert.Empty(ground.vertices);
        Assert.Empty(ground.triangles);
        Assert.Equal((lo, hi, triangles), (ground.BoundsMin, ground.BoundsMax, ground.TriangleCount));

        // a mesh a collider or a ragdoll reads keeps its arrays
        var rock = new Mesh("rock") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 1, 2] };
        rock.Apply();
        // Nothing here has marked the rock as drawn only, so the call must leave it alone and its
        // three vertices stay readable.
        rock.LetGoOfArrays();
        Assert.False(rock.ArraysLetGo);
        Assert.Equal(3, rock.vertices.Length);
    }

    /// <summary>
    /// Kept out of line so that the strong references in its locals end with its stack frame.
    /// Inlined into the test, they could keep the objects alive through the collection and make the
    /// test fail for no real reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (string What, WeakReference<object> Weak)[] ValleyMeshesAndPictures(GameHost host)
    {
        // Templates are skipped because the scene's own objects are wanted. The first live mesh
        // found is reported as the ground, whichever object it belongs to.
        var ground = host.World.FindObjectsOfType<MeshRenderer>().First(r => r.mesh != null && !r.gameObject.IsTemplate).mesh!;
        var far = host.World.FindObjectsOfType<LodGroup>().First(g => !g.gameObject.IsTemplate).levels[0].mesh!;
        var cards = host.World.Assets.Get<Material>("world.valley.impostors")!.mainTexture!;
        var grain = host.World.Assets.Get<Material>("world.valley.terrain")!.mainTexture!;
        return [("ground", new(ground)), ("far scenery", new(far)), ("card picture", new(cards)), ("ground grain", new(grain))];
    }
}
