namespace Wyrmshot.Engine.Gui;

/// <summary>
/// How wide the GUI's text is drawn: the window's backend answers with the faces it draws with, a headless run with
/// the same faces' metrics read from their files. The GUI shrinks text to fit its rectangle with it, and the layout
/// tests check every screen with it.
/// </summary>
public interface ITextMeasure
{
    /// <summary>The width in pixels of a run of text at a size (no wrapping; line breaks take no room).</summary>
    float Width(string text, int start, int length, int size, FontStyle style);
    /// <summary>The distance between two lines' tops at a size.</summary>
    float LineHeight(int size);
}

/// <summary>One laid-out line: where it starts in the text, how many characters it holds, how wide it is drawn.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Lays text out into lines the way the window draws it (breaks at line feeds; with a wrap width, at the last blank
/// that keeps a line inside it, or inside a word longer than the line), and finds the largest size that fits a box
/// with every word whole.
/// </summary>
public static class TextLayout
{
    /// <summary>The smallest size text is shrunk to; below it a text is drawn at this size even if it spills.</summary>
    public const int MinimumSize = 7;

    /// <summary>
    /// The lines of <paramref name="text"/> at a size, wrapped at <paramref name="wrapWidth"/> (≤ 0: only at line
    /// breaks); true when a word longer than the line had to be broken inside.
    /// </summary>
    public static bool Lines(ITextMeasure m, string text, int size, FontStyle style, int wrapWidth, List<TextLine> into)
    {
        into.Clear();
        bool broke = false;
        int lineStart = 0, lastSpace = -1;
        float w = 0, wAtSpace = 0;
        for (int i = 0; i < text.Length;)
        {
            int at = i;
            i += char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            char c = text[at];
            if (c == '\n')
            {
                into.Add(new TextLine(lineStart, TrimEnd(text, lineStart, at), w));
                lineStart = i; lastSpace = -1; w = 0;
                continue;
            }
            if (c == '\r') continue;
            float adv = m.Width(text, at, i - at, size, style);
            if (c == ' ') { lastSpace = at; wAtSpace = w; }
            if (wrapWidth > 0 && w + adv > wrapWidth && at > lineStart && c != ' ')
            {
                if (lastSpace > lineStart)
                {
                    into.Add(new TextLine(lineStart, lastSpace - lineStart, wAtSpace));
                    lineStart = lastSpace + 1;
                    w = m.Width(text, lineStart, at - lineStart, size, style);
                }
                else
                {
                    // one word longer than the line: break inside it
                    into.Add(new TextLine(lineStart, at - lineStart, w));
                    lineStart = at; w = 0;
                    broke = true;
                }
                lastSpace = -1;
            }
            w += adv;
        }
        into.Add(new TextLine(lineStart, TrimEnd(text, lineStart, text.Length), w));
        // widths without trailing blanks, so right and centre alignment sit on the ink
        for (int k = 0; k < into.Count; k++)
        {
            var l = into[k];
            int len = TrimEnd(text, l.Start, l.Start + l.Length);
            if (len != l.Length) into[k] = new TextLine(l.Start, len, m.Width(text, l.Start, len, size, style));
        }
        return broke;
    }

    static int TrimEnd(string s, int start, int end)
    {
        while (end > start && (s[end - 1] == ' ' || s[end - 1] == '\r')) end--;
        return end - start;
    }

    [ThreadStatic] static List<TextLine>? t_lines;

    /// <summary>
    /// The box the text takes at a size: its widest line and the height from the first line's top to the last one's
    /// foot; and whether wrapping had to break a word inside.
    /// </summary>
    public static (float Width, float Height, bool BrokeWord) Extent(ITextMeasure m, string text, int size, FontStyle style, bool wordWrap, float boxWidth)
    {
        var lines = t_lines ??= new List<TextLine>(8);
        bool broke = Lines(m, text, size, style, wordWrap ? (int)MathF.Floor(boxWidth) : 0, lines);
        float wide = 0;
        foreach (var l in lines) wide = MathF.Max(wide, l.Width);
        float lh = m.LineHeight(size);
        return (wide, lines.Count * lh - (lh - size), broke);
    }

    /// <summary>Where the text's lines sit in the box it is drawn in, by its alignment (the window places them so).</summary>
    public static Rect Ink(ITextMeasure m, string text, Rect box, int size, FontStyle style, TextAnchor anchor, bool wordWrap)
    {
        var (w, h, _) = Extent(m, text, size, style, wordWrap, box.width);
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float y = row switch { 0 => box.y, 1 => box.y + (box.height - h) * 0.5f, _ => box.y + box.height - h };
        float x = col switch { 0 => box.x, 1 => box.x + (box.width - w) * 0.5f, _ => box.x + box.width - w };
        return new Rect(x, y, w, h);
    }

    /// <summary>Half a pixel of give: the window rounds where each line starts.</summary>
    public const float Slack = 0.5f;

    /// <summary>The text fits the box at a size: inside it, and wrapped (when it wraps) without breaking a word.</summary>
    public static bool Fits(ITextMeasure m, string text, int size, FontStyle style, bool wordWrap, float boxWidth, float boxHeight)
    {
        var (w, h, broke) = Extent(m, text, size, style, wordWrap, boxWidth);
        return w <= boxWidth + Slack && h <= boxHeight + Slack && !broke;
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the text fits the box (wrapped when the style wraps), never below <see cref="MinimumSize"/>.</summary>
    public static int FitSize(ITextMeasure m, string text, int size, FontStyle style, bool wordWrap, float boxWidth, float boxHeight)
    {
        if (size <= MinimumSize || Fits(m, text, size, style, wordWrap, boxWidth, boxHeight)) return size;
        int lo = MinimumSize, hi = size - 1; // lo fits or is the floor; hi + 1 does not fit
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(m, text, mid, style, wordWrap, boxWidth, boxHeight)) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>A backend that draws text and can say how wide it is.</summary>
public interface ITextMeasureProvider
{
    /// <summary>The measure of the faces the window draws with (null before the window is open).</summary>
    ITextMeasure? TextMeasure { get; }
}
