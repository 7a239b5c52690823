using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>Quick hunt: 2 kills in 30 seconds; the completion screen shows as soon as the second kill lands.</summary>
public class TimerClass : QuickHuntTimer<TimerClass>
{
    const int Goal = 2;

    public TimerClass() { next = true; }

    protected override float StartTime => 30f;
    protected override string CompletionKey => "Level1Completed";
    protected override float ClockX => 0.23f;
    protected override int ObjectiveNextStyle => 8;

    protected override void Start()
    {
        next = true;
        base.Start();
    }

    protected override bool CompletionShows => Status5.died >= Goal && myTimer > 0f && next;
    protected override bool FailureShows => myTimer <= 0f && Status5.died < Goal;

    protected override void OnObjectiveNext() => Prefs.SetInt("LevelSel2", 2);
}
