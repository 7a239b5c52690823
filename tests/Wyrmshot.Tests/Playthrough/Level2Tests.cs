using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>Level 2, the forest (campaign scene 2): played to the end by the bot, and left alone.</summary>
public class Level2Tests
{
    static readonly int Scene = TestHost.SceneIndex("campaign", "level2");
    static readonly PlaythroughOptions Hunter = new() { TargetType = typeof(Status1) };

    [Theory]
    [InlineData(0, false)] // the hunting rifle from the hip
    [InlineData(2, true)]  // the sniper rifle, zoomed for the far shots
    public void A_good_hunter_takes_twelve_animals_before_the_clock_runs_out(int rifle, bool zoom)
    {
        var r = PlaythroughBot.Play("campaign", Scene, Hunter with { Rifle = rifle, Zoom = zoom });
        Assert.True(r.Completed && !r.Failed, r.ToString());
        Assert.True(r.Kills >= 12, r.ToString());
    }

    [Fact]
    public void An_idle_hunter_is_out_of_time_when_the_clock_runs_down()
    {
        var r = PlaythroughBot.Play("campaign", Scene, Hunter with { Idle = true });
        Assert.True(r.Failed && !r.Completed, r.ToString());
        // the briefing is left at once, so the failure comes when the level's clock is gone, not before
        float clock = LevelTable.Of(null).ForScene("level2")!.StartTime;
        Assert.InRange(r.GameSeconds, clock - 1f, clock + 5f);
    }

    [Theory]
    [InlineData(0, "HuntingRifle")]
    [InlineData(1, "SemiRifle")]
    [InlineData(2, "SniperRifle")]
    [InlineData(3, "SniperRifle")] // the level select's third rifle button
    public void The_rifle_chosen_in_the_menus_is_the_one_in_hand(int gunSelect, string rifle)
    {
        using var host = PlaythroughBot.Open("campaign", Scene, Hunter with { Rifle = gunSelect });
        var bot = new PlaythroughBot.Bot(host, Hunter with { Idle = true });
        for (int i = 0; i < 20; i++) bot.Step();
        var change = host.World.FindObjectOfType<ChangeWeapon>()!;
        Assert.True(change.isActiveAndEnabled, "the level did not start after the briefing");
        Assert.Equal(rifle, change.CurrentGun!.gameObject.name);
        var shown = host.World.FindObjectsOfType<Gun>().Where(g => g.gameObject.activeInHierarchy).Select(g => g.gameObject.name);
        Assert.Equal([rifle], shown);
        // the clock runs, the HUD is up
        Assert.InRange(TimerClass4.myTimer, 100f, 135f);
    }
}
