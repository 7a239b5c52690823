using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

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

    protected override void OnGUI()
    {
        GUI.DrawTexture(Rel(0.1f, 0.04f, 0.3f, 0.06f), time);
        BeforeCompletionTest();
        bool completion = CompletionShows, failure = FailureShows;
        if (completion || failure || level_second) FlowCalls.OutcomeScreenShows();
        if (completion) DrawCompletion();
        if (failure) DrawFailure();
        if (level_second) DrawObjectivePage();
        if (isInMyTimer)
        {
            textTime = ThreeFieldClock();
            GUI.Label(new Rect(ClockX * W, 0.045f * H, 3f * W, 3f * H), textTime, Style(15));
        }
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
        if (GUI.Button(Rel(0.4f, 0.73f, 0.26f, 0.11f), "", Style(9))) SceneManager.LoadScene(Rules.MenuScene);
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
        if (GUI.Button(Rel(0.4f, 0.73f, 0.26f, 0.11f), "", Style(9))) SceneManager.LoadScene(Rules.MenuScene);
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
        if (GUI.Button(Rel(0.4f, 0.73f, 0.26f, 0.11f), "", Style(9))) SceneManager.LoadScene(Rules.MenuScene);
    }
}
