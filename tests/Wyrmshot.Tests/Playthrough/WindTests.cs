using System.Numerics;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>The wind in the grass: every shipped scene with a map keeps its foliage's wave offsets drifting.</summary>
public class WindTests
{
    public static TheoryData<string, int> Scenes()
    {
        var d = new TheoryData<string, int> { { "campaign", 0 }, { "hunt", 7 }, { "range", 0 } };
        for (int level = 1; level <= 10; level++) d.Add("campaign", level);
        return d;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_foliage_sways_by_a_drifting_wave(string build, int scene)
    {
        using var host = PlaythroughBot.Open(build, scene);
        host.RunFrames(2);
        var foliage = host.World.FindObjectsOfType<MeshRenderer>()
            .Select(r => r.material).Where(m => m != null && m.Name.EndsWith(".foliage", StringComparison.Ordinal)).Distinct().ToList();
        Assert.NotEmpty(foliage);
        var before = foliage.Select(m => m!.GetVector("_WaveAndDistance")).ToList();
        host.RunSeconds(1f);
        for (int i = 0; i < foliage.Count; i++)
        {
            var now = foliage[i]!.GetVector("_WaveAndDistance");
            Assert.True(now.Z > 0f, $"{foliage[i]!.Name}: no sway");
            // one wind per map: about a quarter of its rate in a second, the x offset up and the y offset down
            Assert.InRange(now.X - before[i].X, 0.05f * now.W, 0.45f * now.W);
            Assert.InRange(before[i].Y - now.Y, 0.05f * now.W, 0.45f * now.W);
        }
    }
}
