/*
 * Exercises the title menu Menucomplete: its title, help, rifle, level, objective and quit
 * screens, and the preferences that lock, price and select things. Start puts the menu into scene
 * 0 of a small build and lets a setup callback store preferences or raise screen flags before the
 * first frame, so a test can begin on any screen. Tests then step the host, tap relative
 * rectangles and read flags, drawn styles and the current scene. Level loads come two seconds
 * after the tap, so those tests must also run time forward. The window-close tests supply their
 * own backend, because a close request reaches the menu through event polling.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Frontend;
using Xunit;

namespace Wyrmshot.Tests.Frontend;

public class MenucompleteTests
{
    /// <summary>The title menu in scene 0 with music on its object, named pictures and the test skin; scenes 1 … count−1 are markers.</summary>
    static GameHost Start(Action<World, Menucomplete>? setup = null, int scenes = 7, Action<HostOptions>? options = null, IBackend? backend = null)
    {
        var list = MenuRig.Scenes(scenes, i => i == 0 ? (w =>
        {
            var go = new GameObject("Menu");
            var music = go.AddComponent<AudioSource>();
            music.clip = new AudioClip("menu music", 8000, new float[8000], loopHint: true);
            music.loop = true;
            var m = go.AddComponent<Menucomplete>();
            m.guiSkin = MenuRig.Skin();
            m.BG2 = new Texture2D("BG2", 1, 1); m.BG = new Texture2D("BG", 1, 1); m.BG1 = new Texture2D("BG1", 1, 1);
            m.BG3 = new Texture2D("BG3", 1, 1); m.helpimage = new Texture2D("helpimage", 1, 1); m.Quit = new Texture2D("Quit", 1, 1);
            m.objective = new Texture2D("objective", 1, 1);
            // Runs last, so a test can override what was set above, and before the first frame, so
            // the first screen drawn already follows its flags and preferences.
            setup?.Invoke(w, m);
        }) : null);
        // Without a special backend the shared helper builds the host. The branch below does the
        // same work by hand, because the backend goes straight to the GameHost constructor.
        if (backend == null) return TestHost.ScenesWith(options, list);
        TestHost.RegisterAssemblies();
        // The same names go into the build list and the scene library; a build index finds its
        // scene through them, so both must use this one array.
        var names = list.Select((_, i) => "scene" + i).ToArray();
        var o = new HostOptions { InMemoryPrefs = true, Mute = true, Build = new Build("test", names), Setup = w => { for (int i = 0; i < list.Length; i++) w.Scenes.Library.RegisterScene(names[i], list[i]); } };
        options?.Invoke(o);
        return new GameHost(o, backend).Start();
    }

    /// <summary>
    /// Looks the menu up anew on each call. The other scenes hold no menu, so after a level has
    /// loaded this gives null in spite of the exclamation mark.
    /// </summary>
    static Menucomplete Menu(GameHost h) => h.World.FindObjectOfType<Menucomplete>()!;

    /// <summary>
    /// A stored "False" is kept, while a missing key, an empty text or a foreign value such as "on"
    /// becomes "True".
    /// </summary>
    [Theory]
    [InlineData(null, null, "True", "True")]
    [InlineData("False", "False", "False", "False")]
    [InlineData("on", "True", "True", "True")]
    [InlineData("True", "", "True", "True")]
    public void Start_puts_both_audio_keys_into_a_known_state_and_saves_before_the_first_frame(string? music, string? sound, string musicAfter, string soundAfter)
    {
        // Nullable, so that a probe that never ran leaves null and fails the assertions instead of
        // passing as false.
        bool? dirtyAtFirstUpdate = null; string? musicAtFirstUpdate = null;
        using var host = Start((w, m) =>
        {
            if (music != null) w.Prefs.SetString("MusicOn", music);
            if (sound != null) w.Prefs.SetString("SoundOn", sound);
            // The probe reads the store in its first Update, which comes after the menu's start,
            // and so catches a save that would happen only later.
            m.gameObject.AddComponent<FirstFrameProbe>().probe = () => { dirtyAtFirstUpdate = w.Prefs.IsDirty; musicAtFirstUpdate = w.Prefs.GetString("MusicOn"); };
        });
        host.Step();
        Assert.Equal(musicAfter, musicAtFirstUpdate);
        Assert.False(dirtyAtFirstUpdate);
        Assert.Equal(soundAfter, host.World.Prefs.GetString("SoundOn"));
        // The music source has to agree with the stored key from the start.
        Assert.Equal(musicAfter == "True", Menu(host).GetComponent<AudioSource>()!.enabled);
        Assert.True(Menu(host).first);
    }

    sealed class FirstFrameProbe : GameBehaviour
    {
        public Action? probe;
        /// <summary>
        /// Clears itself after one call, so later frames cannot overwrite what the first one saw.
        /// </summary>
        protected internal override void Update() { probe?.Invoke(); probe = null; }
    }

    /// <summary>Runs after the menu in every GUI pass and notes the menu's flags at the end of the release pass.</summary>
    sealed class PassProbe : GameBehaviour
    {
        public Menucomplete? menu;
        public (bool First, bool Gun)? afterRelease;
        protected internal override void OnGUI()
        {
            // Keeps the first release only; the later taps of the same test would otherwise
            // replace the flags of the Play tap.
            if (Event.current.rawType == EventType.MouseUp && afterRelease == null) afterRelease = (menu!.first, menu.gun);
        }
    }

    [Fact]
    public void Play_opens_the_rifle_choice_in_the_same_pass_and_a_rifle_opens_the_level_choice()
    {
        PassProbe? probe = null;
        // Created after the menu, because the probe has to run later in the same pass to see the
        // flags the menu leaves behind.
        using var host = Start((_, m) => { probe = new GameObject("Probe").AddComponent<PassProbe>(); probe.menu = m; });
        host.Step();
        Assert.True(host.Gui.HasTexture("BG"));
        host.ClickRel(0.025f, 0.2f, 0.33f, 0.2f);           // Play
        var m = Menu(host);
        Assert.Equal((false, true), probe!.afterRelease);    // the rifle choice ran in the pass of the release and cleared the title
        Assert.Equal(1, host.World.Prefs.GetInt("Load"));
        Assert.False(host.Gui.HasTexture("BG"));
        Assert.True(host.Gui.HasTexture("BG3"));
        Assert.True(host.Drew(36));
        Assert.True(host.Drew(39) && host.Drew(40));        // rifles 2 and 3 locked on a fresh install
        host.ClickRel(0.04f, 0.3f, 0.32f, 0.35f);            // rifle 1
        Assert.True(m.level);
        Assert.False(m.gun);
        Assert.Equal(0, host.World.Prefs.GetInt("GunSelect"));
        // GetInt also gives 0 for a missing key, so this line is what proves that rifle 1 was
        // really stored.
        Assert.True(host.World.Prefs.HasKey("GunSelect"));
        Assert.True(host.Gui.HasTexture("BG1"));
        Assert.True(host.Drew(19));
        host.ClickRel(0.04f, 0.85f, 0.2f, 0.12f);            // back to the rifle choice
        Assert.True(m.gun && !m.level);
        host.ClickRel(0.04f, 0.8f, 0.2f, 0.12f);             // back to the title
        Assert.True(m.first && !m.gun);
    }

    [Fact]
    public void The_rifle_choice_shows_the_banked_score_before_any_level_ran_and_after_a_purchase()
    {
        // The value 10 in LevelSel10 unlocks rifle 2, and 640 is enough to buy it: 640 − 300
        // leaves the 340 expected below.
        using var host = Start((w, m) => { m.gun = true; w.Prefs.SetInt("Sscore", 640); w.Prefs.SetInt("LevelSel10", 10); });
        Assert.Equal(0, Score.score); // no level has run in this program run
        host.Step();
        Assert.True(host.Gui.HasText(" 640"));

        host.ClickRel(0.35f, 0.3f, 0.32f, 0.35f);            // the semi-automatic, 300 from the bank
        // Choosing a rifle moves on to the level choice, so the score can be read again only after
        // going back.
        BackToTheRifles(host);
        host.Step();
        Assert.True(host.Gui.HasText(" 340"));
    }

    static void BackToTheRifles(GameHost host) => host.ClickRel(0.04f, 0.85f, 0.2f, 0.12f); // from the level choice back to the rifles

    /// <summary>
    /// Rifle 2 costs 300 and needs 310 in the bank, rifle 3 costs 500 and needs 510. So 309 stays
    /// 309, 310 becomes 10 and 520 becomes 20. Below the limit nothing is taken, yet the rifle is
    /// still selected and the level choice opens.
    /// </summary>
    [Theory]
    [InlineData(2, 309, 309)]
    [InlineData(2, 310, 10)]
    [InlineData(3, 509, 509)]
    [InlineData(3, 510, 10)]
    [InlineData(3, 520, 20)]
    [InlineData(3, 20, 20)]
    public void A_better_rifle_is_paid_from_the_bank_only_when_the_bank_holds_its_price_plus_ten(int rifle, int bank, int bankAfter)
    {
        using var host = Start((w, m) =>
        {
            w.Prefs.SetInt("LevelSel10", 10);
            w.Prefs.SetInt("LevelSel11", 11);
            w.Prefs.SetInt("Sscore", bank);
            m.gun = true;
        });
        host.Step();
        // Styles 39 and 40 are the locked looks of rifles 2 and 3; both must be gone, or the tap
        // would test the lock instead of the price.
        Assert.False(host.Drew(39) || host.Drew(40));
        if (rifle == 2) host.ClickRel(0.35f, 0.3f, 0.32f, 0.35f);
        else host.ClickRel(0.67f, 0.3f, 0.32f, 0.35f);
        // GunSelect counts from zero, so rifle 2 is stored as 1.
        Assert.Equal(rifle - 1, host.World.Prefs.GetInt("GunSelect"));
        Assert.Equal(bankAfter, host.World.Prefs.GetInt("Sscore"));
        Assert.True(Menu(host).level);
        // Buying takes from the bank but must not use up the unlock keys.
        Assert.Equal(10, host.World.Prefs.GetInt("LevelSel10"));
        Assert.Equal(11, host.World.Prefs.GetInt("LevelSel11"));
    }

    /// <summary>
    /// The values 9 and 11 on either side of 10 both stay locked, which shows a test for equality
    /// and not for a minimum.
    /// </summary>
    [Theory]
    [InlineData(2, "LevelSel10", 0)]
    [InlineData(2, "LevelSel10", 9)]
    [InlineData(2, "LevelSel10", 11)]
    [InlineData(3, "LevelSel11", 10)]
    public void A_rifle_whose_key_does_not_hold_exactly_its_number_stays_locked(int rifle, string key, int value)
    {
        // A bank of 900 covers either price, so only the key can be what refuses the tap.
        using var host = Start((w, m) => { w.Prefs.SetInt(key, value); w.Prefs.SetInt("Sscore", 900); m.gun = true; });
        host.Step();
        Assert.True(host.Drew(rifle == 2 ? 39 : 40));
        Assert.False(host.Drew(rifle == 2 ? 37 : 38));
        host.ClickRel(rifle == 2 ? 0.355f : 0.67f, 0.3f, 0.32f, 0.35f);
        Assert.False(host.World.Prefs.HasKey("GunSelect"));
        Assert.Equal(900, host.World.Prefs.GetInt("Sscore"));
        Assert.True(Menu(host).gun);
    }

    /// <summary>
    /// Columns: level, its key, the stored value, whether it opens, the style drawn, and the
    /// delayed method the tap starts. Level 1 has no key and is open without one. Level 3 with the
    /// value 2 and level 5 with 50 stay locked, since the value must equal the level number.
    /// </summary>
    public static IEnumerable<object[]> LevelButtons => new[]
    {
        new object[] { 1, null!, 0, true, 19, "asp" },
        new object[] { 2, "LevelSel2", 2, true, 21, "asd" },
        new object[] { 2, "LevelSel2", 0, false, 17, "asd" },
        new object[] { 3, "LevelSel3", 2, false, 41, "asd1" },
        new object[] { 3, "LevelSel3", 3, true, 22, "asd1" },
        new object[] { 4, "LevelSel4", 4, true, 23, "asd2" },
        new object[] { 5, "LevelSel5", 50, false, 43, "asd3" },
        new object[] { 6, "LevelSel6", 6, true, 25, "asd4" },
        new object[] { 6, "LevelSel6", 5, false, 44, "asd4" },
    };

    /// <summary>
    /// Two rows of three, indexed by level number − 1.
    /// </summary>
    static readonly (float X, float Y)[] s_levelPlaces = { (0.04f, 0.2f), (0.35f, 0.2f), (0.67f, 0.2f), (0.04f, 0.55f), (0.35f, 0.55f), (0.67f, 0.55f) };

    [Theory]
    [MemberData(nameof(LevelButtons))]
    public void A_level_opens_when_its_key_holds_its_number_and_then_loads_its_scene_two_seconds_after_the_tap(int levelNo, string? key, int value, bool open, int style, string method)
    {
        using var host = Start((w, m) => { if (key != null) w.Prefs.SetInt(key, value); m.level = true; });
        host.Step();
        Assert.True(host.Drew(style));
        var (x, y) = s_levelPlaces[levelNo - 1];
        host.ClickRel(x, y, 0.32f, 0.3f);
        // The load is a delayed call, so straight after the tap it can only be seen as pending
        // under its method name; a locked level must have none.
        Assert.Equal(open, Menu(host).IsInvoking(method));
        // Just longer than the two-second delay, so a locked level has also had its chance to load
        // wrongly.
        host.RunSeconds(2.1f);
        Assert.Equal(open ? levelNo : 0, host.World.Scenes.CurrentIndex);
    }

    [Fact]
    public void Two_quick_taps_on_a_level_load_it_once_two_seconds_after_the_first()
    {
        using var host = Start((w, m) => { w.Prefs.SetInt("LevelSel3", 3); m.level = true; });
        host.Step();
        // Taken as a base because loading the menu scene may count too.
        int loadsBefore = host.World.Scenes.LoadCount;
        host.ClickRel(0.67f, 0.2f, 0.32f, 0.3f);
        float firstTap = Time.time;
        // The second tap lands while the first load is still pending.
        host.RunSeconds(0.5f);
        host.ClickRel(0.67f, 0.2f, 0.32f, 0.3f);
        Assert.True(host.RunUntil(() => host.World.Scenes.CurrentIndex == 3, 200));
        // The load may come up to one frame of 1/60 s late, with a millisecond for rounding. A
        // delay restarted by the second tap would end near 2.5 s and fall outside.
        Assert.InRange(Time.time - firstTap, 2f - 1e-3f, 2f + 1f / 60f + 1e-3f);
        // Outlasts any load the second tap could have queued, so the load count below would show
        // it.
        host.RunSeconds(3f);
        Assert.Equal(loadsBefore + 1, host.World.Scenes.LoadCount);
        Assert.Equal(3, host.World.Scenes.CurrentIndex);
    }

    /// <summary>
    /// Each case raises the flag of one screen; the title needs none, as it is what the menu shows
    /// by default.
    /// </summary>
    public static IEnumerable<object[]> Screens => new[]
    {
        new object[] { "title", (Action<Menucomplete>)(_ => { }) },
        new object[] { "help", (Action<Menucomplete>)(m => m.help = true) },
        new object[] { "rifles", (Action<Menucomplete>)(m => m.gun = true) },
        new object[] { "levels", (Action<Menucomplete>)(m => m.level = true) },
        new object[] { "objective 4", (Action<Menucomplete>)(m => m.start3 = true) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Escape_quits_at_once_from_every_screen(string name, Action<Menucomplete> screen)
    {
        // The name serves only to label the case in the test report.
        _ = name;
        using var host = Start((_, m) => screen(m));
        host.Step();
        host.TapKey(KeyCode.Escape);
        host.Step();
        Assert.True(host.Quit);
    }

    [Fact]
    public void The_music_toggle_switches_the_source_and_the_key_without_saving()
    {
        using var host = Start();
        host.Step();
        var music = Menu(host).GetComponent<AudioSource>()!;
        Assert.True(music.enabled && host.Drew(6));
        host.ClickRel(0.61f, 0.04f, 0.08f, 0.115f);
        Assert.Equal("False", host.World.Prefs.GetString("MusicOn"));
        Assert.False(music.enabled);
        // The start saved the store, so it is dirty here because of the toggle alone.
        Assert.True(host.World.Prefs.IsDirty);
        // Style 7, the off look, appears only once a new frame is drawn.
        host.Step();
        Assert.True(host.Drew(7));
        host.ClickRel(0.61f, 0.04f, 0.08f, 0.115f);
        Assert.Equal("True", host.World.Prefs.GetString("MusicOn"));
        Assert.True(music.enabled);
    }

    [Fact]
    public void The_help_picture_covers_the_title_until_something_is_held()
    {
        using var host = Start();
        host.Step();
        host.ClickRel(0.7f, 0.04f, 0.08f, 0.115f);
        var m = Menu(host);
        Assert.True(m.help);
        host.Step();
        Assert.True(host.Gui.HasTexture("helpimage"));
        Assert.True(host.Drew(1));                           // the title buttons are still there under it
        // Pressed and not released: the key is still down while the frame runs, and that is what
        // closes the picture.
        host.Input.KeyDown(KeyCode.Space);
        host.Step();
        Assert.False(m.help);
    }

    /// <summary>
    /// Flag startN shows objective N + 1 and plays scene N + 1, with plain start as level 1. A
    /// build of 7 scenes ends at index 6, so start6 wants scene 7 and stays in the menu; likewise a
    /// build of 10 ends at 9 and start9 finds no scene 10. Those rows carry −1.
    /// </summary>
    [Theory]
    [InlineData(nameof(Menucomplete.start), "objective1", 1, 7)]
    [InlineData(nameof(Menucomplete.start5), "objective6", 6, 7)]
    [InlineData(nameof(Menucomplete.start6), "objective7", 7, 11)]
    [InlineData(nameof(Menucomplete.start9), "objective10", 10, 11)]
    [InlineData(nameof(Menucomplete.start6), "objective7", -1, 7)]
    [InlineData(nameof(Menucomplete.start9), "objective10", -1, 10)]
    public void An_objective_panel_plays_its_scene_two_seconds_later_when_the_build_has_it(string flag, string text, int scene, int buildSize)
    {
        using var host = Start((_, m) =>
        {
            typeof(Menucomplete).GetField(flag)!.SetValue(m, true);
            // The texture is named after its field, so the drawn picture can be recognised by that
            // name.
            typeof(Menucomplete).GetField(text)!.SetValue(m, new Texture2D(text, 1, 1));
        }, scenes: buildSize);
        host.Step();
        Assert.True(host.Gui.HasTexture(text) && host.Gui.HasTexture("objective"));
        Assert.False(host.Gui.HasTexture("BG"));
        host.ClickRel(0.4f, 0.6f, 0.26f, 0.11f);
        // 1.9 s and then 0.2 s bracket the two-second delay: nothing may load before it, and the
        // scene must be there at 2.1 s.
        host.RunSeconds(1.9f);
        Assert.Equal(0, host.World.Scenes.CurrentIndex);
        host.RunSeconds(0.2f);
        Assert.Equal(scene < 0 ? 0 : scene, host.World.Scenes.CurrentIndex);
    }

    [Fact]
    public void An_objective_panels_back_closes_it_and_shows_the_title()
    {
        // Both flags are raised because the panel is normally opened over the level choice, and
        // back has to clear the two together to reach the title.
        using var host = Start((_, m) => { m.start2 = true; m.level = true; });
        host.Step();
        host.ClickRel(0.4f, 0.73f, 0.26f, 0.11f);
        var m = Menu(host);
        Assert.False(m.start2 || m.level);
        Assert.True(m.first);
    }

    /// <summary>A null backend whose window asks to close when told to.</summary>
    sealed class ClosableBackend : IBackend
    {
        readonly NullBackend _inner = new();
        public bool CloseNow;
        public bool IsHeadless => true;
        public IAudioBackend Audio => _inner.Audio;
        public void Open(WindowOptions options) => _inner.Open(options);
        /// <summary>
        /// Returning false is the request to close. The flag is cleared in the same poll, so
        /// setting CloseNow asks once; if it stayed up, the following frame would count as a second
        /// close and quit.
        /// </summary>
        public bool PollEvents(RawInput raw, ScreenState screen) { _inner.PollEvents(raw, screen); bool close = CloseNow; CloseNow = false; return !close; }
        public void Draw(World world) { }
        public bool SaveScreenshot(string path, int sizeFactor) => false;
        public void SetClipboard(string text) { }
        public float NextFrameSeconds() => _inner.NextFrameSeconds();
        public void Apply(ScreenState screen) => _inner.Apply(screen);
        public void Dispose() { }
    }

    [Fact]
    public void Closing_the_window_from_the_title_menu_opens_the_quit_dialog_instead_of_quitting()
    {
        var backend = new ClosableBackend();
        using var host = Start(backend: backend);
        host.Step();
        backend.CloseNow = true;
        // The close request is polled within this step, and the menu answers it with the dialog in
        // the same frame.
        host.Step();
        Assert.False(host.Quit);
        // The flag is static, so it is read from the class and does not belong to one menu
        // instance.
        Assert.True(Menucomplete.isQuit1);
        Assert.True(host.Gui.HasTexture("Quit"));
        Assert.False(host.Gui.HasTexture("BG2"));            // the dialog replaces every other screen
        Assert.True(host.Drew(60) && host.Drew(13) && host.Drew(12));

        host.TapKey(KeyCode.Escape);                          // no Escape test under the dialog
        host.Step();
        Assert.False(host.Quit);

        host.ClickRel(0.37f, 0.25f, 0.26f, 0.11f);            // the store page, offered once
        Assert.Equal(1, host.World.Prefs.GetInt("done"));
        // The mark that the offer was used has to be saved at once, not just set.
        Assert.False(host.World.Prefs.IsDirty);
        host.Step();
        // Style 60 is the store button; with done stored it is no longer drawn.
        Assert.False(host.Drew(60));

        host.ClickRel(0.37f, 0.57f, 0.26f, 0.11f);            // stay
        Assert.False(Menucomplete.isQuit1);
        host.Step();
        Assert.True(host.Gui.HasTexture("BG2"));

        // The dialog was closed in between, so this request opens it again instead of quitting,
        // and the quit button can be tapped.
        backend.CloseNow = true;
        host.Step();
        host.ClickRel(0.37f, 0.4f, 0.26f, 0.11f);             // quit
        Assert.True(host.Quit);
    }

    /// <summary>
    /// The dialog holds back only the first request. While it is still open a further one goes
    /// through, so the window can be closed without using the dialog's buttons.
    /// </summary>
    [Fact]
    public void A_second_close_while_the_quit_dialog_shows_quits()
    {
        var backend = new ClosableBackend();
        using var host = Start(backend: backend);
        host.Step();
        backend.CloseNow = true;
        host.Step();
        Assert.False(host.Quit);
        backend.CloseNow = true;
        host.Step();
        Assert.True(host.Quit);
    }
}
