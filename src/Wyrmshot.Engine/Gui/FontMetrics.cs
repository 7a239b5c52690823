using System.Buffers.Binary;

namespace Wyrmshot.Engine.Gui;

/// <summary>Where the GUI's TrueType faces are looked for: the first folder and file name found, per style.</summary>
public static class FontFiles
{
    public static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/share/fonts/truetype",
        "/usr/local/share/fonts", "/Library/Fonts", "C:\\Windows\\Fonts",
    };

    /// <summary>File names by style: normal, bold, italic, bold italic.</summary>
    public static readonly string[][] Names =
    {
        new[] { "DejaVuSans.ttf", "arial.ttf", "Arial.ttf" },
        new[] { "DejaVuSans-Bold.ttf", "arialbd.ttf", "Arial Bold.ttf" },
        new[] { "DejaVuSans-Oblique.ttf", "ariali.ttf", "Arial Italic.ttf" },
        new[] { "DejaVuSans-BoldOblique.ttf", "arialbi.ttf", "Arial Bold Italic.ttf" },
    };

    /// <summary>The sizes the window rasterises each face at; text is drawn from the smallest at least as large as it (titles from the largest).</summary>
    public static readonly int[] Tiers = { 24, 48, 128 };

    /// <summary>The tier a size is drawn from.</summary>
    public static int TierFor(int size)
    {
        int t = 0;
        while (t < Tiers.Length - 1 && size > Tiers[t]) t++;
        return Tiers[t];
    }

    /// <summary>Line spacing as a multiple of the size.</summary>
    public const float LineSpacing = 1.12f;

    /// <summary>The first face file found for a style, or null.</summary>
    public static string? Find(FontStyle style)
    {
        foreach (var dir in Folders)
            foreach (var name in Names[(int)style & 3])
            {
                var path = Path.Combine(dir, name);
                if (File.Exists(path)) return path;
            }
        return null;
    }
}

/// <summary>
/// The text measure of a run without a window: the advance widths of the same TrueType faces the window draws with,
/// read from the files' metric tables and rounded as the window's rasteriser rounds them at each size tier. Without a
/// face file it measures as the window's small built-in font does (a fixed advance per character, and its spacing).
/// </summary>
public sealed class FontMetrics : ITextMeasure
{
    sealed class Face
    {
        public ushort[] Advances = Array.Empty<ushort>();
        public Dictionary<int, ushort> Glyphs = new();
        public float UnitsPerPixel; // font units per pixel of size: ascender − descender
    }

    readonly Face?[] _faces = new Face?[4];
    readonly bool[] _tried = new bool[4];
    // rounded advances per style and tier, by code point (Latin and the common signs; others are measured each time)
    readonly Dictionary<(int Style, int Tier, int Cp), int> _advance = new();

    public static FontMetrics Shared { get; } = new();

    /// <summary>True when a face file was read (otherwise the built-in font's measure applies).</summary>
    public bool HasTrueType => Get(FontStyle.Normal) != null;

    Face? Get(FontStyle style)
    {
        int s = (int)style & 3;
        lock (_faces)
        {
            if (!_tried[s])
            {
                _tried[s] = true;
                var path = FontFiles.Find((FontStyle)s);
                if (path != null)
                {
                    try { _faces[s] = Read(File.ReadAllBytes(path)); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or InvalidDataException)
                    {
                        Log.WarnOnce("font:" + path, $"{path}: cannot read the face's metrics ({e.Message}); text is measured as the built-in font");
                    }
                }
            }
            return _faces[s] ?? (s != 0 ? Get(FontStyle.Normal) : null);
        }
    }

    public float LineHeight(int size) => size * FontFiles.LineSpacing;

    public float Width(string text, int start, int length, int size, FontStyle style)
    {
        var f = Get(style);
        int end = start + length;
        if (f == null)
        {
            // the built-in font: 10-pixel glyphs about 6 wide, one tenth of the size between them
            float wd = 0;
            for (int i = start; i < end; i++) if (!char.IsLowSurrogate(text[i]) && text[i] >= ' ') wd += size * 0.6f + size / 10f;
            return wd;
        }
        int tier = FontFiles.TierFor(size);
        float k = size / (float)tier, w = 0;
        for (int i = start; i < end;)
        {
            int cp = text[i++];
            if (char.IsHighSurrogate((char)cp) && i < end && char.IsLowSurrogate(text[i])) cp = char.ConvertToUtf32((char)cp, text[i++]);
            w += Advance(f, (int)style & 3, tier, cp) * k;
        }
        return w;
    }

    int Advance(Face f, int style, int tier, int cp)
    {
        if (cp < 32) return cp == '\t' ? 4 * Advance(f, style, tier, ' ') : 0;
        lock (_advance)
        {
            if (_advance.TryGetValue((style, tier, cp), out int a)) return a;
            if (!f.Glyphs.TryGetValue(cp, out var g) || g == 0) f.Glyphs.TryGetValue('?', out g);
            int units = f.Advances.Length == 0 ? 0 : f.Advances[Math.Min(g, f.Advances.Length - 1)];
            // the rasteriser keeps whole pixels of advance at the tier's size
            a = (int)(units * (tier / f.UnitsPerPixel));
            _advance[(style, tier, cp)] = a;
            return a;
        }
    }

    /// <summary>Reads the horizontal metrics and the Unicode character map of a TrueType file.</summary>
    static Face Read(byte[] b)
    {
        ReadOnlySpan<byte> s = b;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int t = 0; t < tables; t++)
        {
            var rec = s.Slice(12 + 16 * t, 16);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (System.Text.Encoding.ASCII.GetString(rec[..4]))
            {
                case "head": head = off; break;
                case "hhea": hhea = off; break;
                case "hmtx": hmtx = off; break;
                case "cmap": cmap = off; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("a metric table is missing");
        short ascent = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 4)..]), descent = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 6)..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(s[(hhea + 34)..]);
        var f = new Face { UnitsPerPixel = ascent - descent, Advances = new ushort[metrics] };
        if (f.UnitsPerPixel <= 0) throw new InvalidDataException("the face has no height");
        for (int g = 0; g < metrics; g++) f.Advances[g] = BinaryPrimitives.ReadUInt16BigEndian(s[(hmtx + 4 * g)..]);
        // the Unicode map of the BMP (format 4): segments of code points with a delta or a table of glyphs
        int maps = BinaryPrimitives.ReadUInt16BigEndian(s[(cmap + 2)..]), sub = -1;
        for (int m = 0; m < maps; m++)
        {
            var rec = s.Slice(cmap + 4 + 8 * m, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), enc = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            if (BinaryPrimitives.ReadUInt16BigEndian(s[off..]) == 4 && ((platform == 3 && enc == 1) || platform == 0)) { sub = off; break; }
        }
        if (sub < 0) throw new InvalidDataException("no Unicode character map");
        int segs = BinaryPrimitives.ReadUInt16BigEndian(s[(sub + 6)..]) / 2;
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int g = 0; g < segs; g++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + 2 * g)..]), start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + 2 * g)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + 2 * g)..]), range = BinaryPrimitives.ReadUInt16BigEndian(s[(ranges + 2 * g)..]);
            // the GUI draws Latin text and a few signs: keep the map small
            for (int c = start; c <= end && c < 0x2800; c++)
            {
                int gid;
                if (range == 0) gid = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * g + range + 2 * (c - start);
                    gid = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
                    if (gid != 0) gid = (gid + delta) & 0xFFFF;
                }
                if (gid != 0) f.Glyphs[c] = (ushort)gid;
            }
        }
        return f;
    }
}
