using System.Buffers.Binary;
using System.IO.Compression;
using Wyrmshot.Engine;
using Wyrmshot.Engine.Storage;

namespace Wyrmshot.Game.Frontend.Journal;

/// <summary>
/// The picture of the longest shot: when a kill beats the journal's longest, the frame of the impact (the bullet
/// camera's view, or the scope's) is saved into the screenshots folder, and the journal shows it small.
/// </summary>
public static class BestShotPhoto
{
    public const string FileName = "Wyrmshot-best-shot.png";
    /// <summary>Largest picture file read back, and the thumbnail's width in pixels.</summary>
    public const long MaxFileBytes = 64L << 20;
    public const int ThumbWidth = 320;

    /// <summary>Asks for this frame's picture and notes where it goes.</summary>
    public static void Take()
    {
        var system = World.Current.System;
        system.RequestScreenshot(FileName, 1);
        JournalStore.Current.Data.bestShotPhoto = Path.Combine(system.PicturesFolder, FileName);
        JournalStore.Current.Save();
    }

    /// <summary>A small copy of the picture in the file, or null when there is none or it is not a picture this reader knows.</summary>
    public static Texture2D? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var img = Png.Decode(BoundedFile.Read(path, MaxFileBytes));
            return img == null ? null : Thumbnail(img.Value.Width, img.Value.Height, img.Value.Rgba);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static Texture2D Thumbnail(int w, int h, byte[] rgba)
    {
        int tw = Math.Min(ThumbWidth, w), th = Math.Max(1, (int)((long)h * tw / w));
        var px = new byte[tw * th * 4];
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                // a box of source pixels per thumbnail pixel
                int x0 = x * w / tw, x1 = Math.Max(x0 + 1, (x + 1) * w / tw), y0 = y * h / th, y1 = Math.Max(y0 + 1, (y + 1) * h / th);
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * w + sx) * 4;
                        r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; n++;
                    }
                int o = (y * tw + x) * 4;
                px[o] = (byte)(r / n); px[o + 1] = (byte)(g / n); px[o + 2] = (byte)(b / n); px[o + 3] = 255;
            }
        return new Texture2D("best shot photo", tw, th, px);
    }
}

/// <summary>Reads the pictures the game itself writes: PNG, 8 bits a channel, grey, RGB or RGBA, not interlaced.</summary>
public static class Png
{
    public const int MaxSide = 16384;
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The picture as RGBA rows from the top, or null for anything else (never throws on bad bytes).</summary>
    public static (int Width, int Height, byte[] Rgba)? Decode(byte[] data)
    {
        try { return DecodeOrThrow(data); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException or IOException) { return null; }
    }

    static (int, int, byte[])? DecodeOrThrow(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            if (len < 0 || pos + 12L + len > data.Length) return null;
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                if (len < 13) return null;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colour = body[9], interlace = body[12];
                channels = colour switch { 0 => 1, 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0 || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        if (channels == 0) return null;
        int stride = width * channels;
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int got = 0;
            while (got < raw.Length) { int n = z.Read(raw, got, raw.Length - got); if (n == 0) return null; got += n; }
        }
        var rgba = new byte[width * height * 4];
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int at = y * (stride + 1);
            byte filter = raw[at];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int x = raw[at + 1 + i];
                line[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown row filter"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                if (channels == 1) { rgba[o] = rgba[o + 1] = rgba[o + 2] = line[s]; rgba[o + 3] = 255; }
                else { rgba[o] = line[s]; rgba[o + 1] = line[s + 1]; rgba[o + 2] = line[s + 2]; rgba[o + 3] = channels == 4 ? line[s + 3] : (byte)255; }
            }
            (prev, line) = (line, prev);
        }
        return (width, height, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
