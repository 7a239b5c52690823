/*
 * Drops bodies onto ground and through a trigger, then checks what each object was told about the
 * contact. Each test builds its scene inside TestHost.Scenes, attaches a ContactLog to the objects
 * of interest, runs simulated time and reads the logs afterwards. ContactLog records enter
 * callbacks only, so a list with a single entry means that one touch began and that lying in
 * contact added nothing.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;
using static Wyrmshot.Tests.PhysicsTests.PhysicsFixtures;
using static Wyrmshot.Tests.PhysicsTests.RaycastTests;

namespace Wyrmshot.Tests.PhysicsTests;

public class ContactTests
{
    /// <summary>
    /// Both kinds put the surface at y = 0: the box is 1 high around -0.5, and the terrain sampler
    /// returns 0. The terrain fixture calls its object "Terrain", so it is renamed for the lookups
    /// of "Ground" to work.
    /// </summary>
    static void Ground(string kind)
    {
        if (kind == "box") Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        else Terrain((_, _) => 0f).gameObject.name = "Ground";
    }

    [Theory]
    [InlineData("box")]
    [InlineData("terrain")]
    public void Landing_reports_the_first_contact_once_to_both_sides(string ground)
    {
        using var host = TestHost.Scenes(w =>
        {
            Ground(ground);
            GameObject.Find("Ground")!.AddComponent<ContactLog>();
            // The ball starts off the origin in x and z, so the contact point has to carry real
            // coordinates; one left at zero would miss the 0.05 tolerance.
            Ball("Grenade", new Vector3(0.3f, 2f, -0.2f), 0.25f).AddComponent<ContactLog>();
        });
        var ball = Get<ContactLog>("Grenade");
        var floor = Get<ContactLog>("Ground");
        host.RunSeconds(3f); // falls, lands, settles, sleeps

        var hit = Assert.Single(ball.Collisions);
        Assert.Equal("Ground", hit.gameObject.name);
        Assert.Same(floor.GetComponent<Collider>(), hit.collider);
        // The ground has no Rigidbody, so the ball's record has none, while the ground's record
        // below must name the ball's.
        Assert.Null(hit.rigidbody);
        var first = hit.contacts[0];
        AssertClose(new Vector3(0.3f, 0f, -0.2f), first.point, 0.05f);
        AssertClose(Vector3.UnitY, first.normal, 1e-3f);   // from the ground toward the ball
        Assert.Same(ball.GetComponent<Collider>(), first.thisCollider);
        // The ball's underside falls 1.75 m. At 9.81 m/s² that ends near 5.9 m/s, so -3 holds only
        // if the speed is taken before the landing stops the ball.
        Assert.True(hit.relativeVelocity.Y < -3f, $"it landed moving down: {hit.relativeVelocity}");

        var seen = Assert.Single(floor.Collisions);
        Assert.Equal("Grenade", seen.gameObject.name);
        Assert.Same(ball.GetComponent<Rigidbody>(), seen.rigidbody);
        AssertClose(-Vector3.UnitY, seen.contacts[0].normal, 1e-3f); // from the ball toward the ground
    }

    [Fact]
    public void A_body_hears_about_contacts_of_colliders_on_its_children()
    {
        using var host = TestHost.Scenes(w =>
        {
            Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            var dragon = new GameObject("Corpse");
            dragon.transform.position = new Vector3(0f, 3f, 0f);
            dragon.AddComponent<Rigidbody>();
            dragon.AddComponent<ContactLog>();
            // The body sits on the root, which has no collider, and the collider on the leg, which
            // has no body. One landing must therefore reach both logs, and the root's contact must
            // still name the leg's collider.
            var leg = Box("Leg", new Vector3(0f, -0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), dragon.transform);
            leg.AddComponent<ContactLog>();
        });
        host.RunSeconds(2f);
        Assert.Single(Get<ContactLog>("Corpse").Collisions);
        Assert.Single(GameObject.Find("Corpse/Leg")!.GetComponent<ContactLog>()!.Collisions);
        Assert.Same(GameObject.Find("Corpse/Leg")!.GetComponent<Collider>(), Get<ContactLog>("Corpse").Collisions[0].contacts[0].thisCollider);
    }

    [Fact]
    public void Trigger_senses_a_body_passing_through_once_without_stopping_it()
    {
        using var host = TestHost.Scenes(w =>
        {
            Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            // The alarm fills y from 1.5 to 2.5, straight under the stone. Had it been solid, the
            // stone would rest at 2.7 rather than at its radius, 0.2, which is what the final
            // height check tells apart.
            Box("Alarm", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 2f), trigger: true).AddComponent<ContactLog>();
            Ball("Stone", new Vector3(0f, 5f, 0f), 0.2f).AddComponent<ContactLog>();
        });
        host.RunSeconds(3f);

        var alarm = Get<ContactLog>("Alarm");
        var stone = Get<ContactLog>("Stone");
        Assert.Same(stone.GetComponent<Collider>(), Assert.Single(alarm.Triggers));
        Assert.Same(alarm.GetComponent<Collider>(), Assert.Single(stone.Triggers));
        Assert.Empty(alarm.Collisions);
        Assert.Equal("Ground", Assert.Single(stone.Collisions).gameObject.name);
        Assert.True(stone.transform.position.Y < 0.3f, "fell through the trigger to the ground");
    }
}
