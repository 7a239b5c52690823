/*
 * Checks a terrain collider fed from an array of heights instead of a sampler function. Field
 * places one sloping grid on an offset object, so every expected number includes the object's
 * position. The second test then flattens the grid in place, calls Refresh, and expects rays and a
 * falling ball to meet the new ground.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;
using static Wyrmshot.Tests.PhysicsTests.RaycastTests;

namespace Wyrmshot.Tests.PhysicsTests;

public class TerrainColliderTests
{
    // A 5 x 4 point grid, 2 m apart, on an object at (10, 1, 10): the plane y = 1 + 0.5 (x - 10) + 0.25 (z - 10).
    static readonly float[] Slope = Enumerable.Range(0, 20).Select(i => (i % 5) * 1f + (i / 5) * 0.5f).ToArray();

    static void Field(World w)
    {
        var go = new GameObject("Field");
        go.transform.position = new Vector3(10f, 1f, 10f);
        var t = go.AddComponent<TerrainCollider>();
        // The collider gets its own copy, because a test below clears the array in place and Slope
        // is shared by all of them.
        t.heights = (float[])Slope.Clone();
        t.samplesX = 5;
        t.samplesZ = 4;
        t.cellSize = 2f;
    }

    /// <summary>
    /// At (13, 13), between grid points, the plane gives 1 + 1.5 + 0.75 = 3.25. The point (25, 5)
    /// is clamped to (18, 10), which gives 1 + 4 = 5.
    /// </summary>
    [Theory]
    [InlineData(13f, 13f, 3.25f)]
    [InlineData(10f, 10f, 1f)]
    [InlineData(18f, 16f, 6.5f)]   // far corner
    [InlineData(25f, 5f, 5f)]      // beyond the edge: the nearest edge point's height
    public void Height_follows_the_grid(float x, float z, float y)
    {
        using var host = TestHost.Scenes(Field);
        var t = GameObject.Find("Field")!.GetComponent<TerrainCollider>()!;
        Assert.Equal(y, t.HeightAt(x, z), 4);
    }

    [Fact]
    public void Rays_meet_the_grid_and_an_edited_grid_after_refresh()
    {
        using var host = TestHost.Scenes(Field);
        host.Step();
        var t = GameObject.Find("Field")!.GetComponent<TerrainCollider>()!;
        Assert.True(t.Contains(18f, 16f));
        Assert.False(t.Contains(9.9f, 12f));
        AssertClose(Vector3.Normalize(new Vector3(-0.5f, 1f, -0.25f)), t.NormalAt(13f, 13f), 1e-4f);

        Assert.True(Physics.Raycast(new Vector3(13f, 20f, 13f), Vec.Down, out var h));
        Assert.Equal(20f - 3.25f, h.distance, 3);
        // Beyond the edge a ray finds nothing, although HeightAt still answers there with the
        // edge's height.
        Assert.False(Physics.Raycast(new Vector3(9f, 20f, 13f), Vec.Down, 100f));

        Array.Clear(t.heights!);
        t.Refresh();
        Assert.True(Physics.Raycast(new Vector3(13f, 20f, 13f), Vec.Down, out h));
        // Zero heights leave the ground at the object's own y of 1, so the ray travels 20 - 1 = 19
        // and the ball below rests at 1 + 0.5.
        Assert.Equal(19f, h.distance, 3);

        // A body dropped on the flattened field lands on it.
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(14f, 4f, 14f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        host.RunSeconds(2f);
        Assert.Equal(1.5f, ball.transform.position.Y, 1);
    }
}
