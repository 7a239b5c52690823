/*
 * Checks what the player sees after a hit: corpses that fall and come to rest, hit marks and
 * camera shake. Corpse builds a deer template from an eight-corner mesh, with or without a death
 * clip, and the corpse tests instantiate it above a floor or let SpawnsCorpse do so when a bullet
 * strikes. They then step the host until RagdollReplace reports rest, or for a set time. The mark
 * tests compare the drawn textures, and the shake test compares the camera with the rest pose
 * taken before the shake.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Kit;

public class CorpseAndFeedbackTests
{
    /// <summary>A deer-sized corpse: a body 2 m long, 1.4 m tall and 0.5 m wide above its feet, with a chest to watch.</summary>
    static GameObject Corpse(World w, bool deathClip = false)
    {
        var t = w.CreateTemplateRoot("DeerCorpse");
        t.tag = "Enemy";
        // The corners come from the bits of i: bit 0 picks x, bit 1 y and bit 2 z, so i = 5 gives
        // (0.25, 0, 1). The lowest y is 0, which puts the template's origin at the feet.
        var mesh = new Mesh("deer.box")
        {
            vertices = Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) == 0 ? -0.25f : 0.25f, (i & 2) == 0 ? 0f : 1.4f, (i & 4) == 0 ? -1f : 1f)).ToArray(),
            triangles = new[] { 0, 1, 2 },
        };
        mesh.Apply();
        var body = new GameObject("Body", w, true);
        body.transform.SetParent(t.transform, false);
        body.AddComponent<MeshRenderer>().mesh = mesh;
        var chest = new GameObject("Chest", w, true);
        chest.transform.SetParent(t.transform, false);
        chest.transform.localPosition = new Vector3(0f, 1f, 0.6f);
        var rr = t.AddComponent<RagdollReplace>();
        rr.lookAt = chest;
        if (deathClip)
        {
            // The clip rolls the Body child by 90 degrees and leaves the root alone, so a root
            // that stays upright in the test shows that physics did not topple it as well.
            var a = t.AddComponent<Wyrmshot.Engine.Animation>();
            var clip = new AnimationClip("death", 1f);
            clip.SetRotation("Body", 0f, Quaternion.Identity).SetRotation("Body", 1f, Rot.Euler(0f, 0f, 90f));
            a.AddClip(clip);
            a.playAutomatically = false;
        }
        return t;
    }

    /// <summary>
    /// 0 is upright, 90 lying on a side and 180 upside down.
    /// </summary>
    static float Tilt(Transform t) => Vec.Angle(t.up, Vec.Up);

    [Fact]
    public void A_corpse_falls_over_like_a_body_and_comes_to_rest_on_the_ground()
    {
        RagdollReplace? rr = null;
        using var host = TestHost.Scenes(w =>
        {
            KitScenes.Floor();
            rr = EngineObject.Instantiate(Corpse(w), new Vector3(0f, 0.3f, 0f), Quaternion.Identity).GetComponent<RagdollReplace>();
        });
        host.Step();
        // Body is read after one frame has run, as the corpse has to be given its physics body
        // first.
        Assert.NotNull(rr!.Body);
        Assert.False(rr.IsResting);
        // The limit is 480 frames, eight seconds at 60 a second.
        Assert.True(host.RunUntil(() => rr.IsResting, 60 * 8), "the corpse never came to rest");
        var corpse = rr.transform;
        Assert.InRange(Tilt(corpse), 60f, 120f);          // lying on its side
        // on the floor, not through it: its side (half of the 0.5 m width, shrunk a little) above y = 0
        Assert.InRange(rr.Body!.position.Y, 0.12f, 0.4f);
        // Rest has to mean rest: another second may move the body less than 2 cm.
        var still = rr.Body.position;
        host.RunSeconds(1f);
        Assert.True(Vector3.Distance(still, rr.Body.position) < 0.02f);
        Assert.Same(rr.lookAt, rr.LookAtObject);
    }

    [Fact]
    public void The_killing_shot_pushes_the_corpse_along_it_and_destroying_the_corpse_takes_its_body()
    {
        RagdollReplace? rr = null;
        using var host = TestHost.Scenes(w => KitScenes.Floor());
        var w = World.Current;
        var template = Corpse(w);
        // broadside: the deer stands across the line of fire
        var target = KitScenes.Box("Target", new Vector3(0f, 0.8f, 20f), new Vector3(2f, 1.4f, 0.5f), "Enemy");
        // The corpse does not exist when the bullet strikes; it is spawned inside OnHit. The push
        // therefore has to reach a body created during the hit.
        target.AddComponent<SpawnsCorpse>().corpse = template;
        var bullet = KitScenes.Fire(new Vector3(0f, 1f, 0f), Vec.Forward, b => { b.hitForce = 400; b.allowActionCamera = false; });
        host.RunUntil(() => !bullet.Exists(), 60);
        host.RunFrames(3);
        rr = EngineObject.FindObjectOfType<RagdollReplace>()!;
        Assert.True(rr.Body!.velocity.Z > 2f, $"pushed along the shot: {rr.Body.velocity}");
        host.RunSeconds(2f);
        // The target stood at z = 20, so this asks for at least 0.3 m of travel along the shot.
        Assert.True(rr.Body.position.Z > 20.3f);
        // it fell away from the shooter
        Assert.True(rr.transform.up.Z > 0.5f, $"up {rr.transform.up}");
        // The physics body sits on an object of its own. It is captured before the corpse is
        // destroyed, to show that it does not stay behind in the scene.
        var pivot = rr.Body.gameObject;
        EngineObject.Destroy(rr.gameObject);
        host.RunFrames(2);
        Assert.False(pivot.Exists());
    }

    /// <summary>As the game's health does: a kill leaves a corpse in the target's place.</summary>
    public sealed class SpawnsCorpse : HitReceiver
    {
        public GameObject? corpse;
        public override void OnHit(RaycastHit hit, Bullet bullet)
        {
            // The target's centre is at y = 0.8, so taking 0.8 off puts the feet at 0. The quarter
            // turn lays the 2 m length along x, across the shot. Spawning comes before base.OnHit,
            // so the corpse is there when the base handling runs.
            EngineObject.Instantiate(corpse!, transform.position - new Vector3(0f, 0.8f, 0f), Rot.Euler(0f, 90f, 0f));
            Destroy(gameObject);
            base.OnHit(hit, bullet);
        }
    }

    [Fact]
    public void A_corpse_that_plays_its_own_death_clip_only_drops_to_the_ground()
    {
        RagdollReplace? rr = null;
        using var host = TestHost.Scenes(w =>
        {
            KitScenes.Floor();
            rr = EngineObject.Instantiate(Corpse(w, deathClip: true), new Vector3(0f, 4f, 0f), Quaternion.Identity).GetComponent<RagdollReplace>();
        });
        // The frame check keeps a rest reported at the very start from passing: a fall from 4 m
        // takes about 0.9 s, well over 30 frames.
        Assert.True(host.RunUntil(() => rr!.IsResting && host.Frame > 30, 60 * 8));
        Assert.InRange(Tilt(rr!.transform), 0f, 10f);
        Assert.InRange(rr.transform.position.Y, -0.05f, 0.1f); // its feet on the floor
    }

    [Fact]
    public void Hit_marks_differ_in_shape_not_only_in_colour()
    {
        var marks = new[] { HitMarkerKind.Body, HitMarkerKind.Head, HitMarkerKind.Kill }
            .Select(k => HitMarker.MakeMark("m" + k, k)).ToArray();
        // Reads the alpha byte of each four-byte pixel and ignores the colour, so two marks of one
        // shape in different colours would give equal masks.
        bool[] Mask(Texture2D t) => Enumerable.Range(0, t.width * t.height).Select(i => t.Pixels[i * 4 + 3] > 128).ToArray();
        // Starting b at a + 1 compares each pair once: three kinds give three pairs.
        for (int a = 0; a < marks.Length; a++)
            for (int b = a + 1; b < marks.Length; b++)
            {
                var ma = Mask(marks[a]); var mb = Mask(marks[b]);
                int differ = ma.Zip(mb).Count(p => p.First != p.Second);
                Assert.True(differ > 60, $"{marks[a].Name} and {marks[b].Name} differ in {differ} pixels");
            }
        // the crosshair's centre stays clear on a body or head hit, so the aim point is not hidden
        foreach (var m in marks.Take(2)) Assert.True(m.GetPixel(32, 32).a < 0.1f);
    }

    [Fact]
    public void A_mark_shows_at_the_screen_centre_for_a_moment()
    {
        using var host = TestHost.Scenes(w => { });
        HitMarker.Show(HitMarkerKind.Body);
        host.Step();
        var c = host.Gui.FindTexture("kit.hitmarker.body");
        Assert.NotNull(c);
        // The centre of a 1280 by 720 screen.
        Assert.Equal(new Vector2(640, 360), c!.Value.Rect.center);
        host.RunSeconds(0.4f);
        Assert.Null(host.Gui.FindTexture("kit.hitmarker.body"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_jolts_the_camera_and_dies_away_to_its_rest_pose_unless_the_player_turned_it_off(bool on)
    {
        CameraShake? shake = null;
        using var host = TestHost.Scenes(w =>
        {
            var cam = new GameObject("StyleCam");
            cam.transform.position = new Vector3(1f, 2f, 3f);
            cam.transform.rotation = Rot.Euler(10f, 20f, 0f);
            shake = cam.AddComponent<CameraShake>();
        });
        // Set before Shake is called, so the player's choice is in place when the jolt would
        // begin.
        KitSettings.Current.cameraShake = on;
        host.Step();
        // The pose is taken before the shake and serves as the reference for both the jolt and the
        // return.
        var restRot = shake!.transform.rotation; var restPos = shake.transform.position;
        shake.Shake();
        float most = 0f;
        // The jolt swings to and fro and can be near zero in any one frame, so the largest angle
        // over 20 frames is kept.
        for (int i = 0; i < 20; i++) { host.Step(); most = MathF.Max(most, Rot.Angle(restRot, shake.transform.rotation)); }
        if (on) Assert.InRange(most, 0.5f, 6f); else Assert.Equal(0f, most);
        host.RunSeconds(1f);
        Assert.False(shake.IsShaking);
        // The tight tolerances here and on the position make sure that repeated shakes cannot
        // slowly move the camera away from its place.
        Assert.True(Rot.Angle(restRot, shake.transform.rotation) < 1e-3f);
        Assert.True(Vector3.Distance(restPos, shake.transform.position) < 1e-5f);
    }
}
