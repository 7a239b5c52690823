using System.Globalization;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// Every level clock class, as the clock bases register them when a program run begins: their shared flags by name
/// or by member number (0 is TimerClass, 1 to 9 are TimerClass1 … TimerClass9), and the kill counters that every
/// counted kill raises. Code that acts on all clocks loops over these instead of naming each class.
/// </summary>
public static class LevelTimers
{
    /// <summary>One clock class's statics.</summary>
    public sealed record Member(string Name, int Number, Func<float> MyTimer, Func<bool> MissionComplete, Func<bool> GameOver,
        Func<bool> LevelRestart, Action<bool> SetLevelRestart);

    static readonly Dictionary<string, Member> s_byName = new(StringComparer.Ordinal);
    static readonly SortedDictionary<int, Member> s_byNumber = new();
    static readonly Dictionary<string, Action> s_killCounters = new(StringComparer.Ordinal);
    static Member[] s_all = [];
    static Action[] s_counters = [];

    /// <summary>Called by a clock base for its class.</summary>
    public static void Register(string name, Func<float> myTimer, Func<bool> missionComplete, Func<bool> gameOver, Func<bool> levelRestart, Action<bool> setLevelRestart)
    {
        var m = new Member(name, NumberOf(name), myTimer, missionComplete, gameOver, levelRestart, setLevelRestart);
        s_byName[name] = m;
        if (m.Number >= 0) s_byNumber[m.Number] = m;
        s_all = s_byName.Values.OrderBy(x => x.Number < 0 ? int.MaxValue : x.Number).ThenBy(x => x.Name, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Called by a clock base whose class counts kills toward its goal.</summary>
    public static void RegisterKillCounter(string name, Action count)
    {
        s_killCounters[name] = count;
        s_counters = s_killCounters.Values.ToArray();
    }

    /// <summary>"TimerClass" is member 0, "TimerClassN" member N; any other name has no number (−1).</summary>
    static int NumberOf(string name)
    {
        const string stem = "TimerClass";
        if (!name.StartsWith(stem, StringComparison.Ordinal)) return -1;
        if (name.Length == stem.Length) return 0;
        return int.TryParse(name.AsSpan(stem.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    /// <summary>Every registered clock class, by member number.</summary>
    public static IReadOnlyList<Member> All => s_all;

    /// <summary>Member numbers run from 0 to Count − 1.</summary>
    public static int Count => s_byNumber.Count == 0 ? 0 : s_byNumber.Keys.Max() + 1;

    public static Member? ByName(string name) => s_byName.GetValueOrDefault(name);
    public static Member? ByNumber(int number) => s_byNumber.GetValueOrDefault(number);

    static Member Numbered(int member) => ByNumber(member) ?? throw new ArgumentOutOfRangeException(nameof(member));
    public static float MyTimer(int member) => Numbered(member).MyTimer();
    public static bool MissionComplete(int member) => Numbered(member).MissionComplete();
    public static bool GameOver(int member) => Numbered(member).GameOver();

    /// <summary>A counted kill moves every kill goal on, whatever the level.</summary>
    public static void CountKill()
    {
        foreach (var count in s_counters) count();
    }

    /// <summary>True when the clock of any class is at or below 0 (a clock that has not run this program run reads 0).</summary>
    public static bool AnyClockOut()
    {
        foreach (var m in s_all)
            if (m.MyTimer() <= 0f) return true;
        return false;
    }
}
