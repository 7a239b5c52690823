namespace Wyrmshot.Game.LevelFlow;

/// <summary>Level 3, the wolf hills: 18 kills in 150 seconds; its completion screen carries a promotion button.</summary>
public class TimerClass5 : HuntTimer<TimerClass5>
{
    static readonly HuntRules s_rules = new(
        StartTime: 150f, KillGoal: 18, ExemptCount: 10, BonusText: "4 Seconds Added", BonusX: 0.3f, BonusY: 0.25f,
        LevelNumber: 3, CompletionKey: " Level3Completed", NextLevelKey: "LevelSel4", NextLevelValue: 4, MenuScene: 1,
        Promotion: PromotionPlace.BeforePanel);
    protected override HuntRules Rules => s_rules;
}
