/*
 * Follows a hit on a target through its consequences: damage by zone, death, score and kill
 * counts, seconds added to level clocks, and the corpse left behind. Most tests build a target
 * with CombatRig inside a host scene, step once so that it starts, and strike it with Hit, which
 * hands a bullet straight to a zone. One test flies a real bullet, one applies damage without a
 * zone, and the last covers the player's health bars. Scores, kill counts and clocks are static,
 * and a starting target clears the count of its own class, so clocks and scores are set after the
 * first step.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Combat;

public class TargetTests
{
    /// <summary>
    /// The clocks whose enemyLength rises with each kill; TimerClass1 is not among them.
    /// </summary>
    static readonly Type[] KillClocks =
    {
        typeof(TimerClass2), typeof(TimerClass3), typeof(TimerClass4), typeof(TimerClass5),
        typeof(TimerClass6), typeof(TimerClass7), typeof(TimerClass8), typeof(TimerClass9),
    };

    /// <summary>
    /// Fields are looked up by name, so renaming enemyLength breaks these tests when they run and
    /// not when they compile.
    /// </summary>
    static int[] KillCounts() => KillClocks.Select(t => LevelFlow.LevelRig.Get<int>(t, "enemyLength")).ToArray();
    static float Clock(Type t) => LevelFlow.LevelRig.Clock(t);

    /// <summary>
    /// Finds the zone by its child's name. The first zone of a target is called Body whatever its
    /// type, so a test built with Hit_Head also asks for "Body".
    /// </summary>
    static HitReceiver Zone(TargetHealth t, string part) => t.transform.Find(part)!.gameObject.GetComponent<HitReceiver>()!;

    /// <summary>
    /// Skips flight and collision: the zone gets the bullet directly and its effects are complete
    /// when the call returns, so tests assert without stepping.
    /// </summary>
    static void Hit(HitReceiver zone, int damage)
    {
        var bullet = CombatRig.LooseBullet(damage);
        zone.OnHit(CombatRig.HitOn(zone), bullet);
    }

    /// <summary>A scene with the kit's action camera (as every level has, on the player's rig) or without one.</summary>
    static void Watcher(bool actionCamera)
    {
        if (!actionCamera) return;
        var go = new GameObject("ActionCamera");
        go.AddComponent<Camera>();
        go.AddComponent<ActionCamera>();
    }

    /// <summary>
    /// The head triples damage: 34 becomes 102 and kills at once, while 33 becomes 99 and leaves
    /// one point. Body zones pass damage on unchanged, so 34 needs three hits (68 after two) and 50
    /// needs two.
    /// </summary>
    [Theory]
    [InlineData(typeof(Hit_Head), typeof(Status5), 34, 1)]     // 102 damage: one shot
    [InlineData(typeof(Hit_Body), typeof(Status5), 34, 3)]
    [InlineData(typeof(Hit_Body1), typeof(Status1), 34, 3)]
    [InlineData(typeof(Hit_Body5), typeof(Status1), 50, 2)]
    [InlineData(typeof(Hit_Head), typeof(Status5), 33, 2)]     // 99: short by one point
    public void Hits_needed_to_kill_a_100_point_target(Type zoneType, Type statusType, int damage, int hits)
    {
        TargetHealth target = null!;
        using var host = TestHost.Scenes(w =>
        {
            var corpse = CombatRig.CorpseTemplate(w);
            // A type argument has to be known at compile time, so the Type from the test data is
            // turned into one of two explicit calls.
            target = statusType == typeof(Status1)
                ? CombatRig.Target<Status1>("Deer", new Vector3(0f, 0f, 20f), 100, zoneType, corpses: [corpse])
                : CombatRig.Target<Status5>("Deer", new Vector3(0f, 0f, 20f), 100, zoneType, corpses: [corpse]);
        });
        host.Step();
        var zone = Zone(target, "Body");
        // All hits but the last must leave the target living, which pins the count from both
        // sides. With one hit expected the loop does not run.
        for (int i = 1; i < hits; i++)
        {
            Hit(zone, damage);
            Assert.True(target.IsLiving, $"dead after {i} hits");
        }
        Hit(zone, damage);
        Assert.False(target.IsLiving);
        Assert.Equal(1, Score.kills);
    }

    [Fact]
    public void A_flying_bullet_that_strikes_the_head_kills_through_the_zone()
    {
        Status5 target = null!;
        using var host = TestHost.Scenes(w =>
        {
            target = CombatRig.Target<Status5>("Boar", new Vector3(0f, 0f, 30f), 100, typeof(Hit_Body), typeof(Hit_Head), [CombatRig.CorpseTemplate(w)]);
            KitScenes_Fire(new Vector3(0f, 1.9f, 0f), Vector3.UnitZ, 34);
        });
        // Enough time for the bullet to cover the 30 units. Only the head can explain a death
        // here: 34 × 3 is 102, whereas a body hit would leave 66 of 100 points.
        host.RunSeconds(0.5f);
        Assert.False(target.Exists());
        Assert.Equal(1, Status5.died);
    }

    /// <summary>
    /// The action camera is refused for this bullet, so no slow motion stretches the flight beyond
    /// the time the test allows.
    /// </summary>
    static void KitScenes_Fire(Vector3 from, Vector3 dir, int damage) => Kit.KitScenes.Fire(from, dir, b => { b.damage = damage; b.allowActionCamera = false; });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kill_counts_once_for_the_score_and_every_clock_and_leaves_a_corpse_in_the_pose(bool status1)
    {
        TargetHealth target = null!;
        Transform bones = null!;
        using var host = TestHost.Scenes(w =>
        {
            // A Status5 corpse takes its target's pose only where the action camera exists, so the
            // shared pose checks need one.
            Watcher(true);
            var corpse = CombatRig.CorpseTemplate(w);
            target = status1
                ? CombatRig.Target<Status1>("Stag", new Vector3(3f, 0f, 25f), 60, typeof(Hit_Body2), corpses: [corpse])
                : CombatRig.Target<Status5>("Stag", new Vector3(3f, 0f, 25f), 60, typeof(Hit_Body), corpses: [corpse]);
            // Turned so that a corpse left at the template's own rotation would not pass for a
            // posed one.
            target.transform.rotation = Rot.Euler(0f, 40f, 0f);
            // the target's skeleton, posed away from the corpse template's rest pose
            var hips = GameObject.Create("Hips", new Vector3(0.1f, 0.8f, 0f), target.transform);
            hips.transform.localRotation = Rot.Euler(20f, 0f, 0f);
            var spine = GameObject.Create("Spine", new Vector3(0f, 0.35f, 0.1f), hips.transform);
            spine.transform.localRotation = Rot.Euler(0f, 0f, 30f);
            GameObject.Create("Head", new Vector3(0.05f, 0.3f, 0.3f), spine.transform);
            bones = hips.transform;
        });
        host.Step();
        Score.score = 40;
        var zone = Zone(target, "Body");
        // 34 of 60 points leaves 26, so nothing may be counted yet; the second hit brings it to
        // -8.
        Hit(zone, 34);
        Assert.Equal((40, 0, 0), (Score.score, Score.kills, Score.previousscore));
        Assert.All(KillCounts(), n => Assert.Equal(0, n));
        // The pose is noted before the killing hit, as the dead target is destroyed in the next
        // step.
        var targetHead = bones.Find("Spine/Head")!.position;
        var targetSpineRot = bones.Find("Spine")!.rotation;
        Hit(zone, 34);
        // The kill adds 5 to the 40 points set above and puts 10 in previousscore.
        Assert.Equal((45, 1, 10), (Score.score, Score.kills, Score.previousscore));
        Assert.All(KillCounts(), n => Assert.Equal(1, n));
        Assert.Equal(1, status1 ? Status1.died : Status5.died);
        // a hit on the dead target counts nothing
        Hit(zone, 34);
        Assert.Equal(1, Score.kills);
        Assert.All(KillCounts(), n => Assert.Equal(1, n));

        // Single also shows that the extra hit on the dead target left no second corpse.
        var corpse = host.World.FindObjectsOfType<RagdollReplace>().Single().transform;
        Assert.Equal(target.transform.position, corpse.position);
        Assert.True(Rot.Angle(target.transform.rotation, corpse.rotation) < 0.01f);
        Assert.True((corpse.Find("Hips/Spine/Head")!.position - targetHead).Length() < 1e-4f);
        Assert.True(Rot.Angle(corpse.Find("Hips/Spine")!.rotation, targetSpineRot) < 0.01f);
        // the tail has no namesake on the target: it keeps the template's pose under its (posed) parent
        Assert.Equal(new Vector3(0f, 0f, -0.5f), corpse.Find("Hips/Tail")!.localPosition);
        // The dead target stays in the scene until this step, which is why its transform could
        // still be compared with the corpse above.
        host.Step();
        Assert.False(target.Exists());
        // Brackets the corpse's life from both sides: it is there after 4.8 seconds for Status1
        // and 2.8 for Status5, and gone 0.3 seconds later, so it lasts about 5 and 3 seconds.
        host.RunSeconds(status1 ? 4.8f : 2.8f);
        Assert.True(corpse.Exists());
        host.RunSeconds(0.3f);
        Assert.False(corpse.Exists());
    }

    [Theory]
    [InlineData(false, true)]     // no action camera: the quick-hunt target's corpse keeps its template pose
    [InlineData(true, false)]
    public void A_Status5_corpse_takes_the_pose_only_where_the_kit_camera_is(bool actionCamera, bool templatePose)
    {
        Status5 target = null!;
        using var host = TestHost.Scenes(w =>
        {
            Watcher(actionCamera);
            target = CombatRig.Target<Status5>("Fox", new Vector3(0f, 0f, 10f), 10, typeof(Hit_Body), corpses: [CombatRig.CorpseTemplate(w)]);
            // A quarter turn separates the two outcomes: a corpse near the identity rotation kept
            // its template pose, any other took the target's.
            target.transform.rotation = Rot.Euler(0f, 90f, 0f);
        });
        host.Step();
        Hit(Zone(target, "Body"), 34);
        var corpse = host.World.FindObjectsOfType<RagdollReplace>().Single().transform;
        // The position is taken over with or without the camera; only the pose depends on it.
        Assert.Equal(target.transform.position, corpse.position);
        Assert.Equal(templatePose, Rot.Angle(Quaternion.Identity, corpse.rotation) < 0.01f);
    }

    [Fact]
    public void A_Status1_kill_turns_the_kit_camera_to_the_corpses_look_at_part()
    {
        Status1 target = null!;
        ActionCamera cam = null!;
        using var host = TestHost.Scenes(w =>
        {
            Watcher(true);
            cam = GameObject.Find("ActionCamera")!.GetComponent<ActionCamera>()!;
            var t = CombatRig.CorpseTemplate(w);
            // Set on the template, so it names the template's own head. The copy has to refer to
            // the same part within itself.
            t.GetComponent<RagdollReplace>()!.lookAt = t.transform.Find("Hips/Spine/Head")!.gameObject;
            target = CombatRig.Target<Status1>("Wolf", new Vector3(0f, 0f, 10f), 10, typeof(Hit_Body3), corpses: [t]);
        });
        host.Step();
        // Makes this target the one the camera is watching before it dies.
        cam.lookAtRoot = target.gameObject;
        Hit(Zone(target, "Body"), 34);
        var corpse = host.World.FindObjectsOfType<RagdollReplace>().Single();
        // Same compares identity, so a camera left looking at the template's head would fail
        // although the names match.
        Assert.Same(corpse.transform.Find("Hips/Spine/Head")!.gameObject, cam.lookAtTarget);
    }

    [Theory]
    [InlineData(typeof(Hit_Body1), typeof(TimerClass3), 4f)]
    [InlineData(typeof(Hit_Body2), typeof(TimerClass4), 4f)]
    [InlineData(typeof(Hit_Body3), typeof(TimerClass6), 4f)]
    [InlineData(typeof(Hit_Body4), typeof(TimerClass7), 2f)]
    [InlineData(typeof(Hit_Body5), typeof(TimerClass8), 2f)]
    public void Every_hit_on_a_timed_zone_buys_seconds_on_its_clock(Type zoneType, Type timer, float seconds)
    {
        Status1 target = null!;
        using var host = TestHost.Scenes(w => target = CombatRig.Target<Status1>("Rhino", new Vector3(0f, 0f, 15f), 1000, zoneType));
        host.Step();
        // Set after the first step and well above zero, so the added seconds show as a difference:
        // three hits give 112 on a four-second clock and 106 on a two-second one.
        LevelFlow.LevelRig.SetClock(timer, 100f);
        var zone = Zone(target, "Body");
        for (int i = 0; i < 3; i++) Hit(zone, 34);
        Assert.Equal(100f + 3 * seconds, Clock(timer), 3);
        Assert.True(LevelFlow.LevelRig.Get<bool>(timer, "min"));
        // 1000 points outlast three hits (898 remain), so the bonus comes from hitting and not
        // from killing.
        Assert.Equal(1000 - 3 * 34, target.hp);
        // no other clock moved
        foreach (var other in LevelFlow.LevelRig.AllTimers.Where(t => t != timer)) Assert.Equal(0f, Clock(other));
        Assert.All(KillCounts(), n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_target_without_corpses_stays_and_keeps_paying_the_bonus()
    {
        Status1 target = null!;
        using var host = TestHost.Scenes(w => target = CombatRig.Target<Status1>("Hippo", new Vector3(0f, 0f, 15f), 30, typeof(Hit_Body1)));
        host.Step();
        var zone = Zone(target, "Body");
        Hit(zone, 34);
        // The first hit already took the target from 30 to -4. This one lowers hp no further and
        // counts no second kill, yet still adds its 4 seconds, making 8.
        Hit(zone, 34);
        host.Step();
        Assert.True(target.Exists());
        Assert.Equal(-4, target.hp);
        Assert.Equal(1, Score.kills);
        Assert.Equal(8f, TimerClass3.myTimer, 3);
    }

    [Fact]
    public void A_new_target_of_a_class_clears_that_classs_kill_count()
    {
        Status5 a = null!, b = null!;
        Status1 deer = null!;
        using var host = TestHost.Scenes(w =>
        {
            a = CombatRig.Target<Status5>("A", new Vector3(-3f, 0f, 10f), 10, typeof(Hit_Body), corpses: [CombatRig.CorpseTemplate(w)]);
            b = CombatRig.Target<Status5>("B", new Vector3(3f, 0f, 10f), 10, typeof(Hit_Body), corpses: [CombatRig.CorpseTemplate(w)]);
            deer = CombatRig.Target<Status1>("Deer", new Vector3(0f, 0f, 20f), 10, typeof(Hit_Body1), corpses: [CombatRig.CorpseTemplate(w)]);
        });
        host.Step();
        Hit(Zone(a, "Body"), 34);
        Hit(Zone(b, "Body"), 34);
        Hit(Zone(deer, "Body"), 34);
        Assert.Equal((2, 1), (Status5.died, Status1.died));
        // Only its start matters, not a hit: it clears Status5's count of 2 and leaves Status1's 1
        // alone. Adding such a target in the middle of a level therefore discards the kills
        // counted so far.
        CombatRig.Target<Status5>("C", new Vector3(0f, 0f, 12f), 10, typeof(Hit_Body));
        host.Step();
        Assert.Equal((0, 1), (Status5.died, Status1.died));
    }

    [Fact]
    public void A_zone_whose_root_has_no_health_only_plays_its_hit()
    {
        HitReceiver zone = null!, scenery = null!;
        using var host = TestHost.Scenes(w =>
        {
            var rock = GameObject.Create("Rock", new Vector3(0f, 0f, 10f));
            // The rock has no TargetHealth for the zone to find, so the hit must pass without an
            // exception and without adding seconds, even though Hit_Body1 is a timed zone.
            zone = CombatRig.AddZone(rock, new CombatRig.Zone("Face", typeof(Hit_Body1), Vector3.Zero, Vector3.One));
            scenery = CombatRig.AddZone(rock, new CombatRig.Zone("Moss", typeof(Hit_Normal), Vector3.Zero, Vector3.One));
        });
        host.Step();
        Hit(zone, 34);
        Hit(scenery, 34);
        Assert.Equal(0f, TimerClass3.myTimer);
        Assert.False(TimerClass3.min);
        Assert.Equal((1, 1), (zone.BaseHits, scenery.BaseHits));
    }

    [Fact]
    public void Plain_damage_kills_without_counting()
    {
        Status5 target = null!;
        using var host = TestHost.Scenes(w => target = CombatRig.Target<Status5>("Boar", new Vector3(0f, 0f, 10f), 50, typeof(Hit_Body),
            corpses: [CombatRig.CorpseTemplate(w, "c1"), CombatRig.CorpseTemplate(w, "c2")]));
        host.Step();
        // Goes to the target directly and not through a zone. 50 - 30 leaves 20 and the second
        // call kills; since kills are counted on the way through a zone, the score and the counts
        // stay at zero.
        target.ApplyDamage(30, Vector3.UnitZ);
        target.ApplyDamage(30, Vector3.UnitZ * 2f);
        Assert.Equal(Vector3.UnitZ * 2f, target.LastHitForce);
        // Two corpse templates are given, but a death leaves only one corpse.
        Assert.Single(host.World.FindObjectsOfType<RagdollReplace>());
        Assert.Equal((0, 0, 0), (Score.kills, Score.score, Status5.died));
        Assert.All(KillCounts(), n => Assert.Equal(0, n));
    }

    /// <summary>
    /// The fill is held between 0 and 1, so 1.5 shows as full and -2 as empty.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-2f, 0f)]
    public void The_players_health_bars_show_hp_as_their_fill(float hp, float fill)
    {
        UIImage a = null!, b = null!;
        health h = null!;
        using var host = TestHost.Scenes(w =>
        {
            a = new GameObject("Bar1").AddComponent<UIImage>();
            b = new GameObject("Bar2").AddComponent<UIImage>();
            var hud = new GameObject("Hud");
            // The components are added while the object is inactive and it is switched on only
            // when the start value and both bars are set, so nothing wakes with empty fields.
            hud.SetActive(false);
            h = hud.AddComponent<health>();
            h.starthealth = 0.75f;
            h.healthbar = a;
            hud.AddComponent<healthbar>().bar = b;
            hud.SetActive(true);
        });
        host.Step();
        // The static hp takes its first value from starthealth, so a test's own value has to be
        // written after this step.
        Assert.Equal(0.75f, health.hp);
        Assert.Equal(0.75f, a.fillAmount);
        health.hp = hp;
        host.Step();
        Assert.Equal(fill, a.fillAmount);
        Assert.Equal(fill, b.fillAmount);
        // dghealth keeps the raw value, such as 1.5 or -2; only the bars are limited.
        Assert.Equal(hp, h.GetComponent<healthbar>()!.dghealth);
    }
}
