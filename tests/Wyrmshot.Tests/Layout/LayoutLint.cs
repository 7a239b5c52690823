using Wyrmshot.Engine;
using Wyrmshot.Engine.Gui;

namespace Wyrmshot.Tests.Layout;

/// <summary>
/// Checks what one screen drew: every picture and fill lies inside the window, every text fits the box it is drawn in
/// (measured as the window draws it) and stays on screen, and no two buttons of one layer overlap (the menus'
/// open and locked twins share a spot, but only one of a pair is ever drawn, so they never meet here).
/// </summary>
public static class LayoutLint
{
    /// <summary>Pixels of give at the window's edges and between buttons (rounding of fractions of the screen).</summary>
    const float Give = 1f;

    /// <summary>The faults of the display list and buttons of the last drawn frame; each names the screen, the shape and the rectangles.</summary>
    public static List<string> Check(GameHost host, string screen)
    {
        var w = host.World;
        float W = w.Screen.width, H = w.Screen.height;
        var window = new Rect(0, 0, W, H);
        string at = $"{screen} at {W}x{H}";
        var faults = new List<string>();
        var m = w.Gui.TextMeasure;
        foreach (var c in host.Gui.All)
        {
            switch (c.Kind)
            {
                case GuiCommandKind.Texture or GuiCommandKind.Fill when c.Style != "focus":
                    if (c.Color.a > 0f && c.Rect.width > 0 && c.Rect.height > 0 && !Inside(c.Rect, window))
                        faults.Add($"{at}: {Name(c)} {Show(c.Rect)} is not inside the window {Show(window)}");
                    break;
                case GuiCommandKind.Text when !string.IsNullOrEmpty(c.Text) && c.Color.a > 0f:
                    var ink = TextLayout.Ink(m, c.Text!, c.Rect, c.FontSize, c.FontStyle, c.Alignment, c.WordWrap);
                    var (_, _, broke) = TextLayout.Extent(m, c.Text!, c.FontSize, c.FontStyle, c.WordWrap, c.Rect.width);
                    if (!TextLayout.Fits(m, c.Text!, c.FontSize, c.FontStyle, c.WordWrap, c.Rect.width, c.Rect.height))
                        faults.Add($"{at}: text \"{c.Text}\" at size {c.FontSize} takes {Show(ink)}{(broke ? ", breaking a word," : "")} in its box {Show(c.Rect)}");
                    else if (!Inside(ink, window))
                        faults.Add($"{at}: text \"{c.Text}\" at size {c.FontSize} takes {Show(ink)}, not inside the window {Show(window)}");
                    break;
            }
        }
        var buttons = w.Gui.Pressables;
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i]; var b = buttons[j];
                // buttons of one layer (as the focus ring counts layers): a screen drawn far above the rest covers it on purpose
                if (Math.Abs(a.Depth - b.Depth) > FocusRing.LayerBand || !Overlap(a.Rect, b.Rect)) continue;
                faults.Add($"{at}: buttons {Name(a)} {Show(a.Rect)} and {Name(b)} {Show(b.Rect)} overlap");
            }
        return faults;
    }

    static bool Inside(Rect r, Rect window) =>
        r.x >= window.x - Give && r.y >= window.y - Give && r.xMax <= window.xMax + Give && r.yMax <= window.yMax + Give;

    static bool Overlap(Rect a, Rect b) =>
        a.x < b.xMax - Give && b.x < a.xMax - Give && a.y < b.yMax - Give && b.y < a.yMax - Give;

    static string Name(in GuiCommand c) => c.Kind == GuiCommandKind.Fill ? $"fill ({c.Style ?? "plain"})" : $"picture \"{c.Texture?.Name}\"";
    static string Name(PressableControl p) => $"\"{p.Style}\" of {p.Owner?.GetType().Name ?? "?"}";
    static string Show(Rect r) => FormattableString.Invariant($"({r.x:0.#}, {r.y:0.#}, {r.width:0.#}×{r.height:0.#})");
}
