using System.Globalization;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Frontend.Journal;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>Where a completion screen draws its promotion button.</summary>
public enum PromotionPlace { None, BeforePanel, AfterPanel }

/// <summary>
/// The clock of a hunt level: it runs down from the level's start time, shows a message when a shot buys seconds,
/// completes the level at its kill goal (2 seconds later) and fails it when it runs out, draws the completion or
/// failure screen, records progress, asks once for an advertisement and moves on to the next level, reloads the
/// level or returns to a menu. The hunt timer classes are this machine with their own values.
/// </summary>
public abstract class HuntTimer<TSelf> : LevelTimer<TSelf> where TSelf : HuntTimer<TSelf>
{
    /// <summary>True while the seconds-added message shows (set with a time bonus).</summary>
    public static bool min;
    /// <summary>Kills counted toward the goal.</summary>
    public static int enemyLength;
    /// <summary>Arms the one advertisement request of the completion screen.</summary>
    public static bool LevelClear = true;

    [ResetStatics]
    static void ResetHuntStatics()
    {
        min = false;
        enemyLength = 0;
        LevelClear = true;
        LevelTimers.RegisterKillCounter(typeof(TSelf).Name, () => enemyLength++);
    }

    /// <summary>Number of the next screenshot the Z key takes.</summary>
    public int i;

    bool timer_hide_bool;
    /// <summary>Freezes the clock text once an outcome screen has shown.</summary>
    protected virtual bool ClockFrozen { get => timer_hide_bool; set => timer_hide_bool = value; }

    /// <summary>The level's values (its row of the levels table).</summary>
    protected static LevelRow Rules => Row;

    // ---- operations scheduled by name ----
    /// <summary>The level is completed.</summary>
    public virtual void lateaye() => next = true;

    /// <summary>Clears the seconds-added message.</summary>
    public void abc() => min = false;

    /// <summary>Next-level step: opens the next level in the menus, records progress, loads the next scene.</summary>
    public virtual void load()
    {
        var r = Rules;
        int current = SceneManager.CurrentIndex;
        if (r.NextLevelKey != null)
        {
            Prefs.SetInt(r.NextLevelKey, r.NextLevelValue);
            // Progress never goes backwards: finishing an earlier level again keeps later levels open.
            if (current > Prefs.GetInt("levelunlock")) Prefs.SetInt("levelunlock", current);
        }
        SceneManager.LoadScene(current + 1);
    }

    // ---- frame ----
    protected override void Start()
    {
        LevelClear = true;
        ClockFrozen = false;
        levelRestart = false;
        enemyLength = 0;
        next = false;
        ShowPlayer();
        minutes = seconds = fraction = 0;
        myTimer = Rules.StartTime;
        ClockTexts.Prepare(myTimer, hundredths: false);
        MissionComplete_bool = false;
        GameOver_bool = false;
    }

    /// <summary>The completion test made every frame; true schedules the completion 2 seconds later.</summary>
    protected virtual bool GoalReached() => enemyLength >= Rules.KillGoal;

    protected virtual bool TakesScreenshots => true;

    protected override void Update()
    {
        if (GoalReached()) Invoke(nameof(lateaye), 2f);
        CountDown();
        isInMyTimer = true;
        SplitClock();
        if (TakesScreenshots && Input.GetKey(KeyCode.Z))
        {
            ScreenCapture.CaptureScreenshot("ScreenShot" + i.ToString(CultureInfo.InvariantCulture) + ".png", 2);
            i++;
        }
    }

    // ---- screens ----
    protected virtual bool CompletionShows => next;
    protected virtual bool FailureShows => myTimer <= 0f && Status5.died != Rules.ExemptCount;

    protected override void OnGUI()
    {
        DrawBonusMessage();
        GUI.DrawTexture(new Rect(0.02f * W, H * UtilsEx.GetTextHeight(W / H), 0.12f * H * 3.02f, 0.12f * H), time);
        bool completion = CompletionShows, failure = FailureShows;
        if (completion || failure || level_second) FlowCalls.OutcomeScreenShows();
        if (completion) { DrawCompletion(); ResultsPanel.Draw(); }
        if (failure) DrawFailure();
        if (level_second) DrawObjectivePage();
        DrawClockText();
    }

    readonly BonusMessage _bonus = new();

    protected void DrawBonusMessage()
    {
        var r = Rules;
        _bonus.Draw(min, r.BonusText, r.BonusX * W, r.BonusY * H, Style(15));
        if (min) Invoke(nameof(abc), 3f);
    }

    /// <summary>
    /// A button of the outcome screens: 0.11H × 2.33 wide, 0.11H high; on a screen taller than it is wide no wider than
    /// 0.26W (at its own proportions), so the column stays clear of the promotion button at 0.74W.
    /// </summary>
    protected static Rect ButtonAt(float x, float y)
    {
        float natural = 0.11f * H * 2.33f, w = MathF.Min(natural, 0.26f * W);
        // capped by a tall window's width, the button keeps the middle it has on its panel at 16:9, not its left edge
        float atWide = 0.11f * 2.33f * 9f / 16f * W;
        float left = w < natural ? x * W + 0.5f * (atWide - w) : x * W;
        return new(left, y * H, w, w / 2.33f);
    }

    protected virtual void DrawCompletion()
    {
        var r = Rules;
        if (r.ProgressLevel > 0)
        {
            string done = "done" + r.ProgressLevel.ToString(CultureInfo.InvariantCulture);
            if (Prefs.GetInt(done) == 0)
            {
                Prefs.SetInt("max_levels", r.ProgressLevel);
                Prefs.SetInt(done, 1);
                Prefs.Save();
            }
        }
        ClockFrozen = true;
        Prefs.SetInt(r.CompletionKey, 1);
        if (LevelClear)
        {
            Prefs.SetInt("paused", 1);
            Prefs.SetInt("LevelClear", 1);
            Prefs.SetInt("ShowAds", 1);
            FlowCalls.RequestInterstitial();
            FlowCalls.ShowCursor();
            LevelClear = false;
        }
        if (r.Promotion == PromotionPlace.BeforePanel) DrawPromotionButton();
        MissionComplete_bool = true;
        myTimer = 1f;
        ShowBackdrop();
        GUI.DrawTexture(Rel(0.34f, 0.1f, 0.4f, 0.8f), missioncomplete);
        if (r.Promotion == PromotionPlace.AfterPanel) DrawPromotionButton();
        if (GUI.Button(ButtonAt(0.46f, 0.51f), "", Style(11)))
        {
            Status5.died = 0;
            Invoke(nameof(load), 2f);
        }
        DrawStoreAndMenuButtons();
        DrawReplayButton();
    }

    /// <summary>
    /// The outcome screens' REPLAY button, in the bottom-left corner clear of the panel and its column of buttons:
    /// the level just played, watched again. It shows in the replay too (as it did when played), where it does nothing.
    /// </summary>
    protected static void DrawReplayButton()
    {
        if (!LevelReplay.CanWatchNow && !LevelReplay.WatchingNow) return;
        if (GUI.Button(ReplayButtonRect(W, H), LevelReplay.ButtonCaption)) LevelReplay.WatchNow();
    }

    /// <summary>Where the REPLAY button stands on a screen of the given size: four fifths of an outcome button's width, left of the panel.</summary>
    public static Rect ReplayButtonRect(float w, float h)
    {
        float bw = 0.8f * MathF.Min(0.11f * h * 2.33f, 0.26f * w), bh = MathF.Min(0.07f * h, bw / 2.6f);
        return new(0.02f * w, 0.97f * h - bh, bw, bh);
    }

    protected void DrawPromotionButton()
    {
        if (GUI.Button(Rel(0.74f, 0.16f, 0.25f, 0.7f), "", Style(61))) GameSettings.OpenPromotionPage();
    }

    /// <summary>The store button's place on a panel that carries a banner: the banner's band (0.37H–0.5H) is where
    /// the store button would stand, so it moves below MENU, still inside the panel.</summary>
    protected const float StoreBelowMenu = 0.83f;

    /// <summary>The store button (skin style 18) and the menu button (skin style 9) of the outcome screens.</summary>
    protected void DrawStoreAndMenuButtons(float storeY = 0.34f)
    {
        if (GUI.Button(ButtonAt(0.46f, storeY), "", Style(18))) GameSettings.OpenStorePage();
        if (GUI.Button(ButtonAt(0.46f, 0.68f), "", Style(9))) FlowCalls.LoadMenu(Rules.MenuScene);
    }

    protected virtual void DrawFailure()
    {
        if (Death_Ad)
        {
            Prefs.SetInt("paused", 1);
            Prefs.SetInt("GameOver", 1);
            FlowCalls.ShowCursor();
            Death_Ad = false;
            FlowCalls.RequestInterstitial();
        }
        myTimer = 0f;
        ClockFrozen = true;
        GameOver_bool = true;
        FlowCalls.ShowCursor();
        Score.haha = false;
        ShowBackdrop();
        DrawFailurePanel();
        if (GUI.Button(ButtonAt(0.46f, 0.51f), "", Style(10)))
        {
            levelRestart = true;
            FlowCalls.ReloadLevel();
        }
        DrawStoreAndMenuButtons(FailureStoreY);
        DrawReplayButton();
    }

    /// <summary>Where the failure screen's store button stands (lower down where its panel carries a banner).</summary>
    protected virtual float FailureStoreY => 0.34f;

    protected virtual void DrawFailurePanel() => GUI.DrawTexture(Rel(0.34f, 0.1f, 0.4f, 0.8f), levelfail);

    protected virtual void DrawObjectivePage()
    {
        next = false;
        myTimer = 1f;
        DrawObjectiveTextures();
        if (GUI.Button(Rel(0.4f, 0.6f, 0.26f, 0.11f), "", Style(1)))
        {
            Status5.died = 0;
            Invoke(nameof(load), 2f);
        }
        if (GUI.Button(Rel(0.4f, 0.73f, 0.26f, 0.11f), "", Style(9))) FlowCalls.LoadMenu(Rules.MenuScene);
    }

    protected virtual void DrawObjectiveTextures()
    {
        GUI.DrawTexture(Rel(0.31f, 0.05f, 0.42f, 0.9f), objective_level2);
        GUI.DrawTexture(Rel(0.33f, 0.4f, 0.3f, 0.04f), objective2);
    }

    protected void DrawClockText()
    {
        if (!isInMyTimer) return;
        if (!ClockFrozen) textTime = TwoFieldClock();
        // written in the frame's display window: at 16:9 that is the place given, (0.006 W + 0.23 W) / 2; the frame is
        // sized by the height, so on narrower or taller windows the window moves right and the digits follow it
        float display = 0.02f * W + 0.48f * (0.12f * H * 3.02f);
        GUI.Label(new Rect(MathF.Max((0.006f * W + 0.23f * W) * 0.5f, display), UtilsEx.GetTextTimeHeight(H), W, H), textTime, Style(15));
    }
}
