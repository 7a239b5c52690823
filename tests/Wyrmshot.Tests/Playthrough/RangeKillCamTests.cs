using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// The kill camera out of the box, on the shipped shooting range: every sniper kill from 11 units on is followed,
/// one flight after another, and a click, Space, Escape, a pad button or a touch skips a flight without anything else
/// of the range changing.
/// </summary>
public class RangeKillCamTests
{
    /// <summary>The range with fresh settings and preferences, driven by an input script.</summary>
    static GameHost Range(InputScript script)
    {
        var host = PlaythroughBot.Open("range", 0);
        host.InputSources.Add(script);
        host.Step();
        return host;
    }

    [Fact]
    public void The_shipped_range_script_shows_a_flight_for_every_sniper_kill()
    {
        var script = InputScript.Load(Path.Combine(TestHost.ContentRoot, "input", "range.txt"));
        using var host = Range(script);
        var seen = new HashSet<ActionCamBullet>(ReferenceEqualityComparer.Instance);
        int sniperKills = 0, kills = Score.kills, flightsEnded = 0;
        bool running = false;
        while (!script.Finished && host.Seconds < 60)
        {
            host.Step();
            foreach (var acb in host.World.FindObjectsOfType<ActionCamBullet>()) seen.Add(acb);
            if (Score.kills > kills && RifleChoice.IsSniper) sniperKills += Score.kills - kills;
            kills = Score.kills;
            if (running && !ActionCamBullet.IsRunning) flightsEnded++;
            running = ActionCamBullet.IsRunning;
        }
        Assert.True(sniperKills >= 1, "the script makes a sniper kill");
        Assert.Equal(sniperKills, seen.Count);
        Assert.Equal(seen.Count, flightsEnded);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The sniper rifle from the rack, aimed at the middle stag (35 units): a body hit that leaves it standing, then
    /// a second, lethal one once the bolt has cycled.
    /// </summary>
    const string TwoShots = """
        0.5  key tap Alpha3
        2.5  mouse by 0 107
        3.0  mouse down 0
        3.05 mouse up 0
        6.5  mouse down 0
        6.55 mouse up 0
        """;

    [Fact]
    public void A_shot_that_leaves_the_target_standing_is_not_followed_and_the_kill_is()
    {
        using var host = Range(InputScript.Parse(TwoShots));
        host.RunSeconds(3.3f);
        Assert.False(ActionCamBullet.IsRunning, "the first hit does not kill");
        Assert.Equal(0, Score.kills);
        Assert.True(host.RunUntil(() => ActionCamBullet.IsRunning, 200), "the killing shot is followed");
        Assert.True(host.RunUntil(() => !ActionCamBullet.IsRunning, 3000));
        Assert.Equal(1, Score.kills);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    public static TheoryData<string> Skips => new() { "click", "Space", "Escape", "pad A", "pad trigger", "touch" };

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_press_skips_the_flight_the_hit_lands_at_once_and_nothing_else_changes(string how)
    {
        using var host = Range(InputScript.Parse(TwoShots));
        Assert.True(host.RunUntil(() => ActionCamBullet.IsRunning, 600));
        host.RunFrames(20);
        var acb = host.World.FindObjectsOfType<ActionCamBullet>().Single();
        Assert.False(acb.Impacted);
        Assert.True(Time.timeScale < 1f);
        var body = GameObject.Find("FPSCamera")!.GetComponent<Camera>()!;
        Assert.False(body.enabled);
        int bullets = host.World.FindObjectsOfType<Bullet>().Length;
        var center = new System.Numerics.Vector2(host.ScreenWidth / 2f, host.ScreenHeight / 2f);
        switch (how)
        {
            case "click": host.Input.MoveMouseTo(center); host.Input.MouseDown(0); break;
            case "Space": host.Input.KeyDown(KeyCode.Space); break;
            case "Escape": host.Input.KeyDown(KeyCode.Escape); break;
            case "pad A": host.Input.KeyDown(KeyCode.JoystickA); break;
            case "pad trigger": host.Input.KeyDown(KeyCode.JoystickRT); break;
            case "touch": host.Input.TouchBegin(2, center); break;
        }
        host.Step();
        Assert.True(acb.Impacted, "the hit landed at once");
        Assert.Equal(1, Score.kills);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.False(ActionCamBullet.IsRunning);
        // held on: still nothing else reaches the range
        host.RunFrames(20);
        Assert.True(body.enabled, "the player's view is back");
        Assert.False(Score.isPausee, "the skip did not pause the range");
        Assert.Equal(bullets, host.World.FindObjectsOfType<Bullet>().Length);
        Assert.Equal(0, host.World.Scenes.CurrentIndex);
    }
}
