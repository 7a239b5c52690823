using System.Globalization;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// The level clocks' texts ("02:05", "00:41:37"), each made once per program run and kept: a clock that shows
/// hundredths changes its text every frame, and making it anew each time was most of a level's garbage. A timer
/// makes the texts from its start time down to zero when it starts, so the running clock makes none.
/// </summary>
public static class ClockTexts
{
    const int MaxMinutes = 100;
    static readonly string?[] s_two = new string?[MaxMinutes * 60];
    static readonly string?[]?[] s_three = new string?[]?[MaxMinutes * 60];

    static bool Kept(int minutes, int seconds) => (uint)minutes < MaxMinutes && (uint)seconds < 60;

    /// <summary>Minutes and seconds, two digits each.</summary>
    public static string Two(int minutes, int seconds) =>
        Kept(minutes, seconds) ? s_two[minutes * 60 + seconds] ??= FormatTwo(minutes, seconds) : FormatTwo(minutes, seconds);

    /// <summary>Minutes, seconds and hundredths, two digits each.</summary>
    public static string Three(int minutes, int seconds, int hundredths)
    {
        if (!Kept(minutes, seconds) || (uint)hundredths >= 100) return FormatThree(minutes, seconds, hundredths);
        var row = s_three[minutes * 60 + seconds] ??= new string?[100];
        return row[hundredths] ??= FormatThree(minutes, seconds, hundredths);
    }

    /// <summary>Makes the texts a clock starting at <paramref name="startSeconds"/> shows on its way down.</summary>
    public static void Prepare(float startSeconds, bool hundredths)
    {
        int top = Math.Clamp((int)MathF.Ceiling(startSeconds), 0, MaxMinutes * 60 - 1);
        for (int t = 0; t <= top; t++)
        {
            Two(t / 60, t % 60);
            if (hundredths) for (int f = 0; f < 100; f++) Three(t / 60, t % 60, f);
        }
    }

    static string FormatTwo(int m, int s) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s);
    static string FormatThree(int m, int s, int f) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", m, s, f);
}
