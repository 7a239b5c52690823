/*
 * Checks, stepping 60 frames a second, how a chasing creature, a wandering creature and two
 * spawners behave, and that four scene names resolve to their component types. A test builds a
 * small scene in the callback of TestHost.Scenes, steps the returned host and then reads the
 * components' public state. The chaser tests share the Field rig, except the one without a player,
 * and dispose the host that Field hands them. Player health is the static health.hp, so Field sets
 * it to 1 and the bite test measures its drops from there.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Creatures;
using Wyrmshot.Kit;
using Xunit;
using static Wyrmshot.Tests.Creatures.CreatureRig;

namespace Wyrmshot.Tests.Creatures;

public class ChaserTests
{
    sealed class Rig
    {
        public AI Chaser = null!;
        public GameObject Player = null!;
        public CameraShake Shake = null!;
    }

    // The player at the origin with a shaking camera; a chaser on the +z axis looking away from them.
    static (GameHost, Rig) Field(float distance)
    {
        var r = new Rig();
        var host = TestHost.Scenes(w =>
        {
            r.Player = Player(Vector3.Zero);
            var cam = new GameObject("Cam") { tag = "MainCamera" };
            cam.transform.SetParent(r.Player.transform, false);
            cam.AddComponent<Camera>();
            r.Shake = cam.AddComponent<CameraShake>();
            var c = Creature("Raptor", new Vector3(0f, 0f, distance), "idle", "walk", "attack");
            c.AddComponent<AudioSource>().volume = 0.5f;
            r.Chaser = c.AddComponent<AI>();
            r.Chaser.anim = c;
            r.Chaser.attack = new AudioClip("bite", 8000, new float[800]);
        });
        health.hp = 1f;
        return (host, r);
    }

    /// <summary>
    /// The limit is strict: at 9.9 the chase is on after one step, at exactly 10 it stays off.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    public void Chase_starts_only_closer_than_ten(float distance, bool chases)
    {
        var (host, r) = Field(distance);
        using var _ = host;
        host.Step();
        Assert.Equal(chases, r.Chaser.Chasing);
        Assert.Equal(distance, r.Chaser.transform.position.Z); // the move starts the frame after
        host.RunSeconds(2f);
        float now = Vector3.Distance(r.Chaser.transform.position, r.Player.transform.position);
        if (chases) Assert.True(now < distance - 1f, "turned round and closed in");
        else
        {
            Assert.Equal(new Vector3(0f, 0f, distance), r.Chaser.transform.position);
            Assert.Equal("idle", Heading(r.Chaser.gameObject));
        }
    }

    /// <summary>
    /// 3.5 lies inside the chase range of 10 but outside the reach of a bite, so Chasing is true
    /// while the move speed is 0 and health stays at 1.
    /// </summary>
    [Fact]
    public void Chaser_stands_off_at_3_5_turning_but_never_biting()
    {
        var (host, r) = Field(3.5f);
        using var _ = host;
        host.RunFrames(2);
        Assert.True(r.Chaser.Chasing);
        float yaw0 = Yaw(r.Chaser.transform);
        host.RunSeconds(3f);
        Assert.Equal(new Vector3(0f, 0f, 3.5f), r.Chaser.transform.position);
        Assert.Equal(0, r.Chaser.moveSpeed);
        Assert.NotEqual(yaw0, Yaw(r.Chaser.transform));
        // Facing the origin from +z is a yaw of 180 or -180 degrees, the same heading, hence the
        // absolute value; precision 0 compares whole degrees.
        Assert.Equal(180f, MathF.Abs(Yaw(r.Chaser.transform)), 0); // now faces the player
        Assert.Equal(1f, health.hp);
        Assert.Equal("idle", Heading(r.Chaser.gameObject));
        Assert.Equal(0.4f, State(r.Chaser.gameObject, "idle").speed);
    }

    /// <summary>
    /// Bites are due near 0, 1.5, 3 and 4.5 s and may each slip by up to a frame, so the fourth
    /// still falls before 4.6 s, while a fifth, due near 6 s, is left out of the count.
    /// </summary>
    [Fact]
    public void Chaser_bites_below_three_at_most_every_1_5_s_and_the_view_shakes()
    {
        var (host, r) = Field(2.5f);
        using var _ = host;
        var bites = new List<float>();
        float hp = health.hp;
        // The predicate doubles as the recorder: a drop in health marks a bite, and hp then moves
        // to the new level so that the next drop is seen as a separate one.
        host.RunUntil(() =>
        {
            if (health.hp < hp)
            {
                bites.Add(Time.time);
                Assert.Equal(hp - 5f * PlayerDamage.PerPoint, health.hp, 5);
                Assert.True(r.Shake.IsShaking);
                Assert.Equal(2f, State(r.Chaser.gameObject, "attack").speed);
                hp = health.hp;
            }
            return Time.time > 4.6f;
        }, 600);
        Assert.Equal(4, bites.Count);
        Assert.True(bites[0] < 0.05f, "the first bite comes as soon as the chase starts");
        // Bites land on frames, so a gap may exceed 1.5 s by one frame of 1/60 s; the extra 0.001
        // absorbs float rounding.
        for (int i = 1; i < bites.Count; i++) Assert.InRange(bites[i] - bites[i - 1], 1.5f, 1.5f + 1f / 60f + 1e-3f);
    }

    /// <summary>
    /// Between 10 and 20 the answer depends on what went before: a chase does not start there, but
    /// one already running goes on up to and including 20.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(20.5f, false)]
    public void Chaser_gives_up_only_beyond_twenty(float distance, bool keepsChasing)
    {
        var (host, r) = Field(5f);
        using var _ = host;
        host.RunFrames(3);
        Assert.True(r.Chaser.Chasing);
        r.Player.transform.position = r.Chaser.transform.position + new Vector3(0f, 0f, -distance);
        host.Step();
        Assert.Equal(keepsChasing, r.Chaser.Chasing);
    }

    [Fact]
    public void No_player_leaves_the_chaser_alone()
    {
        AI chaser = null!;
        using var host = TestHost.Scenes(w => chaser = Creature("Raptor", Vector3.Zero, "idle").AddComponent<AI>());
        host.RunSeconds(1f);
        Assert.Null(chaser.target);
        Assert.Equal(Vector3.Zero, chaser.transform.position);
    }
}

public class WandererAndSpawnerTests
{
    [Fact]
    public void Wanderer_runs_to_random_points_of_the_square_for_101_to_500_frames_each()
    {
        Enemy e = null!;
        GameObject body = null!;
        using var host = TestHost.Scenes(w =>
        {
            body = Creature("Wolf", new Vector3(0f, 3f, 0f), "Run");
            e = body.AddComponent<Enemy>();
            e.Myself = body.transform;
        });
        host.Step();
        var first = e.targetPosition;
        Assert.InRange(first.X, -200f, 199f);
        Assert.InRange(first.Z, -200f, 199f);
        Assert.Equal(3f, first.Y);
        Assert.InRange(e.timethink, 100, 499);
        // One frame at 3 units a second is 3/60 = 0.05 units.
        Assert.Equal(3f / 60f, Vector3.Distance(body.transform.position, new Vector3(0f, 3f, 0f)), 4);
        Assert.Equal("Run", Heading(body));

        int frames = 0;
        // The step above was the goal's first frame, hence frames + 1: a timethink of 100 there
        // gives 101, and 499 gives 500. If the goal did not change, the cap of 600 would yield 601
        // and fail the range.
        while (e.targetPosition == first && frames < 600) { host.Step(); frames++; }
        Assert.InRange(frames + 1, 101, 500);
    }

    [Fact]
    public void Spawner_replaces_the_creature_of_point_2_in_the_next_frame()
    {
        Enemy_Instantiate_me spawner = null!;
        using var host = TestHost.Scenes(w =>
        {
            // The spawner is given no references to the points, so these names are what ties them
            // to its creatures.
            for (int k = 1; k <= 3; k++) Point("Enemy_Origin_pt" + k, new Vector3(10f * k, 0f, 5f));
            w.Scenes.Library.RegisterTemplate("beast", _ => new GameObject("Beast"));
            spawner = new GameObject("Spawner").AddComponent<Enemy_Instantiate_me>();
            var tpl = w.Scenes.Library.GetTemplate("beast", w);
            (spawner.enemy1, spawner.enemy2, spawner.enemy3) = (tpl, tpl, tpl);
        });
        host.Step();
        var before = Enumerable.Range(1, 3).Select(k => spawner.Creature(k)).ToArray();
        Assert.All(before, Assert.NotNull);
        for (int k = 1; k <= 3; k++) Assert.Equal(new Vector3(10f * k, 0f, 5f), before[k - 1]!.transform.position);

        // The array is zero-based, so before[1] is the creature of point 2. The two Same checks
        // below show that its neighbours are not respawned along with it.
        EngineObject.Destroy(before[1]);
        host.Step();
        var again = spawner.Creature(2);
        Assert.NotNull(again);
        Assert.NotSame(before[1], again);
        Assert.Equal(new Vector3(20f, 0f, 5f), again!.transform.position);
        Assert.Same(before[0], spawner.Creature(1));
        Assert.Same(before[2], spawner.Creature(3));
    }

    /// <summary>
    /// Point 3 is left out of the scene and enemy2 is null, so slots 2 and 3 stay empty for
    /// different reasons, while 4 and 5 beyond the gaps are still filled.
    /// </summary>
    [Fact]
    public void Five_point_spawner_skips_a_missing_point_and_an_empty_template()
    {
        Enemy_Instantiate_me1 spawner = null!;
        using var host = TestHost.Scenes(w =>
        {
            foreach (int k in new[] { 1, 2, 4, 5 }) Point("Enemy_Origin_pt" + k, new Vector3(k, 0f, 0f));
            w.Scenes.Library.RegisterTemplate("beast", _ => new GameObject("Beast"));
            var tpl = w.Scenes.Library.GetTemplate("beast", w);
            spawner = new GameObject("Spawner").AddComponent<Enemy_Instantiate_me1>();
            (spawner.enemy1, spawner.enemy2, spawner.enemy3, spawner.enemy4) = (tpl, null, tpl, tpl);
            spawner.enemy5 = tpl;
        });
        host.RunFrames(3);
        Assert.Equal(new[] { true, false, false, true, true }, Enumerable.Range(1, 5).Select(k => spawner.Creature(k) != null).ToArray());
    }

    /// <summary>
    /// Three of the names hold a space where the C# type has an underscore. Animation is written
    /// with its namespace because the engine has a type of that name too.
    /// </summary>
    [Theory]
    [InlineData("Enemy Instantiate_me", typeof(Enemy_Instantiate_me))]
    [InlineData("Enemy Instantiate_me1", typeof(Enemy_Instantiate_me1))]
    [InlineData("WavingAnimation Script", typeof(WavingAnimation_Script))]
    [InlineData("Animation", typeof(Wyrmshot.Game.Creatures.Animation))]
    public void Scene_files_find_the_components_by_their_game_names(string name, Type type)
    {
        TestHost.RegisterAssemblies();
        using var host = TestHost.Scenes(_ => { });
        Assert.Equal(type, ComponentTypes.Find(name));
    }
}
