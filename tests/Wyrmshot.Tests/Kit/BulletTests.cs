/*
 * Fires bullets at simple boxes and checks what a strike does: which receiver is called, which
 * effect and marker appear, how a rigid body is pushed and when the bullet goes. Target builds a
 * stag with a pond and a rock beside it, and Shoot fires at a point with the three effect
 * templates attached. RecordingZone stores each hit so the tests can inspect it once the bullet is
 * gone. KitContentTests does the same with the kit's own bullet template and checks which camera
 * draws what hangs under the gun view.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Kit;

/// <summary>A hit zone as the game writes one: it records the hit, then lets the kit's handling run.</summary>
public sealed class RecordingZone : HitReceiver
{
    /// <summary>
    /// BaseHitsBefore holds the base class's count at the moment of the call. A 0 here with
    /// BaseHits at 1 afterwards shows that the override ran first and the base handling followed.
    /// </summary>
    public readonly List<(RaycastHit Hit, Bullet Bullet, int BaseHitsBefore)> Hits = new();
    public override void OnHit(RaycastHit hit, Bullet bullet)
    {
        Hits.Add((hit, bullet, BaseHits));
        base.OnHit(hit, bullet);
    }
}

public class BulletTests
{
    sealed class Range
    {
        public RecordingZone Root = null!, Head = null!;
        public GameObject Body = null!, HeadPart = null!;
        public GameObject Blood = null!, Water = null!, Dust = null!;
    }

    /// <summary>A target 30 m down +z: a root with a receiver, a body part without one, a head part with its own.</summary>
    static GameHost Target(out Range r)
    {
        // Filled inside the setup lambda, which cannot capture the out parameter, then handed to
        // r.
        var range = new Range();
        var host = TestHost.Scenes(w =>
        {
            range.Blood = KitScenes.Effect(w, "blood");
            range.Water = KitScenes.Effect(w, "water");
            range.Dust = KitScenes.Effect(w, "dust");
            var root = new GameObject("Stag");
            root.transform.position = new Vector3(0f, 0f, 30f);
            range.Root = root.AddComponent<RecordingZone>();
            // Body fills y 0.5 to 1.5 and Head y 1.8 to 2.2, so a level shot at y = 2 crosses the
            // head alone and one at y = 1 the body alone.
            range.Body = KitScenes.Box("Body", new Vector3(0f, 1f, 30f), new Vector3(2f, 1f, 1f), "Enemy", root.transform);
            range.HeadPart = KitScenes.Box("Head", new Vector3(0f, 2f, 30f), new Vector3(0.4f, 0.4f, 0.4f), "Enemy", root.transform);
            range.Head = range.HeadPart.AddComponent<RecordingZone>();
            range.Head.markerKind = HitMarkerKind.Head;
            // The head has its own receiver but still belongs to the stag, so its Root must give
            // the stag, not the head.
            range.Head.rootObject = root;
            KitScenes.Box("Pond", new Vector3(5f, 0f, 20f), new Vector3(2f, 0.2f, 2f), "Water");
            KitScenes.Box("Rock", new Vector3(-5f, 0.5f, 20f), new Vector3(1f, 1f, 1f));
        });
        r = range;
        return host;
    }

    /// <summary>
    /// The direction is at - from without normalising, so its length is the distance to the aim
    /// point. The action camera is disallowed to keep slow motion from stretching the frame limits
    /// in the tests.
    /// </summary>
    Bullet Shoot(Range r, Vector3 from, Vector3 at) =>
        KitScenes.Fire(from, at - from, b => { b.bloodEffect = r.Blood; b.waterEffect = r.Water; b.dustEffect = r.Dust; b.allowActionCamera = false; });

    [Fact]
    public void A_bullet_calls_the_struck_parts_receiver_once_with_the_hit_then_the_base_handling()
    {
        using var host = Target(out var r);
        var from = new Vector3(0f, 2f, 0f);
        var bullet = Shoot(r, from, new Vector3(0f, 2f, 30f));
        Assert.True(host.RunUntil(() => !bullet.Exists(), 120));
        // A few more frames after the bullet has gone would let a second call show up, which
        // Assert.Single then catches.
        host.RunFrames(5);
        var call = Assert.Single(r.Head.Hits);
        Assert.Empty(r.Root.Hits);                        // the nearest receiver only
        Assert.Same(bullet, call.Bullet);
        Assert.Same(r.HeadPart.GetComponent<BoxCollider>(), call.Hit.collider);
        Assert.Equal(0f, call.Hit.point.X, 3);
        Assert.Equal(2f, call.Hit.point.Y, 3);
        Assert.Equal(29.8f, call.Hit.point.Z, 2);         // the head's near face
        Assert.Equal(-1f, call.Hit.normal.Z, 3);
        Assert.Equal(29.8f, call.Hit.distance, 2);        // from the muzzle
        Assert.Equal(0, call.BaseHitsBefore);
        Assert.Equal(1, r.Head.BaseHits);                 // the zone's call to the base ran
        Assert.Same(r.Root.gameObject, r.Head.Root);
    }

    [Fact]
    public void A_part_without_a_receiver_reports_to_the_nearest_parent_that_has_one()
    {
        using var host = Target(out var r);
        // Half a metre to the side is outside the head's 0.2 m half width and inside the body's 1
        // m, so the part struck has no receiver of its own.
        var bullet = Shoot(r, new Vector3(0.5f, 1f, 0f), new Vector3(0.5f, 1f, 30f));
        host.RunUntil(() => !bullet.Exists(), 120);
        var call = Assert.Single(r.Root.Hits);
        Assert.Same(r.Body.GetComponent<BoxCollider>(), call.Hit.collider);
        Assert.Empty(r.Head.Hits);
        Assert.Equal(1, r.Root.BaseHits);
    }

    [Theory]
    [InlineData(0f, 1f, 30f, "blood")]    // the stag's body, tagged "Enemy"
    [InlineData(5f, 0f, 20f, "water")]    // the pond, tagged "Water"
    [InlineData(-5f, 0.5f, 20f, "dust")]  // an untagged rock
    public void The_strike_places_the_effect_of_the_struck_colliders_tag(float x, float y, float z, string effect)
    {
        using var host = Target(out var r);
        // Aimed at the centre of each box but stopped by its surface, hence the loose distance
        // check below: the pond is struck on its near edge at about (4.75, 0.08, 19), some 1.03 m
        // from its centre.
        var bullet = Shoot(r, new Vector3(0f, 1.6f, 0f), new Vector3(x, y, z));
        host.RunUntil(() => !bullet.Exists(), 120);
        var placed = Assert.Single(Placed());
        Assert.Equal(effect, placed.kind);
        // placed at the strike point, facing out of the surface
        Assert.True(Vector3.Distance(placed.transform.position, new Vector3(x, y, z)) < 1.5f);
        host.RunSeconds(2.2f);
        Assert.Empty(Placed());       // effects are gone after their time
    }

    static EffectMark[] Placed() => EngineObject.FindObjectsOfType<EffectMark>();

    [Fact]
    public void A_fast_bullet_does_not_pass_through_a_thin_wall()
    {
        // At 3000 m/s and 60 frames a second the bullet covers 50 m a frame, far more than the 2
        // cm board. Comparing positions frame by frame would miss it, so the whole path has to be
        // tested. The near face is at 50 - 0.01 = 49.99.
        using var host = TestHost.Scenes(w => KitScenes.Box("Board", new Vector3(0f, 1f, 50f), new Vector3(3f, 3f, 0.02f)));
        var bullet = KitScenes.Fire(new Vector3(0f, 1f, 0f), Vec.Forward, b => b.speed = 3000f);
        host.RunUntil(() => !bullet.Exists(), 60);
        Assert.True(bullet.HasStruck);
        Assert.Equal(49.99f, bullet.transform.position.Z, 2);
    }

    [Fact]
    public void A_struck_rigid_body_is_pushed_by_the_hit_force()
    {
        Rigidbody? body = null;
        using var host = TestHost.Scenes(w =>
        {
            var crate = KitScenes.Box("Crate", new Vector3(0f, 1f, 10f), Vector3.One);
            body = crate.AddComponent<Rigidbody>();
            body.mass = 2f;
            // There is no floor in this scene; without gravity the crate stays in the line of fire
            // and its velocity comes from the hit alone.
            body.useGravity = false;
        });
        var bullet = KitScenes.Fire(new Vector3(0f, 1f, 0f), Vec.Forward, b => b.hitForce = 10);
        host.RunUntil(() => !bullet.Exists(), 60);
        host.RunFrames(3);
        // The force acts as an impulse: 10 / 2 = 5 m/s, and the range leaves room for some loss in
        // the frames since the strike.
        Assert.InRange(body!.velocity.Z, 4f, 5.5f);       // 10 N·s on 2 kg
    }

    [Fact]
    public void A_bullet_that_strikes_nothing_is_gone_after_its_lifetime()
    {
        using var host = TestHost.Scenes(w => { });
        var bullet = KitScenes.Fire(Vector3.Zero, Vec.Forward, b => b.lifeTime = 0.5f);
        host.RunSeconds(0.4f);
        Assert.True(bullet.Exists());
        // 320 is the bullet's default speed in m/s, so 0.4 s should give about 128 m; the limits
        // are 112 and 134.4.
        Assert.InRange(bullet.Travelled, 0.35f * 320f, 0.42f * 320f);
        host.RunSeconds(0.2f);
        Assert.False(bullet.Exists());
        // Tells a bullet that ran out of time from one removed by a strike.
        Assert.False(bullet.HasStruck);
    }

    [Fact]
    public void A_hit_shows_the_receivers_marker_and_a_kill_is_not_hidden_by_the_hit_that_made_it()
    {
        using var host = Target(out var r);
        var bullet = Shoot(r, new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 30f));
        host.RunUntil(() => !bullet.Exists(), 120);
        // The marker is drawn by the frame after the hit, so a step is needed before the GUI is
        // searched.
        host.Step();
        Assert.True(host.Gui.HasTexture("kit.hitmarker.head"));
        // A body hit reported after a kill must not replace the kill mark while that is still
        // showing, whatever the order of the calls within a frame.
        HitMarker.Show(HitMarkerKind.Kill);
        HitMarker.Show(HitMarkerKind.Body);
        host.Step();
        Assert.True(host.Gui.HasTexture("kit.hitmarker.kill"));
        Assert.False(host.Gui.HasTexture("kit.hitmarker.body"));
        host.RunSeconds(1f);
        Assert.False(host.Gui.HasTexture("kit.hitmarker.kill"));
    }
}

public class KitContentTests
{
    [Fact]
    public void The_kit_bullet_leaves_its_blood_spray_on_an_enemy_and_the_spray_fades_away()
    {
        using var host = TestHost.Scenes(w =>
        {
            // The templates must be registered before the bullet's template is looked up below.
            KitContent.Register(w);
            // The box has a tag but no receiver, so the blood spray is chosen by the tag alone.
            KitScenes.Box("Stag", new Vector3(0f, 1f, 25f), new Vector3(2f, 1f, 1f), "Enemy");
        });
        var w = World.Current;
        var template = w.Scenes.Library.GetTemplate(KitContent.BulletTemplate, w)!;
        var bullet = EngineObject.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity).GetComponent<Bullet>()!;
        host.RunUntil(() => !bullet.Exists(), 60);
        host.Step();
        var spray = Assert.Single(EngineObject.FindObjectsOfType<ImpactPuff>());
        // The instance keeps its template's name without a suffix, which is how the test knows
        // which effect was placed.
        Assert.Equal(KitContent.BloodTemplate, spray.name);
        Assert.True(spray.GetComponentsInChildren<BillboardRenderer>().Length > 3);
        host.RunSeconds(1f);
        Assert.Empty(EngineObject.FindObjectsOfType<ImpactPuff>());
    }

    [Fact]
    public void Renderers_hung_under_the_gun_view_are_drawn_by_the_gun_view_only()
    {
        FirstPersonController? fps = null;
        MeshRenderer? rifle = null;
        using var host = TestHost.Scenes(w =>
        {
            fps = KitScenes.Rig(w, Vector3.Zero);
            // Guns comes with the rig, so it can be found once Rig has run.
            var guns = GameObject.Find("Guns")!;
            rifle = GameObject.Create("Rifle", new Vector3(0.2f, -0.2f, 0.5f), guns.transform).AddComponent<MeshRenderer>();
        });
        host.Step();
        // The test sets no mask on the rifle itself; hanging under Guns is what must give it the
        // gun layer.
        Assert.Equal(KitContent.GunLayerMask, rifle!.layerMask);
        // Masks are bit sets: a camera draws a renderer when they share a bit, so the gun view's
        // result must be non-zero and the body camera's zero.
        Assert.NotEqual(0, GameObject.Find("GunView")!.GetComponent<Camera>()!.cullingMask & rifle.layerMask);
        Assert.Equal(0, GameObject.Find("FPSCamera")!.GetComponent<Camera>()!.cullingMask & rifle.layerMask);
    }
}
