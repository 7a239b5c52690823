using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>The check every timed level shares: the bot reaches the kill goal while its clock still runs.</summary>
static class ClockedWin
{
    /// <param name="kills">the level clock's kill count</param>
    /// <param name="left">the level clock's seconds left</param>
    /// <param name="slack">game seconds the bot may run past the clock before it gives up</param>
    public static void Check(int scene, Type health, int goal, float clock, Func<int> kills, Func<float> left, float slack)
    {
        float lowest = float.MaxValue;
        var r = PlaythroughBot.Play("campaign", scene, new PlaythroughOptions
        {
            TargetType = health,
            MaxGameSeconds = clock + slack,
            EachFrame = _ => { if (kills() < goal) lowest = MathF.Min(lowest, left()); return false; },
        });
        Assert.True(r.Completed, r.ToString());
        Assert.False(r.Failed, r.ToString());
        Assert.True(lowest > 0f, $"the clock ran out before the goal ({lowest:F1} s left)\n{r}");
        Assert.True(r.Kills >= goal, r.ToString());
    }
}
