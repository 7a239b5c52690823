using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

// Health of a target counted by the quick-hunt timers; the full component comes with the combat code.
public class Status5 : GameBehaviour
{
    /// <summary>Number of Status5 targets killed; 0 when any Status5 starts.</summary>
    public static int died;

    [ResetStatics]
    static void ResetStatics() { died = 0; }
}
