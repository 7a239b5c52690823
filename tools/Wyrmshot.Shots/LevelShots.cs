using Wyrmshot.Engine;
using Wyrmshot.Engine.Raylib;
using Wyrmshot.Tests.Playthrough;

namespace Wyrmshot.Shots;

/// <summary>
/// Plays a level with the bot over a window that draws only the frames to be saved, on a fixed 60th of a second a
/// frame: a level's minutes of play take seconds, and the pictures are those a player would see at those moments.
/// </summary>
static class LevelShots
{
    public static int Take(string dir, string build, int scene, string name, int width, int height)
    {
        Directory.CreateDirectory(dir);
        int missing = 0;
        // one window for both runs: a second window in one process is not always granted by a virtual screen
        using var real = new RaylibBackend(AntiAliasing.Off);
        var window = new SparseWindow(real);
        foreach (bool idle in new[] { false, true })
        {
            var o = new PlaythroughOptions { Idle = idle, MaxGameSeconds = 900f };
            using var host = PlaythroughBot.Open(build, scene, o, h =>
            {
                h.Mute = true; h.VSync = false; h.Width = width; h.Height = height;
                // the journal keeper, as the game has it: the completion screen shows the run's results
                var setup = h.Setup;
                h.Setup = w => { setup?.Invoke(w); Wyrmshot.Game.Frontend.Journal.HuntLog.Install(w); };
            }, window);
            var bot = new PlaythroughBot.Bot(host, o);
            bool played = false;
            int after = -1;
            for (int n = 0; n < 200_000 && !host.Quit; n++)
            {
                bot.Step();
                if (!idle && !played && Wyrmshot.Game.Combat.Score.kills >= 1 && bot.AimError < 0.5f && Time.timeScale == 1f)
                    played = Save(host, window, Path.Combine(dir, name + "-play.png"));
                if (after < 0 && (bot.Completed || bot.Failed)) after = 0;
                if (after >= 0 && ++after == 40)
                {
                    string outcome = bot.Completed ? "complete" : "failed";
                    if (!Save(host, window, Path.Combine(dir, $"{name}-{outcome}.png"))) missing++;
                    Console.WriteLine($"{name}: {(idle ? "idle" : "bot")} {outcome} at {Time.time:F1} s of game time");
                    if (!idle) missing += ReplayShots(host, window, dir, name);
                    break;
                }
                if (World.Current.Scenes.CurrentIndex != scene) break;
            }
            if (after < 0) { Console.Error.WriteLine($"{name}: the {(idle ? "idle" : "bot")} run reached no outcome"); missing++; }
        }
        return missing == 0 ? 0 : 1;
    }

    /// <summary>
    /// The completion screen's replay: three seconds in at 1x, two more at 4x (the bar shows the speed), then left
    /// and back on the completion screen. The number of pictures missing.
    /// </summary>
    static int ReplayShots(GameHost host, SparseWindow window, string dir, string name)
    {
        // the outcome's advertisement first, closed by its button as a player closes it
        if (host.World.Services.Get<Wyrmshot.Game.Ads.AdService>() is { } ads && host.RunUntil(() => ads.CanClose, 600))
        {
            host.Click(Wyrmshot.Game.Ads.AdOverlay.CloseRect(host.ScreenWidth, host.ScreenHeight));
            host.RunFrames(10);
        }
        // the window's own pointer would move a click made here: the buttons are pressed by what they call
        if (host.Gui.FindText(LevelReplay.ButtonCaption) == null) { Console.Error.WriteLine($"{name}: no REPLAY button"); return 3; }
        Console.WriteLine($"{name}: the replay keeps {host.Replay.KeptTicks} ticks in {host.Replay.Bytes} bytes ({host.Replay.Bytes * 3600 / Math.Max(1, host.Replay.KeptTicks)} a minute)");
        host.Replay.Request();
        if (!host.RunUntil(() => host.Replay.Watching, 5)) { Console.Error.WriteLine($"{name}: the replay did not start"); return 3; }
        int missing = 0;
        host.RunFrames(180);
        if (!Save(host, window, Path.Combine(dir, name + "-replay-1x.png"))) missing++;
        host.Replay.Speed = LevelReplay.Speeds[^1];
        host.RunFrames(30);
        if (!Save(host, window, Path.Combine(dir, name + "-replay-4x.png"))) missing++;
        host.Replay.Leave();
        host.RunUntil(() => !host.Replay.Watching, 2000);
        host.RunFrames(5);
        if (!Save(host, window, Path.Combine(dir, name + "-replay-back.png"))) missing++;
        return missing;
    }

    /// <summary>Runs one more frame, drawn, and saves it.</summary>
    internal static bool Save(GameHost host, SparseWindow window, string path)
    {
        window.DrawNext = true;
        host.Step();
        return window.Inner.SaveScreenshot(path, 1);
    }

    /// <summary>A window that draws only when asked, and counts a fixed frame time.</summary>
    internal sealed class SparseWindow(RaylibBackend inner) : IBackend
    {
        public readonly RaylibBackend Inner = inner;
        public bool DrawNext;
        int _frame;
        public bool IsHeadless => false;
        public IAudioBackend Audio => Inner.Audio;
        bool _opened;
        public void Open(WindowOptions options) { if (!_opened) Inner.Open(options); _opened = true; }
        public bool PollEvents(RawInput raw, ScreenState screen) { Inner.PollEvents(raw, screen); return true; }
        public void Draw(World world)
        {
            // a frame now and then keeps the card's copies of new meshes and pictures up to date
            if (DrawNext || ++_frame % 120 == 0) { Inner.Draw(world); DrawNext = false; }
        }
        public bool SaveScreenshot(string path, int sizeFactor) => Inner.SaveScreenshot(path, sizeFactor);
        public void SetClipboard(string text) { }
        public float NextFrameSeconds() { Inner.NextFrameSeconds(); return 1f / 60f; }
        public void Apply(ScreenState screen) => Inner.Apply(screen);
        public void Dispose() { } // the window outlives each run's host
    }
}
