using Wyrmshot.Engine;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Reliability;

/// <summary>
/// Firing makes no garbage: once a level has settled and the first shots' bullets, strike effects and puffs have been
/// kept for reuse, a player firing every second and a half allocates nothing on the main thread, and the kept copies
/// change nothing the game can see: the level ends up exactly as it does with every copy made new. The levels play
/// alone, as the steady-play ones do (the creatures draw on the program's one random source).
/// </summary>
[Collection(SteadyPlay.Name)]
public class ShotAllocationTests
{
    /// <summary>A player looking to and fro, the trigger pulled every 90 frames.</summary>
    sealed class Shooter(GameHost host)
    {
        int _frame;
        public void Step()
        {
            int i = _frame++;
            if (i >= 1500 && i % 90 == 0) host.Input.MouseDown(0);
            if (i >= 1500 && i % 90 == 3) host.Input.MouseUp(0);
            host.Input.MoveMouseBy(new System.Numerics.Vector2(MathF.Sin(i * 0.02f) * 3f, 0));
            host.Step();
        }
    }

    [Theory]
    [InlineData("level2")]
    [InlineData("level9")]
    public void Shots_in_a_settled_level_allocate_nothing(string scene)
    {
        using var host = TestHost.Content("campaign", TestHost.SceneIndex("campaign", scene)).Start();
        var player = new Shooter(host);
        // 1,500 frames to settle, then eight shots: the first copies are made, kept and handed out again
        for (int i = 0; i < 1500 + 8 * 90; i++) player.Step();
        // three stretches of three shots: garbage made by every shot shows in each, a one-off of the level in one at most
        var bytes = new long[3];
        var strikes = new int[3];
        for (int k = 0; k < bytes.Length; k++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3 * 90; i++)
            {
                int last = Bullet.LastStrike?.frame ?? -1;
                player.Step();
                if ((Bullet.LastStrike?.frame ?? -1) != last) strikes[k]++;
            }
            bytes[k] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(strikes.Min() > 0, $"{scene}: bullets struck {string.Join(" / ", strikes)} times in the three stretches");
        Assert.True(bytes.Min() == 0, $"{scene}: {string.Join(" / ", bytes)} bytes in three stretches of three shots");
        Assert.True(host.World.KeptCopyCount > 0);
    }

    [Theory]
    [InlineData("level2")]
    [InlineData("level9")]
    public void Kept_copies_leave_the_level_as_new_copies_do(string scene)
    {
        ulong Play(bool reuse)
        {
            using var host = TestHost.Content("campaign", TestHost.SceneIndex("campaign", scene)).Start();
            host.World.ReuseCopies = reuse;
            var player = new Shooter(host);
            for (int i = 0; i < 1500 + 14 * 90; i++) player.Step();
            return WorldHash.Checkpoint(host.World, 0).Hash;
        }
        Assert.Equal(Play(reuse: false), Play(reuse: true));
    }
}
