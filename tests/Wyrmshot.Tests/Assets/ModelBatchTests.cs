/*
 * Checks that a model built of many parts is drawn by one PartBatchRenderer: the batch must claim
 * each part's renderer for the frame, and its matrix for that part must agree with the part's
 * transform relative to the model's root. Models are instantiated from the templates of a
 * ModelTests host, and the batch is refreshed by hand with a frame number before it is questioned.
 */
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
        // The clip and the fall are under way after this, so matrices left at the rest pose would
        // fail the position check below.
        host.RunSeconds(0.6f);

        int frame = 1;
        foreach (var model in new[] { live, corpse })
        {
            var batch = model.GetComponent<PartBatchRenderer>();
            Assert.True(batch != null, $"{model.name} has no part batch");
            var renderers = model.GetComponentsInChildren<MeshRenderer>(true);
            Assert.Equal(renderers, batch!.parts);
            Assert.Equal(ModelLibrary.TriangleCount(host.World, creature), batch.batch!.Mesh.TriangleCount);

            // Refresh must report as many parts as there are renderers, and Draws is then asked
            // about the same frame number: 2 for the live model, 3 for the corpse.
            Assert.Equal(renderers.Length, batch.Refresh(++frame));
            var root = model.transform;
            for (int i = 0; i < renderers.Length; i++)
            {
                var r = renderers[i];
                Assert.True(PartBatchRenderer.Draws(r, frame), $"{creature}: {r.name} draws alone");
                // The mesh's last vertex is taken to root space in two ways, through the
                // transforms and through the batch matrix, and the results must lie within 0.001
                // of each other.
                var v = r.mesh!.vertices[^1];
                var expected = root.InverseTransformPoint(r.transform.TransformPoint(v));
                Assert.True(Vector3.Distance(expected, Vector3.Transform(v, batch.Matrices[i])) < 1e-3f, $"{creature}: {r.name} is drawn out of place");
            }
        }
        // the corpse hangs under the body that carries its fall: still drawn whole, at the body's place
        Assert.NotNull(corpse.transform.parent);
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
        // The layer is set on the parts, not on the batch, and batch.Layer is read only after
        // Refresh has gone over them.
        foreach (var r in renderers) r.layerMask = Wyrmshot.Kit.KitContent.GunLayerMask;
        var batch = gun.GetComponent<PartBatchRenderer>()!;
        Assert.Equal(renderers.Length, batch.Refresh(1));
        Assert.Equal(Wyrmshot.Kit.KitContent.GunLayerMask, batch.Layer);
    }
}
