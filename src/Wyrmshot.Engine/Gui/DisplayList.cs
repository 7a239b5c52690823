using System.Numerics;

namespace Wyrmshot.Engine.Gui;

public enum GuiCommandKind { Texture, Text, Fill, Camera }

/// <summary>One thing the GUI draws this frame. Rectangles are in pixels from the top-left, already with positive size.</summary>
public struct GuiCommand
{
    public GuiCommandKind Kind;
    public Rect Rect;
    public Texture2D? Texture;
    /// <summary>Texture source rectangle in 0..1 coordinates (fill images and aspect crops use less than all).</summary>
    public Rect Uv;
    /// <summary>Nine-slice border in texture pixels (0: stretched).</summary>
    public Vector4 Border;
    public Color Color;
    public string? Text;
    public int FontSize;
    public FontStyle FontStyle;
    public TextAnchor Alignment;
    public bool WordWrap;
    /// <summary>Rim around the letters in pixels (0: none) and its colour.</summary>
    public float Outline;
    public Color OutlineColor;
    public int Depth;
    public string? Style;
    public object? Camera;
    internal int Order;
    public override readonly string ToString() => Kind switch
    {
        GuiCommandKind.Text => $"Text \"{Text}\" {Rect} size {FontSize}",
        GuiCommandKind.Texture => $"Texture {Texture?.Name} {Rect}",
        _ => $"{Kind} {Rect}",
    };
}

/// <summary>What the GUI passes of one frame drew, in draw order (back to front). The window draws it; tests read it.</summary>
public sealed class GuiDisplayList
{
    internal readonly List<GuiCommand> Items = new(256);
    public int Count => Items.Count;
    public GuiCommand this[int i] => Items[i];
    public IEnumerable<GuiCommand> All => Items;
    public IEnumerable<string> Texts => Items.Where(c => c.Kind == GuiCommandKind.Text).Select(c => c.Text!);
    public bool HasText(string text) => Items.Any(c => c.Kind == GuiCommandKind.Text && c.Text == text);
    public bool HasTextContaining(string part) => Items.Any(c => c.Kind == GuiCommandKind.Text && c.Text!.Contains(part, StringComparison.Ordinal));
    public bool HasTexture(string name) => Items.Any(c => c.Kind == GuiCommandKind.Texture && c.Texture?.Name == name);
    public GuiCommand? FindTexture(string name) { foreach (var c in Items) if (c.Kind == GuiCommandKind.Texture && c.Texture?.Name == name) return c; return null; }
    public GuiCommand? FindText(string text) { foreach (var c in Items) if (c.Kind == GuiCommandKind.Text && c.Text == text) return c; return null; }
    public IEnumerable<GuiCommand> WithStyle(string style) => Items.Where(c => c.Style == style);
    internal void Clear() => Items.Clear();
    internal void SortByDepth()
    {
        // higher depth first (drawn below); equal depth keeps draw order
        for (int i = 0; i < Items.Count; i++) { var c = Items[i]; c.Order = i; Items[i] = c; }
        Items.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
    }
}
