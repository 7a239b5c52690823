/*
 * Checks how rigid bodies answer gravity, forces, constraints and moves made by scripts. Tests
 * about falling, resting and pushing run whole frames through the host and compare positions
 * within loose ranges. Tests about exact velocities call the physics world's Step once with 0.02
 * s, so that the expected numbers can be worked out by hand. Settings such as constraints, drag
 * and gravity are put in place before the steps they are meant to govern.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;
using static Wyrmshot.Tests.PhysicsTests.PhysicsFixtures;
using static Wyrmshot.Tests.PhysicsTests.RaycastTests;

namespace Wyrmshot.Tests.PhysicsTests;

public class RigidbodyTests
{
    [Fact]
    public void Box_pushed_sideways_falls_and_comes_to_rest_on_the_terrain()
    {
        using var host = TestHost.Scenes(w =>
        {
            // The ground rises by at most 0.015 per metre in x and 0.02 in z. The crate has to
            // hold still on that tilt, which the last comparison checks over another half second.
            Terrain((x, z) => 0.05f * MathF.Sin(0.3f * x) + 0.02f * z);
            var box = Box("Crate", new Vector3(0f, 4f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            box.AddComponent<Rigidbody>().mass = 2f;
        });
        var rb = Get<Rigidbody>("Crate");
        // An impulse of 3 on 2 kg gives 1.5 m/s. The crate's underside has 3.75 m to fall, about
        // 0.87 s, so it drifts some 1.3 m before it lands, well over the 0.5 asked for below.
        rb.AddForce(new Vector3(3f, 0f, 0f), ForceMode.Impulse);
        host.RunSeconds(4f);

        var t = rb.transform;
        var terrain = Get<TerrainCollider>("Terrain");
        float ground = terrain.HeightAt(t.position.X, t.position.Z);
        Assert.True(t.position.X > 0.5f, $"pushed sideways: x = {t.position.X}");
        // Resting on a face: its centre a half edge above the ground (the ground tilts by a degree or two).
        Assert.InRange(t.position.Y - ground, 0.2f, 0.3f);
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving at {rb.velocity}");
        var before = t.position;
        host.RunSeconds(0.5f);
        AssertClose(before, t.position, 0.01f);
    }

    /// <summary>
    /// The vector serves as a flag: zero means the push must not move the body at all. The last row
    /// leaves z free but still expects zero, because the push acts along x only.
    /// </summary>
    public static TheoryData<RigidbodyConstraints, Vector3> Frozen => new()
    {
        // constraints                               which way the push may still move it
        { RigidbodyConstraints.FreezeAll,            Vector3.Zero },
        { RigidbodyConstraints.FreezePosition,       Vector3.Zero },
        { RigidbodyConstraints.FreezePositionY,      Vector3.UnitX },
        { RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY, Vector3.Zero },
    };

    [Theory, MemberData(nameof(Frozen))]
    public void Frozen_body_stays_put_under_gravity_and_forces_and_moves_when_released(RigidbodyConstraints frozen, Vector3 free)
    {
        using var host = TestHost.Scenes(w => Ball("Shell", new Vector3(0f, 10f, 0f), 0.2f));
        var rb = Get<Rigidbody>("Shell");
        rb.constraints = frozen;
        var start = rb.transform.position;
        // The push is given anew before each step. On the 1 kg ball 5 N makes 5 m/s², about 2.5 m
        // over one second, so a body free along x clears the 1 m limit easily.
        for (int i = 0; i < 60; i++)
        {
            rb.AddForce(new Vector3(5f, 0f, 0f));
            host.Step();
        }
        var moved = rb.transform.position - start;
        Assert.Equal(0f, moved.Y, 4);
        Assert.Equal(0f, moved.Z, 4);
        if (free == Vector3.Zero) Assert.Equal(0f, moved.X, 4);
        else Assert.True(moved.X > 1f, $"free along x, moved {moved}");

        rb.constraints = RigidbodyConstraints.None;
        host.RunSeconds(0.5f);
        // Half a second of free fall is about 1.2 m, so the half metre asked for is met only if
        // the release takes effect at once.
        Assert.True(rb.transform.position.Y < start.Y - 0.5f, "falls once released");
    }

    [Fact]
    public void Gravity_off_floats_and_keeps_its_velocity()
    {
        using var host = TestHost.Scenes(w => Ball("Balloon", new Vector3(0f, 5f, 0f), 0.5f));
        var rb = Get<Rigidbody>("Balloon");
        // Gravity goes off before any time is run, since the check that follows allows a drift of
        // only 1 mm.
        rb.useGravity = false;
        host.RunSeconds(2f);
        AssertClose(new Vector3(0f, 5f, 0f), rb.transform.position, 1e-3f);

        rb.velocity = new Vector3(1f, 0f, 0f);
        host.RunSeconds(1f);
        Assert.Equal(5f, rb.transform.position.Y, 3);
        // One second at 1 m/s makes 1 m; the tenth on either side leaves room for drag and for how
        // frames and physics steps line up.
        Assert.InRange(rb.transform.position.X, 0.9f, 1.1f);

        rb.useGravity = true;
        host.RunSeconds(0.5f);
        Assert.True(rb.transform.position.Y < 4.5f);
    }

    /// <summary>
    /// Impulse and Force are divided by the mass, Force and Acceleration are multiplied by the
    /// step. So 4 / 2 = 2, 4 stays 4, 100 * 0.02 / 2 = 1 and 50 * 0.02 = 1.
    /// </summary>
    public static TheoryData<ForceMode, Vector3, Vector3> Pushes => new()
    {
        // mode                       vector given            velocity after one step of a 2 kg body
        { ForceMode.Impulse,          new(4f, 0f, 0f),        new(2f, 0f, 0f) },
        { ForceMode.VelocityChange,   new(4f, 0f, 0f),        new(4f, 0f, 0f) },
        { ForceMode.Force,            new(0f, 100f, 0f),      new(0f, 1f, 0f) },
        { ForceMode.Acceleration,     new(0f, 0f, 50f),       new(0f, 0f, 1f) },
    };

    [Theory, MemberData(nameof(Pushes))]
    public void Force_modes_change_velocity_by_mass_and_step(ForceMode mode, Vector3 push, Vector3 expected)
    {
        using var host = TestHost.Scenes(w => Ball("Puck", Vector3.Zero, 0.5f, mass: 2f));
        var rb = Get<Rigidbody>("Puck");
        rb.useGravity = false;
        rb.drag = 0f;
        rb.AddForce(push, mode);
        // The physics world is stepped directly rather than through a host frame, so exactly one
        // step of 0.02 s passes, the length the table is worked out for. Gravity and drag are off
        // because either would shift the result.
        host.World.Physics!.Step(0.02f);
        AssertClose(expected, rb.velocity, 1e-3f);
    }

    [Fact]
    public void Torque_and_off_centre_push_turn_the_body()
    {
        using var host = TestHost.Scenes(w =>
        {
            var a = Box("Spun", Vector3.Zero, Vector3.One);
            a.AddComponent<Rigidbody>().useGravity = false;
            var b = Box("Struck", new Vector3(5f, 0f, 0f), Vector3.One);
            b.AddComponent<Rigidbody>().useGravity = false;
        });
        var spun = Get<Rigidbody>("Spun");
        var struck = Get<Rigidbody>("Struck");
        spun.angularDrag = 0f;
        struck.angularDrag = 0f;
        spun.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        // The point lies 0.5 to the +x side of the centre at x = 5. The arm (0.5, 0, 0) crossed
        // with the push (0, 0, 1) gives (0, -0.5, 0), hence the turn about -y.
        struck.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(5.5f, 0f, 0f), ForceMode.Impulse);
        host.World.Physics!.Step(0.02f);

        AssertClose(new Vector3(0f, 3f, 0f), spun.angularVelocity, 1e-3f);
        // A unit cube of 1 kg: I = 1/6; the push one half unit off centre spins it about -y at 0.5 / (1/6) = 3 rad/s.
        AssertClose(new Vector3(0f, -3f, 0f), struck.angularVelocity, 0.05f);
        // The push lies off centre, yet the whole impulse still goes into linear velocity: 1 / 1
        // kg = 1 m/s.
        AssertClose(new Vector3(0f, 0f, 1f), struck.velocity, 1e-3f);
    }

    [Fact]
    public void Script_moves_carry_the_body_and_colliders_on_children_are_part_of_it()
    {
        using var host = TestHost.Scenes(w =>
        {
            Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            var cart = new GameObject("Cart");
            cart.transform.position = new Vector3(0f, 3f, 0f);
            cart.AddComponent<Rigidbody>();
            // The wheel is the cart's sole collider. Its centre is 1 below the root and its half
            // height 0.2, so on a floor whose top is y = 0 the root comes to rest at 1.2.
            Box("Wheel", new Vector3(0f, -1f, 0f), new Vector3(0.4f, 0.4f, 0.4f), cart.transform);
        });
        var cart = Get<Rigidbody>("Cart");
        host.RunSeconds(3f);
        // It lands on the child collider a unit below its origin.
        Assert.Equal(1.2f, cart.transform.position.Y, 1);
        Assert.Same(cart, GameObject.Find("Cart/Wheel")!.GetComponent<BoxCollider>()!.attachedRigidbody);

        // The position is written to the transform after the body has settled. The next step must
        // take it over instead of putting the old pose back, and the body must then fall again
        // from the new place.
        cart.transform.position = new Vector3(10f, 5f, 0f);
        host.Step();
        Assert.Equal(10f, cart.transform.position.X, 2);
        host.RunSeconds(3f);
        Assert.Equal(1.2f, cart.transform.position.Y, 1);
        Assert.True(Physics.Raycast(new Vector3(10f, 10f, 0f), Vec.Down, out var h));
        Assert.Equal("Wheel", h.collider!.name);
        Assert.Same(cart, h.rigidbody);
    }

    [Fact]
    public void Kinematic_body_moved_by_script_pushes_and_ignores_gravity()
    {
        using var host = TestHost.Scenes(w =>
        {
            Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            // The pusher's front face starts at x = -1.5 and the crate's near face at -0.5, so the
            // first metre is free travel. For the crate to pass 0.3 the pusher has to go on for
            // more than 1.3 m.
            var pusher = Box("Pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 3f));
            pusher.AddComponent<Rigidbody>().isKinematic = true;
            Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One).AddComponent<Rigidbody>();
        });
        var pusher = Get<Rigidbody>("Pusher");
        var crate = Get<Rigidbody>("Crate");
        for (int i = 0; i < 120; i++)
        {
            pusher.MovePosition(pusher.position + new Vector3(1.5f * Time.fixedDeltaTime, 0f, 0f));
            host.Step();
        }
        Assert.Equal(0.5f, pusher.transform.position.Y, 3);
        Assert.True(pusher.transform.position.X > -1f, $"the pusher moved: {pusher.transform.position}");
        Assert.True(crate.transform.position.X > 0.3f, $"the crate was pushed: {crate.transform.position}");
    }
}
