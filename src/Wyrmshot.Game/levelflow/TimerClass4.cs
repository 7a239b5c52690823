namespace Wyrmshot.Game.LevelFlow;

/// <summary>Level 2, the forest: 12 kills in 135 seconds.</summary>
public class TimerClass4 : HuntTimer<TimerClass4>
{
    static readonly HuntRules s_rules = new(
        StartTime: 135f, KillGoal: 12, ExemptCount: 8, BonusText: "4 Seconds Added", BonusX: 0.4f, BonusY: 0.3f,
        LevelNumber: 2, CompletionKey: "Level2Completed", NextLevelKey: "LevelSel3", NextLevelValue: 3, MenuScene: 1);
    protected override HuntRules Rules => s_rules;
}
