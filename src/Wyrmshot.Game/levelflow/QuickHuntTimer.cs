using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Frontend.Journal;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// The clock of a quick hunt: minutes, seconds and hundredths, a completion screen that opens the objective page,
/// whose button leads to the next level, and a failure screen with a restart. No bonus message, no screenshots and
/// no advertisements.
/// </summary>
public abstract class QuickHuntTimer<TSelf> : LevelTimer<TSelf> where TSelf : QuickHuntTimer<TSelf>
{
    /// <summary>Banner on the completion panel.</summary>
    public Texture2D? missioncomplete1;
    /// <summary>Banner on the failure panel.</summary>
    public Texture2D? levelfail1;
    /// <summary>The hunt's goal in the words of its objective page, shown under the clock as the hunt starts.</summary>
    public Texture2D? goal;
    /// <summary>Seconds of the hunt's clock the goal stays on screen; it fades out over the last one.</summary>
    public float goalSeconds = 8f;

    /// <summary>The level's values (its row of the levels table).</summary>
    protected static LevelRow Rules => Row;
    /// <summary>Left edge of the clock text, fraction of the screen width.</summary>
    protected abstract float ClockX { get; }
    /// <summary>Skin style of the objective page's next button.</summary>
    protected abstract int ObjectiveNextStyle { get; }
    protected abstract bool CompletionShows { get; }
    protected abstract bool FailureShows { get; }

    /// <summary>The level is completed.</summary>
    public void lateaye() => next = true;

    /// <summary>Next-level step: opens the level's next level in the title menu and loads the next scene.</summary>
    public virtual void load()
    {
        OpenNextLevel();
        SceneManager.LoadScene(SceneManager.CurrentIndex + 1);
    }

    /// <summary>Writes the level's next-level key, which opens that level in the title menu.</summary>
    protected static void OpenNextLevel()
    {
        if (Rules.NextLevelKey is { } key) Prefs.SetInt(key, Rules.NextLevelValue);
    }

    protected override void Start()
    {
        ShowPlayer();
        minutes = seconds = fraction = 0;
        myTimer = Rules.StartTime;
        ClockTexts.Prepare(myTimer, hundredths: true);
        levelRestart = false;
        MissionComplete_bool = false;
        GameOver_bool = false;
    }

    protected override void Update()
    {
        CountDown();
        isInMyTimer = true;
        SplitClock();
    }

    /// <summary>Runs before the completion test of every pass.</summary>
    protected virtual void BeforeCompletionTest() { }
    protected virtual void OnFailureScreen() { }
    protected virtual void OnObjectiveNext() { }

    /// <summary>
    /// The clock's frame: (0.1W, 0.04H, 0.3W, 0.06H) on a wide window. On a narrower one it keeps the shape it has at
    /// 16:9 (lower, not squeezed) and starts right of the pause dialog's button, which it would otherwise cover.
    /// </summary>
    protected static Rect ClockFrame()
    {
        float w = 0.3f * W, h = MathF.Min(0.06f * H, w / FrameShape);
        float pauseRight = 0.06f * H + 0.05f * W + 0.01f * W;
        float x = MathF.Max(0.1f * W, pauseRight);
        if (x + w > 0.99f * W) w = 0.99f * W - x;
        return new Rect(x, 0.04f * H, w, h);
    }

    /// <summary>Width over height of the frame at 16:9.</summary>
    const float FrameShape = 0.3f * 16f / (0.06f * 9f);

    protected override void OnGUI()
    {
        var frame = ClockFrame();
        GUI.DrawTexture(frame, time);
        BeforeCompletionTest();
        bool completion = CompletionShows, failure = FailureShows;
        if (completion || failure || level_second) FlowCalls.OutcomeScreenShows();
        if (completion) { DrawCompletion(); ResultsPanel.Draw(); }
        if (failure) DrawFailure();
        if (level_second) DrawObjectivePage();
        if (isInMyTimer)
        {
            textTime = ThreeFieldClock();
            // the digits sit where they do at 16:9 in the frame (ClockX of the width, 0.005H below its top), inside it
            float k = frame.height / (0.06f * H), x = frame.x + (ClockX - 0.1f) / 0.3f * frame.width, top = 0.005f * H * k;
            GUI.Label(new Rect(x, frame.y + top, frame.xMax - x - 0.02f * frame.width, frame.height - top), textTime, Style(15));
        }
        if (!CompletionShows && !FailureShows && !level_second) DrawGoal();
    }

    /// <summary>The goal strip under the clock, as wide as the clock and in the picture's own shape.</summary>
    void DrawGoal()
    {
        float shown = Rules.StartTime - myTimer;
        if (goal == null || shown >= goalSeconds || goal.width <= 0) return;
        float w = 0.3f * W, h = w * goal.height / goal.width;
        var was = GUI.color;
        GUI.color = new Color(was.r, was.g, was.b, was.a * Math.Clamp(goalSeconds - shown, 0f, 1f));
        GUI.DrawTexture(new Rect(0.1f * W, 0.11f * H, w, h), goal);
        GUI.color = was;
    }

    void DrawCompletion()
    {
        Prefs.SetInt(Rules.CompletionKey, 1);
        MissionComplete_bool = true;
        myTimer = 1f;
        ShowBackdrop();
        GUI.DrawTexture(Rel(0.31f, 0.05f, 0.42f, 0.9f), missioncomplete);
        GUI.DrawTexture(Rel(0.34f, 0.37f, 0.3f, 0.13f), missioncomplete1);
        if (GUI.Button(Rel(0.4f, 0.6f, 0.26f, 0.11f), "", Style(11))) level_second = true;
        if (GUI.Button(Rel(0.4f, 0.73f, 0.26f, 0.11f), "", Style(9))) FlowCalls.LoadMenu(Rules.MenuScene);
    }

    void DrawFailure()
    {
        OnFailureScreen();
        GameOver_bool = true;
        myTimer = 0f;
        Prefs.SetInt("GameOver", 0);
        Score.haha = false;
        ShowBackdrop();
        GUI.DrawTexture(Rel(0.31f, 0.05f, 0.42f, 0.9f), levelfail);
        GUI.DrawTexture(Rel(0.34f, 0.37f, 0.3f, 0.1f), levelfail1);
        if (GUI.Button(Rel(0.4f, 0.6f, 0.26f, 0.11f), "", Style(10)))
        {
            levelRestart = true;
            FlowCalls.ReloadLevel();
        }
        if (GUI.Button(Rel(0.4f, 0.73f, 0.26f, 0.11f), "", Style(9))) FlowCalls.LoadMenu(Rules.MenuScene);
    }

    void DrawObjectivePage()
    {
        next = false;
        myTimer = 1f;
        GUI.DrawTexture(Rel(0.31f, 0.05f, 0.42f, 0.9f), objective_level2);
        GUI.DrawTexture(Rel(0.33f, 0.4f, 0.3f, 0.04f), objective2);
        if (GUI.Button(Rel(0.4f, 0.6f, 0.26f, 0.11f), "", Style(ObjectiveNextStyle)))
        {
            Status5.died = 0;
            OnObjectiveNext();
            Invoke(nameof(load), 2f);
        }
        if (GUI.Button(Rel(0.4f, 0.73f, 0.26f, 0.11f), "", Style(9))) FlowCalls.LoadMenu(Rules.MenuScene);
    }
}
