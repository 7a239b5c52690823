/*
 * Runs patrolling creatures in small scenes and checks how they walk, wait, pause and change over
 * to other behaviour. Most tests build a dragon with the Patrol helper, which returns the host
 * together with a Rig holding the parts to inspect. They then advance the host frame by frame and
 * watch the patrol's state from a callback, so what happens between two frames is not seen. Pause
 * and alarm are static switches on other classes, set in the middle of a run. The last two tests
 * build scenes of their own for the timed handover and the clip cycle.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Creatures;
using Xunit;
using static Wyrmshot.Tests.Creatures.CreatureRig;

namespace Wyrmshot.Tests.Creatures;

public class PatrolTests
{
    /// <summary>
    /// Length of one frame as the wait test counts it. It is also the slack allowed there, because
    /// a wait can only be seen to end on a whole frame.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// The scene callback fills these fields while the host is being built, so they may be read
    /// only after Patrol has returned.
    /// </summary>
    sealed class Rig
    {
        public PatrolBehavior Patrol = null!;
        public Rigidbody Body = null!;
        public GameObject Dragon = null!;
    }

    static (GameHost, Rig) Patrol(Vector3[] points, float speed, float min, float max)
    {
        var rig = new Rig();
        var host = TestHost.Scenes(w =>
        {
            rig.Dragon = Creature("Dragon", Vector3.Zero, "walk", "idle");
            rig.Dragon.AddComponent<SphereCollider>().radius = 0.5f;
            rig.Body = rig.Dragon.AddComponent<Rigidbody>();
            rig.Patrol = rig.Dragon.AddComponent<PatrolBehavior>();
            // The array keeps the order given, so PointIndex can be used directly as an index into
            // the test's own list of points.
            rig.Patrol.patrolPoints = points.Select((p, i) => (Transform?)Point("P" + i, p)).ToArray();
            rig.Patrol.patrolWalkSpeed = speed;
            rig.Patrol.delayAtPatrolPointMin = min;
            rig.Patrol.delayAtPatrolPointMax = max;
            rig.Patrol.patrolWalkAnimationList = new[] { (AnimationClip?)ClipOf(rig.Dragon, "walk") };
            rig.Patrol.patrolIdleAnimationList = new[] { (AnimationClip?)ClipOf(rig.Dragon, "idle") };
        });
        return (host, rig);
    }

    /// <summary>
    /// An arrival is the change from moving to waiting, not the waiting state itself, so a wait
    /// lasting many frames adds one visit. Five arrivals on three points give 0, 1, 2 and then 0,
    /// 1, which shows the wrap to the start. The limit of 1200 frames ends the run if the dragon
    /// gets stuck, and the comparison of visits then fails.
    /// </summary>
    [Fact]
    public void Patrol_visits_its_points_in_order_and_starts_again()
    {
        var points = new[] { new Vector3(0, 0, 5), new Vector3(5, 2, 5), new Vector3(5, 0, 0) };
        var (host, rig) = Patrol(points, 8f, 0.1f, 0.2f);
        using var _ = host;
        var visits = new List<int>();
        var last = PatrolBehaviorState.MovingToNextPatrolPoint;
        host.RunUntil(() =>
        {
            var s = rig.Patrol.State;
            if (s == PatrolBehaviorState.WaitingForNextMove && last == PatrolBehaviorState.MovingToNextPatrolPoint)
            {
                visits.Add(rig.Patrol.PointIndex);
                Assert.True(Vector3.Distance(rig.Dragon.transform.position, points[rig.Patrol.PointIndex]) < 0.1f);
                Assert.Equal("idle", Heading(rig.Dragon));
            }
            if (s == PatrolBehaviorState.MovingToNextPatrolPoint && last == PatrolBehaviorState.WaitingForNextMove)
                Assert.Equal("walk", Heading(rig.Dragon));
            last = s;
            return visits.Count == 5;
        }, maxFrames: 60 * 20);
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, visits);
    }

    /// <summary>
    /// The only point follows itself, so the index stays 0. The patrol must still leave the waiting
    /// state between waits, or the arrivals would stop at one.
    /// </summary>
    [Fact]
    public void A_route_of_one_point_is_waited_at_again_and_again()
    {
        var (host, rig) = Patrol(new[] { new Vector3(0, 0, 2) }, 5f, 0.2f, 0.2f);
        using var _ = host;
        int arrivals = 0;
        var last = PatrolBehaviorState.MovingToNextPatrolPoint;
        host.RunUntil(() =>
        {
            if (rig.Patrol.State == PatrolBehaviorState.WaitingForNextMove && last != rig.Patrol.State) arrivals++;
            last = rig.Patrol.State;
            return arrivals == 3;
        }, maxFrames: 600);
        Assert.Equal(3, arrivals);
        Assert.Equal(0, rig.Patrol.PointIndex);
    }

    /// <summary>
    /// Equal bounds leave no room for chance: with 1.25 and 1.25 a wait is 75 frames of 1/60 s, and
    /// the check accepts up to one frame more. Unequal bounds accept a wait anywhere between them.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.0f)]
    [InlineData(1.25f, 1.25f)]
    public void Waits_between_its_bounds_frozen_and_moves_free(float min, float max)
    {
        var (host, rig) = Patrol(new[] { new Vector3(0, 0, 1), new Vector3(1, 0, 1) }, 10f, min, max);
        using var _ = host;
        var waits = new List<float>();
        float waited = 0f;
        var last = PatrolBehaviorState.MovingToNextPatrolPoint;
        host.RunUntil(() =>
        {
            // The frame of arrival still frees the body, the frame the wait ends still froze it.
            var s = rig.Patrol.State;
            if (s == PatrolBehaviorState.WaitingForNextMove)
            {
                waited += Dt;
                // Checked only from the second frame of a state on, since the constraints change
                // one frame after the state does.
                if (last == s) Assert.Equal(RigidbodyConstraints.FreezeAll, rig.Body.constraints);
            }
            else
            {
                // The first moving frame after a wait stores the sum; the reset below keeps later
                // moving frames from storing it again.
                if (waited > 0f) waits.Add(waited);
                waited = 0f;
                if (last == s) Assert.Equal(RigidbodyConstraints.None, rig.Body.constraints);
            }
            last = s;
            Assert.False(rig.Body.useGravity);
            return waits.Count == 6;
        }, maxFrames: 60 * 30);
        Assert.Equal(6, waits.Count);
        Assert.All(waits, w => Assert.InRange(w, min, max + Dt + 1e-4f));
    }

    /// <summary>
    /// Pauses once while walking and once while waiting. The first point is 3 units away at 2 units
    /// a second, so after 0.5 s the dragon is still on its way. The second pause comes 0.5 s into a
    /// wait of 2 s and lasts 3 s, longer than what is left, so a wait that kept counting would run
    /// out.
    /// </summary>
    [Fact]
    public void Paused_patrol_stands_still_with_its_wait_held_and_its_body_free()
    {
        var (host, rig) = Patrol(new[] { new Vector3(0, 0, 3), new Vector3(0, 0, -3) }, 2f, 2f, 2f);
        using var _ = host;
        host.RunSeconds(0.5f);
        Score.isPausee = true;
        var held = rig.Dragon.transform.position;
        host.RunSeconds(2f);
        Assert.Equal(held, rig.Dragon.transform.position);
        Assert.Equal(RigidbodyConstraints.None, rig.Body.constraints);

        Score.isPausee = false;
        Assert.True(host.RunUntil(() => rig.Patrol.State == PatrolBehaviorState.WaitingForNextMove, 600));
        host.RunSeconds(0.5f);
        Score.isPausee = true;
        // One paused frame passes before the remaining wait is read, so the value compared later
        // is the one held during the pause.
        host.Step();
        float left = rig.Patrol.WaitLeft;
        host.RunSeconds(3f);
        Assert.Equal(left, rig.Patrol.WaitLeft);
        Assert.Equal(PatrolBehaviorState.WaitingForNextMove, rig.Patrol.State);
        Assert.Equal(RigidbodyConstraints.None, rig.Body.constraints);
    }

    /// <summary>
    /// The point lies 100 units off, so the dragon cannot arrive and stop within the measured
    /// second. At speed 4 it covers 4 units in 60 frames, and with the alarm 4 * 2.5 = 10.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, 2.5f)]
    public void Alarm_makes_the_patrol_two_and_a_half_times_as_fast(bool alarm, float factor)
    {
        var (host, rig) = Patrol(new[] { new Vector3(0, 0, 100) }, 4f, 1f, 1f);
        using var _ = host;
        host.Step();
        FPSInputController.attack = alarm;
        float z0 = rig.Dragon.transform.position.Z;
        host.RunFrames(60);
        Assert.Equal(4f * factor, rig.Dragon.transform.position.Z - z0, 2);
    }

    /// <summary>
    /// Brackets the handover at 5 s: one frame and 4.9 s come to about 4.92 s, with the patrol
    /// still on, and 0.2 s more to about 5.12 s, with the attacker on instead.
    /// </summary>
    [Fact]
    public void Second_patrol_hands_its_dragon_to_the_repeating_attacker_after_countvar_seconds()
    {
        PatrolBehavior1 patrol = null!;
        dragonsattackmore attacker = null!;
        using var host = TestHost.Scenes(w =>
        {
            var d = Creature("Dragon", Vector3.Zero, "walk");
            attacker = d.AddComponent<dragonsattackmore>();
            patrol = d.AddComponent<PatrolBehavior1>();
            patrol.dragon = d;
            patrol.countvar = 5f;
            patrol.patrolPoints = new[] { (Transform?)Point("P", new Vector3(0, 0, 50)) };
        });
        // The test does not set this speed, so 15 is what the component brings itself.
        Assert.Equal(15f, patrol.patrolWalkSpeed);
        host.Step();
        Assert.False(attacker.enabled);
        host.RunSeconds(4.9f);
        Assert.True(patrol.enabled);
        Assert.False(attacker.enabled);
        host.RunSeconds(0.2f);
        Assert.False(patrol.enabled);
        Assert.True(attacker.enabled);
    }

    // The cycle: 1 s of each of the first three clips, 3 s of the fourth, then again; a missing clip plays nothing
    // and keeps its time.
    [Theory]
    [InlineData(4, 0.5f, "a")]
    [InlineData(4, 1.5f, "b")]
    [InlineData(4, 2.5f, "c")]
    [InlineData(4, 3.5f, "d")]
    [InlineData(4, 5.8f, "d")]
    [InlineData(4, 6.5f, "a")]
    [InlineData(4, 7.5f, "b")]
    [InlineData(2, 2.5f, "b")]
    [InlineData(2, 5.8f, "b")]
    [InlineData(2, 6.5f, "a")]
    public void Walkidle_plays_its_four_clips_in_a_six_second_cycle(int clips, float at, string expected)
    {
        // Times past 6 s wrap round: 6.5 s is 0.5 s into the second cycle, so "a" plays again.
        // With two clips the slots of "c" and "d" start nothing, and "b" is still the clip seen at
        // 2.5 s and 5.8 s. The deer is only animated and must not leave the origin.
        GameObject deer = null!;
        using var host = TestHost.Scenes(w =>
        {
            var names = new[] { "a", "b", "c", "d" }.Take(clips).ToArray();
            deer = Creature("Deer", Vector3.Zero, names);
            deer.AddComponent<walkidle>().patrolWalkAnimationList = names.Select(n => (AnimationClip?)ClipOf(deer, n)).ToArray();
        });
        host.RunSeconds(at);
        Assert.Equal(expected, Heading(deer));
        Assert.Equal(Vector3.Zero, deer.transform.position);
    }
}
