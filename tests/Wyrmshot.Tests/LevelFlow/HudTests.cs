/*
 * Plays the level's GamePlay HUD through whole frames: pausing and resuming, leaving the pause
 * dialog, the best score, sound and the health bar. Hud builds three scenes with the HUD in the
 * middle one, and each test steps once to start the level before it acts. Input is sent first and
 * takes effect in the following Step, which Pause includes. Results are read from GamePlay's
 * static fields, the engine's global time, cursor and volume, the preferences, and the names of
 * the pictures drawn.
 */
using Wyrmshot.Engine;
using Wyrmshot.Engine.Storage;
using Wyrmshot.Game.Ads;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Kit;
using Wyrmshot.Tests.Storage;
using Xunit;

namespace Wyrmshot.Tests.LevelFlow;

public sealed class HudTests
{
    const int Level = 1;

    /// <summary>Scene 1 holds the HUD over a player rig with its three controls; scenes 0 and 2 are empty.</summary>
    static GameHost Hud(Action<HostOptions>? options = null) => TestHost.ScenesWith(o => { o.Scene = Level; options?.Invoke(o); },
        _ => new GameObject("Menu"),
        _ =>
        {
            // Restarting builds this scene again. The component survives the load, so reusing it
            // keeps its count of requests; a new one would start from zero.
            if (AdsDemoScript.instance == null)
            {
                var ads = new GameObject("Ads");
                AdsDemoScript.instance = ads.AddComponent<CountingAds>();
                EngineObject.DontDestroyOnLoad(ads);
            }
            var player = new GameObject("Player");
            var hud = new GameObject("HUD").AddComponent<GamePlay>();
            hud.guiSkin = new GUISkin("test", 70);
            hud.fpsController = player.AddComponent<FirstPersonController>();
            hud.fpsInputController = player.AddComponent<FPSInputController>();
            hud.gunHandle = player.AddComponent<GunHanddle>();
            // The tests look pictures up by texture name, so these names must match the strings
            // passed to Shows and FindTexture.
            hud.clockBG = new Texture2D("clockBG", 1, 1);
            hud.texPause = new Texture2D("texPause", 1, 1);
            hud.gamePause = new Texture2D("gamePause", 1, 1);
            hud.clockFG = new Texture2D("clockFG", 1, 1);
        },
        _ => new GameObject("After"));

    static GamePlay HudOf(GameHost host) => host.World.FindObjectOfType<GamePlay>()!;
    static Behaviour[] Controls(GamePlay hud) => new Behaviour[] { hud.fpsController!, hud.fpsInputController!, hud.gunHandle! };
    /// <summary>
    /// The left offset is a fraction of the screen's height while the width is a fraction of its
    /// width, so Rel can't express it. At 1280 by 720 this is (43.2, 16.2, 64, 57.6).
    /// </summary>
    static Rect PauseButton(GameHost h) => new(0.06f * h.ScreenHeight, 0.0225f * h.ScreenHeight, 0.05f * h.ScreenWidth, 0.08f * h.ScreenHeight);

    /// <summary>
    /// Either way exactly one frame runs, so the game is already paused when this returns.
    /// </summary>
    static void Pause(GameHost host, bool byEscape)
    {
        if (byEscape) { host.TapKey(KeyCode.Escape); host.Step(); }
        else host.ClickAndStep(PauseButton(host));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_by_button_or_Escape_freezes_the_game_and_R_resumes_it(bool byEscape)
    {
        using var host = Hud();
        host.Step();
        host.TapKey(KeyCode.R); // R does nothing while playing
        host.Step();
        Assert.False(GamePlay.isPause);
        Assert.True(host.Shows("clockBG"));

        Pause(host, byEscape);
        var hud = HudOf(host);
        Assert.True(GamePlay.isPause);
        Assert.Equal(0f, Time.timeScale);
        Assert.All(Controls(hud), c => Assert.False(c.enabled));
        Assert.Equal(1, host.Int("paused"));
        Assert.Equal(1, host.Int("Pause"));
        Assert.Equal(1, host.Int("ShowAds"));
        Assert.True(host.Shows("gamePause"));
        Assert.False(host.Shows("clockBG"));
        Assert.True(Cursor.visible);

        // With no input the pause must hold, even though frames keep running at time scale zero.
        host.RunFrames(10);
        Assert.True(GamePlay.isPause);

        host.TapKey(KeyCode.R);
        host.Step();
        Assert.False(GamePlay.isPause);
        Assert.Equal(1f, Time.timeScale);
        Assert.All(Controls(hud), c => Assert.True(c.enabled));
        Assert.Equal(0, host.Int("paused"));
        Assert.Equal(1f, AudioListener.volume);
        Assert.True(host.Shows("clockBG"));
        Assert.False(Cursor.visible);
    }

    [Fact]
    public void Resume_button_continues_the_level()
    {
        using var host = Hud();
        host.Step();
        Pause(host, byEscape: false);
        // This must match where the dialog draws its resume button; a click elsewhere would leave
        // the game paused.
        host.ClickAndStep(host.Rel(0.2f, 0.35f, 0.35f, 0.1f));
        Assert.False(GamePlay.isPause);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(Level, host.Scene());
    }

    [Theory]
    [InlineData(true, Level, 1)]
    [InlineData(false, 0, 0)]
    public void Restart_and_menu_leave_the_pause_with_time_running(bool restart, int scene, int ads)
    {
        using var host = Hud();
        host.Step();
        Pause(host, byEscape: true);
        // Read after pausing, so that the difference below counts only the load caused by the
        // click.
        int loads = host.World.Scenes.LoadCount;

        var button = restart ? host.Rel(0.2f, 0.475f, 0.2f, 0.1f) : host.Rel(0.2f, 0.6f, 0.2f, 0.1f);
        host.ClickAndStep(button);

        // Restart ends in the scene it began in, so the index alone couldn't show that a load took
        // place.
        Assert.Equal(loads + 1, host.World.Scenes.LoadCount);
        Assert.Equal(scene, host.Scene());
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GamePlay.isPause);
        // The count covers the pause too: going to the menu ends with no request at all, while
        // restarting ends with one.
        Assert.Equal(ads, LevelRig.Ads.Shown);
        // Time must still be running later, not just in the frame of the click.
        host.RunSeconds(0.5f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(false, 50, 0, 50)]
    [InlineData(false, 20, 35, 35)]
    [InlineData(true, 0, 0, 0)]
    public void The_pause_dialog_keeps_the_best_score_and_saves_it(bool freshInstall, int stored, int score, int expected)
    {
        // Declared before the host, so it is disposed after it and the folder outlives the
        // preferences stored there.
        using var dir = new TempFolder();
        using var host = Hud(o => { o.InMemoryPrefs = false; o.PrefsPath = dir.File("prefs.json"); });
        if (!freshInstall) { host.World.Prefs.SetInt("bestscore", stored); host.World.Prefs.Save(); }
        host.Step();
        GamePlay.score = score;
        Pause(host, byEscape: true);
        // Gives the dialog one more frame before the score is checked.
        host.Step();

        Assert.Equal(expected, host.Int("bestscore"));
        // Opening the file afresh shows that the value reached the disk and not just the host's
        // memory. The larger of stored and score wins, as 35 does over 20, and a fresh install
        // still gets the key, with 0.
        var saved = PreferenceStore.Open(dir.File("prefs.json"));
        Assert.True(saved.HasKey("bestscore"));
        Assert.Equal(expected, saved.GetInt("bestscore"));
    }

    [Theory]
    [InlineData("False", 0f, "False")]
    [InlineData(null, 1f, "True")]
    [InlineData("True", 1f, "True")]
    public void The_level_starts_muted_only_when_sound_is_off_and_resume_turns_it_back_on(string? soundOn, float volume, string stored)
    {
        using var host = Hud();
        // Set before the first step, because the level applies the setting as it starts. With no
        // key, sound counts as on and "True" is stored.
        if (soundOn != null) host.World.Prefs.SetString("SoundOn", soundOn);
        host.Step();
        Assert.Equal(volume, AudioListener.volume);
        Assert.Equal(stored, host.World.Prefs.GetString("SoundOn"));

        Pause(host, byEscape: true);
        host.TapKey(KeyCode.R);
        host.Step();
        // Holds for the "False" row too: resuming restores full volume whatever the setting was at
        // the start.
        Assert.Equal(1f, AudioListener.volume);
    }

    [Theory]
    [InlineData(1000f, 1f)]
    [InlineData(500f, 0.5f)]
    public void Health_bar_covers_the_band_above_the_top_bar_and_follows_the_health(float health, float share)
    {
        using var host = Hud();
        host.Step();
        GamePlay.playerHealth = health;
        host.Step();
        var bar = host.Gui.FindTexture("clockFG")!.Value.Rect;
        float W = host.ScreenWidth, H = host.ScreenHeight;
        Assert.Equal(0.11f * W, bar.x, 1);
        Assert.Equal(0.068f * H, bar.y, 1);
        Assert.Equal(0.032f * H, bar.height, 1);
        // Full health is 1000 and the factors 10 and 0.1 cancel out, leaving share × W / 3.25: on
        // a 1280-pixel screen about 393.8 at full health and 196.9 at half.
        Assert.Equal(share * 10f * 0.1f * W / 3.25f, bar.width, 1);

        // At zero health the bar isn't drawn with zero width; it and the clock's background both
        // disappear.
        GamePlay.playerHealth = 0f;
        host.Step();
        Assert.False(host.Shows("clockFG"));
        Assert.False(host.Shows("clockBG"));
    }
}
