using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Reliability;

/// <summary>
/// Steady play makes no garbage: once a level has settled (paths planned, text measured, pictures made), a player
/// looking around while the creatures move, the clocks run and the HUD is drawn allocates nothing on the main thread,
/// once the calls the dragons schedule every frame have piled up to their working size (20 s of play),
/// so the collector never has to stop the game in the middle of a level. The levels play alone: the creatures draw on
/// the program's one random source, which tests running beside them would draw from too.
/// </summary>
[Collection(SteadyPlay.Name)]
public class SteadyPlayAllocationTests
{
    [Theory]
    [InlineData("level1")]
    [InlineData("level2")]
    [InlineData("level3")]
    [InlineData("level6")]
    public void A_settled_level_allocates_nothing_per_frame(string scene)
    {
        using var host = TestHost.Content("campaign", TestHost.SceneIndex("campaign", scene)).Start();
        int frame = 0;
        void Look() { host.Input.MoveMouseBy(new System.Numerics.Vector2(MathF.Sin(frame++ * 0.02f) * 3f, 0)); host.Step(); }
        for (int i = 0; i < 1500; i++) Look();
        // three stretches of 300 frames: garbage made every frame shows in each of them, while a one-off (work handed
        // over by a background thread that a busy machine finishes late) lands in one at most
        var bytes = new long[3];
        for (int k = 0; k < bytes.Length; k++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) Look();
            bytes[k] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(bytes.Min() == 0, $"{scene}: {string.Join(" / ", bytes)} bytes in three stretches of 300 frames of steady play");
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyPlay
{
    public const string Name = "steady play, alone";
}
