/*
 * Sends an agent across a small terrain with a wall in the way and checks its route, stopping,
 * pausing and arrival. Meadow builds the same scene for each test, and the tests then steer the
 * agent through SetDestination, Stop, Resume and ResetPath. Arrival is read from hasPath turning
 * false, so the waiting loops run until then or until their frame limit.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;
using static Wyrmshot.Tests.PhysicsTests.PhysicsFixtures;

namespace Wyrmshot.Tests.PhysicsTests;

public class NavMeshAgentTests
{
    static readonly Vector3 Goal = new(10f, 0f, 0f);

    // Gentle hills; a wall across the straight way from (-10, 0) to (10, 0); a fleeing deer with its own hit zone.
    static void Meadow(World w)
    {
        Terrain((x, z) => 0.3f * MathF.Sin(0.2f * x) * MathF.Cos(0.15f * z));
        // The wall covers x within 0.5 and z within 6. Its foot is at y = -1, below the lowest
        // ground at -0.3, so no gap opens under it.
        Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 4f, 12f));
        var surface = new GameObject("Nav").AddComponent<NavMeshSurface>();
        surface.cellSize = 0.5f;
        surface.agentRadius = 0.5f;
        var deer = new GameObject("Deer");
        deer.transform.position = new Vector3(-10f, 0f, 0f);
        deer.AddComponent<NavMeshAgent>().speed = 4f;
        // This solid box travels with the agent, so a route has to be found and walked although a
        // collider stands at its very start.
        Box("Hit", new Vector3(0f, 1f, 0f), new Vector3(0.8f, 1f, 1.6f), deer.transform);
    }

    [Fact]
    public void Agent_walks_round_the_obstacle_to_a_point_behind_it()
    {
        using var host = TestHost.Scenes(Meadow);
        var agent = Get<NavMeshAgent>("Deer");
        var terrain = Get<TerrainCollider>("Terrain");
        Assert.True(agent.SetDestination(Goal));
        Assert.True(agent.hasPath);

        // The condition doubles as a check on every frame. The forbidden zone is the wall's half
        // size plus the agent radius of 0.5: 1 in x and 6.5 in z. A way round by a corner is about
        // 24 m, some 6 s at speed 4, far below the limit of 1200 frames.
        bool arrived = host.RunUntil(() =>
        {
            var p = agent.transform.position;
            Assert.False(MathF.Abs(p.X) < 1f && MathF.Abs(p.Z) < 6.5f, $"walked into the wall at {p}");
            Assert.Equal(terrain.HeightAt(p.X, p.Z), p.Y, 3);
            return !agent.hasPath;
        }, maxFrames: 60 * 20);

        Assert.True(arrived);
        // Only x and z are compared, because Goal has y = 0 while the ground there is 0.3 *
        // sin(2), about 0.27.
        Assert.True(Vector2.Distance(new Vector2(Goal.X, Goal.Z), new Vector2(agent.transform.position.X, agent.transform.position.Z)) < 0.05f);
        Assert.Equal(0f, agent.remainingDistance, 3);
        host.Step();
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Stopped_agent_stands_still_and_resumes_toward_the_same_point()
    {
        using var host = TestHost.Scenes(Meadow);
        var agent = Get<NavMeshAgent>("Deer");
        agent.SetDestination(Goal);
        host.RunSeconds(1.5f);
        // At speed 4 the agent covers at most 6 m in 1.5 s, so it is still well short of the goal
        // and the halt that follows can't be mistaken for arrival.
        float left = agent.remainingDistance;
        Assert.True(left > 5f);

        agent.Stop();
        host.RunSeconds(1f); // brakes to a stand
        var held = agent.transform.position;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.Equal(held, agent.transform.position);
        }
        Assert.True(agent.hasPath, "stopping keeps the route");
        Assert.True(agent.isStopped);

        agent.Resume();
        Assert.True(host.RunUntil(() => !agent.hasPath, maxFrames: 60 * 20));
        Assert.True(Vector2.Distance(new Vector2(Goal.X, Goal.Z), new Vector2(agent.transform.position.X, agent.transform.position.Z)) < 0.05f);
    }

    [Fact]
    public void Paused_time_holds_the_agent_and_reset_drops_the_route()
    {
        using var host = TestHost.Scenes(Meadow);
        var agent = Get<NavMeshAgent>("Deer");
        agent.SetDestination(Goal);
        host.RunSeconds(0.5f);
        Time.timeScale = 0f;
        var held = agent.transform.position;
        host.RunSeconds(1f);
        Assert.Equal(held, agent.transform.position);

        Time.timeScale = 1f;
        // No frame runs between restoring the time scale and dropping the route, so the held
        // position still applies. The exact comparison below allows no coasting, unlike Stop,
        // which is given a second to brake.
        agent.ResetPath();
        host.RunSeconds(0.5f);
        Assert.False(agent.hasPath);
        Assert.Equal(held, agent.transform.position);
    }

    [Fact]
    public void Destination_beyond_walkable_ground_ends_at_the_nearest_reachable_point()
    {
        using var host = TestHost.Scenes(Meadow);
        var agent = Get<NavMeshAgent>("Deer");
        // Inside the wall: the route ends beside it.
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 0f)));
        Assert.True(host.RunUntil(() => !agent.hasPath, maxFrames: 60 * 20));
        var p = agent.transform.position;
        // The wall and the agent radius rule out x within 1; the upper bound leaves 1.5 m, three
        // cells of 0.5, for the grid's rounding. Either side of the wall is accepted.
        Assert.True(MathF.Abs(p.X) >= 1f && MathF.Abs(p.X) < 2.5f, $"stands beside the wall: {p}");
    }
}
