using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

/// <summary>Which level of detail a view distance draws: the first that reaches it, held within its margin, none past the last.</summary>
public sealed class LodGroupTests
{
    static LodGroup Group(params float[] distances)
    {
        var g = new LodGroup { hysteresis = 0.1f };
        g.levels = distances.Select(d => new LodLevel { maxDistance = d }).ToArray();
        return g;
    }

    [Theory]
    // two levels switching at 100 m, the last one without end
    [InlineData(new[] { 100f, float.PositiveInfinity }, 50f, -1, 0)]
    [InlineData(new[] { 100f, float.PositiveInfinity }, 150f, -1, 1)]
    [InlineData(new[] { 100f, float.PositiveInfinity }, 105f, 0, 0)]   // just past the switch: the near level holds
    [InlineData(new[] { 100f, float.PositiveInfinity }, 115f, 0, 1)]   // past the margin: it changes
    [InlineData(new[] { 100f, float.PositiveInfinity }, 95f, 1, 1)]    // coming back: the far level holds
    [InlineData(new[] { 100f, float.PositiveInfinity }, 85f, 1, 0)]
    [InlineData(new[] { 100f, float.PositiveInfinity }, 1e9f, 0, 1)]
    // a last level that ends: nothing is drawn past it (small things culled by distance), within the margin it holds
    [InlineData(new[] { 100f, 200f }, 300f, -1, -1)]
    [InlineData(new[] { 100f, 200f }, 210f, 1, 1)]
    [InlineData(new[] { 100f, 200f }, 230f, 1, -1)]
    [InlineData(new[] { 100f, 200f }, 190f, -1, 1)]
    // a level drawn before that no longer exists is chosen afresh
    [InlineData(new[] { 100f, float.PositiveInfinity }, 50f, 5, 0)]
    public void The_level_follows_the_view_distance_and_holds_within_its_margin(float[] distances, float distance, int before, int expected) =>
        Assert.Equal(expected, Group(distances).Choose(distance, before));

    [Fact]
    public void A_group_without_levels_draws_nothing() => Assert.Equal(-1, Group().Choose(10f, -1));

    [Theory]
    [InlineData(60f, 400f, 400f)]
    [InlineData(120f, 400f, 1200f)]  // a wide view: far things look smaller
    [InlineData(7.5f, 400f, 45.4f)]   // a scope's narrow view brings them close
    public void View_distance_scales_with_the_field_of_view(float fov, float distance, float expected) =>
        Assert.Equal(expected, LodGroup.ViewDistance(distance, fov), 0.5f);
}
