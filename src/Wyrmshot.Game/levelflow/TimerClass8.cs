using Wyrmshot.Engine;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// Level 6, the river delta: 40 kills in 260 seconds; its completion screen carries a promotion button and its
/// next-level step offers the second rifle ("LevelSel10").
/// </summary>
public class TimerClass8 : HuntTimer<TimerClass8>
{
    static readonly HuntRules s_rules = new(
        StartTime: 260f, KillGoal: 40, ExemptCount: 14, BonusText: " 2 Seconds Added", BonusX: 0.3f, BonusY: 0.25f,
        LevelNumber: 6, CompletionKey: "Level6Completed", NextLevelKey: "LevelSel10", NextLevelValue: 10, MenuScene: 1,
        Promotion: PromotionPlace.AfterPanel);
    protected override HuntRules Rules => s_rules;

    protected override void DrawObjectiveTextures()
    {
        Debug.Log("aye hioooo");
        GUI.DrawTexture(Rel(0.31f, 0.05f, 0.42f, 0.9f), objective_level2);
        GUI.DrawTexture(Rel(0.34f, 0.36f, 0.3f, 0.11f), objective2);
    }
}
