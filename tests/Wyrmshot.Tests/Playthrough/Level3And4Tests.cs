using System.Numerics;
using Wyrmshot.Assets.WorldGen;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Creatures;
using Wyrmshot.Game.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// Level 3 (the wolf hills, 18 kills in 150 s, no seconds for hits) and level 4 (the boar ridge, 24 kills in 180 s,
/// 4 s back for every hit) of the campaign, played headless by the bot with the free hunting rifle, and left alone.
/// </summary>
public class Level3And4Tests
{
    /// <param name="Pack">creatures alive at any time (one per spawn point)</param>
    /// <param name="StandOff">how far from the hunter the chargers pull up (the wolves come right up and bite)</param>
    /// <param name="Warning">seconds left when the low-time warning starts</param>
    /// <param name="Name">the level's scene; its kill goal and clock are its row of the levels table</param>
    public sealed record Level(string Name, string Look, Type Health, int Pack, float StandOff, float Warning)
    {
        public bool Bites => StandOff < 5f;
        public int Scene => TestHost.SceneIndex("campaign", Name);
        LevelRow Row => LevelTable.Of(null).ForScene(Name)!;
        public int Goal => Row.KillGoal;
        public float Clock => Row.StartTime;
        public override string ToString() => Name;
    }

    static readonly Level Hills = new("level3", "hills", typeof(Status5), 3, 4f, 35f);
    static readonly Level Ridge = new("level4", "ridge", typeof(Status1), 5, 150f, 40f);

    public static TheoryData<Level> Levels => new() { Hills, Ridge };

    static int Kills(Level level) => level == Hills ? TimerClass5.enemyLength : TimerClass6.enemyLength;
    static float Clock(Level level) => level == Hills ? TimerClass5.myTimer : TimerClass6.myTimer;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_good_hunter_wins_inside_the_clock(Level level) =>
        ClockedWin.Check(level.Scene, level.Health, level.Goal, level.Clock, () => Kills(level), () => Clock(level), 120f);

    [Theory]
    [MemberData(nameof(Levels))]
    public void An_idle_hunter_fails_when_the_clock_runs_out(Level level)
    {
        var bitten = false;
        float warnedAt = float.NaN;
        GameObject? hud = null;
        var r = PlaythroughBot.Play("campaign", level.Scene, new PlaythroughOptions
        {
            Idle = true,
            TargetType = level.Health,
            MaxGameSeconds = level.Clock + 30f,
            EachFrame = h =>
            {
                bitten |= health.hp < 1f;
                hud ??= GameObject.Find("HUD");
                if (float.IsNaN(warnedAt) && GameObject.Find("Ambience")!.transform.Find("Low time")!.gameObject.activeSelf) warnedAt = Clock(level);
                return false;
            },
        });
        Assert.True(r.Failed, r.ToString());
        Assert.False(r.Completed, r.ToString());
        Assert.Equal(level.Clock, r.GameSeconds, 1f);
        Assert.Equal(0, r.Kills);
        // wolves find the stand on their own and get their teeth in; boars stand off below the rock
        Assert.Equal(level.Bites, bitten);
        // the clock's last seconds tick, and the kill counter and pause button make way for the failure panel
        Assert.InRange(warnedAt, level.Warning - 0.1f, level.Warning);
        Assert.False(hud!.activeSelf);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_pack_stays_full_on_the_ground_and_the_chargers_end_in_sight(Level level)
    {
        using var host = PlaythroughBot.Open("campaign", level.Scene);
        var stand = WorldLibrary.PlayerStand(level.Look);
        for (int s = 0; s < 12; s++)
        {
            host.RunSeconds(5f);
            var pack = host.World.FindObjectsOfType<TargetHealth>().Where(h => level.Health.IsInstanceOfType(h) && h.IsLiving).ToList();
            Assert.Equal(level.Pack, pack.Count);
            foreach (var h in pack)
            {
                // the ground under its feet: the terrain, or a rock it has climbed
                var p = h.transform.position;
                float ground = Physics.RaycastAll(p + Vector3.UnitY * 3f, -Vector3.UnitY, 10f)
                    .Where(g => g.transform != null && !g.transform.IsChildOf(h.transform))
                    .Select(g => g.point.Y).DefaultIfEmpty(WorldLibrary.HeightAt(level.Look, p.X, p.Z)).Max();
                // off a bank it may be in the air for a moment, but only on its way down
                float fall = h.GetComponent<Rigidbody>()!.velocity.Y;
                Assert.True(p.Y - ground > -0.3f, $"{h.name} at {p} sinks into the ground ({ground:F2})");
                Assert.True(p.Y - ground < 0.5f || fall < -0.2f, $"{h.name} at {p} floats over the ground ({ground:F2}, vertical speed {fall:F2})");
                Assert.InRange((p - stand).Length(), 2f, 600f);
            }
        }
        // a minute in, every charger has come as close as it will, where the hunter can see and shoot it
        var eye = GameObject.FindWithTag("Player")!.GetComponentInChildren<Camera>()!.transform.position;
        var chargers = host.World.FindObjectsOfType<AI>();
        Assert.NotEmpty(chargers);
        foreach (var c in chargers)
        {
            var body = c.transform.Find("Body zone")!.GetComponent<Collider>()!;
            Assert.Equal(level.StandOff, Vector3.Distance(c.transform.position, stand), 1.5f);
            var aim = body.bounds.center;
            Assert.True(Physics.Raycast(eye, Vector3.Normalize(aim - eye), out var hit, Vector3.Distance(eye, aim) + 1f), $"{c.name}: nothing in the line of fire");
            Assert.True(hit.transform != null && hit.transform.IsChildOf(c.transform), $"{c.name} at {c.transform.position} is hidden behind {hit.transform?.name}");
        }
    }
}
