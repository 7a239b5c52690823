using Wyrmshot.Engine;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>The clock of level 5, the savanna; its failure panel carries a banner.</summary>
public class TimerClass7 : HuntTimer<TimerClass7>
{
    /// <summary>Banner on the failure panel.</summary>
    public Texture2D? levelfail1;

    protected override float FailureStoreY => StoreBelowMenu;

    protected override void DrawFailurePanel()
    {
        GUI.DrawTexture(Rel(0.31f, 0.05f, 0.42f, 0.9f), levelfail);
        GUI.DrawTexture(Rel(0.34f, 0.37f, 0.3f, 0.1f), levelfail1);
    }

    /// <summary>This level's objective page offers a restart instead of the next level.</summary>
    protected override void DrawObjectivePage()
    {
        next = false;
        myTimer = 1f;
        GUI.DrawTexture(Rel(0.34f, 0.1f, 0.4f, 0.8f), levelfail);
        if (GUI.Button(Rel(0.4f, 0.5f, 0.3f, 0.11f), "", Style(10)))
        {
            levelRestart = true;
            FlowCalls.ReloadLevel();
        }
        if (GUI.Button(Rel(0.4f, 0.67f, 0.3f, 0.11f), "", Style(9))) FlowCalls.LoadMenu(Rules.MenuScene);
    }
}
