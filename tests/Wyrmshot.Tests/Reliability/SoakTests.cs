/*
 * Plays the campaign levels in rounds on one host until a frame budget is spent, looking for
 * trouble that only builds up over many loads. Each level is loaded, counted after two frames and
 * handed to the bot, whose frames are charged to the budget. Logged errors and grown counts are
 * gathered along the way and asserted only after the loop, so the summary line is written even
 * when those checks fail.
 */
using Wyrmshot.Engine;
using Wyrmshot.Tests.Playthrough;
using Xunit;
using Xunit.Abstractions;

namespace Wyrmshot.Tests.Reliability;

/// <summary>
/// The campaign played by the bot, level after level and round again, in one program run: no error, the objects
/// and components of a level come back to the same count each time it loads, and managed memory stays flat.
/// CI plays a short soak; <c>WYRMSHOT_SOAK_FRAMES=100000 scripts/test.sh --filter Soak</c> (about a minute) plays half an hour of game time.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    /// <summary>
    /// An unset, unreadable, zero or negative value falls back to 20,000 frames.
    /// </summary>
    static int FrameBudget =>
        int.TryParse(Environment.GetEnvironmentVariable("WYRMSHOT_SOAK_FRAMES"), out int n) && n > 0 ? n : 20_000;

    [Fact]
    public void The_campaign_plays_round_and_round_without_leaking()
    {
        using var host = PlaythroughBot.Open("campaign", 1, new PlaythroughOptions());
        var errors = new List<string>();
        void Capture(string level, string text) { if (level == "error") errors.Add(text); }
        // Log.Written outlives this test, so the handler is removed in the finally block;
        // otherwise it would go on collecting other tests' errors.
        Log.Written += Capture;
        var firstCounts = new Dictionary<int, (int Objects, int Behaviours)>();
        var grew = new List<string>();
        long memoryAtStart = 0;
        int frames = 0, plays = 0, wins = 0, rounds = 0;
        try
        {
            // Scene 0 is left out, hence the minus one: a build of 8 scenes plays 1 to 7, and one
            // of 12 stops at 10.
            int levels = Math.Min(10, host.World.Scenes.Build.Scenes.Count - 1);
            while (frames < FrameBudget)
            {
                for (int scene = 1; scene <= levels && frames < FrameBudget; scene++)
                {
                    World.SetCurrent(host.World);
                    Prefs.SetInt("GunSelect", scene % 3);
                    host.World.Scenes.LoadNow(scene);
                    host.RunFrames(2);
                    var counts = (host.World.ObjectCount, host.World.BehaviourCount);
                    // TryAdd succeeds on a scene's first load and stores the baseline, which skips
                    // the comparison. Later loads fail only by exceeding it; a lower count passes.
                    if (!firstCounts.TryAdd(scene, counts) && (counts.ObjectCount > firstCounts[scene].Objects || counts.BehaviourCount > firstCounts[scene].Behaviours))
                        grew.Add($"scene {scene}: {firstCounts[scene]} at first, {counts} in round {rounds + 1}");
                    int left = FrameBudget - frames;
                    // Game time is given no practical limit, so a level runs until it is won, lost
                    // or the budget is used up: with 500 frames left, EachFrame turns true on its
                    // 500th call.
                    var r = new PlaythroughBot.Bot(host, new PlaythroughOptions
                    {
                        MaxGameSeconds = float.MaxValue, EachFrame = _ => --left <= 0,
                        Completed = LevelOutcome.CompletedInScene, Failed = LevelOutcome.FailedInScene,
                    }).Run();
                    frames += r.Frames;
                    plays++;
                    if (r.Completed) wins++;
                }
                // The baseline is taken after a full round rather than at the start, so whatever
                // the levels load once and keep is not counted as growth.
                if (rounds++ == 0) memoryAtStart = SettledMemory();
            }
        }
        finally { Log.Written -= Capture; }
        long memoryAtEnd = SettledMemory();
        output.WriteLine($"{frames} frames, {plays} levels played in {rounds} rounds, {wins} won; managed memory after the first round {memoryAtStart / 1e6:0.0} MB, at the end {memoryAtEnd / 1e6:0.0} MB");
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(10)));
        Assert.True(grew.Count == 0, "objects or components piled up across loads:\n" + string.Join("\n", grew));
        // With a single round there is no later round to compare. Otherwise a baseline of 100 MB
        // allows just under 141 MB.
        if (rounds > 1) Assert.True(memoryAtEnd < memoryAtStart * 1.25 + 16e6, $"managed memory grew from {memoryAtStart / 1e6:0.0} MB to {memoryAtEnd / 1e6:0.0} MB");
    }

    static long SettledMemory()
    {
        // The second collection frees objects that were kept alive only until their finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
