/*
 * Tests the score keeper of a level: pausing, restarting and leaving, the kill count on screen,
 * the bank in the preferences that opens rifles, and how the layout adapts to the window. Level
 * builds a game of twelve scenes in which only the requested one holds a Score, and steps it once.
 * Tests then press keys, click or set static fields, step the host and read the preferences, the
 * drawn GUI or the loaded scene. Score, its pause flag and the level clocks are static state, so a
 * test has to set what it depends on after Level returns.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.Ads;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Tests.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.Combat;

public class ScoreTests
{
    /// <summary>
    /// Counts how often the level was loaded: each load builds a new instance and its Start runs
    /// once, so Loads is 1 after Level and 2 after a restart.
    /// </summary>
    sealed class LevelMark : GameBehaviour
    {
        public static int Loads;
        protected internal override void Start() => Loads++;
    }

    /// <summary>A build of 12 scenes; scene <paramref name="level"/> holds a <see cref="Score"/> with a 40-style skin and an advertising component.</summary>
    static GameHost Level(int level, out Score score, int bank = 0, int width = 1280, int height = 720)
    {
        Score s = null!;
        // Being static, the count would carry over from an earlier test. It must be zero before
        // the scene is built, because the builder uses it to recognise the first load.
        LevelMark.Loads = 0;
        // The position in the array is the scene's index, so all twelve must exist for level
        // numbers up to 11 and the menu at 0 to be loadable. Scenes other than the tested one hold
        // only a named object.
        var scenes = Enumerable.Range(0, 12).Select<int, Action<World>>(i => w =>
        {
            new GameObject("Scene" + i);
            if (i != level) return;
            // The advertising object survives scene loads, so a restart must reuse it; a second
            // one would lose the count of adverts shown so far.
            if (AdsDemoScript.instance == null)
            {
                var ads = new GameObject("Ads");
                AdsDemoScript.instance = ads.AddComponent<CountingAds>();
                EngineObject.DontDestroyOnLoad(ads);
            }
            // Only the first load writes the bank. Writing it again on a restart would overwrite
            // what the level had banked meanwhile. It comes before Score is added, so the
            // component finds it when it starts.
            if (bank != 0 && LevelMark.Loads == 0) Prefs.SetInt("Sscore", bank);
            var go = new GameObject("Score");
            go.AddComponent<LevelMark>();
            s = go.AddComponent<Score>();
            s.guiSkin = new GUISkin("score", 40);
            s.pas = new Texture2D("pas", 1, 1);
            s.kill = new Texture2D("kill", 1, 1);
        }).ToArray();
        var host = TestHost.ScenesWith(o => { o.Scene = level; o.Width = width; o.Height = height; }, scenes);
        // One step lets Start run and the first GUI be drawn. The score handed out is this first
        // instance; a later load of the level makes another.
        host.Step();
        score = s;
        return host;
    }

    /// <summary>
    /// The nominal place, before any shift for narrow windows: at 1280 × 720 it is a square of 64.8
    /// at x 1177.6, y 21.6.
    /// </summary>
    static Rect PauseButton(GameHost h) => new(0.92f * h.ScreenWidth, 0.03f * h.ScreenHeight, 0.09f * h.ScreenHeight, 0.09f * h.ScreenHeight);
    /// <summary>
    /// At 1280 × 720 a button is about 220 wide and 93.6 high at x 512; y picks the button as a
    /// fraction of the height.
    /// </summary>
    static Rect PanelButton(GameHost h, float y) => new(0.4f * h.ScreenWidth, y * h.ScreenHeight, 2.35f * 0.13f * h.ScreenHeight, 0.13f * h.ScreenHeight);

    static void Pause(GameHost h)
    {
        h.TapKey(KeyCode.Escape);
        h.Step();
        // Checked here so that a test needing the panel fails at the pause and not at a later,
        // less telling step.
        Assert.True(Score.isPausee);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_or_the_pause_button_opens_the_panel(bool key)
    {
        using var host = Level(5, out _);
        // Hidden first, so that the visible cursor asserted below must come from pausing.
        Cursor.visible = false;
        if (key) { host.TapKey(KeyCode.Escape); host.Step(); }
        else host.ClickAndStep(PauseButton(host));
        Assert.True(Score.isPausee);
        Assert.True(Cursor.visible);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.Equal((1, 1, 1), (host.Int("paused"), host.Int("Pause"), host.Int("ShowAds")));
        Assert.True(host.Shows("pas"));
        Assert.False(host.Shows("kill"));
    }

    [Fact]
    public void After_a_failure_screen_escape_no_longer_pauses()
    {
        using var host = Level(5, out _);
        Score.haha = false;
        host.TapKey(KeyCode.Escape);
        host.Step();
        Assert.False(Score.isPausee);
    }

    [Theory]
    [InlineData(5, typeof(TimerClass3), true)]
    [InlineData(3, typeof(TimerClass1), true)]
    [InlineData(11, typeof(TimerClass9), false)]   // the score keeper of the last levels clears its clock's flag as it starts again
    public void R_on_the_panel_restarts_the_level_and_resumes(int level, Type timer, bool flagKept)
    {
        using var host = Level(level, out _);
        Pause(host);
        host.TapKey(KeyCode.R);
        host.Step();
        Assert.False(Score.isPausee);
        Assert.Equal(0, host.Int("paused"));
        // Exactly one advert for pausing and restarting together.
        Assert.Equal(1, LevelRig.Ads.Shown);
        Assert.True(LevelRig.Get<bool>(timer, "levelRestart"));
        // The restart marks only the clock of its own level; a flag set on another would affect a
        // level that was not restarted.
        foreach (var other in LevelRig.AllTimers.Where(t => t != timer)) Assert.False(LevelRig.Get<bool>(other, "levelRestart"));
        // The load asked for by the key takes effect in a later frame, so the count of loads is
        // read only after this step.
        host.Step();
        Assert.Equal(2, LevelMark.Loads);                 // the level was loaded again
        Assert.Equal(level, host.Scene());
        Assert.Equal(flagKept, LevelRig.Get<bool>(timer, "levelRestart"));
    }

    [Fact]
    public void The_resume_button_only_resumes_and_M_goes_to_the_menu()
    {
        using var host = Level(6, out _);
        Pause(host);
        host.ClickAndStep(PanelButton(host, 0.34f));
        Assert.False(Score.isPausee);
        Assert.False(Cursor.visible);
        // An extra frame in which a wrongly requested load would happen; the count staying at 1
        // shows that resuming loads nothing.
        host.Step();
        Assert.Equal(1, LevelMark.Loads);
        Pause(host);
        host.TapKey(KeyCode.M);
        host.RunFrames(2);
        Assert.Equal(0, host.Scene());
    }

    [Fact]
    public void The_kill_count_shows_beside_the_icon()
    {
        using var host = Level(5, out _);
        Score.kills = 3;
        host.Step();
        var label = host.Gui.FindText(" 3");
        Assert.NotNull(label);
        Assert.Equal(0.9f * 1280f, label!.Value.Rect.x, 2);
        var icon = host.Gui.FindTexture("kill")!.Value.Rect;
        Assert.Equal(0.825f * 1280f, icon.x, 2);
        Assert.Equal(0.135f * 720f, icon.y, 2);
        Assert.Equal(2.33f * 0.11f * 720f, icon.width, 2);
        Assert.Equal(0.11f * 720f, icon.height, 2);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(300, 2, 10, 0)]       // 310: the second rifle opens
    [InlineData(515, 1, 10, 11)]      // 520: both
    [InlineData(200, 0, 0, 0)]
    public void The_score_is_banked_and_opens_the_rifles_at_310_and_520(int bank, int kills, int sel10, int sel11)
    {
        using var host = Level(5, out _, bank);
        Assert.Equal(bank, Score.score);
        // Five points for each kill, added by hand. 300 + 10 reaches exactly 310 and 515 + 5
        // exactly 520, so both thresholds include their own value; 200 reaches neither.
        Score.score += 5 * kills;
        host.Step();
        Assert.Equal(bank + 5 * kills, host.Int("Sscore"));
        Assert.Equal(sel10, host.Int("LevelSel10"));
        Assert.Equal(sel11, host.Int("LevelSel11"));
    }

    [Fact]
    public void Nothing_is_banked_while_every_clock_is_running()
    {
        using var host = Level(5, out _, 100);
        foreach (var t in LevelRig.AllTimers) LevelRig.SetClock(t, 50f);
        Score.score = 400;
        host.Step();
        Assert.Equal(100, host.Int("Sscore"));
        // Stopping a single clock is enough: the next step banks the 400 points and, being past
        // 310, opens the second rifle.
        LevelRig.SetClock(typeof(TimerClass6), 0f);
        host.Step();
        Assert.Equal(400, host.Int("Sscore"));
        Assert.Equal(10, host.Int("LevelSel10"));
    }

    [Fact]
    public void Every_level_starts_from_the_bank_scene_2_included()
    {
        using var host = Level(2, out _, 450);
        Assert.Equal((450, 0, 0), (Score.score, Score.kills, Score.previousscore));
        host.Step();
        Assert.Equal(450, host.Int("Sscore"));
    }

    [Fact]
    public void The_last_three_levels_clear_their_clocks_restart_flag_at_start()
    {
        using var host = Level(10, out _);
        // Set after the first start, so only the start that follows the reload can have cleared
        // it.
        TimerClass8.levelRestart = true;
        SceneManager.LoadScene(10);
        host.RunFrames(2);
        Assert.Equal(2, LevelMark.Loads);
        Assert.False(TimerClass8.levelRestart);
    }

    [Theory]
    [InlineData(1280, 720, false)]   // 16:9: the places as given
    [InlineData(800, 600, true)]     // 4:3: pulled back inside the right edge
    [InlineData(1080, 1920, true)]   // portrait
    public void The_pause_button_and_kill_plate_stay_inside_the_window(int width, int height, bool moved)
    {
        using var host = Level(3, out _, width: width, height: height);
        host.Step();
        var plate = host.Gui.All.First(c => c.Kind == Wyrmshot.Engine.Gui.GuiCommandKind.Texture && c.Texture?.Name == "kill").Rect;
        Assert.True(plate.xMax <= width, $"the kill plate ends at {plate.xMax} of {width}");
        // At 800 × 600 the plate would run from 660 to about 814 and is pulled back; at 1280 × 720
        // it ends near 1240 and stays. Half a pixel absorbs rounding.
        Assert.Equal(moved, plate.x < 0.825f * width - 0.5f);
        // the pause button answers where it is drawn
        var button = PauseButton(host);
        // The distance by which the button is shifted left to end at 99.5 % of the width. At 1080
        // × 1920 it would end at 1166.4 against a limit of 1074.6, so the click moves by 91.8; at
        // 800 × 600 it ends at 790 and needs no shift.
        float over = MathF.Max(0f, button.xMax - 0.995f * width);
        host.Click(button.center.X - over, button.center.Y);
        host.Step();
        Assert.True(Score.isPausee);
    }

    [Theory]
    [InlineData(1280, 720, false)]   // 16:9: 2.35 × 0.13H, as given
    [InlineData(1024, 768, false)]   // 4:3: still as given
    [InlineData(1080, 1920, true)]   // portrait: 0.13H × 2.35 would run past the panel's right edge
    public void The_pause_panels_buttons_keep_their_shape_inside_the_panel(int width, int height, bool shrunk)
    {
        using var host = Level(3, out _, width: width, height: height);
        Pause(host);
        var panel = host.Gui.All.First(c => c.Texture?.Name == "pas").Rect;
        var buttons = host.World.Gui.Pressables.Where(p => p.Owner is Score).Select(p => p.Rect).ToList();
        Assert.Equal(3, buttons.Count);
        foreach (var b in buttons)
        {
            Assert.True(b.x >= panel.x && b.xMax <= panel.xMax && b.y >= panel.y && b.yMax <= panel.yMax, $"button {b} is not inside the panel {panel}");
            // The ratio is checked in each window, so a button that has to shrink must lose height
            // along with width.
            Assert.Equal(2.35f, b.width / b.height, 2);
            Assert.Equal(shrunk, b.height < 0.13f * height - 0.5f);
        }
        // the resume button answers where it is drawn
        host.ClickAndStep(buttons.OrderBy(b => b.y).First());
        Assert.False(Score.isPausee);
    }
}
