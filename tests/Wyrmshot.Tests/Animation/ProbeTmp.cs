using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Assets.Models;
using Xunit;
using Xunit.Abstractions;

namespace Wyrmshot.Tests.Animation;

public class ProbeTmp(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        var d = Dragon.Build();
        var root = d.Build("D");
        var clip = d.Clip(Environment.GetEnvironmentVariable("CLIP") ?? "idle")!;
        clip.SampleAnimation(root.transform, float.Parse(Environment.GetEnvironmentVariable("T") ?? "0"));
        foreach (var n in new[] { "WingL", "WingR", "WingForearmL", "WingForearmR", "WingTipL", "WingTipR" })
        {
            var t = root.transform.FindDeep(n)!;
            var r = t.GetComponent<MeshRenderer>()!;
            var mn = new Vector3(1e9f); var mx = new Vector3(-1e9f);
            foreach (var v in r.mesh!.vertices) { var p = t.TransformPoint(v); mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
            o.WriteLine($"{n}: pos {t.position} min {mn} max {mx}");
        }
    }
}
