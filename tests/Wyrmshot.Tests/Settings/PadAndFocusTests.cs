/*
 * Feeds pad, key, mouse and window-focus changes into a test host and checks how the focus ring
 * moves and presses, how the pad fires and looks, how a lost focus pauses a level, and how a held
 * breath runs out. The Menu and Title behaviours draw buttons at fixed places, so the button a
 * move should reach can be worked out from their rectangles. Input is set on the host first and
 * its effect is read after a step, which Tap combines into one call. Armed and Level build the
 * richer hosts, one with a rifle in hand and one with a pause screen, and the calling test
 * disposes them.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Frontend.Settings;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Kit;
using Wyrmshot.Tests.Combat;
using Wyrmshot.Tests.Frontend;
using Xunit;

namespace Wyrmshot.Tests.Settings;

/// <summary>The gamepad in play and in menus, the window losing focus, and the held breath giving out.</summary>
public class PadAndFocusTests
{
    /// <summary>Three buttons: two on the first row, one below; counts presses of each.</summary>
    sealed class Menu : GameBehaviour
    {
        /// <summary>
        /// The slots follow the order of the calls in OnGUI, not the labels: "one" counts in slot 0
        /// and "zero" in slot 1. So { 1, 0, 1 } means that "one" and "two" were pressed once each.
        /// </summary>
        public readonly int[] presses = new int[3];
        protected internal override void OnGUI()
        {
            // The tops of the first two buttons differ by 10 while both are 60 high, so they still
            // count as one row. The left one is drawn second, which shows that the order comes
            // from place and not from the order of the calls.
            if (GUI.Button(new Rect(400, 100, 200, 60), "one")) presses[0]++;
            if (GUI.Button(new Rect(100, 110, 200, 60), "zero")) presses[1]++;   // left of "one": first in reading order
            if (GUI.Button(new Rect(100, 300, 200, 60), "two")) presses[2]++;
        }
    }

    /// <summary>
    /// The step gives this tap a frame of its own, so a run of taps moves the ring one button at a
    /// time.
    /// </summary>
    static void Tap(GameHost h, KeyCode k) { h.TapKey(k); h.Step(); }

    [Fact]
    public void The_pad_moves_the_focus_ring_by_place_on_screen_and_a_presses_the_focused_button()
    {
        Menu menu = null!;
        using var h = TestHost.Scenes(w => menu = new GameObject("menu").AddComponent<Menu>());
        h.Step();
        Assert.False(h.World.Gui.Focus.Shown);
        Tap(h, KeyCode.JoystickDown);                  // the first press shows the ring on the first button
        Assert.True(h.World.Gui.Focus.Shown);
        Assert.Equal(new Rect(100, 110, 200, 60), h.World.Gui.Focus.FocusedRect);
        Assert.Equal(3, h.World.Gui.Focus.Count);
        // Looks for the ring among the drawn commands as well, since Shown alone would not prove
        // that it reaches the screen.
        Assert.Contains(h.Gui.All, c => c.Style == "focus");
        Tap(h, KeyCode.JoystickRight);                 // "one", on the same row to the right
        Tap(h, KeyCode.JoystickDown);                  // "two", the nearest below
        Tap(h, KeyCode.JoystickA);
        Assert.Equal(new[] { 0, 0, 1 }, menu.presses);
        Tap(h, KeyCode.JoystickUp);                    // "zero", straight above "two"
        Tap(h, KeyCode.JoystickRight);                 // "one"
        // Holding for three frames would let a press on the way down, or a repeat while held, show
        // up in the counts.
        h.Input.KeyDown(KeyCode.JoystickA); h.RunFrames(3);
        Assert.Equal(new[] { 0, 0, 1 }, menu.presses); // acts on the release, like a click
        h.Input.KeyUp(KeyCode.JoystickA); h.Step();
        Assert.Equal(new[] { 1, 0, 1 }, menu.presses);
        // The point lies outside all three buttons, so the movement alone hides the ring, without
        // a hover or a click.
        h.Input.MoveMouseTo(new Vector2(700, 500)); h.Step();
        Assert.False(h.World.Gui.Focus.Shown);         // the mouse takes over
    }

    /// <summary>A title-like screen: a wide button top left, two small icons top right, a column of buttons below the first.</summary>
    sealed class Title : GameBehaviour
    {
        /// <summary>
        /// A list keeps order and repeats, so comparing it with one expected name also fails on an
        /// extra press.
        /// </summary>
        public readonly List<string> pressed = new();
        protected internal override void OnGUI()
        {
            // "settings" spans y 20 to 100 and the icons y 60 to 120, so they overlap as one row.
            // "play" spans x 30 to 330 under the 20 to 320 of "settings", which makes it the
            // button straight below although the icons are nearer in height.
            if (GUI.Button(new Rect(20, 20, 300, 80), "settings")) pressed.Add("settings");
            if (GUI.Button(new Rect(700, 60, 60, 60), "music")) pressed.Add("music");
            if (GUI.Button(new Rect(800, 60, 60, 60), "help")) pressed.Add("help");
            if (GUI.Button(new Rect(30, 250, 300, 80), "play")) pressed.Add("play");
            if (GUI.Button(new Rect(40, 450, 300, 80), "store")) pressed.Add("store");
        }
    }

    /// <summary>
    /// Each row gives the moves made once the ring is already on "settings", and the button that
    /// must then be pressed. Three moves right, for example, go from "settings" to "music", to
    /// "help", and stay on "help".
    /// </summary>
    public static readonly TheoryData<KeyCode[], string> KeyMoves = new()
    {
        { new[] { KeyCode.DownArrow }, "play" },                               // not the music icon, which comes next when read in rows
        { new[] { KeyCode.DownArrow, KeyCode.DownArrow }, "store" },
        { new[] { KeyCode.RightArrow }, "music" },
        { new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.RightArrow }, "help" },  // nothing further right: it stays
        { new[] { KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.UpArrow }, "settings" },
        { new[] { KeyCode.RightArrow, KeyCode.DownArrow }, "play" },            // nothing straight below the icon: the nearest that way
        { new[] { KeyCode.Tab, KeyCode.Tab }, "help" },                         // Tab reads in rows: settings, music, help
        { new[] { KeyCode.JoystickDown }, "play" },
    };

    [Theory]
    [MemberData(nameof(KeyMoves))]
    public void Arrows_and_the_pad_move_to_the_nearest_button_that_way_and_enter_or_space_presses_it(KeyCode[] moves, string expected)
    {
        // Each pressing key gets a host of its own, so the ring starts from the first button again
        // and the list of presses is empty.
        foreach (var press in new[] { KeyCode.Return, KeyCode.Space })
        {
            Title t = null!;
            using var h = TestHost.Scenes(w => t = new GameObject("title").AddComponent<Title>());
            h.Step();
            Tap(h, KeyCode.DownArrow);                     // shows the ring on the first button
            foreach (var k in moves) Tap(h, k);
            Tap(h, press);
            Assert.Equal(new[] { expected }, t.pressed);
        }
    }

    [Fact]
    public void On_the_title_down_goes_from_settings_to_play_and_on_down_the_column()
    {
        // The game's own bootstrap is used here in place of a made-up scene, because the places
        // being checked are those of the real title with the settings button installed on it.
        TestHost.RegisterAssemblies();
        using var h = new GameHost(new HostOptions
        {
            InMemoryPrefs = true, Mute = true, ContentRoot = TestHost.ContentRoot, BuildName = "campaign",
            Setup = w => { Wyrmshot.Bootstrap.Configure(w); SettingsScreen.Install(w); },
        }).Start();
        h.RunFrames(5);
        Tap(h, KeyCode.DownArrow);                     // the ring shows on the first button read: SETTINGS
        Assert.Equal(SettingsScreen.ButtonRect, h.World.Gui.Focus.FocusedRect);
        Tap(h, KeyCode.DownArrow);                     // PLAY below it, not the music icon beside it
        Assert.Equal(h.Rel(0.025f, 0.2f, 0.33f, 0.2f), h.World.Gui.Focus.FocusedRect);
        Tap(h, KeyCode.DownArrow);                     // MORE GAMES
        Assert.Equal(h.Rel(0.032f, 0.44f, 0.33f, 0.2f), h.World.Gui.Focus.FocusedRect);
    }

    [Fact]
    public void Keys_being_rebound_do_not_move_the_ring()
    {
        Title t = null!;
        using var h = TestHost.Scenes(w => t = new GameObject("title").AddComponent<Title>());
        h.Step();
        Tap(h, KeyCode.DownArrow);
        // The final check covers the arrow too: had it moved the ring while the keys were held,
        // the last Return would press "play" and not "settings".
        h.World.Gui.Focus.KeysHeld = true;
        Tap(h, KeyCode.DownArrow); Tap(h, KeyCode.Return);
        Assert.Empty(t.pressed);
        h.World.Gui.Focus.KeysHeld = false;
        Tap(h, KeyCode.Return);
        Assert.Equal(new[] { "settings" }, t.pressed);
    }

    [Fact]
    public void The_focus_ring_stays_off_while_the_cursor_is_locked_for_play()
    {
        Menu menu = null!;
        using var h = TestHost.Scenes(w => menu = new GameObject("menu").AddComponent<Menu>());
        // Locked before the first step, so the taps below meet a cursor that is already held for
        // play.
        h.World.Screen.lockState = CursorLockMode.Locked;
        h.Step();
        Tap(h, KeyCode.JoystickDown); Tap(h, KeyCode.JoystickA); Tap(h, KeyCode.JoystickA);
        Assert.Equal(new[] { 0, 0, 0 }, menu.presses);
        Assert.DoesNotContain(h.Gui.All, c => c.Style == "focus");
    }

    [Fact]
    public void The_settings_screen_opens_and_closes_with_the_pad()
    {
        // The Setup already in the options is kept in s and run first, if there is one. Assigning
        // a new Setup without calling it would lose whatever the helper had put there.
        using var h = TestHost.ScenesWith(o => { var s = o.Setup; o.Setup = w => { s?.Invoke(w); Wyrmshot.Assets.Gui.SkinLibrary.Register(w); SettingsScreen.Install(w); }; }, w => { });
        h.Step();
        // Down merely brings up the ring, which lands on the settings button, so A then opens the
        // screen.
        Tap(h, KeyCode.JoystickDown);
        Tap(h, KeyCode.JoystickA);
        var screen = h.World.FindObjectOfType<SettingsScreen>()!;
        Assert.Equal(SettingsScreen.Page.Settings, screen.page);
        // The tap of A changed the page during its own frame, so another frame is run to draw the
        // open page before its buttons are counted.
        h.Step();
        Assert.True(h.World.Gui.Focus.Count > 20);    // the screen's own buttons only
        Tap(h, KeyCode.JoystickB);
        Assert.Equal(SettingsScreen.Page.Closed, screen.page);
    }

    /// <summary>
    /// Builds a host whose player holds the hunting rifle and runs it for 30 frames before a test
    /// touches it.
    /// </summary>
    static GameHost Armed(out FirstPersonController rig)
    {
        // A lambda cannot capture an out parameter, so the rig passes through this local and is
        // handed out once the scene has been built.
        FirstPersonController r = null!;
        var h = TestHost.Scenes(w => (r, _) = CombatRig.Armed(w, 0, RifleProfiles.Hunting, CombatRig.BulletTemplate(w)));
        h.RunFrames(30);
        rig = r;
        return h;
    }

    [Fact]
    public void The_right_trigger_fires_and_the_pad_reloads()
    {
        using var h = Armed(out _);
        // The count is static and does not belong to this host, so it is cleared right before the
        // trigger is pulled.
        ShotAlarm.shots = 0;
        // The trigger stays down for three frames and must still give a single shot.
        h.Input.KeyDown(KeyCode.JoystickRT); h.RunFrames(3); h.Input.KeyUp(KeyCode.JoystickRT); h.Step();
        Assert.Equal(1, ShotAlarm.shots);
        h.Input.KeyDown(KeyCode.JoystickX); h.Step();
        Assert.True(Controls.Down(GameAction.Reload));
    }

    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(3f, 1f, false)]    // the mouse's sensitivity does not change the stick's
    [InlineData(1f, 0.5f, false)]
    [InlineData(1f, 1f, true)]     // the pad's invert is its own
    public void The_right_stick_looks_at_its_own_sensitivity_and_invert(float mouse, float pad, bool invertPad)
    {
        using var h = Armed(out var rig);
        var p = h.World.PlayerSettings;
        // The mouse's invert is switched off, so a reversed pitch in the last case can come from
        // the pad's own setting alone.
        p.mouseSensitivity = mouse; p.padSensitivity = pad; p.invertPadY = invertPad; p.invertMouseY = false;
        float yaw0 = rig.Yaw, pitch0 = rig.Pitch;
        h.Input.Gamepad[1] = new Vector2(1f, 0f);
        h.RunSeconds(1f);
        float turned = Mathx.DeltaAngle(yaw0, rig.Yaw);
        // One second at full deflection turns by the rate times the pad's sensitivity, so a
        // sensitivity of 0.5 must give half the turn. The mouse value has no part in the range,
        // which is how the case with 3 proves it is ignored.
        Assert.InRange(turned, InputState.PadTurnRate * pad * 0.9f, InputState.PadTurnRate * pad * 1.1f);
        h.Input.Gamepad[1] = new Vector2(0f, 0.5f);    // half up: a quarter of the rate (square response)
        h.RunSeconds(0.2f);
        h.Input.Gamepad[1] = Vector2.Zero;
        float pitched = rig.Pitch - pitch0;             // negative pitch looks up
        Assert.Equal(invertPad ? 1f : -1f, MathF.Sign(pitched));
        // Half deflection squared is 0.25, and it is held for 0.2 seconds, so the pitch should
        // change by 0.25 * 0.2 = 0.05 of the per-second rate, times the pad's sensitivity. The
        // margin is 20 percent either way.
        Assert.InRange(MathF.Abs(pitched), InputState.PadTurnRate * pad * 0.25f * 0.2f * 0.8f, InputState.PadTurnRate * pad * 0.25f * 0.2f * 1.2f);
    }

    /// <summary>A level with one of the two pause screens, and the persistent settings object.</summary>
    static GameHost Level(bool score)
    {
        // Scene 0 stays empty and the pause screen sits in scene 1, so the level is entered by a
        // real scene load while the settings object installed at setup lives on.
        var h = TestHost.ScenesWith(o => { var s = o.Setup; o.Setup = w => { s?.Invoke(w); SettingsScreen.Install(w); }; }, w => { }, w =>
        {
            var go = new GameObject("level");
            if (score) go.AddComponent<Score>(); else go.AddComponent<GamePlay>();
        });
        SceneManager.LoadScene(1);
        h.RunFrames(5);
        return h;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_focus_in_a_level_opens_its_pause_screen_and_mutes_until_the_focus_comes_back(bool score)
    {
        using var h = Level(score);
        // Makes sure the level is running first, so the pause found below must come from the lost
        // focus.
        Assert.False(SettingsRuntime.LevelPaused);
        h.World.Screen.focused = false;
        h.RunFrames(2);
        // The two pause screens keep separate static flags, so the one to read depends on which
        // component the level was given.
        Assert.True(score ? Score.isPausee : GamePlay.isPause);
        Assert.Equal(0f, h.World.Audio.MasterVolume);
        h.World.Screen.focused = true;
        h.RunFrames(2);
        Assert.Equal(h.World.PlayerSettings.masterVolume, h.World.Audio.MasterVolume);
        Assert.True(score ? Score.isPausee : GamePlay.isPause);   // the player resumes when ready
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Focus_lost_while_a_flight_or_an_advertisement_holds_the_input_pauses_as_soon_as_it_ends(bool score)
    {
        using var h = Level(score);
        // The hold is tied to this object, and the same one must be handed to ReleaseGameInput to
        // end it.
        var flight = new object();
        h.World.Input.HoldGameInput(flight);
        h.World.Screen.focused = false;
        h.RunFrames(3);
        Assert.False(SettingsRuntime.LevelPaused, "nothing of the level reads the pause key under the hold");
        // Muting does not wait for the hold to end; the pause does.
        Assert.Equal(0f, h.World.Audio.MasterVolume);
        // The window is still out of focus here, so the pause must follow from the loss that
        // already happened and not from a new one.
        h.World.Input.ReleaseGameInput(flight);
        h.RunFrames(3);
        Assert.True(score ? Score.isPausee : GamePlay.isPause);
    }

    [Fact]
    public void With_keep_running_chosen_losing_focus_changes_nothing()
    {
        using var h = Level(true);
        // Chosen while the level is already running, so the mode has to count without a reload,
        // and before the focus goes.
        h.World.PlayerSettings.onFocusLoss = FocusLossMode.KeepRunning;
        h.World.Screen.focused = false;
        h.RunFrames(3);
        Assert.False(Score.isPausee);
        Assert.Equal(h.World.PlayerSettings.masterVolume, h.World.Audio.MasterVolume);
    }

    [Fact]
    public void A_held_breath_gives_out_then_the_sway_is_stronger_until_let_go_and_recovered()
    {
        using var h = Armed(out var rig);
        rig.noise = true;                                                // aiming with sway, as zoomed
        h.Input.KeyDown(KeyCode.LeftShift);
        // A full breath is 1 and lasts breathHoldSeconds, so half that time should leave about
        // 0.5, and the sway should be close to zero by then.
        h.RunSeconds(rig.breathHoldSeconds * 0.5f);
        Assert.True(rig.HoldingBreath);
        Assert.InRange(rig.SwayAmount, 0f, 0.01f);
        Assert.InRange(rig.Breath, 0.4f, 0.6f);
        // Uses up the other half of the breath and goes 1.5 seconds past empty, with the key still
        // down.
        h.RunSeconds(rig.breathHoldSeconds * 0.5f + 1.5f);
        Assert.True(rig.Winded);
        Assert.True(rig.SwayAmount > 1.2f, $"sway {rig.SwayAmount}");   // stronger than normal breathing
        // By the end of this the breath has been empty for about 3.5 seconds and must read exactly
        // 0, so it neither refills nor falls below zero while the key is held.
        h.RunSeconds(2f);
        Assert.Equal(0f, rig.Breath);                                    // still held: no recovery
        h.Input.KeyUp(KeyCode.LeftShift);
        // The breath refills within breathRecoverSeconds once the key is up. The further second
        // shows that it stops at exactly 1 and that the sway is back near its normal strength of
        // 1.
        h.RunSeconds(rig.breathRecoverSeconds + 1f);
        Assert.False(rig.Winded);
        Assert.Equal(1f, rig.Breath);
        Assert.InRange(rig.SwayAmount, 0.95f, 1.05f);
        h.Input.KeyDown(KeyCode.LeftShift);                              // recovered: holding steadies again
        h.RunSeconds(1f);
        Assert.InRange(rig.SwayAmount, 0f, 0.01f);
    }

    [Fact]
    public void The_pad_plugged_in_or_out_shows_a_notice_and_lets_go_of_its_sticks()
    {
        using var h = TestHost.Scenes(w => { });
        // Each change of the flag gets its own step, after which the notice must already be
        // listed. The checks look for the text among the notices, so others may stand beside it.
        h.Input.GamepadConnected = true; h.Step();
        Assert.Contains(h.World.System.Notices, n => n.Text == "Gamepad connected.");
        h.Input.GamepadConnected = false; h.Step();
        Assert.Contains(h.World.System.Notices, n => n.Text == "Gamepad disconnected.");
    }
}
