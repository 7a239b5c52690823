/*
 * Prints the triangle count, renderer count, clips and part names of each creature and prop model,
 * then the time the whole pass took; it asserts nothing, so only an exception fails it.
 */
using Wyrmshot.Engine;
using Wyrmshot.Assets.Models;
using Xunit;
using Xunit.Abstractions;
namespace Wyrmshot.Tests.Animation;
public class ProbeTmp(ITestOutputHelper o)
{
    [Fact]
    public void Counts()
    {
        // The host's own setup is wrapped, not replaced: models are registered first, then it
        // runs.
        using var host = TestHost.ScenesWith(op => { var s = op.Setup; op.Setup = w => { ModelLibrary.Register(w); s?.Invoke(w); }; }, _ => { });
        var sw = System.Diagnostics.Stopwatch.StartNew();
        foreach (var m in ModelLibrary.Creatures.Concat(ModelLibrary.PropModels))
        {
            var t = host.World.Scenes.Library.GetTemplate("model." + m, host.World)!;
            int parts = t.GetComponentsInChildren<MeshRenderer>(true).Length;
            o.WriteLine($"{m}: {ModelLibrary.TriangleCount(host.World, m)} tris, {parts} renderers, clips {string.Join(",", ModelLibrary.ClipNames(host.World, m))}; parts {string.Join(",", t.GetComponentsInChildren<Transform>(true).Skip(1).Select(x => x.gameObject.name))}");
        }
        o.WriteLine($"build all: {sw.ElapsedMilliseconds} ms");
    }
}
