namespace Wyrmshot.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }

public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public RectOffset Clone() => new(left, right, top, bottom);
}

/// <summary>How a style looks in one state (normal, hovered, pressed).</summary>
public sealed class GUIStyleState
{
    public Texture2D? background;
    public Color textColor = Color.White;
    public GUIStyleState Clone() => new() { background = background, textColor = textColor };
}

/// <summary>Looks of a GUI element: pictures per state, text size and placement, fixed size.</summary>
public sealed class GUIStyle
{
    public string name = "";
    public GUIStyleState normal = new(), hover = new(), active = new();
    public int fontSize;                    // 0: the GUI's default size for the screen
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    /// <summary>Width in pixels of a rim drawn around the text's letters (0: none), in <see cref="outlineColor"/>.</summary>
    public float outline;
    public Color outlineColor = new(0f, 0f, 0f, 1f);
    public RectOffset border = new();       // nine-slice border of the background, in texture pixels
    public RectOffset padding = new();
    public RectOffset margin = new();
    public float fixedWidth, fixedHeight;
    /// <summary>Set for a style that a skin did not have: it draws nothing and never acts.</summary>
    public bool IsMissing { get; internal init; }

    public GUIStyle() { }
    public GUIStyle(GUIStyle other)
    {
        name = other.name; normal = other.normal.Clone(); hover = other.hover.Clone(); active = other.active.Clone();
        fontSize = other.fontSize; fontStyle = other.fontStyle; alignment = other.alignment; wordWrap = other.wordWrap;
        outline = other.outline; outlineColor = other.outlineColor;
        border = other.border.Clone(); padding = other.padding.Clone(); margin = other.margin.Clone();
        fixedWidth = other.fixedWidth; fixedHeight = other.fixedHeight;
    }
    public static GUIStyle none => new() { name = "none" };
    public override string ToString() => $"GUIStyle {name}";
}

/// <summary>The custom style slots of a skin. An index the skin lacks gives a style that draws nothing (logged once).</summary>
public sealed class GUIStyleList
{
    readonly List<GUIStyle> _styles = new();
    readonly string _skinName;
    readonly Dictionary<int, GUIStyle> _missing = new();
    public GUIStyleList(string skinName, IEnumerable<GUIStyle>? styles = null) { _skinName = skinName; if (styles != null) _styles.AddRange(styles); }
    public int Length => _styles.Count;
    public int Count => _styles.Count;
    public void Add(GUIStyle s) => _styles.Add(s);
    public GUIStyle this[int i]
    {
        get
        {
            if (i >= 0 && i < _styles.Count) return _styles[i];
            if (!_missing.TryGetValue(i, out var m))
            {
                Log.WarnOnce($"skin:{_skinName}:{i}", $"GUI skin \"{_skinName}\" has {_styles.Count} custom styles; style {i} was asked for and is drawn as nothing");
                m = new GUIStyle { name = $"missing {i}", IsMissing = true };
                _missing[i] = m;
            }
            return m;
        }
        set { if (i >= 0 && i < _styles.Count) _styles[i] = value; }
    }
    public IReadOnlyList<GUIStyle> All => _styles;
}

/// <summary>A set of GUI styles: the defaults per element and numbered custom styles.</summary>
public sealed class GUISkin : IAsset
{
    public string Name { get; }
    public GUIStyle box, button, label, textField, textArea, toggle, window, horizontalSlider, horizontalSliderThumb, verticalSlider, verticalSliderThumb;
    public GUIStyleList customStyles;
    public GUISkin(string name, int customCount = 0)
    {
        Name = name;
        box = new GUIStyle { name = "box", alignment = TextAnchor.UpperCenter };
        button = new GUIStyle { name = "button", alignment = TextAnchor.MiddleCenter };
        label = new GUIStyle { name = "label", wordWrap = true };
        textField = new GUIStyle { name = "textfield" };
        textArea = new GUIStyle { name = "textarea", wordWrap = true };
        toggle = new GUIStyle { name = "toggle" };
        window = new GUIStyle { name = "window" };
        horizontalSlider = new GUIStyle { name = "horizontalslider", fixedHeight = 12 };
        horizontalSliderThumb = new GUIStyle { name = "horizontalsliderthumb", fixedWidth = 12, fixedHeight = 12 };
        verticalSlider = new GUIStyle { name = "verticalslider" };
        verticalSliderThumb = new GUIStyle { name = "verticalsliderthumb" };
        customStyles = new GUIStyleList(name, Enumerable.Range(0, customCount).Select(i => new GUIStyle { name = "custom " + i, alignment = TextAnchor.MiddleCenter }));
    }
    public GUIStyle? GetStyle(string styleName)
    {
        foreach (var s in new[] { box, button, label, textField, textArea, toggle, window, horizontalSlider, horizontalSliderThumb })
            if (string.Equals(s.name, styleName, StringComparison.OrdinalIgnoreCase)) return s;
        foreach (var s in customStyles.All) if (s.name == styleName) return s;
        return null;
    }
    public override string ToString() => $"GUISkin {Name}";
}

/// <summary>Text and/or a picture shown by a GUI element.</summary>
public sealed class GUIContent
{
    public string text = "";
    public Texture2D? image;
    public string tooltip = "";
    public GUIContent() { }
    public GUIContent(string text) => this.text = text ?? "";
    public GUIContent(Texture2D? image) => this.image = image;
    public GUIContent(string text, Texture2D? image) { this.text = text ?? ""; this.image = image; }
    public static readonly GUIContent none = new();
}
