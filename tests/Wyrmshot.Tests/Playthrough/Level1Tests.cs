using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Creatures;
using Wyrmshot.Game.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// Level 1 of the campaign, the dragon valley: five dragons to shoot down in 500 s after a 15 s opening flight. Three
/// of them come at the stand one after another and a breath of fire from close range burns the hunter's health away.
/// </summary>
public class Level1Tests
{
    static readonly int Scene = TestHost.SceneIndex("campaign", "level1");
    const float Opening = 15f;
    const int Dragons = 5;

    [Fact]
    public void A_good_hunter_shoots_down_every_dragon_inside_the_clock_and_unburnt()
    {
        float lowestClock = float.MaxValue, lowestHealth = float.MaxValue;
        var attackers = new List<string>();
        var violations = new List<string>();
        var r = PlaythroughBot.Play("campaign", Scene, new PlaythroughOptions
        {
            TargetType = typeof(Status1),
            MaxGameSeconds = Opening + 500f + 60f,
            EachFrame = host =>
            {
                if (TimerClass3.MissionComplete_bool) return false;
                if (Time.time > Opening + 1f) lowestClock = MathF.Min(lowestClock, TimerClass3.myTimer);
                lowestHealth = MathF.Min(lowestHealth, health.hp);
                CheckOneAttacker(host.World, attackers, violations);
                return false;
            },
        });
        Assert.True(r.Completed, r.ToString());
        Assert.False(r.Failed, r.ToString());
        Assert.Equal(Dragons, r.Kills);
        Assert.True(lowestClock > 0f, $"the clock ran out first ({lowestClock:F1} s)\n{r}");
        Assert.True(lowestHealth > 0f, $"the hunter was burnt ({lowestHealth:F2})\n{r}");
        Assert.Empty(violations);
        // the attackers came in the order of the list, each once (one shot down on its patrol before its turn never comes)
        string[] order = ["Dragon 1", "Dragon 2", "Dragon 3"];
        Assert.NotEmpty(attackers);
        Assert.Equal(order.Where(attackers.Contains), attackers);
    }

    /// <summary>At most one dragon is on the attack at a time, and it is the one whose turn it is.</summary>
    static void CheckOneAttacker(World w, List<string> attackers, List<string> violations)
    {
        var master = w.FindObjectOfType<enemydragon>();
        var live = w.FindObjectsOfType<dragonattack>().Where(a => a.isActiveAndEnabled).ToList();
        if (live.Count > 1) violations.Add($"{Time.time:F1} s: {live.Count} dragons attacking");
        if (live.Count != 1 || master == null) return;
        var name = live[0].gameObject.name;
        if (master.Current < master.dragons.Length && master.dragons[master.Current] != live[0].gameObject)
            violations.Add($"{Time.time:F1} s: {name} attacks out of turn");
        if (attackers.Count == 0 || attackers[^1] != name) attackers.Add(name);
    }

    [Fact]
    public void An_idle_hunter_is_burnt_by_the_first_dragon_long_before_the_clock_runs_out()
    {
        float clockBefore = 0f;
        var r = PlaythroughBot.Play("campaign", Scene, new PlaythroughOptions
        {
            Idle = true,
            TargetType = typeof(Status1),
            MaxGameSeconds = Opening + 120f,
            EachFrame = _ => { if (!TimerClass3.GameOver_bool) clockBefore = TimerClass3.myTimer; return false; },
        });
        Assert.True(r.Failed, r.ToString());
        Assert.False(r.Completed, r.ToString());
        Assert.Equal(0, r.Kills);
        Assert.True(health.hp <= 0f, $"health {health.hp:F2}");
        // the fire, not the clock: most of the 500 seconds were still left
        Assert.True(clockBefore > 400f, $"clock {clockBefore:F1} s\n{r}");
        Assert.InRange(r.GameSeconds, Opening + 15f, Opening + 60f);
    }

    [Fact]
    public void The_opening_flight_shows_the_herald_coming_in_then_hands_over_to_the_stand()
    {
        using var host = PlaythroughBot.Open("campaign", Scene);
        var w = host.World;
        T One<T>() where T : class { var l = new List<T>(); w.CollectComponents(l); return Assert.Single(l); }
        var switcher = One<SwitchCam>();
        var player = switcher.cam2!;
        var intro = switcher.cam1!;
        var flight = One<animationScript>();
        var herald = flight.gameObject;
        var hover = flight.target2!.position;

        host.RunSeconds(Opening - 1f);
        Assert.True(intro.activeSelf);
        Assert.False(player.activeSelf);
        Assert.True(herald.transform.position.Z < 0f, $"the herald is still far off at {herald.transform.position}");

        host.RunSeconds(3f);
        Assert.False(intro.activeSelf);
        Assert.True(player.activeSelf);
        Assert.InRange(TimerClass3.myTimer, 497f, 500f);
        Assert.Equal(1f, health.hp);

        // it hangs at its hover point until the first shot, an easy first target
        host.RunSeconds(4f);
        Assert.True(System.Numerics.Vector3.Distance(herald.transform.position, hover) < 0.01f, $"herald at {herald.transform.position}");
        Assert.False(herald.GetComponent<PatrolBehavior>()!.enabled);
    }
}
