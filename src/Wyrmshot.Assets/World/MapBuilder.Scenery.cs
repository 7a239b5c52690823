using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.WorldGen;

/// <summary>The trees, rocks, bushes, tufts and reeds of a map, merged per chunk into solid and foliage meshes.</summary>
sealed partial class MapBuilder
{
    public void BuildScenery(Transform sceneryParent, MapMeshes m)
    {
        // the wind in the grass and bushes rides on the first foliage chunk: it drifts the wave offsets of the
        // foliage material the whole map shares (the game's own component, by the name scene files use; a world
        // without the game's components has no wind)
        var waving = ComponentTypes.Find(WorldLibrary.WindComponent);
        foreach (var (name, mesh, isFoliage) in m.Scenery)
        {
            var go = Child(name, sceneryParent);
            Renderer(go, mesh, isFoliage ? _mats.Foliage : _mats.Scenery);
            if (isFoliage && waving != null) { go.AddComponent(waving); waving = null; }
        }
        foreach (var (name, models, cards) in m.Distant)
        {
            var lod = Child(name, sceneryParent).AddComponent<LodGroup>();
            lod.levels = new[]
            {
                new LodLevel { mesh = models, material = _mats.Scenery, maxDistance = CardsFrom },
                new LodLevel { mesh = cards, material = _mats.Impostors },
            };
        }
    }

    /// <summary>A far stretch of scenery is drawn as whole models again when a camera comes this close to it (as seen
    /// through an unzoomed view): the kill camera flying out to a target, a scope looking far.</summary>
    const float CardsFrom = 100f;

    // Round the stand, where the camera stands, scenery is cut by rings and sectors rather than by chunks, so that a
    // view culls what lies behind it: a disc under the stand, then two rings of twelve sectors.
    const int Sectors = 12;
    static readonly float[] s_rings = { 8f, 45f, 130f };
    const int StandCells = 1 + 2 * Sectors;

    /// <summary>The cell of a point: a chunk, or one of the cells round the stand (after the chunks).</summary>
    int CellOf(float x, float z)
    {
        float dx = x - _d.Stand.X, dz = z - _d.Stand.Y;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d < s_rings[^1])
        {
            if (d < s_rings[0]) return Chunks * Chunks;
            int ring = d < s_rings[1] ? 0 : 1;
            return Chunks * Chunks + 1 + ring * Sectors + SectorOf(dx, dz);
        }
        int cx = Math.Clamp((int)((x - _map.Origin.X) / ChunkSize), 0, Chunks - 1);
        int cz = Math.Clamp((int)((z - _map.Origin.Y) / ChunkSize), 0, Chunks - 1);
        return cz * Chunks + cx;
    }

    /// <summary>Far scenery goes by sectors of rings round the stand (from <see cref="MapPlan.ImpostorDistance"/>):
    /// few draw calls for its cards, and each group far enough from the stand to stay cards there.</summary>
    static readonly float[] s_farRings = { 330f, 500f };
    const int FarCells = 3 * Sectors;

    int FarCellOf(float x, float z)
    {
        float dx = x - _d.Stand.X, dz = z - _d.Stand.Y;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        int ring = d < s_farRings[0] ? 0 : d < s_farRings[1] ? 1 : 2;
        return ring * Sectors + SectorOf(dx, dz);
    }

    static int SectorOf(float dx, float dz) => Math.Clamp((int)((MathF.Atan2(dx, dz) + MathF.PI) / MathF.Tau * Sectors), 0, Sectors - 1);

    static string CellName(int c) => c < Chunks * Chunks ? $"{c % Chunks} {c / Chunks}"
        : c == Chunks * Chunks ? "stand" : $"near {(c - Chunks * Chunks - 1) / Sectors} {(c - Chunks * Chunks - 1) % Sectors}";

    List<(string Object, Mesh Mesh, bool Foliage)> SceneryMeshes(out List<(string Object, Mesh Models, Mesh Cards)> distant)
    {
        const int Cells = Chunks * Chunks + StandCells;
        var solid = new MeshBatch[Cells];
        var foliage = new MeshBatch[Cells];
        for (int i = 0; i < Cells; i++) { solid[i] = new MeshBatch(); foliage[i] = new MeshBatch(); }
        // what stands far from the stand: as models and as cards, each far sector one level-of-detail group
        var farModels = new MeshBuilder[FarCells];
        var farCards = new MeshBuilder[FarCells];
        for (int i = 0; i < farModels.Length; i++) { farModels[i] = new MeshBuilder(); farCards[i] = new MeshBuilder(); }

        // Each cell's and block's meshes are filled in the same order as one pass over the plan would (so the map is
        // the same on every run), but several are filled at a time: first the work of each is listed.
        var work = new List<Action>[Cells + farModels.Length];
        for (int i = 0; i < work.Length; i++) work[i] = new List<Action>();
        foreach (var p in _plan.Scenery)
        {
            if (IsDistant(p))
            {
                int b = FarCellOf(p.Position.X, p.Position.Z);
                var models = farModels[b]; var cards = farCards[b];
                // far scenery has no bushes: nothing goes to the foliage
                work[Cells + b].Add(() => { Place(p, models, models); if (ImpostorAtlas.Has(p.Kind)) Card(p, cards); });
                continue;
            }
            int c = CellOf(p.Position.X, p.Position.Z);
            var sb = solid[c]; var fb = foliage[c];
            work[c].Add(() => Place(p, sb.Current, fb.Current));
        }
        Tufts(work, foliage, CellOf);
        // each cell's solid scenery and each far sector become meshes as soon as their work is done, so the builders'
        // storage goes while the rest is still filled (the reeds below add to the foliage only)
        var solidMade = new Mesh[Cells][];
        var farMade = new (Mesh Models, Mesh Cards)?[farModels.Length];
        Parallel.For(0, work.Length, BackgroundWork.Loops(), c =>
        {
            foreach (var w in work[c]) w();
            if (c < Cells) { solidMade[c] = Meshes(solid[c], $"world.{_d.Name}.scenery {CellName(c)}"); return; }
            int b = c - Cells;
            if (farModels[b].IsEmpty) return;
            string cell = FarCellName(b);
            farMade[b] = (farModels[b].ToMesh($"world.{_d.Name}.distant {cell}"), farCards[b].ToMesh($"world.{_d.Name}.cards {cell}"));
        });
        Reeds(foliage, CellOf);
        var foliageMade = new Mesh[Cells][];
        Parallel.For(0, Cells, BackgroundWork.Loops(), c => foliageMade[c] = Meshes(foliage[c], $"world.{_d.Name}.foliage {CellName(c)}"));

        var list = new List<(string, Mesh, bool)>();
        for (int c = 0; c < Cells; c++)
        {
            string cell = CellName(c);
            for (int k = 0; k < solidMade[c].Length; k++) list.Add((PartName("Scenery", cell, k), solidMade[c][k], false));
            for (int k = 0; k < foliageMade[c].Length; k++) list.Add((PartName("Foliage", cell, k), foliageMade[c][k], true));
        }
        distant = new List<(string, Mesh, Mesh)>();
        for (int b = 0; b < farMade.Length; b++)
            if (farMade[b] is { } made) distant.Add(($"Distant {FarCellName(b)}", made.Models, made.Cards));
        return list;
    }

    /// <summary>A cell's meshes of one kind, named by the cell and numbered from 1.</summary>
    static Mesh[] Meshes(MeshBatch batch, string name)
    {
        var parts = batch.Parts.ToList();
        var meshes = new Mesh[parts.Count];
        for (int k = 0; k < parts.Count; k++) meshes[k] = parts[k].ToMesh($"{name} {k + 1}");
        return meshes;
    }

    /// <summary>The object of a cell's part: the first by the cell's name, the next ones numbered from 2.</summary>
    static string PartName(string kind, string cell, int k) => k == 0 ? $"{kind} {cell}" : $"{kind} {cell} ({k + 1})";

    static string FarCellName(int b) => $"{b / Sectors} {b % Sectors}";

    /// <summary>Far enough from the stand to be a card, of a kind that has its picture; or a stone, which is less
    /// than a pixel there and drawn only for a camera that comes near.</summary>
    bool IsDistant(Placement p) =>
        (ImpostorAtlas.Has(p.Kind) || p.Kind == ScatterKind.Rock) && Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), _d.Stand) >= MapPlan.ImpostorDistance;

    /// <summary>The card of a far tree, rock or mound: its picture, upright, turned square to the stand.</summary>
    void Card(Placement p, MeshBuilder cards)
    {
        var pic = _mats.Cards.For(p.Kind, p.Variant);
        var at = Anchor(p);
        var toStand = new Vector3(_d.Stand.X - at.X, 0, _d.Stand.Y - at.Z);
        toStand = toStand.LengthSquared() > 1e-6f ? Vector3.Normalize(toStand) : Vector3.UnitZ;
        // seen from the stand: the stand looks along −toStand, with its right hand along (z, 0, −x) of that
        var right = new Vector3(-toStand.Z, 0, toStand.X);
        float s = p.Scale;
        var n = Vector3.Normalize(toStand * -ImpostorAtlas.CardNormal.Z + Vector3.UnitY * ImpostorAtlas.CardNormal.Y);
        Vector3 P(float x, float y) => at + right * (x * s) + new Vector3(0, y * s, 0);
        var white = Color.White;
        int i = cards.Vertex(P(pic.Left, pic.Bottom), n, pic.UvMin, white);
        cards.Vertex(P(pic.Left, pic.Top), n, new Vector2(pic.UvMin.X, pic.UvMax.Y), white);
        cards.Vertex(P(pic.Right, pic.Top), n, pic.UvMax, white);
        cards.Vertex(P(pic.Right, pic.Bottom), n, new Vector2(pic.UvMax.X, pic.UvMin.Y), white);
        cards.Triangle(i, i + 1, i + 2); cards.Triangle(i, i + 2, i + 3);
    }

    void Place(Placement p, MeshBuilder solid, MeshBuilder foliage) =>
        Shape(solid, foliage, _d, p.Kind, Anchor(p), p.Scale, p.Yaw, new WorldRandom(p.Seed), p.Tint, p.Lod, _map);

    /// <summary>Where a piece's shape stands: rocks, mounds and bushes sit on the lowest ground under them.</summary>
    Vector3 Anchor(Placement p) => p.Kind switch
    {
        ScatterKind.Rock or ScatterKind.Boulder => Footing(p.Position, MapPlan.RockSize(p.Kind, p.Scale) * 1.1f) - new Vector3(0, 0.15f, 0),
        ScatterKind.TermiteMound => Footing(p.Position, 1.2f * p.Scale),
        ScatterKind.Bush => Footing(p.Position, 0.9f * p.Scale) - new Vector3(0, 0.2f, 0),
        _ => p.Position,
    };

    /// <summary>One piece of scenery of a look at a point: trees, rocks and mounds into the solid mesh, bushes into the foliage.</summary>
    public static void Shape(MeshBuilder solid, MeshBuilder foliage, LookDefinition d, ScatterKind kind, Vector3 at, float scale, float yaw, WorldRandom r, Color tint, int lod, Heightmap ground)
    {
        var pal = d.Colors;
        var moss = Color.Lerp(pal.GrassLush, pal.Foliage, 0.5f);
        float mossAmount = d.Dryness < 0.5f ? 0.55f - d.Dryness * 0.6f : 0.1f;
        switch (kind)
        {
            case ScatterKind.Conifer: SceneryShapes.Conifer(solid, at, scale, yaw, r, pal, tint, lod); break;
            case ScatterKind.Broadleaf: SceneryShapes.Broadleaf(solid, at, scale, yaw, r, pal, tint, lod); break;
            case ScatterKind.Acacia: SceneryShapes.Acacia(solid, at, scale, yaw, r, pal, tint, lod); break;
            case ScatterKind.Snag: SceneryShapes.Snag(solid, at, scale, yaw, r, pal, lod); break;
            case ScatterKind.Palm: SceneryShapes.Palm(solid, at, scale, yaw, r, pal, tint, lod); break;
            case ScatterKind.Rock:
            case ScatterKind.Boulder: SceneryShapes.Rock(solid, at, MapPlan.RockSize(kind, scale), yaw, r, pal, moss, mossAmount); break;
            case ScatterKind.TermiteMound: SceneryShapes.TermiteMound(solid, at, scale, yaw, r, pal); break;
            case ScatterKind.Outcrop: SceneryShapes.Outcrop(solid, ground, at, scale, yaw, r, pal, moss, mossAmount); break;
            case ScatterKind.Bush: SceneryShapes.Bush(foliage, at, scale, yaw, r, Color.Lerp(pal.Foliage, tint, 0.35f), lod); break;
        }
    }

    /// <summary>The point under an object of that radius at its lowest ground, so nothing hangs over a slope.</summary>
    Vector3 Footing(Vector3 at, float radius)
    {
        float h = at.Y;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            h = MathF.Min(h, _map.HeightAt(at.X + MathF.Sin(a) * radius, at.Z + MathF.Cos(a) * radius));
        }
        return new Vector3(at.X, h, at.Z);
    }

    void Tufts(List<Action>[] work, MeshBatch[] foliage, Func<float, float, int> cellOf)
    {
        if (_d.GrassDensity <= 0) return;
        // the hunting ground, thinning out with distance, then a thick carpet of short tufts round the stand itself
        Tufts(work, foliage, cellOf, "grass", MathF.Sqrt(100f / _d.GrassDensity), 4f, _d.GrassReach, 1f);
        Tufts(work, foliage, cellOf, "grass near", 1.7f, 2.5f, 34f, 0.55f);
    }

    /// <summary>Lists a tuft for each cell of a grid round the stand (the random stream is drawn here, in order); the
    /// tests that drop a tuft and its shape run with the chunk's work.</summary>
    void Tufts(List<Action>[] work, MeshBatch[] foliage, Func<float, float, int> cellOf, string stream, float spacing, float from, float reach, float size)
    {
        var rnd = WorldRandom.For(_d.Seed, stream);
        var s = _d.Stand;
        var tipTint = Color.Lerp(_d.Colors.GrassDry, new Color(1f, 0.96f, 0.7f), 0.3f);
        for (float gz = s.Y - reach; gz < s.Y + reach; gz += spacing)
            for (float gx = s.X - reach; gx < s.X + reach; gx += spacing)
            {
                float x = gx + rnd.Value() * spacing, z = gz + rnd.Value() * spacing;
                float keep = rnd.Value(), hT = rnd.Value(), yaw = rnd.Value() * MathF.Tau;
                int seed = (int)(rnd.Next() & 0x7FFFFFFF);
                if (!_map.Contains(x, z)) continue;
                float dist = Vector2.Distance(new Vector2(x, z), s);
                if (dist < from || dist > reach) continue;
                // thick near the stand, thinning out with distance
                if (keep > 1f - 0.8f * Smooth.Step(reach * 0.25f, reach, dist)) continue;
                var batch = foliage[cellOf(x, z)];
                work[cellOf(x, z)].Add(() => Tuft(batch, x, z, dist, hT, yaw, seed, size, tipTint));
            }
    }

    void Tuft(MeshBatch batch, float x, float z, float dist, float hT, float yaw, int seed, float size, Color tipTint)
    {
        float h = _map.HeightAt(x, z);
        if (_plan.HasWater && h < _d.WaterLevel + 0.5f) return;
        if (_d.SnowLine < float.MaxValue && h > _d.SnowLine * 0.72f) return;
        var n = _map.NormalAt(x, z);
        if (n.Y < MathF.Cos((_d.RockSlope - 8f) * MathF.PI / 180f)) return;
        var ground = GroundColor(x, z);
        float height = size * _d.TuftHeight * Smooth.Lerp(0.6f, 1.2f, hT) * (0.55f + 0.95f * Smooth.Step(0f, _d.GrassReach, dist));
        var tip = Color.Lerp(ground, tipTint, 0.3f) * 1.08f;
        tip.a = 1f;
        // far out, one card turned about square to the stand looks the same from there as two crossed ones
        int cards = dist < CrossedTuftReach ? 2 : 1;
        if (cards == 1) yaw = (yaw / MathF.Tau - 0.5f) * 0.5f + MathF.Atan2(_d.Stand.X - x, _d.Stand.Y - z) + MathF.PI / 2f;
        SceneryShapes.GrassTuft(batch.Current, new Vector3(x, h, z), height, height * 1.4f, yaw, new WorldRandom(seed), ground, tip, cards);
    }

    /// <summary>Tufts nearer the stand than this are two crossed cards, further ones one.</summary>
    const float CrossedTuftReach = 40f;

    void Reeds(MeshBatch[] foliage, Func<float, float, int> cellOf)
    {
        if (_d.ReedDensity <= 0 || !_plan.HasWater) return;
        var rnd = WorldRandom.For(_d.Seed, "reeds");
        float spacing = MathF.Sqrt(100f / _d.ReedDensity);
        for (float gz = -TerrainShaper.HalfSize; gz < TerrainShaper.HalfSize; gz += spacing)
            for (float gx = -TerrainShaper.HalfSize; gx < TerrainShaper.HalfSize; gx += spacing)
            {
                float x = gx + rnd.Value() * spacing, z = gz + rnd.Value() * spacing;
                float hT = rnd.Value(), yaw = rnd.Value() * MathF.Tau;
                int seed = (int)(rnd.Next() & 0x7FFFFFFF);
                float dist = Vector2.Distance(new Vector2(x, z), _d.Stand);
                if (dist < 12f || dist > 480f) continue;
                float h = _map.HeightAt(x, z);
                if (h < _d.WaterLevel - 0.9f || h > _d.WaterLevel + 0.9f) continue;
                var r = new WorldRandom(seed);
                int clump = dist < 120 ? 3 : dist < 250 ? 2 : 1;
                for (int k = 0; k < clump; k++)
                {
                    float ox = x + r.Range(-1.5f, 1.5f), oz = z + r.Range(-1.5f, 1.5f);
                    float oh = _map.HeightAt(ox, oz);
                    SceneryShapes.Reeds(foliage[cellOf(ox, oz)].Current, new Vector3(ox, MathF.Max(oh, _d.WaterLevel - 0.6f), oz), Smooth.Lerp(1.5f, 2.6f, hT), yaw + k, r, _d.Colors.Reed);
                }
            }
    }
}
