/*
 * Builds a PNG in memory: Encode writes the signature and then the header, pixel and end chunks in
 * the order the format requires, each framed by Chunk with its length and checksum. Write encodes
 * before it opens the file, so a wrongly sized array throws without touching the disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Wyrmshot.Assets.Gui;

/// <summary>Writes RGBA pictures (top row first) as PNG files, for looking at the GUI art outside the game.</summary>
internal static class PngWriter
{
    static readonly uint[] s_crc = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel array does not match the size", nameof(rgba));
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before the bytes are read, since that writes its
            // remaining data and checksum. leaveOpen keeps the buffer usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // Every row starts with its filter type, and 0 means the pixels are stored
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(rgba, y * stride, stride);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static void Write(string path, int width, int height, byte[] rgba) => File.WriteAllBytes(path, Encode(width, height, rgba));

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so those two are joined here. The
        // length counts the data alone.
        var head = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) head[i] = (byte)type[i];
        data.CopyTo(head, 4);
        s.Write(head);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(head));
        s.Write(len);
    }

    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = s_crc[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Each entry is the checksum remainder of one byte value, worked out bit by bit, which
            // lets Crc take a whole byte per step.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
