using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// Level 5 (the savanna, 30 kills in 210 s, 2 s back for every hit), level 6 (the river delta, 40 kills in 260 s,
/// 2 s back for every hit) and level 7 (the night hunt, 30 kills in 100 s, nothing back) of the campaign, played
/// headless by the bot with the free hunting rifle, and left alone.
/// </summary>
public class Level5To7Tests
{
    /// <param name="Name">the level's scene; its kill goal and clock are its row of the levels table</param>
    public sealed record Level(string Name, Type Health, Func<int> Kills, Func<float> Left)
    {
        public int Scene => TestHost.SceneIndex("campaign", Name);
        LevelRow Row => LevelTable.Of(null).ForScene(Name)!;
        public int Goal => Row.KillGoal;
        public float Clock => Row.StartTime;
        public override string ToString() => Name;
    }

    static readonly Level Savanna = new("level5", typeof(Status1), () => TimerClass7.enemyLength, () => TimerClass7.myTimer);
    static readonly Level Delta = new("level6", typeof(Status1), () => TimerClass8.enemyLength, () => TimerClass8.myTimer);
    static readonly Level Night = new("level7", typeof(Status5), () => TimerClass9.enemyLength, () => TimerClass9.myTimer);

    public static TheoryData<Level> Levels => new() { Savanna, Delta, Night };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_good_hunter_wins_inside_the_clock(Level level) =>
        ClockedWin.Check(level.Scene, level.Health, level.Goal, level.Clock, level.Kills, level.Left, 200f);

    [Theory]
    [MemberData(nameof(Levels))]
    public void An_idle_hunter_fails_when_the_clock_runs_out(Level level)
    {
        var r = PlaythroughBot.Play("campaign", level.Scene, new PlaythroughOptions
        {
            Idle = true,
            TargetType = level.Health,
            MaxGameSeconds = level.Clock + 30f,
        });
        Assert.True(r.Failed, r.ToString());
        Assert.False(r.Completed, r.ToString());
        Assert.Equal(level.Clock, r.GameSeconds, 1f);
        Assert.Equal(0, r.Kills);
    }
}
