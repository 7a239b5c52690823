using System.Numerics;
using Raylib_cs;
using Line = Wyrmshot.Engine.Gui.TextLine;
using Rl = Raylib_cs.Raylib;

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// The GUI's text: a TrueType face per style, rasterised at a few sizes on first use (each text draws from the tier just above it),
/// laid out into lines (word wrap, alignment in a rectangle) with the layouts cached by text, size and width.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    // rasterised sizes: text draws from the smallest tier at least as large as it (titles from the largest)
    static readonly int[] s_sizes = Engine.Gui.FontFiles.Tiers;
    const float LineSpacing = Engine.Gui.FontFiles.LineSpacing;

    static readonly string[] s_dirs = Engine.Gui.FontFiles.Folders;
    static readonly string[][] s_files = Engine.Gui.FontFiles.Names;

    struct Glyph
    {
        public Rectangle Src;
        public float OffX, OffY, Advance;
        public bool Visible;
    }

    sealed class Face
    {
        public Font Font;
        public bool Owned;
        public int Size;
        public Glyph[] Table = Array.Empty<Glyph>(); // by code point below TableSize
        public Dictionary<int, Glyph> Others = new();
        public Glyph Fallback;
        public Glyph Tab, Control; // a tab is four spaces wide; other control characters take no room
    }

    // Latin-1 and Latin Extended-A by table; the few signs above (dashes, quotes, arrows, stars) by dictionary
    const int TableSize = 0x180;
    readonly Face?[] _faces = new Face?[4 * 3];
    readonly bool[] _tried = new bool[4 * 3];
    Face? _default;

    readonly record struct LayoutKey(string Text, int Size, int Style, int Width);
    readonly Dictionary<LayoutKey, Line[]> _layouts = new();
    readonly List<Line> _scratch = new();
    RaylibTextMeasure? _measure;

    /// <summary>True when a TrueType face was found (otherwise Raylib's small built-in font draws).</summary>
    public bool HasTrueType => Get(FontStyle.Normal, 20).Owned;
    public string? LoadedFrom { get; private set; }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(s_extraCodepoints);
        return list.ToArray();
    }

    /// <summary>Letters and signs beyond Latin-1 that the game's texts use.</summary>
    static readonly int[] s_extraCodepoints = { 0x152, 0x153, 0x160, 0x161, 0x178, 0x17D, 0x17E, 0x192, 0x2C6, 0x2DC,
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2020, 0x2021, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A,
        0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2606, 0x2713, 0x2717, 0x25B6, 0x25C0, 0x266A, 0x266B };

    Face Get(FontStyle style, int size)
    {
        int s = (int)style & 3, tier = 0;
        while (tier < s_sizes.Length - 1 && size > s_sizes[tier]) tier++;
        int i = s * s_sizes.Length + tier;
        if (_faces[i] != null) return _faces[i]!;
        if (!_tried[i])
        {
            _tried[i] = true;
            _faces[i] = Load(s_files[s], s_sizes[tier]);
            if (_faces[i] != null) return _faces[i]!;
        }
        if (s != 0) return Get(FontStyle.Normal, size);
        return _default ??= Wrap(Rl.GetFontDefault(), owned: false);
    }

    Face? Load(string[] names, int baseSize)
    {
        foreach (var dir in s_dirs)
            foreach (var name in names)
            {
                var path = Path.Combine(dir, name);
                if (!File.Exists(path)) continue;
                var cps = Codepoints();
                var font = Rl.LoadFontEx(path, baseSize, cps, cps.Length);
                if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Rl.GetFontDefault().Texture.Id) continue;
                // Plain bilinear, no mipmaps: software renderers draw that on a fast path, and each size tier is
                // drawn at no less than half its rasterised size, so small text stays clean.
                Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                FreeGlyphImages(font);
                LoadedFrom ??= path;
                return Wrap(font, owned: true);
            }
        return null;
    }

    /// <summary>
    /// Frees the picture of each glyph that Raylib keeps beside the atlas: text is drawn from the atlas on the card
    /// alone, and at the largest size those pictures are megabytes a face.
    /// </summary>
    static void FreeGlyphImages(Font font)
    {
        for (int g = 0; g < font.GlyphCount; g++)
        {
            ref var image = ref font.Glyphs[g].Image;
            if (image.Data == null) continue;
            Rl.UnloadImage(image);
            image.Data = null; // unloading the font later frees nothing twice
        }
    }

    static Face Wrap(Font font, bool owned)
    {
        var f = new Face { Font = font, Owned = owned, Size = Math.Max(1, font.BaseSize), Table = new Glyph[TableSize] };
        float pad = font.GlyphPadding;
        for (int g = 0; g < font.GlyphCount; g++)
        {
            var info = font.Glyphs[g];
            var rec = font.Recs[g];
            var glyph = new Glyph
            {
                Src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                OffX = info.OffsetX - pad, OffY = info.OffsetY - pad,
                Advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width,
                Visible = info.Value != ' ' && rec.Width > 0 && rec.Height > 0,
            };
            if ((uint)info.Value < TableSize) f.Table[info.Value] = glyph; else f.Others[info.Value] = glyph;
            if (info.Value == '?') f.Fallback = glyph;
        }
        if (owned && f.Table[' '].Advance == 0) f.Table[' '].Advance = f.Size * 0.3f;
        f.Tab = new Glyph { Advance = f.Table[' '].Advance * 4 };
        return f;
    }

    static ref readonly Glyph Find(Face f, int cp)
    {
        if (cp < 32) return ref cp == '\t' ? ref f.Tab : ref f.Control;
        if ((uint)cp < TableSize) { ref var g = ref f.Table[cp]; if (g.Advance != 0 || g.Visible) return ref g; return ref f.Fallback; }
        if (f.Others.TryGetValue(cp, out _)) return ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(f.Others, cp);
        return ref f.Fallback;
    }

    static int NextCodepoint(string s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>The width in pixels of a run of text at a size.</summary>
    public float Measure(string text, int start, int length, int size, FontStyle style)
    {
        var f = Get(style, size);
        float k = size / (float)f.Size, w = 0;
        int end = start + length;
        for (int i = start; i < end;)
        {
            int cp = NextCodepoint(text, ref i);
            w += Find(f, cp).Advance * k + Spacing(f, size);
        }
        return w;
    }

    static float Spacing(Face f, int size) => f.Owned ? 0f : size / 10f;

    public float LineHeight(int size) => size * LineSpacing;

    /// <summary>The text's lines at a size, wrapped at a width (≤ 0: only at line breaks); laid out as the GUI measures them.</summary>
    public Line[] Layout(string text, int size, FontStyle style, int wrapWidth)
    {
        var key = new LayoutKey(text, size, (int)style, wrapWidth);
        if (_layouts.TryGetValue(key, out var lines)) return lines;
        if (_layouts.Count > 4096) _layouts.Clear();
        _measure ??= new RaylibTextMeasure(this);
        Engine.Gui.TextLayout.Lines(_measure, text, size, style, wrapWidth, _scratch);
        lines = _scratch.ToArray();
        _layouts[key] = lines;
        return lines;
    }

    /// <summary>Draws text in a rectangle (pixels from the top-left) with the given alignment.</summary>
    public void Draw(string text, Engine.Rect rect, int size, FontStyle style, TextAnchor anchor, bool wordWrap, in Engine.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.a <= 0f) return;
        var lines = Layout(text, size, style, wordWrap ? (int)MathF.Floor(rect.width) : 0);
        var f = Get(style, size);
        float k = size / (float)f.Size, sp = Spacing(f, size);
        float lh = LineHeight(size);
        float total = lines.Length * lh - (lh - size);
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float y = row switch { 0 => rect.y, 1 => rect.y + (rect.height - total) * 0.5f, _ => rect.y + rect.height - total };
        y = MathF.Round(y);
        var tint = WorldShader.ToRl(color);
        var tex = f.Font.Texture;
        foreach (var line in lines)
        {
            float x = col switch { 0 => rect.x, 1 => rect.x + (rect.width - line.Width) * 0.5f, _ => rect.x + rect.width - line.Width };
            x = MathF.Round(x);
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end;)
            {
                int cp = NextCodepoint(text, ref i);
                ref readonly var g = ref Find(f, cp);
                if (g.Visible)
                {
                    var dst = new Rectangle(x + g.OffX * k, y + g.OffY * k, g.Src.Width * k, g.Src.Height * k);
                    Rl.DrawTexturePro(tex, g.Src, dst, Vector2.Zero, 0f, tint);
                }
                x += g.Advance * k + sp;
            }
            y += lh;
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _faces.Length; i++)
        {
            var f = _faces[i];
            if (f == null || !f.Owned) continue;
            bool shared = false;
            for (int j = 0; j < i; j++) if (ReferenceEquals(_faces[j], f)) shared = true;
            if (!shared) Rl.UnloadFont(f.Font);
            _faces[i] = null;
        }
        _layouts.Clear();
    }
}
