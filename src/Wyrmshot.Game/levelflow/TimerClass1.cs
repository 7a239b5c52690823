using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>Quick hunt (level 9 in the levels table): completed 2 seconds after the kill goal is reached.</summary>
public class TimerClass1 : QuickHuntTimer<TimerClass1>
{
    protected override float ClockX => 0.25f;
    protected override int ObjectiveNextStyle => 1;

    protected override void Start()
    {
        next = false;
        base.Start();
    }

    protected override void BeforeCompletionTest()
    {
        if (Status5.died >= Rules.KillGoal && myTimer > 0f) Invoke(nameof(lateaye), 2f);
    }

    protected override bool CompletionShows => next;
    protected override bool FailureShows => myTimer <= 0f && Status5.died < Rules.KillGoal;
}
