using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>Quick hunt: 3 kills in 50 seconds; completed 2 seconds after the third kill.</summary>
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
    }

    const int Goal = 3;
    /// <summary>Status5 kill count at which a run-out clock does not fail the level.</summary>
    const int ExemptCount = 4;

    protected override float StartTime => 50f;
    protected override string CompletionKey => "Level3Completed";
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
        if (enemyLength >= Goal)
        {
            Invoke(nameof(lateaye), 2f);
            Debug.Log("ayayaaaaaaaaaaaaaa");
        }
        base.Update();
    }

    protected override bool CompletionShows => next;
    protected override bool FailureShows => myTimer <= 0f && Status5.died != ExemptCount;
    protected override void OnFailureScreen() => FlowCalls.ShowCursor();

    public override void load()
    {
        Prefs.SetInt("LevelSel3", 3);
        base.load();
    }
}
