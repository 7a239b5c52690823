using Wyrmshot.Engine;
using Wyrmshot.Game.Ads;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Frontend.Journal;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// A level watched again from its completion or failure screen: the REPLAY button plays it as it was played, at the
/// speed chosen, and afterwards the player is back on that screen with nothing they keep changed: the preference,
/// options and journal files byte for byte, the preferences in memory, and the level's objects as they stood.
/// </summary>
public sealed class LevelReplayTests : IDisposable
{
    static readonly int Level2 = TestHost.SceneIndex("campaign", "level2");
    readonly string _dir = Directory.CreateTempSubdirectory("wyrmshot-watch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Level 2 played by the bot on stores kept in files, to its completion (or, idle, to its failure) screen.</summary>
    GameHost PlayToOutcome(bool win)
    {
        var host = PlaythroughBot.Open("campaign", Level2, new PlaythroughOptions { TargetType = typeof(Status1), Idle = !win, MaxGameSeconds = 200f }, o =>
        {
            o.InMemoryPrefs = false;
            o.PrefsPath = Path.Combine(_dir, "prefs.json");
            var setup = o.Setup;
            o.Setup = w => { setup?.Invoke(w); HuntLog.Install(w); };
        });
        var r = new PlaythroughBot.Bot(host, new PlaythroughOptions { TargetType = typeof(Status1), Idle = !win, MaxGameSeconds = 200f }).Run();
        Assert.True(win ? r.Completed : r.Failed, r.ToString());
        // the outcome's advertisement, closed by its button as a player closes it
        if (host.World.Services.Get<AdService>() is { } ads && host.RunUntil(() => ads.CanClose, 600))
        {
            host.Click(AdOverlay.CloseRect(host.ScreenWidth, host.ScreenHeight));
            host.Step();
            Assert.False(ads.IsShowing);
        }
        host.RunFrames(30);
        return host;
    }

    Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(_dir, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(_dir, f), File.ReadAllBytes);

    static Rect ReplayButton(GameHost host) =>
        host.Gui.FindText(LevelReplay.ButtonCaption) is { } c ? c.Rect : throw new InvalidOperationException("no REPLAY button on the screen");

    public static TheoryData<bool, string> Watches => new()
    {
        { true, "to the end at 4x" },
        { true, "to the end at 1x" },
        { true, "left early with Escape" },
        { true, "left early by BACK" },
        { true, "to the end, the window's focus lost on the way" },
        { false, "to the end at 4x" },
    };

    [Theory]
    [MemberData(nameof(Watches))]
    public void A_watched_level_changes_nothing_and_ends_on_the_screen_it_began_on(bool win, string how)
    {
        using var host = PlayToOutcome(win);
        var files = Files();
        Assert.Contains("prefs.json", files.Keys);
        var prefs = host.World.Prefs.Snapshot().ToDictionary(p => p.Key, p => p.Value);
        var button = ReplayButton(host);

        host.Click(button);
        host.Step();
        Assert.True(host.Replay.Requested, "the REPLAY button asks for the replay");
        // the run as the press left it: where the watching begins, and where it must end
        var before = WorldHash.Checkpoint(host.World, 0);
        host.Step();
        Assert.True(host.Replay.Watching, "the replay starts on the next tick");
        Assert.True(host.Replay.LengthTicks > 600, $"{host.Replay.LengthTicks} ticks kept");
        host.RunFrames(5);
        Assert.True(host.Gui.WithStyle("replay.bar").Any() && host.Gui.HasText(ReplayBar.Title), "the replay bar shows");
        Assert.True(host.World.Screen.cursorVisible, "the pointer is there to click the bar");
        var (_, speeds, back) = ReplayBar.Layout(host.ScreenWidth, host.ScreenHeight);
        switch (how)
        {
            case "to the end at 4x": host.Click(speeds[2]); host.Step(); Assert.Equal(4, host.Replay.Speed); break;
            case "left early with Escape": host.RunFrames(120); host.TapKey(KeyCode.Escape); break;
            case "left early by BACK": host.RunFrames(120); host.Click(back); break;
            // the player looks away: the watched level keeps the focus its recording had, so it does not pause
            case "to the end, the window's focus lost on the way": host.RunFrames(120); host.World.Screen.focused = false; host.Step(); break;
        }
        Assert.True(host.RunUntil(() => !host.Replay.Watching, 20_000), "the replay ends");

        Assert.Equal(files.Keys.Order(), Files().Keys.Order());
        foreach (var (name, bytes) in Files()) Assert.True(files[name].AsSpan().SequenceEqual(bytes), name + " changed");
        Assert.Equal(prefs, host.World.Prefs.Snapshot().ToDictionary(p => p.Key, p => p.Value));
        // the level's objects stand as they stood when the replay began: the same screen, again
        var after = WorldHash.Checkpoint(host.World, 0);
        // (the clocks part, first, counts the scene loads too: the replay's own load is one more)
        var sameClocks = new ReplayCheckpoint(0, 0, [before.Parts[0], .. after.Parts.Skip(1)]);
        Assert.True(before.Parts.Skip(1).SequenceEqual(after.Parts.Skip(1)), WorldHash.Difference(host.World, before, sameClocks));
        host.Step();
        Assert.Equal(ReplayButton(host), button);
        Assert.False(host.Gui.WithStyle("replay.bar").Any(), "the replay bar is gone");
        // and it can be watched once more
        Assert.True(host.Replay.Available);
    }

    [Fact]
    public void A_run_recorded_to_a_file_that_watches_a_level_again_replays_exactly()
    {
        var o = new PlaythroughOptions { TargetType = typeof(Status1) };
        Recording rec;
        using (var host = TestHost.Content("campaign", Level2))
        {
            Prefs.SetInt("GunSelect", o.Rifle);
            var recorder = new ReplayRecorder(Recording.Begin(host.World, host.Options));
            host.TickObserver = recorder;
            host.Start();
            Assert.True(new PlaythroughBot.Bot(host, o).Run().Completed);
            if (host.World.Services.Get<AdService>() is { } ads && host.RunUntil(() => ads.CanClose, 600))
                host.Click(AdOverlay.CloseRect(host.ScreenWidth, host.ScreenHeight));
            host.RunFrames(10);
            host.Click(ReplayButton(host));
            Assert.True(host.RunUntil(() => host.Replay.Watching, 3));
            host.RunFrames(60);
            host.Click(ReplayBar.Layout(host.ScreenWidth, host.ScreenHeight).Speeds[2]);
            Assert.True(host.RunUntil(() => !host.Replay.Watching, 5000));
            host.RunFrames(60);
            rec = Recording.Parse(recorder.Recording.ToBytes());
        }
        var (again, player) = TestHost.Replaying(rec);
        using var _ = again;
        bool watched = false;
        while (!player.Finished && !again.Quit) { again.Step(); watched |= again.Replay.Watching; }
        Assert.True(watched, "the replayed run watches the level again too");
        Assert.Null(player.Mismatch);
        Assert.Equal(rec.Checkpoints.Count, player.CheckpointsMatched);
    }

    [Fact]
    public void A_level_longer_than_the_replay_keeps_lets_its_input_go_and_offers_no_replay()
    {
        using var host = PlaythroughBot.OpenInPlay("campaign", Level2);
        Assert.True(host.Replay.Available, "a level in play can be watched again");
        Assert.True(host.Replay.Bytes > 0);
        host.Replay.MaxTicks = host.Replay.KeptTicks + 100;
        host.RunFrames(200);
        Assert.False(host.Replay.Available);
        Assert.Equal(0, host.Replay.Bytes);
        host.Replay.Request();
        host.RunFrames(2);
        Assert.False(host.Replay.Watching);
        // the next level (here the same one again) is kept afresh
        host.World.Scenes.LoadNow(Level2);
        host.RunFrames(2);
        Assert.True(host.Replay.Available);
    }
}
