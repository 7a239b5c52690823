using Wyrmshot.Engine.Gui;

namespace Wyrmshot.Engine.Raylib;

/// <summary>The GUI's text measure in a window: the widths of the faces the window draws the text with.</summary>
internal sealed class RaylibTextMeasure : ITextMeasure
{
    readonly TextRenderer _text;
    public RaylibTextMeasure(TextRenderer text) => _text = text;
    public float Width(string text, int start, int length, int size, FontStyle style) => _text.Measure(text, start, length, size, style);
    public float LineHeight(int size) => _text.LineHeight(size);
}
