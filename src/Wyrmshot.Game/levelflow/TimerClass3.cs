using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// Level 1, the dragon valley: completed once every dragon under <see cref="dragons"/> is gone, failed when the
/// clock runs out or the dragons' fire has burnt the player's health away. Its failure advertisement is asked for
/// once per attempt.
/// </summary>
public class TimerClass3 : HuntTimer<TimerClass3>
{
    /// <summary>The object whose children are the level's dragons.</summary>
    public GameObject? dragons;

    bool timer_show_bool;
    protected override bool ClockFrozen { get => timer_show_bool; set => timer_show_bool = value; }

    protected override bool TakesScreenshots => false;

    protected override void Start()
    {
        base.Start();
        Death_Ad = true;
    }

    /// <summary>True when no child of <see cref="dragons"/> is active (also when it has none).</summary>
    protected override bool GoalReached()
    {
        if (!dragons.Exists()) return false;
        foreach (var child in dragons.transform.Children)
        {
            var go = child.gameObject;
            if (go.IsAlive && go.activeSelf) return false;
        }
        return true;
    }

    protected override bool FailureShows => base.FailureShows || health.hp <= 0f;
}
