using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>Quick hunt (level 10 in the levels table): counts its own kills; completed 2 seconds after the kill goal is reached.</summary>
public class TimerClass2 : QuickHuntTimer<TimerClass2>
{
    /// <summary>Kills counted toward the goal (raised by every counted kill).</summary>
    public static int enemyLength;
    public static bool LevelClear = true;

    [ResetStatics]
    static void ResetStatics()
    {
        enemyLength = 0;
        LevelClear = true;
        LevelTimers.RegisterKillCounter(nameof(TimerClass2), () => enemyLength++);
    }

    protected override float ClockX => 0.25f;
    protected override int ObjectiveNextStyle => 1;

    protected override void Start()
    {
        next = false;
        enemyLength = 0;
        base.Start();
    }

    protected override void Update()
    {
        if (enemyLength >= Rules.KillGoal)
        {
            Invoke(nameof(lateaye), 2f);
            Debug.Log("ayayaaaaaaaaaaaaaa");
        }
        base.Update();
    }

    protected override bool CompletionShows => next;
    protected override bool FailureShows => myTimer <= 0f && Status5.died != Rules.ExemptCount;
    protected override void OnFailureScreen() => FlowCalls.ShowCursor();
}
