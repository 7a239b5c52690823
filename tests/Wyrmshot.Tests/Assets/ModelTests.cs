/*
 * Checks the registered creatures, rifles, hands and small props: their part names, clips, meshes,
 * stance and corpses, and how clips move them over time. Each test starts its own GameHost through
 * Host, which ModelBatchTests uses too. Tests of fixed shape read the templates straight from the
 * scene library; tests that play clips or let a body fall instantiate a copy first, step time with
 * RunSeconds and then compare positions.
 */
using System.Numerics;
using Wyrmshot.Assets.Models;
using Wyrmshot.Engine;
using Xunit;
using Anim = Wyrmshot.Engine.Animation;

namespace Wyrmshot.Tests.Assets;

public class ModelTests
{
    /// <summary>
    /// Wraps the setup TestHost supplies so that ModelLibrary.Register runs before it and the
    /// models can be found by name. With no scenes given, one empty scene is passed.
    /// </summary>
    internal static GameHost Host(params Action<World>[] scenes) => TestHost.ScenesWith(o =>
    {
        var setup = o.Setup;
        o.Setup = w => { ModelLibrary.Register(w); setup?.Invoke(w); };
    }, scenes.Length > 0 ? scenes : new Action<World>[] { _ => { } });

    /// <summary>
    /// Turns a missing template into a failure that names it, instead of a null reference further
    /// on.
    /// </summary>
    static GameObject Template(GameHost host, string name) =>
        host.World.Scenes.Library.GetTemplate(name, host.World) ?? throw new Xunit.Sdk.XunitException("no template " + name);

    /// <summary>
    /// Asked of all the creatures, with both spellings of run; the dragon and the chaser add clips
    /// of their own.
    /// </summary>
    static readonly string[] Everyone = { "idle", "walk", "run", "Run", "attack", "death" };

    public static TheoryData<string, string[]> CreatureClips => new()
    {
        { "dragon", Everyone.Concat(new[] { "fly", "Fly", "fire", "takeoff", "land" }).ToArray() },
        { "fox", Everyone }, { "stag", Everyone }, { "wolf", Everyone }, { "boar", Everyone },
        { "rhino", Everyone }, { "hippo", Everyone },
        { "chaser", Everyone.Append("Allosaurus_Attack01").ToArray() },
    };

    [Theory]
    [MemberData(nameof(CreatureClips))]
    public void Each_creature_has_its_hit_zone_parts_and_the_clips_the_game_plays(string creature, string[] clips)
    {
        using var host = Host();
        var model = Template(host, "model." + creature);
        var zones = ModelLibrary.HitZones(creature);
        Assert.Contains("Head", zones.Head);
        Assert.Contains("Body", zones.Body);
        foreach (var part in zones.Head.Concat(zones.Body))
        {
            // Each name in a hit zone must lead to a part that has a mesh, so renaming a part
            // without its zone fails here.
            var t = model.transform.FindDeep(part);
            Assert.True(t != null, $"{creature} has no part {part}");
            Assert.NotNull(t!.GetComponent<MeshRenderer>()?.mesh);
        }
        var anim = model.GetComponent<Anim>()!;
        foreach (var c in clips)
        {
            Assert.True(anim[c] != null, $"{creature} has no clip {c}");
            // The same clip must also be found as an asset under creature.clip, for example
            // dragon.fly.
            Assert.NotNull(host.World.Assets.Get<AnimationClip>(creature + "." + c));
        }
        // ClampForever holds the last pose, so a dead creature does not spring back up, while
        // walking repeats.
        Assert.Equal(WrapMode.ClampForever, anim["death"]!.wrapMode);
        Assert.Equal(WrapMode.Loop, anim["walk"]!.wrapMode);
        // every curve of every clip reaches a part of the model
        foreach (var st in anim.states)
            foreach (var curve in st.clip.curves)
                Assert.True(model.transform.Find(curve.path) != null, $"{creature}.{st.name} animates a missing part {curve.path}");
    }

    public static TheoryData<string> Creatures => new() { "dragon", "fox", "stag", "wolf", "boar", "rhino", "hippo", "chaser" };

    [Theory]
    [MemberData(nameof(Creatures))]
    public void Creatures_stand_on_the_ground_facing_forward_within_the_triangle_budget(string creature)
    {
        using var host = Host();
        var model = Template(host, "model." + creature);
        float minY = float.MaxValue;
        int tris = 0;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            tris += r.mesh!.TriangleCount;
            // Vertices are taken to world space first; the lowest over all parts must lie within
            // 0.03 of Y 0, so the creature neither floats nor sinks.
            foreach (var v in r.mesh.vertices) minY = MathF.Min(minY, r.transform.TransformPoint(v).Y);
        }
        Assert.InRange(minY, -0.03f, 0.03f);
        Assert.InRange(tris, 300, 5000);
        var head = model.transform.FindDeep("Head")!.position;
        var body = model.transform.Find("Body")!.position;
        Assert.True(head.Z > body.Z, $"{creature}'s head is not in front of its body");
    }

    [Theory]
    [MemberData(nameof(Creatures))]
    public void Corpses_have_the_same_parts_and_fall_onto_their_side(string creature)
    {
        using var host = Host();
        var model = Template(host, "model." + creature);
        var corpseTemplate = Template(host, "corpse." + creature);
        Assert.Equal(Paths(model.transform), Paths(corpseTemplate.transform));

        var corpse = EngineObject.Instantiate(corpseTemplate, new Vector3(5, 0, 5), Quaternion.Identity);
        host.RunSeconds(3f);
        var body = corpse.transform.Find("Body")!;
        // The dot of the two up axes is 1 when upright and -1 when upside down; within 0.35 of
        // zero means a tilt of roughly 70 to 110 degrees, which is lying on a side.
        Assert.InRange(Vector3.Dot(body.up, Vector3.UnitY), -0.35f, 0.35f);
        // The live template was never moved, so its body height serves as the standing height.
        Assert.True(body.position.Y < model.transform.Find("Body")!.position.Y * 0.75f, $"{creature}'s corpse did not go down");
    }

    /// <summary>
    /// Collects the full path of each descendant, so a part hung under another parent counts as a
    /// difference even if its name is the same. Siblings with equal names fall together into one
    /// entry.
    /// </summary>
    static HashSet<string> Paths(Transform root)
    {
        var set = new HashSet<string>();
        void Walk(Transform t, string p) { foreach (var c in t.Children) { var cp = p + "/" + c.gameObject.name; set.Add(cp); Walk(c, cp); } }
        Walk(root, "");
        return set;
    }

    public static TheoryData<string> AllModels => new()
    {
        "dragon", "fox", "stag", "wolf", "boar", "rhino", "hippo", "chaser",
        "rifle.hunting", "rifle.semi", "rifle.sniper", "hands", "shell", "bullet",
    };

    [Theory]
    [MemberData(nameof(AllModels))]
    public void Meshes_have_consistent_indices_normals_and_colours(string model)
    {
        using var host = Host();
        var root = Template(host, "model." + model);
        var renderers = root.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            var m = r.mesh!;
            Assert.NotNull(r.material);
            Assert.Equal(m.vertices.Length, m.normals.Length);
            Assert.Equal(m.vertices.Length, m.colors.Length);
            Assert.Equal(0, m.triangles.Length % 3);
            Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertices.Length - 1));
            Assert.All(m.normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
            // the winding faces the way the normals point (clockwise seen from outside)
            int agree = 0, faces = 0;
            for (int i = 0; i < m.triangles.Length; i += 3)
            {
                int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
                var f = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
                // Slivers with almost no area have no dependable direction, so they are left out
                // of the count.
                if (f.LengthSquared() < 1e-14f) continue;
                faces++;
                if (Vector3.Dot(f, m.normals[a] + m.normals[b] + m.normals[c]) > 0f) agree++;
            }
            // Up to 2% may disagree: of 200 faces, 196 must agree.
            Assert.True(agree >= faces * 0.98f, $"{m.Name}: {faces - agree} of {faces} triangles face against their normals");
            // The lookup by name must give the very instance the renderer uses, not an equal copy.
            Assert.Same(m, host.World.Assets.Get<Mesh>(m.Name));
        }
    }

    [Theory]
    [InlineData("rifle.hunting", true)]
    [InlineData("rifle.semi", false)]
    [InlineData("rifle.sniper", true)]
    public void Rifles_have_their_named_parts_and_clips_that_move_them(string rifle, bool turnsBolt)
    {
        using var host = Host();
        var template = Template(host, "model." + rifle);
        foreach (var part in new[] { "Model", "Muzzle", "Bolt", "Magazine", "ShellSpawn" })
            Assert.True(template.transform.FindDeep(part) != null, $"{rifle} has no {part}");
        if (rifle == "rifle.sniper") Assert.NotNull(template.transform.FindDeep("Scope"));
        var muzzle = template.transform.FindDeep("Muzzle")!.position;
        Assert.True(muzzle.Z > 0.5f, "the muzzle is at the front of the barrel");

        var gun = EngineObject.Instantiate(template);
        var anim = gun.GetComponent<Anim>()!;
        Assert.Equal(AnimationCullingType.AlwaysAnimate, anim.cullingType);
        foreach (var c in new[] { "Idle", "Shoot", "Reload", "Bolt" }) Assert.NotNull(anim[c]);
        var bolt = gun.transform.FindDeep("Bolt")!;
        var model = gun.transform.Find("Model")!;
        var mag = gun.transform.FindDeep("Magazine")!;
        var boltRest = bolt.localPosition;

        anim.Play("Bolt", PlayMode.StopAll);
        // The waits are set to land in known phases of the clip: at 0.42 s the bolt is back, and
        // at 1.22 s in all it is home again with the clip at its end.
        host.RunSeconds(0.42f);
        Assert.True(bolt.localPosition.Z < boltRest.Z - 0.025f, "the bolt is drawn back");
        if (turnsBolt) Assert.True(Rot.Angle(Quaternion.Identity, bolt.localRotation) > 20f, "the bolt handle is lifted");
        host.RunSeconds(0.8f);
        Assert.True(anim.IsPlaying("Bolt") && anim["Bolt"]!.normalizedTime > 0.9f, "the bolt clip holds its end for the gun to see");
        Assert.Equal(boltRest.Z, bolt.localPosition.Z, 3);

        anim.Play("Shoot", PlayMode.StopAll);
        host.RunSeconds(0.05f);
        Assert.True(model.localPosition.Z < -0.02f, "the rifle kicks back");
        host.RunSeconds(0.5f);
        // Unlike Bolt, Shoot ends by itself: 0.55 s after its start it no longer counts as playing
        // and the rifle is back at rest.
        Assert.False(anim.IsPlaying("Shoot"));
        Assert.Equal(0f, model.localPosition.Z, 3);

        var magRest = mag.localPosition;
        // The blend takes 0.1 s, so it is over well before the magazine is first checked at 0.9 s.
        anim.CrossFade("Reload", 0.1f, PlayMode.StopAll);
        host.RunSeconds(0.9f);
        Assert.True(mag.localPosition.Y < magRest.Y - 0.1f, "the magazine drops out");
        host.RunSeconds(1.5f);
        Assert.Equal(magRest.Y, mag.localPosition.Y, 3);
        Assert.Equal(Vector3.One, mag.localScale);
    }

    [Fact]
    public void Player_props_and_assets_are_registered_by_name()
    {
        using var host = Host();
        foreach (var t in new[] { "model.hands", "model.shell", "model.bullet" }) Assert.NotNull(Template(host, t));
        Assert.NotNull(Template(host, "model.hands").GetComponent<Anim>()!["Reload"]);
        // made on first use: a clip asset keeps the state name the animation uses
        var fly = host.World.Assets.Get<AnimationClip>("dragon.fly");
        Assert.Equal("fly", fly!.name);
        // The lower-case name is the state's, while the capitalised Name is the asset key with the
        // creature in front.
        Assert.Equal("dragon.fly", fly.Name);
        Assert.NotNull(host.World.Assets.Get<Mesh>("rifle.sniper.Scope"));
        Assert.NotNull(host.World.Assets.Get<Material>("dragon.eyes"));
        Assert.True(host.World.Assets.Get<Material>("dragon.eyes")!.emission.r > 0.5f);
        // An unknown clip of a known creature gives null and does not throw.
        Assert.Null(host.World.Assets.Get<AnimationClip>("dragon.nope"));
    }

    [Fact]
    public void The_gallery_shows_every_model_cycling_its_clips()
    {
        using var host = Host(w => w.Scenes.Library.Instantiate("gallery", w));
        var cyclers = EngineObject.FindObjectsOfType<ClipCycler>();
        Assert.Equal(12, cyclers.Length);
        Assert.NotNull(Camera.main);
        // Notes the clip each cycler starts on. After 7 s each must be on another, so a cycler
        // that had come round to its first clip by then would fail as well as one that stood
        // still.
        var first = cyclers.ToDictionary(c => c, c => c.currentClip);
        host.RunSeconds(7f);
        Assert.All(cyclers, c => Assert.NotEqual(first[c], c.currentClip));
    }

    [Theory]
    [InlineData("Reload", 0.5f)]
    [InlineData("Bolt", 0.3f)]
    [InlineData("Shoot", 0.1f)]
    public void The_hands_play_the_clip_their_rifle_plays_from_the_same_point(string clip, float after)
    {
        Wyrmshot.Engine.Animation? rifleAnim = null, handsAnim = null;
        // The scene callback fills in both animations as the host starts, which is why they are
        // declared outside it and used afterwards.
        using var host = Host(w =>
        {
            var rifle = EngineObject.Instantiate(w.Scenes.Library.GetTemplate("model.rifle.hunting", w)!);
            var hands = EngineObject.Instantiate(w.Scenes.Library.GetTemplate("model.hands", w)!, rifle.transform);
            hands.AddComponent<Wyrmshot.Assets.Models.HandsOnRifle>();
            rifleAnim = rifle.GetComponent<Anim>();
            handsAnim = hands.GetComponent<Anim>();
        });
        host.RunFrames(2);
        // Only the rifle is told to play; HandsOnRifle, on the hands parented to it, has to start
        // the same clip there.
        rifleAnim!.Play(clip, PlayMode.StopAll);
        host.RunSeconds(after);
        Assert.True(handsAnim!.IsPlaying(clip));
        // Both times are rounded to one decimal, a tenth of the clip, before they are compared, so
        // the match is close but not exact.
        Assert.Equal(rifleAnim[clip]!.normalizedTime, handsAnim[clip]!.normalizedTime, 1);
    }
}
