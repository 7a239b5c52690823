/*
 * Runs small menu and level components in real scenes and checks what they do to objects, sounds,
 * GUI text and scene changes. Each test builds its scene in a callback that fills captured locals,
 * steps the host by frames or seconds, then reads those locals or what the backend recorded. The
 * first step matters, because the components set their starting state there; values a test wants
 * to impose go in before or after it on purpose. Level clocks, their end flags, the time scale and
 * the log event are static, so tests set them explicitly or detach from them.
 */
using System.Globalization;
using System.Reflection;
using Wyrmshot.Engine;
using Wyrmshot.Game.Frontend;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Frontend;

public class HowToTests
{
    /// <summary>
    /// Builds a scene with the help box and, unless told otherwise, a camera holding that many
    /// blank presets, then runs one frame so the box has started before the caller looks at it. The
    /// camera in the result is null when withCamera is false, and the two numbers are then unused.
    /// The caller disposes the host.
    /// </summary>
    static (GameHost, HowTo, ActionCamera?) Start(int presets, int index, bool withCamera = true)
    {
        HowTo? help = null; ActionCamera? cam = null;
        var host = TestHost.Scenes(w =>
        {
            help = new GameObject("Help").AddComponent<HowTo>();
            if (!withCamera) return;
            cam = new GameObject("ActionCam").AddComponent<ActionCamera>();
            cam.ActionPresets = Enumerable.Range(0, presets).Select(_ => new ActionPreset()).ToArray();
            cam.presetIndex = index;
        });
        host.Step();
        return (host, help!, cam);
    }

    /// <summary>
    /// The step after the tap gives the component a frame to react before the caller reads the
    /// preset index or name.
    /// </summary>
    static void PressF(GameHost host) { host.TapKey(KeyCode.F); host.Step(); }

    [Fact]
    public void F_steps_through_the_presets_then_random_then_the_first()
    {
        // Starting at index 1 of three, the presses go 1 to 2, 2 to -1 (random) and -1 to 0. The
        // box reads "Random Presets" before any press even though the index is 1, because its name
        // changes only with a press.
        var (host, help, cam) = Start(3, 1);
        using (host)
        {
            Assert.True(host.Gui.HasText(HowTo.HelpText + "Random Presets"));
            var seen = new List<(int, string)>();
            for (int k = 0; k < 3; k++) { PressF(host); seen.Add((cam!.presetIndex, help.presetname)); }
            Assert.Equal(new[] { (2, "Preset 2"), (-1, "Random Presets"), (0, "Preset 0") }, seen);
            host.Step();
            Assert.True(host.Gui.HasText(HowTo.HelpText + "Preset 0"));
        }
    }

    [Fact]
    public void With_no_presets_every_F_stays_random()
    {
        // The step after -1 would normally be index 0, which does not exist in an empty array, so
        // the index has to remain at -1 on each of the three presses.
        var (host, help, cam) = Start(0, -1);
        using (host)
        {
            for (int k = 0; k < 3; k++)
            {
                PressF(host);
                Assert.Equal(-1, cam!.presetIndex);
                Assert.Equal("Random Presets", help.presetname);
            }
        }
    }

    [Fact]
    public void Without_an_action_camera_the_box_shows_and_F_is_ignored()
    {
        var (host, help, _) = Start(0, 0, withCamera: false);
        using (host)
        {
            PressF(host);
            Assert.Equal("Random Presets", help.presetname);
            Assert.True(host.Gui.HasText(HowTo.HelpText + "Random Presets"));
        }
    }
}

public class SoundsTests
{
    /// <summary>
    /// Holds the objects that the scene callback creates, so a test can reach them afterwards. The
    /// fields a to d stand for sound, sound1, sound2 and sound3, and State and Set both use that
    /// order, which is also the order of the flag arrays in the test data.
    /// </summary>
    sealed class Rig
    {
        public GameObject a = null!, b = null!, c = null!, d = null!, warn = null!;
        public Sounds s = null!;
        public bool[] State => new[] { a.activeSelf, b.activeSelf, c.activeSelf, d.activeSelf };
        public void Set(bool[] v) { a.SetActive(v[0]); b.SetActive(v[1]); c.SetActive(v[2]); d.SetActive(v[3]); }
    }

    /// <summary>
    /// The scene number is used twice: it picks which of the seven scenes gets the sound objects
    /// and which one the host opens, so the component runs under that scene's index. No frame is
    /// stepped here, which lets a test change the flags before the component starts.
    /// </summary>
    static (GameHost, Rig) Start(int scene = 0)
    {
        var rig = new Rig();
        var scenes = MenuRig.Scenes(7, i => i == scene ? (w =>
        {
            rig.a = new GameObject("sound"); rig.b = new GameObject("sound1"); rig.c = new GameObject("sound2"); rig.d = new GameObject("sound3");
            rig.warn = new GameObject("soundMenu");
            rig.s = new GameObject("Sounds").AddComponent<Sounds>();
            rig.s.sound = rig.a; rig.s.sound1 = rig.b; rig.s.sound2 = rig.c; rig.s.sound3 = rig.d; rig.s.soundMenu = rig.warn;
        }) : null);
        var host = TestHost.ScenesWith(o => o.Scene = scene, scenes);
        return (host, rig);
    }

    [Fact]
    public void Start_leaves_only_the_first_sound_on()
    {
        var (host, rig) = Start();
        using (host)
        {
            // All four flags, and the warning below, are the reverse of what is expected, so the
            // test passes only if the component's start sets every one of them.
            rig.Set(new[] { false, true, true, true });
            rig.warn.SetActive(true);
            host.Step();
            Assert.Equal(new[] { true, false, false, false }, rig.State);
            Assert.False(rig.warn.activeSelf);
        }
    }

    /// <summary>
    /// Each row gives the clock, the flags before, the flags after and the clock after. At 5 the
    /// first two sounds go on; at 10.6 they go off and the third goes on; at 18 the third goes off
    /// while the second and fourth go on. From 22.6 to 33.5 the first goes on and the clock returns
    /// to 0. The rows at 4.9, 10.55, 15.55, 22.55 and 33.6 lie outside the windows, so flags and
    /// clock stay as they were.
    /// </summary>
    [Theory]
    [InlineData(4.9f, new[] { false, true, true, true }, new[] { false, true, true, true }, 4.9f)]
    [InlineData(5f, new[] { false, false, false, false }, new[] { true, true, false, false }, 5f)]
    [InlineData(10.55f, new[] { true, true, true, true }, new[] { true, true, true, true }, 10.55f)]
    [InlineData(10.6f, new[] { true, true, false, false }, new[] { false, false, true, false }, 10.6f)]
    [InlineData(15.55f, new[] { true, true, true, true }, new[] { true, true, true, true }, 15.55f)]
    [InlineData(18f, new[] { false, false, true, false }, new[] { false, true, false, true }, 18f)]
    [InlineData(22.55f, new[] { true, true, true, true }, new[] { true, true, true, true }, 22.55f)]
    [InlineData(22.6f, new[] { false, true, false, true }, new[] { true, true, false, true }, 0f)]
    [InlineData(33.5f, new[] { false, false, false, false }, new[] { true, false, false, false }, 0f)]
    [InlineData(33.6f, new[] { false, true, true, true }, new[] { false, true, true, true }, 33.6f)]
    public void Each_window_of_the_cycle_sets_its_sounds_and_the_gaps_change_nothing(float time, bool[] before, bool[] after, float timeAfter)
    {
        var (host, rig) = Start();
        using (host)
        {
            // The component's start sets the flags itself, so it has to be over before the row's
            // own flags and time are put in.
            host.Step();
            Time.timeScale = 0f;                               // the frame adds nothing: the window sees exactly this time
            rig.Set(before);
            rig.s.soundTime = time;
            host.Step();
            Assert.Equal(after, rig.State);
            Assert.Equal(timeAfter, rig.s.soundTime);
        }
    }

    [Fact]
    public void The_cycle_follows_game_time()
    {
        var (host, rig) = Start();
        using (host)
        {
            // Six seconds falls in the window that begins at 5 and twelve in the one that begins
            // at 10.6. With the time scale at 0, a further second of frames must leave the clock
            // exactly where it was.
            host.RunSeconds(6f);
            Assert.Equal(new[] { true, true, false, false }, rig.State);
            host.RunSeconds(6f);
            Assert.Equal(new[] { false, false, true, false }, rig.State);
            Time.timeScale = 0f;
            float t = rig.s.soundTime;
            host.RunSeconds(1f);
            Assert.Equal(t, rig.s.soundTime);
        }
    }

    /// <summary>
    /// The limit is inclusive and belongs to the scene: in scene 1 a clock of 25 warns and 25.01
    /// does not, while scene 2 still warns at 30. Scene 0 has no warning even with a clock at 1.
    /// </summary>
    [Theory]
    [InlineData(1, typeof(TimerClass3), 25f, true)]
    [InlineData(1, typeof(TimerClass3), 25.01f, false)]
    [InlineData(2, typeof(TimerClass4), 30f, true)]
    [InlineData(3, typeof(TimerClass5), 35.5f, false)]
    [InlineData(4, typeof(TimerClass6), 12f, true)]
    [InlineData(5, typeof(TimerClass7), 45f, true)]
    [InlineData(6, typeof(TimerClass8), 45.01f, false)]
    [InlineData(0, typeof(TimerClass3), 1f, false)]
    public void The_warning_comes_on_when_the_levels_own_clock_is_at_or_below_its_limit(int scene, Type timer, float clock, bool warned)
    {
        var (host, rig) = Start(scene);
        using (host)
        {
            // The clocks are static and keep values from earlier tests. All six are lifted far
            // above the limits first, so only the clock under test can raise the warning.
            foreach (var t in new[] { typeof(TimerClass3), typeof(TimerClass4), typeof(TimerClass5), typeof(TimerClass6), typeof(TimerClass7), typeof(TimerClass8) })
                SetClock(t, 500f);
            SetClock(timer, clock);
            host.Step();
            Assert.Equal(warned, rig.warn.activeSelf);
            SetClock(timer, 500f);                             // once on, it stays on in the scene
            host.Step();
            Assert.Equal(warned, rig.warn.activeSelf);
        }
    }

    /// <summary>
    /// The timer type differs from row to row, so the field is found by name. FlattenHierarchy is
    /// needed to find a public static field that is declared on a base class, and the null target
    /// is how reflection addresses a static.
    /// </summary>
    static void SetClock(Type timer, float value) =>
        timer.GetField("myTimer", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!.SetValue(null, value);
}

public class dSoundTests
{
    /// <summary>
    /// Only the exact text "True" turns effects on: a missing setting, "False" and lower-case
    /// "true" all leave the source silent. An empty clip list or an object without an audio source
    /// must also pass quietly, without an exception.
    /// </summary>
    [Theory]
    [InlineData(1, "True", true, true)]
    [InlineData(1, null, true, false)]
    [InlineData(1, "False", true, false)]
    [InlineData(1, "true", true, false)]
    [InlineData(3, "True", true, true)]
    [InlineData(0, "True", true, false)]
    [InlineData(1, "True", false, false)]
    public void It_plays_one_of_its_clips_only_while_sound_effects_are_on(int clips, string? soundOn, bool withSource, bool plays)
    {
        AudioSource? src = null; dSound? d = null;
        var list = Enumerable.Range(0, clips).Select(i => new AudioClip("clip" + i, 8000, new float[80000])).ToArray();
        using var host = TestHost.Scenes(w =>
        {
            if (soundOn != null) w.Prefs.SetString("SoundOn", soundOn);
            var go = new GameObject("Effect");
            // With playOnAwake left on, the source could start by itself and isPlaying would no
            // longer show what dSound decided.
            if (withSource) { src = go.AddComponent<AudioSource>(); src.playOnAwake = false; }
            d = go.AddComponent<dSound>();
            d.sounds = list;
        });
        host.Step();
        Assert.Equal(plays, src?.isPlaying ?? false);
        // This also runs for the rows with effects off, so a clip is chosen and assigned whether
        // or not it is then played.
        if (withSource && clips > 0) Assert.Contains(src!.clip, list);
        Assert.Equal(withSource ? src : null, d!.audioSource);
    }

    [Fact]
    public void A_single_clip_is_always_the_one_picked()
    {
        // Five seeds give the random pick different draws, and with one clip only index 0 is
        // valid. The host is declared inside the loop, so each pass disposes its own before the
        // next one opens.
        for (int seed = 1; seed <= 5; seed++)
        {
            AudioSource? src = null;
            var clip = new AudioClip("only", 8000, new float[800]);
            using var host = TestHost.ScenesWith(o => o.Seed = seed, w =>
            {
                var go = new GameObject("Effect");
                src = go.AddComponent<AudioSource>(); src.playOnAwake = false;
                go.AddComponent<dSound>().sounds = new[] { clip };
            });
            host.Step();
            Assert.Same(clip, src!.clip);
        }
    }
}

public class takeScreenshotTests
{
    /// <summary>
    /// The counter goes up before it is used: starting at 4, two held frames write 5 and 6 and
    /// leave the counter at 6.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { 1, 2, 3 })]
    [InlineData(4, 2, new[] { 5, 6 })]
    public void Every_frame_of_holding_F_writes_the_next_numbered_file(int before, int frames, int[] numbers)
    {
        var lines = new List<string>();
        // The log event carries lines from the whole engine, so only those of the screenshot
        // component are kept. It is static as well, which is why the finally block must detach
        // this handler.
        void Capture(string level, string text) { if (text.StartsWith("Screen = ", StringComparison.Ordinal)) lines.Add(text); }
        Log.Written += Capture;
        try
        {
            takeScreenshot? shot = null;
            var pictures = Path.Combine(Path.GetTempPath(), "wyrmshot-shots-" + Guid.NewGuid().ToString("N"));
            // The existing setup is copied to a local before being replaced; calling o.Setup
            // inside the new delegate would call itself without end. The pictures folder is set
            // first, then the earlier setup runs.
            using var host = TestHost.ScenesWith(o => { var setup = o.Setup; o.Setup = w => { w.System.PicturesFolder = pictures; setup?.Invoke(w); }; },
                w => { shot = new GameObject("Shots").AddComponent<takeScreenshot>(); shot.i = before; });
            host.Step();
            host.Input.KeyDown(KeyCode.F);
            host.RunFrames(frames);
            host.Input.KeyUp(KeyCode.F);
            // Two more frames with the key up show that no file is written after release, since
            // the lists below must match exactly.
            host.RunFrames(2);
            var files = ((NullBackend)host.Backend).Screenshots.Select(Path.GetFileName).ToArray();
            Assert.Equal(numbers.Select(n => "Screenshot" + n + ".png"), files);
            Assert.Equal(numbers.Select(n => "Screen = " + n), lines);
            Assert.Equal(numbers[^1], shot!.i);
            if (Directory.Exists(pictures)) Directory.Delete(pictures, true);
        }
        finally { Log.Written -= Capture; }
    }
}

public class animmTests
{
    /// <summary>
    /// Four scenes are needed because the timed load goes to index 2 and the skip button to index
    /// 3. Only scene 0 gets the intro.
    /// </summary>
    static GameHost Start() => TestHost.Scenes(MenuRig.Scenes(4, i => i == 0 ? w => new GameObject("Intro").AddComponent<animm>().guiSkin = MenuRig.Skin() : null));

    [Fact]
    public void The_intro_loads_scene_two_after_fifteen_seconds()
    {
        using var host = Start();
        host.Step();
        Assert.True(host.Drew(45));
        // The two runs bracket the delay: after 14.9 s the intro is still on, and 0.2 s later,
        // past 15 s, scene 2 is loaded.
        host.RunSeconds(14.9f);
        Assert.Equal(0, host.World.Scenes.CurrentIndex);
        host.RunSeconds(0.2f);
        Assert.Equal(2, host.World.Scenes.CurrentIndex);
    }

    [Fact]
    public void Skip_loads_scene_three_at_once_and_the_timed_load_dies_with_the_intro()
    {
        using var host = Start();
        host.Step();
        host.ClickRel(0.7f, 0.7f, 0.2f, 0.1f);
        Assert.Equal(3, host.World.Scenes.CurrentIndex);
        // Sixteen seconds passes the moment of the timed load, which would have moved the game to
        // scene 2 had it survived the skip.
        host.RunSeconds(16f);
        Assert.Equal(3, host.World.Scenes.CurrentIndex);
    }
}

public class ButtonDisableTests
{
    /// <summary>
    /// Number 0 gives the name without a suffix, so 0 is ButtonDisable and 3 is ButtonDisable3.
    /// Timer below follows the same rule, which pairs each member with the clock of its own number.
    /// </summary>
    static Type Member(int n) => typeof(ButtonDisable).Assembly.GetType("Wyrmshot.Game.Frontend.ButtonDisable" + (n == 0 ? "" : n.ToString(CultureInfo.InvariantCulture)))!;
    static Type Timer(int n) => typeof(TimerClass).Assembly.GetType("Wyrmshot.Game.LevelFlow.TimerClass" + (n == 0 ? "" : n.ToString(CultureInfo.InvariantCulture)))!;
    static void Put(int timer, string flag, bool value) =>
        Timer(timer).GetField(flag, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!.SetValue(null, value);

    /// <summary>
    /// Rows are member, complete, over, still shown. Completion hides the object for members 0, 2
    /// and 3. Game over alone leaves it shown for 0, 1 and 2 but hides it for 3, 7 and 9.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(0, true, false, false)]
    [InlineData(0, false, true, true)]
    [InlineData(1, false, true, true)]
    [InlineData(2, false, true, true)]
    [InlineData(2, true, false, false)]
    [InlineData(3, false, true, false)]
    [InlineData(3, true, false, false)]
    [InlineData(5, false, false, true)]
    [InlineData(7, false, true, false)]
    [InlineData(9, false, true, false)]
    [InlineData(9, true, true, false)]
    public void Each_member_hides_its_object_on_its_own_clocks_end_condition(int member, bool complete, bool over, bool shown)
    {
        GameObject? hud = null;
        using var host = TestHost.Scenes(w =>
        {
            hud = new GameObject("Score HUD");
            // Starting hidden makes the check after the first step meaningful: the object can be
            // active then only because the component turned it on.
            hud.SetActive(false);
            var c = new GameObject("Disable").AddComponent(Member(member));
            Member(member).GetField("ScoreDisable")!.SetValue(c, hud);
        });
        host.Step();
        Assert.True(hud!.activeSelf);                          // shown when the component starts
        for (int other = 0; other < 10; other++)               // the end of another clock is not this member's
            if (other != member) { Put(other, "MissionComplete_bool", true); Put(other, "GameOver_bool", true); }
        host.Step();
        Assert.True(hud.activeSelf);
        Put(member, "MissionComplete_bool", complete);
        Put(member, "GameOver_bool", over);
        host.Step();
        Assert.Equal(shown, hud.activeSelf);
        Put(member, "MissionComplete_bool", false);
        Put(member, "GameOver_bool", false);
        host.Step();
        Assert.Equal(shown, hud.activeSelf);                   // once hidden it stays hidden
    }
}
