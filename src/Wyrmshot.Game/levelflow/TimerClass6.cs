namespace Wyrmshot.Game.LevelFlow;

/// <summary>Level 4, the boar ridge: 24 kills in 180 seconds.</summary>
public class TimerClass6 : HuntTimer<TimerClass6>
{
    static readonly HuntRules s_rules = new(
        StartTime: 180f, KillGoal: 24, ExemptCount: 12, BonusText: "4 Seconds Added", BonusX: 0.3f, BonusY: 0.25f,
        LevelNumber: 4, CompletionKey: "Level4Completed", NextLevelKey: "LevelSel5", NextLevelValue: 5, MenuScene: 1);
    protected override HuntRules Rules => s_rules;
}
