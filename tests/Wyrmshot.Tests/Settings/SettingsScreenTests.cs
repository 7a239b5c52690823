/*
 * Works the settings screen as a player would, by clicking the texts it draws, and checks the
 * saved file, the live settings, the key bindings and the camera. Host adds the skins and the
 * settings object to the given scenes, OpenSettings gets to the first page, and Press finds a
 * button by its label. The tests therefore depend on the exact labels and, where a label repeats,
 * on its order. Clicks and keys are followed by a step, because the page is redrawn and its state
 * changed frame by frame.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Frontend.Settings;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Settings;

/// <summary>The settings screens as the player uses them, and what they change in play.</summary>
public class SettingsScreenTests
{
    /// <summary>
    /// The Guid in the name keeps tests that run side by side out of each other's files. The caller
    /// deletes the directory.
    /// </summary>
    static string TempDir() { var d = Path.Combine(Path.GetTempPath(), "wyrmshot-screen-" + Guid.NewGuid().ToString("N")); Directory.CreateDirectory(d); return d; }

    /// <summary>A host whose scenes get the game's skins and the persistent settings object, as the game starts them.</summary>
    static GameHost Host(Action<HostOptions>? options, params Action<World>[] scenes) => TestHost.ScenesWith(o =>
    {
        // The caller's options come first and the Setup they leave is wrapped afterwards, so a
        // Setup set by the caller is kept and runs before the skins and the settings object are
        // added.
        options?.Invoke(o);
        var setup = o.Setup;
        o.Setup = w => { setup?.Invoke(w); Wyrmshot.Assets.Gui.SkinLibrary.Register(w); SettingsScreen.Install(w); };
    }, scenes);

    static SettingsScreen ScreenOf(GameHost h) => h.World.FindObjectOfType<SettingsScreen>()!;

    /// <summary>Clicks the button showing the text (it must be on screen), then runs a frame.</summary>
    static void Press(GameHost h, string text, int nth = 0)
    {
        // Several buttons can show the same label, so nth picks among the matches, counted from
        // zero. Press(h, "Off") takes the first one listed. On a miss the message lists the texts
        // that are on screen.
        var hits = h.Gui.All.Where(c => c.Kind == Wyrmshot.Engine.Gui.GuiCommandKind.Text && c.Text == text).ToList();
        Assert.True(hits.Count > nth, $"no \"{text}\" on screen: {string.Join(" | ", h.Gui.Texts)}");
        h.Click(hits[nth].Rect);
        h.Step();
    }

    static void OpenSettings(GameHost h)
    {
        // The first step draws the button, and the two frames after the click let the page open
        // before it is checked.
        h.Step();
        h.Click(SettingsScreen.ButtonRect);
        h.RunFrames(2);
        Assert.Equal(SettingsScreen.Page.Settings, ScreenOf(h).page);
    }

    [Fact]
    public void Changes_made_on_the_screen_are_saved_on_closing_and_come_back_next_run()
    {
        var dir = TempDir();
        var prefs = Path.Combine(dir, "prefs.txt");
        // The settings file is written beside the prefs file, so both land in the temporary
        // directory. The block disposes this host before the file is opened again, as a new run
        // would.
        using (var h = Host(o => { o.InMemoryPrefs = false; o.PrefsPath = prefs; }, w => { }))
        {
            OpenSettings(h);
            Press(h, "Off");                         // invert mouse Y, the first toggle of the page
            Press(h, "Kill shots");                  // bullet camera: from the default to long shots only,
            Press(h, "Long shots only");             // then cycles to Never
            // The button shows the current mode and steps to the next one. This third press goes
            // from Never round to Always, which is the mode expected from the file.
            Press(h, "Never");
            Press(h, "-");                           // mouse sensitivity one fine step down
            Press(h, "BACK");
            Assert.Equal(SettingsScreen.Page.Closed, ScreenOf(h).page);
            Assert.True(File.Exists(Path.Combine(dir, "options.json")));
        }
        var again = SettingsStore.Open(Path.Combine(dir, "options.json"), null).Current;
        Assert.True(again.invertMouseY);
        Assert.Equal(BulletCameraMode.Always, again.bulletCamera);
        // The default of 1.00 less one step of 0.01, compared to three decimals because such
        // values are not exact in a float.
        Assert.Equal(0.99f, again.mouseSensitivity, 3);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("0,35", 0.35f)]    // a comma works as the decimal point
    [InlineData("99", 5f)]         // brought into the range
    [InlineData("fast", 1f)]       // not a number: the value stays
    public void The_sensitivity_can_be_typed(string typed, float expected)
    {
        using var h = Host(null, w => { });
        OpenSettings(h);
        // The field is found by the default value it shows. That text has four characters, hence
        // the four backspaces below, each in its own frame.
        var field = h.Gui.FindText("1.00")!.Value.Rect;
        h.Click(field);
        h.Step();
        h.TapKey(KeyCode.Backspace); h.Step();
        h.TapKey(KeyCode.Backspace); h.Step();
        h.TapKey(KeyCode.Backspace); h.Step();
        h.TapKey(KeyCode.Backspace); h.Step();
        foreach (var ch in typed) { h.Input.Char(ch); h.Step(); }
        Assert.Equal(expected, h.World.PlayerSettings.mouseSensitivity, 3);
    }

    [Fact]
    public void A_key_rebound_on_the_screen_fires_in_play_and_the_old_one_no_longer_does()
    {
        using var h = Host(null, w => { }, w => Wyrmshot.Tests.Combat.CombatRig.Armed(w, 0, RifleProfiles.Hunting, Wyrmshot.Tests.Combat.CombatRig.BulletTemplate(w)));
        OpenSettings(h);
        Press(h, "KEY BINDINGS");
        Press(h, "Left mouse");                      // Fire's first key waits for a key
        // While a key is awaited, capture holds the action and the slot it will go to; it is null
        // again once the key has been taken.
        Assert.Equal((GameAction.Fire, 0), ScreenOf(h).capture);
        h.TapKey(KeyCode.Space);
        h.Step();
        Assert.Null(ScreenOf(h).capture);
        // Slot 0 was replaced and Left Ctrl in slot 1 is untouched.
        Assert.Equal("Space / Left Ctrl", Controls.KeysOf(GameAction.Fire));
        h.TapKey(KeyCode.Escape); h.Step();          // back to the settings page
        h.TapKey(KeyCode.Escape); h.Step();          // closed
        Assert.Equal(SettingsScreen.Page.Closed, ScreenOf(h).page);

        SceneManager.LoadScene(1);
        h.RunFrames(30);
        ShotAlarm.shots = 0;
        // The old button is held for 20 frames and must leave the count at 0, so the single shot
        // counted afterwards can come from Space alone.
        h.Input.MouseDown(0); h.RunFrames(20); h.Input.MouseUp(0); h.RunFrames(5);
        Assert.Equal(0, ShotAlarm.shots);
        h.Input.KeyDown(KeyCode.Space); h.RunFrames(3); h.Input.KeyUp(KeyCode.Space);
        Assert.Equal(1, ShotAlarm.shots);
    }

    [Fact]
    public void Keys_bound_twice_are_shown_and_reset_keys_brings_the_defaults_back()
    {
        using var h = Host(null, w => { });
        OpenSettings(h);
        Press(h, "KEY BINDINGS");
        // Gives Hold breath the key that Reload has by default, which makes the clash. The step
        // redraws the rows with it.
        h.World.PlayerSettings.Bindings.Set(GameAction.HoldBreath, 0, KeyCode.R);
        h.Step();
        Assert.True(h.Gui.HasText("R: Hold breath / run"));       // on Reload's row
        Assert.True(h.Gui.HasText("R: Reload"));                  // and on Hold breath's
        Assert.Contains(h.Gui.All, c => c.Text == "R" && c.Style == "settings button conflict");
        Press(h, "RESET KEYS");
        Assert.Equal(KeyCode.LeftShift, h.World.Input.Bindings.Get(GameAction.HoldBreath, 0));
        Assert.False(h.Gui.HasTextContaining(": Hold breath"));
    }

    [Fact]
    public void While_the_screen_is_open_the_game_reads_no_keys()
    {
        using var h = Host(null, w => { });
        OpenSettings(h);
        h.Input.KeyDown(KeyCode.R); h.Step();
        Assert.False(Controls.Held(GameAction.Reload));
        // R is let go before the screen closes, so the second half of the test starts from a fresh
        // press.
        h.Input.KeyUp(KeyCode.R);
        h.TapKey(KeyCode.Escape); h.Step();
        h.Input.KeyDown(KeyCode.R); h.Step();
        Assert.True(Controls.Held(GameAction.Reload));
    }

    [Fact]
    public void Reset_to_defaults_keeps_the_keys_and_the_input_reading_them()
    {
        using var h = Host(null, w => { });
        var p = h.World.PlayerSettings;
        p.mouseSensitivity = 3f; p.headBob = false;
        p.Bindings.Set(GameAction.Reload, 0, KeyCode.T);
        OpenSettings(h);
        Press(h, "RESET TO DEFAULTS");
        Assert.Equal(1f, p.mouseSensitivity);
        Assert.True(p.headBob);
        // The reset must change the existing objects in place. With a new bindings object, the
        // input would go on reading the old one.
        Assert.Same(p, h.World.PlayerSettings);
        Assert.Same(p.Bindings, h.World.Input.Bindings);
        Assert.Equal(KeyCode.T, h.World.Input.Bindings.Get(GameAction.Reload, 0));
        // The store's own reset goes further than the button on the screen and puts the keys back
        // as well, so Reload returns from T to R.
        h.World.Settings.ResetToDefaults();
        Assert.Equal(KeyCode.R, h.World.Input.Bindings.Get(GameAction.Reload, 0));
    }

    [Fact]
    public void The_settings_button_shows_on_the_first_scene_and_beside_either_pause_panel_only()
    {
        using var h = Host(null, w => { }, w => { });
        h.Step();
        Assert.True(h.Gui.HasTexture("tex.button.settings.b"));
        SceneManager.LoadScene(1);
        h.RunFrames(2);
        Assert.False(h.Gui.HasTexture("tex.button.settings.b"));
        // The flags are set by hand in a scene without a pause screen, which shows that the button
        // depends on them alone.
        Score.isPausee = true; h.Step();
        Assert.True(h.Gui.HasTexture("tex.button.settings.b"));
        // The first flag is cleared, so the button can now be there because of the second.
        Score.isPausee = false; GamePlay.isPause = true; h.Step();
        Assert.True(h.Gui.HasTexture("tex.button.settings.b"));
    }

    [Fact]
    public void A_build_that_starts_in_play_shows_no_settings_button_until_paused()
    {
        // The first scene holds an armed player here, so being first is not enough for the button
        // to show.
        using var h = Host(null, w => Wyrmshot.Tests.Combat.CombatRig.Armed(w, 0, RifleProfiles.Hunting, null));
        h.RunFrames(2);
        Assert.False(h.Gui.HasTexture("tex.button.settings.b"));
        Score.isPausee = true; h.Step();
        Assert.True(h.Gui.HasTexture("tex.button.settings.b"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_field_of_view_changed_from_a_pause_applies_at_once_and_a_zoomed_rifle_keeps_its_zoom(bool zoomed)
    {
        (Wyrmshot.Kit.FirstPersonController rig, Gun gun) armed = default;
        using var h = Host(null, w => armed = Wyrmshot.Tests.Combat.CombatRig.Armed(w, 0, RifleProfiles.Hunting, null));
        h.RunFrames(2);
        var eye = armed.rig!.bodyCamera!;
        armed.gun!.Zooming = zoomed;
        if (zoomed) eye.fieldOfView = 20f;

        SettingsScreen.ApplyFieldOfView(75f);

        Assert.Equal(75f, armed.gun.fovTemp);                 // what the rifle returns to when it lets go
        // No frame runs after the call, so the change has to be immediate. Unzoomed, the camera
        // goes straight to 75; zoomed, it stays at 20 and the 75 waits in fovTemp.
        Assert.Equal(zoomed ? 20f : 75f, eye.fieldOfView);
    }
}
