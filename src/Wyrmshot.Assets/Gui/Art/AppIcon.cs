using System.Buffers.Binary;
using Wyrmshot.Engine;
using static Wyrmshot.Assets.Gui.Art.Shapes;

namespace Wyrmshot.Assets.Gui.Art;

/// <summary>
/// The game's icon, for the desktop menus and the packages: a dragon at dusk seen through the scope's ring, on a
/// rounded square. Painted at any size, so each size is sharp rather than scaled.
/// </summary>
public static class AppIcon
{
    /// <summary>The icon as straight-alpha RGBA bytes, top row first, <paramref name="size"/> pixels square.</summary>
    public static byte[] Rgba(int size) => Paint(size).ToBytes();

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size) => PngWriter.Encode(size, size, Rgba(size));

    /// <summary>
    /// The icon as a macOS icon file: the 128, 256 and 512 pixel pictures, each stored as PNG under its own type.
    /// </summary>
    public static byte[] Icns()
    {
        var parts = new (string Type, byte[] Png)[] { ("ic07", Png(128)), ("ic08", Png(256)), ("ic09", Png(512)) };
        var file = new byte[8 + parts.Sum(p => 8 + p.Png.Length)];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        int at = 8;
        foreach (var (type, png) in parts)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }

    /// <summary>Writes wyrmshot.png (256 pixels) and wyrmshot.icns into <paramref name="folder"/>.</summary>
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "wyrmshot.png"), Png(256));
        File.WriteAllBytes(Path.Combine(folder, "wyrmshot.icns"), Icns());
    }

    internal static Canvas Paint(int size)
    {
        if (size is < 16 or > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is 16 to 1024 pixels");
        var c = new Canvas(size, size);
        float u = size / 256f;
        // the tile: a dusk sky over dark hills
        var tile = Box(8 * u, 8 * u, 240 * u, 240 * u, 52 * u);
        c.Fill(tile, Canvas.Vertical(8 * u, 248 * u, (0f, Col.Hex(0x1E2A55)), (0.55f, Col.Hex(0xC8643A)), (0.78f, Col.Hex(0xF2B05A)), (1f, Col.Hex(0x5A3A28))));
        var hills = tile & (Ellipse(60 * u, 250 * u, 130 * u, 62 * u) | Ellipse(210 * u, 262 * u, 120 * u, 70 * u));
        c.Fill(hills, Col.Hex(0x1C1410));
        // the quarry, then the scope's ring and cross hairs over it
        c.Fill(Silhouettes.Dragon(0.85f).Place(134 * u, 126 * u, 66 * u, -8f), Col.Hex(0x120A10));
        var ring = Ring(128 * u, 128 * u, 84 * u, 13 * u);
        c.Fill(ring.Move(0, 3 * u), Col.Black.A(0.45f), soft: 4 * u);
        c.Fill(ring, Col.Hex(0xF4F1E8));
        float gap = 22 * u, w = 3.2f * u;
        var hairs = Seg(128 * u, 44 * u, 128 * u, 128 * u - gap, w) | Seg(128 * u, 128 * u + gap, 128 * u, 212 * u, w)
            | Seg(44 * u, 128 * u, 128 * u - gap, 128 * u, w) | Seg(128 * u + gap, 128 * u, 212 * u, 128 * u, w);
        c.Fill(hairs, Col.Hex(0xF4F1E8, 0.92f));
        c.Fill(Circle(128 * u, 128 * u, 4.5f * u), Col.Hex(0xFF3B30));
        c.Fill(tile.Outline(3 * u), Col.White.A(0.18f));
        return c;
    }
}
