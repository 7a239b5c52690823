using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// The quick hunts played headless through the real input path: a bot that aims and fires wins within the level's
/// clock; an idle player reaches the failure screen when the clock runs out.
/// </summary>
public class Level8To10Tests
{
    /// <summary>the level's scene (its clock and kill goal are its row of the levels table), idle run, rifle ("GunSelect"), zoom with the scope</summary>
    public static TheoryData<string, bool, int, bool> Runs => new()
    {
        { "level8", false, 0, false },
        { "level8", true, 0, false },
        { "level9", false, 0, false },
        { "level9", true, 0, false },
        { "level10", false, 0, false },
        { "level10", true, 0, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_hunter_wins_within_the_clock_and_an_idle_player_runs_out_of_time(string level, bool idle, int rifle, bool zoom)
    {
        var row = LevelTable.Of(null).ForScene(level)!;
        float clock = row.StartTime;
        int kills = row.KillGoal;
        var r = PlaythroughBot.Play("campaign", TestHost.SceneIndex("campaign", level), new PlaythroughOptions
        {
            Idle = idle, Rifle = rifle, Zoom = zoom, TargetType = typeof(Status5), MaxGameSeconds = clock + 10f,
        });
        if (idle)
        {
            Assert.True(r.Failed && !r.Completed, r.ToString());
            Assert.InRange(r.GameSeconds, clock - 0.5f, clock + 1f);
            Assert.Equal(0, r.Kills);
        }
        else
        {
            Assert.True(r.Completed && !r.Failed, r.ToString());
            Assert.True(r.GameSeconds < clock, r.ToString());
            Assert.True(r.Kills >= kills, r.ToString());
        }
    }

    /// <summary>
    /// What a player sees as a quick hunt starts, looking where the level faces them: its goal under the clock, and
    /// within five seconds a live quarry near the middle of the view (within 20° across and 20° up or down), in
    /// clear sight and at least 12 pixels tall on a 720-pixel screen without the scope (the default rifle has none).
    /// </summary>
    [Theory]
    [InlineData(8, "tex.objective.text8")]
    [InlineData(9, "tex.objective.text9")]
    [InlineData(10, "tex.objective.text10")]
    public void A_quick_hunt_shows_its_goal_and_its_first_quarry_in_plain_view_within_five_seconds(int scene, string goal)
    {
        using var host = PlaythroughBot.Open("campaign", scene, configure: o => { o.Width = 1280; o.Height = 720; });
        host.Step();
        Assert.Contains(host.Gui.All, c => c.Texture?.Name == goal);
        var cam = EngineObject.FindObjectOfType<FirstPersonController>()!.bodyCamera!;
        var ahead = cam.transform.forward;
        float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        float Pitch(Vector3 d) => MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Mathx.Rad2Deg;
        string nearest = "";
        float foundAt = -1f;
        while (foundAt < 0f && Time.time < 5f)
        {
            host.Step();
            var eye = cam.transform.position;
            float best = float.MaxValue;
            foreach (var t in EngineObject.FindObjectsOfType<Status5>())
            {
                if (!t.gameObject.activeInHierarchy) continue;
                var (aim, _) = PlaythroughBot.Bot.AimPoint(t);
                var to = Vector3.Normalize(aim - eye);
                float across = MathF.Abs(Mathx.DeltaAngle(Yaw(ahead), Yaw(to))), up = MathF.Abs(Pitch(to) - Pitch(ahead));
                float dist = Vector3.Distance(eye, aim);
                float tall = Height(t) / (2f * dist * MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad)) * 720f;
                bool clear = PlaythroughBot.Bot.InSight(eye, aim, t);
                if (across <= 20f && up <= 20f && tall >= 12f && clear) { foundAt = Time.time; break; }
                if (across < best) { best = across; nearest = $"{t.gameObject.name}: {across:F0}° across, {up:F0}° up or down, {dist:F0} m, {tall:F1} px tall, clear={clear}"; }
            }
        }
        Assert.True(foundAt >= 0f, $"no quarry in plain view in the first 5 s; the nearest to the middle: {nearest}");
        host.RunSeconds(9f);
        Assert.DoesNotContain(host.Gui.All, c => c.Texture?.Name == goal); // the goal has faded by then
    }

    /// <summary>Height of the creature's hit zones together, metres.</summary>
    static float Height(Component t)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var z in t.gameObject.GetComponentsInChildren<HitReceiver>())
            if (z.gameObject.GetComponent<Collider>() is { enabled: true } col) { lo = MathF.Min(lo, col.bounds.min.Y); hi = MathF.Max(hi, col.bounds.max.Y); }
        return hi > lo ? hi - lo : 0f;
    }
}
