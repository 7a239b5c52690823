using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>Quick hunt (level 8 in the levels table): the completion screen shows as soon as the kill goal is reached.</summary>
public class TimerClass : QuickHuntTimer<TimerClass>
{
    public TimerClass() { next = true; }

    protected override float ClockX => 0.23f;
    protected override int ObjectiveNextStyle => 8;

    protected override void Start()
    {
        next = true;
        base.Start();
    }

    protected override bool CompletionShows => Status5.died >= Rules.KillGoal && myTimer > 0f && next;
    protected override bool FailureShows => myTimer <= 0f && Status5.died < Rules.KillGoal;

    /// <summary>This hunt opens its next level as the objective page's button is pressed.</summary>
    protected override void OnObjectiveNext() => OpenNextLevel();
}
