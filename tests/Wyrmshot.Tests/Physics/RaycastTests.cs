using System.Numerics;
using Wyrmshot.Engine;
using Xunit;
using static Wyrmshot.Tests.PhysicsTests.PhysicsFixtures;

namespace Wyrmshot.Tests.PhysicsTests;

/// <summary>Rays against a creature's hit zones: box colliders on bone objects under a root without a body.</summary>
public class RaycastTests
{
    const int ZoneLayer = 9;

    // Dragon root at (0, 0, 10). Body: 2 wide, 1 high, 3 long around (0, 1, 10). Head on a neck bone in front: 0.6 cube around (0, 1.2, 12).
    static void Creature(World w)
    {
        var root = new GameObject("Dragon");
        root.transform.position = new Vector3(0f, 0f, 10f);
        var body = Box("Body", new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 3f), root.transform);
        body.tag = "Enemy";
        var neck = new GameObject("Neck");
        neck.transform.SetParent(root.transform, false);
        neck.transform.localPosition = new Vector3(0f, 1.2f, 1.5f);
        var head = Box("Head", new Vector3(0f, 0f, 0.5f), new Vector3(0.6f, 0.6f, 0.6f), neck.transform);
        head.tag = "Enemy";
        head.layer = ZoneLayer;
        // A sensing volume in front of the head that rays pass through unless they ask for triggers.
        Box("Smell", new Vector3(0f, 1.2f, 16f), new Vector3(3f, 3f, 1f), trigger: true);
    }

    public static TheoryData<string, Vector3, Vector3, string?, float, Vector3> Rays => new()
    {
        // name,            origin,                 direction,   struck,  distance, normal
        { "from behind",    new(0f, 1f, 0f),        Vec.Forward, "Body",  8.5f,     -Vector3.UnitZ },
        { "head on",        new(0f, 1.2f, 20f),     Vec.Back,    "Head",  7.7f,     Vector3.UnitZ },
        { "from the side",  new(5f, 1f, 10f),       Vec.Left,    "Body",  4f,       Vector3.UnitX },
        { "from above",     new(0f, 9f, 12f),       Vec.Down,    "Head",  7.5f,     Vector3.UnitY },
        { "over the back",  new(0f, 3f, 0f),        Vec.Forward, null,    0f,       Vector3.Zero },
    };

    [Theory, MemberData(nameof(Rays))]
    public void Ray_reports_the_struck_part(string name, Vector3 origin, Vector3 direction, string? struck, float distance, Vector3 normal)
    {
        _ = name;
        using var host = TestHost.Scenes(Creature);
        host.Step();

        bool hit = Physics.Raycast(origin, direction, out var h, 100f);

        Assert.Equal(struck != null, hit);
        if (struck == null) return;
        Assert.Equal(struck, h.collider!.gameObject.name);
        Assert.Same(h.collider.transform, h.transform);
        Assert.Equal("Enemy", h.collider.gameObject.tag);
        Assert.Null(h.rigidbody);
        Assert.Equal(distance, h.distance, 3);
        AssertClose(origin + direction * distance, h.point, 1e-3f);
        AssertClose(normal, h.normal, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a flying creature: a body without gravity on the root, the zones part of it
    public void Ray_follows_a_part_that_moves(bool bodyOnRoot)
    {
        using var host = TestHost.Scenes(w =>
        {
            Creature(w);
            if (bodyOnRoot) GameObject.Find("Dragon")!.AddComponent<Rigidbody>().useGravity = false;
        });
        host.Step();
        var below = new Vector3(0f, 3.2f, 20f); // two units above the head's ray line
        Assert.False(Physics.Raycast(below, Vec.Back, 100f));

        // The neck lifts the head by two units (an animation moving a bone).
        GameObject.Find("Dragon/Neck")!.transform.localPosition += new Vector3(0f, 2f, 0f);
        host.Step();

        Assert.True(Physics.Raycast(below, Vec.Back, out var h, 100f));
        Assert.Equal("Head", h.collider!.name);
        Assert.Equal(7.7f, h.distance, 3);
        Assert.Equal(bodyOnRoot, h.rigidbody != null);
        // Where the head was, the ray now flies past the body's top into nothing.
        Assert.False(Physics.Raycast(new Vector3(0f, 1.2f + 0.35f, 20f), Vec.Back, 100f));
    }

    [Fact]
    public void Layer_masks_triggers_and_rays_from_inside_filter_hits()
    {
        using var host = TestHost.Scenes(Creature);
        host.Step();
        var origin = new Vector3(0f, 1.2f, 20f);

        // Without the head's layer the ray goes on to the body behind it.
        Assert.True(Physics.Raycast(origin, Vec.Back, out var h, 100f, ~(1 << ZoneLayer)));
        Assert.Equal("Body", h.collider!.name);
        // Only the head's layer.
        Assert.True(Physics.Raycast(origin, Vec.Back, out h, 100f, 1 << ZoneLayer));
        Assert.Equal("Head", h.collider!.name);
        // Short of the head.
        Assert.False(Physics.Raycast(origin, Vec.Back, 7.6f));
        // Triggers only when asked for.
        Assert.True(Physics.Raycast(origin, Vec.Back, out h, 100f, ~0, QueryTriggerInteraction.Collide));
        Assert.Equal("Smell", h.collider!.name);
        // A ray starting inside the body does not report the body.
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 10f), Vec.Up, 100f));

        var all = Physics.RaycastAll(origin, Vec.Back, 100f);
        Assert.Equal(new[] { "Head", "Body" }, all.Select(x => x.collider!.name));
        Assert.True(all[0].distance < all[1].distance);

        Assert.True(Physics.Linecast(origin, new Vector3(0f, 1.2f, 12.2f), out h));
        Assert.Equal("Head", h.collider!.name);
        Assert.False(Physics.Linecast(origin, new Vector3(0f, 1.2f, 12.4f)));
    }

    [Fact]
    public void Disabled_or_inactive_parts_are_not_struck_and_come_back_when_enabled()
    {
        using var host = TestHost.Scenes(Creature);
        host.Step();
        var origin = new Vector3(0f, 1.2f, 20f);
        var head = GameObject.Find("Dragon/Neck/Head")!;

        head.GetComponent<BoxCollider>()!.enabled = false;
        Assert.True(Physics.Raycast(origin, Vec.Back, out var h, 100f));
        Assert.Equal("Body", h.collider!.name);

        head.GetComponent<BoxCollider>()!.enabled = true;
        GameObject.Find("Dragon/Body")!.SetActive(false);
        Assert.True(Physics.Raycast(origin, Vec.Back, out h, 100f));
        Assert.Equal("Head", h.collider!.name);
        Assert.False(Physics.Raycast(new Vector3(0f, 0.7f, 0f), Vec.Forward, 100f));
    }

    [Fact]
    public void Ray_strikes_the_terrain_and_overlap_finds_what_is_near()
    {
        using var host = TestHost.Scenes(w =>
        {
            Terrain((x, z) => 0.1f * x + 2f);
            Box("Rock", new Vector3(3f, 2.5f, 0f), Vector3.One);
        });
        host.Step();

        Assert.True(Physics.Raycast(new Vector3(-5f, 10f, 4f), Vec.Down, out var h));
        Assert.IsType<TerrainCollider>(h.collider);
        Assert.Equal(10f - 1.5f, h.distance, 3);
        AssertClose(Vector3.Normalize(new Vector3(-0.1f, 1f, 0f)), h.normal, 1e-3f);
        // A slanted ray meets the sloping ground where the two lines cross.
        Assert.True(Physics.Raycast(new Vector3(-10f, 5f, -3f), new Vector3(1f, -0.5f, 0f), out h, 100f));
        Assert.IsType<TerrainCollider>(h.collider);
        Assert.Equal(h.collider.GetComponent<TerrainCollider>()!.HeightAt(h.point.X, h.point.Z), h.point.Y, 3);

        var near = Physics.OverlapSphere(new Vector3(3f, 3.2f, 0f), 0.5f);
        Assert.Equal(new[] { "Rock" }, near.Select(c => c.name));
        var both = Physics.OverlapSphere(new Vector3(3f, 2.4f, 0f), 0.3f).Select(c => c.name).OrderBy(n => n);
        Assert.Equal(new[] { "Rock", "Terrain" }, both);
        Assert.Empty(Physics.OverlapSphere(new Vector3(3f, 5f, 0f), 0.5f));
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
