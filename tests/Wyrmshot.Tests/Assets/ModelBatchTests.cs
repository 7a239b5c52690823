using System.Numerics;
using Wyrmshot.Assets.Models;
using Wyrmshot.Engine;
using Xunit;
using Anim = Wyrmshot.Engine.Animation;

namespace Wyrmshot.Tests.Assets;

public class ModelBatchTests
{
    public static TheoryData<string, string> CreatureInMotion => new()
    {
        { "dragon", "fly" }, { "dragon", "fire" }, { "fox", "run" }, { "stag", "walk" }, { "wolf", "attack" },
        { "boar", "run" }, { "rhino", "walk" }, { "hippo", "attack" }, { "chaser", "run" },
    };

    /// <summary>
    /// A creature and its corpse draw every part in their one batch, each where its transform puts it, while a clip
    /// moves the live one and the corpse falls as a body.
    /// </summary>
    [Theory]
    [MemberData(nameof(CreatureInMotion))]
    public void A_creature_and_its_corpse_draw_every_part_in_one_batch_where_the_clips_and_the_fall_put_it(string creature, string clip)
    {
        using var host = ModelTests.Host();
        var lib = host.World.Scenes.Library;
        var live = EngineObject.Instantiate(lib.GetTemplate("model." + creature, host.World)!, new Vector3(3, 0, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        live.GetComponent<Anim>()!.Play(clip, PlayMode.StopAll);
        var corpse = EngineObject.Instantiate(lib.GetTemplate("corpse." + creature, host.World)!, new Vector3(-6, 0, 2), Quaternion.Identity);
        corpse.AddComponent<Wyrmshot.Kit.RagdollReplace>();
        host.RunSeconds(0.6f);

        int frame = 1;
        foreach (var model in new[] { live, corpse })
        {
            var batch = model.GetComponent<PartBatchRenderer>();
            Assert.True(batch != null, $"{model.name} has no part batch");
            var renderers = model.GetComponentsInChildren<MeshRenderer>(true);
            Assert.Equal(renderers, batch!.parts);
            Assert.Equal(ModelLibrary.TriangleCount(host.World, creature), batch.batch!.Mesh.TriangleCount);

            Assert.Equal(renderers.Length, batch.Refresh(++frame));
            var root = model.transform;
            for (int i = 0; i < renderers.Length; i++)
            {
                var r = renderers[i];
                Assert.True(PartBatchRenderer.Draws(r, frame), $"{creature}: {r.name} draws alone");
                var v = r.mesh!.vertices[^1];
                var expected = root.InverseTransformPoint(r.transform.TransformPoint(v));
                Assert.True(Vector3.Distance(expected, Vector3.Transform(v, batch.Matrices[i])) < 1e-3f, $"{creature}: {r.name} is drawn out of place");
            }
        }
        // the corpse hangs under the body that carries its fall: still drawn whole, at the body's place
        Assert.NotNull(corpse.transform.parent);
    }

    /// <summary>
    /// Each creature's coarser levels: fewer triangles each, the same parts in the same draw order, each part keeping
    /// its outline (its bounds) and its colours, so that switching levels far off shows no jump.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModelTests.Creatures), MemberType = typeof(ModelTests))]
    public void A_creatures_coarser_levels_keep_its_parts_outline_and_colours_with_fewer_triangles(string creature)
    {
        using var host = ModelTests.Host();
        var live = EngineObject.Instantiate(host.World.Scenes.Library.GetTemplate("model." + creature, host.World)!);
        var full = live.GetComponent<PartBatchRenderer>()!.batch!;
        Assert.Equal(1 + ModelDef.CoarserLevels, full.Levels.Length);
        for (int k = 1; k < full.Levels.Length; k++)
        {
            var level = full.Levels[k];
            Assert.True(level.Mesh.TriangleCount < full.Levels[k - 1].Mesh.TriangleCount * 0.8f,
                $"{creature} level {k}: {level.Mesh.TriangleCount} triangles against {full.Levels[k - 1].Mesh.TriangleCount}");
            Assert.Equal(full.DrawRank, level.DrawRank);
            for (int p = 0; p < full.PartMeshes.Length; p++)
            {
                var (a, b) = (full.PartMeshes[p], level.PartMeshes[p]);
                a.RecalculateBounds(); b.RecalculateBounds();
                float size = (a.BoundsMax - a.BoundsMin).Length();
                Assert.True(Vector3.Distance(a.BoundsMin, b.BoundsMin) <= size * 0.15f && Vector3.Distance(a.BoundsMax, b.BoundsMax) <= size * 0.15f,
                    $"{creature} level {k}: {b.Name} spans {b.BoundsMin}..{b.BoundsMax}, not {a.BoundsMin}..{a.BoundsMax}");
                var (ca, cb) = (Mean(a), Mean(b));
                Assert.True(Vector4.Distance(ca, cb) < 0.08f, $"{creature} level {k}: {b.Name} is coloured {cb}, not {ca}");
            }
        }
    }

    /// <summary>The colour a mesh shows on the whole: its triangles' colours weighed by their areas.</summary>
    static Vector4 Mean(Mesh m)
    {
        var sum = Vector4.Zero;
        float area = 0f;
        static Vector4 V(Color c) => new(c.r, c.g, c.b, c.a);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            float s = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]).Length();
            sum += (V(m.colors[a]) + V(m.colors[b]) + V(m.colors[c])) * (s / 3f);
            area += s;
        }
        return area > 0f ? sum / area : sum;
    }

    /// <summary>A coarser mesh is built from the shapes as they were asked for: the caller's list reused afterwards and
    /// a mirroring transform change nothing of it.</summary>
    [Fact]
    public void A_coarser_mesh_has_the_shapes_as_asked_with_fewer_segments_facing_out()
    {
        var b = new MeshBuilder { Transform = Matrix4x4.CreateScale(-1, 1, 1) };
        var sections = new List<Section> { new(0, 0, 0, 0.5f, 0.5f), new(0, 0, 1, 0.4f, 0.3f), new(0, 0, 2, 0f, 0f) };
        b.Loft(sections, Vector3.UnitY, Paints.Solid(Color.White), segments: 16, subdivide: 4);
        sections.Clear();
        b.Ellipsoid(new Vector3(2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), Paints.Solid(Color.White));
        var full = b.ToMesh("full");
        var coarse = b.ToCoarserMesh("coarse", 1)!;
        Assert.InRange(coarse.TriangleCount, full.TriangleCount / 5, full.TriangleCount * 3 / 5);
        full.RecalculateBounds(); coarse.RecalculateBounds();
        Assert.True(Vector3.Distance(full.BoundsMin, coarse.BoundsMin) < 0.1f && Vector3.Distance(full.BoundsMax, coarse.BoundsMax) < 0.1f);
        for (int i = 0; i < coarse.triangles.Length; i += 3)
        {
            var (p, q, r) = (coarse.vertices[coarse.triangles[i]], coarse.vertices[coarse.triangles[i + 1]], coarse.vertices[coarse.triangles[i + 2]]);
            var face = Vector3.Cross(q - p, r - p);
            if (face.LengthSquared() > 1e-10f) Assert.True(Vector3.Dot(face, coarse.normals[coarse.triangles[i]]) > 0f, $"triangle {i / 3} faces in");
        }
        // four segments round is as coarse as a loft gets: nothing more to save
        var square = new MeshBuilder();
        square.Tube(Vector3.Zero, Vector3.UnitZ, 0.1f, 0f, Paints.Solid(Color.White), segments: 4);
        Assert.Null(square.ToCoarserMesh("square", 1));
    }

    [Theory]
    [InlineData("rifle.hunting")]
    [InlineData("rifle.semi")]
    [InlineData("rifle.sniper")]
    [InlineData("hands")]
    public void The_rifles_and_hands_draw_at_once_on_the_layer_the_gun_view_gives_them(string prop)
    {
        using var host = ModelTests.Host();
        var gun = EngineObject.Instantiate(host.World.Scenes.Library.GetTemplate("model." + prop, host.World)!);
        var renderers = gun.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in renderers) r.layerMask = Wyrmshot.Kit.KitContent.GunLayerMask;
        var batch = gun.GetComponent<PartBatchRenderer>()!;
        Assert.Equal(renderers.Length, batch.Refresh(1));
        Assert.Equal(Wyrmshot.Kit.KitContent.GunLayerMask, batch.Layer);
    }
}
