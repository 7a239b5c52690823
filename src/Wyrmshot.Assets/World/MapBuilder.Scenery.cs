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
    }

    List<(string Object, Mesh Mesh, bool Foliage)> SceneryMeshes()
    {
        var solid = new MeshBatch[Chunks * Chunks];
        var foliage = new MeshBatch[Chunks * Chunks];
        for (int i = 0; i < solid.Length; i++) { solid[i] = new MeshBatch(); foliage[i] = new MeshBatch(); }
        int ChunkOf(float x, float z)
        {
            int cx = Math.Clamp((int)((x - _map.Origin.X) / ChunkSize), 0, Chunks - 1);
            int cz = Math.Clamp((int)((z - _map.Origin.Y) / ChunkSize), 0, Chunks - 1);
            return cz * Chunks + cx;
        }

        var pal = _d.Colors;
        var moss = Color.Lerp(pal.GrassLush, pal.Foliage, 0.5f);
        float mossAmount = _d.Dryness < 0.5f ? 0.55f - _d.Dryness * 0.6f : 0.1f;
        // Each chunk's meshes are filled in the same order as one pass over the plan would (so the map is the same
        // on every run), but the chunks are filled several at a time: first the work of each chunk is listed.
        var work = new List<Action>[Chunks * Chunks];
        for (int i = 0; i < work.Length; i++) work[i] = new List<Action>();
        foreach (var p in _plan.Scenery)
        {
            int c = ChunkOf(p.Position.X, p.Position.Z);
            var sb = solid[c]; var fb = foliage[c];
            work[c].Add(() => Place(p, sb, fb, pal, moss, mossAmount));
        }
        Tufts(work, foliage, ChunkOf);
        Parallel.For(0, work.Length, c => { foreach (var w in work[c]) w(); });
        Reeds(foliage, ChunkOf);

        var made = new List<(string Object, string Mesh, MeshBuilder Part, bool Foliage)>();
        for (int cz = 0; cz < Chunks; cz++)
            for (int cx = 0; cx < Chunks; cx++)
            {
                int c = cz * Chunks + cx, k = 0;
                foreach (var part in solid[c].Parts)
                    made.Add((k++ == 0 ? $"Scenery {cx} {cz}" : $"Scenery {cx} {cz} ({k})", $"world.{_d.Name}.scenery {cx} {cz} {k}", part, false));
                k = 0;
                foreach (var part in foliage[c].Parts)
                    made.Add((k++ == 0 ? $"Foliage {cx} {cz}" : $"Foliage {cx} {cz} ({k})", $"world.{_d.Name}.foliage {cx} {cz} {k}", part, true));
            }
        var meshes = new Mesh[made.Count];
        Parallel.For(0, meshes.Length, i => meshes[i] = made[i].Part.ToMesh(made[i].Mesh));
        var list = new List<(string, Mesh, bool)>(made.Count);
        for (int i = 0; i < meshes.Length; i++) list.Add((made[i].Object, meshes[i], made[i].Foliage));
        return list;
    }

    void Place(Placement p, MeshBatch solidBatch, MeshBatch foliageBatch, Palette pal, Color moss, float mossAmount)
    {
        var r = new WorldRandom(p.Seed);
        var solid = solidBatch; var foliage = foliageBatch;
        switch (p.Kind)
        {
            case ScatterKind.Conifer: SceneryShapes.Conifer(solid.Current, p.Position, p.Scale, p.Yaw, r, pal, p.Tint, p.Lod); break;
            case ScatterKind.Broadleaf: SceneryShapes.Broadleaf(solid.Current, p.Position, p.Scale, p.Yaw, r, pal, p.Tint, p.Lod); break;
            case ScatterKind.Acacia: SceneryShapes.Acacia(solid.Current, p.Position, p.Scale, p.Yaw, r, pal, p.Tint, p.Lod); break;
            case ScatterKind.Snag: SceneryShapes.Snag(solid.Current, p.Position, p.Scale, p.Yaw, r, pal, p.Lod); break;
            case ScatterKind.Palm: SceneryShapes.Palm(solid.Current, p.Position, p.Scale, p.Yaw, r, pal, p.Tint, p.Lod); break;
            case ScatterKind.Rock:
            case ScatterKind.Boulder:
                float size = MapPlan.RockSize(p.Kind, p.Scale);
                SceneryShapes.Rock(solid.Current, Footing(p.Position, size * 1.1f) - new Vector3(0, 0.15f, 0), size, p.Yaw, r, pal, moss, mossAmount); break;
            case ScatterKind.TermiteMound: SceneryShapes.TermiteMound(solid.Current, Footing(p.Position, 1.2f * p.Scale), p.Scale, p.Yaw, r, pal); break;
            case ScatterKind.Outcrop: SceneryShapes.Outcrop(solid.Current, _map, p.Position, p.Scale, p.Yaw, r, pal, moss, mossAmount); break;
            case ScatterKind.Bush:
                var leaves = Color.Lerp(pal.Foliage, p.Tint, 0.35f);
                SceneryShapes.Bush(foliage.Current, Footing(p.Position, 0.9f * p.Scale) - new Vector3(0, 0.2f, 0), p.Scale, p.Yaw, r, leaves); break;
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

    void Tufts(List<Action>[] work, MeshBatch[] foliage, Func<float, float, int> chunkOf)
    {
        if (_d.GrassDensity <= 0) return;
        // the hunting ground, thinning out with distance, then a thick carpet of short tufts round the stand itself
        Tufts(work, foliage, chunkOf, "grass", MathF.Sqrt(100f / _d.GrassDensity), 4f, _d.GrassReach, 1f);
        Tufts(work, foliage, chunkOf, "grass near", 1.7f, 2.5f, 34f, 0.55f);
    }

    /// <summary>Lists a tuft for each cell of a grid round the stand (the random stream is drawn here, in order); the
    /// tests that drop a tuft and its shape run with the chunk's work.</summary>
    void Tufts(List<Action>[] work, MeshBatch[] foliage, Func<float, float, int> chunkOf, string stream, float spacing, float from, float reach, float size)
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
                var batch = foliage[chunkOf(x, z)];
                work[chunkOf(x, z)].Add(() => Tuft(batch, x, z, dist, hT, yaw, seed, size, tipTint));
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
        SceneryShapes.GrassTuft(batch.Current, new Vector3(x, h, z), height, height * 1.4f, yaw, new WorldRandom(seed), ground, tip);
    }

    void Reeds(MeshBatch[] foliage, Func<float, float, int> chunkOf)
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
                int clump = dist < 250 ? 3 : 2;
                for (int k = 0; k < clump; k++)
                {
                    float ox = x + r.Range(-1.5f, 1.5f), oz = z + r.Range(-1.5f, 1.5f);
                    float oh = _map.HeightAt(ox, oz);
                    SceneryShapes.Reeds(foliage[chunkOf(ox, oz)].Current, new Vector3(ox, MathF.Max(oh, _d.WaterLevel - 0.6f), oz), Smooth.Lerp(1.5f, 2.6f, hT), yaw + k, r, _d.Colors.Reed);
                }
            }
    }
}
