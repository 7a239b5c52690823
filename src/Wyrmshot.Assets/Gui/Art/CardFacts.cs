namespace Wyrmshot.Assets.Gui.Art;

/// <summary>What a level's card and briefing pictures show (a row of the game's levels table).</summary>
/// <param name="Number">the number on the card (1 up)</param>
/// <param name="KillGoal">kills the level asks for (0: every dragon)</param>
/// <param name="StartTime">seconds on the level's clock</param>
/// <param name="Card">name of the landscape painted on the card (see <see cref="CardFacts.Looks"/>)</param>
public sealed record LevelCardFacts(int Number, string Brief, string Quarry, string Card, int CardDragons, int KillGoal, float StartTime);

/// <summary>What a rifle's card shows (a row of the game's rifles table, in slot order).</summary>
/// <param name="Locks">the rifle has a locked card (it opens later)</param>
public sealed record RifleCardFacts(string CardName, int Price, bool Locks);

/// <summary>
/// The game's levels and rifles as the interface pictures paint them. The content made in code knows no game
/// tables: the executable hands them over before the first picture is made.
/// </summary>
public static class CardFacts
{
    static Func<IReadOnlyList<LevelCardFacts>>? s_levels;
    static Func<IReadOnlyList<RifleCardFacts>>? s_rifles;

    /// <summary>Where the pictures find the levels and the rifles (called once, at start).</summary>
    public static void Use(Func<IReadOnlyList<LevelCardFacts>> levels, Func<IReadOnlyList<RifleCardFacts>> rifles)
    {
        s_levels = levels;
        s_rifles = rifles;
    }

    public static IReadOnlyList<LevelCardFacts> Levels =>
        (s_levels ?? throw new InvalidOperationException("the pictures were asked for before the game handed over its levels table")).Invoke();

    public static IReadOnlyList<RifleCardFacts> Rifles =>
        (s_rifles ?? throw new InvalidOperationException("the pictures were asked for before the game handed over its rifles table")).Invoke();

    /// <summary>The landscape names a level's card may give.</summary>
    public static IEnumerable<string> Looks => Vista.Levels.Select(v => v.Name);
}
