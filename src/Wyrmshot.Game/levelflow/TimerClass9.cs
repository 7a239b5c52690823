using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// The clock of level 7, the night hunt, with the banner panels of the quick hunts. Its completion
/// screen opens the objective page, whose button leads to the next level. It asks for no advertisement.
/// </summary>
public class TimerClass9 : HuntTimer<TimerClass9>
{
    /// <summary>The completion screen shows while true.</summary>
    public bool nex;
    public Texture2D? missioncomplete1;
    public Texture2D? levelfail1;

    public TimerClass9() { next = true; }

    /// <summary>This clock's text is never frozen.</summary>
    protected override bool ClockFrozen { get => false; set { } }

    /// <summary>The level is completed: the completion screen shows from now on.</summary>
    public override void lateaye()
    {
        next = true;
        nex = true;
    }

    protected override void Start()
    {
        next = true;
        levelRestart = false;
        enemyLength = 0;
        myTimer = Rules.StartTime;
        MissionComplete_bool = false;
        GameOver_bool = false;
        ShowPlayer();
    }

    protected override bool CompletionShows => nex;

    protected override void DrawCompletion()
    {
        Prefs.SetInt(Rules.CompletionKey, 1);
        MissionComplete_bool = true;
        myTimer = 1f;
        ShowBackdrop();
        GUI.DrawTexture(Rel(0.31f, 0.05f, 0.42f, 0.9f), missioncomplete);
        GUI.DrawTexture(Rel(0.34f, 0.37f, 0.3f, 0.13f), missioncomplete1);
        if (GUI.Button(ButtonAt(0.46f, 0.51f), "", Style(11))) level_second = true;
        DrawStoreAndMenuButtons(StoreBelowMenu);
        DrawReplayButton();
    }

    protected override void DrawFailure()
    {
        myTimer = 0f;
        Prefs.SetInt("GameOver", 0);
        Score.haha = false;
        GameOver_bool = true;
        ShowBackdrop();
        GUI.DrawTexture(Rel(0.31f, 0.05f, 0.42f, 0.9f), levelfail);
        GUI.DrawTexture(Rel(0.34f, 0.37f, 0.3f, 0.1f), levelfail1);
        if (GUI.Button(ButtonAt(0.46f, 0.51f), "", Style(10)))
        {
            levelRestart = true;
            FlowCalls.ReloadLevel();
        }
        DrawStoreAndMenuButtons(StoreBelowMenu);
        DrawReplayButton();
    }

    protected override void DrawObjectivePage()
    {
        nex = false;
        base.DrawObjectivePage();
    }

    protected override void DrawObjectiveTextures()
    {
        GUI.DrawTexture(Rel(0.31f, 0.05f, 0.42f, 0.9f), objective_level2);
        GUI.DrawTexture(Rel(0.34f, 0.36f, 0.3f, 0.11f), objective2);
    }
}
