/*
 * Lets a caller choose a level clock by number at run time: the clocks are separate classes with
 * static members, so each lookup is a switch that reads the chosen one afresh.
 */
using Wyrmshot.Game.LevelFlow;

namespace Wyrmshot.Game.Frontend;

/// <summary>The level clocks' shared flags by member number: 0 is TimerClass, 1 to 9 are TimerClass1 … TimerClass9.</summary>
internal static class LevelTimers
{
    /// <summary>
    /// Must match the switch arms below: HuntRecord loops up to it, so 11 without a new arm would
    /// make MissionComplete(10) throw.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// Throws outside 0 to 9, so a "watch all" value such as HuntRecord's −1 can't be passed in.
    /// </summary>
    public static float MyTimer(int member) => member switch
    {
        0 => TimerClass.myTimer, 1 => TimerClass1.myTimer, 2 => TimerClass2.myTimer, 3 => TimerClass3.myTimer, 4 => TimerClass4.myTimer,
        5 => TimerClass5.myTimer, 6 => TimerClass6.myTimer, 7 => TimerClass7.myTimer, 8 => TimerClass8.myTimer, 9 => TimerClass9.myTimer,
        _ => throw new ArgumentOutOfRangeException(nameof(member)),
    };

    /// <summary>
    /// The flag can still be true from an earlier level, so HuntRecord acts only on a change from
    /// false to true.
    /// </summary>
    public static bool MissionComplete(int member) => member switch
    {
        0 => TimerClass.MissionComplete_bool, 1 => TimerClass1.MissionComplete_bool, 2 => TimerClass2.MissionComplete_bool,
        3 => TimerClass3.MissionComplete_bool, 4 => TimerClass4.MissionComplete_bool, 5 => TimerClass5.MissionComplete_bool,
        6 => TimerClass6.MissionComplete_bool, 7 => TimerClass7.MissionComplete_bool, 8 => TimerClass8.MissionComplete_bool,
        9 => TimerClass9.MissionComplete_bool,
        _ => throw new ArgumentOutOfRangeException(nameof(member)),
    };

    /// <summary>
    /// Separate from MissionComplete, so a caller can tell a lost level from a won one.
    /// </summary>
    public static bool GameOver(int member) => member switch
    {
        0 => TimerClass.GameOver_bool, 1 => TimerClass1.GameOver_bool, 2 => TimerClass2.GameOver_bool,
        3 => TimerClass3.GameOver_bool, 4 => TimerClass4.GameOver_bool, 5 => TimerClass5.GameOver_bool,
        6 => TimerClass6.GameOver_bool, 7 => TimerClass7.GameOver_bool, 8 => TimerClass8.GameOver_bool,
        9 => TimerClass9.GameOver_bool,
        _ => throw new ArgumentOutOfRangeException(nameof(member)),
    };
}
