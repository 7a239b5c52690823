/*
 * Runs the real campaign on a headless backend whose window size, focus and frame time the tests
 * change between frames. FaultyWindow holds those values in public fields and passes them on when
 * the host polls it, so a test sets a field and then runs frames to see the effect. One test
 * applies a fault to several scenes and undoes it, collecting logged errors; the other injects a
 * single long frame and measures how far the game clock moved.
 */
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Reliability;

/// <summary>
/// What a desktop window does to a running game: sizes from one pixel to 8K, minimising (a zero-sized window), losing
/// and regaining focus, and a long stall (a dragged window, a debugger, a sleeping laptop). The game's real scenes run
/// through it all without an error, and no frame moves the clocks by more than the capped frame step.
/// </summary>
public class WindowFaultTests
{
    /// <summary>A headless backend whose window the test pushes around frame by frame.</summary>
    public sealed class FaultyWindow : IBackend
    {
        /// <summary>
        /// Audio, opening and applying screen state are left to the ordinary headless backend;
        /// drawing, screenshots and the clipboard do nothing here.
        /// </summary>
        readonly NullBackend _inner = new();
        public int Width = 1280, Height = 720;
        public bool Focused = true;
        public float NextFrame = 1f / 60f;
        public bool IsHeadless => true;
        public IAudioBackend Audio => _inner.Audio;
        public void Open(WindowOptions options) => _inner.Open(options);
        /// <summary>
        /// The fields are copied at every poll, so a change takes effect at the next one. Returning
        /// true each time never asks the host to stop.
        /// </summary>
        public bool PollEvents(RawInput raw, ScreenState screen)
        {
            screen.width = Width;
            screen.height = Height;
            screen.focused = Focused;
            return true;
        }
        public void Draw(World world) { }
        public bool SaveScreenshot(string path, int sizeFactor) => false;
        public void SetClipboard(string text) { }
        /// <summary>
        /// A set frame time is used once and then falls back to a sixtieth of a second, so a stall
        /// lasts exactly one frame.
        /// </summary>
        public float NextFrameSeconds() { float t = NextFrame; NextFrame = 1f / 60f; return t; }
        public void Apply(ScreenState screen) => _inner.Apply(screen);
        public void Dispose() { }
    }

    /// <summary>
    /// Each row is a label for failure messages and the change to make. The casts are needed
    /// because a lambda has no type of its own inside an object array.
    /// </summary>
    public static IEnumerable<object[]> Faults() => new[]
    {
        new object[] { "a one-pixel window", (Action<FaultyWindow>)(w => { w.Width = 1; w.Height = 1; }) },
        new object[] { "an 8K window", (Action<FaultyWindow>)(w => { w.Width = 7680; w.Height = 4320; }) },
        new object[] { "a minimised window", (Action<FaultyWindow>)(w => { w.Width = 0; w.Height = 0; }) },
        new object[] { "a tall narrow window", (Action<FaultyWindow>)(w => { w.Width = 600; w.Height = 1900; }) },
        new object[] { "focus lost", (Action<FaultyWindow>)(w => w.Focused = false) },
    };

    static readonly int[] Scenes = [0, 1, 2, 3, 8];

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_campaign_runs_through_a_window_fault_and_back(string fault, Action<FaultyWindow> apply)
    {
        var window = new FaultyWindow();
        TestHost.RegisterAssemblies();
        using var host = new GameHost(new HostOptions
        {
            InMemoryPrefs = true, Mute = true, ContentRoot = TestHost.ContentRoot, BuildName = "campaign",
            Setup = Bootstrap.Configure,
        }, window);
        var errors = new List<string>();
        void Capture(string level, string text) { if (level == "error") errors.Add(text); }
        Log.Written += Capture;
        try
        {
            foreach (int scene in Scenes)
            {
                // Indexes beyond the build's list, or scenes the library lacks, are passed over,
                // so the test also runs on a shorter campaign.
                if (scene >= host.World.Scenes.Build.Scenes.Count || !host.World.Scenes.Library.HasScene(host.World.Scenes.Build.Scenes[scene])) continue;
                host.World.Scenes.LoadNow(scene);
                host.RunFrames(30);
                apply(window);
                host.RunFrames(60);
                // All three fields are reset whichever fault was applied, because the same window
                // carries on into the next scene.
                window.Width = 1280; window.Height = 720; window.Focused = true;
                host.RunFrames(30);
                // Only scene 0, the title, has to draw interface commands; other scenes pass with
                // none.
                Assert.True(host.Gui.Count > 0 || scene != 0, $"{fault}: the title draws nothing once the window is back");
            }
        }
        finally { Log.Written -= Capture; }
        Assert.True(errors.Count == 0, $"{fault}: " + string.Join("\n", errors));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(5f)]
    [InlineData(3600f)]
    public void A_stall_moves_the_clocks_by_one_capped_step_at_most(float stallSeconds)
    {
        var window = new FaultyWindow();
        TestHost.RegisterAssemblies();
        using var host = new GameHost(new HostOptions
        {
            InMemoryPrefs = true, Mute = true, ContentRoot = TestHost.ContentRoot, BuildName = "campaign", Scene = 1,
            Setup = Bootstrap.Configure,
        }, window).Start();
        // The level first runs at the normal rate, so the measured step holds the stall and not
        // the start-up.
        host.RunFrames(60);
        World.SetCurrent(host.World);
        float before = Time.time;
        window.NextFrame = stallSeconds;
        host.Step();
        float step = Time.time - before;
        // Even an hour's stall may add no more than the cap; the extra 1e-4 allows for float
        // rounding in the subtraction.
        Assert.InRange(step, 0f, Time.maximumDeltaTime + 1e-4f);
        // The cap is bounded as well, since a very large one would let the check above pass while
        // the clocks leapt ahead.
        Assert.True(Time.maximumDeltaTime <= 1f / 3f + 1e-4f);
        host.RunFrames(10); // and the level keeps running
    }
}
