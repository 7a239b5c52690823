using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

// Score keeper and its pause panel. The shared statics are read across the game; the component's work comes with the combat code.
public class Score : GameBehaviour
{
    /// <summary>True while the score panel's pause dialog is open: clocks, patrols and flights stand still.</summary>
    public static bool isPausee;
    /// <summary>True at level start; the panel's pause button is drawn only while true. Failure screens clear it.</summary>
    public static bool haha = true;
    public static int score, kills, previousscore;

    [ResetStatics]
    static void ResetStatics() { isPausee = false; haha = true; score = 0; kills = 0; previousscore = 0; }
}
