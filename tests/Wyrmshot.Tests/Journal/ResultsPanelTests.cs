using System.Reflection;
using Wyrmshot.Engine;
using Wyrmshot.Game.Ads;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Frontend.Journal;
using Wyrmshot.Tests.Frontend;
using Wyrmshot.Tests.Playthrough;
using Xunit;

namespace Wyrmshot.Tests.Journal;

/// <summary>The results panel goes with the completion screen it stands beside, whichever of its buttons is pressed.</summary>
public class ResultsPanelTests
{
    const string Heading = "THIS HUNT";

    /// <summary>A level of a build won as a player wins it: past its objective pages into play, then its goal met.</summary>
    static GameHost Won(string build, int scene, out GameBehaviour timer)
    {
        var host = TestHost.Content(build, scene, o =>
        {
            var setup = o.Setup;
            o.Setup = w => { setup?.Invoke(w); HuntLog.Install(w); };
        }).Start();
        GameBehaviour? clock = null;
        // briefings pressed through and an opening flight waited out, until the clock runs
        for (int f = 0; f < 1800 && clock == null; f++)
        {
            foreach (var p in LevelOutcome.ObjectivePages(host.World)) host.SlowClick(p.play);
            host.Step();
            clock = host.World.FindObjectsOfType<GameBehaviour>().FirstOrDefault(c => c.isActiveAndEnabled && LevelOutcome.IsClock(c.GetType()));
        }
        host.RunSeconds(0.5f);
        timer = clock ?? throw new InvalidOperationException($"no clock runs in scene {scene} of {build}");
        Status5.died = 1000;
        timer.GetType().GetField("enemyLength", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)?.SetValue(null, 1000);
        foreach (var flag in new[] { "next", "nex" }) timer.GetType().GetField(flag)?.SetValue(timer, true);
        host.RunSeconds(2.5f);
        // an interstitial a completion asks for is closed first, as a player closes it
        for (int i = 0; i < 300 && AdService.Showing && !AdService.Current.CanClose; i++) host.Step();
        if (AdService.Showing) host.SlowClick(AdOverlay.CloseRect(host.ScreenWidth, host.ScreenHeight));
        host.RunFrames(3);
        return host;
    }

    static bool CompletionShows(GameBehaviour timer) =>
        (bool)timer.GetType().GetProperty("CompletionShows", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(timer)!;

    public static TheoryData<string, int> Levels => new()
    {
        { "campaign", 8 },     // quick hunts: NEXT opens the objective page in the same scene
        { "campaign", 10 },
        { "campaign", 1 },     // a clock with its own completion: NEXT loads the next level after a moment
        { "campaign", 7 },     // NEXT opens the level's briefing
        { "retro", 2 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_button_of_a_completion_screen_takes_the_results_with_it_when_the_screen_goes(string build, int scene)
    {
        int buttons;
        using (var host = Won(build, scene, out var timer))
        {
            Assert.True(CompletionShows(timer) && host.Gui.HasText(Heading), string.Join(" | ", host.Gui.Texts));
            buttons = host.World.Gui.Pressables.Count(p => p.Owner == timer);
            Assert.InRange(buttons, 2, 8);
        }
        for (int i = 0; i < buttons; i++)
        {
            using var host = Won(build, scene, out var timer);
            var button = host.World.Gui.Pressables.Where(p => p.Owner == timer).ElementAt(i);
            host.SlowClick(button.Rect);
            for (int f = 0; f < 200; f++)
            {
                long scenes = host.World.Scenes.Generation;
                host.Step();
                // a scene loaded at the end of a frame: that frame drew the screens of the scene before
                if (host.World.Scenes.Generation != scenes) continue;
                bool up = host.World.Scenes.CurrentIndex == scene && timer.IsAlive && CompletionShows(timer);
                Assert.True(up == host.Gui.HasText(Heading),
                    $"after \"{button.Style}\", frame {f}: completion {(up ? "up" : "gone")}, results {(up ? "gone" : "left over")}: {string.Join(" | ", host.Gui.Texts)}");
            }
        }
    }
}
