/*
 * Drives a NavAgentMotor over small baked grids and checks where it goes, how fast it turns and
 * speeds up, and when it gives up its route. Position and yaw belong to the test and are passed by
 * ref, so a test can move the walker between steps as well as read it. A typical test bakes a
 * grid, calls SetDestination, then calls Step with a fixed time step until HasPath turns false.
 * The motor keeps the route, velocity and stop flag between steps, so the order of calls matters.
 */
using System.Numerics;
using Wyrmshot.Engine.Navigation;
using Xunit;
using static Wyrmshot.Tests.Navigation.NavFixtures;

namespace Wyrmshot.Tests.Navigation;

public class NavAgentMotorTests
{
    /// <summary>
    /// Sixty steps make one simulated second, so the loops of 60 and 30 steps below last 1 s and
    /// 0.5 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>Steps until the walk ends (or the time runs out); calls <paramref name="each"/> after every step.</summary>
    private static int WalkToEnd(NavAgentMotor motor, ref Vector3 pos, ref float yaw, float seconds, Action<Vector3>? each = null)
    {
        int steps = 0;
        // The step limit (30 s gives 1800 steps) keeps a stuck walker from hanging the run.
        // Running out of time is not reported as a failure, so callers must check arrival
        // themselves.
        while (motor.HasPath && steps < seconds / Dt)
        {
            motor.Step(Dt, ref pos, ref yaw);
            each?.Invoke(pos);
            steps++;
        }
        return steps;
    }

    [Fact]
    public void Walks_round_a_wall_without_touching_it_and_arrives()
    {
        // The slope gives the height check something to catch: the ground rises from 0.3 at z = 10
        // to 0.9 at z = 30. The walker starts at y = 0, so its very first step must already put it
        // on the ground.
        static float Tilt(float x, float z) => 0.03f * z;
        var grid = NavGrid.Bake(Tilt, Vector2.Zero, new Vector2(40f, 40f), 0.5f, 30f, [Wall], 0.5f);
        var motor = new NavAgentMotor(grid);
        var pos = new Vector3(20f, 0f, 10f);
        float yaw = 0f;
        var goal = new Vector3(20f, 0f, 30f);

        Assert.True(motor.SetDestination(pos, goal));
        WalkToEnd(motor, ref pos, ref yaw, 30f, p =>
        {
            Assert.True(grid.IsWalkable(p), $"{p} is off walkable ground");
            Assert.True(DistanceToFootprint(p, Wall) >= 0.5f - 1e-3f, $"{p} brushes the wall");
            Assert.Equal(Tilt(p.X, p.Z), p.Y, 1e-4f);
        });

        Assert.False(motor.HasPath);
        Assert.True(Ground(pos, goal) < 1e-3f);
        Assert.Equal(0f, motor.RemainingDistance);
    }

    [Fact]
    public void Stopping_keeps_the_route_and_stands_still_and_resuming_walks_on_to_the_same_point()
    {
        var grid = Field(Wall);
        var motor = new NavAgentMotor(grid);
        var pos = new Vector3(20f, 0f, 10f);
        float yaw = 0f;
        var goal = new Vector3(20f, 0f, 30f);
        Assert.True(motor.SetDestination(pos, goal));

        // One second of walking, by the end of which the walker must be at full speed, or the
        // braking bound below would be tested from a slower start.
        for (int i = 0; i < 60; i++) motor.Step(Dt, ref pos, ref yaw);
        int corners = motor.Corners.Count;
        var walking = motor.Velocity.Length();
        Assert.Equal(motor.Speed, walking, 1e-3f);

        motor.IsStopped = true;
        // At speed 3.5 and acceleration 8 the bound below comes to 12.25 / 16 + 3.5 / 60, about
        // 0.82 units.
        var brakeFrom = pos;
        for (int i = 0; i < 60; i++) motor.Step(Dt, ref pos, ref yaw); // brakes within 3.5 / 8 s
        // Braking from full speed takes at most v² / 2a (plus one frame of slack).
        Assert.True(Ground(brakeFrom, pos) <= walking * walking / (2f * motor.Acceleration) + walking * Dt);

        // Taken only once braking is over, because the loop below compares positions exactly.
        var stood = pos;
        float remaining = motor.RemainingDistance;
        for (int i = 0; i < 120; i++)
        {
            motor.Step(Dt, ref pos, ref yaw);
            Assert.Equal(stood, pos);
            Assert.Equal(Vector3.Zero, motor.Velocity);
        }
        Assert.True(motor.HasPath);
        Assert.Equal(corners, motor.Corners.Count);
        Assert.Equal(goal, motor.Destination);
        Assert.Equal(remaining, motor.RemainingDistance);

        // Clearing the flag is enough to resume; SetDestination is not called again, so the walk
        // must use the kept route.
        motor.IsStopped = false;
        WalkToEnd(motor, ref pos, ref yaw, 30f);
        Assert.True(Ground(pos, goal) < 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void Remaining_distance_shrinks_to_the_stopping_distance_and_speed_stays_in_bounds(float stopping)
    {
        var grid = Field();
        var motor = new NavAgentMotor(grid) { StoppingDistance = stopping };
        var pos = new Vector3(5f, 0f, 5f);
        float yaw = 0f;
        var goal = new Vector3(30f, 0f, 25f);
        Assert.True(motor.SetDestination(pos, goal));
        // The distance counts to the goal itself, not to the point where the walker will stop:
        // about 32.02 here for each stopping distance.
        Assert.Equal(Ground(pos, goal), motor.RemainingDistance, 1e-3f);

        // RemainingDistance reads 0 once the path ends, so lastRemaining keeps the final value
        // seen while the path still existed.
        float last = motor.RemainingDistance, lastSpeed = 0f, lastRemaining = last;
        // No step limit is needed: a step that brings the walker no closer fails the shrink check
        // below and ends the loop.
        while (motor.HasPath)
        {
            motor.Step(Dt, ref pos, ref yaw);
            float speed = new Vector2(motor.Velocity.X, motor.Velocity.Z).Length();
            Assert.True(speed <= motor.Speed + 1e-3f);
            // Only gains in speed are bounded; braking may be sharper.
            Assert.True(speed - lastSpeed <= motor.Acceleration * Dt + 1e-3f, "speeds up faster than the acceleration");
            lastSpeed = speed;
            if (!motor.HasPath) break;
            Assert.True(motor.RemainingDistance < last, "remaining distance did not shrink");
            last = lastRemaining = motor.RemainingDistance;
        }

        // One full-speed step covers about 0.06 units, so the last value before arrival must lie
        // within 0.1 of the stopping distance.
        Assert.InRange(lastRemaining, stopping, stopping + 0.1f);
        Assert.Equal(stopping, Ground(pos, goal), 2e-3f);
        Assert.Equal(0f, motor.RemainingDistance);
        // The arriving step may still report a velocity, so standing still is checked one step
        // later.
        motor.Step(Dt, ref pos, ref yaw);
        Assert.Equal(Vector3.Zero, motor.Velocity);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0.1f, 12f)]        // facing +Z, walking +X: 120°/s for 0.1 s
    [InlineData(0f, 1f, 0f, 2f, 90f)]          // ... and no further than the walking direction
    [InlineData(170f, -0.17365f, -0.98481f, 0.05f, 176f)] // to -170° the short way, through 180
    [InlineData(170f, -0.17365f, -0.98481f, 0.15f, -172f)]
    [InlineData(-90f, 0f, 1f, 0.5f, -30f)]
    public void Yaw_turns_toward_the_walking_direction_at_the_angular_speed(float startYaw, float dirX, float dirZ, float seconds, float expectedYaw)
    {
        var grid = Field();
        // The expected angles leave no room for a run-up: 0.1 s must give the full 12 degrees, so
        // turning has to count from the first step even with Acceleration at 0.
        var motor = new NavAgentMotor(grid) { Acceleration = 0f };
        var pos = new Vector3(20f, 0f, 20f);
        float yaw = startYaw;
        // Yaw 0 faces +Z and 90 faces +X. The goal lies 15 units off, far enough that the walking
        // direction holds for the longest case of 2 s.
        Assert.True(motor.SetDestination(pos, pos + new Vector3(dirX, 0f, dirZ) * 15f));

        // Rounded because a float quotient such as 0.15 / 0.05 need not be exactly 3. Each step
        // turns up to 6 degrees, so three steps from 170 reach 188, which must be reported as
        // -172.
        int steps = (int)MathF.Round(seconds / 0.05f);
        for (int i = 0; i < steps; i++) motor.Step(0.05f, ref pos, ref yaw);

        Assert.Equal(expectedYaw, yaw, 0.05f);
    }

    [Fact]
    public void Unreachable_destination_is_refused_and_the_walker_stands()
    {
        // The four walls overlap at the corners and close a pen round (30, 30). The middle of the
        // pen is open ground, so the goal below is refused for being out of reach, not for being
        // blocked.
        var grid = Field(
            new NavObstacle(new Vector3(30f, 1f, 26f), new Vector3(4.5f, 1f, 0.5f), 0f),
            new NavObstacle(new Vector3(30f, 1f, 34f), new Vector3(4.5f, 1f, 0.5f), 0f),
            new NavObstacle(new Vector3(26f, 1f, 30f), new Vector3(0.5f, 1f, 4.5f), 0f),
            new NavObstacle(new Vector3(34f, 1f, 30f), new Vector3(0.5f, 1f, 4.5f), 0f));
        var motor = new NavAgentMotor(grid);
        var pos = new Vector3(5f, 0f, 5f);
        float yaw = 30f;
        // Half a second on a valid route first, so the refusal has a route to drop and a moving
        // walker to halt.
        Assert.True(motor.SetDestination(pos, new Vector3(15f, 0f, 5f)));
        for (int i = 0; i < 30; i++) motor.Step(Dt, ref pos, ref yaw);

        var here = pos;
        Assert.False(motor.SetDestination(pos, new Vector3(30f, 0f, 30f)));
        Assert.False(motor.HasPath);
        Assert.Empty(motor.Corners);
        Assert.Equal(0f, motor.RemainingDistance);
        for (int i = 0; i < 30; i++) motor.Step(Dt, ref pos, ref yaw);
        // Exact equality: after a refusal the walker may not glide to a halt as it does with
        // IsStopped.
        Assert.Equal(here, pos);
    }

    [Fact]
    public void A_walker_pushed_into_an_obstacle_is_put_back_on_the_ground_and_walks_on()
    {
        var grid = Field(Wall);
        var motor = new NavAgentMotor(grid);
        var pos = new Vector3(20f, 0f, 10f);
        float yaw = 0f;
        var goal = new Vector3(20f, 0f, 30f);
        Assert.True(motor.SetDestination(pos, goal));
        for (int i = 0; i < 60; i++) motor.Step(Dt, ref pos, ref yaw);

        pos = new Vector3(12f, 0f, 20f); // shoved into the middle of the wall
        motor.Step(Dt, ref pos, ref yaw);
        Assert.True(grid.IsWalkable(pos));
        // The wall grown by the walker radius blocks z from 19 to 21, so the nearest free cell
        // centres lie 0.75 from its footprint. The rest of the 1.5 leaves room for the step
        // itself.
        Assert.True(DistanceToFootprint(pos, Wall) < 1.5f, "put back far from where it was pushed");

        WalkToEnd(motor, ref pos, ref yaw, 30f, p => Assert.True(grid.IsWalkable(p)));
        Assert.True(Ground(pos, goal) < 1e-3f);
    }

    [Fact]
    public void Walking_and_asking_again_for_the_same_destination_allocate_nothing()
    {
        var grid = Field(Wall);
        var motor = new NavAgentMotor(grid);
        var pos = new Vector3(20f, 0f, 10f);
        float yaw = 0f;
        var goal = new Vector3(20f, 0f, 30f);
        // Room for 64 points up front, because a growing list would allocate inside the measured
        // part.
        var path = new List<Vector3>(64);
        grid.FindPath(pos, goal, path); // warm the search buffers
        motor.SetDestination(pos, goal);
        motor.Step(Dt, ref pos, ref yaw);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // First-use allocations of SetDestination and Step have already happened above.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            motor.SetDestination(pos, goal); // as a fleeing animal does every frame
            motor.Step(Dt, ref pos, ref yaw);
        }
        // A full search is measured too, since repeated requests for an unchanged destination need
        // not run one.
        grid.FindPath(new Vector3(20f, 0f, 10f), goal, path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the 600 steps (10 s) were real walking and not calls on a motor that had
        // already arrived.
        Assert.True(motor.HasPath);
    }
}
