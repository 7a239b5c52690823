/*
 * Runs a fleeing and a shuttling animal over a navigation surface and checks where they go, which
 * clip plays and how a pause holds them. Meadow builds the ground, a rock and an animal that
 * carries both PatrolBehavior and NevMesh; activation_nev changes from the first to the second
 * when the static FPSInputController.attack is set, and the static Score.isPausee freezes the
 * flight. The shuttle test uses NevMeshInstan in a scene of its own. Arrival is tested as being
 * within 2 units of the goal.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Creatures;
using Xunit;
using static Wyrmshot.Tests.Creatures.CreatureRig;

namespace Wyrmshot.Tests.Creatures;

public class FleeTests
{
    static readonly Vector3 Safety = new(0f, 0f, 20f);

    sealed class Herd
    {
        public GameObject Animal = null!;
        public NavMeshAgent Agent = null!;
        public Rigidbody Body = null!;
        public PatrolBehavior Patrol = null!;
        public NevMesh Flight = null!;
    }

    // Flat ground, a rock across the straight way to the safety point, an animal grazing on a short patrol.
    static (GameHost, Herd) Meadow(Vector3 start, bool withActivation = true)
    {
        var h = new Herd();
        var host = TestHost.Scenes(w =>
        {
            var nav = new GameObject("Nav").AddComponent<NavMeshSurface>();
            nav.min = new Vector2(-40f, -40f);
            nav.max = new Vector2(40f, 40f);
            nav.cellSize = 0.5f;
            var rock = new GameObject("Rock");
            rock.transform.position = new Vector3(0f, 1f, 10f);
            // Centred at z 10, the box covers x from -4 to 4 and z from 9 to 11, so the straight
            // line from the origin to (0, 0, 20) runs through it and the animal has to leave that
            // line.
            rock.AddComponent<BoxCollider>().size = new Vector3(8f, 2f, 2f);

            h.Animal = Creature("Stag", start, "walk", "idle", "run");
            h.Body = h.Animal.AddComponent<Rigidbody>();
            h.Agent = h.Animal.AddComponent<NavMeshAgent>();
            h.Agent.speed = 6f;
            h.Patrol = h.Animal.AddComponent<PatrolBehavior>();
            h.Patrol.patrolPoints = new[] { (Transform?)Point("Graze", start + new Vector3(1f, 0f, 0f)), Point("Graze2", start) };
            h.Patrol.patrolWalkSpeed = 1f;
            h.Flight = h.Animal.AddComponent<NevMesh>();
            h.Flight.model = h.Animal.transform;
            h.Flight.safetypoint = Point("Safety", Safety);
            (h.Flight.walk, h.Flight.idle, h.Flight.run) = (ClipOf(h.Animal, "walk"), ClipOf(h.Animal, "idle"), ClipOf(h.Animal, "run"));
            // Without activation_nev the flight is enabled from the first frame and the alarm
            // plays no part.
            if (withActivation)
            {
                var act = h.Animal.AddComponent<activation_nev>();
                act.nmesh = h.Flight;
                act.pbehavior = h.Patrol;
            }
        });
        return (host, h);
    }

    /// <summary>
    /// Uses the half extents of the rock's box and ignores height. The strict comparisons let the
    /// animal touch a face without counting as inside.
    /// </summary>
    static bool InRock(Vector3 p) => MathF.Abs(p.X) < 4f && MathF.Abs(p.Z - 10f) < 1f;

    [Fact]
    public void Alarmed_animal_runs_round_the_rock_to_safety_and_idles_there()
    {
        var (host, h) = Meadow(Vector3.Zero);
        using var _ = host;
        host.RunSeconds(1f);
        Assert.True(h.Patrol.enabled);
        Assert.False(h.Flight.enabled);
        Assert.True(Vector3.Distance(h.Animal.transform.position, Vector3.Zero) < 1.5f, "grazes on its patrol");

        FPSInputController.attack = true;
        host.RunFrames(3);
        Assert.False(h.Patrol.enabled);
        Assert.True(h.Flight.enabled);
        Assert.Equal("run", Heading(h.Animal));
        Assert.Equal(1.3f, State(h.Animal, "run").speed);
        Assert.Equal(WrapMode.Loop, State(h.Animal, "run").wrapMode);

        // The rock is checked on every frame of the way, since a check on arrival would miss a run
        // straight through it.
        bool safe = host.RunUntil(() =>
        {
            Assert.False(InRock(h.Animal.transform.position), $"ran through the rock at {h.Animal.transform.position}");
            return Vector3.Distance(h.Animal.transform.position, Safety) < 2f;
        }, 60 * 20);
        Assert.True(safe);
        host.RunSeconds(1f);
        Assert.Equal("idle", Heading(h.Animal));
        Assert.True(Vector3.Distance(h.Animal.transform.position, Safety) < 2f);
    }

    /// <summary>
    /// Idling needs a distance below 2, so exactly 2 still runs. Both starts, z 18 and 18.1, lie
    /// beyond the rock.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(1.9f, false)]
    public void Animal_two_units_from_safety_still_runs_and_closer_idles(float distance, bool runs)
    {
        var (host, h) = Meadow(Safety - new Vector3(0f, 0f, distance), withActivation: false);
        using var _ = host;
        // There is no activation_nev here to switch the patrol off, and left on it would drive the
        // animal as well.
        h.Patrol.enabled = false;
        host.Step();
        Assert.Equal(runs, h.Agent.hasPath);
        Assert.Equal(runs ? "run" : "idle", Heading(h.Animal));
    }

    [Fact]
    public void Paused_flight_stands_frozen_and_walks_on_after_the_pause()
    {
        var (host, h) = Meadow(Vector3.Zero);
        using var _ = host;
        FPSInputController.attack = true;
        host.RunSeconds(1.5f);
        Assert.True(h.Agent.velocity.Length() > 3f, "running at full speed");

        Score.isPausee = true;
        // One step lets the pause take effect before the pose is recorded; from then on the
        // comparison is exact.
        host.Step();
        var held = h.Animal.transform.position;
        var heldRot = h.Animal.transform.rotation;
        host.RunSeconds(2f);
        Assert.Equal(held, h.Animal.transform.position);
        Assert.Equal(heldRot, h.Animal.transform.rotation);
        // The freeze has three parts: the agent is stopped, the clip's speed is 0 and the
        // rigidbody is fully constrained.
        Assert.True(h.Agent.isStopped);
        Assert.Equal(0f, State(h.Animal, "run").speed);
        Assert.Equal(RigidbodyConstraints.FreezeAll, h.Body.constraints);

        Score.isPausee = false;
        Assert.True(host.RunUntil(() => Vector3.Distance(h.Animal.transform.position, Safety) < 2f, 60 * 20));
    }

    [Fact]
    public void Shuttling_animal_turns_at_each_point_and_keeps_its_way_across_a_pause()
    {
        NevMeshInstan shuttle = null!;
        GameObject animal = null!;
        Transform a = null!, b = null!;
        using var host = TestHost.Scenes(w =>
        {
            var nav = new GameObject("Nav").AddComponent<NavMeshSurface>();
            nav.min = new Vector2(-30f, -30f);
            nav.max = new Vector2(30f, 30f);
            animal = Creature("Boar", Vector3.Zero, "run", "idle");
            animal.AddComponent<NavMeshAgent>().speed = 8f;
            shuttle = animal.AddComponent<NevMeshInstan>();
            shuttle.safetypoint = a = Point("A", new Vector3(0f, 0f, 10f));
            shuttle.safetypoint2 = b = Point("B", new Vector3(0f, 0f, -10f));
            shuttle.run = ClipOf(animal, "run");
        });
        // run_bool is true on the way to A and false on the way to B, so its flip marks the turn.
        Assert.True(host.RunUntil(() => !shuttle.run_bool, 60 * 10));
        Assert.True(Vector3.Distance(animal.transform.position, a.position) < 2f);
        // At least 16 units lie between the turning zones of the two points, 2 s at 8 units a
        // second, so after 1 s the animal is still under way when the pause catches it.
        host.RunSeconds(1f); // on the way back

        Score.isPausee = true;
        host.RunSeconds(1f);
        Score.isPausee = false;
        Assert.False(shuttle.run_bool);
        Assert.True(host.RunUntil(() => shuttle.run_bool, 60 * 10));
        Assert.True(Vector3.Distance(animal.transform.position, b.position) < 2f);
        Assert.Equal("run", Heading(animal));
    }
}
