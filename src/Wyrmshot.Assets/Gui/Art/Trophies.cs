using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Gui.Art;

/// <summary>
/// The mark of a completed hunt on the completion panels: one gold trophy. (The panels once showed three stars, which
/// read as a rating the game does not give.)
/// </summary>
internal static class Trophies
{
    public static void Completed(Canvas c, float cx, float cy, float r) =>
        Widgets.IconArt(c, Icons.Trophy.Place(cx, cy, r), Theme.Gold.Top, Theme.Gold.Bottom, Theme.Gold.Edge, r * 0.08f, r * 0.06f);
}
