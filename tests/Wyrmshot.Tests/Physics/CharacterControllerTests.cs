/*
 * Runs a CharacterController in a hosted scene and checks slopes, ledges, walls and falling by
 * where the walker ends up. Each test builds its level inside TestHost.Scenes, fetches the walker
 * by its name, and lets simulated time pass before measuring. WalkForward pushes the walker along
 * +x on each Update, so the level alone decides whether it climbs, slides or stops. Positions are
 * those of the capsule's middle, so the feet are 1 unit below.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;
using static Wyrmshot.Tests.PhysicsTests.PhysicsFixtures;

namespace Wyrmshot.Tests.PhysicsTests;

/// <summary>Drives a controller along +x with SimpleMove every frame.</summary>
public sealed class WalkForward : GameBehaviour
{
    public float speed = 2f;
    /// <summary>
    /// The move has no vertical part, so a fall has to come from the engine. The component must
    /// share its object with a CharacterController, or the call fails on null.
    /// </summary>
    protected internal override void Update() => GetComponent<CharacterController>()!.SimpleMove(new Vector3(speed, 0f, 0f));
}

public class CharacterControllerTests
{
    /// <summary>
    /// Takes the position of the feet and lifts the object by half the capsule's height; the tests
    /// subtract the same 1 to get back to the feet.
    /// </summary>
    static CharacterController Walker(Vector3 feet)
    {
        var go = new GameObject("Player");
        go.transform.position = feet + new Vector3(0f, 1f, 0f); // capsule 2 high round the origin
        var cc = go.AddComponent<CharacterController>();
        go.AddComponent<WalkForward>();
        return cc;
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    [InlineData(75f, false)]
    public void Climbs_a_gentle_slope_and_is_stopped_by_a_steep_one(float degrees, bool climbs)
    {
        using var host = TestHost.Scenes(w =>
        {
            Terrain(Ramp(degrees), half: 20f, cell: 0.25f);
            Walker(new Vector3(-3f, 0f, 0f));
        });
        var cc = Get<CharacterController>("Player");
        var terrain = Get<TerrainCollider>("Terrain");
        // Four seconds at speed 2 give 8 units. Even at 40 degrees, the 5 units left for the slope
        // cover about 3.8 in x, clear of the 2.5 asked for below.
        host.RunSeconds(4f);

        var p = cc.transform.position;
        float feet = p.Y - 1f;
        if (climbs)
        {
            // 8 m of walking, 3 on the flat and the rest up the slope.
            Assert.True(p.X > 2.5f, $"walked up the slope: {p}");
            Assert.True(cc.isGrounded);
            // A round capsule bottom touches the slope uphill of its axis, leaving a gap under the
            // middle. For a radius of 0.5 at 40 degrees it is 0.5 * (1 / cos 40° - 1), about 0.15.
            Assert.InRange(feet - terrain.HeightAt(p.X, p.Z), -0.01f, 0.2f);
        }
        else
        {
            Assert.True(p.X < 0.3f, $"held at the foot of the slope: {p}");
            Assert.True(feet < 0.25f, $"did not climb it: {p}");
            // Being held must not turn into sliding sideways along the foot of the slope.
            Assert.Equal(0f, p.Z, 3);
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Steps_up_a_low_ledge_and_stops_at_a_high_one(float ledge, bool climbs)
    {
        using var host = TestHost.Scenes(w =>
        {
            Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            // The ledge runs from x = 2 to x = 8 with its top at the given height. Three seconds
            // of free walking from x = -1 end at x = 5, still on top of it.
            Box("Ledge", new Vector3(5f, ledge / 2f, 0f), new Vector3(6f, ledge, 6f));
            Walker(new Vector3(-1f, 0f, 0f));
        });
        var cc = Get<CharacterController>("Player");
        host.RunSeconds(3f);

        var p = cc.transform.position;
        Assert.True(cc.isGrounded);
        if (climbs)
        {
            Assert.True(p.X > 3f, $"went on over the ledge: {p}");
            Assert.InRange(p.Y - 1f, ledge, ledge + 0.1f);
        }
        else
        {
            // The upper bound is the ledge face at x = 2 less a radius of 0.5, with a little
            // slack.
            Assert.InRange(p.X, 1f, 1.55f);
            Assert.InRange(p.Y - 1f, 0f, 0.1f);
            Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        }
    }

    [Fact]
    public void Velocity_is_the_last_move_per_second_and_walls_slide()
    {
        using var host = TestHost.Scenes(w =>
        {
            Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            // A wall turned 45 degrees across the walk: the walker slides along it toward +z.
            var wall = Box("Wall", new Vector3(4f, 1f, 0f), new Vector3(0.5f, 2f, 10f));
            wall.transform.rotation = Rot.Euler(0f, 45f, 0f);
            Walker(new Vector3(0f, 0f, 0f));
        });
        var cc = Get<CharacterController>("Player");
        // After half a second the walker is near x = 1, still short of the wall, so the velocity
        // is that of an unhindered walk.
        host.RunSeconds(0.5f);
        Assert.True(cc.isGrounded);
        Assert.Equal(2f, cc.velocity.X, 2);
        Assert.Equal(0f, cc.velocity.Y, 2);

        host.RunSeconds(3f);
        var p = cc.transform.position;
        Assert.True(p.Z > 1f, $"slid along the slanted wall: {p}");
        // Still on its own side of the wall, a radius and a half thickness from its middle plane.
        var across = Vector3.Transform(Vector3.UnitX, Rot.Euler(0f, 45f, 0f));
        // Signed distance from the wall's middle plane: about -2.83 at the start and -0.75 when
        // touching, so a value above -0.7 means it sank in or went through.
        float side = Vector3.Dot(new Vector3(p.X - 4f, 0f, p.Z), across);
        Assert.True(side < -0.7f, $"did not pass through it: {p}, {side}");
    }

    [Fact]
    public void Falls_under_gravity_and_lands()
    {
        using var host = TestHost.Scenes(w =>
        {
            Terrain((_, _) => 1f);
            var cc = Walker(new Vector3(0f, 6f, 0f));
            // Set to 0 so that the walker drops straight down.
            cc.GetComponent<WalkForward>()!.speed = 0f;
        });
        var cc = Get<CharacterController>("Player");
        host.Step();
        Assert.False(cc.isGrounded);
        host.RunSeconds(0.5f);
        Assert.True(cc.velocity.Y < -3f, $"falling: {cc.velocity}");
        // A drop of 5 units takes about 1 s under ordinary gravity, so 2 s in total leave time to
        // land and settle.
        host.RunSeconds(1.5f);
        Assert.True(cc.isGrounded);
        // Terrain height 1 plus the 1 from feet to middle.
        Assert.Equal(2f, cc.transform.position.Y, 2);
    }
}
