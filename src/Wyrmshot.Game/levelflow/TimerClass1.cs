using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>Quick hunt: 4 kills in 65 seconds; completed 2 seconds after the fourth kill.</summary>
public class TimerClass1 : QuickHuntTimer<TimerClass1>
{
    const int Goal = 4;

    protected override float StartTime => 65f;
    protected override string CompletionKey => "Level2Completed";
    protected override float ClockX => 0.25f;
    protected override int ObjectiveNextStyle => 1;

    protected override void Start()
    {
        next = false;
        base.Start();
    }

    protected override void BeforeCompletionTest()
    {
        if (Status5.died >= Goal && myTimer > 0f) Invoke(nameof(lateaye), 2f);
    }

    protected override bool CompletionShows => next;
    protected override bool FailureShows => myTimer <= 0f && Status5.died < Goal;

    public override void load()
    {
        Prefs.SetInt("LevelSel2", 2);
        base.load();
    }
}
