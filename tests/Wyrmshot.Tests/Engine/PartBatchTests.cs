/*
 * Tests the merging of a model's part meshes into one batch and the per-frame decision on which
 * parts that batch draws. PartBatch.Merge builds the shared mesh once; PartBatchRenderer.Refresh
 * then compares the parts as they now are with that mesh, fills in matrices, colours and bounds,
 * and marks the parts it takes for the given frame. Parts it does not take are left to their own
 * renderers or are hidden. Rig is the two-part model most of the tests change and refresh.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

public class PartBatchTests
{
    /// <summary>
    /// The x offset makes the vertices of different parts distinct, so a mix-up in a merged list is
    /// visible. Without colours the mesh gets an empty array, the case in which Merge must supply
    /// white.
    /// </summary>
    static Mesh Triangle(string name, float x, Color[]? colors = null)
    {
        var m = new Mesh(name)
        {
            vertices = new[] { new Vector3(x, 0, 0), new Vector3(x, 1, 0), new Vector3(x + 1, 0, 0) },
            triangles = new[] { 0, 1, 2 },
            colors = colors ?? Array.Empty<Color>(),
        };
        m.Apply();
        return m;
    }

    /// <summary>A little model: a body under the root and a head on the body, both in one skin, drawn as one batch.</summary>
    public sealed class Rig
    {
        public readonly GameObject Root;
        public readonly MeshRenderer Body, Head;
        /// <summary>
        /// Shared by both parts; a test that alters one part gives it a new Material copied from
        /// this one, so the other part stays as built.
        /// </summary>
        public readonly Material Skin = new("skin") { color = new Color(0.6f, 0.3f, 0.2f) };
        public readonly PartBatchRenderer Batch;

        public Rig()
        {
            Root = new GameObject("Beast");
            Body = Part("Body", Root.transform, new Vector3(0, 1, 0), Triangle("body", 0f));
            // A child of the body, not of the root, so its matrix has to pass through the body's
            // transform as well.
            Head = Part("Head", Body.transform, new Vector3(0, 0.5f, 1), Triangle("head", 2f));
            Head.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
            Batch = Root.AddComponent<PartBatchRenderer>();
            // The meshes go in the same order as the parts below: index 0 is the body and 1 the
            // head in Matrices, Colors and PartSpheres.
            Batch.batch = PartBatch.Merge("beast.parts", new[] { Body.mesh!, Head.mesh! });
            Batch.parts = new[] { Body, Head };
            Batch.look = Skin;
        }

        MeshRenderer Part(string name, Transform parent, Vector3 at, Mesh mesh)
        {
            var go = GameObject.Create(name, Vector3.Zero, parent);
            go.transform.localPosition = at;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = Skin;
            return r;
        }
    }

    [Fact]
    public void Merging_lays_the_parts_triangles_one_after_another_largest_first_and_tags_every_vertex_with_its_part()
    {
        var red = new Color(1f, 0f, 0f);
        var a = Triangle("a", 0f, new[] { red, red, red });
        var b = Triangle("b", 5f);
        var batch = PartBatch.Merge("ab", new[] { a, b })!;
        var m = batch.Mesh;
        Assert.Equal(a.vertices.Concat(b.vertices), m.vertices);
        // The second part's indices are shifted by the three vertices before it, so 0, 1, 2 become
        // 3, 4, 5. The two triangles are equally large, and the order given is kept.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, m.triangles);
        Assert.Equal(new byte[] { 0, 0, 0, 1, 1, 1 }, batch.VertexPart);
        // a part without colours shows its material's colour alone: white vertices
        Assert.Equal(new[] { red, red, red, Color.White, Color.White, Color.White }, m.colors);
        Assert.Equal(6, m.normals.Length);

        // the largest parts come first: a far model draws the front of the list and leaves its specks off
        var big = new Mesh("big") { vertices = new[] { Vector3.Zero, new Vector3(0, 4, 0), new Vector3(4, 0, 0), new Vector3(4, 4, 0) }, triangles = new[] { 0, 1, 2, 2, 1, 3 } };
        big.Apply();
        var sorted = PartBatch.Merge("small and big", new[] { a, big })!;
        // Indexed by the part's place in the input: "a" (0) is drawn second, rank 1, and "big" (1)
        // first, rank 0.
        Assert.Equal(new[] { 1, 0 }, sorted.DrawRank);
        // Entry n is the number of triangles in the first n parts drawn: 0, then 2 for "big", then
        // 2 + 1 = 3.
        Assert.Equal(new[] { 0, 2, 3 }, sorted.TrianglesOfFirst);
        // The tags keep the input index and not the draw rank, so a vertex still finds its matrix
        // after sorting: four vertices of part 1, then three of part 0.
        Assert.Equal(new byte[] { 1, 1, 1, 1, 0, 0, 0 }, sorted.VertexPart);
        Assert.Equal(big.vertices.Concat(a.vertices), sorted.Mesh.vertices);
        // The small part's indices now start at 4, after the four vertices of "big".
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3, 4, 5, 6 }, sorted.Mesh.triangles);

        // Merge answers null, without throwing, when it cannot build a batch: no parts, one part
        // over MaxParts, or a vertex total over the limit, here MaxVertices + 3.
        Assert.Null(PartBatch.Merge("none", Array.Empty<Mesh>()));
        Assert.Null(PartBatch.Merge("many", Enumerable.Range(0, PartBatch.MaxParts + 1).Select(i => Triangle("p" + i, i)).ToArray()));
        var huge = new Mesh("huge") { vertices = new Vector3[PartBatch.MaxVertices], triangles = new[] { 0, 1, 2 } };
        Assert.Null(PartBatch.Merge("huge", new[] { huge, b }));
    }

    [Fact]
    public void Each_parts_matrix_takes_its_vertices_to_where_they_stand_in_the_roots_space_and_the_bounds_hold_them()
    {
        using var host = TestHost.Scenes(_ => { });
        var rig = new Rig();
        rig.Root.transform.position = new Vector3(30, 2, -7);
        rig.Root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        rig.Root.transform.localScale = new Vector3(2f, 2f, 2f);
        // An uneven scale on the body with a turned head below it skews the head's space, so a
        // matrix made from one rotation and one scale would not pass.
        rig.Body.transform.localScale = new Vector3(1f, 0.5f, 3f);

        // Refresh returns how many parts it took and marks them for this frame number. The mark
        // holds for frame 7 and not for 8, so a batch has to be refreshed for each frame it draws.
        Assert.Equal(2, rig.Batch.Refresh(frame: 7));
        var parts = new[] { rig.Body, rig.Head };
        for (int i = 0; i < parts.Length; i++)
        {
            Assert.True(PartBatchRenderer.Draws(parts[i], 7));
            Assert.False(PartBatchRenderer.Draws(parts[i], 8));
            foreach (var v in parts[i].mesh!.vertices)
            {
                // The expected point goes from the part to the world and back into the root's
                // space, worked out apart from the batch's matrices.
                var expected = rig.Root.transform.InverseTransformPoint(parts[i].transform.TransformPoint(v));
                var got = Vector3.Transform(v, rig.Batch.Matrices[i]);
                Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"part {i} vertex {v}: {got}, not {expected}");
                Assert.True(Vector3.Distance(got, rig.Batch.Center) <= rig.Batch.Radius + 1e-4f, $"part {i} vertex {v} is outside the bounds");
                // X, Y and Z are the centre in the root's space, W is the radius.
                var sphere = rig.Batch.PartSpheres[i];
                Assert.True(Vector3.Distance(got, new Vector3(sphere.X, sphere.Y, sphere.Z)) <= sphere.W + 1e-4f, $"part {i} vertex {v} is outside its sphere");
            }
            Assert.Equal(rig.Skin.color, rig.Batch.Colors[i]);
        }
    }

    /// <summary>
    /// InBatch: the batch draws the part. Alone: its own renderer has to. Hidden: neither does.
    /// </summary>
    public enum Fate { InBatch, Hidden, Alone }

    /// <summary>
    /// Each action changes a fresh rig before its Refresh. A different colour or glow stays in the
    /// batch because those are kept per part; a change of blend, lighting, sides, texture, mesh or
    /// parent does not. Calling Apply again on the same mesh object is enough to take the part out.
    /// </summary>
    public static TheoryData<string, Action<Rig>, Fate> Changes => new()
    {
        { "as built", _ => { }, Fate.InBatch },
        { "a new colour and glow on its own material", r => r.Head.material = new Material(r.Skin) { color = new Color(1f, 0f, 0f), emission = new Color(0f, 0f, 1f) }, Fate.InBatch },
        { "its object hidden", r => r.Head.gameObject.SetActive(false), Fate.Hidden },
        { "its renderer off", r => r.Head.enabled = false, Fate.Hidden },
        { "no mesh", r => r.Head.mesh = null, Fate.Hidden },
        { "destroyed", r => EngineObject.DestroyImmediate(r.Head.gameObject), Fate.Hidden },
        { "see-through", r => r.Head.material = new Material(r.Skin) { blend = BlendMode.Transparent }, Fate.Alone },
        { "unlit", r => r.Head.material = new Material(r.Skin) { unlit = true }, Fate.Alone },
        { "double-sided", r => r.Head.material = new Material(r.Skin) { doubleSided = true }, Fate.Alone },
        { "a picture", r => r.Head.material = new Material(r.Skin) { mainTexture = new Texture2D("picture", 2, 2) }, Fate.Alone },
        { "no material", r => r.Head.material = null, Fate.Alone },
        { "another mesh", r => r.Head.mesh = Triangle("other", 9f), Fate.Alone },
        { "its mesh edited", r => r.Head.mesh!.Apply(), Fate.Alone },
        { "torn off the model", r => r.Head.transform.SetParent(null, true), Fate.Alone },
        { "on the gun view's layer", r => r.Head.layerMask = 2, Fate.Alone },
        { "the whole model on the gun view's layer", r => r.Body.layerMask = r.Head.layerMask = 2, Fate.InBatch },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_part_the_batch_cannot_draw_as_it_now_is_draws_alone_and_a_hidden_one_not_at_all(string change, Action<Rig> apply, Fate expected)
    {
        using var host = TestHost.Scenes(_ => { });
        var rig = new Rig();
        // Taken before the change, because some changes destroy or detach the head and the checks
        // below still ask about it.
        var head = rig.Head;
        apply(rig);
        int drawn = rig.Batch.Refresh(frame: 3);

        Assert.True(PartBatchRenderer.Draws(rig.Body, 3), $"{change}: the body left the batch");
        // The batch has one layer, the body's here. A head moved alone to layer 2 no longer
        // matches and drops out; when both move, the layer follows and both stay.
        Assert.Equal(rig.Body.layerMask, rig.Batch.Layer);
        Assert.Equal(expected == Fate.InBatch, PartBatchRenderer.Draws(head, 3));
        Assert.Equal(expected == Fate.InBatch ? 2 : 1, drawn);
        // a part not drawn here collapses to a point: none of its triangles show
        Assert.Equal(expected == Fate.InBatch, rig.Batch.Matrices[1] != default);
        // A part left out gets a sphere of radius 0 along with its zero matrix.
        Assert.Equal(expected == Fate.InBatch, rig.Batch.PartSpheres[1].W > 0f);
        if (expected == Fate.InBatch)
        {
            Assert.Equal(head.material!.color, rig.Batch.Colors[1]);
            Assert.Equal(head.material.emission, rig.Batch.Emissions[1]);
        }
        // drawn alone: the renderer's own path takes it (it is shown and has something to show)
        bool shown = head.IsAlive && head.enabled && head.mesh != null && head.gameObject.activeInHierarchy;
        // Alone and InBatch both leave the head showable; Draws is what keeps a batched head from
        // being drawn twice.
        Assert.Equal(expected != Fate.Hidden, shown);
    }

    [Fact]
    public void A_copy_draws_its_own_parts_from_the_same_merged_mesh()
    {
        using var host = TestHost.Scenes(_ => { });
        var rig = new Rig();
        var copy = EngineObject.Instantiate(rig.Root, new Vector3(10, 0, 0), Quaternion.Identity);
        var batch = copy.GetComponent<PartBatchRenderer>()!;
        // The merged mesh is shared between copies, while the parts must point at the copy's own
        // renderers, or the copy would draw the first model's poses.
        Assert.Same(rig.Batch.batch, batch.batch);
        Assert.Equal(copy.GetComponentsInChildren<MeshRenderer>(true), batch.parts);
        Assert.Equal(2, batch.Refresh(frame: 1));
        // The first rig was not refreshed for frame 1, so refreshing the copy must not mark its
        // parts.
        Assert.False(PartBatchRenderer.Draws(rig.Body, 1));
    }
}
