using Wyrmshot.Engine;

namespace Wyrmshot.Game.Ads;

/// <summary>One of the game's own advertisements: a headline, a line, an accent colour and an optional picture asset.</summary>
public sealed record HouseAd(string Key, string Headline, string Line, Color Accent)
{
    /// <summary>Name of the picture asset the overlay draws when the game provides one ("ad." + key).</summary>
    public string Picture => "ad." + Key;

    public static readonly IReadOnlyList<HouseAd> All = new[]
    {
        new HouseAd("rifle", "Try the sniper rifle!", "Bank 510 points and the long rifle is yours. One breath, one shot.", new Color(0.95f, 0.66f, 0.22f)),
        new HouseAd("dragons", "The wyrms are waiting", "Level 1: the fire comes from above. Keep your head down and your scope up.", new Color(0.92f, 0.32f, 0.20f)),
        new HouseAd("wolves", "Hunt the wolf pack", "Four hunts on the ridge. Finish one and the next one opens.", new Color(0.45f, 0.70f, 0.95f)),
        new HouseAd("breath", "Hold your breath", "Left Shift steadies the scope. Every clean hit buys you seconds.", new Color(0.50f, 0.85f, 0.45f)),
    };
}
